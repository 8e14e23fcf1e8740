using System.Globalization;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Knife hit from its tile: a throw whose score broadcast is lost stays stored; the client crashes mid-match and
/// comes back to the same board by itself, sends the stored throw again, numbers the next one after it, and the
/// referee counts every throw the player made once.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed class CasualScoreRestartRoadTests
{
    private static List<(int EventId, int Score)> Sent(PlayerRoad road, long since) =>
        road.Control.Emits("updateScoreV2", since).Where(e => e.UserId == "u1001")
            .Select(e => (e.Args[0].GetProperty("eventId").GetInt32(), e.Args[0].GetProperty("score").GetInt32())).ToList();

    private static int OwnPoints(PlayerRoad road) =>
        int.Parse(road.Texts.First(t => t.Text?.EndsWith(" Pts", StringComparison.Ordinal) == true).Text!.Split(' ')[0], CultureInfo.InvariantCulture);

    private static void Until(PlayerRoad road, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline) road.Frames(10);
        Assert.True(done(), $"{what}; sent {string.Join(", ", Sent(road, 0))}: {road.Describe()}");
    }

    [Fact]
    public void A_crash_with_an_unacknowledged_throw_resends_it_on_the_same_board_and_every_throw_counts_once()
    {
        using var platform = RoadPlatform.Start(brisk: true);
        platform.Control.Post("/casual/score-rules/clear", new { });
        platform.Control.Post("/casual/knife/settings", new { gameTime = 60_000 });
        using var road = PlayerRoad.Start(platform);
        var mark = road.Control.Mark;
        SignInRoadTests.WaitForHome(road).Tap("Play", near: "Knife Hit");
        road.Tap("Play Free").WaitFor("Game ID : #", timeoutMs: 30_000).Frames(30);
        var screen = road.Screen();
        void Throw() => road.TapAt(screen.Width / 2f, screen.Height / 2f);

        // One throw counted and shown; the next throw's broadcast is lost, so it stays stored unacknowledged.
        Throw();
        Until(road, () => OwnPoints(road) > 0, "the first throw shown");
        platform.Control.Post("/casual/score-rules", new { mode = "drop", count = 1 });
        Throw();
        Until(road, () => Sent(road, mark).Select(s => s.EventId).Distinct().Count() == 2, "the second throw sent");
        var lost = Sent(road, mark)[^1].EventId;
        road.Frames(20);
        Assert.Single(Sent(road, mark), s => s.EventId == lost);

        road.Restart();
        road.WaitFor("Game ID : #", 30_000);
        Until(road, () => Sent(road, mark).Count(s => s.EventId == lost) == 2, "the stored throw sent again after the restart");

        // A new throw after the restart is numbered after the stored one.
        Until(road, () => road.Screen().Texts.Any(t => t.Text?.EndsWith(" Pts", StringComparison.Ordinal) == true), "the board drawn");
        road.Frames(30);
        Throw();
        Until(road, () => Sent(road, mark).Any(s => s.EventId == lost + 1), "a new throw after the restart");
        road.Frames(60);

        // Nothing lost, nothing twice: each throw the player made is counted once by the board it joined.
        var sent = Sent(road, mark);
        var throws = sent.GroupBy(s => s.EventId).Select(g => (Id: g.Key, g.First().Score)).OrderBy(t => t.Id).ToList();
        Assert.Equal(Enumerable.Range(1, lost + 1), throws.Select(t => t.Id));
        var boardId = road.Control.Emits("updateScoreV2", mark)[0].Args[0].GetProperty("gameId").GetString();
        var board = road.Control.Get("/casual/boards/" + boardId);
        var counted = board.GetProperty("counted").GetProperty("u1001").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(throws.Select(t => t.Id), counted.Order());
        Assert.Equal(sent.Count, board.GetProperty("received").EnumerateArray().Count(r => r.GetProperty("userId").GetString() == "u1001"));
        var own = board.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == "u1001");
        Assert.Equal(throws.Sum(t => t.Score), own.GetProperty("score").GetInt32());
        Assert.Equal(own.GetProperty("score").GetInt32(), OwnPoints(road));
    }
}
