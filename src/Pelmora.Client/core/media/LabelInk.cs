using Pelmora.Platform.Rendering;

/// <summary>
/// The colour a label takes on a filled shape: white where it reads on the fill, a dark ink where white would
/// wash out (gold, yellow, light green). The fill keeps its own colour; only the label's changes.
/// </summary>
internal static class LabelInk
{
    /// <summary>The dark ink used on light fills.</summary>
    public static readonly Color Dark = Color.FromBytes(24, 24, 32);

    /// <summary>Contrast a normal-sized label needs against its fill.</summary>
    private const double Needed = 4.5;

    // Black where even the dark ink falls short (a pure red): one of white and black always reads.
    public static Color On(Color fill) =>
        Contrast(Color.White, fill) >= Needed ? Color.White : Contrast(Dark, fill) >= Needed ? Dark : Color.Black;

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v)
        {
            var x = Math.Clamp(v, 0f, 1f);
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
