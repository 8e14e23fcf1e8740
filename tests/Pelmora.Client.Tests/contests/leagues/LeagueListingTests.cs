/*
 * Drives the league list screen on a headless host against a local server and a recording counter
 * socket. Most tests build the scene through LeagueBed, wait for the list reply, then act as the
 * player, the device clock or a server push would, and read the cards, panels and request counts.
 * LeagueBed.List holds the reply to the next list request, so a test changes it before it causes a
 * reload. Work spread over frames goes on only while the host steps, so checks follow StepUntil,
 * StepFrames or StepSeconds. PlayerPrefs carries what an earlier session left, and must be written
 * before the scene is built.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests.Leagues;

[Collection("Engine")]
public sealed class LeagueListingTests
{
    /// <summary>
    /// Writes the visible layout as one string: the active sections in order, each with its header
    /// and the ids of its active cards in child order. A section "Quick" with one card "full" gives
    /// "Quick: full", and sections are joined by " | ". Hidden cards are left out, so a card that
    /// holds a slot does not show here.
    /// </summary>
    private static string Cards(TournamentListing l) =>
        string.Join(" | ", l.AllContestType.Where(s => s.GameObject.ActiveSelf).Select(s =>
            s.HeaderName!.Value + ": " + string.Join(",", s.ChildRectTransform!.Children.Where(c => c.GameObject.ActiveSelf)
                .Select(c => c.GetComponent<TournamentContest_v2>()!.m_Tournament!.cid))));

    [Fact]
    public void The_list_is_laid_out_by_category_order_then_league_name_then_sort_order()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();

        // c1 before c2 by SortOrder; "Mega" leagues side by side by SortOrder although "Weekend" came between;
        // the past league takes a slot but stays hidden; a league of an unnamed category is not shown.
        Assert.Equal("Mega Leagues: open-a,open-b,later | Quick: full", Cards(l));
        // Four cards are visible in the string above, and the hidden past league makes the fifth.
        Assert.Equal(5, l.AllTournamentDetails.Count);
        Assert.False(l.AllTournamentDetails[4].GameObject.ActiveSelf);
        Assert.Equal("Ludo League", l.gameNameHeader!.Value);
        Assert.True(l.infoButton!.GameObject.ActiveSelf);
        Assert.Equal(["connect http://127.0.0.1:1/counter"], bed.Counter.Seen);
        Assert.Equal(LeagueBed.T0, GamesAssistant.ServerTime);
        var free = l.AllTournamentDetails[0];
        Assert.Equal("FREE", free.entryFeesValue!.Value);
        // The league has 100 places and 10 are taken, which leaves 90.
        Assert.Equal("90 entries left", free.entriesLeftValue!.Value);
        Assert.Equal("40% Winners", free.winningPercentageValue!.Value);
        var full = l.AllTournamentDetails[3];
        // A full league shows the full text in the place of its fee, and its button turns grey.
        Assert.Equal(ListingController.CONTEST_FULL, full.entryFeesValue!.Value);
        Assert.Equal(TournamentListing.Grey, full.paymentButton!.GetComponent<Image>()!.Color);
        // The league list request carries no game id.
        Assert.Equal(1, bed.Bed.Server.Hits("/api/tournament"));
    }

    [Fact]
    public void Without_categories_every_league_is_placed_and_an_empty_list_hides_the_scroll_view()
    {
        using var bed = new LeagueBed(5, LeagueBed.ListJson(noCategories: true));
        var l = bed.BuildAndList();
        Assert.Equal("Snakes & Ladders League", l.gameNameHeader!.Value);
        Assert.False(l.infoButton!.GameObject.ActiveSelf);
        // Without categories the sections have no header text, so each part starts with the bare
        // colon.
        Assert.Equal(": open-a,open-b,later | : full | : orphan", Cards(l));

        // Leagues that no category names: none is placed, and the earlier cards go.
        bed.List = () => (200, LeagueBed.ListJson(categories: [new() { catid = "c7", cn = "Other", SortOrder = 1 }]));
        // The flag is still true from the first list. It is cleared by hand so that the wait below
        // ends on this reload and not at once.
        l.isTournamentListUpdated = false;
        l.ReloadContest();
        Assert.True(bed.Bed.StepUntil(() => l.isTournamentListUpdated));
        // Holds whether the old cards were removed or are kept hidden for reuse, since the check
        // also passes on an empty list.
        Assert.All(l.AllTournamentDetails, c => Assert.False(c.GameObject.ActiveSelf));

        bed.List = () => (200, LeagueBed.ListJson(leagues: []));
        l.isTournamentListUpdated = false;
        l.ReloadContest();
        Assert.True(bed.Bed.StepUntil(() => l.isTournamentListUpdated));
        Assert.All(l.AllTournamentDetails, c => Assert.False(c.GameObject.ActiveSelf));
        // An empty list also hides the scroll view, not just the cards in it.
        Assert.False(l.tournamentScrollList!.ActiveSelf);
    }

    [Theory]
    [InlineData(500, "")]                     // transport failure
    [InlineData(200, "{\"statusCode\":200}")] // a reply without data shows nothing: the retry panel instead
    [InlineData(200, "not json")]
    public void A_failed_or_empty_list_reply_ends_on_the_retry_panel(int status, string body)
    {
        using var bed = new LeagueBed(1);
        bed.List = () => (status, body);
        // Build is used without waiting for a list, since the first reply gives no cards.
        var l = bed.Build();
        Assert.True(bed.Bed.StepUntil(() => bed.Bed.Overlay.RetryPanel!.ActiveSelf));
        Assert.Empty(l.AllTournamentDetails);
        // The good reply is put in place before the tap, because the retry button sends the
        // request again.
        bed.List = () => (200, LeagueBed.ListJson());
        bed.Bed.Host.Tap(bed.Bed.Overlay.RetryButton!.GameObject);
        Assert.True(bed.Bed.StepUntil(() => l.AllTournamentDetails.Count > 0));
    }

    // Device clock offsets from the league's join time J (T0 + 1 h), end E (T0 + 2 h), result R (T0 + 3 h).
    [Theory]
    [InlineData(-1000, TournamentContest_v2.ENTRY_START, true)]
    [InlineData(0, TournamentContest_v2.ENTRY_CLOSE, true)]   // exactly at J: open, not hidden
    [InlineData(1000, TournamentContest_v2.ENTRY_CLOSE, true)]
    [InlineData(3_600_000, "", true)]                         // exactly at E: preparing results, not hidden
    [InlineData(7_200_000, "", false)]                        // at R: finished and hidden
    public void A_card_steps_through_its_phases_on_the_device_clock(long fromJoin, string detail, bool shown)
    {
        // A single league with its times one hour apart, so that each case falls in a known phase:
        // join at T0 + 1 h, end at T0 + 2 h, result at T0 + 3 h.
        using var bed = new LeagueBed(1, LeagueBed.ListJson(leagues: [LeagueBed.League("x", "X", "c1", 1, LeagueBed.T0 + LeagueBed.Hour, LeagueBed.T0 + 2 * LeagueBed.Hour, LeagueBed.T0 + 3 * LeagueBed.Hour)]));
        var l = bed.BuildAndList();
        var card = l.AllTournamentDetails.Single();
        // One hour leads from the start to the join time, then the offset is added. An offset of
        // 7,200,000 ms gives start + 3 h, the result time.
        var at = LeagueBed.Start.AddMilliseconds(LeagueBed.Hour + fromJoin);
        bed.Bed.Device.UtcNow = () => at;
        // Called directly, so the card is judged at exactly the time just set and no frame has to
        // pass.
        l.UpdateContestTimer();
        Assert.Equal(shown, card.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal(detail, card.entryDetailText!.Value);
        // From the end time on, the closing time gives way to a fixed text. Before that it is a
        // formatted time that opens with a bold tag.
        if (fromJoin >= 3_600_000) Assert.Equal(TournamentContest_v2.PREPARING_RESULT, card.entryClosingTimeValue!.Value);
        else Assert.StartsWith("<b>", card.entryClosingTimeValue!.Value);
    }

    [Fact]
    public void Live_counts_climb_one_a_frame_fall_at_once_and_keep_going_while_any_card_climbs()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        var a = l.AllTournamentDetails.First(c => c.m_Tournament!.cid == "open-a");
        var b = l.AllTournamentDetails.First(c => c.m_Tournament!.cid == "open-b");
        // open-a climbs from 10 to 13 although the push's last item (open-b, a fall) needs no step.
        l.SetPlayerTournamentCounterData(new SubContest<List<CounterData>> { data = [new() { contestId = "open-a", playerJoined = 13 }, new() { contestId = "open-b", playerJoined = 4 }] });
        // Read before any frame has run. The value is already 11, so the push itself makes the
        // first step, and the three frames then give 12, 13 and 13, the last showing that the
        // climb stops at its target.
        var shown = new List<int> { a.playersJoined };
        for (var i = 0; i < 3; i++)
        {
            bed.Bed.Host.Step();
            shown.Add(a.playersJoined);
        }
        Assert.Equal([11, 12, 13, 13], shown);
        // Of 100 places 13 are taken, so 87 are left. The fall of open-b to 4 leaves 96 in the
        // same way.
        Assert.Equal("87 entries left", a.entriesLeftValue!.Value);
        Assert.Equal(4, b.playersJoined);
        Assert.Equal("96 entries left", b.entriesLeftValue!.Value);
    }

    [Fact]
    public void A_stored_leaderboard_opens_after_the_list_the_counter_socket_and_the_reply_in_that_order()
    {
        using var bed = new LeagueBed(1);
        PlayerPrefs.SetString(TournamentListing.OpenLeaderboardKey, "open-a");
        // Holds the counter socket back, so the list arrives while the socket is still
        // unconnected.
        bed.Counter.ConnectsAtOnce = false;
        var l = bed.Build();
        Assert.True(bed.Bed.Overlay.LoaderObjectMain!.ActiveSelf);
        Assert.True(bed.Bed.StepUntil(() => l.AllTournamentDetails.Count > 0));
        // The list is there but the socket is not. Five frames give an early leaderboard request
        // time to show itself.
        bed.Bed.Host.StepFrames(5);
        Assert.DoesNotContain(bed.Counter.Seen, s => s.StartsWith("getLeaderBoard", StringComparison.Ordinal));
        bed.Counter.IsSocketConnected = true;
        bed.Bed.Host.StepFrames(2);
        Assert.Contains("getLeaderBoard open-a", bed.Counter.Seen);
        Assert.False(l.tournamentDetails!.GameObject.ActiveSelf);
        // The data alone does not open the leaderboard. The screen waits for the flag set on the
        // next line, and clears it once it has used the answer.
        l.leaderboardManager!.SetLeaderboardData(new SubContest<LeaderdoardData> { data = new LeaderdoardData { isUserJoined = true, leaderboard = [], contest = LeagueBed.Leagues()[2] } });
        bed.Counter.isLeaderboardDataReceived = true;
        bed.Bed.Host.StepFrames(2);
        Assert.True(l.tournamentDetails.LeaderboardContainer!.ActiveInHierarchy);
        Assert.False(bed.Counter.isLeaderboardDataReceived);
        // The key is removed once used, or the same leaderboard would open again at the next
        // visit.
        Assert.False(PlayerPrefs.HasKey(TournamentListing.OpenLeaderboardKey));
        // The loader fades out, so it is still active for a moment after the leaderboard opens.
        bed.Bed.Host.StepSeconds(1);
        Assert.False(bed.Bed.Overlay.LoaderObjectMain!.ActiveSelf);
    }

    [Fact]
    public void A_stored_leaderboard_that_never_comes_gives_way_to_the_list()
    {
        using var bed = new LeagueBed(1);
        PlayerPrefs.SetString(TournamentListing.OpenLeaderboardKey, "open-a");
        var l = bed.Build();
        Assert.True(bed.Bed.StepUntil(() => bed.Counter.Seen.Contains("getLeaderBoard open-a")));
        // The request was sent but nothing answers it. Running one second past the limit in steps
        // of 0.1 s makes the wait time out.
        bed.Bed.Host.StepSeconds(TournamentListing.OpenLeaderboardSeconds + 1, 0.1);
        Assert.False(l.tournamentDetails!.GameObject.ActiveSelf);
        Assert.False(PlayerPrefs.HasKey(TournamentListing.OpenLeaderboardKey));
        bed.Bed.Host.StepSeconds(1);
        Assert.False(bed.Bed.Overlay.LoaderObjectMain!.ActiveSelf);
        Assert.True(l.tournamentScrollList!.ActiveSelf);
    }

    [Fact]
    public void Leaving_while_a_stored_leaderboard_opens_takes_the_full_screen_loader_away()
    {
        using var bed = new LeagueBed(1);
        // The scene must be known to the engine before it can be switched to. An empty build
        // action is enough, as only its name is checked.
        bed.Bed.Host.Engine.Scenes.Register(ListingController.SceneName, () => { });
        PlayerPrefs.SetString(TournamentListing.OpenLeaderboardKey, "open-a");
        bed.Counter.ConnectsAtOnce = false;
        var l = bed.Build();
        Assert.True(bed.Bed.StepUntil(() => l.AllTournamentDetails.Count > 0));
        // The socket never connects here, so the loader is still up when the player leaves, and
        // leaving has to take it down.
        Assert.True(bed.Bed.Overlay.LoaderObjectMain!.ActiveSelf);
        bed.Bed.Host.PressBack();
        Assert.True(bed.Bed.StepUntil(() => SceneManager.GetActiveScene().Name == ListingController.SceneName));
        bed.Bed.Host.StepSeconds(1); // the loader fades out
        Assert.False(bed.Bed.Overlay.LoaderObjectMain.ActiveSelf);
    }

    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void A_pull_of_600_units_refreshes_without_the_loader(int distance, bool refreshes)
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        bed.Bed.Host.StepSeconds(1);
        // Building the scene already made requests, so refreshes are judged against this count and
        // not against zero.
        var before = bed.Bed.Server.Hits("/api/tournament");
        // Beside the cards, so the press taps none of them.
        bed.Bed.Host.Drag(new Vector2(15, 300), new Vector2(15, 300 + distance));
        // The result is ignored because the next line decides. A refresh gets up to 10 s to
        // arrive, while the 599 case waits half a second to show that none comes.
        bed.Bed.StepUntil(() => bed.Bed.Server.Hits("/api/tournament") > before, refreshes ? 10 : 0.5);
        Assert.Equal(refreshes, bed.Bed.Server.Hits("/api/tournament") > before);
        bed.Bed.Host.Step();
        Assert.False(bed.Bed.Overlay.LoaderObject!.ActiveSelf);
        // No prize request went out, so the press did not open a card's details by accident.
        Assert.Equal(0, bed.Bed.Server.Hits("/api/tournament/prizeBreakUp"));
    }

    [Fact]
    public void A_refresh_push_waits_while_the_confirmation_is_open_and_runs_when_it_closes()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        var before = bed.Bed.Server.Hits("/api/tournament");
        var confirmation = l.tournamentConfirmationDetails!;
        confirmation.GameObject.SetActive(true);
        // The push is remembered in shouldRefreshContest and not acted on, so the list does not
        // change under the open confirmation.
        l.OnContestRefresh(new SubContest<ContestRefresh> { data = new ContestRefresh { time = 1 } });
        bed.Bed.Host.StepFrames(3);
        Assert.True(l.shouldRefreshContest);
        Assert.Equal(before, bed.Bed.Server.Hits("/api/tournament"));
        // Closing through the real button runs the waiting refresh and clears the flag, which is
        // why the flag is checked before any further frame.
        bed.Bed.Host.Tap(confirmation.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CloseButton").GameObject);
        Assert.False(l.shouldRefreshContest);
        Assert.True(bed.Bed.StepUntil(() => bed.Bed.Server.Hits("/api/tournament") > before));
        // Without the confirmation a push reloads at once.
        before = bed.Bed.Server.Hits("/api/tournament");
        l.OnContestRefresh(new SubContest<ContestRefresh> { data = new ContestRefresh { time = 2 } });
        Assert.True(bed.Bed.StepUntil(() => bed.Bed.Server.Hits("/api/tournament") > before));
    }

    [Fact]
    public void The_window_regaining_focus_refreshes_the_list_unless_the_details_are_open()
    {
        using var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        var before = bed.Bed.Server.Hits("/api/tournament");
        // Open details must stop the refresh that regained focus would start, so the request count
        // stays the same over three frames.
        l.tournamentDetails!.GameObject.SetActive(true);
        bed.Bed.Host.Engine.NotifyApplicationFocus(true);
        bed.Bed.Host.StepFrames(3);
        Assert.Equal(before, bed.Bed.Server.Hits("/api/tournament"));
        l.tournamentDetails.GameObject.SetActive(false);
        // Set by hand as if a push were waiting. The refresh on focus covers it too and clears the
        // flag, so the list is not loaded twice for it.
        l.shouldRefreshContest = true;
        bed.Bed.Host.Engine.NotifyApplicationFocus(true);
        Assert.True(bed.Bed.StepUntil(() => bed.Bed.Server.Hits("/api/tournament") > before));
        Assert.False(l.shouldRefreshContest);
    }

    [Fact]
    public void Back_closes_the_details_first_then_leaves_for_the_contest_listing_once_the_counter_socket_closed()
    {
        using var bed = new LeagueBed(1);
        bed.Bed.Host.Engine.Scenes.Register(ListingController.SceneName, () => { });
        var l = bed.BuildAndList();
        l.tournamentDetails!.GameObject.SetActive(true);
        // The first press closes the details and stays in the scene. The second one finds nothing
        // open and leaves.
        bed.Bed.Host.PressBack();
        Assert.False(l.tournamentDetails.GameObject.ActiveSelf);
        bed.Bed.Host.PressBack();
        bed.Bed.Host.StepFrames(3);
        // The counter socket is closed and marked as leaving on purpose before the scene changes,
        // so the closing is not taken for a lost connection.
        Assert.Contains("close-stop-ping", bed.Counter.Seen);
        Assert.True(bed.Counter.disconnectingWillingly);
        Assert.Equal(ListingController.SceneName, SceneManager.GetActiveScene().Name);
        Assert.Contains(bed.Bed.HostActivity.Calls, c => c.Method == "ShouldOpenGame");
    }

    [Fact]
    public void A_stored_joined_league_without_a_game_socket_for_the_game_leaves_no_panel_up()
    {
        using var bed = new LeagueBed(5);
        PlayerPrefs.SetString("joinedTournament_v2", "{\"cid\":\"open-a\",\"Status\":0}");
        var l = bed.BuildAndList();
        // The league is stored, but game 5 has no game socket here to rejoin through, so the
        // syncing panel must not stay up and block the list.
        Assert.False(l.GameSyncingPanel!.ActiveSelf);
    }

    [Fact]
    public void A_stored_joined_league_shows_the_syncing_panel_and_connects_the_game_socket_to_its_server()
    {
        using var bed = new LeagueBed(1);
        PlayerPrefs.SetString("joinedTournament_v2", "{\"cid\":\"open-a\",\"Status\":0}");
        // The rejoin takes the server address from this key, the same one the joining socket
        // writes at the hand-over, so both values must be stored before the build.
        PlayerPrefs.SetString(TournamentJoiningSocket.GameServerIpKey, "http://127.0.0.1:1");
        var l = bed.BuildAndList();
        Assert.True(l.GameSyncingPanel!.ActiveSelf);
        Assert.Equal("open-a", GamesAssistant.Asset.CurrentlyJoinedTournament_v2!.cid);
        Assert.NotNull(GameComSocketLudo.Instance);
        // The socket object has to be active as well as present, since an inactive one gets no
        // frame updates.
        Assert.True(GameComSocketLudo.Instance!.GameObject.ActiveSelf);
    }
}
