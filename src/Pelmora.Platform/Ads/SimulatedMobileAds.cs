/*
 * Answers ad requests in memory. A call is recorded on the caller's thread, the unit's script is
 * chosen there, and the answer is posted to the SDK's callback thread. The three load methods
 * share one generic path that builds the ad object on that thread when the script fills.
 * Interstitial and rewarded ads share one show path, which hands the ad to the presenter and posts
 * its closing back to the callback thread. Banners load and show themselves through the SDK object
 * they hold, while native ads only serve their content and keep the registered views.
 */
using System.Collections.Concurrent;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Ads;

/// <summary>One operation asked of the SDK (unit and request when it has them).</summary>
public sealed record AdCall(string Operation, string? AdUnitId = null, AdRequest? Request = null);

/// <summary>
/// An ads SDK without a network: each unit behaves as its <see cref="AdScript"/> says, full-screen ads are
/// put on screen by an <see cref="IAdPresenter"/>, and every callback and event comes on the SDK's own
/// thread. The desktop ads and the scripted test twin are both this.
/// </summary>
public class SimulatedMobileAds : IMobileAds, IDisposable
{
    private readonly Func<string, AdFormat, AdScript> scriptOf;
    /// <summary>
    /// Concurrent because callers may record from several threads while another reads Calls, which
    /// exposes this live queue rather than a copy.
    /// </summary>
    private readonly ConcurrentQueue<AdCall> calls = new();
    /// <summary>
    /// Number of responses handed out. It is raised before use, so the first id is "sim-1"; failed
    /// loads and native ads take no number.
    /// </summary>
    private int served;

    public SimulatedMobileAds(Func<string, AdFormat, AdScript> scriptOf, IAdPresenter presenter)
    {
        this.scriptOf = scriptOf;
        Presenter = presenter;
    }

    /// <summary>
    /// The thread starts with this object and ends through Dispose.
    /// </summary>
    public AdCallbackThread CallbackThread { get; } = new();
    /// <summary>
    /// Read again at each show or hide, so a replacement also serves ads that were created earlier.
    /// </summary>
    public IAdPresenter Presenter { get; set; }
    public RequestConfiguration RequestConfiguration { get; private set; } = new();
    public IReadOnlyCollection<AdCall> Calls => calls;

    internal void Record(string operation, string? unit = null, AdRequest? request = null) =>
        calls.Enqueue(new AdCall(operation, unit, request));

    /// <summary>How a unit behaves, asked at each load.</summary>
    protected internal virtual AdScript ScriptOf(string unit, AdFormat format) => scriptOf(unit, format);

    internal ResponseInfo NextResponse() => new($"sim-{Interlocked.Increment(ref served)}", "SimulatedAdapter");

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Record("Initialize");
        CallbackThread.Post(() => onComplete(new InitializationStatus(
            new Dictionary<string, AdapterState> { ["SimulatedAdapter"] = AdapterState.Ready })));
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        Record("SetRequestConfiguration");
        // The list is copied, so later changes to the caller's list do not reach the stored
        // settings.
        RequestConfiguration = new RequestConfiguration { TestDeviceIds = [.. configuration.TestDeviceIds] };
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Record("CreateBannerView", adUnitId);
        return new SimulatedBanner(this, adUnitId, size, position);
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, onLoaded, s => new SimulatedInterstitial(this, adUnitId, s));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, onLoaded, s => new SimulatedRewarded(this, adUnitId, s));

    public void LoadNativeAd(string adUnitId, AdRequest request, Action<INativeAd?, LoadAdError?> onLoaded) =>
        Load(AdFormat.Native, adUnitId, request, onLoaded, s => new SimulatedNativeAd(adUnitId, s.Native));

    /// <summary>
    /// The answer is always an error, never the null that means success.
    /// </summary>
    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        Record("OpenAdInspector");
        CallbackThread.Post(() => onClosed(new AdError(0, "The ad inspector is not available on this platform.")));
    }

    /// <summary>
    /// The script is picked before posting, so scripting the unit again after the request does not
    /// change this answer. The callback gets either an ad or an error, never both, and make runs
    /// only on a fill. For AdFormat.Rewarded the recorded operation is "LoadRewardedAd".
    /// </summary>
    private void Load<T>(AdFormat format, string unit, AdRequest request, Action<T?, LoadAdError?> onLoaded, Func<AdScript, T> make)
        where T : class
    {
        Record($"Load{format}Ad", unit, request);
        var script = ScriptOf(unit, format);
        CallbackThread.Post(() =>
        {
            var error = script.ErrorOfLoad();
            if (error is null) onLoaded(make(script), null);
            else onLoaded(null, error);
        });
    }

    /// <summary>
    /// Callbacks already queued still run, and this does not wait for them; later posts are dropped
    /// without an exception.
    /// </summary>
    public void Dispose()
    {
        CallbackThread.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Event plumbing shared by the simulated formats; events are raised on the SDK's thread.</summary>
internal abstract class SimulatedAdBase : IAdEvents
{
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>
    /// An event can be invoked only inside the class that declares it, so derived ads raise theirs
    /// through these methods.
    /// </summary>
    protected void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);
    protected void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    /// <summary>
    /// Runs the handlers on the calling thread, since nothing is posted here.
    /// </summary>
    public void RaiseClicked() => OnAdClicked?.Invoke();
    protected void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    protected void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}

