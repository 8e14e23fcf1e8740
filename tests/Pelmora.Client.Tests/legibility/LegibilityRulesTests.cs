using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using static Pelmora.Client.Tests.Legibility.LegibilityRules;

namespace Pelmora.Client.Tests.Legibility;

public sealed class LegibilityRulesTests
{
    [Theory]
    [InlineData(0f, 1f, 21.0)]       // black on white
    [InlineData(1f, 1f, 1.0)]        // white on white: the fruit switches' blank bars
    [InlineData(0.4627f, 1f, 4.54)]  // #767676 on white, the lightest grey that still passes
    [InlineData(0.5f, 1f, 3.98)]
    public void Contrast_is_the_ratio_of_relative_luminances(float grey, float back, double expected) =>
        Assert.Equal(expected, Contrast(new Color(grey, grey, grey), new Color(back, back, back)), 2);

    [Fact]
    public void A_faint_text_is_measured_as_laid_on_its_backdrop()
    {
        var shown = Over(new Color(0, 0, 0, 0.25f), Color.White);
        Assert.Equal(0.75f, shown.R, 3);
        Assert.True(Contrast(shown, Color.White) < NormalContrast);
    }

    [Theory]
    [InlineData(13.9f, 960, true, 4.5)]
    [InlineData(14f, 960, false, 4.5)]
    [InlineData(24f, 960, false, 3.0)]
    [InlineData(7.8f, 540, true, 4.5)]   // landscape: the same share of the height
    [InlineData(7.9f, 540, false, 4.5)]
    [InlineData(13.5f, 540, false, 3.0)]
    public void Sizes_scale_with_the_windows_height(float size, int height, bool small, double contrast)
    {
        Assert.Equal(small, TooSmall(size, height));
        Assert.Equal(contrast, RequiredContrast(size, height));
    }

    [Theory]
    [InlineData(10, 10, 80, 20, false)]  // inside
    [InlineData(10, 10, 104, 20, false)] // a quarter of the size past the edge: a glyph's bearing
    [InlineData(10, 10, 110, 20, true)]  // a long name run under the button beside it
    [InlineData(-8, 10, 50, 20, true)]
    public void A_text_is_outside_when_it_reaches_past_its_rect_by_more_than_a_bearing(float x, float y, float w, float h, bool outside) =>
        Assert.Equal(outside, Outside(new Rect(x, y, w, h), new Rect(0, 0, 110, 40), 20));

    [Theory]
    [InlineData(0, 0, 50, 20, 40, 0, 50, 20, true)]   // "LEFT" drawn across "Score"
    [InlineData(0, 0, 50, 20, 49, 0, 50, 20, false)]  // touching edges
    [InlineData(0, 0, 50, 20, 0, 18, 50, 20, false)]  // two lines a rounding apart
    [InlineData(0, 0, 50, 20, 0, 30, 50, 20, false)]
    public void Texts_overlap_when_they_share_more_than_a_sliver(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool overlap) =>
        Assert.Equal(overlap, Overlap(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh)));
}
