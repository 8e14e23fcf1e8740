/*
 * Tests the ads service against a scripted ad SDK that answers on its own thread. Service() adds
 * the component and settles it. After that a test asks for a load or a show, waits for the SDK
 * with WaitIdle and runs a host frame, which hands the answers to the service on the main thread.
 * Checks placed between those two steps see the state before the answer arrives. HeldPresenter and
 * HeldAnswers stop an ad's closing or a load's answer until the test lets it go, which makes the
 * order of events fixed. The log sink and the SDK are set up for each test and taken down in
 * Dispose.
 */
using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.Content;

[Collection("Engine")]
public sealed class AdsControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Read as the engine field it stands for, as the tests beside it name theirs.")]
    private Engine engine => host.Engine;
    private readonly ScriptedMobileAds sdk = new();
    /// <summary>
    /// Guarded by its own lock, because log lines can come from the SDK's thread while the test
    /// reads the list.
    /// </summary>
    private readonly List<string> console = [];
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public AdsControllerTests()
    {
        // Set before any service is created, since the service starts its loads through
        // MobileAds.Current.
        MobileAds.Current = sdk;
        sink = (_, m) => { lock (console) console.Add(m); };
        EngineLog.AddSink(sink);
    }

    public void Dispose()
    {
        // The engine log is static and outlives the test, so the sink has to be taken out or it
        // would go on collecting lines from later tests.
        EngineLog.RemoveSink(sink);
        sdk.Dispose();
    }

    private AdsController Service()
    {
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        Settle();
        return ads;
    }

    /// <summary>Lets the SDK's thread answer, then runs a frame so the answers reach the service.</summary>
    private void Settle(int rounds = 3)
    {
        // One round is not enough, as an answer can cause a new request: the frame that delivers
        // the initialisation starts the loads, and these need another wait and another frame. A
        // step of 0 runs the frame without moving time on.
        for (var i = 0; i < rounds; i++)
        {
            Assert.True(sdk.WaitIdle());
            host.Step(0);
        }
    }

    private bool Logged(string text)
    {
        lock (console) return console.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void Start_initialises_and_loads_the_configured_units()
    {
        var ads = Service();
        Assert.Contains(sdk.Calls, c => c.Operation == "Initialize");
        string[] interstitials = ["AdMob_Dashboard_Ludo_Int", "AdMob_Dashboard_Fruit_Int", "AdMob_Dashboard_Knife_Int", "AdMob_Dashboard_Snake_Int"];
        string[] rewarded = ["AdMob_LuckySpin_Rew", "AdMob_Rewarded_Rew"];
        // Compares whole sequences, so a missing unit, an extra one or a changed order fails.
        Assert.Equal(interstitials.Select(n => DistinctAdUnits.Prefix + n), sdk.Calls.Where(c => c.Operation == "LoadInterstitialAd").Select(c => c.AdUnitId));
        Assert.Equal(rewarded.Select(n => DistinctAdUnits.Prefix + n), sdk.Calls.Where(c => c.Operation == "LoadRewardedAd").Select(c => c.AdUnitId));
        // The unit's name is passed as the message, so a failure tells which one was not
        // available.
        Assert.All(interstitials, n => Assert.True(ads.IsInterstitialAvailable(DistinctAdUnits.Prefix + n), n));
        Assert.All(rewarded, n => Assert.True(ads.IsRewardedAvaliable(DistinctAdUnits.Prefix + n), n));
        Assert.True(Logged("SDK Initialized"));
    }

    [Fact]
    public void Worker_thread_answers_touch_the_tables_only_on_the_main_thread()
    {
        var ads = Service();
        ads.LoadInterstitialAd("int-a");
        Assert.True(sdk.WaitIdle());
        Assert.False(ads.interstitialAdReady.ContainsKey("int-a")); // answered on the SDK thread, not yet dispatched
        host.Step(0);
        Assert.True(ads.IsInterstitialAdReady("int-a"));
        Assert.True(ads.IsInterstitialAvailable("int-a"));

        var mainThread = Environment.CurrentManagedThreadId;
        var closedOn = new List<int>();
        ads.OnInterstitialAdCloseEvent.AddListener(() => closedOn.Add(Environment.CurrentManagedThreadId));
        Assert.True(ads.ShowInterstitialAd("int-a"));
        Assert.True(sdk.WaitIdle());
        // The ad has already closed on the SDK's side, but the listener must wait for the next
        // frame, where it runs on the main thread.
        Assert.Empty(closedOn);
        host.Step(0);
        Assert.Equal([mainThread], closedOn);
    }

    /// <summary>Keeps a full-screen ad on screen until the test closes it.</summary>
    private sealed class HeldPresenter : IAdPresenter
    {
        /// <summary>
        /// Set when an ad is presented and called by the test to close it. It is null until a show
        /// has reached the presenter.
        /// </summary>
        public Action<bool>? Close;
        public void PresentFullScreen(AdPresentation ad, Action<bool> onClosed) => Close = onClosed;
        public void ShowBanner(IBannerView banner) { }
        public void HideBanner(IBannerView banner) { }
    }

    [Fact]
    public void Closed_interstitial_is_unavailable_until_its_reload_completes()
    {
        var presenter = new HeldPresenter();
        sdk.Presenter = presenter;
        var ads = Service();
        ads.LoadInterstitialAd("int-a");
        Settle();
        var closed = 0;
        ads.OnInterstitialAdCloseEvent.AddListener(() => closed++);
        Assert.True(ads.ShowInterstitialAd("int-a"));
        Settle();
        Assert.False(ads.IsInterstitialAvailable("int-a")); // on screen: shown once already

        presenter.Close!(true);
        // One wait and one frame deliver the close but not the answer to the reload it starts. A
        // full Settle here would run past the state in which the unit is unavailable.
        Assert.True(sdk.WaitIdle());
        host.Step(0);
        Assert.Equal(1, closed);
        // The entry is removed on close, unlike after a failed load, where it stays with the value
        // false.
        Assert.False(ads.interstitialAdReady.ContainsKey("int-a"));
        Assert.False(ads.IsInterstitialAvailable("int-a"));
        Settle();
        Assert.True(ads.IsInterstitialAvailable("int-a"));
        // One load by the test and one by the service after the close.
        Assert.Equal(2, sdk.Calls.Count(c => c.Operation == "LoadInterstitialAd" && c.AdUnitId == "int-a"));
    }

    [Fact]
    public void Failed_loads_and_failed_shows_clear_the_ready_flag()
    {
        using var noFill = LoggedErrors.Expect("interstitial ad failed to load an ad with error : 3");
        using var notShown = LoggedErrors.Expect("Interstitial ad failed to open full screen content with error : 1");
        var ads = Service();
        // The scripts are set before the loads, since they decide how each unit answers: the first
        // gets no ad, the second gets one that cannot be shown.
        sdk.Script("none", AdScript.NoFill).Script("broken", AdScript.FailingToShow());
        ads.LoadInterstitialAd("none");
        ads.LoadInterstitialAd("broken");
        Settle();
        // Reads the entry directly, so it also proves that a failed load leaves an entry behind.
        Assert.False(ads.interstitialAdReady["none"]);
        Assert.False(ads.ShowInterstitialAd("none"));
        Assert.True(Logged("interstitial ad failed to load an ad with error : "));

        var failed = 0;
        ads.OnInterstitialAdFailedEvent.AddListener(() => failed++);
        // The show is accepted because an ad was loaded. The failure comes later from the SDK and
        // reaches the service through the failed event.
        Assert.True(ads.ShowInterstitialAd("broken"));
        Settle();
        Assert.Equal(1, failed);
        Assert.False(ads.interstitialAdReady["broken"]);
        Assert.False(ads.IsInterstitialAdReady("broken"));
    }

    /// <summary>The SDK, with the interstitial answers of one unit held until the test releases them in the order it chooses.</summary>
    private sealed class HeldAnswers(IMobileAds inner, string heldUnit) : IMobileAds
    {
        private readonly List<Action> answers = [];

        /// <summary>
        /// Runs a kept answer on the test's thread. The index follows the order in which the
        /// answers came in, and an answer stays in the list after it has run.
        /// </summary>
        public void Release(int index) { lock (answers) answers[index](); }

        public void Initialize(Action<InitializationStatus> onComplete) => inner.Initialize(onComplete);
        public RequestConfiguration RequestConfiguration => inner.RequestConfiguration;
        public void SetRequestConfiguration(RequestConfiguration configuration) => inner.SetRequestConfiguration(configuration);
        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => inner.CreateBannerView(adUnitId, size, position);
        public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) => inner.LoadRewardedAd(adUnitId, request, onLoaded);
        public void LoadNativeAd(string adUnitId, AdRequest request, Action<INativeAd?, LoadAdError?> onLoaded) => inner.LoadNativeAd(adUnitId, request, onLoaded);
        public void OpenAdInspector(Action<AdError?> onClosed) => inner.OpenAdInspector(onClosed);

        /// <summary>
        /// Passes the load on at once and holds back just the answer, and only for the chosen unit,
        /// so the service's own start-up loads finish as usual.
        /// </summary>
        public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
            inner.LoadInterstitialAd(adUnitId, request, adUnitId != heldUnit ? onLoaded
                : (ad, error) => { lock (answers) answers.Add(() => onLoaded(ad, error)); });
    }

    [Theory]
    // first load, second load, which answers first: the unit ends with an ad that can be shown
    [InlineData(false, true, 1)]  // a late failure after the later load filled
    [InlineData(true, false, 0)]  // the later load fails after a late ad stood in
    [InlineData(true, true, 1)]   // both fill, the earlier one last: one ad is held, the other released
    public void A_late_answer_of_an_earlier_load_never_strands_the_unit(bool firstFills, bool secondFills, int answersFirst)
    {
        // With two fills no load fails, so no error is expected. A using declaration accepts null
        // and then disposes nothing.
        using var noFill = firstFills && secondFills ? null : LoggedErrors.Expect("interstitial ad failed to load an ad with error : 3");
        var held = new HeldAnswers(sdk, "int-a");
        // Replaces the SDK set in the constructor, and must do so before the service starts and
        // loads through it.
        MobileAds.Current = held;
        var ads = Service();
        sdk.Script("int-a", firstFills ? AdScript.Filled : AdScript.NoFill);
        ads.LoadInterstitialAd("int-a");
        // Changed between the two loads, so that each load of the same unit gets its own outcome.
        sdk.Script("int-a", secondFills ? AdScript.Filled : AdScript.NoFill);
        ads.LoadInterstitialAd("int-a");
        // Both answers must be in the list before either is released, or an index could point past
        // its end.
        Assert.True(sdk.WaitIdle());

        held.Release(answersFirst);
        host.Step(0);
        // Picks the other answer: 1 - 1 gives 0 and 1 - 0 gives 1. The frame between the releases
        // makes the service handle them one after the other.
        held.Release(1 - answersFirst);
        host.Step(0);

        Assert.True(ads.IsInterstitialAvailable("int-a"));
        var destroyed = sdk.Calls.Count(c => c.Operation == "Interstitial.Destroy" && c.AdUnitId == "int-a");
        // Two fills leave one ad too many, which has to be destroyed. With a single fill there is
        // nothing to release, and destroying it would strand the unit.
        Assert.Equal(firstFills && secondFills ? 1 : 0, destroyed);
        Assert.True(ads.ShowInterstitialAd("int-a"));
    }

    [Fact]
    public void Rewarded_ads_show_once_loaded_and_report_the_reward()
    {
        var ads = Service();
        // A unit that was never loaded is refused at once with false and an error in the log,
        // without an exception.
        using (LoggedErrors.Expect("Rewarded ad with placement ID never is not ready yet."))
            Assert.False(ads.ShowRewardedAd("never"));
        Assert.True(Logged("Rewarded ad with placement ID never is not ready yet."));

        ads.LoadRewardedAd("rew");
        Settle();
        Assert.True(ads.IsRewardedAvaliable("rew"));
        var closed = 0;
        ads.OnRewardAdCloseEvent.AddListener(() => closed++);
        Assert.True(ads.ShowRewardedAd("rew"));
        Settle();
        Assert.Equal(1, closed);
        Assert.True(Logged("Rewarded ad rewarded the user. Type: coins, amount: 1."));
        Assert.True(ads.IsRewardedAvaliable("rew")); // loaded again after the close
    }

    [Fact]
    public void A_second_banner_request_reloads_the_first_view()
    {
        // The settings are shared by the whole process, so they are kept here and put back in the
        // finally block even when a check fails.
        var settings = Pelmora.Platform.Configuration.AppSettings.Current;
        Pelmora.Platform.Configuration.AppSettings.Current = Pelmora.Platform.Configuration.AppSettings.FromJson(
            """{"Client":{"AdRequestKeyword":"quiz"}}""", new Dictionary<string, string?>());
        try { BannerReuse(); }
        finally { Pelmora.Platform.Configuration.AppSettings.Current = settings; }
    }

    private void BannerReuse()
    {
        var ads = Service();
        ads.LoadBannerAd("banner-a");
        var view = ads._bannerView!;
        // The unit, size and position of this request have no effect while a view exists. The
        // first view stays, with the medium rectangle it got by default, and loads again, so
        // banner-a counts two loads.
        ads.LoadBannerAd("banner-b", AdSize.Banner, AdPosition.Top);
        Assert.Same(view, ads._bannerView);
        Assert.Equal("banner-a", view.AdUnitId);
        Assert.Equal(AdSize.MediumRectangle, view.Size);
        Assert.Equal(2, sdk.Calls.Count(c => c.Operation == "Banner.LoadAd" && c.AdUnitId == "banner-a"));
        Assert.DoesNotContain(sdk.Calls, c => c.AdUnitId == "banner-b");
        // The keyword from the swapped settings must be on the reload as well as on the first
        // load.
        Assert.All(sdk.Calls.Where(c => c.Operation == "Banner.LoadAd"), c => Assert.Equal(["quiz"], c.Request!.Keywords));

        sdk.Script("banner-x", AdScript.NoFill);
        using var noFill = LoggedErrors.Expect("Banner view failed to load an ad with error : 3");
        var failed = 0;
        ads.OnBannerFailedEvent.AddListener(() => failed++);
        // Asking for a view directly does replace the old one, which is destroyed first so that
        // two banners are not left on screen.
        ads.CreateBannerView("banner-x", AdSize.Banner, AdPosition.Bottom);
        Assert.True(view.IsDestroyed);
        // The unit name is ignored again, so the load goes to the banner-x view. Its script gives
        // no ad, which raises the failed event once.
        ads.LoadBannerAd("ignored");
        Settle();
        Assert.Equal(1, failed);
        ads.DestroyBannerAd();
        Assert.Null(ads._bannerView);
    }

    [Fact]
    public void Late_answers_after_the_service_is_gone_are_dropped_and_quit_clears_the_first_launch_flag()
    {
        var ads = Service();
        PlayerPrefs.SetInt(StringConstants.Pp_IsLaunchedFirstTime, 1);
        ads.LoadInterstitialAd("late");
        // The answer is now waiting for a frame. The service is destroyed before that frame runs,
        // so the answer finds its owner gone and must change nothing.
        Assert.True(sdk.WaitIdle());
        EngineObject.Destroy(ads.GameObject);
        host.Step(0);
        Assert.False(ads.interstitialAdReady.ContainsKey("late"));

        // The first service no longer exists, so a second one is needed to receive the quit
        // notice. The frame lets it start before that.
        var second = new GameObject("Ads2").AddComponent<AdsController>();
        host.Step(0);
        engine.NotifyApplicationQuit();
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_IsLaunchedFirstTime));
    }
}
