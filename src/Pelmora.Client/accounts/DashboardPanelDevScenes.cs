using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// Developer scenes that open the "Dashboard" scene and, once it is home, show one of its bottom-bar panels,
/// so the window can show (and screenshot) them: "DevTest_CoinBank", "DevTest_Profile", "DevTest_MyMatches"
/// and "DevTest_Winners". The profile is shown as for a signed-in player without storing that it is one.
/// </summary>
public static class DashboardPanelDevScenes
{
    public const string CoinBank = DevTestScenes.Prefix + "CoinBank";
    public const string Profile = DevTestScenes.Prefix + "Profile";
    public const string MyMatches = DevTestScenes.Prefix + "MyMatches";
    public const string Winners = DevTestScenes.Prefix + "Winners";

    public static void Register(SceneLoader scenes)
    {
        foreach (var name in new[] { CoinBank, Profile, MyMatches, Winners })
            scenes.Register(name, () =>
            {
                DashboardScene.Build();
                new GameObject("PanelWalk").AddComponent<PanelWalk>(w => w.panel = name);
            });
    }

    private sealed class PanelWalk : Component
    {
        public string panel = "";

        protected override void Start() => ShellLoads.Run(Walk(), "panel walk");

        private async Task Walk()
        {
            var login = FindObjectOfType<LoginManager>(includeInactive: true)!;
            var d = login._dashboardManager!;
            await Delay.Until(this, () => login.logindetailsSaved && d._profileButton!.OnClick.ListenerCount > 0 && d._homePanel!.ActiveSelf);
            // The coin bank reads the counters the dashboard stores once it has them.
            await Delay.Until(this, () => StaticUrlScript.isRewardUpdated);
            switch (panel)
            {
                case CoinBank: d.OnCoinBankButtonClicked(); break;
                case MyMatches: d.OnMyMatchesButtonClicked(); break;
                case Winners: d.OnWinnersButtonClicked(); break;
                default:
                    d.DisableFireEffects();
                    d.EnableCanvas(false, false, true, false);
                    d._profilePanel!.SetActive(true);
                    d.GameObject.SetActive(false);
                    break;
            }
        }
    }
}
