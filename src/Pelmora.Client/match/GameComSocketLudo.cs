using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The game-server client of one match, for Ludo, fruit slicing, knife hit and the first Snake and Ladder:
/// its requests and their acknowledgements, the server's pushes, the match events the match screens
/// listen to, recovery after a drop, a kick or a pause, and teardown. One per app, on a persistent object.
/// Everything runs on the main thread; the longer handlers are awaited routines that continue on later frames.
/// </summary>
public partial class GameComSocketLudo : GameSocketBase<GameSyncResponseData>
{
    /// <summary>
    /// How long a leaving client waits for the "appDisconnect" acknowledgement before it closes the socket
    /// itself: a server that never answers must not hold the player on the match screen.
    /// </summary>
    public const int AppDisconnectAckTimeoutMs = 5000;

    /// <summary>The single instance: the stored one, or the first one found in the loaded scenes.</summary>
    public static GameComSocketLudo? Instance => SingleInstance<GameComSocketLudo>.Instance;

    public static GameComSocketLudo? _instance => Instance;

    /// <summary>Number of players in the last start or sync.</summary>
    public int PlayerCount;

    /// <summary>A "joinGame" acknowledgement found the match running; not read.</summary>
    public bool isGameRecynced;

    /// <summary>A match is under way: set by "startGame" and a running sync, cleared at game end, exit and game over.</summary>
    public static bool isGameStarted;

    /// <summary>Set by every accepted match state; the board clears it when it starts the synced turn. Roll and move pushes wait for it.</summary>
    public static bool isGameSyncing;

    /// <summary>The latest match state.</summary>
    public GameSyncData? _gameSyncData;

    private IMatchJoining? _joiningSocket;

    /// <summary>The payload of the last request; every request starts a new one.</summary>
    public Dictionary<string, object?> obj = [];

    public readonly UIEvent EnableTimeOutPanelEvent = new();
    public readonly UIEvent<string?> SetGameEvent = new();
    public readonly UIEvent<string> OnFinalMoveData = new();
    public readonly UIEvent<string> SuperTurnEvent = new();
    public readonly UIEvent<GameSyncResponseData> GameSyncDataEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnRollDiceEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnPawnMoveEvent = new();
    public readonly UIEvent<GameSyncResponseData> GameInitializeEvent = new();
    public readonly UIEvent<GameSyncData> SetGameOverDataEvent = new();
    public readonly UIEvent<PlayerData> SetLeaveGameStatusEvent = new();
    public readonly UIEvent<SubContest<ChatResponse>> EmojiEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnUpdateScoreEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnCancelCasualRoomEvent = new();

    /// <summary>The preference key of the current round number.</summary>
    public string _currentTournamentRoundNo = "CurrentTournamentRoundNo";

    public readonly UIEvent<OngoingMatches> OngoingMatchesEvent = new();
    public readonly UIEvent<OngoingMatcheSingle> OngoingMatcheUpdateEvent = new();

    /// <summary>Milliseconds until the next round of a multi-round contest.</summary>
    public readonly UIEvent<long> OnTournamentSyncEvent = new();

    /// <summary>The preference key of the league id.</summary>
    public static string TournamentId = "tournamentId";

    /// <summary>Set when a "movePawn" acknowledgement arrives; the pawn clears and reads it.</summary>
    public static bool isPawnAckReceived;

    private MatchmakingController? _matchmakingController;

    /// <summary>Connection errors since the last reset.</summary>
    public int errorCounter;

    /// <summary>The server knows this client on the current board (a join was answered with a state, or a state arrived).</summary>
    private bool matchJoined;

    /// <summary>A drop or a resume left the client's state behind the server's: the next chance asks "gameSync" once.</summary>
    private bool recoveryPending;

    /// <summary>
    /// The time-out of a "joinGame" whose acknowledgement has not come (lost with a drop, or refused while
    /// not connected): the next connection asks again, since the server may never have seated the player.
    /// </summary>
    private long? unansweredJoin;

    /// <summary>Replies without a match state in a row; the first asks for the state once more.</summary>
    private int statelessReplies;

    private Coroutine? resyncLoop;
    private SceneLoadOperation? sceneLoad;
    private int leagueWatch;

