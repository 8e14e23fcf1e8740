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
        // The scenario publishes each point with the colour the board's part gives it.
        var shot = WindowShot.Capture("LudoBoardShowcase", 90, "--dev");
        Assert.Equal(
            ["red yard", "green yard", "yellow yard", "blue yard", "a track square", "a star square", "red pawn on its fifth square",
             "the shared square's green pawn", "the shared square's yellow pawn", "the shared square around them",
             "the own seat card", "the own dice, lit on its turn", "background"],
            shot.Probes.Select(p => p.Name));
        // Pawns and the star are drawn pictures, smoothed at their edges.
        foreach (var p in shot.Probes) shot.AssertProbe(p.Name, p.Name.Contains("pawn", StringComparison.Ordinal) || p.Name.Contains("star", StringComparison.Ordinal) ? 45 : 30);
    }

    [Fact]
    public void The_result_shows_its_card_coin_line_player_rows_and_a_labelled_home_button()
    {
        var shot = WindowShot.Capture("LudoResultShowcase", 90, "--dev");
        shot.AssertProbe("the result card");
        shot.AssertProbe("the coin line's picture");
        shot.AssertProbe("row 2");
        shot.AssertProbe("the Home button");
        Assert.True(shot.LightPixelsFrom("the Home button's label", 140, 40) > 100, "the Home button carries its label");
        Assert.True(shot.LightPixelsFrom("the names", 150, 260) > 400, "the rows carry the players' names");
    }
}
