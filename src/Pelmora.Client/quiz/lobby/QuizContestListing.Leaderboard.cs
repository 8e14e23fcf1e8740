using System.Collections;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

/// <summary>The quiz lobby's counter socket side: live counts and refreshes, the leaderboards and their reopening after a quiz.</summary>
public partial class QuizContestListing
{
    /// <summary>How long the start waits for the counter socket and then for the leaderboard a quiz asked to reopen.</summary>
    public const double ReopenLeaderboardWaitSeconds = 15;

    public ContestDetailsQuiz? contestDetails;
    public Button? FreeContestLeaderBoard, PracticeContestLeaderBoard;

    private Action? mainLeaderboardAction, freeLeaderboardAction, practiceLeaderboardAction, leaderboardJoinAction;

    /// <summary>The scene's counter socket: the one set, else the live one.</summary>
    public CounterSocketQuiz? CounterSocket => counterSocketQuiz as CounterSocketQuiz ?? CounterSocketQuiz.instance;

    public void ViewLeaderboardMainContest(string? ContestId) => ViewLeaderboard(ContestId);

    public void ViewLeaderboardFreeContest(string? ContestId) => ViewLeaderboard(ContestId);

    public void ViewLeaderboardPracticeContest(string? ContestId) => ViewLeaderboard(ContestId);

    private void ViewLeaderboard(string? cid)
    {
        if (CounterSocket is { } counter) counter.GetLeaderBoardData(cid);
        else Utility.myLogWarning("no quiz counter socket for the leaderboard of " + cid);
    }

    /// <summary>The leaderboard's back control.</summary>
    public void onContestDetailBackButton()
    {
        if (CounterSocket?.leaderBoard is { } board) board.GameObject.SetActive(false);
    }

    /// <summary>A "contestRefresh" push: reload now unless a game is joined or the confirmation is open (it reloads when it closes).</summary>
    public void OnContestRefresh(Quiz.SubContest<Quiz.ContestRefresh> refresh)
    {
        Utility.myLog("Quiz contest refresh : " + refresh);
        shouldRefreshContest = true;
        var idle = string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid) && string.IsNullOrEmpty(GameData.CurrentlyJoinedTournament?.cid);
        if (idle && !(ConfirmationPanel1 is { ActiveSelf: true })) ReloadContest();
    }

    private void ConnectCounter()
    {
        if (CounterSocket is { IsSocketConnected: false } counter) counter.ConnectToServer(NetworkConstantQuiz.CounterServerIP ?? "");
    }

    private void BindLeaderboard(Button? button, ref Action? bound, string? cid) => Bind(button, ref bound, () => ViewLeaderboard(cid));

    // ---- the Join action a leaderboard adds

    /// <summary>
    /// The first leaderboard reply after the main card was filled gives its Join button a second action: the
    /// confirmation of the selected contest, straight away. A tap still starts one confirmation flow, for the
    /// main contest: the button's own action steps aside while the selected contest is the main one, and this
    /// one while it is another (its details would otherwise confirm the other contest beside the main one).
    /// </summary>
    public void AddLeaderboardJoinAction()
    {
        if (leaderboardJoinAction is not null || JoinButton is not { } join || m_Contest is null) return;
        leaderboardJoinAction = () =>
        {
            if (LeaderboardConfirms && GameData.SelectedQuizContest is { } selected) contestDetails?.EnableConfirmationPanel(selected);
        };
        join.OnClick.AddListener(leaderboardJoinAction);
    }

    /// <summary>Whether a Join tap goes straight to the confirmation rather than through the details.</summary>
    private bool LeaderboardConfirms =>
        leaderboardJoinAction is not null && contestDetails is not null && m_Contest is { cid: { Length: > 0 } main } && GameData.SelectedQuizContest?.cid == main;

    private void ClearLeaderboardJoinAction()
    {
        if (leaderboardJoinAction is not null) JoinButton?.OnClick.RemoveListener(leaderboardJoinAction);
        leaderboardJoinAction = null;
    }

    private void MainJoinTapped(string? cid)
    {
        if (!LeaderboardConfirms) OpenDetail(cid);
    }

    // ---- reopening after a quiz

    /// <summary>
    /// The leaderboard a finished quiz asked for ("OpenLeaderboardQuiz"): once the counter socket is connected
    /// it is asked for, and the key deleted when it came. Both waits are bounded, so a lobby whose counter
    /// socket never connects still starts its countdown.
    /// </summary>
    private IEnumerator ReopenLeaderboard()
    {
        if (!PlayerPrefs.HasKey(OpenLeaderboardKey)) yield break;
        var cid = PlayerPrefs.GetString(OpenLeaderboardKey);
        var deadline = Engine.Current.Clock.Now + ReopenLeaderboardWaitSeconds;
        while (CounterSocket is not { IsSocketConnected: true } && Engine.Current.Clock.Now < deadline) yield return null;
        if (CounterSocket is { IsSocketConnected: true } counter)
        {
            counter.GetLeaderBoardData(cid);
            deadline = Engine.Current.Clock.Now + ReopenLeaderboardWaitSeconds;
            while (!counter.isLeaderboardDataReceived && Engine.Current.Clock.Now < deadline && EngineObject.IsAlive(counter)) yield return null;
            counter.isLeaderboardDataReceived = false;
        }
        else
        {
            Utility.myLogWarning("the quiz leaderboard was not reopened: no counter socket connected");
        }
        PlayerPrefs.DeleteKey(OpenLeaderboardKey);
        PlayerPrefs.Save();
        Overlay?.DisableLoader();
    }
}
