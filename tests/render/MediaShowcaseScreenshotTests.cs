namespace Pelmora.Render.Tests;

/// <summary>Renders the media widgets' scene in a window under Xvfb (a child process) and checks known pixels.</summary>
public sealed class MediaShowcaseScreenshotTests
{
    [Fact]
    public void The_media_widgets_and_effects_render_in_a_window()
    {
        var image = WindowShot.Capture("MediaShowcase");
        Assert.Equal((540, 960), (image.Width, image.Height));

        image.AssertNear("header", 10, 10, 90, 40, 160);
        image.AssertNear("timed fill, full by now", 480, 145, 240, 140, 30);
        image.AssertNear("scaled-in card", 90, 280, 40, 180, 90);
        image.AssertNear("result row", 250, 435, 40, 60, 120);
        image.AssertNear("background", 530, 940, 15, 20, 40);

        // The match clock's digits: light pixels inside the header.
        var light = 0;
        for (var y = 15; y < 65; y++)
            for (var x = 200; x < 340; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200) light++;
            }
        Assert.True(light > 100, $"only {light} clock pixels in the header");
    }
}
