using System.Collections;
using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Host;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Rummy;

/// <summary>
/// The Rummy lobby's client of the Rummy server's joining socket: it subscribes the player to the
/// processing contest, re-checks a subscription that got no answer, answers the server's "presence" (or
/// sends one itself when a joined contest is resumed) at most once every three seconds, and hands the
/// table over to the game-server client (<see cref="SocketCommunication"/>): game-server address, table
/// id, "joinGame" and the wait for the game to start. A screen object of the "Rummy" scene driven by the
/// lobby; main thread only.
/// </summary>
public class RummyJoiningSocket : JoiningSocketBase
{
    /// <summary>A subscription without an answer is checked again this long after it, and after each check.</summary>
    public const float SubscriptionCheckSeconds = 5f;

    public const int MaxSubscriptionChecks = 3;

    /// <summary>A presence is answered only when more than this has passed since the last answer.</summary>
    public const double PresenceThrottleSeconds = 3.0;

    /// <summary>How long the hand-over waits for the game server's connection before it offers to try again.</summary>
    public const double GameConnectTimeoutSeconds = 10.0;

    public const string MaintenanceHeading = "We are under maintenance";
    public const string MaintenanceText = "Please try after sometime";
    public const string MaintenanceButton = "Close";
    public const string OpponentNotFound = "Opponent Not Found";

    /// <summary>Path and query of the Rummy joining socket: "/v1/game/socket.io/" with the session token and the versions, no host token (the quiz game server's form).</summary>
    public static ConnectionRoute JoiningRoute => ConnectionRoute.QuizGame;

    /// <summary>The payload of the request being built; every request starts from an empty one.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>Subscription re-checks sent since the last "subToContest".</summary>
    public int retryCount;

    /// <summary>Engine clock (seconds) of the last presence answer; the first presence is always answered.</summary>
    public double lastPacketSentTime = double.NegativeInfinity;

    /// <summary>A presence acknowledgement was handled (a table or a failure); the lobby's resume re-runs stop while it is set.</summary>
    public bool isPresenceResponseReceived;

    /// <summary>The hand-over event: raised once a presence acknowledgement names the table.</summary>
    public readonly UIEvent JoinGameScoket = new();

    /// <summary>The shared game record; the settings asset when none is set.</summary>
    public GamesAssistant? gameData;

    /// <summary>The lobby: its waiting panels and its way out.</summary>
    public IRummyLobby? lisitingController;

    /// <summary>The game-server client the table is handed to.</summary>
    public SocketCommunication? socketCommunication;

    public RummyCounterSocket? counterSocket;

    /// <summary>Set while this client closes its own connection: that disconnect is no lost connection.</summary>
    private bool closing;

    /// <summary>This socket's drop raised the game client's banner, which its next connection lowers.</summary>
    private bool bannerRaised;

    /// <summary>Counts hand-overs, so that a connection wait of an earlier one stops.</summary>
    private int handOverGeneration;

    protected override ConnectionRoute Route => JoiningRoute;

    private GamesAssistant GameData => gameData ?? GAInstance ?? GamesAssistant.Asset;

    private SocketCommunication? Client => socketCommunication ?? SocketCommunication.Instance;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private static double Now => Engine.Current.Clock.Now;

    /// <summary>The subscription is answered: the joined slot's start is known.</summary>
    private bool JoinComplete => !string.IsNullOrEmpty(GameData.JoinedContestStart);

    // ---- connection

