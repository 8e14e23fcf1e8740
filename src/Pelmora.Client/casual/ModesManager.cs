using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;
using LudoNet = ServerLudo.NetworkConstant;

/// <summary>
/// The contest entry of Ludo, fruit slicing, knife hit and Snake and Ladder (scene "ModeSelection"): lists the
/// game's free and coin contests, subscribes over REST, connects the game socket to the server the reply
/// names, sends "joinGame" once connected and shows matchmaking; the match network takes over from there.
/// It sits on the modes panel, so hiding that panel also stops its back key and its ads.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component: the contest fetch's token source is cancelled and disposed in OnDisable, which a destroy runs first.")]
public class ModesManager : Component
{
    /// <summary>Whole seconds the contest list may take.</summary>
    public const int ListTimeoutSeconds = 10;

    /// <summary>How long the game socket may take to connect after a subscription (the real-time connect time-out).</summary>
    public const double ConnectTimeoutSeconds = 10;

    public const string MaintenanceHeading = "We are under maintenance";
    public const string MaintenanceText = "Please try after sometime";
    public const string CloseButton = "Close";
    public const string GameServerTimeoutInKey = "gameServerTimeoutIn";

    public Button? _backButton, _freemode, _coinMode, _privateMode;
    public AmountSelection? amountSelectionManager;
    public MatchmakingController? matchmakingController;

    /// <summary>While matchmaking shows, the device key leaves the screen as it is: the subscription is running.</summary>
    public bool MatchmakingShown => matchmakingController is not null && matchmakingController.GameObject.ActiveInHierarchy;
    public GameObject? _modesPanel, _gameSyncingPanel;
    public List<Image> _gameLogo = [];
    public Sprite? _ludo, _fruit, _knife, _snake;
    /// <summary>The game's name on the logo badge (the plain look has no logo art).</summary>
    public Text? _gameName;
    public ScrollRect? _scrollRect;
    public GamesAssistant? gameData;
    public NativeAdMobHandler? _nativeAdHandler;

    private GameSocketBase? gameComSocketInstance;
    private bool backKeyTaken;
    private CancellationTokenSource? _cancellationTokenSource;

    /// <summary>The contests of the last list reply by id: the joined contest is recorded from them.</summary>
    private readonly Dictionary<int, Mode> listed = [];

    private GamesAssistant GameData => gameData ??= GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    // ---- the server clock: the contest lobby's, one clock for every screen

    public static DateTimeOffset LastServerPingTime
    {
        get => LobbyClock.LastServerPingTime;
        set => LobbyClock.LastServerPingTime = value;
    }

    public static DateTimeOffset ServerRunningTime => LobbyClock.ServerRunningTime;

    public static DateTimeOffset UnixTimeStampToDateTime(long unixTimeStamp) => LobbyClock.UnixTimeStampToDateTime(unixTimeStamp);

    public static int GetRemainingSeconds(long ContestStartTime, int WaitingTime, int Delay, string? cid) =>
        LobbyClock.GetRemainingSeconds(ContestStartTime, WaitingTime, Delay, cid);

    /// <summary>The game-socket client of the current game, kept while it lives (the selector makes the persistent clients on first use).</summary>
    public GameSocketBase gameComSocket
    {
        get
        {
            if (gameComSocketInstance is not null && EngineObject.IsAlive(gameComSocketInstance)) return gameComSocketInstance;
            return gameComSocketInstance = GameSocketController.ActiveClient();
        }
    }

    // ---- life

    protected override void Start() => StartSequence();

