namespace ServerLudo;

/// <summary>The lobby's side of what the game socket forgets when a match starts or ends: the joined records' ids.</summary>
public static partial class MatchLobbyLinks
{
    static partial void SetJoinedCid(GamesAssistant record, JoinedRecords which, string? cid)
    {
        if (which.HasFlag(JoinedRecords.Contest) && record.CurrentlyJoinedContest is { } contest) contest.cid = cid ?? "";
        if (which.HasFlag(JoinedRecords.Tournament) && record.CurrentlyJoinedTournament is { } league) league.cid = cid ?? "";
        if (which.HasFlag(JoinedRecords.Tournament_v2) && record.CurrentlyJoinedTournament_v2 is { } league2) league2.cid = cid ?? "";
    }

    static partial void ClearJoinedTemplate(GamesAssistant record)
    {
        if (record.CurrentlyJoinedContest is { } contest) contest.templateid = "";
    }

    static partial void ClearCounterServer() => NetworkConstant.CounterServerIP = null;
}
