using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using ServerLudo;

/// <summary>
/// The quiz lobby's client of the quiz joining server: it subscribes the player to the processing contest,
/// re-checks an unanswered subscription, answers the server's presence hand-shake, keeps the lobby's joined
/// counts current and hands the game to the game socket (stored keys, both lobby sockets closed on purpose,
/// "joinGame" once the game socket is connected). Lives in the lobby scene; main thread only.
/// </summary>
public class JoiningSocketQuiz : JoiningSocketBase, IQuizLobbyLinks
{
    public const int SubscriptionCheckMs = 5000;
    public const int MaxSubscriptionChecks = 3;
    public const double PresenceThrottleSeconds = 3.0;

    /// <summary>How long the hand-over waits for the game socket's connection before it offers a retry.</summary>
    public const double GameConnectTimeoutSeconds = 10.0;

    public const string GameServerTimeoutKey = "gameServerTimeoutIn";

    public bool IsSubscribing { get; private set; }

    public int retryCount;

    /// <summary>Engine clock (seconds) of the last presence answer; the first presence is always answered.</summary>
    public double lastPacketSentTime = double.NegativeInfinity;

    /// <summary>The local time of the last counter message taken.</summary>
    public DateTimeOffset CounterTimestamp = DeviceClock.Current.Now;

    public Dictionary<string, object?> obj = [];

    public IQuizCounterLink? counterSocketQuiz;
    public GamesAssistant? gameAssistant;
    public IQuizListingScreen? quizContestListing;

    private GameSocketQuiz? gameSocketInstance;

    protected override ConnectionRoute Route => ConnectionRoute.QuizGame;

    /// <summary>The app's quiz game socket, found (or made) on first use and kept while it lives.</summary>
    public GameSocketQuiz gameSocketQuiz
    {
        get
        {
            if (gameSocketInstance is null || !EngineObject.IsAlive(gameSocketInstance)) gameSocketInstance = GameSocketQuiz.Ensure();
            return gameSocketInstance;
        }
        set => gameSocketInstance = value;
    }

    private GamesAssistant GameData => gameAssistant ?? GAInstance ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private static double Now => Engine.Current.Clock.Now;

    private bool JoinComplete => !string.IsNullOrEmpty(GameData.JoinedContestStartQuiz);

    // ---- connection

    public override void ConnectToJoiningServer() =>
        Link.Connect(NetworkConstantQuiz.socketUrl, Route, SelectedSettings, InitSocketEvents, _ => Utility.myLog("Quiz joining socket connecting"));

    public override void InitSocketEvents()
    {
        base.InitSocketEvents();
        var socket = GameSocket;
        if (socket is null) return;
        socket.On<Quiz.Data>(NetworkConstantQuiz.Presence, d =>
        {
            if (d is null) Utility.myLogWarning("quiz \"presence\" push without a payload; ignored");
            else OnPresence(d);
        });
        socket.On<Quiz.SubContest<List<Quiz.CounterData>>>(NetworkConstantQuiz.ContestCounter, OnCounter);
    }

    public override void OnConnected()
    {
        base.OnConnected();
        JoinCounter();
    }

    /// <summary>Every fourth connection error opens the retry panel; its button shows the connecting panel while the socket keeps reconnecting.</summary>
    public override void OnError(Pelmora.Platform.Net.SocketIOEvent error)
    {
        Utility.myLog("Quiz joining socket error --> " + RealtimeConnection.ErrorText(error));
        if (++errorCounter < ErrorsBeforePanel || disconnectingWillingly) return;
        errorCounter = 0;
        Overlay?.OpenRetryPanel(() =>
        {
            if (Overlay is { ConnectingPanel: { } connecting }) connecting.SetActive(true);
            errorCounter = 0;
        });
    }

    public const int ErrorsBeforePanel = 4;

    public override void CloseSocket()
    {
        if (GameSocket is null && manager is null) return;
        CloseConnection();
    }

    public void CloseSocketStopPing()
    {
        StopAllCoroutines();
        CloseSocket();
    }

