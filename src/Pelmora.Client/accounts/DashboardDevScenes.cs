using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// Developer scenes that open the "Dashboard" scene and walk it to a login panel by itself, so the window
/// can show (and screenshot) the number and code panels: "DevTest_LoginNumber" and "DevTest_LoginCode".
/// </summary>
public static class DashboardDevScenes
{
    public const string LoginNumber = DevTestScenes.Prefix + "LoginNumber";
    public const string LoginCode = DevTestScenes.Prefix + "LoginCode";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(LoginNumber, () => Build(toCode: false));
        scenes.Register(LoginCode, () => Build(toCode: true));
        DashboardPanelDevScenes.Register(scenes);
    }

    private static void Build(bool toCode)
    {
        DashboardScene.Build();
        new GameObject("LoginWalk").AddComponent<LoginWalk>(w => w.toCode = toCode);
    }

    private sealed class LoginWalk : Component
    {
        public bool toCode;

        protected override void Start() => ShellLoads.Run(Walk(), "login walk");

        private async Task Walk()
        {
            var login = FindObjectOfType<LoginManager>(includeInactive: true)!;
            var dashboard = login._dashboardManager!;
            await Delay.Until(this, () => login.logindetailsSaved && dashboard._profileButton!.OnClick.ListenerCount > 0);
            dashboard.OnProfileButtonClicked();
            login._mobileNumberFieldLogin!.Value = "9876543210";
            if (!toCode) return;
            login.OnLoginButtonClicked(false);
            await Delay.Until(this, () => login._otpPanel!.ActiveSelf);
            login._otpField!.Value = "12";
        }
    }
}
