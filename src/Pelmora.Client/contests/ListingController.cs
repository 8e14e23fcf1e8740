using System.Collections;
using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Host;
using Pelmora.Platform.Input;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The contest listing of the scene "ContestListing", for Ludo (one play mode at a time, private rooms and
/// the league), fruit slicing, knife hit and Snake and Ladder. This file holds the screen's life, the two
/// listing requests, the mode buttons, reloads, the back key and the header buttons.
/// </summary>
public partial class ListingController : Component, ICustomAdsLobby, IContestListingScreen
{
    public const string SceneName = ListingContract.SceneName;
    public const string CONTEST_FULL = "Contest Full";
    public const string JoinedContestKey = ListingContract.JoinedContestKey;
    public const string NothingJoined = ListingContract.NothingJoined;
    public const string ListingPath = "/api/v2/contest/getContest?gameId=";
    public const string ModeListingPath = "/api/v2/contest/getContest?gameMode=";
    public const int ListingTimeoutSeconds = 60;

    /// <summary>How long the listing waits for a click acknowledgement, then for the counter socket to close, before it goes on.</summary>
    public const float ClickAckWaitSeconds = 3f;

    /// <summary>How long a listing reply waits for the counter socket it connected before its click event is given up.</summary>
    public const float CounterConnectWaitSeconds = 30f;

    public static readonly Color ColorBlue = ListingViews.ColorBlue;
    public static readonly Color ColorOrange = Color.FromBytes(255, 128, 0);
    public static readonly Color ColorGrey = Color.FromBytes(165, 165, 165);
    public static readonly Color ColorGreen = Color.FromBytes(35, 151, 70);

    /// <summary>The game id copied from <see cref="GamesAssistant.gameID"/> when the screen is created.</summary>
    public static int gameId { get => S.gameId; set => S.gameId = value; }

    /// <summary>How the listed game's contests are listed.</summary>
    private static ListingKind GameListing => GameCatalog.Of(gameId).Listing;

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public int gameId;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public GamesAssistant? gameData;
    public IListingCounterSocket? counterSocket;
    public IListingJoiningSocket? joiningSocket;
    /// <summary>The join confirmation; the listing only asks whether it is shown.</summary>
    public Component? ConfirmationPanel;

    public bool isModeGamesEnabled;
    public bool shouldRefreshContest;
    public bool isJoiningDisabled;
    public bool StopUpdate;
    public int errorCounter;
    public SubContest<Listing>? _contestListData;
    public List<MatchContest> match_contest = [];
    public float LastRanTime;
    public int x;
    public int retryCounter;

    // Engine time until which a listing reply waits for the counter socket it connected; 0 when none waits.
    private double counterConnectDeadline;

    /// <summary>No host calls <see cref="Initialize()"/> on the desktop: the screen then calls it once after creation.</summary>
    public bool InitializeOnStart = true;

    // Views set up with the scene.
    public Text? HeaderGameName;
    public Image? HeaderGameLogo;
    public Sprite? LudoLogo, FruitSliceLogo, KnifeHitLogo, SLogo;
    public Button? TimeModeButton, TurnModeButton;
    public GameObject? TimeModeBlocker, TurnModeBlocker;
    public GameObject? ModeFilterParent;
    public Button? CreatePrivateContestButton, JoinPrivateContestButton;
    public GameObject? CreateJoinBlocker, CreateJoinContestParent;
    public Button? LudoLeagueButton, SnakeLeagueButton;
    public Text? LeagueHeader, LeagueDescription, SnakeLeagueHeader, SnakeLeagueDescription;
    public GameObject? LudoLeagueCard, SnakeLeagueCard;
    public Transform? HeaderAdsContainer;
    public GameObject? LoadingPanel, GameStartingPanel, GameSyncingPanel, LeaveGamePanelOnListing, Wallet, HowToPlay, LudoRules, SnakeLadderRules;
    public Text? ServerRunningTimeer;
    public Sprite? GreenButton, JoinedButton, OrangeButton, NormalButton, HighlightedButton, TimeModeSprite, TurnModeSprite;

    private GamesAssistant GameData => gameData ??= GamesAssistant.Asset;

    protected override void Start()
    {
        NativeFunction.EnablePortrait();
        gameId = GamesAssistant.gameID;
        SetHeader();
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.CloseRetry();
        if (Wallet is not null) Wallet.SetActive(true);
        errorCounter = 0;
        var banner = GameCatalog.Of(gameId).League == LeagueLook.Ludo ? LudoLeagueButton : SnakeLeagueButton;
        if (banner is not null) StartCoroutine(DownloadLeagueImage(NetworkConstant.BannerUrl, banner));
        CallHost("dataLoaded", logFailure: false);
        if (InitializeOnStart) Initialize();
    }

    private void SetHeader()
    {
        var game = GameCatalog.Of(gameId);
        if (game.ListingTitle is not { } title) return;
        if (HeaderGameName) HeaderGameName!.Value = title;
        if (HeaderGameLogo) HeaderGameLogo!.Sprite = game.PickLogo(LudoLogo, FruitSliceLogo, KnifeHitLogo, SLogo);
        if (!game.HowToPlay && HowToPlay is not null) HowToPlay.SetActive(false);
    }

    /// <summary>The host's call by name, which carries one text argument (not used).</summary>
    public void Initialize(string argument) => Initialize();

    /// <summary>The first listing, and the start of the repeating tick.</summary>
    public void Initialize()
    {
        Utility.myLog("Initialize ----> GameId - " + gameId.ToString(CultureInfo.InvariantCulture));
        var joined = ReadJoinedContest();
        if (joined.Status == -1000)
        {
            if (GameListing == ListingKind.Modes)
            {
                // An offline room in progress owns the screen: nothing is listed.
                if (!PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey))
                {
                    switch (GamesAssistant.mode)
                    {
                        case 3: LoadLudoLeague(); break;
                        case 2: GetContestmode(gameId, 2); break;
                        case 1: GetContestmode(gameId, 1); break;
                        default: GetContestmode(gameId, GameData.GameMode); break;
                    }
                }
            }
            else if (GameListing == ListingKind.Contests) GetGameContests(gameId);
        }
        else if (!string.IsNullOrEmpty(joined.cid))
        {
            Utility.myLog("joinedContest : " + joined);
            if (GameListing == ListingKind.Modes) GetContestmode(gameId, joined.GameMode);
            else if (GameListing == ListingKind.Contests) GetGameContests(gameId);
        }
        CancelInvoke(nameof(UpdateContestTimer));
        InvokeRepeating(nameof(UpdateContestTimer), 0f, 0.45f);
        StopUpdate = false;
    }

    /// <summary>The stored joined contest; a missing or unreadable record reads as nothing joined.</summary>
    public static MatchContest ReadJoinedContest() => ListingContract.ReadJoinedContest();

    /// <summary>The repeating tick (every 0.45 s): the cards' countdowns, the joined contest and the rejoin watchdog.</summary>
    public void UpdateContestTimer() => TickContests();

    partial void TickContests();

    public void GetContestmode(int gameID, int mode)
    {
        isModeGamesEnabled = true;
        if (GameListing == ListingKind.Modes) SetDataAccordingToMode(mode);
        GetContestWithMode(gameID, mode);
    }

    public void GetGameContests(int GameID)
    {
        isModeGamesEnabled = false;
        SetActive(AllContestforModes, false);
        SetActive(ModeFilterParent, false);
        GetContest(GameID);
    }

    /// <summary>The time (1) and turn (2) mode buttons.</summary>
    public void GetContestModeButton(int mode)
    {
        GameData.gameMode = mode;
        isModeGamesEnabled = true;
        if (GameListing == ListingKind.Modes) SetDataAccordingToMode(mode);
        GetContestWithMode(gameId, mode);
    }

    public void SetDataAccordingToMode(int mode)
    {
        SetActive(ModeFilterParent, true);
        FadeModeButton(TimeModeButton, Color.White, ColorBlue);
        FadeModeButton(TurnModeButton, Color.White, ColorBlue);
        var selected = mode switch { 1 => TimeModeButton, 2 => TurnModeButton, _ => null };
        FadeModeButton(selected, ColorBlue, Color.White);
    }

    private static void FadeModeButton(Button? button, Color image, Color label)
    {
        if (button is null) return;
        var picture = button.GetComponent<Image>();
        if (picture is not null)
        {
            picture.DoKill();
            picture.DoColor(image, 1f);
        }
        var text = button.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null)
        {
            text.DoKill();
            text.DoColor(label, 1f);
        }
    }

    public void GetContest(int GameID) => StartCoroutine(ListingRequest(GameID, 0, withMode: false));

    public void GetContestWithMode(int GameID, int Mode) => StartCoroutine(ListingRequest(GameID, Mode, withMode: true));

    private IEnumerator ListingRequest(int id, int mode, bool withMode)
    {
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.EnableLoader();
        var idText = id.ToString(CultureInfo.InvariantCulture);
        var modeText = mode.ToString(CultureInfo.InvariantCulture);
        Utility.myLog("GetContest Api Call : GameID " + idText + (withMode ? "Mode " + modeText : ""));
        var address = NetworkConstant.socketUrl + (withMode ? ModeListingPath + modeText + "&gameId=" + idText : ListingPath + idText);
        // Only the address without its query reaches the log.
        Utility.myLog(WebAddress.TryParse(address, out var uri) ? WebAddress.ForLog(uri) : "invalid listing address");

        // An empty body carries the "Content-Type" header that the contest server expects on a GET.
        var request = ApiManager_ServerLudo.NewRequest("GET", address, "", LobbyHeaders.ContestServer, ListingTimeoutSeconds);
        request.Send();
        CallHost("showNativeUI", logFailure: false);
        var sentAt = MonotonicNow;
        pendingListings++;
        yield return request;
        pendingListings--;

        var reply = ReadListing(request, out var problem);
        overlay = LoaderManager.Instance;
        if (reply is null)
        {
            if (overlay) overlay!.DisableLoader("");
            Utility.myLog("Weberror" + request.Text);
            Utility.myLog(problem ?? "");
            Action retry = withMode ? () => GetContestWithMode(id, mode) : () => GetGameContests(id);
            if (overlay) overlay!.OpenRetryPanel(retry);
            yield break;
        }

        if (overlay) overlay!.DisableLoader("");
        Utility.myLog((withMode ? "Contests22222 --> " : "Contests --> ") + request.Text);
        // The clock is re-based only on a reply that is laid out, so a failed request never moves it back.
        RebaseServerClock(reply.timestamp, sentAt);
        SetJoinedContestData();
        if (withMode) SetListingForModes(reply);
        else SetListing(reply);
        LockLaidOutJoinedListing();
        var listing = reply.data!;
        NetworkConstant.CounterServerIP = listing.socket_url ?? "";
        NetworkConstant.shouldBlockUI = listing.isUiBlocked;
        if (!string.IsNullOrEmpty(listing.bannerRedirectUrl))
        {
            PlayerPrefs.SetString("bannerRedirectUrl", listing.bannerRedirectUrl);
            PlayerPrefs.Save();
        }

        var blocked = withMode
            ? !string.IsNullOrEmpty(GameData.CurrentlyJoinedTournament_v2?.cid)
            : !string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid);
        if (blocked || counterSocket is null) yield break;
        if (counterSocket.IsSocketConnected)
        {
            Utility.myLog("^^^^^^^^^^^^^^^^^^^   Counter socket already connected");
            yield break;
        }
        // A connection an earlier reply started is still on its way: it sends this screen's one mode click.
        if (MonotonicNow < counterConnectDeadline) yield break;
        counterSocket.ConnectToServer(NetworkConstant.CounterServerIP);
        yield return SendModeClickOnceConnected(counterSocket);
    }

    /// <summary>
    /// The listing's mode click once its counter socket reports connected; the wait ends after
    /// <see cref="CounterConnectWaitSeconds"/>, or when the socket is closed or replaced (the socket's own
    /// reconnection goes on; only this click is given up).
    /// </summary>
    private IEnumerator SendModeClickOnceConnected(IListingCounterSocket socket)
    {
        counterConnectDeadline = MonotonicNow + CounterConnectWaitSeconds;
        while (!socket.IsSocketConnected && ReferenceEquals(counterSocket, socket) && !socket.disconnectingWillingly
               && MonotonicNow < counterConnectDeadline)
            yield return null;
        counterConnectDeadline = 0;
        if (socket.IsSocketConnected && ReferenceEquals(counterSocket, socket)) socket.SendClickEvent(GameData.GameMode);
        else Utility.myLogWarning("the counter socket did not connect in time: no listing click event");
    }

    /// <summary>The laid-out reply, or null with the reason (see <see cref="ListingContract.ReadListing"/>).</summary>
    internal static SubContest<Listing>? ReadListing(WebRequest request, out string? problem) => ListingContract.ReadListing(request, out problem);

    /// <summary>Restores the joined contest and league from the stored records on every good reply.</summary>
    public void SetJoinedContestData()
    {
        GameData.CurrentlyJoinedContest = ReadJoinedContest();
        RestoreJoinedState();
    }

    partial void RestoreJoinedState();

    /// <summary>The layout re-enables the league button and the header's buttons and builds league cards after the joined state was restored: with a contest joined, they are locked too.</summary>
    partial void LockLaidOutJoinedListing();

    internal static string WithoutBearer(string? token) => RestSender.WithoutBearer(token);

    public void ReloadContest()
    {
        shouldRefreshContest = false;
        if (GameListing == ListingKind.Modes)
        {
            if (isModeGamesEnabled)
            {
                GetContestmode(gameId, GameData.GameMode);
                SetButtonsAccessablity(true);
            }
            else GetGameContests(gameId);
        }
        else if (GameListing == ListingKind.Contests) GetGameContests(gameId);
        if (joiningSocket is not null) joiningSocket.isPresenceResponseReceived = false;
    }

    /// <summary>The counter socket's "contestRefresh" push: reload unless a join is under way.</summary>
    public void OnContestRefresh(SubContest<ContestRefresh> responseData)
    {
        Utility.myLog("OnContestRefresh -->" + responseData);
        shouldRefreshContest = true;
        var confirmationShown = ConfirmationPanel is { } panel && panel.GameObject.ActiveInHierarchy;
        if (!string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid) || !string.IsNullOrEmpty(GameData.CurrentlyJoinedTournament?.cid) || confirmationShown)
            return;
        Utility.myLog("++++++++++++++++++++++++ Listing Refresh Contests ++++++++++++++++++++");
        ReloadContest();
    }

    /// <summary>Enables or disables the private-room and mode buttons; their blockers show while disabled.</summary>
    public void SetButtonsAccessablity(bool status)
    {
        foreach (var b in new[] { CreatePrivateContestButton, JoinPrivateContestButton, TimeModeButton, TurnModeButton })
            if (b is not null) b.Interactable = status;
        foreach (var blocker in new[] { CreateJoinBlocker, TimeModeBlocker, TurnModeBlocker })
            SetActive(blocker, !status);
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown) return;
        if (PCHInstance is { } rooms && rooms.GetPageCount() > 0) rooms.OnListingBackKey();
        else UnloadIfNotJoined();
    }

    public void UnloadIfNotJoined()
    {
        Utility.myLog("UnloadIfNotJoined");
        if (!string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid) || isJoiningDisabled)
        {
            SetActive(LeaveGamePanelOnListing, true);
            return;
        }
        SendNativeData(gameId, false);
        UnloadAppByNative();
    }

    public void OnClickStayHereButton() => SetActive(LeaveGamePanelOnListing, false);

    public void UnloadAppByNative() => CallHost("UnloadAppByNative", logFailure: true);

    public static void SendNativeData(int gameId, bool Data) => NativeFunction.SendNativeData(gameId, Data);

    public void SendMailOfLogs() => CallHost("sendMail", logFailure: true, LogCreator.Instance.ReturnAllLogs());

    /// <summary>A banner of the custom-ads strip was tapped.</summary>
    public void OpenWebPageAndSendClickEvent()
    {
        if (gameId == 1) counterSocket?.SendClickEvent(6);
        var url = PlayerPrefs.GetString("clickUrl");
        if (string.IsNullOrEmpty(url)) return;
        Utility.myLog("OpenWebPage-->" + (WebAddress.TryParse(url, out var uri) ? WebAddress.ForLog(uri) : "invalid address"));
        CallHost("openWebPage", logFailure: true, url);
    }

    public void OnHowToPlayButtonClicked()
    {
        var league = GameCatalog.Of(gameId).League;
        if (league == LeagueLook.SnakeAndLadder)
        {
            SetActive(SnakeLadderRules, true);
            SetActive(LudoRules, false);
        }
        else if (league == LeagueLook.Ludo)
        {
            SetActive(LudoRules, true);
            SetActive(SnakeLadderRules, false);
        }
    }

    public void Bt_LoadSpinWheel() => LoadSceneIfPresent(StringConstants.SpinWheel, async: true);

    public void LoadLudoLeague() => StartCoroutine(LoadLudoLeagueRoutine());

    private IEnumerator LoadLudoLeagueRoutine()
    {
        if (LudoLeagueButton is not null) LudoLeagueButton.Enabled = false;
        yield return ClickAndCloseCounter(18);
        GameData.ludoGameMode = LudoGameMode.online;
        GameData.ludoGameType = LudoGameType.fast;
        GamesAssistant.mode = 0;
        if (!LoadSceneIfPresent(StringConstants.LudoLeague, async: false) && LudoLeagueButton is not null) LudoLeagueButton.Enabled = true;
    }

    /// <summary>
    /// Sends a click event on a connected counter socket and closes it, wanted. The acknowledgement and the
    /// close are each awaited a few seconds at most, so a silent server cannot hold the player on the listing.
    /// </summary>
    private IEnumerator ClickAndCloseCounter(int eventId)
    {
        var socket = counterSocket;
        if (socket is null || !socket.IsSocketConnected) yield break;
        socket.SendClickEvent(eventId);
        var until = MonotonicNow + ClickAckWaitSeconds;
        while (!socket.clickEventAckReceived && socket.IsSocketConnected && MonotonicNow < until) yield return null;
        socket.disconnectingWillingly = true;
        socket.CloseSocketStopPing();
        until = MonotonicNow + ClickAckWaitSeconds;
        while (socket.IsSocketConnected && MonotonicNow < until) yield return null;
    }

    private static bool LoadSceneIfPresent(string scene, bool async)
    {
        if (!Engine.Current.Scenes.Has(scene))
        {
            Utility.myLogWarning("Scene " + scene + " is not available in this build");
            return false;
        }
        if (async) SceneManager.LoadSceneAsync(scene);
        else SceneManager.LoadScene(scene);
        return true;
    }

    /// <summary>The custom-ads strip has started: lay the header out by game.</summary>
    public void IncrementSize()
    {
        Utility.myLog("IncermentSize");
        if (GameListing == ListingKind.Modes)
        {
            SetActive(CreateJoinContestParent, true);
            SetActive(LudoLeagueCard, false);
            SetActive(SnakeLeagueCard, false);
            if (FilterParent is not null) SetActive(FilterParent.GameObject, false);
        }
        else if (GameListing == ListingKind.Contests)
        {
            SetActive(CreateJoinContestParent, false);
            SetActive(LudoLeagueCard, false);
            SetActive(SnakeLeagueCard, false);
        }
    }

    void ICustomAdsLobby.LayOutHeader() => IncrementSize();

    IListingCounterSocket? IContestListingScreen.counterSocket => counterSocket;

    GameObject? IContestListingScreen.GameStartingPanel => GameStartingPanel;

    GameObject? IContestListingScreen.GameSyncingPanel => GameSyncingPanel;

    /// <summary>Downloads the league banner picture into the button; five attempts at most, 2 s apart.</summary>
    public IEnumerator DownloadLeagueImage(string url, Button button)
    {
        while (true)
        {
            var request = WebRequest.Get(url);
            request.TimeoutSeconds = ListingTimeoutSeconds;
            yield return request.Send();
            var picture = request.Texture;
            if (picture is not null)
            {
                var image = button.GetComponent<Image>();
                if (image is not null) image.Sprite = Sprite.Create(picture, new Rect(0, 0, picture.Width, picture.Height), new(0.5f, 0.5f), 100f);
                button.GameObject.SetActive(true);
                yield break;
            }
            errorCounter++;
            var error = request.Error ?? "the banner picture cannot be read";
            if (errorCounter > 4)
            {
                Utility.myLog(error);
                yield break;
            }
            yield return new WaitForSeconds(2f);
            Utility.myLog(error);
        }
    }

    // Listing requests whose reply this screen will not see (it was closed or a scene replaced it).
    private int pendingListings;

    protected override void OnDisable()
    {
        CancelInvoke(nameof(UpdateContestTimer));
        if (pendingListings == 0) return;
        // Their routines end with the screen: the overlay's loader must not stay up for them.
        pendingListings = 0;
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader("");
    }

    private static void CallHost(string method, bool logFailure, params object?[] args)
    {
        try
        {
            HostBridge.Activity.Call(method, args);
        }
        catch (Exception e)
        {
            // A host call never stops the screen.
            if (logFailure) Utility.myLogError(string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e.Message));
        }
    }

    internal static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }
}
