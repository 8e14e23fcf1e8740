using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;
using LudoNet = ServerLudo.NetworkConstant;

namespace NewSnakeAndLadder;

/// <summary>
/// The Snake and Ladder lobby's client of the joining server (game id 5): it subscribes the player to a
/// contest, re-checks an unanswered subscription, answers the server's "presence" once the slot starts and
/// hands the match to <see cref="GameComSocketSL_New"/>, which sends "joinGame". It sits in the contest
/// listing beside the Ludo client; the scene's controller turns on the one of the current game. Leagues
/// and private rooms do not pass through it. Everything runs on the main thread.
/// </summary>
public class JoiningSocketSLNew : JoiningSocketBase, IMatchJoining, IListingJoiningSocket
{
    /// <summary>Seconds that must have passed (strictly) since the last presence answer before the next.</summary>
    public const double PresenceThrottleSeconds = 3.0;

    public const int MaxSubscriptionChecks = 3;

    public const int SubscriptionCheckDelayMs = 5000;

    /// <summary>How long the hand-over waits for the game server's connection before it gives the join up.</summary>
    public const double HandOverWaitSeconds = 10.0;

    public const string HandOverFailedText = "Could not reach the game server";

    /// <summary>The contest-listing screen: its panels, reload and unload.</summary>
    public ListingController? lisitingController;

    private GameComSocketSL_New? gameComSocketInstance;

    /// <summary>The listing's private-room screen: it asks again for a stored room after a reconnection.</summary>
    public IPrivateRoomScreen? PrivateContest;

    /// <summary>The listing's counter socket, closed quietly when a match is found or lost; the listing's when none is set.</summary>
    public IListingCounterSocket? counterSocket;

    /// <summary>The payload of the next emit; every request starts from an empty one.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>Subscription re-checks sent since the last "subToContest".</summary>
    public int retryCount;

    /// <summary>Device clock (seconds) of the last presence answer; the first presence is always answered.</summary>
    public double lastPacketSentTime = double.NegativeInfinity;

    /// <summary>A presence reply has been handled (match or failure); the lobby's rejoin watchdog stops while it is set.</summary>
    public bool isPresenceResponseReceived { get; set; }

    /// <summary>
    /// The current subscription has been accepted: later subscription replies (a slow re-check) are not
    /// handled again, so a late refusal cannot close the socket in the middle of the presence hand-shake.
    /// </summary>
    private bool subscribed;

    /// <summary>The re-check round in force; stopping the checks starts a new one that nobody runs.</summary>
    private int checkRound;

    /// <summary>The game-socket client of the app, found on first use and kept while it lives.</summary>
    public GameComSocketSL_New? gameComSocket
    {
        get
        {
            if (gameComSocketInstance is not null && !EngineObject.IsAlive(gameComSocketInstance)) gameComSocketInstance = null;
            return gameComSocketInstance ??= GameComSocketSL_New.Instance ?? EngineObject.FindObjectOfType<GameComSocketSL_New>(true);
        }
        set => gameComSocketInstance = value;
    }

    private GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private IListingCounterSocket? Counter => counterSocket ?? lisitingController?.counterSocket;

    private static double Now => Engine.Current.Clock.Now;

    public void Init() { }

