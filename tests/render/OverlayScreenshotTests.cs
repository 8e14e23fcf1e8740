namespace Pelmora.Render.Tests;

/// <summary>The overlay is created with the client and draws above whatever scene is open.</summary>
public sealed class OverlayScreenshotTests
{
    [Fact]
    public void The_retry_panel_draws_over_the_scene_and_dims_it()
    {
        var shown = WindowShot.Capture("OverlayShowcase", frames: 30);
        var plain = WindowShot.Capture("Showcase", frames: 30);

        shown.AssertNear("retry panel", 100, 560, 250, 250, 250);
        shown.AssertNear("retry button", 200, 625, 35, 155, 80);
        plain.AssertNear("showcase under the panel", 100, 560, 60, 90, 150, 40);

        // Outside the panel the scene is still drawn, only darker.
        var under = plain.Pixel(270, 235);
        var dimmed = shown.Pixel(270, 235);
        Assert.True(dimmed.g < under.g - 40 && dimmed.g > 20, $"PLAY button {dimmed} is not a dimmed {under}");
    }
}
