using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Ads;

/// <summary>
/// The ads SDK on the desktop: no network; every unit fills with a clearly labelled placeholder unless the
/// setting "Ads:Fill" is false (then every load answers "no fill"). Full-screen ads close after
/// "Ads:PlaceholderSeconds" (default 3) unless a drawn presenter replaces the timed one.
/// </summary>
public sealed class DesktopMobileAds : SimulatedMobileAds
{
    public DesktopMobileAds(AppSettings settings, IAdPresenter? presenter = null)
        : base(FillFrom(settings), presenter ?? new TimedAdPresenter(TimeSpan.FromSeconds(Math.Max(0, settings.GetInt("Ads:PlaceholderSeconds", 3))))) { }

    private static Func<string, AdFormat, AdScript> FillFrom(AppSettings settings)
    {
        var script = settings.GetBool("Ads:Fill", true) ? AdScript.Filled : AdScript.NoFill;
        return (_, _) => script;
    }
}

/// <summary>The engine's ads SDK (the desktop one unless a test or the window sets another).</summary>
public static class MobileAds
{
    public static IMobileAds Current
    {
        get => Engine.Current.GetService<IMobileAds>(static _ => new DesktopMobileAds(AppSettings.Current));
        set => Engine.Current.SetService(value);
    }
}
