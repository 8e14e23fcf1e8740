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
/// and the joining socket (its waiting watchdog, its listing's panels). The lobby's records live with the
/// lobby, so the lobby supplies these steps in its own part of this class; without it they are skipped.
/// </summary>
public static partial class MatchLobbyLinks
{
    /// <summary>Sets the <c>cid</c> of the named joined records to <paramref name="cid"/> (null or empty text).</summary>
    public static void ForgetJoined(GamesAssistant record, JoinedRecords which, string? cid) => SetJoinedCid(record, which, cid);

    /// <summary>The joined contest's <c>templateid</c> := null.</summary>
    public static void ForgetJoinedTemplate(GamesAssistant record) => ClearJoinedTemplate(record);

    /// <summary>The private room's static code := null (the stored "RoomCode" is deleted by the caller).</summary>
    public static void ForgetRoomCode() => ClearRoomCode();

    /// <summary>The lobby's counter server address := null.</summary>
    public static void ForgetCounterServer() => ClearCounterServer();

    static partial void SetJoinedCid(GamesAssistant record, JoinedRecords which, string? cid);
    static partial void ClearJoinedTemplate(GamesAssistant record);
    static partial void ClearRoomCode();
    static partial void ClearCounterServer();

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
