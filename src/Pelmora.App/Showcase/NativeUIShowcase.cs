using System.Numerics;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Media;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Color = Pelmora.Platform.Rendering.Color;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.App.Showcase;

/// <summary>
/// Developer scenes that put the platform's own screens in the window, for the screenshot check:
/// "PlatformDialogs" shows a toast, an alert and a placeholder banner; "PlatformPlaceholderAd" a full-screen
/// placeholder ad. Both draw over a plain background of <see cref="Background"/> and publish their known points
/// on the reference canvas.
/// </summary>
public static class NativeUIShowcase
{
    public const string DialogsScene = "PlatformDialogs";
    public const string AdScene = "PlatformPlaceholderAd";
    public static readonly Color Background = Color.FromBytes(20, 30, 60);

    public static void Register()
    {
        SceneManager.Register(DialogsScene, BuildDialogs);
        SceneManager.Register(AdScene, BuildAd);
    }

    private static void BuildBackground(Engine engine)
    {
        ShowcaseProbes.Begin();
        var canvas = UIObjects.Create(engine, "Canvas");
        canvas.AddComponent<Canvas>();
        var panel = UIObjects.Create(engine, "Background", canvas.Transform);
        panel.RectTransform().Stretch();
        panel.AddComponent<Image>(i => i.Color = Background);
    }

    private static void BuildDialogs()
    {
        var engine = Engine.Current;
        BuildBackground(engine);
        var presenter = new PlaceholderAdPresenter(engine, seconds: 60);
        var ads = new DesktopMobileAds(AppSettings.Current, presenter);
        ads.CreateBannerView("showcase-banner", AdSize.Banner, AdPosition.Top).LoadAd(new AdRequest());
        // The banner is built from the queue; the alert and toast after it, so they draw above it.
        engine.MainThread.Post(() =>
        {
            NativeDialogs.For(engine).ShowAlert("Please enter a valid mobile number", "Pelmora");
            NativeDialogs.For(engine).ShowToast("Copied to clipboard", ToastLength.Long);
        });
        ShowcaseProbes.AtCanvas("alert shade", new Vector2(40, 1000), (Background * 0.45f) with { A = 1 });
        ShowcaseProbes.AtCanvas("banner under the shade", new Vector2(140, 20), new Color(0.087f, 0.195f, 0.326f));
        ShowcaseProbes.AtCanvas("alert panel", new Vector2(130, 960), new Color(0.97f, 0.97f, 0.97f));
        ShowcaseProbes.AtCanvas("toast", new Vector2(100, 1690), new Color(0.13f, 0.13f, 0.13f));
    }

    private static void BuildAd()
    {
        var engine = Engine.Current;
        BuildBackground(engine);
        new PlaceholderAdPresenter(engine, seconds: 60)
            .PresentFullScreen(new AdPresentation("showcase-interstitial", AdFormat.Interstitial), _ => { });
        ShowcaseProbes.AtCanvas("ad background", new Vector2(40, 40), new Color(0.08f, 0.1f, 0.16f));
        ShowcaseProbes.AtCanvas("ad frame", new Vector2(540, 700), new Color(0.2f, 0.45f, 0.75f));
    }
}
