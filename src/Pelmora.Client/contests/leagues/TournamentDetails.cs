/*
 * Shows one league at a time from its prize reply: the request coroutine stores the three instants
 * with SetTime, then fills texts, prize rows and play button, and activates the screen last. While
 * the screen is enabled, a one-second tick compares the device clock with those instants and runs
 * the Waiting, Live or Closed step. These steps share timeToUse, disableJoining and the
 * once-per-fill flags, and raise the static phase events that the status banner at the end
 * subscribes to while enabled. SetTime has to come before SetTournamentDetailsData, which tests
 * the stored end time. The play button goes through the wallet balance to the confirmation panel
 * or to adding money, and leaderboard requests are numbered so that a late watcher can tell
 * whether it still matters.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The league details screen of "LudoLeague": fetches a league's prize breakup, shows its figures, its three
/// dates, its status timeline and countdown (device clock), the prize rows, the rules for Ludo and the play
/// button that leads to the league confirmation. It also holds the two tabs and asks for the leaderboard.
/// </summary>
public class TournamentDetails : Component
{
    /// <summary>
    /// Appended to the socket base address; the league's cid follows the equals sign, URL-escaped.
    /// </summary>
    public const string PrizeBreakupPath = "/api/tournament/prizeBreakUp?contestId=";
    /// <summary>
    /// Twelve-hour clock and two spaces before the date: 15:05 on 7 March reads "03:05 PM  07
    /// March" under the invariant culture that DateText uses.
    /// </summary>
    public const string DateFormat = "hh:mm tt  dd MMMM";
    public const int PrizeRequestTimeoutSeconds = 60;
    /// <summary>A prize request is made at most this many times in a row on transport failures.</summary>
    public const int PrizeAttempts = 5;
    /// <summary>How long the leaderboard request may go unanswered before its loader gives way to the retry panel.</summary>
    public const float LeaderboardReplySeconds = 15f;
    /// <summary>
    /// Length of the collapsed list. Three rows show without a control; a fourth brings in "VIEW
    /// MORE".
    /// </summary>
    public const int VisiblePrizeRows = 3;

    public static readonly Color Green = TournamentContest_v2.Green;
    public static readonly Color Red = TournamentContest_v2.Red;
    public static readonly Color Grey = TournamentContest_v2.Grey;

    /// <summary>Raised once per fill when the timeline enters each phase; banners listen while visible.</summary>
    public static event Action<TournamentStatusEnum, DateTimeOffset>? joiningStartedEvent
    {
        // Forwards to the listener object of the current engine instead of a static field, so a
        // handler has to be removed under the same engine it was added under.
        add => Phases.joiningStarted += value;
        remove => Phases.joiningStarted -= value;
    }

    /// <summary>
    /// Raised by Live, when the entry window is found open, with the status Live and the instant at
    /// which entries will close. It does not mark the closing itself.
    /// </summary>
    public static event Action<TournamentStatusEnum, DateTimeOffset>? joiningClosedEvent
    {
        add => Phases.joiningClosed += value;
        remove => Phases.joiningClosed -= value;
    }

    /// <summary>
    /// Raised by Closed, once the entry window has ended, with the status Closed and the instant
    /// the result is due. Nothing is raised when that instant passes.
    /// </summary>
    public static event Action<TournamentStatusEnum, DateTimeOffset>? resultOutEvent
    {
        add => Phases.resultOut += value;
        remove => Phases.resultOut -= value;
    }

    // The phase listeners of the current engine.
    private sealed class PhaseListeners
    {
        public Action<TournamentStatusEnum, DateTimeOffset>? joiningStarted, joiningClosed, resultOut;
    }

    private static PhaseListeners Phases => EngineScoped<PhaseListeners>.Value;

    public TournamentContest_v2? tournament;
    public Text? tournamentStartTime, tournamentCloseTime, resultOutTime, tournamentTimer, playButtonText;
    public Transform? prizeDistributionContainer;
    public RectTransform? PrizeDistributionMain, prizeDistributionHeader;
    public VerticalLayoutGroup? verticalLayoutGroup;
    public TournamentPrizeBreakup_v2? rowTemplate;
    public Button? viewControlTemplate;
    public RectTransform? GameRulesMain, GameRulesContainer, GameRulesHeader;
    public List<RuleElement> rulesList = [];
    public Button? playNowButton;
    public Sprite? EntryOpen, EntryClosed;
    public TournamentConfirmationDetails? ConfirmationPanel;
    public TournamentStatus? tournamentStatus;
    public ButtonManager? buttonManager;
    public LeaderboardManager? leaderboardManager;
    public GameObject? LeaderboardContainer, tournamentDetailsContainer;
    public ILeagueCounterSocket? tournamentCounter;
    public TournamentListing? tournamentListing;
    /// <summary>The scene's wallet client; the one of the scene when none is bound.</summary>
    public ApiManager_ServerLudo? wallet;
    public GameObject? DotAnimationObject;
    /// <summary>
    /// The phase of the last tick that fell into one. From the result time on no phase method runs,
    /// so the value then stays as it was.
    /// </summary>
    public TournamentStatusEnum tournamentStatusEnum;
    /// <summary>
    /// The first three let each phase event fire once per fill. The fourth is shared by the three
    /// phases, so the direct banner update runs for the first phase met after a fill; later phase
    /// changes reach the banner through the events.
    /// </summary>
    public bool isJoiningStartedEventInvoked, isJoiningClosedEventInvoked, isResultOutEventInvoked, isTournamentStatusUpdated;
    /// <summary>
    /// True when the league is full or its end has passed. SetTime clears it and
    /// SetTournamentDetailsData decides it anew; the ticks only read it.
    /// </summary>
    public bool disableJoining;
    /// <summary>
    /// timeToUse is the target of the countdown: the start while waiting, the end while entries are
    /// open, the result time afterwards.
    /// </summary>
    public DateTimeOffset _tournamentStartTime, _tournamentEndTime, _resultOutTime, timeToUse;
    public bool showLog;

    private GamesAssistant GameData => GamesAssistant.Asset;

    /// <summary>
    /// Number of the newest leaderboard request; a watcher compares its own number with this and
    /// with leaderboardAnswered.
    /// </summary>
    private int leaderboardAsked;

    protected override void Awake() => BindTabs();

    /// <summary>The two tabs call this screen; a switch set after the screen woke is bound by this call.</summary>
    public void BindTabs() => buttonManager?.SetButtonEvents(OnTournamentTab, OnLeaderboardTab);

    /// <summary>The header card and the leaderboard's header of <paramref name="league"/>, whichever tab shows.</summary>
    public void ShowLeagueHeader(MatchTournament league)
    {
        FillHeader(tournament, league);
        leaderboardManager?.leaderboardReultDetails?.SetResultDetails(league.wa, league.total_joined);
    }

    private void OnTournamentTab()
    {
        // Switching back fetches the breakup again. The click is reported only after a good reply,
        // and it is SetTournamentDetailsData that shows the details container again; here only the
        // leaderboard is hidden.
        if (GameData.SelectedTournament is { } league)
            GetPrizeBreakup(league, GamesAssistant.gameID, true, () => tournamentCounter?.SendClickEvent(3), null);
        ListingController.SetActive(LeaderboardContainer, false);
        Utility.myLog("Tournament Pressed");
    }

    private void OnLeaderboardTab()
    {
        buttonManager?.SelectLeaderboard();
        // Without a selected league the tab still switches, but no request is sent.
        if (GameData.SelectedTournament is { } league) GetLeaderboardData(league.cid);
        ListingController.SetActive(tournamentDetailsContainer, false);
        ListingController.SetActive(LeaderboardContainer, true);
        Utility.myLog("Leaderboard Pressed");
    }

    // ---- the prize request

    /// <summary>Fetches the league's prize breakup; a good reply fills and opens the screen.</summary>
    public void GetPrizeBreakup(MatchTournament league, int gameId, bool showLoader, Action? onSuccess, Action? onFailure) =>
        Runner.StartCoroutine(GetTournamentPrizeBreakUpEnum(league, gameId, showLoader, onSuccess, onFailure));

    /// <summary>The screen is often hidden when a request starts (a card tap opens it): its routines run on the listing.</summary>
    private Component Runner => tournamentListing is { } l && EngineObject.IsAlive(l) && l.GameObject.ActiveInHierarchy ? l : this;

    /// <summary>
    /// One prize request. A transport failure repeats it at once, five attempts in a row at most, then runs
    /// the failure action; each request counts its own failures, so one league's failures never cut
    /// another's attempts short.
    /// </summary>
    public IEnumerator GetTournamentPrizeBreakUpEnum(MatchTournament league, int gameId, bool showLoader, Action? onSuccess, Action? onFailure)
    {
        // Stays null unless an attempt succeeds, which is how the code below tells the outcomes
        // apart.
        WebRequest? done = null;
        // The request is passed as a factory because a repeat needs a new request object, and
        // building it also turns the loader back on after the failure callback has taken it down.
        yield return ApiManager_ServerLudo.WithRetries(() => PrizeRequest(league, showLoader), PrizeAttempts, r => done = r, _ => onFailure?.Invoke(), (r, _) =>
        {
            if (showLoader) Overlay()?.DisableLoader();
            ApiManager_ServerLudo.LogFailure(r);
        });
        // The failure action has already been run by the retry callback, so calling it here would
        // run it twice.
        if (done is null) yield break;
        if (showLoader) Overlay()?.DisableLoader();
        // An unreadable reply is not a transport failure: it goes straight to the failure action
        // without another attempt.
        if (!Json.TryDeserialize<SubContest<Tournament_v2Data>>(done.Text, out var reply, out var problem))
        {
            Utility.myLogWarning("the league prize reply cannot be read: " + problem);
            onFailure?.Invoke();
            yield break;
        }
        Utility.myLog(" \nPrize Breakups : " + reply);
        // Both the status 200 and a contest are required, since the filling code dereferences the
        // contest without a check. The warning is kept for the case where the status claims
        // success but the league is absent.
        if (reply.statusCode != 200 || reply.data?.contest is not { } contest)
        {
            if (reply.statusCode == 200) Utility.myLogWarning("league prize reply without its league");
            onFailure?.Invoke();
            yield break;
        }
        // Must precede the fill: it clears disableJoining and stores the end time against which
        // SetTournamentDetailsData sets that flag again. No yield separates the two, so no tick
        // sees the state between them.
        SetTime(contest.joinTime, contest.endTime, contest.resultTime);
        SetTournamentDetailsData(reply);
        // Set only after a good reply and before the success action, which can therefore read it.
        // It holds the caller's league, not the contest parsed from the reply.
        GameData.SelectedTournament = league;
        onSuccess?.Invoke();
    }

    private static WebRequest PrizeRequest(MatchTournament league, bool showLoader)
    {
        if (showLoader) Overlay()?.EnableLoader();
        // A null cid is sent as an empty contestId, because EscapeDataString throws on null.
        var request = ApiManager_ServerLudo.NewRequest("GET", NetworkConstant.socketUrl + PrizeBreakupPath + Uri.EscapeDataString(league.cid ?? ""), null, LobbyHeaders.None, PrizeRequestTimeoutSeconds);
        // Both tokens are read from the preferences when the request is built, not once for the
        // whole run of attempts.
        request.SetRequestHeader("x-access-token", ListingController.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_Authorization)));
        request.SetRequestHeader("x-token", ListingController.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_XToken)));
        return request;
    }

    /// <summary>
    /// The truth test also turns a destroyed overlay into a real null; the null-conditional calls
    /// at the callers would not catch it otherwise.
    /// </summary>
    private static LoaderManager? Overlay() => LoaderManager.Instance is { } o && o ? o : null;

    // ---- filling the screen

    public void SetTournamentDetailsData(SubContest<Tournament_v2Data> reply)
    {
        // The caller has checked that data and contest exist; another caller must do the same and
        // must have called SetTime first.
        var c = reply.data!.contest!;
        isTournamentStatusUpdated = false;
        buttonManager?.SelectTournament();
        if (leaderboardManager is not null) ListingController.SetActive(leaderboardManager.GameObject, false);
        Utility.myLog("ApiData.data.contest.total_joined == ApiData.data.contest.MaxUsers - " + c.total_joined.ToString(CultureInfo.InvariantCulture) + "   " + c.MaxUsers.ToString(CultureInfo.InvariantCulture));
        // A league with 100 joined of 100 is closed at once, even if its end is still ahead;
        // otherwise the end stored by SetTime is compared with the device clock.
        disableJoining = c.total_joined == c.MaxUsers || _tournamentEndTime < DeviceClock.Current.Now;
        if (disableJoining) SetTournamentEntryClosed();
        leaderboardManager?.leaderboardReultDetails?.SetResultDetails(c.wa, c.total_joined);
        FillHeader(tournament, c);
        SetText(tournamentStartTime, DateText(c.joinTime));
        SetText(tournamentCloseTime, DateText(c.endTime));
        SetText(resultOutTime, DateText(c.resultTime));
        var rows = reply.data.breakup ?? [];
        GameData.TournamentPrizeBreakup = rows;
        SetPrizeBreakUpData(rows);
        // Runs after the closed look is applied: with joining disabled it swaps the handler but
        // leaves the caption and sprite alone, so "Entry Closed" survives.
        SetPlayButtonAction(() =>
        {
            EnableConfirmationPanel(c);
            tournamentCounter?.SendClickEvent(7);
        }, c.ja);
        // Activation comes last because it may trigger OnEnable, which starts the ticks and reads
        // the times and disableJoining set above.
        ListingController.SetActive(GameObject, true);
        ListingController.SetActive(tournamentDetailsContainer, true);
    }

    private static void FillHeader(TournamentContest_v2? card, MatchTournament c)
    {
        if (card is null) return;
        SetText(card.prizePoolValue, Amount.Rupee + IntegerHelper.ConvertPrizeToText(c.wa));
        // The zero test avoids a division by zero for a league without places, and the cast keeps
        // the fraction: 25 joined of 100 puts the slider at 0.25.
        if (card.entriesSlider) card.entriesSlider!.Value = c.MaxUsers == 0 ? 0 : (float)c.total_joined / c.MaxUsers;
        SetText(card.entriesLeftValue, (c.MaxUsers - c.total_joined).ToString(CultureInfo.InvariantCulture) + " entries left");
        SetText(card.totalEntriesValue, c.MaxUsers.ToString(CultureInfo.InvariantCulture) + " entries");
        SetText(card.winningPercentageValue, c.wp.ToString(CultureInfo.InvariantCulture) + "% Winners");
        SetText(card.maxEntriesValue, c.mate.ToString(CultureInfo.InvariantCulture) + " entries");
        SetText(card.firstPrizeValue, Amount.Rupee + IntegerHelper.ConvertPrizeToText(c.fw));
        SetText(card.entryFeesValue, Amount.Rupee + c.ja.ToString(CultureInfo.InvariantCulture) + " per entry");
    }

    /// <summary>An epoch-ms instant as the device's local time, "hh:mm tt  dd MMMM".</summary>
    public static string DateText(long epochMs) =>
        ListingController.UnixTimeStampToDateTime(epochMs).ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Changes only the look of the button, its caption and the timer. disableJoining and the phase
    /// stay as the caller left them, so a later tick sets Interactable again from those.
    /// </summary>
    public void SetTournamentEntryClosed()
    {
        if (playNowButton is not null)
        {
            playNowButton.Interactable = false;
            if (playNowButton.GetComponent<Image>() is { } image)
            {
                image.Sprite = EntryClosed;
                image.Color = Grey;
            }
        }
        SetText(playButtonText, "Entry Closed");
        if (tournamentTimer)
        {
            tournamentTimer!.Color = Red;
            tournamentTimer.Value = TournamentContest_v2.PREPARING_RESULT;
        }
        ListingController.SetActive(DotAnimationObject, true);
    }

    public void SetPlayButtonAction(Action action, float fee)
    {
        if (playNowButton is null) return;
        // The button outlives a single fill; without this a tap would also run the handlers of
        // leagues shown earlier.
        playNowButton.OnClick.RemoveAllListeners();
        playNowButton.OnClick.AddListener(action);
        if (disableJoining) return;
        // A fee of 0 reads "FREE"; a fee of 10 reads the rupee sign, 10 and "JOIN NOW".
        SetText(playButtonText, fee == 0 ? "FREE" : Amount.Rupee + fee.ToString(CultureInfo.InvariantCulture) + " JOIN NOW");
        if (playNowButton.GetComponent<Image>() is { } image)
        {
            image.Sprite = EntryOpen;
            // White removes the grey tint that SetTournamentEntryClosed may have left from another
            // league.
            image.Color = Color.White;
        }
    }

    // ---- prize rows

    public void SetPrizeBreakUpData(List<Tournament_v2Breakup> rows)
    {
        if (rows.Count == 0 || prizeDistributionContainer is null) return;
        ClearRows();
        foreach (var row in rows.Take(VisiblePrizeRows)) AddRow(row);
        // With five rows, three are added and then the control; the closure keeps the full list,
        // so expanding needs no new request.
        if (rows.Count > VisiblePrizeRows) AddViewControl("VIEW MORE", () => OnViewMoreButtonClicked(rows));
        // Has to follow the adding of rows: it counts the container's children, and the new ones
        // stay hidden until its animation ends.
        SetPrizeBreakupWindowSize();
    }

    public void OnViewMoreButtonClicked(List<Tournament_v2Breakup> rows)
    {
        ClearRows();
        if (rows.Count == 0) return;
        foreach (var row in rows) AddRow(row);
        // Goes back through SetPrizeBreakUpData with the same list, which cuts it to the first
        // three rows again.
        AddViewControl("VIEW LESS", () => SetPrizeBreakUpData(rows));
        SetPrizeBreakupWindowSize();
    }

    private void ClearRows()
    {
        if (prizeDistributionContainer is null) return;
        // Iterates over a copy, because detaching a child changes the collection being walked.
        foreach (var child in prizeDistributionContainer.Children.ToList())
        {
            // Detaching takes the row out of ChildCount immediately, so the height worked out
            // later in the same call does not include old rows.
            child.SetParent(null);
            EngineObject.Destroy(child.GameObject);
        }
    }

    private void AddRow(Tournament_v2Breakup row)
    {
        if (rowTemplate is null) return;
        var item = EngineObject.Instantiate(rowTemplate, prizeDistributionContainer);
        // Created hidden; SetPrizeBreakupWindowSize shows it once the window has grown to its new
        // height.
        item.GameObject.SetActive(false);
        SetText(item.Rank, TournamentPrizeBreakup_v2.RankText(row));
        SetText(item.prize, Amount.Rupee + IntegerHelper.ConvertPrizeToText(row.Prize));
    }

    private void AddViewControl(string caption, Action onTap)
    {
        if (viewControlTemplate is null) return;
        var control = EngineObject.Instantiate(viewControlTemplate, prizeDistributionContainer);
        control.GameObject.SetActive(false);
        // The argument true includes inactive objects in the search, which is needed because the
        // control was deactivated just above.
        SetText(control.GetComponentInChildren<Text>(true), caption);
        control.OnClick.RemoveAllListeners();
        control.OnClick.AddListener(onTap);
    }

    public void SetPrizeBreakupWindowSize()
    {
        if (PrizeDistributionMain is null || prizeDistributionContainer is null) return;
        // The view control is a child too and is counted as if it had a row's height.
        var items = prizeDistributionContainer.ChildCount;
        var rowHeight = rowTemplate?.RectTransform().SizeDelta.Y ?? 0;
        var spacing = verticalLayoutGroup?.Spacing ?? 0;
        var top = verticalLayoutGroup?.Padding.Top ?? 0;
        // With rows of 40, spacing 5, a header of 60, top padding 10 and four children (three rows
        // and the control), the height is 160 + 60 + 20 + 10 = 250.
        var height = rowHeight * items + (prizeDistributionHeader?.SizeDelta.Y ?? 0) + spacing * items + top;
        var container = prizeDistributionContainer;
        // Stops a resize still under way, so that two animations do not drive the same size after
        // quick taps.
        PrizeDistributionMain.DoKill();
        PrizeDistributionMain.DoSizeDelta(new Vector2(PrizeDistributionMain.SizeDelta.X, height), 0.2f).OnComplete(() =>
        {
            // Shows whatever the container holds when the animation ends, which is the step that
            // makes new rows visible.
            foreach (var child in container.Children) child.GameObject.SetActive(true);
        });
    }

    // ---- rules (Ludo only)

    public void ToggleRuleDescription(RuleElement rule)
    {
        // Hides the descriptions and resets the signs but leaves elementStatus alone, so the test
        // below still sees whether the tapped rule was open before the tap.
        ShrinkAllGameRules();
        if (rule.elementStatus == RuleElementStatus.Open)
        {
            ListingController.SetActive(rule.Description, false);
            SetRulesWindowSize(rule, false);
        }
        else
        {
            SetText(rule.Sign, "-");
            ListingController.SetActive(rule.Description, true);
            SetRulesWindowSize(rule, true);
        }
    }

    public void SetRulesWindowSize(RuleElement rule, bool open) => StartCoroutine(ResizeRules(rule, open));

    private IEnumerator ResizeRules(RuleElement rule, bool open)
    {
        // The container is measured only after this pause, so a layout change caused by the
        // description just shown or hidden can already be in its size.
        yield return new WaitForSeconds(0.1f);
        if (GameRulesMain is null) yield break;
        var height = (GameRulesContainer?.SizeDelta.Y ?? 0) + (GameRulesHeader?.SizeDelta.Y ?? 0);
        GameRulesMain.DoKill();
        GameRulesMain.DoSizeDelta(new Vector2(GameRulesMain.SizeDelta.X, height), 0.2f).OnComplete(() =>
        {
            if (rule.Description?.GetComponent<Text>() is { } text) text.Enabled = open;
            // The state changes here, at the end of the animation, about 0.3 s after the tap (0.1
            // s wait and 0.2 s resize). The other rules are marked closed, which keeps one open at
            // most.
            rule.elementStatus = open ? RuleElementStatus.Open : RuleElementStatus.Closed;
            foreach (var other in rulesList.Where(r => r != rule))
            {
                other.elementStatus = RuleElementStatus.Closed;
                SetText(other.Sign, "+");
            }
        });
    }

    public void ShrinkAllGameRules()
    {
        foreach (var rule in rulesList)
        {
            SetText(rule.Sign, "+");
            ListingController.SetActive(rule.Description, false);
        }
    }

    public void ExpandShrinkGameRules() => tournamentListing?.OnHowToPlayButtonClicked(false, GamesAssistant.gameID);

    // ---- the status timeline

    public void SetTime(long joinTime, long endTime, long resultTime)
    {
        Utility.myLog("--------------------------------------------- >  SetTime");
        disableJoining = false;
        // Rearms the event flags, so that the phases of the new league are announced even if the
        // previous one had gone through them.
        ResetData();
        _tournamentStartTime = ListingController.UnixTimeStampToDateTime(joinTime);
        _tournamentEndTime = ListingController.UnixTimeStampToDateTime(endTime);
        _resultOutTime = ListingController.UnixTimeStampToDateTime(resultTime);
    }

    public void ResetData()
    {
        isJoiningStartedEventInvoked = false;
        isJoiningClosedEventInvoked = false;
        isResultOutEventInvoked = false;
        isTournamentStatusUpdated = false;
    }

    protected override void OnEnable()
    {
        ListingController.SetActive(GameRulesMain?.GameObject, GameCatalog.Current.League == LeagueLook.Ludo);
        // Removes a repeat that is still scheduled, since a second one would double the ticks.
        CancelInvoke(nameof(TimelineTick));
        // The first tick is scheduled without delay, so the timer does not wait a second for its
        // text.
        InvokeRepeating(nameof(TimelineTick), 0f, 1f);
        // Uses the target left by the last tick; the tick scheduled above then sets both timeToUse
        // and the button for the current phase.
        if (playNowButton is not null) playNowButton.Interactable = timeToUse > DeviceClock.Current.Now && !disableJoining;
    }

    /// <summary>
    /// A hidden screen does not tick, so a phase that begins meanwhile is announced only once the
    /// screen is enabled again.
    /// </summary>
    protected override void OnDisable() => CancelInvoke(nameof(TimelineTick));

    public void TimelineTick() => UpdateJoiningTimer();

    /// <summary>
    /// One step of the timeline on the device clock. The entry window counts as open from its first instant
    /// J up to, not including, its end E, and results are prepared from E on, so no tick falls between phases.
    /// </summary>
    public bool UpdateJoiningTimer()
    {
        // Read once, so that the three comparisons judge the same instant.
        var now = DeviceClock.Current.Now;
        var (j, e, r) = (_tournamentStartTime, _tournamentEndTime, _resultOutTime);
        if (showLog) Utility.myLog("UpdateJoiningTimer --- " + j + "    " + e + "   " + r);
        // With a start at 10:00, an end at 12:00 and results at 12:30: 09:59:59 is Waiting,
        // 10:00:00 is Live, 12:00:00 is Closed, and from 12:30:00 no branch runs and the screen
        // keeps its last look.
        if (now < j) Waiting(j);
        else if (now < e) Live(e, r);
        else if (now < r) Closed(r);
        // True while the countdown target lies ahead; at the target itself the difference is zero
        // and the result false. TimelineTick ignores it.
        return (timeToUse - now).TotalSeconds > 0;
    }

    private void Waiting(DateTimeOffset j)
    {
        if (showLog) Utility.myLog("Start");
        // Set before UpdateTimerText at the end of this method, which counts down to it.
        timeToUse = j;
        SetInteractable(false);
        tournamentStatusEnum = TournamentStatusEnum.Waiting;
        if (!isJoiningStartedEventInvoked)
        {
            // Set before the event is raised, so a handler that causes another tick cannot raise
            // it a second time.
            isJoiningStartedEventInvoked = true;
            Phases.joiningStarted?.Invoke(TournamentStatusEnum.Waiting, j);
            Utility.myLog("<<<<<<<<<<<<<<<<joiningStartedEvent Invoked>>>>>>>>>>>>>>>>>");
        }
        if (!isTournamentStatusUpdated)
        {
            isTournamentStatusUpdated = true;
            Utility.myLog("isTournamentStatusUpdated -  Waiting");
            // Called directly as well as through the event, which reaches the banner only if it is
            // enabled and subscribed.
            tournamentStatus?.SetStatusData(TournamentStatusEnum.Waiting, j);
            ListingController.SetActive(DotAnimationObject, false);
            if (tournamentTimer) tournamentTimer!.Color = Red;
        }
        UpdateTimerText(TournamentContest_v2.ENTRY_START);
    }

    private void Live(DateTimeOffset e, DateTimeOffset r)
    {
        if (showLog) Utility.myLog("Close");
        timeToUse = e;
        // Repeated on every tick in this phase, so a full league's button stays disabled although
        // the entry window is open.
        SetInteractable(!disableJoining);
        tournamentStatusEnum = TournamentStatusEnum.Live;
        if (!isJoiningClosedEventInvoked)
        {
            isJoiningClosedEventInvoked = true;
            Phases.joiningClosed?.Invoke(TournamentStatusEnum.Live, e);
            Utility.myLog("<<<<<<<<<<<<<<<<joiningClosedEvent Invoked>>>>>>>>>>>>>>>>>");
        }
        if (!isTournamentStatusUpdated)
        {
            isTournamentStatusUpdated = true;
            if (disableJoining)
            {
                Utility.myLog("isTournamentStatusUpdated -  Live - Closed");
                // Comes after the event above, which has just set a listening banner to Live; this
                // order leaves a full league showing as closed with its result time, while
                // tournamentStatusEnum remains Live.
                tournamentStatus?.SetStatusData(TournamentStatusEnum.Closed, r);
                SetTournamentEntryClosed();
            }
            else
            {
                Utility.myLog("isTournamentStatusUpdated -  Live");
                tournamentStatus?.SetStatusData(TournamentStatusEnum.Live, e);
                ListingController.SetActive(DotAnimationObject, false);
            }
            if (tournamentTimer) tournamentTimer!.Color = Green;
        }
        // With joining disabled there is no countdown: the colour set above is replaced by red
        // within the same tick, and the timer keeps the preparing text.
        if (disableJoining)
        {
            ListingController.SetActive(DotAnimationObject, true);
            if (tournamentTimer)
            {
                tournamentTimer!.Color = Red;
                tournamentTimer.Value = TournamentContest_v2.PREPARING_RESULT;
            }
        }
        else UpdateTimerText(TournamentContest_v2.ENTRY_CLOSE);
    }

    private void Closed(DateTimeOffset r)
    {
        if (showLog) Utility.myLog("ResultOut");
        SetInteractable(false);
        tournamentStatusEnum = TournamentStatusEnum.Closed;
        timeToUse = r;
        if (!isResultOutEventInvoked)
        {
            isResultOutEventInvoked = true;
            Phases.resultOut?.Invoke(TournamentStatusEnum.Closed, r);
            Utility.myLog("<<<<<<<<<<<<<<<<resultOutEvent Invoked>>>>>>>>>>>>>>>>>");
            // Needed when the screen was open as the window ended: the shared status flag is then
            // already used up, so the block below does not run.
            SetTournamentEntryClosed();
        }
        // Entered only when Closed is the first phase met after a fill; it gives the banner its
        // state even if it missed the event.
        if (!isTournamentStatusUpdated)
        {
            isTournamentStatusUpdated = true;
            Utility.myLog("isTournamentStatusUpdated -  Closed");
            tournamentStatus?.SetStatusData(TournamentStatusEnum.Closed, r);
            SetTournamentEntryClosed();
        }
    }

    private void SetInteractable(bool on)
    {
        if (playNowButton is not null) playNowButton.Interactable = on;
    }

    public void UpdateTimerText(string label)
    {
        // The span is taken from timeToUse, so the calling phase sets that first. One day, two
        // hours, three minutes and four seconds in the longest pattern read "01d : 02h : 03m :
        // 04s".
        var text = CountdownFormat.Of(timeToUse - DeviceClock.Current.Now,
            "{0:D2}d : {1:D2}h : {2:D2}m : {3:D2}s", "{0:D2}h : {1:D2}m : {2:D2}s", "{0:D2}m : {1:D2}s");
        SetText(tournamentTimer, "<color=grey>" + label + "</color><b>" + text + "</b>");
    }

    // ---- joining

    /// <summary>The play button: the wallet decides whether the confirmation shows or the host's add-money flow opens.</summary>
    public void EnableConfirmationPanel(MatchTournament league)
    {
        var overlay = LoaderManager.Instance;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            // As the contest confirmation does: a tap without a network says why and offers to try again.
            if (overlay) overlay!.OpenRetryPanel(() => EnableConfirmationPanel(league));
            return;
        }
        GameData.SelectedTournament = league;
        if (overlay) overlay!.EnableLoader();
        // A client bound to this screen wins over the listing's, and the scene's instance is the
        // last resort.
        var w = wallet ?? tournamentListing?.wallet ?? ApiManager_ServerLudo.Instance;
        if (w is null)
        {
            Utility.myLogWarning("no wallet client in the league scene");
            // GetResult, which normally takes the loader down, will not run on this path, so it is
            // done here.
            if (overlay) overlay!.DisableLoader();
            return;
        }
        // The join decision waits for this callback, so that SetData works on the balance just
        // requested.
        w.GetWalletBalance(() => GetResult(league));
    }

    public void GetResult(MatchTournament league)
    {
        var panel = ConfirmationPanel;
        if (panel is not null)
        {
            // SetData fills the panel before it is shown and tells whether the fee is covered. If
            // not, the panel stays as it is and finalValue goes to the add-money flow.
            if (panel.SetData(league, out _, out var finalValue)) ListingController.SetActive(panel.GameObject, true);
            else TournamentListing.AddMoney(finalValue);
        }
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader();
    }

    // ---- the leaderboard

    /// <summary>Asks the counter socket for the league's leaderboard; a reply that never comes ends on the retry panel.</summary>
    public void GetLeaderboardData(string leagueId)
    {
        var socket = tournamentCounter;
        if (socket is null)
        {
            Utility.myLogWarning("no counter socket for the leaderboard");
            return;
        }
        socket.GetLeaderboard(leagueId);
        // Gives this request its own number, which makes watchers of earlier requests stand down.
        var ask = ++leaderboardAsked;
        Runner.StartCoroutine(WatchLeaderboard(leagueId, ask));
    }

    /// <summary>
    /// Highest request number regarded as answered. A reply carries no number here, so
    /// LeaderboardArrived credits the newest request.
    /// </summary>
    private int leaderboardAnswered;

    /// <summary>The leaderboard tab has its reply.</summary>
    internal void LeaderboardArrived() => leaderboardAnswered = leaderboardAsked;

    private IEnumerator WatchLeaderboard(string leagueId, int ask)
    {
        yield return new WaitForSeconds(LeaderboardReplySeconds);
        // If request 2 follows request 1, the first watcher sees 2 as the newest and stops; the
        // second goes on only while the answered number is below 2. So one retry panel at most
        // opens for a burst of requests.
        if (leaderboardAnswered >= ask || ask != leaderboardAsked) yield break;
        Utility.myLogWarning("no leaderboard reply within " + LeaderboardReplySeconds.ToString(CultureInfo.InvariantCulture) + " s");
        var overlay = LoaderManager.Instance;
        if (!overlay) yield break;
        overlay!.DisableLoader();
        // A retry goes through GetLeaderboardData again and so gets a new number and a new
        // watcher.
        overlay.OpenRetryPanel(() => GetLeaderboardData(leagueId));
    }

    private static void SetText(Text? text, string value)
    {
        // The truth test skips a text that is unbound or already destroyed, which lets a scene
        // leave out parts of the screen.
        if (text) text!.Value = value;
    }
}

/// <summary>The status banner of the league details: "LEAGUE STARTS AT", "LIVE LEAGUE" or "LEAGUE CLOSED".</summary>
public class TournamentStatus : Component
{
    public static readonly Color Green = Color.FromBytes(1, 198, 68);
    public static readonly Color Blue = Color.FromBytes(80, 137, 241);
    public static readonly Color Grey = Color.FromBytes(165, 165, 165);

    public Image? StatusImage;
    public Text? StatusText;
    public Text? StatusTextpro;

    public void SetStatusData(TournamentStatusEnum status, DateTimeOffset at)
    {
        // General date with long time in the current culture, unlike the dates of the details
        // screen, which use a fixed invariant format.
        var t = at.ToString("G", CultureInfo.CurrentCulture);
        // A status without a case leaves the banner as it was.
        switch (status)
        {
            case TournamentStatusEnum.Closed:
                // The plain wording goes to StatusText and the one with sprite tags to
                // StatusTextpro; only the latter names the result time.
                Show(Grey, "League Closed", "FINAL RESULT OUT AT " + t + "  <sprite=\"tournament_closed\" name=\"tournament_closed\"> LEAGUE CLOSED");
                break;
            case TournamentStatusEnum.Live:
                Show(Green, "Live League", "<sprite name=\"live game\"> LIVE LEAGUE");
                break;
            case TournamentStatusEnum.Waiting:
                Show(Blue, "League will Start at " + t, "LEAGUE STARTS AT " + t);
                break;
        }
    }

    private void Show(Color color, string text, string rich)
    {
        if (StatusImage) StatusImage!.Color = color;
        if (StatusText) StatusText!.Value = text;
        if (StatusTextpro) StatusTextpro!.Value = rich;
    }

    protected override void OnEnable()
    {
        // One handler serves the three events because the status comes with the call. Events
        // raised while the banner is disabled are missed, and the details screen's direct call
        // makes up for that on a fill.
        TournamentDetails.joiningStartedEvent += SetStatusData;
        TournamentDetails.joiningClosedEvent += SetStatusData;
        TournamentDetails.resultOutEvent += SetStatusData;
    }

    protected override void OnDisable()
    {
        // The events are static, so a handler left on them would keep the banner referenced and
        // called after it is hidden, and enabling it again would add a second one.
        TournamentDetails.joiningStartedEvent -= SetStatusData;
        TournamentDetails.joiningClosedEvent -= SetStatusData;
        TournamentDetails.resultOutEvent -= SetStatusData;
    }
}
