/*
 * Keeps the player's hand in shape on the table: sizes and overlaps the cards of each group,
 * places the label bars, and runs selection, messages and glows. The object tree holds the truth:
 * a card belongs to the group whose container is its parent, and sibling order gives both the card
 * order and the on-screen group order. Sorting, grouping and moving therefore reparent or reorder
 * objects and then call Relay, which lays out, labels and scores the groups and, when asked,
 * passes the melds on. Initlize sets sizes and row heights in canvas units, while SizeToBe stays
 * in screen pixels. LateUpdate keeps the bars under their groups between those calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;
using ServerLudo;

namespace Rummy;

/// <summary>A group's screen parts: its label bar with its text and the arrows that move it.</summary>
public partial class CardGroups
{
    public Image? IndicatorImage;
    public Text? TypeText;
    public RectTransform? TypeTextRect;
    public Button? leftMoveButton;
    public Button? rightMOveButton;

    /// <summary>
    /// Read afresh from the container's cards on each call, so it is right straight after a card
    /// has been reparented, before any re-lay.
    /// </summary>
    public int CardCount => CardsInOrder().Count;
}

/// <summary>
/// The hand's layout: up to six groups of overlapping cards along the bottom of the table, their label
/// bars, the suit sort, new groups, moving groups, raised selections, short messages and the pulsing glows.
/// </summary>
public partial class CardHandler
{
    public const string HintSixGroups = "6 Groups are allowed only";
    public const string GlowCardPick = "CardPick";
    public const string GlowCardPickDisabled = "CardPickDisabled";
    public const string GlowPlayer = "Player";
    public const float RaiseSeconds = 0.1f;
    /// <summary>
    /// Shared by the suggestion hint and by messages shown with Disable set.
    /// </summary>
    public const float HintSeconds = 2f;

    public GameObject? SortCardButton;
    public GameObject? GroupCardButton;
    public GameObject? DropCardButton;
    public GameObject? FinishCardButton;
    public GameObject? DeclareCardButton;
    public GameObject? LeaveButton;
    public RectTransform? CardDeck;
    public RectTransform? OpenDeck;
    public RectTransform? OpenDeckPosition;
    public RectTransform? CardStack;
    public RectTransform? FinishDeck;
    /// <summary>
    /// The drag proxy. It may sit inside CardDeck, so Relay lifts it out for the time of a re-lay
    /// and then puts it back.
    /// </summary>
    public RectTransform? Moveable;
    public GameObject? DeclareUI;
    public GameObject? LeavePanel;
    public GameObject? DropPanel;
    public GameObject? SuggestionUI;
    public Text? SuggestionMessage;
    public GameObject? MessageUI;
    public Text? MessageUIText;
    public GameObject? RetryButton;
    public Text? PlayerScore;
    public Image? WildCard;
    public Image? WildFinishCard;
    /// <summary>
    /// Order matters to SetUpGlows: entry 0 glows around the open deck and entry 1 around the card
    /// stack. An entry may be null; PulseGlows passes over it.
    /// </summary>
    public RectTransform?[] GlowingObjects = [];
    public CardRefernce? CardRefernce;
    public ImageSetter? ImagerSetterIns;
    public SoundManager? soundManager;
    public GamesAssistant? GameData;
    public SocketCommunication? _socketCommunication;

    /// <summary>The common parent of the groups' label bars.</summary>
    public GameObject? LabelBars;

    /// <summary>The seats whose deal-score boxes the mode shows or hides.</summary>
    public List<RummyPlayerData> Seats = [];

    /// <summary>The hand row's spacing as designed for a 2960-wide screen.</summary>
    public float DesignedSpacing;

    /// <summary>
    /// A snapshot replaced by RebuildAllCards, not a live view: after cards change parent it is out
    /// of date until the next rebuild.
    /// </summary>
    public List<CardIdentifier> AllCards = [];
    /// <summary>
    /// In the order of selection, which counts: a new group takes its cards in this order, and
    /// SetDropButton goes above the last one.
    /// </summary>
    public List<CardIdentifier> MySelectedCards = [];
    /// <summary>
    /// Card size in screen pixels; divide by PixelScale before using it as a SizeDelta. While it is
    /// zero, LayOut works the size out from the screen instead.
    /// </summary>
    public Vector2 SizeToBe;
    /// <summary>
    /// Resting height of a card in its group, in canvas units, as is the raised height below.
    /// Deselected cards return here.
    /// </summary>
    public float UpperPositon;
    public float UpperSelectedPositon;
    /// <summary>
    /// One-shot request: the next Relay clears it and lifts the selected cards again, since laying
    /// out puts every card back on the resting row.
    /// </summary>
    public bool reselectCards;
    public bool EnabledInput = true;
    /// <summary>
    /// The earlier message that DisableMessage brings back; empty when there is none to return to.
    /// </summary>
    public string Message = "";
    public List<Glow> GlowingObject = [];

    /// <summary>A card is held by the pointer; a new group waits until it is let go.</summary>
    public bool HoldingCard;

    public static readonly Color ColorGreen = HandLayout.ColorGreen;
    public static readonly Color ColorDarkYellow = HandLayout.ColorDarkYellow;
    public static readonly Color ColorRed = HandLayout.ColorRed;

    /// <summary>
    /// Measures and resizes the table for the current window. Without Sort it stops before any
    /// re-lay, leaving the cards in their groups; with Sort the hand is laid out once locally, then
    /// regrouped by suit and synced.
    /// </summary>
    public void Initlize(bool Sort)
    {
        TableCalls.Note(nameof(CardHandler), nameof(Initlize), Sort);
        DropCardButton?.SetActive(false);
        FitTable(PixelScale);
        if (CardDeck?.GetComponent<HorizontalLayoutGroup>() is { } row) row.Spacing = HandLayout.ScaledSpacing(DesignedSpacing, Screen.width) / PixelScale;
        RebuildAllCards();
        // Canvas units per screen pixel. At a PixelScale of 2 a card 300 pixels high becomes 150
        // units.
        var units = 1f / PixelScale;
        foreach (var card in AllCards)
            if (card.RectOrNull() is { } rt) rt.SizeDelta = SizeToBe * units;
        // The row heights follow the card size, so that a hand that started empty raises its cards too.
        UpperPositon = HandLayout.CardRise(SizeToBe.Y) * units;
        UpperSelectedPositon = UpperPositon + HandLayout.SelectedRise(SizeToBe.Y) * units;
        var stack = HandLayout.StackSize(Screen.width, Screen.height) * units;
        foreach (var slot in new[] { OpenDeck, FinishDeck, CardStack })
            if (slot is not null) slot.SizeDelta = stack;
        // Needs the new stack size set just above, because the shift is half the deck's world
        // width: a deck 120 wide lands 60 to the left of its marker.
        if (OpenDeck is not null && OpenDeckPosition is not null)
            OpenDeck.Position = OpenDeckPosition.Position - new Vector3(OpenDeck.WorldRect.Width / 2f, 0, 0);
        PlaceOpenDeckCards();
        if (!Sort) return;
        Relay(false);
        SortOnBasisOfCards();
    }

    /// <summary>Every card on the open deck takes the deck's size and place.</summary>
    private void PlaceOpenDeckCards()
    {
        if (OpenDeck is null) return;
        foreach (var child in OpenDeck.Children)
            if (child is RectTransform rt && child.GameObject.GetComponent<CardIdentifier>() is not null)
            {
                // Anchors and pivot in the middle make a zero anchored position mean the exact
                // centre of the deck, whatever anchors the card had in the hand.
                rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = OpenDeck.SizeDelta;
                rt.AnchoredPosition = Vector2.Zero;
            }
    }

    /// <summary>
    /// Lays out first, without syncing, because the resting row is then read off the first card.
    /// The raised row lies a twelfth of the card height above it, 20 units for a card of 240. An
    /// empty hand has no card to read and takes both heights from SizeToBe.
    /// </summary>
    protected override void Start()
    {
        Relay(false);
        PlaceOpenDeckCards();
        RebuildAllCards();
        if (AllCards.Count > 0 && AllCards[0].RectOrNull() is { } first)
        {
            UpperPositon = first.AnchoredPosition.Y;
            UpperSelectedPositon = UpperPositon + first.SizeDelta.Y / 12f;
        }
        else
        {
            UpperPositon = HandLayout.CardRise(SizeToBe.Y) / PixelScale;
            UpperSelectedPositon = UpperPositon + HandLayout.SelectedRise(SizeToBe.Y) / PixelScale;
        }
        SetUpGlows();
        LeaveButton?.SetActive(GameMode == RummyMetaData.PointRummy);
    }

    /// <summary>Screen pixels per unit of the table's canvas: the proportions are of the window, the layout in canvas units.</summary>
    private float PixelScale
    {
        // Falls back to 1 when there is no deck, no scaler or no positive scale, so callers can
        // divide by it.
        get
        {
            var scale = CardDeck?.GetComponentInParent<CanvasScaler>()?.ComputeScale(Screen.width, Screen.height) ?? 1f;
            return scale > 0 ? scale : 1f;
        }
    }

    private int GameMode => (GameData ?? GamesAssistant.Asset).GameMode;

    /// <summary>
    /// Rebuilds the list from empty, so a second run adds no duplicates. All glows are stopped
    /// before the ones that fit the present turn are restarted, which keeps a glow from an earlier
    /// state from running on.
    /// </summary>
    private void SetUpGlows()
    {
        GlowingObject.Clear();
        var stackWidth = CardStack?.SizeDelta.X ?? 0;
        if (GlowingObjects.Length > 0) GlowingObject.Add(new Glow(OpenDeck, GlowingObjects[0], new Vector3(stackWidth / 2f, 0, 0), GlowCardPick));
        if (GlowingObjects.Length > 1) GlowingObject.Add(new Glow(CardStack, GlowingObjects[1], Vector3.Zero, GlowCardPick));
        // The name carries the seat's index in Seats, not its place in the glow list, so a seat
        // skipped for lack of a glow does not shift the others: seat 2 is still "Player2" and
        // matches a CurrentIndex of 2.
        for (var i = 0; i < Seats.Count; i++)
            if (Seats[i] is { playerPosition: not null, backGlow: not null } seat)
                GlowingObject.Add(new Glow(seat.playerPosition, seat.backGlow, Vector3.Zero, GlowPlayer + i.ToString(CultureInfo.InvariantCulture)));
        foreach (var glow in GlowingObject) glow.StopGlowFlow();
        var client = SocketCommunication.Instance;
        if (RummyGameManager.IsMyTurn && client?.TurnState == "start") RestartGlows(GlowCardPick);
        if (client is not null) RestartGlows(GlowPlayer + client.CurrentIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Restarts every glow of that name.</summary>
    public void RestartGlows(string name)
    {
        foreach (var glow in GlowingObject)
            if (glow.WorkingName == name) glow.Restart();
    }

    /// <summary>Stops every glow of that name.</summary>
    public void StopGlows(string name)
    {
        foreach (var glow in GlowingObject)
            if (glow.WorkingName == name) glow.StopGlowFlow();
    }

    /// <summary>
    /// RestartGlows and StopGlows compare names exactly, so an entry under another name, such as
    /// GlowCardPickDisabled, is passed over by calls for GlowCardPick. This gives the first entry
    /// that name back without starting or stopping it.
    /// </summary>
    public void ResetGlowingObjects()
    {
        if (GlowingObject.Count > 0) GlowingObject[0].WorkingName = GlowCardPick;
    }

    // The bars follow their groups once the frame's layout has placed them (a turn of the window or a
    // canvas rescale moves the groups after the re-lay).
    private readonly List<CardIdentifier> barCards = [];

    /// <summary>
    /// barCards is refilled for each group, so its contents hold only until the next one. The count
    /// test matters because PlaceBar reads the first and last card.
    /// </summary>
    protected override void LateUpdate()
    {
        // One list for every frame's bars: the hand makes no garbage while it stands still.
        foreach (var group in AllCardsPool)
            if (group.IndicatorImage is { } bar && bar.GameObject.ActiveSelf && group.CardsInOrder(barCards) is { Count: > 0 } cards)
                PlaceBar(bar.RectOrNull(), group.Container?.RectOrNull(), cards);
    }

    /// <summary>
    /// Swells each running glow from its target's size to one and a half times that in a second,
    /// then back. For a target 100 wide, half a second into either phase gives 125. Size and
    /// position are taken from the target each frame, so the glow follows a target that moves or is
    /// resized.
    /// </summary>
    private void PulseGlows()
    {
        var now = Time.time;
        foreach (var glow in GlowingObject)
        {
            if (glow.Stop || glow.GlowingObj is null || glow.GlowofObj is null) continue;
            // The first frame after a start sets the clock, so the pulse begins at the target's
            // own size however long the glow had been idle.
            if (!glow.Initialized)
            {
                glow.Initialized = true;
                glow.Growing = true;
                glow.StartTime = now;
            }
            glow.GlowofObj.Position = glow.GlowingObj.Position + glow.Offset;
            var t = Math.Clamp(now - glow.StartTime, 0f, 1f);
            var size = glow.GlowingObj.SizeDelta;
            glow.GlowofObj.SizeDelta = glow.Growing ? size + t * (1.5f * size - size) : 1.5f * size + t * (size - 1.5f * size);
            // The size has reached its end value by now, so turning the direction and restarting
            // the clock goes on from there without a jump.
            if (now - glow.StartTime > 1f)
            {
                glow.Growing = !glow.Growing;
                glow.StartTime = now;
            }
        }
    }

    /// <summary>The hand's cards, rebuilt from the groups in array order and within a group left to right.</summary>
    public List<CardIdentifier> RebuildAllCards()
    {
        AllCards = AllCardsPool.SelectMany(g => g.CardsInOrder()).ToList();
        return AllCards;
    }

    /// <summary>
    /// Despite the name this keeps groups and card order as they are; SortOnBasisOfCards is what
    /// regroups by suit.
    /// </summary>
    public void SortAllPool(bool SendData)
    {
        TableCalls.Note(nameof(CardHandler), nameof(SortAllPool), SendData);
        Relay(SendData);
    }

    /// <summary>The re-lay itself (the hand's own callers do not note it).</summary>
    private void Relay(bool SendData)
    {
        // The steps depend on each other: cards are sized, the row is rebuilt, the groups are
        // classified, and then the bars are drawn from those labels and world positions. The proxy
        // stays out until the end, so it is missing from the melds sent too.
        Utility.myLog("SortAllPool - " + (SendData ? "True" : "False"));
        var proxy = TakeOutProxy();
        foreach (var group in AllCardsPool) LayOut(group);
        if (reselectCards)
        {
            reselectCards = false;
            SetDeselectCard(null);
        }
        SetGroupArrows();
        // Forces the row to settle now, since LabelGroups reads world rectangles later in this
        // same call and would otherwise place the bars by the old layout.
        if (CardDeck is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(CardDeck);
        DetectAllGroups(false);
        if (SendData)
        {
            // The score text changes only on this synced path; a local re-lay updates HandScore
            // but leaves the text standing.
            DetectAllGroups(true);
            if (PlayerScore is not null)
            {
                PlayerScore.Value = HandScore.ToString(CultureInfo.InvariantCulture);
                PlayerScore.Alignment = TextAnchor.MiddleCenter;
            }
        }
        LabelGroups();
        proxy.Restore();
    }

    /// <summary>
    /// Remembers where the proxy was. The default value has no proxy, so Restore does nothing when
    /// nothing was lifted out.
    /// </summary>
    private readonly record struct ProxyPlace(RectTransform? Proxy, Transform? Parent, int Sibling, Vector3 Position)
    {
        public void Restore()
        {
            if (Proxy is null || Parent is null) return;
            Proxy.SetParent(Parent, false);
            Proxy.SetSiblingIndex(Sibling);
            // Written last, so that whatever the change of parent did to the world position is
            // overwritten and the held card stays where it was.
            Proxy.Position = Position;
        }
    }

    /// <summary>Lifts the drag proxy out of the hand so it is neither laid out nor classified.</summary>
    private ProxyPlace TakeOutProxy()
    {
        // Returns the empty place when there is no proxy or it is already outside the hand, in
        // which case it is left alone.
        if (Moveable is null || CardDeck is null || Moveable.Parent is not { } parent || !Moveable.IsChildOf(CardDeck)) return default;
        var place = new ProxyPlace(Moveable, parent, Moveable.GetSiblingIndex(), Moveable.Position);
        Moveable.SetParent(CardDeck.Parent, true);
        return place;
    }

    /// <summary>
    /// Shows or hides the group by whether it has cards, sizes its container to their overlapped
    /// width and puts each card on the resting row. Selected cards come down as well; see
    /// reselectCards.
    /// </summary>
    private void LayOut(CardGroups group)
    {
        var cards = group.CardsInOrder();
        var shown = cards.Count > 0;
        group.Container?.SetActive(shown);
        group.IndicatorImage?.GameObject.SetActive(shown);
        var size = (SizeToBe == Vector2.Zero ? HandLayout.CardSize(Screen.width, Screen.height) : SizeToBe) / PixelScale;
        if (group.Container?.RectOrNull() is { } container)
            container.SizeDelta = new Vector2(HandLayout.GroupWidth(size.X, cards.Count), size.Y);
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].RectOrNull() is not { } rt) continue;
            // Anchored and pivoted at the left middle, so CardLeft can count from the container's
            // left edge.
            rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = size;
            rt.AnchoredPosition = new Vector2(HandLayout.CardLeft(size.X, i), HandLayout.CardRise(size.Y));
        }
        group.Score = GroupScore(cards);
    }

    /// <summary>All arrows shown, but the leftmost group's left one and the rightmost group's right one.</summary>
    public void SetGroupArrows()
    {
        // Everything is switched on first, so an arrow hidden when its group stood at an end comes
        // back. Empty groups are left out when looking for the ends; with a single group both of
        // its arrows are hidden.
        foreach (var group in AllCardsPool)
        {
            group.leftMoveButton?.GameObject.SetActive(true);
            group.rightMOveButton?.GameObject.SetActive(true);
        }
        var held = GroupsOnScreen().Where(g => g.CardCount > 0).ToList();
        if (held.Count == 0) return;
        held[0].leftMoveButton?.GameObject.SetActive(false);
        held[^1].rightMOveButton?.GameObject.SetActive(false);
    }

    /// <summary>The groups in their on-screen order.</summary>
    public List<CardGroups> GroupsOnScreen() =>
        AllCardsPool.Where(g => g.Container is not null).OrderBy(g => g.Container!.Transform.GetSiblingIndex()).ToList();

    private void LabelGroups()
    {
        // A label depends on the whole hand, so these are counted before any bar is drawn. A pure
        // sequence counts among the sequences too: one pure and one impure make 2. Empty groups do
        // not count.
        var pure = AllCardsPool.Any(g => g.PoolType == CardConstant.PureSequence && g.CardCount > 0);
        var sequences = AllCardsPool.Count(g => g.CardCount > 0 && g.PoolType is CardConstant.PureSequence or CardConstant.ImpureSequence);
        foreach (var group in AllCardsPool)
        {
            var cards = group.CardsInOrder();
            if (group.IndicatorImage is not { } bar) continue;
            if (cards.Count == 0)
            {
                bar.GameObject.SetActive(false);
                continue;
            }
            var (text, colour) = HandLayout.Label(group.PoolType, group.Score, pure, sequences);
            bar.Color = colour;
            if (group.TypeText is not null)
            {
                group.TypeText.Value = text;
                group.TypeText.Color = LabelInk.On(colour);
            }
            PlaceBar(bar.RectOrNull(), group.Container!.RectOrNull(), cards);
        }
    }

    /// <summary>
    /// Stretches the bar from the first card to the last across the container's lower edge. The
    /// list must not be empty, and its first and last cards need a rectangle.
    /// </summary>
    private void PlaceBar(RectTransform? bar, RectTransform? container, List<CardIdentifier> cards)
    {
        if (bar?.Parent is not { } parent || container is null) return;
        var first = cards[0].RectOrNull()!.WorldRect;
        var last = cards[^1].RectOrNull()!.WorldRect;
        var box = container.WorldRect;
        // With cards 100 wide both in the world and in SizeToBe, an end lies 52.6 minus 6.2, so
        // 46.4 from the card's centre: 3.6 inside its edge.
        var trim = SizeToBe.X * 0.062f;
        var left = first.Center.X - first.Width / 1.9f + trim;
        var right = last.Center.X + last.Width / 1.9f - trim;
        // For a container 200 high the bar's centre is 87 below the middle and its height 30, so
        // it covers 72 to 102 below, just past the lower edge at 100.
        var y = box.Center.Y - 0.435f * box.Height;
        // Turns world lengths into the parent's units; the lower bound keeps a parent scaled to
        // zero from causing a division by zero.
        var scale = MathF.Max(parent.LossyScale.X, 1e-6f);
        bar.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.SizeDelta = new Vector2((right - left) / scale, 0.15f * box.Height / scale);
        bar.Position = new Vector3((left + right) / 2f, y, 0);
    }

    /// <summary>
    /// Puts each suit into a group of its own, in array order, and syncs the result. Groups left
    /// without cards are hidden by the closing Relay.
    /// </summary>
    public void SortOnBasisOfCards()
    {
        TableCalls.Note(nameof(CardHandler), nameof(SortOnBasisOfCards));
        SortCardButton?.SetActive(false);
        DeselectAllCards();
        if (DropCardButton is { ActiveSelf: true })
        {
            DropCardButton.SetActive(false);
            FinishCardButton?.SetActive(false);
        }
        GroupCardButton?.SetActive(false);
        // The full list is taken before any card moves, so changing parents below cannot disturb
        // what is being sorted.
        RebuildAllCards();
        var suits = HandLayout.BySuit(AllCards, c => c.Suit, c => c.RankCheck);
        for (var k = 0; k < suits.Count && k < AllCardsPool.Length; k++)
        {
            if (AllCardsPool[k].Container is not { } target) continue;
            for (var i = 0; i < suits[k].Count; i++)
            {
                suits[k][i].Transform.SetParent(target.Transform, false);
                // Index i puts the sorted cards ahead of cards still in this container that wait
                // for their own suit's turn.
                suits[k][i].Transform.SetSiblingIndex(i);
            }
        }
        Relay(true);
    }

    public void CreateNewGroupWithSelectedCards()
    {
        Utility.myLog("CreateNewGroupWithSelectedCards");
        if (MySelectedCards.Count == 0) return;
        var counts = AllCardsPool.Select(g => g.CardCount).ToList();
        // A negative target means no group can take the cards; the hint is shown and the selection
        // dropped, with the cards left in their groups.
        var target = HandLayout.NewGroupTarget(counts, MySelectedCards.Select(GroupIndexOf));
        if (target < 0 || AllCardsPool[target].Container is not { } container)
        {
            ShowSuggestionMessage(HintSixGroups);
            DeselectAllCards();
            return;
        }
        // First sibling makes the new group the leftmost on screen, whatever its array index.
        container.Transform.SetAsFirstSibling();
        // With a card held, the call ends with the selection intact and no card moved, so a later
        // call can still form the group.
        if (HoldingCard) return;
        foreach (var card in MySelectedCards)
        {
            card.Transform.SetParent(container.Transform, false);
            card.Transform.SetAsLastSibling();
        }
        DetectAllGroups(false);
        MySelectedCards.Clear();
        GroupCardButton?.SetActive(false);
        Relay(true);
    }

    /// <summary>The array index of the group holding the card, -1 when none does.</summary>
    public int GroupIndexOf(CardIdentifier card)
    {
        // Compares the direct parent, so a card lying outside the group containers, such as on the
        // open deck, gives -1.
        for (var i = 0; i < AllCardsPool.Length; i++)
            if (AllCardsPool[i].Container is { } c && card.Transform.Parent == c.Transform) return i;
        return -1;
    }

    public int GetActivePoolCount() => AllCardsPool.Count(g => g.CardCount > 0);

    public void MoveGroupToLeft(GameObject group) => MoveGroup(group, -1);

    public void MoveGroupToRight(GameObject group) => MoveGroup(group, 1);

    /// <summary>
    /// Steps past empty groups to the nearest one with cards and takes its sibling index. In the
    /// order A, empty, B, moving B left skips index 1 and lands at 0, giving B, A, empty. With no
    /// such neighbour nothing is re-laid or sent, though the selection is still cleared.
    /// </summary>
    private void MoveGroup(GameObject group, int direction)
    {
        MySelectedCards.Clear();
        if (group.Transform.Parent is not { } hand) return;
        var index = group.Transform.GetSiblingIndex();
        for (var i = index + direction; i >= 0 && i < hand.ChildCount; i += direction)
        {
            var sibling = hand.GetChild(i).GameObject;
            if (!AllCardsPool.Any(g => g.Container == sibling && g.CardCount > 0)) continue;
            group.Transform.SetSiblingIndex(i);
            Relay(true);
            return;
        }
    }

    /// <summary>
    /// Choosing a selected card again keeps its place in the order but restarts its rise. When the
    /// rise ends, all selected cards are set to the raised row.
    /// </summary>
    public void SetSelectCard(CardIdentifier card)
    {
        if (!MySelectedCards.Contains(card)) MySelectedCards.Add(card);
        StartCoroutine(MoveHeight(card, UpperSelectedPositon, RaiseAllSelected));
    }

    /// <summary>
    /// With null no card leaves the selection: the call just refreshes AllCards and lifts the
    /// selected cards again, as Relay needs after a layout.
    /// </summary>
    public void SetDeselectCard(CardIdentifier? card)
    {
        RebuildAllCards();
        if (card is not null) MySelectedCards.Remove(card);
        RaiseAllSelected();
        if (card is not null) StartCoroutine(MoveHeight(card, UpperPositon, null));
    }

    public void DeselectAllCards()
    {
        // Walks a copy, because SetDeselectCard removes from the list being emptied.
        foreach (var card in MySelectedCards.ToList()) SetDeselectCard(card);
        MySelectedCards.Clear();
        GroupCardButton?.SetActive(false);
    }

    private void RaiseAllSelected()
    {
        foreach (var selected in MySelectedCards)
            if (selected.RectOrNull() is { } rt) rt.AnchoredPosition = rt.AnchoredPosition with { Y = UpperSelectedPositon };
    }

    /// <summary>Moves a card's height toward a row for 0.1 s, then sets it there exactly.</summary>
    private IEnumerator MoveHeight(CardIdentifier card, float height, Action? then)
    {
        // The fraction is the elapsed seconds, below 0.1 in the loop, so a frame closes less than
        // a tenth of the remaining gap and the final assignment covers the rest. With 20 units to
        // go at 0.05 s, a frame moves 1.
        var start = Time.time;
        while (Time.time - start < RaiseSeconds)
        {
            // A card destroyed or stripped of its rectangle during the move ends the routine
            // without the follow-up action.
            if (!card || card.RectOrNull() is not { } rt) yield break;
            var p = rt.AnchoredPosition;
            rt.AnchoredPosition = p with { Y = p.Y + (height - p.Y) * Math.Clamp(Time.time - start, 0f, 1f) };
            yield return null;
        }
        if (card && card.RectOrNull() is { } done) done.AnchoredPosition = done.AnchoredPosition with { Y = height };
        then?.Invoke();
    }

    public void ShowSuggestionMessage(string text)
    {
        if (SuggestionMessage is not null) SuggestionMessage.Value = text;
        SuggestionUI?.SetActive(true);
        // Drops the timer of an earlier hint, which would otherwise hide this one before its full
        // two seconds.
        CancelInvoke(nameof(HideSuggestion));
        Invoke(nameof(HideSuggestion), HintSeconds);
    }

    public void HideSuggestion() => SuggestionUI?.SetActive(false);

    private string? messageShown;

    /// <summary>
    /// The panel's own state decides when there is a panel; without one, a non-null text counts as
    /// showing.
    /// </summary>
    private bool MessageShowing => MessageUI is { } panel ? panel.ActiveSelf : messageShown is not null;

    /// <summary>The message panel's text while it shows, else none.</summary>
    public string? MessageText => MessageShowing ? messageShown : null;

    /// <summary>
    /// A message already on show is kept for DisableMessage. If "Waiting" is up and "Not your turn"
    /// comes with Disable, "Waiting" returns after two seconds. One message is remembered, so a
    /// third replaces the one kept.
    /// </summary>
    public void ShowMessageBox(string message, bool Disable)
    {
        if (MessageShowing) Message = messageShown ?? "";
        SetMessage(message);
        if (Disable) Invoke(nameof(DisableMessage), HintSeconds);
    }

    /// <summary>
    /// Null hides the panel; an empty text still shows it, blank.
    /// </summary>
    private void SetMessage(string? text)
    {
        messageShown = text;
        if (MessageUIText is not null) MessageUIText.Value = text ?? "";
        MessageUI?.SetActive(text is not null);
    }

    /// <summary>Hides the message panel and forgets what it showed.</summary>
    public void HideMessage()
    {
        // Cleared so that a DisableMessage still scheduled has no old text to bring back.
        Message = "";
        SetMessage(null);
    }

    public void ShowMessage(string text)
    {
        TableCalls.Note(nameof(CardHandler), nameof(ShowMessage), text);
        ShowMessageBox(text, false);
    }

    /// <summary>
    /// Ends the present message. With nothing kept the panel closes; otherwise the kept text
    /// returns and is forgotten, so the next call closes the panel. The retry button is hidden only
    /// in that second case.
    /// </summary>
    public void DisableMessage()
    {
        TableCalls.Note(nameof(CardHandler), nameof(DisableMessage));
        if (string.IsNullOrWhiteSpace(Message))
        {
            SetMessage(null);
            return;
        }
        SetMessage(Message);
        Message = "";
        if (RetryButton is { ActiveSelf: true }) RetryButton.SetActive(false);
    }

    public void EnableInput()
    {
        TableCalls.Note(nameof(CardHandler), nameof(EnableInput));
        EnabledInput = true;
    }

    public void DisableInput()
    {
        TableCalls.Note(nameof(CardHandler), nameof(DisableInput));
        EnabledInput = false;
    }

    public void EnableBlocker(string text) { }

    public void DisableBlocker() => Note(nameof(DisableBlocker));

    public void ShowHand()
    {
        TableCalls.Note(nameof(CardHandler), nameof(ShowHand));
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Changes the text alone: HandScore stays, and the next synced Relay writes its own total over
    /// this.
    /// </summary>
    public void SetScoreText(string text)
    {
        TableCalls.Note(nameof(CardHandler), nameof(SetScoreText), text);
        if (PlayerScore is not null) PlayerScore.Value = text;
    }

    public void ShowDeclareButton(bool shown)
    {
        TableCalls.Note(nameof(CardHandler), nameof(ShowDeclareButton), shown);
        DeclareCardButton?.SetActive(shown);
    }

    public void ShowLeaveButton(bool shown)
    {
        TableCalls.Note(nameof(CardHandler), nameof(ShowLeaveButton), shown);
        LeaveButton?.SetActive(shown);
    }

    /// <summary>
    /// The score box is the parent of the seat's score text: shown for deal rummy, hidden for point
    /// rummy. Any other mode leaves the boxes as they are.
    /// </summary>
    public void SetDataAccordingToMode(int gameMode)
    {
        TableCalls.Note(nameof(CardHandler), nameof(SetDataAccordingToMode), gameMode);
        if (gameMode is not (RummyMetaData.PointRummy or RummyMetaData.DealRummy)) return;
        foreach (var seat in Seats)
            seat.DealScoreText?.Transform.Parent?.GameObject.SetActive(gameMode == RummyMetaData.DealRummy);
    }

    /// <summary>
    /// Pairs seats and players by user id, not by position. A seat without an id, a text or a
    /// matching player keeps what it shows, and a response without players changes nothing.
    /// </summary>
    public void SetDealScore(GameSyncResponse? response)
    {
        TableCalls.Note(nameof(CardHandler), nameof(SetDealScore));
        var players = response?.data?.players;
        if (players is null) return;
        foreach (var seat in Seats)
        {
            if (string.IsNullOrEmpty(seat.UserId) || seat.DealScoreText is null) continue;
            if (players.FirstOrDefault(p => p.userId == seat.UserId) is { } player)
                seat.DealScoreText.Value = player.EarnCoin.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Switches off the pictures and bars but not the card objects, so groups, order and scores
    /// stay valid while the hand is hidden.
    /// </summary>
    public void DisableAllCardImage()
    {
        foreach (var card in RebuildAllCards())
        {
            if (card._Image is not null) card._Image.Enabled = false;
            if (card._JokerImage is not null) card._JokerImage.Enabled = false;
        }
        LabelBars?.SetActive(false);
    }

    public void EnableAllCardImage()
    {
        Utility.myLog("EnableAllCardImage");
        foreach (var card in RebuildAllCards())
        {
            if (card._Image is not null) card._Image.Enabled = true;
            // SetCard leaves ordinary cards without a marker sprite, so the marker returns just
            // for wild cards that have a picture for it.
            if (card.IsWildCard && card._JokerImage is { Sprite: not null } joker)
            {
                joker.GameObject.SetActive(true);
                joker.Enabled = true;
            }
        }
        if (RummyGameManager.IsMyTurn) soundManager?.PlayMyTurn();
        LabelBars?.SetActive(true);
    }

    /// <summary>Sizes the element to the card's width and a quarter of its height and sets it just above the card.</summary>
    public void SetUIElementAbove(RectTransform element, CardIdentifier card)
    {
        // For a card 200 high centred at 300 on a screen 1080 high, the element is 50 high and its
        // centre lands at 300 + 100 + 25 + 15 = 440, the 15 being the gap. The size is divided by
        // the parent's scale because it was measured in world units.
        if (card.RectOrNull() is not { } rt) return;
        var box = rt.WorldRect;
        var height = box.Height / 4f;
        var scale = MathF.Max(element.Parent?.LossyScale.X ?? 1f, 1e-6f);
        element.SizeDelta = new Vector2(box.Width, height) / scale;
        element.Position = new Vector3(box.Center.X, box.Center.Y + box.Height / 2f + height / 2f + Screen.height * 0.013888889f, 0);
    }

    /// <summary>
    /// Follows the card selected last; with no selection the element stays where it is.
    /// </summary>
    public void SetDropButton(RectTransform element)
    {
        if (MySelectedCards.Count > 0) SetUIElementAbove(element, MySelectedCards[^1]);
    }

    protected override void OnDisable() => Utility.myLog("CardHandler disabled");
}
