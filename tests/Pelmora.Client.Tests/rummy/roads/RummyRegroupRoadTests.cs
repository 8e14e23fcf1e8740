using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Rummy.Roads;

/// <summary>
/// A regroup made while the game server is away: the player drags a card into another group, the server comes
/// back (the client reconnects by itself), and both the hand and the stand-in keep the regroup; a crash and a
/// second launch show it again.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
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
        // The game server restarts: the connection drops and the client retries a second later; the player
        // regroups at once, while it is down.
        var groups = RummyScreen.Grouped(RummyScreen.Hand(road));
        road.Control.Restart("rummy");
        road.WaitFor("Weak Network", 10_000);
        // From the fullest group into its neighbour, so that no other group lies under the way.
        var from = groups.OrderByDescending(g => g.Count).First();
        var at = groups.IndexOf(from);
        var into = at + 1 < groups.Count ? groups[at + 1] : groups[at - 1];
        var moved = from[^1];
        var target = into[0];
        // Held by its corner and released with that corner just inside the target's visible strip.
        road.Drag(moved.X + moved.Size * 0.3f, moved.Y + moved.Size * 0.5f, target.X - moved.X + 4, target.Y - moved.Y, steps: 16);
        var regrouped = RummyScreen.Groups(road);
        Assert.True(regrouped.Any(g => g.Split(',').Contains(moved.Text) && g.Split(',').Contains(target.Text)),
            $"{moved.Text}@{moved.X},{moved.Y} onto {target.Text}@{target.X},{target.Y}: " + string.Join(" / ", regrouped) );
        Assert.Empty(road.Control.Emits("syncMelds", mark));
        Assert.True(road.Sees("Weak Network"), "the drag ended after the connection came back: " + road.Describe());

        var back = DateTime.UtcNow.AddSeconds(40);
        while (road.Sees("Weak Network") && DateTime.UtcNow < back)
        {
            if (road.Labels.Contains("Retry")) road.Tap("Retry");
            road.Frames(30);
        }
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
