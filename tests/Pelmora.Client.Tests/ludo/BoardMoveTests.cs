/*
 * Feeds server states straight to the board and checks the animation that follows, with no server
 * running. A test starts a BoardBed from a state, derives the next state with Moved or Next,
 * pushes it, and steps the engine's time to just before and just after the moment a walk should
 * end. The timings rest on 0.2 seconds a square forward and a faster pace for a captured pawn
 * walking back. Pushes that name missing seats or pawns must leave the board as it was and write a
 * log line.
 */
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.BoardBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>Moves and captures pushed by the server, as the board animates them, and pushes it cannot place.</summary>
[Collection("Engine")]
public sealed class BoardMoveTests
{
    /// <summary>
    /// Four pawns in the base, which is position -1.
    /// </summary>
    private static readonly int[] Base = [-1, -1, -1, -1];

    /// <summary>
    /// Derives the state after a move: the pawn's target goes into the stack, and the move tells
    /// the board which pawn walks and by how much. The caller must keep dice and target consistent,
    /// as in 10 + 4 = 14, or 54 + 3, which is home and numbered 100. The extra changes run last, so
    /// they can add a capture or override what was set here.
    /// </summary>
    private static GameSyncData Moved(GameSyncData state, int pos, int pawn, int dice, int to, Action<GameSyncData>? more = null) => Next(state, s =>
    {
        s.players!.Single(p => p.pos == pos).pawnStack![pawn] = to;
        s.move = new MoveData { playerPos = pos, pawnIndex = pawn, diceValue = dice };
        s.phase = GamePhase.ROLL_DICE;
        more?.Invoke(s);
    });

