namespace Pelmora.Render.Tests;

/// <summary>The overlay is created with the client and draws above whatever scene is open.</summary>
public sealed class OverlayScreenshotTests
{
    [Fact]
    public void The_retry_panel_draws_over_the_scene_and_dims_it()
    {
        var shown = WindowShot.Capture("OverlayShowcase", 30, "--dev");
        var plain = WindowShot.Capture("Showcase", frames: 30);

        Assert.Equal(["retry panel", "retry button", "play button under the shade"], shown.Probes.Select(p => p.Name));
        shown.AssertProbes();

        plain.AssertProbes();

        // The panel covers the showcase: the same point shows the scene's darker blues without it.
        var panel = shown["retry panel"];
        plain.Image.AssertNear("showcase under the panel", panel.X, panel.Y, 60, 90, 150, 40);

        // Outside the panel the scene is still drawn, only darker.
        var play = shown["play button under the shade"];
        var under = plain.Image.Pixel(play.X, play.Y);
        var dimmed = shown.Image.Pixel(play.X, play.Y);
        Assert.True(dimmed.g < under.g - 40 && dimmed.g > 20, $"PLAY button {dimmed} is not a dimmed {under}");
    }
}
