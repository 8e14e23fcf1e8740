using System.Collections;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Quiz;

/// <summary>What the quiz game socket asks of the lobby's joining socket and listing while they exist.</summary>
public interface IQuizLobbyLinks
{
    /// <summary>Cancels the joining socket's pending no-network time-out.</summary>
    void CancelWaitingTimeOutNoNetwork();

    /// <summary>Hides the listing's game-starting and game-syncing panels.</summary>
    void HideGamePanels();
}

/// <summary>
/// The client of the quiz game server: one per app run, kept from the quiz lobby to the question scene. It
/// connects, joins the game, forwards the answers, receives every push, loads "Quiz" when the game runs,
/// resynchronises after a drop, a resume or a restart, and clears the stored match state when the game ends
/// or fails. The server referees everything; this socket only forwards requests and state. Main thread only.
/// </summary>
public partial class GameSocketQuiz : RealtimeClientBase
{
    /// <summary>The shortest period of the waiting resync: a <c>syncAfter</c> below one second would otherwise ask every frame.</summary>
    public const int MinResyncSeconds = 1;

    public const int JoinRetryMs = 5000;
    public const int ResumePollMs = 500;
    public const int GameOverAfterReloadMs = 500;

    public static GameSocketQuiz? Instance => SingleInstance<GameSocketQuiz>.Instance;

    public string? _boardId { get; private set; }

    public string? Roomid;

    public string? RoomID => Roomid;

    /// <summary>From a pause or resume until the next start, connection set-up or a sync that finds the own player playing: pushes are stored, not passed on.</summary>
    public bool IsComingBack;

    public AdditionalParamSetting? SelectedSettings;
    public GamesAssistant? GAInstance;
    public PlayerData? _mPlayer;
    public IQuizLobbyLinks? joiningSocketQuiz;
    public bool IsSocketConnected;
    public Quiz.GameState CurrentState;
    public GameSyncResponseData? _gameSyncData;
    public Dictionary<string, object?> obj = [];
    public int errorCounter;

    public readonly UIEvent<bool> Disconnection = new();
    public readonly UIEvent<GameSyncResponseData> GameInitializeEvent = new();
    public readonly UIEvent<GameSyncResponseData> GameSyncDataEvent = new();
    public readonly UIEvent<GameSyncResponseData> SetGameOverDataEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnUpdateScoreEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnNextQuestionEvent = new();
    public readonly UIEvent<GameSyncResponseData> OnGetLeaderBoardEvent = new();
    public readonly UIEvent<string?> SetGameEvent = new();
    public readonly UIEvent<PlayerData> SetLeaveGameStatusEvent = new();
    public readonly UIEvent EnableTimeOutPanelEvent = new();

    public SocketIOManager? manager => Link.Manager;

    protected override ConnectionRoute Route => ConnectionRoute.QuizGame;

    private GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    /// <summary>The lobby's links while they exist (skipped once the question scene shows).</summary>
    private IQuizLobbyLinks? Lobby => joiningSocketQuiz is Component c && !EngineObject.IsAlive(c) ? null : joiningSocketQuiz;

    /// <summary>The persistent socket object of the hand-over: the live instance, or a new one.</summary>
    public static GameSocketQuiz Ensure() => Instance ?? new GameObject("GameSocketQuiz").AddComponent<GameSocketQuiz>();

    protected override void Awake() => SingleInstance<GameSocketQuiz>.Claim(this);

    // ---- connection

    public void ConnectToServer(string? address)
    {
        if (RealtimeConnection.IsOpen(GameSocket)) return;
        Link.Connect(address, Route, SelectedSettings ?? AdditionalParamSetting.Asset, InitSocketEvents, a => Utility.myLog("Quiz game socket connecting : " + a));
        IsComingBack = false;
    }

    private void InitSocketEvents()
    {
        Link.BindConnectionEvents(OnConnected, OnError, OnDisconnected);
        var socket = GameSocket;
        if (socket is null) return;
        socket.On<PingResponse>(NetworkConstantQuiz.PingPong, p => Utility.myLog("Quiz pingPong --> " + p));
        Bind(socket, NetworkConstantQuiz.WaitingTimeout, OnWaitingTimeout);
        Bind(socket, NetworkConstantQuiz.PreStartGame, OnPreStartGame);
        Bind(socket, NetworkConstantQuiz.StartGame, OnStartGame);
        Bind(socket, NetworkConstantQuiz.UpdateScore, OnUpdateScore);
        Bind(socket, NetworkConstantQuiz.NextQuestion, r => PassOn(r, OnNextQuestionEvent, "nextQuestion"));
        Bind(socket, NetworkConstantQuiz.EndGame, OnGameEnd);
        Bind(socket, NetworkConstantQuiz.ExitGame, OnExitGame);
        Bind(socket, NetworkConstantQuiz.GetLeaderBoard, r => PassOn(r, OnGetLeaderBoardEvent, "getLeaderBoard"));
        Bind(socket, NetworkConstantQuiz.GameSync, OnGameSync);
    }

