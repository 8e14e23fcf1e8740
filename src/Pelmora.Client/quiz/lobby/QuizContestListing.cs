/*
 * Loads the quiz contest list and keeps the lobby in step with it. Start launches two coroutines:
 * RequestList posts for the list and hands the reply to Apply, while StartCountdown first lets a
 * requested leaderboard reopen and then runs UpdateJoiningTimer twice a second. Apply fills the
 * main, upcoming and free sections, and through setJoinedContestData either resumes a joined quiz
 * or opens the lobby's sockets. The timer and the live counts both work on m_Contest, which the
 * list sets and the empty state clears. The other parts of the class supply the intro animation,
 * the Join button's movement and the leaderboard actions used here.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Input;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

/// <summary>
/// The quiz lobby screen ("ContestQuiz"): asks the quiz server for the contest list, shows the main contest
/// with its fee, entries, prizes and countdown, the upcoming, giveaway and practice contests, resumes a joined
/// quiz, applies live counts and keeps the Join button and countdown current every half second.
/// </summary>
public partial class QuizContestListing : Component, IQuizListingScreen
{
    public const string ListPath = "/api/contest/getContest";
    public const string ListBody = "{\"appVersion\":\"10.20.2\"}";
    public const int ListTimeoutSeconds = 100;
    public const string OpenLeaderboardKey = "OpenLeaderboardQuiz";

    public static readonly Color JoinOpen = Color.FromBytes(255, 217, 81, 255);
    public static readonly Color JoinFull = Color.FromBytes(255, 0, 0, 255);
    public static readonly Color JoinOpenLabel = Color.FromBytes(30, 32, 40);

    /// <summary>
    /// While this is null, UpdateJoiningTimer and SetPlayerCounterData do nothing.
    /// </summary>
    public Quiz.MatchContest? m_Contest;
    public DateTimeOffset _tournamentStartTime, _tournamentEndTime, _resultOutTime;
    /// <summary>
    /// Raised by a contestRefresh push and lowered by ReloadContest; it stays up when the push
    /// arrives during a joined game or an open confirmation.
    /// </summary>
    public bool shouldRefreshContest;
    public SubContestquiz<Quiz.Listing>? sampleData;

    public GamesAssistant? gameData;
    public JoiningSocketQuiz? joiningSocket;
    public IQuizCounterLink? counterSocketQuiz;

    /// <summary>Opens a contest's details (the Join buttons); the details panel sets it.</summary>
    public Action<string?>? OpenContestDetail;

    public GameObject? MainContestContainer, MainContestDetails, JoinButtonSection, UpcomingContestObj, freeContestObj, upcomingContest;
    public GameObject? ConfirmationPanel1, GameSyncingPanel, GameStartingPanel, LeaveGamePanelOnListing, GameRulesRanel, EmptyState;
    /// <summary>A plate behind the headline that carries its grey while nothing is listed.</summary>
    public Image? WinBigPlate;
    public Text? EntriesLeft, ContestTimer, WinBigEveryDay, JoiningAmountTMP, FirstPrizeText, winningPercentText, PerUserEntryText, StartInTimeTextValue;
    /// <summary>The giveaway and practice cards; each counts down from its own start.</summary>
    public QuizFreeContest? GiveawayContest;
    public QuizPracticeContest? PracticeContest;
    public Button? JoinButton, JoinFreeContest, JoinPracticeContest, MainContestLeaderBoard;
    public Transform? CurrentQuizParent;

    /// <summary>The lobby's scroll view: the cards below the header scroll, so any number of upcoming quizzes fits.</summary>
    public ScrollRect? scrollView;

    /// <summary>Builds one upcoming card under the parent for a contest; the scene sets it.</summary>
    public Func<Transform, Quiz.MatchContest, PrefabController>? UpcomingCard;

    /// <summary>
    /// The cards built for the current list; the next list destroys them before building its own.
    /// </summary>
    private readonly List<PrefabController> upcomingCards = [];
    /// <summary>
    /// The listeners now on the buttons. Each reply makes new lambdas, and a listener can be
    /// removed only through the delegate that was added, so Bind keeps them here.
    /// </summary>
    private Action? mainJoinAction, freeJoinAction, practiceJoinAction;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    private static LoaderManager? Overlay => LoaderManager.Instance;

    private static DateTimeOffset DeviceNow => DeviceClock.Current.Now;

    protected override void Start()
    {
        GetContestWithMode();
        StartCoroutine(StartCountdown());
    }

    private IEnumerator StartCountdown()
    {
        // Ends almost at once when no leaderboard was asked for. Otherwise its two waits of up to
        // 15 seconds can hold back the first countdown tick by about 30 seconds; the list request
        // runs alongside and is not delayed.
        yield return ReopenLeaderboard();
        InvokeRepeating(nameof(UpdateJoiningTimer), 0, 0.5f);
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) UnloadIfNotJoined();
    }

    // ---- the list

    public void GetContestmode() => GetContestWithMode();

    public void GetContestWithMode() => StartCoroutine(RequestList());

    private IEnumerator RequestList()
    {
        Overlay?.EnableLoader();
        var request = RestSender.Request("POST", NetworkConstantQuiz.socketUrl + ListPath, ListBody, ListTimeoutSeconds)
            .WithJsonType().WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true);
        // Read just before sending, because the clock rebase after the reply needs the moment the
        // request left.
        var sentAt = LobbyClock.MonotonicNow;
        request.Send();
        yield return request;
        // Code 0 means no HTTP answer came. Only then is a retry offered, and the lobby stays as
        // it was, since Apply is not reached. An answer with an error status goes on to be parsed
        // and ends in the empty state unless its body is a valid list.
        if (!request.Success && request.ResponseCode == 0)
        {
            Overlay?.DisableLoader();
            Utility.myLogWarning("quiz contest list failed: " + request.Error);
            Overlay?.OpenRetryPanel(GetContestWithMode);
            yield break;
        }
        SubContestquiz<Quiz.Listing>? reply = null;
        try
        {
            reply = JsonSerializer.Deserialize<SubContestquiz<Quiz.Listing>>(request.Text, Pelmora.Platform.Json.Json.Options);
        }
        catch (JsonException e)
        {
            Utility.myLogWarning("quiz contest list unreadable: " + e.Message);
        }
        // Done before Apply, which converts the contest times through the same clock class.
        if (reply is not null) QuizServerClock.Rebase(reply.timestamp, sentAt);
        Apply(reply);
        Overlay?.DisableLoader();
    }

    /// <summary>
    /// Rebuilds the lobby from a reply. A failed list shows the empty state but keeps the joined game's keys:
    /// a server hiccup must not lose a running paid game (the game server's own answers clear them).
    /// </summary>
    public void Apply(SubContestquiz<Quiz.Listing>? reply)
    {
        sampleData = reply;
        // Stored even when the status is not 200, and set to null when the reply has no data. It
        // has to precede setJoinedContestData, which may connect the counter socket to this
        // address. An unreadable reply keeps the earlier address.
        if (reply is not null) NetworkConstantQuiz.CounterServerIP = reply.data?.socket_url;
        if (reply is not { statusCode: 200, data: { } data })
        {
            if (reply is { statusCode: 200 }) Utility.myLogWarning("quiz contest list without data");
            ShowEmpty();
            return;
        }
        if (EmptyState) EmptyState!.SetActive(false);
        if (data.match_contest is { } main)
        {
            Show(true, MainContestContainer, JoinButtonSection, upcomingContest, MainContestDetails);
            Show(true, EntriesLeft?.GameObject, ContestTimer?.GameObject);
            GameData.ProcessingQuizContest = data.contest;
            // A main contest with a blank id has its container hidden again and is not filled in.
            if (string.IsNullOrWhiteSpace(main.cid)) Show(false, MainContestContainer);
            else SetListingForMainContest(main, data);
            BindLeaderboard(MainContestLeaderBoard, ref mainLeaderboardAction, main.cid);
            setJoinedContestData();
        }
        else
        {
            Show(false, MainContestContainer);
        }
        // A missing list counts as an empty one, so the cards of the previous reply are removed
        // and the section is hidden.
        SetListingForUpcomingContest(data.megaContestList ?? []);
        SetListingForFreeContest(data.freeContestList ?? []);
        if (!string.IsNullOrEmpty(data.bannerRedirectUrl))
        {
            PlayerPrefs.SetString("bannerRedirectUrl", data.bannerRedirectUrl);
            PlayerPrefs.Save();
        }
    }

    private void ShowEmpty()
    {
        Show(false, JoinButtonSection, upcomingContest, MainContestDetails, UpcomingContestObj, freeContestObj);
        Show(false, EntriesLeft?.GameObject, ContestTimer?.GameObject);
        ColourHeadline(Color.FromBytes(73, 73, 73, 255), onPlate: true);
        if (scrollView) { scrollView!.Horizontal = false; scrollView.Vertical = false; }
        if (EmptyState) EmptyState!.SetActive(true);
        // Stops the half-second timer and the live counts from writing to a lobby that lists
        // nothing.
        m_Contest = null;
        GetGifFileFromUrl(EmptyListPlaceHolder);
    }

    /// <summary>
    /// The headline's colour. The grey of an empty listing does not read on the dark page, so it goes on the plate
    /// behind the headline and the words take an ink that reads on it; the yellow of a listing is the words' own.
    /// </summary>
    private void ColourHeadline(Color color, bool onPlate)
    {
        if (WinBigPlate)
        {
            WinBigPlate!.Color = color;
            WinBigPlate.GameObject.SetActive(onPlate);
        }
        // Without a plate the colour goes on the words themselves, so the headline still turns
        // grey.
        if (WinBigEveryDay) WinBigEveryDay!.Color = onPlate && WinBigPlate ? LabelInk.On(color) : color;
    }

    private void SetListingForMainContest(Quiz.MatchContest main, Quiz.Listing data)
    {
        m_Contest = main;
        SetTime(main.StartTime, main.timestamp_end, main.resultTime);
        // Both amounts are cut to whole numbers only for the comparison: 10.5 and 10.2 count as
        // equal and give the plain form, with the fee still printed as ₹10.2.
        var a = (long)Math.Truncate(main.jf);
        var b = (long)Math.Truncate(main.ja);
        var fee = Num(main.ja);
        Set(JoiningAmountTMP, a == b ? "<b>WITH ₹" + fee + "</b>" : "WITH ₹<s>" + (a - b).ToString(CultureInfo.InvariantCulture) + "</s><b>  ₹" + fee + "</b>");
        var cid = main.cid;
        if (JoinButton is { } join)
        {
            Bind(join, ref mainJoinAction, () => MainJoinTapped(cid));
            // From here until the next leaderboard reply adds the action again, a Join tap goes
            // through the contest's details.
            ClearLeaderboardJoinAction();
        }
        Set(EntriesLeft, main.total_joined.ToString(CultureInfo.InvariantCulture) + "/" + main.MaxUsers.ToString(CultureInfo.InvariantCulture) + " entries left");
        Set(FirstPrizeText, "₹" + main.fw);
        Set(winningPercentText, Num(main.wp) + " % winning");
        Set(PerUserEntryText, main.mate.ToString(CultureInfo.InvariantCulture) + " Entries");
        // Only the full look is set here. Opening the button is left to UpdateJoiningTimer, which
        // also checks that the contest has started.
        if (main.total_joined == main.MaxUsers) JoinLook(false);
        // Overrides the blanket switch-on in Apply, so this object shows only when there are
        // upcoming contests.
        Show((data.megaContestList?.Count ?? 0) > 0, upcomingContest);
        ColourHeadline(Color.FromBytes(255, 235, 51, 255), onPlate: false);
        if (scrollView) { scrollView!.Horizontal = false; scrollView.Vertical = true; }
        PlayIntro(main);
    }

    private void SetListingForUpcomingContest(List<Quiz.MatchContest> contests)
    {
        // Runs before the check below, so old cards go even when no parent or card builder is set.
        foreach (var card in upcomingCards) EngineObject.Destroy(card.GameObject);
        upcomingCards.Clear();
        Show(contests.Count > 0, UpcomingContestObj);
        if (CurrentQuizParent is null || UpcomingCard is null) return;
        foreach (var c in contests)
        {
            var card = UpcomingCard(CurrentQuizParent, c);
            // Has to be set before the card's Start runs, because Start fetches the picture from
            // it.
            card.GifLink = c.CImg;
            if (card.WinningUptoText) card.WinningUptoText!.Value = "₹" + Num(c.wa);
            card.SetTimeForUpcomingContest(c.StartTime, c.timestamp_end, c.resultTime);
            upcomingCards.Add(card);
        }
    }

    private void SetListingForFreeContest(List<Quiz.MatchContest> contests)
    {
        Show(contests.Count > 0, freeContestObj);
        foreach (var c in contests)
        {
            var cid = c.cid;
            // A non-zero wa goes to the giveaway card and zero to the practice card. There is one
            // card of each kind, so the last match wins: values 100, 0, 50 leave the giveaway card
            // with the third contest's times and actions.
            if (c.wa != 0)
            {
                GiveawayContest?.SetTimeForUpcomingContest(c.StartTime, c.timestamp_end, c.resultTime);
                Bind(JoinFreeContest, ref freeJoinAction, () => OpenDetail(cid));
                BindLeaderboard(FreeContestLeaderBoard, ref freeLeaderboardAction, cid);
            }
            else
            {
                PracticeContest?.SetTimeForUpcomingContest(c.StartTime, c.timestamp_end, c.resultTime);
                Bind(JoinPracticeContest, ref practiceJoinAction, () => OpenDetail(cid));
                BindLeaderboard(PracticeContestLeaderBoard, ref practiceLeaderboardAction, cid);
            }
        }
    }

    /// <summary>A section button carries one action per reply: the earlier reply's is replaced.</summary>
    private static void Bind(Button? button, ref Action? bound, Action? action)
    {
        if (button is null) return;
        // The old listener goes before its reference is overwritten; otherwise it could no longer
        // be removed and one tap would run both actions. A null action only unbinds.
        if (bound is not null) button.OnClick.RemoveListener(bound);
        bound = action;
        if (action is not null) button.OnClick.AddListener(action);
    }

    private void OpenDetail(string? cid)
    {
        if (OpenContestDetail is null) Utility.myLogWarning("no contest details panel for " + cid);
        else OpenContestDetail(cid);
    }

    // ---- resume

    public void setJoinedContestData()
    {
        Quiz.MatchContest? joined = null;
        try
        {
            // With nothing stored, the default text stands for a contest that is not joined.
            // Unreadable text leaves joined null, which leads to the same path: the lobby's
            // sockets are connected instead of a game being resumed.
            joined = JsonSerializer.Deserialize<Quiz.MatchContest>(PlayerPrefs.GetString(NetworkConstantQuiz.JoinedContest, "{\"Status\":-1000}"), Pelmora.Platform.Json.Json.Options);
        }
        catch (JsonException e)
        {
            Utility.myLogWarning("stored quiz contest unreadable: " + e.Message);
        }
        if (joined is not null && joined.Status != Quiz.MatchContest.NotJoined && !string.IsNullOrEmpty(joined.cid))
        {
            GameData.JoinedContestStartQuiz = joined.JoinedContestStartQuiz;
            GameData.CurrentlyJoinedContestQuiz = joined;
            Show(true, GameSyncingPanel);
            var game = GameSocketQuiz.Ensure();
            // The game socket hides the syncing panel through the joining socket once it is back in the game.
            if (joiningSocket is not null) game.joiningSocketQuiz = joiningSocket;
            // Any earlier connection and its ping end before the new connect, so a list reloaded
            // during a game does not leave two running.
            game.CloseSocketStopPing();
            game.GameObject.SetActive(true);
            game.ConnectToServer(PlayerPrefs.GetString(NetworkConstantQuiz.GameServerIp_v1));
            return;
        }
        // The pattern skips a missing socket and one already connected, so reloading the list does
        // not connect again.
        if (joiningSocket is { IsSocketConnected: false } j) j.ConnectToJoiningServer();
        ConnectCounter();
    }

    // ---- clocks and countdowns

    public void SetTime(long tournamentStartTime, long tournamentEndTime, long resultOutTime)
    {
        _tournamentStartTime = Local(tournamentStartTime);
        _tournamentEndTime = Local(tournamentEndTime);
        _resultOutTime = Local(resultOutTime);
    }

    private static DateTimeOffset Local(long ms) => QuizServerClock.UnixTimeStampToDateTimequiz(ms);

    /// <summary>
    /// The comparisons are strict: at the exact start or end no branch runs and the last look stays
    /// until the next tick. After the result time nothing changes any more.
    /// </summary>
    public void UpdateJoiningTimer()
    {
        var now = DeviceNow;
        if (m_Contest is { } c)
        {
            if (now < _tournamentStartTime)
            {
                if (MainContestLeaderBoard) MainContestLeaderBoard!.Interactable = false;
                JoinLook(false);
                Countdown(StartInTimeTextValue, "START IN ", _tournamentStartTime - now);
            }
            else if (now > _tournamentStartTime && now < _tournamentEndTime)
            {
                var full = c.total_joined == c.MaxUsers;
                // Interactable equal to full means the look is out of date: a button closed before
                // the start (false) with places free (full is false) is opened here. When they
                // differ, nothing is redone.
                if (JoinButton is { } join && join.Interactable == full) JoinLook(!full);
                if (MainContestLeaderBoard) MainContestLeaderBoard!.Interactable = true;
                Countdown(StartInTimeTextValue, "ENDS IN ", _tournamentEndTime - now);
            }
            else if (now > _tournamentEndTime && now < _resultOutTime)
            {
                JoinLook(false);
                Countdown(StartInTimeTextValue, "RESULT IN ", _resultOutTime - now);
            }
        }
    }

    private static void Countdown(Text? text, string label, TimeSpan left)
    {
        var time = CountdownFormat.Of(left, "{0:D2}d {1:D2}h {2:D2}m {3:D2}s", "{0:D2}h {1:D2}m {2:D2}s", "{0:D2}m {1:D2}s");
        Set(text, "<color=#FFFFFF>" + label + "</color><b>" + time + "</b>");
    }

    /// <summary>The Join button's two looks: open (yellow, takes taps) and full (red, lowered, no taps).</summary>
    private void JoinLook(bool open)
    {
        if (JoinButton is not { } join) return;
        join.Interactable = open;
        if (join.TargetGraphic) join.TargetGraphic!.Color = open ? JoinOpen : JoinFull;
        // The label follows the look: dark on the open yellow, white on the lowered red.
        if (join.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Color = open ? JoinOpenLabel : Color.White;
        // The timer calls this repeatedly with the same look; MoveJoin returns when the height is
        // already its target, so the movement is not restarted at each tick.
        MoveJoin(open);
    }

    // ---- counts, refresh, back

    public void SetPlayerCounterData(Quiz.SubContest<List<Quiz.CounterData>> counters)
    {
        if (m_Contest is not { } c || counters.data is null) return;
        var row = counters.data.FirstOrDefault(r => r is not null && r.contestId == c.cid);
        if (row is null) return;
        if (row.playerJoined == c.MaxUsers) JoinLook(false);
        // A zero count is not written, so the label keeps the figure it had.
        if (row.playerJoined != 0) Set(EntriesLeft, row.playerJoined.ToString(CultureInfo.InvariantCulture) + "/" + c.MaxUsers.ToString(CultureInfo.InvariantCulture) + " entries left");
    }

    public void ReloadContest()
    {
        // Lowered before the request starts, so a push that arrives while the list is loading can
        // raise it again.
        shouldRefreshContest = false;
        Show(false, GameStartingPanel);
        GetContestWithMode();
    }

    public void HideGamePanels() => Show(false, GameStartingPanel, GameSyncingPanel);

    public void UnloadIfNotJoined()
    {
        // With a joined quiz the back key only opens the leave panel; the app is unloaded from
        // here only when none is joined.
        if (!string.IsNullOrEmpty(GameData.CurrentlyJoinedContestQuiz?.cid))
        {
            Show(true, LeaveGamePanelOnListing);
            return;
        }
        NativeFunction.SendNativeData(GamesAssistant.gameID, false);
        NativeFunction.UnloadApp();
    }

    public void OnClickStayHereButton() => Show(false, LeaveGamePanelOnListing);

    public void OnOpenGameRuels() => Show(true, GameRulesRanel);

    public void OnCloseGameRuels() => Show(false, GameRulesRanel);

    private static void Show(bool on, params GameObject?[] objects)
    {
        foreach (var o in objects) if (o) o!.SetActive(on);
    }

    private static void Set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }

    /// <summary>
    /// Fifteen significant digits hide binary rounding, so 0.1 + 0.2 prints as 0.3, and the
    /// invariant culture keeps the decimal point on every device language.
    /// </summary>
    private static string Num(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
