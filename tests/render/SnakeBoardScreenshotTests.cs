namespace Pelmora.Render.Tests;

/// <summary>
/// The Snake and Ladder boards in the window (540×960, half the reference canvas) mid-match: the numbered
/// squares, snakes and ladders, pawn discs on their squares (two sharing one), the seat cards with their
/// rings and dice, and a contest's clock and prize or a league's moves left, score and prize control.
/// </summary>
public sealed class SnakeBoardScreenshotTests
{
    [Fact]
    public void A_contest_board_shows_its_squares_snakes_pawns_seats_clock_and_the_dice_on_turn()
    {
        var shot = WindowShot.Capture("SnakeBoardShowcase", 90, "--dev").Image;
        shot.AssertNear("background", 20, 930, 22, 40, 56);
        shot.AssertNear("square 1", 64, 716, 250, 240, 205);
        shot.AssertNear("the snake's head on 17", 198, 664, 200, 40, 40, 40);
        shot.AssertNear("green pawn on 33", 397, 562, 40, 160, 70, 40);
        shot.AssertNear("yellow pawn on 58", 157, 466, 240, 196, 30, 40);
        shot.AssertNear("blue pawn on 76", 253, 370, 40, 110, 220, 40);
        shot.AssertNear("the own dice, lit on its turn", 207, 795, 255, 255, 255);
        shot.AssertNear("an opponent's dice, dimmed", 207, 145, 89, 92, 110, 40);
        shot.AssertNear("the own turn ring, full on its right for the first three quarters of the turn", 77, 810, 57, 255, 68, 50);
        Assert.True(shot.LightPixels(110, 82, 210, 102) > 30, "the match clock shows its time");
        Assert.True(shot.LightPixels(200, 895, 340, 915) > 40, "the game id is shown");
    }

    [Fact]
    public void A_league_board_shows_moves_left_score_the_prize_control_and_two_pawns_sharing_a_square()
    {
        var shot = WindowShot.Capture("SnakeLeagueBoardShowcase", 90, "--dev").Image;
        shot.AssertNear("the Prizes button", 238, 70, 70, 90, 160);
        Assert.True(PixelsNear(shot, 130, 82, 180, 102, (120, 230, 140)) > 20, "the moves left are shown");
        Assert.True(PixelsNear(shot, 360, 82, 410, 102, (255, 210, 60)) > 20, "the score is shown");
        shot.AssertNear("the own pawn, up left on 44", 181, 512, 222, 50, 50, 45);
        shot.AssertNear("the opponent's pawn, down right on 44", 210, 518, 40, 160, 70, 45);
        shot.AssertNear("the own turn ring, full on its right for the first three quarters of the turn", 77, 810, 57, 255, 68, 50);
    }

    private static int PixelsNear(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, (int r, int g, int b) colour)
    {
        var near = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Abs(r - colour.r) + Math.Abs(g - colour.g) + Math.Abs(b - colour.b) < 60) near++;
            }
        return near;
    }
}
