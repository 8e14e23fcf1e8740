using Pelmora.Platform.Scenes;

/// <summary>
/// Developer scenes of the quiz lobby (developer builds only): once the list has filled the main card, one
/// opens its join confirmation with sample figures, the other shows a sample leaderboard; for trying the
/// screens and for their screenshots. Neither needs a wallet, a counter server or a joining server.
/// </summary>
public static class QuizLobbyDevScenes
{
    public const string Confirmation = DevTestScenes.Prefix + "QuizLobby_Confirmation";
    public const string Leaderboard = DevTestScenes.Prefix + "QuizLobby_Leaderboard";

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(Confirmation, () => Build(false));
        scenes.Register(Leaderboard, () => Build(true));
    }

    private static void Build(bool leaderboard)
    {
        var listing = QuizLobbyScene.Build();
        // No joining server either: its connection errors would open the retry panel over the screen shown.
        listing.joiningSocket = null;
        listing.GameObject.AddComponent<QuizLobbyDevWalk>(w => w.Leaderboard = leaderboard);
    }
}

internal sealed class QuizLobbyDevWalk : Component
{
    public bool Leaderboard;
    private bool done;

    protected override void Update()
    {
        if (done || GetComponent<QuizContestListing>() is not { m_Contest: { } main } listing) return;
        // After the list's loader is gone, so the shot shows the panel itself rather than a fading loader over it.
        if (LoaderManager.Instance is { LoaderObject.ActiveSelf: true }) return;
        done = true;
        if (Leaderboard)
        {
            listing.CounterSocket?.OnLeaderboard(new Quiz.GameSyncResponseData { statusCode = 200, data = Sample() });
            return;
        }
        if (listing.contestDetails?.ConfirmationDetailsQuiz is not { } confirmation) return;
        confirmation.PlayableBalance = 125.5;
        confirmation.Bonus = 3;
        confirmation.SetData(main, out _, out _);
        confirmation.ConfirmationPanel?.SetActive(true);
    }

    private static Quiz.GameSyncData Sample()
    {
        var rows = Enumerable.Range(1, 30).Select(i => new Quiz.LeaderBoardData
        {
            rank = i, name = i == 3 ? "You" : i == 1 ? "Champion of the week" : "Player " + i, playerId = "p" + i,
            entryNo = i == 3 ? "2" : "1", score = 400 - i * 9, winningAmount = i <= 3 ? 500 / i : 0, isMyRank = i == 3,
        }).ToList();
        return new Quiz.GameSyncData { isUserJoined = true, top = rows.Take(3).ToList(), leaderboard = rows };
    }
}
