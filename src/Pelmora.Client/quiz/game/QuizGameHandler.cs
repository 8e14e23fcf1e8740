using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using Quiz;

/// <summary>
/// The question screen of a live quiz game: the question and its options in English or Hindi, the
/// countdown bar coloured by whole seconds left, the marks of every question, the rank, the effect of a
/// right, wrong or timed-out answer, the in-game leaderboard and the game over. It never judges an answer:
/// it sends the pick and shows the server's reply.
/// </summary>
public partial class QuizGameHandler : Component
{
    /// <summary>The bar's colour by 14 minus the whole seconds left.</summary>
    public static readonly Color[] colorList =
    [
        Color.FromBytes(87, 217, 163), Color.FromBytes(87, 217, 163), Color.FromBytes(54, 179, 126), Color.FromBytes(0, 135, 90),
        Color.FromBytes(0, 102, 68), Color.FromBytes(0, 102, 68), Color.FromBytes(255, 139, 0), Color.FromBytes(255, 153, 31),
        Color.FromBytes(255, 171, 0), Color.FromBytes(255, 196, 0), Color.FromBytes(255, 116, 82), Color.FromBytes(255, 116, 82),
        Color.FromBytes(222, 53, 11), Color.FromBytes(222, 53, 11), Color.FromBytes(191, 38, 0),
    ];

    /// <summary>A question sent with no answering time by a resynchronisation gets this many seconds.</summary>
    public const int DefaultSyncSeconds = 13;

    public const float ExitOpenHeight = 1930;
    public const float ExitClosedHeight = 1970;

    public bool IsEnglish = true;
    public bool FirstTimeDataSeter = true;
    public float SliderFilledAmount;
    public float turnStartTime;
    public int QuestionNo;
    public int QuestionId;
    public int PresentQuestion;
    public GameSyncResponseData? responseDatacopy;
    public readonly List<Image> CircleIndicators = [];

    // Scene references.
    public Text? Questions;
    public Text? QNo;
    public Text?[] Options = [];
    public Button?[] OptionButtons = [];
    /// <summary>The five option looks: 0 normal, 1 picked, 2 another option after a result, 3 the player's wrong pick, 4 the right option.</summary>
    public Color[] ButtonStateSprite = [];
    /// <summary>The three mark looks: 0 right, 1 wrong, 2 not answered in time.</summary>
    public Color[] Questionindicator = [];
    public GameObject? CircleIndicatorTemplate;
    public Transform? CircleIndicatorHolder;
    public GridLayoutGroup? gridLayout;
    public Slider? slider;
    public Image? fillImage;
    public Text? SecondsLeft;
    public Image? TimeBar;
    public Text? Rank;
    public Text?[] GameIds = [];
    public Button? LanguageObj;
    public GameObject? LanguageHindi;
    public GameObject? LanguageEnglish;
    public Button? Cancel;
    public RectTransform? ExitButton;
    public GameObject? ExitPanel;
    public GameObject? GameOverPanel;
    public GameObject? VideoPanel;
    public GameObject? QuestionData;
    public GameObject? RightAnswerEffect;
    public GameObject? WrongAnswerEffect;
    public GameObject? TimeUpEffect;
    public GameObject? BackgroundEffect;
    public UIAnimation? uIAnimation;
    public CharReplacerHindi? HindiCoverter;
    public GameObject? LeaderBoardRowTemplate;
    public Transform? LeaderBoardRowParent;
    public GameObject? FirstRankHolder, SecondRankHolder, CurrentRankHolder;
    public Text? FirstPersonRank, FirstPersonName, FirstPersonNameLetter, FirstPersonScore, FirstPersonPrize;
    public Text? SecondPersonRank, SecondPersonName, SecondtPersonNameLetter, SecondPersonScore, SecondPersonPrize;
    public Text? UserRank, UserName, UserNameLetter, UserScore, UserPrize, PlayAgainTextInfo;

    /// <summary>The scene-unit height of the sliding leave control (1970 closed, 1930 open); the scene maps it onto its layout.</summary>
    public float ExitHeight = ExitClosedHeight;

    /// <summary>Where the leave control sits on the screen at the closed and open heights (anchored y).</summary>
    public float ExitClosedY, ExitOpenY;

    /// <summary>The in-game leaderboard's rows, replaced by each push.</summary>
    public readonly List<GameObject> LeaderBoardRows = [];

