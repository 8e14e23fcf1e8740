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
        var shot = WindowShot.Capture("SnakeResultShowcase_CoinWin", 90, "--dev").Image;
        Assert.True(GoldPixels(shot, 200, 150, 340, 190) > 100, "the header is shown in gold");
        shot.AssertNear("the coin line's picture", 90, 285, 253, 202, 22, 40);
        shot.AssertNear("the own row", 60, 380, 44, 56, 104, 30);
        shot.AssertNear("the Home button", 200, 780, 70, 90, 160, 30);
        Assert.True(shot.LightPixels(240, 770, 300, 790) > 20, "Home is labelled");
    }

    [Fact]
    public void A_loss_with_an_offer_shows_the_wheel_button_in_place_of_home()
    {
        var shot = WindowShot.Capture("SnakeResultShowcase_LossOffer", 90, "--dev").Image;
        shot.AssertNear("the spin-wheel offer", 200, 780, 200, 140, 20, 40);
        shot.AssertNear("no coin line", 90, 285, 28, 36, 72, 30);
    }

    [Fact]
    public void A_league_result_shows_its_countdown_rows_and_both_buttons()
    {
        var shot = WindowShot.Capture("SnakeResultShowcase_League", 90, "--dev").Image;
        Assert.True(GoldPixels(shot, 200, 220, 340, 240) > 40, "the countdown is shown");
        shot.AssertNear("the first player's row", 60, 315, 44, 56, 104, 30);
        shot.AssertNear("Play again", 80, 750, 40, 150, 80, 30);
        shot.AssertNear("Leaderboard", 300, 750, 70, 90, 160, 30);
    }

    private static int GoldPixels(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1)
    {
        var near = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 200 && g > 150 && b < 120) near++;
            }
        return near;
    }
}
