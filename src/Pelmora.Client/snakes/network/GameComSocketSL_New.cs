using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using LudoNet = ServerLudo.NetworkConstant;

namespace NewSnakeAndLadder;

/// <summary>
/// The game-server client of one Snake and Ladder match: its requests and their acknowledgements, the
/// server's pushes decoded into this game's records, the events the board binds, recovery after a drop, a
/// kick or a pause, game over and teardown. One per app on a persistent object, on while game id 5 is
/// selected. Everything runs on the main thread; the longer handlers are awaited routines on later frames.
/// </summary>
public partial class GameComSocketSL_New : GameSocketBase<GameSyncResponseData>
{
    /// <summary>
    /// How long a leaving client waits for the "appDisconnect" acknowledgement before it closes the socket
    /// itself: a server that never answers must not hold the player on the match screen.
    /// </summary>
    public const int AppDisconnectAckTimeoutMs = ServerLudo.GameComSocketLudo.AppDisconnectAckTimeoutMs;

    /// <summary>The wait before a "joinGame" answered 7 is sent again.</summary>
    public const int JoinRetryMs = 5000;

    /// <summary>The single instance: the stored one, or the first one found in the loaded scenes.</summary>
    public static GameComSocketSL_New? Instance => SingleInstance<GameComSocketSL_New>.Instance;

    public static GameComSocketSL_New? _instance => Instance;

    /// <summary>Number of players in the last start or state message.</summary>
    public int PlayerCount;

    /// <summary>List index of the own player in the last start or state message.</summary>
    public int Index;

    /// <summary>A "joinGame" acknowledgement found the match running.</summary>
    public bool isGameRecynced;

    /// <summary>Set by every state message; the board clears it when it has set the turn. Roll and move pushes wait for it.</summary>
    public static bool isGameSyncing;

    /// <summary>The last match state received; none before the first.</summary>
    public GameSyncData? _gameSyncData;

    /// <summary>The own player of the last start or state message (this game's record, not the base's).</summary>
    public new PlayerData? _mPlayer;

    /// <summary>The payload of the last request; every request starts a new one.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>The preference key of the current round number.</summary>
    public string _currentTournamentRoundNo = "CurrentTournamentRoundNo";

    /// <summary>The preference key of the league id.</summary>
    public static string TournamentId = "tournamentId";

    public readonly UIEvent<GameSyncResponseData> GameInitializeEvent = new();
    public readonly UIEvent<GameSyncResponseData> GameSyncDataEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnRollDiceEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnPawnMoveEvent = new();
    public readonly UIEvent<string> OnFinalMoveData = new();
    public readonly UIEvent<string?> SetGameEvent = new();
    public readonly UIEvent<GameSyncData> SetGameOverDataEvent = new();
    public readonly UIEvent EnableTimeOutPanelEvent = new();
    public readonly UIEvent<PlayerData> SetLeaveGameStatusEvent = new();
    public readonly UIEvent<string> SuperTurnEvent = new();

    private MatchmakingController? _matchmakingController;
    private ServerLudo.IMatchJoining? _joiningSocket;

    /// <summary>The server knows this client on the current board (a join was answered with a state, or a state arrived).</summary>
    private bool matchJoined;

    /// <summary>A drop or a resume left the client's state behind the server's: the next chance asks "gameSync" once.</summary>
    private bool recoveryPending;

    /// <summary>
    /// The time-out of a "joinGame" whose acknowledgement has not come (lost with a drop, or refused while
    /// not connected): the next connection asks again, since the server may never have seated the player.
    /// </summary>
    private long? unansweredJoin;

    /// <summary>The leave already told to the server for the current board ("appDisconnect" is sent once per board).</summary>
    private string? leftBoard;

    /// <summary>An "appDisconnect" is on its way: its acknowledgement or its failure closes the socket.</summary>
    private bool leavePending;

    private Coroutine? resyncLoop;
    private SceneLoadOperation? sceneLoad;

    /// <summary>The lobby's joining client, looked up in the loaded scenes on first use and kept while it lives.</summary>
    public ServerLudo.IMatchJoining? joiningSocket
    {
        get
        {
            if (_joiningSocket is Component c && !EngineObject.IsAlive(c)) _joiningSocket = null;
            return _joiningSocket ??= ServerLudo.MatchLobbyLinks.FindJoining();
        }
    }

    /// <summary>The matchmaking screen, looked up by type on first use and kept while it lives.</summary>
    public MatchmakingController? matchmakingControllerInstance
    {
        get
        {
            if (_matchmakingController is not null && !EngineObject.IsAlive(_matchmakingController)) _matchmakingController = null;
            return _matchmakingController ??= EngineObject.FindObjectOfType<MatchmakingController>();
        }
    }

    private GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    /// <summary>Board id set, the server knows us on it, we have not left it, and the match is not over.</summary>
    private bool MatchLive =>
        !string.IsNullOrWhiteSpace(_boardId) && matchJoined && leftBoard != _boardId
        && CurrentState is not (GameState.FINISHED or GameState.DESTROYED);

    /// <summary>A "joinGame" for the board in memory is still without its acknowledgement.</summary>
    private bool JoinUnanswered => unansweredJoin is not null && !matchJoined && !string.IsNullOrWhiteSpace(_boardId);

    // ---- lifecycle

    protected override void Awake() => SingleInstance<GameComSocketSL_New>.Claim(this);

    /// <summary>Disabled (the selector switched to another game, or the app closes): the connection closes.</summary>
    protected override void OnDisable() => CloseSocket();

    // ---- connection

