using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// The Rummy table's end in the window (landscape, 960×540) without a skin: the toss bubble over the flown
/// cards, a running turn ring, the result sheet of a Point Rummy game and of a Deal Rummy deal, the settings panel.
/// </summary>
public sealed class RummyTableEndScreenshotTests
{
    /// <summary>Pixels within <paramref name="tolerance"/> of a colour in the rectangle from (x0, y0) up to (x1, y1).</summary>
    private static int Near(ImageResult image, int x0, int y0, int x1, int y1, (int r, int g, int b) c, int tolerance = 30)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = image.Pixel(x, y);
                if (Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance) n++;
            }
        return n;
    }

    private static readonly (int, int, int) Bubble = (250, 236, 170);
    private static readonly (int, int, int) Paper = (252, 250, 244);

    [Fact]
    public void The_toss_shows_the_flown_cards_and_the_bubble_naming_who_starts()
    {
        var shot = WindowShot.Capture("RummyTossShowcase", 90, "--dev").Image;
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        Assert.True(Near(shot, 0, 0, 960, 540, Bubble, 12) > 3000, "the bubble");
        Assert.True(Near(shot, 0, 0, 960, 400, Paper, 6) > 600, "the toss cards' faces on the seats");
    }

    [Fact]
    public void A_running_turn_ring_is_a_green_arc_with_its_seconds()
    {
        var shot = WindowShot.Capture("RummyRingsShowcase", 60, "--dev").Image;
        // The ring blends its green at 0.6 over the seat: a green arc around the seat on turn.
        Assert.True(Near(shot, 0, 0, 960, 200, (60, 150, 70), 35) > 300, "the running ring's green arc");
        Assert.True(Near(shot, 30, 190, 145, 300, (60, 150, 70), 35) < 50, "the own seat's ring is not running");
    }

    [Theory]
    [InlineData("RummyPointResultShowcase")]
    [InlineData("RummyDealResultShowcase")]
    public void The_result_sheet_shows_its_rows_with_grouped_cards_and_the_banner_or_the_next_round_line(string scene)
    {
        var shot = WindowShot.Capture(scene, 60, "--dev").Image;
        var deal = scene.Contains("Deal", StringComparison.Ordinal);
        // A player who left (the Deal Rummy sheet's third row) hides the declaration banner.
        Assert.Equal(!deal, Near(shot, 250, 60, 710, 100, (0, 178, 18), 25) > 5000);
        Assert.True(shot.LightPixels(150, 125, 430, 235) > 2000, "the rows' grouped cards");
        Assert.True(shot.LightPixels(40, 120, 180, 300) > 60, "the rows' names");
        Assert.True(Near(shot, 850, 100, 960, 300, (40, 150, 80), 30) > 500, "the winner's mark");
        Assert.True(Near(shot, 850, 100, 960, 300, (190, 50, 50), 30) > 1000, "the losers' marks");
        if (deal) Assert.True(Near(shot, 250, 420, 710, 450, (245, 190, 40), 40) > 80, "the next-round line");
        else Assert.True(Near(shot, 600, 440, 960, 540, (190, 50, 50), 30) > 1000, "the labelled exit");
    }

    [Fact]
    public void The_settings_panel_shows_its_labelled_switches()
    {
        var shot = WindowShot.Capture("RummyMenuShowcase", 60, "--dev").Image;
        Assert.True(Near(shot, 300, 150, 660, 390, (30, 40, 70), 10) > 20000, "the panel");
        Assert.True(Near(shot, 500, 200, 660, 320, (40, 170, 90), 30) > 100, "the switches' on marks");
        Assert.True(shot.LightPixels(300, 150, 660, 390) > 200, "the title, captions and ON labels");
    }
}
