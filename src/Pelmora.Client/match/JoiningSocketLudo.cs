using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// The Ludo lobby's client of the joining server (Ludo, fruit slicing, knife hit): it subscribes the player
/// to a contest or a league, re-checks an unanswered subscription, answers the server's "presence" once the
/// slot starts and hands the match to the game socket (board id, game server, join time-out). It also
/// carries the private-room requests of the room screen and the casual games' start push. One per
/// contest-listing scene; everything runs on the main thread.
/// </summary>
public partial class JoiningSocketLudo : JoiningSocketBase, IMatchJoining, IListingJoiningSocket
{
    /// <summary>Seconds within which a second presence push is ignored.</summary>
    public const double PresenceThrottleSeconds = 3.0;

    /// <summary>A subscription is checked again at most this many times, while its start is unknown.</summary>
    public const int MaxSubscriptionChecks = 3;

    public const int SubscriptionCheckDelayMs = 5000;

    /// <summary>Wait before a casual match's scene opens, so the server's start settles first.</summary>
    public const int CasualStartDelayMs = 2000;

    public const string GameServerTimeoutKey = "gameServerTimeoutIn";

    /// <summary>The contest-listing screen: its panels, reload and unload.</summary>
    public ListingController? lisitingController;

    private GameSocketBase? gameComSocketInstance;

    /// <summary>The lobby's private-room screen: it receives the room acknowledgements and pushes.</summary>
    public IPrivateRoomScreen? PrivateContest;

    /// <summary>The lobby's counter socket, closed quietly when a match is found or lost; the listing's when none is set.</summary>
    public IListingCounterSocket? counterSocket;

    /// <summary>The payload of the next emit; every request starts from an empty one.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>Subscription re-checks sent since the last "subToContest".</summary>
    public int retryCount;

    /// <summary>Engine clock (seconds) of the last presence answer; the first presence is always answered.</summary>
    public double lastPacketSentTime = double.NegativeInfinity;

    public bool isPresenceReceived;
    public bool isSyncingAfterTimeout;

    /// <summary>A presence reply has been handled (match or failure); the lobby's rejoin watchdog stops while it is set.</summary>
    public bool isPresenceResponseReceived { get; set; }

    public bool CanSendPresence;

    /// <summary>The game socket of the app, found on first use and kept while it lives.</summary>
    public GameSocketBase? gameComSocket
    {
        get
        {
            if (gameComSocketInstance is not null && !EngineObject.IsAlive(gameComSocketInstance)) gameComSocketInstance = null;
            return gameComSocketInstance ??= (GameSocketBase?)GameComSocketLudo.Instance ?? EngineObject.FindObjectOfType<GameSocketBase>(true);
        }
        set => gameComSocketInstance = value;
    }

    private GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private IListingCounterSocket? Counter => counterSocket ?? lisitingController?.counterSocket;

    private static double Now => Engine.Current.Clock.Now;

    public void Init() { }

    public void EnablePresence()
    {
        Utility.myLog("Enable Presence");
        CanSendPresence = true;
    }

    // ---- connection

    public override void InitSocketEvents()
    {
        Utility.myLog("Initialize Joining Socket Events");
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        socket.On<Data>(NetworkConstant.Presence, d => WithPayload(NetworkConstant.Presence, d, OnPresence));
        socket.On<Data>(NetworkConstant.NoOpponentFound, d => WithPayload(NetworkConstant.NoOpponentFound, d, OnNoOpponentFound));
        socket.On(NetworkConstant.Connect, () => PrivateContest?.OnReconnected());
        socket.On<SubContest<Data>>(NetworkConstant.PlayerJoin, r => WithPayload(NetworkConstant.PlayerJoin, r, ToRoomScreen));
        socket.On<SubContest<Data>>(NetworkConstant.PlayerLeave, r => WithPayload(NetworkConstant.PlayerLeave, r, ToRoomScreen));
        socket.On<SubContest<PresenceResp>>(NetworkConstant.JoinGame, r => WithPayload(NetworkConstant.JoinGame, r, RoomMatchReady));
        // The room's "startGame" push; the "startGame" acknowledgement of this socket is bound per request.
        socket.On<SubContest<PresenceResp>>(NetworkConstant.StartGame, r => WithPayload(NetworkConstant.StartGame, r, RoomMatchReady));
        socket.On<SubContest<PresenceResp>>(NetworkConstant.StartCasualGame, r => WithPayload(NetworkConstant.StartCasualGame, r, OnCasualGameStart));
    }

