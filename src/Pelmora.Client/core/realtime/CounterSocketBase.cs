using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>One live count of a contest or league: its id and the players joined.</summary>
public class CounterData
{
    public string contestId = "";
    public int playerJoined;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>Payload of the "contestRefresh" push.</summary>
public class ContestRefresh
{
    public long time;
}

/// <summary>
/// The core of the lobbies' counter sockets (the contest listing's, the league scene's, the quiz's and Rummy's): the connection to
/// the counter server at the listing's <c>socket_url</c> (used unchanged, the common options and query), the
/// counts asked for at every connect, the count rule, the contest refresh, click events and the error and
/// disconnect panels. A derived client names the receivers of counts and refreshes. Main thread only.
/// </summary>
public abstract class CounterSocketBase : RealtimeClientBase
{
    public const string ContestCounter = "contestCounter";
    public const string JoinCounter = "joinCounter";
    public const string TournamentCounter = "tournamentCounter";
    public const string ContestRefreshEvent = "contestRefresh";
    public const string ClickEvent = "clickEvent";

    /// <summary>Socket errors that open the retry panel, counted since the last panel.</summary>
    public const int ErrorsPerRetryPanel = 4;

    /// <summary>True between the "connect" and the "disconnect" notifications.</summary>
    public bool IsSocketConnected { get; private set; }

    /// <summary>Set just before a screen closes this socket itself: the drop then shows no connecting panel.</summary>
    public bool disconnectingWillingly { get; set; }

    /// <summary>Query values of the connection; the settings file's when none is set.</summary>
    public AdditionalParamSetting? SelectedSettings;

    public GamesAssistant? GAInstance;

    /// <summary>The payload of the emit being built; cleared before and after every emit.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>Socket errors since the last retry panel.</summary>
    public int errorCounter;

    /// <summary>Time of the last contest-count message (applied or not); the device's time at creation before the first.</summary>
    public DateTimeOffset CounterTimestamp;

    /// <summary>The same for league counts.</summary>
    public DateTimeOffset TournamentCounterTimestamp;

    public SocketIOManager? manager => Link.Manager;

    protected override ConnectionRoute Route => ConnectionRoute.Counter;

    protected GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    protected override void Awake()
    {
        var now = DeviceClock.Current.Now;
        CounterTimestamp = now;
        TournamentCounterTimestamp = now;
    }

