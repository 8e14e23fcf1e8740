using System.Globalization;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The persistent ad service: one banner view, and interstitial and rewarded ads held per unit with a
/// ready flag each. The SDK calls back on a thread of its own; every callback is posted to the main-thread
/// queue before it touches the tables, the flags, the log or the events.
/// </summary>
public sealed class AdsController : Component
{
    public IBannerView? _bannerView;
    public string _DeviceIDs = "";
    public string _AndroidDeviceID = "";
    public string _IOSDeviceID = "";
    public RequestConfiguration? _RequestConfiguration;

    // Screens take these over by removing every earlier listener and adding their own (the last screen that armed one owns it).
    public readonly UIEvent OnBannerClosedEvent = new();
    public readonly UIEvent OnBannerFailedEvent = new();
    public readonly UIEvent OnInterstitialAdCloseEvent = new();
    public readonly UIEvent OnInterstitialAdFailedEvent = new();
    public readonly UIEvent OnRewardAdCloseEvent = new();
    public readonly UIEvent OnRewardAdFailedEvent = new();

    public readonly Dictionary<string, IInterstitialAd> interstitialAds = [];
    public readonly Dictionary<string, bool> interstitialAdReady = [];
    public readonly Dictionary<string, IRewardedAd> rewardedAds = [];
    public readonly Dictionary<string, bool> rewardedAdReady = [];

    private MainThreadQueue? mainThread;

    public static AdsController? Instance => SingleInstance<AdsController>.Instance;

    private static IMobileAds Sdk => MobileAds.Current;

    /// <summary>The one keyword of every banner, interstitial and rewarded request (configuration).</summary>
    private static AdRequest NewRequest() => new AdRequest().WithKeyword(ClientSettings.Text("AdRequestKeyword"));

    protected override void Awake()
    {
        if (!SingleInstance<AdsController>.Claim(this)) return;
        mainThread = GameObject.Engine.MainThread;
    }

    protected override void Start()
    {
        Sdk.Initialize(_ => OnMainThread(() =>
        {
            EngineLog.Info("SDK Initialized");
            LoadInterstitialAds();
            LoadRewardedAds();
        }));
    }

    /// <summary>Runs an SDK callback on the main thread, and only while this service still exists.</summary>
    private void OnMainThread(Action action)
    {
        var queue = mainThread ?? GameObject.Engine.MainThread;
        queue.Post(() =>
        {
            if (IsDestroyed) return;
            action();
        });
    }

    private void LoadInterstitialAds()
    {
        foreach (var unit in StringConstants.AdMob_Dashboard_Interstials_List)
        {
            LoadInterstitialAd(unit);
            Utility.myLog("Loading Intersititial Ads -> " + unit);
        }
    }

    private void LoadRewardedAds()
    {
        foreach (var unit in StringConstants.AdMob_Rewarded)
        {
            LoadRewardedAd(unit);
            Utility.myLog("Loaded Rewarded AdsId -" + unit);
        }
    }

    // ---- banner ----

    /// <summary>Loads an ad into the banner view, creating the view first when there is none (an existing view keeps its unit, size and position).</summary>
    public void LoadBannerAd(string unit, AdSize? size = null, AdPosition position = AdPosition.Bottom)
    {
        if (_bannerView is null) CreateBannerView(unit, size ?? AdSize.MediumRectangle, position);
        EngineLog.Info("Loading banner ad." + _bannerView!.AdUnitId);
        _bannerView.LoadAd(NewRequest());
    }

