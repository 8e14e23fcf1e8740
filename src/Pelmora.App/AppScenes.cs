using Pelmora.App.Showcase;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.App;

/// <summary>
/// The client's scene table: every production scene, the stand-ins of the screens not built yet and, for a
/// developer build (--dev), the developer test scenes. The window and the road tests' host both register it
/// here, so a test opens exactly the scene a player gets, built by the same code.
/// </summary>
public static class AppScenes
{
    /// <summary>The empty scene the engine holds until the first real one loads.</summary>
    public const string Placeholder = "Empty";

    /// <summary>Registers every scene on <paramref name="engine"/> and makes the loading overlay.</summary>
    public static void Register(Engine engine, bool devScenes)
    {
        engine.MakeCurrent();
        engine.Scenes.Register(Placeholder, () => { });
        ShowcaseScene.Register();
        NativeUIShowcase.Register();
        MediaShowcaseScene.Register();
        OverlayShowcaseScene.Register();
        HindiTextShowcase.Register();
        DashboardScene.Register();
        ServerLudo.ContestListingScene.Register();
        SpinWheelScene.Register();
        SpinWheelShowcase.Register();
        ServerLudo.LudoBoardScene.Register();
        MatchmakingController.Register(engine.Scenes);
        ModeSelectionScene.Register();
        RealMoneyScenes.Register();
        ServerLudo.LudoLeagueScene.Register();
        SnakeAndLadder.SnakeAndLadderScene.Register();
        QuizScene.Register();
        QuizLobbyScene.Register();
        FruitSliceScene.Register();
        KnifeHitScene.Register();
        NewSnakeAndLadder.SnakeBoardScene.Register(devScenes);
        Rummy.RummyScene.Register();
        NewSnakeAndLadder.SnakeResultShowcase.Register();
        // Last: stands in only for the screens not built yet.
        StandInScenes.Register();
        LoaderManager.CreateOverlay();
        // The match a crash left behind is resumed or forgotten once the first scene is up.
        ServerLudo.StoredMatchAtLaunch.Install(engine.Scenes);
        // Developer test scenes exist only when asked for; no production flow opens them.
        if (!devScenes) return;
        DevTestScenes.Register(engine.Scenes);
        MenuSettingsScene.Register(engine.Scenes);
        DashboardDevScenes.Register(engine.Scenes);
        ModeSelectionScene.RegisterDevScenes(engine.Scenes);
        RealMoneyDevScenes.Register(engine.Scenes);
        ServerLudo.LudoLeagueScene.RegisterDevScenes(engine.Scenes);
        SnakeAndLadder.SnakeAndLadderScene.RegisterDevScenes();
        Rummy.RummyMenuScene.Register(engine.Scenes);
        Rummy.MeldBenchScene.Register(engine.Scenes);
        Rummy.RummyLobbyDevScenes.Register(engine.Scenes);
    }

    /// <summary>The scene to open first: the one asked for (--scene), else the setting "Window:FirstScene", else the dashboard; an unknown name falls back to the showcase.</summary>
    public static string FirstScene(Engine engine, AppSettings settings, string? requested)
    {
        var first = requested ?? settings.Get("Window:FirstScene", DashboardScene.Name);
        if (engine.Scenes.Has(first)) return first;
        EngineLog.Warning($"Scene '{first}' is not registered; showing the showcase.");
        return ShowcaseScene.Name;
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
