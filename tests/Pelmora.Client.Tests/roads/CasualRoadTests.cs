using System.Globalization;
using System.Text.Json;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Knife hit and fruit slicing as a player walks them from the dashboard's tiles: the free mode, the match against
/// a bot, throws or slices, a crash in the middle and the way back to the same board, the result and Home. Every
/// score event the player made reached the referee once: the points the player saw before the crash, the events
/// the client sent and the referee's counted record agree, with none missing and none twice. A coin knife match
/// from its tile: the entry panel, throws sent one at a time after each broadcast, the bot's scores on its card,
/// the clock's end, the result with its one coin report, and Home.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed class CasualRoadTests
{
    private static void OpenFree(PlayerRoad road, string tile)
    {
        SignInRoadTests.WaitForHome(road).Tap("Play", near: tile);
        road.Tap("Play Free").WaitFor("Game ID : #", timeoutMs: 30_000);
    }

    /// <summary>The player's own points as the match screen shows them (the first "N Pts", on the player's own card).</summary>
    private static int OwnPoints(PlayerRoad road) =>
        int.Parse(road.Texts.First(t => t.Text?.EndsWith(" Pts", StringComparison.Ordinal) == true).Text!.Split(' ')[0], CultureInfo.InvariantCulture);

    private static void AssertNothingLost(PlayerRoad road, long since, int seenBeforeCrash)
    {
        var sent = road.Control.Emits("updateScoreV2", since).Where(e => e.UserId == "u1001").ToList();
        var boardId = sent[0].Args[0].GetProperty("gameId").GetString();
        var board = road.Control.Get("/casual/boards/" + boardId);
        var counted = board.GetProperty("counted").GetProperty("u1001").EnumerateArray().Select(e => e.GetInt32()).ToList();
        var sentIds = sent.Select(e => e.Args[0].GetProperty("eventId").GetInt32()).Distinct().Order().ToList();
        Assert.Equal(sentIds, counted.Order());
        Assert.Equal(counted.Count, counted.Distinct().Count());
        // The points the player saw are the referee's sum of the events it counted (the player did nothing after the crash).
        var scores = board.GetProperty("received").EnumerateArray()
            .Where(r => r.GetProperty("userId").GetString() == "u1001")
            .GroupBy(r => r.GetProperty("eventId").GetInt32()).Where(g => counted.Contains(g.Key))
            .Sum(g => g.First().GetProperty("score").GetInt32());
        Assert.True(seenBeforeCrash == scores,
            $"the player saw {seenBeforeCrash} points before the crash; the referee counted events worth {scores} (sent: {string.Join(", ", sent.Select(e => e.Args[0].GetRawText()))})");
    }

    private static void FinishAndGoHome(PlayerRoad road)
    {
        road.WaitForLabel("Home", timeoutMs: 60_000);
        Assert.True(road.Sees("You Won") || road.Sees("You Lost"), road.Describe());
        road.Tap("Home").WaitForScene("Dashboard");
    }

    [Theory]
    [InlineData("Knife Hit", false)]
    [InlineData("Knife Hit", true)]
    [InlineData("Fruit Slice", false)]
    [InlineData("Fruit Slice", true)]
    public void A_match_from_its_tile_through_a_restart_to_its_result_and_home(string tile, bool brisk)
    {
        var knife = tile == "Knife Hit";
        using var platform = RoadPlatform.Start(brisk);
        platform.Control.Post(knife ? "/casual/knife/settings" : "/casual/fruit/settings", new { gameTime = 20_000 });
        using var road = PlayerRoad.Start(platform);
        var mark = road.Control.Mark;

        OpenFree(road, tile);
        road.Frames(30);
        var screen = road.Screen();
        if (knife)
        {
            // A throw is a tap anywhere on the board.
            for (var i = 0; i < 3; i++) road.TapAt(screen.Width / 2f, screen.Height / 2f).Frames(40);
        }
        else
        {
            // Slices are swipes across the screen at different heights, until one has cut a fruit.
            for (var i = 0; i < 40 && road.Control.Emits("updateScoreV2", mark).Count == 0; i++)
                road.Drag(20, screen.Height * (0.25f + 0.07f * (i % 8)), screen.Width - 40, 0, 8).Frames(10);
        }
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "updateScoreV2", mark);
        // The player stops and looks at the score once the last cut has been told (no new event for a second).
        for (int count = -1, now = 0; count != now; now = road.Control.Emits("updateScoreV2", mark).Count)
        {
            count = now;
            road.Frames(60);
        }
        var seen = OwnPoints(road);

        // The second launch resumes the stored board by itself, the same board.
        road.Restart();
        road.WaitFor("Game ID : #500001", 30_000);
        FinishAndGoHome(road);
        AssertNothingLost(road, mark, seen);
    }

    private static JsonElement LatestKnifeBoard(PlayerRoad road) => road.Control.Get("/casual/knife/boards/latest?userId=u1001");

    private static int ServerScore(JsonElement board, bool own) =>
        board.GetProperty("players").EnumerateArray().Single(p => (p.GetProperty("userId").GetString() == "u1001") == own).GetProperty("score").GetInt32();

    /// <summary>The points of the two cards as drawn: the player's own card first, the bot's after it.</summary>
    private static List<string> CardPoints(PlayerRoad road) =>
        road.Texts.Where(t => t.Text?.EndsWith(" Pts", StringComparison.Ordinal) == true).Select(t => t.Text!).ToList();

    private static void Until(PlayerRoad road, Func<bool> condition, string what, int timeoutMs = 20_000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new RoadException($"{what} never came. {road.Describe()}");
            road.Frames(10);
        }
    }

    [Fact]
    public void A_coin_knife_match_from_its_tile_through_throws_and_the_clock_to_its_result_with_one_coin_report_and_home()
    {
        using var platform = RoadPlatform.Start(brisk: true);
        platform.Control.Post("/casual/knife/settings", new { gameTime = 60_000, preStartMs = 300, botEveryMs = 600 });
        using var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        var mark = road.Control.Mark;
        var balance = road.Control.State("players.u1001.balance").GetDouble();

        road.Tap("Play", near: "Knife Hit").WaitForScene("ModeSelection").Tap("Play with Coins").Tap("Start");
        road.WaitForScene("Knife Hit", 30_000).WaitFor("Game ID : #", 30_000);
        var screen = road.Screen();
        Assert.True(screen.Height > screen.Width, "the knife board stands upright");
        var boardId = LatestKnifeBoard(road).GetProperty("_id").GetString()!;
        road.Control.Post($"/casual/boards/{boardId}/bot", new { scores = new[] { 1, 5, -2 }, everyMs = 400 });

        // Two throws, each a tap on the board once a knife is ready: the second event goes only after the first's broadcast.
        road.Frames(60);
        for (var i = 0; i < 2; i++) road.TapAt(screen.Width / 2f, screen.Height * 0.62f).Frames(40);
        Until(road, () => road.Control.Log(mark).Count(e => e is { Kind: "push", Event: "updateScore", UserId: "u1001" }
            && e.Args[0].GetProperty("data").GetProperty("playedBy").GetString() == "u1001") == 2, "both throws' broadcasts");
        var flow = road.Control.Log(mark)
            .Where(e => e.UserId == "u1001" && (e is { Kind: "emit", Event: "updateScoreV2" } || e is { Kind: "push", Event: "updateScore" }))
            .Where(e => e.Kind == "emit" || e.Args[0].GetProperty("data").GetProperty("playedBy").GetString() == "u1001")
            .Select(e => e.Kind + " " + (e.Kind == "emit" ? e.Args[0] : e.Args[0].GetProperty("data")).GetProperty("eventId").GetInt32());
        Assert.Equal(["emit 1", "push 1", "emit 2", "push 2"], flow);

        // Both cards show the server's scores once the bot's three (1, 5, -2) have come.
        Until(road, () => ServerScore(LatestKnifeBoard(road), false) == 4, "the bot's scores");
        var own = ServerScore(LatestKnifeBoard(road), true);
        Until(road, () => CardPoints(road).Take(2).SequenceEqual([own + " Pts", "4 Pts"]), "the server's scores on the cards");

        // The clock's end: the result as the referee gives it, the coin change (prize less fee) reported once, and
        // the game socket left at the end, once.
        road.Control.Post($"/casual/boards/{boardId}/game-time", new { remainingMs = 0 });
        road.WaitForLabel("Home", 30_000).WaitFor("Demo Player").Frames(60);
        var final = LatestKnifeBoard(road);
        var me = final.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == "u1001");
        Assert.True(road.Sees(me.GetProperty("state").GetInt32() == 3 ? "You Won" : "You Lost"), road.Describe());
        var change = me.GetProperty("prize").GetDouble() - final.GetProperty("ja").GetDouble();
        Assert.NotEqual(0, change);
        Assert.Equal(balance - final.GetProperty("ja").GetDouble(), road.Control.State("players.u1001.balance").GetDouble() - me.GetProperty("prize").GetDouble());
        Assert.Equal(["host call updateCoins(" + change.ToString(CultureInfo.InvariantCulture) + ")"],
            road.Log.Select(l => l.Text).Where(t => t.StartsWith("host call updateCoins", StringComparison.Ordinal)));

        road.Tap("Home").WaitForScene("Dashboard", 30_000);
        Assert.Single(road.Control.Emits("appDisconnect", mark), e => e.UserId == "u1001");
    }
}