    public void CreateBannerView(string unit, AdSize size, AdPosition position)
    {
        Utility.myLog("Creating banner view: " + unit);
        DestroyBannerAd();
        var view = Sdk.CreateBannerView(unit, size, position);
        _bannerView = view;
        view.OnBannerAdLoaded += () => OnMainThread(() =>
            EngineLog.Info("Banner view loaded an ad with response : " + view.GetResponseInfo()));
        view.OnBannerAdLoadFailed += error => OnMainThread(() =>
        {
            OnBannerFailedEvent.Invoke();
            EngineLog.Error("Banner view failed to load an ad with error : " + error);
        });
        WatchCommonEvents(view, "Banner view");
        view.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            OnBannerClosedEvent.Invoke();
            EngineLog.Info("Banner view full screen content closed.");
        });
    }

    public void DestroyBannerAd()
    {
        if (_bannerView is null) return;
        EngineLog.Info("Destroying banner ad.");
        _bannerView.Destroy();
        _bannerView = null;
    }

    // ---- interstitial ----

    public void LoadInterstitialAd(string unit, string? secondUnit = null) =>
        LoadFullScreen(unit, interstitialAds, interstitialAdReady, Interstitial, Sdk.LoadInterstitialAd, u => LoadInterstitialAd(u));

    public bool IsInterstitialAdReady(string unit)
    {
        var ready = interstitialAdReady.TryGetValue(unit, out var flag) && flag;
        EngineLog.Info("Interstitial Ad - " + unit + (ready ? " is ready" : " is not ready"));
        return ready;
    }

    public bool IsInterstitialAvailable(string unit) =>
        interstitialAdReady.TryGetValue(unit, out var flag) && flag
        && interstitialAds.TryGetValue(unit, out var ad) && ad.CanShowAd();

    public bool ShowInterstitialAd(string unit)
    {
        Utility.myLog("Showing Interstitial: " + unit);
        if (IsInterstitialAvailable(unit))
        {
            interstitialAds[unit].Show();
            return true;
        }
        Utility.myLogError("Interstitial ad is not available to show. " + unit);
        return false;
    }

    // ---- rewarded ----

    public void LoadRewardedAd(string unit) =>
        LoadFullScreen(unit, rewardedAds, rewardedAdReady, Rewarded, Sdk.LoadRewardedAd, LoadRewardedAd);

    public bool IsRewardedAvaliable(string unit) => rewardedAds.TryGetValue(unit, out var ad) && ad.CanShowAd();

    /// <summary>
    /// Shows the unit's rewarded ad. <paramref name="onEarned"/> runs on the main thread when the SDK reports
    /// the reward, before the close event, so a screen can tell a watched video from one closed early.
    /// </summary>
    public bool ShowRewardedAd(string unit, Action<Reward>? onEarned = null)
    {
        if (!rewardedAds.TryGetValue(unit, out var ad) || !ad.CanShowAd())
        {
            EngineLog.Error("Rewarded ad with placement ID " + unit + " is not ready yet.");
            return false;
        }
        Utility.myLog("Showing Rewarded Ad - " + unit);
        ad.Show(reward => OnMainThread(() =>
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture,
                "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            onEarned?.Invoke(reward);
        }));
        return true;
    }

    // ---- what interstitials and rewarded ads share ----

    /// <summary>
    /// One full-screen format: the name its event lines start with, its other log texts (with the log each
    /// goes to: the run log or the console) and the events its screens listen to.
    /// </summary>
    private sealed record FullScreenFormat(
        string Name,
        string HeldLine,
        Action<string> LoadingLog,
        string LoadingLine,
        string LoadFailedLine,
        Action<string> LoadedLog,
        string LoadedLine,
        UIEvent Closed,
        UIEvent Failed)
    {
        /// <summary>The number of the latest load requested per unit; an answer to an earlier one is late.</summary>
        public readonly Dictionary<string, int> LatestLoad = [];
    }

    private FullScreenFormat? interstitial;
    private FullScreenFormat? rewarded;

    private FullScreenFormat Interstitial => interstitial ??= new(
        "Interstitial ad", "Interstitial Ads contain Key-- : ",
        Utility.myLog, "Loading the interstitial ad. ",
        "interstitial ad failed to load an ad with error : ",
        Utility.myLog, "Interstitial ad loaded with response : ",
        OnInterstitialAdCloseEvent, OnInterstitialAdFailedEvent);

    private FullScreenFormat Rewarded => rewarded ??= new(
        "Rewarded ad", "Rewarded Ads contain Key-- : ",
        EngineLog.Info, "Loading the rewarded ad with ad unit ID: ",
        "Rewarded ad failed to load an ad with error: ",
        EngineLog.Info, "Rewarded ad loaded with response: ",
        OnRewardAdCloseEvent, OnRewardAdFailedEvent);

    /// <summary>
    /// Drops the unit's held ad and ready flag and requests a new ad. The answer, on the main thread, sets the
    /// flag (false on failure) or holds the ad with the flag true; a closed ad loads its unit again at once.
    /// </summary>
    private void LoadFullScreen<TAd>(string unit, Dictionary<string, TAd> ads, Dictionary<string, bool> ready, FullScreenFormat format,
        Action<string, AdRequest, Action<TAd?, LoadAdError?>> load, Action<string> reload) where TAd : class, IFullScreenAd
    {
        if (ads.Remove(unit, out var held))
        {
            Utility.myLog(format.HeldLine + unit);
            held.Destroy();
        }
        ready.Remove(unit);
        var number = format.LatestLoad[unit] = format.LatestLoad.GetValueOrDefault(unit) + 1;
        format.LoadingLog(format.LoadingLine + unit);
        load(unit, NewRequest(), (ad, error) => OnMainThread(() =>
        {
            var late = number != format.LatestLoad[unit];
            if (ad is null || error is not null)
            {
                EngineLog.Error(format.LoadFailedLine + (error?.ToString() ?? "no ad"));
                // A late failure leaves the unit to its latest load; a failed latest load keeps an ad that a
                // late one brought meanwhile.
                if (!late && !ready.GetValueOrDefault(unit)) ready[unit] = false;
                return;
            }
            format.LoadedLog(format.LoadedLine + ad.GetResponseInfo());
            // A late ad only stands in while the unit has no ready ad of a later load.
            if (late && ready.GetValueOrDefault(unit))
            {
                ad.Destroy();
                return;
            }
            // The latest load replaces an ad that stood in for it; the replaced one is released.
            if (ads.Remove(unit, out var earlier) && !ReferenceEquals(earlier, ad)) earlier.Destroy();
            ads[unit] = ad;
            ready[unit] = true;
            WatchCommonEvents(ad, format.Name);
            ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
            {
                format.Closed.Invoke();
                reload(unit);
                EngineLog.Info(format.Name + " full screen content closed.");
            });
            ad.OnAdFullScreenContentFailed += failure => OnMainThread(() =>
            {
                format.Failed.Invoke();
                ready[unit] = false;
                EngineLog.Error(format.Name + " failed to open full screen content with error : " + failure);
            });
        }));
    }

    /// <summary>The console lines every format writes for its paid, impression, click and opened events.</summary>
    private void WatchCommonEvents(IAdEvents ad, string name)
    {
        ad.OnAdPaid += value => OnMainThread(() => EngineLog.Info(Paid(name + " paid {0} {1}.", value)));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => EngineLog.Info(name + " recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => EngineLog.Info(name + " was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => EngineLog.Info(name + " full screen content opened."));
    }

    // ---- developer controls ----

    public void OpenAdInspector()
    {
        Sdk.OpenAdInspector(error => OnMainThread(() => EngineLog.Info(error is null
            ? "Ad Inspector opened successfully"
            : "Failed to open Ad Inspector: " + error.GetMessage())));
    }

    public void SetTestDeviceIds()
    {
        var id = SystemInfo.DeviceUniqueIdentifier.ToUpperInvariant().Trim();
        _DeviceIDs = id;
        _AndroidDeviceID = id;
        _RequestConfiguration = new RequestConfiguration { TestDeviceIds = [id] };
        Sdk.SetRequestConfiguration(_RequestConfiguration);
    }

    public void DestroyInsterstitialAd() { }

    public void DestroyRewardedAds() { }

    protected override void OnApplicationQuit()
    {
        PlayerPrefs.DeleteKey(StringConstants.Pp_IsLaunchedFirstTime);
        PlayerPrefs.Save();
    }

    private static string Paid(string format, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, format, value.Value, value.CurrencyCode);
}
