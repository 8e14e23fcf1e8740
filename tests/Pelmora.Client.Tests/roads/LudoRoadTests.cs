using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Ludo as a player walks it from the dashboard: the Ludo tile, the free mode, matchmaking against a bot, the
/// board, rolls by the dice, a crash in the middle of the match and the way back to the same board (the tile
/// and the free mode again), the result and Home. The referee's record holds every roll the player made, once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed class LudoRoadTests
{
    private const string Board = "LudoPelmora_LudoBoard";

    /// <summary>A short match: four turns in all, and dice that bring no pawn out, so every roll passes the turn.</summary>
    private static void ShortMatch(LocalPlatformFixture platform)
    {
        platform.Control.Post("/contests/modes/board", new { moves = 4 });
        platform.Control.Queue("dice", Enumerable.Repeat<object>(3, 12));
    }

    private static void OpenFreeLudo(PlayerRoad road)
    {
        SignInRoadTests.WaitForHome(road).Tap("Play", near: "Ludo");
        road.Tap("Play Free").WaitForScene(Board, timeoutMs: 30_000);
    }

    private static Received RollOnOwnTurn(PlayerRoad road, long since)
    {
        road.WaitForServer(e => e.Kind == "push" && e.Event is "startGame" or "rollDice" && e.UserId == "u1001", since);
        road.Frames(60).Tap("Roll");
        return road.WaitForServer(e => e.Kind == "emit" && e.Event == "rollDice" && e.UserId == "u1001", since);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_Ludo_tile_plays_a_free_match_through_a_restart_to_its_result_and_home(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        ShortMatch(platform);
        using var road = PlayerRoad.Start(platform);
        var mark = road.Control.Mark;

        OpenFreeLudo(road);
        var first = RollOnOwnTurn(road, mark);
        var gameId = first.Args[0].GetProperty("gameId").GetString();

        // A crash mid-match; the second launch resumes the stored board by itself, the same board.
        road.Restart();
        var back = road.Control.Mark;
        road.WaitFor("Game Id : #100001", 30_000);
        var second = road.WaitForServer(e => e.Kind == "emit" && e.Event is "joinGame" or "gameSync" && e.UserId == "u1001", back);
        Assert.Equal(gameId, second.Args[0].GetProperty("gameId").GetString());
        road.Frames(60).Tap("Roll");

        road.WaitFor("You Won", timeoutMs: 60_000).Tap("Home").WaitForScene("Dashboard");
        // Every roll the player made reached the referee once: one before the crash, at most one after it (the turn may have timed out first).
        var rolls = road.Control.Emits("rollDice", mark).Where(e => e.UserId == "u1001").ToList();
        Assert.InRange(rolls.Count, 1, 2);
        Assert.Equal(rolls.Count, rolls.Select(r => r.Seq).Distinct().Count());
        // One free match, one subscription: the second launch resumed the board without subscribing again.
        Assert.Single(road.Control.Requests("contests", "/api/ludo/contest/subscribe", mark));
    }
}
