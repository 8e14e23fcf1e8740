using Pelmora.Platform.Scenes;

/// <summary>The sign-in, dashboard and real-money screens, with their developer scenes.</summary>
public sealed class AccountsScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Dashboard", DashboardScene.Register, service: "accounts")
        .Screen("Real-money start, login and game launch", RealMoneyScenes.Register, service: "auth")
        .Dev("Menu settings", MenuSettingsScene.Register)
        .Dev("Dashboard developer scenes", DashboardDevScenes.Register)
        .Dev("Real-money code developer scene", RealMoneyDevScenes.Register);
}

/// <summary>The stand-ins register after every screen: each fills only a name no screen took.</summary>
public sealed class StandInSceneTable : SceneTable
{
    public override int Order => int.MaxValue;

    public override void Declare(SceneDeclarations scenes) => scenes.Screen("Game Scene stand-in", StandInScenes.Register);
}
