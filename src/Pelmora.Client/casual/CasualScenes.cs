/*
 * Declares mode selection and its developer scenes by handing over their registration methods, not
 * calling them here.
 */
using Pelmora.Platform.Scenes;

public sealed class CasualScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Mode selection", ModeSelectionScene.Register, service: "casual")
        .Dev("Mode selection developer scenes", ModeSelectionScene.RegisterDevScenes);
}
