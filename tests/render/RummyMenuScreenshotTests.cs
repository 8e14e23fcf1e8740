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
        var shot = WindowShot.Capture("DevTest_RummyHelp", 40, "--dev").Image;
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        shot.AssertNear("the selected tab", 105, 830, 40, 150, 80);
        shot.AssertNear("an unselected tab", 185, 830, 120, 120, 130);
        shot.AssertNear("the close button", 32, 30, 190, 50, 50);
        shot.AssertNear("the page", 150, 400, 34, 44, 80, 12);
        Assert.True(shot.LightPixels(20, 400, 50, 560) > 60, "the header reads along the long side");
        Assert.True(shot.LightPixels(95, 100, 200, 700) > 600, "the first page carries its text");
    }

    [Fact]
    public void The_menu_opens_the_configured_items_and_walks_to_the_variant_and_the_table()
    {
        var first = WindowShot.Capture("DevTest_RummyMenu", 40, "--dev").Image;
        first.AssertNear("the open item's highlight", 47, 290, 245, 185, 40);
        first.AssertNear("the open item", 400, 260, 60, 80, 150);
        first.AssertNear("the refer button", 300, 50, 40, 160, 90);
        var closed = first.Pixel(400, 400);
        Assert.True(closed.r < 90 && closed.b < 110 && Math.Abs(closed.r - closed.b) < 30, $"a closed item is greyed: {closed}");
        Assert.True(first.LightPixels(190, 400, 350, 435) > 40, "a closed item still carries its name");

        var variant = WindowShot.Capture("DevTest_RummyMenu_Variant", 90, "--dev").Image;
        variant.AssertNear("the first breadcrumb", 170, 97, 50, 60, 100);
        variant.AssertNear("the points variant", 400, 260, 60, 80, 150);
        Assert.True(variant.LightPixels(190, 280, 350, 310) > 40, "the variant carries its name");

        var table = WindowShot.Capture("DevTest_RummyMenu_Table", 150, "--dev").Image;
        table.AssertNear("the chosen table size", 100, 300, 40, 160, 90);
        table.AssertNear("the other table size", 440, 300, 110, 120, 150);
        table.AssertNear("the fee slider's fill", 150, 528, 40, 160, 90);
        table.AssertNear("the slider's handle", 269, 528, 255, 255, 255);
        table.AssertNear("the refer button is gone", 300, 50, 18, 24, 48);
        Assert.True(table.LightPixels(230, 80, 400, 115) > 40, "the second breadcrumb names the variant");
        var gold = 0;
        for (var y = 430; y < 475; y++)
            for (var x = 240; x < 300; x++)
                if (table.Pixel(x, y) is { r: > 200, g: > 150, b: < 90 }) gold++;
        Assert.True(gold > 40, "the fee is shown in gold");
    }

    [Fact]
    public void The_meld_bench_lays_out_its_groups_with_the_benchs_coloured_bars()
    {
        var shot = WindowShot.Capture("DevTest_MeldBench", 60, "--dev").Image;
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        shot.AssertNear("a set's red and yellow bar", 100, 333, 255, 235, 4);
        shot.AssertNear("the pure sequence's green bar", 280, 333, 0, 255, 0);
        shot.AssertNear("the invalid group's red bar", 640, 333, 255, 0, 0);
        shot.AssertNear("a card face", 380, 260, 255, 255, 255);
        shot.AssertNear("the single card has no bar", 845, 333, 255, 255, 255);
        var ink = 0;
        for (var y = 325; y < 342; y++)
            for (var x = 660; x < 730; x++)
                if (shot.Pixel(x, y) is { r: < 90, g: < 60, b: < 60 }) ink++;
        Assert.True(ink > 10, "the invalid bar carries its points in a dark ink");
    }
}
