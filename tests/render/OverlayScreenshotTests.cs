namespace Pelmora.Render.Tests;

/// <summary>The overlay is created with the client and draws above whatever scene is open.</summary>
public sealed class OverlayScreenshotTests
{
    [Fact]
    public void The_retry_panel_draws_over_the_scene_and_dims_it()
    {
        var shown = WindowShot.Capture("OverlayShowcase", 30, "--dev");
        var plain = WindowShot.Capture("Showcase", frames: 30, "--dev");

        Assert.Equal(["retry panel", "retry button", "play button under the shade"], shown.Probes.Select(p => p.Name));
        shown.AssertProbes();

        plain.AssertProbes();

        // The panel covers the showcase: without it, the same point shows the scene, not the panel's colour.
        var panel = shown["retry panel"];
        var scene = plain.Image.Pixel(panel.X, panel.Y);
        Assert.True(Math.Abs(scene.r - panel.Expected.r) + Math.Abs(scene.g - panel.Expected.g) + Math.Abs(scene.b - panel.Expected.b) > 90,
            $"the showcase under the panel {scene} already shows the panel's {panel.Expected}");

        // Outside the panel the scene is still drawn, only darker.
        var play = shown["play button under the shade"];
        var under = plain.Image.Pixel(play.X, play.Y);
        var dimmed = shown.Image.Pixel(play.X, play.Y);
        Assert.True(dimmed.g < under.g - 40 && dimmed.g > 20, $"PLAY button {dimmed} is not a dimmed {under}");
    }
}
