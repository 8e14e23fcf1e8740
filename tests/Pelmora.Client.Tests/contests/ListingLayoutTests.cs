/*
 * Lays out hand-made replies on a listing that was built but not initialized, so no request is
 * involved. The constructor makes a bed for game 2 and takes the listing from it; xUnit creates
 * the class anew for each test, so layouts don't carry over. Tests pass a reply to SetListing or
 * SetListingForModes, or a single league to SetTournamentData, then read the controller's lists of
 * chips, sections and cards. Those lists also hold hidden objects, so the helpers filter on the
 * active state. Times are computed from the bed's device clock, which moves only with the stepped
 * host clock.
 */
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

[Collection("Engine")]
public sealed class ListingLayoutTests : IDisposable
{
    /// <summary>
    /// The bed comes first because the listing is built on its host. Disposing it asserts that its
    /// engine logged no error, so a test can fail there after its own assertions held.
    /// </summary>
    private readonly ListingBed bed;
    private readonly ListingController listing;

    public ListingLayoutTests()
    {
        bed = new ListingBed(2);
        listing = bed.Build();
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// With the defaults the chip name is "2 Players + 1 Winner": a fee of 10, 2 players, and 50
    /// percent of 2 is 1 winner.
    /// </summary>
    private static MatchContest Contest(string cid, string cn, string catid, double ja = 10, double wa = 20, int mp = 2, int winners = 50, bool start = true) => new()
    {
        cid = cid, cn = cn, catid = catid, ja = ja, wa = wa, mp = mp, total_winners = winners, IsStart = start,
        StartTime = 0, WaitingTime = 60000, DelayTime = 30000, Duration = 300,
    };

    /// <summary>
    /// An empty cm is replaced by the name plus " line", so this helper cannot make a category
    /// whose description is empty.
    /// </summary>
    private static ServerLudo.Categorisation Category(string catid, string cn, int order = 0, string cm = "") => new() { catid = catid, cn = cn, cm = cm == "" ? cn + " line" : cm, SortOrder = order };

    private static SubContest<Listing> Reply(List<ServerLudo.Categorisation> categories, List<MatchContest> contests, List<MatchTournament>? leagues = null) =>
        new() { statusCode = 200, data = new Listing { categorisation = categories, match_contest = contests, league = leagues ?? [] } };

    /// <summary>
    /// Names in list order. Hidden chips stay in AllFilter, so an index into that list can differ
    /// from a position in this result.
    /// </summary>
    private List<string> ShownChips() => listing.AllFilter.Where(b => b.GameObject.ActiveSelf).Select(b => b.GetComponentInChildren<Text>()!.Value).ToList();

    private List<ContestDetails> ShownCards() => listing.AllContestDetails.Where(c => c.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Fee 0 with pool 0 is practice, fee 0 with a pool is free, and a paid contest is named by
    /// players and winners. The winners are a percentage of the players: 30 percent of 10 gives 3,
    /// and a count of one takes the singular.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 50, "Practice")]
    [InlineData(0, 50, 2, 50, "Free")]
    [InlineData(10, 20, 4, 50, "4 Players + 2 Winners")]
    [InlineData(10, 20, 3, 50, "3 Players + 1 Winner")]   // 1.5 truncated
    [InlineData(10, 20, 10, 30, "10 Players + 3 Winners")]
    public void Filter_names_come_from_fee_pool_players_and_winners(double ja, double wa, int mp, int winners, string name) =>
        Assert.Equal(name, ListingController.FilterNameOf(Contest("c", "n", "1", ja, wa, mp, winners)));

    [Fact]
    public void Chips_sections_and_cards_follow_categories_names_and_filters()
    {
        var template = listing.FilterPrefab!.RectTransform().SizeDelta.X;
        // The categories arrive as 2, 1, 4 while SortOrder puts 1 before 2. Category 4 supplies
        // the league header's texts instead of a section, and no category has the id 99.
        listing.SetListing(Reply(
            [Category("2", "Big", order: 2), Category("1", "Quick", order: 1), Category("4", "League banner", cm: "Win big")],
            [Contest("p", "Quick", "1", ja: 0, wa: 0), Contest("f", "Quick", "1", ja: 0, wa: 5), Contest("x", "Big", "2", mp: 4), Contest("lost", "Nowhere", "99")]));
        bed.Host.Step();

        // Every contest names a chip; the chip of the left-out contest has no card and stays hidden.
        Assert.Equal(["All", "Practice", "Free", "4 Players + 2 Winners"], ShownChips());
        // Passing true includes inactive objects in the search; the plain lookup used for shown
        // chips is not enough for a hidden one.
        Assert.Equal("2 Players + 1 Winner", listing.AllFilter[4].GetComponentInChildren<Text>(true)!.Value);
        // Widths relative to the prefab: half for "All", full for the two short names, 1.65 times
        // for names with players and winners. The hidden fifth chip is sized as well.
        Assert.Equal([template / 2, template, template, template * 1.65f, template * 1.65f], listing.AllFilter.Select(b => b.RectTransform().SizeDelta.X));
        // Categories in their order; the contest of an unknown category is left out.
        Assert.Equal(["Quick", "Big"], listing.AllContestType.Select(s => s.HeaderName!.Value));
        Assert.Equal(["Quick line", "Big line"], listing.AllContestType.Select(s => s.Title!.Value));
        Assert.Equal(["p", "f", "x"], ShownCards().Select(c => c.m_Contest!.cid));
        Assert.Equal(("League banner", "Win big"), (listing.SnakeLeagueHeader!.Value, listing.SnakeLeagueDescription!.Value));

        // Index 3 is "4 Players + 2 Winners", which only contest x matches, so the "Quick" section
        // is left without a card.
        listing.AllFilter[3].OnClick.Invoke();
        Assert.Equal(["x"], ShownCards().Select(c => c.m_Contest!.cid));
        Assert.Equal(ListingController.ColorBlue, listing.AllFilter[3].GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, listing.AllFilter[0].GetComponent<Image>()!.Color);
        Assert.False(listing.AllSelected);
        Assert.False(listing.AllContestType[0].GameObject.ActiveSelf); // no shown card: section hidden
        listing.AllFilter[0].OnClick.Invoke();
        Assert.Equal(3, ShownCards().Count);
        Assert.True(listing.AllSelected);
    }

    [Fact]
    public void A_shorter_second_layout_hides_surplus_cards_and_chips_and_falls_back_to_all()
    {
        listing.SetListing(Reply([Category("1", "Quick")], [Contest("a", "Quick", "1", mp: 4), Contest("b", "Quick", "1", ja: 0, wa: 0), Contest("c", "Quick", "1", mp: 6)]));
        listing.AllFilter[3].OnClick.Invoke(); // "6 Players + 3 Winners"
        Assert.Equal("6 Players + 3 Winners", listing.SelectedContestName);

        // The selected name is missing from this reply. Had the selection been kept, contest a
        // would be filtered out; seeing its card shows that the filter went back to "All".
        listing.SetListing(Reply([Category("1", "Quick")], [Contest("a", "Quick", "1", mp: 4)]));
        Assert.Equal(["a"], ShownCards().Select(c => c.m_Contest!.cid));
        Assert.Equal(["All", "4 Players + 2 Winners"], ShownChips());

        // A chip whose contests all stopped taking joins goes, and being selected it hands over to "All".
        listing.AllFilter[1].OnClick.Invoke();
        listing.AllContestDetails[0].LastState = false;
        // No new reply comes here: Resize alone has to work out the chips again from each card's
        // LastState.
        listing.Resize();
        Assert.Equal(["All"], ShownChips());
        Assert.True(listing.AllSelected);
    }

    /// <summary>
    /// A league open for entry: joining began a minute before now, closes in an hour, and results
    /// come an hour after that. With 40 of 100 places taken, 60 are left.
    /// </summary>
    private static MatchTournament League(string cid, string catid, int order, long now) => new()
    {
        cid = cid, cn = cid, catid = catid, SortOrder = order, IsStart = true, MaxUsers = 100, total_joined = 40, ja = 25, fw = 100000, wa = 200000, wp = 30, mate = 3,
        joinTime = now - 60_000, endTime = now + 3_600_000, resultTime = now + 7_200_000, contestStart = now + 3_600_000,
    };

    [Fact]
    public void Exactly_three_leagues_get_one_view_all_button_and_a_taller_section()
    {
        var now = bed.Device.Now.ToUnixTimeMilliseconds();
        var leagues = new List<MatchTournament> { League("L2", "15", 2, now), League("L1", "15", 1, now), League("L3", "15", 3, now) };
        var categories = new List<ServerLudo.Categorisation> { Category("15", "Ludo League"), Category("1", "Quick") };
        listing.SetListing(Reply(categories, [Contest("a", "Quick", "1")], leagues));
        // The same reply is laid out twice so that a "view all" button added per layout, not per
        // section, would show up as a second one.
        listing.SetListing(Reply(categories, [Contest("a", "Quick", "1")], leagues));

        var section = listing.AllContestType[0];
        Assert.True(section.isLeagueContainer);
        Assert.Equal("Ludo League", section.HeaderName!.Value);
        var children = section.ChildRectTransform!.Children;
        Assert.Single(children, c => c.GetComponent<ViewAllMark>() is not null);
        // Children without a league card give null, which OfType drops. The order left is by
        // SortOrder, although L2 was listed first.
        Assert.Equal(["L1", "L2", "L3"], children.Select(c => c.GetComponent<TournamentContest_v2>()?.m_Tournament?.cid).OfType<string>());
        var h = ContestListingScene.LeagueCardHeight;
        // Three card heights plus 400: 150, then 50 for each of the three cards, then 100.
        Assert.Equal(h * 3 + 150 + 50 * 3 + 100, section.RectTransform().SizeDelta.Y);

        // Without leagues in the reply, the earlier league cards stay in the list but must be
        // inactive.
        listing.SetListing(Reply(categories, [Contest("a", "Quick", "1")]));
        Assert.All(listing.AllTournamentDetails, t => Assert.False(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_league_or_contest_naming_no_category_gets_empty_texts_and_the_mode_layout_takes_contests_without_categories()
    {
        // The bed was made for game 2, so both game ids are switched before the mode layout runs.
        GamesAssistant.gameID = 1;
        ListingController.gameId = 1;
        var now = bed.Device.Now.ToUnixTimeMilliseconds();
        listing.SetListingForModes(Reply([], [Contest("a", "Quick", "1"), Contest("b", "Mega", "2")], [League("L", "77", 1, now)]));
        // The league's category 77 matches nothing, so its section comes first with an empty
        // header. The contest sections take their headers from the contests' own cn.
        Assert.Equal(["", "Quick", "Mega"], listing.AllContestType.Select(s => s.HeaderName!.Value));
        Assert.All(listing.AllContestType, s => Assert.Equal("", s.Title!.Value));
        Assert.Equal(2, ShownCards().Count);
        Assert.NotNull(listing._contestListData);
    }

    [Fact]
    public void A_league_card_shows_its_figures_fee_and_full_state()
    {
        var now = bed.Device.Now.ToUnixTimeMilliseconds();
        var card = listing.AllTournamentDetails.Count > 0 ? listing.AllTournamentDetails[0] : UnityLikeCard();
        var league = League("L", "15", 1, now);
        listing.SetTournamentData(card, league);
        Assert.True(card.GameObject.ActiveSelf);
        // One lakh is 100,000, so wa 200000 reads "₹2 Lakhs" and fw 100000 reads "₹1 Lakh", in the
        // singular. Entries left are 100 - 40, and the slider checked below is 40 / 100.
        Assert.Equal(("₹2 Lakhs", "₹1 Lakh", "60 entries left", "100 entries", "30% Winners", "3 entries", "₹25"),
            (card.prizePoolValue!.Value, card.firstPrizeValue!.Value, card.entriesLeftValue!.Value, card.totalEntriesValue!.Value, card.winningPercentageValue!.Value, card.maxEntriesValue!.Value, card.entryFeesValue!.Value));
        Assert.Equal("01h | 00m | 00s", card.entryClosingTimeValue!.Value);
        Assert.Equal(0.4f, card.entriesSlider!.Value, 3);

        league.ja = 0;
        listing.SetTournamentData(card, league);
        Assert.Equal("FREE", card.entryFeesValue.Value);
        // Every place is taken and the league no longer takes entries: the full text wins over
        // "FREE" although the fee is still 0.
        league.total_joined = 100;
        league.IsStart = false;
        listing.SetTournamentData(card, league);
        Assert.Equal("Contest Full", card.entryFeesValue.Value);
        Assert.Equal(ListingController.ColorGrey, card.paymentButton!.GetComponent<Image>()!.Color);
        Assert.False(card.GetComponent<Button>()!.Interactable);

        // Once the result time has passed, filling the card hides it.
        league.resultTime = now - 1;
        listing.SetTournamentData(card, league);
        Assert.False(card.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gets a league card by laying out one seed league in category 4. Callers then refill that
    /// card with their own league.
    /// </summary>
    private TournamentContest_v2 UnityLikeCard()
    {
        var now = bed.Device.Now.ToUnixTimeMilliseconds();
        listing.SetListing(Reply([Category("4", "L")], [], [League("seed", "4", 1, now)]));
        return listing.AllTournamentDetails[0];
    }

    [Fact]
    public void The_league_card_countdown_runs_through_its_phases_on_the_device_clock()
    {
        var card = UnityLikeCard();
        var now = bed.Device.Now.ToUnixTimeMilliseconds();
        var league = League("L", "4", 1, now);
        league.joinTime = now + 10_000;
        league.endTime = now + 20_000;
        league.resultTime = now + 30_000;
        listing.SetTournamentData(card, league);

        var steps = new List<string>();
        // Each value is the advance made after a reading, so the card is read at 0, 5, 15.5, 20.5
        // and 30.5 seconds. Joining opens at 10, closes at 20, and results are due at 30. At 15.5
        // there are 4.5 seconds left, shown as 04. The last advance has no reading after it.
        foreach (var at in new[] { 5.0, 10.5, 5.0, 10.0, 5.0 })
        {
            // The result says whether the countdown goes on, and hide says whether the card should
            // go; only the reading past the result time gives False and True.
            var more = card.UpdateJoiningTimer(out var hide);
            steps.Add($"{card.entryDetailText!.Value}|{card.entryClosingTimeValue!.Value}|{more}|{hide}");
            bed.Host.Clock.Advance(at);
        }
        Assert.Equal(
        [
            "Entry Starts in |<b>00m 10s</b>|True|False",
            "Entry Starts in |<b>00m 05s</b>|True|False",
            "Entry Closes in |<b>00m 04s</b>|True|False",
            "|Preparing Results|True|False",
            "|Preparing Results|False|True",
        ], steps);
    }

    [Fact]
    public void A_full_league_with_the_entry_open_shows_preparing_results_with_the_spinner()
    {
        var card = UnityLikeCard();
        var now = bed.Device.Now.ToUnixTimeMilliseconds();
        var league = League("L", "4", 1, now);
        // Entry stays open for another hour by the clock, so only the full count can bring up
        // "Preparing Results" here.
        league.total_joined = league.MaxUsers;
        listing.SetTournamentData(card, league);
        card.UpdateJoiningTimer(out var hide);
        Assert.False(hide);
        // The red goes on the countdown's tag, the text in the ink that reads on it.
        Assert.Equal(("Preparing Results", TournamentContest_v2.Red, LabelInk.On(TournamentContest_v2.Red)),
            (card.entryClosingTimeValue!.Value, card.entryClosingTimeValue.GetComponent<LabelTag>()!.Shape!.Color, card.entryClosingTimeValue.Color));
        Assert.True(card.Loader!.ActiveSelf);
        Assert.False(card.entriesLeftValue!.GameObject.ActiveSelf);
    }
}
