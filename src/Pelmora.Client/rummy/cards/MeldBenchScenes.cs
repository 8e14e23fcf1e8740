/*
 * Declares the "Meld bench" developer scene by handing over MeldBenchScene.Register uncalled, as a
 * delegate.
 */
using Pelmora.Platform.Scenes;

namespace Rummy;

public sealed class MeldBenchScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes.Dev("Meld bench", MeldBenchScene.Register);
}
