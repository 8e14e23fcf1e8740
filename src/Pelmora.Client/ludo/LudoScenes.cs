/*
 * Declares the Ludo board screen and its developer showcases, handing over each Register method
 * without calling it.
 */
using Pelmora.Platform.Scenes;

namespace ServerLudo;

public sealed class LudoScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Ludo board", LudoBoardScene.Register, service: "ludo")
        .Dev("Ludo board, result and offline showcases", LudoBoardShowcase.Register);
}
