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
        var shot = WindowShot.Capture("SnakeAndLadderShowcase", 90, "--dev");
        foreach (var name in new[] { "square 1", "card square 57", "a snake", "the own card +2, face up, first in its stack",
                     "the opponent's card, face down on its dimmed seat", "the own dice on turn" })
            shot.AssertProbe(name);
        shot.AssertProbe("the own pawn on square 12", 60);
        shot.AssertProbe("the opponent's pawn on square 31", 60);
        Assert.True(shot.CountNearAround("the Leave button's label", 100, 40, 55) > 40, "the Leave button carries its label");
    }

    [Fact]
    public void A_square_with_both_colours_opens_the_choose_pop_up_with_both_copies()
    {
        var shot = WindowShot.Capture("SnakeAndLadderChooseShowcase", 90, "--dev");
        shot.AssertProbe("the pop-up");
        shot.AssertProbe("the green copy", 45);
        shot.AssertProbe("the red copy", 45);
        shot.AssertProbe("the board dimmed behind");
    }

    [Fact]
    public void The_result_shows_its_badge_rows_and_a_labelled_home_button()
    {
        var shot = WindowShot.Capture("SnakeAndLadderResultShowcase", 90, "--dev");
        foreach (var name in new[] { "the result card", "the won badge", "a player row", "the Home button" }) shot.AssertProbe(name);
        Assert.True(shot.CountNearAround("the Home button's label", 80, 30, 55) > 40, "the Home button carries its label");
    }
}
