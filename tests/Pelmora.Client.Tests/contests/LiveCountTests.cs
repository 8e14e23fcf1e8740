using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>Live counts on the cards: a rise one step a frame, a fall at once, pushes side by side.</summary>
[Collection("Engine")]
public sealed class LiveCountTests
{
    private static SubContest<List<CounterData>> Counts(params (string cid, int n)[] items) =>
        new() { data = items.Select(i => new CounterData { contestId = i.cid, playerJoined = i.n }).ToList() };

    [Fact]
    public void A_rise_shows_a_step_a_frame_and_a_fall_shows_at_once()
    {
        using var bed = new ListingBed(2);
        bed.ServeListing(_ => (200, ListingScreenTests.ListingJson()));
        var listing = bed.Build();
        listing.counterSocket = null;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count == 1 && !bed.Overlay.LoaderObject!.ActiveSelf));
        var label = listing.AllContestDetails[0].ActivePlayer!;
        listing.SetPlayerCounterData(Counts(("c1", 3)));
        var seen = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            bed.Host.Step();
            Assert.True(ListingController.TryReadCount(label.Value, out var n));
            seen.Add(n);
            // A second push while the first still counts takes the card over: no pulling down to 3 in between.
            if (i == 0) listing.SetPlayerCounterData(Counts(("c1", 7), ("nope", 4)));
            if (i == 5) listing.SetPlayerCounterData(Counts(("c1", 2)));
        }
        Assert.Equal([2, 4, 5, 6, 7, 7, 2], seen);
        Assert.Equal(2, listing.LastCount("c1"));
    }
}