    /// <summary>A push without an envelope is logged and dropped; one that cannot be read is dropped by the socket with a warning.</summary>
    private static void Bind(SocketIOSocket socket, string eventName, Action<GameSyncResponseData> handler) =>
        socket.On<GameSyncResponseData>(eventName, r =>
        {
            if (r is null) Utility.myLogWarning($"Quiz \"{eventName}\" push without a payload; ignored");
            else handler(Stamped(r));
        });

    /// <summary>Marks when an envelope arrived: the question screen counts a question's time from that moment.</summary>
    private static GameSyncResponseData Stamped(GameSyncResponseData r)
    {
        r.ReceivedAt = Engine.Current.Clock.Now;
        return r;
    }

    private void OnConnected()
    {
        IsSocketConnected = true;
        Utility.myLog("### Quiz GameSocket Connected");
        if (!string.IsNullOrWhiteSpace(_boardId) && PlayerPrefs.GetInt(NetworkConstantQuiz.JoinGameSent) == 1)
        {
            GameSync();
        }
        else if (string.IsNullOrEmpty(GameData.CurrentlyJoinedContestQuiz?.cid))
        {
            JoinGame(StoredTimeout());
        }
        else if (PlayerPrefs.HasKey(NetworkConstantQuiz.BoardID_V1))
        {
            SetBoardId(PlayerPrefs.GetString(NetworkConstantQuiz.BoardID_V1));
            GameSync();
        }
    }

    private void OnDisconnected()
    {
        IsSocketConnected = false;
        Utility.myLog("### Quiz GameSocket Disconnected : " + LastDisconnectReason);
        if (CurrentState is Quiz.GameState.FINISHED or Quiz.GameState.DESTROYED) return;
        Disconnection.Invoke(true);
        // A kick ends the session for good (no automatic reconnection): the game is rejoined on this client's own rule.
        if (KickedByServer && !string.IsNullOrWhiteSpace(_boardId)) ReconnectAfterKick();
    }

    public const int KickReconnectMs = 1000;

    private async void ReconnectAfterKick()
    {
        var board = _boardId;
        var address = NetworkConstantQuiz.GameServerIP ?? PlayerPrefs.GetString(NetworkConstantQuiz.GameServerIp_v1);
        await Delay.Ms(this, KickReconnectMs);
        if (!EngineObject.IsAlive(this) || board != _boardId || IsConnected || string.IsNullOrEmpty(address)) return;
        if (CurrentState is Quiz.GameState.FINISHED or Quiz.GameState.DESTROYED) return;
        Utility.myLog("Quiz game socket reconnecting after the server ended the session");
        CloseSocket();
        ConnectToServer(address);
    }

    private void OnError(SocketIOEvent error)
    {
        Utility.myLog("Quiz GameSocket error --> " + RealtimeConnection.ErrorText(error));
        if (++errorCounter >= 4) errorCounter = 0;
    }

    // ---- requests

    private Dictionary<string, object?> NewPayload(bool withBoard = true)
    {
        obj = [];
        if (withBoard) obj["gameId"] = _boardId;
        return obj;
    }

    private void Ask(string eventName, Dictionary<string, object?> payload, Action<GameSyncResponseData> onReply, Action<RequestFailure>? onFailure = null)
    {
        Request<GameSyncResponseData>(eventName, payload, r => onReply(Stamped(r)), onFailure);
        obj = [];
    }

    public void JoinGame(long timeOut)
    {
        Utility.myLog("Quiz joinGame, time-out : " + timeOut);
        Ask(NetworkConstantQuiz.JoinGame, NewPayload(), OnJoinGameAcknowledgement);
    }

    public void GameSync() => Ask(NetworkConstantQuiz.GameSync, NewPayload(), OnGameSync);

    public void UpdateScore(int optionIndex, int questionId)
    {
        var payload = NewPayload(false);
        payload["questionId"] = questionId;
        payload["optionNo"] = optionIndex;
        payload["fromLocal"] = true;
        payload["fromServer"] = true;
        Ask(NetworkConstantQuiz.UpdateScore, payload, OnUpdateScore);
    }

    public void ExitGame()
    {
        Overlay?.EnableLoader();
        Ask(NetworkConstantQuiz.ExitGame, NewPayload(), OnExitGame, _ => Overlay?.DisableLoader());
    }

    public void SendGameEntry() => Ask(NetworkConstantQuiz.GameEntry, NewPayload(), r => Utility.myLog("Quiz gameEntry ack --> " + r));

    public void LeaderBoard(string? contestId)
    {
        var payload = NewPayload(false);
        payload["contestId"] = contestId;
        Ask(NetworkConstantQuiz.GetLeaderBoard, payload, r => Utility.myLog("Quiz getLeaderBoard ack --> " + r));
    }

