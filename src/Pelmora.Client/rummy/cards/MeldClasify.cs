using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>
/// A bench for trying the meld rules by hand: a hand of card groups filled from a card list, whose cards a
/// finger drags within and between groups or into a new group; after every change the groups are laid out,
/// scored and labelled. It is connected to nothing. Its labels and points differ from the game's hand on
/// purpose: a set is tried first and there is no wild-only label, and an invalid group counts every card at
/// its printed value without a cap.
/// </summary>
public class MeldClasify : MeldDetect
{
    public const string Spade = "spade";
    public const string Club = "club";
    public const string Diamond = "diamond";
    public const string Heart = "heart";

    /// <summary>Share of a card's width that stays visible under the next card of its group.</summary>
    public const float Overlap = 3.25f;

    public static readonly Color PureColour = new(0, 1, 0, 1);
    public static readonly Color ValidColour = new Color(1, 0, 0, 1) + new Color(1, 235f / 255f, 4f / 255f, 1);
    public static readonly Color InvalidColour = new(1, 0, 0, 1);

    public List<CardInfo> AllCards = [];
    public CardGroups[] AllCardsPool = [];
    public RectTransform? CardDeck;
    public RectTransform? Moveable;
    public CardRefernce? CardRefernce;
    public Vector2 SizeToBe = new(220, 300);

    public bool IsMouseDown, isMouseHeld, IsMouseUp;
    public Touch CurrentTouch;
    public GameObject? ClickUIObject;
    public CardIdentifier? Deactive;
    public RectTransform? RectGet;
    public Transform? MoveableParent;
    public GameObject? DropedInPool;
    public GameObject? InitalPool;
    public Vector3 StartingPosition;
    public Vector3 MovableIntialPosition;
    public Vector3 DifferenceWithMouse;
    public int IndexToSet = -1;
    public float StartTime;

    // Where the dragged card was at the press: a press that turns out a click puts it back there.
    private Transform? pressedParent;
    private int pressedIndex;

    /// <summary>The valid groups of the last labelling with sending; nothing reads them.</summary>
    public AllMeldsArray ValidMelds = new();

    protected override void Start() => ResetCards();

    protected override void Update() => UserInput();

    // The group's bars follow their groups once the frame's layout has placed them (the window turns at start).
    private readonly List<CardIdentifier> barCards = [];

    protected override void LateUpdate()
    {
        // One list for every frame's bars: the hand makes no garbage while it stands still.
        foreach (var group in AllCardsPool)
            if (group.IndicatorImage is { } bar && bar.GameObject.ActiveSelf && group.CardsInOrder(barCards) is { Count: > 0 } cards)
                PlaceBar(group, cards);
    }

    /// <summary>Cards are named by their lower-case suit and upper-case rank, however the list spells them.</summary>
    public void OnValidate()
    {
        foreach (var card in AllCards)
        {
            card.suit = card.suit?.ToLowerInvariant();
            card.rank = card.rank?.ToUpperInvariant();
        }
    }

    /// <summary>The k-th card object of the hand, groups in array order, takes the k-th card of the list.</summary>
    public void ResetCards()
    {
        OnValidate();
        var k = 0;
        foreach (var group in AllCardsPool)
            foreach (var card in group.CardsInOrder())
            {
                if (k < AllCards.Count) SetCardAccordingtoInfomation(AllCards[k], card);
                k++;
            }
        if (k > AllCards.Count)
            Utility.myLogWarning("The bench's card list holds " + AllCards.Count.ToString(CultureInfo.InvariantCulture) + " cards for "
                + k.ToString(CultureInfo.InvariantCulture) + " card objects; the rest keep what they showed");
        SortAllPool(false);
    }

    /// <summary>Applies one card: name, identity, face; the joker mark only shown or hidden.</summary>
    public void SetCardAccordingtoInfomation(CardInfo info, CardIdentifier card)
    {
        var mark = card._JokerImage?.Sprite;
        card.SetCard(info, CardRefernce);
        if (card._JokerImage is { } joker)
        {
            joker.Sprite = mark;
            joker.Enabled = info.isWildCard;
        }
        if (card.RectOrNull() is { } rt)
        {
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = SizeToBe;
        }
    }