    // ---- counters

    public void JoinCounter() => Send(NetworkConstantQuiz.JoinCounter, CounterPayload(), (Action<Quiz.SubContest<List<Quiz.CounterData>>>)OnCounter);

    public void GetPlayerCounter() => Send(NetworkConstantQuiz.ContestCounter, CounterPayload(), (Action<Quiz.SubContest<List<Quiz.CounterData>>>)OnCounter);

    private Dictionary<string, object?> CounterPayload()
    {
        obj = [];
        obj["gameId"] = GamesAssistant.gameID;
        return obj;
    }

    /// <summary>
    /// A counter message for this game (or without a game id) is taken when it is not older than the last
    /// one; an older one is dropped but still becomes the reference, as the counter server expects.
    /// </summary>
    public void OnCounter(Quiz.SubContest<List<Quiz.CounterData>>? message)
    {
        if (message?.data is null) return;
        if (message.gameId is not null && int.TryParse(JsonAny.ToText(message.gameId, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var game) && game != GamesAssistant.gameID) return;
        var t = QuizServerClock.UnixTimeStampToDateTimequiz(message.timestamp);
        if (t >= CounterTimestamp) quizContestListing?.SetPlayerCounterData(message);
        CounterTimestamp = t;
    }

    // ---- subscription

    public override void SubscribeToContest()
    {
        var contest = GameData.ProcessingQuizContest;
        if (contest is null)
        {
            Utility.myLogWarning("quiz subscription without a processing contest");
            return;
        }
        IsSubscribing = true;
        var payload = NewPayload();
        payload["contestId"] = contest.cid;
        // The push token goes to the server only, never into the log.
        payload["fcm"] = StaticUrlScript.fcmtoken;
        Send(NetworkConstantQuiz.SubToContest, payload, (Action<Quiz.SubContest<Quiz.Data>>)OnSubscriptionReply);
        Utility.myLog("Quiz subscription sent for " + contest.cid);
        retryCount = 0;
        checkForSubscribeResponse();
    }

    /// <summary>
    /// The re-check watch: one "checkSubcription" every 5 s while the join is incomplete, three at most; the join
    /// fails 5 s after the third. Only a complete join ends it: a reply that neither hands over nor refuses (7, 500,
    /// a 200 without data) leaves it running, while a refusal or a hand-over stops it with this socket's routines.
    /// </summary>
    public void checkForSubscribeResponse()
    {
        StopAllCoroutines();
        StartCoroutine(SubscriptionWatch());
    }

    private IEnumerator SubscriptionWatch()
    {
        while (!JoinComplete)
        {
            yield return new WaitForSeconds(SubscriptionCheckMs / 1000f);
            if (JoinComplete) yield break;
            if (retryCount >= MaxSubscriptionChecks)
            {
                SubscriptionUnanswered();
                yield break;
            }
            checkSubscriptionStatusFromServer();
            retryCount++;
        }
    }

    public void checkSubscriptionStatusFromServer()
    {
        var payload = NewPayload();
        payload["gameId"] = GamesAssistant.gameID;
        Send(NetworkConstantQuiz.CheckSubcription, payload, (Action<Quiz.SubContest<Quiz.Data>>)OnSubscriptionReply);
    }

    /// <summary>Three checks went unanswered: the join ends on a panel instead of leaving the starting panel up.</summary>
    private void SubscriptionUnanswered()
    {
        Utility.myLogWarning("quiz subscription unanswered after " + MaxSubscriptionChecks.ToString(CultureInfo.InvariantCulture) + " checks");
        IsSubscribing = false;
        CloseSocket();
        quizContestListing?.HideGamePanels();
        Overlay?.DisableLoader();
        RaiseJoiningFailed();
        Overlay?.OpenConfirmationPanel(null, () => quizContestListing?.ReloadContest(), "Could not join the contest. Please try again.");
    }

    public void OnSubscriptionReply(Quiz.SubContest<Quiz.Data>? r)
    {
        Overlay?.DisableLoader();
        if (r is null)
        {
            Utility.myLogWarning("quiz subscription reply without an envelope; ignored");
            return;
        }
        Utility.myLog("Quiz subscription reply : " + r);
        switch (r.statusCode)
        {
            case 8:
                Overlay?.OpenRetryPanel(() => quizContestListing?.UnloadIfNotJoined(), "We are under maintenance", "Please try after sometime", "Close", 1);
                CloseSocketStopPing();
                return;
            case 200:
                IsSubscribing = false;
                if (r.data is not { } data || GameData.ProcessingQuizContest is not { } contest)
                {
                    Utility.myLogWarning("quiz subscription accepted without data or without a processing contest");
                    return;
                }
                HandOver(data, contest);
                return;
            case 400:
                IsSubscribing = false;
                Overlay?.OpenConfirmationPanel(null, () => quizContestListing?.ReloadContest(), ErrorText(r.error));
                CloseSocketStopPing();
                return;
            default:
                IsSubscribing = false;
                return;
        }
    }

    private void HandOver(Quiz.Data data, Quiz.MatchContest contest)
    {
        var game = gameSocketQuiz;
        game.joiningSocketQuiz = this;
        game.SetBoardId(data.gameId);
        NativeFunction.SendNativeData(GamesAssistant.gameID, true);
        var remaining = QuizServerClock.GetRemainingSeconds(contest.StartTime, (int)(contest.WaitingTime / 1000), (int)(contest.DelayTime / 1000), "");
        var start = LocalTimeText.Write(QuizServerClock.ServerRunningTime.AddSeconds(remaining));
        GameData.JoinedContestStartQuiz = start;
        contest.JoinedContestStartQuiz = start;
        contest.timeSlot = data.timeSlot;
        GameData.CurrentlyJoinedContestQuiz = contest;
        NetworkConstantQuiz.GameServerIP = data.serverIp;
        PlayerPrefs.SetString(NetworkConstantQuiz.GameServerIp_v1, data.serverIp ?? "");
        CloseCounterWillingly();
        CloseSocketStopPing();
        ConnectGame(data.serverIp, () =>
        {
            game.JoinGame(data.gameServerTimeoutIn);
            PlayerPrefs.SetString(NetworkConstantQuiz.BoardID_V1, data.gameId ?? "");
            PlayerPrefs.SetString(NetworkConstantQuiz.JoinedContest, JsonSerializer.Serialize(contest, Pelmora.Platform.Json.Json.Options));
            PlayerPrefs.Save();
            RaiseJoinSuccessfully();
        });
    }

    /// <summary>
    /// Connects the game socket to the game server and runs <paramref name="onConnected"/> once it is; after
    /// 10 s without a connection the retry panel offers the same connection again (never a second subscription).
    /// </summary>
    private async void ConnectGame(string? address, Action onConnected)
    {
        var game = gameSocketQuiz;
        if (string.IsNullOrEmpty(address))
        {
            Utility.myLogWarning("quiz hand-over without a game server address");
            quizContestListing?.HideGamePanels();
            Overlay?.OpenConfirmationPanel(null, () => quizContestListing?.ReloadContest(), "Could not reach the game. Please try again.");
            return;
        }
        game.GameObject.SetActive(true);
        game.ConnectToServer(address);
        game.CurrentState = Quiz.GameState.WAITING;
        var deadline = Now + GameConnectTimeoutSeconds;
        await Delay.Until(game, () => game.IsSocketConnected || Now >= deadline);
        if (!EngineObject.IsAlive(game)) return;
        if (game.IsSocketConnected)
        {
            onConnected();
            return;
        }
        Utility.myLogWarning("quiz game socket not connected within " + GameConnectTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        Overlay?.OpenRetryPanel(() =>
        {
            game.CloseSocket();
            ConnectGame(address, onConnected);
        });
    }

    private void CloseCounterWillingly()
    {
        if (counterSocketQuiz is not { } counter) return;
        counter.disconnectingWillingly = true;
        counter.CloseSocketStopPing();
    }

    // ---- presence

    /// <summary>The server's "presence" push: answered at most once every three seconds.</summary>
    public void OnPresence(Quiz.Data d)
    {
        var now = Now;
        if (!(now - lastPacketSentTime > PresenceThrottleSeconds)) return;
        lastPacketSentTime = now;
        var payload = NewPayload();
        payload["contestId"] = d.contestId;
        payload["timeSlot"] = d.timeSlot;
        payload["clientAppVersion"] = Application.Version;
        payload["gameId"] = GamesAssistant.gameID;
        Send(NetworkConstantQuiz.Presence, payload, (Action<Quiz.SubContest<Quiz.PresenceResp>>)OnPresenceReply);
    }

    /// <summary>
    /// 7, and 200 without data, change nothing; 400, or no data with any other status, fails; data with any
    /// status other than 400 hands over (the server sends the board with whatever status it chose).
    /// </summary>
    public void OnPresenceReply(Quiz.SubContest<Quiz.PresenceResp>? r)
    {
        if (r is null)
        {
            Utility.myLogWarning("quiz presence reply without an envelope; ignored");
            return;
        }
        Utility.myLog("Quiz presence reply : " + r);
        if (r.statusCode == 7 || (r.statusCode == 200 && r.data is null)) return;
        if (r.statusCode == 400 || r.data is null)
        {
            PresenceFailed();
            return;
        }
        var hand = r.data;
        CloseSocketStopPing();
        CloseCounterWillingly();
        NetworkConstantQuiz.GameServerIP = hand.serverIp;
        var game = gameSocketQuiz;
        game.joiningSocketQuiz = this;
        // Set before connecting as well: a game socket without a joined contest sends its own "joinGame" on connecting.
        game.SetBoardId(hand.gameId);
        ConnectGame(hand.serverIp, () =>
        {
            game.SetBoardId(hand.gameId);
            PlayerPrefs.SetFloat(GameServerTimeoutKey, hand.gameServerTimeoutIn);
            PlayerPrefs.Save();
            game.JoinGame(hand.gameServerTimeoutIn);
            if (EngineObject.IsAlive(this)) Invoke(nameof(OnWaitingTimeOutNoNetwork), hand.gameServerTimeoutIn / 1000);
        });
    }

    private void PresenceFailed()
    {
        quizContestListing?.HideGamePanels();
        counterSocketQuiz?.GameObject.SetActive(true);
        Overlay?.OpenConfirmationPanel(null, () => quizContestListing?.ReloadContest(), "Opponent Not Found", "GO TO LOBBY");
        if (GameData.CurrentlyJoinedContestQuiz is { } joined) joined.cid = null;
        PlayerPrefs.DeleteKey(NetworkConstantQuiz.JoinedContest);
        PlayerPrefs.Save();
    }

    /// <summary>The game did not start in time: ask the game server for the state.</summary>
    public void OnWaitingTimeOutNoNetwork() => gameSocketQuiz.GameSync();

    public void CancelWaitingTimeOutNoNetwork() => CancelInvoke(nameof(OnWaitingTimeOutNoNetwork));

    public void HideGamePanels() => quizContestListing?.HideGamePanels();

    /// <summary>A button's way out: the socket closes and the lobby loads again.</summary>
    public void OnFailure()
    {
        if (IsSocketConnected) CloseSocket();
        if (IsSocketConnected) CloseSocket();
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().Name);
    }

    // ---- shared steps

    private Dictionary<string, object?> NewPayload()
    {
        obj = [];
        return obj;
    }

    private void Send<TReply>(string eventName, Dictionary<string, object?> payload, Action<TReply> onReply) where TReply : class
    {
        Request<TReply>(eventName, payload, r =>
        {
            if (r is null) Utility.myLogWarning($"quiz \"{eventName}\" answered without a payload");
            else onReply(r);
        });
        obj = [];
    }

    private static string ErrorText(object? error)
    {
        var text = error is null ? "" : JsonAny.ToText(error, "");
        return string.IsNullOrEmpty(text) ? "Something went wrong" : text;
    }
}
