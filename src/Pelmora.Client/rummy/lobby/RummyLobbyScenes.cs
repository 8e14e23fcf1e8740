/*
 * Declares the Rummy menu, help and lobby scenes as developer entries, passing each group's
 * Register method.
 */
using Pelmora.Platform.Scenes;

namespace Rummy;

public sealed class RummyLobbyScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Dev("Rummy menu and how-to-play pages", RummyMenuScene.Register)
        .Dev("Rummy lobby developer scenes", RummyLobbyDevScenes.Register);
}
