using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>
/// The hand's proportions and label rules, as plain arithmetic on the window size and on group labels, so
/// that the hand and its tests share one source.
/// </summary>
public static class HandLayout
{
    public static readonly Color ColorGreen = Color.FromBytes(19, 86, 2);
    public static readonly Color ColorDarkYellow = Color.FromBytes(212, 135, 6);
    public static readonly Color ColorRed = Color.FromBytes(152, 14, 7);

    /// <summary>The object's layout rectangle, or none for an object outside the UI (a table object built bare).</summary>
    public static RectTransform? RectOrNull(this Pelmora.Platform.Scenes.Component c) => c.Transform as RectTransform;

    public static RectTransform? RectOrNull(this Pelmora.Platform.Scenes.GameObject g) => g.Transform as RectTransform;

    /// <summary>Hand groups on the table.</summary>
    public const int GroupCount = 6;

    /// <summary>Share of a card's width that stays visible under the next card of its group.</summary>
    public const float Overlap = 3.8f;

    /// <summary>The width the designed spacings refer to.</summary>
    public const float ReferenceWidth = 2960f;

    public static float ShortSide(float width, float height) => MathF.Min(width, height);

    public static Vector2 CardSize(float width, float height)
    {
        var s = ShortSide(width, height);
        return new Vector2(s * 0.2429736f, s * 0.3275729f);
    }

    /// <summary>The open deck, the finish slot and the closed stack.</summary>
    public static Vector2 StackSize(float width, float height)
    {
        var s = ShortSide(width, height);
        return new Vector2(s * 0.18690279f * 0.9f, s * 0.25197917f * 0.9f);
    }

    /// <summary>A spacing designed for a 2960-wide screen, on this one.</summary>
    public static float ScaledSpacing(float designed, float screenWidth) => designed / ReferenceWidth * screenWidth;

    public static float Step(float cardWidth) => cardWidth / Overlap;

    /// <summary>A group container's width for n overlapping cards.</summary>
    public static float GroupWidth(float cardWidth, int n) => n <= 0 ? 0 : Step(cardWidth) * n + (cardWidth - Step(cardWidth));

    /// <summary>The left edge of card i in its group, from the group's left edge.</summary>
    public static float CardLeft(float cardWidth, int i) => Step(cardWidth) * i;

    /// <summary>A card's rise over the group's middle line.</summary>
    public static float CardRise(float cardHeight) => cardHeight / 15f;

    /// <summary>A raised (selected) card's row height over the row's.</summary>
    public static float SelectedRise(float cardHeight) => cardHeight / 12f;

    /// <summary>
    /// The label bar of a group of n cards, in the group's own coordinates (x from its left edge, y from its
    /// middle, y down): it spans the cards' centres widened by a card's half width minus a little trim.
    /// </summary>
    public static (float Left, float Right, float Height, float Down) LabelBar(float cardWidth, int n, float containerHeight)
    {
        var firstCentre = CardLeft(cardWidth, 0) + cardWidth / 2f;
        var lastCentre = CardLeft(cardWidth, Math.Max(0, n - 1)) + cardWidth / 2f;
        var trim = cardWidth * 0.062f;
        return (firstCentre - cardWidth / 1.9f + trim, lastCentre + cardWidth / 1.9f - trim, 0.15f * containerHeight, 0.435f * containerHeight);
    }

    /// <summary>
    /// The text and colour of a group's label bar. A score shows when there is no pure sequence, fewer than two
    /// sequences, or the group is invalid (a pure sequence never shows one); the text is in capitals.
    /// </summary>
    public static (string Text, Color Colour) Label(string label, int score, bool pureExists, int sequences)
    {
        var withScore = (!pureExists || sequences < 2 || label == CardConstant.Invalid) && label != CardConstant.PureSequence;
        var text = (withScore ? label + " (" + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : label).ToUpperInvariant();
        Color colour;
        if (pureExists)
            colour = label switch
            {
                CardConstant.PureSequence or CardConstant.ImpureSequence or CardConstant.Jokers => ColorGreen,
                CardConstant.Set => sequences < 2 ? ColorDarkYellow : ColorGreen,
                _ => ColorRed,
            };
        else
            colour = label is CardConstant.PureSequence or CardConstant.ImpureSequence or CardConstant.Set ? ColorDarkYellow : ColorRed;
        return (text, colour);
    }

    /// <summary>
    /// The suit sort: suits in the order they first occur, each suit's cards by rank (ace first), equal ranks
    /// keeping their order. Returns one list per suit.
    /// </summary>
    public static List<List<T>> BySuit<T>(IEnumerable<T> cards, Func<T, string> suit, Func<T, int> rank)
    {
        var order = new List<string>();
        var groups = new Dictionary<string, List<T>>(StringComparer.Ordinal);
        foreach (var card in cards)
        {
            var s = suit(card);
            if (!groups.TryGetValue(s, out var list))
            {
                groups[s] = list = [];
                order.Add(s);
            }
            list.Add(card);
        }
        // OrderBy is stable: among equal ranks the earlier card stays first.
        return order.Select(s => groups[s].OrderBy(rank).ToList()).ToList();
    }

    /// <summary>
    /// The group a new group is made in: the first empty one; else the group of a selected card that is alone
    /// in its group; else none (-1).
    /// </summary>
    public static int NewGroupTarget(IReadOnlyList<int> cardCounts, IEnumerable<int> groupsOfSelected)
    {
        for (var i = 0; i < cardCounts.Count; i++)
            if (cardCounts[i] == 0) return i;
        foreach (var g in groupsOfSelected)
            if (g >= 0 && g < cardCounts.Count && cardCounts[g] == 1) return g;
        return -1;
    }
}
