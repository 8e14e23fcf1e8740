namespace Pelmora.Render.Tests;

/// <summary>
/// The Ludo board in the window (540×960, half the reference canvas) in the middle of a four-player match:
/// the yards in their colours, the track with its stars, a pawn on its square, the own seat card and its dice.
/// </summary>
public sealed class LudoBoardScreenshotTests
{
    [Fact]
    public void The_board_shows_its_yards_track_pawns_seats_and_the_dice_on_turn()
    {
        var shot = WindowShot.Capture("LudoBoardShowcase", 90, "--dev").Image;
        shot.AssertNear("red yard, bottom left", 40, 560, 222, 50, 50);
        shot.AssertNear("green yard, top left", 40, 250, 40, 160, 70);
        shot.AssertNear("yellow yard, top right", 500, 250, 240, 196, 30);
        shot.AssertNear("blue yard, bottom right", 500, 700, 40, 110, 220);
        shot.AssertNear("a track square", 236, 613, 248, 248, 244);
        shot.AssertNear("a star square", 103, 513, 90, 90, 100, 50);
        shot.AssertNear("red pawn on its fifth square", 244, 547, 222, 50, 50, 45);
        shot.AssertNear("the own dice, lit on its turn", 230, 806, 255, 255, 255);
        shot.AssertNear("the own seat card", 250, 760, 40, 52, 96);
        shot.AssertNear("background", 20, 900, 24, 32, 64);
        // Green and yellow share a square: both shrunk, green up and left, yellow drawn on top down and right.
        shot.AssertNear("the shared square's green pawn", 296, 574, 40, 160, 70, 40);
        shot.AssertNear("the shared square's yellow pawn", 310, 584, 240, 196, 30, 40);
        shot.AssertNear("the shared square around them", 290, 570, 248, 248, 244);
    }

    [Fact]
    public void The_result_shows_its_card_coin_line_player_rows_and_a_labelled_home_button()
    {
        var shot = WindowShot.Capture("LudoResultShowcase", 90, "--dev").Image;
        shot.AssertNear("the result card", 60, 700, 28, 36, 72);
        shot.AssertNear("the coin line's coin", 90, 285, 253, 202, 22);
        shot.AssertNear("a player row", 55, 530, 44, 56, 104);
        shot.AssertNear("the Home button", 190, 765, 70, 90, 160);
        Assert.True(shot.LightPixels(200, 760, 340, 800) > 100, "the Home button carries its label");
        Assert.True(shot.LightPixels(140, 360, 290, 620) > 400, "the rows carry the players' names");
    }
}