    public override void OnConnected()
    {
        IsSocketConnected = true;
        Utility.myLog("### GameSocket Connected");
        var stored = PlayerPrefs.GetString(StringConstants.Pp_BoardId);
        if (!string.IsNullOrWhiteSpace(stored))
        {
            SetBoardId(stored);
            Utility.myLog("_boardId on Reconnection  : " + _boardId);
            AskRecoverySync();
        }
        else if (recoveryPending && MatchLive)
        {
            // Contest and league matches store no board: the one in memory is asked about.
            Utility.myLog("_boardId on Reconnection  : " + _boardId);
            AskRecoverySync();
        }
        else if (JoinUnanswered)
        {
            Utility.myLog("joinGame unanswered before the reconnection; sent again for board : " + _boardId);
            JoinGame(unansweredJoin!.Value);
        }
    }

    public override void OnDisconnected()
    {
        IsSocketConnected = false;
        Utility.myLog("### GameSocket Disconnected");
        if (_gameSyncData?.state is not (GameState.FINISHED or GameState.DESTROYED)) RaiseDisconnection(true);
        if (!MatchLive && !JoinUnanswered) return;
        recoveryPending = true;
        // A kick ends the session for good: the client reconnects on its own rule.
        if (KickedByServer) ReconnectAfterKick();
    }

    public override void OnError(SocketIOEvent error) =>
        Utility.myLog("GameComSocket On Error -->" + (IsConnected ? "True" : "False") + "  " + RealtimeConnection.ErrorText(error));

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
        var address = LudoNet.GameServerIP;
        if (string.IsNullOrEmpty(address) || string.IsNullOrWhiteSpace(_boardId))
        {
            Utility.myLogWarning("Game socket reconnect skipped: the match was torn down");
            return;
        }
        ConnectToServer(address);
    }

    /// <summary>The one "gameSync" of a reconnection or a resume.</summary>
    private void AskRecoverySync()
    {
        recoveryPending = false;
        GameSync();
    }

    public override void CloseSocket()
    {
        if (GameSocket is not null) Utility.myLog("Socket Gamesocket Closed");
        CloseConnection();
    }

    public override void CloseSocketStopPing()
    {
        StopAllCoroutines();
        resyncLoop = null;
        CloseSocket();
    }

    // ---- pause and resume

    protected override void OnApplicationPause(bool paused) => PauseChanged(paused);

    private async void PauseChanged(bool paused)
    {
        IsComingBack = true;
        Utility.myLog("IsComingBack OnApplicationPause --> True" + "  paused : " + (paused ? "True" : "False") + "  manager State : " + Manager?.State);
        if (paused || string.IsNullOrWhiteSpace(_boardId) || _gameSyncData?.state != GameState.RUNNING) return;
        var board = _boardId;
        recoveryPending = true;
        while (_gameSyncData?.state == GameState.RUNNING && !IsConnected && _boardId == board)
        {
            Utility.myLog("manager State : " + Manager?.State);
            await Delay.Ms(this, 500);
        }
        // A reconnection in the meantime has asked already; without a connection the next one will.
        if (!recoveryPending || !IsConnected || _boardId != board) return;
        Utility.myLog("Game Sync on Pause --->");
        AskRecoverySync();
    }

    // ---- housekeeping

    public override void SetBoardId(string id)
    {
        _boardId = id;
        Utility.myLog("Board ID Updated : " + id);
    }

    public void SetTournamentId(string? id)
    {
        _tournamentId = id;
        Utility.myLog("_tournamentId ID Updated : " + id);
        PlayerPrefs.SetString(TournamentId, id ?? "");
        PlayerPrefs.Save();
    }

    /// <summary>Forgets the board, league and room of the match; the waiting resync stops with the board.</summary>
    public void ResetData()
    {
        SetBoardId(null!);
        SetTournamentId(null);
        _isTournamentSyncReceived = false;
        isGameRecynced = false;
        Roomid = "";
        matchJoined = false;
        recoveryPending = false;
        unansweredJoin = null;
    }

    public static void DeleteContest() => ServerLudo.GameComSocketLudo.DeleteContest();

    public static void DeleteTournament() => ServerLudo.GameComSocketLudo.DeleteTournament();

    public void DeleteGameData()
    {
        LudoNet.GameServerIP = null;
        GameData.JoinedContestStart = null;
        ServerLudo.MatchLobbyLinks.ForgetJoined(GameData, ServerLudo.JoinedRecords.Contest | ServerLudo.JoinedRecords.Tournament, null);
        ServerLudo.MatchLobbyLinks.ForgetRoomCode();
        ServerLudo.ListingController.SendNativeData(GamesAssistant.gameID, false);
        foreach (var key in ServerLudo.GameComSocketLudo.GameDataKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    /// <summary>The own player: user id, lower-cased, equal to the stored "UserID", lower-cased.</summary>
    public static bool IsOwn(PlayerBase? player) => ServerLudo.GameComSocketLudo.IsOwnUserId(player?.userId);

    /// <summary>The entry of the own player found in the last lookup, compared exactly (game over, exit and status checks).</summary>
    private bool IsSelf(PlayerBase? player) => player?.userId is { } id && _mPlayer?.userId == id;

    /// <summary>Every entry is compared, so when two match the later one is kept.</summary>
    private void FindOwnPlayer(GameSyncData state)
    {
        _mPlayer = null;
        var players = state.players ?? [];
        for (var i = 0; i < players.Count; i++)
        {
            if (!IsOwn(players[i])) continue;
            Utility.myLog("m_player found : " + players[i]);
            Index = i;
            _mPlayer = players[i];
        }
        PlayerCount = players.Count;
    }

    /// <summary>The game scene of a state: the league board for a league match, else the contest board.</summary>
    public static string GameSceneOf(GameSyncData? state) =>
        state?.isTournament == true ? StringConstants.League_NewSnakeAndLadder : StringConstants.NewSnakeAndLadder;
}
