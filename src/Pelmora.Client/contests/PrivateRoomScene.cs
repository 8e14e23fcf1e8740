/*
 * Builds the private-room pages under the given root and hands their parts to one
 * PrivateContestHandler, which keeps them as fields and whose methods the buttons and inputs call.
 * Build creates the handler first because the listeners bind to it, then adds one page after
 * another from small helpers for cards, buttons, fields, amounts and seats. Pages and the start
 * counter are built hidden, and showing them is left to the handler. The class itself keeps only
 * colours and captions, so the state of a room lives in the handler. Some object names are looked
 * up by PrivateRoomScenario, so renaming them breaks its scenes.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace ServerLudo;

/// <summary>
/// The private-room pages of the listing scene with a plain look: the choices, create and join pages, the
/// waiting pages with code, amounts, seats, lifetime timer and ring, start button, share buttons and cross,
/// the start counter and the offline pages. Every button is labelled and shows "…" as its loading mark.
/// </summary>
internal static class PrivateRoomScene
{
    private static readonly Color PageColor = ContestListingScene.CardColor;
    /// <summary>
    /// Blue and Ring are internal because PrivateRoomScenario expects these same colours at its
    /// probe points; a button or ring drawn in another colour would no longer match them.
    /// </summary>
    internal static readonly Color Blue = Color.FromBytes(60, 90, 170);
    private static readonly Color Red = Color.FromBytes(190, 50, 50);
    internal static readonly Color Ring = Color.FromBytes(35, 151, 70);
    /// <summary>The shade of the start counter over the listing.</summary>
    internal static readonly Color CounterShade = new(0, 0, 0, 0.75f);
    private static readonly Color FieldColor = Color.FromBytes(232, 236, 244);

    /// <summary>
    /// A caption's index is also its channel: WaitingPage passes it to SendRoomCode and casts it to
    /// SharePlat for the button's name. Reordering captions without SharePlat would put a label on
    /// the wrong channel, and adding one adds a button.
    /// </summary>
    public static readonly string[] ShareCaptions = ["Copy Code", "Share", "WhatsApp", "Facebook", "Friends"];

    /// <summary>
    /// Expects the listing's two private-contest buttons to be set on the controller already: the
    /// null-conditional calls skip a missing button silently, which leaves no listener to open
    /// these pages. Returns the handler with its page fields filled.
    /// </summary>
    public static PrivateContestHandler Build(ListingController c, RectTransform root, JoiningSocketLudo joining)
    {
        var go = UIObjects.Create(nameof(PrivateContestHandler), root);
        var h = go.AddComponent<PrivateContestHandler>(p =>
        {
            p.JoiningSocketIns = joining;
            p.LisitingControllerIns = c;
            p.OpponentSprite = OverlayArt.Disc(128, ListingController.ColorOrange, "seat-taken");
            p.DefaultOpp = OverlayArt.Disc(128, ContestListingScene.SoftInk, "seat-empty");
        });
        // The links run both ways: the handler was given the socket and the controller when it was
        // added, and here each of them gets the handler. PrivateRoomScenario reaches it through
        // PCHInstance.
        joining.PrivateContest = h;
        c.PCHInstance = h;
        // The argument carries the player's intent into the shared choice pages: 1 when they came
        // to create a room, 2 when they came to join one.
        c.CreatePrivateContestButton?.OnClick.AddListener(() => h.OpenSelectGameMode(1));
        c.JoinPrivateContestButton?.OnClick.AddListener(() => h.OpenSelectGameMode(2));

        // The card variable is reused by the Page calls below, so each button or label lands on
        // the page made last before it. Moving a line past the next Page call moves its control to
        // another page.
        h.SelectGameMode = Page("SelectGameMode", root, "Private Room", h, out var card);
        Button(card, "OnlineButton", "Play Online", -260, Blue).OnClick.AddListener(h.OpenSelectGameTypeOnline);
        Button(card, "OfflineButton", "Play on this Phone", -400, Blue).OnClick.AddListener(h.OpenSelectGameTypeOffline);

        h.SelectGameTypeOnline = Page("SelectGameTypeOnline", root, "Online Room: Seats", h, out card);
        // The online and offline seat pages both call SetMaxPlayer with only the number of seats,
        // so the handler has to know from the earlier choice which kind of room it is.
        Button(card, "TwoPlayers", "2 Players", -260, Blue).OnClick.AddListener(() => h.SetMaxPlayer(2));
        Button(card, "FourPlayers", "4 Players", -400, Blue).OnClick.AddListener(() => h.SetMaxPlayer(4));

        h.SelectGameTypeOffline = Page("SelectGameTypeOffline", root, "Offline Room: Seats", h, out card);
        Button(card, "TwoPlayers", "2 Players", -260, Blue).OnClick.AddListener(() => h.SetMaxPlayer(2));
        Button(card, "FourPlayers", "4 Players", -400, Blue).OnClick.AddListener(() => h.SetMaxPlayer(4));

        // Only the title and the back button go on this page, so its card is not kept.
        h.SelectGameType = Page("SelectGameType", root, "Room Type", h, out _);

        h.CreateContest = Page("CreateContest", root, "Create Room", h, out card);
        Caption(card, "FeeCaption", "Entry Fee (₹1 to ₹100000)", -200);
        // Nine characters are enough for the highest fee with two decimals: 100000.00 is 6 + 1 + 2
        // = 9. The limit does not keep the range by itself, since 999999999 fits as well.
        h.EnterJoiningFees = Field(card, "EnterJoiningFees", "Enter amount", -290, ContentType.DecimalNumber, 9);
        // Runs on each change of the text. Code that fills the field with SetTextWithoutNotify
        // skips it and must call onEntryFeeEntered itself, as PrivateRoomScenario.OpenCreate does.
        h.EnterJoiningFees.OnValueChanged.AddListener(h.onEntryFeeEntered);
        h.InvalidFees = Warning(card, "InvalidFees", "Enter a fee from ₹1 to ₹100000", -380);
        h.CreateButton = Button(card, "CreateButton", "Create Room", -520, ListingController.ColorGreen);
        h.CreateButton.OnClick.AddListener(h.CreatePrivateContest);

        h.JoinContestPage = Page("JoinContestPage", root, "Join Room", h, out card);
        Caption(card, "CodeCaption", "Room Code (8 characters)", -200);
        h.EnterRoomCode = Field(card, "EnterRoomCode", "Enter room code", -290, ContentType.Alphanumeric, 12);
        h.EnterRoomCode.OnValueChanged.AddListener(h.onJoiningCodeEntered);
        h.WinAmmountJoinPage = Amount(card, "WinAmmountJoinPage", "Prize", -390);
        h.EntryAmmountJoinPage = Amount(card, "EntryAmmountJoinPage", "Entry", -460);
        // Built without wording, unlike the fee warning, so a text has to be set before it is
        // shown or the player sees an empty line.
        h.InvalidRoomCode = Warning(card, "InvalidRoomCode", "", -540);
        h.JoinButton = Button(card, "JoinButton", "Join Room", -660, ListingController.ColorGreen);
        h.JoinButton.OnClick.AddListener(h.JoinPrivateContest);

        h.JoinContestPageOffline = Page("JoinContestPageOffline", root, "Join Offline Room", h, out card);
        h.WinAmmountJoinPageOffline = Amount(card, "WinAmmountJoinPageOffline", "Prize", -220);
        h.EntryAmmountJoinPageOffline = Amount(card, "EntryAmmountJoinPageOffline", "Entry", -290);
        h.JoiningAmmountOffline = ListingViews.Label("JoiningAmmountOffline", card, new(0, -380), new(760, 60), 40, ContestListingScene.Ink, TextAnchor.MiddleCenter, top: true);
        h.InvalidRoomCodeOffline = Warning(card, "InvalidRoomCodeOffline", "", -460);
        h.PayNowButtonOffline = Button(card, "PayNowButtonOffline", "Pay Now", -600, ListingController.ColorGreen);
        // Paying on the offline page runs the same JoinPrivateContest as the online join button;
        // no argument tells the two apart.
        h.PayNowButtonOffline.OnClick.AddListener(h.JoinPrivateContest);

        // Without a back button, OK is the only control on this page, and it closes through the
        // same OnPressCloseButton as the cross of the waiting pages.
        h.JoinOfflineConfirmationPanel = Page("JoinOfflineConfirmationPanel", root, "Joined", h, out card, back: false);
        h.PlayerNamePayOffline = ListingViews.Label("PlayerNamePayOffline", card, new(0, -300), new(760, 160), 46, ContestListingScene.Ink, TextAnchor.MiddleCenter, top: true);
        Button(card, "DoneButton", "OK", -560, Blue).OnClick.AddListener(h.OnPressCloseButton);

        h.WaitingPageOnline = WaitingPage("WaitingPageOnline", root, "Private Room", h, 4, online: true);
        h.WaitingPageOffline2Player = WaitingPage("WaitingPageOffline2Player", root, "Offline Room", h, 2, online: false);
        h.WaitingPageOffline4Player = WaitingPage("WaitingPageOffline4Player", root, "Offline Room", h, 4, online: false, fourSeats: true);

        // Anchors from zero to one with no offsets stretch the shade over the whole root, whatever
        // its size. Its children sit around the centre, unlike those of the cards, which are
        // placed from the top edge.
        var counter = UIObjects.CreatePanel("GameStartingPrivate", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, CounterShade);
        ListingViews.Label("Caption", counter, new(0, 260), new(900, 80), 54, Color.White, TextAnchor.MiddleCenter).Value = "Game starts in";
        h.FillerGameStartCounter = RingImage(counter, "FillerGameStartCounter", new(0, 0), 320);
        h.GameStartCounter = ListingViews.Label("GameStartCounter", counter, Vector2.Zero, new(300, 200), 140, Color.White, TextAnchor.MiddleCenter);
        counter.GameObject.SetActive(false);
        h.GameStartingPrivate = counter.GameObject;
        return h;
    }

    /// <summary>
    /// Lays out one waiting page and, as a side effect, stores its parts in the handler's online or
    /// offline fields. The offline fields hold one set of parts, which the two-seat page supplies;
    /// without the fourSeats flag the four-seat page, built after it, would replace them.
    /// </summary>
    private static GameObject WaitingPage(string name, RectTransform root, string title, PrivateContestHandler h, int seats, bool online, bool fourSeats = false)
    {
        var page = Page(name, root, title, h, out var card, back: false, height: 1500);
        var cross = Button(card, "PrivateCrossButton", "X", 0, Red, width: 90, height: 90);
        // Button centres its result across the card, so the cross is moved afterwards. On the 900
        // wide card the right edge is at 450, and a 90 wide cross centred on 400 ends at 445, just
        // inside it.
        cross.RectTransform().AnchoredPosition = new Vector2(400, -60);
        cross.OnClick.AddListener(h.OnPressCloseButton);
        Caption(card, "CodeCaption", "Room Code", -150);
        var code = ListingViews.Label(online ? "GameCode" : "GameCodeOffline", card, new(0, -220), new(700, 90), 70, ContestListingScene.Ink, TextAnchor.MiddleCenter, top: true);
        code.FontStyle = FontStyle.Bold;
        var amount = Amount(card, online ? "Ammount" : "AmmountOffline", "Entry", -310);
        var pool = Amount(card, online ? "WinningPool" : "WinningPoolOffline", "Prize", -380);
        var ring = RingImage(card, online ? "Filler" : "FillerOffline", new(0, -540), 180);
        // Anchored to the card's top centre so that -540 is measured from the same edge as for the
        // timer label, which then lies in the middle of the ring.
        ring.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));
        var timer = ListingViews.Label(online ? "TimerText" : "TimerTextOffline", card, new(0, -540), new(180, 80), 50, ContestListingScene.Ink, TextAnchor.MiddleCenter, top: true);
        ListingViews.Label("TimerCaption", card, new(0, -650), new(600, 50), 30, ContestListingScene.SoftInk, TextAnchor.MiddleCenter, top: true).Value = "seconds left";

        var list = new List<PlayerUIPrivate>();
        // Seats share an 820 wide row centred on the card, each 20 narrower than its slot to leave
        // a gap. Two seats get slots of 410 with centres at -205 and 205; four get slots of 205
        // with centres at -307.5, -102.5, 102.5 and 307.5.
        var width = 820f / seats;
        for (var i = 0; i < seats; i++) list.Add(Seat(card, i, new(-410 + width * (i + 0.5f), -780), width - 20));

        var waiting = UIObjects.CreateRect(online ? "WaitingPlayer" : "WaitingPlayerOffline", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -930), new(800, 70));
        var waitingText = UIObjects.CreateLabel("WaitingPlayerText", waiting, "Waiting for your Friend's...", 38, ContestListingScene.SoftInk, TextAnchor.MiddleCenter);
        var startBox = UIObjects.CreateRect(online ? "StartButton" : "StartButtonOffline", card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -1040), new(600, 110));
        // Has to be created before the label that follows, because the container's children are
        // told apart by their order.
        var start = Button(startBox, "StartButtonUI", "Start Game", 0, ListingController.ColorGreen);
        // Button places its result from the parent's top edge; here the parent is a box of the
        // button's own 600 by 110 size, so the button is re-anchored to the middle to cover it
        // exactly.
        start.RectTransform().SetAnchors(new(0.5f), new(0.5f));
        start.RectTransform().AnchoredPosition = Vector2.Zero;
        start.OnClick.AddListener(h.StartPrivateGame);
        // The container's second child: shown while the creator's start is on its way.
        var starting = UIObjects.CreateLabel("Starting", startBox, "Starting…", 36, ContestListingScene.SoftInk, TextAnchor.MiddleCenter);
        starting.GameObject.SetActive(false);
        // Box and label are hidden separately: activating the box brings up the button alone, and
        // the label needs its own activation.
        startBox.GameObject.SetActive(false);

        if (online)
        {
            var shares = new List<Button>();
            for (var i = 0; i < ShareCaptions.Length; i++)
            {
                // A for loop has one variable shared by all its lambdas. Without this copy each
                // button would send the loop's final value, 5, instead of its own channel.
                var channel = i;
                var share = Button(card, "Share" + ((SharePlat)i).ToString(), ShareCaptions[i], -1180 - (i / 3) * 100, Blue, width: 250, height: 80);
                // Spreads the buttons three to a row, 270 apart, with rows 100 apart. Index 4
                // gives column 1 and row 1, so x is 0 and y is -1280.
                share.RectTransform().AnchoredPosition = new Vector2(-270 + (i % 3) * 270, -1180 - (i / 3) * 100);
                share.OnClick.AddListener(() => h.SendRoomCode(channel));
                shares.Add(share);
            }
            h.GameCode = code;
            h.Ammount = amount;
            h.WinningPool = pool;
            h.Filler = ring;
            h.TimerText = timer;
            h.AllPlayerDetails = list;
            h.WaitingPlayer = waiting.GameObject;
            h.WaitingPlayerText = waitingText;
            h.StartButton = startBox.GameObject;
            h.StartButtonUI = start;
            h.PrivateCrossButton = cross;
            h.ShareButton = shares;
        }
        else if (!fourSeats)
        {
            // Takes the space that the share buttons fill on the online page.
            ListingViews.Label("ScanHint", card, new(0, -1180), new(800, 100), 32, ContestListingScene.SoftInk, TextAnchor.MiddleCenter, top: true).Value =
                "Your friend scans this code and pays;\nthe game is played on this phone.";
            h.GameCodeOffline = code;
            h.AmmountOffline = amount;
            h.WinningPoolOffline = pool;
            h.FillerOffline = ring;
            h.TimerTextOffline = timer;
            h.AllPlayerDetailsOffline = list;
            h.WaitingPlayerOffline = waiting.GameObject;
            h.WaitingPlayerTextOffline = waitingText;
            h.StartButtonOffline = startBox.GameObject;
            h.StartButtonUIOffline = start;
            h.PrivateCrossButtonOffline = cross;
        }
        return page;
    }

    /// <summary>
    /// Builds a seat in both its looks at once, empty and taken. Name and waiting text lie on the
    /// same spot, as do letter and loader on the picture, so PlayerUIPrivate gets them all and has
    /// to show one of each pair.
    /// </summary>
    private static PlayerUIPrivate Seat(RectTransform card, int index, Vector2 position, float width)
    {
        var seat = UIObjects.CreateRect("Seat" + index, card, new(0.5f, 1), new(0.5f, 1), new(0.5f), position, new(width, 200));
        var picture = UIObjects.Create<Image>("OponentImage", seat, new(0, 30), new(110, 110));
        // The letter shows on the taken seat's orange disc.
        var letter = UIObjects.CreateLabel("FirstLetter", picture.RectTransform(), "", 60, LabelInk.On(ListingController.ColorOrange), TextAnchor.MiddleCenter);
        // A player name has no length the seat can count on: it keeps to one line and ends in an ellipsis.
        var name = LabelFit.OneLine(ListingViews.Label("Name", seat, new(0, -60), new(width, 50), 30, ContestListingScene.Ink, TextAnchor.MiddleCenter));
        var waiting = ListingViews.Label("WaitingTextElement", seat, new(0, -60), new(width, 50), 28, ContestListingScene.SoftInk, TextAnchor.MiddleCenter);
        waiting.Value = "Waiting…";
        var loader = UIObjects.CreateLabel("WaitingLoader", picture.RectTransform(), "…", 60, Color.White, TextAnchor.MiddleCenter);
        return seat.GameObject.AddComponent<PlayerUIPrivate>(s =>
        {
            s.Name = name;
            s.FirstLetter = letter;
            s.OponentImage = picture;
            s.WaitingTextElement = waiting.GameObject;
            s.WaitingLoader = loader.GameObject;
        });
    }

    /// <summary>
    /// Returns the full-screen shade, so switching that one object shows or hides the page with
    /// everything on it, while the out parameter gives the card to fill. PrivateRoomScenario finds
    /// the card as a child named "Card".
    /// </summary>
    private static GameObject Page(string name, RectTransform root, string title, PrivateContestHandler h, out RectTransform card, bool back = true, float height = 900)
    {
        var page = UIObjects.CreatePanel(name, root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        card = UIObjects.CreatePanel("Card", page, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, height), PageColor);
        ListingViews.Label("Title", card, new(0, -70), new(700, 80), 52, ContestListingScene.Ink, TextAnchor.MiddleCenter, top: true).Value = title;
        if (back)
        {
            var b = Button(card, "BackButton", "Back", 0, Blue, width: 150, height: 80);
            // Moved to the card's left after Button centred it: 150 wide around -350, it starts at
            // -425, which is 25 inside the edge at -450.
            b.RectTransform().AnchoredPosition = new Vector2(-350, -70);
            b.OnClick.AddListener(h.OnBackButtonPress);
        }
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>A labelled button whose second child is its loading mark.</summary>
    private static Button Button(RectTransform card, string name, string caption, float y, Color color, float width = 600, float height = 110)
    {
        var button = ListingViews.LabelledButton(name, card, new(0, y), new(width, height), caption, color, top: true);
        // Second only because LabelledButton has already added the caption; a child inserted
        // between them would take the mark's place.
        var mark = UIObjects.CreateLabel("LoadingMark", button.RectTransform(), "…", 40, LabelInk.On(color), TextAnchor.MiddleRight);
        mark.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// As wide as an input field, 760, and left-aligned, so the text starts level with the left
    /// edge of the box below it.
    /// </summary>
    private static void Caption(RectTransform card, string name, string text, float y) =>
        ListingViews.Label(name, card, new(0, y), new(760, 50), 34, ContestListingScene.SoftInk, TextAnchor.MiddleLeft, top: true).Value = text;

    /// <summary>
    /// Makes a caption and a value side by side, each 360 wide around -200 and 200, so the row
    /// spans -380 to 380. Only the value is returned, because the caption stays fixed; it reads "-"
    /// until an amount arrives.
    /// </summary>
    private static Text Amount(RectTransform card, string name, string caption, float y)
    {
        ListingViews.Label(name + "Caption", card, new(-200, y), new(360, 60), 38, ContestListingScene.Ink, TextAnchor.MiddleLeft, top: true).Value = caption;
        var value = ListingViews.Label(name, card, new(200, y), new(360, 60), 40, ContestListingScene.Ink, TextAnchor.MiddleRight, top: true);
        value.FontStyle = FontStyle.Bold;
        value.Value = "-";
        return value;
    }

    /// <summary>
    /// Returned hidden; the caller shows it by activating its GameObject.
    /// </summary>
    private static Text Warning(RectTransform card, string name, string text, float y)
    {
        var warning = ListingViews.Label(name, card, new(0, y), new(800, 60), 34, Red, TextAnchor.MiddleCenter, top: true);
        warning.Value = text;
        warning.GameObject.SetActive(false);
        return warning;
    }

    private static InputField Field(RectTransform card, string name, string placeholder, float y, ContentType type, int limit)
    {
        var box = UIObjects.CreatePanel(name, card, new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, y), new(760, 100), FieldColor);
        var hint = UIObjects.CreateLabel("Placeholder", box, placeholder, 40, ContestListingScene.SoftInk, TextAnchor.MiddleLeft);
        var text = UIObjects.CreateLabel("Text", box, "", 44, ContestListingScene.Ink, TextAnchor.MiddleLeft);
        // Typed text is shown literally: with rich text on, markup entered by the player would be
        // interpreted instead of displayed.
        text.RichText = false;
        return box.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.ContentType = type;
            f.CharacterLimit = limit;
            // Takes the panel's own background image, so the field's state tints apply to the
            // whole box.
            f.TargetGraphic = box.GameObject.GetComponent<Image>();
        });
    }

    private static Image RingImage(RectTransform parent, string name, Vector2 position, float size) =>
        UIObjects.Create<Image>(name, parent, position, new(size, size), i =>
        {
            // The sprite is white so that the tint below comes out as exactly the Ring colour.
            i.Sprite = OverlayArt.Disc(128, Color.White, "room-ring");
            i.Color = Ring;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = 1;
            // Lets presses pass through to whatever lies beneath, since the ring is only
            // decoration.
            i.RaycastTarget = false;
        });
}
