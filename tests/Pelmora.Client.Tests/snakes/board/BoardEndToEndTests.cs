using NewSnakeAndLadder;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Snakes.Network;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>
/// The contest board against the stand-in's Snake and Ladder server, a bot opposite and fixed dice: own
/// rolls and taps through the board, a ladder, a capture with its extra roll, a snake, a drop in the middle
/// of a walk that the resync ends on the server's squares, and a missed turn.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class BoardEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    [Fact]
    public void A_match_played_on_the_board_follows_the_servers_referee_through_a_drop()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.Player.Playing = false;
        SnakeBoardScene.Register(developerBuild: false);
        bed.OpenBoard(new { turnTime = 6000, moves = 40, botThinkMs = 300 }, [4, 3, 3, 3, 2, 5, 4, 1, 1, 1]);
        bed.Join();
        bed.Until(() => bed.ActiveScene == StringConstants.NewSnakeAndLadder && GameManagerSL_New.Instance is { CurrentPlayer: not null }, "the board with a turn", 30000);
        var board = GameManagerSL_New.Instance!;
        var own = board.AllPlayer[0];
        var bot = board.AllPlayer[1];
        Assert.Equal(SnakesMatchBed.UserId, own.PlayerId);

        void OwnRoll()
        {
            bed.Until(() => board.CurrentPlayer == own && own.m_Dice!.diceButton!.Interactable, "the own turn");
            bed.Do(_ => own.m_Dice!.ThrowDice());
        }
        void Tap(int pawn)
        {
            bed.Until(() => own.m_Pawns[pawn].IsEnabled, "pawn " + pawn + " offered");
            bed.Do(_ => own.m_Pawns[pawn].MovePawn());
        }
        int Square(PawnSL_New pawn) => int.TryParse(pawn.Transform.Parent?.Name, out var n) ? n : 0;
        void Settled(PawnSL_New pawn, int square, string what) =>
            bed.Until(() => pawn.pawnMovementFinished && Square(pawn) == square, what);

        // 4 enters and lands on the ladder's foot: the climb ends on 14.
        OwnRoll();
        Tap(0);
        Settled(own.m_Pawns[0], 14, "the ladder climbed");
        // The bot's 3; then the own 3 from the start slot captures it and rolls again.
        Settled(bot.m_Pawns[0], 3, "the bot on 3");
        OwnRoll();
        Tap(1);
        Settled(own.m_Pawns[1], 3, "the capture");
        bed.Until(() => bot.m_Pawns[0].IsLocked && bot.m_Pawns[0].Transform.Parent == bot.StartingPoint[0], "the victim on its start slot");
        OwnRoll();
        Tap(0);
        // 14 + 3 is the snake's head at 17: down to 7.
        Settled(own.m_Pawns[0], 7, "the snake's bite");
        Settled(bot.m_Pawns[0], 2, "the bot on 2");

        // A drop as the 5 walks: the reconnection's full state ends the pawn on the server's square.
        OwnRoll();
        Tap(1);
        bed.Until(() => !own.m_Pawns[1].pawnMovementFinished, "the walk under way");
        Assert.True(platform.Control.Drop(SnakesMatchBed.UserId, service: SnakesMatchBed.Service) > 0);
        bed.Until(() => bed.LogLines.Count(l => l.StartsWith("SetDataOnGameSync", StringComparison.Ordinal)) >= 2, "resynced after the drop");
        Settled(own.m_Pawns[1], 8, "the walk's square after the drop");
        var server = bed.ServerBoard();
        var stack = server.GetProperty("players")[0].GetProperty("pawnStack").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal([7, 8], stack);

        // The bot's 4 climbs from its start; the own turn then runs out: a skip mark.
        Settled(bot.m_Pawns[1], 14, "the bot's ladder");
        bed.Until(() => own.FirstTurnSkipped!.ActiveSelf, "the own missed turn", 30000);
        Assert.False(bed.Bridge().DisconnectionPanel!.ActiveSelf);
    }

    [Fact]
    public void The_game_end_tells_the_server_before_the_result_closes_the_socket()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.Player.Playing = false;
        SnakeBoardScene.Register(developerBuild: false);
        bed.OpenBoard(new { turnTime = 6000, moves = 40, botThinkMs = 300 }, [4, 3]);
        bed.Join();
        bed.Until(() => bed.ActiveScene == StringConstants.NewSnakeAndLadder && GameManagerSL_New.Instance is { CurrentPlayer: not null }, "the board with a turn", 30000);
        var mark = platform.Control.Mark;
        platform.Control.Post("/snakes/boards/" + bed.BoardId + "/end-clock", new { });
        var result = GameOverSL.Find()!;
        bed.Until(() => result.ResultView!.View!.GameObject.ActiveInHierarchy, "the result");
        bed.Until(() => !bed.Socket.IsSocketConnected, "the socket closed");
        Assert.Equal(["On Game End"], bed.Reasons(mark));
    }
}

