namespace Pelmora.Render.Tests;

/// <summary>
/// The spin-wheel scene in the window (540×960, half the reference canvas): the filled wheel, the collect
/// panel after a spin and the result page, each at the points its scenario publishes.
/// </summary>
public sealed class SpinWheelScreenshotTests
{
    // Each run gets its own temporary data folder from the capture helper.
    private static WindowShot.Shot Shot(string scene, int frames) => WindowShot.Capture(scene, frames, "--dev");

    [Fact]
    public void The_filled_wheel_shows_its_sectors_and_the_spin_button()
    {
        var shot = Shot("SpinWheelShowcase", 90);
        Assert.Equal(["top sector", "next sector clockwise", "coin of the top sector", "hub", "spin button", "background"], shot.Probes.Select(p => p.Name));
        // The coin is a drawn picture, smoothed at its edges.
        foreach (var p in shot.Probes) shot.AssertProbe(p.Name, p.Name.Contains("coin", StringComparison.Ordinal) ? 45 : 30);
    }

    [Fact]
    public void After_the_spin_the_collect_panel_offers_collect_and_double()
    {
        var shot = Shot("SpinWheelShowcase_Collect", 240);
        Assert.Equal(["card", "collect button", "double button", "dimmed screen"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void The_result_page_covers_the_wheel_with_its_home_button()
    {
        var shot = Shot("SpinWheelShowcase_Result", 90);
        Assert.Equal(["page", "home button", "coin badge"], shot.Probes.Select(p => p.Name));
        foreach (var p in shot.Probes) shot.AssertProbe(p.Name, p.Name == "coin badge" ? 40 : 30);
    }
}