    private GameSocketQuiz? socket;
    private RepeatingTimer? sliderTimer;
    private bool answered;

    // The question clock: the seconds elapsed at its origin and that origin on the engine clock (the arrival of
    // the record that set the question). Read from the clock, not summed from frames, so neither a scene load
    // nor a long frame before the screen got the record moves it off the server's question time.
    private float clockElapsedAtOrigin;
    private double clockOrigin = double.NaN;

    /// <summary>The game socket: the one set, else the live instance.</summary>
    public GameSocketQuiz? Socket
    {
        get => socket is not null && EngineObject.IsAlive(socket) ? socket : socket = GameSocketQuiz.Instance;
        set => socket = value;
    }

    /// <summary>The slider's maximum minus the seconds elapsed, truncated toward zero.</summary>
    public int RemainingTime => (int)((slider?.MaxValue ?? 0) - SliderFilledAmount);

    protected override void Awake()
    {
        Input.multiTouchEnabled = false;
        fillImage ??= slider?.FillRect?.GameObject.GetComponent<Image>();
        VideoPanel?.SetActive(false);
        QuestionData?.SetActive(true);
    }

    // ---- questions

    public void SetQuestionIndicators(int count)
    {
        if (gridLayout is null) return;
        var (spacing, cell) = count switch
        {
            <= 5 => (new Vector2(300, 0), new Vector2(100, 100)),
            <= 10 => (new Vector2(80, 0), new Vector2(100, 100)),
            <= 15 => (new Vector2(15, 0), new Vector2(100, 100)),
            <= 20 => (new Vector2(15, 0), new Vector2(70, 70)),
            _ => (gridLayout.Spacing, gridLayout.CellSize),
        };
        gridLayout.Spacing = spacing;
        gridLayout.CellSize = cell;
    }

    public void SetQuestionTime(float seconds, GameSyncResponseData r)
    {
        TimeBarReset(r);
        turnStartTime = seconds;
        if (slider is not null) slider.MaxValue = seconds;
        StartClock(0, r);
    }

    /// <summary>The question's clock: <paramref name="elapsed"/> seconds at the moment <paramref name="r"/> arrived.</summary>
    private void StartClock(float elapsed, GameSyncResponseData r)
    {
        var now = ClockNow;
        clockOrigin = double.IsNaN(r.ReceivedAt) || r.ReceivedAt > now ? now : r.ReceivedAt;
        clockElapsedAtOrigin = elapsed;
        SliderFilledAmount = elapsed + (float)(now - clockOrigin);
    }

    private double ClockNow => GameObject.Engine.Clock.Now;

    public void TimeBarReset(GameSyncResponseData r)
    {
        SliderFilledAmount = 0;
        turnStartTime = 0;
        if (TimeBar is not null) TimeBar.FillAmount = 0;
        answered = false;
        var count = Math.Min(r.data?.noOfOption ?? 0, OptionButtons.Length);
        for (var i = 0; i < count; i++) SetOption(i, 0, true);
    }

    private void SetOption(int index, int picture, bool enabled)
    {
        if (index < 0 || index >= OptionButtons.Length || OptionButtons[index] is not { } button) return;
        if (picture < ButtonStateSprite.Length && button.TargetGraphic is { } g) g.Color = ButtonStateSprite[picture];
        button.Interactable = enabled;
    }

    public void setAllPlayersIds(GameSyncResponseData r)
    {
        DisableAllEffect();
        if (LanguageObj is not null) LanguageObj.Interactable = true;
        if (Cancel is not null) Cancel.Interactable = true;
        VideoPanel?.SetActive(false);
        QuestionData?.SetActive(true);
        responseDatacopy = r;
        if (r.data is not { } state)
        {
            Utility.myLogWarning("Quiz question without a game state; nothing shown");
            return;
        }
        if (FirstTimeDataSeter)
        {
            FirstTimeDataSeter = false;
            for (var i = 0; i < state.totalQuestion; i++) AddMark();
        }
        PresentQuestion = state.QuestionNo;
        uIAnimation?.ResetPosition();
        uIAnimation?.QuestionAnimation();
        ShowTexts(state);
        if (QNo is not null) QNo.Value = "Q" + state.QuestionNo.ToString(CultureInfo.InvariantCulture);
        QuestionNo = state.QuestionNo;
        QuestionId = state.questionId;
        ShowRank(state);
        sliderTimer ??= Timers.Register(this, 0.01, UpdateSlider);
        StopAllCoroutines();
        StartCoroutine(UpdateTimer());
    }

