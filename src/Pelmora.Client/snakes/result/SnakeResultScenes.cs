/*
 * Declares the result showcases as a development entry, passing SnakeResultShowcase.Register as a
 * delegate, not calling it.
 */
using Pelmora.Platform.Scenes;

namespace NewSnakeAndLadder;

public sealed class SnakeResultScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Dev("Snake and Ladder result showcases", SnakeResultShowcase.Register);
}
