/*
 * Builds the league screen entirely in code and wires its parts together. Build creates one
 * TournamentListing, makes the panels under the canvas root and stores them in the fields of the
 * listing and of its TournamentDetails, which is how those components reach their views.
 * BuildDetails has to run before the sockets are made, because they take the leaderboard manager,
 * the details and the confirmation from fields it fills. The small helpers return widgets that are
 * ready to place, and mostly leave the click handlers to their callers. Panels that open on demand
 * are built up front and left inactive, so opening one is only a matter of activating it.
 * PrizePoolPanel and StatsView are separate entry points that attach league views to a parent
 * given by the caller.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace ServerLudo;

/// <summary>
/// The scene "LudoLeague" built in code with a plain look drawn by the client, for Ludo leagues and Snake and
/// Ladder leagues: header, the scrolling column of league sections, the details screen with its two tabs
/// (league: header card, status banner, dates, countdown, prize rows, rules for Ludo, play button;
/// leaderboard: header and recycling list), the league confirmation, the how-to-play pager and the panels.
/// </summary>
public static class LudoLeagueScene
{
    public static readonly Color Background = ContestListingScene.Background;
    public static readonly Color HeaderColor = Color.FromBytes(11, 57, 142);
    public static readonly Color PanelColor = Color.FromBytes(244, 246, 252);
    public static readonly Color Ink = ContestListingScene.Ink;
    public static readonly Color SoftInk = ContestListingScene.SoftInk;
    /// <summary>
    /// Shared with the league cards, so the tabs, banner, date panel, prize panel and leaderboard
    /// rows line up with them. The tab sizes and positions are fractions of it.
    /// </summary>
    public const float Width = ContestListingScene.CardWidth;
    /// <summary>
    /// Used both for the height of the prototype cell and for the item height given to
    /// RecyclingList. The two must agree, or rows would overlap or drift apart.
    /// </summary>
    public const float LeaderboardRowHeight = 110f;

    /// <summary>Inline pictures of the status banner, drawn by the client.</summary>
    public static TextSpriteAsset BannerSprites { get; } = MakeBannerSprites();

    /// <summary>
    /// Registers a lambda instead of a finished scene, so each time it is invoked Build makes a
    /// fresh object tree.
    /// </summary>
    public static void Register() => SceneManager.Register(StringConstants.LudoLeague, () => Build());

    /// <summary>
    /// Developer scenes that pick the game as the dashboard would and open the league scene, and ones that go
    /// on to the first league's details, its confirmation or a sample leaderboard: for trying the screens and
    /// for their screenshots.
    /// </summary>
    public static IReadOnlyList<(string Name, int GameId, LeagueDevStep Step)> DevScenes { get; } =
    [
        (DevTestScenes.Prefix + "LudoLeague_Ludo", 1, LeagueDevStep.List),
        (DevTestScenes.Prefix + "LudoLeague_SnakeLadder", 5, LeagueDevStep.List),
        (DevTestScenes.Prefix + "LudoLeague_Details", 1, LeagueDevStep.Details),
        (DevTestScenes.Prefix + "LudoLeague_Confirmation", 1, LeagueDevStep.Confirmation),
        (DevTestScenes.Prefix + "LudoLeague_Leaderboard", 1, LeagueDevStep.Leaderboard),
    ];

    /// <summary>
    /// Registers one scene for each DevScenes entry. Adding a tuple there is enough to get another
    /// developer scene.
    /// </summary>
    public static void RegisterDevScenes(SceneLoader scenes)
    {
        // The loop variables are new in each pass, so every lambda keeps its own values: the
        // SnakeLadder entry, for example, opens with game id 5 and stops at the list.
        foreach (var (name, gameId, step) in DevScenes)
            scenes.Register(name, () => LudoLeagueScenario.Open(gameId, step));
    }

    /// <summary>
    /// Creates the camera, canvas, listing, panels and sockets, and returns the listing with its
    /// references filled. Later siblings draw over earlier ones, so the order of creation also
    /// decides which panel covers which.
    /// </summary>
    public static TournamentListing Build()
    {
        // Comes first, so the game clients exist before any component of this scene is added.
        EnsureGameSockets();
        var (canvas, root) = PortraitCanvas.CameraAndCanvas(Background);

        // These two sprites are shared: the card template, the header card of the details and the
        // play button are all given the same instances.
        var white = ListingArt.RoundedBox(Color.White, "league-button-white");
        var green = ListingArt.RoundedBox(ListingController.ColorGreen, "league-button-green");

        var go = UIObjects.Create("TournamentListing", canvas.Transform);
        var l = go.AddComponent<TournamentListing>();
        l.wallet = go.AddComponent<ApiManager_ServerLudo>();

        // Header: back, logo, game name, wallet, info.
        var header = UIObjects.CreatePanel("Header", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200), HeaderColor);
        // The header panel's own Image, kept because the logo controller below receives it
        // together with the Snake and Ladder background.
        var logoImage = header.GetComponent<Image>();
        l.backButton = Button("BackButton", header, new(-470, -100), new(110, 90), "Back", Color.FromBytes(60, 90, 170), top: true);
        var ludoLogo = UIObjects.Create<Image>("LudoLeagueLogo", header, new(-330, -100), new(120, 120), i => i.Sprite = ListingArt.LudoLogo());
        // With the anchors at the top centre, y -100 lies halfway down the 200-unit header. Both
        // logos have the same place and size, so they overlap, and the logo controller is given
        // both objects.
        ludoLogo.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        var snakeLogo = UIObjects.Create<Image>("SnakeLadderLogo", header, new(-330, -100), new(120, 120), i => i.Sprite = ListingArt.SnakeLadderLogo());
        snakeLogo.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        l.gameNameHeader = ListingViews.Label("gameNameHeader", header, new(40, -100), new(520, 100), 56, Color.White, TextAnchor.MiddleLeft, top: true);
        l.walletButton = Button("Wallet", header, new(430, -60), new(180, 70), "Wallet", ListingController.ColorGreen, top: true);
        l.walletButton.OnClick.AddListener(l.OpenWallet);
        l.infoButton = Button("Info", header, new(430, -145), new(180, 70), "How to Play", ListingController.ColorOrange, top: true);
        l.infoButton.OnClick.AddListener(l.HowToPlay);
        go.AddComponent<LeagueListingLogoController>(c =>
        {
            c._ludoLeagueLogo = ludoLogo.GameObject;
            c._snakeAndLeaderLogo = snakeLogo.GameObject;
            c._listingImage = logoImage;
            c._snakeLadderBg = ListingArt.RoundedBox(Color.FromBytes(30, 120, 70), "league-snake-bg");
        });

        // The scrolling column of sections.
        var view = UIObjects.CreateRect("tournamentScrollList", root, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // Leaves the top 200 units free, which is exactly the header's height. The details panel
        // uses the same offset, so a change to the header's height must be made in all three
        // places.
        view.OffsetMax = new Vector2(0, -200);
        // Starts with no height: the size fitter takes it from the layout group's preferred
        // height, and the ScrollRect scrolls over that. The pivot at the top makes the column grow
        // downwards.
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; v.Padding = new RectOffset(0, 0, 20, 40); });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Clips the sections to the view; without it, scrolled sections would be drawn beyond its
        // edges.
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        l.tournamentScrollList = view.GameObject;
        // Both container fields name the same rect, so sections added through either one land in
        // the scrolling column.
        l.tournamentParentContainer = content;
        l.ContestTypesParent = content;
        // Centred 230 units down and 60 tall, it covers 200 to 260, directly under the header. It
        // is created after the list, so it draws over it.
        var refresh = ListingViews.Label("listRefreshLoader", root, new(0, -230), new(600, 60), 34, Color.White, TextAnchor.MiddleCenter, top: true);
        refresh.Value = "Refreshing…";
        l.listRefreshLoader = refresh.GameObject;
        refresh.GameObject.SetActive(false);

        // Templates.
        var templates = UIObjects.Create("Templates", root);
        l.sectionTemplate = Section(templates.RectTransform());
        l.cardTemplate = ContestListingScene.LeagueCard(templates.RectTransform(), white, green);
        // Hides both templates through their parent and leaves their own active flags alone, so a
        // copy put under an active parent isn't hidden by this call.
        templates.SetActive(false);

        // Fills the listing's tournamentDetails, buttonManager, leaderboardManager,
        // TournamentInDetail and tournamentConfirmationDetails. The socket wiring further down
        // reads three of these, so this call can't move below it.
        BuildDetails(l, root, white, green);

        // The notices and the pager are created after the details, so they draw over both the list
        // and the details.
        l.GameStartingPanel = ListingViews.Notice("GameStartingPanel", root, "Game is starting…");
        l.GameSyncingPanel = ListingViews.Notice("GameSyncingPanel", root, "Syncing your league game…");
        l.LeaveGamePanelOnListing = ListingViews.Notice("LeaveGamePanelOnListing", root, "You have joined a league.\nLeaving now may lose your entry.");
        Button("StayHereButton", l.LeaveGamePanelOnListing.RectTransform(), new(0, -200), new(360, 100), "Stay Here", ListingController.ColorGreen)
            .OnClick.AddListener(l.OnClickStayHereButton);
        l.HowToPlayPanel = HowToPlay(root);

        // Lives on an object of its own outside the canvas. The callback copies
        // l.leaderboardManager at this moment, so a manager set later would not reach the socket.
        var counter = new GameObject("TournamentCounterSocket").AddComponent<TournamentCounterSocket>(c =>
        {
            c.tournamentListing = l;
            c.leaderboardManager = l.leaderboardManager;
        });
        // The listing and the details get the same link, so state such as disconnectingWillingly,
        // when set through one, is seen through the other.
        var link = new LeagueCounterLink(counter);
        l.tournamentCounterSocket = link;
        if (l.tournamentDetails is { } details) details.tournamentCounter = link;

        var joining = new GameObject("TournamentJoiningSocket");
        var socket = joining.AddComponent<TournamentJoiningSocket>(s => s.tournamentListing = l);
        // The component is attached first and the object switched off afterwards. While it is
        // inactive the socket gets no updates, yet the confirmation can still hold a reference to
        // it.
        joining.SetActive(false);
        if (l.tournamentConfirmationDetails is { } confirmation) confirmation.joiningSocket = socket;
        return l;
    }

    /// <summary>The selector and the game sockets live across scenes; the league scene makes them when nothing did.</summary>
    private static void EnsureGameSockets() => GameSocketController.EnsureClients();

    /// <summary>
    /// Builds the details screen with its two tabs and the confirmation, and fills the fields of
    /// both the details and the listing. The white and green sprites come from Build so that they
    /// are shared with the card template. Vertical offsets directly under the panel count from its
    /// top edge, which is itself 200 units below the top of the root.
    /// </summary>
    private static void BuildDetails(TournamentListing l, RectTransform root, Sprite white, Sprite green)
    {
        var panel = UIObjects.CreatePanel("TournamentDetails", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, Background);
        // Keeps the scene's header visible above the details, so its back, wallet and info buttons
        // stay in reach.
        panel.OffsetMax = new Vector2(0, -200);
        var details = panel.GameObject.AddComponent<TournamentDetails>();
        details.tournamentListing = l;
        l.tournamentDetails = details;

        // The header card: a league card without its countdown.
        var headerCard = ContestListingScene.LeagueCard(panel, white, green);
        // Comes from the same LeagueCard factory as the list's card template, so a change to the
        // card's look shows in both places.
        headerCard.GameObject.Name = "TournamentInDetail";
        headerCard.RectTransform().AnchoredPosition = new Vector2(0, -20);
        details.tournament = headerCard;
        // The listing and the details hold the same card instance; an update through one field
        // shows in the other.
        l.TournamentInDetail = headerCard;

        // Tabs.
        var tabs = UIObjects.CreateRect("Tabs", panel, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -370), new(Width, 90));
        // The strip starts 370 units down and is 90 tall, so it ends at 460. Both tab bodies start
        // at 470, which leaves a gap of 10; if the strip moves, both of those offsets must follow.
        var manager = tabs.GameObject.AddComponent<ButtonManager>();
        (manager.tournamentButton, manager.tournamentIndicatorImage, manager.tournamentButtonText) = Tab(tabs, "LeagueTab", "LEAGUE", -Width / 4);
        (manager.leaderboardButton, manager.leaderboardIndicatorImage, manager.leaderboardButtonText) = Tab(tabs, "LeaderboardTab", "LEADERBOARD", Width / 4);
        // One manager for the details and the listing, so both work on the same tab buttons and
        // indicators.
        details.buttonManager = manager;
        l.buttonManager = manager;
        // The tabs are bound once the details have their tab switch (the details woke before it was set).
        details.BindTabs();

        // League tab.
        var league = UIObjects.CreateRect("tournamentDetailsContainer", panel, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        league.OffsetMax = new Vector2(0, -470);
        details.tournamentDetailsContainer = league.GameObject;
        var scrollContent = UIObjects.CreateRect("Content", league, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        // The bottom padding of 200 belongs to the play button, which lies over this column. The
        // button is centred 90 units above the bottom and 110 tall, so it covers 35 to 145, and
        // the last row can still be scrolled clear of it.
        scrollContent.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 16; v.ChildAlignment = TextAnchor.UpperCenter; v.Padding = new RectOffset(0, 0, 0, 200); });
        scrollContent.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        league.GameObject.AddComponent<RectMask2D>();
        league.GameObject.AddComponent<ScrollRect>(s => { s.Content = scrollContent; s.Viewport = league; s.Horizontal = false; });

        // The layout group places the children of this column, so they pass a zero position and
        // only their size matters. Their order on screen is the order of creation: banner, dates,
        // prizes, rules.
        var banner = UIObjects.CreatePanel("tournamentStatus", scrollContent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, 130), TournamentStatus.Blue);
        var statusText = ListingViews.Label("StatusText", banner, new(0, -30), new(Width - 40, 50), 36, Color.White, TextAnchor.MiddleLeft, top: true);
        statusText.FontStyle = FontStyle.Bold;
        var statusPro = ListingViews.Label("StatusTextpro", banner, new(0, -90), new(Width - 40, 50), 28, Color.White, TextAnchor.MiddleLeft, top: true);
        // Needed for the inline pictures in this line: the asset holds the sprites under the names
        // that MakeBannerSprites gives them.
        statusPro.SpriteAsset = BannerSprites;
        details.tournamentStatus = banner.GameObject.AddComponent<TournamentStatus>(t =>
        {
            t.StatusImage = banner.GetComponent<Image>();
            t.StatusText = statusText;
            t.StatusTextpro = statusPro;
        });

        // The three rows are 46 tall and 50 apart, so they don't touch. The countdown is centred
        // at 185 and 50 tall, covering 160 to 210 of the panel's 230 units.
        var dates = UIObjects.CreatePanel("Timeline", scrollContent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, 230), PanelColor);
        details.tournamentStartTime = DateRow(dates, "Entry opens", -30);
        details.tournamentCloseTime = DateRow(dates, "Entry closes", -80);
        details.resultOutTime = DateRow(dates, "Results out", -130);
        details.tournamentTimer = ListingViews.Label("tournamentTimer", dates, new(-60, -185), new(Width - 200, 50), 34, TournamentDetails.Red, TextAnchor.MiddleLeft, top: true);
        var dots = ListingViews.Label("DotAnimationObject", dates, new(420, -185), new(120, 50), 40, TournamentDetails.Red, TextAnchor.MiddleCenter, top: true);
        // Only the first text: once the object is active, DotAnimation rewrites it on every
        // update.
        dots.Value = "• • •";
        dots.GameObject.AddComponent<DotAnimation>();
        // Starts hidden, and DotAnimation doesn't run meanwhile. The details hold the object so
        // that they can switch it on.
        dots.GameObject.SetActive(false);
        details.DotAnimationObject = dots.GameObject;

        // Prize rows.
        var prizes = UIObjects.CreatePanel("PrizeDistributionMain", scrollContent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, 120), PanelColor);
        // The panel stays at 120 units until other code resizes it, and the mask cuts off the rows
        // below that edge. The row container grows by its own size fitter and does not stretch the
        // panel.
        prizes.GameObject.AddComponent<RectMask2D>();
        var prizeHeader = ListingViews.Label("prizeDistributionHeader", prizes, new(0, -30), new(Width - 40, 60), 36, Ink, TextAnchor.MiddleLeft, top: true);
        prizeHeader.Value = "Prize Distribution";
        prizeHeader.FontStyle = FontStyle.Bold;
        var rows = UIObjects.CreateRect("prizeDistributionContainer", prizes, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -60), new(0, 0));
        // Kept in a variable because the details need the layout group itself as well as the
        // container it sits on.
        var rowsLayout = rows.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 6; v.ChildAlignment = TextAnchor.UpperCenter; v.Padding = new RectOffset(0, 0, 6, 0); });
        rows.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        details.PrizeDistributionMain = prizes;
        details.prizeDistributionHeader = prizeHeader.RectTransform();
        details.prizeDistributionContainer = rows;
        details.verticalLayoutGroup = rowsLayout;
        var rowTemplates = UIObjects.Create("RowTemplates", panel);
        details.rowTemplate = PrizeRow(rowTemplates.RectTransform(), Width - 40);
        details.viewControlTemplate = Button("ViewControl", rowTemplates.RectTransform(), Vector2.Zero, new(Width - 40, 60), "VIEW MORE", Color.FromBytes(225, 230, 240), ListingController.ColorBlue);
        // As with the list's templates, switching off the parent hides the row and the button
        // without changing their own active flags.
        rowTemplates.SetActive(false);

        // Rules (Ludo only).
        var rules = UIObjects.CreatePanel("GameRulesMain", scrollContent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, 360), PanelColor);
        // Cuts the rules off at the panel's height, 360 to begin with, in the same way as the
        // prize panel. The details receive the panel, its header and its list separately.
        rules.GameObject.AddComponent<RectMask2D>();
        rules.GameObject.AddComponent<GameRules>();
        var rulesHeader = Button("GameRulesHeader", rules, new(0, -35), new(Width - 40, 60), "Rules  (how to play ›)", PanelColor, Ink, top: true);
        rulesHeader.OnClick.AddListener(details.ExpandShrinkGameRules);
        var rulesList = UIObjects.CreateRect("GameRulesContainer", rules, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -70), new(0, 0));
        rulesList.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 8; v.ChildAlignment = TextAnchor.UpperCenter; });
        rulesList.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        details.GameRulesMain = rules;
        details.GameRulesHeader = rulesHeader.RectTransform();
        details.GameRulesContainer = rulesList;
        // Adds one row per entry of LudoRules, in the order of that array.
        foreach (var (title, text) in LudoRules)
        {
            var rule = Rule(rulesList, title, text);
            // The rule variable belongs to a single pass of the loop, so each button toggles its
            // own row. The Button is there because Rule adds it, which the null-forgiving operator
            // relies on.
            rule.GetComponent<Button>()!.OnClick.AddListener(() => details.ToggleRuleDescription(rule));
            details.rulesList.Add(rule);
        }

        // The play button sits below the tab, always in view.
        var playImage = UIObjects.Create<Image>("playNowButton", league, new(0, 90), new(600, 110), i => { i.Sprite = green; i.Type = ImageType.Sliced; });
        playImage.RectTransform().SetAnchors(new(0.5f, 0), new(0.5f, 0));
        details.playNowButton = playImage.GameObject.AddComponent<Button>();
        details.playButtonText = UIObjects.CreateLabel("playButtonText", playImage.RectTransform(), "JOIN NOW", 44, Color.White, TextAnchor.MiddleCenter);
        details.playButtonText.FontStyle = FontStyle.Bold;
        // The button starts with the green sprite; the details keep both sprites so they can
        // change its look without making new ones.
        details.EntryOpen = green;
        details.EntryClosed = white;

        // Leaderboard tab.
        var board = UIObjects.CreateRect("LeaderboardContainer", panel, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        board.OffsetMax = new Vector2(0, -470);
        details.LeaderboardContainer = board.GameObject;
        // Added while the container is still active; the container is switched off only after the
        // whole tab has been wired.
        var boardManager = board.GameObject.AddComponent<LeaderboardManager>(m => { m.tournamentDetails = details; });
        details.leaderboardManager = boardManager;
        l.leaderboardManager = boardManager;
        var boardHeader = UIObjects.CreatePanel("LeaderboardReultDetails", board, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(Width, 100), PanelColor);
        boardManager.leaderboardReultDetails = boardHeader.GameObject.AddComponent<LeaderboardReultDetails>(h =>
        {
            h.PrizePoolText = ListingViews.Label("PrizePoolText", boardHeader, new(-240, -50), new(480, 60), 36, Ink, TextAnchor.MiddleLeft, top: true);
            h.EntriesFilledText = ListingViews.Label("EntriesFilledText", boardHeader, new(240, -50), new(480, 60), 32, SoftInk, TextAnchor.MiddleRight, top: true);
        });
        var listView = UIObjects.CreateRect("LeaderboardListMain", board, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // The board's header starts 10 units down and is 100 tall, so it ends at 110; starting the
        // list at 120 leaves a gap of 10.
        listView.OffsetMax = new Vector2(0, -120);
        // Has no layout group or size fitter, unlike the other scrolling columns: RecyclingList
        // gets the prototype, row height and spacing instead. A row and its gap take 110 + 8 = 118
        // units.
        var listContent = UIObjects.CreateRect("Content", listView, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        listView.GameObject.AddComponent<RectMask2D>();
        listView.GameObject.AddComponent<ScrollRect>(s => { s.Content = listContent; s.Viewport = listView; s.Horizontal = false; });
        var cell = LeaderboardCell(board);
        var recycling = listView.GameObject.AddComponent<RecyclingList>(r => { r.Prototype = cell.GameObject; r.ItemHeight = LeaderboardRowHeight; r.Spacing = 8; });
        // Goes on the same object as the list and holds a reference to it; the leaderboard manager
        // is given this data source, not the RecyclingList.
        boardManager.recyclableDataSource = listView.GameObject.AddComponent<RecyclableDataSource>(d => d._recyclableScrollRect = recycling);
        boardManager.LeaderboardListMain = listView.GameObject;
        var noEntries = ListingViews.Label("NoEntriesText", board, new(0, -200), new(Width, 80), 38, Color.White, TextAnchor.MiddleCenter, top: true);
        noEntries.Value = LeaderboardManager.NoEntriesText;
        // Hidden from the start, so the message isn't shown before the manager has a reason to
        // show it.
        noEntries.GameObject.SetActive(false);
        boardManager.NoEntries = noEntries.GameObject;
        // The screen therefore opens on the league tab; the two tab bodies fill the same area, so
        // only one should be active at a time.
        board.GameObject.SetActive(false);

        // Built under the root and not under the details panel, so it covers the whole screen and
        // its visibility doesn't depend on the panel's.
        l.tournamentConfirmationDetails = Confirmation(root, l);
        details.ConfirmationPanel = l.tournamentConfirmationDetails;
        // Switched off last, after the components above have been added to an active panel and
        // wired.
        panel.GameObject.SetActive(false);
    }

    /// <summary>A league section: header and title within the 80 units the list keeps above its cards.</summary>
    private static ContestType Section(RectTransform parent)
    {
        // Forty units wider than a card, which leaves a margin of 20 on each side. The height of
        // 400 is only a start: nothing here fits the section to its cards.
        var section = UIObjects.CreatePanel("ContestTypePrefab", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width + 40, 400), ContestListingScene.SectionColor);
        // The header covers 2 to 46 units from the top and the title below it 46 to 78, so both
        // fit within the 80 units kept free above the cards.
        var header = ListingViews.Label("HeaderName", section, new(0, -24), new(Width, 44), 38, Color.White, TextAnchor.MiddleLeft, top: true);
        header.FontStyle = FontStyle.Bold;
        var title = ListingViews.Label("Title", section, new(0, -62), new(Width, 32), 28, Color.FromBytes(190, 200, 225), TextAnchor.MiddleLeft, top: true);
        var cards = UIObjects.CreateRect("ChildRectTransform", section, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        cards.OffsetMax = new Vector2(0, -80);
        cards.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; });
        return section.GameObject.AddComponent<ContestType>(t =>
        {
            t.ChildRectTransform = cards;
            t.HeaderName = header;
            t.Title = title;
        });
    }

    /// <summary>
    /// Each pair becomes one collapsible row under the rules header. The order here is the order on
    /// screen.
    /// </summary>
    private static readonly (string Title, string Text)[] LudoRules =
    [
        ("Scoring", "Every step a pawn moves earns a point; a capture earns the captured pawn's steps."),
        ("Moves", "Each league match has a fixed number of moves. When they run out, the match ends."),
        ("Ranking", "Your best entry's score ranks you on the leaderboard. Ties go to the earlier score."),
    ];

    /// <summary>
    /// Returns a row in its collapsed state: 70 units high, with a plus sign and a hidden
    /// description. It adds the Button without a handler, since the handler needs the details and
    /// the finished RuleElement, which only the caller has together.
    /// </summary>
    private static RuleElement Rule(RectTransform parent, string title, string text)
    {
        var box = UIObjects.CreatePanel("Rule", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width - 40, 70), Color.White);
        box.GameObject.AddComponent<Button>();
        var caption = ListingViews.Label("Title", box, new(-40, -35), new(Width - 160, 60), 32, Ink, TextAnchor.MiddleLeft, top: true);
        caption.Value = title;
        var sign = ListingViews.Label("Sign", box, new(440, -35), new(60, 60), 40, Ink, TextAnchor.MiddleCenter, top: true);
        sign.Value = "+";
        // Centred 100 units down and 60 tall, it starts at 70, right where the collapsed box ends,
        // so the box has to grow when the description is shown.
        var description = ListingViews.Label("Description", box, new(0, -100), new(Width - 80, 60), 26, SoftInk, TextAnchor.UpperLeft, top: true);
        description.Value = text;
        // Must match the plus sign above: a row starts collapsed, and its sign and description
        // have to change together.
        description.GameObject.SetActive(false);
        return box.GameObject.AddComponent<RuleElement>(r => { r.Sign = sign; r.Description = description.GameObject; });
    }

    private static TournamentPrizeBreakup_v2 PrizeRow(RectTransform parent, float width) => LeagueBoardPanels.PrizeRow(parent, width);

    /// <summary>
    /// Makes the prototype from which RecyclingList takes its rows. The texts stay unset, apart
    /// from the fixed caption of the winning zone marker.
    /// </summary>
    private static LeaderboardElement LeaderboardCell(RectTransform parent)
    {
        var cell = UIObjects.CreatePanel("LeaderboardElement", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(Width, LeaderboardRowHeight), Color.White);
        var element = cell.GameObject.AddComponent<LeaderboardElement>(e =>
        {
            e.BackgroundImage = cell.GetComponent<Image>();
            // Positions count from the cell's centre. Across the row, the rank covers -490 to
            // -390, the badge -365 to -295, name and entry -270 to 110, the score 160 to 360 and
            // the marker 375 to 485, so no column overlaps the next.
            e.Rank = ListingViews.Label("Rank", cell, new(-440, 0), new(100, 60), 36, Ink, TextAnchor.MiddleCenter);
            var badge = UIObjects.CreatePanel("Badge", cell, new(0.5f), new(0.5f), new(0.5f), new(-330, 0), new(70, 70), ListingController.ColorBlue);
            e.FirstLetter = UIObjects.CreateLabel("FirstLetter", badge, "", 36, Color.White, TextAnchor.MiddleCenter);
            e.Name = ListingViews.Label("Name", cell, new(-80, 16), new(380, 50), 32, Ink, TextAnchor.MiddleLeft);
            e.Entry = ListingViews.Label("Entry", cell, new(-80, -24), new(380, 40), 26, LeaderboardElement.colorGrey, TextAnchor.MiddleLeft);
            e.Score = ListingViews.Label("Score", cell, new(260, 0), new(200, 60), 34, Ink, TextAnchor.MiddleRight);
            var zone = UIObjects.CreatePanel("WinningZone", cell, new(0.5f), new(0.5f), new(0.5f), new(430, 0), new(110, 44), ListingController.ColorGreen);
            UIObjects.CreateLabel("Text", zone, "WIN", 26, Color.White, TextAnchor.MiddleCenter);
            // Off by default, so a row carries the marker only when it is switched on for that
            // entry.
            zone.GameObject.SetActive(false);
            e.WinningZone = zone.GameObject;
        });
        // The prototype must not appear as a row itself, so it is switched off once its parts are
        // in place.
        cell.GameObject.SetActive(false);
        return element;
    }

    /// <summary>
    /// Builds the entry confirmation over a dark, half-transparent layer and returns it inactive.
    /// The amounts stay empty here; the scenario, for instance, calls SetData first and activates
    /// the panel afterwards.
    /// </summary>
    private static TournamentConfirmationDetails Confirmation(RectTransform root, TournamentListing l)
    {
        var panel = UIObjects.CreatePanel("TournamentConfirmationDetails", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        var window = UIObjects.CreatePanel("ConfirmationWindow", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 760), ContestListingScene.CardColor);
        var title = ListingViews.Label("Title", window, new(0, -60), new(820, 70), 44, Ink, TextAnchor.MiddleCenter, top: true);
        title.Value = "Confirm your entry";
        title.FontStyle = FontStyle.Bold;
        // Added before the buttons, because their click handlers are methods of this component.
        var c = panel.GameObject.AddComponent<TournamentConfirmationDetails>(d => d.tournamentListing = l);
        c.CurrentBalance = ListingViews.Label("CurrentBalance", window, new(0, -140), new(820, 50), 32, SoftInk, TextAnchor.MiddleCenter, top: true);
        // The four amounts sit 70 units apart, from 220 to 430 below the window's top, above the
        // states line at 500 and the buttons at 640.
        c.JoiningFees = AmountRow(window, "Entry", -220);
        c.Discount = AmountRow(window, "Discount", -290);
        c.UsableCashBonus = AmountRow(window, "Usable cash bonus", -360);
        c.ToPay = AmountRow(window, "To pay", -430);
        c.StatesText = ListingViews.Label("StatesText", window, new(0, -500), new(820, 50), 26, SoftInk, TextAnchor.MiddleCenter, top: true);
        c.StatesText.Value = "By joining you accept the league's rules.";
        var join = Button("JoinContestButton", window, new(170, -640), new(380, 110), "JOIN", ListingController.ColorGreen, top: true);
        join.OnClick.AddListener(c.JoinTournament);
        // LudoLeagueScenario looks this button up by the name "CloseButton" as a direct child of
        // the window and doesn't expect null, so renaming or moving it would break the
        // confirmation scene.
        Button("CloseButton", window, new(-220, -640), new(280, 110), "Close", ContestListingScene.CloseColor, top: true).OnClick.AddListener(c.Close);
        c.JoinContestButton = join.GameObject;
        c.ConfirmationWindow = window.GameObject;
        // Centred like the window and created after it, so it would cover the window's middle when
        // shown. It starts inactive.
        var free = UIObjects.CreatePanel("ConfirmationPanelFree", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 400), ContestListingScene.CardColor);
        UIObjects.CreateLabel("Text", free, "Free entry", 44, Ink, TextAnchor.MiddleCenter);
        free.GameObject.SetActive(false);
        c.ConfirmationPanelFree = free.GameObject;
        panel.GameObject.SetActive(false);
        return c;
    }

    /// <summary>
    /// Makes a caption and a value side by side and returns only the value, as the caption never
    /// changes. The value's object name is the caption without spaces: "Usable cash bonus" gives
    /// "Usablecashbonus".
    /// </summary>
    private static Text AmountRow(RectTransform window, string caption, float y)
    {
        ListingViews.Label(caption + "Caption", window, new(-200, y), new(400, 50), 34, Ink, TextAnchor.MiddleLeft, top: true).Value = caption;
        return ListingViews.Label(caption.Replace(" ", "", StringComparison.Ordinal), window, new(200, y), new(400, 50), 34, Ink, TextAnchor.MiddleRight, top: true);
    }

    /// <summary>
    /// Builds the pager and returns its panel inactive. HelpController gets the pages, dots and
    /// buttons, and closing only hides the panel, so it can be opened again without being rebuilt.
    /// </summary>
    private static GameObject HowToPlay(RectTransform root)
    {
        var panel = UIObjects.CreatePanel("HowToPlayPanel", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.75f));
        var box = UIObjects.CreatePanel("Pager", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(HelpController.PageWidth, 1100), ContestListingScene.CardColor);
        var viewport = UIObjects.CreateRect("ViewPort", box, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 800));
        viewport.GameObject.AddComponent<RectMask2D>();
        // The factor 3 has to equal the number of texts in AddPages; with a fourth page the
        // content would be too narrow to scroll to it.
        var content = UIObjects.CreateRect("Content", viewport, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(HelpController.PageWidth * 3, 800));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = viewport; s.Vertical = false; });
        var help = box.GameObject.AddComponent<HelpController>(h => { h.scroll = scroll; h.Content = content; h.ViewPort = viewport; });
        // Has to run before the loop below, which makes one dot for each entry of AllPage.
        AddPages(help, content);
        help.DotActive = ListingArt.RoundedBox(ListingController.ColorBlue, "dot-active");
        help.DotInactive = ListingArt.RoundedBox(Color.FromBytes(200, 205, 215), "dot-inactive");
        for (var i = 0; i < help.AllPage.Count; i++)
        {
            // For three pages the dots land at x -40, 0 and 40, centred under the text. With
            // another count the row would no longer be centred. DotInactive must already be set,
            // as the callback reads it at once.
            var dot = UIObjects.Create<Image>("Dot" + i, box, new(-40 + i * 40, -850), new(24, 24), d => d.Sprite = help.DotInactive);
            dot.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
            help.AllImage.Add(dot);
        }
        var back = Button("DecrementButton", box, new(-300, -980), new(240, 100), "Back", Color.FromBytes(90, 100, 120), top: true);
        back.OnClick.AddListener(help.DecreementPageNumber);
        var next = Button("IncrementButton", box, new(300, -980), new(240, 100), "Next", ListingController.ColorBlue, top: true);
        next.OnClick.AddListener(help.IncrementPageNumber);
        // Has the same place and size as the Next button, so only one of the two should be active
        // at a time; HelpController receives both objects.
        var start = Button("StartGame", box, new(300, -980), new(240, 100), "Got it", ListingController.ColorGreen, top: true);
        start.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        help.DecrementButton = back.GameObject;
        help.IncrementButton = next.GameObject;
        help.StartGame = start.GameObject;
        Button("ClosePager", box, new(380, -50), new(120, 70), "Close", ContestListingScene.CloseColor, top: true).OnClick.AddListener(() => panel.GameObject.SetActive(false));
        panel.GameObject.SetActive(false);
        return panel.GameObject;

        static void AddPages(HelpController help, RectTransform content)
        {
            string[] pages =
            [
                "1. Pick a league\n\nEach league runs for a set time.\nJoin while its entry is open.",
                "2. Play your entries\n\nEvery entry is one match.\nScore as much as you can.",
                "3. Climb the leaderboard\n\nThe best scores win prizes\nwhen the results are out.",
            ];
            for (var i = 0; i < pages.Length; i++)
            {
                // Page i starts at i times the page width: the first at 0, the third at two
                // widths, ending at the content's right edge. AllPage and the dots in AllImage
                // share this order, so an index means the same page in both.
                var page = UIObjects.CreateRect("Page" + i, content, new(0, 1), new(0, 1), new(0, 1), new(i * HelpController.PageWidth, 0), new(HelpController.PageWidth, 800));
                UIObjects.CreateLabel("Text", page, pages[i], 40, Ink, TextAnchor.MiddleCenter);
                help.AllPage.Add(page);
            }
        }
    }

    /// <summary>
    /// Returns the button, its indicator and its label in the order in which BuildDetails assigns
    /// them to the ButtonManager.
    /// </summary>
    private static (Button, Image, Text) Tab(RectTransform tabs, string name, string caption, float x)
    {
        // The caller places the tabs a quarter of Width to either side of the centre. Each is 10
        // units narrower than half of Width, so it ends 5 units short of the middle and the gap
        // between them is 10.
        var button = Button(name, tabs, new(x, 0), new(Width / 2 - 10, 90), caption, PanelColor, Ink);
        // Takes the label that the button helper made; the null-forgiving operator relies on every
        // such button having a Text below it.
        var label = button.GetComponentInChildren<Text>()!;
        var indicator = UIObjects.Create<Image>("Indicator", button.RectTransform(), new(0, -40), new(Width / 2 - 10, 10), i =>
        {
            i.Color = ListingController.ColorBlue;
            i.Type = ImageType.Filled;
            // With no fill the bar is invisible although its object is active; raising the amount
            // makes it appear along the tab's bottom edge.
            i.FillAmount = 0;
            // The bar lies over the button, so it must let taps through to it.
            i.RaycastTarget = false;
        });
        return (button, indicator, label);
    }

    /// <summary>
    /// Only the value on the right is returned, for the details to fill; the caption covers x -470
    /// to -30 and the value 0 to 460, so they stay apart.
    /// </summary>
    private static Text DateRow(RectTransform parent, string caption, float y)
    {
        ListingViews.Label(caption, parent, new(-250, y), new(440, 46), 30, SoftInk, TextAnchor.MiddleLeft, top: true).Value = caption;
        return ListingViews.Label(caption + "Value", parent, new(230, y), new(460, 46), 30, Ink, TextAnchor.MiddleRight, top: true);
    }

    /// <summary>
    /// Shortens the many calls to ListingViews.LabelledButton. Calls with top set give y as a
    /// negative distance from the parent's top edge; the others count from its centre. A null ink
    /// leaves the choice of text colour to that method.
    /// </summary>
    private static Button Button(string name, RectTransform parent, Vector2 position, Vector2 size, string caption, Color color, Color? ink = null, bool top = false) =>
        ListingViews.LabelledButton(name, parent, position, size, caption, color, ink, top);

    /// <summary>
    /// Runs once, from the initializer of BannerSprites, so every banner uses the same asset.
    /// </summary>
    private static TextSpriteAsset MakeBannerSprites()
    {
        var asset = new TextSpriteAsset();
        // The names are the keys by which a banner text refers to its picture, spaces included, so
        // renaming one here means changing the texts that use it.
        asset.Add("tournament_closed", ListingArt.RoundedBox(Color.FromBytes(90, 90, 90), "tournament_closed"));
        asset.Add("live game", ListingArt.RoundedBox(Color.FromBytes(255, 60, 60), "live game"));
        return asset;
    }

    /// <summary>The prize-pool panel a board shows during a league match, drawn by the client.</summary>
    public static Tournament_v2PrizePoolManager PrizePoolPanel(RectTransform parent) => LeagueBoardPanels.PrizePool(parent);

    /// <summary>The league stats a board shows during a league match: moves left and the score.</summary>
    public static TournamentMatchStats StatsView(RectTransform parent)
    {
        // The two labels are 280 wide and centred 150 to either side, covering -290 to -10 and 10
        // to 290 of the 600-unit panel. Their texts are left for TournamentMatchStats to fill.
        var panel = UIObjects.CreatePanel("TournamentMatchStats", parent, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(600, 90), new Color(0, 0, 0, 0.55f));
        return panel.GameObject.AddComponent<TournamentMatchStats>(s =>
        {
            s.MovesLeft = ListingViews.Label("MovesLeft", panel, new(-150, 0), new(280, 70), 32, Color.White, TextAnchor.MiddleCenter);
            s.ScoreValue = ListingViews.Label("ScoreValue", panel, new(150, 0), new(280, 70), 32, Color.White, TextAnchor.MiddleCenter);
        });
    }
}

/// <summary>The marker shown while results are prepared: its dots fade in and out.</summary>
internal sealed class DotAnimation : Component
{
    protected override void Update()
    {
        // Looks for the label on its own object, so this component must sit beside a Text; without
        // one it does nothing.
        var text = GetComponent<Text>();
        if (text is null) return;
        // Doubling the time gives each step half a second, and the remainder by 3 repeats the
        // cycle every 1.5 seconds. At 2.6 seconds, 5.2 is cut to 5 and 5 % 3 is 2, which shows
        // three dots. The phase comes from the clock alone, so nothing needs resetting when the
        // object is shown again.
        var phase = (int)(Pelmora.Platform.Timing.Time.time * 2) % 3;
        text.Value = phase switch { 0 => "•", 1 => "• •", _ => "• • •" };
    }
}
