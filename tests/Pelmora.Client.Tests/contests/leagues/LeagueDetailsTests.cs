/*
 * Checks the league details screen from opening to the play button: texts, prize rows, timeline,
 * prize request failures and the wallet step. A test opens the screen either by tapping a card
 * through Opened, or by calling GetPrizeBreakup with a league of its own; in both cases the screen
 * becomes active only after the prize reply, so the tests step the engine until it does. Leagues,
 * server replies and the clock come from LeagueBed, and the rows on screen are read back as text
 * by Rows.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests.Leagues;

[Collection("Engine")]
public sealed class LeagueDetailsTests
{
    /// <summary>
    /// Children already marked for destruction are skipped, since a rebuilt list can still hold the
    /// old ones. A prize row reads as rank text, "=" and prize, where a single rank keeps its
    /// trailing space: "Rank #1 =₹150". A child without the row component, the VIEW MORE button,
    /// gives its label.
    /// </summary>
    private static List<string> Rows(TournamentDetails d) =>
        d.prizeDistributionContainer!.Children.Where(c => !c.GameObject.IsDestroyRequested)
            .Select(c => c.GetComponent<TournamentPrizeBreakup_v2>() is { } r ? r.Rank!.Value + "=" + r.prize!.Value : c.GetComponentInChildren<Text>(true)!.Value).ToList();

    /// <summary>
    /// Needs the league list to be loaded: First throws when no card has this id. The tap starts
    /// the prize request, hence the wait, and the extra half second of engine time passes before
    /// anything is read.
    /// </summary>
    private static TournamentDetails Opened(LeagueBed bed, TournamentListing l, string cid)
    {
        var card = l.AllTournamentDetails.First(c => c.m_Tournament!.cid == cid);
        bed.Bed.Host.Tap(card.GameObject);
        Assert.True(bed.Bed.StepUntil(() => l.tournamentDetails!.GameObject.ActiveSelf), "details did not open");
        bed.Bed.Host.StepSeconds(0.5);
        return l.tournamentDetails!;
    }

    [Fact]
    public void A_card_tap_opens_the_details_with_figures_dates_and_three_prize_rows_then_all_of_them()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        var d = Opened(bed, l, "open-b");

        Assert.Equal(["open-b"], bed.PrizeAsked);
        Assert.Contains("click 4", bed.Counter.Seen);
        Assert.Equal("open-b", GamesAssistant.Asset.SelectedTournament!.cid);
        Assert.Equal("₹10 per entry", d.tournament!.entryFeesValue!.Value);
        Assert.Equal("₹500", d.tournament.prizePoolValue!.Value);
        // Join time is T0 - 1 h and entry end T0 + 2 h; with T0 at 10:00 that gives 09:00 and
        // 12:00.
        Assert.Equal("09:00 AM  01 March", d.tournamentStartTime!.Value);
        Assert.Equal("12:00 PM  01 March", d.tournamentCloseTime!.Value);
        Assert.Equal("₹10 JOIN NOW", d.playButtonText!.Value);
        Assert.Equal(["Rank #1 =₹150", "Rank #2 =₹100", "Rank #3 -5=₹50", "VIEW MORE"], Rows(d));
        Assert.True(d.GameRulesMain!.GameObject.ActiveSelf);
        // The timeline: live, the banner green, the countdown to the end of the entry.
        Assert.Equal(TournamentStatusEnum.Live, d.tournamentStatusEnum);
        Assert.Equal("<sprite name=\"live game\"> LIVE LEAGUE", d.tournamentStatus!.StatusTextpro!.Value);
        // Entry ends two hours after T0 and the screen has already run for a moment, so the
        // countdown stands one second below 2 h.
        Assert.Equal("<color=grey>Entry Closes in </color><b>01h : 59m : 59s</b>", d.tournamentTimer!.Value);

        // The toggle is the last child in both states, so the same index opens the full list here
        // and closes it below.
        bed.Bed.Host.Tap(d.prizeDistributionContainer!.Children[^1].GameObject);
        bed.Bed.Host.StepSeconds(0.5);
        Assert.Equal(["Rank #1 =₹150", "Rank #2 =₹100", "Rank #3 -5=₹50", "Rank #6 -20=₹1 Lakh", "VIEW LESS"], Rows(d));
        bed.Bed.Host.Tap(d.prizeDistributionContainer.Children[^1].GameObject);
        bed.Bed.Host.StepSeconds(0.5);
        // Three prize rows and the VIEW MORE button.
        Assert.Equal(4, Rows(d).Count);
        Assert.All(d.prizeDistributionContainer.Children, c => Assert.True(c.GameObject.ActiveSelf));

        bed.Bed.Host.PressBack();
        Assert.False(d.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_free_league_says_FREE_and_a_full_one_is_closed_at_once()
    {
        using var bed = new LeagueBed(5);
        var l = bed.BuildAndList();
        // "open-a" has a `ja` of 0, which turns the button text into FREE while the fee line still
        // shows ₹0.
        var d = Opened(bed, l, "open-a");
        Assert.Equal("FREE", d.playButtonText!.Value);
        Assert.Equal("₹0 per entry", d.tournament!.entryFeesValue!.Value);
        Assert.False(d.GameRulesMain!.GameObject.ActiveSelf); // rules are Ludo's only

        bed.Bed.Host.PressBack();
        // "full" has 50 of 50 entries but two hours left before its end, so here it is the count
        // that closes it, not the clock.
        d = Opened(bed, l, "full");
        Assert.Equal("Entry Closed", d.playButtonText!.Value);
        Assert.False(d.playNowButton!.Interactable);
        Assert.Equal(TournamentContest_v2.PREPARING_RESULT, d.tournamentTimer!.Value);
        Assert.StartsWith("FINAL RESULT OUT AT ", d.tournamentStatus!.StatusTextpro!.Value);
        Assert.True(d.DotAnimationObject!.ActiveSelf);
    }

    // Device clock from the league's join time J (T0 + 1 h); E = J + 1 h, R = J + 2 h.
    [Theory]
    [InlineData(-1000, TournamentStatusEnum.Waiting, false)]
    [InlineData(0, TournamentStatusEnum.Live, true)]          // exactly J: open
    [InlineData(3_600_000, TournamentStatusEnum.Closed, false)] // exactly E: closed
    public void The_timeline_follows_the_device_clock_at_the_edges(long fromJoin, TournamentStatusEnum status, bool playable)
    {
        using var bed = new LeagueBed(1);
        var later = LeagueBed.League("later", "Weekend", "c1", 1, LeagueBed.T0 + LeagueBed.Hour, LeagueBed.T0 + 2 * LeagueBed.Hour, LeagueBed.T0 + 3 * LeagueBed.Hour);
        bed.Prize = _ => (200, LeagueBed.PrizeJson(later));
        var l = bed.BuildAndList();
        // The lambda returns one fixed time, so the steps that follow cannot move the clock off
        // the edge under test. Start + 1 h is J: -1000 gives 10:59:59, still waiting, and
        // 3,600,000 gives 12:00:00, already closed. It is set after the list has loaded, which
        // happened at the normal start time.
        bed.Bed.Device.UtcNow = () => LeagueBed.Start.AddMilliseconds(LeagueBed.Hour + fromJoin);
        l.tournamentDetails!.GetPrizeBreakup(later, 1, false, null, null);
        Assert.True(bed.Bed.StepUntil(() => l.tournamentDetails.GameObject.ActiveSelf));
        bed.Bed.Host.Step();
        Assert.Equal(status, l.tournamentDetails.tournamentStatusEnum);
        Assert.Equal(playable, l.tournamentDetails.playNowButton!.Interactable);
    }

    [Fact]
    public void Prize_failures_repeat_five_times_per_request_then_run_its_failure_action()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        bed.Prize = _ => (500, "");
        var failures = 0;
        var league = LeagueBed.Leagues()[0];
        l.tournamentDetails!.GetPrizeBreakup(league, 1, true, null, () => failures++);
        Assert.True(bed.Bed.StepUntil(() => failures == 1));
        // One call makes five requests in all and then runs its failure action once. The second
        // call adds five more, hence 10 below.
        Assert.Equal(5, bed.PrizeAsked.Count);
        // A later request counts its own failures: it is not cut short by the earlier ones.
        l.tournamentDetails.GetPrizeBreakup(league, 1, true, null, () => failures++);
        Assert.True(bed.Bed.StepUntil(() => failures == 2));
        Assert.Equal(10, bed.PrizeAsked.Count);
        // The screen must not open when no prize reply succeeded.
        Assert.False(l.tournamentDetails.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_league_id_goes_into_the_prize_address_escaped()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        var odd = LeagueBed.League("a&b=c d", "Odd", "c1", 1, LeagueBed.T0 - LeagueBed.Hour, LeagueBed.T0 + LeagueBed.Hour, LeagueBed.T0 + 2 * LeagueBed.Hour);
        // This id is not among the sample leagues, so the bed's default reply would throw on the
        // lookup.
        bed.Prize = _ => (200, LeagueBed.PrizeJson(odd));
        l.tournamentDetails!.GetPrizeBreakup(odd, 1, false, null, null);
        Assert.True(bed.Bed.StepUntil(() => l.tournamentDetails.GameObject.ActiveSelf));
        // The bed strips "?contestId=" and unescapes the rest, so the list holds the id as the
        // league carries it.
        Assert.Equal(["a&b=c d"], bed.PrizeAsked);
    }

    [Theory]
    [InlineData(500, 10, true)]  // enough: the confirmation shows
    [InlineData(5, 10, false)]   // short: the host's add-money flow gets the fee
    [InlineData(0, 0, true)]     // free
    public void Play_asks_the_wallet_then_shows_the_confirmation_or_the_add_money_flow(double balance, int fee, bool confirmation)
    {
        using var bed = new LeagueBed(1);
        var league = LeagueBed.League("p", "P", "c1", 1, LeagueBed.T0 - LeagueBed.Hour, LeagueBed.T0 + LeagueBed.Hour, LeagueBed.T0 + 2 * LeagueBed.Hour, ja: fee);
        bed.Prize = _ => (200, LeagueBed.PrizeJson(league));
        // The wallet gets its own base address on the same test server; "/wallet" here must match
        // the start of the route served next.
        Pelmora.Platform.Configuration.AppSettings.Current.Set("Client:TransactionService:Production", bed.Bed.Server.Url("/wallet"));
        // The money sits in `winning`, and `balance` is 0, so the outcome depends on the playable
        // sum and not on the balance field. The bonus of 1 is the second figure passed to
        // ConfirmationArithmetic below.
        bed.Serve("/wallet/api/" + ApiManager_ServerLudo.WalletPath, _ => (200, FormattableString.Invariant($"{{\"res\":{{\"balance\":0,\"networkEarned\":0,\"winning\":{balance},\"deoposited\":0,\"bonus\":1}}}}")));
        var l = bed.BuildAndList();
        l.tournamentDetails!.GetPrizeBreakup(league, 1, false, null, null);
        Assert.True(bed.Bed.StepUntil(() => l.tournamentDetails.GameObject.ActiveSelf));
        bed.Bed.Host.Tap(l.tournamentDetails.playNowButton!.GameObject);
        Assert.Contains("click 7", bed.Counter.Seen);
        var panel = l.tournamentConfirmationDetails!;
        // Waits for either outcome, so a wrong choice fails at the next check, which names it, and
        // not as a timeout.
        Assert.True(bed.Bed.StepUntil(() => panel.GameObject.ActiveSelf || bed.Bed.HostActivity.CallsOf("AddMoney").Any()));
        Assert.Equal(confirmation, panel.GameObject.ActiveSelf);
        // fee + 2 and 2 are `jf` and `mba` as LeagueBed.League sets them. In the other branch the
        // host is asked for the whole fee, not the gap: with 5 in the wallet and a fee of 10 it
        // gets 10.
        if (confirmation) Assert.Equal(ConfirmationArithmetic.Of(balance, 1, fee, fee + 2, 2).ToPayText, panel.ToPay!.Value);
        else Assert.Equal((float)fee, bed.Bed.HostActivity.CallsOf("AddMoney").Single().Args[0]);
    }
    [Fact]
    public void Play_without_a_network_offers_the_retry_panel_which_tries_again()
    {
        using var bed = new LeagueBed(1);
        var league = LeagueBed.League("p", "P", "c1", 1, LeagueBed.T0 - LeagueBed.Hour, LeagueBed.T0 + LeagueBed.Hour, LeagueBed.T0 + 2 * LeagueBed.Hour, ja: 10);
        bed.Prize = _ => (200, LeagueBed.PrizeJson(league));
        var l = bed.BuildAndList();
        l.tournamentDetails!.GetPrizeBreakup(league, 1, false, null, null);
        Assert.True(bed.Bed.StepUntil(() => l.tournamentDetails.GameObject.ActiveSelf));
        // Cleared so that a value found later can only come from the play button. It must stay
        // null while the network is down, which shows that the tap stopped before the league was
        // selected.
        GamesAssistant.Asset.SelectedTournament = null;
        // This delegate is static and shared; the assignment further down puts a reachable network
        // back before the retry.
        Pelmora.Platform.Device.Application.Services.Reachability = () => Pelmora.Platform.Device.NetworkReachability.NotReachable;
        bed.Bed.Host.Tap(l.tournamentDetails.playNowButton!.GameObject);
        bed.Bed.Host.Step();
        Assert.True(bed.Bed.Overlay.RetryPanel!.ActiveSelf);
        Assert.False(l.tournamentConfirmationDetails!.GameObject.ActiveSelf);
        Assert.Null(GamesAssistant.Asset.SelectedTournament);
        // With the network back, the panel's button takes the play road again.
        Pelmora.Platform.Device.Application.Services.Reachability = () => Pelmora.Platform.Device.NetworkReachability.ReachableViaLocalAreaNetwork;
        // The selection is read right after the tap, with no step between. No wallet route is
        // served here, so the test follows the play road only this far.
        bed.Bed.Host.Tap(bed.Bed.Overlay.RetryButton!.GameObject);
        Assert.Equal("p", GamesAssistant.Asset.SelectedTournament!.cid);
    }
}
