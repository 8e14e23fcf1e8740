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
        view.OnAdPaid += value => OnMainThread(() => EngineLog.Info(Paid("Banner view paid {0} {1}.", value)));
        view.OnAdImpressionRecorded += () => OnMainThread(() => EngineLog.Info("Banner view recorded an impression."));
        view.OnAdClicked += () => OnMainThread(() => EngineLog.Info("Banner view was clicked."));
        view.OnAdFullScreenContentOpened += () => OnMainThread(() => EngineLog.Info("Banner view full screen content opened."));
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

    public void LoadInterstitialAd(string unit, string? secondUnit = null)
    {
        if (interstitialAds.Remove(unit, out var held))
        {
            Utility.myLog("Interstitial Ads contain Key-- : " + unit);
            held.Destroy();
        }
        interstitialAdReady.Remove(unit);
        Utility.myLog("Loading the interstitial ad. " + unit);
        Sdk.LoadInterstitialAd(unit, NewRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                EngineLog.Error("interstitial ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
                interstitialAdReady[unit] = false;
                return;
            }
            Utility.myLog("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            // A second load of the same unit answering later replaces the first ad; the first is released.
            if (interstitialAds.Remove(unit, out var earlier) && !ReferenceEquals(earlier, ad)) earlier.Destroy();
            interstitialAds[unit] = ad;
            interstitialAdReady[unit] = true;
            WatchInterstitial(unit, ad);
        }));
    }

    private void WatchInterstitial(string unit, IInterstitialAd ad)
    {
        ad.OnAdPaid += value => OnMainThread(() => EngineLog.Info(Paid("Interstitial ad paid {0} {1}.", value)));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => EngineLog.Info("Interstitial ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => EngineLog.Info("Interstitial ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => EngineLog.Info("Interstitial ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            OnInterstitialAdCloseEvent.Invoke();
            LoadInterstitialAd(unit);
            EngineLog.Info("Interstitial ad full screen content closed.");
        });
        ad.OnAdFullScreenContentFailed += error => OnMainThread(() =>
        {
            OnInterstitialAdFailedEvent.Invoke();
            interstitialAdReady[unit] = false;
            EngineLog.Error("Interstitial ad failed to open full screen content with error : " + error);
        });
    }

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

    public void LoadRewardedAd(string unit)
    {
        if (rewardedAds.Remove(unit, out var held))
        {
            Utility.myLog("Rewarded Ads contain Key-- : " + unit);
            held.Destroy();
        }
        rewardedAdReady.Remove(unit);
        EngineLog.Info("Loading the rewarded ad with ad unit ID: " + unit);
        Sdk.LoadRewardedAd(unit, NewRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                EngineLog.Error("Rewarded ad failed to load an ad with error: " + (error?.ToString() ?? "no ad"));
                rewardedAdReady[unit] = false;
                return;
            }
            EngineLog.Info("Rewarded ad loaded with response: " + ad.GetResponseInfo());
            if (rewardedAds.Remove(unit, out var earlier) && !ReferenceEquals(earlier, ad)) earlier.Destroy();
            rewardedAds[unit] = ad;
            rewardedAdReady[unit] = true;
            WatchRewarded(unit, ad);
        }));
    }

    private void WatchRewarded(string unit, IRewardedAd ad)
    {
        ad.OnAdPaid += value => OnMainThread(() => EngineLog.Info(Paid("Rewarded ad paid {0} {1}.", value)));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => EngineLog.Info("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => EngineLog.Info("Rewarded ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => EngineLog.Info("Rewarded ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            OnRewardAdCloseEvent.Invoke();
            LoadRewardedAd(unit);
            EngineLog.Info("Rewarded ad full screen content closed.");
        });
        ad.OnAdFullScreenContentFailed += error => OnMainThread(() =>
        {
            OnRewardAdFailedEvent.Invoke();
            rewardedAdReady[unit] = false;
            EngineLog.Error("Rewarded ad failed to open full screen content with error : " + error);
        });
    }

    public bool IsRewardedAvaliable(string unit) => rewardedAds.TryGetValue(unit, out var ad) && ad.CanShowAd();

    public bool ShowRewardedAd(string unit)
    {
        if (!rewardedAds.TryGetValue(unit, out var ad) || !ad.CanShowAd())
        {
            EngineLog.Error("Rewarded ad with placement ID " + unit + " is not ready yet.");
            return false;
        }
        Utility.myLog("Showing Rewarded Ad - " + unit);
        ad.Show(reward => OnMainThread(() => EngineLog.Info(string.Format(CultureInfo.InvariantCulture,
            "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount))));
        return true;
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