    // ---- connection

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        socket.On<Data>(LudoNet.Presence, d => WithPayload(LudoNet.Presence, d, OnPresence));
        socket.On<Data>(LudoNet.NoOpponentFound, d => WithPayload(LudoNet.NoOpponentFound, d, OnNoOpponentFound));
        socket.On(LudoNet.Connect, () => PrivateContest?.OnReconnected());
    }

    private static void WithPayload<T>(string eventName, T? payload, Action<T> handler) where T : class
    {
        if (payload is null) Utility.myLogWarning($"\"{eventName}\" push without a payload");
        else handler(payload);
    }

    public override void OnConnected()
    {
        base.OnConnected();
        var overlay = Overlay;
        if (overlay) overlay!.ClosePanels(true, false, true);
    }

    public override void CloseSocket()
    {
        StopSubscriptionChecks();
        if (GameSocket is null && manager is null) return;
        CloseConnection();
    }

    /// <summary>An unwanted drop is shown by the match screens as a drop of the game socket; the hand-over's own close is not.</summary>
    public override void OnDisconnected()
    {
        base.OnDisconnected();
        if (!disconnectingWillingly) gameComSocket?.RaiseDisconnection(true);
    }

    // ---- subscription

    public override void SubscribeToContest()
    {
        var contest = GameData.ProcessingContest;
        if (contest is null)
        {
            Utility.myLogWarning("SubscribeToContest without a processing contest");
            return;
        }
        Utility.myLog("Sub Request for cid :  " + contest.cid + " with App version code  " + GameData.version.ToString(CultureInfo.InvariantCulture));
        subscribed = false;
        disconnectingWillingly = false;
        isPresenceResponseReceived = false;
        var payload = NewPayload();
        payload["contestId"] = contest.cid;
        payload["clientAppVersion"] = GameData.version;
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<Data>>(LudoNet.SubToContest, payload, OnSubContest);
        obj = [];
        retryCount = 0;
        checkForSubscribeResponse();
    }

    /// <summary>Re-checks an unanswered subscription 5, 10 and 15 s after it, while the joined start is unknown.</summary>
    public async void checkForSubscribeResponse()
    {
        var round = ++checkRound;
        while (GameData.JoinedContestStart is null)
        {
            await Delay.Ms(this, SubscriptionCheckDelayMs);
            // A newer subscription, an accepted one or a closed socket ends this round.
            if (round != checkRound || subscribed || GameData.JoinedContestStart is not null) return;
            if (retryCount >= MaxSubscriptionChecks) return;
            CheckSubscriptionStatusFromServer();
            retryCount++;
        }
    }

    private void StopSubscriptionChecks() => checkRound++;

    public void CheckSubscriptionStatusFromServer()
    {
        var payload = NewPayload();
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<Data>>(LudoNet.CheckSubcription, payload, OnCheckSubcription);
        obj = [];
    }

    public void OnCheckSubcription(SubContest<Data> r)
    {
        OnSubContest(r);
        Utility.myLog("Sub Contest from OnCheckSubcription");
    }

    public void OnSubContest(SubContest<Data> r)
    {
        Utility.myLog("OnSubContest : " + r);
        if (subscribed)
        {
            Utility.myLog("subscription already accepted; reply " + r.statusCode.ToString(CultureInfo.InvariantCulture) + " ignored");
            return;
        }
        Overlay?.DisableLoader();
        if (r.statusCode == 8)
        {
            Overlay?.OpenRetryPanel(() => lisitingController?.UnloadIfNotJoined(), "We are under maintenance", "Please try after sometime", "Close", 1);
            CloseSocket();
            return;
        }
        var contest = GameData.ProcessingContest;
        if (r.statusCode != 200 || r.data is null || contest is null)
        {
            if (r.statusCode == 200) Utility.myLogWarning("subscription acknowledged without data or without a processing contest");
            RaiseJoiningFailed();
            CloseSocket();
            return;
        }
        subscribed = true;
        StopSubscriptionChecks();
        ListingController.SendNativeData(GamesAssistant.gameID, true);
        var remaining = ListingController.GetRemainingSeconds(contest.StartTime, (int)(contest.WaitingTime / 1000), (int)(contest.DelayTime / 1000), "");
        var start = ListingController.LocalText(ListingController.ServerRunningTime.AddSeconds(remaining));
        GameData.JoinedContestStart = start;
        contest.JoinedContestStart = start;
        contest.timeSlot = r.data.timeSlot;
        GameData.CurrentlyJoinedContest = contest;
        var stored = Json.WritePlainFields(contest);
        PlayerPrefs.SetString(LudoNet.JoinedContest, stored);
        PlayerPrefs.Save();
        Utility.myLog("Joined Contest Saved : " + stored);
        var game = gameComSocket;
        if (game is not null) game.CurrentState = GameState.WAITING;
        RaiseJoinSuccessfully();
        LudoNet.GameServerIP = r.data.serverIp;
        if (game is null) Utility.myLogWarning("no Snake and Ladder game socket to hand the match to");
        else if (string.IsNullOrEmpty(r.data.serverIp)) Utility.myLogWarning("subscription reply without a game server address");
        else
        {
            game.GameObject.SetActive(true);
            game.ConnectToServer(r.data.serverIp);
            game.CurrentState = GameState.WAITING;
        }
    }

    public override void SubscribeToTournament() { }

    // ---- presence

    /// <summary>The server's "presence" push: answered when more than 3 s have passed since the last answer.</summary>
    public void OnPresence(Data d)
    {
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresence  : " + d);
        var payload = NewPayload();
        payload["contestId"] = JsonAny.ToText(d.contestId);
        payload["timeSlot"] = d.timeSlot;
        payload["clientAppVersion"] = Application.Version;
        payload["gameId"] = GamesAssistant.gameID;
        SendPresence(payload);
    }

    /// <summary>The lobby's own presence after a restart: the joined contest's id and slot, no app version.</summary>
    public void OnPresenceLocal(Data d)
    {
        Utility.myLog("OnPresenceLocal");
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresenceLocal  : " + d);
        var payload = NewPayload();
        payload["contestId"] = JsonAny.ToText(d.contestId);
        payload["timeSlot"] = d.timeSlot;
        payload["gameId"] = GamesAssistant.gameID;
        SendPresence(payload);
    }

    void IListingJoiningSocket.OnPresenceLocal(ServerLudo.Data d) => OnPresenceLocal(new Data { contestId = d.contestId, timeSlot = d.timeSlot });

    private bool TakePresenceTurn()
    {
        var now = Now;
        if (!(now - lastPacketSentTime > PresenceThrottleSeconds)) return false;
        lastPacketSentTime = now;
        return true;
    }

    private void SendPresence(Dictionary<string, object?> payload)
    {
        Request<SubContest<PresenceResp>>(LudoNet.Presence, payload, OnPresenceRespReceived);
        obj = [];
    }

    /// <summary>
    /// The presence reply: 7 and 200 without data change nothing; 200 with a board hands the match to the
    /// game socket; anything else forgets the joined contest and shows the server's error.
    /// </summary>
    public async void OnPresenceRespReceived(SubContest<PresenceResp> r)
    {
        Utility.myLog("OnPresenceRespReceived  : " + r);
        if (r.statusCode == 7) return;
        if (r.statusCode == 200 && r.data is null) return;
        if (r.statusCode != 200 || string.IsNullOrWhiteSpace(r.data!.gameId))
        {
            if (r.statusCode == 200) Utility.myLogWarning("presence reply without a board id; the join is given up");
            PresenceFailed(ErrorText(r.error, "Opponent Not Found"));
            return;
        }
        var hand = r.data;
        isPresenceResponseReceived = true;
        disconnectingWillingly = true;
        CloseSocket();
        CloseCounterQuietly();
        var game = gameComSocket;
        if (game is null)
        {
            Utility.myLogWarning("no Snake and Ladder game socket to hand the match to");
            PresenceFailed(HandOverFailedText);
            return;
        }
        game.SetBoardId(hand.gameId!);
        if (!game.IsConnected)
        {
            if (string.IsNullOrEmpty(hand.serverIp))
            {
                Utility.myLogWarning("presence reply without a game server address");
                PresenceFailed(HandOverFailedText);
                return;
            }
            LudoNet.GameServerIP = hand.serverIp;
            game.GameObject.SetActive(true);
            game.ConnectToServer(hand.serverIp);
            game.CurrentState = GameState.WAITING;
        }
        var until = Now + HandOverWaitSeconds;
        await Delay.Until(this, () => game.IsConnected || Now >= until);
        if (!game.IsConnected)
        {
            Utility.myLogWarning("the game server did not answer within " + HandOverWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; the join is given up");
            game.CloseSocketStopPing();
            game.ResetData();
            PresenceFailed(HandOverFailedText);
            return;
        }
        game.SetBoardId(hand.gameId!);
        PlayerPrefs.SetFloat(JoiningSocketLudo.GameServerTimeoutKey, hand.gameServerTimeoutIn);
        PlayerPrefs.Save();
        game.JoinGame(hand.gameServerTimeoutIn);
        Invoke(nameof(OnWaitingTimeOutNoNetwork), hand.gameServerTimeoutIn / 1000);
    }

    private void PresenceFailed(string message)
    {
        HideListingPanels();
        if (Counter is Component counter) counter.GameObject.SetActive(true);
        CloseSocket();
        MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Contest | JoinedRecords.Tournament, null);
        lisitingController?.OnJoinedFailed();
        PlayerPrefs.DeleteKey(LudoNet.JoinedContest);
        PlayerPrefs.DeleteKey(LudoNet.JoinedTournament);
        Utility.myLog("--------------------- Joined Tournament Deleted -------------------------------");
        PlayerPrefs.Save();
        Overlay?.OpenConfirmationPanel(null, () =>
        {
            var game = gameComSocket;
            if (game is not null && game.IsConnected) game.AppDisconnect("OnPresenceRespReceived - 400");
            lisitingController?.ReloadContest();
        }, message, "GO TO LOBBY");
        isPresenceResponseReceived = true;
    }

    /// <summary>The match did not start in time: ask the game server for the state.</summary>
    public void OnWaitingTimeOutNoNetwork() => gameComSocket?.GameSync();

    public void CancelWaitingWatchdog() => CancelInvoke(nameof(OnWaitingTimeOutNoNetwork));

    public void HideListingPanels()
    {
        if (lisitingController is not { } listing) return;
        if (listing.GameStartingPanel) listing.GameStartingPanel!.SetActive(false);
        if (listing.GameSyncingPanel) listing.GameSyncingPanel!.SetActive(false);
    }

    // ---- no opponent

    public void OnNoOpponentFound(Data d)
    {
        CloseCounterQuietly();
        MatchLobbyLinks.ForgetCounterServer();
        ListingController.SendNativeData(GamesAssistant.gameID, false);
        MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Contest | JoinedRecords.Tournament, "");
        GameComSocketSL_New.DeleteContest();
        Utility.myLog("OnNoOpponentFound : " + d);
        CloseSocket();
        if (lisitingController is { } listing && listing.GameStartingPanel) listing.GameStartingPanel!.SetActive(false);
        LudoNet.GameServerIP = null;
        Overlay?.OpenConfirmationPanel(null, () => lisitingController?.ReloadContest(), "Opponent Not Found");
    }

    // ---- shared steps

    private Dictionary<string, object?> NewPayload()
    {
        obj = [];
        return obj;
    }

    private void CloseCounterQuietly()
    {
        if (Counter is not { } counter) return;
        counter.disconnectingWillingly = true;
        counter.CloseSocketStopPing();
    }

    private static string ErrorText(object? error, string fallback)
    {
        var text = error is null ? "" : JsonAny.ToText(error, "");
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