    private static void WithPayload<T>(string eventName, T? payload, Action<T> handler) where T : class
    {
        if (payload is null) Utility.myLogWarning($"\"{eventName}\" push without a payload");
        else handler(payload);
    }

    private void ToRoomScreen(SubContest<Data> r)
    {
        if (PrivateContest is { } screen) screen.CreatePrivateRoomResponse(r);
        else Utility.myLogWarning("room push without a room screen: " + r);
    }

    private void RoomMatchReady(SubContest<PresenceResp> r)
    {
        if (PrivateContest is { } screen) screen.OnPresenceRespReceived(r);
        else Utility.myLogWarning("room match push without a room screen: " + r);
    }

    public override void CloseSocket()
    {
        if (GameSocket is null && manager is null) return;
        CloseConnection();
    }

    /// <summary>A drop of this socket is shown by the match screens as a drop of the game socket.</summary>
    public override void OnDisconnected()
    {
        base.OnDisconnected();
        gameComSocket?.RaiseDisconnection(true);
    }

    // ---- contest subscription

    public override void SubscribeToContest()
    {
        PlayerPrefs.DeleteKey(GameComSocketLudo.TournamentId);
        var contest = GameData.ProcessingContest;
        if (contest is null)
        {
            Utility.myLogWarning("SubscribeToContest without a processing contest");
            return;
        }
        Utility.myLog("Sub Request for cid :  " + contest.cid + " with App version code  " + GameData.version.ToString(CultureInfo.InvariantCulture));
        var payload = NewPayload();
        payload["contestId"] = contest.cid;
        payload["clientAppVersion"] = GameData.version;
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<Data>>(NetworkConstant.SubToContest, payload, OnSubContest);
        obj = [];
        retryCount = 0;
        checkForSubscribeResponse();
    }

    /// <summary>
    /// Re-checks an unanswered subscription: 5 s after it, then twice 10 s after it, and only while the
    /// joined contest's start is unknown. A newer subscription replaces the pending checks.
    /// </summary>
    public void checkForSubscribeResponse()
    {
        StopSubscriptionChecks();
        if (GameData.JoinedContestStart is not null) return;
        Invoke(nameof(CheckSubscriptionOnce), SubscriptionCheckDelayMs / 1000f);
        Invoke(nameof(CheckSubscriptionTwice), 2 * SubscriptionCheckDelayMs / 1000f);
    }

    /// <summary>A refused subscription is over: a later connection of this socket must not check it again.</summary>
    private void StopSubscriptionChecks()
    {
        CancelInvoke(nameof(CheckSubscriptionOnce));
        CancelInvoke(nameof(CheckSubscriptionTwice));
    }

    public void CheckSubscriptionOnce() => CheckSubscriptionIfUnanswered(1);

    /// <summary>The original watcher and the one it started both check at 10 s.</summary>
    public void CheckSubscriptionTwice() => CheckSubscriptionIfUnanswered(2);

    private void CheckSubscriptionIfUnanswered(int times)
    {
        for (var i = 0; i < times; i++)
        {
            if (GameData.JoinedContestStart is not null || retryCount >= MaxSubscriptionChecks) return;
            CheckSubscriptionStatusFromServer();
            retryCount++;
        }
    }

    public void CheckSubscriptionStatusFromServer()
    {
        var payload = NewPayload();
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<Data>>(NetworkConstant.CheckSubcription, payload, OnCheckSubcription);
        obj = [];
    }

    private void OnCheckSubcription(SubContest<Data> r)
    {
        OnSubContest(r);
        Utility.myLog("Sub Contest from OnCheckSubcription");
    }

