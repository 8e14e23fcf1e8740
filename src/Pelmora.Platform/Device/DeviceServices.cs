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
    private string? createdFolder;
    private (string folder, string id)? uniqueId;
    private Scenes.Engine? engine;

    public IBrowser Browser { get; set; } = new SystemBrowser();

    /// <summary>What quitting does. The default raises <see cref="QuitRequested"/> for the window loop to end on.</summary>
    public Action Quit { get; set; }

    public Func<NetworkReachability> Reachability { get; set; } = NetworkProbe.Current;

    public AppInfo App { get; set; } = AppInfo.FromEntryAssembly();

    public string DeviceName { get; set; } = string.IsNullOrWhiteSpace(Environment.MachineName) ? "Desktop" : Environment.MachineName;

    public bool IsQuitRequested { get; private set; }

    public event Action? QuitRequested;

    public DeviceServices() => Quit = RequestQuit;

    /// <summary>The engine's device services, made on first use; their data folder is the engine's (<see cref="Storage.DataFolder.For"/>).</summary>
    public static DeviceServices For(Scenes.Engine engine) => engine.GetService(static e => new DeviceServices
    {
        engine = e,
        DataFolderSource = () => Storage.DataFolder.For(e).Root,
    });

    /// <summary>Where the data folder comes from when none was set (the engine's data folder, see <see cref="Application.Services"/>).</summary>
    public Func<string>? DataFolderSource { get; set; }

    /// <summary>
    /// The persistent data folder (created on first use). The engine's services follow the engine's data folder
    /// (<see cref="Storage.DataFolder.For"/>), and setting it on them sets the engine's, so the file API and these
    /// services never disagree. A free-standing twin keeps the folder it is given.
    /// </summary>
    public string DataFolderPath
    {
        get
        {
            var root = dataFolder ?? DataFolderSource?.Invoke() ?? Storage.DataFolder.ResolveRoot([], AppSettings.Current);
            if (root != createdFolder)
            {
                Directory.CreateDirectory(root);
                createdFolder = root;
            }
            return root;
        }
        set
        {
            var folder = new Storage.DataFolder(value);
            if (engine is not null) engine.SetService(folder);
            else dataFolder = folder.Root;
        }
    }

    /// <summary>Ties services installed on an engine to its data folder (see <see cref="Application.Services"/>).</summary>
    internal void BindTo(Scenes.Engine e)
    {
        if (engine is not null) return;
        engine = e;
        if (dataFolder is not null) e.SetService(new Storage.DataFolder(dataFolder));
        dataFolder = null;
        DataFolderSource ??= () => Storage.DataFolder.For(e).Root;
    }

    /// <summary>The device identifier, kept in the data folder (read again when the folder changes).</summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            var folder = DataFolderPath;
            if (uniqueId is not { } known || known.folder != folder) uniqueId = known = (folder, DeviceIdentity.LoadOrCreate(folder));
            return known.id;
        }
    }

    private void RequestQuit()
    {
        EngineLog.Info("application quit requested");
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }
}
