namespace ServerLudo;

/// <summary>What the league scene's counter socket hands to the league listing: league counts and contest refreshes.</summary>
public interface ILeagueCounterReceiver
{
    void SetPlayerTournamentCounterData(SubContest<List<CounterData>> responseData);

    void OnContestRefresh(SubContest<ContestRefresh> responseData);
}

/// <summary>What the league scene's counter socket asks of the leaderboard tab.</summary>
public interface ILeaderboardReceiver
{
    /// <summary>The leaderboard list is on screen.</summary>
    bool GetLeaderboardActiveState();

    /// <summary>A "getLeaderBoard" reply; the tab hides the small loader.</summary>
    void SetLeaderboardData(SubContest<LeaderdoardData> responseData);
}

/// <summary>The reply of "getLeaderBoard": the entries in display order, whether the player has one, and the league.</summary>
public class LeaderdoardData
{
    public List<LeaderboardPlayer> leaderboard = [];
    public bool isUserJoined;
    public MatchTournament? contest;

    public override string ToString() => Pelmora.Client.Realtime.EnvelopeText.Of(this);
}

/// <summary>One leaderboard entry.</summary>
public class LeaderboardPlayer
{
    public int rank;
    public string name = "";
    public string playerId = "";
    public string entryNo = "";
    public string score = "";
    public bool isMyRank;
    public bool inWinningZone;

    public override string ToString() => Pelmora.Client.Realtime.EnvelopeText.Of(this);
}

/// <summary>The "updateLeaderBoard" push: the league whose leaderboard changed.</summary>
public class UpdateLeaderboard
{
    public string tournamentId = "";
}
