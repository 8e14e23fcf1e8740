using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Device;

/// <summary>
/// The device services of one engine, each replaceable (tests put twins here): browser, quit,
/// reachability, data folder, version and device identity.
/// </summary>
public sealed class DeviceServices
{
    private string? dataFolder;
    private string? uniqueId;

    public IBrowser Browser { get; set; } = new SystemBrowser();

    /// <summary>What quitting does. The default raises <see cref="QuitRequested"/> for the window loop to end on.</summary>
    public Action Quit { get; set; }

    public Func<NetworkReachability> Reachability { get; set; } = NetworkProbe.Current;

    public AppInfo App { get; set; } = AppInfo.FromEntryAssembly();

    public string DeviceName { get; set; } = string.IsNullOrWhiteSpace(Environment.MachineName) ? "Desktop" : Environment.MachineName;

    public bool IsQuitRequested { get; private set; }

    public event Action? QuitRequested;

    public DeviceServices() => Quit = RequestQuit;

    public string DataFolderPath
    {
        get => dataFolder ??= DataFolder.Resolve(AppSettings.Current);
        set { dataFolder = value; uniqueId = null; }
    }

    public string DeviceUniqueIdentifier => uniqueId ??= DeviceIdentity.LoadOrCreate(DataFolderPath);

    private void RequestQuit()
    {
        EngineLog.Info("application quit requested");
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }
}
