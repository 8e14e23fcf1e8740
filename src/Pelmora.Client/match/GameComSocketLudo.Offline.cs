namespace ServerLudo;

/// <summary>The hand-over of an offline room to the board: no game server referees it, this device does.</summary>
public partial class GameComSocketLudo
{
    /// <summary>
    /// Starts, or resumes after a restart, an offline room on this device: the state becomes this client's
    /// match state and current state, the own player is the entry whose "UserID" matches ignoring case, the
    /// offline mode is set, "LudoPelmora_LudoBoard" loads and <c>GameInitializeEvent</c> is raised with
    /// the state wrapped as a reply. The private-room screen calls it with the 200 "startOfflineGame" reply's
    /// state; the listing calls it with the state stored under "GameLogsOffline" when it finds a room running.
    /// A state without players changes nothing (a warning is logged).
    /// </summary>
    public async void StartOfflineMatch(GameSyncData? state)
    {
        if (state?.players is not { Count: > 0 })
        {
            Utility.myLogWarning("An offline room state without players; the board is not opened");
            return;
        }
        _gameSyncData = state;
        CurrentState = state.state;
        FindOwnPlayer(state);
        if (_mPlayer is null) Utility.myLogWarning("The own player is not in the offline room's state");
        else Utility.myLog("m_player found : " + _mPlayer);
        GameData.ludoGameMode = LudoGameMode.offline;
        GameData.ludoGameType = LudoGameType.classic;
        Overlay?.EnableLoader();
        await LoadMatchScene(StringConstants.LudoPelmora_LudoBoard);
        GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
        Overlay?.DisableLoader();
    }
}
