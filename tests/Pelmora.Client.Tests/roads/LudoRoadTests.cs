using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Ludo as a player walks it from the dashboard: the Ludo tile, the free mode, matchmaking against a bot, the
/// board, rolls by the dice, a crash in the middle of the match and the way back to the same board (the tile
/// and the free mode again), the result and Home. The referee's record holds every roll the player made, once.
/// A crash with a pawn already out comes back with it on its square, and the match plays on to the result the
/// referee gives.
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

    /// <summary>The own pawns as drawn: the own colour sits at the bottom left of the board.</summary>
    private static List<(float X, float Y)> OwnPawns(PlayerRoad road) =>
        road.DrawnItems().Where(d => d.Texture == "ludo-pawn-0").Select(d => d.Centre).ToList();

    private static JsonElement ServerPlayer(PlayerRoad road, string boardId) =>
        road.Control.Get("/ludo/boards/" + boardId).GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == "u1001");

    private static int[] ServerPawns(PlayerRoad road, string boardId) =>
        ServerPlayer(road, boardId).GetProperty("pawnStack").EnumerateArray().Select(p => p.GetInt32()).ToArray();

    /// <summary>Runs frames until the own pawns are drawn twice alike (no walk under way) and returns where they stand.</summary>
    private static List<(float X, float Y)> SettledPawns(PlayerRoad road)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        var last = OwnPawns(road);
        while (DateTime.UtcNow < until)
        {
            road.Frames(30);
            var now = OwnPawns(road);
            if (now.Count == 4 && now.SequenceEqual(last)) return now;
            last = now;
        }
        throw new RoadException("the own pawns never stood still: " + road.Describe());
    }

    private static bool Near((float X, float Y) a, (float X, float Y) b) => Math.Abs(a.X - b.X) < 2 && Math.Abs(a.Y - b.Y) < 2;

    /// <summary>The player's own requests of <paramref name="event"/> and the referee's answers to them: each sent request had one accepted answer.</summary>
    private static int AssertEachAccepted(PlayerRoad road, string @event, long since)
    {
        var own = road.Control.Log(since).Where(e => e.Service == "ludo" && e.Event == @event && e.UserId == "u1001").ToList();
        var sent = own.Count(e => e.Kind == "emit");
        var answers = own.Where(e => e.Kind == "ack").Select(e => e.Reply.GetProperty("statusCode").GetInt32()).ToList();
        Assert.True(answers.Count == sent && answers.All(s => s == 200), $"{@event}: {sent} sent, answered {string.Join(", ", answers)}");
        return sent;
    }

    [Fact]
    public void A_crash_with_a_pawn_out_comes_back_with_it_on_the_servers_square_and_plays_on_to_the_referees_result()
    {
        using var platform = RoadPlatform.Start(brisk: true);
        // Six turns: a six brings a pawn out (the player picks it), a two walks it on by itself; the bot's threes
        // never bring one out, and each of the player's threes walks the one pawn out further.
        platform.Control.Post("/contests/modes/board", new { moves = 6, turnTime = 15_000 });
        platform.Control.Queue("dice", new object[] { 6, 2 }.Concat(Enumerable.Repeat<object>(3, 16)));
        using var road = PlayerRoad.Start(platform);
        var mark = road.Control.Mark;

        OpenFreeLudo(road);
        var start = RollOnOwnTurn(road, mark);
        var gameId = start.Args[0].GetProperty("gameId").GetString()!;
        var bases = SettledPawns(road);
        // The six: the player takes a pawn out of its base; the two that follows walks it on without a tap.
        // The pawns take a tap once the dice has shown its six: the player taps again until one goes.
        for (var tries = 0; road.Control.Emits("movePawn", mark).All(e => e.UserId != "u1001"); tries++)
        {
            if (tries == 10) throw new RoadException("no pawn took the tap: " + road.Describe());
            road.TapAt(bases[0].X, bases[0].Y).Frames(30);
        }
        road.Frames(60).Tap("Roll");
        road.WaitForServer(e => e.Kind == "push" && e.Event == "rollDice" && e.UserId == "u1001" && e.Args[0].GetProperty("data").GetProperty("playedBy").GetString() != "u1001", mark);
        var walked = SettledPawns(road);
        var before = ServerPawns(road, gameId);
        Assert.Equal([-1, -1, -1, 3], before.Order());
        var out1 = Assert.Single(walked, p => !bases.Any(b => Near(b, p)));

        // A crash on the next own turn; the second launch resumes the board with the pawn where the server has it.
        var crash = road.Control.Mark;
        road.Restart();
        road.WaitFor("Game Id : #100001", 30_000);
        var resumed = road.WaitForServer(e => e.Kind == "emit" && e.Event is "joinGame" or "gameSync" && e.UserId == "u1001", crash);
        Assert.Equal(gameId, resumed.Args[0].GetProperty("gameId").GetString());
        var back = SettledPawns(road);
        Assert.Equal(before, ServerPawns(road, gameId));
        Assert.Contains(back, p => Near(p, out1));
        Assert.Equal(3, back.Count(p => bases.Any(b => Near(b, p))));

        // The match plays on to the referee's result: the only pawn out scores the player the win.
        var ended = DateTime.UtcNow.AddSeconds(60);
        while (!road.Labels.Contains("Home") && DateTime.UtcNow < ended)
        {
            if (road.Screen().Controls.Any(c => c is { Label: "Roll", Hidden: false, OffScreen: false, Interactable: true })) road.Tap("Roll");
            road.Frames(30);
        }
        var final = ServerPlayer(road, gameId);
        Assert.Equal(3, final.GetProperty("state").GetInt32()); // WON
        Assert.True(road.Sees("You Won"), road.Describe());
        Assert.True(ServerPawns(road, gameId).Max() > 3, "the pawn walked on after the crash");

        // Nothing lost over both lives: every roll and move the player sent, the referee took once; its own
        // pushes of the player's moves are as many, and the pawn stands three squares on for each move after the first two.
        var rolls = AssertEachAccepted(road, "rollDice", mark);
        var moves = AssertEachAccepted(road, "movePawn", mark);
        Assert.InRange(rolls, 3, 4);
        var pushedMoves = road.Control.Log(mark).Where(e => e is { Kind: "push", Event: "movePawn", UserId: "u1001" }
            && e.Args[0].GetProperty("data").GetProperty("playedBy").GetString() == "u1001").ToList();
        Assert.Equal(moves, pushedMoves.Count);
        Assert.Equal(3 + 3 * (moves - 2), ServerPawns(road, gameId).Max());
        Assert.All(road.Control.Log(crash).Where(e => e is { Kind: "emit", Service: "ludo", UserId: "u1001" } && e.Args[0].TryGetProperty("gameId", out _)),
            e => Assert.Equal(gameId, e.Args[0].GetProperty("gameId").GetString()));
        road.Tap("Home").WaitForScene("Dashboard");
    }
}
