/*
 * Builds the Rummy lobby entirely in code and connects it to the controller that runs it.
 * BuildLobby creates the object tree and returns its important pieces as a LobbyParts. WireLobby
 * takes those parts, adds the help pages and the lobby sockets, copies the references into the
 * GameConfiguration and hangs its handlers on the buttons, so until it has run most buttons do
 * nothing. StartLobby is a separate step that only sets up the first listing. The window builders
 * at the end each make one hidden panel and return the pieces that still need a handler.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

/// <summary>
/// The portrait Rummy lobby of the "Rummy" scene, drawn by the client: header with back, wallet and help, the
/// banner strip, the Point and Deal buttons with their blockers, the chip row, the scrolling sections of
/// contest cards, the game-starting, syncing and stay-here notices, the help panel, the join confirmation,
/// the not-enough-balance window and the free-contest panel.
/// </summary>
public static partial class RummyScene
{
    /// <summary>
    /// Added to BannerRoom to find where the contest area begins: 200 + 232 puts its top edge 432
    /// units below the top of the lobby.
    /// </summary>
    public const float LobbyHeaderHeight = 200f;
    public const float BannerRoom = 232f;

    private static readonly Color LobbyBackground = Color.FromBytes(22, 30, 58);
    internal static readonly Color LobbyHeader = Color.FromBytes(36, 65, 147);
    internal static readonly Color Sheet = Color.FromBytes(250, 250, 252);
    private static readonly Color Ink = Color.FromBytes(30, 32, 40);

    /// <summary>The lobby's screen objects, wired to the scene's controller once it exists.</summary>
    public sealed class LobbyParts
    {
        public required GameObject Root;
        public required MyNetworkMenuManager_RMG Menu;
        public required ApiManager_Rummy Wallet;
        public required PaymentConfirmation Confirmation;
        /// <summary>
        /// Null after BuildLobby, like CounterSocket and Help: the three are filled in by
        /// WireLobby, because they need the socket client or the skin.
        /// </summary>
        public RummyJoiningSocket? JoiningSocket;
        public RummyCounterSocket? CounterSocket;
        public required Button PointButton, DealButton, WalletButton, HelpButton, BackButton;
        public required Button JoinButton, CloseButton, AddMoneyButton, FreeJoinButton;
        public required GameObject PointBlocker, DealBlocker;
        public required GameObject StayHerePanel, FreePanel;
        public HelpMenuController? Help;
        /// <summary>
        /// ContestColumn is the whole scrolled content, with the mode buttons and the chip row in
        /// it; ContestTypesParent is only the part below them that holds the sections.
        /// </summary>
        public required RectTransform FilterParent, ContestTypesParent, ContestColumn;
        public required ContentSizeFitter Fitter;
        /// <summary>
        /// This and the next two are scene objects kept under the switched-off Templates object, so
        /// they are lost if that object or the lobby is destroyed.
        /// </summary>
        public required Button FilterPrefab;
        public required ContestType SectionPrefab;
        public required ContestDetails CardPrefab;
        public required Text ServerTime;
        public required Sprite Green, Orange, Joined, Normal, Highlighted;
    }

    /// <summary>
    /// Creation order matters here: siblings made later are drawn over earlier ones, so the notices
    /// and confirmation windows come after the contest area. No controller is needed yet; handlers
    /// that depend on one are added in WireLobby.
    /// </summary>
    private static LobbyParts BuildLobby()
    {
        var canvas = ShellLook.Canvas("RummyLobbyCanvas", 0);
        var panel = ShellLook.FullPanel("Lobby", canvas.Transform, LobbyBackground);
        var root = panel.RectTransform();
        var menu = panel.AddComponent<MyNetworkMenuManager_RMG>();
        var wallet = panel.AddComponent<ApiManager_Rummy>();

        // The arguments run lower anchor, upper anchor, pivot, position, size. Anchors (0,1) to
        // (1,1) stretch along the top edge, so a width of 0 means the full width of the parent and
        // only the height is a real measure.
        var header = UIObjects.CreatePanel("Header", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, LobbyHeaderHeight), LobbyHeader);
        ListingViews.Label("Title", header, new(0, -100), new(420, 100), 64, Color.White, TextAnchor.MiddleCenter, top: true).Value = "Rummy";
        var back = ListingViews.LabelledButton("BackButton", header, new(-440, -100), new(150, 90), "Back", Color.FromBytes(60, 90, 170), top: true);
        // Wallet and help share the right side: 70 high with centres at -60 and -145, they cover
        // -25 to -95 and -110 to -180, which leaves 15 between them inside the 200 high header.
        var walletButton = ListingViews.LabelledButton("WalletButton", header, new(400, -60), new(220, 70), "Wallet", GameConfiguration.ColorGreen, top: true);
        var help = ListingViews.LabelledButton("HelpButton", header, new(400, -145), new(220, 70), "How to Play", GameConfiguration.ColorOrange, top: true);

        // The banner strip; with no banners it hides and the contest area takes its room.
        var banner = UIObjects.CreateRect("MainUiParents", root, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -LobbyHeaderHeight), new(0, BannerRoom));
        menu.MainUiParents = banner.GameObject;
        BannerStrip(banner, menu);

        var view = UIObjects.CreateRect("AllContest", root, Vector2.Zero, Vector2.One, new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // The view is stretched over the whole lobby and then cut back from the top. OffsetMax
        // counts from the parent's upper edge, so the inset has to be negative: -(200 + 232) =
        // -432.
        view.OffsetMax = new Vector2(0, -(LobbyHeaderHeight + BannerRoom));
        view.OffsetMin = Vector2.Zero;
        menu.AllContest = view;
        // Starts with no height: the layout group stacks the rows and the fitter sets the height
        // to their preferred total. The pivot at the top makes the column grow downwards, so its
        // first row stays in place when sections are added.
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildAlignment = TextAnchor.UpperCenter; v.Padding = new RectOffset(0, 0, 10, 40); });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });

        // The two buttons are 480 wide with centres at -255 and 255, so they cover -495 to -15 and
        // 15 to 495, with a gap of 30 in the middle of the 1080 wide row.
        var modes = UIObjects.CreateRect("ModeButtons", content, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(1080, 100));
        var point = ListingViews.LabelledButton("PointRummyButton", modes, new(-255, 0), new(480, 86), "Point Rummy", Color.White, GameConfiguration.ColorBlue);
        var deal = ListingViews.LabelledButton("DealRummyButton", modes, new(255, 0), new(480, 86), "Deal Rummy", Color.White, GameConfiguration.ColorBlue);
        // Mode 1 is Point Rummy and mode 2 is Deal Rummy, the same numbers that FirstMode accepts
        // from the launch.
        point.OnClick.AddListener(() => menu.GetContestMode(1));
        deal.OnClick.AddListener(() => menu.GetContestMode(2));
        menu.PointRummyButton = point;
        menu.DealRummyButton = deal;
        var pointBlocker = ListingViews.Blocker("PointRummyBlocker", point.RectTransform());
        var dealBlocker = ListingViews.Blocker("DealRummyBlocker", deal.RectTransform());

        var chipRow = UIObjects.CreateRect("FilterRow", content, new(0.5f, 1), new(0.5f, 1), new(0, 1), Vector2.Zero, new(ListingViews.CardWidth, 100));
        // The chips sit in an inner rect that widens with them, while the outer row keeps the
        // width of a card and masks the rest. That difference is what lets a long row scroll
        // sideways; Clamped stops it at both ends.
        var filters = UIObjects.CreateRect("FilterParent", chipRow, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(ListingViews.CardWidth, 90));
        filters.GameObject.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 20; h.ChildAlignment = TextAnchor.MiddleLeft; });
        filters.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        chipRow.GameObject.AddComponent<RectMask2D>();
        chipRow.GameObject.AddComponent<ScrollRect>(s => { s.Content = filters; s.Viewport = chipRow; s.Vertical = false; s.MovementType = MovementType.Clamped; });

        // 40 wider than a card, so a centred card has 20 to spare on each side. The height starts
        // at 0 and comes from the fitter, which is handed to the controller along with this rect.
        var sections = UIObjects.CreateRect("ContestTypesParent", content, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(ListingViews.CardWidth + 40, 0));
        sections.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 30; v.ChildAlignment = TextAnchor.UpperCenter; });
        var fitter = sections.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        // The five pictures are requested with the same white and differ only in their names, so
        // the names must stay distinct.
        var green = ListingArt.RoundedBox(Color.White, "rummy-button-green");
        var orange = ListingArt.RoundedBox(Color.White, "rummy-button-orange");
        var joined = ListingArt.RoundedBox(Color.White, "rummy-button-joined");
        var normal = ListingArt.RoundedBox(Color.White, "rummy-chip");
        var highlighted = ListingArt.RoundedBox(Color.White, "rummy-chip-selected");
        var templates = UIObjects.Create("Templates", root);
        var chip = ListingViews.Chip(templates.RectTransform(), normal);
        var section = ListingViews.Section(templates.RectTransform());
        var card = ListingViews.ContestCard("PrefabOfCD", templates.RectTransform(), green, withMode: false);
        card.Trophy?.SetActive(false);
        // The players symbol moves left with more digits; the count stays clear of it.
        card.ActivePlayer!.RectTransform().AnchoredPosition = new Vector2(260, 0);
        // Switching off the parent hides the chip, section and card templates together and leaves
        // their own active flags alone, so this switch does not carry over to a copy placed under
        // an active parent.
        templates.SetActive(false);

        var serverTime = ListingViews.Label("ServerTime", root, new(0, 20), new(1040, 60), 22, ShellLook.Muted, TextAnchor.LowerCenter);
        // Moves the anchor to the bottom centre, so the label keeps to the lower edge whatever the
        // height of the screen.
        serverTime.RectTransform().SetAnchors(new(0.5f, 0), new(0.5f, 0));

        menu.GameStartingPanel = ListingViews.Notice("GameStartingPanel", root, "Your game is starting…");
        menu.GameSyncingPanel = ListingViews.Notice("GameSyncingPanel", root, "Syncing your game…");
        var stay = ListingViews.Notice("StayHerePanel", root, "You have joined a contest.\nStay here: your table opens soon.");
        // Hides the notice and does nothing else: no message is sent and the joined contest is not
        // left.
        ListingViews.LabelledButton("StayHereButton", stay.RectTransform(), new(0, -200), new(360, 100), "Stay Here", GameConfiguration.ColorGreen)
            .OnClick.AddListener(() => stay.SetActive(false));

        var (confirmation, joinButton, closeButton) = ConfirmationPanel(root);
        var (notEnough, addMoney) = NotEnoughWindow(root);
        // The not-enough-balance and free windows are siblings of the confirmation panel, not
        // children, so PaymentConfirmation needs references to them and each can be shown while
        // the confirmation itself is hidden.
        confirmation.NotEnoughBalanceWindow = notEnough;
        var (free, freeJoin) = FreePanel(root);
        confirmation.ConfirmationPanelFree = free;

        wallet.MNnstance = menu;

        return new LobbyParts
        {
            Root = panel, Menu = menu, Wallet = wallet, Confirmation = confirmation,
            PointButton = point, DealButton = deal, WalletButton = walletButton, HelpButton = help, BackButton = back,
            JoinButton = joinButton, CloseButton = closeButton, AddMoneyButton = addMoney, FreeJoinButton = freeJoin,
            PointBlocker = pointBlocker, DealBlocker = dealBlocker, StayHerePanel = stay, FreePanel = free,
            FilterParent = filters, ContestTypesParent = sections, ContestColumn = content, Fitter = fitter,
            FilterPrefab = chip, SectionPrefab = section, CardPrefab = card, ServerTime = serverTime,
            Green = green, Orange = orange, Joined = joined, Normal = normal, Highlighted = highlighted,
        };
    }

    /// <summary>
    /// The scene as the "Rummy" scene opens it: the lobby's countdown and back key run and the first listing
    /// follows the skin. A scene built for the table alone (its showcase, its tests) lists nothing.
    /// </summary>
    public static Parts StartLobby(Parts parts)
    {
        parts.Configuration.LobbyOnStart = true;
        // This is a callback, so the game id and the mode are read when the skin calls it and not
        // when the scene is built. With a launch mode of 0 and a GameMode of 2 in the shared
        // record, for example, FirstMode gives 2 and Deal Rummy is listed.
        parts.Skin.instance = () => parts.Lobby.Menu.GetGameContests(GamesAssistant.gameID, FirstMode());
        return parts;
    }

    /// <summary>Hands the lobby's objects to the scene's controller.</summary>
    private static void WireLobby(LobbyParts l, GameConfiguration g, SocketCommunication client, ImageSetter skin)
    {
        // The how-to-play pages over the lobby, on top of its notices.
        l.Help = HelpMenuController.Build(l.Root.Transform, skin);
        // Attached before the copying below, which reads both sockets from the parts; done later,
        // the controller would be given nulls.
        var sockets = RummyLobbySockets.Attach(l.Root.Transform, client, l.Menu);
        l.JoiningSocket = sockets.Joining;
        l.CounterSocket = sockets.Counter;
        g.Height = ListingViews.ContestCardHeight;
        g.ServerTime = l.ServerTime;
        g.StayHerePanel = l.StayHerePanel;
        g.HelpPanel = l.Help.GameObject;
        g.ConfirmationPanel = l.Confirmation;
        // The same panel is also held by PaymentConfirmation, set in BuildLobby. When it is
        // replaced, both references have to change.
        g.ConfirmationPanelFree = l.FreePanel;
        g.m_SocketCommunication = client;
        g.counterSocket = l.CounterSocket;
        g.joiningSocket = l.JoiningSocket;
        g.MyNetworkMenuInstance = l.Menu;
        g.GreenButton = l.Green;
        g.OrangeButton = l.Orange;
        g.JoinedButton = l.Joined;
        g.NormalButton = l.Normal;
        g.HighlightedButton = l.Highlighted;
        g.FilterPrefab = l.FilterPrefab;
        g.FilterParent = l.FilterParent;
        g.ContestTypePrefab = l.SectionPrefab;
        g.ContestTypesParent = l.ContestTypesParent;
        g.PrefabOfCD = l.CardPrefab;
        g.Fitter = l.Fitter;
        // Despite the field's name this is the whole scrolled column, not a list of four-player
        // contests.
        g.fourPlayerContestList = l.ContestColumn;
        g.pointRummyButton = l.PointButton;
        g.dealRummyButton = l.DealButton;
        g.pointRummyBlocker = l.PointBlocker;
        g.dealRummyBlocker = l.DealBlocker;
        l.Menu.GameConfigurationInstance = g;
        // Listeners are added, not replaced, so wiring the same parts a second time would run each
        // of these handlers twice for one click.
        l.BackButton.OnClick.AddListener(g.Quit);
        l.WalletButton.OnClick.AddListener(g.OpenWallet);
        l.HelpButton.OnClick.AddListener(g.OpenHelpPanel);
        // The smaller confirmation window has its own join button that passes its clicks on to
        // this one, so this one listener serves both windows. The free panel's button does not
        // forward and gets its own on the next line.
        l.JoinButton.OnClick.AddListener(g.JoinContest);
        l.FreeJoinButton.OnClick.AddListener(g.JoinContest);
        l.AddMoneyButton.OnClick.AddListener(() =>
        {
            // The window goes away first, then the selected contest's full price is passed on, not
            // the shortfall: with a price of 50 and a balance of 20 the amount is 50. With no
            // contest selected it is 0.
            l.Confirmation.NotEnoughBalanceWindow?.SetActive(false);
            GameConfiguration.AddMoney(GamesAssistant.Asset.SelectedContest?.price ?? 0);
        });
        client.instance = l.Menu;
    }

    /// <summary>The first listing's mode: the launch's mode when it is 1 or 2, else the shared record's (1 when unset).</summary>
    public static int FirstMode() => GamesAssistant.mode is 1 or 2 ? GamesAssistant.mode : GamesAssistant.Asset.GameMode;

    /// <summary>
    /// Prepares the strip without making a banner. ListAllCustomAds, placed on the strip itself,
    /// receives the button template to use, the snapping scroller, the strip as parent and the
    /// menu.
    /// </summary>
    private static void BannerStrip(RectTransform strip, MyNetworkMenuManager_RMG menu)
    {
        var template = UIObjects.Create("BannerTemplate", strip);
        var button = template.AddComponent<Button>();
        UIObjects.Create("Picture", template.Transform).AddComponent<RawImage>().RectTransform().Stretch();
        // Here the template itself is switched off, not a parent, so that the empty button does
        // not show in the strip.
        template.SetActive(false);
        var snapView = UIObjects.CreateRect("Snap", strip, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var scroll = snapView.GameObject.AddComponent<ScrollRect>();
        scroll.Content = UIObjects.CreateRect("Content", snapView, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var snap = snapView.GameObject.AddComponent<ScrollSnap>();
        strip.GameObject.AddComponent<ListAllCustomAds>(s =>
        {
            s.Prefab = button;
            s.ParentTransform = strip;
            s.HHSnap = snap;
            s.RectTransform = strip;
            s.myNetworkMenuManager = menu;
        });
    }

    /// <summary>
    /// Makes a full-screen layer of 70% black with a centred card of the given size on it. The
    /// layer is returned hidden, and it is the layer that callers show and hide, since the card
    /// goes with it.
    /// </summary>
    private static (GameObject panel, RectTransform card) Dimmed(string name, RectTransform root, Vector2 size)
    {
        var panel = UIObjects.CreatePanel(name, root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        var card = UIObjects.CreatePanel("Card", panel, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, size, Sheet);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, card);
    }

    /// <summary>
    /// Adds one amount row and returns only the value's text, as the caption never changes
    /// afterwards. The caption covers x from -430 to 70 and the value from 70 to 410, so they meet
    /// without overlapping and stay inside a 900 wide window.
    /// </summary>
    private static Text Line(RectTransform card, string name, float y, string caption)
    {
        ListingViews.Label(name + "Caption", card, new(-180, y), new(500, 60), 36, ShellLook.Back, TextAnchor.MiddleLeft).Value = caption;
        return ListingViews.Label(name, card, new(240, y), new(340, 60), 38, Ink, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Makes two alternative windows under one dimmed layer: one with the balance, fee, discount
    /// and bonus, the other with just the amount to pay. The returned join button has no handler
    /// until WireLobby adds it; the close button already hides the panel.
    /// </summary>
    private static (PaymentConfirmation, Button join, Button close) ConfirmationPanel(RectTransform root)
    {
        // The card is given no size and is not used, because this panel has two windows of its own
        // in place of a single card.
        var (panel, _) = Dimmed("ConfirmationPanel", root, Vector2.Zero);
        var pc = panel.AddComponent<PaymentConfirmation>();
        var rt = panel.RectTransform();
        var with = UIObjects.CreatePanel("ConfirmationWindowWith", rt, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 820), Sheet);
        ListingViews.Label("Heading", with, new(0, 330), new(820, 80), 48, Ink, TextAnchor.MiddleCenter).Value = "Confirm your entry";
        var balance = ListingViews.Label("CurrentBalance", with, new(0, 240), new(820, 60), 36, GameConfiguration.ColorBlue, TextAnchor.MiddleCenter);
        var fee = Line(with, "JoiningFees", 140, "Joining fee");
        var discount = Line(with, "Discount", 60, "Discount");
        var bonus = Line(with, "UsableCashBonus", -20, "Usable cash bonus");
        var toPay = Line(with, "ToPay", -110, "To pay");
        toPay.FontStyle = FontStyle.Bold;
        var join = ListingViews.LabelledButton("JoinButton", with, new(-200, -290), new(340, 110), "Join", GameConfiguration.ColorGreen);
        var close = ListingViews.LabelledButton("CloseButton", with, new(200, -290), new(340, 110), "Close", ShellLook.Alert);
        close.OnClick.AddListener(() => panel.SetActive(false));

        var without = UIObjects.CreatePanel("ConfirmationWindowWithout", rt, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 560), Sheet);
        ListingViews.Label("Heading", without, new(0, 180), new(820, 80), 48, Ink, TextAnchor.MiddleCenter).Value = "Confirm your entry";
        var toPay2 = Line(without, "ToPay", 40, "To pay");
        // Passes the click on to the first window's join button. Its listeners are looked up at
        // the time of the click, so the one that WireLobby adds later is run as well.
        ListingViews.LabelledButton("JoinButton", without, new(-200, -170), new(340, 110), "Join", GameConfiguration.ColorGreen).OnClick.AddListener(() => join.OnClick.Invoke());
        ListingViews.LabelledButton("CloseButton", without, new(200, -170), new(340, 110), "Close", ShellLook.Alert).OnClick.AddListener(() => panel.SetActive(false));
        // Both windows are centred on the same spot, so only one may be active at a time; the
        // detailed one is the starting state.
        without.GameObject.SetActive(false);

        pc.currentBalance = [balance];
        pc.JoiningFees = [fee];
        pc.Discount = [discount];
        pc.UsableCashBonus = [bonus];
        // The amount to pay appears in both windows, so this array has two labels; the others have
        // one because their rows exist only in the detailed window.
        pc.ToPay = [toPay, toPay2];
        pc.ConfirmationWindowWith = with.GameObject;
        pc.ConfirmationWindowWithout = without.GameObject;
        return (pc, join, close);
    }

    /// <summary>
    /// The add-money button is returned without a handler, because the amount depends on the
    /// contest selected at the time of the click; WireLobby adds it. Close hides only this window
    /// and leaves the confirmation panel as it was.
    /// </summary>
    private static (GameObject, Button addMoney) NotEnoughWindow(RectTransform root)
    {
        var (panel, card) = Dimmed("NotEnoughBalanceWindow", root, new(900, 600));
        ListingViews.Label("Heading", card, new(0, 190), new(820, 80), 48, Ink, TextAnchor.MiddleCenter).Value = "Not enough balance";
        ListingViews.Label("Text", card, new(0, 60), new(820, 140), 36, ShellLook.Back, TextAnchor.MiddleCenter).Value = "Add money to your wallet\nto join this contest.";
        var add = ListingViews.LabelledButton("AddMoneyButton", card, new(-200, -180), new(340, 110), "Add Money", GameConfiguration.ColorGreen);
        ListingViews.LabelledButton("CloseButton", card, new(200, -180), new(340, 110), "Close", ShellLook.Alert).OnClick.AddListener(() => panel.SetActive(false));
        return (panel, add);
    }

    /// <summary>
    /// Its join button is returned bare and later gets the same handler as the paid one, so the
    /// controller's JoinContest is the one way into a contest from either panel.
    /// </summary>
    private static (GameObject, Button join) FreePanel(RectTransform root)
    {
        var (panel, card) = Dimmed("ConfirmationPanelFree", root, new(900, 520));
        ListingViews.Label("Heading", card, new(0, 150), new(820, 80), 48, Ink, TextAnchor.MiddleCenter).Value = "Free contest";
        ListingViews.Label("Text", card, new(0, 40), new(820, 100), 36, ShellLook.Back, TextAnchor.MiddleCenter).Value = "This contest costs nothing to join.";
        var join = ListingViews.LabelledButton("JoinButton", card, new(-200, -150), new(340, 110), "Join", GameConfiguration.ColorGreen);
        ListingViews.LabelledButton("CloseButton", card, new(200, -150), new(340, 110), "Close", ShellLook.Alert).OnClick.AddListener(() => panel.SetActive(false));
        return (panel, join);
    }
}
