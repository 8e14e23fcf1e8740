/*
 * Drives the listing's live player counts by handing counter pushes straight to
 * SetPlayerCounterData and reading the card labels back after stepped frames. Each test serves a
 * listing, initializes it and waits until the cards are up and the loader is hidden, because a
 * push needs a card to land on. The counter socket is set to null first, so the counts come from
 * the test's own pushes.
 */
using Pelmora.Platform.Json;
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
        // Pushes go in after the frame's reading, so each one shows from the next frame on. The 7
        // pushed at i = 0 reads 4, 5, 6, 7 at i = 1 to 4 and holds at i = 5; the 2 pushed then
        // shows at i = 6 with no steps between.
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

    /// <summary>
    /// Builds a reply with one card per id, in the given order. The contests started 5 s before the
    /// stamp with a 60 s window, so about 55 s of joining time remain while the counts run.
    /// </summary>
    private static string Listing(params string[] cids) => Json.Serialize(new SubContest<Listing>
    {
        statusCode = 200,
        timestamp = ListingScreenTests.Stamp,
        data = new Listing
        {
            categorisation = [new ServerLudo.Categorisation { catid = "1", cn = "Quick", cm = "Fast games" }],
            match_contest = cids.Select(cid => new MatchContest
            {
                cid = cid, cn = "Quick " + cid, catid = "1", ja = 10, wa = 18, mp = 2, total_winners = 50, IsStart = true,
                StartTime = ListingScreenTests.Stamp - 5000, WaitingTime = 60000, DelayTime = 30000,
            }).ToList(),
            socket_url = "http://127.0.0.1:1/counter",
        },
    });

    [Fact]
    public void Counts_reach_the_card_of_their_contest_after_a_reload_hands_the_cards_other_contests()
    {
        using var bed = new ListingBed(2);
        // The serving lambda captures this variable, so assigning it later changes what the next
        // Initialize receives.
        var reply = Listing("c1", "c2", "c3");
        bed.ServeListing(_ => (200, reply));
        var listing = bed.Build();
        listing.counterSocket = null;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count(c => c.GameObject.ActiveSelf) == 3 && !bed.Overlay.LoaderObject!.ActiveSelf));
        // Single makes the lookup fail when a contest sits on no active card or on two of them.
        string Shown(string cid) => listing.AllContestDetails.Single(c => c.GameObject.ActiveSelf && c.m_Contest?.cid == cid).ActivePlayer!.Value;

        listing.SetPlayerCounterData(Counts(("c2", 0), ("c3", 0)));
        bed.Host.StepFrames(2);
        Assert.Equal(ListingController.JoinedText(0), Shown("c3"));

        // The reload gives the first card to c3 and the second to c1; c2 has no card any more.
        reply = Listing("c3", "c1");
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count(c => c.GameObject.ActiveSelf) == 2 && !bed.Overlay.LoaderObject!.ActiveSelf));
        Assert.Equal(["c3", "c1"], listing.AllContestDetails.Where(c => c.GameObject.ActiveSelf).Select(c => c.m_Contest!.cid));
        // Zero first gives both cards a known start, so the rises to 1 and 2 fit well inside the
        // five frames below.
        listing.SetPlayerCounterData(Counts(("c1", 0), ("c3", 0), ("c2", 0)));
        bed.Host.StepFrames(2);
        // The 9 for c2 must vanish: a count still tied to the card c2 once had would show on c1's
        // card.
        listing.SetPlayerCounterData(Counts(("c1", 2), ("c2", 9), ("c3", 1)));
        bed.Host.StepFrames(5);
        Assert.Equal((ListingController.JoinedText(1), ListingController.JoinedText(2)), (Shown("c3"), Shown("c1")));
    }
}