internal sealed class SimulatedBanner(SimulatedMobileAds sdk, string unit, AdSize size, AdPosition position)
    : SimulatedAdBase, IBannerView
{
    /// <summary>
    /// Null until the first fill; a later failed load leaves the previous response in place.
    /// </summary>
    private ResponseInfo? response;

    public string AdUnitId => unit;
    public AdSize Size => size;
    public AdPosition Position => position;
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        sdk.Record("Banner.LoadAd", unit, request);
        if (IsDestroyed) return;
        var script = sdk.ScriptOf(unit, AdFormat.Banner);
        sdk.CallbackThread.Post(() =>
        {
            // Checked again because the banner may be destroyed between the request and this
            // callback.
            if (IsDestroyed) return;
            var error = script.ErrorOfLoad();
            if (error is not null) { OnBannerAdLoadFailed?.Invoke(error); return; }
            // Set before the event, so a loaded handler can already read the response.
            response = sdk.NextResponse();
            OnBannerAdLoaded?.Invoke();
            RaiseImpression();
            RaisePaid(script.Paid);
        });
        // The banner becomes visible on the caller's thread without waiting for the load's
        // outcome, even if it was hidden before.
        Show();
    }

    public void Show()
    {
        if (IsDestroyed || IsVisible) return;
        IsVisible = true;
        sdk.Presenter.ShowBanner(this);
    }

    public void Hide()
    {
        if (!IsVisible) return;
        IsVisible = false;
        sdk.Presenter.HideBanner(this);
    }

    /// <summary>
    /// Hiding first lets the presenter take down a visible banner. Afterwards Show does nothing,
    /// and a repeated Destroy is not recorded.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        sdk.Record("Banner.Destroy", unit);
        Hide();
        IsDestroyed = true;
    }

    public ResponseInfo? GetResponseInfo() => response;
}

