using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

/// <summary>
/// Base of the game-server clients of one match. The base connects, binds the three connection
/// notifications, sends typed requests (<see cref="RealtimeClientBase.Request{TReply}"/>) and ends the connection when its
/// object is destroyed; every match operation belongs to the derived client. The typed match operations
/// are declared by <see cref="GameSocketBase{T}"/>, templated on the client's match-state envelope.
/// </summary>
public abstract class GameSocketBase : RealtimeClientBase
{
    /// <summary>Board (match) id of the current match; every game request carries it as "gameId".</summary>
    public string? _boardId;

    /// <summary>League id of the current multi-round contest.</summary>
    public string? _tournamentId;

    /// <summary>Room id of the current match, shown as the game id.</summary>
    public string? Roomid;

    /// <summary>Set while the app returns from the background; roll and move pushes wait for it.</summary>
    public bool IsComingBack;

    public bool _isTournamentSyncReceived;

    /// <summary>Set while the board a crash left behind is asked for at launch; its first state decides whether the match goes on.</summary>
    public bool ResumingStoredMatch;

    /// <summary>The connection manager, replaced at each new connection.</summary>
    public SocketIOManager? Manager { get => Link.Manager; set => Link.Manager = value; }

    /// <summary>Query values of the connection; the settings file's when none is set.</summary>
    public AdditionalParamSetting? SelectedSettings;

    /// <summary>The shared game record.</summary>
    public GamesAssistant? GAInstance;

    /// <summary>The own player of the current match.</summary>
    public ServerLudo.PlayerData? _mPlayer;

    /// <summary>True between the "connect" and the "disconnect" notification; kept by the derived client's handlers.</summary>
    public bool IsSocketConnected;

    /// <summary>Match state as last seen by the client.</summary>
    public GameState CurrentState;

    /// <summary>
    /// Raised with true when the match connection is lost and with false when a match state arrives. A
    /// listener list created with the object, so that a screen can replace the listeners it finds.
    /// </summary>
    public readonly UIEvent<bool> Disconnection = new();

    public string? RoomID => Roomid;

    private ServerLudo.IMatchJoining? _joiningSocket;

    /// <summary>The lobby's joining client, looked up in the loaded scenes on first use and kept while it lives.</summary>
    public ServerLudo.IMatchJoining? joiningSocket
    {
        get
        {
            if (_joiningSocket is Component c && !EngineObject.IsAlive(c)) _joiningSocket = null;
            return _joiningSocket ??= ServerLudo.MatchLobbyLinks.FindJoining();
        }
    }

    protected GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    protected static LoaderManager? Overlay => LoaderManager.Instance;

    /// <summary>Raises <see cref="Disconnection"/> (the joining client raises it on a drop of its own socket too).</summary>
    public void RaiseDisconnection(bool lost) => Disconnection.Invoke(lost);

    /// <summary>
    /// Opens the game-server connection at <paramref name="socketUrl"/>. Nothing happens while a socket is
    /// open to that server. A socket open to another server, or a connection that is not open (still
    /// reconnecting), is stopped before it is replaced, so one match never hears two connections.
    /// </summary>
    public virtual void ConnectToServer(string socketUrl)
    {
        var replacesOpen = IsConnected && !Link.IsOpenTo(socketUrl, Route);
        if (!Link.Connect(socketUrl, Route, SelectedSettings, InitSocketEvents, address => Utility.myLog("Game server Path ---> " + address))) return;
        // The old connection's handlers are gone with it: it is not connected any more for this client.
        if (replacesOpen)
        {
            Utility.myLog("Game socket moves to another game server");
            IsSocketConnected = false;
        }
    }

    /// <summary>A socket is open to the game server <paramref name="socketUrl"/>.</summary>
    public bool IsConnectedTo(string? socketUrl) => Link.IsOpenTo(socketUrl, Route);

