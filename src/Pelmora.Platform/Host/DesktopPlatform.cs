using Pelmora.Platform.Ads;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Host;

/// <summary>
/// Puts the desktop's stand-ins for the phone's services on an engine: the desktop host activity, the
/// command line's launching-intent extras and host callbacks, and the ads SDK (drawing placeholder ads,
/// in the window and on the headless host alike) and, in the window, the developer console (F2; setting "Host:Console"). Analytics and the device services make their desktop defaults on first use.
/// </summary>
public static class DesktopPlatform
{
    public static void Install(Engine engine, AppSettings settings, IReadOnlyList<string> args, bool window)
    {
        var device = DeviceServices.For(engine);
        var host = DesktopHostActivity.On(device, settings);
        engine.SetService<IHostActivity>(host);
        HostCallbacks.For(engine).Apply(HostCommandLine.Parse(args), settings);
        // Drawn with or without a window: the headless road host shows a player the same labelled ad, its Skip included.
        IAdPresenter presenter = new PlaceholderAdPresenter(engine, Math.Max(1, settings.GetInt("Ads:PlaceholderSeconds", 3)));
        engine.SetService<IMobileAds>(new DesktopMobileAds(settings, presenter));
        if (window && settings.GetBool("Host:Console", true))
        {
            var console = new GameObject(engine, "HostConsole");
            var hostConsole = console.AddComponent<HostConsole>();
            host.OpenConsole = hostConsole.OpenWith;
            engine.MakePersistent(console);
        }
    }
}
