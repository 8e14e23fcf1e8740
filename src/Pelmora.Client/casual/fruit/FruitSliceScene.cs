/*
 * Builds the whole fruit game in code and wires its parts together. Build makes the camera,
 * physics, inactive templates, spawner, remover, blade and music first, then the canvas with the
 * socket bridge and GameManager, and hands the manager to the helpers that add the HUD, settings,
 * dialogs and result. Those helpers fill the manager's fields and connect buttons to its methods,
 * so they need it to exist already. FruitPhysics changes the engine's shared physics world while
 * the scene lives and puts the earlier settings back when it is destroyed.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;
using static SceneParts;

/// <summary>
/// The "Fruit Slice" scene built in code, laid out for landscape and drawn plainly: fruits as coloured discs
/// that split into halves, bombs, juice and blast bursts, the blade with its fading trail; over them the two
/// player tiles, the game id and the clock, the settings switches, the leave, preparing-results, reconnecting
/// and no-internet panels, the combo pop-up, the "-5" marker and the result. The world is in metres (one unit a
/// metre), the camera shows ten units top to bottom.
/// </summary>
public static class FruitSliceScene
{
    /// <summary>
    /// The four layers are what FruitPhysics builds its collision matrix from; a new kind of object
    /// needs a layer here and its pairs in Meet, or it keeps the world's own collision rules.
    /// </summary>
    public const int FruitLayer = 8;
    public const int HalfLayer = 9;
    public const int BladeLayer = 10;
    public const int RemoverLayer = 11;
    /// <summary>
    /// Half the visible height: the camera shows y from -5 to 5.
    /// </summary>
    public const float CameraSize = 5f;
    /// <summary>
    /// One unit below the visible edge, so fruits enter from out of sight.
    /// </summary>
    public const float SpawnerY = -6f;
    /// <summary>
    /// The remover's box is 1 high and so spans y -9.5 to -8.5. A fruit starting at the spawner's
    /// height reaches down to -6.6, clear of it, and is taken back after falling out of view.
    /// </summary>
    public const float RemoverY = -9f;
    public const float FruitRadius = 0.6f;

    /// <summary>The fruit kinds: tag (it picks the juice) and colour.</summary>
    public static readonly (string tag, Color color)[] Kinds =
    [
        ("Fruit", Color.FromBytes(220, 40, 50)),
        ("YellowFruits", Color.FromBytes(245, 210, 40)),
        ("OrangeFruit", Color.FromBytes(250, 140, 20)),
        ("Fruit", Color.FromBytes(70, 170, 60)),
    ];

    /// <summary>
    /// The internal colours are also what FruitSliceScenario tells its probes to expect, so the
    /// drawn parts have to take them from here.
    /// </summary>
    internal static readonly Color Backdrop = Color.FromBytes(52, 34, 24);
    internal static readonly Color Card = Color.FromBytes(40, 52, 96);
    internal static readonly Color ButtonColor = Color.FromBytes(70, 90, 160);
    internal static readonly Color LeaveColor = Color.FromBytes(170, 60, 60);
    internal static readonly Color WonColor = Color.FromBytes(253, 202, 22);
    internal static readonly Color ComboShade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    private static readonly Color Soft = Color.FromBytes(200, 210, 235);

    /// <summary>The seed of the next built scene's randomness (tests and shots fix it; null: a fresh one).</summary>
    public static int? Seed { get => S.Seed; set => S.Seed = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        /// <summary>
        /// Build reads the seed without clearing it, so whoever sets it must set it back to null,
        /// as FruitSliceScenario.Open does, or later scenes repeat the same sequence.
        /// </summary>
        public int? Seed;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public static void Register()
    {
        // The scene manager needs the objects built, not the returned manager, which is dropped
        // here.
        SceneManager.Register(StringConstants.FruitSlice, () => Build());
    }

    /// <summary>Builds the scene's objects and returns its manager.</summary>
    public static GameManager Build()
    {
        // One generator serves the scene: the camera shaker's seed is drawn from it, then the
        // spawner goes on with it. Another draw in between would change what a given seed
        // produces.
        var random = Seed is { } seed ? new Random(seed) : new Random();
        var rig = new GameObject("CameraRig");
        rig.Transform.Position = new Vector3(0, 0, -10);
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Keeps the camera's local position of zero, so it sits at the rig's z of -10, looking at
        // pieces that lie at z 0.
        cameraGo.Transform.SetParent(rig.Transform, false);
        cameraGo.AddComponent<Camera>(c => { c.BackgroundColor = Backdrop; c.OrthographicSize = CameraSize; });
        cameraGo.AddComponent<CameraShaker>(s => s.Seed = random.Next());
        // Comes before the first bodies and colliders, so that they are made in a world already
        // set to this scene's scale, gravity and layer matrix.
        new GameObject("FruitPhysics").AddComponent<FruitPhysics>();

        var play = new GameObject("PlayArea");
        var templates = new GameObject("Templates");
        // Switched off before anything is put under it: the templates keep their own active flag
        // but are inactive through their parent, so they neither fall nor show.
        templates.SetActive(false);

        var spawnerGo = new GameObject("FruitSpawner");
        spawnerGo.Transform.Position = new Vector3(0, SpawnerY, 0);
        var spawner = spawnerGo.AddComponent<FruitSpawner>(s =>
        {
            s.random = random;
            s.container = play.Transform;
            // A kind's place in Kinds becomes both its index in fruitsList and its
            // randomListIndex, which ties a fruit to its pooled halves. Index 3, for example, is
            // the green fruit in both.
            s.fruitsList = [.. Kinds.Select((k, i) => FruitTemplate(templates.Transform, i, k.tag, k.color))];
            s.bomb = BombTemplate(templates.Transform);
        });

        var remover = new GameObject("Remover") { Tag = FruitController.Remover, Layer = RemoverLayer };
        remover.Transform.Position = new Vector3(0, RemoverY, 0);
        // Covers x from -40 to 40, far wider than the view, to catch halves thrown sideways. As a
        // trigger it reports pieces without stopping them.
        remover.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(80, 1); c.IsTrigger = true; });

        var blade = new GameObject("Blade") { Tag = BombController.Line, Layer = BladeLayer };
        // Kinematic, so neither gravity nor the fruits it hits move the blade.
        blade.AddComponent<Rigidbody2D>(b => b.IsKinematic = true);
        var bladeCollider = blade.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.5f, 0.5f));
        // The blade cuts nothing until this collider is switched on.
        bladeCollider.Enabled = false;
        blade.AddComponent<AudioSource>(a => a.Clip = FruitArt.Tone(0.15f, 1400f, "swipe"));
        // LineController picks the burst by the tag of what was hit, so kinds 0 and 3, both tagged
        // "Fruit", share Splash1.
        blade.AddComponent<LineController>(l =>
        {
            l.splash1 = Burst(templates.Transform, "Splash1", Color.FromBytes(230, 40, 60), 0.8f);
            l.splash2 = Burst(templates.Transform, "Splash2", Color.FromBytes(250, 220, 60), 0.8f);
            l.splash4 = Burst(templates.Transform, "Splash4", Color.FromBytes(255, 150, 30), 0.8f);
            l.blast = Burst(templates.Transform, "Blast", Color.FromBytes(255, 240, 200), 1.6f);
        });
        var trailGo = new GameObject("BladeTrail");
        var trail = trailGo.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.2f;
            t.StartWidth = 0.22f;
            t.EndWidth = 0f;
            t.StartColor = Color.White;
            t.EndColor = new Color(0.7f, 0.85f, 1f, 0f);
            // Above the bursts, which use order 5, so the trail stays visible across a splash.
            t.SortingOrder = 10;
        });
        trailGo.AddComponent<MoveObject>(m => m.trailRenderer = trail);

        var musicGo = new GameObject("MManager");
        // Silent until MManager.TurnOn enables the source. It is added before MManager, whose
        // Awake looks for it on the same object.
        musicGo.AddComponent<AudioSource>(a => { a.Clip = FruitArt.Music(); a.Loop = true; a.Volume = 0.3f; a.Enabled = false; });
        musicGo.AddComponent<MManager>();

        var canvasGo = UIObjects.Create("FruitSliceCanvas");
        canvasGo.AddComponent<Canvas>();
        // The sizes and positions below are in units of this 1920x1080 reference, and those given
        // with Centre are measured from the middle of their parent.
        canvasGo.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1920, 1080); s.MatchWidthOrHeight = 0.5f; });
        var root = canvasGo.RectTransform();
        var hud = Anchored("GameScene", root, Centre, Vector2.Zero, Vector2.Zero);
        hud.Stretch();

        var managerGo = UIObjects.Create("GameManager", root);
        var bridgeGo = UIObjects.Create("SocketCommunicationFruit", root);
        // The bridge and the manager refer to each other: the bridge is made first so the manager
        // can be given it, and its own reference back is set once the manager exists.
        var bridge = bridgeGo.AddComponent<SocketCommunicationFruit>();
        var timer = bridgeGo.AddComponent<GameTimer>();
        bridge.gameTimer = timer;
        bridge.globalTimeTicker = bridgeGo.AddComponent<GlobalTimeTicker>();
        bridge.GameScene = hud.GameObject;
        managerGo.AddComponent<AudioSource>();
        var manager = managerGo.AddComponent<GameManager>(m =>
        {
            m.blade = blade;
            m.spawner = spawner;
            m.socketCommunctionFruit = bridge;
            m.enteringAudio = FruitArt.Tone(0.25f, 660f, GameManager.EnteringClipName);
            m.gameOverAudio = FruitArt.Tone(0.6f, 196f, GameManager.GameOverClipName);
            m.loadingSpr = FruitArt.Disc(Color.FromBytes(90, 100, 130), "fruit-avatar-loading");
            m._defaultTexture = FruitArt.Disc(ButtonColor, "fruit-avatar");
            m.YouWonLogo = FruitArt.Disc(WonColor, "fruit-won");
            m.YouLostLogo = FruitArt.Disc(Color.FromBytes(160, 160, 170), "fruit-lost");
            m.m_AssetGetter = EngineObject.FindObjectOfType<AssetSetter>();
        });
        bridge.gameManagerInstance = manager;

        // Later siblings draw over earlier ones, so this order puts the settings over the HUD, the
        // dialogs over both and the result on top. Swapping calls changes what covers what.
        BuildHud(hud, manager, timer);
        BuildSettings(root, manager);
        BuildPanels(root, manager, bridge);
        BuildResult(root, manager);
        return manager;
    }

    // ---- world objects

    private static FruitController FruitTemplate(Transform parent, int kind, string tag, Color color)
    {
        var whole = WorldPiece("Fruit" + kind, parent, tag, FruitLayer, FruitArt.Disc(color, "fruit-" + kind), FruitRadius);
        // Moves the skin colour 45% of the way to white: (220, 40, 50) becomes about (236, 137,
        // 142).
        var flesh = Color.Lerp(color, Color.White, 0.45f);
        var c1 = Half(parent, kind, CutType.cut1, color, flesh);
        var c2 = Half(parent, kind, CutType.cut2, color, flesh);
        return whole.AddComponent<FruitController>(f => { f.cut1 = c1; f.cut2 = c2; f.randomListIndex = kind; });
    }

    /// <summary>
    /// The root stays at scale 1 and the child picture carries the size. Scaling the root by 1.2
    /// would stretch the offset of 2 to 2.4, and the second half would no longer appear where the
    /// fruit was cut.
    /// </summary>
    private static GameObject Half(Transform parent, int kind, CutType side, Color skin, Color flesh)
    {
        var half = new GameObject("Fruit" + kind + "_" + side) { Layer = HalfLayer };
        half.Transform.SetParent(parent, false);
        half.AddComponent<Rigidbody2D>(b => b.GravityScale = FruitController.HalfGravityScale);
        // The second half's origin lies 2 units to the left of its picture, where the cut puts it.
        var offset = side == CutType.cut2 ? FruitController.SecondHalfOffset : 0f;
        // The circle, of radius 0.42, shares the picture's offset, so the remover meets the half
        // where it is seen and not at its origin.
        half.AddComponent<CircleCollider2D>(c => { c.Radius = FruitRadius * 0.7f; c.Offset = new Vector2(offset, 0); });
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(half.Transform, false);
        picture.Transform.LocalPosition = new Vector3(offset, 0, 0);
        picture.Transform.LocalScale = new Vector3(FruitRadius * 2, FruitRadius * 2, 1);
        picture.AddComponent<SpriteRenderer>(r => r.Sprite = FruitArt.Half(skin, flesh, side == CutType.cut1, "fruit-half-" + kind + "-" + side));
        // One source per pair is enough: FruitController plays the first half's, so a cut sounds
        // once.
        if (side == CutType.cut1) half.AddComponent<AudioSource>(a => a.Clip = FruitArt.Tone(0.08f, 520f, "slice"));
        half.AddComponent<FruitTriggered>(t => { t.randomListIndex = kind; t.cut = side; });
        return half;
    }

    private static GameObject BombTemplate(Transform parent)
    {
        // Shares the fruits' layer and thus their collision rules; the "Bomb" tag is what makes
        // LineController blast and destroy it. The collider's radius is 0.54, while the drawn disc
        // fills 0.8 of that, about 0.43, with the fuse reaching above it.
        var bomb = WorldPiece("Bomb", parent, "Bomb", FruitLayer, FruitArt.Bomb(), FruitRadius * 0.9f);
        bomb.AddComponent<BombController>();
        return bomb;
    }

    private static GameObject WorldPiece(string name, Transform parent, string tag, int layer, Sprite sprite, float radius)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.SetParent(parent, false);
        // The sprite is one unit across and the collider's local radius is 0.5, so this scale
        // gives both the wanted radius: 0.6 gives a scale of 1.2, and 0.5 * 1.2 = 0.6.
        go.Transform.LocalScale = new Vector3(radius * 2, radius * 2, 1);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        go.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        return go;
    }

    private static GameObject Burst(Transform parent, string name, Color color, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // A white disc tinted by the renderer: FruitBurst remembers this colour and fades its
        // alpha from 0.8 to 0.
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = FruitArt.Disc(Color.White, "fruit-burst"); r.Color = color with { A = 0.8f }; r.SortingOrder = 5; });
        // FruitBurst starts from scale 1 each time it is enabled, so the size shows in play
        // through the growth: 0.8 ends at 2.6 times and the blast's 1.6 at 4.2 times.
        go.AddComponent<FruitBurst>(b => b.Growth = 1 + size * 2);
        go.Transform.LocalScale = new Vector3(size, size, 1);
        return go;
    }

    // ---- the HUD

    private static void BuildHud(RectTransform hud, GameManager manager, GameTimer timer)
    {
        // The own player's tile has to come first; FruitSliceScenario, for one, reads
        // AllPlayers[0] as the own tile.
        manager.AllPlayers = [Tile(hud, "OwnPlayer", new Vector2(-700, 470)), Tile(hud, "OtherPlayer", new Vector2(700, 470))];
        var clock = Panel("Clock", hud, new Vector2(0, 480), new Vector2(260, 90), Card);
        timer.TimerText = Label("TimerText", clock, Vector2.Zero, new Vector2(240, 80), "00:00", 52, Color.White);
        manager.GameIdList = [Label("GameId", hud, new Vector2(0, 405), new Vector2(600, 44), "", 30, Soft)];
        var comboAnchor = Anchored("ComboPosition", hud, Centre, new Vector2(0, 220), new Vector2(10, 10));
        manager.comboPosition = comboAnchor;
        manager.comboPrefab = ComboTemplate(hud);
        var marker = Label("BombHitMinusFive", hud, new Vector2(0, 80), new Vector2(400, 200), "-5", 150, Color.FromBytes(255, 70, 60));
        marker.GameObject.SetActive(false);
        manager.BombHitMinusFiveObject = marker.GameObject;
    }

    private static CasualGamePlayer Tile(RectTransform parent, string name, Vector2 at)
    {
        var panel = Panel(name, parent, at, new Vector2(460, 120), Card);
        var background = panel.GameObject.GetComponent<Image>();
        // The picture under the first letter: a missing or loading picture still shows whose tile it is.
        var avatar = Picture("Avatar", panel, new Vector2(-170, 0), new Vector2(96, 96), null, Color.White);
        var letter = Label("FirstLetter", panel, new Vector2(-170, 0), new Vector2(96, 96), "", 48, Color.White);
        var nameText = Label("Name", panel, new Vector2(60, 24), new Vector2(300, 50), "", 34, Color.White);
        // The same form as CasualGamePlayer.UpdateScore writes, so the tile does not change style
        // with the first score.
        var score = Label("Score", panel, new Vector2(60, -28), new Vector2(300, 50), "0 Pts", 38, Color.FromBytes(253, 202, 22));
        return panel.GameObject.AddComponent<CasualGamePlayer>(t =>
        {
            t.MyNameFirstLetter = letter;
            t.MyName = nameText;
            t.MyScore = score;
            t.Avatar = avatar;
            t.backgroundImage = background;
        });
    }

    private static GameObject ComboTemplate(RectTransform hud)
    {
        var panel = Panel("ComboPopup", hud, Vector2.Zero, new Vector2(420, 150), ComboShade);
        var count = Label("Combo", panel, new Vector2(-70, 20), new Vector2(160, 90), "", 80, Color.FromBytes(253, 202, 22));
        Label("ComboWord", panel, new Vector2(90, 20), new Vector2(200, 70), "Combo", 44, Color.White);
        var points = Label("ComboScore", panel, new Vector2(0, -45), new Vector2(380, 50), "", 36, Color.White);
        // The large number goes to score and the line below it to ComboScore, which is easy to
        // swap by their names.
        panel.GameObject.AddComponent<ComboScript>(c => { c.score = count; c.ComboScore = points; });
        // Off, so the template itself does not show in the HUD it is parented to.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // ---- settings

    private static void BuildSettings(RectTransform root, GameManager manager)
    {
        // Spans x -940 to -720 and y -515 to -425, which leaves 20 units to the reference screen's
        // left edge at -960. The leave button mirrors it on the right.
        var gear = TextButton("SettingsButton", root, Centre, new Vector2(-830, -470), new Vector2(220, 90), ButtonColor, "Settings", 36);
        gear.OnClick.AddListener(manager.ToggleSettingsMenu);
        var leave = TextButton("LeaveButton", root, Centre, new Vector2(830, -470), new Vector2(220, 90), LeaveColor, "Leave", 36);
        leave.OnClick.AddListener(manager.OpenLeaveGamePanel);
        // The corner buttons are handed over together so that the manager can switch them off at
        // the end of a match.
        manager.ObjectsToDisableOnGameOver = [gear.GameObject, leave.GameObject];

        // Its lower edge, at -230 - 180 = -410, stays 15 units above the settings button, so the
        // open menu does not cover the button that toggles it. The three switches, 90 high and 110
        // apart, leave gaps of 20.
        var menu = Panel("SettingMenu", root, new Vector2(-700, -230), new Vector2(460, 360), Card);
        manager.settingMenu = menu.GameObject;
        (manager.settingSound, manager.SoundIcon, manager.SoundState) = Switch(menu, "Sound", 110, manager.ToggleSound);
        (manager.settingMusic, manager.MusicIcon, manager.MusicState) = Switch(menu, "Music", 0, manager.ToggleMusic);
        (manager.settingVibration, manager.VibrationIcon, manager.VibrationState) = Switch(menu, "Vibration", -110, manager.ToggleVibration);
        // Drawn once and shared by the three switches.
        var on = FruitArt.Disc(Color.FromBytes(60, 200, 90), "fruit-switch-on");
        var off = FruitArt.Disc(Color.FromBytes(120, 120, 130), "fruit-switch-off");
        manager.Sound_enabled = manager.Music_enabled = manager.Vibration_enabled = on;
        manager.Sound_disabled = manager.Music_disabled = manager.Vibration_disabled = off;
        // The state icons show their state from the start, not as blank squares until the first toggle.
        foreach (var (icon, key) in new[] { (manager.SoundIcon, GameManager.SoundKey), (manager.MusicIcon, GameManager.MusicKey), (manager.VibrationIcon, GameManager.VibrationKey) })
            icon!.Sprite = Pelmora.Platform.Storage.PlayerPrefs.GetInt(key, 1) != 0 ? on : off;
        // Hidden last, with its icons already matching the stored settings.
        menu.GameObject.SetActive(false);
    }

    /// <summary>
    /// A labelled switch: its setting's mark (the image the game colours white or red by state, a disc left of the
    /// name), the state icon and the state's word. The button keeps its own colour, so the white labels stay readable.
    /// </summary>
    private static (Image mark, Image icon, Text state) Switch(RectTransform menu, string label, float y, Action toggle)
    {
        // The button's own caption stays empty because a centred text would run under the mark,
        // icon and state; the name is a separate label to the left.
        var button = TextButton(label + "Switch", menu, Centre, new Vector2(0, y), new Vector2(420, 90), ButtonColor, "", 34);
        button.OnClick.AddListener(() => toggle());
        var rt = button.RectTransform();
        var mark = Picture("Setting", rt, new Vector2(-175, 0), new Vector2(40, 40), FruitArt.Disc(Color.White, "fruit-setting-mark"), Color.White);
        Label("Name", rt, new Vector2(-50, 0), new Vector2(200, 80), label, 36, Color.White);
        var icon = Picture("Icon", rt, new Vector2(110, 0), new Vector2(50, 50), null, Color.White);
        var state = Label("State", rt, new Vector2(170, 0), new Vector2(80, 80), "", 30, Color.White);
        return (mark, icon, state);
    }

    // ---- panels

    private static void BuildPanels(RectTransform root, GameManager manager, SocketCommunicationFruit bridge)
    {
        // Dialog returns the whole panel and the card inside it: content goes on the card, while
        // the manager keeps the panel, so that switching it takes the dimmed backdrop along.
        var (leave, leaveCard) = Dialog("LeaveGamePanel", root, new Vector2(760, 320), Dim, Card);
        Label("Question", leaveCard, new Vector2(0, 70), new Vector2(700, 100), "Leave the match? It counts as a loss.", 38, Color.White);
        TextButton("YesButton", leaveCard, Centre, new Vector2(-170, -90), new Vector2(280, 100), Color.FromBytes(170, 60, 60), "Yes", 40).OnClick.AddListener(manager.OnYesButtonClicked);
        TextButton("NoButton", leaveCard, Centre, new Vector2(170, -90), new Vector2(280, 100), ButtonColor, "No", 40).OnClick.AddListener(manager.OnNoButtonClicked);
        manager.LeaveGamePanel = leave;

        var (preparing, preparingCard) = Dialog("PreparingResultsPanel", root, new Vector2(760, 220), Dim, Card);
        Label("Text", preparingCard, Vector2.Zero, new Vector2(700, 160), "Time's up! Preparing results...", 42, Color.White);
        manager.PreparingResultsPanel = preparing;

        var (reconnecting, reconnectingCard) = Dialog("ReconnectingPanel", root, new Vector2(760, 220), Dim, Card);
        Label("Text", reconnectingCard, Vector2.Zero, new Vector2(700, 160), "Connection lost. Reconnecting...", 42, Color.White);
        bridge.ReconnectingPanel = reconnecting;

        // A plain strip near the bottom with no dimmed backdrop, so play stays visible behind it.
        var offline = Panel("NoInternetPopup", root, new Vector2(0, -400), new Vector2(760, 110), new Color(0.6f, 0.1f, 0.1f, 0.9f));
        Label("Text", offline, Vector2.Zero, new Vector2(740, 100), "No internet connection", 40, Color.White);
        offline.GameObject.SetActive(false);
        bridge.NoInternetPopup = offline.GameObject;
    }

    /// <summary>Heights (from the card's centre) of the shared result card's parts, closed up for a landscape screen.</summary>
    private static readonly (string Name, float Y)[] LandscapeResultRows =
    [
        ("Header", 535), ("GameId", 455), ("Date", 405), ("CoinLine", 320),
        ("RankCaption", 235), ("NameCaption", 235), ("ScoreCaption", 235), ("PrizeCaption", 235), ("StateCaption", 235),
        ("Row0", 140), ("Row1", 0), ("Row2", -140), ("Row3", -280),
        ("HomeButton", -470), ("SpinWinCoin", -470),
    ];

    /// <summary>
    /// The shared result card is laid out for a portrait screen (1500 units tall); scaled down whole to a landscape
    /// screen's height its captions drew at 9 px on a 960x540 window. Closed up to 1200 units, it can be drawn at
    /// 0.86 and still leave the header column on its left and the buttons on its right uncovered.
    /// </summary>
    private static void FitResultCardToLandscape(RectTransform card)
    {
        // At the 0.86 scale set below, 1200 units become 1032, which fits the 1080 reference
        // height with 24 to spare above and below.
        card.SizeDelta = new Vector2(card.SizeDelta.X, 1200);
        // Moves the parts in height and leaves their x, so the columns stay lined up under their
        // captions. A name that the card does not have is skipped, so a renamed part silently
        // keeps its portrait height.
        foreach (var (name, y) in LandscapeResultRows)
            if (card.Find(name) is RectTransform part) part.AnchoredPosition = new Vector2(part.AnchoredPosition.X, y);
        card.LocalScale = new Vector3(0.86f, 0.86f, 1);
    }

    private static void BuildResult(RectTransform root, GameManager manager)
    {
        // The zero size is a placeholder for Stretch, which makes the backdrop fill its parent.
        var menu = Panel("GameOverMenu", root, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.85f));
        menu.Stretch();
        manager.GameOverMenu = menu.GameObject;

        var winner = Anchored("WinnerScreen", menu, Centre, Vector2.Zero, Vector2.Zero);
        winner.Stretch();
        manager.WinnerScreen = winner.GameObject;
        var result = ResultDetails.Build<ResultDetailsFruit>(winner, manager.OpenSpinWheelOffer);
        // Done after the shared builder has laid out its portrait card, since it overrides those
        // positions.
        if (result.Transform.Find("Card") is RectTransform card) FitResultCardToLandscape(card);
        manager._resultDetails = result;

        // Over the result's dimmed backdrop, left of its card.
        var header = winner.GameObject.AddComponent<FinalPageDetails>();
        header.Win_Loss = Picture("Win_Loss", winner, new Vector2(-700, 300), new Vector2(200, 200), null, Color.White);
        // Reaches from x -940 to -460, and the buttons on the right start at 500, so the scaled
        // card has to stay between those two.
        header.InstructionText = Label("InstructionText", winner, new Vector2(-700, 130), new Vector2(480, 80), "", 44, Color.White);
        manager.finalPageDetails = header;

        TextButton("PlayAgainButton", winner, Centre, new Vector2(700, -200), new Vector2(400, 100), ButtonColor, "Play Again", 40).OnClick.AddListener(manager.ReloadScene);
        TextButton("OfferPageButton", winner, Centre, new Vector2(700, -330), new Vector2(400, 100), Color.FromBytes(200, 140, 20), "Open Offers", 40).OnClick.AddListener(manager.OpenPage);

        var error = Anchored("WinnerErrorScreen", menu, Centre, Vector2.Zero, new Vector2(800, 200));
        Label("Text", error, Vector2.Zero, new Vector2(800, 200), "The result could not be shown.", 42, Color.White);
        // Off on its own account, while WinnerScreen is left on: opening the menu shows the result
        // unless the two are switched.
        error.GameObject.SetActive(false);
        manager.WinnerErrorScreen = error.GameObject;
        menu.GameObject.SetActive(false);
    }
}

/// <summary>
/// The scene's physics settings while it lives: one unit a metre and the layer matrix (fruits and bombs meet
/// only the blade and the remover, halves only the remover); the world's earlier settings come back when it goes.
/// </summary>
public class FruitPhysics : Component
{
    /// <summary>
    /// Each pair is listed in one order and Awake tests both. Pairs of the scene's layers that are
    /// missing here, such as fruit with fruit or half with blade, are set to pass through each
    /// other.
    /// </summary>
    private static readonly (int, int)[] Meet =
    [
        (FruitSliceScene.FruitLayer, FruitSliceScene.BladeLayer),
        (FruitSliceScene.FruitLayer, FruitSliceScene.RemoverLayer),
        (FruitSliceScene.HalfLayer, FruitSliceScene.RemoverLayer),
    ];

    private static readonly int[] Own = [FruitSliceScene.FruitLayer, FruitSliceScene.HalfLayer, FruitSliceScene.BladeLayer, FruitSliceScene.RemoverLayer];

    public static readonly Vector2 Gravity = new(0, -9.81f);

    private float unitsPerMetre;
    private Vector2 gravity;
    /// <summary>
    /// The former ignore flag of each layer pair in the order visited, 4 * 32 = 128 entries;
    /// OnDestroy depends on that order.
    /// </summary>
    private readonly List<(int, int, bool)> before = [];

    protected override void Awake()
    {
        var world = PhysicsWorld2D.For(GameObject.Engine);
        // The old values must be read before the lines below replace them, or OnDestroy would
        // restore this scene's own settings.
        unitsPerMetre = world.UnitsPerMetre;
        gravity = world.Gravity;
        world.UnitsPerMetre = 1f;
        world.Gravity = Gravity;
        foreach (var a in Own)
            for (var b = 0; b < 32; b++)
            {
                // Each of the four layers is set against all 32, so objects on other layers do not
                // touch the pieces either. A pair of two own layers comes up twice, and the second
                // time the saved flag is the one already changed here.
                before.Add((a, b, world.GetIgnoreLayerCollision(a, b)));
                world.IgnoreLayerCollision(a, b, !Meet.Contains((a, b)) && !Meet.Contains((b, a)));
            }
    }

    protected override void OnDestroy()
    {
        var world = PhysicsWorld2D.For(GameObject.Engine);
        world.UnitsPerMetre = unitsPerMetre;
        world.Gravity = gravity;
        // Runs backwards so that the oldest flag wins. Layers 8 and 10 were saved first as (8, 10)
        // with the earlier value and later as (10, 8) with this scene's; undoing (8, 10) last
        // brings the earlier value back, where a forward pass would leave the scene's.
        for (var i = before.Count - 1; i >= 0; i--) world.IgnoreLayerCollision(before[i].Item1, before[i].Item2, before[i].Item3);
    }
}
