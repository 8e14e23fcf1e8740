namespace Pelmora.Client.Tests.Accounts;

/// <summary>
/// The plain stand-in (title, game id, a way back) under the names of the screens the dashboard and the
/// real-money menu open, for the beds that test only the opening side.
/// </summary>
internal static class NextScreenStandIns
{
    public static void Register()
    {
        StandInScenes.StandIn(StringConstants.ModeSelection, "Mode Selection");
        StandInScenes.StandIn(StringConstants.SpinWheel, "Spin Wheel");
        StandInScenes.StandIn(StringConstants.Rummy, "Rummy Lobby");
        StandInScenes.StandIn(StringConstants.ContestQuiz, "Quiz Lobby");
        StandInScenes.StandIn(StringConstants.NewSnakeAndLadder, "Snake & Ladder");
        StandInScenes.StandIn(StringConstants.League_NewSnakeAndLadder, "Snake & Ladder League");
    }
}
