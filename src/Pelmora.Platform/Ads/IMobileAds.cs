using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Ads;

/// <summary>
/// The mobile-ads SDK. Like a real SDK it reports initialisation, loads, shows, closes, failures and
/// rewards on a thread of its own: whoever listens hands each callback to the main-thread queue
/// before touching client state.
/// </summary>
public interface IMobileAds
{
    void Initialize(Action<InitializationStatus> onComplete);

    RequestConfiguration RequestConfiguration { get; }
    void SetRequestConfiguration(RequestConfiguration configuration);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded);
    void LoadNativeAd(string adUnitId, AdRequest request, Action<INativeAd?, LoadAdError?> onLoaded);

    /// <summary>Opens the SDK's ad inspector; the callback gets null on success.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);
}

/// <summary>Events every ad format raises.</summary>
public interface IAdEvents
{
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
}

public interface IBannerView : IAdEvents
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    event Action? OnBannerAdLoaded;
    event Action<LoadAdError>? OnBannerAdLoadFailed;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    ResponseInfo? GetResponseInfo();
}

/// <summary>An interstitial or rewarded ad: loaded for a unit, shown at most once.</summary>
public interface IFullScreenAd : IAdEvents
{
    string AdUnitId { get; }
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();
    void Destroy();
    ResponseInfo GetResponseInfo();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    Reward GetRewardItem();

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> is called (on the SDK's thread) when the reward is earned.</summary>
    void Show(Action<Reward> onUserEarnedReward);
}

/// <summary>A picture of a native ad, as encoded image bytes (PNG).</summary>
public sealed record NativeAdImage(byte[] Encoded, int Width, int Height);

/// <summary>The parts of a native ad that screens register so that taps and impressions are counted.</summary>
public enum NativeAssetKind { AdChoicesLogo, Icon, Headline, Body, CallToAction, Advertiser, Store, Price, Image }

public interface INativeAd
{
    string AdUnitId { get; }
    string GetHeadlineText();
    string GetBodyText();
    string GetAdvertiserText();
    string GetCallToActionText();
    string GetStore();
    string GetPrice();

    /// <summary>0 when the ad has no rating, else 1 to 5.</summary>
    double GetStarRating();

    NativeAdImage? GetIconTexture();
    IReadOnlyList<NativeAdImage> GetImageTextures();
    NativeAdImage? GetAdChoicesLogoTexture();

    /// <summary>Registers the object showing one asset; false when it cannot be registered (no object, destroyed ad).</summary>
    bool RegisterAssetObject(NativeAssetKind kind, GameObject? view);

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;

    void Destroy();
    bool IsDestroyed { get; }
}
