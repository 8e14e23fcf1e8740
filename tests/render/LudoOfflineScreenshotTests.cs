/*
 * Captures two showcase scenes and judges them mostly by counting pixels close to a published
 * point's colour in an area around it, rather than by the single pixel at the point. That suits
 * pawns, glows, rings and text, whose exact pixels are hard to name. Each test makes its own
 * capture and needs no server.
 */
namespace Pelmora.Render.Tests;

/// <summary>
/// The offline room's board and the between-rounds panel of a multi-round contest in the window (540×960).
/// </summary>
public sealed class LudoOfflineScreenshotTests
{
    [Fact]
    public void The_offline_board_seats_both_players_on_one_device_with_the_dice_of_the_seat_on_turn_lit()
    {
        var shot = WindowShot.Capture("LudoOfflineShowcase", 90, "--dev");
        Assert.True(shot.CountNearAround("the guest's dice", 80, 80) > 150, "the guest's dice glows on its turn");
        Assert.True(shot.CountNearAround("a red pawn on the ring", 30, 30, 45) > 150, "a red pawn on the ring");
        Assert.True(shot.CountNearAround("a yellow pawn on its start square", 30, 30, 45) > 150, "a yellow pawn on its start square");
        Assert.True(shot.CountNearAround("the red pawn at home", 30, 30, 45) > 150, "the red pawn at home");
        // The one upper limit here: the yard must hold almost none of the point's colour, so a
        // pawn drawn there by mistake would push the count past 40.
        Assert.True(shot.CountNearAround("the green yard", 120, 110, 25) < 40, "no pawns in the yard of a colour nobody plays");
        Assert.True(shot.CountNearAround("the guest's first skip", 30, 20, 60) > 10, "the guest's skipped turn is marked");
        Assert.True(shot.CountNearAround("the own seat card", 230, 80, 55) > 100, "the own seat card carries its name and markers");
    }

    [Fact]
    public void The_between_rounds_panel_shows_its_countdown_cards_loaders_and_the_winners_ring()
    {
        var shot = WindowShot.Capture("LudoLeaguePanelShowcase", 90, "--dev");
        Assert.True(shot.CountNearAround("the countdown", 140, 40) > 60, "the red countdown");
        // A single point is enough for the card, and it is checked with a tolerance of 10.
        shot.AssertProbe("a match card", 10);
        Assert.True(shot.CountNearAround("the winner's ring", 100, 95) > 60, "the winner's ring");
        // The scores need only a few matching pixels, since thin digits cover little of their
        // area.
        Assert.True(shot.CountNearAround("the winner's score", 80, 35) > 15, "the winner's score in green");
        Assert.True(shot.CountNearAround("the other score", 80, 35) > 15, "the other score in red");
        Assert.True(shot.CountNearAround("the running match's loader", 70, 60) > 30, "the running match's loader");
        Assert.True(shot.CountNearAround("the running match's score loaders", 60, 110) > 30, "the running match's score loaders");
        Assert.True(shot.CountNearAround("the panel's heading", 300, 35, 55) > 100, "the panel's heading");
    }
}
