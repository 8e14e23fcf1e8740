using Pelmora.Platform.Device;

namespace ServerLudo;

/// <summary>
/// The league scene's counter socket ("LudoLeague"): the core's counts and refreshes for the league listing,
/// plus the league leaderboard, fetched on request and again on "updateLeaderBoard" while it is on screen.
/// </summary>
public class TournamentCounterSocket : CounterSocketBase
{
    public const string GetLeaderBoardEvent = "getLeaderBoard";
    public const string UpdateLeaderBoardEvent = "updateLeaderBoard";

    /// <summary>Pushes within this many seconds of the last refresh decision change nothing.</summary>
    public const double LeaderboardQuietSeconds = 5;

    /// <summary>Receiver of contest counts when the league scene binds a contest listing; the league listing takes league counts otherwise.</summary>
    public ListingController? lisitingController;

    public ILeagueCounterReceiver? tournamentListing;

    public ILeaderboardReceiver? leaderboardManager;

    /// <summary>Set when a leaderboard reply arrives; the league listing waits on it and clears it.</summary>
    public bool isLeaderboardDataReceived;

    /// <summary>The last leaderboard refresh decision; the device's time at creation before the first.</summary>
    public DateTimeOffset LeaderboardTimestamp;

    protected override void Awake()
    {
        base.Awake();
        LeaderboardTimestamp = DeviceClock.Current.Now;
    }

    protected override void Announce(string loggableAddress) => Utility.myLog("Counter Socket path : " + loggableAddress);

    protected override void InitSocketEvents()
    {
        base.InitSocketEvents();
        GameSocket!.On<UpdateLeaderboard>(UpdateLeaderBoardEvent, u =>
        {
            if (u is not null) OnUpdateLeaderboard(u);
        });
    }

    protected override void OnConnected()
    {
        base.OnConnected();
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader("");
    }

    protected override bool HasContestReceiver => lisitingController is not null;

    protected override bool HasTournamentReceiver => lisitingController is not null || tournamentListing is not null;

    protected override void OnContestCounts(SubContest<List<CounterData>> message) => lisitingController?.SetPlayerCounterData(message);

    protected override void OnTournamentCounts(SubContest<List<CounterData>> message)
    {
        if (lisitingController is not null) lisitingController.SetPlayerTournamentCounterData(message);
        else tournamentListing?.SetPlayerTournamentCounterData(message);
    }

    protected override void OnContestRefresh(SubContest<ContestRefresh> message) => tournamentListing?.OnContestRefresh(message);

    protected override void OnClickEventAck() => Utility.myLog(" -------------------- OnSendClickEventAck ---------------------");

    /// <summary>Asks for a league's leaderboard; the reply goes to the leaderboard tab.</summary>
    public void GetLeaderboard(string id)
    {
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.EnableLoader();
        Utility.myLog("GetLeaderboard - " + id);
        obj = [];
        obj["contestId"] = id;
        Request<SubContest<LeaderdoardData>>(GetLeaderBoardEvent, obj, reply =>
        {
            isLeaderboardDataReceived = true;
            Utility.myLog("OnLeaderboardReceived --- > " + reply);
            leaderboardManager?.SetLeaderboardData(reply);
        }, _ =>
        {
            // No reply means no list: the loader the request showed must not stay up.
            var o = LoaderManager.Instance;
            if (o) o!.DisableLoader("");
        });
        obj = [];
    }

    /// <summary>A refresh for the selected league, at most once per quiet window, and only while its list is shown.</summary>
    public void OnUpdateLeaderboard(UpdateLeaderboard update)
    {
        Utility.myLog("OnUpdateLeaderboard - " + update.tournamentId);
        var now = DeviceClock.Current.Now;
        if ((now - LeaderboardTimestamp).TotalSeconds <= LeaderboardQuietSeconds) return;
        var selected = GameData.SelectedTournament?.cid;
        if (string.IsNullOrEmpty(selected) || update.tournamentId != selected) return;
        if (leaderboardManager is { } board && board.GetLeaderboardActiveState()) GetLeaderboard(update.tournamentId);
        LeaderboardTimestamp = now;
    }
}
