using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>The discard-pile viewer: a scrollable grid of the open deck's cards at half the hand's card size.</summary>
public class DemoPlacementCode : Component
{
    /// <summary>The viewer shown and hidden by the discard-pile button.</summary>
    public GameObject? Viewer;

    public RectTransform? ScrollView;
    public RectTransform? ScrollViewContent;
    public GridLayoutGroup? AllDropCardsLayout;

    /// <summary>Scrolls sideways (rows fixed) rather than down (columns fixed).</summary>
    public bool Horizontal;

    /// <summary>Columns, rows.</summary>
    public Vector2 GirdSize = new(4, 4);
    public Vector2 BlockSize = new(75, 105);
    public Vector2 BlockSpace = new(16, 16);
    public int HorizontalShownBoxes = 4;
    public RectOffset Padding = new(20, 20, 20, 20);
    public GameObject? CardsPrefab;

    /// <summary>The viewer's card, sized to hold its title band above the scroll area and a margin round it.</summary>
    public RectTransform? Frame;

    /// <summary>The frame's band above the scroll area (the title) and its margin below and beside it, in canvas units.</summary>
    public const float FrameTop = 110f, FrameMargin = 40f;
    public List<CardIdentifier> CardsToShow = [];
    public CardHandler? CardHandlerIns;
    public int Counter;

    private CardHandler? Hand => CardHandlerIns ?? SocketCommunication.Instance?.CardHandler;

    public Sprite? joker => Hand?.ImagerSetterIns?.GetImage(CardRefernce.JokerSpriteName);

    public bool IsOpen => Viewer is { } v && v.ActiveSelf;

    public void OpenClose()
    {
        var hand = Hand;
        if (hand is null || hand.DropDeckCards.Count == 0) return;
        // The pile as the server last sent it; without it there is nothing to show.
        if (hand.DroppedDeck is not { } pile)
        {
            Utility.myLogWarning("The discard pile is not known yet; the viewer stays closed");
            return;
        }
        Counter = 0;
        BlockSize = hand.CardUnits * 0.5f;
        var n = pile.Count;
        if (Horizontal) GirdSize.X = Math.Max(GirdSize.Y, (int)Math.Ceiling(n / Math.Max(1, GirdSize.Y)));
        else GirdSize.Y = Math.Max(GirdSize.X, (int)Math.Ceiling(n / Math.Max(1, GirdSize.X)));
        var viewer = Viewer ?? GameObject;
        viewer.SetActive(!viewer.ActiveSelf);
        if (!viewer.ActiveSelf) return;
        SetDropCardUI();
        var faces = hand.CardRefernce;
        foreach (var info in pile)
        {
            if (info is null) continue;
            CardIdentifier card;
            if (Counter < CardsToShow.Count)
            {
                card = CardsToShow[Counter];
            }
            else
            {
                if (CardsPrefab is null) break;
                var parent = CardsToShow.Count > 0 ? CardsToShow[0].Transform.Parent : ScrollViewContent;
                card = EngineObject.Instantiate(CardsPrefab, parent).GetComponent<CardIdentifier>()!;
                if (card._Image is { } image) image.RaycastTarget = false;
                CardsToShow.Add(card);
            }
            card.GameObject.SetActive(true);
            if (joker is { } mark && card._JokerImage is { } markImage) markImage.Sprite = mark;
            card.SetCard(info, faces);
            Counter++;
        }
        for (var i = Counter; i < CardsToShow.Count; i++) CardsToShow[i].GameObject.SetActive(false);
        if (ScrollViewContent is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(ScrollViewContent);
    }

    /// <summary>Sizes the scroll area, its content and the grid for the current columns and rows.</summary>
    public void SetDropCardUI()
    {
        var (c, r) = ((int)GirdSize.X, (int)GirdSize.Y);
        var (bw, bh) = (BlockSize.X, BlockSize.Y);
        var (sw, sh) = (BlockSpace.X, BlockSpace.Y);
        var w = bw * c + sw * (c - 1) + Padding.Left + Padding.Right;
        var h = bh * r + sh * (r - 1) + Padding.Top + Padding.Bottom;
        if (Horizontal)
        {
            var k = HorizontalShownBoxes;
            if (ScrollView is not null) ScrollView.SizeDelta = new Vector2(bw * k + sw * (k - 1) + Padding.Left + Padding.Right, h);
            if (ScrollViewContent is not null) ScrollViewContent.SizeDelta = new Vector2(w, h);
        }
        else
        {
            if (ScrollView is not null) ScrollView.SizeDelta = new Vector2(w, bh * c + sh * (c - 1) + Padding.Top + Padding.Bottom);
            if (ScrollViewContent is not null) ScrollViewContent.SizeDelta = new Vector2(0, h);
        }
        if (Frame is not null && ScrollView is not null)
        {
            var area = ScrollView.SizeDelta;
            Frame.SizeDelta = new Vector2(MathF.Max(Frame.SizeDelta.X, area.X + 2 * FrameMargin), area.Y + FrameTop + FrameMargin);
        }
        if (AllDropCardsLayout is { } grid)
        {
            grid.CellSize = BlockSize;
            grid.Spacing = BlockSpace;
            grid.Padding = Padding;
            grid.Constraint = Horizontal ? GridConstraint.FixedRowCount : GridConstraint.FixedColumnCount;
            grid.ConstraintCount = Horizontal ? r : c;
        }
    }
}
