using Pelmora.Platform.Scenes;

/// <summary>
/// Developer scenes that open the "Dashboard" scene and walk it by itself (<see cref="DashboardScenario"/>), so
/// the window can show (and screenshot) its home and its number and code panels: "DevTest_DashboardHome",
/// "DevTest_LoginNumber" and "DevTest_LoginCode".
/// </summary>
public static class DashboardDevScenes
{
    public const string Home = DevTestScenes.Prefix + "DashboardHome";
    public const string LoginNumber = DevTestScenes.Prefix + "LoginNumber";
    public const string LoginCode = DevTestScenes.Prefix + "LoginCode";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Home, DashboardScenario.OpenHome);
        scenes.Register(LoginNumber, DashboardScenario.OpenLoginNumber);
        scenes.Register(LoginCode, DashboardScenario.OpenLoginCode);
        DashboardPanelDevScenes.Register(scenes);
    }
}