[Collection("Engine")]
public sealed class LeagueBoardEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    [Fact]
    public void A_league_board_counts_its_moves_and_marks_an_extra_move_that_spends_none()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.Player.Playing = false;
        SnakeBoardScene.Register(developerBuild: false);
        bed.OpenBoard(new { isTournament = true, tournamentId = "sl-league-1", turnTime = 8000, moves = 20, botThinkMs = 300 }, [6, 2, 3, 1, 1]);
        bed.Join();
        bed.Until(() => bed.ActiveScene == StringConstants.League_NewSnakeAndLadder && GameManagerSL_New.Instance is { CurrentPlayer: not null }, "the league board with a turn", 30000);
        var board = GameManagerSL_New.Instance!;
        var own = board.AllPlayer[0];
        var moves = board.tournamentMatchStats!.MovesLeft!;
        Assert.Null(EngineObject.FindObjectOfType<GameTimer>());
        var before = moves.Value;

        bed.Until(() => board.CurrentPlayer == own && own.m_Dice!.diceButton!.Interactable, "the own turn");
        bed.Do(_ => own.m_Dice!.ThrowDice());
        bed.Until(() => own.m_Pawns[0].IsEnabled, "a pawn offered for the six");
        bed.Do(_ => own.m_Pawns[0].MovePawn());
        // The six is an extra move: the marker shows and the moves left stay.
        bed.Until(() => board.ExtraMove!.ActiveSelf, "the extra move marked");
        Assert.Equal(before, moves.Value);
        bed.Until(() => board.CurrentPlayer == own && own.m_Dice!.diceButton!.Interactable, "the extra roll");
        bed.Do(_ => own.m_Dice!.ThrowDice());
        bed.Until(() => !board.ExtraMove!.ActiveSelf, "the marker gone with the next roll");
        bed.Until(() => own.m_Pawns[0].IsEnabled || own.m_Pawns[1].IsEnabled, "a pawn offered for the two");
        bed.Do(_ => own.m_Pawns[0].MovePawn());
        bed.Until(() => moves.Value != before, "a move spent");
        Assert.Equal(int.Parse(before, System.Globalization.CultureInfo.InvariantCulture) - 1, int.Parse(moves.Value, System.Globalization.CultureInfo.InvariantCulture));
        bed.Until(() => own.m_Pawns[0].pawnMovementFinished && own.m_Pawns[0].Transform.Parent?.Name == "08", "the pawn on 8");

        // Back to the leagues: the game socket is told and closed first, so the next match connects afresh.
        var mark = platform.Control.Mark;
        SceneManager.Register(StringConstants.LudoLeague, () => new GameObject("Leagues"));
        bed.Do(_ => bed.Bridge().ReloadScene());
        bed.Until(() => bed.ActiveScene == StringConstants.LudoLeague, "the league scene");
        Assert.False(bed.Socket.IsSocketConnected);
        Assert.Equal(["Reload Scene"], bed.Reasons(mark));
    }
}

internal static class SnakesMatchBedBoard
{
    public static SocketCommunicationSL_New Bridge(this SnakesMatchBed _) => EngineObject.FindObjectOfType<SocketCommunicationSL_New>()!;
}
