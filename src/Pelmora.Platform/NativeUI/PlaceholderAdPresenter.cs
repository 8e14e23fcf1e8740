using System.Collections.Concurrent;
using System.Numerics;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Color = Pelmora.Platform.Rendering.Color;

namespace Pelmora.Platform.NativeUI;

/// <summary>
/// Draws the desktop's placeholder ads: a full-screen panel clearly labelled as a test ad that closes after
/// <see cref="Seconds"/> of real time (watched), earlier on a tap (an interstitial) or on its "Skip" (a rewarded
/// video cut short), and labelled strips for banners. Called from the ads
/// thread; everything is built on the main thread through the engine's queue.
/// </summary>
public sealed class PlaceholderAdPresenter(Engine engine, float seconds = 3f) : IAdPresenter
{
    /// <summary>Density-independent pixels to reference pixels (a 411 dp wide phone on the 1080 wide canvas).</summary>
    public const float PixelsPerDp = 2.625f;

    private readonly ConcurrentDictionary<IBannerView, GameObject> banners = new();

    public float Seconds { get; } = seconds;

    /// <summary>The full-screen placeholder on screen, if any (main thread).</summary>
    public PlaceholderAdView? Current { get; private set; }

    public void PresentFullScreen(AdPresentation ad, Action<bool> onClosed) => engine.MainThread.Post(() =>
    {
        var rewarded = ad.Format == AdFormat.Rewarded;
        var shade = OverlayCanvas.Full(engine, "PlaceholderAd", OverlayCanvas.For(engine));
        var background = shade.AddComponent<Image>(i => i.Color = new Color(0.08f, 0.1f, 0.16f, 0.97f));
        var frame = OverlayCanvas.Box(engine, "Frame", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 700));
        frame.AddComponent<Image>(i => { i.Color = new Color(0.2f, 0.45f, 0.75f); i.RaycastTarget = false; });
        var hint = rewarded ? "Watch to the end for the reward" : "Tap to close";
        OverlayCanvas.Label(engine, "Label", frame.Transform,
            $"TEST AD\n{ad.Format} placeholder\n{ad.AdUnitId}\n\n{hint}", 48).RaycastTarget = false;
        var view = shade.AddComponent<PlaceholderAdView>(v => v.Init(Seconds, ad, onClosed, this));
        if (rewarded)
        {
            // A rewarded video is cut short only by its Skip, which grants nothing; a stray tap elsewhere does nothing.
            var skip = OverlayCanvas.Box(engine, "SkipButton", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(360, 130), new Vector2(0, -460));
            var skipImage = skip.AddComponent<Image>(i => i.Color = new Color(0.35f, 0.38f, 0.48f));
            skip.AddComponent<Button>(b => b.TargetGraphic = skipImage).OnClick.AddListener(() => view.Close(watched: false));
            OverlayCanvas.Label(engine, "Label", skip.Transform, "Skip", 48).RaycastTarget = false;
        }
        else
        {
            shade.AddComponent<Button>(b => b.TargetGraphic = background).OnClick.AddListener(() => view.Close());
        }
        Current = view;
    });

    public void ShowBanner(IBannerView banner) => engine.MainThread.Post(() =>
    {
        if (banner.IsDestroyed || !banner.IsVisible || banners.ContainsKey(banner)) return;
        var (anchor, offset) = Anchor(banner.Position);
        var size = new Vector2(banner.Size.Width, banner.Size.Height) * PixelsPerDp;
        var strip = OverlayCanvas.Box(engine, "PlaceholderBanner", OverlayCanvas.For(engine), anchor, size, new Vector2(offset.X * size.X, offset.Y * size.Y));
        strip.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.45f, 0.75f, 0.95f));
        OverlayCanvas.Label(engine, "Label", strip.Transform, $"TEST AD banner  {banner.AdUnitId}", 34).RaycastTarget = false;
        banners[banner] = strip;
    });

    public void HideBanner(IBannerView banner) => engine.MainThread.Post(() =>
    {
        if (banners.TryRemove(banner, out var strip) && strip) EngineObject.Destroy(strip);
    });

    public int BannersShown => banners.Count;

    internal void Closed(PlaceholderAdView view)
    {
        if (ReferenceEquals(Current, view)) Current = null;
    }

    private static (Vector2 anchor, Vector2 offset) Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => (new Vector2(0.5f, 1f), new Vector2(0, -0.5f)),
        AdPosition.TopLeft => (new Vector2(0f, 1f), new Vector2(0.5f, -0.5f)),
        AdPosition.TopRight => (new Vector2(1f, 1f), new Vector2(-0.5f, -0.5f)),
        AdPosition.BottomLeft => (new Vector2(0f, 0f), new Vector2(0.5f, 0.5f)),
        AdPosition.BottomRight => (new Vector2(1f, 0f), new Vector2(-0.5f, 0.5f)),
        AdPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        _ => (new Vector2(0.5f, 0f), new Vector2(0, 0.5f)),
    };
}

/// <summary>
/// A full-screen placeholder ad: closes when its time is up, which counts as watched, or earlier on a tap
/// (an interstitial) or on its Skip (a rewarded video, cut short: no reward).
/// </summary>
public sealed class PlaceholderAdView : Component
{
    private float remaining;
    private Action<bool>? onClosed;
    private PlaceholderAdPresenter? owner;

    public AdPresentation Ad { get; private set; } = null!;

    internal void Init(float seconds, AdPresentation ad, Action<bool> closed, PlaceholderAdPresenter presenter)
    {
        remaining = seconds;
        Ad = ad;
        onClosed = closed;
        owner = presenter;
    }

    protected internal override void Update()
    {
        remaining -= GameObject.Engine.Time.UnscaledDeltaTime;
        if (remaining <= 0) Close();
    }

    public void Close(bool watched = true)
    {
        if (onClosed is null) return;
        var done = onClosed;
        onClosed = null;
        Destroy(GameObject);
        owner?.Closed(this);
        done(watched);
    }
}
