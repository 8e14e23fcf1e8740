using Pelmora.Platform.Scenes;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder boards mid-match without a server, for the screenshots: a four-player contest
/// board ("SnakeBoardShowcase") and a two-player league board ("SnakeLeagueBoardShowcase"), set up by
/// <see cref="SnakeBoardScenario"/>.
/// </summary>
public static class SnakeBoardShowcase
{
    public const string ContestScene = "SnakeBoardShowcase";
    public const string LeagueScene = "SnakeLeagueBoardShowcase";
    public const string OwnUserId = SnakeBoardScenario.OwnUserId;

    public static void Register()
    {
        SceneManager.Register(ContestScene, SnakeBoardScenario.OpenContest);
        SceneManager.Register(LeagueScene, SnakeBoardScenario.OpenLeague);
    }
}
