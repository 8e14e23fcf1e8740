namespace Pelmora.Render.Tests;

/// <summary>
/// The Rummy table's end in the window (landscape, 960×540) without a skin: the toss bubble over the flown
/// cards, a running turn ring, the result sheet of a Point Rummy game and of a Deal Rummy deal, the settings panel.
/// Each point lies in the middle of a part; the tests count the pixels of its colour around it.
/// </summary>
public sealed class RummyTableEndScreenshotTests
{
    [Fact]
    public void The_toss_shows_the_flown_cards_and_the_bubble_naming_who_starts()
    {
        var shot = WindowShot.Capture("RummyTossShowcase", 90, "--dev");
        Assert.Equal((960, 540), (shot.Image.Width, shot.Image.Height));
        Assert.True(shot.CountNearAround("the bubble", 342, 38, 12) > 3000, "the bubble");
        Assert.True(Enumerable.Range(0, 3).Sum(i => shot.CountNearAround("toss card " + i, 25, 34, 6)) > 600, "the toss cards' faces on the seats");
    }

    [Fact]
    public void A_running_turn_ring_is_a_green_arc_with_its_seconds()
    {
        var shot = WindowShot.Capture("RummyRingsShowcase", 60, "--dev");
        Assert.True(shot.CountNearAround("the running ring", 68, 68, 35) > 300, "the running ring's green arc");
        Assert.True(shot.CountNearAround("the own seat's ring", 115, 110, 35) < 50, "the own seat's ring is not running");
    }

    [Theory]
    [InlineData("RummyPointResultShowcase")]
    [InlineData("RummyDealResultShowcase")]
    public void The_result_sheet_shows_its_rows_with_grouped_cards_and_the_banner_or_the_next_round_line(string scene)
    {
        var shot = WindowShot.Capture(scene, 60, "--dev");
        var deal = scene.Contains("Deal", StringComparison.Ordinal);
        // A player who left (the Deal Rummy sheet's third row) hides the declaration banner.
        Assert.Equal(!deal, shot.CountNearAround("the declaration banner", 460, 40, 25) > 5000);
        Assert.True(shot.CountNearAround("the rows' cards", 280, 110, 55) > 2000, "the rows' grouped cards");
        Assert.True(shot.CountNearAround("the rows' names", 140, 180, 55) > 60, "the rows' names");
        Assert.True(shot.CountNearAround("the winner's mark", 110, 200) > 500, "the winner's mark");
        Assert.True(shot.CountNearAround("the losers' marks", 110, 200) > 1000, "the losers' marks");
        if (deal) Assert.True(shot.CountNearAround("the next-round line", 460, 30, 40) > 80, "the next-round line");
        else Assert.True(shot.CountNearAround("the labelled exit", 146, 38) > 1000, "the labelled exit");
    }

    [Fact]
    public void The_settings_panel_shows_its_labelled_switches()
    {
        var shot = WindowShot.Capture("RummyMenuShowcase", 60, "--dev");
        Assert.True(shot.CountNearAround("the panel", 360, 240, 10) > 20000, "the panel");
        Assert.True(shot.CountNearAround("the switches", 160, 120) > 100, "the switches' on marks");
        Assert.True(shot.CountNearAround("the panel's texts", 360, 240, 55) > 200, "the title, captions and ON labels");
    }
}
