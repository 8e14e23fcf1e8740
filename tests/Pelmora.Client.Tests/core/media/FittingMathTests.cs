namespace Pelmora.Client.Tests.Core.Media;

public sealed class FittingMathTests
{
    [Fact]
    public void Safe_area_anchors_are_its_edges_as_fractions_of_the_canvas()
    {
        var (min, max) = FittingMath.SafeAreaAnchors(0, 80, 1080, 2000, 1080, 2160);
        Assert.Equal(0f, min.X, 5);
        Assert.Equal(80f / 2160, min.Y, 5);
        Assert.Equal(1f, max.X, 5);
        Assert.Equal(2080f / 2160, max.Y, 5);
    }

    [Fact]
    public void Reference_sizes_keep_their_aspect_on_the_real_screen()
    {
        var byWidth = FittingMath.ScaledSize(true, 1480, 200, 1080, 2160);
        Assert.Equal(540f, byWidth.X, 3);
        Assert.Equal(72.97f, byWidth.Y, 2);

        var byHeight = FittingMath.ScaledSize(false, 300, 720, 1080, 2160);
        Assert.Equal(1080f, byHeight.Y, 3);
        Assert.Equal(450f, byHeight.X, 3);
    }

    [Theory]
    [InlineData(false, 2f, 4f, 540f, 270f)]
    [InlineData(true, 2f, 4f, 1080f, 270f)]
    public void Screen_width_rectangle(bool fit, float widthRatio, float heightRatio, float w, float h)
    {
        var size = FittingMath.ScreenWidthSize(1080, widthRatio, heightRatio, fit);
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }

    [Fact]
    public void Camera_fits_the_visible_width_across_the_screen() =>
        Assert.Equal(5f, FittingMath.OrthographicSizeForWidth(5, 1080, 2160), 4);
}
