using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;
using ServerLudo;

/// <summary>
/// The quiz lobby's counter socket at the list's <c>socket_url</c>: the counter core's connection, counts
/// asked for at every connect, the count rule and the error and disconnect panels, with the quiz lobby as the
/// receiver of counts and refreshes, plus a contest's leaderboard fetched on request (or pushed). Lives in
/// the lobby scene; the joining socket closes it willingly at the hand-over. Main thread only.
/// </summary>
public class CounterSocketQuiz : CounterSocketBase, IQuizCounterLink
{
    /// <summary>The lobby's counter socket; a second one in the same scene removes itself at creation.</summary>
    public static CounterSocketQuiz? instance => SingleInstance<CounterSocketQuiz>.Instance;

    /// <summary>The quiz sockets' query (no "xtoken"), at the address as the list gives it.</summary>
    private static readonly ConnectionRoute QuizCounterRoute = ConnectionRoute.QuizGame with { Path = "" };

    public LeaderBoardManager? leaderBoard;

    /// <summary>Receiver of counts and refreshes, and of the leaderboard's Join action.</summary>
    public QuizContestListing? lisitingController;

    /// <summary>Set by every leaderboard reply; the lobby's start waits on it and clears it.</summary>
    public bool isLeaderboardDataReceived;

    protected override void Awake()
    {
        if (!SingleInstance<CounterSocketQuiz>.Claim(this, persistent: false)) return;
        base.Awake();
    }

    /// <summary>Asks for the live entry counts ("contestCounter" {gameId}); the answer goes to the lobby as a counter message.</summary>
    public void GetPlayerCounter() => AskForCounts(ContestCounter);

    /// <summary>Asks for the joined counts ("joinCounter" {gameId}); answered as <see cref="GetPlayerCounter"/>.</summary>
    public new void JoinCounter() => AskForCounts(CounterSocketBase.JoinCounter);

    /// <summary>Every connect asks for both counts, in that order.</summary>
    protected override void AskForCountsOnConnect()
    {
        GetPlayerCounter();
        JoinCounter();
    }

    /// <summary>Ready for a new connection: the next drop shows the connecting panel again.</summary>
    public void Init() => disconnectingWillingly = false;

    protected override ConnectionRoute Route => QuizCounterRoute;

    protected override void Announce(string loggableAddress) => Utility.myLog("Quiz counter socket : " + loggableAddress);

    protected override void InitSocketEvents()
    {
        base.InitSocketEvents();
        GameSocket!.On<Quiz.GameSyncResponseData>(NetworkConstantQuiz.GetLeaderBoard, r =>
        {
            if (r is null) Utility.myLogWarning("quiz leaderboard push without an envelope; ignored");
            else OnLeaderboard(r);
        });
    }

    protected override bool HasContestReceiver => lisitingController is not null;

    // The quiz has no leagues: league counts are never applied here.
    protected override bool HasTournamentReceiver => false;

    protected override void OnContestCounts(SubContest<List<CounterData>> message) => lisitingController?.SetPlayerCounterData(ToQuiz(message));

    protected override void OnTournamentCounts(SubContest<List<CounterData>> message) { }

    protected override void OnContestRefresh(SubContest<ContestRefresh> message) =>
        lisitingController?.OnContestRefresh(new Quiz.SubContest<Quiz.ContestRefresh>
        {
            data = message.data is { } d ? new Quiz.ContestRefresh { time = d.time } : null,
            error = message.error, statusCode = message.statusCode, gameId = message.gameId, timestamp = message.timestamp, msgUuid = message.msgUuid,
        });

    protected override void OnClickEventAck() { }

    private static Quiz.SubContest<List<Quiz.CounterData>> ToQuiz(SubContest<List<CounterData>> m) => new()
    {
        data = m.data?.Where(r => r is not null).Select(r => new Quiz.CounterData { contestId = r.contestId, playerJoined = r.playerJoined }).ToList(),
        error = m.error, statusCode = m.statusCode, gameId = m.gameId, timestamp = m.timestamp, msgUuid = m.msgUuid,
    };

    /// <summary>
    /// Asks for a contest's leaderboard behind the loader. A request without a reply (not connected, no
    /// acknowledgement in time) must not leave the loader up: it ends on the retry panel, whose button asks again.
    /// </summary>
    public void GetLeaderBoardData(string? cid)
    {
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.EnableLoader();
        Utility.myLog("Quiz GetLeaderBoardData - " + cid);
        obj = [];
        obj["contestId"] = cid;
        Request<Quiz.GameSyncResponseData>(NetworkConstantQuiz.GetLeaderBoard, obj, OnLeaderboard, _ =>
        {
            var o = LoaderManager.Instance;
            if (o) o!.OpenRetryPanel(() => { if (EngineObject.IsAlive(this)) GetLeaderBoardData(cid); });
        });
        obj = [];
    }

    /// <summary>A leaderboard reply or push: the leaderboard shown and filled, the loader down, the Join action of the main card.</summary>
    public void OnLeaderboard(Quiz.GameSyncResponseData reply)
    {
        isLeaderboardDataReceived = true;
        Utility.myLog("Quiz leaderboard received : " + reply);
        leaderBoard?.SetLeaderboardData(reply);
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader("");
        lisitingController?.AddLeaderboardJoinAction();
    }
}