    public static string? ReturnCardName(CardInfo info) => CardIdentifier.ObjectNameOf(info.suit, info.rank);

    /// <summary>10 for "A", "J", "Q", "K", otherwise the rank's number (0 for no rank).</summary>
    public static int GetCardScore(string? rank) => rank is "A" or "J" or "Q" or "K" ? 10 : RankToInt(rank);

    public int GetActivePoolCount() => AllCardsPool.Count(g => g.Container is { ActiveInHierarchy: true });

    // ---- labels and points

    /// <summary>The bench's label: a set first, then a pure sequence, then a sequence, else invalid.</summary>
    public string ClassifyGroup(List<CardIdentifier> cards)
    {
        if (IsSet([.. cards])) return CardConstant.Set;
        if (IsRealSequence([.. cards])) return CardConstant.PureSequence;
        if (IsSequence([.. cards])) return CardConstant.ImpureSequence;
        return CardConstant.Invalid;
    }

    /// <summary>Every card at its printed value, wild cards too, without a cap.</summary>
    public static int SumOf(IEnumerable<CardIdentifier> cards) => cards.Sum(c => GetCardScore(c.Rank));

    public static bool IsValid(string label) => label is CardConstant.PureSequence or CardConstant.ImpureSequence or CardConstant.Set;

    /// <summary>A valid group costs nothing; an invalid one keeps its sum.</summary>
    public static int ScoreOf(string label, int sum) => IsValid(label) ? 0 : sum;

    /// <summary>The bar's text: the label, and for an invalid group its points in parentheses, Invalid(35).</summary>
    public static string BarText(string label, int score) =>
        label == CardConstant.Invalid ? label + "(" + score.ToString(CultureInfo.InvariantCulture) + ")" : label;

    public static Color BarColour(string label) => label switch
    {
        CardConstant.PureSequence => PureColour,
        CardConstant.ImpureSequence or CardConstant.Set => ValidColour,
        _ => InvalidColour,
    };

    public void DetectAllGroups(bool SendData)
    {
        foreach (var group in AllCardsPool)
        {
            group.PoolType = ClassifyGroup(group.CardsInOrder());
            if (IsValid(group.PoolType)) group.Score = 0;
        }
        if (!SendData) return;
        // Built as the hand builds it and kept; the bench sends nothing.
        ValidMelds = new AllMeldsArray();
        var slot = 0;
        foreach (var group in AllCardsPool.Where(g => IsValid(g.PoolType) && g.CardCount > 0))
        {
            if (slot == ValidMelds.melds.Length)
            {
                Utility.myLogWarning("More valid groups than the bench's four meld slots; the rest are not kept");
                break;
            }
            ValidMelds.melds[slot++] = new CardMelds
            {
                meldLocation = group.MeldLocation, meldType = group.PoolType, cards = group.CardsInOrder().Select(c => c.Id).ToList(),
            };
        }
    }

    // ---- layout

