using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using ServerLudo;

/// <summary>What a casual game's match manager (knife hit, fruit slicing) gives its bridge to the game socket.</summary>
public interface ICasualMatchManager
{
    /// <summary>The players of the match, at its start.</summary>
    void SetGameData(List<PlayerData> players);

    /// <summary>The room id, shown as the match's game id.</summary>
    void SetGameIds(string? roomId);

    /// <summary>The server's "updateScore" broadcast: the manager acknowledges its own events through <see cref="CasualScoreBridge.UpdateQueue"/>.</summary>
    void UpdateScore(GameSyncResponseData reply);

    /// <summary>Every "gameSync" reply.</summary>
    void SetDataOnGameSync(GameSyncResponseData reply);

    /// <summary>The game-over display: the results are being prepared.</summary>
    void SetGameOver();

    void SetResultData(GameSyncData state);
}

/// <summary>The knife-hit match manager: its current stage is the board of each score event.</summary>
public interface IKnifeMatchManager : ICasualMatchManager
{
    int Stage { get; }
}

/// <summary>The fruit-slicing match manager: its spawning stops while the screen is blocked.</summary>
public interface IFruitMatchManager : ICasualMatchManager
{
    bool SpawnFruits { get; }

    void StartFruitSpawning(int delayInMiliseconds);

    void StopFruitSpawning();
}

/// <summary>
/// The bridge of a casual game scene between its match manager and the game socket: it starts the game
/// when the server says so, runs the match clock, sends each score change as a numbered event through a
/// persistent queue (one event at a time, dropped when the server's broadcast names it, sent again 5 s
/// after its creation or re-arming), shows the reconnecting or no-internet panel while the connection is
/// down, and stores and hands on the final result. The queue and its counter go to the store after every change
/// and to the disk with the frame's write, an event always before it is sent, so an app restart resends what the
/// server has not acknowledged. Main thread only.
/// </summary>
public abstract class CasualScoreBridge : Component
{
    public const string LastEventId = "LastEventId";
    public const string QueueData = "QueueData";
    public const string GameDataKey = "gameData";
    public const string PlayerDataKey = "playerData";

    /// <summary>The match board the stored queue belongs to; a queue of another board is never sent.</summary>
    public const string QueueBoardKey = "QueueBoardId";

    public GameTimer? gameTimer;
    public GameObject? NoInternetPopup;
    public GameObject? ReconnectingPanel;
    public GameObject? GameScene;

    public List<EventQueueKnifeHit> _eventsQueue = [];
    public EventQueueKnifeHit? eventToAdd;

    /// <summary>Last event id given.</summary>
    public int _id;

    public GlobalTimeTicker? globalTimeTicker;

    /// <summary>Seconds after which a sent, unacknowledged event is sent again.</summary>
    public int _waitingTimeToRetry = 5;

    public PlayerData? myPlayerData;

    private GameComSocketLudo? socket;
    private GameComSocketLudo? listened;

    /// <summary>The result has arrived: the stored queue is gone and must stay gone, or the next match would send this one's events.</summary>
    private bool matchOver;

    /// <summary>The game socket, found on first use and kept while it lives.</summary>
    public GameComSocketLudo? gameComSocket
    {
        get
        {
            if (socket is not null && !EngineObject.IsAlive(socket)) socket = null;
            return socket ??= GameComSocketLudo.Instance;
        }
        set => socket = value;
    }

    /// <summary>The own player of the game socket.</summary>
    public PlayerData? mPlayer
    {
        get => gameComSocket?._mPlayer;
        set { if (gameComSocket is { } s) s._mPlayer = value; }
    }

    protected abstract ICasualMatchManager? Manager { get; }

    /// <summary>The board of a new event: the knife stage, 0 for fruit slicing.</summary>
    protected abstract int CurrentBoardId { get; }

    protected static LoaderManager? Overlay => LoaderManager.Instance;

    protected static DateTime Now => WallClock.LocalNow;

