using Pelmora.Platform.Scenes;

/// <summary>
/// Developer scenes of the quiz lobby (developer builds only), set up by <see cref="QuizLobbyScenario"/>: the
/// listed lobby, its join confirmation with sample figures, and a sample leaderboard; for trying the screens and
/// for their screenshots. None needs a wallet, a counter server or a joining server.
/// </summary>
public static class QuizLobbyDevScenes
{
    public const string Listed = DevTestScenes.Prefix + "QuizLobby_Listed";
    public const string Confirmation = DevTestScenes.Prefix + "QuizLobby_Confirmation";
    public const string Leaderboard = DevTestScenes.Prefix + "QuizLobby_Leaderboard";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Listed, () => QuizLobbyScenario.Open(QuizLobbyScenario.State.Listed));
        scenes.Register(Confirmation, () => QuizLobbyScenario.Open(QuizLobbyScenario.State.Confirmation));
        scenes.Register(Leaderboard, () => QuizLobbyScenario.Open(QuizLobbyScenario.State.Leaderboard));
    }
}
