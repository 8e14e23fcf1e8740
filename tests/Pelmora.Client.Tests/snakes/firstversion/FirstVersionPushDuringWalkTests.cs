using ServerLudo;
using static Pelmora.Client.Tests.Snakes.FirstVersion.FirstVersionBed;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>
/// The first board against an opponent that does not wait: its roll arrives while the own walk is still on
/// screen. The roll lands on its seat and the walk's end keeps to the turn of its own push.
/// </summary>
[Collection("Engine")]
public sealed class FirstVersionPushDuringWalkTests
{
    [Fact]
    public void An_opponents_roll_during_the_own_walk_shows_on_its_dice_and_lights_no_own_pawn()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [10, 1], [20, 1]);
        bed.Start(state);
        var walked = Next(state, s =>
        {
            s.players![0].pawnStack![0] = 15;
            s.move = new MoveData { playerPos = 0, pawnIndex = 0, diceValue = 5 };
            s.movePath = ["11", "12", "13", "14", "15"];
            s.changeTurn = true;
            s.turnIndex = 1;
        });
        bed.Move(walked);
        bed.Host.StepSeconds(0.3);
        bed.Roll(Next(walked, s => { s.move = null; s.changeTurn = false; s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [4]; }));
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        bed.Host.StepSeconds(2.5);

        Assert.Equal("15", SquareOf(bed.Pawn(0, 0)));
        Assert.Equal(4, bed.Seat(1).m_Dice!.RollOutValue);
        Assert.NotEqual(4, bed.Seat(0).m_Dice!.RollOutValue);
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        Assert.All(bed.Seat(0).m_Pawns, p => Assert.False(p.IsEnabled));
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Pawn(0, 0).GameObject);
        Assert.Empty(bed.Socket.obj);
    }
}