    /// <summary>Connects to <paramref name="address"/> unchanged; nothing happens while a socket is open.</summary>
    public void ConnectToServer(string address)
    {
        disconnectingWillingly = false;
        if (RealtimeConnection.IsOpen(GameSocket)) return;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "ws" or "wss"))
        {
            // A listing without a counter address has no live counts; the listing stays as laid out.
            Utility.myLogWarning("no counter socket: the listing gave no usable address");
            return;
        }
        Utility.myLog("Counter Socket Initialized");
        Link.Connect(address, Route, SelectedSettings ?? AdditionalParamSetting.Asset, InitSocketEvents, Announce);
    }

    /// <summary>A client's own line when it connects, with the address without its query.</summary>
    protected virtual void Announce(string loggableAddress) { }

    /// <summary>Binds the connection notifications and the pushes; a derived client adds its own after these.</summary>
    protected virtual void InitSocketEvents()
    {
        Utility.myLog("Initialize Counter Socket Events");
        Link.BindConnectionEvents(OnConnected, OnError, OnDisconnected);
        var socket = GameSocket!;
        socket.On<SubContest<List<CounterData>>>(ContestCounter, OnContestCounter);
        socket.On<SubContest<List<CounterData>>>(TournamentCounter, OnTournamentCounter);
        socket.On<SubContest<ContestRefresh>>(ContestRefreshEvent, r =>
        {
            if (r is not null) OnContestRefresh(r);
        });
    }

    protected virtual void OnConnected()
    {
        IsSocketConnected = true;
        Utility.myLog("## OnConnected Counter Socket");
        AskForCountsOnConnect();
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.ClosePanels(true, false, true);
    }

    /// <summary>The counts asked for at every connect: "contestCounter", then "joinCounter"; a client may send them through its own requests.</summary>
    protected virtual void AskForCountsOnConnect()
    {
        AskForCounts(ContestCounter);
        AskForCounts(JoinCounter);
    }

    /// <summary>Asks for the contest counts with <paramref name="eventName"/> ("contestCounter" or "joinCounter"); the answer is a counter message.</summary>
    protected void AskForCounts(string eventName)
    {
        obj = [];
        obj["gameId"] = GamesAssistant.gameID;
        FillCountsRequest(eventName, obj);
        Request<SubContest<List<CounterData>>>(eventName, obj, OnContestCounter);
        obj = [];
    }

    /// <summary>A derived client's own members of a counts request, after "gameId".</summary>
    protected virtual void FillCountsRequest(string eventName, Dictionary<string, object?> payload) { }

    /// <summary>
    /// True: an older message leaves the reference where it is, so a later stale message is not applied
    /// either. False: every message becomes the reference (the listing's rule).
    /// </summary>
    protected virtual bool KeepLatestCounterTime => false;

    protected virtual void OnDisconnected()
    {
        IsSocketConnected = false;
        Utility.myLog("## On Disconnected Counter Socket");
        if (disconnectingWillingly) return;
        var overlay = LoaderManager.Instance;
        if (!overlay || overlay!.ConnectingPanel is not { } panel) return;
        // An offline classic game on this device needs no server: the notice would only stand in its way.
        var offlineClassic = GameData.ludoGameMode == LudoGameMode.offline && GameData.ludoGameType == LudoGameType.classic;
        panel.SetActive(!offlineClassic);
    }

    /// <summary>Every fourth error since the last panel opens the retry panel; the socket keeps reconnecting by itself.</summary>
    protected virtual void OnError(SocketIOEvent error)
    {
        Utility.myLog("GameSocket.IsOpen --> " + (RealtimeConnection.IsOpen(GameSocket) ? "True" : "False"));
        Utility.myLog("Counter On Error -->" + RealtimeConnection.ErrorText(error));
        errorCounter++;
        if (errorCounter < ErrorsPerRetryPanel) return;
        Utility.myLog("<--------- CounterSocket No Internet ---------->");
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.OpenRetryPanel(() =>
        {
            var o = LoaderManager.Instance;
            if (o && o!.ConnectingPanel) o.ConnectingPanel!.SetActive(true);
            errorCounter = 0;
        });
        errorCounter = 0;
    }

    private void OnContestCounter(SubContest<List<CounterData>>? message)
    {
        if (Accept(message, ref CounterTimestamp, "OnContestCounterReceived : ", HasContestReceiver, KeepLatestCounterTime)) OnContestCounts(message!);
    }

    private void OnTournamentCounter(SubContest<List<CounterData>>? message)
    {
        if (Accept(message, ref TournamentCounterTimestamp, "OnTournamentCounterReceived : ", HasTournamentReceiver, KeepLatestCounterTime)) OnTournamentCounts(message!);
    }

    /// <summary>
    /// The count rule: a message for another game or without data is dropped; any other becomes the new
    /// reference, and is applied only when it is not older than the previous reference. So an older message
    /// is skipped but lowers the reference: the next one newer than it applies even if older than the last applied.
    /// With <paramref name="keepLatest"/> the reference only moves forward.
    /// </summary>
    private static bool Accept(SubContest<List<CounterData>>? message, ref DateTimeOffset reference, string logLine, bool receiverBound, bool keepLatest)
    {
        if (message is null) return false;
        var game = JsonAny.ToText(message.gameId, "");
        if (game.Length > 0 && int.TryParse(game, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id != GamesAssistant.gameID)
        {
            Utility.myLog("<--- Not for this Game ---->");
            return false;
        }
        if (message.data is null) return false;
        Utility.myLog(logLine + message);
        var time = LobbyClock.UnixTimeStampToDateTime(message.timestamp);
        var apply = time >= reference && receiverBound;
        if (!keepLatest || time > reference) reference = time;
        return apply;
    }

    /// <summary>Whether a receiver of contest counts is bound.</summary>
    protected abstract bool HasContestReceiver { get; }

    /// <summary>Whether a receiver of league counts is bound.</summary>
    protected abstract bool HasTournamentReceiver { get; }

    protected abstract void OnContestCounts(SubContest<List<CounterData>> message);

    protected abstract void OnTournamentCounts(SubContest<List<CounterData>> message);

    protected abstract void OnContestRefresh(SubContest<ContestRefresh> message);

    /// <summary>Emits "clickEvent" {eventType, versionCode}; the connection is not tested first.</summary>
    public void SendClickEvent(int eventId)
    {
        Utility.myLog("SendClickEvent eventId - " + eventId.ToString(CultureInfo.InvariantCulture));
        BeforeClickEvent();
        obj = [];
        obj["eventType"] = eventId;
        obj["versionCode"] = Application.Version;
        var socket = GameSocket;
        if (socket is null) Utility.myLogWarning("click event " + eventId.ToString(CultureInfo.InvariantCulture) + " without a counter socket");
        else socket.Emit(ClickEvent, obj, ack =>
        {
            if (EngineObject.IsAlive(this) && ack.Success) OnClickEventAck();
        });
        obj = [];
    }

    protected virtual void BeforeClickEvent() { }

    protected abstract void OnClickEventAck();

    /// <summary>Disconnects (its "disconnect" runs inside the call), removes every handler and closes the manager.</summary>
    public void CloseSocket()
    {
        Utility.myLog("Counter CloseSocket");
        CloseConnection();
    }

    /// <summary>Stops every routine this client runs, then <see cref="CloseSocket"/>.</summary>
    public void CloseSocketStopPing()
    {
        StopAllCoroutines();
        CloseSocket();
    }
}