    private void AddMark()
    {
        if (CircleIndicatorTemplate is null || CircleIndicatorHolder is null) return;
        var mark = EngineObject.Instantiate(CircleIndicatorTemplate, CircleIndicatorHolder);
        mark.SetActive(true);
        if (mark.GetComponent<Image>() is { } image) CircleIndicators.Add(image);
    }

    /// <summary>The question and option labels of a state in the language shown; only as many labels as options are written.</summary>
    private void ShowTexts(GameSyncData state)
    {
        var options = state.ans ?? [];
        if (Questions is not null) Questions.Value = IsEnglish ? state.En ?? "" : Hindi(state.Hn);
        for (var k = 0; k < Options.Length; k++)
        {
            var shown = k < options.Count;
            if (k < OptionButtons.Length) OptionButtons[k]?.GameObject.SetActive(shown);
            if (!shown || Options[k] is not { } label) continue;
            label.Value = IsEnglish ? "<b>" + options[k].AnswerText_En + "</b>" : Hindi(options[k].AnswerText_Hn);
        }
    }

    private string Hindi(string? text) => HindiCoverter is null ? text ?? "" : HindiCoverter.ConvertToHindi(text ?? "");

    /// <summary>The own entry's rank; the first entry's when the own player is not listed.</summary>
    private void ShowRank(GameSyncData state)
    {
        var entry = GameSocketQuiz.OwnEntry(state) ?? state.players?.FirstOrDefault();
        if (Rank is not null && entry is not null) Rank.Value = entry.rank.ToString(CultureInfo.InvariantCulture);
    }

    // ---- clock and bar

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private IEnumerator UpdateTimer()
    {
        while (SliderFilledAmount <= (slider?.MaxValue ?? 0))
        {
            yield return EndOfFrame;
            if (double.IsNaN(clockOrigin)) SliderFilledAmount += Time.deltaTime;
            else SliderFilledAmount = clockElapsedAtOrigin + (float)(ClockNow - clockOrigin);
        }
    }

    public void UpdateSlider()
    {
        if (slider is null) return;
        var r = RemainingTime;
        var k = 14 - r;
        if (k is >= 0 and <= 14)
        {
            // The bar turns to a second's colour once, when that second begins (or if it was turned away from it),
            // not anew on every frame of the second: no tween and no text per steady frame.
            if (fillImage is not null && (k != colourShown || (colourTween is not { IsActive: true } && fillImage.Color != colorList[k])))
            {
                Tweens.KillById(fillImage);
                colourShown = k;
                colourTween = fillImage.DoColor(colorList[k], 1).SetId(fillImage);
            }
            if (SecondsLeft is not null) NumberText.Show(SecondsLeft, r);
        }
        slider.Value = SliderFilledAmount;
    }

    private int colourShown = -1;
    private Tween? colourTween;

    // ---- language

    public void OnLanguageChnaged()
    {
        IsEnglish = !IsEnglish;
        LanguageHindi?.SetActive(IsEnglish);
        LanguageEnglish?.SetActive(!IsEnglish);
        if (responseDatacopy?.data is { } state) ShowTexts(state);
    }

    // ---- answers

    public void OnClickOnOption(int option)
    {
        // One answer per question: the first tap goes out, the others wait for the server's reply.
        if (answered) return;
        answered = true;
        SoundManagerQuiz.instance?.PlaySound(SoundName.ButtonClickSound);
        Socket?.UpdateScore(option, QuestionId);
        for (var j = 0; j < OptionButtons.Length; j++) if (OptionButtons[j] is { } b) b.Interactable = false;
        if (option - 1 < ButtonStateSprite.Length) SetOption(option - 1, 1, false);
    }

