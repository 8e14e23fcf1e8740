using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Rendering;

namespace Pelmora.Client.Tests.Core.Media;

public sealed class LabelInkTests
{
    [Theory]
    [InlineData(255, 0, 0)]     // a pure red: neither white nor the dark ink reaches it, black does
    [InlineData(255, 128, 0)]   // orange
    [InlineData(253, 202, 22)]  // gold
    [InlineData(119, 119, 119)] // a mid grey
    [InlineData(28, 36, 72)]    // a dark card
    [InlineData(255, 255, 255)]
    public void The_ink_reads_on_its_fill(byte r, byte g, byte b)
    {
        var fill = Color.FromBytes(r, g, b);
        var contrast = LegibilityRules.Contrast(LabelInk.On(fill), fill);
        Assert.True(contrast >= LegibilityRules.NormalContrast, $"{contrast:0.00}:1 on {r},{g},{b}");
    }
}
