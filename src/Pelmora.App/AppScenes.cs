using Pelmora.App.Showcase;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.App;

/// <summary>
/// The client's scene table: every folder's screens (each folder declares its own in a <see cref="SceneTable"/>,
/// found here by discovery) and, for a developer build (--dev), the showcases and developer scenes. The window
/// and the road tests' host both register it here, so a test opens exactly the scene a player gets, built by
/// the same code.
/// </summary>
public static class AppScenes
{
    /// <summary>The empty scene the engine holds until the first real one loads.</summary>
    public const string Placeholder = "Empty";

    /// <summary>Every scene table of the app and the client.</summary>
    public static SceneTables Tables() => SceneTables.Discover(typeof(AppScenes).Assembly, typeof(DashboardScene).Assembly);

    /// <summary>Registers every scene on <paramref name="engine"/> and makes the loading overlay.</summary>
    public static void Register(Engine engine, bool devScenes)
    {
        engine.MakeCurrent();
        engine.Scenes.Register(Placeholder, () => { });
        var tables = Tables();
        tables.RegisterScreens(engine.Scenes, devScenes);
        LoaderManager.CreateOverlay();
        // The launch steps (the match a crash left behind) act once the first scene is up.
        tables.RunLaunchSteps(engine.Scenes);
        // Showcases and developer scenes exist only when asked for; no production flow opens them.
        if (devScenes) tables.RegisterDevScenes(engine.Scenes);
    }

    /// <summary>The scene to open first: the one asked for (--scene), else the setting "Window:FirstScene", else the dashboard; an unknown name falls back to the dashboard.</summary>
    public static string FirstScene(Engine engine, AppSettings settings, string? requested)
    {
        var first = requested ?? settings.Get("Window:FirstScene", DashboardScene.Name);
        if (engine.Scenes.Has(first)) return first;
        EngineLog.Warning($"Scene '{first}' is not registered; showing the dashboard.");
        return DashboardScene.Name;
    }

    /// <summary>The client's start on an engine after the settings and data folder: the desktop's phone stand-ins, the scene table and the first scene.</summary>
    public static void Open(Engine engine, AppSettings settings, string[] args, bool window)
    {
        var options = CommandLine.Parse(args);
        Pelmora.Platform.Host.DesktopPlatform.Install(engine, settings, args, window);
        Register(engine, options.DevScenes);
        SceneManager.LoadScene(FirstScene(engine, settings, options.Scene));
    }
}
