namespace Pelmora.Render.Tests;

/// <summary>
/// The offline room's board and the between-rounds panel of a multi-round contest in the window (540×960).
/// </summary>
public sealed class LudoOfflineScreenshotTests
{
    /// <summary>Pixels within <paramref name="tolerance"/> of a colour in the rectangle from (x0, y0) up to (x1, y1).</summary>
    private static int Count(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, int r, int g, int b, int tolerance = 40)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = image.Pixel(x, y);
                if (Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance) n++;
            }
        return n;
    }

    [Fact]
    public void The_offline_board_seats_both_players_on_one_device_with_the_dice_of_the_seat_on_turn_lit()
    {
        var shot = WindowShot.Capture("LudoOfflineShowcase", 90, "--dev").Image;
        Assert.True(Count(shot, 280, 115, 360, 195, 255, 230, 90) > 150, "the guest's dice glows on its turn");
        Assert.True(Count(shot, 88, 498, 118, 528, 222, 50, 50, 45) > 150, "a red pawn on the ring");
        Assert.True(Count(shot, 288, 265, 318, 295, 240, 196, 30, 45) > 150, "a yellow pawn on its start square");
        Assert.True(Count(shot, 255, 485, 285, 515, 222, 50, 50, 45) > 150, "the red pawn at home");
        Assert.True(Count(shot, 60, 270, 180, 380, 40, 160, 70, 25) < 40, "no pawns in the yard of a colour nobody plays");
        Assert.True(Count(shot, 370, 185, 400, 205, 230, 40, 40, 60) > 10, "the guest's skipped turn is marked");
        Assert.True(shot.LightPixels(20, 760, 250, 840) > 100, "the own seat card carries its name and markers");
    }

    [Fact]
    public void The_between_rounds_panel_shows_its_countdown_cards_loaders_and_the_winners_ring()
    {
        var shot = WindowShot.Capture("LudoLeaguePanelShowcase", 90, "--dev").Image;
        Assert.True(Count(shot, 200, 175, 340, 215, 255, 0, 24) > 60, "the red countdown");
        shot.AssertNear("a match card", 470, 600, 250, 246, 236, 10);
        Assert.True(Count(shot, 40, 370, 140, 465, 31, 151, 70) > 60, "the winner's ring");
        Assert.True(Count(shot, 340, 400, 420, 435, 31, 151, 70) > 15, "the winner's score in green");
        Assert.True(Count(shot, 340, 460, 420, 495, 255, 0, 24) > 15, "the other score in red");
        Assert.True(Count(shot, 420, 280, 490, 340, 255, 170, 0) > 30, "the running match's loader");
        Assert.True(Count(shot, 350, 260, 410, 370, 70, 90, 160) > 30, "the running match's score loaders");
        Assert.True(shot.LightPixels(120, 135, 420, 170) > 100, "the panel's heading");
    }
}
