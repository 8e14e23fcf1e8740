using Pelmora.Platform.Scenes;

/// <summary>
/// Developer scenes that open the "Dashboard" scene and, once it is home, show one of its bottom-bar panels
/// (<see cref="DashboardPanelsScenario"/>), so the window can show (and screenshot) them: "DevTest_CoinBank",
/// "DevTest_Profile", "DevTest_MyMatches" and "DevTest_Winners".
/// </summary>
public static class DashboardPanelDevScenes
{
    public const string CoinBank = DevTestScenes.Prefix + "CoinBank";
    public const string Profile = DevTestScenes.Prefix + "Profile";
    public const string MyMatches = DevTestScenes.Prefix + "MyMatches";
    public const string Winners = DevTestScenes.Prefix + "Winners";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(CoinBank, () => DashboardPanelsScenario.Open(DashboardPanelsScenario.Panel.CoinBank));
        scenes.Register(Profile, () => DashboardPanelsScenario.Open(DashboardPanelsScenario.Panel.Profile));
        scenes.Register(MyMatches, () => DashboardPanelsScenario.Open(DashboardPanelsScenario.Panel.MyMatches));
        scenes.Register(Winners, () => DashboardPanelsScenario.Open(DashboardPanelsScenario.Panel.Winners));
    }
}
