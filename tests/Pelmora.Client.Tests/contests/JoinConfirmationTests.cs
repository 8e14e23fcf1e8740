/*
 * Follows a join from the tap on a card's pay button to the subscription's outcome, with the
 * wallet, counter socket and joining socket replaced by doubles. Tap binds a contest to a new card
 * and presses it, which asks the wallet for a balance; the test then calls Answer and steps a
 * frame to let the flow go on. Later stages are entered directly through the panel's OnSuccess,
 * OnFailure, JoinContest and Hide. Reloads of the listing are counted through bed.Requests.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>The pay button's road: wallet, confirmation or add-money, confirm, subscription outcome, refreshes held while open.</summary>
[Collection("Engine")]
public sealed class JoinConfirmationTests : IDisposable
{
    private readonly ListingBed bed = new(1);
    private readonly ListingController listing;
    private readonly ConfirmationDetails panel;
    private readonly Wallet wallet = new();
    private readonly Counter counter = new();
    /// <summary>
    /// WalletClient.Find is static, so the earlier delegate is kept here and put back in Dispose;
    /// otherwise later tests would get this wallet.
    /// </summary>
    private readonly Func<IWalletClient?> walletWas = WalletClient.Find;

    public JoinConfirmationTests()
    {
        // The tap depends on the network being reachable; the retry test overrides this before
        // tapping.
        Application.Services.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        WalletClient.Find = () => wallet;
        listing = bed.Build();
        listing.counterSocket = counter;
        panel = (ConfirmationDetails)listing.ConfirmationPanel!;
        // An empty but valid listing lets a reload complete without adding cards.
        bed.ServeListing(_ => (200, "{\"statusCode\":200,\"timestamp\":1,\"data\":{\"categorisation\":[],\"match_contest\":[]}}"));
    }

    public void Dispose()
    {
        WalletClient.Find = walletWas;
        bed.Dispose();
    }

    /// <summary>
    /// Holds each callback until Answer is called, so a test can look at the state while the
    /// balance is pending. Answer runs only the newest callback and throws if nothing has been
    /// asked.
    /// </summary>
    private sealed class Wallet : IWalletClient
    {
        public double PlayableBalance { get; set; } = 30;
        public double Bonus { get; set; } = 25;
        public readonly List<Action?> Asks = [];
        public void GetWalletBalance(Action? OnSuccess) => Asks.Add(OnSuccess);
        public void Answer() => Asks[^1]?.Invoke();
    }

    private sealed class Counter : IListingCounterSocket
    {
        public readonly List<int> Clicks = [];
        public bool IsSocketConnected { get; set; } = true;
        public bool clickEventAckReceived => true;
        public bool disconnectingWillingly { get; set; }
        public void ConnectToServer(string address) => IsSocketConnected = true;
        public void SendClickEvent(int eventType) => Clicks.Add(eventType);
        public void CloseSocketStopPing() => IsSocketConnected = false;
    }

    /// <summary>A joining socket that connects on the next frame and records subscriptions.</summary>
    private sealed class FakeJoining : JoiningSocketBase
    {
        /// <summary>
        /// ConnectToJoiningServer only sets a flag and Update makes the connection, so a test must
        /// step frames before a subscription can follow.
        /// </summary>
        public int Connects, Subscriptions, Closes;
        private bool connecting;
        public override void ConnectToJoiningServer() { Connects++; connecting = true; }
        public override void SubscribeToContest() => Subscriptions++;
        public override void CloseSocket() { Closes++; IsSocketConnected = false; }
        protected override void Update() { if (connecting) { IsSocketConnected = true; connecting = false; } }
        public void Succeed() => RaiseJoinSuccessfully();
        public void Fail() => RaiseJoiningFailed();
    }

    /// <summary>
    /// By default ja is 45 against a wallet balance of 30, so the contest cannot be joined until a
    /// test raises the balance.
    /// </summary>
    private static MatchContest Contest(double ja = 45, double jf = 50, double mba = 10, string catid = "3") =>
        new() { cid = "c1", catid = catid, ja = ja, jf = jf, mba = mba, mp = 2, wa = 80, IsStart = true };

    private void Tap(MatchContest contest)
    {
        var card = GameObject.Instantiate(listing.PrefabOfCDModes!, listing.ContestTypesParent);
        listing.SetContestData(card, contest);
        card.Payment!.OnClick.Invoke();
    }

    [Fact]
    public void A_short_balance_sends_the_fee_to_add_money_and_never_shows_the_panel()
    {
        Tap(Contest());
        // The wallet has not answered yet, so the loader covers the wait.
        Assert.True(bed.Overlay.LoaderObject!.ActiveSelf);
        Assert.Equal("c1", GamesAssistant.Asset.contestId);
        wallet.Answer();
        bed.Host.Step();
        Assert.False(panel.GameObject.ActiveSelf);
        // The example's texts are written even though the panel stays closed; add-money gets the fee, not the shortfall.
        Assert.Equal(("Current Balance : ₹30.00", "₹50.00", "₹5.00", "₹10.00", "₹35.00"),
            (panel.CurrentBalance!.Value, panel.JoiningFees!.Value, panel.Discount!.Value, panel.UsableCashBonus!.Value, panel.ToPay!.Value));
        Assert.Equal(45f, bed.HostActivity.CallsOf("AddMoney").Single().Args[0]);
    }

    [Fact]
    public void A_covered_fee_shows_the_panel_and_confirm_sends_the_join_click_and_hides_the_fee_window()
    {
        // Exactly the fee: a balance equal to ja is enough, and the 25 of bonus plays no part in
        // that test.
        wallet.PlayableBalance = 45;
        GamesAssistant.Asset.GameMode = 2;
        Tap(Contest(catid: "9"));
        wallet.Answer();
        bed.Host.Step();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.ConfirmationWindowWith!.ActiveSelf);
        Assert.False(panel.ConfirmationPanelFree!.ActiveSelf);
        Assert.Empty(bed.HostActivity.CallsOf("AddMoney"));

        // The pay tap has already sent its own click, so it is cleared to leave only the one from
        // JoinContest.
        counter.Clicks.Clear();
        panel.JoinContest();
        Assert.Equal([16], counter.Clicks);
        Assert.Same(GamesAssistant.Asset.SelectedContest, GamesAssistant.Asset.ProcessingContest);
        Assert.Equal((LudoGameMode.online, LudoGameType.fast), (GamesAssistant.Asset.ludoGameMode, GamesAssistant.Asset.ludoGameType));
        // Only the fee window goes; the panel stays active under the loader because the
        // subscription has no outcome yet.
        Assert.False(panel.ConfirmationWindowWith.ActiveSelf);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(bed.Overlay.LoaderObject!.ActiveSelf);
    }

    /// <summary>
    /// The ids are one above those of the pay tap for the same mode and category: 9 becomes 10, 13
    /// becomes 14 and 15 becomes 16. Other input gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, "3", 10)]
    [InlineData(2, "9", 16)]
    [InlineData(1, "9", 14)]
    [InlineData(1, "abc", 0)]
    [InlineData(3, "9", 0)]
    public void The_join_click_event_follows_mode_and_category(int mode, string catid, int id)
    {
        GamesAssistant.Asset.GameMode = mode;
        Assert.Equal(id, panel.GetEventId(catid));
    }

    [Fact]
    public void The_latest_join_alone_hears_the_outcome_and_success_locks_nothing_else()
    {
        var joining = new GameObject("FakeJoining").AddComponent<FakeJoining>();
        panel.joiningSocket = joining;
        panel.GameObject.SetActive(true);
        panel.OnSuccess();
        panel.OnSuccess();
        // Gives the fake time to connect in its Update and the panel time to subscribe after that.
        bed.Host.Step(3);
        // Two calls to OnSuccess leave one listener on each event but two subscriptions, so the
        // second call replaces the first one's listeners. Two listeners would handle a single
        // outcome twice.
        Assert.Equal(1, joining.JoinSuccessfully.ListenerCount);
        Assert.Equal(1, joining.JoiningFailed.ListenerCount);
        Assert.Equal(2, joining.Subscriptions);
        joining.Succeed();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_subscription_hides_the_socket_and_reloads_the_listing_once()
    {
        var joining = new GameObject("FakeJoining").AddComponent<FakeJoining>();
        panel.joiningSocket = joining;
        panel.GameObject.SetActive(true);
        panel.OnSuccess();
        bed.Host.Step(3);
        // Taken before the failure, so requests made earlier do not count as the reload.
        var before = bed.Requests.Count;
        joining.Fail();
        Assert.False(joining.GameObject.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(bed.StepUntil(() => bed.Requests.Count > before));
        // Extra frames give a second reload the chance to show itself before the exact count is
        // checked.
        bed.Host.Step(5);
        Assert.Equal(before + 1, bed.Requests.Count);
    }

    [Fact]
    public void A_refresh_pushed_while_the_panel_is_open_reloads_once_when_it_closes()
    {
        panel.GameObject.SetActive(true);
        var before = bed.Requests.Count;
        // With the panel open the push only sets shouldRefreshContest; Hide then starts the reload
        // and clears the flag.
        listing.OnContestRefresh(new SubContest<ContestRefresh>());
        bed.Host.Step(5);
        Assert.Equal(before, bed.Requests.Count);
        Assert.True(listing.shouldRefreshContest);
        panel.Hide();
        Assert.True(bed.StepUntil(() => bed.Requests.Count > before));
        Assert.False(listing.shouldRefreshContest);
        // A second open and close without a push must not reload, which proves the flag was used
        // up.
        panel.GameObject.SetActive(true);
        panel.Hide();
        bed.Host.Step(5);
        Assert.Equal(before + 1, bed.Requests.Count);
    }

    [Fact]
    public void A_failed_breakup_closes_the_counter_socket_wanted()
    {
        panel.OnFailure();
        // The flag marks the close as intended, apart from a lost connection.
        Assert.True(counter.disconnectingWillingly);
        Assert.False(counter.IsSocketConnected);
    }

    [Fact]
    public void Without_a_network_a_tap_opens_the_retry_panel_and_asks_nothing()
    {
        Application.Services.Reachability = () => NetworkReachability.NotReachable;
        Tap(Contest());
        Assert.Empty(wallet.Asks);
        Assert.True(bed.Overlay.RetryPanel!.ActiveSelf);
        Application.Services.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        // The retry button repeats the held tap, so the wallet gets its first and only request now
        // that the network is back.
        bed.Overlay.RetryButton!.OnClick.Invoke();
        Assert.Single(wallet.Asks);
    }

    [Fact]
    public void The_wallet_button_opens_add_money_with_zero_unless_a_contest_is_joined()
    {
        listing.OpenWallet();
        Assert.Equal(0f, bed.HostActivity.CallsOf("AddMoney").Single().Args[0]);
        GamesAssistant.Asset.CurrentlyJoinedContest = new MatchContest { cid = "c9" };
        listing.OpenWallet();
        Assert.True(listing.LeaveGamePanelOnListing!.ActiveSelf);
        // Still the single call from before: with a contest joined, OpenWallet shows the leave
        // panel instead of opening add-money.
        Assert.Single(bed.HostActivity.CallsOf("AddMoney"));
    }
}
