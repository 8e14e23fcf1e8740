namespace Pelmora.Render.Tests;

/// <summary>Renders the media widgets' scene in a window under Xvfb (a child process) and checks its published points.</summary>
public sealed class MediaShowcaseScreenshotTests
{
    [Fact]
    public void The_media_widgets_and_effects_render_in_a_window()
    {
        var shot = WindowShot.Capture("MediaShowcase", 20, "--dev");
        var image = shot.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.Equal(["background", "header", "clock's top left", "clock's bottom right", "timed fill, full by now", "scaled-in card", "result row"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();

        // The match clock's digits: light pixels inside the header.
        var light = shot.LightPixelsAround("clock");
        Assert.True(light > 100, $"only {light} clock pixels in the header");
    }
}