    [Fact]
    public void A_pushed_move_walks_a_fifth_of_a_second_per_square_with_hops_and_ends_on_its_square()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [10, -1, -1, -1]), (2, Base));
        bed.Start(state);
        var pawn = bed.Pawn(0, 0);
        var turns = bed.Board.TurnNumber;

        bed.Move(Moved(state, 0, 0, 4, 14, s => s.turnIndex = 2));
        var biggest = 0f;
        // Stepped frame by frame to catch the peak of a hop. Four squares take 0.8 s, so after
        // about 0.75 s the pawn is still walking, though its fourth step has already sounded; 0.1
        // s later it has arrived.
        for (var t = 0.0; t < 0.75; t += 1.0 / 60)
        {
            bed.Host.Step();
            biggest = MathF.Max(biggest, pawn.Transform.LocalScale.X);
        }
        Assert.False(pawn.pawnMovementFinished);
        Assert.InRange(biggest, 1.4f, 1.5f);
        Assert.Equal(4, bed.Sounds.Count(ServerLudo.ClipsName.PawnMove));
        bed.Host.StepSeconds(0.1);
        Assert.True(pawn.pawnMovementFinished);
        Assert.Contains("R14", pawn.Transform.Parent!.Name, StringComparison.Ordinal);
        // The pawn must also lie on its square, not merely be its child; one decimal place allows
        // for rounding.
        Assert.Equal(pawn.Transform.Parent.Position.X, pawn.Transform.Position.X, 1);
        // The walk's end starts the state's turn.
        Assert.Equal(turns + 1, bed.Board.TurnNumber);
        Assert.Same(bed.Seat(2), bed.Board.CurrentPlayer);
    }

    /// <summary>
    /// The mover needs 3 × 0.2 = 0.6 s, and the victim then 20 × 0.05 = 1 s, so the walk back runs
    /// from 0.6 to 1.6 s. The checks fall on both sides of each end: at 0.55 and 0.65, then at 1.5
    /// and 1.7.
    /// </summary>
    [Fact]
    public void A_capture_walks_the_victim_back_quickly_once_the_mover_has_arrived()
    {
        using var bed = new BoardBed();
        // Green's 20th square is red's 33rd.
        var state = Running(0, 0, (0, [30, -1, -1, -1]), (1, [20, -1, -1, -1]));
        bed.Start(state);
        var victim = bed.Pawn(1, 0);
        Assert.Contains("R33", victim.Transform.Parent!.Name, StringComparison.Ordinal);

        bed.Move(Moved(state, 0, 0, 3, 33, s =>
        {
            s.players![1].pawnStack![0] = -1;
            s.kill = new KillData { killer = new Kill { playerIndex = 0, pawnIndex = 0 }, killed = new Kill { playerIndex = 1, pawnIndex = 0 } };
        }));
        bed.Host.StepSeconds(0.55);
        Assert.True(victim.pawnMovementFinished);
        bed.Host.StepSeconds(0.1);
        Assert.False(victim.pawnMovementFinished);
        // Twenty squares back at 0.05 s each.
        bed.Host.StepSeconds(0.85);
        Assert.False(victim.pawnMovementFinished);
        bed.Host.StepSeconds(0.2);
        Assert.True(victim.pawnMovementFinished);
        Assert.Equal("Base G0", victim.Transform.Parent!.Name);
        // The victim walks back without step sounds.
        Assert.Equal(3, bed.Sounds.Count(ServerLudo.ClipsName.PawnMove));
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.PawnReturn));
        Assert.Contains("R33", bed.Pawn(0, 0).Transform.Parent!.Name, StringComparison.Ordinal);
    }

    /// <summary>
    /// In a league the board shows the moves left and a score in place of the turn display. The
    /// expected 53 is the 30 held before, 3 for the move and 20 from the captured pawn.
    /// </summary>
    [Fact]
    public void A_league_board_shows_moves_left_and_the_own_score_and_a_captured_pawns_score_flies_there()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [30, -1, -1, -1]), (1, [20, -1, -1, -1]));
        state.isTournament = true;
        state.players![0].score = 30;
        state.players[0].pawnScore = [30, 0, 0, 0];
        state.players[1].pawnScore = [20, 0, 0, 0];
        bed.Start(state);
        var stats = bed.Board.tournamentMatchStats!;
        Assert.True(stats.GameObject.ActiveSelf);
        Assert.False(bed.Board.gameTurn!.GameObject.ActiveSelf);
        Assert.Equal("40", stats.MovesLeft!.Value);
        Assert.Equal("30", stats.ScoreValue!.Value);
        Assert.Equal("30", bed.Pawn(0, 0).ScoreCircleValue!.Value);
        Assert.True(bed.Pawn(0, 0).ScoreCircle!.GameObject.ActiveSelf);
        // Green's pawn has a score of 20 too, yet its circle stays hidden, unlike the own pawn's.
        Assert.False(bed.Pawn(1, 0).ScoreCircle!.GameObject.ActiveSelf);

        var victim = bed.Pawn(1, 0);
        bed.Move(Moved(state, 0, 0, 3, 33, s =>
        {
            s.players![1].pawnStack![0] = -1;
            s.players[0].score = 53;
            s.gameTurnRemaining = 39;
            s.isExtraTurn = true;
            s.kill = new KillData { killer = new Kill { playerIndex = 0, pawnIndex = 0 }, killed = new Kill { playerIndex = 1, pawnIndex = 0 } };
        }));
        // The moves left change as soon as the state is pushed, while the score is read only after
        // the walks and the flight.
        Assert.Equal("39", stats.MovesLeft.Value);
        bed.Host.StepSeconds(0.65);
        Assert.False(victim.pawnMovementFinished);
        Assert.True(bed.Board.ExtraMove!.ActiveSelf);
        // Twenty squares back at the league's 0.025 s each.
        bed.Host.StepSeconds(0.5);
        Assert.True(victim.pawnMovementFinished);
        bed.Host.StepSeconds(1.1);
        Assert.Equal("53", stats.ScoreValue.Value);
        // After its flight the circle belongs to the pawn again, and nothing of it is left among
        // the stats.
        Assert.Same(victim.Transform, victim.ScoreCircle!.Parent);
        Assert.DoesNotContain(stats.Transform.Children, c => c.Name.Contains("ScoreCircle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pawn_reaching_home_is_finished_and_celebrated()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [54, -1, -1, -1]), (2, Base));
        bed.Start(state);
        // From 54 a 3 reaches entry 57 of the walk, the finish, which the server numbers 100. The
        // walk takes 0.6 s.
        bed.Move(Moved(state, 0, 0, 3, 100));
        bed.Host.StepSeconds(0.7);

        Assert.True(bed.Pawn(0, 0).IsFinished);
        Assert.Contains("Finished R", bed.Pawn(0, 0).Transform.Parent!.Name, StringComparison.Ordinal);
        Assert.True(bed.Board.HomeCelebration!.ActiveSelf);
        // The celebration is on just after the arrival and has gone about three seconds later.
        bed.Host.StepSeconds(3.1);
        Assert.False(bed.Board.HomeCelebration.ActiveSelf);
    }

    [Fact]
    public void Pushes_the_board_cannot_place_move_nothing_and_are_logged()
    {
        using var bed = new BoardBed();
        var state = Running(0, 0, (0, [10, -1, -1, -1]), (2, [7, -1, -1, -1]));
        bed.Start(state);
        // Copied to a list now, because a lazy query would read the parents only after the pushes
        // and compare the board with itself.
        var squares = bed.Board.AllPlayer.SelectMany(s => s.m_Pawns).Select(p => p.Transform.Parent).ToList();

        // Only seats 0 and 2 are in play and a seat has four pawns, so seat 3 and pawn 7 do not
        // exist. The pushes after these leave out the move, name a missing victim, skip a missing
        // seat and roll without a value; each has its own log line below.
        bed.Move(Next(state, s => s.move = new MoveData { playerPos = 3, pawnIndex = 0, diceValue = 2 }));
        bed.Move(Next(state, s => s.move = new MoveData { playerPos = 0, pawnIndex = 7, diceValue = 2 }));
        bed.Move(Next(state, s => s.move = null));
        bed.Board.SetKillData(new KillData { killed = new Kill { playerIndex = 3, pawnIndex = 0 } });
        bed.Board.SetSkipTurn(3, 1, true);
        bed.Socket.OnRollDiceEvent.Invoke(new GameSyncResponseData { data = Next(state, s => s.rolledValues = []) });
        // A walk of two squares takes 0.4 s, so a pawn wrongly set moving would be on another
        // square by now.
        bed.Host.StepSeconds(1.5);

        Assert.Equal(squares, bed.Board.AllPlayer.SelectMany(s => s.m_Pawns).Select(p => p.Transform.Parent));
        Assert.All(bed.Board.AllPlayer.SelectMany(s => s.m_Pawns), p => Assert.True(p.pawnMovementFinished));
        var log = string.Join("\n", bed.LogLines);
        Assert.Contains("A move for seat 3, which is not on the board; nothing moves", log, StringComparison.Ordinal);
        Assert.Contains("A move of pawn 7, which is not on the board; nothing moves", log, StringComparison.Ordinal);
        Assert.Contains("Move data is null", log, StringComparison.Ordinal);
        Assert.Contains("A capture whose pawn is not on the board; nothing walks back", log, StringComparison.Ordinal);
        Assert.Contains("A skip for seat 3, which is not on the board", log, StringComparison.Ordinal);
        Assert.Contains("A roll without a rolled value; nothing shown", log, StringComparison.Ordinal);
    }
}
