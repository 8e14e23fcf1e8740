using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Match;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>A multi-round contest through the stand-in: a round won, the between-rounds panel, the next round joined.
/// The stand-in runs on a manual clock stepped with the client's frames.</summary>
[Collection("Engine")]
public sealed class LeagueRoundEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private const string League = "mega-e2e";

    private static object Round(int round) => new
    {
        capacity = 2,
        seats = new[] { new { userId = LudoMatchBed.UserId, name = "Demo Player" } },
        bots = 1,
        moves = 2,
        turnTime = 10000,
        botThinkMs = 100,
        preStartMs = 200,
        contestType = 2,
        wa = 90,
        isMegaContest = true,
        round,
        isFinalRound = false,
        tournamentId = League,
    };

    [Fact]
    public void A_round_won_shows_the_countdown_and_the_rounds_cards_and_its_end_joins_the_next_rounds_board()
    {
        using var bed = new LudoMatchBed(platform);
        LudoBoardScene.Register();
        // Two twos: nobody moves, the moves run out and the player wins round 1 on its seat.
        bed.OpenBoard(Round(1), [2, 2]);
        var first = bed.BoardId;
        platform.Control.Post("/ludo/leagues", new { tournamentId = League, noOfRounds = 3, currentRound = 1, nextRoundStartIn = 9000, boards = new Dictionary<string, object> { ["1"] = new Dictionary<string, string> { [LudoMatchBed.UserId] = first } } });
        bed.Socket.SetTournamentId(League);
        bed.Join();
        bed.Until(() => EngineObject.FindObjectOfType<LudoGameManager>()?.CurrentPlayer is not null, "round 1 laid out");
        var board = EngineObject.FindObjectOfType<LudoGameManager>()!;
        var panel = board.finalPanelStats!;
        var mark = platform.Control.Mark;

        // Round 1 ends ("gameEnd") with the player the winner; the next round is asked for on the same connection.
        bed.Until(() => board.GameOverState is not null, "round 1 over");
        Assert.Equal(PlayerState.WON, board.GameOverState!.players![0].state);
        bed.Until(() => panel.WaitingObject!.ActiveSelf, "the between-rounds panel");
        Assert.True(bed.Socket.IsSocketConnected);
        Assert.Empty(bed.Emits("appDisconnect", mark));
        Assert.InRange(panel.RemainingTime.TotalSeconds, 1, 9);
        bed.Until(() => panel.playerList.Count == 1, "the round's match card");
        Assert.Equal(first, panel.playerList[0].gameId);
        Assert.Equal(GameState.FINISHED, panel.playerList[0].gameState);
        bed.Until(() => panel.TournamentNextRoundTimer!.Value.StartsWith("00m : 0", StringComparison.Ordinal), "the countdown running");

        // The server moves on to round 2; the countdown's end asks again and joins the new board.
        bed.OpenBoard(Round(2));
        var second = bed.BoardId;
        platform.Control.Post($"/ludo/leagues/{League}/advance", new { boards = new Dictionary<string, string> { [LudoMatchBed.UserId] = second }, nextRoundStartIn = 0 });
        bed.Until(() => panel.isRoundTimerFinished, "the round countdown ended");
        bed.Until(() => bed.Emits("joinGame", mark).Any(e => e.Args[0].GetProperty("gameId").GetString() == second), "round 2's board joined");
        bed.Until(() => bed.Socket._gameSyncData is { round: 2, state: GameState.RUNNING }, "round 2 started");
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentTournamentRoundNo"));
    }
}
