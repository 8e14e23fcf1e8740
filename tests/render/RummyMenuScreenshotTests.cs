/*
 * Captures the developer scenes of the Rummy menu, its help pages and the meld bench, checking
 * colours at published points and counting pixels near a text's colour. Every capture starts its
 * own scene, so the menu's three steps are three independent pictures and not one continued
 * session. The window is portrait for the help pages and landscape for the bench, which the size
 * checks settle before any point is read.
 */
namespace Pelmora.Render.Tests;

/// <summary>
/// The Rummy real-money menu at its three steps, the how-to-play pages turned over a portrait window and the
/// meld bench, in the window (developer scenes, no skin: the plain drawn look).
/// </summary>
public sealed class RummyMenuScreenshotTests
{
    [Fact]
    public void The_how_to_play_pages_turn_across_the_portrait_window_with_header_page_tabs_and_close()
    {
        var shot = WindowShot.Capture("DevTest_RummyHelp", 40, "--dev");
        Assert.Equal((540, 960), (shot.Image.Width, shot.Image.Height));
        foreach (var name in new[] { "the selected tab", "an unselected tab", "the close button" }) shot.AssertProbe(name);
        shot.AssertProbe("the page", 12);
        // The header runs along the window's long side, so its box is narrow and tall, 30 by 160;
        // the page text below uses 105 by 600 for the same reason.
        Assert.True(shot.CountNearAround("the header", 30, 160, 55) > 60, "the header reads along the long side");
        Assert.True(shot.CountNearAround("the first page's text", 105, 600, 55) > 600, "the first page carries its text");
    }

    [Fact]
    public void The_menu_opens_the_configured_items_and_walks_to_the_variant_and_the_table()
    {
        var first = WindowShot.Capture("DevTest_RummyMenu", 40, "--dev");
        foreach (var name in new[] { "the open item's highlight", "the open item", "the refer button" }) first.AssertProbe(name);
        var at = first["a closed item"];
        var closed = first.Image.Pixel(at.X, at.Y);
        // Grey here means dark with red and blue close together: red 70 and blue 85 pass, while
        // red 40 and blue 100 fail on the difference of 60. Green is not tested, only printed on
        // failure.
        Assert.True(closed.r < 90 && closed.b < 110 && Math.Abs(closed.r - closed.b) < 30, $"a closed item is greyed: {closed}");
        Assert.True(first.CountNearAround("a closed item's name", 160, 35, 55) > 40, "a closed item still carries its name");

        var variant = WindowShot.Capture("DevTest_RummyMenu_Variant", 90, "--dev");
        variant.AssertProbe("the first breadcrumb");
        variant.AssertProbe("the points variant");
        Assert.True(variant.CountNearAround("the variant's name", 160, 30, 55) > 40, "the variant carries its name");

        var table = WindowShot.Capture("DevTest_RummyMenu_Table", 150, "--dev");
        // The refer button seen at the first step must have gone by this one, so its last point
        // covers an absence.
        foreach (var name in new[] { "the chosen table size", "the other table size", "the fee slider's fill", "the slider's handle", "the refer button is gone" })
            table.AssertProbe(name);
        Assert.True(table.CountNearAround("the second breadcrumb's name", 170, 35, 55) > 40, "the second breadcrumb names the variant");
        Assert.True(table.CountNearAround("the fee", 60, 45, 45) > 40, "the fee is shown in gold");
    }

    [Fact]
    public void The_meld_bench_lays_out_its_groups_with_the_benchs_coloured_bars()
    {
        var shot = WindowShot.Capture("DevTest_MeldBench", 60, "--dev");
        Assert.Equal((960, 540), (shot.Image.Width, shot.Image.Height));
        // The single card is the counterexample: it belongs to no group, so the point must show no
        // bar.
        foreach (var name in new[] { "a set's red and yellow bar", "the pure sequence's green bar", "the invalid group's red bar", "a card face", "the single card has no bar" })
            shot.AssertProbe(name);
        Assert.True(shot.CountNearAround("the invalid bar's points", 70, 17, 55) > 10, "the invalid bar carries its points");
    }
}
