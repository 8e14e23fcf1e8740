using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;
using LudoNet = ServerLudo.NetworkConstant;

/// <summary>The contest and slot of a joining-server record, as sent back in "presence", and the game server it names.</summary>
public interface IJoiningSlot
{
    object? contestId { get; }

    long timeSlot { get; }

    string? serverIp { get; }
}

/// <summary>The match a presence acknowledgement hands over: its board, its game server and how long that server waits for the join.</summary>
public interface IMatchHandOver
{
    string? gameId { get; }

    string? serverIp { get; }

    long gameServerTimeoutIn { get; }
}

/// <summary>
/// The contest lobby's joining client, shared by the games whose lobby subscribes to a contest: it
/// subscribes the player, answers the server's "presence" once the slot starts and hands the match to the
/// game socket <typeparamref name="TGame"/>, which sends "joinGame". A subscription that is refused, a
/// presence that fails and "noOpponentFound" forget the joined contest and lead back to the listing. The
/// records of the game's joining server are <typeparamref name="TData"/> and <typeparamref name="TPresence"/>;
/// how unanswered subscriptions are checked again, and where a game differs, belongs to the derived client.
/// Everything runs on the main thread.
/// </summary>
public abstract class ContestJoiningSocketBase<TData, TPresence, TGame> : JoiningSocketBase, IMatchJoining
    where TData : class, IJoiningSlot
    where TPresence : class, IMatchHandOver
    where TGame : GameSocketBase
{
    /// <summary>Seconds that must have passed (strictly) since the last presence answer before the next.</summary>
    public const double PresenceThrottleSeconds = 3.0;

    /// <summary>A subscription is checked again at most this many times, while its start is unknown.</summary>
    public const int MaxSubscriptionChecks = 3;

    public const int SubscriptionCheckDelayMs = 5000;

    public const string GameServerTimeoutKey = "gameServerTimeoutIn";

    /// <summary>The contest-listing screen: its panels, reload and unload.</summary>
    public IContestListingScreen? lisitingController;

    private TGame? gameComSocketInstance;

    /// <summary>The lobby's private-room screen.</summary>
    public IPrivateRoomScreen? PrivateContest;

    /// <summary>The lobby's counter socket, closed quietly when a match is found or lost; the listing's when none is set.</summary>
    public IListingCounterSocket? counterSocket;

    /// <summary>The payload of the next emit; every request starts from an empty one.</summary>
    public Dictionary<string, object?> obj = [];

    /// <summary>Subscription re-checks sent since the last "subToContest".</summary>
    public int retryCount;

    /// <summary>Engine clock (seconds) of the last presence answer; the first presence is always answered.</summary>
    public double lastPacketSentTime = double.NegativeInfinity;

    /// <summary>A presence reply has been handled (match or failure); the lobby's rejoin watchdog stops while it is set.</summary>
    public bool isPresenceResponseReceived { get; set; }

    /// <summary>The game socket of the app, found on first use and kept while it lives.</summary>
    public TGame? gameComSocket
    {
        get
        {
            if (gameComSocketInstance is not null && !EngineObject.IsAlive(gameComSocketInstance)) gameComSocketInstance = null;
            return gameComSocketInstance ??= FindGameSocket();
        }
        set => gameComSocketInstance = value;
    }

    protected GamesAssistant GameData => GAInstance ?? GamesAssistant.Asset;

    protected static LoaderManager? Overlay => LoaderManager.Instance;

    private IListingCounterSocket? Counter => counterSocket ?? lisitingController?.counterSocket;

    protected static double Now => Engine.Current.Clock.Now;

    public void Init() { }

    // ---- what a game sets apart

    /// <summary>The app's game socket of this game, when none has been found yet.</summary>
    protected abstract TGame? FindGameSocket();

    /// <summary>Checks an unanswered subscription again, while the joined contest's start is unknown.</summary>
    public abstract void checkForSubscribeResponse();

    /// <summary>Ends the pending subscription checks.</summary>
    protected abstract void StopSubscriptionChecks();

    /// <summary>Forgets the stored match records when no opponent was found.</summary>
    protected abstract void ForgetStoredMatch();

    /// <summary>The warning when there is no game socket to hand the match to.</summary>
    protected virtual string NoGameSocketText => "no game socket to hand the match to";

    /// <summary>A drop of this socket is shown by the match screens as a drop of the game socket.</summary>
    protected virtual bool DropShownAsGameDrop => true;

    /// <summary>A new subscription is about to be sent.</summary>
    protected virtual void SubscriptionStarting() { }

    /// <summary>A subscription reply that is not handled (already handled for this subscription).</summary>
    protected virtual bool IgnoresSubscriptionReply(SubContest<TData> r) => false;

    /// <summary>The subscription has been accepted, before the joined contest is stored.</summary>
    protected virtual void SubscriptionAccepted() { }

    /// <summary>Whether a "presence" push is answered at all.</summary>
    protected virtual bool AnswersPresence(TData d) => true;

    /// <summary>A presence answer has just taken its turn.</summary>
    protected virtual void PresenceTurnTaken() { }

    /// <summary>A presence acknowledged with 200 but without a board id.</summary>
    protected virtual void NoBoardInPresenceReply(SubContest<TPresence> r) =>
        Utility.myLogWarning("presence reply without a board id; waiting for the next presence");

    /// <summary>Seconds a hand-over waits for the game server's connection.</summary>
    public const double GameServerWaitSeconds = 10.0;

    public const string GameServerUnreachableText = "Could not reach the game server";

    /// <summary>The hand-over cannot go on (no game socket, no game server address): the join is given up.</summary>
    protected virtual void HandOverFailed() => PresenceFailed(GameServerUnreachableText);

    /// <summary>The match is played on this device, not handed to the game server.</summary>
    protected virtual bool HandsOverOnThisDevice(TGame game) => false;

    /// <summary>Seconds the hand-over waits for the game server's connection.</summary>
    protected virtual double HandOverWaitLimit => GameServerWaitSeconds;

    /// <summary>The game server did not answer within <see cref="HandOverWaitLimit"/>: its connection stops and the join is given up.</summary>
    protected virtual void HandOverTimedOut(TGame game)
    {
        Utility.myLogWarning("the game server did not answer within " + HandOverWaitLimit.ToString(CultureInfo.InvariantCulture) + " s; the join is given up");
        game.CloseSocketStopPing();
        game.ResetData();
        LudoNet.GameServerIP = null;
        PresenceFailed(GameServerUnreachableText);
    }

    /// <summary>The game server's connection is up; "joinGame" follows.</summary>
    protected virtual void GameServerReached(TGame game, string boardId) { }

    // ---- connection

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        Bind<TData>(socket, LudoNet.Presence, OnPresence);
        Bind<TData>(socket, LudoNet.NoOpponentFound, OnNoOpponentFound);
        socket.On(LudoNet.Connect, () => PrivateContest?.OnReconnected());
    }

    public override void CloseSocket()
    {
        if (GameSocket is null && manager is null) return;
        CloseConnection();
    }

    public override void OnDisconnected()
    {
        base.OnDisconnected();
        if (DropShownAsGameDrop) gameComSocket?.RaiseDisconnection(true);
    }

    // ---- contest subscription

    public override void SubscribeToContest()
    {
        var contest = GameData.ProcessingContest;
        if (contest is null)
        {
            Utility.myLogWarning("SubscribeToContest without a processing contest");
            return;
        }
        Utility.myLog("Sub Request for cid :  " + contest.cid + " with App version code  " + GameData.version.ToString(CultureInfo.InvariantCulture));
        SubscriptionStarting();
        var payload = NewPayload();
        payload["contestId"] = contest.cid;
        payload["clientAppVersion"] = GameData.version;
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<TData>>(LudoNet.SubToContest, payload, OnSubContest);
        obj = [];
        retryCount = 0;
        checkForSubscribeResponse();
    }

    public void CheckSubscriptionStatusFromServer()
    {
        var payload = NewPayload();
        payload["gameId"] = GamesAssistant.gameID;
        Request<SubContest<TData>>(LudoNet.CheckSubcription, payload, OnCheckSubcription);
        obj = [];
    }

    public void OnCheckSubcription(SubContest<TData> r)
    {
        OnSubContest(r);
        Utility.myLog("Sub Contest from OnCheckSubcription");
    }

    public void OnSubContest(SubContest<TData> r)
    {
        Utility.myLog("OnSubContest : " + r);
        if (IgnoresSubscriptionReply(r)) return;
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
        SubscriptionAccepted();
        NativeFunction.SendNativeData(GamesAssistant.gameID, true);
        var remaining = LobbyClock.GetRemainingSeconds(contest.StartTime, (int)(contest.WaitingTime / 1000), (int)(contest.DelayTime / 1000), "");
        var start = LocalTimeText.Write(LobbyClock.ServerRunningTime.AddSeconds(remaining));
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
        ConnectGameSocket(r.data.serverIp);
        if (game is not null) game.CurrentState = GameState.WAITING;
    }

    /// <summary>The warning when a subscription reply names no game server.</summary>
    protected virtual string SubscriptionWithoutAddressText => "reply without a game server address";

    /// <summary>The game socket connects to the match's game server (its object made active); the joining socket stays open.</summary>
    protected void ConnectGameSocket(string? serverIp)
    {
        LudoNet.GameServerIP = serverIp;
        var game = gameComSocket;
        if (game is null)
        {
            Utility.myLogWarning(NoGameSocketText);
            return;
        }
        if (string.IsNullOrEmpty(serverIp))
        {
            Utility.myLogWarning(SubscriptionWithoutAddressText);
            return;
        }
        game.GameObject.SetActive(true);
        game.ConnectToServer(serverIp);
    }

    protected void OpenMaintenancePanel() =>
        Overlay?.OpenRetryPanel(() => lisitingController?.UnloadIfNotJoined(), "We are under maintenance", "Please try after sometime", "Close", 1);

    // ---- presence

    /// <summary>The server's "presence" push: answered at most once every three seconds.</summary>
    public void OnPresence(TData d)
    {
        if (!AnswersPresence(d)) return;
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresence  : " + d);
        var payload = NewPayload();
        payload["contestId"] = JsonAny.ToText(d.contestId);
        payload["timeSlot"] = d.timeSlot;
        payload["clientAppVersion"] = Application.Version;
        payload["gameId"] = GamesAssistant.gameID;
        SendPresence(LudoNet.Presence, payload);
    }

    /// <summary>The lobby's own presence after a restart or a lost reply: the joined contest's id and slot, no app version.</summary>
    public void OnPresenceLocal(TData d)
    {
        Utility.myLog("OnPresenceLocal");
        if (!TakePresenceTurn()) return;
        Utility.myLog("OnPresenceLocal  : " + d);
        var payload = NewPayload();
        payload["contestId"] = JsonAny.ToText(d.contestId);
        payload["timeSlot"] = d.timeSlot;
        payload["gameId"] = GamesAssistant.gameID;
        SendPresence(LudoNet.Presence, payload);
    }

    protected bool TakePresenceTurn()
    {
        var now = Now;
        if (!(now - lastPacketSentTime > PresenceThrottleSeconds)) return false;
        lastPacketSentTime = now;
        PresenceTurnTaken();
        return true;
    }

    protected void SendPresence(string eventName, Dictionary<string, object?> payload)
    {
        Request<SubContest<TPresence>>(eventName, payload, OnPresenceRespReceived);
        obj = [];
    }

    /// <summary>
    /// The presence reply: 7 (still matching) and 200 without data change nothing; 200 with a board hands
    /// the match to the game socket; any other status is a failure that forgets the joined contest.
    /// </summary>
    public async void OnPresenceRespReceived(SubContest<TPresence> r)
    {
        Utility.myLog("OnPresenceRespReceived  : " + r);
        if (r.statusCode == 7) return;
        if (r.statusCode == 200 && r.data is null) return;
        if (r.statusCode != 200)
        {
            PresenceFailed(ErrorText(r.error, "Opponent Not Found"));
            return;
        }
        var hand = r.data!;
        var boardId = hand.gameId;
        if (string.IsNullOrWhiteSpace(boardId))
        {
            NoBoardInPresenceReply(r);
            return;
        }
        isPresenceResponseReceived = true;
        disconnectingWillingly = true;
        CloseSocket();
        CloseCounterQuietly();
        var game = gameComSocket;
        if (game is null)
        {
            Utility.myLogWarning(NoGameSocketText);
            HandOverFailed();
            return;
        }
        if (HandsOverOnThisDevice(game)) return;
        game.SetBoardId(boardId);
        if (!game.IsConnectedTo(hand.serverIp))
        {
            if (string.IsNullOrEmpty(hand.serverIp))
            {
                Utility.myLogWarning("presence reply without a game server address");
                HandOverFailed();
                return;
            }
            LudoNet.GameServerIP = hand.serverIp;
            game.GameObject.SetActive(true);
            game.ConnectToServer(hand.serverIp);
            game.CurrentState = GameState.WAITING;
        }
        var until = Now + HandOverWaitLimit;
        await Delay.Until(this, () => game.IsConnected || Now >= until);
        if (!game.IsConnected)
        {
            HandOverTimedOut(game);
            return;
        }
        GameServerReached(game, boardId);
        PlayerPrefs.SetFloat(GameServerTimeoutKey, hand.gameServerTimeoutIn);
        PlayerPrefs.Save();
        game.JoinGame(hand.gameServerTimeoutIn);
        Invoke(nameof(OnWaitingTimeOutNoNetwork), hand.gameServerTimeoutIn / 1000);
    }

    /// <summary>The presence failed: the joined contest is forgotten and the panel leads back to the listing.</summary>
    protected void PresenceFailed(string message)
    {
        HideListingPanels();
        if (Counter is Component counter) counter.GameObject.SetActive(true);
        CloseSocket();
        ForgetJoined(null);
        lisitingController?.OnJoinedFailed();
        // The listing's cards take their pay buttons back when it reloads from the panel below.
        PlayerPrefs.DeleteKey(LudoNet.JoinedContest);
        PlayerPrefs.DeleteKey(LudoNet.JoinedTournament);
        Utility.myLog("--------------------- Joined Tournament Deleted -------------------------------");
        PlayerPrefs.Save();
        Overlay?.OpenConfirmationPanel(null, () =>
        {
            var game = gameComSocket;
            if (game is not null && game.IsConnected) game.AppDisconnect("OnPresenceRespReceived - 400");
            ReloadListing();
        }, message, "GO TO LOBBY");
        isPresenceResponseReceived = true;
    }

    /// <summary>The match did not start in time: ask the game server for the state.</summary>
    public virtual void OnWaitingTimeOutNoNetwork() => gameComSocket?.GameSync();

    public void CancelWaitingWatchdog() => CancelInvoke(nameof(OnWaitingTimeOutNoNetwork));

    public void HideListingPanels()
    {
        if (lisitingController is not { } listing) return;
        if (listing.GameStartingPanel) listing.GameStartingPanel!.SetActive(false);
        if (listing.GameSyncingPanel) listing.GameSyncingPanel!.SetActive(false);
    }

    // ---- no opponent

    public void OnNoOpponentFound(TData d)
    {
        CloseCounterQuietly();
        MatchLobbyLinks.ForgetCounterServer();
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        ForgetJoined("");
        ForgetStoredMatch();
        Utility.myLog("OnNoOpponentFound : " + d);
        CloseSocket();
        if (lisitingController is { } listing && listing.GameStartingPanel) listing.GameStartingPanel!.SetActive(false);
        LudoNet.GameServerIP = null;
        Overlay?.OpenConfirmationPanel(null, ReloadListing, "Opponent Not Found");
    }

    // ---- shared steps

    protected Dictionary<string, object?> NewPayload()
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

    /// <summary>The confirmation panels' way back: the listing loads again.</summary>
    protected void ReloadListing() => lisitingController?.ReloadContest();

    protected static string ErrorText(object? error, string fallback)
    {
        var text = error is null ? "" : JsonAny.ToText(error, "");
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
