using System.Globalization;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Knife hit and fruit slicing as a player walks them from the dashboard's tiles: the free mode, the match against
/// a bot, throws or slices, a crash in the middle and the way back to the same board, the result and Home. Every
/// score event the player made reached the referee once: the points the player saw before the crash, the events
/// the client sent and the referee's counted record agree, with none missing and none twice.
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
}
