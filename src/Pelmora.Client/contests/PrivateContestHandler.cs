using System.Collections;
using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Host;
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>Share channels of the room code.</summary>
public enum SharePlat
{
    CopyToClipBoard = 0,
    basic = 1,
    Whatsapp = 2,
    FaceBook = 3,
    Level1Friend = 4,
}

/// <summary>What the room code is shared with: members in this order, all text.</summary>
public class ShareRoomDetailsFormat
{
    public string RoomCode = "";
    public string Ammount = "";
    public string Winning = "";
}

/// <summary>
/// The private-room screens of the Ludo contest listing: create a room (fee, 2 or 4 seats) or join one by its
/// 8-character code, wait in the room while its lifetime runs out, and once it is full count 5 s down and ask
/// the server to start. Online the game server takes over; offline the board opens on the creator's device.
/// Every request goes through the Ludo joining socket, which hands the acknowledgements and pushes back here.
/// A room survives a restart through its stored keys. This file holds the online road; the offline one is beside it.
/// </summary>
public partial class PrivateContestHandler : Component, IPrivateRoomScreen
{
    public const string RoomCodeKey = "RoomCode";
    public const string PrizeBreakupKey = "PrizeBreakup";
    public const string EntryAmountKey = "EntryAmount";
    public const string PlayersKey = "Players";
    public const string OfflineModeKey = "ludoGameModeOffline";
    public const string ShowRoomCodeKey = "ShowRoomCode";
    public const string GameLogsOfflineKey = OfflineGameLog.GameLogsKey;
    public const int CodeLength = 8;
    public const double MinFee = 1, MaxFee = 100000;
    public const float TextSeconds = 2f;
    public const float WatchdogSeconds = 5f;
    public const float StartCounterSeconds = 5f;

    /// <summary>The first room page slides up into place in this time.</summary>
    public const float SlideInSeconds = 0.35f;

    /// <summary>Each second of the start counter pulses its number once, out and back in this time.</summary>
    public const float CounterPulseSeconds = 0.5f;
    public const float CounterPulseScale = 1.3f;

    /// <summary>Start requests refused in a row before the room gives up (one a second).</summary>
    public const int MaxStartAttempts = 30;

    /// <summary>A "getRoom" reply this far ahead of the server clock re-bases it.</summary>
    public const double RebaseSeconds = 10;

    /// <summary>Code of the current room, mirrored in the stored "RoomCode".</summary>
    public static string? RoomCode { get => MatchLobbyLinks.RoomCode; set => MatchLobbyLinks.RoomCode = value; }

    // Pages.
    public GameObject? SelectGameMode, SelectGameTypeOnline, SelectGameTypeOffline, SelectGameType, CreateContest, JoinContestPage,
        JoinContestPageOffline, JoinOfflineConfirmationPanel, WaitingPageOnline, WaitingPageOffline2Player, WaitingPageOffline4Player, GameStartingPrivate;

    // Texts.
    /// <summary>The code on the offline waiting page, for the friend to scan.</summary>
    public Text? GameCodeOffline;
    public Text? GameCode, Ammount, WinningPool, WaitingPlayerText, TimerText, AmmountOffline, WinningPoolOffline, WaitingPlayerTextOffline, TimerTextOffline,
        WinAmmountJoinPage, EntryAmmountJoinPage, InvalidRoomCode, WinAmmountJoinPageOffline, EntryAmmountJoinPageOffline, JoiningAmmountOffline,
        InvalidRoomCodeOffline, PlayerNamePayOffline, InvalidFees, GameStartCounter;

    // Buttons.
    public Button? CreateButton, JoinButton, StartButtonUI, PrivateCrossButton, PayNowButtonOffline, StartButtonUIOffline, PrivateCrossButtonOffline;
    public GameObject? StartButton, StartButtonOffline;
    public List<Button> ShareButton = [];

    public GameObject? WaitingPlayer, WaitingPlayerOffline;
    public Image? Filler, FillerOffline, FillerGameStartCounter;
    public InputField? EnterJoiningFees, EnterRoomCode;
    public List<PlayerUIPrivate> AllPlayerDetails = [], AllPlayerDetailsOffline = [];
    public Sprite? OpponentSprite, DefaultOpp;

    public JoiningSocketBase? JoiningSocketIns;
    public GamesAssistant? gameData;
    public ListingController? LisitingControllerIns;

    // State.
    public readonly List<GameObject> PageFlow = [];
    public readonly List<string> PlayerEvents = [];
    public int MaxPlayer = 2;
    public string EntryFee = "";
    public string JoiningCode = "";
    public bool isCreating, isJoining;
    public DateTimeOffset RoomCreationTime;
    public double TimoutTime;
    public int time;
    public bool RoomTimeOutHappen;
    public float gameStartTime = StartCounterSeconds;
    public bool isGameCounter;
    public bool isDestroyed;

    /// <summary>Start requests sent since the counter ended; bounded by <see cref="MaxStartAttempts"/>.</summary>
    public int startAttempts;

    private string? lastStartError;

    /// <summary>Code of the room this player has a seat in (its record listed the player); none when out of a room.</summary>
    private string? seatedIn;

    /// <summary>Creation time of the room whose lifetime end was already answered by asking for the room.</summary>
    private DateTimeOffset? lifetimeOverAskedFor;
    private bool handingOver;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance is { } o && o ? o : null;

    /// <summary>Offline exactly when the mode is offline and the type classic.</summary>
    public bool isOfflineMode => GameData.ludoGameMode == LudoGameMode.offline && GameData.ludoGameType == LudoGameType.classic;

