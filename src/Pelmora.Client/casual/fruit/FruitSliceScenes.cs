/*
 * Declares the fruit-slicing screen and its showcases by handing their Register methods, uncalled,
 * to SceneDeclarations.
 */
using Pelmora.Platform.Scenes;

public sealed class FruitSliceScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Fruit slicing", FruitSliceScene.Register, service: "casual")
        .Dev("Fruit slicing showcases", FruitSliceShowcase.Register);
}