    /// <summary>Connects to the Rummy server + "/v1/game/socket.io/"; nothing happens while the socket is open.</summary>
    public override void ConnectToJoiningServer() =>
        Link.Connect(NetworkConstant.socketUrls, Route, SelectedSettings ?? AdditionalParamSetting.Asset, InitSocketEvents,
            address => Utility.myLog("Rummy joining socket ---> " + address));

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        socket.On<Data>(NetworkConstant.Presence, d => WithPayload(NetworkConstant.Presence, d, OnPresence));
        socket.On<Data>(NetworkConstant.NoOpponentFound, d => WithPayload(NetworkConstant.NoOpponentFound, d, OnNoOpponentFound));
    }

    private static void WithPayload(string eventName, Data? payload, Action<Data> handler)
    {
        if (payload is null) Utility.myLogWarning($"Rummy \"{eventName}\" push without a payload; ignored");
        else handler(payload);
    }

    public override void OnConnected()
    {
        base.OnConnected();
        if (!bannerRaised) return;
        bannerRaised = false;
        Client?._onDisconnectedEvent.Invoke(false);
    }

    /// <summary>An error ends the connection; the lobby's re-runs connect again.</summary>
    public override void OnError(SocketIOEvent error)
    {
        Utility.myLog("Rummy joining socket error --> " + RealtimeConnection.ErrorText(error));
        CloseSocket();
    }

    /// <summary>A lost connection is closed and shown by the game client's banner; this client's own close shows nothing.</summary>
    public override void OnDisconnected()
    {
        base.OnDisconnected();
        if (closing) return;
        CloseSocket();
        if (Client is not { } client) return;
        bannerRaised = true;
        client._onDisconnectedEvent.Invoke(true);
    }

    /// <summary>Disconnects, removes the handlers and closes the manager.</summary>
    public override void CloseSocket()
    {
        if (closing || (GameSocket is null && manager is null)) return;
        closing = true;
        try
        {
            CloseConnection();
        }
        finally
        {
            closing = false;
            IsSocketConnected = false;
        }
    }

    /// <summary>Stops this object's timed routines (the subscription re-check), then closes.</summary>
    public void CloseSocketStopPing()
    {
        StopTimedRoutines();
        CloseSocket();
    }

    /// <summary>Stops the subscription re-check; the game-server wait is cancelled by <see cref="CancelWaitingTimeOut"/> only.</summary>
    public void StopTimedRoutines()
    {
        TableCalls.Note(nameof(RummyJoiningSocket), nameof(StopTimedRoutines));
        StopAllCoroutines();
    }

    // ---- subscription

    /// <summary>"subToContest" {contestId: the processing contest's templateid, gameId, gameMode}; the re-check starts.</summary>
    public override void SubscribeToContest()
    {
        var contest = GameData.ProcessingContest;
        if (contest is null)
        {
            Utility.myLogWarning("Rummy subscription without a processing contest");
            RaiseJoiningFailed();
            return;
        }
        // The re-check waits for this subscription's start, not an earlier one's.
        GameData.JoinedContestStart = null;
        var payload = NewPayload();
        payload["contestId"] = contest.templateid;
        payload["gameId"] = GamesAssistant.gameID;
        payload["gameMode"] = contest.GameMode;
        Utility.myLog("Rummy subscription sent for " + contest.templateid);
        Request<SubContest<ServerLudo.Data>>(NetworkConstant.SubToContest, payload, OnSubContest);
        obj = [];
        retryCount = 0;
        checkForSubscribeResponse();
    }

    /// <summary>
    /// The re-check: every 5 s while the subscription is unanswered, "checkSubcription", three at most. When
    /// the third is unanswered 5 s later too, the join fails (the lobby lists again) instead of waiting on.
    /// </summary>
    public void checkForSubscribeResponse()
    {
        StopAllCoroutines();
        StartCoroutine(SubscriptionWatch());
    }

    private IEnumerator SubscriptionWatch()
    {
        while (true)
        {
            yield return new WaitForSeconds(SubscriptionCheckSeconds);
            if (JoinComplete) yield break;
            if (retryCount >= MaxSubscriptionChecks) break;
            checkSubscriptionStatusFromServer();
            retryCount++;
        }
        SubscriptionUnanswered();
    }

    public void checkSubscriptionStatusFromServer()
    {
        var payload = NewPayload();
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<ServerLudo.Data>>(NetworkConstant.CheckSubcription, payload, OnCheckSubcription);
        obj = [];
    }

    private void SubscriptionUnanswered()
    {
        Utility.myLogWarning("Rummy subscription unanswered after " + MaxSubscriptionChecks.ToString(CultureInfo.InvariantCulture) + " checks");
        Overlay?.DisableLoader();
        CloseSocket();
        RaiseJoiningFailed();
    }

    public void OnCheckSubcription(SubContest<ServerLudo.Data> r)
    {
        Utility.myLog("Rummy subscription check answered");
        OnSubContest(r);
    }

    /// <summary>200 stores the joined contest and raises <see cref="JoiningSocketBase.JoinSuccessfully"/>; 8 is maintenance; any other status fails the join.</summary>
    public void OnSubContest(SubContest<ServerLudo.Data> r)
    {
        Utility.myLog("Rummy OnSubContest : " + r);
        if (r.statusCode == 8)
        {
            Overlay?.OpenRetryPanel(() => lisitingController?.Quit(), MaintenanceHeading, MaintenanceText, MaintenanceButton, 1);
            CloseSocketStopPing();
            return;
        }
        var contest = GameData.ProcessingContest;
        if (r.statusCode != 200 || r.data is null || contest is null)
        {
            if (r.statusCode == 200) Utility.myLogWarning("Rummy subscription accepted without data or without a processing contest");
            CloseSocketStopPing();
            RaiseJoiningFailed();
            return;
        }
        if (JoinComplete && ReferenceEquals(GameData.CurrentlyJoinedContest, contest) && contest.timeSlot == r.data.timeSlot)
        {
            // The subscription's own answer after a re-check's (or the other way round): joined once.
            Utility.myLog("Rummy subscription answered again; already joined");
            return;
        }
        StopTimedRoutines();
        SocketCommunication.TellHostShouldOpenGame(true);
        var remaining = LobbyClock.GetRemainingSeconds(contest.StartTime, (int)(contest.WaitingTime / 1000), (int)(contest.DelayTime / 1000), "");
        contest.timeSlot = r.data.timeSlot;
        var stored = JoinedContestStore.Save(contest, LobbyClock.ServerRunningTime.AddSeconds(remaining), GameData);
        Utility.myLog("Rummy joined contest saved : " + stored);
        // The socket stays open for the server's presence call.
        RaiseJoinSuccessfully();
    }

    // ---- presence

    /// <summary>The server's "presence" push: answered with the contest and slot, at most once every three seconds.</summary>
    public void OnPresence(Data d)
    {
        // An answer without the contest would be refused, and the refusal would forget the joined contest.
        var contestId = JsonAny.ToText(d.contestId, "");
        if (contestId.Length == 0)
        {
            Utility.myLogWarning("Rummy \"presence\" push without a contest id; not answered");
            return;
        }
        if (!TakePresenceTurn()) return;
        Utility.myLog("Rummy OnPresence : " + d);
        var payload = NewPayload();
        payload["contestId"] = contestId;
        payload["timeSlot"] = d.timeSlot;
        payload["gameMode"] = (GameData.ProcessingContest ?? GameData.CurrentlyJoinedContest)?.GameMode ?? GameData.GameMode;
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<PresenceResp>>(NetworkConstant.Presence, payload, OnPresenceRespReceived);
        obj = [];
    }

    /// <summary>The lobby's own presence for a joined contest whose start has passed (the same three-second rule).</summary>
    public void OnPresenceLocal(ServerLudo.Data responseData)
    {
        if (!TakePresenceTurn()) return;
        var token = GameData.Token;
        var wrapper = new EventWrapper
        {
            jwt = string.IsNullOrEmpty(token) ? PlayerPrefs.GetString(StringConstants.Pp_Authorization) : token,
            eventName = NetworkConstant.Presence,
            contestId = JsonAny.ToText(responseData.contestId, ""),
            timeSlot = responseData.timeSlot,
            gameId = GamesAssistant.gameID,
            gameMode = GameData.CurrentlyJoinedContest?.GameMode ?? GameData.GameMode,
        };
        Utility.myLog("Rummy OnPresenceLocal : " + wrapper);
        SendEvent(wrapper);
    }

    /// <summary>Sends <paramref name="data"/> under its event name; its acknowledgement is a presence acknowledgement.</summary>
    public void SendEvent(EventWrapper data) =>
        Request<SubContest<PresenceResp>>(data.eventName ?? NetworkConstant.Presence, data, OnPresenceRespReceived);

    private bool TakePresenceTurn()
    {
        var now = Now;
        if (!(now - lastPacketSentTime > PresenceThrottleSeconds)) return false;
        lastPacketSentTime = now;
        return true;
    }

    /// <summary>
    /// 7 and 200 without data change nothing; 200 with the table hands it over; 400, no data, or data with
    /// any other status is the failure road ("Opponent Not Found"): a table the server did not confirm is never joined.
    /// </summary>
    public async void OnPresenceRespReceived(SubContest<PresenceResp> r)
    {
        Utility.myLog("Rummy OnPresenceRespReceived : " + r);
        if (r.statusCode == 7) return;
        if (r.statusCode == 200 && r.data is null) return;
        if (isPresenceResponseReceived)
        {
            Utility.myLog("Rummy presence answered again after it was handled; ignored");
            return;
        }
        if (r.statusCode != 200 || r.data is null)
        {
            PresenceFailed();
            return;
        }
        var hand = r.data;
        var tableId = JsonAny.ToText(hand.gameId, "");
        if (tableId.Length == 0 || string.IsNullOrEmpty(hand.serverIp))
        {
            Utility.myLogWarning("Rummy presence acknowledged without a table id or a game server");
            PresenceFailed();
            return;
        }
        isPresenceResponseReceived = true;
        disconnectingWillingly = true;
        CloseSocketStopPing();
        CloseCounterWillingly();
        await Delay.Until(this, () => !RealtimeConnection.IsOpen(GameSocket));
        NetworkConstant.GameServerIP = hand.serverIp;
        var timeout = hand.gameServerTimeoutIn;
        JoinGameScoket.RemoveAllListeners();
        JoinGameScoket.AddListener(() => JoinSocket(tableId, timeout));
        JoinGameScoket.Invoke();
    }

    private void PresenceFailed()
    {
        Overlay?.DisableLoader();
        lisitingController?.HideGameStartingPanel();
        lisitingController?.HideGameSyncingPanel();
        counterSocket?.GameObject.SetActive(true);
        Overlay?.OpenConfirmationPanel(ReloadScene, ReloadScene, OpponentNotFound, SocketCommunication.GoToLobby);
        if (GameData.CurrentlyJoinedContest is { } joined) joined.templateid = null!;
        SocketCommunication.DeleteContest();
        isPresenceResponseReceived = true;
        CloseSocketStopPing();
    }

    private void ReloadScene()
    {
        if (Client is { } client) client.ReloadScene();
        else SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().Name);
    }

    private void CloseCounterWillingly()
    {
        if (counterSocket is not { } counter) return;
        counter.disconnectingWillingly = true;
        counter.CloseSocketStopPing();
    }

    // ---- hand-over

    /// <summary>
    /// The game client connects to the game server; once it is connected it gets the table id, the wait is
    /// stored and "joinGame" sent, and the game-server wait is armed (whole seconds). A game server that does
    /// not answer within 10 s gets the retry panel, which tries the same connection again.
    /// </summary>
    public async void JoinSocket(string GameId, long GameServerTimeOut)
    {
        var client = Client;
        if (client is null)
        {
            Utility.myLogWarning("Rummy table " + GameId + " without a game-server client");
            return;
        }
        var generation = ++handOverGeneration;
        client.ConnectToServer(NetworkConstant.GameServerIP ?? "");
        client._currentState = GameState.WAITING;
        var deadline = Now + GameConnectTimeoutSeconds;
        await Delay.Until(this, () => client.IsSocketConnected || Now >= deadline || !EngineObject.IsAlive(client));
        if (generation != handOverGeneration || !EngineObject.IsAlive(client)) return;
        if (!client.IsSocketConnected)
        {
            Utility.myLogWarning("Rummy game server not connected within " + GameConnectTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            Overlay?.OpenRetryPanel(() =>
            {
                client.CloseSocket();
                JoinSocket(GameId, GameServerTimeOut);
            });
            return;
        }
        client.SetBoardId(GameId);
        PlayerPrefs.SetFloat(SocketCommunication.GameServerTimeOutKey, GameServerTimeOut);
        PlayerPrefs.Save();
        client.JoinGame(GameServerTimeOut);
        CancelInvoke(nameof(OnWaitingTimeOutNoNetwork));
        Invoke(nameof(OnWaitingTimeOutNoNetwork), GameServerTimeOut / 1000);
    }

    /// <summary>The game did not start in time: the game client asks the game server for the table.</summary>
    public void OnWaitingTimeOutNoNetwork()
    {
        if (Client is not { } client) return;
        Utility.myLog("Rummy game-server wait over: asking for the table");
        client.ResyncReason = GameSyncEnums.FromTimeout;
        client.AskForData();
    }

    /// <summary>Cancels the game-server wait (the game client calls it once the table has started or turned out over).</summary>
    public void CancelWaitingTimeOut()
    {
        TableCalls.Note(nameof(RummyJoiningSocket), nameof(CancelWaitingTimeOut));
        CancelInvoke(nameof(OnWaitingTimeOutNoNetwork));
    }

    // ---- no opponent

    /// <summary>The server found no table for the slot: both sockets close, the joined contest is forgotten and the panel says so.</summary>
    public void OnNoOpponentFound(Data d)
    {
        Utility.myLog("Rummy OnNoOpponentFound : " + d);
        CloseCounterWillingly();
        SocketCommunication.TellHostShouldOpenGame(false);
        NetworkConstant.CounterServerIP = null;
        StopTimedRoutines();
        if (GameData.CurrentlyJoinedContest is { } joined) joined.templateid = "";
        // The slot is over: a later subscription's re-check must not take this start for its own.
        GameData.JoinedContestStart = null;
        JoinedContestStore.Forget();
        CloseSocket();
        Overlay?.DisableLoader();
        lisitingController?.HideGameStartingPanel();
        NetworkConstant.GameServerIP = null;
        Overlay?.OpenConfirmationPanel(null, RaiseJoiningFailed, OpponentNotFound);
    }

    // ---- shared steps

    private Dictionary<string, object?> NewPayload()
    {
        obj = [];
        return obj;
    }
}
