/*
 * Lists the knife match as a casual-service screen and its showcases as dev scenes.
 */
using Pelmora.Platform.Scenes;

public sealed class KnifeHitScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Knife hit", KnifeHitScene.Register, service: "casual")
        .Dev("Knife hit showcases", KnifeHitShowcase.Register);
}
