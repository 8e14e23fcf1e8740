using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Device;

/// <summary>The running application as the client sees it: version, quit, browser, data folder, network.</summary>
public static class Application
{
    public static DeviceServices Services
    {
        get => DeviceServices.For(Engine.Current);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var engine = Engine.Current;
            value.BindTo(engine);
            engine.SetService(value);
        }
    }

    public static string Version => Services.App.VersionName;

    public static int BuildCode => Services.App.BuildCode;

    public static string PersistentDataPath => Services.DataFolderPath;

    public static NetworkReachability InternetReachability => Services.Reachability();

    public static void Quit() => Services.Quit();

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string? address) => Services.Browser.Open(address);
}

/// <summary>The device itself: identifier and name.</summary>
public static class SystemInfo
{
    public static string DeviceUniqueIdentifier => Application.Services.DeviceUniqueIdentifier;

    public static string DeviceName => Application.Services.DeviceName;
}
