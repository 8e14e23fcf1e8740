namespace Pelmora.Render.Tests;

/// <summary>
/// The Snake and Ladder boards in the window (540×960, half the reference canvas) mid-match: the numbered
/// squares, snakes and ladders, pawn discs on their squares (two sharing one), the seat cards with their
/// rings and dice, and a contest's clock and prize or a league's moves left, score and prize control.
/// </summary>
public sealed class SnakeBoardScreenshotTests
{
    private const string TurnRing = "the own turn ring, full on its right for the first three quarters of the turn";

    [Fact]
    public void A_contest_board_shows_its_squares_snakes_pawns_seats_clock_and_the_dice_on_turn()
    {
        var shot = WindowShot.Capture("SnakeBoardShowcase", 90, "--dev");
        shot.AssertProbe("background");
        shot.AssertProbe("square 1");
        foreach (var name in new[] { "the snake's head on 17", "green pawn on 33", "yellow pawn on 58", "blue pawn on 76", "an opponent's dice, dimmed" }) shot.AssertProbe(name, 40);
        shot.AssertProbe("the own dice, lit on its turn");
        shot.AssertProbe(TurnRing, 50);
        Assert.True(shot.LightPixelsFrom("the match clock", 100, 20) > 30, "the match clock shows its time");
        Assert.True(shot.LightPixelsFrom("the game id", 140, 20) > 40, "the game id is shown");
    }

    [Fact]
    public void A_league_board_shows_moves_left_score_the_prize_control_and_two_pawns_sharing_a_square()
    {
        var shot = WindowShot.Capture("SnakeLeagueBoardShowcase", 90, "--dev");
        shot.AssertProbe("the Prizes button");
        Assert.True(shot.CountNearAround("the moves left", 50, 20, 30) > 20, "the moves left are shown");
        Assert.True(shot.CountNearAround("the score", 50, 20, 30) > 20, "the score is shown");
        shot.AssertProbe("the own pawn, up left on 44", 45);
        shot.AssertProbe("the opponent's pawn, down right on 44", 45);
        shot.AssertProbe(TurnRing, 50);
    }
}
