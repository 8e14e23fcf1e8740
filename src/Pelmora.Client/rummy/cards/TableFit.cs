using System.Numerics;

namespace Rummy;

/// <summary>
/// Fits the landscape table into any window from 16:10 to 21:9: the hand's card size is the designed one
/// (from the window's short side) where six groups of fourteen cards fit beside the button column and under
/// the deck row, else as large as they fit; the deck row sits under the seats with its slots a gap apart.
/// Plain arithmetic on the window, in canvas units (<c>scale</c> pixels per unit) unless named pixels.
/// </summary>
public static class TableFit
{
    /// <summary>The most cards a hand holds (after a draw) and the groups they may lie in.</summary>
    public const int MostCards = 14;

    /// <summary>The buttons' column at the right edge, and the window's margin on each side (pixels).</summary>
    public const float ColumnWidth = 270f;
    public const float MarginPixels = 16f;

    /// <summary>The hand's row: its centre over the canvas's bottom edge, and its height.</summary>
    public const float HandRowY = 300f;

    /// <summary>The seats' band from the canvas's top edge (the seat row with names, scores and skip marks).</summary>
    public const float SeatBand = 430f;

    /// <summary>The designed deck row's height over the canvas's middle.</summary>
    public const float DesignedDeckY = 60f;

    /// <summary>Room under the deck row for its captions, below the reach of the decks' pulsing glows (1.5 × a deck).</summary>
    public const float CaptionBand = 50f;

    /// <summary>How far under a deck's middle its glow reaches, in deck heights.</summary>
    public const float GlowReach = 0.75f;

    /// <summary>A raised card's top over its row's middle line, in card heights: rise, half the card, the raise.</summary>
    public const float RaisedTop = 1f / 15f + 0.5f + 1f / 12f;

    /// <summary>The width of n cards in g overlapping groups, with the row's spacing between groups (pixels).</summary>
    public static float HandWidth(float cardWidth, int cards, int groups, float spacing) =>
        cardWidth * (cards / HandLayout.Overlap + groups * (1 - 1 / HandLayout.Overlap)) + (groups - 1) * spacing;

    public sealed record Fit(Vector2 CardPixels, Vector2 StackPixels, float DeckY, float Pitch, float HandRightReserve);

    public static Fit For(float width, float height, float scale)
    {
        var designed = HandLayout.CardSize(width, height);
        var stack = HandLayout.StackSize(width, height);
        var aspect = designed.Y / designed.X;
        var spacing = HandLayout.ScaledSpacing(24, width);

        // Across: six groups of fourteen cards between the left margin and the button column.
        var across = width - 2 * MarginPixels - ColumnWidth * scale;
        var widest = (across - (HandLayout.GroupCount - 1) * spacing) / HandWidth(1, MostCards, HandLayout.GroupCount, 0);

        // Down: the deck row as high as the seats allow, the raised cards' tops under its captions.
        var half = height / scale / 2f;
        var stackUnits = stack / scale;
        var deckY = MathF.Min(DesignedDeckY, half - SeatBand - stackUnits.Y / 2f);
        var limit = deckY - stackUnits.Y * GlowReach - CaptionBand;
        var rowMiddle = -half + HandRowY;
        var tallest = (limit - rowMiddle) / RaisedTop * scale;

        var cardWidth = MathF.Max(1f, MathF.Min(designed.X, MathF.Min(widest, tallest / aspect)));
        var pitch = stackUnits.X * 1.3f;
        return new Fit(new Vector2(cardWidth, cardWidth * aspect), stack, deckY, pitch, ColumnWidth);
    }
}
