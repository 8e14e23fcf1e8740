/*
 * Builds the remaining pieces of the Rummy table and fills in the components that drive them.
 * BuildTableEnd is the way in: it sets up the sounds and clocks, then calls one builder each for
 * the toss, the result sheet, the menu and the discard viewer. The driving components are mostly
 * found through the SocketCommunication and must exist beforehand; the builders create the visible
 * objects and store them in those components' fields. The toss screen and menu bar belong to the
 * game page, while the dialogs hang from the root. Dialogs are opened and closed by toggles or by
 * switching their outer object.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

// The table's end: the toss screen, the clocks, the sounds, the menu with its panels, the discard viewer and
// the result sheet, all drawn plainly.
public static partial class RummyScene
{
    /// <summary>
    /// Six rows fill the sheet's row area: 6 × 148 plus 5 gaps of 12 is 948, within its height of
    /// 960. A seventh would not fit.
    /// </summary>
    public const int SheetRowsShown = 6;

    /// <summary>The font size, in card units, of the rank and suit in a sheet card's corner (the hand's cards: 36 and 34).</summary>
    private const float SheetCardIndexSize = 46;

    private static readonly Color RowColor = Color.FromBytes(38, 50, 86);
    // The alert's red lightened: the alert red itself does not read on the rows' navy.
    private static readonly Color DroppedInk = Color.FromBytes(255, 130, 130);
    private static readonly Color BubbleColor = Color.FromBytes(250, 236, 170);

    /// <summary>The five clips as short tones until the skin gives its own: pitch and length by clip.</summary>
    private static readonly (ClipsName clip, float seconds, float hz)[] Tones =
    [
        (ClipsName.ButtonClick, 0.05f, 1400), (ClipsName.CardDrop, 0.08f, 520), (ClipsName.DeckDistribution, 0.6f, 300),
        (ClipsName.Timer, 0.12f, 900), (ClipsName.MyTurn, 0.25f, 660),
    ];

    /// <summary>
    /// The client's sound manager, timers, toss distributor, flow handler and last-deal setter have
    /// to be in place before this call, as a missing one throws here. The seats must be filled in
    /// too, because the toss takes its cards from them.
    /// </summary>
    private static void BuildTableEnd(RectTransform root, RectTransform game, SocketCommunication client, CardHandler hand, ImageSetter skin, GameObject cardPrefab)
    {
        var sound = client.soundManager!;
        sound.AllClips = [.. Tones.Select(t => new StoredClips { clipName = t.clip, audioClip = AudioClip.Tone(t.seconds, t.hz, name: "rummy-" + t.clip) })];
        // Each tone is also offered to the skin under its clip's name, so the Timer clip becomes
        // an entry called "Timer". The names must match those the skin uses for its own sounds.
        var audios = sound.AllClips.Select(c => new AudioData { m_AudioName = c.clipName.ToString(), m_Clip = c.audioClip }).ToArray();
        // Appended to what the skin already lists, so sounds registered earlier are kept.
        skin.AllAudios = [.. skin.AllAudios, .. audios];
        // The listener keeps this same array, so after a download the sound manager takes its
        // clips from the entries registered above. Until then the tones remain in use.
        skin.AssetDownloaded.AddListener(() => sound.TakeClips(audios));

        var timers = client._timerBaseDemo!;
        timers.CardHandleInstance = hand;
        timers.soundManager = sound;

        BuildToss(game, client.ChanceDistributorIns!, timers, skin, sound);
        // Built before the menu, because the menu's last-deal toggle works on this very sheet.
        var sheet = BuildSheet(root, client, cardPrefab);
        BuildMenu(root, game, client, skin, sheet);
        BuildViewer(root, hand, cardPrefab);
    }

    // ---- toss

    private static void BuildToss(RectTransform game, ChanceDistributor toss, TimerBaseDemo timers, ImageSetter skin, SoundManager sound)
    {
        var screen = toss.RectTransform()!;
        screen.Stretch();
        toss.ImageSetterRef = skin;
        toss.soundManager = sound;
        var pile = Picture("TossPile", screen, new Vector2(0, 60), new Vector2(150, 210), RummyArt.Back(), Light);
        toss.StartinPosition = pile.RectTransform();
        Label("TossTitle", screen, new Vector2(0, 220), new Vector2(900, 60), "TOSS: the highest card starts", 38, Light);
        var bubble = Panel("WinnerDialogue", screen, Vector2.Zero, new Vector2(980, 110), BubbleColor);
        toss.WinnerText = Label("WinnerText", bubble, Vector2.Zero, new Vector2(940, 100), "", 36, RummyArt.BlackSuit);
        toss.WinnerDialogue = bubble;
        bubble.GameObject.SetActive(false);
        // The toss cards are the seats' own cards; each draws its rank and suit where the skin has no face.
        toss.AllMyCards = [.. timers.AllPlayer.Where(s => s.Card is not null).Select(s => s.Card!.RectTransform()!)];
        foreach (var card in toss.AllMyCards)
        {
            // The label takes the card's current size, so the seats' cards must have been sized
            // before the toss is built. It starts empty, and keeps its default font when there is
            // no suit font.
            var label = Label("Face", card, Vector2.Zero, card.SizeDelta, "", 30, RummyArt.BlackSuit);
            if (RummyArt.SuitFont is { } suits) label.Font = suits;
        }
        toss.GameObject.SetActive(false);
    }

    // ---- result sheet

    private static LastDealInfoSetter BuildSheet(RectTransform root, SocketCommunication client, GameObject cardPrefab)
    {
        var setter = client.DataPresenterInstance!._lastDealInfoSetterInstance!;
        var (sheet, card) = Dialog("ResultSheet", root, new Vector2(2700, 1320), Dim, PanelColor);
        setter.Sheet = sheet;
        setter.socketCommunicationInstance = client;
        setter.SoundManagerInstance = client.soundManager;
        // Without a card handler this and the next field are left null and building goes on,
        // unlike the presenter and its setter above, which are required.
        setter._cardRefernce = client.CardHandler?.CardRefernce;
        setter.RummyUI = client.CardHandler?.GameObject;
        setter.GameId = Label("Header", card, new Vector2(0, 610), new Vector2(2600, 60), "", 34, Muted);
        var declaration = Panel("DeclarationImage", card, new Vector2(0, 530), new Vector2(1600, 80), LastDealInfoSetter.colorGreen);
        setter.DeclarationMessage = Label("Text", declaration, Vector2.Zero, new Vector2(1560, 76), "", 38, Light);
        setter.DeclarationImage = declaration.GameObject;
        declaration.GameObject.SetActive(false);

        var headings = Anchored("Headings", card, Centre, new Vector2(0, 450), new Vector2(2600, 50));
        // Headings and row cells read their places from the same table and both parents are 2600
        // wide, which keeps them in line. Cards, for instance, covers -250 ± 660, so it ends at
        // 410, and Points begins at 430.
        foreach (var (text, x, w) in Columns) Label(text, headings, new Vector2(x, 0), new Vector2(w, 50), text, 30, Muted);
        var rows = Anchored("Rows", card, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(2600, 960));
        // With the pivot at the top, -250 is where the first row starts and not the middle of the
        // area. The card's top is at 660, so rows begin at 410, just below the headings, which end
        // at 425.
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 12;
            v.ChildAlignment = TextAnchor.UpperCenter;
        });
        setter.Prefab = SheetRow(rows, cardPrefab);

        setter.NextRoundWaitingTime = Label("NextRoundWaitingTime", card, new Vector2(0, -470), new Vector2(1600, 60), "", 38, RummyArt.Gold);
        var banner = TextButton("Banner", card, Centre, new Vector2(-700, -580), new Vector2(900, 110), Color.FromBytes(120, 70, 160), "Offers for you: tap to see", 34);
        banner.OnClick.AddListener(setter.OpenPage);
        setter.Banner = banner.GameObject;
        var exit = TextButton("ExitButton", card, Centre, new Vector2(700, -580), new Vector2(420, 110), Alert, "Exit to Lobby", 40);
        // The flow handler is looked up at the time of the click; if there is none, the button
        // does nothing.
        exit.OnClick.AddListener(() => client.FlowHandler?.LeaveGame());
        // Shown unless a Deal Rummy game has deals to go, so that every finished table can be left from its sheet.
        setter.ExitButton = exit.GameObject;
        // Only hides the sheet and stays at the table, while the exit button leaves the game.
        TextButton("CloseSheet", card, new Vector2(1f, 1f), new Vector2(-90, -60), new Vector2(140, 80), ButtonColor, "Close", 32)
            .OnClick.AddListener(() => sheet.SetActive(false));
        return setter;
    }

    /// <summary>The sheet's columns: heading, centre x and width.</summary>
    private static readonly (string text, float x, float w)[] Columns =
    [
        ("Name", -1110, 360), ("Cards", -250, 1320), ("Points", 530, 200), ("Total", 730, 200), ("Amount", 950, 220), ("Result", 1170, 220),
    ];

    /// <summary>
    /// Builds the one row that serves as the setter's template, complete with its groups and cards,
    /// and returns it hidden.
    /// </summary>
    private static LastDealData SheetRow(RectTransform rows, GameObject cardPrefab)
    {
        var rowRt = UIObjects.CreatePanel("RowTemplate", rows, new(0, 1), new(0, 1), Centre, Vector2.Zero, new Vector2(2600, 148), RowColor);
        var row = rowRt.GameObject.AddComponent<LastDealData>();
        // Takes place and width from Columns by position, so reordering that table means changing
        // the indexes used throughout this method.
        Text Column(string name, int i, float size, Color color) => Label(name, rowRt, new Vector2(Columns[i].x, 0), new Vector2(Columns[i].w, 140), "", size, color);
        // Made before the name so that it lies behind it as a coloured field.
        row.m_Player = Picture("OwnMark", rowRt, new Vector2(Columns[0].x, 0), new Vector2(Columns[0].w, 120), null, Color.FromBytes(60, 110, 200));
        row._username = Column("Name", 0, 34, Light);
        // The width is divided by the scale applied on the next line: 1320 / 0.55 is 2400, which
        // shrinks back to the column's 1320. The height of 210 becomes 115.5 and so fits the 148
        // high row.
        var cards = Anchored("Cards", rowRt, Centre, new Vector2(Columns[1].x, 0), new Vector2(Columns[1].w / 0.55f, 210));
        cards.LocalScale = new Vector3(0.55f, 0.55f, 1);
        cards.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 40;
            h.ChildAlignment = TextAnchor.MiddleLeft;
        });
        row._cards = cards.GameObject;
        // Despite its name, AllCardsPool holds the group rects; the cards themselves are in
        // AllCards. The groups start with no width, as they have nothing to show yet.
        for (var g = 0; g < HandLayout.GroupCount; g++)
            row.AllCardsPool.Add(UIObjects.CreateRect("Group" + g, cards, new(0, 0.5f), new(0, 0.5f), Centre, Vector2.Zero, new Vector2(0, 210)));
        // The row carries a full set of hidden cards from the start, all parked in the first
        // group. The groups therefore have to be made before this loop.
        for (var c = 0; c < LastDealInfoSetter.MaxMeldCards; c++)
        {
            var copy = EngineObject.Instantiate(cardPrefab, row.AllCardsPool[0]);
            copy.Name = "Card" + c;
            var id = copy.GetComponent<CardIdentifier>()!;
            SheetCardCorner(copy);
            // Cards on the sheet are only for looking at, so none of their pictures may catch a
            // tap. Passing true includes pictures that are inactive now and could be shown later.
            foreach (var image in copy.GetComponentsInChildren<Image>(true)) image.RaycastTarget = false;
            copy.SetActive(false);
            row.AllCards.Add(id);
        }
        // Placed on the centre of the Cards column, the same space the cards take, so it is meant
        // to stand in for them.
        row._DroppedMessage = Label("Dropped", rowRt, new Vector2(Columns[1].x, 0), new Vector2(600, 70), "Dropped / left the table", 34, DroppedInk);
        row.Points = Column("Points", 2, 36, Light);
        row._score = Column("Total", 3, 36, Light);
        row._status = Column("Amount", 4, 36, RummyArt.Gold);
        // Win and Lose lie on the same spot and the result text is made after them, so it is drawn
        // on top of whichever is showing.
        row.Win = Picture("Win", rowRt, new Vector2(Columns[5].x, 0), new Vector2(200, 70), null, Go);
        row.Lose = Picture("Lose", rowRt, new Vector2(Columns[5].x, 0), new Vector2(200, 70), null, Alert);
        row._result = Column("Result", 5, 34, Light);
        // Hidden, the template takes no place in the rows' layout group, although it is a child of
        // it.
        rowRt.GameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// The sheet shows its cards at 0.55 of the hand's size, where the hand's corner rank and suit would be drawn
    /// under the smallest readable size: they are drawn larger, and nearer the card's left edge, so that the
    /// next card of the group, a little under a third of a card to the right, leaves them clear.
    /// </summary>
    private static void SheetCardCorner(GameObject card)
    {
        // A card without the face component, or without either of its two texts, is left as it is.
        if (card.GetComponent<CardFaceLook>() is not { Rank: { } rank, Corner: { } corner }) return;
        // At the sheet's scale, 46 comes out at about 25, where the hand's 36 and 34 would shrink
        // to about 20 and 19.
        rank.FontSize = corner.FontSize = SheetCardIndexSize;
        // The rank sits at -28 and the suit at -74, exactly one font size of 46 apart, so the
        // larger texts do not run into each other. A change of size needs a new distance.
        rank.RectTransform()!.AnchoredPosition = new Vector2(24, -28);
        corner.RectTransform()!.AnchoredPosition = new Vector2(24, -74);
    }

    // ---- menu: information, settings, last deal

    private static void BuildMenu(RectTransform root, RectTransform game, SocketCommunication client, ImageSetter skin, LastDealInfoSetter sheet)
    {
        var flow = client.FlowHandler!;
        flow._imageSetter = skin;
        flow.GamePage = game.GameObject;
        flow.LobbyPage = client.DataPresenterInstance?.Lobby;
        // The menu and the end of a deal share this one sheet object, so hiding it from either
        // side hides it for both.
        flow.LastDeal = sheet.Sheet;
        // Hung from the top right corner: centred at -420 and 780 wide, it ends 30 short of the
        // edge. The buttons are 240 wide and 260 apart, which leaves 20 between them.
        var bar = Anchored("MenuBar", game, new Vector2(1f, 1f), new Vector2(-420, -60), new Vector2(780, 80));
        MenuButton(bar, "GameInfoButton", -260, "Info", flow.GameInfoToggle, client);
        MenuButton(bar, "SettingButton", 0, "Settings", flow.SettingToggle, client);
        MenuButton(bar, "LastDealButton", 260, "Last Deal", flow.LastDealToggle, client);

        var (info, infoCard) = Dialog("GameInfo", root, new Vector2(1200, 700), Dim, PanelColor);
        Label("Title", infoCard, new Vector2(0, 280), new Vector2(1100, 70), "Game Information", 46, Light);
        flow.NumberOfPlayer = InfoLine(infoCard, "Players", 170);
        flow.NumberOfDecks = InfoLine(infoCard, "Decks", 80);
        flow.NumberOfDeals = InfoLine(infoCard, "Deals", -10);
        flow.NoteOfPlatformFee = Label("NoteOfPlatformFee", infoCard, new Vector2(0, -130), new Vector2(1100, 110), "", 30, Muted);
        // Runs the same toggle as the menu button. It closes the panel because the button can be
        // tapped only while the panel is open; the settings dialog works the same way.
        TextButton("Close", infoCard, Centre, new Vector2(0, -270), new Vector2(300, 90), ButtonColor, "Close", 36).OnClick.AddListener(flow.GameInfoToggle);
        flow.GameInfo = info;

        var (setting, settingCard) = Dialog("Setting", root, new Vector2(1000, 620), Dim, PanelColor);
        Label("Title", settingCard, new Vector2(0, 230), new Vector2(900, 70), "Settings", 46, Light);
        (flow._soundIcon, flow._soundState) = Switch(settingCard, "Sound", 80, flow.SoundToggle);
        (flow._vibrateIcon, flow._vibrateState) = Switch(settingCard, "Vibration", -60, flow.VibrationToggle);
        TextButton("Close", settingCard, Centre, new Vector2(0, -220), new Vector2(300, 90), ButtonColor, "Close", 36).OnClick.AddListener(flow.SettingToggle);
        flow.Setting = setting;
        // The vibration switch shares the sound switch's on and off pictures.
        flow._soundOn = flow._vibrationOn = RummyArt.Fallback("sound_on");
        flow._soundOff = flow._vibrationOff = RummyArt.Fallback("sound_off");
        // Has to come last: the switches are built with no picture and an empty state text, and
        // the icons, texts and pictures are assigned just above.
        flow.SetSettingButton();
    }

    /// <summary>
    /// Adds two listeners, the click sound and then the action. The sound manager is looked up at
    /// each click, and a missing one only means silence; the toggle still runs.
    /// </summary>
    private static void MenuButton(RectTransform bar, string name, float x, string label, Action toggle, SocketCommunication client)
    {
        var button = TextButton(name, bar, Centre, new Vector2(x, 0), new Vector2(240, 80), ButtonColor, label, 34);
        button.OnClick.AddListener(() => client.soundManager?.PlayClickSound());
        button.OnClick.AddListener(toggle);
    }

    /// <summary>
    /// Returns the value's text for the flow handler to fill; the caption stays fixed. The caption
    /// also names the objects, so "Decks" gives "DecksCaption" and "Decks", and captions should
    /// differ within a card.
    /// </summary>
    private static Text InfoLine(RectTransform card, string caption, float y)
    {
        Label(caption + "Caption", card, new Vector2(-200, y), new Vector2(400, 70), caption, 38, Muted);
        return Label(caption, card, new Vector2(200, y), new Vector2(300, 70), "", 40, Light);
    }

    /// <summary>
    /// The button's own label is left empty, and an icon and a state text are laid over it instead.
    /// At -80 and 40 they cover -112 to -48 and -30 to 110, both inside the 260 wide button.
    /// </summary>
    private static (Image icon, Text state) Switch(RectTransform card, string caption, float y, Action toggle)
    {
        Label(caption + "Caption", card, new Vector2(-220, y), new Vector2(400, 80), caption, 40, Light);
        var button = TextButton(caption + "Switch", card, Centre, new Vector2(230, y), new Vector2(260, 96), ButtonColor, "", 36);
        button.OnClick.AddListener(toggle);
        var icon = Picture("Icon", button.RectTransform()!, new Vector2(-80, 0), new Vector2(64, 64), null, Light);
        var state = Label("State", button.RectTransform()!, new Vector2(40, 0), new Vector2(140, 80), "", 36, Light);
        return (icon, state);
    }

    // ---- discard viewer

    private static void BuildViewer(RectTransform root, CardHandler hand, GameObject cardPrefab)
    {
        // This is the hand's own rect and not the game page that the other builders call by the
        // same name.
        var game = hand.RectTransform()!;
        // The component lives on an object of its own beside the hand, not on the dialog, so
        // hiding the dialog does not switch the component off.
        var viewerGo = UIObjects.Create("DemoPlacementCode", game);
        var viewer = viewerGo.AddComponent<DemoPlacementCode>();
        viewer.CardHandlerIns = hand;
        viewer.CardsPrefab = cardPrefab;
        // In the button column, so that it covers neither the decks nor the hand.
        var column = hand.SortCardButton?.RectOrNull()?.Parent as RectTransform ?? game;
        TextButton("DiscardsButton", column, Centre, new Vector2(0, -290), new Vector2(220, 80), ButtonColor, "Discards", 32).OnClick.AddListener(viewer.OpenClose);

        var (panel, card) = Dialog("DiscardViewer", root, new Vector2(1100, 1100), Dim, PanelColor);
        // The scroll area's height follows the cards (four rows of half-size cards), so title and area hang from
        // the card's top edge and the card grows to hold the area (see DemoPlacementCode.Frame).
        var top = new Vector2(0.5f, 1f);
        // The label is made first and then moved to the top edge, because a title tied to the
        // centre would drift away from it when the card changes height.
        var title = Label("Title", card, Vector2.Zero, new Vector2(700, 70), "Discarded cards", 44, Light).RectTransform();
        (title.AnchorMin, title.AnchorMax, title.AnchoredPosition) = (top, top, new Vector2(0, -60));
        // All three points are the top centre, so a change of height moves only the lower edge.
        // FrameTop comes from the viewer, so both use the same distance from the top of the card.
        var scroll = UIObjects.CreateRect("ScrollView", card, top, top, top, new Vector2(0, -DemoPlacementCode.FrameTop), new Vector2(900, 880));
        scroll.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.25f));
        scroll.GameObject.AddComponent<RectMask2D>();
        // As wide as the scroll area through its anchors, and at first just as high, so there is
        // nothing to scroll until it grows beyond 880.
        var content = UIObjects.CreateRect("Content", scroll, new(0, 1), new(1, 1), new(0.5f, 1f), Vector2.Zero, new Vector2(0, 880));
        viewer.AllDropCardsLayout = content.GameObject.AddComponent<GridLayoutGroup>();
        scroll.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = scroll;
            s.Horizontal = false;
        });
        // Hides the panel directly and not through OpenClose, so the panel's own active flag is
        // what tells whether the viewer is open.
        TextButton("Close", card, new Vector2(1f, 1f), new Vector2(-90, -60), new Vector2(140, 80), ButtonColor, "Close", 32).OnClick.AddListener(() => panel.SetActive(false));
        viewer.Viewer = panel;
        viewer.ScrollView = scroll;
        viewer.ScrollViewContent = content;
        // The whole card is handed over, not only the scroll area, because the viewer resizes it
        // to hold the cards.
        viewer.Frame = card;
    }
}
