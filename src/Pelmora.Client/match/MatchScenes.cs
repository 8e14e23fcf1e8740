using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>The matchmaking showcase, and the match a crash left behind, resumed or forgotten once the first scene is up.</summary>
public sealed class MatchScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Dev("Matchmaking showcase", MatchmakingController.Register)
        .Launch(StoredMatchAtLaunch.Install);
}
