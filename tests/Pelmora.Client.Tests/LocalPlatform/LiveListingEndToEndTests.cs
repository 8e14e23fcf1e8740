using Pelmora.Client.Tests.Contests;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// The live listing against the stand-in, one screen at a time: counts rising as bots join while a short
/// slot re-arms, the prize panel of a card, the wallet with a failure and its retry, and a launch with a joined
/// contest still ahead, whose listing stays locked. A launch after the joined slot started is the road
/// <c>LiveListingRoadTests</c>.
/// </summary>
[Collection("Engine")]
public sealed class LiveListingEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string Token = "e2e-live-session";

    private ListingBed Bed(int gameId, bool bots = false)
    {
        platform.Control.SetState("sessions." + Token, new { userId = "u1001", kind = "free", issued = 0 });
        platform.Control.Post("/contests/counters/options", new { botsOff = !bots, botJoinMs = 150 });
        // The device clock is three hours wrong: the listing runs on the server's clock.
        var bed = new ListingBed(gameId, DateTime.UtcNow.AddHours(-3), TimeZoneInfo.FindSystemTimeZoneById("Asia/Kolkata"), s => platform.ApplyTo(s));
        PlayerPrefs.SetString("Auth", "Bearer " + Token);
        PlayerPrefs.SetString("xToken", "Bearer host-second");
        return bed;
    }

    private static ListingController Listed(ListingBed bed)
    {
        var listing = bed.Build();
        GamesAssistant.mode = 1;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count(c => c.GameObject.ActiveSelf) >= 5 && !bed.Overlay.LoaderObject!.ActiveSelf));
        return listing;
    }

    [Fact]
    public void Counts_rise_as_bots_join_while_a_short_slot_re_arms()
    {
        using var bed = Bed(3, bots: true);
        var listing = Listed(bed);
        var card = listing.AllContestDetails.First(c => c.m_Contest?.cid == "g3m1-three");
        var states = new List<bool>();
        var counted = 0;
        // Game time runs ahead of the stand-in's clock here: the card's 20 s window and 10 s pause pass in a few real seconds.
        Assert.True(bed.StepUntil(() =>
        {
            if (states.Count == 0 || states[^1] != card.LastState) states.Add(card.LastState);
            if (ListingController.TryReadCount(listing.AllContestDetails.First(c => c.m_Contest?.cid == "g3m1-paid").ActivePlayer!.Value, out var n)) counted = Math.Max(counted, n);
            return states.Count >= 3 && counted >= 2;
        }, 20));
        // The window closed and a new one opened: the card re-armed across a slot.
        Assert.Contains(states.Zip(states.Skip(1)), p => !p.First && p.Second);
        Assert.InRange(card.RemainingTime.TotalSeconds, 0, 20);
    }

    [Fact]
    public void The_prize_button_opens_the_panel_with_the_stand_ins_breakup()
    {
        using var bed = Bed(1);
        var listing = Listed(bed);
        var mark = platform.Control.Mark;
        listing.AllContestDetails.First(c => c.m_Contest?.cid == "g1m1-mega").PrizeDistibution!.OnClick.Invoke();
        var panel = listing.DistributionDetails!;
        Assert.True(bed.StepUntil(() => panel.GameObject.ActiveSelf));
        Assert.Equal(["Rank 1", "Rank 2"], panel.AllRankData.Take(2).Select(t => t.Value));
        Assert.Equal(["₹216", "₹144"], panel.AllRankValueData.Take(2).Select(t => t.Value));
        Assert.Equal("Players :  <b>4</b>", panel.Player!.Value);
        var seen = Assert.Single(platform.Control.Requests("contests", "/server/contest/getContestPrizeBreakUp", mark));
        Assert.Null(seen.Header("x-access-token"));
        Assert.Equal("g1m1-mega", seen.Query.GetProperty("contestId").GetString());
    }

    [Fact]
    public void The_wallet_reads_the_stand_ins_figures_and_a_failure_is_retried_from_the_panel()
    {
        using var bed = Bed(1);
        platform.Control.Post("/wallet/balance", new { winning = 10, networkEarned = 2.5, deoposited = 0, bonus = 4 });
        platform.Control.Post("/wallet/faults", new { kind = "text", count = 1 });
        var api = new GameObject("ApiManager").AddComponent<ApiManager_ServerLudo>();
        var called = 0;
        api.GetWalletBalance(() => called++);
        Assert.True(bed.StepUntil(() => bed.Overlay.RetryPanel!.ActiveSelf));
        Assert.Equal(0, called);
        bed.Overlay.RetryButton!.OnClick.Invoke();
        Assert.True(bed.StepUntil(() => called == 1));
        Assert.Equal((12.5, 4d), (api.PlayableBalance, api.Bonus));
        var requests = platform.Control.Requests("wallet", "/api/Payment/getWalletBalance");
        Assert.Equal("Bearer " + Token, requests[^1].Header("authorization"));
        Assert.Equal("host-second", requests[^1].Header("x-token"));
    }

    [Fact]
    public void A_launch_with_a_joined_contest_still_ahead_locks_the_leagues_and_the_league_button_laid_out_after_it()
    {
        using var bed = Bed(1);
        var start = DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds();
        PlayerPrefs.SetString("joinedcontest", Json.WritePlainFields(new MatchContest
        {
            cid = "g1m1-free", GameMode = 1, timeSlot = start, JoinedContestStart = ListingController.LocalText(ListingController.UnixTimeStampToDateTime(start)),
        }));
        var listing = Listed(bed);
        Assert.False(listing.GameSyncingPanel!.ActiveSelf);
        Assert.Equal(ListingController.Joined, listing.AllContestDetails.First(c => c.m_Contest?.cid == "g1m1-free").Prize!.Value);
        var leagues = listing.AllTournamentDetails.Where(l => l.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(leagues);
        Assert.All(leagues, l => Assert.False(l.GetComponent<Button>()!.Enabled || l.paymentButton!.Interactable, l.m_Tournament?.cid));
        Assert.False(listing.LudoLeagueButton!.Interactable);
    }
}
