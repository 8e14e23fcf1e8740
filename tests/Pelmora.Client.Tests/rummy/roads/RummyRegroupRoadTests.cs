using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Rummy.Roads;

/// <summary>
/// A regroup made while the game server is away: the player drags a card into another group, the server comes
/// back (the client reconnects by itself), and both the hand and the stand-in keep the regroup; a crash and a
/// second launch show it again.
/// </summary>
[Collection("Roads")]
public sealed class RummyRegroupRoadTests
{
    private static List<string> Sorted(IEnumerable<string> groups) => groups.Select(g => string.Join(",", g.Split(',').Order())).Order().ToList();

    [Fact]
    public void A_regroup_made_offline_is_kept_by_hand_and_server_and_shows_again_after_a_restart()
    {
        using var platform = RummyRoad.Platform();
        using var road = RummyRoad.Start(platform);
        RummyTable.JoinAndDeal(road);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (RummyTable.ServerGroups(road).Count == 0 && DateTime.UtcNow < deadline) road.Frames(10);
        Assert.Equal(Sorted(RummyScreen.Groups(road)), Sorted(RummyTable.ServerGroups(road)));

        var mark = road.Control.Mark;
        // The game server away for 3.5 s: the client retries every second, and only its fourth failure covers the
        // table with the weak-network panel, so the player has these seconds to regroup.
        road.Control.Restart("rummy", delayMs: 3500);
        road.WaitFor("Weak Network", 10_000);
        var groups = RummyScreen.Grouped(RummyScreen.Hand(road));
        var from = groups.OrderByDescending(g => g.Count).First();
        var into = groups.Where(g => g != from).OrderBy(g => g.Count).First();
        var moved = from[^1];
        var target = into[0];
        // Held by its corner and released with that corner just inside the target's visible strip.
        road.Drag(moved.X + moved.Size * 0.3f, moved.Y + moved.Size * 0.5f, target.X - moved.X + 4, target.Y - moved.Y, steps: 20).Frames(5);
        var regrouped = RummyScreen.Groups(road);
        Assert.True(regrouped.Any(g => g.Split(',').Contains(moved.Text) && g.Split(',').Contains(target.Text)),
            $"{moved.Text}@{moved.X},{moved.Y} onto {target.Text}@{target.X},{target.Y}: " + string.Join(" / ", regrouped) );
        Assert.Empty(road.Control.Emits("syncMelds", mark));
        Assert.True(road.Sees("Weak Network"), "the drag ended after the connection came back: " + road.Describe());

        road.WaitUntilGone("Weak Network", 30_000);
        road.WaitForServer(r => r.Event == "syncMelds" && r.Kind == "emit", mark);
        road.Frames(90);
        Assert.Equal(Sorted(regrouped), Sorted(RummyScreen.Groups(road)));
        Assert.Equal(Sorted(regrouped), Sorted(RummyTable.ServerGroups(road)));

        road.Restart();
        road.WaitForScene("Rummy", 30_000).WaitForLabel("Exit", 60_000);
        RummyScreen.WaitForHand(road, 13);
        road.Frames(60);
        Assert.Equal(Sorted(regrouped), Sorted(RummyScreen.Groups(road)));
    }
}
