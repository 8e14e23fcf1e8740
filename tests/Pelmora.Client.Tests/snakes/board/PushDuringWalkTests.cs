using NewSnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.Board.SnakeBoardBed;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>
/// An opponent that does not wait: its pushes arrive while the own walk or the pause before a passed turn is
/// still on screen. Each push lands on the seat the server names; a finished animation never takes the turn back.
/// </summary>
[Collection("Engine")]
public sealed class PushDuringWalkTests
{
    [Fact]
    public void An_opponents_roll_during_the_own_walk_shows_on_its_dice_and_lights_no_own_pawn()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [10, 0]), (1, [20, 0]));
        bed.Start(state);
        var walked = Moved(state, 0, 0, 5, 15, s => { s.changeTurn = true; s.turnIndex = 1; });
        bed.Move(walked);
        bed.Host.StepSeconds(0.2);
        bed.Roll(Next(walked, s => { s.move = null; s.changeTurn = false; s.phase = GamePhase.MOVE_PAWN; s.rolledValue = 4; }));
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        bed.Host.StepSeconds(2);

        Assert.Equal(15, SquareOf(bed.Pawn(0, 0)));
        Assert.Equal(4, bed.Seat(1).m_Dice!.RollOutValue);
        Assert.NotEqual(4, bed.Seat(0).m_Dice!.RollOutValue);
        // The own walk's end does not give the turn back to the seat it came from.
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        Assert.All(bed.Seat(0).m_Pawns, p => Assert.False(p.IsEnabled));
        bed.Host.Tap(bed.Pawn(0, 0).GameObject);
        Assert.Equal(0, bed.Logged("Move Pawn Requested"));
    }

    [Fact]
    public void The_opponents_move_walks_its_own_pawn_and_the_turn_ends_where_the_last_push_puts_it()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [10, 0]), (1, [20, 0]));
        bed.Start(state);
        var own = Moved(state, 0, 0, 5, 15, s => { s.changeTurn = true; s.turnIndex = 1; });
        bed.Move(own);
        bed.Host.StepSeconds(0.2);
        var rolled = Next(own, s => { s.move = null; s.changeTurn = false; s.phase = GamePhase.MOVE_PAWN; s.rolledValue = 2; });
        bed.Roll(rolled);
        bed.Host.StepSeconds(0.1);
        bed.Move(Moved(rolled, 1, 0, 2, 22, s => { s.changeTurn = true; s.turnIndex = 0; }));
        bed.Host.StepSeconds(2.5);

        Assert.Equal(15, SquareOf(bed.Pawn(0, 0)));
        Assert.Equal(22, SquareOf(bed.Pawn(1, 0)));
        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
    }
}
