using System.Numerics;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>
/// The table fitted to the window at set-up: card size, the hand's row beside the button column, and the
/// deck row (wild card, closed stack, open deck, finish slot, their captions) a gap apart under the seats.
/// </summary>
public partial class CardHandler
{
    /// <summary>The wild-card indicator, the closed stack, the open deck and the finish slot's captions.</summary>
    public RectTransform? WildCaption, StackCaption, OpenCaption;

    /// <summary>The label bars' common parent's rectangle (it follows the hand's row).</summary>
    private RectTransform? LabelBarsRect => LabelBars?.RectOrNull();

    public TableFit.Fit? LastFit { get; private set; }

    private void FitTable(float scale)
    {
        var fit = TableFit.For(Pelmora.Platform.Device.Screen.width, Pelmora.Platform.Device.Screen.height, scale);
        LastFit = fit;
        SizeToBe = fit.CardPixels;
        var margin = TableFit.MarginPixels / scale;
        foreach (var row in new[] { CardDeck, LabelBarsRect })
        {
            if (row is null) continue;
            row.SizeDelta = new Vector2(-(fit.HandRightReserve + 2 * margin), row.SizeDelta.Y);
            row.AnchoredPosition = new Vector2(-fit.HandRightReserve / 2f, row.AnchoredPosition.Y);
        }
        var stack = fit.StackPixels / scale;
        var p = fit.Pitch;
        var y = fit.DeckY;
        var finishX = p * 1.15f;
        Place(WildCard?.GameObject.GetComponentInParent<CardIdentifier>()?.RectOrNull(), -2f * p, y);
        Place(CardStack, -p, y);
        Place(OpenDeckPosition, stack.X / 2f, y);
        Place(FinishDeck, finishX, y);
        Place(WildFinishCard?.GameObject.GetComponentInParent<CardIdentifier>()?.RectOrNull(), finishX + p * 0.85f, y);
        var captionY = y - stack.Y * TableFit.GlowReach - 22f;
        Place(WildCaption, -2f * p, captionY);
        Place(StackCaption, -p, captionY);
        Place(OpenCaption, 0, captionY);
    }

    private static void Place(RectTransform? rt, float x, float y)
    {
        if (rt is not null) rt.AnchoredPosition = new Vector2(x, y);
    }
}
