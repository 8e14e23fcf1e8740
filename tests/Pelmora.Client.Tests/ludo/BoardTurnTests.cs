/*
 * Drives the board through a bed: Start lays out a running state, Next derives a changed copy for
 * a push, Roll delivers it, and stepping the host lets animations and clocks run. The tests follow
 * a turn in that order, from the seats around the own player to the ring, the choice of pawns, the
 * move request and the handover. Many waits sit just before or just after a delay of the board, so
 * changing such a delay means changing the steps here as well.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.BoardBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The board laid out around the own player, its turns and turn clock, and the pawns a roll may move.</summary>
[Collection("Engine")]
public sealed class BoardTurnTests
{
    /// <summary>
    /// All four pawns in the yard. The array is shared between players and tests, so it must not be
    /// written to.
    /// </summary>
    private static readonly int[] Base = [-1, -1, -1, -1];

    /// <summary>
    /// The columns are the positions in play, the own position, the expected order of positions,
    /// the board's turn and which of the four fixed seats stay. Seat k belongs to position (own +
    /// k) % 4 and the board turns 90 degrees per position. With positions 0, 1, 2 and own 1 the
    /// seats would hold 1, 2, 3, 0; nobody plays 3, so the third seat goes and the order is 1, 2,
    /// 0.
    /// </summary>
    public static TheoryData<int[], int, int[], float, bool[]> Layouts => new()
    {
        // two players: the opponent opposite, seats 1 and 3 removed
        { [0, 2], 0, [0, 2], 0f, [true, false, true, false] },
        // three players in turn order from the own one; the seat of the corner nobody plays is removed
        { [0, 1, 2], 0, [0, 1, 2], 0f, [true, true, true, false] },
        { [0, 1, 2], 1, [1, 2, 0], 90f, [true, true, false, true] },
        // four players, the own one at position 2: the board turned half round
        { [0, 1, 2, 3], 2, [2, 3, 0, 1], 180f, [true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_seats_are_laid_out_around_the_own_player(int[] positions, int ownPos, int[] seatOrder, float degrees, bool[] seatsInPlay)
    {
        using var bed = new BoardBed();
        bed.Start(Running(ownPos, ownPos, positions.Select(p => (p, Base)).ToArray()));

        var board = bed.Board;
        Assert.Equal(seatOrder, board.AllPlayer.Select(s => s.indexPos));
        Assert.Equal(Own, board.AllPlayer[0].PlayerId);
        Assert.Equal(seatsInPlay, board.players.Select(s => s.GameObject.ActiveSelf));
        // Each seat's corner light is its player's corner of the board.
        Assert.All(board.AllPlayer, s => Assert.Same(board.CornerLights[s.indexPos], s.CornerLight));
        var angle = Transform.QuaternionToEuler(board.boardBackground!.LocalRotation).Z;
        // The angle is brought into 0 to 360 first, so that -270 counts as 90.
        Assert.Equal(degrees, (angle % 360 + 360) % 360, 1);
        // Pawns stand upright on the turned board.
        Assert.All(board.AllPlayer.SelectMany(s => s.m_Pawns), p => Assert.True(Quaternion.Dot(p.Transform.Rotation, Quaternion.Identity) > 0.999f || Quaternion.Dot(p.Transform.Rotation, Quaternion.Identity) < -0.999f));
    }

    [Fact]
    public void A_start_places_every_pawn_by_its_position_and_an_empty_seat_is_removed()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [-1, 5, 52, 100]), (1, [12, -1, -1, -1]), (2, Base));
        // This user id marks the seat as empty: the state still lists three players, but two
        // remain on the board.
        state.players![2].userId = "0000000";
        bed.Start(state);

        Assert.Equal([0, 1], bed.Board.AllPlayer.Select(s => s.indexPos));
        // The parent's name tells where a pawn was put: -1 is the yard, 5 and 52 are squares of
        // the own path, 100 is home. Position 1 has its own path, hence G12.
        Assert.Equal("Base R0", bed.Pawn(0, 0).Transform.Parent!.Name);
        Assert.Contains("R05", bed.Pawn(0, 1).Transform.Parent!.Name, StringComparison.Ordinal);
        Assert.Contains("R52", bed.Pawn(0, 2).Transform.Parent!.Name, StringComparison.Ordinal);
        Assert.Contains("Finished R", bed.Pawn(0, 3).Transform.Parent!.Name, StringComparison.Ordinal);
        Assert.Contains("G12", bed.Pawn(1, 0).Transform.Parent!.Name, StringComparison.Ordinal);
        Assert.False(bed.Board.YPawn[0].GameObject.ActiveSelf);
        Assert.Equal(28, bed.Board.SecondsPerTurn);
        Assert.Equal("Game Id : #12345", bed.Board.GameIds[0].Value);
        Assert.Equal("40", bed.Board.gameTurn!.turn!.Value);
        Assert.Equal("180", bed.Board.PrizePoolText!.Value);
    }

    [Fact]
    public void Only_the_own_turn_takes_dice_taps_and_the_ring_turns_red_once_at_half_time()
    {
        using var bed = new BoardBed();
        var state = Running(0, 2, (0, Base), (2, Base));
        bed.Start(state);
        var other = bed.Seat(2).m_Dice!;
        Assert.True(other.GameObject.ActiveSelf);
        Assert.False(other.m_Button!.Interactable);
        Assert.False(bed.Seat(0).m_Dice!.GameObject.ActiveSelf);

        bed.Board.SetPlayerTurn(0);
        var own = bed.Seat(0);
        Assert.True(own.m_Dice!.m_Button!.Interactable);
        Assert.True(own.Timer!.GameObject.ActiveSelf);
        // Three seconds are well before half of the turn, so the ring is still green and the sound
        // has not played.
        bed.Host.StepSeconds(3);
        Assert.Equal(bed.Board.GreenColorTimer, own.Timer.Color);
        Assert.False(bed.Board.ClockTimerPlayed);
        // This brings the turn to 0.1 seconds past its half: with 28 seconds, 3 + 11.1 = 14.1. The
        // ring fills with elapsed time, so it stands at about 0.504.
        bed.Host.StepSeconds(bed.Board.SecondsPerTurn * 0.5 - 2.9);
        Assert.Equal(bed.Board.RedColorTimer, own.Timer.Color);
        Assert.True(bed.Board.ClockTimerPlayed);
        Assert.InRange(own.Timer.FillAmount, 0.5f, 0.53f);
        // The turn is now at about 95 percent, still running, and the sound must not have played a
        // second time.
        bed.Host.StepSeconds(bed.Board.SecondsPerTurn * 0.45);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.Timer));
        // Another player's half time is silent online.
        bed.Socket._gameSyncData = Next(state, s => s.gameTurnRemaining--);
        bed.Board.SetPlayerTurn(2);
        bed.Host.StepSeconds(bed.Board.SecondsPerTurn * 0.6);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.Timer));
    }

    /// <summary>
    /// Positions count here as they stand in the pawn stack: with a six, 51 can still move and 52
    /// cannot. Each row leaves at least two movable pawns, because a single one would be moved
    /// without a tap.
    /// </summary>
    public static TheoryData<int[], int, bool[]> Movable => new()
    {
        // a base pawn needs a six; home pawns never move
        { [10, 20, -1, 100], 3, [true, true, false, false] },
        { [10, -1, -1, -1], 6, [true, true, true, true] },
        // index 50 with a six reaches home; index 51 with a six would overshoot
        { [51, 52, 30, -1], 6, [true, false, true, true] },
    };

    [Theory]
    [MemberData(nameof(Movable))]
    public void After_the_own_roll_the_pawns_the_roll_can_move_are_tappable(int[] pawns, int roll, bool[] tappable)
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, pawns), (2, Base));
        bed.Start(state);
        bed.Roll(Next(state, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [roll]; }));
        bed.Host.StepSeconds(0.5);

        // A pawn counts as tappable when it is both enabled and highlighted, so one without the
        // other fails the row.
        Assert.Equal(tappable, bed.Seat(0).m_Pawns.Select(p => p.IsEnabled && p.Highlight!.ActiveSelf));
        Assert.Equal(tappable.Count(t => t), bed.Board.CheckMoveablePawns());
    }

    [Fact]
    public void A_tapped_pawn_sends_one_move_and_is_tappable_again_after_half_a_second_without_an_answer()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [10, 20, -1, -1]), (2, Base));
        bed.Start(state);
        bed.Roll(Next(state, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [3]; }));
        bed.Host.StepSeconds(0.6);
        var pawn = bed.Pawn(0, 1);

        // The first tap disables the pawn at once, so the second sends nothing. The bed has no
        // connection and the request fails, which stands for a move without an answer.
        bed.Host.Tap(pawn.GameObject);
        bed.Host.Tap(pawn.GameObject);
        Assert.Single(bed.LogLines, l => l.StartsWith("Move Pawn", StringComparison.Ordinal));
        Assert.Contains(bed.LogLines, l => l == "\"movePawn\" request failed: NotConnected");
        Assert.False(pawn.IsEnabled);
        // The lock is on the tapped pawn alone; the player may still choose the other one.
        Assert.True(bed.Pawn(0, 0).IsEnabled);
        bed.Host.StepSeconds(0.5);
        Assert.True(pawn.IsEnabled);
    }

    [Fact]
    public void One_movable_pawn_is_moved_without_a_tap_and_another_players_roll_enables_nothing()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [10, -1, -1, -1]), (2, [7, -1, -1, -1]));
        bed.Start(state);
        bed.Roll(Next(state, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [3]; }));
        // The selection enables the one pawn; the move follows 400 ms later.
        for (var i = 0; i < 120 && !bed.Pawn(0, 0).IsEnabled; i++) bed.Host.Step();
        // The loop stops at the frame that enables the pawn, so the delay is measured from there
        // and not from the roll. Its limit of 120 steps makes a pawn that is never enabled fail
        // here instead of hanging.
        Assert.True(bed.Pawn(0, 0).IsEnabled);
        // 0.38 and then 0.43 seconds enclose the 400 ms delay.
        bed.Host.StepSeconds(0.38);
        Assert.DoesNotContain(bed.LogLines, l => l.StartsWith("Move Pawn", StringComparison.Ordinal));
        bed.Host.StepSeconds(0.05);
        Assert.Contains("Move Pawn   3", bed.LogLines);
        Assert.False(bed.Pawn(0, 0).IsEnabled);

        // The turn goes over in order: the new state on the socket, the turn change, then the
        // opponent's roll. Their pawn at 7 could move by 3, so it stays disabled because it is not
        // the own one.
        var theirs = Next(state, s => { s.turnIndex = 2; s.phase = GamePhase.ROLL_DICE; });
        bed.Socket._gameSyncData = theirs;
        bed.Board.SetPlayerTurn(2);
        bed.Roll(Next(theirs, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [3]; }));
        bed.Host.StepSeconds(1);
        Assert.All(bed.Seat(2).m_Pawns, p => Assert.False(p.IsEnabled));
        Assert.Single(bed.LogLines, l => l.StartsWith("Move Pawn", StringComparison.Ordinal));
    }

    [Fact]
    public void A_roll_that_moves_nothing_passes_the_turn_once_though_the_board_and_the_turn_change_both_restart_it()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, Base), (2, Base));
        bed.Start(state);
        var turns = bed.Board.TurnNumber;
        // A three frees no yard pawn, so the same push already names the next player and a turn of
        // 20000 ms.
        bed.Roll(Next(state, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [3]; s.changeTurn = true; s.turnIndex = 2; s.turnTime = 20000; }));

        // The old player must still be current at 1.45 seconds and the next one at 1.55, which
        // places the handover near 1.5.
        bed.Host.StepSeconds(1.45);
        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
        bed.Host.StepSeconds(0.1);
        Assert.Same(bed.Seat(2), bed.Board.CurrentPlayer);
        Assert.Equal(20, bed.Board.SecondsPerTurn);
        // The extra wait leaves time for the second restart; the log shows it refused and the turn
        // number has risen by one.
        bed.Host.StepSeconds(2);
        Assert.Equal(turns + 1, bed.Board.TurnNumber);
        Assert.Contains(bed.LogLines, l => l.EndsWith("of this state already started", StringComparison.Ordinal));
    }
}
