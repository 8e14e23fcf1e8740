using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Host;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>Why the last "gameSync" was asked.</summary>
public enum GameSyncEnums
{
    none = 0,
    FromTimeout = 1,
    FromOnConnected = 2,
    FromLateResponse = 3,
}

/// <summary>
/// The client of the Rummy game server: the one connection of a table, joining it, the acknowledgements,
/// resynchronising after a wait, a reconnection or a resume, and the table's end. A screen object of the
/// "Rummy" scene: its connection ends with the scene. The table's objects reach it through <see cref="Instance"/>;
/// the move and leave requests live in the other parts of this class.
/// </summary>
public partial class SocketCommunication : RealtimeClientBase
{
    public const string JoinedContest = "JoinedContest009";
    public const string JoinGameSent = "JoinGameSent";
    public const string GameServerTimeOutKey = "gameServerTimeOut";
    public const string UserIdKey = "UserIDRummy";
    public const string SeatUserIdKey = "RumUsid";
    public const string NoContest = "{\"Status\":-1000}";

    /// <summary>A "joinGame" answered 7 is sent again after this long.</summary>
    public const int JoinRetryMs = 5000;

    /// <summary>Card-moving pushes look again after this long while the board is being rebuilt.</summary>
    public const int SyncPollMs = 100;

    /// <summary>The deal waits this long before it lays the cards out.</summary>
    public const int DealDelayMs = 200;

    /// <summary>
    /// How long a table's end waits for the "appDisconnect" acknowledgement before it closes the connection
    /// itself: a server that never answers must not keep the socket of a finished table open.
    /// </summary>
    public const int AppDisconnectAckTimeoutMs = 5000;

    /// <summary>After the server ends the session of a live table, the client connects again after this long.</summary>
    public const int KickReconnectMs = 3000;

    public const string DeclareInstruction = "ARRANGE YOUR CARDS IN SEQUENCE AND CLICK ON SUBMIT BUTTON";
    public const string WeakNetwork = "Weak Network! we are trying to reconnect";

    /// <summary>The one client: the stored one, or the first one found in the loaded scenes.</summary>
    public static SocketCommunication? Instance => SingleInstance<SocketCommunication>.Instance;

    // ---- connection
    public SocketIOManager? manager => Link.Manager;
    public bool IsSocketConnected;
    public int errorCounter;

    // ---- table
    public string? _tableId;
    public Player? _mPlayer;
    public int Index;
    public int PlayerCount;
    public int CurrentIndex;
    public int turnNmber;
    public int roundNoFromServer;
    public int turnCountfromServer;
    public string TurnState = "";
    public GameState _currentState;
    public GameSyncEnums ResyncReason;
    public bool tossReceived;
    public bool isSyncing;
    public bool letLeaveGame;
    public string lastSendMeld = "";

    /// <summary>
    /// The hand's grouping when it last could not be sent (no connection): the rebuild after the reconnection
    /// keeps it over the server's older melds and sends it. Null once the server has the hand's grouping.
    /// </summary>
    public List<Meld>? UnsentGrouping;

    /// <summary>Raised with true when a connection is lost, with false when it is back (this client and the joining socket).</summary>
    public readonly UIEvent<bool> _onDisconnectedEvent = new();

    // ---- scene wiring (set in the scene)
    public CardHandler? CardHandler;
    public ShowMatchMaking? _matchmakingInstance;
    public TimerBaseDemo? _timerBaseDemo;
    public ChanceDistributor? ChanceDistributorIns;
    public CardDistributor? CD_Instance;
    public SoundManager? soundManager;
    public SoundManager? SoundManagerInstance;
    public UIFlowhandler? FlowHandler;
    public DataCommunication? DataPresenterInstance;
    public MyNetworkMenuManager_RMG? instance;
    public GameConfiguration? gameConfiguration;
    public RummyJoiningSocket? joiningSocket;
    public RummyCounterSocket? counterSocket;
    public GamesAssistant? gameData;
    public AdditionalParamSetting? SelectedSettings;
    public GameObject? DropPanel;
    public Text? DropInstructionText;
    public GameObject? LeaveGamePanel;
    public Text? LeaveInstructionText;
    public GameObject? DisconnectionPanel;

    /// <summary>The table has ended for this client (finished, refused, left): no retry or reconnection follows.</summary>
    private bool tableOver;

    /// <summary>Set while this client closes its own connection, so that its own disconnect shows no banner.</summary>
    private bool closing;

    /// <summary>Counts table hand-overs, so that a join retry of an earlier table stops.</summary>
    private int tableGeneration;

    protected override ConnectionRoute Route => ConnectionRoute.RummyGame;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private LastDealInfoSetter? ResultSheet => DataPresenterInstance?._lastDealInfoSetterInstance;

    private GameConfiguration? Configuration => gameConfiguration ??= EngineObject.FindObjectOfType<GameConfiguration>();

