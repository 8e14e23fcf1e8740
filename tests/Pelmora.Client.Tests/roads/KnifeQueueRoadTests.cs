using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// Knife hit from the listing: hits whose broadcasts never come stay queued; the client crashes, the board ends
/// meanwhile, and the next match starts at 0 with none of the old match's points.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed class KnifeQueueRoadTests
{
    private static int OwnScore(PlayerRoad road, string board) =>
        road.Control.Get("/casual/boards/" + board).GetProperty("players").EnumerateArray()
            .Single(p => p.GetProperty("userId").GetString() == "u1001").GetProperty("score").GetInt32();

    [Fact]
    public void Points_left_unacknowledged_by_a_crash_never_reach_the_next_match()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 3);
        var mark = road.Control.Mark;
        PaidJoinRoadTests.JoinPaid(road, "Quick Games", "₹10");
        road.WaitForScene("Knife Hit", 60_000);
        var join = road.WaitForServer(e => e.Event == "joinGame" && e.Kind == "emit" && e.UserId == "u1001", mark);
        var old = join.Args[0].GetProperty("gameId").GetString()!;
        road.Frames(60);
        if (road.Sees("Joined Successfully")) road.Tap("OK");
        road.Frames(60);

        // The game server never acknowledges the hits (no score broadcast comes): they stay queued.
        for (var i = 0; i < 6; i++) road.TapAt(270, 700).Frames(40);
        road.WaitForServer(e => e.Event == "updateScoreV2" && e.Kind == "emit", mark);
        road.Control.Freeze(userId: "u1001", service: "ludo");
        road.Control.Post($"/ludo/boards/{old}/end", new { });

        // The listing's rejoin finds the match over; its panel leads home, and the player launches the listing again.
        road.Restart();
        road.WaitFor("Game Finished", 60_000).Tap("OK");
        road.Restart(PaidJoinRoadTests.Listing(3));

        // The next match: nothing of the old one is sent before the first hit, and the first hit is event 1.
        mark = road.Control.Mark;
        PaidJoinRoadTests.JoinPaid(road, "Quick Games", "₹12.5");
        road.WaitForScene("Knife Hit", 60_000);
        var fresh = road.WaitForServer(e => e.Event == "joinGame" && e.Kind == "emit" && e.UserId == "u1001", mark).Args[0].GetProperty("gameId").GetString()!;
        Assert.NotEqual(old, fresh);
        road.Frames(60);
        if (road.Sees("Joined Successfully")) road.Tap("OK");
        road.Frames(240);
        Assert.Empty(road.Control.Emits("updateScoreV2", mark));
        road.TapAt(270, 700);
        var first = road.WaitForServer(e => e.Event == "updateScoreV2" && e.Kind == "emit", mark).Args[0];
        Assert.Equal((fresh, 1), (first.GetProperty("gameId").GetString(), first.GetProperty("eventId").GetInt32()));
    }
}
