using System.Globalization;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Knife hit from its tile: throws whose score broadcasts are lost stay stored; the client crashes mid-match and
/// comes back to the same board by itself, sends the stored throws again, numbers the next one after them, and the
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

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    public void A_crash_with_unacknowledged_throws_resends_them_on_the_same_board_and_every_throw_counts_once(int acknowledged, int lost)
    {
        using var platform = RoadPlatform.Start(brisk: true);
        platform.Control.Post("/casual/score-rules/clear", new { });
        platform.Control.Post("/casual/knife/settings", new { gameTime = 60_000 });
        using var road = PlayerRoad.Start(platform);
        var mark = road.Control.Mark;
        SignInRoadTests.WaitForHome(road).Tap("Play", near: "Knife Hit");
        road.Tap("Play Free").WaitFor("Game ID : #", timeoutMs: 30_000).Frames(30);
        var screen = road.Screen();
        void Throw() => road.TapAt(screen.Width / 2f, screen.Height / 2f).Frames(40);

        // The first throws are counted and broadcast; the broadcasts of the next ones are lost and the client goes
        // away at once, so they stay stored unacknowledged (the queue sends one at a time).
        for (var id = 1; id <= acknowledged; id++)
        {
            Throw();
            Until(road, () => Sent(road, mark).Any(s => s.EventId == id), $"throw {id} sent");
        }
        if (acknowledged > 0) Until(road, () => OwnPoints(road) > 0, "the acknowledged throws shown");
        platform.Control.Post("/casual/score-rules", new { mode = "drop", count = lost });
        var stored = Enumerable.Range(acknowledged + 1, lost).ToList();
        for (var i = 0; i < lost; i++) Throw();
        Until(road, () => Sent(road, mark).Any(s => s.EventId == stored[0]), "the first stored throw sent");
        road.Frames(20);

        var crash = road.Control.Mark;
        road.Restart();
        road.WaitFor("Game ID : #", 30_000);
        Until(road, () => stored.All(id => Sent(road, crash).Any(s => s.EventId == id)), "the stored throws sent again after the restart");

        // A new throw after the restart is numbered after the stored ones.
        Until(road, () => road.Screen().Texts.Any(t => t.Text?.EndsWith(" Pts", StringComparison.Ordinal) == true), "the board drawn");
        road.Frames(30);
        var next = acknowledged + lost + 1;
        Throw();
        Until(road, () => Sent(road, crash).Any(s => s.EventId == next), $"throw {next} sent");
        road.Frames(60);

        // Nothing lost, nothing twice: each throw the player made is counted once by the board it joined.
        var sent = Sent(road, mark);
        var throws = sent.GroupBy(s => s.EventId).Select(g => (Id: g.Key, g.First().Score)).OrderBy(t => t.Id).ToList();
        Assert.Equal(Enumerable.Range(1, next), throws.Select(t => t.Id));
        var boardId = road.Control.Emits("updateScoreV2", mark)[0].Args[0].GetProperty("gameId").GetString();
        var board = road.Control.Get("/casual/boards/" + boardId);
        var counted = board.GetProperty("counted").GetProperty("u1001").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(throws.Select(t => t.Id), counted.Order());
        Assert.Equal(sent.Count, board.GetProperty("received").EnumerateArray().Count(r => r.GetProperty("userId").GetString() == "u1001"));
        var own = board.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == "u1001");
        Assert.Equal(throws.Sum(t => t.Score), own.GetProperty("score").GetInt32());
        Until(road, () => OwnPoints(road) == own.GetProperty("score").GetInt32(), "the own tile shows the referee's score");
    }
}
