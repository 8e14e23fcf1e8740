/*
 * Declares the live quiz screen and its developer showcases for the scene table.
 */
using Pelmora.Platform.Scenes;

public sealed class QuizScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Live quiz", QuizScene.Register, service: "quiz")
        .Dev("Live quiz showcases", QuizShowcase.Register);
}
