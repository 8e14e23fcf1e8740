using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>The joined records the game socket forgets when a match ends or is refused.</summary>
[Flags]
public enum JoinedRecords
{
    None = 0,
    Contest = 1,
    Tournament = 2,
    Tournament_v2 = 4,
}

/// <summary>
/// What the game socket changes on the lobby's side when a match starts or is forgotten: the joined
/// contest and leagues of the shared game record, the private room's code, the counter server's address,
/// and the joining socket (its waiting watchdog, its listing's panels). The room code is kept here, below
/// the room screen that reads it, so the sockets can forget it without reaching up to the lobby.
/// </summary>
public static class MatchLobbyLinks
{
    /// <summary>Sets the <c>cid</c> of the named joined records to <paramref name="cid"/> (null or empty text).</summary>
    public static void ForgetJoined(GamesAssistant record, JoinedRecords which, string? cid)
    {
        if (which.HasFlag(JoinedRecords.Contest) && record.CurrentlyJoinedContest is { } contest) contest.cid = cid ?? "";
        if (which.HasFlag(JoinedRecords.Tournament) && record.CurrentlyJoinedTournament is { } league) league.cid = cid ?? "";
        if (which.HasFlag(JoinedRecords.Tournament_v2) && record.CurrentlyJoinedTournament_v2 is { } league2) league2.cid = cid ?? "";
    }

    /// <summary>The joined contest's <c>templateid</c> := null.</summary>
    public static void ForgetJoinedTemplate(GamesAssistant record)
    {
        if (record.CurrentlyJoinedContest is { } contest) contest.templateid = "";
    }

    /// <summary>The private room's static code := null (the stored "RoomCode" is deleted by the caller).</summary>
    public static void ForgetRoomCode() => RoomCode = null;

    /// <summary>The lobby's counter server address := null.</summary>
    public static void ForgetCounterServer() => NetworkConstant.CounterServerIP = null;

    /// <summary>Code of the current private room; the room screen's <c>PrivateContestHandler.RoomCode</c>.</summary>
    public static string? RoomCode { get => S.RoomCode; set => S.RoomCode = value; }

    // The room code, one copy per engine (a fresh engine starts without one).
    private sealed class StaticState
    {
        public string? RoomCode;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>The lobby's joining client in the loaded scenes, if one is there.</summary>
    public static IMatchJoining? FindJoining()
    {
        if (!Engine.HasCurrent) return null;
        foreach (var component in Engine.Current.AllComponents)
            if (component is IMatchJoining joining && !component.IsDestroyRequested) return joining;
        return null;
    }
}

/// <summary>What the game socket asks of the Ludo joining client of the lobby.</summary>
public interface IMatchJoining
{
    /// <summary>Cancels the scheduled waiting watchdog (the "gameSync" the joining client would ask for).</summary>
    void CancelWaitingWatchdog();

    /// <summary>Hides its listing's game-syncing and game-starting panels.</summary>
    void HideListingPanels();
}
