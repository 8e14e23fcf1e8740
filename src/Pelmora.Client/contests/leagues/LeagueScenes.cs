/*
 * Hands LudoLeagueScene's two registration methods to the scene declarations, one for the screen
 * and one for developer scenes.
 */
using Pelmora.Platform.Scenes;

namespace ServerLudo;

public sealed class LeagueScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Ludo leagues", LudoLeagueScene.Register, service: "contests")
        .Dev("Ludo league developer scenes", LudoLeagueScene.RegisterDevScenes);
}
