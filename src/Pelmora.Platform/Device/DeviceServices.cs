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

    /// <summary>The engine's device services, made on first use with the engine's data folder (the start-up's, when it made one).</summary>
    public static DeviceServices For(Scenes.Engine engine) => engine.GetService(static e => new DeviceServices
    {
        DataFolderSource = () => e.TryGetService<Storage.DataFolder>()?.Root ?? Storage.DataFolder.ResolveRoot([], AppSettings.Current),
    });

    /// <summary>Where the data folder comes from when none was set (the engine's data folder, see <see cref="Application.Services"/>).</summary>
    public Func<string>? DataFolderSource { get; set; }

    /// <summary>The persistent data folder (created on first use).</summary>
    public string DataFolderPath
    {
        get
        {
            if (dataFolder is null)
            {
                dataFolder = DataFolderSource?.Invoke() ?? Storage.DataFolder.ResolveRoot([], AppSettings.Current);
                Directory.CreateDirectory(dataFolder);
            }
            return dataFolder;
        }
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
