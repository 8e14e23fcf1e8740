namespace ServerLudo;

/// <summary>
/// What the joining socket hands the lobby's private-room screen: every room acknowledgement and room
/// push goes straight to one of these handlers, which decide what the status codes mean for the screen.
/// </summary>
public interface IPrivateRoomScreen
{
    /// <summary>"createRoom" acknowledgement, and the "playerJoin" and "playerLeave" pushes (the room as it now is).</summary>
    void CreatePrivateRoomResponse(SubContest<Data> reply);

    void JoinPrivateRoomResponse(SubContest<Data> reply);

    /// <summary>"leaveRoom" acknowledgement.</summary>
    void LeaveRoom(SubContest<Data> reply);

    /// <summary>"startGame" acknowledgement, and the "joinGame" and "startGame" pushes: the match is ready.</summary>
    void OnPresenceRespReceived(SubContest<PresenceResp> reply);

    /// <summary>"startOfflineGame" acknowledgement: the starting state of an offline room.</summary>
    void OnPresenceRespReceivedOffline(SubContest<GameSyncData> reply);

    /// <summary>"getRoom" acknowledgement.</summary>
    void GetPrivateRoom(SubContest<Data> reply);

    /// <summary>"prizeBreakup" acknowledgement.</summary>
    void PrizeBreakupGet(SubContest<Data> reply);

    /// <summary>The joining socket connected (again): the screen asks for its room once more.</summary>
    void OnReconnected();
}