    /// <summary>Lays the groups out, scores and labels them.</summary>
    public void SortAllPool(bool SendData)
    {
        foreach (var group in AllCardsPool)
        {
            var cards = group.CardsInOrder();
            var shown = cards.Count > 0;
            group.Container?.SetActive(shown);
            group.IndicatorImage?.GameObject.SetActive(shown);
            var w = SizeToBe.X;
            if (group.Container?.RectOrNull() is { } container)
                container.SizeDelta = new Vector2(w / Overlap * cards.Count + (w - w / Overlap), SizeToBe.Y);
            for (var i = 0; i < cards.Count; i++)
            {
                if (cards[i].RectOrNull() is not { } rt) continue;
                rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
                rt.Pivot = new Vector2(0, 0.5f);
                rt.SizeDelta = SizeToBe;
                rt.AnchoredPosition = new Vector2(w / Overlap * i, 0);
            }
            group.Score = SumOf(cards);
        }
        if (CardDeck is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(CardDeck);
        DetectAllGroups(SendData);
        foreach (var group in AllCardsPool) LabelGroup(group);
    }

    private void LabelGroup(CardGroups group)
    {
        if (group.IndicatorImage is not { } bar) return;
        var cards = group.CardsInOrder();
        // A valid group needs three cards: with one or two the bar says nothing.
        var shown = cards.Count > 2;
        bar.GameObject.SetActive(shown);
        if (!shown) return;
        bar.Color = BarColour(group.PoolType);
        if (group.TypeText is { } text)
        {
            text.Value = BarText(group.PoolType, group.Score);
            text.Color = LabelInk.On(bar.Color);
        }
        PlaceBar(group, cards);
    }

    private void PlaceBar(CardGroups group, List<CardIdentifier> cards)
    {
        if (group.IndicatorImage?.RectOrNull() is not { Parent: { } parent } bar || group.Container?.RectOrNull() is not { } container) return;
        if (cards[0].RectOrNull() is not { } firstRt || cards[^1].RectOrNull() is not { } lastRt) return;
        var first = firstRt.WorldRect;
        var last = lastRt.WorldRect;
        var box = container.WorldRect;
        var scale = MathF.Max(parent.LossyScale.X, 1e-6f);
        var trim = SizeToBe.X * 0.063f * scale;
        var left = first.Center.X - first.Width * 0.5f + trim;
        var right = last.Center.X + last.Width * 0.5f - trim;
        bar.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.SizeDelta = new Vector2((right - left) / scale, 0.12f * box.Height / scale);
        bar.Position = new Vector3((left + right) / 2f, box.Center.Y - 0.35f * box.Height, 0);
    }

    // ---- the finger

    public static Vector2 MousePosition => CardHandler.MousePosition;

    public static List<RaycastResult> GetEventSystemRaycastResults() => CardHandler.GetEventSystemRaycastResults();

    public static void SmotheSail(RectTransform rt, Vector3 target) => CardHandler.SmotheSail(rt, target);

    private bool Dragging => Deactive is not null;

    public void UserInput()
    {
        if (Input.touchCount == 0)
        {
            IsMouseDown = isMouseHeld = IsMouseUp = false;
            return;
        }
        var touch = Input.GetTouch(0);
        if (touch.FingerId == CurrentTouch.FingerId)
        {
            if (IsMouseUp)
            {
                IsMouseDown = isMouseHeld = IsMouseUp = false;
                return;
            }
            CurrentTouch = touch;
            IsMouseDown = touch.Phase == TouchPhase.Began;
            isMouseHeld = touch.Phase is TouchPhase.Moved or TouchPhase.Stationary;
            IsMouseUp = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        }
        else
        {
            Utility.myLog("FingetChanged");
            IsMouseUp = true;
        }
        if (IsMouseDown) Press();
        else if (isMouseHeld && Dragging) Hold();
        else if (IsMouseUp && Dragging) Release();
    }

    private static bool IsCardName(string name) =>
        (name.Contains(Spade, StringComparison.Ordinal) || name.Contains(Diamond, StringComparison.Ordinal) || name.Contains(Club, StringComparison.Ordinal)
         || name.Contains(Heart, StringComparison.Ordinal) || name.Contains(CardConstant.Joker, StringComparison.Ordinal))
        && !name.Contains("Deck", StringComparison.Ordinal);

    private void Press()
    {
        StartTime = Time.time;
        var hits = GetEventSystemRaycastResults();
        ClickUIObject = hits.Count > 0 ? hits[0].GameObject : null;
        if (ClickUIObject is null || !IsCardName(ClickUIObject.Name) || Moveable is null) return;
        if (ClickUIObject.GetComponent<CardIdentifier>() is not { } card || card.RectOrNull() is not { } rt) return;
        Deactive = card;
        RectGet = rt;
        (pressedParent, pressedIndex) = (card.Transform.Parent, card.Transform.GetSiblingIndex());
        MoveableParent = Moveable.Parent;
        Moveable.Pivot = rt.Pivot;
        Moveable.SizeDelta = rt.SizeDelta * MathF.Max(rt.LossyScale.X, 1e-6f) / MathF.Max(Moveable.Parent?.LossyScale.X ?? 1f, 1e-6f);
        if (Moveable.GetComponent<CardIdentifier>() is { } look)
        {
            (look.Suit, look.Rank, look.IsWildCard) = (card.Suit, card.Rank, card.IsWildCard);
            if (look._Image is not null) look._Image.Sprite = card._Image?.Sprite;
            if (look._JokerImage is not null) look._JokerImage.Enabled = card.IsWildCard;
        }
        Moveable.Position = rt.Position;
        MovableIntialPosition = Moveable.LocalPosition;
        Moveable.GameObject.SetActive(true);
        card.GameObject.SetActive(false);
        StartingPosition = rt.Position;
        DifferenceWithMouse = Moveable.Position - new Vector3(MousePosition, 0);
    }

    private void Hold()
    {
        var proxy = Moveable!;
        var hidden = Deactive!;
        IndexToSet = -1;
        SmotheSail(proxy, new Vector3(MousePosition, 0) + DifferenceWithMouse * 0.99f);
        var at = proxy.Position;
        foreach (var group in AllCardsPool)
        {
            var cards = group.CardsInOrder();
            for (var i = 0; i < cards.Count; i++)
            {
                if (cards[i].RectOrNull() is not { } rt) continue;
                var (p, box) = (rt.Position, rt.WorldRect);
                var (xMin, xMax, yMin, yMax) = (box.X - p.X, box.XMax - p.X, box.Y - p.Y, box.YMax - p.Y);
                if (at.X < p.X + xMax - 0.8f * box.Width && at.X > p.X + 1.2f * xMin && at.Y < p.Y + yMax && at.Y > p.Y + yMin)
                {
                    IndexToSet = i;
                    InitalPool = group.Container;
                }
            }
        }
        var parent = hidden.Transform.Parent;
        if ((IndexToSet != -1 && InitalPool?.Transform != parent) || hidden.Transform.GetSiblingIndex() != IndexToSet)
        {
            // Before any card was hovered there is no group to go to: the card stays in its own.
            if (InitalPool is { } target) hidden.Transform.SetParent(target.Transform, false);
            if (IndexToSet != -1) hidden.Transform.SetSiblingIndex(IndexToSet);
            SortAllPool(false);
        }
    }

    private void Release()
    {
        var proxy = Moveable!;
        var card = Deactive!;
        Utility.myLog("Pressed for " + (Time.time - StartTime).ToString("0.###", CultureInfo.InvariantCulture) + " s");
        var moved = Vector3.Distance(proxy.Position, StartingPosition);
        if (moved < Screen.width * CardHandler.TapShare || Time.time - StartTime < CardHandler.TapSeconds)
        {
            Utility.myLog("Click");
            // The card follows the finger live; a click leaves it where it was, so it goes back if a hover moved it.
            if (pressedParent is not null && (card.Transform.Parent != pressedParent || card.Transform.GetSiblingIndex() != pressedIndex))
            {
                card.Transform.SetParent(pressedParent, false);
                card.Transform.SetSiblingIndex(pressedIndex);
                SortAllPool(false);
            }
        }
        else Drop(card, new Vector2(proxy.Position.X, proxy.Position.Y));
        card.GameObject.SetActive(true);
        proxy.SetParent(MoveableParent ?? proxy.Parent, false);
        proxy.GameObject.SetActive(false);
        Deactive = null;
        RectGet = null;
        IndexToSet = -1;
    }

    private static bool Inside(RectTransform rt, Vector2 p)
    {
        var r = rt.WorldRect;
        return p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;
    }

    private void Drop(CardIdentifier card, Vector2 at)
    {
        DropedInPool = null;
        if (GetActivePoolCount() <= 5 && CardDeck is not null && Inside(CardDeck, at)
            && AllCardsPool.FirstOrDefault(g => g.Container is { ActiveSelf: false }) is { Container: { } free })
        {
            free.Transform.SetAsLastSibling();
            free.SetActive(true);
            DropedInPool = free;
        }
        foreach (var group in AllCardsPool)
            if (group.Container is { ActiveInHierarchy: true } c && c.RectOrNull() is { } rt && Inside(rt, at))
            {
                DropedInPool = c;
                break;
            }
        card.GameObject.SetActive(true);
        if (DropedInPool is null) return;
        card.Transform.SetParent(DropedInPool.Transform, false);
        card.Transform.SetAsLastSibling();
        SortAllPool(true);
        if (IndexToSet == -1) return;
        card.Transform.SetSiblingIndex(IndexToSet);
        SortAllPool(true);
    }
}
