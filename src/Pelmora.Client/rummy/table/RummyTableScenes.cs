/*
 * Lists the Rummy scenes: one screen under the "rummy" service and two developer entries, each
 * passing its Register method.
 */
using Pelmora.Platform.Scenes;

namespace Rummy;

public sealed class RummyTableScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Rummy lobby and table", RummyScene.Register, service: "rummy")
        .Dev("Rummy table showcases", RummyTableShowcase.Register)
        .Dev("Rummy table's end showcases", RummyTableEndShowcase.Register);
}
