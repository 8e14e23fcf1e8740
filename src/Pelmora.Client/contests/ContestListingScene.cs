/*
 * Builds the contest listing in code and registers it as a scene, so no scene asset is loaded.
 * Build creates the controller first, then the header, the scrolling column, the hidden templates
 * and the panels, and hands each finished part to the controller through its fields and click
 * listeners. From then on the controller does the work: it shows and hides rows and is called by
 * the buttons. Creation order matters throughout, because it decides the order of rows in the
 * column and which siblings are drawn on top. TakesRoomWith, at the end, keeps the chip row's
 * space in step with whether the chips are shown.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;
using static ServerLudo.ListingViews;

namespace ServerLudo;

/// <summary>
/// The scene "ContestListing" built in code with a plain look drawn by the client: header with the game's
/// logo, the banner strip, private-room and mode buttons, league banners, the chip row and the scrolling
/// column of sections, with the templates of chips, sections, contest cards and league cards.
/// </summary>
public static partial class ContestListingScene
{
    public static readonly Color Background = Color.FromBytes(22, 30, 58);
    public static readonly Color HeaderColor = Color.FromBytes(36, 65, 147);
    /// <summary>
    /// Taken from ListingViews, like the other forwarded colours and sizes here, so the parts built
    /// there and the ones built here cannot drift apart; change the value there.
    /// </summary>
    public static readonly Color CardColor = ListingViews.CardColor;
    public static readonly Color SectionColor = ListingViews.SectionColor;
    public static readonly Color LeagueColor = Color.FromBytes(255, 244, 214);
    public static readonly Color Ink = ListingViews.Ink;
    public static readonly Color SoftInk = ListingViews.SoftInk;
    /// <summary>The veil over the listing behind a notice or a panel.</summary>
    public static readonly Color PanelDim = ListingViews.PanelDim;
    public static readonly Color BonusColor = ListingViews.BonusColor;
    public static readonly Color CloseColor = Color.FromBytes(190, 50, 50);
    /// <summary>The league card's entries-left text: the orange of its bar, deepened to read on the card.</summary>
    public static readonly Color EntriesLeftInk = Color.FromBytes(160, 78, 0);
    // The debug clock sits on the navy strip below the cards: light enough to read there (4.5:1).
    private static readonly Color ClockInk = Color.FromBytes(150, 160, 185);

    public const float CardWidth = ListingViews.CardWidth;
    public const float ContestCardHeight = ListingViews.ContestCardHeight;
    /// <summary>
    /// The lowest row of LeagueCard sits at -285 and is 40 high, so the card has to stay tall
    /// enough to hold it.
    /// </summary>
    public const float LeagueCardHeight = 330f;

    /// <summary>The strip at the bottom of the screen that holds the clock's two lines.</summary>
    public const float ClockStripHeight = 80f;

    /// <summary>
    /// Two steps at different times: the watch starts now, at registration, while the callback runs
    /// when the scene is opened.
    /// </summary>
    public static void Register()
    {
        // Kept in a local that the callback below captures, so each opening of the listing asks
        // the same watcher.
        var launchGame = ListingLaunchGame.Watch(Engine.Current.Scenes);
        SceneManager.Register(ListingController.SceneName, () =>
        {
            // Must come before Build, so that a game picked by the launch is already in place when
            // the controller is created.
            launchGame.ApplyIfFirstScene();
            Build();
        });
    }

    /// <summary>
    /// Developer scenes (registered with --dev) that pick a game, and for Ludo a mode, and open the listing as
    /// the dashboard would: for trying a listing and for its screenshots.
    /// </summary>
    public static IReadOnlyList<(string Name, int GameId, int Mode)> DevScenes { get; } =
    [
        (DevTestScenes.Prefix + "ContestListing_LudoTime", 1, 1),
        (DevTestScenes.Prefix + "ContestListing_LudoTurn", 1, 2),
        (DevTestScenes.Prefix + "ContestListing_FruitSlice", 2, 0),
        (DevTestScenes.Prefix + "ContestListing_KnifeHit", 3, 0),
        (DevTestScenes.Prefix + "ContestListing_SnakeLadder", 5, 0),
    ];

    /// <summary>Knife hit's listing with the first paid card's prize panel opened.</summary>
    public const string PrizePanelDevScene = DevTestScenes.Prefix + "ContestListing_PrizePanel";

    /// <summary>The listing locked by a joined contest whose joining window is about to end (the game-starting panel comes up over it).</summary>
    public const string JoinedDevScene = DevTestScenes.Prefix + "ContestListing_Joined";

    /// <summary>
    /// Registers the table of listings plus the two special states. The scenes only differ in what
    /// ContestListingScenario is asked to open, so a new game needs just a new row in DevScenes.
    /// </summary>
    public static void RegisterDevScenes(SceneLoader scenes)
    {
        // The loop variables are new for each row, so each callback keeps its own game and mode:
        // the LudoTurn scene opens (1, 2) however late it is run.
        foreach (var (name, gameId, mode) in DevScenes)
            scenes.Register(name, () => ContestListingScenario.Open(gameId, mode));
        scenes.Register(PrizePanelDevScene, () => ContestListingScenario.OpenPrizePanel());
        scenes.Register(JoinedDevScene, () => ContestListingScenario.OpenJoined());
    }

    /// <summary>Builds the scene; <paramref name="initializeOnStart"/> false leaves <c>Initialize</c> to the host (tests call it).</summary>
    public static ListingController Build(bool initializeOnStart = true)
    {
        // A join hands its match to the game socket of the picked game; the listing makes it when nothing did.
        GameSocketController.ActiveClient();
        var (canvas, root) = PortraitCanvas.CameraAndCanvas(Background);

        // White and green boxes carry their colour in the pixels, while the ones named orange and
        // chip are painted white, so any other colour on those has to come from the tint of the
        // image that shows them. RoundedBox uses corners of 16 inside a border of 18, which is why
        // one small picture serves buttons of any width.
        var white = ListingArt.RoundedBox(Color.White, "button-white");
        var green = ListingArt.RoundedBox(ListingController.ColorGreen, "button-green");
        var orange = ListingArt.RoundedBox(Color.White, "button-orange");
        var highlighted = ListingArt.RoundedBox(Color.White, "button-chip");
        var timeIcon = ListingArt.Clock();
        var turnIcon = ListingArt.Turns();

        var go = UIObjects.Create("ListingController", canvas.Transform);
        // Created before any of the interface because the listeners and fields below need the
        // instance. The sprites are set in the callback; the parts of the screen are assigned as
        // they are made.
        var c = go.AddComponent<ListingController>(l =>
        {
            l.InitializeOnStart = initializeOnStart;
            l.GreenButton = green;
            l.OrangeButton = orange;
            l.NormalButton = white;
            // Normal and joined share one sprite object, so a change to its picture shows in both
            // states.
            l.JoinedButton = white;
            l.HighlightedButton = highlighted;
            l.TimeModeSprite = timeIcon;
            l.TurnModeSprite = turnIcon;
            l.LudoLogo = ListingArt.LudoLogo();
            l.FruitSliceLogo = ListingArt.FruitSliceLogo();
            l.KnifeHitLogo = ListingArt.KnifeHitLogo();
            l.SLogo = ListingArt.SnakeLadderLogo();
        });

        // Header: logo, game name, back, wallet, how to play; the header buttons row.
        var header = UIObjects.CreatePanel("Header", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200), HeaderColor);
        c.HeaderGameLogo = UIObjects.Create<Image>("HeaderGameLogo", header, new(-330, -100), new(130, 130), i => i.PreserveAspect = true);
        // Measured from the header's top centre, so (-330, -100) means 330 left of the middle and
        // halfway down the 200-high header.
        c.HeaderGameLogo.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        c.HeaderGameName = Label("HeaderGameName", header, new(60, -100), new(520, 100), 64, Color.White, TextAnchor.MiddleLeft, top: true);
        var back = LabelledButton("BackButton", header, new(-470, -100), new(110, 90), "Back", Color.FromBytes(60, 90, 170), top: true);
        // Leaving goes through the controller instead of unloading the scene here, so a joined
        // contest can hold the player back.
        back.OnClick.AddListener(c.UnloadIfNotJoined);
        var wallet = LabelledButton("Wallet", header, new(430, -60), new(180, 70), "Wallet", ListingController.ColorGreen, top: true);
        c.Wallet = wallet.GameObject;
        // The right-hand buttons are 70 high and their positions 85 apart (-60 and -145), which
        // leaves 15 between them.
        var howToPlay = LabelledButton("HowToPlay", header, new(430, -145), new(180, 70), "How to Play", ListingController.ColorOrange, top: true);
        howToPlay.OnClick.AddListener(c.OnHowToPlayButtonClicked);
        c.HowToPlay = howToPlay.GameObject;

        // Below the header one scrolling column holds every row; hidden rows take no room.
        var view = UIObjects.CreateRect("ListView", root, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // The view first fills the root, and the two offsets then cut it back: 200 at the top for
        // the header and ClockStripHeight at the bottom. On a root 1920 high, 1920 - 200 - 80
        // leaves 1640 for the list.
        view.OffsetMax = new Vector2(0, -200);
        // The clock line keeps its own strip below the column, so no card scrolls under it.
        view.OffsetMin = new Vector2(0, ClockStripHeight);
        // Anchor and pivot are both at the top, so the column grows downwards as rows appear and
        // its first row stays put. The height starts at zero and is left to the fitter.
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        // With two rows of 90 shown, the height comes to 10 + 90 + 20 + 90 + 40 = 250: padding
        // above, rows with one gap, padding below.
        content.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; v.Padding = new RectOffset(0, 0, 10, 40); });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Clips the column to the view; without it, scrolled rows would be drawn over the header
        // and the clock strip.
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });

        // From here on, each child added to content takes the next place in the column, so moving
        // one of these blocks moves its row on the screen.
        var ads = Row("HeaderAdsContainer", content, 90);
        ads.GameObject.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 20; h.ChildAlignment = TextAnchor.MiddleCenter; });
        c.HeaderAdsContainer = ads;
        // Both buttons pass a zero position because the row's horizontal layout group places them.
        LabelledButton("SpinWheelButton", ads, Vector2.Zero, new(300, 76), "Spin Wheel", Color.FromBytes(140, 60, 190)).OnClick.AddListener(c.Bt_LoadSpinWheel);
        LabelledButton("LogsButton", ads, Vector2.Zero, new(300, 76), "Send Logs", Color.FromBytes(90, 100, 120)).OnClick.AddListener(c.SendMailOfLogs);

        // Called at this point so that the banners land between the two button rows.
        BannerStrip(content, c);

        // Private rooms, modes and league banners.
        var createJoin = Row("CreateJoinContestParent", content, 90);
        c.CreateJoinContestParent = createJoin.GameObject;
        // Two 480-wide buttons centred 255 to either side of the middle leave a gap of 30 and fit
        // within the 1080-wide row.
        c.CreatePrivateContestButton = LabelledButton("CreatePrivateContestButton", createJoin, new(-255, 0), new(480, 80), "Create Private Room", Color.FromBytes(60, 90, 170));
        c.JoinPrivateContestButton = LabelledButton("JoinPrivateContestButton", createJoin, new(255, 0), new(480, 80), "Join Private Room", Color.FromBytes(60, 90, 170));
        // Added after both buttons so that it lies over them: one blocker covers the whole row.
        c.CreateJoinBlocker = Blocker("CreateJoinBlocker", createJoin);

        var modes = Row("ModeFilterParent", content, 90);
        c.ModeFilterParent = modes.GameObject;
        c.TimeModeButton = LabelledButton("TimeModeButton", modes, new(-255, 0), new(480, 80), "Time Mode", Color.White, ListingController.ColorBlue);
        // The numbers are the mode values that DevScenes uses too: 1 for time, 2 for turn.
        c.TimeModeButton.OnClick.AddListener(() => c.GetContestModeButton(1));
        c.TurnModeButton = LabelledButton("TurnModeButton", modes, new(255, 0), new(480, 80), "Turn Mode", Color.White, ListingController.ColorBlue);
        c.TurnModeButton.OnClick.AddListener(() => c.GetContestModeButton(2));
        // Each mode button gets a blocker of its own, as its child, so one mode can be blocked
        // while the other stays usable.
        c.TimeModeBlocker = Blocker("TimeModeBlocker", c.TimeModeButton.RectTransform());
        c.TurnModeBlocker = Blocker("TurnModeBlocker", c.TurnModeButton.RectTransform());

        // League banners lead the column; hidden ones take no room.
        (c.LudoLeagueButton, c.LeagueHeader, c.LeagueDescription) = LeagueBanner("LudoLeagueButton", content, "Ludo League");
        c.LudoLeagueButton.OnClick.AddListener(c.LoadLudoLeague);
        (c.SnakeLeagueButton, c.SnakeLeagueHeader, c.SnakeLeagueDescription) = LeagueBanner("SnakeLeagueButton", content, "Snake & Ladder League");
        c.SnakeLeagueButton.OnClick.AddListener(c.LoadLudoLeague);
        c.LudoLeagueCard = UIObjects.CreatePanel("LudoLeagueCard", content, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth, 140), LeagueColor).GameObject;
        c.SnakeLeagueCard = UIObjects.CreatePanel("SnakeLeagueCard", content, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth, 140), LeagueColor).GameObject;

        var filterRow = UIObjects.CreateRect("FilterRow", content, new(0.5f, 1), new(0.5f, 1), new(0, 1), Vector2.Zero, new(CardWidth, 100));
        // Pinned to the row's left edge with its pivot there, so the fitter widens it to the right
        // as chips are added and the first chip stays at the start.
        c.FilterParent = UIObjects.CreateRect("FilterParent", filterRow, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(CardWidth, 90));
        c.FilterParent.GameObject.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 20; h.ChildAlignment = TextAnchor.MiddleLeft; });
        c.FilterParent.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        // The chips may be wider than the row; this cuts them off at its edges while they are
        // scrolled sideways.
        filterRow.GameObject.AddComponent<RectMask2D>();
        // Sits on the outer row, not on FilterParent, because it has to keep running while
        // FilterParent is hidden in order to notice when it is shown again.
        filterRow.GameObject.AddComponent<TakesRoomWith>(t => t.Content = c.FilterParent.GameObject);
        // The layout places the row by its chip count; the scroll brings it back within view.
        filterRow.GameObject.AddComponent<ScrollRect>(s => { s.Content = c.FilterParent; s.Viewport = filterRow; s.Vertical = false; s.MovementType = MovementType.Clamped; });

        c.ContestTypesParent = Column("ContestTypesParent", content);
        // Relies on Column having added a ContentSizeFitter; if Column stops doing so, the
        // controller has none to work with.
        c.Fitter = c.ContestTypesParent.GetComponent<ContentSizeFitter>();
        var modeColumn = Column("AllContestforModes", content);
        // The same column is handed over twice: as an object to show or hide, and below as the
        // parent for the cards.
        c.AllContestforModes = modeColumn.GameObject;
        c.ContestParentforModes = modeColumn;

        // Last in the column, so it stands below whatever sections are already shown.
        c.LoadingPanel = Label("LoadingPanel", content, Vector2.Zero, new(CardWidth, 120), 44, Color.White, TextAnchor.MiddleCenter).GameObject;
        c.LoadingPanel.GetComponent<Text>()!.Value = "Loading contests…";

        // Templates.
        var templates = UIObjects.Create("Templates", root);
        c.FilterPrefab = Chip(templates.RectTransform(), highlighted);
        c.ContestTypePrefab = Section(templates.RectTransform());
        // The two contest cards differ only in withMode, and each goes to its own field for the
        // controller to copy from.
        c.PrefabOfCD = ContestCard("PrefabOfCD", templates.RectTransform(), green, withMode: false);
        c.PrefabOfCDModes = ContestCard("PrefabOfCDModes", templates.RectTransform(), green, withMode: true);
        c.TournamentPrefab = LeagueCard(templates.RectTransform(), white, green);
        c.ViewAllButton = LabelledButton("ViewAllButton", templates.RectTransform(), Vector2.Zero, new(CardWidth, 100), "View All Leagues", ListingController.ColorBlue);
        // Only the parent is switched off. The templates keep their own active flag, so a copy
        // placed under a visible parent shows without being switched on.
        templates.SetActive(false);

        // Panels.
        c.GameStartingPanel = Notice("GameStartingPanel", root, "Game is starting…");
        // The panels are added to root after the list view, which puts them in front of it.
        c.GameSyncingPanel = Notice("GameSyncingPanel", root, "Syncing your game…");
        c.LeaveGamePanelOnListing = Notice("LeaveGamePanelOnListing", root, "You have joined a contest.\nLeaving now may lose your entry.");
        // A child of the leave panel, so it appears and disappears with it.
        var stay = LabelledButton("StayHereButton", c.LeaveGamePanelOnListing.RectTransform(), new(0, -200), new(360, 100), "Stay Here", ListingController.ColorGreen);
        stay.OnClick.AddListener(c.OnClickStayHereButton);
        c.LudoRules = Rules("LudoRules", root, "Ludo rules\n\nRoll the dice, move your pawns home.\nCapture opponents to send them back.");
        c.SnakeLadderRules = Rules("SnakeLadderRules", root, "Snake & Ladder rules\n\nClimb ladders, avoid snakes.\nFirst to the last square wins.");
        c.ServerRunningTimeer = Label("ServerRunningTimeer", root, new(0, ClockStripHeight / 2), new(1040, ClockStripHeight - 10), 28, ClockInk, TextAnchor.LowerCenter);
        // Anchored to the bottom centre. The label is 70 high and centred at 40, so it spans 5 to
        // 75 of the 80-high strip and never reaches the list view above.
        c.ServerRunningTimeer.RectTransform().SetAnchors(new(0.5f, 0), new(0.5f, 0));
        // These two calls come last because they receive the controller, whose fields above are
        // set by now. Anything they add directly under root also lies in front of the earlier
        // panels.
        AddLiveParts(c, root);
        ConfirmationScene.Build(c, root);
        return c;
    }

    /// <summary>
    /// Makes the strip's row, a hidden button to copy for each banner and an empty snapping
    /// scroller, then gives them to ListAllCustomAds, which fills the strip. The controller is
    /// passed on so that the banners can reach it.
    /// </summary>
    private static void BannerStrip(RectTransform root, ListingController c)
    {
        var strip = Row("CustomAds", root, ListAllCustomAds.BannerHeight);
        // The button is on the template itself and the picture is a stretched child, so the
        // picture follows whatever size a copy is given.
        var template = UIObjects.Create("BannerTemplate", strip);
        var button = template.AddComponent<Button>();
        UIObjects.Create("Picture", template.Transform).AddComponent<RawImage>().RectTransform().Stretch();
        // Switched off itself, unlike the card templates under their hidden parent, so a copy
        // starts hidden too and has to be activated.
        template.SetActive(false);
        var snapView = UIObjects.CreateRect("Snap", strip, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var scroll = snapView.GameObject.AddComponent<ScrollRect>();
        scroll.Content = UIObjects.CreateRect("Content", snapView, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // Shares its object with the ScrollRect, whose content must already be set for the banners
        // to have a place to go.
        var snap = snapView.GameObject.AddComponent<ScrollSnap>();
        strip.GameObject.AddComponent<ListAllCustomAds>(s =>
        {
            s.Prefab = button;
            s.ParentTransform = strip;
            s.HHSnap = snap;
            s.RectTransform = strip;
            s.lisitingControllerins = c;
        });
    }

    /// <summary>
    /// A fixed-height band, anchored at the top centre, for the column's layout to place. Children
    /// are positioned from inside it, so its 1080 width is what the side-by-side buttons are
    /// measured against.
    /// </summary>
    private static RectTransform Row(string name, RectTransform parent, float height) =>
        UIObjects.CreateRect(name, parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(1080, height));

    /// <summary>
    /// A nested column that starts with no height and grows with its children, which in turn makes
    /// the outer column grow. Two children of 300 give 300 + 30 + 300 = 630.
    /// </summary>
    private static RectTransform Column(string name, RectTransform parent)
    {
        var column = UIObjects.CreateRect(name, parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth, 0));
        column.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 30; v.ChildAlignment = TextAnchor.UpperCenter; });
        column.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return column;
    }

    /// <summary>
    /// Builds the card's labels, bar, pay button and spinner, then adds the TournamentContest_v2
    /// that will fill them and returns it as the template. Labels without a text here are values
    /// that the component sets; the captions are fixed. Both button sprites are passed along so
    /// that the component can switch between them.
    /// </summary>
    internal static TournamentContest_v2 LeagueCard(RectTransform parent, Sprite white, Sprite green)
    {
        var card = UIObjects.CreatePanel("TournamentPrefab", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth, LeagueCardHeight), LeagueColor);
        // The whole card is a button, apart from the smaller pay button inside it. That is why the
        // decorative tag below turns its raycast target off: a tap there must still reach the
        // card.
        card.GameObject.AddComponent<Button>();
        Label("PoolCaption", card, new(-350, -30), new(260, 40), 28, SoftInk, TextAnchor.MiddleLeft, top: true).Value = "Prize Pool";
        var pool = Label("prizePoolValue", card, new(-350, -75), new(260, 50), 44, Ink, TextAnchor.MiddleLeft, top: true);
        Label("FirstCaption", card, new(-60, -30), new(260, 40), 28, SoftInk, TextAnchor.MiddleLeft, top: true).Value = "1st Prize";
        var first = Label("firstPrizeValue", card, new(-60, -75), new(260, 50), 40, Ink, TextAnchor.MiddleLeft, top: true);
        var detail = Label("entryDetailText", card, new(-230, -130), new(480, 40), 28, SoftInk, TextAnchor.MiddleLeft, top: true);
        // The countdown's green and red go on a tag behind it: green text does not read on the card.
        var closingTag = UIObjects.Create<Image>("entryClosingTimeTag", card, new(230, -130), new(440, 40), i => { i.Sprite = ListingArt.RoundedBox(Color.White, "tag"); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
        closingTag.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        // Has the same position and size as the tag and is created after it, so the text is drawn
        // on top. Move or resize the two together.
        var closing = Label("entryClosingTimeValue", card, new(230, -130), new(440, 40), 30, TournamentContest_v2.Green, TextAnchor.MiddleLeft, top: true);
        // Paints the tag once with the label's starting colour, so the two already match before
        // the first countdown update.
        closing.GameObject.AddComponent<LabelTag>(t => t.Shape = closingTag).Paint(TournamentContest_v2.Green);
        var slider = Bar(card);
        // The bar under it shows the orange; the text takes a deeper shade that reads on the card.
        var left = Label("entriesLeftValue", card, new(-250, -230), new(460, 40), 28, EntriesLeftInk, TextAnchor.MiddleLeft, top: true);
        // Mirrors the entries-left label: 460 wide at 250 right of the middle against 250 left of
        // it, which leaves 40 between the two texts.
        var total = Label("totalEntriesValue", card, new(250, -230), new(460, 40), 28, SoftInk, TextAnchor.MiddleRight, top: true);
        var winning = Label("winningPercentageValue", card, new(-330, -285), new(300, 40), 28, Ink, TextAnchor.MiddleLeft, top: true);
        var max = Label("maxEntriesValue", card, new(-20, -285), new(300, 40), 28, Ink, TextAnchor.MiddleLeft, top: true);
        var payImage = UIObjects.Create<Image>("paymentButton", card, new(340, -60), new(280, 80), i => { i.Sprite = green; i.Type = ImageType.Sliced; });
        payImage.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        // Added to the image's own object, so the sprite that shows the league's state is also the
        // area that takes the tap.
        var pay = payImage.GameObject.AddComponent<Button>();
        var fee = UIObjects.CreateLabel("entryFeesValue", payImage.RectTransform(), "", 36, Color.White, TextAnchor.MiddleCenter);
        fee.FontStyle = FontStyle.Bold;
        // The button turns green or grey with the league's state; white reads on neither.
        fee.GameObject.AddComponent<InkOnFill>(i => i.Fill = payImage);
        // Has the pay button's position and size, so its faint black veil covers exactly that
        // button. It is created later and therefore lies on top; keep the two rectangles equal.
        var loader = UIObjects.CreatePanel("Loader", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(340, -60), new(280, 80), new Color(0, 0, 0, 0.3f));
        // A full league shows the spinner together with "Contest Full": it keeps to the button's right end.
        UIObjects.CreateLabel("Text", loader, "…", 40, Color.White, TextAnchor.MiddleRight).RectTransform().OffsetMax = new Vector2(-14, 0);
        // Starts hidden, so a copied card shows no spinner until its component turns it on.
        loader.GameObject.SetActive(false);
        // Added last, when all the parts it refers to exist.
        return card.GameObject.AddComponent<TournamentContest_v2>(t =>
        {
            t.prizePoolValue = pool;
            t.entryDetailText = detail;
            t.entryClosingTimeValue = closing;
            t.firstPrizeValue = first;
            t.entriesLeftValue = left;
            t.totalEntriesValue = total;
            t.winningPercentageValue = winning;
            t.maxEntriesValue = max;
            t.entryFeesValue = fee;
            t.entriesSlider = slider;
            t.paymentButton = pay;
            t.whiteButton = white;
            t.greenButton = green;
            t.Loader = loader.GameObject;
        });
    }

    /// <summary>
    /// A display-only slider showing how full the league is. It lies at -185, between the text rows
    /// at -130 and -230.
    /// </summary>
    private static Slider Bar(RectTransform card)
    {
        var back = UIObjects.CreatePanel("entriesSlider", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -185), new(940, 24), Color.FromBytes(225, 215, 190));
        var area = UIObjects.CreateRect("Fill Area", back, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // Starts with no width at the left edge and the full height of the bar; the slider widens
        // it to the right as its value rises.
        var fill = UIObjects.CreatePanel("Fill", area, Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero, ListingController.ColorOrange);
        // Not interactable, so a player cannot drag the entry count.
        return back.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.Interactable = false; });
    }

    /// <summary>
    /// Builds a hidden banner and returns the parts the controller keeps. The tuple's order has to
    /// match the fields it is unpacked into: button, header, description.
    /// </summary>
    private static (Button button, Text header, Text description) LeagueBanner(string name, RectTransform parent, string caption)
    {
        // White leaves a picture's own colours unchanged when one is put on the image.
        var image = UIObjects.Create<Image>(name, parent, Vector2.Zero, new(1000, 140), i => i.Color = Color.White);
        image.RectTransform().SetAnchors(new(0.5f), new(0.5f));
        var button = image.GameObject.AddComponent<Button>();
        var header = Label("Header", image.RectTransform(), new(0, 25), new(940, 56), 40, Color.White, TextAnchor.MiddleLeft);
        header.Value = caption;
        var description = Label("Description", image.RectTransform(), new(0, -30), new(940, 44), 28, Color.White, TextAnchor.MiddleLeft);
        // Shown once its banner picture has arrived.
        image.GameObject.SetActive(false);
        return (button, header, description);
    }

    /// <summary>
    /// A notice with a close button. Closing only hides the panel, so the controller can show the
    /// same one again.
    /// </summary>
    private static GameObject Rules(string name, RectTransform root, string text)
    {
        var panel = Notice(name, root, text);
        var close = LabelledButton("CloseButton", panel.RectTransform(), new(0, -200), new(300, 100), "Close", CloseColor);
        close.OnClick.AddListener(() => panel.SetActive(false));
        return panel;
    }

}

/// <summary>A row of the column that takes room only while its content is shown (the chip row, hidden for Ludo).</summary>
internal sealed class TakesRoomWith : Component
{
    /// <summary>
    /// While this is null the component does nothing, and the row keeps its room.
    /// </summary>
    public GameObject? Content;
    /// <summary>
    /// Kept after the first lookup, so later frames need no search.
    /// </summary>
    private LayoutElement? element;

    /// <summary>
    /// Checked every frame because nothing announces that the content was shown or hidden. Running
    /// after the ordinary updates, it sees changes they made in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Content is null) return;
        // Uses a LayoutElement already on the row and adds one only if there is none, so the row
        // never gets a second from here.
        element ??= GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        // Looks at the content's own flag, not at whether its parents are visible. With the chips
        // hidden, the 100-high row is left out of the layout together with its gap of 20, so the
        // sections below move up by 120.
        element.IgnoreLayout = !Content.ActiveSelf;
    }
}
