using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A Snake and Ladder match from the dashboard's tile: its mode selection, the free mode, matchmaking, the board against a bot, a roll and a tap on
/// the own pawn, a crash and the way back to the same board, the result and Home. The referee's record holds every
/// roll and move the player made, once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.SnakeRoads.Snakes)]
public sealed class SnakeAndLadderRoadTests
{
    private const string Board = "NewSnakeAndLadder";

    /// <summary>On the player's turn (the own dice answers taps only then): the dice, then an own pawn, named by the square drawn on it; returns the move the referee received.</summary>
    private static Received RollAndMove(PlayerRoad road, long since)
    {
        road.Tap("Roll", near: "Demo Player");
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "rollDice" && e.UserId == "u1001", since);
        var pawn = road.Screen().Controls.First(c => !c.Hidden && c.Interactable && c.Label.All(char.IsAsciiDigit));
        road.Tap(pawn.Label, near: "Demo Player");
        return road.WaitForServer(e => e.Kind == "emit" && e.Event == "movePawn" && e.UserId == "u1001", since);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tile_plays_a_free_match_through_a_restart_to_its_result_and_home(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        platform.Control.Post("/contests/modes/board", new { moves = 4 });
        platform.Control.Queue("dice", Enumerable.Repeat<object>(2, 12));
        using var road = PlayerRoad.Start(platform);
        var mark = road.Control.Mark;

        // The tile opens the game's own mode selection; its free mode joins on the Snake and Ladder server, and
        // matchmaking names the player, shows no prize pool for a free match, then the opponent.
        SignInRoadTests.WaitForHome(road).Tap("Play", near: "Snake and Ladder");
        road.WaitFor("SNAKE & LADDER").Tap("Play Free");
        var join = road.WaitForServer(e => e.Kind == "emit" && e.Event == "joinGame" && e.UserId == "u1001", mark);
        Assert.Equal("snakes", join.Service);
        Assert.Empty(road.Control.Log(mark, "emit", "ludo"));
        road.WaitFor("Demo Player");
        Assert.DoesNotContain(road.Texts, t => t.Text == "0"); // the pool's value (its badge hidden)
        road.WaitUntilGone("Searching...", 30_000);
        road.WaitForScene(Board, timeoutMs: 30_000);
        var first = RollAndMove(road, mark);
        var gameId = first.Args[0].GetProperty("gameId").GetString();

        road.Restart();
        var back = road.Control.Mark;
        // The launch resumes the stored board by itself: the player is back on it without a tap.
        road.WaitForScene(Board, timeoutMs: 30_000);
        var rejoined = road.WaitForServer(e => e.Kind == "emit" && e.Event is "joinGame" or "gameSync" && e.UserId == "u1001", back);
        Assert.Equal(gameId, rejoined.Args[0].GetProperty("gameId").GetString());
        RollAndMove(road, back);

        road.WaitForLabel("Home", timeoutMs: 60_000);
        Assert.True(road.Sees("Won") || road.Sees("Lost"), road.Describe());
        road.Tap("Home").WaitForScene("Dashboard");
        var moves = road.Control.Emits("movePawn", mark).Where(e => e.UserId == "u1001").ToList();
        Assert.Equal(2, moves.Count);
        // One subscription for the one match, and the board's socket closed after its end.
        Assert.Single(road.Control.Requests("contests", "/api/sl/contest/subscribe", mark));
        Assert.Contains(road.Control.Log(moves[^1].Seq, "disconnect", "snakes"), e => e.UserId == "u1001");
    }
}