    private GameSocketBase? GameSocket => (GameSocketBase?)GameComSocketLudo.Instance ?? EngineObject.FindObjectOfType<GameSocketBase>(true);

    // ---- life

    protected override void Start()
    {
        Utility.myLog("Private Contest Handler");
        if (GamesAssistant.privateMode is 1 or 2)
        {
            Utility.myLog(GamesAssistant.privateMode == 2 ? "Offline" : "Online");
            isCreating = true;
            if (GamesAssistant.privateMode == 2) OpenSelectGameTypeOffline();
            else OpenSelectGameTypeOnline();
        }
        isDestroyed = false;
        if (PlayerPrefs.HasKey(RoomCodeKey))
        {
            RoomCode = PlayerPrefs.GetString(RoomCodeKey);
            if (PlayerPrefs.HasKey(GameLogsOfflineKey))
            {
                ResumeRunningOfflineMatch();
                return;
            }
            if (PlayerPrefs.HasKey(OfflineModeKey)) SetOfflineMode();
            else RestorePrizeBreakup();
            LogMode();
            ListingController.SetActive(LisitingControllerIns?.GameSyncingPanel, true);
            // Its connection asks for the room ("getRoom"), whose reply restores or ends it.
            JoiningSocketIns?.ConnectToJoiningServer();
        }
        else if (PlayerPrefs.HasKey(ShowRoomCodeKey))
        {
            OpenJoinContest();
            var code = PlayerPrefs.GetString(ShowRoomCodeKey);
            EnterRoomCode?.SetTextWithoutNotify(code);
            JoiningCode = code;
            PlayerPrefs.DeleteKey(ShowRoomCodeKey);
            PlayerPrefs.Save();
        }
    }

    protected override void OnDestroy() => isDestroyed = true;

    private void LogMode() => Utility.myLog("ludoGameMode " + GameData.ludoGameMode + " ludoGameType " + GameData.ludoGameType);

    private void SetOnlineMode()
    {
        GameData.ludoGameMode = LudoGameMode.online;
        GameData.ludoGameType = LudoGameType.fast;
    }

    private void SetOfflineMode()
    {
        GameData.ludoGameMode = LudoGameMode.offline;
        GameData.ludoGameType = LudoGameType.classic;
    }

