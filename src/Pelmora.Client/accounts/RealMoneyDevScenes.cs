using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// A developer scene that opens the real-money login and walks it to its code panel by itself (a number
/// typed and checked, two digits entered), so the window can show it: "DevTest_RealMoneyCode".
/// </summary>
public static class RealMoneyDevScenes
{
    public const string Code = DevTestScenes.Prefix + "RealMoneyCode";

    public static void Register(SceneLoader scenes) => scenes.Register(Code, () =>
    {
        RealMoneyScenes.BuildLogin();
        new GameObject("CodeWalk").AddComponent<CodeWalk>();
    });

    private sealed class CodeWalk : Component
    {
        protected override void Start() => ShellLoads.Run(Walk(), "code walk");

        private async Task Walk()
        {
            await Delay.Until(this, () => FindObjectOfType<APIManager_RMG>() is { LoginPanel.ActiveSelf: true });
            var login = FindObjectOfType<APIManager_RMG>()!;
            login._loginMobileNumber!.Value = "9876543210";
            login.OnLoginBtnClick();
            await Delay.Until(this, () => login.otpPanel!.ActiveSelf);
            login.Otp!.Value = "12";
        }
    }
}
