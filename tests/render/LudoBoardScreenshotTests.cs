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
        var shot = WindowShot.Capture("LudoBoardShowcase", 90).Image;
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
    }
}
