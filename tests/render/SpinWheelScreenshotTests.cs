namespace Pelmora.Render.Tests;

/// <summary>
/// The spin-wheel scene in the window (540×960, half the reference canvas): the filled wheel, the collect
/// panel after a spin and the result page. Points are the scene's layout halved.
/// </summary>
public sealed class SpinWheelScreenshotTests
{
    // Each run gets its own temporary data folder from the capture helper.
    private static StbImageSharp.ImageResult Shot(string scene, int frames) => WindowShot.Capture(scene, frames, "--dev").Image;

    [Fact]
    public void The_filled_wheel_shows_its_sectors_and_the_spin_button()
    {
        var shot = Shot("SpinWheelShowcase", 90);
        shot.AssertNear("top sector", 246, 222, 230, 60, 90);
        shot.AssertNear("next sector clockwise", 385, 262, 40, 120, 220);
        shot.AssertNear("coin of the top sector", 270, 295, 255, 196, 40, 45);
        shot.AssertNear("hub", 245, 445, 60, 30, 110);
        shot.AssertNear("spin button", 170, 715, 30, 170, 80);
        shot.AssertNear("background", 20, 900, 48, 22, 92);
    }

    [Fact]
    public void After_the_spin_the_collect_panel_offers_collect_and_double()
    {
        var shot = Shot("SpinWheelShowcase_Collect", 240);
        shot.AssertNear("card", 70, 320, 250, 246, 236);
        shot.AssertNear("collect button", 100, 600, 30, 170, 80);
        shot.AssertNear("double button", 440, 600, 245, 140, 20);
        shot.AssertNear("dimmed screen", 20, 900, 14, 7, 28);
    }

    [Fact]
    public void The_result_page_covers_the_wheel_with_its_home_button()
    {
        var shot = Shot("SpinWheelShowcase_Result", 90);
        shot.AssertNear("page", 30, 30, 20, 24, 60);
        shot.AssertNear("home button", 180, 890, 30, 170, 80);
        shot.AssertNear("coin badge", 210, 170, 255, 205, 60, 40);
    }
}
