/*
 * Covers the way from a tapped contest card to the join confirmation, and the way back into a
 * contest that was joined earlier. The test class is created anew for each test, so each has its
 * own RummyLobbyBed, disposed at the end. Wallet replies and stored contests are set first, then
 * OpenWith serves a listing and opens the scene, and the checks read the panels, the host's calls
 * and the requests recorded by the local server.
 */
using Pelmora.Platform.Storage;
using Rummy;
using ServerLudo;
using static Pelmora.Client.Tests.Rummy.Lobby.RummyListings;

namespace Pelmora.Client.Tests.Rummy.Lobby;

/// <summary>The Rummy join confirmation against the wallet, the wallet button, the prize breakup and the resume of a joined contest.</summary>
[Collection("Engine")]
public sealed class RummyJoinTests : IDisposable
{
    private readonly RummyLobbyBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Milliseconds of the device clock, which the lobby also runs on. Wall-clock time would put
    /// the contests' slots out of step with the stepped clock.
    /// </summary>
    private long Now => bed.Listing.Device.Now.ToUnixTimeMilliseconds();

    /// <summary>
    /// Serves the same contests for both game modes. Now is read again for each request, but the
    /// contests keep the start they were built with: a default one opened 10 s earlier and so has
    /// 50 of its 60 s of joining left.
    /// </summary>
    private void OpenWith(params Dictionary<string, object?>[] contests)
    {
        bed.ServeListing(_ => Envelope(Now, [Category("2", "Point Rummy", "Two players", 1)], contests));
        bed.Open();
    }

    private PaymentConfirmation Panel => bed.Parts!.Lobby.Confirmation;

    /// <summary>
    /// Waits for the recorded request as well as the done flag, since the flag alone might be read
    /// before the request has gone out. The last step lets the lobby act on the answer.
    /// </summary>
    private void Tap(string templateid)
    {
        bed.Card(templateid).Payment!.OnClick.Invoke();
        bed.Until(() => !bed.Wallet.IsEmpty && bed.Parts!.Lobby.Wallet.GetWalletBalanceDone, "the wallet's answer");
        bed.Host.Step();
    }

