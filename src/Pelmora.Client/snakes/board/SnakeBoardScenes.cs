/*
 * Hands the scene table two registration callbacks: the live board, tied to service "snakes", and
 * its dev-only showcases.
 */
using Pelmora.Platform.Scenes;

namespace NewSnakeAndLadder;

public sealed class SnakeBoardScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Snake and Ladder board", SnakeBoardScene.Register, service: "snakes")
        .Dev("Snake and Ladder board showcases", SnakeBoardShowcase.Register);
}