    /// <summary>Binds "connect", "error" and "disconnect"; a derived client calls this first, then binds its own events.</summary>
    public virtual void InitSocketEvents() => Link.BindConnectionEvents(OnConnected, OnError, OnDisconnected);

    /// <summary>
    /// Connected: the match is recovered (see <see cref="RecoverOnConnected"/>) on the board this client was
    /// given, else on the stored board (a restart). A stored board that is not the one given belongs to an
    /// earlier match (a crash left it behind) and must not take the new match's place.
    /// </summary>
    public virtual void OnConnected()
    {
        IsSocketConnected = true;
        Utility.myLog("### GameSocket Connected");
        SessionStarted();
        var stored = PlayerPrefs.GetString(StringConstants.Pp_BoardId);
        if (!string.IsNullOrWhiteSpace(_boardId) && _boardId != stored)
        {
            if (!string.IsNullOrWhiteSpace(stored)) Utility.myLog("the stored board is not the match's; the board given is kept : " + _boardId);
            RecoverOnConnected(null);
        }
        else RecoverOnConnected(stored);
    }

    /// <summary>A new session has begun, before the match is recovered on it.</summary>
    protected virtual void SessionStarted() { }

    /// <summary>A drop shows as a lost connection unless the last match state received is over; the next connection recovers.</summary>
    public virtual void OnDisconnected()
    {
        IsSocketConnected = false;
        Utility.myLog("### GameSocket Disconnected");
        if (LastReceivedState is not (GameState.FINISHED or GameState.DESTROYED)) RaiseDisconnection(true);
        RecoverOnDisconnected();
    }

    /// <summary>The state of the last match state received; null before the first (the client's own notion unless the client keeps the state).</summary>
    protected virtual GameState? LastReceivedState => CurrentState;

    /// <summary>Disconnects the socket (its "disconnect" runs inside the call), removes its handlers and closes the manager.</summary>
    public virtual void CloseSocket()
    {
        if (GameSocket is not null) Utility.myLog("Socket Gamesocket Closed");
        CloseConnection();
    }

    /// <summary>Stops this object's routines (the waiting resync among them), then <see cref="CloseSocket"/>.</summary>
    public virtual void CloseSocketStopPing()
    {
        StopAllCoroutines();
        resyncLoop = null;
        CloseSocket();
    }
    public abstract void OnError(SocketIOEvent error);
    public abstract void UpdateScore(int value, bool fromLocal, int boardId, int eventId);
    public abstract void JoinGame(long gameServerTimeoutIn);
    public abstract void GameSync();

    private bool askedAgainForOwnPlayer;

    /// <summary>
    /// A state without the own player: the first time a fresh state is asked for instead (one odd message must not end a
    /// running, perhaps paid, match), and true is returned; false when the state asked for lacks the player too.
    /// </summary>
    protected internal bool AskAgainForOwnPlayer()
    {
        if (askedAgainForOwnPlayer) return false;
        askedAgainForOwnPlayer = true;
        Utility.myLogWarning("the own player is missing from the game state; asking for it once more");
        GameSync();
        return true;
    }

    /// <summary>The own player was in a state: the next state without it is asked for again first.</summary>
    protected internal void OwnPlayerFound() => askedAgainForOwnPlayer = false;

    public abstract void ExitGame();
    public abstract void SendGameEntry();
    public abstract void AppDisconnect(string reason);
    public abstract void SendEmojiEvent(int msgId);

    /// <summary>The match did not fill in time: the player is told, the joined contest and league are forgotten.</summary>
    public virtual void OnWaitingTimeout()
    {
        Utility.myLog("OnWaitingTimeout");
        AppDisconnect("on Waiting Timeout");
        ServerLudo.MatchLobbyLinks.ForgetCounterServer();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        Overlay?.OpenConfirmationPanel(null, ReloadScene, "Opponent Not Found.");
        ServerLudo.MatchLobbyLinks.ForgetJoined(GameData,
            ServerLudo.JoinedRecords.Contest | ServerLudo.JoinedRecords.Tournament | ServerLudo.JoinedRecords.Tournament_v2, "");
        GameData.joinedTournamentStart = null;
        PlayerPrefs.DeleteKey(TournamentIdKey);
        PlayerPrefs.Save();
        DeleteContest();
    }
    public virtual void SetBoardId(string id)
    {
        _boardId = id;
        Utility.myLog("Board ID Updated : " + id);
    }