    public void OnSubContest(SubContest<Data> r)
    {
        Utility.myLog("OnSubContest : " + r);
        Overlay?.DisableLoader();
        if (r.statusCode == 8)
        {
            StopSubscriptionChecks();
            OpenMaintenancePanel();
            CloseSocket();
            return;
        }
        var contest = GameData.ProcessingContest;
        if (r.statusCode != 200 || r.data is null || contest is null)
        {
            if (r.statusCode == 200) Utility.myLogWarning("subscription acknowledged without data or without a processing contest");
            StopSubscriptionChecks();
            RaiseJoiningFailed();
            CloseSocket();
            return;
        }
        ListingController.SendNativeData(GamesAssistant.gameID, true);
        var remaining = ListingController.GetRemainingSeconds(contest.StartTime, (int)(contest.WaitingTime / 1000), (int)(contest.DelayTime / 1000), "");
        var start = ListingController.LocalText(ListingController.ServerRunningTime.AddSeconds(remaining));
        GameData.JoinedContestStart = start;
        contest.JoinedContestStart = start;
        contest.timeSlot = r.data.timeSlot;
        GameData.CurrentlyJoinedContest = contest;
        var stored = Json.WritePlainFields(contest);
        PlayerPrefs.SetString(NetworkConstant.JoinedContest, stored);
        PlayerPrefs.Save();
        Utility.myLog("Joined Contest Saved : " + stored);
        var game = gameComSocket;
        if (game is not null) game.CurrentState = GameState.WAITING;
        RaiseJoinSuccessfully();
        ConnectGameSocket(r.data.serverIp);
        if (game is not null) game.CurrentState = GameState.WAITING;
    }

    /// <summary>The game socket connects to the match's game server (its object made active); the joining socket stays open.</summary>
    private void ConnectGameSocket(string? serverIp)
    {
        NetworkConstant.GameServerIP = serverIp;
        var game = gameComSocket;
        if (game is null)
        {
            Utility.myLogWarning("no game socket to hand the match to");
            return;
        }
        if (string.IsNullOrEmpty(serverIp))
        {
            Utility.myLogWarning("reply without a game server address");
            return;
        }
        game.GameObject.SetActive(true);
        game.ConnectToServer(serverIp);
    }

    private void OpenMaintenancePanel() =>
        Overlay?.OpenRetryPanel(() => lisitingController?.UnloadIfNotJoined(), "We are under maintenance", "Please try after sometime", "Close", 1);

    // ---- league subscription

    public override void SubscribeToTournament()
    {
        PlayerPrefs.DeleteKey(GameComSocketLudo.TournamentId);
        PlayerPrefs.Save();
        var league = GameData.SelectedTournament;
        if (league is null)
        {
            Utility.myLogWarning("SubscribeToTournament without a selected league");
            return;
        }
        // The push token goes to the server only, never into the log.
        Utility.myLog("Sub Request for Tournament :  " + league.cid + " with App version code  " + GameData.version.ToString(CultureInfo.InvariantCulture));
        var payload = NewPayload();
        payload["contestId"] = league.cid;
        payload["clientAppVersion"] = GameData.version;
        payload["fcm"] = StaticUrlScript.fcmtoken;
        Request<SubContest<TournamentSubData>>(NetworkConstant.SubToTournament, payload, OnSubTournament);
        obj = [];
        retryCount = 0;
    }

    public void OnSubTournament(SubContest<TournamentSubData> r)
    {
        Utility.myLog("OnSubTournament : " + r);
        Overlay?.DisableLoader();
        switch (r.statusCode)
        {
            case 400:
                Overlay?.OpenConfirmationPanel(null, ReloadListing, ErrorText(r.error, ""));
                CloseSocket();
                return;
            case 8:
                OpenMaintenancePanel();
                CloseSocket();
                return;
            case 200 when GameData.SelectedTournament is { } league:
                ListingController.SendNativeData(GamesAssistant.gameID, true);
                GameData.CurrentlyJoinedTournament = league;
                GameData.joinedTournamentStart = ListingController.LocalText(ListingController.UnixTimeStampToDateTime(league.GameStartTime));
                var stored = Json.WritePlainFields(league);
                PlayerPrefs.SetString(NetworkConstant.JoinedTournament, stored);
                PlayerPrefs.Save();
                Utility.myLog("Joined Tournament Saved : " + stored);
                RaiseJoinSuccessfully();
                ConnectGameSocket(r.data?.serverIp);
                return;
            default:
                Utility.myLogWarning("league subscription answered " + r.statusCode.ToString(CultureInfo.InvariantCulture) + "; nothing changes");
                return;
        }
    }

