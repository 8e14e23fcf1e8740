/*
 * Builds the rummy lobby and table as a tree of objects in code and connects their components by
 * direct references. The scene manager receives a factory that runs Build and passes the resulting
 * parts on to start the lobby. Build works in dependency order: seats before the hand, which takes
 * their widgets; the client before the prompts, whose buttons call it; the skin after everything
 * that registers pictures. The seat and hand builders add those pictures to one shared list, which
 * Build tops up with drawn fallbacks and copies into the skin component. Later, NewCard and ShowOn
 * put server cards onto copies of the template that Build made.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

/// <summary>
/// The "Rummy" scene built in code: the skin, the portrait lobby root and the landscape table root with the
/// game-server client, the seat screen, the hand's six groups, the decks, the buttons and the panels, all
/// drawn by the client; a skin replaces the drawn parts it carries.
/// </summary>
public static partial class RummyScene
{
    /// <summary>The table's reference screen (landscape).</summary>
    public static readonly Vector2 Reference = new(2960, 1440);

    /// <summary>The scene's skin file name; its version is stored under "Rummy" by the launch download.</summary>
    public const string SkinFileName = "Rummy_1";

    /// <summary>
    /// Seats besides the local player's. With m_FirstPlayer the table has six seat widgets, and
    /// BuildSeats makes one slot and one seat for each of these five.
    /// </summary>
    public const int OtherSeats = 5;
    /// <summary>
    /// Length of each seat's Skip array.
    /// </summary>
    public const int SkipMarkers = 3;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColor = Color.FromBytes(30, 40, 70);
    private static readonly Color ButtonColor = Color.FromBytes(60, 80, 150);
    private static readonly Color Go = Color.FromBytes(40, 150, 80);
    private static readonly Color Alert = Color.FromBytes(190, 50, 50);
    private static readonly Color SeatColor = Color.FromBytes(26, 36, 66);
    private static readonly Color Light = Color.White;
    private static readonly Color Muted = Color.FromBytes(200, 210, 220);

    // The board's green under a faint white, opaque: the decks' glows pass behind the finish slot, not through its caption.
    private static readonly Color FinishSlotColor = Color.FromBytes(48, 93, 74);

    /// <summary>
    /// Passes a lambda, so nothing is built at registration; the object tree comes into being when
    /// the scene manager invokes it.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(StringConstants.Rummy, () => StartLobby(Build()));
    }

    /// <summary>The scene's parts, for the scene's own callers and its tests.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The fields are required, so the object initializer at the end of Build does not compile
        /// if one of them is left out.
        /// </summary>
        public required DataCommunication Data;
        public required ImageSetter Skin;
        public required SocketCommunication Client;
        public required ShowMatchMaking Seats;
        public required CardHandler Hand;
        public required GameConfiguration Configuration;
        public required CardRefernce Faces;
        /// <summary>
        /// The inactive template. A copy of it starts inactive as well, so whoever instantiates it
        /// must activate the copy, as NewCard does.
        /// </summary>
        public required GameObject CardPrefab;
        public required LobbyParts Lobby;
    }

    /// <summary>
    /// Creates a new tree on each call and returns it with the table root inactive. The order of
    /// the steps matters, because many of them read references that earlier steps have set.
    /// </summary>
    public static Parts Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = RummyArt.FeltDark);
        // Filled by BuildSeats and BuildHand with the pictures a skin may replace, then completed
        // with fallbacks further down.
        var images = new List<ImageData>();
        var lobbyParts = BuildLobby();
        var lobby = lobbyParts.Root;

        var canvas = UIObjects.Create("RummyGameCanvas");
        // A match of 0.5 weighs width and height equally. A 960×540 window has 0.324 of the
        // reference width and 0.375 of its height, so the scale falls between those two.
        canvas.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = Reference; s.MatchWidthOrHeight = 0.5f; });
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 1);
        var root = canvas.RectTransform();
        var game = Panel("GameScene", root, Vector2.Zero, Vector2.Zero, RummyArt.Felt);
        game.Stretch();

        // This object and the client's hang under the canvas root rather than under the table, so
        // deactivating the table at the end of Build does not deactivate them.
        var skinGo = UIObjects.Create("ImageSetter", root);
        var data = skinGo.AddComponent<DataCommunication>();
        data.Lobby = lobby;
        data.Game = game.GameObject;

        var faces = UIObjects.Create("CardRefernce", game).AddComponent<CardRefernce>();
        var seats = BuildSeats(game, images);
        // Needs the finished seats, since it copies their PlayerData widgets, and hands back the
        // card template that the distributor, the table end and Parts use too.
        var hand = BuildHand(game, faces, images, seats, out var prefab);
        hand.CardPrefab = prefab;
        var client = UIObjects.Create("SocketCommunication", root).AddComponent<SocketCommunication>();
        var configuration = skinGo.AddComponent<GameConfiguration>(g =>
        {
            g.Lobby = lobby;
            g.GameScene = game.GameObject;
            g.GameUI = game;
            g.UISIns = game.GameObject.AddComponent<UIScaler>();
        });
        client.CardHandler = hand;
        // Must be set before BuildPrompts, which reaches the Exit button through this field with
        // null-forgiving operators; a missing value would throw there.
        client._matchmakingInstance = seats;
        client.DataPresenterInstance = data;
        client.gameConfiguration = configuration;
        // The local player comes first and the other seats follow in list order, so index 0 is
        // m_FirstPlayer and indexes 1 to 5 are ListItems 0 to 4. The hand's Seats array is built
        // in the same order; keep the two alike.
        client._timerBaseDemo = UIObjects.Create("TimerBaseDemo", game).AddComponent<TimerBaseDemo>(t =>
            t.AllPlayer = [seats.m_FirstPlayer.PlayerData!, .. seats.ListItems.Select(s => s.PlayerData!)]);
        client.ChanceDistributorIns = UIObjects.Create("ChanceDistributor", game).AddComponent<ChanceDistributor>();
        client.CD_Instance = UIObjects.Create("CardDistributor", game).AddComponent<CardDistributor>();
        // One sound manager is held under two client fields, and the hand receives the same
        // instance below. Replacing it means updating all three references.
        client.soundManager = client.SoundManagerInstance = UIObjects.Create("SoundManager", game).AddComponent<SoundManager>();
        client.FlowHandler = UIObjects.Create("UIFlowhandler", game).AddComponent<UIFlowhandler>();
        data._lastDealInfoSetterInstance = UIObjects.Create("LastDealInfoSetter", game).AddComponent<LastDealInfoSetter>();
        hand._socketCommunication = client;
        hand.soundManager = client.soundManager;
        // Comes after the client and the hand know each other, and before the play buttons are
        // wired, so the prompts and their panels exist by then.
        BuildPrompts(root, hand, client);
        hand.WirePlayButtons();
        client.CD_Instance.Furnish(hand, prefab, game);
        // The distributor gets the very object the seat screen holds, so hiding it through either
        // reference hides the one Exit button.
        client.CD_Instance.ExitGameButton = seats.ExitGame;
        client.DisconnectionPanel = Banner(root, "DisconnectionPanel", "Reconnecting…");

        // Adds a drawn fallback for each name that no entry carries yet. It has to follow
        // BuildSeats and BuildHand: they have already added entries named CardBack with their
        // target images, and such a name is skipped here. A name occurring twice in the sequence
        // is added once, because the check also sees entries added by this loop.
        foreach (var name in RummyArt.FaceNames().Concat(RummyArt.OtherNames))
            if (!images.Any(i => i.m_SpriteName == name)) images.Add(new ImageData { m_SpriteName = name, m_Sprite = RummyArt.Fallback(name) });
        // AllImages is a copy of the list as it stands now, so an entry added to images after this
        // point would not reach the skin.
        var skin = skinGo.AddComponent<ImageSetter>(s =>
        {
            s.FileName = SkinFileName;
            s.AllImages = [.. images];
        });
        // Faces and skin refer to each other, and the faces were made first, so the link is closed
        // here. ImageGetter is set before the listener is added, so LoadAllCards cannot be run by
        // the event without it.
        faces.ImageGetter = skin;
        hand.ImagerSetterIns = skin;
        skin.AssetDownloaded.AddListener(faces.LoadAllCards);
        // This call and the lobby wiring both take the skin, so they have to wait until it exists.
        BuildTableEnd(root, game, client, hand, skin, prefab);
        WireLobby(lobbyParts, configuration, client, skin);
        // Done last, once the table is complete. DataCommunication and GameConfiguration both keep
        // references to this object and to the lobby root.
        game.GameObject.SetActive(false);
        return new Parts
        {
            Data = data, Skin = skin, Client = client, Seats = seats, Hand = hand, Configuration = configuration, Faces = faces, CardPrefab = prefab, Lobby = lobbyParts,
        };
    }

    private static Vector2 At(float x, float y) => new(x, y);

    /// <summary>
    /// Makes a ring at the centre of its parent. Raycasts are off, so a ring lying over other
    /// content does not take the pointer from it.
    /// </summary>
    private static Image Ring(RectTransform parent, string name, Vector2 size, Color color)
    {
        var rt = Anchored(name, parent, Centre, Vector2.Zero, size);
        return rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ServerLudo.LudoBoardArt.Ring(color, 0.18f, "rummy-" + name);
            i.RaycastTarget = false;
        });
    }

    // ---- seats and header

    private static ShowMatchMaking BuildSeats(RectTransform game, List<ImageData> images)
    {
        // The seat screen and its board are created before the header and the seats, so as earlier
        // siblings they are drawn behind them.
        var screenGo = UIObjects.Create("ShowMatchMaking", game);
        screenGo.RectTransform().Stretch();
        var board = Panel("Board", screenGo.RectTransform(), new Vector2(0, 60), new Vector2(2300, 760), RummyArt.FeltDark);
        // An empty rectangle with the same position and size as Board. It is a separate object, so
        // moving or resizing Board leaves these starting values intact; change both lines
        // together.
        var boardInitial = Anchored("BoardInital", screenGo.RectTransform(), Centre, new Vector2(0, 60), new Vector2(2300, 760));
        var seats = screenGo.AddComponent<ShowMatchMaking>();
        seats.Board = board;
        seats.BoardInital = boardInitial;

        var header = Anchored("Header", game, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(2400, 70));
        seats.headerText = HeaderText(header, "headerText", 38);
        // The second text of the header holds the same line; drawn, it was a second header along the bottom edge.
        var info = Anchored("HeaderInfo", game, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(2400, 40));
        seats.headerText1 = HeaderText(info, "headerText1", 26);
        // Only the drawing is switched off: headerText1 still refers to an existing text, so code
        // that writes to it does not meet a null.
        info.GameObject.SetActive(false);

        // The anchor is 9% in from the left, about 266 units on the 2960-wide reference, and stays
        // in proportion when the table's width changes.
        seats.m_FirstPlayer = Seat(game, "MyPlayer", new Vector2(0.09f, 0.5f), new Vector2(0, 40), images);
        var row = Anchored("SeatRow", game, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(2200, 300));
        // Five slots of 300 with four gaps of 60 take 1740 units, which fits in the row's 2200. A
        // larger seat count or spacing has to be checked against that width.
        seats.HorizontalLayoutGroup = row.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 60;
            h.ChildAlignment = TextAnchor.MiddleCenter;
        });
        // The layout group arranges the slots, while each seat is a child of its slot, so a seat
        // can be moved without the layout pulling it back. ListItems[i] starts in
        // ListItemsPostion[i]; the two lists share their indexes.
        for (var i = 0; i < OtherSeats; i++)
        {
            var slot = UIObjects.CreateRect("Slot" + i, row, new(0, 1), new(0, 1), Centre, Vector2.Zero, new Vector2(300, 300));
            seats.ListItemsPostion.Add(slot);
            seats.ListItems.Add(Seat(slot, "Player" + (i + 1), Centre, Vector2.Zero, images));
        }
        // No click handler is added here because the client does not exist yet; BuildPrompts
        // attaches it. Exit, Leave and Drop stand at x = 110, 310 and 510, which leaves 20 units
        // between buttons 180 wide.
        var exit = TextButton("ExitGame", game, new Vector2(0, 1f), new Vector2(110, -60), new Vector2(180, 80), Alert, "Exit", 36);
        seats.ExitGame = exit.GameObject;
        return seats;
    }

    /// <summary>
    /// The zero size is only a start value: Stretch fits the text to its parent, so the parent's
    /// rectangle decides the line's width.
    /// </summary>
    private static Text HeaderText(RectTransform parent, string name, float size)
    {
        var text = Label(name, parent, Vector2.Zero, Vector2.Zero, "", size, Light);
        text.RectTransform().Stretch();
        return text;
    }

    /// <summary>
    /// Builds one seat and returns its widget together with the name and initial texts. Creation
    /// order is drawing order, so the plates and marks must come after the avatar and rings they
    /// cover. It also adds the seat's toss card to the shared picture list, so it has to run before
    /// that list is copied into the skin.
    /// </summary>
    private static PlayerDetails Seat(RectTransform parent, string name, Vector2 anchor, Vector2 position, List<ImageData> images)
    {
        var seatRt = Anchored(name, parent, anchor, position, new Vector2(300, 300));
        var widget = seatRt.GameObject.AddComponent<RummyPlayerData>();
        widget.m_RectTransform = seatRt;
        var glow = Ring(seatRt, "BackGlow", new Vector2(230, 230), RummyArt.Gold);
        widget.backGlow = glow.RectTransform();
        var avatar = Picture("Avatar", seatRt, new Vector2(0, 40), new Vector2(170, 170), OverlayArt.Disc(128, RummyArt.Avatar, "rummy-avatar"), Light);
        widget.playerPosition = avatar.RectTransform();
        var timer = Ring(seatRt, "Timer", new Vector2(196, 196), Color.FromBytes(80, 220, 120));
        // A filled radial image can draw just a part of its circle, so the ring can shrink or grow
        // round the clock without a new sprite.
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        widget.Timer = timer;
        var first = Label("FirstLetter", avatar.RectTransform(), Vector2.Zero, new Vector2(170, 170), "", 80, Light);
        // The name on a plate of its own: the rings under it pulse and change colour with the clock.
        // One line of the plate: a long name from the server ends in an ellipsis instead of wrapping under the score.
        var namePlate = Panel("NamePlate", seatRt, new Vector2(0, -80), new Vector2(280, 50), SeatColor);
        var nameText = LabelFit.OneLine(Label("Name", namePlate, Vector2.Zero, new Vector2(270, 50), "", 38, Light));
        var scoreBox = Panel("DealScore", seatRt, new Vector2(0, -130), new Vector2(180, 46), SeatColor);
        widget.DealScoreText = Label("DealScoreText", scoreBox, Vector2.Zero, new Vector2(180, 46), "", 36, RummyArt.Gold);
        var timeLeft = Panel("TimeLeft", seatRt, new Vector2(105, 105), new Vector2(80, 50), SeatColor);
        widget.TimeLeft = timeLeft.GameObject;
        widget.TimeLeftText = Label("TimeLeftText", timeLeft, Vector2.Zero, new Vector2(80, 50), "", 32, Light);
        // The clock colours this badge green or red; its label's ink follows the badge.
        var timeText = Panel("TimeText", seatRt, new Vector2(-105, 105), new Vector2(90, 50), TimerBaseDemo.ColorGreen);
        var timeLabel = Label("Label", timeText, Vector2.Zero, new Vector2(90, 50), "TIME", 32, LabelInk.On(TimerBaseDemo.ColorGreen));
        timeLabel.GameObject.AddComponent<InkOnFill>(i => i.Fill = timeText.GameObject.GetComponent<Image>());
        widget.TimeText = timeText.GameObject;
        widget.LeftGame = Mark(seatRt, "LeftGame", "LEFT", Alert);
        widget.DeclaredTextContainer = Mark(seatRt, "DeclaredTextContainer", "DECLARED", Go);
        widget.DeclaredTextContainer.SetActive(false);
        // Starts hidden and without a sprite of its own; the picture entry below names it as a
        // target for the card back.
        var card = Picture("TossCard", seatRt, new Vector2(110, 20), new Vector2(70, 96), null, RummyArt.Paper);
        card.GameObject.SetActive(false);
        widget.Card = card;
        // Every seat adds its own CardBack entry, and the closed deck adds one more, so this name
        // occurs several times in the list, each time with a different target image.
        images.Add(new ImageData { m_SpriteName = RummyArt.CardBack, m_Sprite = RummyArt.Back(), m_Images = [card] });
        widget.SkipSprite = OverlayArt.Disc(32, Alert, "rummy-skip");
        widget.NonSkipSprite = OverlayArt.Disc(32, Color.FromBytes(90, 100, 120), "rummy-no-skip");
        // Places the markers at x = -40, 0 and 40. The sprites above must be assigned first,
        // because each marker starts with NonSkipSprite. ToArray runs the lazy query once, so each
        // marker is created a single time.
        widget.Skip = Enumerable.Range(0, SkipMarkers)
            .Select(i => (Image?)Picture("Skip" + i, seatRt, new Vector2(-40 + 40 * i, -170), new Vector2(26, 26), widget.NonSkipSprite, Light))
            .ToArray();
        return new PlayerDetails { PlayerData = widget, m_PlayerName = nameText, m_PlayerFirstCharacter = first };
    }

    /// <summary>
    /// The offset (0, 40) repeats the avatar's, so both must move together. The label's ink is
    /// chosen from the fill colour, so a mark with another fill needs no separate text colour.
    /// </summary>
    private static GameObject Mark(RectTransform seat, string name, string text, Color color)
    {
        // Across the avatar and tall enough to hide its initial whole: half a letter under it read as a fault.
        var mark = Panel(name, seat, new Vector2(0, 40), new Vector2(200, 96), color);
        Label("Text", mark, Vector2.Zero, new Vector2(200, 96), text, 32, LabelInk.On(color));
        return mark.GameObject;
    }

    // ---- the hand, decks and buttons

    private static CardHandler BuildHand(RectTransform game, CardRefernce faces, List<ImageData> images, ShowMatchMaking seats, out GameObject prefab)
    {
        // Stretched over the table, so the centred positions below are offsets from the table's
        // centre.
        var handRoot = UIObjects.Create("CardHandler", game);
        handRoot.RectTransform().Stretch();
        var hand = handRoot.AddComponent<CardHandler>();
        hand.CardRefernce = faces;
        hand.Seats = [seats.m_FirstPlayer.PlayerData!, .. seats.ListItems.Select(s => s.PlayerData!)];
        var area = handRoot.RectTransform();

        // Created ahead of the decks so that they are drawn behind them. With zero size they show
        // nothing until they are given one.
        hand.GlowingObjects = [Ring(area, "OpenDeckGlow", Vector2.Zero, RummyArt.Gold).RectTransform(), Ring(area, "CardStackGlow", Vector2.Zero, RummyArt.Gold).RectTransform()];
        // Made before the indicators and the drag proxy, which are copies of it.
        prefab = CardTemplate(area, faces);
        // The indicators are cards themselves, so that without a skin they draw their rank and suit too.
        hand.WildCard = Indicator(prefab, area, "WildCard", new Vector2(-380, 60), new Vector2(150, 210));
        hand.WildCaption = Caption(area, "WildCaption", new Vector2(-380, -80), "JOKER");
        // The row's spacing is set by hand. Cards 150 wide centred at -380, -180, 10 and 260 span
        // -455 to -305, -255 to -105, -65 to 85 and 185 to 335; moving one means checking its
        // neighbours and moving its caption.
        var stack = Picture("CardStack-Deck-Pick", area, new Vector2(-180, 60), new Vector2(150, 210), RummyArt.Back(), Light);
        hand.CardStack = stack.RectTransform();
        images.Add(new ImageData { m_SpriteName = RummyArt.CardBack, m_Sprite = RummyArt.Back(), m_Images = [stack] });
        hand.StackCaption = Caption(area, "StackCaption", new Vector2(-180, -80), "CLOSED");
        // A zero-size marker with no picture. It lies at x = 90, just past the open deck's right
        // edge at 85, not at the deck's centre.
        hand.OpenDeckPosition = Anchored("OpenDeckPosition", area, Centre, new Vector2(90, 60), Vector2.Zero);
        hand.OpenDeck = Panel("OpenDeck", area, new Vector2(10, 60), new Vector2(150, 210), new Color(1f, 1f, 1f, 0.15f));
        hand.OpenCaption = Caption(area, "OpenCaption", new Vector2(10, -80), "OPEN");
        hand.FinishDeck = Panel("FinishDeck", area, new Vector2(260, 60), new Vector2(150, 210), FinishSlotColor);
        Label("FinishSlot", hand.FinishDeck, Vector2.Zero, new Vector2(150, 210), "FINISH", 30, Muted);
        // At 110 by 154 it is smaller than a hand card but keeps the proportions of 150 by 210.
        hand.WildFinishCard = Indicator(prefab, area, "WildFinishCard", new Vector2(440, 60), new Vector2(110, 154));
        hand.WildFinishCard.GameObject.SetActive(false);

        // Anchored along the whole bottom edge: a width of 0 means the parent's full width. With
        // its centre 300 up and a height of 330, it spans 135 to 465 units above the bottom.
        var deck = UIObjects.CreateRect("CardDeck", area, new(0, 0), new(1, 0), Centre, new Vector2(0, 300), new Vector2(0, 330));
        hand.CardDeck = deck;
        // Repeats the layout group's Spacing set just below; change the two together.
        hand.DesignedSpacing = 24;
        deck.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 24;
            h.ChildAlignment = TextAnchor.MiddleCenter;
        });
        // Has the deck's rectangle but no layout group, so the bars stay where code puts them.
        // Being a later sibling, it is drawn over the cards.
        var bars = UIObjects.CreateRect("LabelBars", area, new(0, 0), new(1, 0), Centre, new Vector2(0, 300), new Vector2(0, 330));
        hand.LabelBars = bars.GameObject;
        // All groups are created up front and start inactive, so the hand works with a fixed pool
        // of GroupCount entries.
        hand.AllCardsPool = Enumerable.Range(0, HandLayout.GroupCount).Select(i => Group(hand, deck, bars, i)).ToArray();

        // The drag proxy is a card too, so that it shows the held card's face, or its drawn rank and suit, and its joker mark.
        var proxy = EngineObject.Instantiate(prefab, area);
        proxy.Name = CardConstant.MovingObject;
        // The template's face, texts and joker mark already ignore raycasts; its edge image is the
        // remaining one. With that off too, the pointer finds what lies under the dragged card
        // instead of the proxy itself.
        proxy.GetComponent<Image>()!.RaycastTarget = false;
        proxy.SetActive(false);
        hand.Moveable = proxy.RectTransform();

        var score = UIObjects.CreatePanel("PlayerScoreBox", area, new(1, 0.5f), new(1, 0.5f), Centre, new Vector2(-150, 420), new Vector2(220, 90), PanelColor);
        Label("Caption", score, new Vector2(0, 22), new Vector2(220, 44), "POINTS", 36, Muted);
        hand.PlayerScore = Label("PlayerScore", score, new Vector2(0, -20), new Vector2(220, 50), "--", 40, RummyArt.Gold);

        // Holds buttons 90 high in steps of 110, from 270 down to -170, so 20 units separate them.
        // Sort's top edge at 315 stays below the score box, which begins at 375.
        var buttons = Anchored("Buttons", area, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(240, 700));
        hand.SortCardButton = Action(buttons, "SortCardButton", 270, "Sort", ButtonColor, hand.SortOnBasisOfCards);
        hand.GroupCardButton = Action(buttons, "GroupCardButton", 160, "Group", ButtonColor, hand.CreateNewGroupWithSelectedCards);
        // Discard, Finish and Declare get no handler here, because the hand has no client yet;
        // Build calls WirePlayButtons once it does.
        hand.DropCardButton = Action(buttons, "DropCardButton", 50, "Discard", Alert, null);
        hand.FinishCardButton = Action(buttons, "FinishCardButton", -60, "Finish", Go, null);
        hand.DeclareCardButton = Action(buttons, "DeclareCardButton", -170, "Declare", Go, null);
        // Of the five buttons, Sort alone starts visible.
        hand.GroupCardButton.SetActive(false);
        hand.DropCardButton.SetActive(false);
        hand.FinishCardButton.SetActive(false);
        hand.DeclareCardButton.SetActive(false);

        (hand.SuggestionUI, hand.SuggestionMessage) = Notice(area, "SuggestionUI", new Vector2(0, 140), new Vector2(900, 80));
        var (message, messageText) = Notice(area, "MessageUI", new Vector2(0, 260), new Vector2(1300, 130));
        hand.MessageUI = message;
        hand.MessageUIText = messageText;
        // A child of the message panel, so it disappears with the message. It also has its own
        // switch, so a message can appear without it.
        hand.RetryButton = TextButton("RetryButton", message.RectTransform(), new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(150, 70), ButtonColor, "Retry", 30).GameObject;
        hand.RetryButton.SetActive(false);

        return hand;
    }

    private static RectTransform Caption(RectTransform parent, string name, Vector2 position, string text) =>
        Label(name, parent, position, new Vector2(200, 40), text, 26, Muted).RectTransform();

    /// <summary>
    /// A null onClick gives a button without a listener, to be wired later by the caller.
    /// </summary>
    private static GameObject Action(RectTransform parent, string name, float y, string label, Color color, Action? onClick)
    {
        var button = TextButton(name, parent, Centre, new Vector2(0, y), new Vector2(220, 90), color, label, 38);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button.GameObject;
    }

    private static (GameObject, Text) Notice(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        // The text is 40 narrower and 10 lower than its panel, so a 900 by 80 notice has an 860 by
        // 70 text. The panel is returned inactive, and setting the text does not show it.
        var panel = Panel(name, parent, position, size, new Color(0.08f, 0.1f, 0.18f, 0.92f));
        var text = Label("Text", panel, Vector2.Zero, size - new Vector2(40, 10), "", 34, Light);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, text);
    }

    /// <summary>A group's move arrow, in table units.</summary>
    private static readonly Vector2 ArrowSize = new(50, 44);

    /// <summary>
    /// Makes a card container in the deck and its label bar in a separate parent. Neither is a
    /// child of the other, so hiding or moving one leaves the other as it is; both start inactive.
    /// </summary>
    private static CardGroups Group(CardHandler hand, RectTransform deck, RectTransform bars, int index)
    {
        var container = UIObjects.CreateRect("Group" + index, deck, new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 330));
        var bar = Panel("Indicator" + index, bars, Vector2.Zero, new Vector2(200, 44), HandLayout.ColorRed);
        var barImage = bar.GameObject.GetComponent<Image>()!;
        barImage.RaycastTarget = false;
        // At the table's scale (about a third on a 960×540 window) a label needs 36 units to read at 12 px.
        var text = Label("TypeText", bar, Vector2.Zero, Vector2.Zero, "", 36, Light);
        text.RectTransform().Stretch();
        // The arrows hang under the bar's two ends, inside its span: beside the bar they reached into the
        // neighbouring group's bar, where one group's right arrow lay under the next group's left one.
        var left = TextButton("Left", bar, Vector2.Zero, new Vector2(ArrowSize.X / 2, -ArrowSize.Y / 2 - 2), ArrowSize, ButtonColor, "<", 30);
        // Each arrow hangs from a bottom corner of the bar, shifted inwards by half its width: 25
        // across and 24 down, which leaves 2 units under the bar. On a bar 200 wide the arrows
        // cover 0 to 50 and 150 to 200.
        var right = TextButton("Right", bar, new Vector2(1, 0), new Vector2(-ArrowSize.X / 2, -ArrowSize.Y / 2 - 2), ArrowSize, ButtonColor, ">", 30);
        // The handlers capture the container, not its index, so they still name the right group
        // after groups have changed places.
        left.OnClick.AddListener(() => hand.MoveGroupToLeft(container.GameObject));
        right.OnClick.AddListener(() => hand.MoveGroupToRight(container.GameObject));
        container.GameObject.SetActive(false);
        bar.GameObject.SetActive(false);
        return new CardGroups
        {
            Container = container.GameObject, IndicatorImage = barImage, TypeText = text, TypeTextRect = text.RectTransform(),
            leftMoveButton = left, rightMOveButton = right,
        };
    }

    /// <summary>The card template: a face image, the drawn rank and suit sign, and the small joker mark.</summary>
    internal static GameObject CardTemplate(RectTransform parent, CardRefernce faces)
    {
        var rt = Anchored("CardPrefab", parent, Centre, Vector2.Zero, new Vector2(150, 210));
        // The card's own rectangle is its edge, so that overlapping cards stay apart; the face lies inside it.
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.FromBytes(60, 60, 70));
        // The anchors fill the card and the size of -6 takes 3 units off each side, so a 150 by
        // 210 card has a 144 by 204 face, and the edge keeps its width when the card is resized.
        var faceRt = UIObjects.CreateRect("Face", rt, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-6, -6));
        var face = faceRt.GameObject.AddComponent<Image>(i => { i.Color = Light; i.RaycastTarget = false; });
        var card = rt.GameObject.AddComponent<CardIdentifier>(c => { c._rectTransform = rt; c._Image = face; });
        var look = rt.GameObject.AddComponent<CardFaceLook>(l => l.Card = card);
        look.Rank = CardText(rt, "Rank", new Vector2(0f, 1f), new Vector2(30, -28), new Vector2(56, 48), 36);
        look.Corner = CardText(rt, "Corner", new Vector2(0f, 1f), new Vector2(30, -70), new Vector2(56, 48), 34);
        look.Suit = CardText(rt, "Suit", Centre, new Vector2(0, -10), new Vector2(140, 120), 80);
        // The font is optional. Without it the suit signs stay in the default font; with it just
        // Suit and Corner change, and Rank keeps its own.
        if (RummyArt.SuitFont is { } suits) look.Suit.Font = look.Corner.Font = suits;
        var joker = UIObjects.CreateRect("Joker", rt, new(1, 0), new(1, 0), Centre, new Vector2(-28, 28), new Vector2(40, 40));
        card._JokerImage = joker.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        // Only the image is disabled while its object stays active, so setting Enabled is enough
        // to show the mark.
        card._JokerImage.Enabled = false;
        // Keeps the template itself off the table.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Copies the template, then resizes and activates the copy. The face stretches with the new
    /// size, while the rank and suit texts keep theirs. The result is the face image, a child of
    /// the card, which is why ShowOn looks upwards for the CardIdentifier.
    /// </summary>
    private static Image Indicator(GameObject prefab, RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var go = EngineObject.Instantiate(prefab, parent);
        go.Name = name;
        var rt = go.RectTransform()!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        go.SetActive(true);
        return go.GetComponent<CardIdentifier>()!._Image!;
    }

    /// <summary>Shows a server card on an indicator (the wild card, the finish slot's copy).</summary>
    public static void ShowOn(Image? indicator, CardInfo? card, CardRefernce faces)
    {
        // Does nothing when the indicator is null or has no CardIdentifier above it. A null card
        // is not filtered out here but passed on to SetCard.
        if (indicator?.GameObject.GetComponentInParent<CardIdentifier>() is { } shown) shown.SetCard(card, faces);
    }

    /// <summary>
    /// Raycasts are off so that a press on the rank or suit reaches the card's own edge image.
    /// </summary>
    private static Text CardText(RectTransform card, string name, Vector2 anchor, Vector2 position, Vector2 box, float size)
    {
        var rt = Anchored(name, card, anchor, position, box);
        return rt.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = size;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A hand card made from the template and a server card, put at the end of a group.</summary>
    public static CardIdentifier NewCard(Parts parts, CardInfo info, CardGroups group)
    {
        // The group needs a non-null Container. Only the container gains a child; nothing is
        // recorded in the CardGroups object here.
        var go = EngineObject.Instantiate(parts.CardPrefab, group.Container!.Transform);
        go.SetActive(true);
        var card = go.GetComponent<CardIdentifier>()!;
        card.SetCard(info, parts.Faces);
        return card;
    }

    // ---- prompts and banner

    private static void BuildPrompts(RectTransform root, CardHandler hand, SocketCommunication client)
    {
        // The hand and the client hold the same panel, so either can open this prompt. Its text
        // starts empty, and the client keeps the reference for filling it.
        var (drop, dropText) = Prompt(root, "DropPanel", () => client.ExitGame(true));
        hand.DropPanel = client.DropPanel = drop;
        client.DropInstructionText = dropText;
        var (leave, leaveText) = Prompt(root, "LeavePanel", () => client.ExitGame(true));
        hand.LeavePanel = client.LeaveGamePanel = leave;
        client.LeaveInstructionText = leaveText;
        var (declare, card) = Dialog("DeclareUI", root, new Vector2(1100, 380), Dim, PanelColor);
        Label("Text", card, new Vector2(0, 60), new Vector2(1000, 160), "Arrange your groups, then press Declare", 40, Light);
        hand.DeclareUI = declare;

        // Despite the variable's name, this is the hand's rectangle, so Leave and Drop are its
        // children and are hidden along with it.
        var game = hand.RectTransform()!;
        var leaveButton = TextButton("LeaveButton", game, new Vector2(0, 1f), new Vector2(310, -60), new Vector2(180, 80), ButtonColor, "Leave", 36);
        leaveButton.OnClick.AddListener(client.CheckLeaveStatus);
        hand.LeaveButton = leaveButton.GameObject;
        var dropButton = TextButton("DropButton", game, new Vector2(0, 1f), new Vector2(510, -60), new Vector2(180, 80), ButtonColor, "Drop", 36);
        dropButton.OnClick.AddListener(client.CheckDropStatus);
        client._matchmakingInstance!.ExitGame!.GetComponent<Button>()!.OnClick.AddListener(client.ExitPressed);
    }

    /// <summary>A yes/no prompt: "Yes" runs <paramref name="yes"/>, "No" closes it.</summary>
    private static (GameObject, Text) Prompt(RectTransform root, string name, Action yes)
    {
        var (panel, card) = Dialog(name, root, new Vector2(1200, 480), Dim, PanelColor);
        var text = Label("Text", card, new Vector2(0, 70), new Vector2(1100, 220), "", 40, Light);
        var yesButton = TextButton("Yes", card, Centre, new Vector2(-200, -150), new Vector2(300, 100), Alert, "Yes", 40);
        // Closes the prompt before running the action, so it is already gone if the action opens
        // another panel or throws.
        yesButton.OnClick.AddListener(() =>
        {
            panel.SetActive(false);
            yes();
        });
        TextButton("No", card, Centre, new Vector2(200, -150), new Vector2(300, 100), Go, "No", 40)
            .OnClick.AddListener(() => panel.SetActive(false));
        return (panel, text);
    }

    /// <summary>
    /// Hangs 100 units below the top edge of the canvas root, outside the table, so it can be shown
    /// whether or not the table is active. It is returned hidden.
    /// </summary>
    private static GameObject Banner(RectTransform root, string name, string text)
    {
        var banner = UIObjects.CreatePanel(name, root, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(0, -100), new Vector2(900, 70), Alert);
        Label("Text", banner, Vector2.Zero, new Vector2(900, 70), text, 34, Light);
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }
}
