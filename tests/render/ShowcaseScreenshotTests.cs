namespace Pelmora.Render.Tests;

/// <summary>
/// Starts the client in a window under Xvfb (a child process: a window call without a display would end
/// this process), renders the showcase, and checks pixels where known widgets must be.
/// </summary>
public sealed class ShowcaseScreenshotTests
{
    [Fact]
    public void The_showcase_renders_its_widgets_in_a_window()
    {
        var shot = WindowShot.Capture("Showcase");
        var image = shot.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Fixed points of the portrait layout: the header's band and the background below everything.
        image.AssertNear("header", 10, 10, 40, 120, 220);
        image.AssertNear("background", 530, 950, 20, 30, 60);

        // Points the client computed from its own layout, with the colour each widget must show there.
        Assert.True(shot.Probes.Count >= 7);
        shot.AssertProbes();

        // The title's glyphs: light pixels inside the header band.
        var light = image.LightPixels(100, 30, 440, 80);
        Assert.True(light > 200, $"only {light} text pixels in the header");
    }
}
