using Pelmora.Platform.Scenes;

/// <summary>At launch the game-socket selector gives the stored match its game client.</summary>
public sealed class GameSocketLaunch : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Launch(_ => ServerLudo.StoredMatchAtLaunch.ActiveClient = GameSocketController.ActiveClient);
}