    /// <summary>
    /// The price is point value times 80 points, and the bonus is the smaller of its share and the
    /// amount held. In the first row 0.5 × 80 = 40 and 10 % would be 4, but only 3 is held, so 35 +
    /// 3 = 38 falls short. In the second, 0.375 × 80 = 30 is covered. With a discount, the price of
    /// 90 appears as a fee of 99 less 9.
    /// </summary>
    [Theory]
    // winning, networkEarned, deoposited, bonus; point value, bonus %, discount %; shown, balance, usable bonus, fee, discount, to pay
    [InlineData(10, 5, 20, 3, 0.5f, 10, 0, false, "Current Balance ₹35.00", "₹3", "₹40", "₹0", "₹40.00")]
    [InlineData(10, 5, 20, 8, 0.375f, 10, 0, true, "Current Balance ₹35.00", "₹3", "₹30", "₹0", "₹30.00")]
    [InlineData(0, 0, 0, 0, 0f, 0, 0, true, "Current Balance ₹0.00", "₹0", "₹0", "₹0", "₹0.00")]
    [InlineData(100, 0, 0, 0, 1.125f, 0, 10, true, "Current Balance ₹100.00", "₹0", "₹99", "₹9", "₹90.00")]
    // A Deal fee of 0.3 against 0.1 + 0.2: no rounding remainder makes the player short (point value -1: the fee).
    [InlineData(0.1, 0.2, 0, 0, -1f, 0, 0, true, "Current Balance ₹0.30", "₹0", "₹0.3", "₹0", "₹0.30")]
    public void The_confirmation_shows_the_wallet_against_the_price_or_the_not_enough_window(double winning, double earned, double deposited, double bonus,
        float pointValue, float bonusPercent, float discountPercent, bool shown, string balance, string usable, string fee, string discount, string toPay)
    {
        bed.ServeWallet(() => (200, RummyLobbyBed.WalletReply(winning, earned, deposited, bonus)));
        // A negative point value is only a switch of the test data, choosing a contest priced by
        // its ja fee instead of by points.
        OpenWith(pointValue < 0
            ? Contest("c", "2", Now, mode: 2, ja: 0.3, wa: 0.5, round: 2)
            : Contest("c", "2", Now, pointsvalue: pointValue, bonus: bonusPercent, discount: discountPercent));
        Tap("c");
        Assert.Equal(shown, Panel.GameObject.ActiveSelf);
        Assert.Equal(!shown, Panel.NotEnoughBalanceWindow!.ActiveSelf);
        Assert.Equal((balance, usable, fee, discount, toPay),
            (Panel.currentBalance[0].Value, Panel.UsableCashBonus[0].Value, Panel.JoiningFees[0].Value, Panel.Discount[0].Value, Panel.ToPay[0].Value));
        // When the wallet falls short, the host is asked once for the whole price of 40, not for
        // the 2 that are missing.
        var addMoney = bed.Listing.HostActivity.CallsOf("AddMoney").ToList();
        if (shown) Assert.Empty(addMoney);
        else Assert.Equal(40f, Assert.Single(addMoney).Args[0]);
        Assert.Equal("c", GamesAssistant.Asset.SelectedContest!.templateid);
        // Round is 2 in all rows, although the contests priced by points are served with round 0.
        Assert.Equal(("c", 2, 1), (GamesAssistant.Asset.ContestId, GamesAssistant.Asset.Round, GamesAssistant.Asset.gameType));

        var (request, body) = bed.WalletBodies.Single();
        Assert.Equal("{\"version\":\"\" }", body);
        Assert.Equal(RummyLobbyBed.Session, request.Headers["Authorization"]);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        // The bed stores a token under xToken, and it must not leave with this request. The
        // recorded headers ignore case, so no other spelling could slip through.
        Assert.False(request.Headers.ContainsKey("x-token"));
        Assert.False(request.Headers.ContainsKey("x-access-token"));
    }

