/*
 * Drives the league screen's leaderboard, tabs, help pager and logo switch, and the Ludo board's
 * prize pool panel, on a headless engine, and reads back the texts, colours and active flags a
 * player would see. The league tests stand on a LeagueBed; leaderboard replies are built by Board
 * and handed straight to SetLeaderboardData instead of coming over the socket.
 * GamesAssistant.Asset and StaticUrlScript.isLoggerEnabled are static and outlive a test, so tests
 * that depend on them set them first, and the "Engine" collection keeps them from running in
 * parallel.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests.Leagues;

[Collection("Engine")]
public sealed class LeaderboardAndPanelTests
{
    /// <summary>
    /// Each rank carries one case: 1 has a 13-letter name, 2 one of exactly 12, 5 a null name.
    /// Ranks 2 and 3 are the player's own, and 1, 2 and 4 lie in the winning zone, so 2 is own and
    /// inside, 3 own and outside, 4 someone else's and inside. Scores fall from 999. Without a
    /// league the contest is "open-b".
    /// </summary>
    private static SubContest<LeaderdoardData> Board(bool joined, int entries, MatchTournament? league = null) => new()
    {
        statusCode = 200,
        data = new LeaderdoardData
        {
            isUserJoined = joined,
            contest = league ?? LeagueBed.Leagues()[0],
            leaderboard = Enumerable.Range(1, entries).Select(i => new LeaderboardPlayer
            {
                rank = i, name = i == 1 ? "ABCDEFGHIJKLM" : i == 2 ? "ABCDEFGHIJKL" : i == 5 ? null! : "p" + i, playerId = "id" + i, entryNo = "1", score = (1000 - i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                isMyRank = i is 2 or 3, inWinningZone = i <= 2 || i == 4,
            }).ToList(),
        },
    };

    /// <summary>
    /// Switches the details and the leaderboard container on by hand, so no card tap or prize
    /// request comes first. The caller owns the bed and must dispose it, which is why each test
    /// binds it to a `using` variable.
    /// </summary>
    private static (LeagueBed bed, TournamentListing l, LeaderboardManager board) Opened()
    {
        var bed = new LeagueBed(1);
        var l = bed.BuildAndList();
        l.tournamentDetails!.GameObject.SetActive(true);
        l.tournamentDetails.LeaderboardContainer!.SetActive(true);
        return (bed, l, l.leaderboardManager!);
    }

    [Fact]
    public void A_player_with_entries_sees_a_recycled_list_with_own_entries_marked_and_long_names_cut()
    {
        var (bed, l, board) = Opened();
        using var _ = bed;
        // With the switch on, the list shows even for a player without entries, so it is off here
        // to prove that isUserJoined alone is enough.
        StaticUrlScript.isLoggerEnabled = false;
        board.SetLeaderboardData(Board(true, 500));
        // The list is read after one engine step; the cells are looked up only then.
        bed.Bed.Host.Step();

        var list = board.LeaderboardListMain!.GetComponent<RecyclingList>()!;
        Assert.True(board.GetLeaderboardActiveState());
        Assert.Equal(500, list.ItemCount);
        Assert.InRange(list.VisibleCells.Count(), 5, 20); // only the cells on screen exist
        // Keys are item indexes, one less than the rank: cells[1] is rank 2. Only visible cells
        // are in the map, so looking up 0 to 4 needs the list to stand at its top.
        var cells = list.VisibleCells.ToDictionary(c => c.index, c => c.cell.GetComponent<LeaderboardElement>()!);
        // Twelve letters are kept and "..." is added: the 13-letter name loses its M, while the
        // 12-letter name of rank 2 stays whole.
        Assert.Equal("ABCDEFGHIJKL...", cells[0].Name!.Value);
        Assert.Equal("A", cells[0].FirstLetter!.Value);
        Assert.Equal("ABCDEFGHIJKL", cells[1].Name!.Value);
        // Own entry in the zone: light blue, green entry text, marker; own outside it: no marker; others: white, never a marker.
        Assert.Equal(LeaderboardElement.normalLeaderboardEntryColor, cells[1].BackgroundImage!.Color);
        Assert.Equal(LeaderboardElement.colorGreen, cells[1].Entry!.Color);
        Assert.True(cells[1].WinningZone!.ActiveSelf);
        Assert.False(cells[2].WinningZone!.ActiveSelf);
        Assert.Equal(LeaderboardElement.colorGreen, cells[2].Entry!.Color);
        Assert.Equal(LeaderboardElement.highlightLeaderboardEntryColor, cells[3].BackgroundImage!.Color);
        // Rank 4 is in the winning zone but not the player's own, so it gets no marker.
        Assert.False(cells[3].WinningZone!.ActiveSelf);
        Assert.Equal("Entry 1", cells[3].Entry!.Value);
        Assert.Equal("", cells[4].Name!.Value); // a null name from the server
        Assert.Equal("", cells[4].FirstLetter!.Value);
        // The result box is filled from the reply's contest: wa is 500 and total_joined is 10.
        Assert.Equal("<b>₹500</b> Prize Pool", board.leaderboardReultDetails!.PrizePoolText!.Value);
        Assert.Equal("10 entries filled", board.leaderboardReultDetails.EntriesFilledText!.Value);
        Assert.Equal("open-b", GamesAssistant.Asset.SelectedTournament!.cid);
        StaticUrlScript.isLoggerEnabled = true;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)] // the logging switch shows the list anyway: a developer aid
    public void A_player_without_entries_sees_no_list_unless_logging_is_on(bool logging, bool shown)
    {
        var (bed, _, board) = Opened();
        using var __ = bed;
        StaticUrlScript.isLoggerEnabled = logging;
        // Seeds the box with ₹1, so the later check can tell a box left alone (₹1) from one filled
        // out of the reply (₹500).
        board.leaderboardReultDetails!.SetResultDetails(1, 1);
        bed.Bed.Overlay.EnableLoader();
        board.SetLeaderboardData(Board(false, 3));
        Assert.Equal(shown, board.GetLeaderboardActiveState());
        Assert.Equal(shown ? "<b>₹500</b> Prize Pool" : "<b>₹1</b> Prize Pool", board.leaderboardReultDetails.PrizePoolText!.Value);
        // Without an entry the box says so instead of staying blank.
        Assert.Equal(!shown, board.NoEntries is { ActiveSelf: true });
        // The loader is checked after a further second of engine time, and must be gone whether or
        // not the list was shown.
        bed.Bed.Host.StepSeconds(1);
        Assert.False(bed.Bed.Overlay.LoaderObject!.ActiveSelf);
        StaticUrlScript.isLoggerEnabled = true;
    }

    [Theory]
    [InlineData(100, 100, 2, true)]  // full before its end: locked
    [InlineData(10, 100, -1, true)]  // past its end: locked
    [InlineData(10, 100, 2, false)]
    public void The_leaderboard_locks_joining_on_a_full_or_ended_league(int joined, int max, int endInHours, bool locked)
    {
        var (bed, l, board) = Opened();
        using var _ = bed;
        var league = LeagueBed.League("z", "Z", "c1", 1, LeagueBed.T0 - 2 * LeagueBed.Hour, LeagueBed.T0 + endInHours * LeagueBed.Hour, LeagueBed.T0 + 5 * LeagueBed.Hour, joined, max);
        // Joining opened two hours before T0, so even the row with an end of -1 hour has its start
        // before its end. Either condition is enough to lock: 100 of 100 with two hours left, or
        // 10 of 100 an hour after the end.
        board.SetLeaderboardData(Board(true, 1, league));
        Assert.Equal(locked, l.tournamentDetails!.disableJoining);
    }

    [Fact]
    public void A_leaderboard_request_that_is_never_answered_ends_on_the_retry_panel()
    {
        var (bed, l, _) = Opened();
        using var __ = bed;
        bed.Bed.Overlay.EnableLoader();
        // The fake counter notes this request and does nothing else, so no reply ever arrives and
        // only the time limit can end the wait.
        l.tournamentDetails!.GetLeaderboardData("open-a");
        Assert.Contains("getLeaderBoard open-a", bed.Counter.Seen);
        // Runs one second past the limit, taken from the constant so that the test follows a
        // change to it.
        bed.Bed.Host.StepSeconds(TournamentDetails.LeaderboardReplySeconds + 1, 0.1);
        Assert.True(bed.Bed.Overlay.RetryPanel!.ActiveSelf);
    }

    [Fact]
    public void The_tabs_swap_their_indicators_and_bold_labels()
    {
        var (bed, l, _) = Opened();
        using var __ = bed;
        var tabs = l.buttonManager!;
        tabs.SelectLeaderboard();
        // The indicator fills are read after 0.6 seconds of engine time, when they must have
        // reached their end values of 0 and 1.
        bed.Bed.Host.StepSeconds(0.6);
        Assert.Equal((0f, 1f), (tabs.tournamentIndicatorImage!.FillAmount, tabs.leaderboardIndicatorImage!.FillAmount));
        Assert.Equal((FontStyle.Normal, FontStyle.Bold), (tabs.tournamentButtonText!.FontStyle, tabs.leaderboardButtonText!.FontStyle));
        tabs.SelectTournament();
        bed.Bed.Host.StepSeconds(0.6);
        Assert.Equal((FontStyle.Bold, FontStyle.Normal), (tabs.tournamentButtonText.FontStyle, tabs.leaderboardButtonText.FontStyle));
    }

    /// <summary>
    /// The heading shows the sum of TotalPrize. Whole multiples of 100000 are written in lakhs,
    /// with the plural from two on: 150000 + 50000 gives "₹2 Lakhs". A sum of 150000 is no whole
    /// multiple and stays in digits.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500, 400 }, "₹900")]
    [InlineData(new[] { 100000 }, "₹1 Lakh")]
    [InlineData(new[] { 150000, 50000 }, "₹2 Lakhs")]
    [InlineData(new[] { 150000 }, "₹150000")]
    public void The_boards_prize_pool_panel_sums_its_rows(int[] totals, string first)
    {
        var host = new HeadlessHost();
        var canvas = Pelmora.Platform.UI.UI.Create("Canvas");
        canvas.AddComponent<Canvas>();
        // Set before the panel is filled, because the "Entry fee ₹25" text takes its figure from
        // `ja` of the joined tournament.
        GamesAssistant.Asset = new GamesAssistant { CurrentlyJoinedTournament_v2 = new MatchTournament { ja = 25 } };
        var panel = LudoLeagueScene.PrizePoolPanel(canvas.RectTransform());
        // The first row is rank 1 alone; a second one covers ranks 2 to 5, so its prize per place
        // is a quarter of its total: 400 gives 100 each.
        var rows = totals.Select((t, i) => new Tournament_v2Breakup { StartRank = i == 0 ? 1 : 2, EndRank = i == 0 ? 1 : 5, Prize = t / (i == 0 ? 1 : 4), TotalPrize = t }).ToList();
        panel.SetTournamentPrizeBreakup(rows);
        host.Step();
        Assert.Equal(first, panel.FirstPrize!.Value);
        // The number of winners is the EndRank of the last row: 5 with two rows, 1 with one.
        Assert.Equal(rows[^1].EndRank + " Winners | Entry fee ₹25", panel.TotalWinnersAndEntryFees!.Value);
        var labels = panel.PrizePoolContainer!.Children.Select(c => c.GetComponent<TournamentPrizeBreakup_v2>()!.Rank!.Value).ToList();
        // A row for a single rank has no "-end" part but keeps the trailing space.
        Assert.Equal(rows.Count == 1 ? ["Rank #1 "] : new List<string> { "Rank #1 ", "Rank #2 -5" }, labels);
        Assert.True(panel.GameObject.ActiveSelf);

        // An empty breakup resets the heading to ₹0 but leaves the row objects in place.
        panel.SetTournamentPrizeBreakup([]);
        host.Step();
        Assert.Equal("₹0", panel.FirstPrize.Value);
        Assert.Equal(rows.Count, panel.PrizePoolContainer.ChildCount); // the rows stay as they were
        // Replaces the static asset, so the joined tournament with fee 25 does not stay behind
        // after this test.
        GamesAssistant.Asset = new GamesAssistant();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // not a league match: the list stays closed
    public void The_ludo_boards_prizes_button_opens_the_league_prize_list(bool league, bool shown)
    {
        using var bed = new Pelmora.Client.Tests.Ludo.BoardBed();
        var board = bed.Board;
        board.isTournament_v2 = league;
        GamesAssistant.Asset.CurrentlyJoinedTournament_v2 = new MatchTournament { ja = 25 };
        // 500 + 400 gives the ₹900 heading, and two rows give two children in the container.
        GamesAssistant.Asset.TournamentPrizeBreakup = [new() { StartRank = 1, EndRank = 1, Prize = 500, TotalPrize = 500 }, new() { StartRank = 2, EndRank = 5, Prize = 100, TotalPrize = 400 }];
        board.tournamentMatchStats!.GameObject.SetActive(true);
        bed.Host.Step();
        // The buttons are found by object name, so renaming "PrizesButton" or "CloseButton" in the
        // scene breaks this test.
        bed.Host.Tap(board.tournamentMatchStats.Transform.Find("PrizesButton")!.GameObject);
        var pool = board.tournament_v2PrizePoolManager!;
        Assert.Equal(shown, pool.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal("₹900", pool.FirstPrize!.Value);
        Assert.Equal(2, pool.PrizePoolContainer!.ChildCount);
        bed.Host.Tap(pool.Transform.Find("CloseButton")!.GameObject);
        Assert.False(pool.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_how_to_play_pager_opens_on_its_first_page_and_reaches_the_start_view()
    {
        var (bed, l, _) = Opened();
        using var __ = bed;
        l.tournamentDetails!.GameObject.SetActive(false);
        l.HowToPlay();
        bed.Bed.Host.Step();
        Assert.Contains("click 5", bed.Counter.Seen);
        Assert.Single(bed.Bed.HostActivity.CallsOf("openLeagueHowToPlay"));
        var pager = l.HowToPlayPanel!.GetComponentInChildren<HelpController>()!;
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(0f, pager.Content!.AnchoredPosition.X);
        Assert.False(pager.DecrementButton!.ActiveSelf);
        // On the first page a step back does nothing: the page stays at 0 and does not go
        // negative.
        pager.DecreementPageNumber();
        Assert.Equal(0, pager.CurrentPage);
        // Two steps reach page 2, the last one, where the forward button gives way to the start
        // button. The content then sits two page widths to the left, and that is read without
        // another engine step.
        pager.IncrementPageNumber();
        pager.IncrementPageNumber();
        Assert.Equal(2, pager.CurrentPage);
        Assert.True(pager.StartGame!.ActiveSelf);
        Assert.False(pager.IncrementButton!.ActiveSelf);
        Assert.True(pager.DecrementButton.ActiveSelf);
        Assert.Equal(-2 * HelpController.PageWidth, pager.Content.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(5, false, true)]
    public void The_logo_switch_follows_the_game(int gameId, bool ludo, bool snake)
    {
        using var bed = new LeagueBed(gameId);
        var l = bed.BuildAndList();
        var logos = l.GetComponent<LeagueListingLogoController>()!;
        Assert.Equal((ludo, snake), (logos._ludoLeagueLogo!.ActiveSelf, logos._snakeAndLeaderLogo!.ActiveSelf));
    }

    [Fact]
    public void The_logo_switch_for_another_game_leaves_the_scene_as_built()
    {
        // Game 2 is neither 1 nor 5, so both logos stay active, the header keeps its colour and
        // the game name stays empty. Only Build is used, so the test does not wait for a league
        // list.
        using var bed = new LeagueBed(2);
        var l = bed.Build();
        var logos = l.GetComponent<LeagueListingLogoController>()!;
        Assert.True(logos._ludoLeagueLogo!.ActiveSelf && logos._snakeAndLeaderLogo!.ActiveSelf);
        Assert.Equal(LudoLeagueScene.HeaderColor, logos._listingImage!.Color);
        Assert.Equal("", l.gameNameHeader!.Value);
    }
}
