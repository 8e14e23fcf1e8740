using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Rendering;

namespace Pelmora.Client.Tests.Core.Media;

/// <summary>The ink a label takes on a fill reads on it, whatever the fill (a pure red among them, where white and the dark ink both fall short).</summary>
public sealed class LabelInkTests
{
    [Fact]
    public void Every_fill_of_a_coarse_sweep_gets_a_readable_ink()
    {
        var shortOf = new List<string>();
        for (var r = 0; r <= 255; r += 15)
            for (var g = 0; g <= 255; g += 15)
                for (var b = 0; b <= 255; b += 15)
                {
                    var fill = Color.FromBytes((byte)r, (byte)g, (byte)b);
                    if (LegibilityRules.Contrast(LabelInk.On(fill), fill) < 4.5) shortOf.Add($"({r},{g},{b})");
                }
        Assert.True(shortOf.Count == 0, $"{shortOf.Count} fills without a readable ink, e.g. {string.Join(" ", shortOf.Take(5))}");
    }
}