    public void GetRoom() => Ask(NetworkConstantQuiz.GetRoom, NewPayload(false), OnGetRoom);

    public void GetServerTime()
    {
        Request<SubContest<ServerTimer>>(NetworkConstantQuiz.ServerTime, NewPayload(false), r =>
        {
            if (r.data is not null) Utility.myLog("Quiz serverTime --> " + r);
        });
        obj = [];
    }

    public void SendGameLogsToServer()
    {
        if (!GameData.shouldSendLogs) return;
        var payload = NewPayload(false);
        payload["logs"] = LogCreator.Instance.ReturnAllLogs();
        var result = GameSocket?.Emit(NetworkConstantQuiz.SendLogs, payload) ?? EmitResult.NotConnected;
        if (result != EmitResult.Sent) Utility.myLogWarning("Quiz \"sendLogs\" not sent: " + result);
        obj = [];
    }

    /// <summary>The stored join time-out, in whole milliseconds (it is stored as a float).</summary>
    private static long StoredTimeout()
    {
        var value = PlayerPrefs.GetFloat("gameServerTimeoutIn");
        return float.IsFinite(value) ? (long)Math.Round(value) : 0;
    }

    // ---- housekeeping

    public void SetBoardId(string? id)
    {
        _boardId = id;
        Utility.myLog("Quiz Board ID Updated : " + id);
    }

    public void CloseSocket()
    {
        if (GameSocket is not null) Utility.myLog("Quiz game socket closed");
        CloseConnection();
    }

    public void CloseSocketStopPing()
    {
        StopAllCoroutines();
        CloseSocket();
    }

    public static void DeleteContest()
    {
        PlayerPrefs.SetString(NetworkConstantQuiz.JoinedContest, "{\"Status\":-1000}");
        PlayerPrefs.SetInt(NetworkConstantQuiz.JoinGameSent, 0);
        PlayerPrefs.DeleteKey(NetworkConstantQuiz.GameServerIp_v1);
        PlayerPrefs.DeleteKey(NetworkConstantQuiz.BoardID_V1);
        PlayerPrefs.Save();
    }

    public void DeleteGameData()
    {
        NetworkConstantQuiz.GameServerIP = null;
        GameData.JoinedContestStartQuiz = null;
        if (GameData.CurrentlyJoinedContestQuiz is { } joined) joined.cid = null;
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        foreach (var key in GameDataKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    private static readonly string[] GameDataKeys =
    [
        NetworkConstantQuiz.JoinedContest, NetworkConstantQuiz.JoinGameSent, NetworkConstantQuiz.GameServerIp_v1,
        NetworkConstantQuiz.BoardID_V1, NetworkConstantQuiz.SendGameEntry,
    ];

    public void ResetData()
    {
        SetBoardId(null);
        Roomid = "";
    }

    /// <summary>Back to the quiz lobby for good: this socket goes, the lobby brings a new one.</summary>
    public void ReloadScene()
    {
        CloseSocketStopPing();
        Overlay?.EnableLoader();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NetworkConstantQuiz.GameServerIP = null;
        GameData.JoinedContestStartQuiz = null;
        DeleteContest();
        SceneManager.LoadSceneAsync(StringConstants.ContestQuiz);
        Destroy(GameObject);
    }

    /// <summary>Loads the first scene of the build (for a button; no code calls it).</summary>
    public void Reload() => SceneManager.LoadScene(0);

    // ---- pause and resume

    protected override void OnApplicationPause(bool paused) => PauseChanged(paused);

    private async void PauseChanged(bool paused)
    {
        IsComingBack = true;
        Utility.myLog("Quiz IsComingBack --> True, paused : " + paused);
        if (paused || string.IsNullOrWhiteSpace(_boardId) || CurrentState != Quiz.GameState.RUNNING) return;
        while (!IsConnected)
        {
            await Delay.Ms(this, ResumePollMs);
            if (!EngineObject.IsAlive(this)) return;
        }
        Utility.myLog("Quiz gameSync on resume");
        GameSync();
    }

    // ---- own player

    /// <summary>The own player: the entry whose user id, lower-cased, equals the stored "UserID", lower-cased.</summary>
    public static bool IsOwn(PlayerBase? player) => ServerLudo.MatchSession.IsOwnUserId(player?.userId);

    /// <summary>When several entries match, the last one counts.</summary>
    public static PlayerData? OwnEntry(GameSyncData? state) => state?.players?.LastOrDefault(IsOwn);

    private IEnumerator ResyncAfter(int seconds)
    {
        var period = Math.Max(MinResyncSeconds, seconds);
        while (true)
        {
            yield return new WaitForSeconds(period);
            if (CurrentState != Quiz.GameState.WAITING) yield break;
            GameSync();
        }
    }
}
