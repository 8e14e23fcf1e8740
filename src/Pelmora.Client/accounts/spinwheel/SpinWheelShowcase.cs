using Pelmora.Platform.Scenes;

/// <summary>
/// Developer scenes that open the real "SpinWheel" scene with a stored post-match offer (see
/// <see cref="SpinWheelScenario"/>): the wheel ready, the collect panel after a spin, and the result page. The
/// window screenshot checks read them.
/// </summary>
public static class SpinWheelShowcase
{
    public const string Ready = "SpinWheelShowcase";
    public const string Collect = "SpinWheelShowcase_Collect";
    public const string Result = "SpinWheelShowcase_Result";

    public static void Register()
    {
        SceneManager.Register(Ready, () => SpinWheelScenario.Open(SpinWheelScenario.Stage.Ready));
        SceneManager.Register(Collect, () => SpinWheelScenario.Open(SpinWheelScenario.Stage.Collect));
        SceneManager.Register(Result, () => SpinWheelScenario.Open(SpinWheelScenario.Stage.Result));
    }
}