    protected override void Start()
    {
        AnalyticsService.Current.LogEvent(StringConstants.InGameEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        DropQueueOfAnotherBoard();
        _id = PlayerPrefs.GetInt(LastEventId, 0);
        var saved = PlayerPrefs.GetString(QueueData, "");
        Utility.myLog("_savedQueueData - " + saved);
        if (!string.IsNullOrEmpty(saved)) _eventsQueue = ReadQueue(saved);
        Listen(gameComSocket);
        if (gameTimer is not null) gameTimer.GameTimeFinishEvent += OnGameTimeFinished;
        globalTimeTicker ??= GameObject.GetComponent<GlobalTimeTicker>() ?? GameObject.AddComponent<GlobalTimeTicker>();
        globalTimeTicker.OnTick += SendDataFromQueue;
    }

    /// <summary>The match board of this scene: the game socket's, else the stored one.</summary>
    private string MatchBoard =>
        gameComSocket?._boardId is { Length: > 0 } board ? board : PlayerPrefs.GetString(StringConstants.Pp_BoardId, "");

    /// <summary>
    /// A stored queue left by another match (ended by a crash before its events were acknowledged) is dropped
    /// with its counter: its points belong to that board, not to this one.
    /// </summary>
    private void DropQueueOfAnotherBoard()
    {
        if (!PlayerPrefs.HasKey(QueueData) && !PlayerPrefs.HasKey(LastEventId)) return;
        var stored = PlayerPrefs.GetString(QueueBoardKey, "");
        if (stored.Length > 0 && stored == MatchBoard) return;
        Utility.myLog("the stored score queue belongs to another board; dropped");
        ForgetStoredQueue();
    }

    /// <summary>The stored queue, its counter and its board.</summary>
    public static void ForgetStoredQueue()
    {
        PlayerPrefs.DeleteKey(QueueData);
        PlayerPrefs.DeleteKey(LastEventId);
        PlayerPrefs.DeleteKey(QueueBoardKey);
        PlayerPrefs.Save();
    }

    private static List<EventQueueKnifeHit> ReadQueue(string saved)
    {
        try
        {
            return Json.Deserialize<List<EventQueueKnifeHit>>(saved)?.Where(e => e is not null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            Utility.myLogWarning("QueueData cannot be read; starting with an empty queue: " + e.Message);
            return [];
        }
    }

    private void Listen(GameComSocketLudo? s)
    {
        if (s is null)
        {
            Utility.myLogWarning("casual bridge without a game socket");
            return;
        }
        listened = s;
        s.GameInitializeEvent.AddListener(GameInitialize);
        s.SetGameEvent.AddListener(SetGameId);
        s.Disconnection.AddListener(OnDisconnection);
        s.SetGameOverDataEvent.AddListener(SetGameOverData);
        s.OnUpdateScoreEvent.AddListener(OnScoreBroadcast);
        s.GameSyncDataEvent.AddListener(OnGameSync);
        ListenMore(s, true);
    }

    /// <summary>Listeners of one game only (knife hit: the cancelled room).</summary>
    protected virtual void ListenMore(GameComSocketLudo s, bool add) { }

    /// <summary>The scene is closing: the long-lived game socket must not call into it any more.</summary>
    protected override void OnDestroy()
    {
        if (listened is { } s)
        {
            s.GameInitializeEvent.RemoveListener(GameInitialize);
            s.SetGameEvent.RemoveListener(SetGameId);
            s.Disconnection.RemoveListener(OnDisconnection);
            s.SetGameOverDataEvent.RemoveListener(SetGameOverData);
            s.OnUpdateScoreEvent.RemoveListener(OnScoreBroadcast);
            s.GameSyncDataEvent.RemoveListener(OnGameSync);
            ListenMore(s, false);
            listened = null;
        }
        if (gameTimer is not null) gameTimer.GameTimeFinishEvent -= OnGameTimeFinished;
        if (globalTimeTicker is not null) globalTimeTicker.OnTick -= SendDataFromQueue;
        base.OnDestroy();
    }

    private void OnScoreBroadcast(GameSyncResponseData r) => Manager?.UpdateScore(r);

    private void OnGameSync(GameSyncResponseData r) => Manager?.SetDataOnGameSync(r);

    // ---- match start

    public void GameInitialize(GameSyncResponseData response)
    {
        Utility.myLog("GameInitialize : " + response);
        if (response.data is not { } state)
        {
            Utility.myLogWarning("game start without a match state");
            return;
        }
        if (GameScene) GameScene!.SetActive(true);
        if (gameTimer is not null)
        {
            gameTimer.Initialize(state.gameTime, state.gameTimeRemaining);
            gameTimer.TotalTime = state.gameTime / 1000;
            gameTimer.redFlagTime = gameTimer.TotalTime / 4;
        }
        gameComSocket?.SendGameEntry();
        Manager?.SetGameData(state.players ?? []);
    }

    public void SetGameId(string? roomId) => Manager?.SetGameIds(roomId);

    // ---- the queue

    public void AddToQueue(int ScoreToSend)
    {
        Utility.myLog("AddToQueue");
        if (matchOver)
        {
            Utility.myLog("AddToQueue: the match is over; score " + ScoreToSend.ToString(CultureInfo.InvariantCulture) + " is not sent");
            return;
        }
        _id++;
        eventToAdd = new EventQueueKnifeHit
        {
            EventId = _id,
            EventDateTime = EventQueueKnifeHit.TimeText(Now),
            BoardId = CurrentBoardId,
            Score = ScoreToSend,
            Status = EventStatusKnifeHit.Pending,
            isOffline = gameComSocket?.IsConnected != true,
        };
        _eventsQueue.Add(eventToAdd);
        StoreQueue(appended: true);
    }

    /// <summary>The server counted event <paramref name="eventId"/>: it leaves the queue and the next one goes at once.</summary>
    public void UpdateQueue(int eventId)
    {
        var removed = _eventsQueue.RemoveAll(e => e.EventId == eventId);
        if (removed == 0) Utility.myLog("UpdateQueue: event " + eventId.ToString(CultureInfo.InvariantCulture) + " is not queued");
        else StoreQueue();
        SendNextEvent();
    }

    /// <summary>Each tick: a young event in flight holds the queue; an old one is re-armed; nothing goes while disconnected.</summary>
    public void SendDataFromQueue(object? sender, OnTickEventArgs e)
    {
        var processing = _eventsQueue.FirstOrDefault(q => q.Status == EventStatusKnifeHit.Processing);
        if (processing is not null)
        {
            if (processing.Time.AddSeconds(_waitingTimeToRetry) >= Now)
            {
                Utility.myLog("Already Processing Events");
                return;
            }
            Utility.myLog("----------- Reseting Status ---------");
            processing.Status = EventStatusKnifeHit.Pending;
            processing.EventDateTime = EventQueueKnifeHit.TimeText(Now);
            StoreQueue();
        }
        if (gameComSocket?.IsConnected != true || Showing(NoInternetPopup) || Showing(ReconnectingPanel))
        {
            Utility.myLog("gamecomSocket not connected-----------");
            return;
        }
        SendNextEvent();
    }

    /// <summary>
    /// Sends the first pending event. It is written to disk, marked in flight, before it goes: an event the
    /// server may have seen is never missing after a crash, and one stored in flight is sent again only after the
    /// retry wait, as before.
    /// </summary>
    public void SendNextEvent()
    {
        var next = _eventsQueue.FirstOrDefault(q => q.Status == EventStatusKnifeHit.Pending);
        if (next is null || gameComSocket is not { } s) return;
        next.Status = EventStatusKnifeHit.Processing;
        StoreQueue();
        if (!matchOver) PlayerPrefs.Save();
        s.UpdateScore(next.Score, next.isOffline, next.BoardId, next.EventId);
    }

    /// <summary>
    /// Every change reaches the store at once, and the disk at the end of the frame (the store writes the
    /// frame's changes together) or before the next send, whichever comes first: a long queue does not cost a
    /// whole write per event. An acknowledgement lost to a crash within its frame only sends that event once
    /// more, which the server counts once by its id.
    /// </summary>
    private void StoreQueue(bool appended = false)
    {
        if (matchOver) return;
        PlayerPrefs.SetInt(LastEventId, _id);
        PlayerPrefs.SetString(QueueData, appended ? queueText.Appended(_eventsQueue) : queueText.Write(_eventsQueue));
        PlayerPrefs.SetString(QueueBoardKey, MatchBoard);
    }

    private readonly StoredQueueText queueText = new();

    /// <summary>A drop: every event goes back to Pending, to be sent again in order after the resynchronisation.</summary>
    protected void RearmAll()
    {
        foreach (var q in _eventsQueue) q.Status = EventStatusKnifeHit.Pending;
        StoreQueue();
    }

    public abstract void OnDisconnection(bool status);

    /// <summary>The panel that shows a drop: the reconnecting one while the lobby blocks the screen, else the no-internet one once the game has started.</summary>
    protected void ShowDropPanels(bool status)
    {
        if (ServerLudo.NetworkConstant.shouldBlockUI)
        {
            if (ReconnectingPanel) ReconnectingPanel!.SetActive(status);
        }
        else if (GameComSocketLudo.isGameStarted && NoInternetPopup)
        {
            NoInternetPopup!.SetActive(status);
        }
    }

    protected static void CloseOverlayPanels() => Overlay?.ClosePanels(true, false, true);

    protected static bool Showing(GameObject? panel) => panel is not null && EngineObject.IsAlive(panel) && panel.ActiveSelf;

    // ---- the end

    public void OnGameTimeFinished() => Manager?.SetGameOver();

    public void SetGameOverData(GameSyncData state)
    {
        matchOver = true;
        myPlayerData = state.players?.FirstOrDefault(GameComSocketLudo.IsOwn);
        PlayerPrefs.SetString(GameDataKey, Json.WriteEveryMember(state));
        PlayerPrefs.SetString(PlayerDataKey, Json.WriteEveryMember(myPlayerData));
        OnGameOverShown();
        if (globalTimeTicker is not null)
        {
            globalTimeTicker.OnTick -= SendDataFromQueue;
            globalTimeTicker.Enabled = false;
        }
        ForgetStoredQueue();
        _eventsQueue.Clear();
        Manager?.SetResultData(state);
    }

    /// <summary>Fruit slicing shows the game-over display here; knife hit already did on its clock's end.</summary>
    protected virtual void OnGameOverShown() { }

    public void ExitGame() => gameComSocket?.ExitGame();

    public void ResetData() => gameComSocket?.ResetData();
}
