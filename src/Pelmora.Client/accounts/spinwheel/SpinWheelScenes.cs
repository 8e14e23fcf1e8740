/*
 * Declares the spin wheel screen under the accounts service and its showcases as developer scenes.
 */
using Pelmora.Platform.Scenes;

public sealed class SpinWheelScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Spin wheel", SpinWheelScene.Register, service: "accounts")
        .Dev("Spin wheel showcases", SpinWheelShowcase.Register);
}