    protected override void Awake()
    {
        SingleInstance<SocketCommunication>.Claim(this, persistent: false);
    }

    protected override void Start()
    {
        _onDisconnectedEvent.AddListener(SetDisconnectionPanel);
        ResultSheet?.GetBannerData();
    }

    protected override void OnDestroy()
    {
        _onDisconnectedEvent.RemoveListener(SetDisconnectionPanel);
        tableOver = true;
        isSyncing = false;
        base.OnDestroy();
    }

    // ---- connecting

    /// <summary>Connects to the game server at <paramref name="socketUrl"/> + "/v1/socket.io/", unless a socket is open.</summary>
    public void ConnectToServer(string socketUrl)
    {
        tableOver = false;
        Link.Connect(socketUrl, Route, SelectedSettings ?? AdditionalParamSetting.Asset, BindEvents,
            address => Utility.myLog("Rummy game server ---> " + address));
    }

    private void BindEvents()
    {
        Link.BindConnectionEvents(OnConnected, OnError, OnDisconnected);
        var socket = GameSocket;
        if (socket is null) return;
        socket.On(NetworkConstant.Reconnect, () => Utility.myLog("Rummy game socket reconnected"));
        BindPush(socket, NetworkConstant.JoinStart);
        BindPush(socket, NetworkConstant.GetCardData);
    }

    private void BindPush(SocketIOSocket socket, string eventName) =>
        socket.On<GameSyncResponse>(eventName, r =>
        {
            if (r is null) Utility.myLogWarning($"\"{eventName}\" push without a payload");
            else OnCardDataRecived(r);
        });

    public void OnConnected()
    {
        IsSocketConnected = true;
        Utility.myLog("Rummy game socket connected");
        _onDisconnectedEvent.Invoke(false);
        Overlay?.ClosePanels(true, false, true);
        if (!string.IsNullOrEmpty(_tableId))
        {
            if (PlayerPrefs.GetInt(JoinGameSent) == 1)
            {
                ResyncReason = GameSyncEnums.FromOnConnected;
                AskForData();
            }
            else JoinGame(StoredGameServerTimeOut());
        }
        CardHandler?.DisableBlocker();
        CardHandler?.DisableMessage();
    }

    public void OnDisconnected()
    {
        IsSocketConnected = false;
        Utility.myLog("Rummy game socket disconnected: " + LastDisconnectReason);
        // The own close of a table, or a drop after its end, is no weak network.
        if (closing || tableOver) return;
        TurnTimerSound()?.StopTurnTimerLoop();
        _onDisconnectedEvent.Invoke(true);
        CardHandler?.ShowMessage(WeakNetwork);
        // A session the server ended does not come back by itself.
        if (KickedByServer && !tableOver) ReconnectAfterKick();
    }

    private async void ReconnectAfterKick()
    {
        var generation = tableGeneration;
        await Delay.Ms(this, KickReconnectMs);
        if (tableOver || generation != tableGeneration || IsConnected) return;
        var address = NetworkConstant.GameServerIP;
        if (string.IsNullOrEmpty(address)) return;
        Utility.myLog("Rummy game socket connecting again after the server ended the session");
        ConnectToServer(address);
    }

    public void OnError(SocketIOEvent error)
    {
        Utility.myLog("Rummy game socket error: " + RealtimeConnection.ErrorText(error));
        errorCounter++;
        if (errorCounter < 4) return;
        Overlay?.OpenRetryPanel(null);
        errorCounter = 0;
    }

    public void SetDisconnectionPanel(bool status)
    {
        DisconnectionPanel?.SetActive(status);
        if (!status) Overlay?.ClosePanels(true, false, true);
    }

    /// <summary>Sets the table id (memory only); a new table starts afresh.</summary>
    public void SetBoardId(string? id)
    {
        if (id != _tableId)
        {
            tableGeneration++;
            UnsentGrouping = null;
        }
        _tableId = id;
        if (!string.IsNullOrEmpty(id)) tableOver = false;
        Utility.myLog("Rummy table id : " + id);
    }

    /// <summary>The stored game-server wait, read back as a whole number of milliseconds (0 when never stored).</summary>
    public static long StoredGameServerTimeOut() => (long)PlayerPrefs.GetFloat(GameServerTimeOutKey);

    public void CloseSocket()
    {
        if (GameSocket is not null) Utility.myLog("Rummy game socket closed");
        closing = true;
        try
        {
            CloseConnection();
        }
        finally
        {
            closing = false;
            IsSocketConnected = false;
            isSyncing = false;
        }
    }

    // ---- requests

    public void JoinGame(long gameServerTimeoutIn)
    {
        var payload = new Dictionary<string, object?>
        {
            ["contestId"] = GameData.ContestId,
            ["gameId"] = _tableId,
            ["gameServerTimeoutIn"] = gameServerTimeoutIn,
            ["gameMode"] = GameData.ProcessingContest?.GameMode ?? 0,
        };
        Request<GameSyncResponse>(NetworkConstant.JoinGame, payload, OnJoinGameAcknowledgement);
    }

