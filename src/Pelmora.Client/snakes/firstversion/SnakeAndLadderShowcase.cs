using Pelmora.Platform.Scenes;

namespace SnakeAndLadder;

/// <summary>
/// The first Snake and Ladder board with no server behind it (the developers' look and the window tests), set up
/// by <see cref="SnakeAndLadderScenario"/>: mid-match with markers and a held card, the choose-pawn pop-up open,
/// and the result.
/// </summary>
public static class SnakeAndLadderShowcase
{
    public const string MidMatch = "SnakeAndLadderShowcase";
    public const string Choose = "SnakeAndLadderChooseShowcase";
    public const string Result = "SnakeAndLadderResultShowcase";
    public const string OwnUserId = SnakeAndLadderScenario.OwnUserId;

    public static void Register()
    {
        SceneManager.Register(MidMatch, () => SnakeAndLadderScenario.Open(SnakeAndLadderScenario.Step.MidMatch));
        SceneManager.Register(Choose, () => SnakeAndLadderScenario.Open(SnakeAndLadderScenario.Step.Choose));
        SceneManager.Register(Result, () => SnakeAndLadderScenario.Open(SnakeAndLadderScenario.Step.Result));
    }
}