    // ---- presence

    /// <summary>The server's "presence" push: answered at most once every three seconds.</summary>
    public void OnPresence(Data d)
    {
        // An answer without the contest would be refused, and the refusal would forget the joined contest.
        if (string.IsNullOrEmpty(JsonAny.ToText(d.contestId, "")))
        {
            Utility.myLogWarning("\"presence\" push without a contest id; not answered");
            return;
        }
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresence  : " + d);
        var payload = NewPayload();
        payload["contestId"] = JsonAny.ToText(d.contestId);
        payload["timeSlot"] = d.timeSlot;
        payload["clientAppVersion"] = Application.Version;
        payload["gameId"] = GamesAssistant.gameID;
        SendPresence(NetworkConstant.Presence, payload);
    }

    /// <summary>The lobby's own presence after a restart or a lost reply: the joined contest's id and slot, no app version.</summary>
    public void OnPresenceLocal(Data d)
    {
        Utility.myLog("OnPresenceLocal");
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresenceLocal  : " + d);
        var payload = NewPayload();
        payload["contestId"] = JsonAny.ToText(d.contestId);
        payload["timeSlot"] = d.timeSlot;
        payload["gameId"] = GamesAssistant.gameID;
        SendPresence(NetworkConstant.Presence, payload);
    }

    public void OnPresenceLocalTournament(TournamentSubData t)
    {
        Utility.myLog("OnPresenceLocalTournament");
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresenceLocalTournament  : " + t.contestId + "   " + t.gameStartTime.ToString(CultureInfo.InvariantCulture));
        var payload = NewPayload();
        payload["contestId"] = t.contestId;
        payload["gameStartTime"] = t.gameStartTime;
        SendPresence(NetworkConstant.PresenceTournament, payload);
    }

    private bool TakePresenceTurn()
    {
        var now = Now;
        if (!(now - lastPacketSentTime > PresenceThrottleSeconds)) return false;
        lastPacketSentTime = now;
        isPresenceReceived = true;
        return true;
    }

    private void SendPresence(string eventName, Dictionary<string, object?> payload)
    {
        Request<SubContest<PresenceResp>>(eventName, payload, OnPresenceRespReceived);
        obj = [];
    }

    /// <summary>
    /// The presence reply: 7 (still matching) and 200 without data change nothing; 200 with a board hands
    /// the match to the game socket; any other status is a failure that forgets the joined contest.
    /// </summary>
    public async void OnPresenceRespReceived(SubContest<PresenceResp> r)
    {
        Utility.myLog("OnPresenceRespReceived  : " + r);
        if (r.statusCode == 7) return;
        if (r.statusCode == 200 && r.data is null) return;
        if (r.statusCode != 200)
        {
            PresenceFailed(r);
            return;
        }
        var hand = r.data!;
        if (string.IsNullOrWhiteSpace(hand.gameId))
        {
            Utility.myLogWarning("presence reply without a board id; waiting for the next presence");
            return;
        }
        isPresenceResponseReceived = true;
        disconnectingWillingly = true;
        CloseSocket();
        CloseCounterQuietly();
        var game = gameComSocket;
        if (game is null)
        {
            Utility.myLogWarning("no game socket to hand the match to");
            return;
        }
        if (GameData.ludoGameType == LudoGameType.classic && GameData.ludoGameMode == LudoGameMode.offline)
        {
            // An offline room: the room screen starts the board on this device.
            game.GameObject.SetActive(false);
            return;
        }
        game.SetBoardId(hand.gameId);
        if (!game.IsConnected)
        {
            if (string.IsNullOrEmpty(hand.serverIp))
            {
                Utility.myLogWarning("presence reply without a game server address");
                return;
            }
            NetworkConstant.GameServerIP = hand.serverIp;
            game.GameObject.SetActive(true);
            game.ConnectToServer(hand.serverIp);
            game.CurrentState = GameState.WAITING;
        }
        await Delay.Until(this, () => game.IsConnected);
        PlayerPrefs.SetFloat(GameServerTimeoutKey, hand.gameServerTimeoutIn);
        PlayerPrefs.Save();
        game.JoinGame(hand.gameServerTimeoutIn);
        Invoke(nameof(OnWaitingTimeOutNoNetwork), hand.gameServerTimeoutIn / 1000);
    }