    public void OnUpdateScore(GameSyncResponseData r)
    {
        if (r.statusCode == 7)
        {
            Utility.myLogWarning("Quiz answer not taken: " + r.error);
            // Not taken, so the player may answer again.
            answered = false;
            var count = Math.Min(responseDatacopy?.data?.noOfOption ?? OptionButtons.Length, OptionButtons.Length);
            for (var j = 0; j < count; j++) SetOption(j, 0, true);
            return;
        }
        if (r.data is not { } state)
        {
            Utility.myLogWarning("Quiz answer result without a game state; ignored");
            return;
        }
        if (LanguageObj is not null) LanguageObj.Interactable = false;
        ShowRank(state);
        if (state.isSkip)
        {
            TimeUp(r);
            return;
        }
        var options = OptionCount(state);
        for (var j = 1; j <= options; j++)
        {
            var picture = state.isTrue ? (j == state.optionNo ? 4 : 2) : j == state.optionNo ? 3 : j == state.rightOption ? 4 : 2;
            SetOption(j - 1, picture, false);
        }
        if (state.isTrue) RightAnswer();
        else WrongAnswer();
    }

    /// <summary>The options of the question: the result's count, else the shown question's.</summary>
    private int OptionCount(GameSyncData state) => state.noOfOption > 0 ? state.noOfOption : responseDatacopy?.data?.noOfOption ?? 0;

    public async void RightAnswer()
    {
        VideoPanel?.SetActive(true);
        DisableAllEffect();
        BackgroundEffect?.SetActive(true);
        var question = PresentQuestion;
        await Delay.Ms(this, 500);
        if (!EngineObject.IsAlive(this)) return;
        RightAnswerEffect?.SetActive(true);
        SoundManagerQuiz.instance?.PlaySound(SoundName.RightSound);
        uIAnimation?.ResetPosition();
        QuestionData?.SetActive(false);
        ColorController(1, question);
    }

    public void WrongAnswer()
    {
        VideoPanel?.SetActive(true);
        DisableAllEffect();
        WrongAnswerEffect?.SetActive(true);
        SoundManagerQuiz.instance?.PlaySound(SoundName.WrongSound);
        uIAnimation?.ResetPosition();
        QuestionData?.SetActive(false);
        ColorController(2, PresentQuestion);
    }

    public void TimeUp(GameSyncResponseData r)
    {
        VideoPanel?.SetActive(true);
        DisableAllEffect();
        TimeUpEffect?.SetActive(true);
        SoundManagerQuiz.instance?.PlaySound(SoundName.TimeUpSound);
        uIAnimation?.ResetPosition();
        QuestionData?.SetActive(false);
        ColorController(3, PresentQuestion);
        var state = r.data;
        var options = state is null ? 0 : OptionCount(state);
        for (var j = 1; j <= options; j++) SetOption(j - 1, j == state!.rightOption ? 4 : 2, false);
    }

    public void DisableAllEffect()
    {
        RightAnswerEffect?.SetActive(false);
        WrongAnswerEffect?.SetActive(false);
        TimeUpEffect?.SetActive(false);
        BackgroundEffect?.SetActive(false);
    }

    /// <summary>Mark <paramref name="question"/> (from 1) takes the look of outcome 1 right, 2 wrong or 3 not answered; other outcomes change nothing.</summary>
    public void ColorController(int outcome, int question)
    {
        if (outcome is < 1 or > 3 || outcome - 1 >= Questionindicator.Length) return;
        if (question < 1 || question > CircleIndicators.Count) return;
        CircleIndicators[question - 1].Color = Questionindicator[outcome - 1];
    }

    public void QuestionIndicator(GameSyncResponseData r)
    {
        var outcomes = r.data?.lastQuesArr ?? [];
        for (var i = 0; i < outcomes.Count; i++) ColorController(outcomes[i], i + 1);
    }

    // ---- resynchronisation

    public void SetDataOnGameSync(GameSyncResponseData r)
    {
        if (r.data is not { } state)
        {
            Utility.myLogWarning("Quiz sync without a game state; ignored");
            return;
        }
        if (state.state == Quiz.GameState.FINISHED)
        {
            SetGameOverData(r);
            return;
        }
        var t = state.nextQuestionTime == 0 ? DefaultSyncSeconds : state.nextQuestionTime / 1000;
        SetQuestionTime(t, r);
        // The server's milliseconds left are kept whole: dropping their remainder would start the count up to a
        // second early, and every later sync would drop it again (7999 ms left must read 7 s, not 6, 0.7 s on).
        StartClock(t - state.nextQuestionTimeRemain / 1000f, r);
        setAllPlayersIds(r);
        QuestionIndicator(r);
    }
}