internal abstract class SimulatedFullScreenAd(SimulatedMobileAds sdk, string unit, AdScript script, AdFormat format)
    : SimulatedAdBase, IFullScreenAd
{
    protected AdScript Script { get; } = script;
    private readonly ResponseInfo response = sdk.NextResponse();
    /// <summary>
    /// 0 until the first show, then 1 for good; an int so that Interlocked can swap it.
    /// </summary>
    private int shown;
    private volatile bool destroyed;

    public string AdUnitId => unit;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !destroyed && Volatile.Read(ref shown) == 0;

    /// <summary>
    /// Blocks later shows only: one already posted still runs through to its closed event.
    /// </summary>
    public void Destroy()
    {
        sdk.Record($"{format}.Destroy", unit);
        destroyed = true;
    }

    public ResponseInfo GetResponseInfo() => response;

    protected void ShowWith(Action<Reward>? onReward)
    {
        sdk.Record($"{format}.Show", unit);
        // The atomic swap lets one show win: the first call gets 0 back and goes on, a second gets
        // 1 and reports error 2. A show scripted to fail also uses up the ad, as the swap comes
        // before that check.
        if (destroyed || Interlocked.Exchange(ref shown, 1) == 1)
        {
            sdk.CallbackThread.Post(() => OnAdFullScreenContentFailed?.Invoke(new AdError(2, "The ad was already shown or destroyed.")));
            return;
        }
        if (Script.Show == AdShowOutcome.FailToShow)
        {
            sdk.CallbackThread.Post(() => OnAdFullScreenContentFailed?.Invoke(Script.ShowError ?? new AdError(1, "The ad cannot be shown.")));
            return;
        }
        sdk.CallbackThread.Post(() =>
        {
            RaiseOpened();
            RaiseImpression();
            RaisePaid(Script.Paid);
            // The presenter may report closing from any thread, so the rest is posted back. With
            // an immediate presenter that post is counted before the current callback ends, so
            // WaitIdle cannot see zero in between.
            sdk.Presenter.PresentFullScreen(new AdPresentation(unit, format), completed =>
                sdk.CallbackThread.Post(() =>
                {
                    // The reward comes before the closed event, and only if the ad was watched to
                    // its end, a reward callback was given and the script has a reward.
                    if (completed && onReward is not null && Script.Reward is { } reward) onReward(reward);
                    RaiseClosed();
                }));
        });
    }
}

internal sealed class SimulatedInterstitial(SimulatedMobileAds sdk, string unit, AdScript script)
    : SimulatedFullScreenAd(sdk, unit, script, AdFormat.Interstitial), IInterstitialAd
{
    public void Show() => ShowWith(null);
}

internal sealed class SimulatedRewarded(SimulatedMobileAds sdk, string unit, AdScript script)
    : SimulatedFullScreenAd(sdk, unit, script, AdFormat.Rewarded), IRewardedAd
{
    /// <summary>
    /// A script without a reward yields one of amount 0, so callers never get null.
    /// </summary>
    public Reward GetRewardItem() => Script.Reward ?? new Reward("", 0);

    public void Show(Action<Reward> onUserEarnedReward) => ShowWith(onUserEarnedReward);
}

internal sealed class SimulatedNativeAd(string unit, NativeAdContent content) : INativeAd
{
    /// <summary>
    /// Holds one view per kind: registering a second Image replaces the first.
    /// </summary>
    private readonly ConcurrentDictionary<NativeAssetKind, GameObject> registered = new();

    public string AdUnitId => unit;
    public string GetHeadlineText() => content.Headline;
    public string GetBodyText() => content.Body;
    public string GetAdvertiserText() => content.Advertiser;
    public string GetCallToActionText() => content.CallToAction;
    public string GetStore() => content.Store;
    public string GetPrice() => content.Price;
    public double GetStarRating() => content.StarRating;
    public NativeAdImage? GetIconTexture() => content.Icon;
    public IReadOnlyList<NativeAdImage> GetImageTextures() => content.Images ?? [];
    public NativeAdImage? GetAdChoicesLogoTexture() => content.AdChoicesLogo;

    public IReadOnlyDictionary<NativeAssetKind, GameObject> Registered => registered;

    public bool RegisterAssetObject(NativeAssetKind kind, GameObject? view)
    {
        // The last test uses GameObject's own operator, so a reference that is not null can still
        // be refused.
        if (IsDestroyed || view is null || !view) return false;
        registered[kind] = view;
        return true;
    }

#pragma warning disable CS0067 // a simulated native ad is never paid for or clicked through the SDK
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
#pragma warning restore CS0067

    public void Destroy()
    {
        // Set before clearing, so a registration that starts afterwards is refused. The text and
        // picture getters keep answering.
        IsDestroyed = true;
        registered.Clear();
    }

    public bool IsDestroyed { get; private set; }
}
