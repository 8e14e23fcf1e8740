using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Client.Tests.Legibility;

/// <summary>A text run of the last frame as the player sees it: its box (top-left origin) cut to its clip.</summary>
public sealed record DrawnRun(string Text, Rect Box, float Size, Color Color, int Index)
{
    public override string ToString() => FormattableString.Invariant($"'{Text}' at ({Box.X:0.#},{Box.Y:0.#}) {Box.Width:0.#}x{Box.Height:0.#}, {Size:0.#} px");
}

/// <summary>
/// The runs of text the headless renderer drew, measured as the headless text engine lays them out (each letter
/// advances half the size), for targeted checks of one screen: sizes, overlaps, what lies under a rectangle.
/// </summary>
public static class DrawnRuns
{
    /// <summary>The shown runs (not transparent, not wholly clipped or off screen), trailing spaces left out of their width.</summary>
    public static List<DrawnRun> Of(RecordingRenderer renderer)
    {
        var screen = new Rect(0, 0, renderer.Width, renderer.Height);
        var runs = new List<DrawnRun>();
        for (var i = 0; i < renderer.Commands.Count; i++)
        {
            var c = renderer.Commands[i];
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.A <= 0.01f) continue;
            var width = c.Text.TrimEnd().Length * c.Dest.Height * MonospaceTextEngine.AdvanceFactor;
            var box = new Rect(c.Dest.X, c.Dest.Y, width, c.Dest.Height);
            var seen = c.Clip is { } clip ? box.Intersect(clip) : box; // clips are pushed in top-left pixels
            seen = seen.Intersect(screen);
            if (seen.Width <= 0.5f || seen.Height <= 0.5f) continue;
            runs.Add(new DrawnRun(c.Text, box, c.Dest.Height, c.Color, i));
        }
        return runs;
    }

    /// <summary>Pairs of runs whose boxes overlap by more than a pixel each way, described for a failure message.</summary>
    public static List<string> Overlaps(IReadOnlyList<DrawnRun> runs)
    {
        var found = new List<string>();
        for (var i = 0; i < runs.Count; i++)
            for (var j = i + 1; j < runs.Count; j++)
            {
                var cut = runs[i].Box.Intersect(runs[j].Box);
                if (cut.Width > 1 && cut.Height > 1) found.Add($"{runs[i]} and {runs[j]}");
            }
        return found;
    }

    /// <summary>The runs under <paramref name="size"/> px, described.</summary>
    public static List<string> Under(IReadOnlyList<DrawnRun> runs, float size) =>
        runs.Where(r => r.Size < size - 0.01f).Select(r => r.ToString()).ToList();

    /// <summary>
    /// The colour behind the run's centre: the shapes drawn before it that cover that point, blended in drawing
    /// order over the clear colour (a texture counts as its tint).
    /// </summary>
    public static Color Behind(RecordingRenderer renderer, DrawnRun run)
    {
        var centre = run.Box.Center;
        var behind = renderer.ClearColor with { A = 1 };
        for (var i = 0; i < run.Index; i++)
        {
            var c = renderer.Commands[i];
            if (c.Kind is DrawKind.Text or DrawKind.Line || c.Rotation != 0 || !c.Dest.Contains(centre)) continue;
            if (c.Clip is { } clip && !clip.Contains(centre)) continue;
            behind = Color.Lerp(behind, c.Color with { A = 1 }, c.Color.A);
        }
        return behind;
    }

    /// <summary>The contrast ratio of two colours (1 to 21) from their relative luminance.</summary>
    public static double Contrast(Color a, Color b)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double L(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (la, lb) = (L(a), L(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
