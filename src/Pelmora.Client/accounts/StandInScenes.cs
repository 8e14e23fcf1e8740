using System.Globalization;
using Pelmora.Platform.Scenes;
using static ShellLook;

/// <summary>
/// The plain stand-in for the real-money menu's "Game Scene", whose screen is not built: the scene's title, the
/// game id it was opened for and a way back to "Dashboard". A name whose real screen is registered keeps it.
/// </summary>
public static class StandInScenes
{
    public static void Register()
    {
        StandIn("Game Scene", "Game Scene");
    }

    /// <summary>Registers the stand-in under <paramref name="scene"/> unless a screen has that name.</summary>
    public static void StandIn(string scene, string title)
    {
        if (!Engine.Current.Scenes.Has(scene)) SceneManager.Register(scene, () => Build(title));
    }

    private static void Build(string title)
    {
        Camera(Background);
        var canvas = Canvas("Canvas", 0);
        var panel = FullPanel("StandIn", canvas.Transform, Background);
        Label("Title", panel.Transform, 0, 300, 900, 140, title, 72, Light);
        Label("GameId", panel.Transform, 0, 500, 900, 100, "Game " + GamesAssistant.gameID.ToString(CultureInfo.InvariantCulture)
            + " · " + GameDetails.GameName(GamesAssistant.gameID), 48, Muted);
        Button("BackButton", panel.Transform, 0, 1200, 560, 140, "Back to Dashboard", Go)
            .OnClick.AddListener(() => ShellLoads.OpenScene(StringConstants.Dashboard));
        LoaderManager.Instance?.DisableLoader();
    }
}
