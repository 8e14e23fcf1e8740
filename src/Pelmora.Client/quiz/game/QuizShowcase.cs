using Pelmora.Platform.Scenes;

/// <summary>
/// The question scene with no server behind it (the developers' look and the window tests), set up by
/// <see cref="QuizScenario"/>: a running question in English or Hindi, a wrong result, and the game over.
/// </summary>
public static class QuizShowcase
{
    public const string English = "QuizShowcase_English";
    public const string Hindi = "QuizShowcase_Hindi";
    public const string Wrong = "QuizShowcase_Wrong";
    public const string Over = "QuizShowcase_GameOver";
    public const string OwnUserId = QuizScenario.OwnUserId;

    public static void Register()
    {
        SceneManager.Register(English, () => QuizScenario.Open(QuizScenario.State.English));
        SceneManager.Register(Hindi, () => QuizScenario.Open(QuizScenario.State.Hindi));
        SceneManager.Register(Wrong, () => QuizScenario.Open(QuizScenario.State.Wrong));
        SceneManager.Register(Over, () => QuizScenario.Open(QuizScenario.State.GameOver));
    }
}