    /// <summary>
    /// Fails the first wallet request and lets the second succeed by flipping a captured variable,
    /// as the reply is worked out for each request. The card is tapped only once, so the retry
    /// itself has to lead on to the confirmation.
    /// </summary>
    [Fact]
    public void A_failed_wallet_shows_only_the_retry_panel_and_its_retry_goes_on_to_the_confirmation()
    {
        var failing = true;
        bed.ServeWallet(() => failing ? (500, "{}") : (200, RummyLobbyBed.WalletReply(100, 0, 0, 0)));
        OpenWith(Contest("c", "2", Now, pointsvalue: 0.5f));
        Tap("c");
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "the retry panel");
        // No balance is made up: neither the panel nor the not-enough window nor the host's add-money.
        Assert.False(Panel.GameObject.ActiveSelf);
        Assert.False(Panel.NotEnoughBalanceWindow!.ActiveSelf);
        Assert.Empty(bed.Listing.HostActivity.CallsOf("AddMoney"));
        failing = false;
        bed.Overlay.RetryButton!.OnClick.Invoke();
        bed.Until(() => Panel.GameObject.ActiveSelf, "the confirmation after the retry");
        // One failed request and one retried; a higher count would mean that the client repeats by
        // itself.
        Assert.Equal(2, bed.Wallet.Count);
        Assert.Equal(ApiManager_Rummy.WalletTimeoutSeconds, 60);
    }

    /// <summary>
    /// Presses the same button twice, with a contest joined in between. The first press passes 0 as
    /// the amount; the second opens the stay-here panel and must not reach the host.
    /// </summary>
    [Fact]
    public void The_wallet_button_asks_the_host_to_add_money_unless_a_contest_is_joined()
    {
        OpenWith(Contest("c", "2", Now, pointsvalue: 0.5f));
        bed.Parts!.Lobby.WalletButton.OnClick.Invoke();
        Assert.Equal(0f, Assert.Single(bed.Listing.HostActivity.CallsOf("AddMoney")).Args[0]);
        GamesAssistant.Asset.CurrentlyJoinedContest = new MatchContest { templateid = "c" };
        bed.Parts.Lobby.WalletButton.OnClick.Invoke();
        Assert.True(bed.Lobby.StayHerePanel!.ActiveSelf);
        Assert.Single(bed.Listing.HostActivity.CallsOf("AddMoney"));
    }

    [Fact]
    public void The_prize_breakup_is_reached_only_from_its_own_retry_and_carries_no_header()
    {
        var failing = true;
        var seen = new List<IReadOnlyDictionary<string, string>>();
        bed.Listing.Server.On("/server/contest/getContestPrizeBreakUp", async c =>
        {
            // The handler may run on another thread than the test, so the list is locked while a
            // request's headers are added.
            lock (seen) seen.Add(c.Request.Headers.AllKeys.ToDictionary(k => k!, k => c.Request.Headers[k] ?? ""));
            var text = failing ? "{}" : "{\"rs\":1,\"data\":{\"contest\":{\"templateid\":\"c\"},\"breakup\":[{\"wf\":1,\"wt\":1,\"wa\":72}]}}";
            c.Response.StatusCode = failing ? 500 : 200;
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        OpenWith(Contest("c", "2", Now, pointsvalue: 0.5f));
        // The card shows no breakup button (it would start nothing).
        Assert.Equal(0, bed.Card("c").PrizeDistibution!.OnClick.ListenerCount);
        Assert.False(bed.Card("c").PrizeDistibution!.GameObject.ActiveInHierarchy);
        // Called directly, because the card's own button has no listener that could start it.
        bed.Lobby.GetPrizeBreakup(bed.Card("c").m_Contest!, false);
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "the breakup's retry panel");
        failing = false;
        bed.Overlay.RetryButton!.OnClick.Invoke();
        bed.Until(() => GamesAssistant.Asset.PrizeBreakup is not null, "the breakup");
        Assert.Equal(72, GamesAssistant.Asset.PrizeBreakup!.data!.breakup.Single().wa);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, h => Assert.False(h.ContainsKey("Authorization") || h.ContainsKey("x-access-token") || h.ContainsKey("x-token") || h.ContainsKey("Content-Type")));
    }

    /// <summary>
    /// Writes a joined contest into the store as an earlier run would have left it, with its start
    /// as local text. It has to run before OpenWith, as the lobby takes the contest up while it
    /// opens.
    /// </summary>
    private static void StoreJoined(string templateid, DateTimeOffset start, long timeSlot = 1234) =>
        PlayerPrefs.SetString(global::Rummy.SocketCommunication.JoinedContest, Pelmora.Platform.Json.Json.WritePlainFields(new MatchContest
        {
            templateid = templateid, GameMode = 1, timeSlot = timeSlot, JoinedContestStart = ListingController.LocalText(start),
        }));

    /// <summary>
    /// Counts resume attempts by their log line.
    /// </summary>
    private int Reruns => LogCreator.Instance.AllLogs.Count(l => l.LM!.StartsWith("After 5 seconds Delay", StringComparison.Ordinal));

    /// <summary>
    /// Attempts fall on multiples of 5 s after the start. From 12 s behind, a run of 3.5 s reaches
    /// 15.5 s and passes the mark at 15; the next runs reach 20.5, 25.5 and 30.5 s, and the mark at
    /// 30 gives up instead of trying a fourth time.
    /// </summary>
    [Fact]
    public void A_joined_contest_past_its_start_resumes_at_5_s_marks_and_is_given_up_after_three_reruns()
    {
        // The stored start lies 12 s behind the clock when the listing is laid out.
        StoreJoined("c", bed.Listing.Device.Now.AddSeconds(-12 + 1.2));
        OpenWith(Contest("c", "2", Now, pointsvalue: 0.5f));
        Assert.True(bed.Menu.GameSyncingPanel!.ActiveSelf);
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "ConnectToSocket Contest Time passed");
        Assert.Equal("c", GamesAssistant.Asset.CurrentlyJoinedContest!.templateid);
        Assert.Equal(0, Reruns);
        bed.Host.StepSeconds(3.5, 0.05);
        Assert.Equal(1, Reruns);
        bed.Host.StepSeconds(5, 0.05);
        Assert.Equal(2, Reruns);
        bed.Host.StepSeconds(5, 0.05);
        Assert.Equal(3, Reruns);
        bed.Host.StepSeconds(5, 0.05);
        // The fourth mark gives the contest up: the presence failure's road, the lobby reloads on either choice.
        Assert.Equal(3, Reruns);
        Assert.True(bed.Overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal(LoaderManager.DefaultConfirmationMessage, bed.Overlay.NoOpponentInstruction!.Value);
        Assert.False(bed.Menu.GameSyncingPanel.ActiveSelf);
        Assert.Equal(global::Rummy.SocketCommunication.NoContest, PlayerPrefs.GetString(global::Rummy.SocketCommunication.JoinedContest));
        Assert.True(string.IsNullOrEmpty(GamesAssistant.Asset.CurrentlyJoinedContest!.templateid));
        // Passes two more marks, at 35 and 40 s, to show that giving up also ends the attempts.
        bed.Host.StepSeconds(10, 0.1);
        Assert.Equal(3, Reruns);
    }

    /// <summary>
    /// Sets the unreadable start only after the lobby is open, so it is the running countdown that
    /// meets it. Both copies must go, since a stored one left behind would bring the contest back
    /// at the next opening.
    /// </summary>
    [Fact]
    public void A_joined_contest_whose_start_cannot_be_read_is_forgotten_in_memory_and_in_the_store()
    {
        OpenWith(Contest("c", "2", Now, pointsvalue: 0.5f));
        GamesAssistant.Asset.CurrentlyJoinedContest = new MatchContest { templateid = "c" };
        GamesAssistant.Asset.JoinedContestStart = "not a time";
        PlayerPrefs.SetString(global::Rummy.SocketCommunication.JoinedContest, "{\"templateid\":\"c\",\"JoinedContestStart\":\"not a time\"}");
        bed.Host.StepSeconds(0.5, 0.05);
        Assert.Null(GamesAssistant.Asset.CurrentlyJoinedContest);
        Assert.Equal(global::Rummy.SocketCommunication.NoContest, PlayerPrefs.GetString(global::Rummy.SocketCommunication.JoinedContest));
    }

    /// <summary>
    /// A start 30 s ahead needs no resume yet, so the syncing panel stays hidden. Being joined to c
    /// also locks the pay button of d, which has nothing to do with that contest.
    /// </summary>
    [Fact]
    public void A_joined_contest_still_ahead_marks_its_card_and_blocks_every_pay_button()
    {
        StoreJoined("c", bed.Listing.Device.Now.AddSeconds(30));
        OpenWith(Contest("c", "2", Now, pointsvalue: 0.5f), Contest("d", "2", Now, pointsvalue: 1));
        Assert.False(bed.Menu.GameSyncingPanel!.ActiveSelf);
        Assert.Equal("Joined", bed.Card("c").Prize!.Value);
        Assert.Equal(GameConfiguration.ColorBlue, bed.Card("c").PayButton!.Color);
        Assert.False(bed.Card("d").Payment!.Interactable);
        Assert.Equal(GameConfiguration.ColorGrey, bed.Card("d").PayButton!.Color);
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM!.StartsWith("Joined a Game staring at : ", StringComparison.Ordinal));
    }
}
