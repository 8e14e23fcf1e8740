using System.Globalization;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// The small rules the legibility check applies to what a frame drew, each on plain numbers so it can be tried
/// on a tiny fixture: contrast, the smallest size, a text inside its rect and the screen, two texts overlapping.
/// </summary>
internal static class LegibilityRules
{
    /// <summary>The smallest font size in a 960-row portrait window; other windows scale it with their height.</summary>
    public const float MinimumSize = 14f;

    /// <summary>From this size (same scaling) a text counts as large and needs less contrast.</summary>
    public const float LargeSize = 24f;

    public const double NormalContrast = 4.5;
    public const double LargeContrast = 3.0;

    /// <summary>How far (a share of its size) a text may reach past its rect before it counts as drawn outside: a glyph's bearing, a rounding.</summary>
    public const float OutsideTolerance = 0.25f;

    /// <summary>Two texts overlap when their common area is more than this share of the smaller one.</summary>
    public const float OverlapShare = 0.15f;

    /// <summary>The relative luminance of an opaque colour (sRGB).</summary>
    public static double Luminance(Color c)
    {
        static double Channel(float v)
        {
            var x = Math.Clamp(v, 0f, 1f);
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="over"/> laid on an opaque <paramref name="under"/> with its own alpha.</summary>
    public static Color Over(Color over, Color under)
    {
        var a = Math.Clamp(over.A, 0f, 1f);
        return new Color(over.R * a + under.R * (1 - a), over.G * a + under.G * (1 - a), over.B * a + under.B * (1 - a));
    }

    /// <summary>The least contrast a text of <paramref name="size"/> px needs in a window <paramref name="height"/> rows tall.</summary>
    public static double RequiredContrast(float size, int height) => size >= Scaled(LargeSize, height) - 0.01f ? LargeContrast : NormalContrast;

    /// <summary>A size given for the 960-row portrait window, at a window <paramref name="height"/> rows tall.</summary>
    public static float Scaled(float size, int height) => size * height / 960f;

    public static bool TooSmall(float size, int height) => size < Scaled(MinimumSize, height) - 0.01f;

    /// <summary>How far <paramref name="inner"/> reaches past <paramref name="outer"/> on its worst side (0 when inside).</summary>
    public static float Overshoot(Rect inner, Rect outer) =>
        Math.Max(Math.Max(outer.XMin - inner.XMin, inner.XMax - outer.XMax), Math.Max(Math.Max(outer.YMin - inner.YMin, inner.YMax - outer.YMax), 0f));

    /// <summary>Whether a text of <paramref name="size"/> reaches past <paramref name="outer"/> by more than the tolerance.</summary>
    public static bool Outside(Rect text, Rect outer, float size) => Overshoot(text, outer) > Math.Max(1f, size * OutsideTolerance);

    /// <summary>Whether two texts' rectangles share more than <see cref="OverlapShare"/> of the smaller one.</summary>
    public static bool Overlap(Rect a, Rect b)
    {
        if (!a.Overlaps(b)) return false;
        var common = a.Intersect(b);
        var smaller = Math.Min(a.Width * a.Height, b.Width * b.Height);
        return smaller > 0 && common.Width * common.Height > smaller * OverlapShare;
    }

    /// <summary>Whether <paramref name="outer"/> holds all of <paramref name="inner"/> (a pixel of slack).</summary>
    public static bool Encloses(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 1 && inner.YMin >= outer.YMin - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

    /// <summary>Numbers for a finding's message, always with a dot.</summary>
    public static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    public static string N(Rect r) => $"({N(r.X)},{N(r.Y)} {N(r.Width)}x{N(r.Height)})";
}
