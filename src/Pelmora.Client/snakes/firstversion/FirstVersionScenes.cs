using Pelmora.Platform.Scenes;

namespace SnakeAndLadder;

/// <summary>The first Snake and Ladder board; a developer build shows its test dice field.</summary>
public sealed class FirstVersionScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("First Snake and Ladder board", SnakeAndLadderScene.Register, service: "snakes")
        .Dev("First board's test dice", SnakeAndLadderScene.RegisterDevScenes)
        .Dev("First board showcases", SnakeAndLadderShowcase.Register);
}