    /// <summary>The shared record's prize breakup from the stored keys; an unreadable fee or row list is taken as none.</summary>
    private void RestorePrizeBreakup()
    {
        var rows = ReadStoredRows();
        var breakup = GameData.PrizeBreakup ??= new GetContestResponse<PrizeBreakups>();
        breakup.data ??= new PrizeBreakups();
        if (!double.TryParse(PlayerPrefs.GetString(EntryAmountKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var fee))
            Utility.myLogWarning("the stored room fee is missing or unreadable");
        breakup.data.contest.ja = fee;
        breakup.data.contest.mp = PlayerPrefs.GetInt(PlayersKey, 2);
        breakup.data.breakup = rows;
        breakup.breakup = rows;
    }

    private static List<Breakup> ReadStoredRows()
    {
        var text = PlayerPrefs.GetString(PrizeBreakupKey);
        if (string.IsNullOrEmpty(text)) return [];
        try { return Json.ReadPlainFields<List<Breakup>>(text) ?? []; }
        catch (System.Text.Json.JsonException e)
        {
            Utility.myLogWarning("the stored prize rows cannot be read: " + e.Message);
            return [];
        }
    }

    // ---- page stack

    /// <summary>Shows the page on top of the stack; false when it is already on top.</summary>
    public bool AddPage(GameObject? page)
    {
        if (page is null || (PageFlow.Count > 0 && PageFlow[^1] == page)) return false;
        if (PageFlow.Count > 0) PageFlow[^1].SetActive(false);
        PageFlow.Add(page);
        page.SetActive(true);
        // The screen opens by sliding in; moving on between its pages does not.
        if (PageFlow.Count == 1) SlideIn(page);
        return true;
    }

    /// <summary>The page's first child (its card) rises from one card height below into its place.</summary>
    private static void SlideIn(GameObject page)
    {
        if (page.Transform.ChildCount == 0 || page.Transform.GetChild(0) is not RectTransform card) return;
        // A slide still running ends in place first, so the place read below is the resting one.
        card.DoKill(complete: true);
        var rest = card.AnchoredPosition;
        card.AnchoredPosition = rest - new System.Numerics.Vector2(0, card.Size.Y);
        card.DoAnchorPos(rest, SlideInSeconds).SetEase(Ease.OutCubic);
    }

    public int GetPageCount() => PageFlow.Count;

    private bool TopIs(GameObject? page) => page is not null && PageFlow.Count > 0 && PageFlow[^1] == page;

    public bool CheckLastPageAsWaiting() => TopIs(WaitingPageOnline);
    public bool CheckLastPageAsWaitingOffline2Player() => TopIs(WaitingPageOffline2Player);
    public bool CheckLastPageAsWaitingOffline4Player() => TopIs(WaitingPageOffline4Player);

    private bool WaitingPageShown => CheckLastPageAsWaiting() || CheckLastPageAsWaitingOffline2Player() || CheckLastPageAsWaitingOffline4Player();

    public bool CheckCrossActive() => (isOfflineMode ? PrivateCrossButtonOffline : PrivateCrossButton) is { } cross && cross.GameObject.ActiveSelf;

    public void OnBackButtonPress()
    {
        if (JoinPageShown && JoiningSocketIns is { IsSocketConnected: true } socket) socket.CloseSocket();
        if (PageFlow.Count == 0) return;
        PageFlow[^1].SetActive(false);
        PageFlow.RemoveAt(PageFlow.Count - 1);
        if (PageFlow.Count > 0) PageFlow[^1].SetActive(true);
    }

    private bool JoinPageShown => Shown(JoinContestPage) || Shown(JoinContestPageOffline);

    private static bool Shown(GameObject? page) => page is not null && page.ActiveSelf;

    /// <summary>The listing's back key over the room pages.</summary>
    public void OnListingBackKey()
    {
        if (!WaitingPageShown) OnBackButtonPress();
        else if (CheckCrossActive()) OnPressCloseButton();
    }

    public void ClosePrivateContestScreens()
    {
        foreach (var page in new[] { JoinContestPage, JoinContestPageOffline, CreateContest, SelectGameType, SelectGameTypeOffline, SelectGameMode })
            ListingController.SetActive(page, false);
    }

    // ---- choices

    public void OpenSelectGameMode(int mode)
    {
        isCreating = mode == 1;
        isJoining = mode == 2;
        AddPage(SelectGameMode);
    }

    public void OpenSelectGameTypeOnline()
    {
        SetOnlineMode();
        if (isCreating) AddPage(SelectGameTypeOnline);
        else OpenJoinContest();
    }

    public void SetMaxPlayer(int mp)
    {
        MaxPlayer = mp;
        OpenCreateContestPage();
    }

    public void OpenCreateContestPage()
    {
        EnterJoiningFees?.SetTextWithoutNotify("");
        EntryFee = "";
        AddPage(CreateContest);
        Interactable(CreateButton, true);
    }

    public void OpenJoinContest()
    {
        EnterRoomCode?.SetTextWithoutNotify("");
        JoiningCode = "";
        AddPage(JoinContestPage);
        if (JoinButton is not null)
        {
            JoinButton.Enabled = true;
            JoinButton.Interactable = false;
        }
    }

    public void OpenWaitingPage() => OpenWaiting(WaitingPageOnline, StartButtonUI);
    public void OpenWaitingPageOffline2player() => OpenWaiting(WaitingPageOffline2Player, StartButtonUIOffline);
    public void OpenWaitingPageOffline4player() => OpenWaiting(WaitingPageOffline4Player, StartButtonUIOffline);
    public void OpenJoinContestOffline() => AddPage(JoinContestPageOffline);
    public void OpenPaymentSuccessOffline() => AddPage(JoinOfflineConfirmationPanel);

    private void OpenWaiting(GameObject? page, Button? start)
    {
        if (AddPage(page)) Interactable(start, true);
    }

    public void onEntryFeeEntered(string text) => EntryFee = text;

    /// <summary>
    /// A button made non-interactable is disabled and shows its loading mark (its second child); made
    /// interactable, it is enabled and the mark hides.
    /// </summary>
    public static void Interactable(Button? button, bool on)
    {
        if (button is null) return;
        button.Enabled = on;
        button.Interactable = on;
        if (button.Transform.ChildCount > 1) button.Transform.GetChild(1).GameObject.SetActive(!on);
    }

    // ---- create

    public void CreatePrivateContest()
    {
        if (!double.TryParse(EntryFee, NumberStyles.Float, CultureInfo.InvariantCulture, out var fee) || !double.IsFinite(fee))
        {
            ShowText(InvalidFees);
            Utility.myLog("CreatePrivateContest--> ParssingError");
            return;
        }
        if (fee < MinFee || fee > MaxFee)
        {
            ShowText(InvalidFees);
            Utility.myLog("CreatePrivateContest--> Value Out Of Bound");
            return;
        }
        Interactable(CreateButton, false);
        var wallet = WalletClient.Find();
        if (wallet is null)
        {
            Utility.myLogWarning("no wallet client in the scene");
            Interactable(CreateButton, true);
            return;
        }
        wallet.GetWalletBalance(() =>
        {
            if (wallet.PlayableBalance < fee)
            {
                Interactable(CreateButton, true);
                ListingController.AddMoney(fee);
                Utility.myLog("CreatePrivateContest--> InsufficientFunds");
                return;
            }
            StartCoroutine(WhenConnected(() =>
            {
                CheckEvent(nameof(CreatePrivateContest));
                JoiningSocketIns!.CreatePrivateRoom(MaxPlayer, fee, isOfflineMode);
            }));
        });
    }

    /// <summary>Connects the joining socket and runs the request once it is connected (checked once a frame).</summary>
    private IEnumerator WhenConnected(Action send)
    {
        var socket = JoiningSocketIns;
        if (socket is null)
        {
            Utility.myLogError("the room screen has no joining socket");
            yield break;
        }
        socket.ConnectToJoiningServer();
        while (socket && !socket.IsSocketConnected) yield return null;
        if (socket && !isDestroyed) send();
    }

    /// <summary>The "createRoom" acknowledgement and the "playerJoin" and "playerLeave" pushes.</summary>
    public void CreatePrivateRoomResponse(SubContest<Data> reply)
    {
        Overlay?.DisableLoader("");
        UncheckEvent(nameof(CreatePrivateContest));
        if (IsOtherRoom(reply.data)) return;
        if (reply.statusCode == 501)
        {
            ListingController.AddMoney(reply.data?.balanceRequired ?? 0);
            LeaveRoom();
            return;
        }
        // A room record is what the waiting room needs; a status alone cannot fill it.
        if (reply.statusCode is 200 or 6 && reply.data is not null)
        {
            if (isOfflineMode && isCreating)
            {
                PlayerPrefs.SetString(OfflineModeKey, LudoGameMode.offline.ToString());
                PlayerPrefs.Save();
            }
            SetPlayerData(reply.data);
            ListingController.SendNativeData(GamesAssistant.gameID, true);
            return;
        }
        Utility.myLog("CreateJoinPrivateRoom--> Error Occured \n Status Code" + reply.statusCode.ToString(CultureInfo.InvariantCulture));
        LeaveRoom();
    }

    /// <summary>
    /// A room reply that names another room than the one this player sits in: the answer to a request the
    /// watchdog repeated (a second room). It is left alone, so the player stays in one room. A code merely
    /// scanned or asked about is no seat: a room created or joined after it is taken.
    /// </summary>
    private bool IsOtherRoom(Data? data)
    {
        if (string.IsNullOrEmpty(seatedIn) || string.IsNullOrEmpty(data?.roomCode) || data.roomCode == seatedIn) return false;
        Utility.myLogWarning("a reply for room " + data.roomCode + " while in room " + seatedIn + " is ignored");
        return true;
    }

    // ---- waiting room

    private bool Offline => isOfflineMode;

    public void SetPlayerData(Data data)
    {
        var offline = Offline;
        if (!string.IsNullOrEmpty(data.roomCode))
        {
            ListingController.SetActive(LisitingControllerIns?.GameSyncingPanel, false);
            SetText(GameCode, data.roomCode);
            SetText(GameCodeOffline, data.roomCode);
            RoomCode = data.roomCode;
            PlayerPrefs.SetString(RoomCodeKey, data.roomCode);
            PlayerPrefs.Save();
        }
        SetText(offline ? AmmountOffline : Ammount, Amount.Rupees(data.amount));
        if (data.createdOn != 0)
        {
            RoomCreationTime = ListingController.UnixTimeStampToDateTime(data.createdOn);
            // A room whose lifetime end was already asked about stays timed out (its failure text says so).
            RoomTimeOutHappen = lifetimeOverAskedFor == RoomCreationTime;
            CancelInvoke();
            isGameCounter = false;
            // The lifetime is known before the first tick reads it.
            TimoutTime = data.roomTimeoutMs / 1000;
            // A room without a lifetime would ask for itself every second.
            if (TimoutTime > 0)
            {
                UpdateTimerText();
                InvokeRepeating(nameof(UpdateTimerText), 1f, 1f);
            }
            else Utility.myLogWarning("room record without a lifetime; no countdown");
        }
        if (data.prizeBreakup is { } rows)
        {
            GameData.SavePrizeBreakup = rows;
            PlayerPrefs.SetString(PrizeBreakupKey, Json.WritePlainFields(rows));
            var readBack = ReadStoredRows();
            var breakup = GameData.PrizeBreakup ??= new GetContestResponse<PrizeBreakups>();
            breakup.data ??= new PrizeBreakups();
            breakup.data.contest.ja = data.amount;
            PlayerPrefs.SetString(EntryAmountKey, Amount.Text(data.amount));
            breakup.data.contest.mp = 2;
            PlayerPrefs.SetInt(PlayersKey, 2);
            // An empty prize list is a room without a money prize.
            GameData.CurrentlyJoinedContest = new MatchContest { wa = rows.Count > 0 ? rows[0].wa : 0, isPrivate = data.isPrivate };
            breakup.data.breakup = readBack;
            breakup.breakup = readBack;
        }
        SetText(offline ? WinningPoolOffline : WinningPool, Amount.Rupees(data.winningAmount));
        if (data.players is not { } players) return;

        var own = players.FirstOrDefault(IsOwnId);
        if (own is null) return;
        seatedIn = RoomCode;
        var page = offline ? WaitingPageOffline2Player : WaitingPageOnline;
        if (offline) OpenWaitingPageOffline2player();
        else OpenWaitingPage();
        var ordered = new List<PlayerBase> { own };
        ordered.AddRange(players.Where(p => !ReferenceEquals(p, own)));
        var seats = offline ? AllPlayerDetailsOffline : AllPlayerDetails;
        for (var i = 0; i < seats.Count; i++) seats[i].Show(i < ordered.Count ? ordered[i] : null, OpponentSprite, DefaultOpp);

        var full = data.state == 2;
        var startContainer = offline ? StartButtonOffline : StartButton;
        var start = offline ? StartButtonUIOffline : StartButtonUI;
        var waiting = offline ? WaitingPlayerOffline : WaitingPlayer;
        var cross = offline ? PrivateCrossButtonOffline : PrivateCrossButton;
        if (SameUser(data.createdBy))
        {
            ListingController.SetActive(startContainer, true);
            Interactable(start, full);
            ListingController.SetActive(waiting, !full);
        }
        else
        {
            ListingController.SetActive(waiting, true);
            if (start is not null)
            {
                start.Enabled = false;
                start.Interactable = false;
            }
            var markShown = startContainer is not null && startContainer.Transform.ChildCount > 1 && startContainer.Transform.GetChild(1).GameObject.ActiveSelf;
            if (!markShown)
            {
                var creator = players.FirstOrDefault(p => SameUser(p.id, data.createdBy))?.name ?? "";
                SetText(offline ? WaitingPlayerTextOffline : WaitingPlayerText, full ? creator + " will start the Game" : "Waiting for your Friend's...");
            }
            ListingController.SetActive(startContainer, false);
            if (offline)
            {
                if (cross is not null) cross.GameObject.SetActive(!full);
                return;
            }
            foreach (var share in ShareButton) share.Interactable = !full;
        }
        if (cross is not null) cross.GameObject.SetActive(!full);
        if (full)
        {
            StartPrivateGameWithCounter();
            ListingController.SetActive(page, false);
        }
        else BackToWaiting(page);
    }

    /// <summary>
    /// A full room that is no longer full (a player left during the count): the count stopped with the room
    /// record's timers, so its overlay goes and the waiting page, hidden when the room filled, shows again.
    /// </summary>
    private void BackToWaiting(GameObject? page)
    {
        if (!Shown(GameStartingPrivate)) return;
        ListingController.SetActive(GameStartingPrivate, false);
        StopCounterPulse();
        gameStartTime = StartCounterSeconds;
        startAttempts = 0;
        ListingController.SetActive(page, true);
    }

    /// <summary>The own seat is the one whose id is the stored "UserID", letter case aside.</summary>
    private static bool IsOwnId(PlayerBase p) => SameUser(p.id);

    private static bool SameUser(string? id) => SameUser(id, PlayerPrefs.GetString(StringConstants.Pp_UserID));

    private static bool SameUser(string? a, string? b) => !string.IsNullOrEmpty(a) && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>The lifetime tick (every 1 s): the remaining seconds, and a refresh of the room once they run out.</summary>
    public void UpdateTimerText()
    {
        time = RemainingLifetime();
        if (time >= 0) SetText(Offline ? TimerTextOffline : TimerText, time.ToString(CultureInfo.InvariantCulture));
        // Acts once the lifetime is over, also when a slow frame stepped over the zero second; once per room:
        // a room the server still answers for (a full room, a clock a little ahead) refills the waiting room,
        // whose first tick must not ask for it again at once, and again, for as long as the server answers.
        if (time <= 0 && !RoomTimeOutHappen && lifetimeOverAskedFor != RoomCreationTime)
        {
            Utility.myLog("Working");
            lifetimeOverAskedFor = RoomCreationTime;
            RoomTimeOutHappen = true;
            OnReconnected();
            CancelInvoke();
            isGameCounter = false;
        }
    }

    private double SecondsSinceCreation => (ListingController.ServerRunningTime - RoomCreationTime).TotalSeconds;

    internal int RemainingLifetime() => (int)(TimoutTime - Math.Truncate(SecondsSinceCreation));

    protected override void Update()
    {
        if (TimoutTime > 0 && WaitingPageShown)
        {
            var ring = Offline ? FillerOffline : Filler;
            if (ring is not null) ring.FillAmount = (float)Math.Clamp(1 - SecondsSinceCreation / TimoutTime, 0, 1);
        }
        if (isGameCounter)
        {
            gameStartTime -= Engine.Current.Time.DeltaTime;
            if (FillerGameStartCounter is not null) FillerGameStartCounter.FillAmount = Math.Max(0, gameStartTime / StartCounterSeconds);
        }
    }

    // ---- start

    public void StartPrivateGameWithCounter()
    {
        ListingController.SetActive(GameStartingPrivate, true);
        startAttempts = 0;
        InvokeRepeating(nameof(CounterTick), 1f, 1f);
    }

    /// <summary>The counter tick (every 1 s); past the count it repeats the start request, a bounded number of times.</summary>
    public void CounterTick()
    {
        if (startAttempts > 0)
        {
            if (startAttempts >= MaxStartAttempts)
            {
                GiveUpStart();
                return;
            }
            startAttempts++;
            StartPrivateGame();
            return;
        }
        isGameCounter = true;
        // Frame times add up to whole seconds only nearly: a count of 1.9999 is still 2.
        var shown = (int)Math.Max(0, Math.Floor(gameStartTime + 1e-3));
        SetText(GameStartCounter, shown.ToString(CultureInfo.InvariantCulture));
        if (shown > 1)
        {
            PulseCounter();
            return;
        }
        isGameCounter = false;
        StopCounterPulse();
        startAttempts = 1;
        StartPrivateGame();
        Overlay?.EnableLoader();
        ListingController.SetActive(GameStartingPrivate, false);
    }

    /// <summary>The server kept refusing the start: the room screen stops asking and offers the way back.</summary>
    private void GiveUpStart()
    {
        ResetStartTime();
        UncheckEvent(nameof(StartPrivateGame));
        Overlay?.OpenRetryPanel(ReloadViaGameSocket, string.IsNullOrEmpty(lastStartError) ? "The game could not be started" : lastStartError, "", "Go To Lobby", 0);
    }

    /// <summary>The counter's number swells and settles once for the second it shows.</summary>
    private void PulseCounter()
    {
        if (GameStartCounter is null) return;
        StopCounterPulse();
        GameStartCounter.Transform.DoScale(CounterPulseScale, CounterPulseSeconds / 2).SetLoops(2, LoopType.Yoyo);
    }

    private void StopCounterPulse()
    {
        if (GameStartCounter is null) return;
        GameStartCounter.Transform.DoKill();
        GameStartCounter.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public void ResetStartTime()
    {
        StopCounterPulse();
        CancelInvoke();
        isGameCounter = false;
        gameStartTime = StartCounterSeconds;
        startAttempts = 0;
    }

    public void StartPrivateGame()
    {
        var offline = Offline;
        Interactable(offline ? StartButtonUIOffline : StartButtonUI, false);
        if (string.IsNullOrEmpty(RoomCode)) return;
        Utility.myLog("StartPrivateGame --->");
        CheckEvent(nameof(StartPrivateGame));
        if (offline) JoiningSocketIns?.StartPrivateGameOffline(RoomCode);
        else JoiningSocketIns?.StartPrivateGame(RoomCode);
    }

    /// <summary>The "startGame" acknowledgement and the "startGame" and "joinGame" pushes: the match is ready.</summary>
    public void OnPresenceRespReceived(SubContest<PresenceResp> reply)
    {
        UncheckEvent(nameof(StartPrivateGame));
        Utility.myLog("OnPresenceRespReceived-->   " + reply);
        if (reply.statusCode is not (6 or 200) || reply.data is not { } data)
        {
            lastStartError = ErrorText(reply.error);
            return;
        }
        // The acknowledgement and the server's push may both arrive: the match is handed over once.
        if (handingOver) return;
        handingOver = true;
        StartCoroutine(HandOver(reply.statusCode, data));
    }

    private IEnumerator HandOver(int status, PresenceResp data)
    {
        ResetStartTime();
        CloseCounterWanted();
        JoiningSocketIns?.CloseSocket();
        yield return WaitJoiningClosed();
        var game = GameSocket;
        if (game is null || string.IsNullOrEmpty(data.serverIp))
        {
            Utility.myLogError("the room's match cannot be handed over: " + (game is null ? "no game socket" : "no game server address"));
            handingOver = false;
            yield break;
        }
        yield return ConnectGame(game, data.serverIp);
        if (!game || !game.IsSocketConnected)
        {
            GameServerUnreachable(game);
            yield break;
        }
        game.SetBoardId(data.gameId ?? "");
        if (status == 6) game.GameSync();
        else game.JoinGame(data.gameServerTimeoutIn);
        CancelInvoke();
        ListingController.SendNativeData(GamesAssistant.gameID, true);
    }

    private IEnumerator WaitJoiningClosed()
    {
        yield return new WaitForSeconds(1f);
        while (JoiningSocketIns is { } socket && socket && socket.IsConnected) yield return null;
    }

    /// <summary>Waits for the game server's connection, as long as a contest's hand-over waits for it.</summary>
    private static IEnumerator ConnectGame(GameSocketBase game, string serverIp)
    {
        if (EngineObject.FindObjectOfType<MatchmakingController>(true) is { } matchmaking) matchmaking.GameObject.SetActive(true);
        NetworkConstant.GameServerIP = serverIp;
        game.GameObject.SetActive(true);
        game.ConnectToServer(serverIp);
        game.CurrentState = GameState.WAITING;
        var until = Engine.Current.Clock.Now + JoiningSocketLudo.GameServerWaitSeconds;
        while (game && !game.IsSocketConnected && Engine.Current.Clock.Now < until) yield return null;
    }

    /// <summary>The room's game server did not answer: its connection stops, the joined records are forgotten and the panel leads back.</summary>
    private void GameServerUnreachable(GameSocketBase? game)
    {
        Utility.myLogWarning("the room's game server did not answer within " + JoiningSocketLudo.GameServerWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; the match is given up");
        handingOver = false;
        if (game)
        {
            game!.CloseSocketStopPing();
            game.ResetData();
            game.DeleteGameData();
        }
        if (EngineObject.FindObjectOfType<MatchmakingController>(true) is { } matchmaking) matchmaking.GameObject.SetActive(false);
        Overlay?.DisableLoader();
        // The listing opens afresh, without the room screen.
        Overlay?.OpenConfirmationPanel(null, () => SceneManager.LoadScene(ListingController.SceneName), JoiningSocketLudo.GameServerUnreachableText, "GO TO LOBBY");
    }

    private void CloseCounterWanted()
    {
        if (LisitingControllerIns?.counterSocket is not { } counter) return;
        counter.disconnectingWillingly = true;
        counter.CloseSocketStopPing();
    }

    private void ReloadViaGameSocket()
    {
        if (GameSocket is { } game) game.ReloadScene();
        else SceneManager.LoadScene(StringConstants.Dashboard);
    }

    // ---- join

    public void onJoiningCodeEntered(string text)
    {
        JoiningCode = text;
        if (Offline)
        {
            EnteredOffline(text);
            return;
        }
        if (JoinButton is not null) JoinButton.Interactable = text.Length == CodeLength;
        if (text.Length == CodeLength) GetprizeBreakup();
        else
        {
            SetText(WinAmmountJoinPage, "-");
            SetText(EntryAmmountJoinPage, "-");
        }
    }

    public void GetprizeBreakup()
    {
        if (!Shown(Offline ? JoinContestPageOffline : JoinContestPage)) return;
        Utility.myLog("GetprizeBreakup-->" + JoiningCode);
        var code = JoiningCode;
        StartCoroutine(WhenConnected(() =>
        {
            CheckEvent(nameof(GetprizeBreakup));
            JoiningSocketIns!.GetPrizeBreakup(code);
        }));
    }

    public void PrizeBreakupGet(SubContest<Data> reply)
    {
        UncheckEvent(nameof(GetprizeBreakup));
        var offline = Offline;
        if (reply.statusCode == 200 && reply.data is { } data)
        {
            SetText(offline ? WinAmmountJoinPageOffline : WinAmmountJoinPage, Amount.Rupees(data.winningAmount));
            SetText(offline ? EntryAmmountJoinPageOffline : EntryAmmountJoinPage, Amount.Rupees(data.amount));
            if (offline) SetText(JoiningAmmountOffline, "Joining Fees : " + Amount.Rupees(data.amount));
            Interactable(offline ? PayNowButtonOffline : JoinButton, true);
            return;
        }
        SetText(offline ? WinAmmountJoinPageOffline : WinAmmountJoinPage, "-");
        SetText(offline ? EntryAmmountJoinPageOffline : EntryAmmountJoinPage, "-");
        if (offline) SetText(JoiningAmmountOffline, "-");
        ShowText(offline ? InvalidRoomCodeOffline : InvalidRoomCode, MapError(reply.error));
    }

    public void JoinPrivateContest()
    {
        var offline = Offline;
        Interactable(offline ? PayNowButtonOffline : JoinButton, false);
        var code = JoiningCode;
        StartCoroutine(WhenConnected(() =>
        {
            CheckEvent(nameof(JoinPrivateContest));
            JoiningSocketIns!.JoinPrivateRoom(code, offline);
        }));
    }

    public void JoinPrivateRoomResponse(SubContest<Data> reply)
    {
        UncheckEvent(nameof(JoinPrivateContest));
        var data = reply.data;
        if (IsOtherRoom(data)) return;
        switch (reply.statusCode)
        {
            case 6 when data?.state == 3:
                StartCoroutine(JoinRunningMatch(data));
                return;
            case 6 or 200 when data is not null:
                if (Offline) JoinedOffline(reply);
                else SetPlayerData(data);
                return;
            case 501:
                ListingController.AddMoney(data?.balanceRequired ?? 0);
                LeaveRoom();
                return;
            default:
                DeleteRoomKeys();
                Utility.myLog("JoinPrivateRoomResponse--> " + ErrorText(reply.error));
                JoiningSocketIns?.CloseSocket();
                var offline = Offline;
                ShowText(offline ? InvalidRoomCodeOffline : InvalidRoomCode, MapError(reply.error));
                Interactable(offline ? PayNowButtonOffline : JoinButton, true);
                ClearCloseSocketData();
                return;
        }
    }

    private IEnumerator JoinRunningMatch(Data data)
    {
        var game = GameSocket;
        if (game is null || string.IsNullOrEmpty(data.serverIp))
        {
            Utility.myLogError("the running room match cannot be joined: " + (game is null ? "no game socket" : "no game server address"));
            yield break;
        }
        yield return ConnectGame(game, data.serverIp);
        if (!game || !game.IsSocketConnected)
        {
            GameServerUnreachable(game);
            yield break;
        }
        game.SetBoardId(data.gameId ?? "");
        game.GameSync();
    }

    // ---- reconnection

    public void OnReconnected()
    {
        if (string.IsNullOrEmpty(RoomCode) || isDestroyed) return;
        Utility.myLog("OnReconnected ---->");
        CheckEvent(nameof(OnReconnected));
        JoiningSocketIns?.GetPrivateRoom(RoomCode, Offline);
    }

    public void GetPrivateRoom(SubContest<Data> reply)
    {
        UncheckEvent(nameof(OnReconnected));
        if ((reply.statusCode is 200 or 6 || reply.data is not null) && reply.data is { } data)
        {
            var serverTime = ListingController.UnixTimeStampToDateTime(reply.timestamp);
            if (ListingController.ServerRunningTime < serverTime.AddSeconds(-RebaseSeconds))
            {
                Utility.myLog("getRoom re-bases the server clock to " + reply.timestamp.ToString(CultureInfo.InvariantCulture));
                GamesAssistant.ServerTime = reply.timestamp;
                ListingController.LastServerPingTime = DeviceClock.Current.Now;
            }
            // A room whose match started while this device was away (a crash, a second launch): its waiting room
            // is over, so the player goes back into the running match, as a join answered so does.
            if (reply.statusCode == 6 && data.state == 3 && !Offline)
            {
                StartCoroutine(JoinRunningMatch(data));
                return;
            }
            SetPlayerData(data);
            return;
        }
        Utility.myLog("GetPrivateRoom failed: " + reply);
        JoiningSocketIns?.CloseSocket();
        CloseCounterWanted();
        var error = ErrorText(reply.error);
        if (RoomTimeOutHappen) Overlay?.OpenRetryPanel(ReloadViaGameSocket, "Waiting Time is Over", "", "Go To Lobby", 0);
        else if (error is "Invalid Room Code" or "Invalid room") Overlay?.OpenRetryPanel(ReloadViaGameSocket, "Contest Expired", "", "Go To Lobby", 0);
        else Overlay?.OpenRetryPanel(ReloadViaGameSocket, error, "", "Close");
        DeleteRoomKeys();
        LeaveRoom();
    }

    // ---- leave

    public void OnPressCloseButton()
    {
        // The page on show, not the stack's top: a refused leave keeps the waiting page up with the stack
        // already empty, and pressing the cross again must ask the server again, not drop the room here only.
        var waiting = WaitingPageShown || Shown(WaitingPageOnline) || Shown(WaitingPageOffline2Player) || Shown(WaitingPageOffline4Player);
        PageFlow.Clear();
        if (waiting)
        {
            if (!string.IsNullOrEmpty(RoomCode))
            {
                CheckEvent(nameof(LeavePrivateRoom));
                JoiningSocketIns?.LeavePrivateRoom(RoomCode);
            }
            else HideRoomPages();
            return;
        }
        HideRoomPages();
    }

    private void HideRoomPages()
    {
        PageFlow.Clear();
        if (JoinPageShown && JoiningSocketIns is { IsSocketConnected: true } socket) socket.CloseSocket();
        ListingController.SendNativeData(GamesAssistant.gameID, false);
        foreach (var page in new[] { SelectGameTypeOnline, SelectGameTypeOffline, SelectGameMode, CreateContest, WaitingPageOnline, WaitingPageOffline2Player,
                     WaitingPageOffline4Player, JoinContestPage, JoinContestPageOffline, JoinOfflineConfirmationPanel, GameStartingPrivate })
            ListingController.SetActive(page, false);
    }

    /// <summary>The leave request: the screen's name for the watchdog's repeat.</summary>
    public void LeavePrivateRoom()
    {
        if (!string.IsNullOrEmpty(RoomCode)) JoiningSocketIns?.LeavePrivateRoom(RoomCode);
    }

    public void LeaveRoom(SubContest<Data> reply)
    {
        UncheckEvent(nameof(LeavePrivateRoom));
        if (reply.statusCode == 200) LeaveRoom();
    }

    /// <summary>The local leave: the room is forgotten and every room page closes.</summary>
    public void LeaveRoom()
    {
        ClearCloseSocketData();
        ResetStartTime();
        ListingController.SetActive(WaitingPageOnline, false);
        ListingController.SetActive(WaitingPageOffline2Player, false);
        ListingController.SetActive(WaitingPageOffline4Player, false);
        HideRoomPages();
    }

    public void ClearCloseSocketData()
    {
        RoomCode = null;
        seatedIn = null;
        PlayerPrefs.DeleteKey(RoomCodeKey);
        PlayerPrefs.Save();
        JoiningSocketIns?.CloseSocket();
    }

    /// <summary>The stored keys of a room, deleted when the room ends.</summary>
    public static void DeleteRoomKeys()
    {
        foreach (var key in new[] { "isCreating", "ludoGameModeOnline", OfflineModeKey, PrizeBreakupKey, EntryAmountKey, PlayersKey })
            PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        Utility.myLog("all keys deleted waiting time is over");
    }

    // ---- share

    public void SendRoomCode(int share)
    {
        Utility.myLog("SendRoomCode-->" + share.ToString(CultureInfo.InvariantCulture));
        if (string.IsNullOrEmpty(RoomCode))
        {
            Utility.myLog("RoomCode Is null");
            return;
        }
        // The offline waiting page shows its own amounts; the text shared is the one the player sees.
        var offline = Offline;
        var details = new ShareRoomDetailsFormat
        {
            RoomCode = RoomCode,
            Ammount = (offline ? AmmountOffline : Ammount)?.Value ?? "",
            Winning = (offline ? WinningPoolOffline : WinningPool)?.Value ?? "",
        };
        var text = Json.WritePlainFields(details).Replace(Amount.Rupee, "", StringComparison.Ordinal);
        try { HostBridge.Activity.Call("shareRoomCode", text, share); }
        catch (Exception e) { Utility.myLog("Share Room Code Error - " + e.Message); }
    }

    // ---- pending-request watchdog

    /// <summary>Registers a request; unanswered after 5000 ms, it is sent once more (never a third time).</summary>
    public void CheckEvent(string name)
    {
        if (PlayerEvents.Contains(name)) return;
        PlayerEvents.Add(name);
        StartCoroutine(SendEvent(name));
    }

    private void UncheckEvent(string name) => PlayerEvents.Remove(name);

    private IEnumerator SendEvent(string name)
    {
        yield return new WaitForSeconds(WatchdogSeconds);
        if (isDestroyed || !PlayerEvents.Contains(name)) yield break;
        Utility.myLog("EventNotRecived " + name);
        switch (name)
        {
            case nameof(CreatePrivateContest): CreatePrivateContest(); break;
            case nameof(JoinPrivateContest): JoinPrivateContest(); break;
            case nameof(GetprizeBreakup): GetprizeBreakup(); break;
            case nameof(LeavePrivateRoom): LeavePrivateRoom(); break;
            case nameof(StartPrivateGame): StartPrivateGame(); break;
            case nameof(OnReconnected): OnReconnected(); break;
        }
    }

    // ---- texts

    /// <summary>The server's room errors in the player's words.</summary>
    public static string MapError(object? error)
    {
        var text = ErrorText(error);
        return text switch
        {
            "Room Code is expired" => "Room Code expired",
            "Invalid room state" => "Room Full",
            _ => text,
        };
    }

    private static string ErrorText(object? error) => error is null ? "" : JsonAny.ToText(error, "");

    /// <summary>Shows a text for 2000 ms, then hides it unless the screen is gone.</summary>
    public void ShowText(Text? text, string? value = null)
    {
        if (text is null) return;
        if (value is not null) text.Value = value;
        text.GameObject.SetActive(true);
        StartCoroutine(HideLater(text.GameObject, TextSeconds));
    }

    private IEnumerator HideLater(GameObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!isDestroyed && target) target.SetActive(false);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}

/// <summary>One seat of a waiting page.</summary>
public class PlayerUIPrivate : Component
{
    public new Text? Name;
    public Text? FirstLetter;
    public Image? OponentImage;
    public GameObject? WaitingTextElement, WaitingLoader;

    /// <summary>A taken seat shows the name and its first letter; an empty one the waiting label and loader.</summary>
    public void Show(PlayerBase? player, Sprite? taken, Sprite? empty)
    {
        var name = player?.name ?? "";
        NameLabel.Show(Name, name);
        if (FirstLetter is not null) FirstLetter.Value = name.Length > 0 ? name[..1].ToUpperInvariant() : "";
        ListingController.SetActive(WaitingTextElement, player is null);
        ListingController.SetActive(WaitingLoader, player is null);
        if (OponentImage is not null) OponentImage.Sprite = player is null ? empty : taken;
    }
}
