namespace Pelmora.Render.Tests;

/// <summary>
/// The Snake and Ladder result screens in the window (540×960) over the ended board: a coin win with its coin
/// line, trophy and Home; a loss with the spin-wheel offer; a league result with its countdown and buttons.
/// </summary>
public sealed class SnakeResultScreenshotTests
{
    [Fact]
    public void A_coin_win_shows_the_header_the_coin_line_the_rows_and_home()
    {
        var shot = WindowShot.Capture("SnakeResultShowcase_CoinWin", 90, "--dev");
        Assert.True(GoldPixelsFrom(shot, "the header", 140, 40) > 100, "the header is shown in gold");
        shot.AssertProbe("the coin line's picture", 40);
        // The winner's row, the own one, comes first.
        shot.AssertProbe("row 0");
        shot.AssertProbe("the Home button");
        Assert.True(shot.LightPixelsFrom("the Home button's label", 140, 40) > 20, "Home is labelled");
    }

    [Fact]
    public void A_loss_with_an_offer_shows_the_wheel_button_in_place_of_home()
    {
        var shot = WindowShot.Capture("SnakeResultShowcase_LossOffer", 90, "--dev");
        shot.AssertProbe("the spin-wheel offer", 40);
        shot.AssertProbe("no coin line");
    }

    [Fact]
    public void A_league_result_shows_its_countdown_rows_and_both_buttons()
    {
        var shot = WindowShot.Capture("SnakeResultShowcase_League", 90, "--dev");
        Assert.True(GoldPixelsFrom(shot, "the countdown", 140, 20) > 40, "the countdown is shown");
        foreach (var name in new[] { "the first player's row", "Play again", "Leaderboard" }) shot.AssertProbe(name);
    }

    /// <summary>Gold pixels in the rectangle of the given size whose top left is the probe's point.</summary>
    private static int GoldPixelsFrom(WindowShot.Shot shot, string name, int width, int height)
    {
        var p = shot[name];
        var near = 0;
        for (var y = p.Y; y < p.Y + height; y++)
            for (var x = p.X; x < p.X + width; x++)
            {
                var (r, g, b) = shot.Image.Pixel(x, y);
                if (r > 200 && g > 150 && b < 120) near++;
            }
        return near;
    }
}
