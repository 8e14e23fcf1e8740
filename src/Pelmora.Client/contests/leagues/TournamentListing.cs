/*
 * Requests the league list over HTTP and lays it out as pooled sections and cards, which a
 * half-second timer, counter pushes and later replies then update in place. Start launches
 * ListRequest, whose reply goes to SetTournamentListing; that fills matchTournament, reuses or
 * creates cards and raises isTournamentListUpdated, the flag the stored-leaderboard coroutine
 * waits on. Both start paths end in AfterOpening, which starts the card timer and, for a stored
 * joined league, the rejoin coroutine. Longer waits are coroutines polling the engine clock, and
 * what must outlast the scene sits in PlayerPrefs, GamesAssistant and NetworkConstant. Leaving
 * closes the counter socket first and then loads the listing scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;
using Pelmora.Platform.Input;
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
/// The league listing of the scene "LudoLeague", for Ludo leagues (game id 1) and Snake and Ladder leagues
/// (game id 5): the list request, category sections of league cards, their entry-window countdowns on the
/// device clock and live entry counts, refreshes (pull, push, resume), the details or leaderboard another
/// scene asked for, and the rejoin of a league joined before the app was closed.
/// </summary>
public class TournamentListing : Component, ILeagueCounterReceiver
{
    public const string ListPath = "/api/tournament";
    public const string OpenLeaderboardKey = "OpenLeaderboard";
    public const string OpenLeagueDetailKey = "openLeagueDetail";
    public const int ListTimeoutSeconds = 60;
    /// <summary>
    /// Straight-line distance between touch start and end, so sideways movement counts too: from
    /// (500, 1500) to (500, 850) is 650 and passes, while 1500 to 1000 is 500 and does not.
    /// </summary>
    public const float PullDistance = 600f;
    /// <summary>
    /// The content's anchored Y must be below this for a pull to count; with the list scrolled to
    /// 2500, even a pull of 700 refreshes nothing.
    /// </summary>
    public const float PullContentLimit = 2000f;
    /// <summary>How long the leaderboard another scene asked for may take (list, counter socket, reply) before the list shows instead.</summary>
    public const float OpenLeaderboardSeconds = 20f;

    public static readonly Color Grey = Color.FromBytes(165, 165, 165);

    /// <summary>Local reference time of the last league list reply; no clock reads it.</summary>
    public static DateTimeOffset LastServerPingTime { get => S.LastServerPingTime; set => S.LastServerPingTime = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public DateTimeOffset LastServerPingTime;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>
    /// Pool of cards, filled by index across all sections. This class only adds to it: cards a
    /// reply does not need are hidden and taken again by a later reply, so a position here says
    /// nothing lasting about which league a card shows; m_Tournament does.
    /// </summary>
    public List<TournamentContest_v2> AllTournamentDetails = [];
    /// <summary>
    /// Pool of sections, matched by index to the league groups of the latest reply and grown when a
    /// reply has more groups than before.
    /// </summary>
    public List<ContestType> AllContestType = [];
    /// <summary>
    /// The leagues of the latest reply in category order, rebuilt by SetTournamentListing. The
    /// sections are grouped from it, and the stored leaderboard finds its league in it.
    /// </summary>
    public List<MatchTournament> matchTournament = [];
    public TournamentContest_v2? cardTemplate;
    public ContestType? sectionTemplate;
    public RectTransform? ContestTypesParent, tournamentParentContainer;
    public GameObject? tournamentScrollList, listRefreshLoader;
    public TournamentDetails? tournamentDetails;
    public TournamentContest_v2? TournamentInDetail;
    public LeaderboardManager? leaderboardManager;
    public ButtonManager? buttonManager;
    public TournamentConfirmationDetails? tournamentConfirmationDetails;
    public GameObject? GameStartingPanel, GameSyncingPanel, LeaveGamePanelOnListing, HowToPlayPanel;
    public Button? backButton, walletButton, infoButton;
    public Text? gameNameHeader;
    public ILeagueCounterSocket? tournamentCounterSocket;
    /// <summary>The scene's wallet client; the one of the scene when none is bound.</summary>
    public ApiManager_ServerLudo? wallet;
    /// <summary>
    /// Stays true when a refresh push was held back by a joined match or an open confirmation
    /// panel. ReloadContest, a regained focus and a push that is acted on clear it just before they
    /// request the list.
    /// </summary>
    public bool shouldRefreshContest;
    /// <summary>
    /// Raised at the end of SetTournamentListing, for an empty list as well, and lowered by
    /// OpenStoredLeaderboard once it has seen it.
    /// </summary>
    public bool isTournamentListUpdated;
    /// <summary>
    /// Hides the base member of the same name. OnDestroy sets it and CountRoutine reads it before
    /// each item, so a count still climbing stops touching cards once the scene goes.
    /// </summary>
    public new bool IsDestroyed;
    public Vector2 startPosition, endPosition;

    private GamesAssistant GameData => GamesAssistant.Asset;

    // ---- start

    protected override void Start()
    {
        var game = GameCatalog.Current;
        if (gameNameHeader) gameNameHeader!.Value = game.LeagueTitle;
        if (infoButton is not null) ListingController.SetActive(infoButton.GameObject, game.League == LeagueLook.Ludo);
        // Runs before the stored keys are looked at, because OpenStoredLeaderboard sends no list
        // request of its own and waits for the result of this one.
        GetTournamentList(true);
        if (!PlayerPrefs.HasKey(OpenLeaderboardKey))
        {
            // A stored leaderboard takes precedence: when both keys are present, the league detail
            // is neither read nor deleted on this start.
            if (PlayerPrefs.HasKey(OpenLeagueDetailKey))
            {
                var text = PlayerPrefs.GetString(OpenLeagueDetailKey);
                if (Json.TryDeserialize<MatchTournament>(text, out var league, out var problem))
                    tournamentDetails?.GetPrizeBreakup(league, game.Id, false, null, null);
                else Utility.myLogWarning("openLeagueDetail cannot be read: " + problem);
                // Deleted whether or not the text could be read, so a broken value is reported
                // once and not again on each start.
                PlayerPrefs.DeleteKey(OpenLeagueDetailKey);
                PlayerPrefs.Save();
            }
            AfterOpening();
        }
        else StartCoroutine(OpenStoredLeaderboard());
    }

    /// <summary>
    /// The leaderboard a league result panel asked for: after the first list build, the counter socket's
    /// connection and the leaderboard reply, in that order, under the full-screen loader. The wait is
    /// bounded: when it runs out the loader goes and the list shows.
    /// </summary>
    private IEnumerator OpenStoredLeaderboard()
    {
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.EnableMainLoader();
        openingLeaderboard = true;
        // One deadline covers all three waits together. If the list takes 12 of the 20 seconds,
        // the socket connection and the leaderboard reply share the remaining 8.
        var until = Engine.Current.Clock.Now + OpenLeaderboardSeconds;
        bool TimedOut() => Engine.Current.Clock.Now > until;
        while (!isTournamentListUpdated && !TimedOut()) yield return null;
        isTournamentListUpdated = false;
        var leagueId = PlayerPrefs.GetString(OpenLeaderboardKey);
        while (tournamentCounterSocket is not { IsSocketConnected: true } && !TimedOut()) yield return null;
        // Kept in a local so that the wait for the reply and the flag reset further down act on
        // the same socket, even if the field is rebound in between.
        var counter = tournamentCounterSocket;
        if (counter is { IsSocketConnected: true } && !TimedOut())
        {
            buttonManager?.SelectLeaderboard();
            // A league that is already selected is kept. Otherwise the selection comes from the
            // fresh list and stays null when the stored id is not in it; the leaderboard is still
            // requested by that id.
            GameData.SelectedTournament ??= matchTournament.FirstOrDefault(t => t.cid == leagueId);
            // The header card shows the league above the leaderboard, without leaving its tab.
            if (matchTournament.FirstOrDefault(t => t.cid == leagueId) is { } listed) tournamentDetails?.ShowLeagueHeader(listed);
            tournamentDetails?.GetLeaderboardData(leagueId);
            while (!counter.isLeaderboardDataReceived && !TimedOut()) yield return null;
        }
        // Each wait above ends either by its condition or by the deadline, so not being timed out
        // here means that the list, the connection and the reply all arrived. The panels may
        // therefore be switched without further checks.
        if (TimedOut()) Utility.myLogWarning("the leaderboard did not open in time; the list shows");
        else
        {
            if (tournamentDetails is not null)
            {
                ListingController.SetActive(tournamentDetails.GameObject, true);
                ListingController.SetActive(tournamentDetails.tournamentDetailsContainer, false);
                ListingController.SetActive(tournamentDetails.LeaderboardContainer, true);
            }
        }
        // Lowered on both outcomes, so that a later wait does not take this reply for its own.
        if (counter is not null) counter.isLeaderboardDataReceived = false;
        // The request is used up even after a timeout; otherwise the next start of the scene would
        // go through the same wait again.
        PlayerPrefs.DeleteKey(OpenLeaderboardKey);
        PlayerPrefs.Save();
        // Looked up again because many frames may have passed since the first lookup.
        overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableMainLoader();
        openingLeaderboard = false;
        AfterOpening();
    }

    /// <summary>The stored leaderboard is being opened under the full-screen loader.</summary>
    private bool openingLeaderboard;

    /// <summary>
    /// Common end of both start paths. After a stored leaderboard it runs only when that has opened
    /// or timed out, so the card timer, the back button's listener and the rejoin all begin later
    /// on that path.
    /// </summary>
    private void AfterOpening()
    {
        // Cancelled first so that a second run cannot leave two timers ticking; the new one fires
        // at once and then twice a second.
        CancelInvoke(nameof(UpdateContestTimer));
        InvokeRepeating(nameof(UpdateContestTimer), 0f, 0.5f);
        if (backButton is not null)
        {
            backButton.OnClick.RemoveAllListeners();
            backButton.OnClick.AddListener(OnBackButtonClicked);
        }
        var stored = PlayerPrefs.GetString(NetworkConstant.JoinedTournament_v2, ListingController.NothingJoined);
        Utility.myLog("Joined Tournament_v2--:>" + stored);
        MatchTournament joined;
        // Status -1000 marks "nothing joined". A null result and unreadable text are both turned
        // into it, so the rejoin starts only for a record that could be read and carries another
        // status.
        try { joined = Json.ReadPlainFields<MatchTournament>(stored) ?? new MatchTournament { Status = -1000 }; }
        catch (JsonException e)
        {
            Utility.myLogWarning("joinedTournament_v2 cannot be read: " + e.Message);
            joined = new MatchTournament { Status = -1000 };
        }
        // Assigned before the status check, so the shared record holds an object with status -1000
        // rather than null or an older league when nothing is joined.
        GameData.CurrentlyJoinedTournament_v2 = joined;
        if (joined.Status == -1000) return;
        // Shown before the coroutine starts, because the coroutine's give-up branches hide it
        // again; in the reverse order the panel could be left standing.
        ListingController.SetActive(GameSyncingPanel, true);
        StartCoroutine(ConnectToGameSocketForTournament());
    }

    /// <summary>
    /// Rejoin of a stored joined league: the active game socket connects to the stored game server, and the
    /// game server's pushes take it from there; the syncing panel stays until the scene is left. A game
    /// server that does not answer within a contest hand-over's wait gives the rejoin up.
    /// </summary>
    public IEnumerator ConnectToGameSocketForTournament()
    {
        var game = TournamentJoiningSocket.ActiveGameSocket();
        if (game is null)
        {
            // Nothing can bring the match back: the panel must not hold the player.
            Utility.myLogWarning("no game socket to rejoin the league match with");
            ListingController.SetActive(GameSyncingPanel, false);
            yield break;
        }
        var address = PlayerPrefs.GetString(TournamentJoiningSocket.GameServerIpKey);
        // A missing address is a dead end only for an unconnected socket. One that is already
        // connected needs no address and goes on.
        if (!game.IsSocketConnected && string.IsNullOrWhiteSpace(address))
        {
            Utility.myLogWarning("no stored game server to rejoin the league match on");
            ListingController.SetActive(GameSyncingPanel, false);
            yield break;
        }
        // The client's object is switched on before connecting, the same order the joining
        // socket's hand-over keeps.
        if (!game.GameObject.ActiveSelf) game.GameObject.SetActive(true);
        if (!game.IsSocketConnected) game.ConnectToServer(address);
        var until = Engine.Current.Clock.Now + JoiningSocketLudo.GameServerWaitSeconds;
        while (EngineObject.IsAlive(game) && !game.IsSocketConnected && Engine.Current.Clock.Now < until) yield return null;
        // The wait ends in three ways: connected, client destroyed or time run out. Only a client
        // that is alive but still unconnected counts as unreachable; after a connection the pushes
        // take over, and a destroyed client has nothing left to close.
        if (EngineObject.IsAlive(game) && !game.IsSocketConnected) StoredLeagueUnreachable(game);
    }

    /// <summary>
    /// The stored league's game server did not answer: its connection stops and the joined league is
    /// forgotten (else the listing would open this scene again on the way back); the panel reloads the list.
    /// </summary>
    private void StoredLeagueUnreachable(GameSocketBase game)
    {
        Utility.myLogWarning("the stored league's game server did not answer; the rejoin is given up");
        // The connection is stopped before any record is cleared, so a late answer from the server
        // does not meet half-deleted state.
        game.CloseSocketStopPing();
        game.ResetData();
        NetworkConstant.GameServerIP = null;
        MatchLobbyLinks.ForgetJoined(GameData, JoinedRecords.Tournament | JoinedRecords.Tournament_v2, null);
        // Puts the same "nothing joined" marker in memory that AfterOpening uses for an empty
        // store.
        GameData.CurrentlyJoinedTournament_v2 = new MatchTournament { Status = -1000 };
        GameComSocketLudo.DeleteTournament();
        // Board and server keys go together with the joined record; a leftover address would
        // otherwise be picked up by the next rejoin that finds no newer one.
        PlayerPrefs.DeleteKey(TournamentJoiningSocket.BoardIdKey);
        PlayerPrefs.DeleteKey(TournamentJoiningSocket.GameServerIpKey);
        PlayerPrefs.Save();
        ListingController.SetActive(GameSyncingPanel, false);
        // The list is requested again only when the player answers the panel, not at once.
        LoaderManager.Instance?.OpenConfirmationPanel(null, () => GetTournamentList(false), JoiningSocketLudo.GameServerUnreachableText, "GO TO LOBBY");
    }

    // ---- the list request

    public void GetTournamentList(bool showLoader) => StartCoroutine(ListRequest(showLoader));

    /// <summary>
    /// Sends one request and handles its reply in three outcomes: transport failure, a reply
    /// without leagues, and a layout. Each call runs its own request, so with two in flight the
    /// screen follows the reply handled last.
    /// </summary>
    private IEnumerator ListRequest(bool showLoader)
    {
        var overlay = LoaderManager.Instance;
        if (showLoader && overlay) overlay!.EnableLoader();
        Utility.myLog("GetContest Api Call : " + (WebAddress.TryParse(NetworkConstant.socketUrl, out var uri) ? WebAddress.ForLog(uri) : "invalid address"));
        var request = WebRequest.Get(NetworkConstant.socketUrl + ListPath, "");
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("x-access-token", ListingController.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_Authorization)));
        request.SetRequestHeader("x-token", ListingController.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_XToken)));
        request.TimeoutSeconds = ListTimeoutSeconds;
        request.Send();
        CallHost("showNativeUI", logFailure: false);
        // Taken right after sending and kept until the reply, where it gives the start of the
        // round trip.
        var sent = DeviceClock.Current.Now;
        LastServerPingTime = sent;
        yield return request;
        // The loader goes down before the outcome is examined, so it is off after success and
        // failure alike, even when this call did not raise it.
        overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader();
        if (!request.Success)
        {
            Utility.myLog("Weberror" + request.Text);
            Utility.myLog(request.Error ?? request.Result.ToString());
            if (overlay) overlay!.OpenRetryPanel(() => GetTournamentList(true), null, null, null, -1);
            // The pull gesture raises this spinner before the request exists, so each exit of the
            // coroutine has to hide it.
            ListingController.SetActive(listRefreshLoader, false);
            yield break;
        }
        Utility.myLog("Contests22222 --> " + request.Text);
        SubContest<Listing>? reply = null;
        try { reply = Json.ReadPlainFields<SubContest<Listing>>(request.Text); }
        catch (JsonException e) { Utility.myLogWarning("the league list reply cannot be read: " + e.Message); }
        // One test covers unreadable text, an empty reply, missing data and a missing league list.
        // It is also what allows SetTournamentListing to use reply.data without a null check.
        if (reply?.data?.tournamentV2 is null)
        {
            // Nothing to lay out: the retry panel, so the screen never sits empty without a way on.
            Utility.myLogWarning("the league list reply carries no leagues");
            if (overlay) overlay!.OpenRetryPanel(() => GetTournamentList(true), null, null, null, -1);
            ListingController.SetActive(listRefreshLoader, false);
            yield break;
        }
        var now = DeviceClock.Current.Now;
        // The midpoint of the round trip. Sent at 10:00:00 and answered at 10:00:04, sent minus
        // now is -4 seconds, half of that is -2, and the result is 10:00:02.
        LastServerPingTime = now + TimeSpan.FromSeconds((sent - now).TotalSeconds / 2);
        GamesAssistant.ServerTime = reply.timestamp;
        SetTournamentListing(reply);
        var listing = reply.data;
        NetworkConstant.CounterServerIP = listing.socket_url ?? "";
        NetworkConstant.shouldBlockUI = listing.isUiBlocked;
        // A reply without a banner address leaves the one stored earlier in place.
        if (!string.IsNullOrEmpty(listing.bannerRedirectUrl))
        {
            PlayerPrefs.SetString("bannerRedirectUrl", listing.bannerRedirectUrl);
            PlayerPrefs.Save();
        }
        // A live counter connection survives a list refresh; only an unconnected socket is
        // connected, using the address this reply brought.
        if (tournamentCounterSocket is { } counter)
        {
            if (counter.IsSocketConnected) Utility.myLog("^^^^^^^^^^^^^^^^^^^   Counter socket already connected");
            else counter.ConnectToServer(NetworkConstant.CounterServerIP);
        }
        // With the details screen open, the button of the visible tab is invoked as if tapped, so
        // that tab's own click handlers run again after the new list is in.
        if (tournamentDetails is { } details && details.GameObject.ActiveInHierarchy && details.buttonManager is { } tabs)
        {
            var leaderboardShown = details.LeaderboardContainer is not null && details.LeaderboardContainer.ActiveInHierarchy;
            (leaderboardShown ? tabs.leaderboardButton : tabs.tournamentButton)?.OnClick.Invoke();
        }
        ListingController.SetActive(listRefreshLoader, false);
    }

    // ---- sections and cards

    public void SetTournamentListing(SubContest<Listing> reply)
    {
        // Lays out one reply. The caller must have checked that data and its league list are
        // present; ListRequest does so before calling.
        matchTournament.Clear();
        ListingController.SetActive(tournamentScrollList, true);
        var listing = reply.data!;
        // An empty list still raises isTournamentListUpdated, otherwise a stored leaderboard would
        // sit out its whole deadline. The cards are hidden, not removed, so the next reply can
        // reuse them.
        if (listing.tournamentV2.Count == 0)
        {
            foreach (var card in AllTournamentDetails) ListingController.SetActive(card.GameObject, false);
            ListingController.SetActive(tournamentScrollList, false);
            Resize();
            isTournamentListUpdated = true;
            return;
        }
        var cardHeight = cardTemplate?.RectTransform().SizeDelta.Y ?? 0;
        var categories = listing.categorisation;
        // Without categories, null or empty, the server's order is kept and no league is dropped.
        if (categories is null)
        {
            Utility.myLog("Categorisation is null");
            matchTournament.AddRange(listing.tournamentV2);
        }
        else if (categories.Count == 0)
        {
            Utility.myLog("Categorisation is empty");
            matchTournament.AddRange(listing.tournamentV2);
        }
        else
        {
            // Leagues are collected category by category, lowest SortOrder first. A league whose
            // catid matches no category is left out of matchTournament and so gets no card.
            foreach (var category in categories.OrderBy(c => c.SortOrder))
            {
                Utility.myLog("from Categorisation");
                matchTournament.AddRange(listing.tournamentV2.Where(t => t.catid == category.catid));
            }
        }

        // s counts sections and c counts cards across all sections. Groups of 3 and 2 leagues take
        // cards 0 to 2 and 3 to 4; if the pool holds 7, cards 5 and 6 end up hidden.
        var s = 0;
        var c = 0;
        // GroupBy keeps the order of first appearance, so the sections come out in the category
        // order built above.
        foreach (var group in matchTournament.GroupBy(t => t.catid))
        {
            if (AllContestType.Count < s + 1)
            {
                if (sectionTemplate is null || ContestTypesParent is null) break;
                var created = EngineObject.Instantiate(sectionTemplate, ContestTypesParent);
                created.GameObject.SetActive(true);
                AllContestType.Add(created);
            }
            var section = AllContestType[s];
            var category = categories?.FirstOrDefault(k => k.catid == group.Key);
            if (section.HeaderName) section.HeaderName!.Value = category?.cn ?? "";
            if (section.Title) section.Title!.Value = category?.cm ?? "";
            // Leagues sharing a cn stay together, in order of first appearance, and are sorted
            // only among themselves. X with SortOrder 3, Y with 1 and X with 2 come out as X 2, X
            // 3, Y 1.
            foreach (var league in group.GroupBy(t => t.cn).SelectMany(n => n.OrderBy(t => t.SortOrder)))
            {
                TournamentContest_v2 card;
                if (c < AllTournamentDetails.Count)
                {
                    card = AllTournamentDetails[c];
                    // A reused card may still sit under the section of an earlier reply, so it is
                    // moved before it is filled.
                    card.Transform.SetParent(section.ChildRectTransform);
                }
                else
                {
                    if (cardTemplate is null) break;
                    card = EngineObject.Instantiate(cardTemplate, section.ChildRectTransform);
                    AllTournamentDetails.Add(card);
                }
                SetTournamentData(card, league);
                c++;
            }
            if (section.ChildRectTransform is { } container)
            {
                // Counts all children, hidden ones included, so this height is provisional; Resize
                // below sets it again from the visible cards.
                var items = container.ChildCount;
                var spacing = container.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
                var rect = section.RectTransform();
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, cardHeight * items + 80 + spacing * items);
            }
            // May hide cards that the next group is about to take; SetTournamentData shows those
            // again while their result time lies ahead.
            HideCardsFrom(c);
            s++;
        }
        // A reply whose leagues all fall outside its categories places none: the earlier cards must go too.
        HideCardsFrom(c);
        // Has to follow the hiding, because section heights depend on which cards are active.
        Resize();
        isTournamentListUpdated = true;
    }

    private void HideCardsFrom(int first)
    {
        for (var i = first; i < AllTournamentDetails.Count; i++) ListingController.SetActive(AllTournamentDetails[i].GameObject, false);
    }

    /// <summary>
    /// Writes one league onto a card. Cards are pooled, so whatever depends on the league must be
    /// set in every case, or the previous league's look and tap action would remain.
    /// </summary>
    public void SetTournamentData(TournamentContest_v2 card, MatchTournament league)
    {
        var clock = DeviceClock.Current;
        // Visibility follows the result time on the device clock, not the close of entries: a
        // league that takes no more entries stays listed until its result is due.
        ListingController.SetActive(card.GameObject, clock.Now < ListingController.UnixTimeStampToDateTime(league.resultTime));
        var remaining = ListingController.UnixTimeStampToDateTime(league.contestStart) - clock.Now;
        SetText(card.entryClosingTimeValue, CountdownFormat.Of(remaining,
            "{0:D2}d | {1:D2}h : {2:D2}m | {3:D2}s", "{0:D2}h | {1:D2}m | {2:D2}s", "{0:D2}m | {1:D2}s"));
        card.SetTime(league.joinTime, league.endTime, league.resultTime);
        card.m_Tournament = league;
        // The cast applies before the division, so 25 joined of 100 gives 0.25 and not 0; a
        // MaxUsers of 0 gives an empty slider instead of a division by zero.
        if (card.entriesSlider) card.entriesSlider!.Value = league.MaxUsers == 0 ? 0 : (float)league.total_joined / league.MaxUsers;
        SetText(card.entriesLeftValue, (league.MaxUsers - league.total_joined).ToString(CultureInfo.InvariantCulture) + " entries left");
        SetText(card.totalEntriesValue, league.MaxUsers.ToString(CultureInfo.InvariantCulture) + " entries");
        SetText(card.winningPercentageValue, league.wp.ToString(CultureInfo.InvariantCulture) + "% Winners");
        SetText(card.maxEntriesValue, league.mate.ToString(CultureInfo.InvariantCulture) + " entries");
        SetText(card.firstPrizeValue, Amount.Rupee + IntegerHelper.ConvertPrizeToText(league.fw));
        SetText(card.prizePoolValue, Amount.Rupee + IntegerHelper.ConvertPrizeToText(league.wa));
        card.playersJoined = league.total_joined;
        var image = card.paymentButton?.GetComponent<Image>();
        if (league.MaxUsers == league.total_joined)
        {
            SetText(card.entryFeesValue, ListingController.CONTEST_FULL);
            if (image is not null)
            {
                image.Color = Grey;
                image.Sprite = card.whiteButton;
                image.PreserveAspect = false;
            }
        }
        else
        {
            // Undoes the grey look that a full league may have left on this reused card.
            if (image is not null)
            {
                image.Color = Color.White;
                image.Sprite = card.greenButton;
                image.PreserveAspect = true;
            }
            SetText(card.entryFeesValue, league.ja == 0 ? "FREE" : Amount.Rupee + league.ja.ToString(CultureInfo.InvariantCulture));
        }
        var tap = card.GetComponent<Button>();
        if (tap is null) return;
        // Without this, a reused card would also open the leagues it showed before.
        tap.OnClick.RemoveAllListeners();
        tap.Interactable = league.IsStart;
        tap.OnClick.AddListener(() =>
        {
            // Read again at the tap, because the button's state dates from the moment the list was
            // laid out.
            if (!league.IsStart) return;
            tournamentDetails?.GetPrizeBreakup(league, GamesAssistant.gameID, true, () => tournamentCounterSocket?.SendClickEvent(4), null);
        });
    }

    /// <summary>
    /// Runs on the timer that AfterOpening starts. Cards that report their time as finished are
    /// hidden, and the layout is recomputed once after the loop rather than per card.
    /// </summary>
    public void UpdateContestTimer()
    {
        var hidden = false;
        foreach (var card in AllTournamentDetails)
        {
            if (!card.GameObject.ActiveSelf) continue;
            card.UpdateJoiningTimer(out var finished);
            if (!finished) continue;
            card.GameObject.SetActive(false);
            hidden = true;
        }
        if (hidden) Resize();
    }

    /// <summary>
    /// Fits each section to its visible cards and hides sections without one. With cards 200 high,
    /// spacing 10 and 2 visible cards, the height is 400 + 80 + 20 = 500. It must run after any
    /// change to which cards are shown.
    /// </summary>
    public void Resize()
    {
        var height = 0f;
        ContestType? last = null;
        foreach (var section in AllContestType)
        {
            var container = section.ChildRectTransform;
            // Tests each card's own switch, not its state in the hierarchy: cards inside a section
            // that was hidden earlier would otherwise count as invisible and the section could not
            // come back.
            var visible = container?.Children.Where(t => t.GameObject.ActiveSelf).ToList() ?? [];
            ListingController.SetActive(section.GameObject, visible.Count > 0);
            if (visible.Count > 0)
            {
                var h = visible[0] is RectTransform r ? r.SizeDelta.Y : 0;
                var spacing = container!.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
                height = h * visible.Count + 80 + spacing * visible.Count;
            }
            var rect = section.RectTransform();
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
            last = section;
        }
        // The last section gets 100 more. The loop has just overwritten its height, so repeated
        // calls do not add up.
        if (last is not null)
        {
            var rect = last.RectTransform();
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + 100);
        }
        var content = tournamentParentContainer;
        ListingController.SetActive(tournamentScrollList, content is not null && content.Children.Any(t => t.GameObject.ActiveSelf));
    }

    // ---- live counts

    /// <summary>
    /// The league counter socket's "tournamentCounter": a card's count rises one step a frame and falls at
    /// once (the listing's step); the details' header and the leaderboard header follow the selected league.
    /// </summary>
    public void SetPlayerTournamentCounterData(SubContest<List<CounterData>> responseData) => StartCoroutine(CountRoutine(responseData.data ?? []));

    /// <summary>
    /// Makes one pass over the pushed counts per frame and repeats while any card has steps left.
    /// An empty push ends after a single pass.
    /// </summary>
    private IEnumerator CountRoutine(List<CounterData> items)
    {
        for (var again = true; again;)
        {
            again = false;
            foreach (var item in items)
            {
                if (IsDestroyed) yield break;
                // Looked up anew in each pass, because a list refresh between frames can give the
                // card to another league; a league no longer on any card is skipped.
                var card = AllTournamentDetails.FirstOrDefault(t => t.m_Tournament?.cid == item.contestId);
                if (card?.m_Tournament is not { } league) continue;
                // Any card still climbing keeps the routine going, whatever the order of the push.
                again |= ListingController.StepLeagueCount(card, league.MaxUsers, item.playerJoined);
                // Only the selected league goes on to the details and leaderboard headers below.
                // They take the pushed count at once, while the card is still stepping towards it.
                if (GameData.SelectedTournament?.cid != item.contestId) continue;
                if (TournamentInDetail is { } detail && detail.GameObject.ActiveInHierarchy)
                {
                    if (detail.entriesSlider is { } slider)
                    {
                        // This runs again in each pass, so the earlier tween is stopped first;
                        // otherwise several would drive the slider together.
                        slider.DoKill();
                        slider.DoValue(league.MaxUsers == 0 ? 0f : (float)item.playerJoined / league.MaxUsers, 0.5f);
                    }
                    SetText(detail.entriesLeftValue, (league.MaxUsers - item.playerJoined).ToString(CultureInfo.InvariantCulture) + " entries left");
                }
                if (leaderboardManager is { } board && board.GameObject.ActiveInHierarchy)
                    board.leaderboardReultDetails?.SetResultDetails(league.wa, item.playerJoined);
            }
            yield return null;
        }
    }

    public void OnContestRefresh(SubContest<ContestRefresh> responseData)
    {
        Utility.myLog("OnContestRefresh -->" + responseData);
        shouldRefreshContest = true;
        var confirmation = tournamentConfirmationDetails is { } panel && panel.GameObject.ActiveInHierarchy;
        // A joined contest, a joined league or an open confirmation panel holds the refresh back,
        // so the list does not change under it. The flag set above then stays true.
        if (!string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid) || !string.IsNullOrEmpty(GameData.CurrentlyJoinedTournament?.cid) || confirmation) return;
        Utility.myLog("++++++++++++++++++++++++ Listing Refresh Contests ++++++++++++++++++++");
        shouldRefreshContest = false;
        GetTournamentList(false);
    }

    public void PullToRefresh()
    {
        Utility.myLog("PullToRefresh");
        ReloadContest();
    }

    public void ReloadContest()
    {
        shouldRefreshContest = false;
        GetTournamentList(false);
    }

    // ---- frame: back key and pull gesture

    private bool DetailsShown => tournamentDetails is not null && tournamentDetails.GameObject.ActiveInHierarchy;

    protected override void Update()
    {
        // The back key ends the frame's handling, so a touch in the same frame cannot start or
        // finish a pull.
        if (Input.BackKeyDown)
        {
            OnBackButtonClicked();
            return;
        }
        var leaderboardShown = leaderboardManager is not null && leaderboardManager.GameObject.ActiveInHierarchy;
        // The gesture belongs to the bare list; while the details or the leaderboard cover it,
        // touches are ignored here.
        if (leaderboardShown || DetailsShown || Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        var contentY = tournamentParentContainer?.AnchoredPosition.Y ?? 0;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                startPosition = touch.Position;
                break;
            case TouchPhase.Moved:
                endPosition = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
                // Y shrinks as the finger moves down the screen. The spinner already shows during
                // the move, but the request waits for the release.
                if (endPosition.Y < startPosition.Y && contentY < PullContentLimit && Vector2.Distance(startPosition, endPosition) >= PullDistance)
                    ListingController.SetActive(listRefreshLoader, true);
                break;
            case TouchPhase.Ended:
                endPosition = touch.Position;
                var distance = Vector2.Distance(startPosition, endPosition);
                // A release at or above the starting height, or with the list scrolled past the
                // limit, cancels the spinner. After a long enough pull it stays up until
                // ListRequest hides it.
                if (!(endPosition.Y < startPosition.Y) || !(contentY < PullContentLimit)) ListingController.SetActive(listRefreshLoader, false);
                else if (distance >= PullDistance) PullToRefresh();
                else Utility.myLog("Distance is ---------> " + distance.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>The window regaining focus stands for the app's resume.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        // An open details screen is left undisturbed. Otherwise the list reloads without the
        // loader, which also settles a refresh that was held back.
        if (!focused || DetailsShown) return;
        shouldRefreshContest = false;
        GetTournamentList(false);
    }

    // ---- back, leaving and host calls

    public void OnBackButtonClicked()
    {
        // Back closes one layer at a time. Both loaders go with the details, since one raised for
        // them would otherwise keep covering the list.
        if (DetailsShown)
        {
            ListingController.SetActive(tournamentDetails!.GameObject, false);
            var overlay = LoaderManager.Instance;
            if (overlay)
            {
                overlay!.DisableLoader();
                overlay.DisableMainLoader();
            }
            return;
        }
        UnloadIfNotJoined();
    }

    public void UnloadIfNotJoined()
    {
        Utility.myLog("UnloadIfNotJoined");
        // Without a joined league the host is told first and the scene is left; with one, the
        // player has to decide on the leave panel.
        if (string.IsNullOrEmpty(GameData.CurrentlyJoinedTournament?.cid))
        {
            SendNativeData(GamesAssistant.gameID, false);
            UnloadAppByNative();
            return;
        }
        ListingController.SetActive(LeaveGamePanelOnListing, true);
    }

    public void UnloadAppByNative() => StartCoroutine(Leave());

    private IEnumerator Leave()
    {
        if (tournamentCounterSocket is { } counter)
        {
            // Set before closing, so that code checking the flag sees a wanted disconnect and not
            // a lost connection.
            counter.disconnectingWillingly = true;
            counter.CloseSocketStopPing();
            // A counter socket that never reports its close cannot hold the player here.
            var until = Engine.Current.Clock.Now + ListingController.ClickAckWaitSeconds;
            while (counter.IsSocketConnected && Engine.Current.Clock.Now < until) yield return null;
        }
        SceneManager.LoadScene(ListingController.SceneName);
    }

    public void ReloadScene() => SceneManager.LoadScene(StringConstants.LudoLeague);

    public static void SendNativeData(int gameId, bool Data)
    {
        Utility.myLog("SendNativeData-->" + gameId.ToString(CultureInfo.InvariantCulture) + "  " + (Data ? "True" : "False"));
        CallHost("ShouldOpenGame", logFailure: false, gameId, Data);
    }

    public void OpenWallet()
    {
        if (string.IsNullOrEmpty(GameData.CurrentlyJoinedContest?.cid)) AddMoney(0);
        else ListingController.SetActive(LeaveGamePanelOnListing, true);
    }

    public static void AddMoney(double FinalValue)
    {
        Utility.myLog("AddMoney :  " + FinalValue.ToString(CultureInfo.InvariantCulture));
        // The host receives the amount without its sign: -50 arrives as 50. OpenWallet passes 0,
        // as it has no amount to suggest.
        CallHost("AddMoney", logFailure: true, (float)Math.Abs(FinalValue));
    }

    public void HowToPlay() => OnHowToPlayButtonClicked(true, GamesAssistant.gameID);

    /// <summary>Click event 5, the host's how-to-play page, and on the desktop the scene's own pager in its place.</summary>
    public void OnHowToPlayButtonClicked(bool isVideo, int gameId)
    {
        tournamentCounterSocket?.SendClickEvent(5);
        CallHost("openLeagueHowToPlay", logFailure: true, isVideo, gameId);
        ListingController.SetActive(HowToPlayPanel, true);
    }

    public void OnClickStayHereButton() => ListingController.SetActive(LeaveGamePanelOnListing, false);

    protected override void OnDestroy()
    {
        // Set before the base clean-up, so a count routine that still gets a turn stops at its
        // next check.
        IsDestroyed = true;
        // Left while the stored leaderboard was opening: the overlay outlives the scene, its loader must not.
        if (openingLeaderboard && LoaderManager.Instance is { } overlay && overlay) overlay.DisableMainLoader();
        base.OnDestroy();
    }

    /// <summary>
    /// Callers get no sign of a failed host call and carry on as if it had worked; logFailure only
    /// decides whether the exception is written to the log.
    /// </summary>
    private static void CallHost(string method, bool logFailure, params object?[] args)
    {
        try
        {
            HostBridge.Activity.Call(method, args);
        }
        catch (Exception e)
        {
            // A host call never stops the screen.
            if (logFailure) Utility.myLogError(string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e));
        }
    }

    private static void SetText(Text? text, string value)
    {
        // A label that is not bound is skipped, so cards may leave out any of these texts.
        if (text) text!.Value = value;
    }
}
