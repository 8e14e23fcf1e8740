using ServerLudo;
using static Pelmora.Client.Tests.Snakes.FirstVersion.FirstVersionBed;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>
/// On slow frames the opponent's dice may still turn when its move push has come and its walk has ended:
/// the turn is then the own one, but still to roll. The end of that dice lights no own pawn, and a tap on
/// an own pawn while the server waits for no own move sends nothing.
/// </summary>
[Collection("Engine")]
public sealed class FirstVersionStaleRollTests
{
    private const double SlowFrame = 0.1;

    [Fact]
    public void The_opponents_dice_ending_after_its_walk_lights_no_own_pawn_and_a_tap_sends_nothing()
    {
        using var bed = new FirstVersionBed();
        var state = Running(1, [10, 1], [20, 1]);
        bed.Start(state);
        // An own roll earlier in the match left a value on the own dice.
        bed.Seat(0).m_Dice!.RollOutValue = 3;
        var rolled = Next(state, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [1]; });
        bed.Roll(rolled);
        bed.Move(Next(rolled, s =>
        {
            s.players![1].pawnStack![0] = 21;
            s.move = new MoveData { playerPos = 1, pawnIndex = 0, diceValue = 1 };
            s.movePath = ["21"];
            s.phase = GamePhase.ROLL_DICE;
            s.rolledValues = [];
            s.changeTurn = true;
            s.turnIndex = 0;
        }));
        bed.Host.StepSeconds(3, SlowFrame);

        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
        Assert.All(bed.Seat(0).m_Pawns, p => Assert.False(p.IsEnabled));
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Pawn(0, 0).GameObject);
        bed.Pawn(0, 0).MovePawn();
        Assert.Empty(bed.Socket.obj);
    }

    [Fact]
    public void A_tap_on_a_lit_own_pawn_after_the_server_passed_the_turn_sends_nothing()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [1, 10], [1, 1]);
        bed.Start(state);
        var rolled = Next(state, s => { s.rolledValues = [3]; s.phase = GamePhase.MOVE_PAWN; });
        bed.Roll(rolled);
        bed.Host.StepSeconds(1.2);
        Assert.True(bed.Pawn(0, 1).IsEnabled);
        // The socket already holds the state that gave the turn away; the board has not yet put the ring out.
        bed.Socket._gameSyncData = Next(rolled, s => { s.rolledValues = []; s.phase = GamePhase.ROLL_DICE; s.changeTurn = true; s.turnIndex = 1; });
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Pawn(0, 1).GameObject);
        Assert.Empty(bed.Socket.obj);
        Assert.False(bed.Pawn(0, 1).IsEnabled);
    }
}
