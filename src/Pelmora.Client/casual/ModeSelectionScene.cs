using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>
/// The scene "ModeSelection" built in code with a plain look drawn by the client: the game's logo badge, the
/// modes panel (which carries <see cref="ModesManager"/>) with the free and coin buttons hidden until a reply
/// shows them, the entry-amount panel beside it, the native-ad place and the matchmaking screen over both.
/// </summary>
public static class ModeSelectionScene
{
    public static readonly Color FreeColor = ShellLook.Go;
    public static readonly Color CoinColor = Color.FromBytes(245, 160, 30);
    public static readonly Color StepOn = Color.FromBytes(60, 110, 210);
    public static readonly Color StepOff = Color.FromBytes(90, 96, 120);

    public const string LowBalanceNote = "Not enough coins for this entry fee";

    public static void Register() => SceneManager.Register(StringConstants.ModeSelection, () => Build());

    public const string DevModesScene = DevTestScenes.Prefix + "ModeSelection_Modes";
    public const string DevAmountScene = DevTestScenes.Prefix + "ModeSelection_Amount";

    /// <summary>
    /// Developer scenes (registered with --dev): Ludo's mode selection as a tile opens it, and the same with the
    /// coin button pressed once the list has come, for trying the panels and for their screenshots.
    /// </summary>
    public static void RegisterDevScenes(SceneLoader scenes)
    {
        scenes.Register(DevModesScene, () => ModeSelectionScenario.OpenModes());
        scenes.Register(DevAmountScene, () => ModeSelectionScenario.OpenAmount());
    }

    public static ModesManager Build()
    {
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var root = canvas.Transform;
        FullPanel("Backdrop", root, Background);

        // The logo badge: the game's drawn logo with its name beneath.
        var badge = Box("GameLogoBadge", root, 0, 90, 420, 360, Card);
        var logo = Place("GameLogo", badge, 0, 30, 220, 220).GameObject.AddComponent<Image>(i => i.PreserveAspect = true);
        var gameName = Label("GameName", badge, 0, 265, 400, 70, "", 48, Light);

        var modesPanel = UIObjects.Create("ModesPanel", root);
        modesPanel.RectTransform().Stretch();
        var view = Place("ModesView", modesPanel.Transform, 0, 520, 900, 700);
        var content = Place("Content", view, 0, 0, 900, 700);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; s.Enabled = false; });
        Label("ModesTitle", content, 0, 0, 900, 100, "Choose how to play", 56, Light);
        var free = Button("FreeModeButton", content, 0, 140, 760, 170, "Play Free", FreeColor, 60);
        var coin = Button("CoinModeButton", content, 0, 350, 760, 170, "Play with Coins", CoinColor, 60);
        var privateMode = Button("PrivateModeButton", content, 0, 560, 760, 140, "Private Room", Back, 50);
        free.GameObject.SetActive(false);
        coin.GameObject.SetActive(false);
        privateMode.GameObject.SetActive(false);
        var back = Button("BackButton", modesPanel.Transform, -400, 40, 220, 110, "Back", Back);

        var amount = BuildAmountPanel(root);
        var ad = NativeAdPlace(root);
        var matchmaking = MatchmakingController.Create(root);
        matchmaking.GameObject.SetActive(false);

        var modes = modesPanel.AddComponent<ModesManager>(m =>
        {
            m._backButton = back;
            m._freemode = free;
            m._coinMode = coin;
            m._privateMode = privateMode;
            m.amountSelectionManager = amount;
            m.matchmakingController = matchmaking;
            m._modesPanel = modesPanel;
            m._gameLogo = [logo];
            m._gameName = gameName;
            m._ludo = ListingArt.LudoLogo();
            m._fruit = ListingArt.FruitSliceLogo();
            m._knife = ListingArt.KnifeHitLogo();
            m._snake = ListingArt.SnakeLadderLogo();
            m._scrollRect = scroll;
            m._nativeAdHandler = ad;
        });
        amount.modesManager = modes;
        amount._nativeAdHandler = ad;
        return modes;
    }

    internal static AmountSelection BuildAmountPanel(Transform root)
    {
        var panel = UIObjects.Create("AmountPanel", root);
        panel.RectTransform().Stretch();
        var rt = panel.Transform;
        Label("AmountTitle", rt, 0, 500, 900, 100, "Choose your entry", 56, Light);
        var sheet = Box("AmountSheet", rt, 0, 620, 900, 700, Sheet);
        Label("EntryFeeLabel", sheet, 0, 40, 800, 60, "Entry Fee", 40, Ink);
        var minus = Button("MinusButton", sheet, -330, 120, 140, 140, "-", StepOn, 80);
        var fee = Label("EntryFeeValue", sheet, 0, 120, 420, 140, "0", 96, Ink);
        var plus = Button("PlusButton", sheet, 330, 120, 140, 140, "+", StepOn, 80);
        // The step buttons show their state by their sprite alone.
        foreach (var step in new[] { minus, plus }) step.GetComponent<Image>()!.Color = Color.White;
        Label("PrizePoolLabel", sheet, 0, 300, 800, 60, "Prize Pool", 40, Ink);
        var pool = Label("PrizePoolValue", sheet, 0, 360, 800, 110, "0", 80, Color.FromBytes(20, 130, 70));
        Label("AvailableCoinsLabel", sheet, -150, 500, 420, 60, "Available Coins", 38, Ink);
        var coins = Label("AvailableCoinsValue", sheet, 230, 500, 300, 60, "", 44, Ink);
        var note = Label("InstructionText", sheet, 0, 590, 860, 70, LowBalanceNote, 36, Alert);
        note.GameObject.SetActive(false);
        var start = Button("StartButton", rt, 0, 1360, 600, 150, "Start", Go, 60);
        var back = Button("AmountBackButton", rt, -400, 40, 220, 110, "Back", Back);

        // Hidden before its controller comes: the panel logs and asks its ad when it shows, not when the scene is built.
        panel.SetActive(false);
        var selection = panel.AddComponent<AmountSelection>(a =>
        {
            a._entryFeeValue = fee;
            a._prizePoolValue = pool;
            a._availableCoins = coins;
            a._instructionText = note;
            a._plusButton = plus;
            a._minusButton = minus;
            a._startButton = start;
            a._backButton = back;
            a._plusEnabled = a._minusEnabled = ListingArt.RoundedBox(StepOn, "step-on");
            a._plusDisabled = a._minusDisabled = ListingArt.RoundedBox(StepOff, "step-off");
        });
        return selection;
    }

    /// <summary>The native ad's place at the bottom: "Ad loading..." until an ad fills it.</summary>
    private static NativeAdMobHandler NativeAdPlace(Transform root)
    {
        var place = Box("NativeAd", root, 0, 1560, 900, 300, new Color(1f, 1f, 1f, 0.12f));
        var loading = Label("AdLoading", place, 0, 110, 860, 80, "Ad loading...", 34, Muted);
        var loaded = Place("AdLoaded", place, 0, 0, 900, 300);
        var headline = Label("Headline", loaded, 0, 60, 860, 70, "", 40, Light);
        var body = Label("Body", loaded, 0, 150, 860, 70, "", 30, Light);
        loaded.GameObject.SetActive(false);
        return place.GameObject.AddComponent<NativeAdMobHandler>(h =>
        {
            h.AdHeadlineTxt = headline;
            h.DescriptionText = body;
            h.AdLoading = loading.GameObject;
            h.AdLoaded = loaded.GameObject;
        });
    }
}