    private void PresenceFailed(SubContest<PresenceResp> r)
    {
        HideListingPanels();
        if (Counter is Component counter) counter.GameObject.SetActive(true);
        CloseSocket();
        ForgetJoined(null);
        lisitingController?.OnJoinedFailed();
        // The listing's cards take their pay buttons back when it reloads from the panel below.
        PlayerPrefs.DeleteKey(NetworkConstant.JoinedContest);
        PlayerPrefs.DeleteKey(NetworkConstant.JoinedTournament);
        Utility.myLog("--------------------- Joined Tournament Deleted -------------------------------");
        PlayerPrefs.Save();
        Overlay?.OpenConfirmationPanel(null, () =>
        {
            var game = gameComSocket;
            if (game is not null && game.IsConnected) game.AppDisconnect("OnPresenceRespReceived - 400");
            ReloadListing();
        }, ErrorText(r.error, "Opponent Not Found"), "GO TO LOBBY");
        isPresenceResponseReceived = true;
    }

    /// <summary>The match did not start in time: ask the game server for the state.</summary>
    public void OnWaitingTimeOutNoNetwork()
    {
        isSyncingAfterTimeout = true;
        gameComSocket?.GameSync();
    }

    public void CancelWaitingWatchdog() => CancelInvoke(nameof(OnWaitingTimeOutNoNetwork));

    public void HideListingPanels()
    {
        if (lisitingController is not { } listing) return;
        if (listing.GameStartingPanel) listing.GameStartingPanel!.SetActive(false);
        if (listing.GameSyncingPanel) listing.GameSyncingPanel!.SetActive(false);
    }

    // ---- no opponent, casual start

    public void OnNoOpponentFound(Data d)
    {
        CloseCounterQuietly();
        MatchLobbyLinks.ForgetCounterServer();
        ListingController.SendNativeData(GamesAssistant.gameID, false);
        ForgetJoined("");
        GameComSocketLudo.DeleteTournament();
        GameComSocketLudo.DeleteContest();
        Utility.myLog("OnNoOpponentFound : " + d);
        CloseSocket();
        if (lisitingController is { } listing && listing.GameStartingPanel) listing.GameStartingPanel!.SetActive(false);
        NetworkConstant.GameServerIP = null;
        Overlay?.OpenConfirmationPanel(null, ReloadListing, "Opponent Not Found");
    }

    /// <summary>The casual match starts: the joining socket closes and the game's scene opens (fruit slicing turned to landscape).</summary>
    public async void OnCasualGameStart(SubContest<PresenceResp> r)
    {
        Utility.myLog("OnCasualGameStart : " + r);
        await Delay.Ms(this, CasualStartDelayMs);
        CloseSocket();
        CancelWaitingWatchdog();
        var fruit = GamesAssistant.gameID != 3;
        var load = SceneManager.LoadSceneAsync(fruit ? StringConstants.FruitSlice : StringConstants.KnifeHit);
        await Delay.Until(null, () => load.isDone);
        if (fruit) NativeFunction.EnableLandscape();
    }

    // ---- shared steps

    private Dictionary<string, object?> NewPayload()
    {
        obj = [];
        return obj;
    }

    /// <summary>The joined contest and league are forgotten by their ids.</summary>
    private void ForgetJoined(string? cid) => MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Contest | JoinedRecords.Tournament, cid);

    private void CloseCounterQuietly()
    {
        if (Counter is not { } counter) return;
        counter.disconnectingWillingly = true;
        counter.CloseSocketStopPing();
    }

    /// <summary>The confirmation panels' way back: the listing loads again (the banner removal does nothing on this platform).</summary>
    private void ReloadListing() => lisitingController?.ReloadContest();

    private static string ErrorText(object? error, string fallback)
    {
        var text = error is null ? "" : JsonAny.ToText(error, "");
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
