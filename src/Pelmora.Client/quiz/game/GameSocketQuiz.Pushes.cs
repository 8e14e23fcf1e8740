/*
 * Turns the quiz server's replies into match state, scene changes and events for the screens. A
 * join acknowledgement either ends the attempt, retries it, waits for a later resync or asks for a
 * sync; a start or sync that reads RUNNING then loads the quiz scene before raising its events.
 * The handlers share the latest reply, the own player's entry, the board and room ids, and the
 * current state, which decides whether a sync still has to initialise the game. Handlers that
 * await check afterwards that this component is still alive, since the scene may have changed
 * meanwhile.
 */
using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Quiz;

/// <summary>The quiz game server's acknowledgements and pushes, and the game events raised from them.</summary>
public partial class GameSocketQuiz
{
    /// <summary>
    /// Shown both when the waiting time runs out and when a start or sync reply has no entry for
    /// the own player.
    /// </summary>
    public const string OpponentNotFound = "Opponent Not Found.";

    /// <summary>
    /// Only logs; the caller has to return by itself.
    /// </summary>
    private static void NoState(GameSyncResponseData r, string eventName) =>
        Utility.myLogWarning($"Quiz \"{eventName}\" without a game state (status {r.statusCode}); ignored");

    private async void OnJoinGameAcknowledgement(GameSyncResponseData r)
    {
        Utility.myLog("Quiz OnJoinGame --> " + r);
        // Stored before the status is looked at, so a refused join leaves this flag set as well.
        PlayerPrefs.SetInt(NetworkConstantQuiz.JoinGameSent, 1);
        PlayerPrefs.Save();
        if (r.statusCode == 400)
        {
            GameNotJoined("No Game Found");
            SetBoardId(null);
            return;
        }
        var state = r.data;
        // A finished game returns before the reply is stored, so the previous reply stays the
        // latest one.
        if (state?.state == Quiz.GameState.FINISHED)
        {
            GameNotJoined("Game Finished");
            return;
        }
        _gameSyncData = r;
        if (state?.state == Quiz.GameState.RUNNING)
        {
            // The match is already under way: the lobby's waiting time-out must not fire, and the
            // sync reply, not this acknowledgement, opens the game. The status switch below still
            // runs.
            Lobby?.CancelWaitingTimeOutNoNetwork();
            GameSync();
        }
        switch (r.statusCode)
        {
            case 8 or 9:
                NetworkConstantQuiz.CounterServerIP = null;
                StopAllCoroutines();
                Lobby?.HideGamePanels();
                DeleteContest();
                CloseSocket();
                NetworkConstantQuiz.GameServerIP = null;
                Overlay?.OpenRetryPanel(ReloadScene, r.error ?? "", "", LoaderManager.DefaultConfirmationButton, r.statusCode == 9 ? 1 : 2);
                // The game is refused: no waiting resync on the closed socket.
                return;
            case 7:
                // Status 7 asks for another try. The board is remembered across the wait, so a
                // join is not repeated when the board id has changed in the meantime, for example
                // because the attempt was dropped.
                var board = _boardId;
                await Delay.Ms(this, JoinRetryMs);
                if (!EngineObject.IsAlive(this) || board != _boardId) return;
                JoinGame(StoredTimeout());
                break;
        }
        if (state is null)
        {
            // Status 7 may come without a state, as its retry has just been sent; for any other
            // status that is worth a warning.
            if (r.statusCode != 7) NoState(r, "joinGame");
            return;
        }
        if (state.state != Quiz.GameState.WAITING) return;
        CurrentState = Quiz.GameState.WAITING;
        // A repeated WAITING acknowledgement replaces the pending resync instead of adding a
        // second. This stops every other coroutine of this component too. A syncAfter of 5000 is
        // passed on as 5.
        StopAllCoroutines();
        StartCoroutine(ResyncAfter(state.syncAfter / 1000));
    }

    /// <summary>The "No Game Found" and "Game Finished" failures of a join: the retry panel leads back to the lobby.</summary>
    private void GameNotJoined(string heading)
    {
        Overlay?.OpenRetryPanel(ReloadScene, heading, " ", "OK", -1);
        CloseSocketStopPing();
        if (GameData.CurrentlyJoinedContestQuiz is { } joined) joined.cid = null;
        DeleteContest();
        Lobby?.CancelWaitingTimeOutNoNetwork();
    }

    private void OnPreStartGame(GameSyncResponseData r)
    {
        // Takes only the board id; the latest reply and the current state stay as they were.
        if (r.data is not { } state || string.IsNullOrWhiteSpace(state._id))
        {
            NoState(r, "preStartGame");
            return;
        }
        SetBoardId(state._id);
    }

