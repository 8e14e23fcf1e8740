using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>A resynchronised state marks the skips; only a skip of the own player missed while away is played.</summary>
[Collection("Engine")]
public sealed class BoardResyncTests
{
    [Fact]
    public void A_resync_plays_only_the_own_skip_missed_while_away_and_sets_the_others_silently()
    {
        using var bed = new BoardBed();
        var state = BoardBed.Running(0, 0, (0, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1]));
        bed.Start(state);
        bed.Board.mySkips = 0;
        var synced = BoardBed.Next(state, s =>
        {
            s.players![0].skip = 1;
            s.players[1].skip = 2;
        });
        bed.Board.SetDataOnGameSync(new GameSyncResponseData { data = synced, statusCode = 200 });
        bed.Host.Step();

        Assert.True(bed.Seat(0).FirstTurnSkipped!.ActiveSelf);
        Assert.True(bed.Seat(0).SkipedTurnsPanel!.ActiveSelf);
        Assert.True(bed.Seat(2).SecondTurnSkipped!.ActiveSelf);
        Assert.False(bed.Seat(2).SkipedTurnsPanel!.ActiveSelf);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.TurnSkip));

        // The skip already seen in a roll push is not played again.
        bed.Board.mySkips = 1;
        bed.Host.StepSeconds(2.5);
        bed.Board.SetDataOnGameSync(new GameSyncResponseData { data = synced, statusCode = 200 });
        bed.Host.Step();
        Assert.False(bed.Seat(0).SkipedTurnsPanel!.ActiveSelf);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.TurnSkip));
    }

    [Fact]
    public void After_a_resync_a_six_still_lets_the_own_yard_pawns_leave()
    {
        using var bed = new BoardBed();
        var state = BoardBed.Running(0, 0, (0, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1]));
        bed.Start(state);
        // Back from a drop, a resume or a restart: the server's full state, every pawn still in its yard.
        bed.Board.SetDataOnGameSync(new GameSyncResponseData { data = BoardBed.Next(state, _ => { }), statusCode = 200 });
        bed.Host.Step();
        Assert.All(bed.Seat(0).m_Pawns, p => Assert.False(p.IsLocked));

        bed.Roll(BoardBed.Next(state, s => { s.phase = GamePhase.MOVE_PAWN; s.rolledValues = [6]; }));
        bed.Host.StepSeconds(1.0);
        // Four pawns may leave on the six: all of them wait for the player's tap, none leaves by itself.
        Assert.All(bed.Seat(0).m_Pawns, p => Assert.True(p.IsEnabled));
        bed.Host.Tap(bed.Pawn(0, 2).GameObject);
        bed.Host.Step();
        Assert.Contains(bed.LogLines, l => l.Contains("Move Pawn   6", StringComparison.Ordinal));
    }
}
