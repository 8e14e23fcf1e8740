using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using LudoNet = ServerLudo.NetworkConstant;

namespace NewSnakeAndLadder;

/// <summary>The game server's pushes, the course of a match, game over and teardown.</summary>
public partial class GameComSocketSL_New
{
    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize GameCom Events");
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        socket.On(LudoNet.WaitingTimeout, OnWaitingTimeout);
        Bind(socket, LudoNet.PreStartGame, OnPreStartGame);
        Bind(socket, LudoNet.StartGame, OnGameStart);
        Bind(socket, LudoNet.GameSync, OnGameSync);
        Bind(socket, LudoNet.ExitGame, OnGameExit);
        Bind(socket, LudoNet.EndGame, OnGameEnd);
        Bind(socket, LudoNet.LastRound, OnLastRound);
        Bind(socket, LudoNet.RollDice, OnRollDice);
        Bind(socket, LudoNet.MovePawn, OnPawnMove);
    }

    private static void NoState(GameSyncResponseData r, string eventName) =>
        Utility.myLogWarning($"\"{eventName}\" push without match state (status {r.statusCode}); ignored");

    private static void StopTurnClockSound() => ServerLudo.SoundManager.instance?.StopPlayingSound(ServerLudo.ClipsName.Timer);

    // ---- start

    public override void OnPreStartGame(GameSyncResponseData r)
    {
        Utility.myLog("OnPreStartGame ----> " + r);
        var opponent = r.data?.players?.FirstOrDefault(p => !IsOwn(p));
        if (opponent is null)
        {
            Utility.myLogWarning("\"preStartGame\" lists no opponent; nothing shown");
            return;
        }
        matchmakingControllerInstance?.MatchFoundSnake(opponent);
    }

    public override void OnGameStart(GameSyncResponseData r)
    {
        ServerLudo.MatchLobbyLinks.ForgetCounterServer();
        IsComingBack = false;
        Utility.myLog("IsComingBack OnGameStart --> " + "False");
        joiningSocket?.CancelWaitingWatchdog();
        if (r.statusCode == 400)
        {
            GameSync();
            return;
        }
        if (r.data is not { } state)
        {
            Utility.myLogWarning("\"startGame\" push without match state (status " + r.statusCode + "); asking for the state");
            GameSync();
            return;
        }
        Utility.myLog("OnGameStart-->  " + LogCreator.Now() + "     " + r);
        PlayerPrefs.SetInt(_currentTournamentRoundNo, state.round);
        PlayerPrefs.Save();
        _gameSyncData = state;
        CurrentState = state.state;
        FindOwnPlayer(state);
        if (_mPlayer is null)
        {
            Utility.myLogWarning("_mPlayer not found in Player array : Saved id -  " + PlayerPrefs.GetString(StringConstants.Pp_UserID).ToLowerInvariant());
            AppDisconnect("Game Start - player not found in array");
            Overlay?.OpenConfirmationPanel(null, ReloadScene, "Opponent Not Found.");
            return;
        }
        matchJoined = true;
        // A start that does not name its board keeps the one joined, so the match's requests still name it.
        if (!string.IsNullOrWhiteSpace(state._id)) SetBoardId(state._id);
        else Utility.myLogWarning("\"startGame\" state without its board id; the joined board is kept");
        if (!string.IsNullOrEmpty(state.tournamentId)) SetTournamentId(state.tournamentId);
        Roomid = state.roomId is null ? Roomid : JsonAny.ToText(state.roomId);
        if (state.state != GameState.RUNNING) return;
        CurrentState = GameState.RUNNING;
        GameInitialize(r, () =>
        {
            SetGameEvent.Invoke(Roomid);
            CheckGameStatus();
        });
    }

    public override async void GameInitialize(GameSyncResponseData response, Action AfterCompletion)
    {
        Overlay?.EnableLoader();
        Utility.myLog("************** GameInitialize Load Scene ************");
        await LoadMatchScene(GameSceneOf(response.data));
        GameInitializeEvent.Invoke(response);
        Overlay?.DisableLoader();
        AfterCompletion?.Invoke();
    }

    // ---- state messages

    public override async void OnGameSync(GameSyncResponseData r)
    {
        RaiseDisconnection(false);
        Utility.myLog("### OnGame Sync -->  " + r);
        // Statuses first: a refusal ends here whatever the state carries, and the board is not waited for.
        if (r.statusCode is 8 or 9)
        {
            isGameSyncing = false;
            Overlay?.OpenConfirmationPanel(null, ReloadScene, string.IsNullOrEmpty(r.error) ? null : r.error);
            AppDisconnect("Game Sync - Status 8 or 9");
            DeleteGameData();
            return;
        }
        if (r.statusCode == 400)
        {
            isGameSyncing = false;
            AppDisconnect("Game Sync - 400");
            DeleteGameData();
            ReloadScene();
            return;
        }
        // A message without a state keeps the last one.
        if (r.data is not { } state)
        {
            NoState(r, LudoNet.GameSync);
            return;
        }
        if (!Enum.IsDefined(state.state))
        {
            Utility.myLogWarning("\"gameSync\" with an unknown match state " + (int)state.state + "; the last state is kept");
            return;
        }
        isGameSyncing = true;
        _gameSyncData = state;
        FindOwnPlayer(state);
        if (_mPlayer is null)
        {
            isGameSyncing = false;
            if (AskAgainForOwnPlayer()) return;
            Utility.myLogWarning("_mPlayer not found in Player array : ");
            AppDisconnect("Game Sync - Player Not Found");
            Overlay?.OpenConfirmationPanel(null, ReloadScene, "Opponent Not Found.");
            return;
        }
        OwnPlayerFound();
        matchJoined = true;
        // A league rejoined after a restart names no board: the server's state does, and the requests need it.
        if (string.IsNullOrWhiteSpace(_boardId) && !string.IsNullOrWhiteSpace(state._id)) SetBoardId(state._id);
        if (state.roomId is not null) Roomid = JsonAny.ToText(state.roomId);
        PlayerPrefs.SetInt(_currentTournamentRoundNo, state.round);
        PlayerPrefs.Save();
        SetGameEvent.Invoke(Roomid);
        if (!string.IsNullOrEmpty(state.tournamentId)) SetTournamentId(state.tournamentId);
        if (state.state == GameState.RUNNING)
        {
            CurrentState = GameState.RUNNING;
            GameInitialize(r, () => AfterMatchState(r));
        }
        else
        {
            await AfterMatchStateAsync(r);
        }
    }

    private async void AfterMatchState(GameSyncResponseData r) => await AfterMatchStateAsync(r);

    private async Task AfterMatchStateAsync(GameSyncResponseData r)
    {
        var state = r.data!;
        SetGameEvent.Invoke(Roomid);
        foreach (var player in state.players ?? [])
        {
            if (!IsSelf(player)) continue;
            if (player.state is PlayerState.WON or PlayerState.LOST)
            {
                await GameOver(state);
                return;
            }
            if (player.state is PlayerState.EXIT or PlayerState.AUTOEXIT)
            {
                DeleteGameData();
                DeleteTournament();
                AppDisconnect("Game Sync - Exit / AutoExit");
            }
        }
        CurrentState = state.state;
        IsComingBack = false;
        Utility.myLog("IsComingBack OnGameSync -->  " + "False");
        GameSyncDataEvent.Invoke(r);
        CheckGameStatus();
    }

    private async Task GameOver(GameSyncData state)
    {
        // The board never takes this state, so the flag it would clear is cleared here.
        isGameSyncing = false;
        DeleteGameData();
        if (!state.isMegaContest) AppDisconnect("Game Sync - Won / Lost");
        var scene = GameSceneOf(state);
        var active = SceneManager.GetActiveScene().Name;
        Utility.myLog("********************  Active Scene Name - " + active + "   " + scene + "   " + (active == scene ? "True" : "False"));
        if (active != scene) await LoadMatchScene(scene);
        await Delay.Ms(this, 500);
        SetGameOverDataEvent.Invoke(state);
        Overlay?.DisableLoader();
        SetGameEvent.Invoke(Roomid);
    }

    /// <summary>Raises game over or the time-out panel when the last state has the own player out of the match.</summary>
    public void CheckGameStatus()
    {
        SetGameEvent.Invoke(Roomid);
        var state = _gameSyncData;
        if (state?.players is null) return;
        foreach (var player in state.players)
        {
            if (!IsSelf(player)) continue;
            if (player.state is PlayerState.WON or PlayerState.LOST)
            {
                if (!state.isMegaContest) AppDisconnect("Game State - Won / Lost");
                SetGameOverDataEvent.Invoke(state);
                SetGameEvent.Invoke(Roomid);
                return;
            }
            if (player.state is PlayerState.EXIT or PlayerState.AUTOEXIT)
            {
                AppDisconnect("Game State - Exit / AutoExit");
                if (!state.isMegaContest) EnableTimeOutPanelEvent.Invoke();
                return;
            }
        }
    }

    // ---- turn pushes

    private void OnRollDice(GameSyncResponseData r) =>
        ShowTurnStep(r, LudoNet.RollDice, "OnRollDice-->  ", "IsComingBack OnRollDice -->  ", OnRollDiceEvent);

    private void OnPawnMove(GameSyncResponseData r)
    {
        // The mover keeps the turn when the turns left did not change.
        if (r.data is { } state) state.isExtraTurn = _gameSyncData is not null && state.gameTurnRemaining == _gameSyncData.gameTurnRemaining;
        ShowTurnStep(r, LudoNet.MovePawn, "Move Data -->  ", "IsComingBack OnMovePawn -->  ", OnPawnMoveEvent);
    }

    /// <summary>
    /// A roll or move decided by the server: 400 asks for the state instead; otherwise the state is kept and
    /// shown, unless the app is coming back (the next accepted state shows it), once the board has taken the
    /// state being synced.
    /// </summary>
    private async void ShowTurnStep(GameSyncResponseData r, string eventName, string logPrefix, string comingBackLine, UIEvent<GameSyncResponseData> show)
    {
        if (r.statusCode == 400)
        {
            GameSync();
            return;
        }
        if (r.data is not { } state)
        {
            NoState(r, eventName);
            return;
        }
        _gameSyncData = state;
        StopTurnClockSound();
        Utility.myLog(logPrefix + r);
        Overlay?.ClosePanels(true, false, true);
        if (IsComingBack)
        {
            Utility.myLog(comingBackLine + "True");
            return;
        }
        if (isGameSyncing)
        {
            var rolled = eventName == LudoNet.RollDice;
            await Delay.Until(this, () =>
            {
                if (rolled && isGameSyncing) Utility.myLog("************************************");
                return !isGameSyncing;
            });
        }
        show.Invoke(r);
    }

    public override void OnLastRound(GameSyncResponseData r)
    {
        if (r.statusCode == 400)
        {
            GameSync();
            return;
        }
        Utility.myLog("OnLastRound---> " + r);
        if (r.data?.remainingPlayers is not { } remaining) return;
        OnFinalMoveData.Invoke(ServerLudo.GameComSocketLudo.JoinNames(remaining.Select(p => p.name ?? "").ToList()));
    }

    public override void OnSuperTurn(GameSyncResponseData r)
    {
        if (r.statusCode == 400)
        {
            GameSync();
            return;
        }
        Utility.myLog("OnSuperTurn---> " + r);
        if (r.data?.msg is { } message) SuperTurnEvent.Invoke(message);
    }

    // ---- end and exit

    public override void OnGameEnd(GameSyncResponseData r)
    {
        if (r.data is not { } state)
        {
            NoState(r, LudoNet.EndGame);
            return;
        }
        if (!state.isMegaContest) DeleteGameData();
        StopTurnClockSound();
        Utility.myLog("On Game End --> " + r);
        CurrentState = state.state;
        _gameSyncData = state;
        // Told before the result shows: the result closes the socket once the leave is acknowledged.
        AppDisconnect(GameEndReason);
        if (state.state == GameState.FINISHED) SetGameOverDataEvent.Invoke(state);
    }

    public override async void OnGameExit(GameSyncResponseData r)
    {
        Utility.myLog("On Game Exit --> " + r);
        AnalyticsService.Current.LogEvent(StringConstants.LeaveGameEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        StopTurnClockSound();
        Overlay?.DisableLoader();
        if (r.data is not { } state)
        {
            NoState(r, LudoNet.ExitGame);
            return;
        }
        CurrentState = state.state;
        _gameSyncData = state;
        var own = state.players?.FirstOrDefault(IsSelf);
        switch (own?.state)
        {
            case PlayerState.EXIT:
                DeleteGameData();
                DeleteTournament();
                AppDisconnect("On Game Exit - Exit State");
                if (IsSocketConnected) await Delay.Until(this, () => !IsSocketConnected);
                ReloadScene();
                break;
            case PlayerState.AUTOEXIT:
                DeleteGameData();
                DeleteTournament();
                AppDisconnect("On Game Exit - Auto Exit State");
                if (state.isMegaContest) SetGameOverDataEvent.Invoke(state);
                else EnableTimeOutPanelEvent.Invoke();
                break;
            case null:
                // The own player is not in the list: only the others are marked.
                break;
            default:
                if (state.state == GameState.FINISHED)
                {
                    SetGameOverDataEvent.Invoke(state);
                    if (!state.isMegaContest)
                    {
                        DeleteGameData();
                        AppDisconnect("On Game Exit - Finished State");
                    }
                }
                break;
        }
        foreach (var player in state.players ?? [])
            if (player.state is PlayerState.EXIT or PlayerState.AUTOEXIT) SetLeaveGameStatusEvent.Invoke(player);
    }

    // ---- teardown

    /// <summary>
    /// Leaves the match for the dashboard: tells the server (when connected) and waits until the socket has
    /// closed, which the acknowledgement, or its failure after a few seconds, brings; then forgets the match
    /// and loads "Dashboard".
    /// </summary>
    public override async void ReloadScene()
    {
        if (IsSocketConnected)
        {
            // A leave under way closes the socket on its acknowledgement or its time-out; a board already left
            // with the socket open again (a reconnection) is closed here.
            if (!Leave("Reload Scene") && !leavePending) CloseSocketStopPing();
            if (IsSocketConnected) await Delay.Until(this, () => !IsSocketConnected);
        }
        isGameSyncing = false;
        Overlay?.EnableLoader();
        ServerLudo.ListingController.SendNativeData(GamesAssistant.gameID, false);
        LudoNet.GameServerIP = null;
        GameData.JoinedContestStart = null;
        GameData.joinedTournamentStart = null;
        ServerLudo.MatchLobbyLinks.ForgetJoined(GameData, ServerLudo.JoinedRecords.Tournament | ServerLudo.JoinedRecords.Tournament_v2, null);
        DeleteContest();
        DeleteTournament();
        DeleteGameData();
        ResetData();
        StopResyncLoop();
        Utility.myLog("GamesAssistant.gameID --------------- - " + GamesAssistant.gameID.ToString(CultureInfo.InvariantCulture) + "  " + StringConstants.Dashboard);
        _ = SceneManager.LoadSceneAsync(StringConstants.Dashboard);
    }
}
