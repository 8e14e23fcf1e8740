namespace Pelmora.Render.Tests;

/// <summary>
/// The first Snake and Ladder board in the window (540×960, half the reference canvas): mid-match with the
/// card markers, the snakes and ladders, pawns on their squares and a held card; the choose-pawn pop-up over
/// the dimmed board; and the result with its badge, rows and labelled Home button.
/// </summary>
public sealed class SnakeAndLadderScreenshotTests
{
    [Fact]
    public void Mid_match_the_board_shows_its_squares_markers_snakes_pawns_and_the_held_cards()
    {
        var shot = WindowShot.Capture("SnakeAndLadderShowcase", 90, "--dev").Image;
        shot.AssertNear("square 1", 60, 690, 244, 236, 210);
        shot.AssertNear("card square 57", 500, 245, 255, 214, 90);
        shot.AssertNear("a snake", 180, 300, 60, 170, 60);
        shot.AssertNear("the own pawn on square 12", 286, 624, 222, 50, 50, 60);
        shot.AssertNear("the opponent's pawn on square 31", 106, 504, 40, 160, 70, 60);
        shot.AssertNear("the own card +2, face up, first in its stack", 309, 798, 255, 200, 50);
        shot.AssertNear("the opponent's card, face down on its dimmed seat", 306, 124, 59, 59, 78);
        shot.AssertNear("the own dice on turn", 228, 790, 255, 255, 255);
        Assert.True(shot.LightPixels(20, 15, 120, 55) > 40, "the Leave button carries its label");
    }

    [Fact]
    public void A_square_with_both_colours_opens_the_choose_pop_up_with_both_copies()
    {
        var shot = WindowShot.Capture("SnakeAndLadderChooseShowcase", 90, "--dev").Image;
        shot.AssertNear("the pop-up", 150, 430, 250, 246, 236);
        shot.AssertNear("the green copy", 244, 494, 40, 160, 70, 45);
        shot.AssertNear("the red copy", 326, 494, 222, 50, 50, 45);
        shot.AssertNear("the board dimmed behind", 60, 690, 85, 83, 74);
    }

    [Fact]
    public void The_result_shows_its_badge_rows_and_a_labelled_home_button()
    {
        var shot = WindowShot.Capture("SnakeAndLadderResultShowcase", 90, "--dev").Image;
        shot.AssertNear("the result card", 100, 600, 250, 246, 236);
        shot.AssertNear("the won badge", 270, 250, 255, 200, 50);
        shot.AssertNear("a player row", 120, 430, 230, 226, 214);
        shot.AssertNear("the Home button", 200, 720, 60, 110, 170);
        Assert.True(shot.LightPixels(230, 715, 310, 745) > 40, "the Home button carries its label");
    }
}