    private void OnStartGame(GameSyncResponseData r)
    {
        // These three steps come before the status check, so even a start answered with status 400
        // ends the waiting and lets later pushes reach the screens again.
        Lobby?.CancelWaitingTimeOutNoNetwork();
        NetworkConstantQuiz.CounterServerIP = null;
        IsComingBack = false;
        if (!Took(r, "OnStartGame")) return;
        if (r.data is not { } state)
        {
            NoState(r, "startGame");
            return;
        }
        _mPlayer = OwnEntry(state);
        if (_mPlayer is null)
        {
            OwnSeatMissing();
            return;
        }
        if (!string.IsNullOrWhiteSpace(state._id)) SetBoardId(state._id);
        Roomid = JsonAny.ToText(state.roomId);
        if (state.state != Quiz.GameState.RUNNING) return;
        // Set before the scene loads: a sync arriving during the load then finds RUNNING and does
        // not initialise the game a second time.
        CurrentState = Quiz.GameState.RUNNING;
        GameInitialize(r, () =>
        {
            SetGameEvent.Invoke(Roomid);
            CheckGameStatus();
        });
    }

    /// <summary>A start or sync without the own entry: nothing could follow, so the player is told and led back to the lobby.</summary>
    private void OwnSeatMissing()
    {
        CloseSocketStopPing();
        Overlay?.OpenConfirmationPanel(null, ReloadScene, OpponentNotFound);
    }

    /// <summary>Loads "Quiz", then raises the initialisation; the question screen's bridge has subscribed by then.</summary>
    public async void GameInitialize(GameSyncResponseData response, Action? AfterCompletion)
    {
        Overlay?.EnableLoader();
        await LoadGameScene();
        if (!EngineObject.IsAlive(this)) return;
        GameInitializeEvent.Invoke(response);
        Overlay?.DisableLoader();
        AfterCompletion?.Invoke();
    }

    /// <summary>
    /// The board and the task of the last scene load; they are only meaningful together and are
    /// replaced together.
    /// </summary>
    private string? gameSceneBoard;
    private Task? gameSceneLoad;

    /// <summary>
    /// "Quiz" is loaded once per board: a sync that read RUNNING may load it just before "startGame" arrives (or
    /// while it is still loading), and the start then uses the screen already there instead of building it again
    /// as play begins.
    /// </summary>
    private Task LoadGameScene()
    {
        // A load is reused only for the same non-empty board, and only while it is still running
        // or "Quiz" is the active scene. After a return to the lobby the finished task no longer
        // counts, so the scene is loaded again.
        var board = _boardId;
        if (gameSceneLoad is { } load && gameSceneBoard == board && !string.IsNullOrEmpty(board)
            && (!load.IsCompleted || SceneManager.GetActiveScene().Name == StringConstants.Quiz)) return load;
        gameSceneBoard = board;
        return gameSceneLoad = LoadGameSceneOnce();
    }

    private async Task LoadGameSceneOnce()
    {
        // Without the scene the task still completes, so the callers go on and raise their events
        // on the current scene.
        if (!GameObject.Engine.Scenes.Has(StringConstants.Quiz))
        {
            Utility.myLogWarning("Scene \"Quiz\" is not in this build; staying on the current scene");
            return;
        }
        var load = SceneManager.LoadSceneAsync(StringConstants.Quiz);
        await Delay.Until(this, () => load.isDone);
    }

    /// <summary>The status check of every game, on the whole latest reply: the own seat is the one of the last start or sync.</summary>
    public void CheckGameStatus()
    {
        var own = _mPlayer?.userId;
        // Held in a local so that the outcome checked and the result raised come from the same
        // reply, even if a newer one is stored meanwhile.
        var latest = _gameSyncData;
        ServerLudo.MatchSession.CheckOwnOutcome(latest?.data, p => p.userId == own,
            () => SetGameEvent.Invoke(Roomid),
            () =>
            {
                GameOverForOwnPlayer();
                SetGameOverDataEvent.Invoke(latest!);
                SetGameEvent.Invoke(Roomid);
            },
            () =>
            {
                CloseSocketStopPing();
                EnableTimeOutPanelEvent.Invoke();
            });
    }

    /// <summary>
    /// The own game is over: the state is final before the socket closes, so the close does not raise the
    /// disconnection notice over the result.
    /// </summary>
    private void GameOverForOwnPlayer()
    {
        CurrentState = Quiz.GameState.FINISHED;
        CloseSocketStopPing();
    }

    private void OnGameSync(GameSyncResponseData r)
    {
        Utility.myLog("Quiz OnGameSync --> " + r);
        // Raised before the status is read: any sync reply, even a refusal, shows that the
        // connection is back.
        Disconnection.Invoke(false);
        _gameSyncData = r;
        switch (r.statusCode)
        {
            case 8 or 9:
                Overlay?.OpenConfirmationPanel(null, ReloadScene, r.error ?? "");
                CloseSocketStopPing();
                DeleteGameData();
                return;
            case 400:
                CloseSocketStopPing();
                DeleteGameData();
                ReloadScene();
                return;
        }
        if (r.data is not { } state)
        {
            NoState(r, "gameSync");
            return;
        }
        // A sync without a room id keeps the known one.
        if (state.roomId is not null) Roomid = JsonAny.ToText(state.roomId);
        SetGameEvent.Invoke(Roomid);
        _mPlayer = OwnEntry(state);
        if (_mPlayer is null)
        {
            OwnSeatMissing();
            return;
        }
        // Only the first reply that reads RUNNING loads the scene and initialises; with
        // CurrentState already RUNNING, later syncs go straight to AfterSync.
        if (state.state == Quiz.GameState.RUNNING && CurrentState != Quiz.GameState.RUNNING)
        {
            CurrentState = Quiz.GameState.RUNNING;
            GameInitialize(r, () => AfterSync(r));
        }
        else
        {
            AfterSync(r);
        }
    }

