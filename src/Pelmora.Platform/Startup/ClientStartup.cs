using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Startup;

/// <summary>
/// What the executable sets up before its first frame: the settings (settings.json next to the program,
/// PELMORA__ environment variables on top), the persistent data folder ("--data-dir PATH", else the
/// setting "Storage:DataFolder", else the per-user data folder), the file preferences in it ("prefs.json",
/// with the protected keys' key in the desktop's Secret Service, else in ".keys/prefs.key"; the setting
/// "Storage:KeyStore" "file" keeps it in the file), and an engine on the given clock with the main-thread
/// synchronization context installed on the calling thread.
/// </summary>
public sealed class ClientStartup
{
    public const string PreferencesFile = "prefs.json";
    public const string KeyFile = ".keys/prefs.key";

    private ClientStartup(AppSettings settings, DataFolder data, FilePreferences preferences, Engine engine)
    {
        Settings = settings;
        Data = data;
        Preferences = preferences;
        Engine = engine;
    }

    public AppSettings Settings { get; }
    public DataFolder Data { get; }
    public FilePreferences Preferences { get; }
    public Engine Engine { get; }

    public static ClientStartup Create(IReadOnlyList<string> args, IClock clock, string? settingsPath = null, IDictionary<string, string?>? environment = null) =>
        On(new Engine(clock), args, settingsPath, environment);

    /// <summary>The same start on an engine made elsewhere (the headless host's, for the road host that runs the client without a window).</summary>
    public static ClientStartup On(Engine engine, IReadOnlyList<string> args, string? settingsPath = null, IDictionary<string, string?>? environment = null)
    {
        var settings = AppSettings.FromFile(settingsPath ?? Path.Combine(AppContext.BaseDirectory, "settings.json"), environment);
        AppSettings.Current = settings;
        var data = new DataFolder(DataFolder.ResolveRoot(args, settings));
        PrivateFiles.Restrict(data.Root);
        engine.InstallSynchronizationContext();
        engine.SetService(data);
        var preferencesFile = data.PathOf(PreferencesFile);
        var keyStore = DesktopKeyStore.Select(preferencesFile, data.PathOf(KeyFile), settings.Get(DesktopKeyStore.SettingPath, "auto"));
        var preferences = new FilePreferences(preferencesFile, keyStore: keyStore, otherKeyStore: DesktopKeyStore.Other(keyStore, preferencesFile));
        preferences.AttachTo(engine);
        engine.SetService<IPreferencesStore>(preferences);
        EngineLog.Info($"data folder {data.Root}");
        return new ClientStartup(settings, data, preferences, engine);
    }

    /// <summary>Tells the components the application quits and writes the preferences.</summary>
    public void Shutdown()
    {
        Engine.NotifyApplicationQuit();
        Preferences.Save();
    }
}
