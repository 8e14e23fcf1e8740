using Pelmora.Platform.Scenes;

/// <summary>The quiz lobby; its developer scenes register with the developer test scenes.</summary>
public sealed class QuizLobbyScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Quiz lobby", QuizLobbyScene.Register, service: "quiz");
}