    /// <summary>The preference key of the league id.</summary>
    public const string TournamentIdKey = "tournamentId";

    /// <summary>Sets the league id and stores it under "tournamentId".</summary>
    public void SetTournamentId(string? id)
    {
        _tournamentId = id;
        Utility.myLog("_tournamentId ID Updated : " + id);
        PlayerPrefs.SetString(TournamentIdKey, id ?? "");
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Forgets the match's stored keys and the lobby's joined contest and league: the game-server address, the
    /// joined start, the private room, the host told the game is over.
    /// </summary>
    public void DeleteGameData()
    {
        var record = GAInstance ?? GamesAssistant.Asset;
        ServerLudo.NetworkConstant.GameServerIP = null;
        record.JoinedContestStart = null;
        ServerLudo.MatchLobbyLinks.ForgetJoined(record, ServerLudo.JoinedRecords.Contest | ServerLudo.JoinedRecords.Tournament, null);
        ServerLudo.MatchLobbyLinks.ForgetRoomCode();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        foreach (var key in GameDataKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    /// <summary>The stored match keys that leaving a match deletes.</summary>
    internal static readonly string[] GameDataKeys =
        ["RoomCode", ServerLudo.NetworkConstant.JoinedContest, ServerLudo.NetworkConstant.JoinGameSent, "LastEventId", "QueueData", "QueueBoardId",
            StringConstants.Pp_BoardId, StringConstants.Pp_GameServerIp];

    public virtual void ReloadScene() { }

    /// <summary>A "joinGame" acknowledgement found the match running.</summary>
    public bool isGameRecynced;

    /// <summary>Forgets the board, league and room of the match; the waiting resync stops with the board.</summary>
    public virtual void ResetData()
    {
        SetBoardId(null!);
        SetTournamentId(null);
        _isTournamentSyncReceived = false;
        isGameRecynced = false;
        Roomid = "";
        ForgetRecovery();
    }

    /// <summary>Marks the stored joined contest as none and the join as not sent.</summary>
    public static void DeleteContest()
    {
        PlayerPrefs.SetString(ServerLudo.NetworkConstant.JoinedContest, "{\"Status\":-1000}");
        PlayerPrefs.SetInt(ServerLudo.NetworkConstant.JoinGameSent, 0);
        PlayerPrefs.Save();
    }

    public static void DeleteTournament()
    {
        Utility.myLog("--------------------- Joined Tournament Deleted -------------------------------");
        PlayerPrefs.DeleteKey(ServerLudo.NetworkConstant.JoinedTournament);
        PlayerPrefs.DeleteKey(ServerLudo.NetworkConstant.JoinedTournament_v2);
        PlayerPrefs.Save();
    }

    // ---- requests and the join, shared by the match clients

    /// <summary>The payload of the last request; every request starts a new one.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>Every request starts from an empty payload map, with the board id under <paramref name="boardKey"/> unless that is null.</summary>
    protected Dictionary<string, object?> NewPayload(string? boardKey = "gameId")
    {
        obj = [];
        if (boardKey is not null) obj[boardKey] = _boardId;
        return obj;
    }

    /// <summary>The stored join time-out, rounded to whole milliseconds (it is stored as a float).</summary>
    internal static long StoredTimeout()
    {
        var value = PlayerPrefs.GetFloat("gameServerTimeoutIn");
        return float.IsFinite(value) ? (long)Math.Round(value) : 0;
    }

    /// <summary>
    /// The refusals of a "joinGame" acknowledgement, true when <paramref name="statusCode"/> is one: 8 and 9
    /// end the match (a multi-round contest asks for the state instead), 7 sends the join again after
    /// <paramref name="retryMs"/>, 400 forgets the match and leads to the dashboard.
    /// </summary>
    protected bool JoinRefused(int statusCode, string? error, bool megaContest, int retryMs)
    {
        switch (statusCode)
        {
            case 8 or 9:
                if (megaContest)
                {
                    GameSync();
                    return true;
                }
                ServerLudo.MatchLobbyLinks.ForgetCounterServer();
                StopResyncLoop();
                ServerLudo.MatchLobbyLinks.ForgetJoinedTemplate(GameData);
                joiningSocket?.HideListingPanels();
                Utility.myLog("Game is Finished " + statusCode);
                // Sent while the board id is still known, so that the server can tell which match is left.
                AppDisconnect("On Join Game - Status 8 or 9");
                SetBoardId(null!);
                DeleteContest();
                ServerLudo.NetworkConstant.GameServerIP = null;
                Overlay?.OpenRetryPanel(ReloadScene, error, "", LoaderManager.DefaultConfirmationButton, statusCode == 9 ? 1 : 2);
                return true;
            case 7:
                JoinAgainAfter(retryMs);
                return true;
            case 400:
                JoinRejected();
                return true;
            default:
                return false;
        }
    }

    private async void JoinAgainAfter(int retryMs)
    {
        var board = _boardId;
        await Delay.Ms(this, retryMs);
        // Torn down or moved to another board meanwhile: this join is over.
        if (string.IsNullOrEmpty(board) || board != _boardId) return;
        JoinGame(StoredTimeout());
    }

    private async void JoinRejected()
    {
        AppDisconnect("On Join Game Ack - 400");
        ServerLudo.MatchLobbyLinks.ForgetJoined(GameData,
            ServerLudo.JoinedRecords.Contest | ServerLudo.JoinedRecords.Tournament | ServerLudo.JoinedRecords.Tournament_v2, null);
        DeleteContest();
        DeleteTournament();
        DeleteGameData();
        joiningSocket?.CancelWaitingWatchdog();
        SetBoardId(null!);
        if (IsSocketConnected) await Delay.Until(this, () => !IsSocketConnected);
        ReloadScene();
    }

    /// <summary>The match state a "joinGame" acknowledgement found: waiting (resync), running (the state is asked for) or finished.</summary>
    protected void JoinedInState(GameState state, int syncAfter, bool megaContest)
    {
        switch (state)
        {
            case GameState.WAITING:
                CurrentState = GameState.WAITING;
                StartWaitingResync(syncAfter / 1000);
                break;
            case GameState.RUNNING:
                joiningSocket?.CancelWaitingWatchdog();
                isGameRecynced = true;
                GameSync();
                break;
            case GameState.FINISHED:
                Overlay?.OpenRetryPanel(ReloadScene, "Game Finished", " ", "OK", -1);
                if (!megaContest) AppDisconnect("On Join Game - Finished State");
                ServerLudo.MatchLobbyLinks.ForgetJoined(GameData, ServerLudo.JoinedRecords.Contest, null);
                DeleteContest();
                joiningSocket?.CancelWaitingWatchdog();
                break;
        }
    }

    // ---- recovery of a match, shared by the match clients: the server's state wins, nothing is queued

    /// <summary>The server knows this client on the current board (a join was answered with a state, or a state arrived).</summary>
    protected internal bool matchJoined;

    /// <summary>A drop or a resume left the client's state behind the server's: the next chance asks "gameSync" once.</summary>
    protected bool recoveryPending;

    /// <summary>
    /// The time-out of a "joinGame" whose acknowledgement has not come (lost with a drop, or refused while
    /// not connected): the next connection asks again, since the server may never have seated the player.
    /// </summary>
    protected long? unansweredJoin;

    private SceneLoadOperation? sceneLoad;

    private Coroutine? resyncLoop;

    /// <summary>The app paused or resumed (the window minimised and restored).</summary>
    protected override void OnApplicationPause(bool paused) => RecoverOnPause(paused);

    /// <summary>Asks for the state every <paramref name="seconds"/> while the match waits; a running resync is replaced.</summary>
    protected void StartWaitingResync(int seconds)
    {
        StopResyncLoop();
        resyncLoop = StartCoroutine(ResyncWhileWaiting(seconds));
    }

    protected internal void StopResyncLoop()
    {
        if (resyncLoop is not null) StopCoroutine(resyncLoop);
        resyncLoop = null;
    }

    /// <summary>This client has told the server it leaves the current board.</summary>
    protected virtual bool BoardLeft => false;

    /// <summary>The last state the client holds is a running match (a resume asks for the state then).</summary>
    protected virtual bool LastStateRunning => CurrentState == GameState.RUNNING;

    /// <summary>Board id set, the server knows us on it, we have not left it, and the match is not over.</summary>
    protected bool MatchLive =>
        !string.IsNullOrWhiteSpace(_boardId) && matchJoined && !BoardLeft && CurrentState is not (GameState.FINISHED or GameState.DESTROYED);

    /// <summary>A "joinGame" for the board in memory is still without its acknowledgement.</summary>
    protected bool JoinUnanswered => unansweredJoin is not null && !matchJoined && !string.IsNullOrWhiteSpace(_boardId);

    /// <summary>
    /// What a (re)connection asks: the state of a stored board; else of a live match behind the server
    /// (contest and league matches store no board, so the one in memory); else the join that got no answer.
    /// </summary>
    protected void RecoverOnConnected(string? storedBoardId)
    {
        if (!string.IsNullOrWhiteSpace(storedBoardId))
        {
            SetBoardId(storedBoardId);
            Utility.myLog("_boardId on Reconnection  : " + _boardId);
            AskRecoverySync();
        }
        else if (recoveryPending && MatchLive)
        {
            Utility.myLog("_boardId on Reconnection  : " + _boardId);
            AskRecoverySync();
        }
        else if (JoinUnanswered)
        {
            Utility.myLog("joinGame unanswered before the reconnection; sent again for board : " + _boardId);
            JoinGame(unansweredJoin!.Value);
        }
    }

    /// <summary>A drop during a live match or an unanswered join: the next connection recovers; a kick reconnects on our own rule.</summary>
    protected void RecoverOnDisconnected()
    {
        if (!MatchLive && !JoinUnanswered) return;
        recoveryPending = true;
        // A kick ends the session for good: the client reconnects on its own rule.
        if (KickedByServer) ReconnectAfterKick();
    }

    private async void ReconnectAfterKick()
    {
        await Delay.NextFrame(this); // not from inside the socket's own disconnect notification
        DisconnecAppAndReconnect();
    }

    /// <summary>Closes the connection, waits 3000 ms and connects again to the match's game server.</summary>
    public async void DisconnecAppAndReconnect()
    {
        CloseSocketStopPing();
        await Delay.Ms(this, 3000);
        var address = ServerLudo.NetworkConstant.GameServerIP;
        if (string.IsNullOrEmpty(address))
        {
            Utility.myLogWarning("Game socket reconnect skipped: no game server address (the match was torn down)");
            return;
        }
        ConnectToServer(address);
    }

    /// <summary>The one "gameSync" of a reconnection or a resume.</summary>
    protected void AskRecoverySync()
    {
        recoveryPending = false;
        GameSync();
    }

    /// <summary>
    /// The app paused or resumed: pushes are dropped until the next accepted state; a resume of a running
    /// match polls every 500 ms for the connection and then asks for the state once (unless a reconnection did).
    /// </summary>
    protected async void RecoverOnPause(bool paused)
    {
        IsComingBack = true;
        Utility.myLog("IsComingBack OnApplicationPause --> True" + "  paused : " + (paused ? "True" : "False") + "  manager State : " + Manager?.State);
        if (paused || string.IsNullOrWhiteSpace(_boardId) || !LastStateRunning) return;
        var board = _boardId;
        recoveryPending = true;
        while (LastStateRunning && !IsConnected && _boardId == board)
        {
            Utility.myLog("manager State : " + Manager?.State);
            await Delay.Ms(this, 500);
        }
        if (!recoveryPending || !IsConnected || _boardId != board) return;
        Utility.myLog("Game Sync on Pause --->");
        AskRecoverySync();
    }

    /// <summary>A new board, or none: nothing to recover.</summary>
    protected void ForgetRecovery()
    {
        matchJoined = false;
        recoveryPending = false;
        unansweredJoin = null;
    }

    /// <summary>
    /// Loads the match scene unless it is active; a load of the same scene already under way (a start and a
    /// state arriving together) is waited for instead of being started twice.
    /// </summary>
    protected internal async Task LoadMatchScene(string? scene)
    {
        if (scene is null)
        {
            Utility.myLogWarning("No match scene for game id " + GamesAssistant.gameID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; staying on the current scene");
            return;
        }
        if (sceneLoad is { isDone: false } pending && pending.SceneName == scene)
        {
            await Delay.Until(this, () => pending.isDone);
            return;
        }
        if (SceneManager.GetActiveScene().Name == scene) return;
        if (!GameObject.Engine.Scenes.Has(scene))
        {
            Utility.myLogWarning("Match scene \"" + scene + "\" is not in this build; staying on the current scene");
            return;
        }
        var load = sceneLoad = SceneManager.LoadSceneAsync(scene);
        await Delay.Until(this, () => load.isDone);
    }

    /// <summary>While the match waits, asks for its state every <paramref name="waitingTime"/> seconds (at least 1, so a short period never asks every frame).</summary>
    private System.Collections.IEnumerator ResyncWhileWaiting(int waitingTime)
    {
        var seconds = Math.Max(1, waitingTime);
        while (true)
        {
            yield return new WaitForSeconds(seconds);
            if (CurrentState != GameState.WAITING || string.IsNullOrEmpty(_boardId)) yield break;
            GameSync();
        }
    }
}

/// <summary>A game-server client whose match pushes and acknowledgements arrive as <typeparamref name="T"/>.</summary>
public abstract class GameSocketBase<T> : GameSocketBase where T : class
{
    /// <summary>A match push; one without its envelope is logged and dropped.</summary>
    protected static void Bind(SocketIOSocket socket, string eventName, Action<T> handler) => Bind<T>(socket, eventName, handler);

    /// <summary>A request whose acknowledgement is a match envelope; a failed acknowledgement is a warning only.</summary>
    protected void Ask(string eventName, Dictionary<string, object?> payload, Action<T> onReply) => Request(eventName, payload, onReply);

    /// <summary>
    /// Sends "joinGame" with <paramref name="payload"/>; until its acknowledgement arrives for the same board,
    /// the next connection asks again (the server may never have seated the player).
    /// </summary>
    protected void SendJoin(Dictionary<string, object?> payload, long gameServerTimeoutIn, Action<T> onAcknowledgement)
    {
        unansweredJoin = gameServerTimeoutIn;
        var board = _boardId;
        Ask(ServerLudo.NetworkConstant.JoinGame, payload, r =>
        {
            if (board == _boardId) unansweredJoin = null;
            onAcknowledgement(r);
        });
    }

    public abstract void OnPreStartGame(T response);
    public abstract void OnGameStart(T response);
    public abstract void GameInitialize(T response, Action AfterCompletion);
    public abstract void OnGameSync(T response);
    public abstract void OnGameExit(T response);
    public abstract void OnGameEnd(T response);
    public abstract void OnLastRound(T response);
    public abstract void OnSuperTurn(T response);
}
