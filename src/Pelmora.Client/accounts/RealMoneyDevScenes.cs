using Pelmora.Platform.Scenes;

/// <summary>
/// Developer scenes that open the real-money login and launch scenes and walk them by themselves
/// (<see cref="RealMoneyScenario"/>), so the window can show them: "DevTest_RealMoneyNumber" (the number panel),
/// "DevTest_RealMoneyCode" (a number typed and checked, two digits entered) and "DevTest_RealMoneyLaunch" (the
/// download screen, given a launch record).
/// </summary>
public static class RealMoneyDevScenes
{
    public const string Number = DevTestScenes.Prefix + "RealMoneyNumber";
    public const string Code = DevTestScenes.Prefix + "RealMoneyCode";
    public const string Launch = DevTestScenes.Prefix + "RealMoneyLaunch";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Number, RealMoneyScenario.OpenNumberPanel);
        scenes.Register(Code, RealMoneyScenario.OpenCodePanel);
        scenes.Register(Launch, RealMoneyScenario.OpenLaunch);
    }
}
