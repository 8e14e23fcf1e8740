namespace ServerLudo;

/// <summary>The room screen's side of what the game socket forgets when a room match ends.</summary>
public static partial class MatchLobbyLinks
{
    static partial void ClearRoomCode() => PrivateContestHandler.RoomCode = null;
}
