using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Ads;

/// <summary>An ad being put on screen.</summary>
public sealed record AdPresentation(string AdUnitId, AdFormat Format);

/// <summary>
/// Puts simulated ads on the screen. <see cref="PresentFullScreen"/> calls its callback, from any thread,
/// when the ad goes away: true when it was watched to its end, false when it was cut short.
/// </summary>
public interface IAdPresenter
{
    void PresentFullScreen(AdPresentation ad, Action<bool> onClosed);
    void ShowBanner(IBannerView banner);
    void HideBanner(IBannerView banner);
}

/// <summary>Closes every full-screen ad at once, watched to its end. Banners are not drawn.</summary>
public sealed class ImmediateAdPresenter : IAdPresenter
{
    public void PresentFullScreen(AdPresentation ad, Action<bool> onClosed) => onClosed(true);
    public void ShowBanner(IBannerView banner) { }
    public void HideBanner(IBannerView banner) { }
}

/// <summary>Without a window: a full-screen ad "shows" for a few seconds of real time, then closes.</summary>
public sealed class TimedAdPresenter(TimeSpan duration) : IAdPresenter
{
    public void PresentFullScreen(AdPresentation ad, Action<bool> onClosed)
    {
        EngineLog.Info($"placeholder {ad.Format} ad for {ad.AdUnitId} shown for {duration.TotalSeconds:0.#} s");
        Timer? timer = null;
        timer = new Timer(_ => { timer?.Dispose(); onClosed(true); }, null, duration, Timeout.InfiniteTimeSpan);
    }

    public void ShowBanner(IBannerView banner) => EngineLog.Info($"placeholder banner for {banner.AdUnitId} shown");
    public void HideBanner(IBannerView banner) => EngineLog.Info($"placeholder banner for {banner.AdUnitId} hidden");
}