    /// <summary>
    /// Needs a reply with data, which OnGameSync has checked. Without an own entry that is out,
    /// play goes on; an own player who left gets the time-out panel, and one out for another reason
    /// gets the result.
    /// </summary>
    private async void AfterSync(GameSyncResponseData r)
    {
        SetGameEvent.Invoke(Roomid);
        var state = r.data!;
        var own = ServerLudo.MatchSession.FirstOwnOut(state, IsOwn);
        if (own is null)
        {
            // Cleared before the events, so score and end pushes are passed on from here; a
            // WAITING match raises nothing more.
            IsComingBack = false;
            if (state.state == Quiz.GameState.WAITING) return;
            GameSyncDataEvent.Invoke(r);
            CheckGameStatus();
            return;
        }
        if (own.state is PlayerState.EXIT or PlayerState.AUTOEXIT)
        {
            CloseSocketStopPing();
            EnableTimeOutPanelEvent.Invoke();
            return;
        }
        GameOverForOwnPlayer();
        await LoadGameScene();
        await Delay.Ms(this, GameOverAfterReloadMs);
        if (!EngineObject.IsAlive(this)) return;
        // FINISHED only covered the closing of the socket and the load; the state the server
        // reported takes over before the result is shown.
        CurrentState = state.state;
        SetGameOverDataEvent.Invoke(r);
        SetGameEvent.Invoke(Roomid);
    }

    private void OnUpdateScore(GameSyncResponseData r) => PassOn(r, OnUpdateScoreEvent, "updateScore");

    /// <summary>A push taken as the latest reply, logged as <paramref name="name"/>; false for a status 400, whose state is asked for instead.</summary>
    private bool Took(GameSyncResponseData r, string name)
    {
        // On status 400 the previous reply remains the latest.
        if (ServerLudo.MatchSession.AskedForState(r.statusCode, GameSync)) return false;
        Utility.myLog($"Quiz {name} --> " + r);
        _gameSyncData = r;
        return true;
    }

    private void PassOn(GameSyncResponseData r, Pelmora.Platform.UI.UIEvent<GameSyncResponseData> raise, string eventName)
    {
        // Took runs first, so while the player is coming back the reply is still stored, just not
        // raised.
        if (Took(r, eventName) && !IsComingBack) raise.Invoke(r);
    }

    private void OnGameEnd(GameSyncResponseData r)
    {
        if (!Took(r, "gameEnd") || IsComingBack) return;
        // The result is raised while the socket is still open; the stored game data goes last.
        SetGameOverDataEvent.Invoke(r);
        GameOverForOwnPlayer();
        DeleteGameData();
    }

    private void OnExitGame(GameSyncResponseData r)
    {
        Utility.myLog("Quiz exitGame --> " + r);
        Overlay?.DisableLoader();
        _gameSyncData = r;
        if (r.data is not { } state)
        {
            NoState(r, "exitGame");
            return;
        }
        CurrentState = state.state;
        // Before any start or sync has set the own entry, it is looked up in this reply instead.
        var own = _mPlayer?.userId is { } id ? state.players?.FirstOrDefault(p => p.userId == id) : OwnEntry(state);
        // The own exit leads to the lobby, a finished match to the result. When an opponent leaves
        // a match still RUNNING, neither branch applies and only the leave event below is raised.
        if (own?.state == PlayerState.EXIT)
        {
            DeleteGameData();
            CloseSocketStopPing();
            ReloadScene();
        }
        else if (state.state == Quiz.GameState.FINISHED)
        {
            DeleteGameData();
            SetGameOverDataEvent.Invoke(r);
            CloseSocketStopPing();
        }
        foreach (var p in state.players ?? [])
            if (p.state is PlayerState.EXIT or PlayerState.AUTOEXIT) SetLeaveGameStatusEvent.Invoke(p);
    }

    private void OnWaitingTimeout(GameSyncResponseData r)
    {
        Utility.myLog("Quiz onWaitingTimeout --> " + r);
        CloseSocketStopPing();
        NetworkConstantQuiz.CounterServerIP = null;
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        Lobby?.HideGamePanels();
        Overlay?.OpenConfirmationPanel(null, ReloadScene, OpponentNotFound);
        if (GameData.CurrentlyJoinedContestQuiz is { } joined) joined.cid = "";
        DeleteContest();
    }

    private void OnGetRoom(GameSyncResponseData r)
    {
        Utility.myLog("Quiz getRoom --> " + r);
        _gameSyncData = r;
        // Unlike a sync, a reply without a room id clears the known one.
        Roomid = r.data?.roomId is null ? null : JsonAny.ToText(r.data.roomId);
        if (string.IsNullOrWhiteSpace(r.data?._id)) return;
        SetBoardId(r.data._id);
        GameSync();
    }
}
