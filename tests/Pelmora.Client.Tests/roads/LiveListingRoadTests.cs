using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// A free contest joined from the listing, the app gone while the server still matches after the joined slot
/// started, and the next launch of the listing: it syncs behind its notice with the listing locked, presents
/// itself for the stored slot and reaches the match the server made for that one subscription.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class LiveListingRoadTests
{
    private const string Contest = "g1m1-free";
    private const string JoinedText = "Joined";

    [Fact]
    public void A_launch_after_the_joined_slot_started_syncs_behind_the_locked_listing_and_reaches_the_match()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        // A joining window of eight seconds and a pause of two, so the joined slot starts soon after the join.
        platform.Control.Post("/contests/listing/contest", new { contestId = Contest, StartTime = platform.Control.Clock().Now, WaitingTime = 8000, DelayTime = 2000 });
        // The server keeps matching ("presence" answered 7) until the test lets it make the match.
        platform.Control.Post("/contests/joining/options", new { holdPresence = true });
        using var road = PaidJoinRoadTests.OpenListing(platform, 1);
        var mark = road.Control.Mark;

        // The quick games' free card, below the leagues (whose free league has a "FREE" of its own).
        road.WaitFor("Quick Games");
        road.Drag(270, 800, 0, -500, 20).Frames(30);
        road.Tap("FREE", near: "Quick Games").WaitForLabel("Join Contest").Tap("Join Contest");
        road.WaitForLabel(JoinedText);
        JoinedStart.WaitPast(road, "Joined Contest Saved : ");

        var crash = road.Control.Mark;
        road.Restart();
        road.WaitFor("Syncing your game…", timeoutMs: 30_000);
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "presence" && e.UserId == "u1001", crash);
        // Under the notice (the listing back at its top) the joined card says so, and no contest's or league's fee
        // and no league button takes a tap.
        var controls = road.Screen().Controls;
        Assert.Contains(controls, c => c.Name == "PayButton" && c.Label == JoinedText && !c.Hidden);
        var locked = controls.Where(c => c.Name is "PayButton" or "paymentButton" or "LudoLeagueButton").ToList();
        Assert.Contains(locked, c => c.Name == "paymentButton");
        Assert.All(locked, c => Assert.False(c.Interactable, c.Label));

        platform.Control.Post("/contests/joining/options", new { holdPresence = false });
        road.WaitForScene(PaidJoinRoadTests.LudoBoard, 60_000).WaitFor("Demo Player");

        // The second life presented itself for the stored slot and joined the board made for the one subscription.
        var sub = road.Control.Get("/contests/joining/subs/u1001");
        var board = sub.GetProperty("match").GetProperty("boardId").GetString();
        var subscribed = Assert.Single(road.Control.Emits("subToContest", mark), e => e.UserId == "u1001");
        Assert.Equal(Contest, subscribed.Args[0].GetProperty("contestId").GetString());
        var presence = road.Control.Emits("presence", crash).Where(e => e.UserId == "u1001").Select(e => e.Args[0]).ToList();
        Assert.All(presence, p => Assert.Equal(
            (Contest, sub.GetProperty("timeSlot").GetInt64(), 1),
            (p.GetProperty("contestId").GetString(), p.GetProperty("timeSlot").GetInt64(), p.GetProperty("gameId").GetInt32())));
        Assert.Equal([board], PaidJoinRoadTests.Boards(road, "joinGame", crash).Distinct());
        Assert.Contains(road.Control.Log(crash, "ack"), a => a.Event == "joinGame" && a.UserId == "u1001");
        // The listing let its counter socket go as the match began.
        Assert.Contains(road.Control.Log(crash, "disconnect", "contests"), d => d.UserId == "u1001" && d.Path == "/socket.io/" && d.Json.GetProperty("reason").GetString() == "client namespace disconnect");
    }
}
