using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>The game server's pushes, the match events raised from them, game over and teardown.</summary>
public partial class GameComSocketLudo
{
    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize GameCom Events");
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        Bind(socket, NetworkConstant.StartGame, OnGameStart);
        Bind(socket, NetworkConstant.GameSync, OnGameSync);
        socket.On<PingResponse>(NetworkConstant.PingPong, p => Utility.myLog("OnPingPong ---> " + p));
        Bind(socket, NetworkConstant.ExitGame, OnGameExit);
        Bind(socket, NetworkConstant.PreStartGame, OnPreStartGame);
        Bind(socket, NetworkConstant.EndGame, OnGameEnd);
        socket.On(NetworkConstant.WaitingTimeout, OnWaitingTimeout);
        var gameId = GamesAssistant.gameID;
        if (gameId == 1)
        {
            Bind(socket, NetworkConstant.RollDice, OnRollDice);
            Bind(socket, NetworkConstant.MovePawn, OnPawnMove);
            Bind(socket, NetworkConstant.LastRound, OnLastRound);
            Bind(socket, NetworkConstant.SuperTurn, OnSuperTurn);
            Bind<SubContest<ChatResponse>>(socket, NetworkConstant.SendEmoji, r =>
            {
                Utility.myLog("OnSendEmoji  -->" + r);
                EmojiEvent.Invoke(r);
            });
            Bind<OngoingMatcheSingle>(socket, NetworkConstant.MatchUpdate, r =>
            {
                Utility.myLog("OnOngoingMatchUpdate ------------" + r);
                OngoingMatcheUpdateEvent.Invoke(r);
            });
            IsComingBack = false;
        }
        else if (SnakeAndLadder.FirstVersionRoute.Routes(gameId))
        {
            Bind(socket, NetworkConstant.RollDice, OnRollDice);
            Bind(socket, NetworkConstant.MovePawn, OnPawnMove);
            IsComingBack = false;
        }
        if (gameId is 2 or 3)
        {
            Bind(socket, NetworkConstant.CancelCasualRoom, OnCancelCasualRoomEvent.Invoke);
            Bind(socket, NetworkConstant.UpdateScore, r =>
            {
                Utility.myLog("OnUpdateScore -->" + r);
                OnUpdateScoreEvent.Invoke(r);
            });
        }
    }

    private static void NoState(GameSyncResponseData r, string eventName) =>
        Utility.myLogWarning($"\"{eventName}\" push without match state (status {r.statusCode}); ignored");

    // ---- start

    public override void OnGameStart(GameSyncResponseData r)
    {
        isGameStarted = true;
        MatchLobbyLinks.ForgetCounterServer();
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
            AskAgainForState(r);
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
            Utility.myLog("_mPlayer not found in Player array : Saved id -  " + PlayerPrefs.GetString(StringConstants.Pp_UserID).ToLowerInvariant());
            AppDisconnect("Game Start - player not found in array");
            ForgetMatch();
            Overlay?.OpenConfirmationPanel(null, ReloadScene, "Opponent Not Found.");
            return;
        }
        matchJoined = true;
        // A start that does not name its board keeps the one joined, so the match's requests still name it.
        if (!string.IsNullOrWhiteSpace(state._id)) SetBoardId(state._id);
        else Utility.myLogWarning("\"startGame\" state without its board id; the joined board is kept");
        if (!string.IsNullOrEmpty(state.tournamentId)) SetTournamentId(state.tournamentId);
        if (state.roomId is not null) Roomid = JsonAny.ToText(state.roomId);
        if (state.state != GameState.RUNNING) return;
        CurrentState = GameState.RUNNING;
        GameInitialize(r, () =>
        {
            SetGameEvent.Invoke(Roomid);
            CheckGameStatus();
        });
    }

    /// <summary>The match is refused for this player: joined contest, league and stored match forgotten.</summary>
    private void ForgetMatch()
    {
        DeleteContest();
        DeleteTournament();
        DeleteGameData();
        ResetData();
    }

    public override async void GameInitialize(GameSyncResponseData response, Action AfterCompletion)
    {
        Overlay?.EnableLoader();
        Utility.myLog("************** GameInitialize Load Scene ************");
        await LoadMatchScene(MatchSceneOf(response.data));
        if (GamesAssistant.gameID == 2)
        {
            NativeFunction.EnableLandscape();
            if (Screen.orientation != ScreenOrientation.LandscapeLeft) await Delay.Until(this, () => Screen.orientation == ScreenOrientation.LandscapeLeft);
        }
        GameInitializeEvent.Invoke(response);
        Overlay?.DisableLoader();
        AfterCompletion?.Invoke();
    }

    // ---- match state

    public override async void OnGameSync(GameSyncResponseData r)
    {
        if (ResumingStoredMatch && ResumeDecided(r)) return;
        var state = r.data;
        if (state is not null)
        {
            isGameSyncing = true;
            _gameSyncData = state;
        }
        RaiseDisconnection(false);
        Utility.myLog("### OnGame Sync -->  " + r);
        if (state is null && r.statusCode is not (8 or 9 or 400))
        {
            AskAgainForState(r);
            return;
        }
        if (state is not null)
        {
            statelessReplies = 0;
            FindOwnPlayer(state);
            if (_mPlayer is null)
            {
                if (AskAgainForOwnPlayer()) return;
                Utility.myLog("_mPlayer not found in Player array : ");
                AppDisconnect("Game Sync - Player Not Found");
                ForgetMatch();
                Overlay?.OpenConfirmationPanel(null, ReloadScene, "Opponent Not Found.");
                return;
            }
            OwnPlayerFound();
        }
        if (r.statusCode is 8 or 9)
        {
            var roundWon = state is { isMegaContest: true, isFinalRound: false } && OwnEntry(state)?.state == PlayerState.WON;
            if (!roundWon)
            {
                Overlay?.OpenConfirmationPanel(null, ReloadScene, string.IsNullOrEmpty(r.error) ? null : r.error);
                AppDisconnect("Game Sync - Status 8 or 9");
                DeleteGameData();
                return;
            }
            // The winner of a round that is not the last goes on to the next one.
            TournamentSync();
        }
        if (r.statusCode == 400)
        {
            AppDisconnect("Game Sync - 400");
            DeleteGameData();
            ReloadScene();
            return;
        }
        if (state is null) return;
        matchJoined = true;
        if (state.roomId is not null) Roomid = JsonAny.ToText(state.roomId);
        PlayerPrefs.SetInt(_currentTournamentRoundNo, state.round);
        PlayerPrefs.Save();
        SetGameEvent.Invoke(Roomid);
        if (!string.IsNullOrEmpty(state.tournamentId)) SetTournamentId(state.tournamentId);
        if (state.state == GameState.RUNNING)
        {
            isGameStarted = true;
            CurrentState = GameState.RUNNING;
            GameInitialize(r, () => AfterMatchState(r));
        }
        else
        {
            await AfterMatchStateAsync(r);
        }
    }

    /// <summary>
    /// The first state of a board resumed at launch: a match the server reports over or unknown is forgotten
    /// quietly (no panel, no scene of it); a board not joined yet gets its join; anything else goes on as usual.
    /// </summary>
    private bool ResumeDecided(GameSyncResponseData r)
    {
        ResumingStoredMatch = false;
        if (r.data is null && r.statusCode == 7)
        {
            Utility.myLog("the resumed board is waiting for this player's join; joining");
            JoinGame(StoredTimeout());
            return true;
        }
        if (!StoredMatchAtLaunch.ReportsOver(r.statusCode, r.data)) return false;
        Utility.myLog("the match stored before the restart is over (status " + r.statusCode.ToString(CultureInfo.InvariantCulture) + "); forgotten");
        CloseSocketStopPing();
        ResetData();
        StoredMatchAtLaunch.Forget();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        return true;
    }

    private async void AfterMatchState(GameSyncResponseData r) => await AfterMatchStateAsync(r);

    private async Task AfterMatchStateAsync(GameSyncResponseData r)
    {
        var state = r.data!;
        SetGameEvent.Invoke(Roomid);
        foreach (var player in state.players ?? [])
        {
            if (!IsOwn(player)) continue;
            if (player.state is PlayerState.EXIT or PlayerState.AUTOEXIT)
            {
                DeleteGameData();
                DeleteTournament();
                AppDisconnect("Game Sync - Exit / AutoExit");
                continue;
            }
            if (player.state is PlayerState.WON or PlayerState.LOST)
            {
                await GameOver(state);
                return;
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
        DeleteGameData();
        if (!state.isMegaContest) AppDisconnect("Game Sync - Won / Lost");
        var scene = MatchSceneOf(state);
        var active = SceneManager.GetActiveScene().Name;
        Utility.myLog("********************  Active Scene Name - " + active + "   " + scene + "   " + (active == scene ? "True" : "False"));
        if (active != scene) await LoadMatchScene(scene);
        await Delay.Ms(this, 500);
        isGameStarted = false;
        SetGameOverDataEvent.Invoke(state);
        SetGameEvent.Invoke(Roomid);
        if (state.isMegaContest) TournamentSync();
    }

    /// <summary>Raises game over or the time-out panel when the latest state has the own player out of the match.</summary>
    public void CheckGameStatus()
    {
        SetGameEvent.Invoke(Roomid);
        var state = _gameSyncData;
        if (state?.players is null) return;
        foreach (var player in state.players)
        {
            if (!IsOwn(player)) continue;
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

    // ---- pushes

    public override void OnPreStartGame(GameSyncResponseData r)
    {
        Utility.myLog("OnPreStartGame  : " + r);
        var opponent = r.data?.players?.FirstOrDefault(p => !IsOwn(p));
        if (opponent is null)
        {
            Utility.myLogWarning("\"preStartGame\" lists no opponent; nothing shown");
            return;
        }
        matchmakingControllerInstance?.MatchFound(opponent);
    }

    private void OnRollDice(GameSyncResponseData r) =>
        ShowTurnStep(r, NetworkConstant.RollDice, "OnRollDice-->  ", "IsComingBack OnRollDice -->  ", OnRollDiceEvent, state =>
        {
            if (state.rolledValues is { Count: > 0 }) return true;
            Utility.myLogWarning("Empty Rolled Values");
            return false;
        });

    private void OnPawnMove(GameSyncResponseData r)
    {
        // The mover keeps the turn when the moves left did not change.
        if (r.data is { } state) state.isExtraTurn = _gameSyncData is not null && state.gameTurnRemaining == _gameSyncData.gameTurnRemaining;
        ShowTurnStep(r, NetworkConstant.MovePawn, "Move Data -->  ", "IsComingBack OnMovePawn -->  ", OnPawnMoveEvent);
    }

    /// <summary>
    /// A roll or move decided by the server: 400 asks for the state instead; otherwise the state is kept, and
    /// shown unless the app is coming back (the next accepted state shows it) and once the board has taken
    /// the state being synced.
    /// </summary>
    private async void ShowTurnStep(GameSyncResponseData r, string eventName, string logPrefix, string comingBackLine,
        UIEvent<GameSyncResponseData> show, Func<GameSyncData, bool>? showable = null)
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
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        Utility.myLog(logPrefix + r);
        Overlay?.ClosePanels(true, false, true);
        if (IsComingBack)
        {
            Utility.myLog(comingBackLine + "True");
            return;
        }
        if (showable is not null && !showable(state)) return;
        if (isGameSyncing) await Delay.Until(this, () => !isGameSyncing);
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
        OnFinalMoveData.Invoke(JoinNames(remaining.Select(p => p.name ?? "").ToList()));
    }

    /// <summary>"A , B &amp; C": a comma between names, an ampersand before the last.</summary>
    public static string JoinNames(IReadOnlyList<string> names)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < names.Count; i++)
        {
            text.Append(names[i]);
            if (i < names.Count - 2) text.Append(" , ");
            else if (i == names.Count - 2) text.Append(" & ");
        }
        return text.ToString();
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

    public override async void OnGameExit(GameSyncResponseData r)
    {
        Utility.myLog("On Game Exit --> " + r);
        isGameStarted = false;
        AnalyticsService.Current.LogEvent(StringConstants.LeaveGameEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        Overlay?.DisableLoader();
        if (r.data is not { } state)
        {
            NoState(r, NetworkConstant.ExitGame);
            return;
        }
        CurrentState = state.state;
        _gameSyncData = state;
        var own = OwnEntry(state);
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
                    if (!state.isMegaContest) DeleteGameData();
                }
                break;
        }
        foreach (var player in state.players ?? [])
            if (player.state is PlayerState.EXIT or PlayerState.AUTOEXIT) SetLeaveGameStatusEvent.Invoke(player);
    }

    public override void OnGameEnd(GameSyncResponseData r)
    {
        isGameStarted = false;
        if (r.data is not { } state)
        {
            NoState(r, NetworkConstant.EndGame);
            return;
        }
        if (!state.isMegaContest) DeleteGameData();
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        Utility.myLog("On Game End --> " + r);
        CurrentState = state.state;
        _gameSyncData = state;
        if (state.state == GameState.FINISHED) SetGameOverDataEvent.Invoke(state);
        // A multi-round contest keeps the connection: the next round is asked for on it, as after a won sync.
        if (state.isMegaContest) TournamentSync();
        else AppDisconnect("On Game End");
    }

    // ---- teardown

    /// <summary>
    /// Leaves the match for the dashboard: tells the server (when connected) and waits until the socket
    /// has closed, which the acknowledgement, or its failure after a few seconds, brings; then forgets
    /// the match and loads "Dashboard".
    /// </summary>
    public override async void ReloadScene()
    {
        if (IsSocketConnected)
        {
            AppDisconnect("Reload Scene");
            await Delay.Until(this, () => !IsSocketConnected);
        }
        // A connection that dropped is still reconnecting by itself: it closes too, or it would come back
        // on the dashboard and hold the next match's server off.
        CloseSocketStopPing();
        Overlay?.EnableLoader();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstant.GameServerIP = null;
        GameData.JoinedContestStart = null;
        GameData.joinedTournamentStart = null;
        MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Tournament | JoinedRecords.Tournament_v2, null);
        if (GamesAssistant.gameID == 1)
        {
            MatchLobbyLinks.ForgetRoomCode();
            PlayerPrefs.DeleteKey("RoomCode");
        }
        if (GamesAssistant.gameID == 2) NativeFunction.EnablePortrait();
        DeleteContest();
        DeleteTournament();
        DeleteGameData();
        ResetData();
        StopResyncLoop();
        Utility.myLog("GamesAssistant.gameID --------------- - " + GamesAssistant.gameID.ToString(CultureInfo.InvariantCulture) + "  " + StringConstants.Dashboard);
        _ = SceneManager.LoadSceneAsync(StringConstants.Dashboard);
    }
}