    /// <summary>The lobby's joining client, looked up in the loaded scenes on first use and kept while it lives.</summary>
    public IMatchJoining? joiningSocket
    {
        get
        {
            if (_joiningSocket is Component c && !EngineObject.IsAlive(c)) _joiningSocket = null;
            return _joiningSocket ??= MatchLobbyLinks.FindJoining();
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

    /// <summary>Board id set, the server knows us on it, and the match is not over.</summary>
    private bool MatchLive =>
        !string.IsNullOrWhiteSpace(_boardId) && matchJoined && CurrentState is not (GameState.FINISHED or GameState.DESTROYED);

    /// <summary>A "joinGame" for the board in memory is still without its acknowledgement.</summary>
    private bool JoinUnanswered => unansweredJoin is not null && !matchJoined && !string.IsNullOrWhiteSpace(_boardId);

    // ---- lifecycle

    protected override void Awake()
    {
        SingleInstance<GameComSocketLudo>.Claim(this);
    }

    /// <summary>Disabled (the selector switched to another client, or the app closes): the connection closes.</summary>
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
            // A reconnection during a live match: the state kept here may be behind the server's.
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

    public override void OnError(SocketIOEvent error)
    {
        Utility.myLog("GameComSocket On Error -->" + (IsConnected ? "True" : "False") + "  " + RealtimeConnection.ErrorText(error));
        errorCounter++;
        if (errorCounter < 4) return;
        if (GamesAssistant.gameID == 1) Utility.myLog("<--------- GameComSocket No Internet ---------->");
        errorCounter = 0;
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
        var address = NetworkConstant.GameServerIP;
        if (string.IsNullOrEmpty(address))
        {
            Utility.myLogWarning("Game socket reconnect skipped: no game server address (the match was torn down)");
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
        if (paused || string.IsNullOrWhiteSpace(_boardId) || CurrentState != GameState.RUNNING) return;
        var board = _boardId;
        recoveryPending = true;
        while (CurrentState == GameState.RUNNING && !IsConnected && _boardId == board)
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
        statelessReplies = 0;
    }

    public static void DeleteContest()
    {
        PlayerPrefs.SetString(NetworkConstant.JoinedContest, "{\"Status\":-1000}");
        PlayerPrefs.SetInt(NetworkConstant.JoinGameSent, 0);
        PlayerPrefs.Save();
    }

    public static void DeleteTournament()
    {
        Utility.myLog("--------------------- Joined Tournament Deleted -------------------------------");
        PlayerPrefs.DeleteKey(NetworkConstant.JoinedTournament);
        PlayerPrefs.DeleteKey(NetworkConstant.JoinedTournament_v2);
        PlayerPrefs.Save();
    }

    public void DeleteGameData()
    {
        NetworkConstant.GameServerIP = null;
        GameData.JoinedContestStart = null;
        MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Contest | JoinedRecords.Tournament, null);
        MatchLobbyLinks.ForgetRoomCode();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        foreach (var key in GameDataKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    /// <summary>The stored match keys that leaving a match deletes (shared by the game clients).</summary>
    internal static readonly string[] GameDataKeys =
        ["RoomCode", NetworkConstant.JoinedContest, NetworkConstant.JoinGameSent, "LastEventId", "QueueData", StringConstants.Pp_BoardId, StringConstants.Pp_GameServerIp];

    /// <summary>The own player: the entry whose user id, lower-cased, equals the stored "UserID", lower-cased.</summary>
    public static bool IsOwn(PlayerBase? player) => IsOwnUserId(player?.userId);

    /// <summary>The user id, lower-cased, equals the stored "UserID", lower-cased (the own player of any game's record).</summary>
    public static bool IsOwnUserId(string? userId)
    {
        var stored = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        return userId is { } id && stored.Length > 0 && string.Equals(id.ToLowerInvariant(), stored.ToLowerInvariant(), StringComparison.Ordinal);
    }

    /// <summary>Every player is compared, so when two match the later one is kept.</summary>
    private void FindOwnPlayer(GameSyncData state)
    {
        _mPlayer = null;
        foreach (var player in state.players ?? []) if (IsOwn(player)) _mPlayer = player;
        PlayerCount = state.players?.Count ?? 0;
    }

    private static PlayerData? OwnEntry(GameSyncData state) => state.players?.LastOrDefault(IsOwn);

    /// <summary>The match scene of the current game id, or null for a game without one.</summary>
    public static string? MatchSceneOf(GameSyncData? state) => GamesAssistant.gameID switch
    {
        1 => state?.isTournament == true ? StringConstants.LudoLeague_LudoBoard : StringConstants.LudoPelmora_LudoBoard,
        2 => StringConstants.FruitSlice,
        3 => StringConstants.KnifeHit,
        5 => StringConstants.NewSnakeAndLadder,
        _ => null,
    };
}