    public void AskForData()
    {
        Request<GameSyncResponse>(NetworkConstant.GetCardData, new Dictionary<string, object?> { ["tableId"] = _tableId }, OnGameSyncRecived);
    }

    public void SendGameEntry()
    {
        Request<GameSyncResponse>(NetworkConstant.GameEntry, new Dictionary<string, object?> { ["gameId"] = _tableId },
            r => Utility.myLog("gameEntry acknowledged : " + r));
    }

    /// <summary>
    /// Ends the table on the server: sends "appDisconnect" and closes the connection on its acknowledgement, or
    /// when none comes within <see cref="AppDisconnectAckTimeoutMs"/>.
    /// </summary>
    public void AppDisconnect(string reason)
    {
        Utility.myLog("AppDisconnect : " + reason);
        tableOver = true;
        isSyncing = false;
        StopAllCoroutines();
        var payload = new Dictionary<string, object?> { ["gameId"] = _tableId, ["reason"] = reason };
        Request<GameSyncResponse>(NetworkConstant.AppDisconnect, payload, r =>
        {
            Utility.myLog("appDisconnect acknowledged : " + r);
            CloseSocket();
        }, _ => CloseSocket(), AppDisconnectAckTimeoutMs);
    }

    /// <summary>Sends the hand's groups as "syncMelds" unless their text equals the text sent last.</summary>
    public void SyncMelds(AllMeldsList melds) => SendMelds(melds.ToMeldText(), requireManager: true);

    public void SyncMelds(AllMeldsArray melds) => SendMelds(melds.ToMeldText(), requireManager: false);

    private void SendMelds(string text, bool requireManager)
    {
        if (text == lastSendMeld)
        {
            UnsentGrouping = null;
            return;
        }
        var payload = new Dictionary<string, object?> { ["tableId"] = _tableId, ["melds"] = text };
        var result = requireManager && manager is null
            ? EmitResult.NotConnected
            : Request<GameSyncResponse>(NetworkConstant.SyncMelds, payload, OnCardDataRecived);
        if (result == EmitResult.Sent)
        {
            lastSendMeld = text;
            UnsentGrouping = null;
            return;
        }
        // Not sent: the text stays unsent, so the same grouping goes out once the connection is back.
        Utility.myLog("syncMelds not sent: " + result);
        UnsentGrouping = Pelmora.Platform.Json.Json.TryDeserialize<List<Meld>>(text, out var grouping, out _) ? grouping : null;
    }

    // ---- table end and keys

    public void ReloadScene()
    {
        TellHostShouldOpenGame(false);
        Overlay?.EnableLoader();
        GameData.JoinedContestStart = null;
        PlayerPrefs.DeleteKey(JoinedContest);
        PlayerPrefs.DeleteKey(JoinGameSent);
        PlayerPrefs.Save();
        tableOver = true;
        isSyncing = false;
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex >= 0) SceneManager.LoadSceneAsync(scene.buildIndex);
        else SceneManager.LoadSceneAsync(scene.Name);
    }

    public static void DeleteContest()
    {
        PlayerPrefs.SetString(JoinedContest, NoContest);
        PlayerPrefs.SetInt(JoinGameSent, 0);
        PlayerPrefs.Save();
    }

    public void DeleteAndSetDefault()
    {
        DeleteContest();
        GameData.JoinedContestStart = null;
        ForgetJoined(template: true);
    }

    private void ForgetJoined(bool template)
    {
        if (GameData.CurrentlyJoinedContest is not { } joined) return;
        if (template) joined.templateid = null!;
        else joined.cid = null!;
    }

    internal static void TellHostShouldOpenGame(bool open)
    {
        try
        {
            HostBridge.Activity.Call("ShouldOpenGame", GamesAssistant.gameID, open);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A host call never stops the table's end.
            Utility.myLog("ShouldOpenGame not delivered: " + e.Message);
        }
    }

    // ---- helpers

    /// <summary>Two user ids name the same player: compared lower-cased; an empty id names nobody.</summary>
    public static bool SameUser(string? a, string? b) =>
        !string.IsNullOrEmpty(a) && !string.IsNullOrEmpty(b) && string.Equals(a.ToLowerInvariant(), b.ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>The stored own user id of the records.</summary>
    public static string OwnUserId => PlayerPrefs.GetString(UserIdKey);

    public static bool IsOwnUser(string? userId) => SameUser(userId, OwnUserId);

    /// <summary>The player of <paramref name="players"/> whose user id is the stored <paramref name="key"/>; the last match wins.</summary>
    public static Player? OwnPlayerOf(List<Player>? players, string key = UserIdKey) =>
        players?.LastOrDefault(p => SameUser(p.userId, PlayerPrefs.GetString(key)));

    private SoundManager? TurnTimerSound() => SoundManagerInstance ?? soundManager;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
