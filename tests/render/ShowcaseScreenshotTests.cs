namespace Pelmora.Render.Tests;

/// <summary>
/// Starts the client in a window under Xvfb (a child process: a window call without a display would end
/// this process), renders the showcase, and checks the points it publishes where its widgets must be.
/// </summary>
public sealed class ShowcaseScreenshotTests
{
    [Fact]
    public void The_showcase_renders_its_widgets_in_a_window()
    {
        var shot = WindowShot.Capture("Showcase", 20, "--dev");
        var image = shot.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Points the client computed from its own layout, with the colour each widget must show there: the
        // header's band, the background below everything, the widgets.
        Assert.True(shot.Probes.Count >= 9);
        Assert.Contains(shot.Probes, p => p.Name == "background");
        shot.AssertProbes();

        // The title's glyphs: light pixels inside the header band.
        var light = shot.LightPixelsAround("title");
        Assert.True(light > 200, $"only {light} text pixels in the header");
    }
}
