using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// The Hindi label "हिन्दी" drawn in the window shaped (its short i sign, typed after ह, stands before it) and with
/// shaping switched off (the code points one after another, as without HarfBuzz).
/// </summary>
public sealed class HindiTextScreenshotTests
{
    [Fact]
    public void The_short_i_sign_stands_before_its_consonant_only_when_shaped()
    {
        var shaped = WindowShot.Capture("HindiTextShowcase", 5, "--dev");
        var plain = WindowShot.Capture("HindiTextShowcase", 5, new Dictionary<string, string> { ["PELMORA__Window__TextShaping"] = "false" }, "--dev");
        shaped.AssertProbes();
        plain.AssertProbes();

        // The word's box, as the showcase published it.
        var (x0, y0, x1, y1) = shaped.Around("word");
        Assert.Equal((x0, y0, x1, y1), plain.Around("word"));
        var (shapedLeft, shapedStem) = InkAndFirstStem(shaped.Image, x0, y0, x1, y1);
        var (plainLeft, plainStem) = InkAndFirstStem(plain.Image, x0, y0, x1, y1);
        // Shaped, the first full-height stroke is the i sign's stem at the word's start; unshaped it follows ह.
        Assert.True(shapedStem - shapedLeft < 20, $"shaped: ink from x {shapedLeft}, first stem at {shapedStem}");
        Assert.True(plainStem - plainLeft > 30, $"unshaped: ink from x {plainLeft}, first stem at {plainStem}");

        var differing = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < shapedLeft + 60; x++)
                if (Math.Abs(shaped.Image.Pixel(x, y).r - plain.Image.Pixel(x, y).r) > 100) differing++;
        Assert.True(differing > 200, $"only {differing} pixels differ where the i sign stands");
    }

    /// <summary>The first column with ink, and the first column whose light run is near the tallest one's (a vertical stem).</summary>
    private static (int inkLeft, int stem) InkAndFirstStem(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var columns = Enumerable.Range(x0, x1 - x0).Select(x => (x, light: image.LightPixels(x, y0, x + 1, y1))).ToList();
        var tallest = columns.Max(c => c.light);
        Assert.True(tallest > 30, "no text drawn in the word's box");
        return (columns.First(c => c.light > 0).x, columns.First(c => c.light >= tallest * 0.8).x);
    }
}
