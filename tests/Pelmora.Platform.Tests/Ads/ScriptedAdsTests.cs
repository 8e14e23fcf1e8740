/*
 * Exercises the ad clients: loading, showing, banners, native assets and initialisation against
 * the scripted client, then fill and timed closing against the desktop one. Callbacks record short
 * strings through Note, and a test compares the recorded sequence with the one it expects. Because
 * callbacks arrive on the client's own thread, a test waits for that thread to go idle before it
 * reads what was recorded. xUnit builds a new instance for each test case, so scripts and events
 * do not carry over between them.
 */
using System.Collections.Concurrent;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Configuration;

namespace Pelmora.Platform.Tests.Ads;

public sealed class ScriptedAdsTests : IDisposable
{
    private readonly ScriptedMobileAds ads = new();
    /// <summary>
    /// Filled from the callback thread and read from the test thread, hence a concurrent queue; the
    /// thread id is kept with each entry so that a test can check where the callback ran.
    /// </summary>
    private readonly ConcurrentQueue<(string what, int thread)> events = new();
    private readonly int testThread = Environment.CurrentManagedThreadId;

    public void Dispose() => ads.Dispose();

    private void Note(string what) => events.Enqueue((what, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Waits for pending callbacks, then copies the whole history without clearing it: a second
    /// call returns the earlier events too, which is why some tests look only at the last entry.
    /// </summary>
    private string[] Events()
    {
        Assert.True(ads.WaitIdle());
        return events.Select(e => e.what).ToArray();
    }

    /// <summary>
    /// Turns a callback load into a blocking one: the callback stores the ad and WaitIdle holds the
    /// read back until it has run. It also records "loaded" or "failed" with the code, so that
    /// entry precedes whatever the test notes afterwards. A failed load comes back as null despite
    /// the non-null return type.
    /// </summary>
    private T LoadOne<T>(Action<string, AdRequest, Action<T?, LoadAdError?>> load, string unit) where T : class
    {
        T? loaded = null;
        load(unit, new AdRequest().WithKeyword("game"), (ad, error) => { loaded = ad; Note(error is null ? "loaded" : $"failed {error.Code}"); });
        Assert.True(ads.WaitIdle());
        return loaded!;
    }

    [Fact]
    public void Loads_follow_each_unit_s_script_and_call_back_off_the_calling_thread()
    {
        ads.Script("none", AdScript.NoFill).Script("broken", AdScript.Failing(0, "boom"));
        foreach (var unit in new[] { "filled", "none", "broken" })
            ads.LoadInterstitialAd(unit, new AdRequest(), (ad, error) => Note($"{unit}:{(ad is null ? $"error {error!.Code} {error.Message}" : "ad")}"));

        // "filled" was given no script and still gets an ad, so filling is the default; the three
        // results come in the order of the requests.
        Assert.Equal(["filled:ad", "none:error 3 No fill.", "broken:error 0 boom"], Events());
        Assert.All(events, e => Assert.NotEqual(testThread, e.thread));
        Assert.All(events, e => Assert.Equal(ads.CallbackThread.ManagedThreadId, e.thread));
    }

    [Fact]
    public void An_interstitial_shows_once_with_its_events_in_order()
    {
        var ad = LoadOne<IInterstitialAd>(ads.LoadInterstitialAd, "int");
        ad.OnAdFullScreenContentOpened += () => Note("opened");
        ad.OnAdImpressionRecorded += () => Note("impression");
        ad.OnAdPaid += v => Note($"paid {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => Note("closed");
        ad.OnAdFullScreenContentFailed += e => Note("failed");

        Assert.True(ad.CanShowAd());
        ad.Show();
        Assert.False(ad.CanShowAd());
        Assert.Equal(["loaded", "opened", "impression", "paid USD", "closed"], Events());
        // A second Show on the used ad raises the failure event instead of repeating the sequence.
        ad.Show();
        Assert.Equal("failed", Events()[^1]);
        Assert.Contains(ads.Calls, c => c.Operation == "LoadInterstitialAd" && c.AdUnitId == "int" && c.Request!.Keywords.SequenceEqual(["game"]));
    }

    [Theory]
    [InlineData("watched", "reward coins 1|closed")]
    [InlineData("skipped", "closed")]
    [InlineData("cannot-show", "failed The ad cannot be shown.")]
    public void Rewarded_ads_reward_before_closing_only_when_scripted_to(string unit, string expected)
    {
        ads.Script("skipped", AdScript.ClosedWithoutReward).Script("cannot-show", AdScript.FailingToShow());
        var ad = LoadOne<IRewardedAd>(ads.LoadRewardedAd, unit);
        ad.OnAdFullScreenContentClosed += () => Note("closed");
        ad.OnAdFullScreenContentFailed += e => Note($"failed {e.Message}");
        ad.Show(r => Note($"reward {r.Type} {r.Amount}"));
        // Skip(1) drops the "loaded" that LoadOne noted. "watched" has no script, so its "reward
        // coins 1" is the default reward.
        Assert.Equal(expected, string.Join("|", Events().Skip(1)));
    }

    [Fact]
    public void A_banner_loads_shows_and_stays_silent_once_destroyed()
    {
        ads.Script("bad-banner", AdScript.NoFill);
        var banner = ads.CreateBannerView("banner", AdSize.MediumRectangle, AdPosition.Bottom);
        banner.OnBannerAdLoaded += () => Note("loaded");
        banner.LoadAd(new AdRequest());
        Assert.Equal(["loaded"], Events());
        Assert.True(banner.IsVisible);
        Assert.NotNull(banner.GetResponseInfo());
        banner.Hide();
        Assert.False(banner.IsVisible);

        // Pausing the callback thread holds the fill back until Destroy has run; without it the
        // fill could arrive first and add a second "loaded".
        ads.CallbackThread.Pause();
        banner.LoadAd(new AdRequest());
        banner.Destroy();
        ads.CallbackThread.Resume();
        Assert.Equal(["loaded"], Events()); // the pending fill finds the view destroyed

        var failing = ads.CreateBannerView("bad-banner", AdSize.Banner, AdPosition.Top);
        failing.OnBannerAdLoadFailed += e => Note($"failed {e.Code}");
        failing.LoadAd(new AdRequest());
        Assert.Equal("failed 3", Events()[^1]);
    }

    [Fact]
    public void A_native_ad_carries_its_assets_and_registers_views()
    {
        var content = NativeAdContent.Placeholder with { Headline = "Ludo", StarRating = 0 };
        ads.Script("native", new AdScript { Native = content });
        var ad = LoadOne<INativeAd>(ads.LoadNativeAd, "native");
        Assert.Equal("Ludo", ad.GetHeadlineText());
        Assert.Equal(0, ad.GetStarRating());
        Assert.NotNull(ad.GetIconTexture());
        Assert.Single(ad.GetImageTextures());
        Assert.NotNull(ad.GetAdChoicesLogoTexture());
        // Registering a null object is refused by returning false, not by throwing.
        Assert.False(ad.RegisterAssetObject(NativeAssetKind.Headline, null));
        ad.Destroy();
        Assert.True(ad.IsDestroyed);
    }

    [Fact]
    public void Initialisation_completes_on_the_sdk_thread_and_the_request_configuration_is_kept()
    {
        ads.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = ["ABC123"] });
        ads.Initialize(status => Note($"init {status.Adapters.Count}"));
        Assert.Equal(["init 1"], Events());
        Assert.Equal(["ABC123"], ads.RequestConfiguration.TestDeviceIds);
    }

    [Theory]
    [InlineData("""{ "Ads": { "Fill": false } }""", "error 3")]
    [InlineData("{}", "ad")]
    public void Desktop_ads_fill_unless_the_setting_turns_fill_off(string settings, string expected)
    {
        using var desktop = new DesktopMobileAds(AppSettings.FromJson(settings, new Dictionary<string, string?>()), new ImmediateAdPresenter());
        desktop.LoadRewardedAd("any", new AdRequest(), (ad, error) => Note(ad is null ? $"error {error!.Code}" : "ad"));
        // This client has its own callback thread, so the wait is on that one; Events() would wait
        // only for the scripted client.
        Assert.True(desktop.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal([expected], events.Select(e => e.what));
    }

    [Fact]
    public void The_timed_placeholder_closes_a_full_screen_ad_by_itself()
    {
        using var desktop = new DesktopMobileAds(new AppSettings(), new TimedAdPresenter(TimeSpan.FromMilliseconds(20)));
        IInterstitialAd? ad = null;
        desktop.LoadInterstitialAd("int", new AdRequest(), (a, _) => ad = a);
        // The callback assigns the ad on another thread, so this wait must come before ad is used
        // below.
        Assert.True(desktop.CallbackThread.WaitIdle(TimeSpan.FromSeconds(5)));
        using var closed = new ManualResetEventSlim();
        ad!.OnAdFullScreenContentClosed += closed.Set;
        ad.Show();
        // The presenter closes the ad after 20 ms with no further call from the test; the five
        // seconds only bound the wait if the close never comes.
        Assert.True(closed.Wait(TimeSpan.FromSeconds(5)));
    }
}