    private async void StartSequence()
    {
        NativeFunction.EnablePortrait();
        AnalyticsService.Current.LogEvent(StringConstants.ModesEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        SetLogo();
        _cancellationTokenSource = new CancellationTokenSource();
        try
        {
            await GetContest(GamesAssistant.gameID, _cancellationTokenSource.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_backButton is null) return;
        _backButton.OnClick.RemoveAllListeners();
        _backButton.OnClick.AddListener(LoadDashboard);
    }

    private void SetLogo()
    {
        var game = GameCatalog.Current;
        var (sprite, name) = (game.PickLogo(_ludo, _fruit, _knife, _snake), game.ModesTitle);
        foreach (var image in _gameLogo) if (image) image.Sprite = sprite;
        if (_gameName) _gameName!.Value = name;
    }

    protected override void Update()
    {
        // The key that brought the modes panel back from the entry panel is not taken again here.
        if (backKeyTaken)
        {
            backKeyTaken = false;
            return;
        }
        if (!Input.BackKeyDown) return;
        if (MatchmakingShown) return;
        LoadDashboard();
    }

    public void LoadDashboard()
    {
        Overlay?.EnableLoader();
        SceneOpener.Open(StringConstants.Dashboard);
    }

    protected override void OnEnable()
    {
        backKeyTaken = Input.BackKeyDown;
        if (!StaticUrlScript.isAdsEnabled || !_nativeAdHandler) return;
        var handler = _nativeAdHandler!;
        handler.OnNativeAdFailedEvent.RemoveAllListeners();
        handler.OnNativeAdFailedEvent.AddListener(() =>
            AdsController.Instance?.LoadBannerAd(StringConstants.AdMob_GameMode_Ludo_Banner, AdSize.MediumRectangle, AdPosition.Bottom));
        handler.RequestNativeAd(StringConstants.AdMob_GameMode_Ludo_Native);
    }

    protected override void OnDisable()
    {
        if (StaticUrlScript.isAdsEnabled)
        {
            if (_nativeAdHandler) _nativeAdHandler!.DisposeNativeAd();
            AdsController.Instance?.DestroyBannerAd();
        }
        if (_cancellationTokenSource is null) return;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _cancellationTokenSource = null;
    }

    public void DestroyAds() { }

    // ---- the contest list

    public async Task GetContest(int GameId, CancellationToken token)
    {
        var address = LudoNet.socketUrl + StringConstants.GetContestPath + GameId.ToString(CultureInfo.InvariantCulture);
        var request = WithHeaders(WebRequest.Get(address, ""));
        request.TimeoutSeconds = ListTimeoutSeconds;
        _ = request.Send();
        // The address is logged without its query.
        Utility.myLog("Get Contest Request Sent to -->" + (WebAddress.TryParse(address, out var uri) ? WebAddress.ForLog(uri) : "invalid address"));
        var sentAt = LobbyClock.MonotonicNow;
        try
        {
            await Delay.Until(this, () => request.IsDone, token);
        }
        catch (OperationCanceledException)
        {
            Utility.myLog(string.Format(CultureInfo.InvariantCulture, "Task {0} cancelled", GameId));
            throw;
        }

        var reply = request.Success ? Decode<Data>(request, "GetContest") : null;
        if (reply is null)
        {
            Utility.myLogWarning("Get Contest failed: " + (request.Error ?? request.Result.ToString()));
            Overlay?.OpenRetryPanel(() => _ = GetContest(GameId, token));
            return;
        }
        Utility.myLog("Contests --->  " + request.Text);
        switch (reply.statusCode)
        {
            case 200 when reply.data is { } data:
                LobbyClock.RebaseServerClock(reply.timestamp, sentAt);
                Overlay?.DisableLoader();
                ShowModes(data);
                return;
            case 8:
                Utility.myLogError("Server Under Maintainence");
                break;
            default:
                Utility.myLogWarning("Get Contest answered " + reply.statusCode.ToString(CultureInfo.InvariantCulture) + " without contests");
                break;
        }
        // Nothing to choose from: the player is not left under the loader.
        Overlay?.OpenRetryPanel(LoadDashboard);
    }

    private void ShowModes(Data data)
    {
        listed.Clear();
        foreach (var m in (data.freeMode ?? []).Concat(data.coinMode ?? [])) listed.TryAdd(m.cid, m);
        if (data.freeMode is [var free, ..])
        {
            GamesAssistant.gameID = free.gameId;
            Wire(_freemode, () =>
            {
                SetActive(_modesPanel, false);
                SubscribeToContest(free.cid, free.gameId);
            });
        }
        if (data.coinMode is [var coin, ..] coins)
        {
            GamesAssistant.gameID = coin.gameId;
            Wire(_coinMode, () =>
            {
                SetActive(_modesPanel, false);
                if (amountSelectionManager is null) return;
                amountSelectionManager.GameObject.SetActive(true);
                amountSelectionManager.UpdateAvailableAmount(data.balance);
                amountSelectionManager.UpdateDictionary(coins);
            });
            if (_scrollRect) _scrollRect!.Enabled = true;
        }
    }

    private static void Wire(Button? button, Action action)
    {
        if (button is null) return;
        button.GameObject.SetActive(true);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    // ---- the subscription

    public async void SubscribeToContest(int contestId, int gameId)
    {
        Overlay?.EnableLoader();
        PlayerPrefs.SetInt(LudoNet.JoinGameSent, 0);
        PlayerPrefs.Save();
        Utility.myLog("SubscribeToContest --> " + contestId.ToString(CultureInfo.InvariantCulture) + "   " + gameId.ToString(CultureInfo.InvariantCulture));
        // The path follows the current game id, which the list reply set.
        var body = Json.Serialize(new SubDataToSend { contestId = contestId, gameId = gameId });
        var request = WithHeaders(WebRequest.Post(LudoNet.socketUrl + StringConstants.subscribePath, body));
        _ = request.Send();
        await Delay.Until(this, () => request.IsDone);

        var reply = request.Success ? Decode<SubscribeData>(request, "SubscribeToContest") : null;
        if (reply is null)
        {
            Utility.myLogWarning("Subscription failed: " + (request.Error ?? request.Result.ToString()));
            Overlay?.OpenRetryPanel(() => SubscribeToContest(contestId, gameId));
            return;
        }
        Utility.myLog("Subscribed ---> " + request.Text);
        switch (reply.statusCode)
        {
            case 8:
                Overlay?.OpenRetryPanel(LoadDashboard, MaintenanceHeading, MaintenanceText, CloseButton, 1);
                return;
            case 10:
                Overlay?.OpenRetryPanel(LoadDashboard, "", Json.AnyToText(reply.error), CloseButton, 1);
                return;
            case 200 when reply.data is { gameId: { Length: > 0 }, serverIp: { Length: > 0 } } joined:
                SaveJoinedContest(contestId, gameId, joined);
                PlayerPrefs.SetString(StringConstants.Pp_GameServerIp, joined.serverIp!);
                // The match network reconnects to this server after a drop.
                LudoNet.GameServerIP = joined.serverIp;
                ConnectAndJoin(reply);
                return;
            default:
                Utility.myLogWarning("Subscription answered " + reply.statusCode.ToString(CultureInfo.InvariantCulture) + " without a board");
                Overlay?.OpenRetryPanel(LoadDashboard);
                return;
        }
    }

    /// <summary>
    /// The joined contest is the one just subscribed: its id, game, fee and pool, and a slot that opened now and
    /// waits as long as the game server waits for the player, so its start is when the match must begin.
    /// </summary>
    private void SaveJoinedContest(int contestId, int gameId, SubscribeData joined)
    {
        listed.TryGetValue(contestId, out var mode);
        var c = new MatchContest
        {
            cid = contestId.ToString(CultureInfo.InvariantCulture),
            GameID = gameId,
            cn = mode?.cn ?? "",
            ja = mode?.ja ?? 0,
            wa = mode?.wa ?? joined.wa,
            GameMode = mode is { gameMode: > 0 } ? mode.gameMode : 1,
            StartTime = LobbyClock.ServerNowMilliseconds,
            WaitingTime = joined.gameServerTimeoutIn,
            DelayTime = 0,
        };
        GameData.ProcessingContest = c;
        var start = ServerRunningTime.AddSeconds(GetRemainingSeconds(c.StartTime, (int)(c.WaitingTime / 1000), (int)(c.DelayTime / 1000), ""));
        var text = LocalTimeText.Write(start);
        GameData.JoinedContestStart = text;
        c.JoinedContestStart = text;
        GameData.CurrentlyJoinedContest = c;
        var stored = Json.WritePlainFields(c);
        PlayerPrefs.SetString(LudoNet.JoinedContest, stored);
        Utility.myLog("Joined Contest Saved : " + stored);
    }

    /// <summary>
    /// Connects the game socket to the subscribed board's server and sends "joinGame" once connected. A socket
    /// that does not connect in time opens the retry panel, whose button repeats this step only: the
    /// subscription itself is never sent twice.
    /// </summary>
    private async void ConnectAndJoin(BaseResponse<SubscribeData> reply)
    {
        var joined = reply.data!;
        var socket = gameComSocket;
        // Stored before the connection: its "gameSync" then names this board, never one a crash left behind.
        PlayerPrefs.SetString(StringConstants.Pp_BoardId, joined.gameId!);
        PlayerPrefs.Save();
        socket.SetBoardId(joined.gameId!);
        socket.ConnectToServer(joined.serverIp!);
        socket.GameObject.SetActive(true);
        socket.CurrentState = GameState.WAITING;
        var deadline = LobbyClock.MonotonicNow + ConnectTimeoutSeconds;
        await Delay.Until(this, () => socket.IsSocketConnected || LobbyClock.MonotonicNow >= deadline);
        if (!socket.IsSocketConnected)
        {
            Utility.myLogWarning("Game socket did not connect in " + ConnectTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            Overlay?.OpenRetryPanel(() => { Overlay?.EnableLoader(); ConnectAndJoin(reply); });
            return;
        }
        float timeout = joined.gameServerTimeoutIn;
        PlayerPrefs.SetFloat(GameServerTimeoutInKey, timeout);
        PlayerPrefs.Save();
        socket.JoinGame((long)timeout);
        if (matchmakingController is not null)
        {
            matchmakingController.SetMatchMakingData(reply);
            matchmakingController.GameObject.SetActive(true);
        }
        Overlay?.DisableLoader();
    }

    // ---- requests

    private static WebRequest WithHeaders(WebRequest request) => request.WithJsonType()
        .WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true)
        .WithSession("x-token", StringConstants.Pp_XToken, withoutBearer: true);

    /// <summary>The reply envelope, or null (with a warning) for a body that is none.</summary>
    private static BaseResponse<T>? Decode<T>(WebRequest request, string call) =>
        RestSender.TryEnvelope<BaseResponse<T>>(request.Text, call, out var envelope) ? envelope : null;

    private static void SetActive(GameObject? go, bool active) => go?.SetActive(active);
}
