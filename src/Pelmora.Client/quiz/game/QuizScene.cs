/*
 * Builds the live quiz screen from code and hands the parts that change during play to one
 * QuizGameHandler. Build makes the handler first, because the part builders store their labels,
 * images and buttons in its fields and attach its methods to clicks. The socket bridge comes after
 * the game parts, and the leave strip, game over and time-out builders take it so that their
 * buttons can call it. Creation order also decides what draws on top. Two small components at the
 * end tie a looping tween and a socket listener to the life of their objects.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The question scene "Quiz", built in code with a plain look drawn by the client: the top bar (rank, game
/// id, language toggle, leave), the question marks, the question panel with its entrance, the countdown bar
/// with seconds left, four options, the between-questions effects, the sliding leave strip, the game over,
/// the in-game leaderboard, the time-out notice and the disconnection notice.
/// </summary>
public static class QuizScene
{
    /// <summary>
    /// QuizScenario.Publish expects these same colours at its probe points, so the look and the
    /// probes change together. With option 2 picked and option 3 right, it looks for WrongPick on
    /// the second row, RightOption on the third and Other on the first.
    /// </summary>
    public static readonly Color Option = Color.FromBytes(52, 64, 120);
    public static readonly Color Picked = Color.FromBytes(70, 120, 230);
    public static readonly Color Other = Color.FromBytes(58, 60, 78);
    public static readonly Color WrongPick = Color.FromBytes(220, 50, 60);
    public static readonly Color RightOption = ShellLook.Go;
    /// <summary>
    /// The colour of the mark template; the three below reach the handler through Questionindicator
    /// instead.
    /// </summary>
    public static readonly Color MarkOpen = Color.FromBytes(90, 100, 140);
    public static readonly Color MarkRight = Color.FromBytes(40, 190, 100);
    public static readonly Color MarkWrong = Color.FromBytes(225, 60, 60);
    public static readonly Color MarkLate = Color.FromBytes(245, 160, 30);

    /// <summary>The question panel's content is laid out in the animation's units and shown at this scale.</summary>
    public const float StageScale = 0.6f;

    public const float MarksWidth = 1800;
    /// <summary>
    /// At this scale the row takes 1800 × 0.55 = 990 canvas units and a 100-unit mark shows 55
    /// wide.
    /// </summary>
    public const float MarksScale = 0.55f;

    public static void Register()
    {
        SceneManager.Register(StringConstants.Quiz, () => Build());
    }

    /// <summary>Builds the scene's objects and wires them; returns the screen.</summary>
    public static QuizGameHandler Build()
    {
        EnsureSound();
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var root = canvas.Transform;

        var game = FullPanel("GameScene", root, Background);
        var bridgeObject = new GameObject("SocketCommunicationQuiz");
        var handlerObject = UIObjects.Create("QuizGameHandler", game.Transform);
        handlerObject.RectTransform().Stretch();
        var h = handlerObject.AddComponent<QuizGameHandler>();
        var t = handlerObject.Transform;
        // The handler receives these by position, not by name: 0 plain, 1 picked, 2 other, 3 wrong
        // pick, 4 right. Reordering them changes the colour found at each index, and the same
        // holds for the three mark colours below.
        h.ButtonStateSprite = [Option, Picked, Other, WrongPick, RightOption];
        h.Questionindicator = [MarkRight, MarkWrong, MarkLate];
        h.HindiCoverter = handlerObject.AddComponent<CharReplacerHindi>();
        h.HindiCoverter.LoadAttributes();

        TopBar(h, t);
        Marks(h, t);
        QuestionPanel(h, t);
        Effects(h, t);
        Bar(h, t);
        OptionRows(h, t);

        // Placed last so they draw over the game.
        var bridge = bridgeObject.AddComponent<SocketCommunicationQuiz>(b =>
        {
            b.quizGameHandler = h;
            b.GameScene = game;
        });
        // The strip sits inside the handler's object, while the panels after it hang from the
        // canvas root behind GameScene in order, so they cover the whole game, strip included. The
        // disconnection banner is made last and lies over the other panels.
        LeaveStrip(h, bridge, t);
        GameOver(h, bridge, root);
        TimeOutNotice(h, bridge, root);
        bridge.DisconnectionPanel = Notice(root);
        // Notice returns its banner still active, unlike the full panels, which hide themselves in
        // their own builders.
        bridge.DisconnectionPanel.SetActive(false);
        return h;
    }

    private static void EnsureSound()
    {
        // An existing manager is kept with its clips, so building the scene again does not add a
        // second one. The sounds are generated tones and need no audio files.
        if (SoundManagerQuiz.instance is not null) return;
        new GameObject("SoundManagerQuiz").AddComponent<SoundManagerQuiz>(s => s.AllClips =
        [
            Clip(SoundName.RightSound, AudioClip.Tone(0.3f, 880, name: "right")),
            Clip(SoundName.WrongSound, AudioClip.Tone(0.4f, 196, name: "wrong")),
            Clip(SoundName.TimeUpSound, AudioClip.Tone(0.5f, 330, name: "timeup")),
            Clip(SoundName.ButtonClickSound, AudioClip.Tone(0.06f, 1200, name: "click")),
            Clip(SoundName.TimerSound, AudioClip.Tone(0.1f, 600, name: "timer")),
        ]);
    }

    private static Quiz.StoredClips Clip(SoundName name, AudioClip clip) => new() { m_ClipName = name, m_AudioClip = clip };

    private static void TopBar(QuizGameHandler h, Transform t)
    {
        Label("RankCaption", t, -400, 30, 220, 50, "RANK", 30, Muted);
        h.Rank = Label("Rank", t, -400, 75, 220, 70, "-", 56, Gold);
        h.GameIds = [Label("GameId", t, 0, 40, 520, 60, "Game Id : #", 34, Muted)];
        var toggle = Box("LanguageToggle", t, 390, 40, 230, 80, Card);
        h.LanguageObj = toggle.GameObject.AddComponent<Button>(b => b.TargetGraphic = toggle.GameObject.GetComponent<Image>());
        // Both labels fill the same toggle, so just one may be active at a time. The Hindi one
        // shows at the start, while the question is in English: it names the language a click
        // leads to. QuizScenario reaches Hindi by calling OnLanguageChnaged once.
        h.LanguageHindi = UIObjects.CreateLabel("LanguageHindi", toggle, "हिंदी", 40, Light, TextAnchor.MiddleCenter).GameObject;
        h.LanguageEnglish = UIObjects.CreateLabel("LanguageEnglish", toggle, "English", 40, Light, TextAnchor.MiddleCenter).GameObject;
        h.LanguageEnglish.SetActive(false);
        h.LanguageObj.OnClick.AddListener(h.OnLanguageChnaged);
        h.Cancel = Button("Cancel", t, 390, 135, 230, 70, "Leave", Back, 36);
        h.Cancel.OnClick.AddListener(h.OpenLeaveGamePanel);
    }

    private static void Marks(QuizGameHandler h, Transform t)
    {
        // The spacing table is in the marks' own units: the row is laid out 1800 wide and shown at 0.55.
        var holder = Place("CircleIndicatorHolder", t, 0, 230, MarksWidth, 110);
        holder.LocalScale = new Vector3(MarksScale, MarksScale, 1);
        h.gridLayout = holder.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            // One centred row whatever the number of marks, so a quiz with fewer questions stays
            // in the middle.
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 1;
        });
        h.CircleIndicatorHolder = holder;
        var template = Box("Mark", holder, 0, 0, 100, 100, MarkOpen);
        // Inactive so that the template itself never shows as an extra mark in the row.
        template.GameObject.SetActive(false);
        h.CircleIndicatorTemplate = template.GameObject;
    }

    private static void QuestionPanel(QuizGameHandler h, Transform t)
    {
        var panel = Box("QuestionData", t, 0, 360, 1000, 620, Card);
        // Clips the stage's parts to the panel while the entrance animation moves them.
        panel.GameObject.AddComponent<RectMask2D>();
        h.QuestionData = panel.GameObject;
        // Dividing by the scale makes the stage cover the panel exactly: 1000 / 0.6 is about 1667
        // units wide, shown again as 1000. Sizes inside are in stage units, so the 1540-wide
        // question takes 924 on the canvas.
        var stage = Centred("wholePanel", panel, 0, 0, 1000 / StageScale, 620 / StageScale);
        stage.LocalScale = new Vector3(StageScale, StageScale, 1);
        var glow = Centred("Glow", stage, 0, -470, 400, 12);
        glow.GameObject.AddComponent<Image>(i => i.Color = Gold);
        var number = Centred("Questionno", stage, 0, 0, 500, 130);
        h.QNo = UIObjects.CreateLabel("QNo", number, "Q", 96, Gold, TextAnchor.MiddleCenter);
        var line = Centred("line", stage, 0, 0, 200, 10);
        line.GameObject.AddComponent<Image>(i => i.Color = Light);
        var question = Centred("Question", stage, 0, 0, 1540, 560);
        h.Questions = UIObjects.CreateLabel("Questions", question, "", 80, Light, TextAnchor.MiddleCenter);
        // Made after the question so that it draws over it, and in the panel's own colour so that
        // it blends in when active.
        var hider = FullPanel("QuestionHider", stage, Card);
        hider.SetActive(false);
        h.uIAnimation = panel.GameObject.AddComponent<UIAnimation>(a =>
        {
            a.wholePanel = stage;
            a.Question = question;
            a.Questionno = number;
            a.line = line;
            a.QuestionHider = hider;
        });
        // Must follow the initialiser above, which gives the animation the rectangles it works on.
        h.uIAnimation.ResetPosition();
    }

    private static RectTransform Centred(string name, Transform parent, float x, float y, float width, float height) =>
        UIObjects.CreateRect(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(width, height));

    private static void Effects(QuizGameHandler h, Transform t)
    {
        // Has the same place and size as QuestionData and is made after it, so it covers the
        // question while it is active.
        var video = Box("VideoPanel", t, 0, 360, 1000, 620, Card);
        h.VideoPanel = video.GameObject;
        // Made before the other three effects so that it lies behind them.
        h.BackgroundEffect = Effect(video, "BackgroundEffect", "", Color.FromBytes(30, 90, 70));
        h.RightAnswerEffect = Effect(video, "RightAnswerEffect", "CORRECT!", MarkRight);
        h.WrongAnswerEffect = Effect(video, "WrongAnswerEffect", "WRONG ANSWER", MarkWrong);
        h.TimeUpEffect = Effect(video, "TimeUpEffect", "TIME'S UP", MarkLate);
        // Needs all four effect fields filled, so it comes after the last of them. The holder is
        // then hidden as well, so showing an effect takes both the holder and the effect being
        // active.
        h.DisableAllEffect();
        video.GameObject.SetActive(false);
    }

    private static GameObject Effect(RectTransform parent, string name, string text, Color color)
    {
        var effect = Centred(name, parent, 0, 0, 760, 300);
        // A text of length zero gives a plain backdrop of the panel's full 1000 by 620, without
        // label or pulse. Any other text gives a 760 by 300 card that pulses; at its largest, 760
        // × 1.08 is about 821, still inside the panel.
        if (text.Length == 0)
        {
            effect.SizeDelta = new Vector2(1000, 620);
            effect.GameObject.AddComponent<Image>(i => i.Color = color);
        }
        else
        {
            effect.GameObject.AddComponent<Image>(i => i.Color = color);
            UIObjects.CreateLabel("Text", effect, text, 84, Light, TextAnchor.MiddleCenter);
            effect.GameObject.AddComponent<QuizEffectPulse>();
        }
        return effect.GameObject;
    }

    private static void Bar(QuizGameHandler h, Transform t)
    {
        var back = Box("Slider", t, -70, 1010, 880, 44, Color.FromBytes(40, 46, 70));
        var fill = UIObjects.Create("Fill", back);
        var fillRect = fill.RectTransform();
        fillRect.Stretch();
        h.fillImage = fill.AddComponent<Image>(i => i.Color = QuizGameHandler.colorList[0]);
        h.slider = back.GameObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            // The bar only displays the time; a player must not be able to drag it. No maximum is
            // set here, just the lower end.
            s.Interactable = false;
            s.MinValue = 0;
        });
        h.SecondsLeft = Label("SecondsLeft", t, 450, 990, 140, 84, "", 56, Light);
        var timeBar = Box("TimeBar", t, -70, 1062, 880, 6, Muted);
        h.TimeBar = timeBar.GameObject.GetComponent<Image>();
        // FillAmount needs the filled type to have an effect; at 0 the thin line starts empty.
        h.TimeBar!.Type = ImageType.Filled;
        h.TimeBar.FillMethod = FillMethod.Horizontal;
        h.TimeBar.FillAmount = 0;
    }

    private static void OptionRows(QuizGameHandler h, Transform t)
    {
        var buttons = new Button?[4];
        var labels = new Text?[4];
        for (var i = 0; i < 4; i++)
        {
            // A fresh variable for each pass, since the click handler below captures it. Capturing
            // i would make every button report the loop's final value. Options count from 1 while
            // the arrays count from 0, so option 3 is at index 2.
            var option = i + 1;
            var button = Button("Option" + option, t, 0, 1110 + i * 140, 960, 120, "", Option, 46);
            // Turns off the button's own state tint, which would otherwise mix with the answer
            // colours.
            button.Transition = Transition.None;
            labels[i] = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>();
            // Hidden until a question brings its answers: an option is shown with its text or not at all.
            button.GameObject.SetActive(false);
            button.OnClick.AddListener(() => h.OnClickOnOption(option));
            buttons[i] = button;
        }
        h.OptionButtons = buttons;
        h.Options = labels;
    }

    private static void LeaveStrip(QuizGameHandler h, SocketCommunicationQuiz bridge, Transform t)
    {
        var strip = Box("ExitButton", t, 0, -300, 1080, 300, Color.FromBytes(14, 18, 36));
        h.ExitButton = strip;
        // The closed offset equals the strip's height of 300, which moves it fully out of view; 0
        // is fully open. Change the height and this value together.
        h.ExitClosedY = 300;
        h.ExitOpenY = 0;
        var panel = UIObjects.Create("ExitPanel", strip);
        panel.RectTransform().Stretch();
        Label("Ask", panel.Transform, 0, 40, 900, 80, "Leave this quiz?", 52, Light);
        var yes = Button("Yes", panel.Transform, -200, 150, 320, 110, "Yes", Alert);
        yes.OnClick.AddListener(() =>
        {
            // Closes the strip before leaving, by the same path as the No button.
            h.OnNoButtonClicked();
            bridge.ExitGame();
        });
        Button("No", panel.Transform, 200, 150, 320, 110, "No", Go).OnClick.AddListener(h.OnNoButtonClicked);
        h.ExitPanel = panel;
        // Comes last because it places the strip from the fields set above.
        h.PlaceExit(QuizGameHandler.ExitClosedHeight);
    }

    private static void GameOver(QuizGameHandler h, SocketCommunicationQuiz bridge, Transform root)
    {
        var over = FullPanel("GameOverPanel", root, Background);
        var t = over.Transform;
        Label("Title", t, 0, 110, 900, 120, "QUIZ OVER", 80, Gold);
        h.FirstRankHolder = ResultRow(t, "First", 300, out h.FirstPersonRank, out h.FirstPersonName, out h.FirstPersonNameLetter, out h.FirstPersonScore, out h.FirstPersonPrize);
        h.SecondRankHolder = ResultRow(t, "Second", 470, out h.SecondPersonRank, out h.SecondPersonName, out h.SecondtPersonNameLetter, out h.SecondPersonScore, out h.SecondPersonPrize);
        // Taller than the default 140 to make room for the play-again line, which ends at 160 + 60
        // = 220 inside the 240.
        h.CurrentRankHolder = ResultRow(t, "Current", 700, out h.UserRank, out h.UserName, out h.UserNameLetter, out h.UserScore, out h.UserPrize, 240);
        h.PlayAgainTextInfo = Label("PlayAgainTextInfo", h.CurrentRankHolder.Transform, 0, 160, 900, 60, "", 38, Gold);
        var board = Leaderboard(h, root, over);
        Button("ViewRanks", t, 0, 1120, 700, 120, "VIEW RANKS", Card).OnClick.AddListener(() =>
        {
            // The two full panels swap, so only one of them is active after the click.
            over.SetActive(false);
            board.SetActive(true);
        });
        Button("GoToLeaderboard", t, 0, 1270, 700, 120, "GO TO LEADERBOARD", Go).OnClick.AddListener(h.OnGoToLeaderboardButton);
        Button("BackToLobby", t, 0, 1420, 700, 120, "BACK TO LOBBY", Back).OnClick.AddListener(bridge.ReloadScene);
        h.GameOverPanel = over;
        over.SetActive(false);
    }

    /// <summary>
    /// Fills the caller's fields through out parameters, so one layout serves all three result
    /// rows. The row object itself is returned for the handler to show or hide.
    /// </summary>
    private static GameObject ResultRow(Transform parent, string name, float y, out Text? rank, out Text? player, out Text? letter, out Text? score, out Text? prize,
        float height = 140)
    {
        var row = Box(name + "RankHolder", parent, 0, y, 960, height, Card);
        Transform t = row;
        rank = Label("Rank", t, -400, 20, 130, 100, "", 48, Gold);
        var badge = Box("Badge", t, -260, 20, 100, 100, Back);
        letter = Label("Letter", badge, 0, 0, 100, 100, "", 52, Light);
        player = Label("Name", t, -20, 20, 360, 100, "", 42, Light, TextAnchor.MiddleLeft);
        score = Label("Score", t, 250, 20, 160, 100, "", 42, Light);
        prize = Label("Prize", t, 400, 20, 160, 100, "", 42, Gold);
        return row.GameObject;
    }

    private static GameObject Leaderboard(QuizGameHandler h, Transform root, GameObject over)
    {
        var board = FullPanel("LeaderboardPanel", root, Background);
        var t = board.Transform;
        Label("Title", t, 0, 80, 900, 100, "LEADERBOARD", 64, Gold);
        Label("Header", t, 0, 180, 960, 60, "Rank      Player                    Entry     Score     Prize", 30, Muted);
        var rows = Place("Rows", t, 0, 250, 960, 1400);
        // The layout stacks the rows. At 90 high with 12 between, thirteen take 1314 of the 1400
        // units; a fourteenth would need 1416.
        rows.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 12; v.ChildAlignment = TextAnchor.UpperCenter; });
        var template = Box("Row", rows, 0, 0, 960, 90, Card);
        var r = (Transform)template;
        Label("Rank", r, -420, 0, 100, 90, "", 38, Gold);
        var badge = Box("Badge", r, -320, 10, 70, 70, Back);
        Label("NameFirstChar", badge, 0, 0, 70, 70, "", 38, Light);
        Label("Name", r, -60, 0, 400, 90, "", 36, Light, TextAnchor.MiddleLeft);
        Label("Entry", r, 170, 0, 110, 90, "", 34, Muted);
        Label("Score", r, 290, 0, 120, 90, "", 36, Light);
        Label("Prize", r, 410, 0, 120, 90, "", 36, Gold);
        template.GameObject.SetActive(false);
        h.LeaderBoardRowTemplate = template.GameObject;
        h.LeaderBoardRowParent = rows;
        Button("Back", t, 0, 1720, 600, 120, "BACK", Back).OnClick.AddListener(() =>
        {
            board.SetActive(false);
            // The board hides only itself; what shows next is up to the handler.
            h.OnLeaderBoardBackButton();
        });
        board.SetActive(false);
        return board;
    }

    private static void TimeOutNotice(QuizGameHandler h, SocketCommunicationQuiz bridge, Transform root)
    {
        var notice = FullPanel("TimeOutPanel", root, Color.FromBytes(10, 12, 24, 235));
        var t = notice.Transform;
        Label("Text", t, 0, 700, 900, 200, "You are out of this quiz.", 56, Light);
        Button("GoToLobby", t, 0, 1000, 600, 130, "GO TO LOBBY", Go).OnClick.AddListener(bridge.ReloadScene);
        notice.SetActive(false);
        // Without a socket instance at build time the panel exists but nothing here subscribes to
        // open it.
        if (GameSocketQuiz.Instance is { } socket)
        {
            void Show()
            {
                // The socket can outlive this scene, so the event may arrive after the panel has
                // been destroyed.
                if (EngineObject.IsAlive(notice)) notice.SetActive(true);
            }
            socket.EnableTimeOutPanelEvent.AddListener(Show);
            // Passing Show again removes the right listener, because delegates to the same method
            // and closure compare equal.
            notice.AddComponent<QuizListenerEnd>(e => e.Off = () => socket.EnableTimeOutPanelEvent.RemoveListener(Show));
        }
    }

    private static GameObject Notice(Transform root)
    {
        var banner = Box("DisconnectionPanel", root, 0, 1740, 1000, 130, Alert);
        UIObjects.CreateLabel("Text", banner, "Connection lost. Reconnecting…", 44, Light, TextAnchor.MiddleCenter);
        return banner.GameObject;
    }
}

/// <summary>The between-questions effect breathes while it shows.</summary>
public sealed class QuizEffectPulse : Component
{
    protected override void OnEnable()
    {
        // Disabling can stop the tween partway, so each showing starts again from normal size.
        Transform.LocalScale = Vector3.One;
        // Grows for 0.45 seconds and shrinks for as long, without end; the id lets OnDisable find
        // and stop it.
        Transform.DoScale(1.08f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetId(this);
    }

    protected override void OnDisable() => Tweens.KillById(this);
}

/// <summary>Removes a scene object's listener from the persistent socket when the object goes.</summary>
public sealed class QuizListenerEnd : Component
{
    public Action? Off;

    /// <summary>
    /// Off may be null, in which case only the base clean-up runs.
    /// </summary>
    protected override void OnDestroy()
    {
        Off?.Invoke();
        base.OnDestroy();
    }
}
