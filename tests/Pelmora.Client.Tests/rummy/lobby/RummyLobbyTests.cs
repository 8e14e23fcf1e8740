/*
 * Tests the lobby with listings composed in memory and served by a local server, on a headless
 * host whose frames the tests step by hand. The listing must be set up before the bed opens,
 * because opening requests it; the tests then read the cards, chips and panels, or press buttons
 * by invoking their click events. Waiting by condition is kept for what crosses the network, while
 * timers and count animations are stepped by exact amounts. Preferences, the log and the game
 * asset are static, so the tests read and set them directly.
 */
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy;
using ServerLudo;
using static Pelmora.Client.Tests.Rummy.Lobby.RummyListings;

namespace Pelmora.Client.Tests.Rummy.Lobby;

/// <summary>The Rummy lobby on the headless host against a local Rummy server: listing, cards, chips, counts, filters, leaving.</summary>
[Collection("Engine")]
public sealed class RummyLobbyTests : IDisposable
{
    private readonly RummyLobbyBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Unix milliseconds from the bed's device, so that the contest times in a listing are relative
    /// to the clock the test runs on.
    /// </summary>
    private long Now => bed.Listing.Device.Now.ToUnixTimeMilliseconds();

    /// <summary>
    /// Each contest stands for one case, and the order is mixed on purpose: the categories come in
    /// reverse, and "half" is written third but sorts last with 10. "off" is inactive, and "lost"
    /// names category 9, which the envelope does not list.
    /// </summary>
    private object PointListing(long now) => Envelope(now,
        [Category("2", "Point Rummy", "Two players", 2), Category("1", "Practice", "No fee", 1)],
        [
            Contest("1", "1", now, sort: 1),
            Contest("free", "1", now, wa: 5, sort: 2),
            Contest("half", "2", now, pointsvalue: 0.5f, sort: 10, bonus: 10, joined: 9),
            Contest("disc", "2", now, pointsvalue: 1.125f, sort: 4, discount: 10),
            Contest("six", "2", now, pointsvalue: 1, players: 6, sort: 5),
            Contest("three", "2", now, pointsvalue: 1, players: 3, sort: 6),
            Contest("off", "2", now, pointsvalue: 1, sort: 7, active: false),
            Contest("lost", "9", now, pointsvalue: 1, sort: 8),
        ], banner: "https://example.org/offers");

    /// <summary>
    /// Shows which field feeds which text on a Deal card: round 3 gives "Deal : 3", wa 18 the prize
    /// "₹18" and ja 10 the fee "₹10".
    /// </summary>
    private object DealListing(long now) => Envelope(now, [Category("5", "Deal Rummy", "Best of deals", 1)],
        [Contest("deal", "5", now, mode: 2, ja: 10, wa: 18, round: 3)]);

    [Fact]
    public void A_listing_lays_out_chips_sections_and_every_card_text_with_the_four_headers()
    {
        // Answers by game mode, so one handler serves both the opening request and the later
        // switch to Deal.
        bed.ServeListing(mode => mode == 1 ? PointListing(Now) : DealListing(Now));
        bed.Open();
        // Single also proves that opening the lobby asks for the listing just once.
        var request = bed.Listing.Requests.Single();
        Assert.Equal("/api/v2/contest/getContest?gameMode=1&gameId=4", request.PathAndQuery);
        Assert.Equal(RummyLobbyBed.Session, request.Headers["Authorization"]);
        Assert.Equal("lobby-session", request.Headers["x-access-token"]);
        Assert.Equal("x-lobby", request.Headers["x-token"]);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Contains(bed.Listing.HostActivity.Calls, c => c.Method == "showNativeUI");
        Assert.Equal("https://example.org/offers", PlayerPrefs.GetString("bannerRedirectUrl"));
        // The loader may outlast the layout of the cards, so a second of frames passes before it
        // must be gone.
        bed.Host.StepSeconds(1, 0.05);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);

        // Practice first by category order, each section's cards by their order key; a contest of an unlisted category has no card.
        Assert.Equal(["1", "free", "disc", "six", "three", "off", "half"], bed.Lobby.CardsInUse.Select(c => c.m_Contest!.templateid));
        Assert.Equal(["Practice", "Point Rummy"], bed.Lobby.AllContestType.Where(s => s.GameObject.ActiveSelf).Select(s => s.HeaderName!.Value));
        // A label gets one chip however many cards share it: "disc", "off" and "half" are all
        // two-player contests under a single chip. The chips here follow the first card of each
        // label, so six players come before three.
        Assert.Equal(["All", "Practice", "Free", "2 Players • 1 Winner", "6 Players • 1 Winner", "3 Players • 1 Winner"],
            bed.Lobby.AllFilter.Where(b => b.GameObject.ActiveSelf).Select(RummyLobbyBed.Text));

        var half = bed.Card("half");
        Assert.Equal(("₹40", "₹0.5", "Point Value", "Use upto 10% Bonus", ""), (half.Prize!.Value, half.PrizePool!.Value, half.PrizePoolHeaderText!.Value, half.Bonus!.Value, half.Discount!.Value));
        // The listing says 9 have joined, but the card starts from 0; the shown count comes from
        // counter messages.
        Assert.Equal("Joined : <b>0</b>", half.ActivePlayer!.Value);
        Assert.Equal(GameConfiguration.ColorGreen, half.PayButton!.Color);
        Assert.Equal("<s>₹99", bed.Card("disc").Discount!.Value);
        // A contest with a discount and no bonus hides the bonus part.
        Assert.False(bed.Card("disc").BonusObject!.ActiveSelf);
        Assert.Equal("PRACTICE", bed.Card("1").Prize!.Value);
        Assert.Equal("FREE", bed.Card("free").Prize!.Value);
        Assert.Equal(GameConfiguration.ColorOrange, bed.Card("free").PayButton!.Color);
        // total_winners is 16 while this contest's chip reads "1 Winner", so the field must not be
        // taken for the number of winners shown.
        Assert.Equal((16, 6), (bed.Card("six").m_Contest!.total_winners, bed.Card("six").m_Contest!.mp));
        // Inactive contests count among the cards in use, so code that walks that list must check
        // whether the object is active.
        Assert.False(bed.Card("off").GameObject.ActiveSelf);
        // Either second is accepted, because the frames stepped since opening have used up part of
        // the 50 seconds.
        Assert.Matches(@"^00m : (49|50)s$", half.Timer!.Value);
        // The rule for logging: neither the session nor the x-token may appear in any line,
        // whatever the lobby logs about its requests.
        Assert.DoesNotContain(LogCreator.Instance.AllLogs, l => l.LM!.Contains("lobby-session", StringComparison.Ordinal) || l.LM.Contains("x-lobby", StringComparison.Ordinal));

        // Deal Rummy: the deals in the chip, the prize pool; the mode buttons follow the choice.
        bed.Parts!.Lobby.DealButton.OnClick.Invoke();
        // The click only sends the request; the cards change when the answer has arrived.
        bed.Until(() => bed.Lobby.CardsInUse.Any(c => c.m_Contest?.templateid == "deal"), "the deal listing");
        var deal = bed.Card("deal");
        Assert.Equal(("Deal : 3", "Prize", "₹18", "₹10"), (deal.Bonus!.Value, deal.PrizePoolHeaderText!.Value, deal.PrizePool!.Value, deal.Prize!.Value));
        Assert.True(deal.BonusObject!.ActiveSelf);
        Assert.Equal(2, GamesAssistant.Asset.gameMode);
        Assert.Equal(MyNetworkMenuManager_RMG.ColorBlue, bed.Parts!.Lobby.DealButton.GetComponent<Image>()!.Color);
        Assert.Equal(Pelmora.Platform.Rendering.Color.White, bed.Parts.Lobby.PointButton.GetComponent<Image>()!.Color);
        // The pool never shrinks: the earlier listing's cards are hidden, not destroyed.
        Assert.Single(bed.Lobby.CardsInUse);
        // The single card in use is the first of the pool, so all after it must be hidden.
        Assert.All(bed.Lobby.AllContestDetails.Skip(1), c => Assert.False(c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Four ways to fail: an HTTP error, a refusal inside a 200 answer, a success envelope without
    /// data, and a body that is not JSON. All must end at the same retry panel, so checking the
    /// HTTP status alone would not do.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "{\"statusCode\":400,\"error\":\"refused\",\"timestamp\":1}")]
    [InlineData(200, "{\"statusCode\":200,\"timestamp\":1}")]
    [InlineData(200, "<html>gateway</html>")]
    public void A_failed_listing_opens_the_retry_panel_whose_button_asks_again(int status, string body)
    {
        // The handler captures this flag, so clearing it later turns the same server from failing
        // to answering.
        var failing = true;
        bed.Listing.ServeListing(_ => failing ? (status, body) : (200, System.Text.Json.JsonSerializer.Serialize(PointListing(Now))));
        bed.Open(untilListed: false);
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "the retry panel");
        Assert.Empty(bed.Lobby.CardsInUse);
        bed.Host.StepSeconds(1, 0.05);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);
        failing = false;
        bed.Overlay.RetryButton!.OnClick.Invoke();
        bed.Until(() => bed.Lobby.CardsInUse.Any(), "the listing after Retry");
        // One failed request and one from the button: the lobby does not retry by itself.
        Assert.Equal(2, bed.Listing.Requests.Count);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
    }

    [Fact]
    public void Counts_climb_one_a_frame_towards_the_latest_message_and_fall_at_once()
    {
        bed.ServeListing(_ => PointListing(Now));
        bed.Open();
        var card = bed.Card("half");
        var menu = bed.Menu;
        // From the laid-out 0, a message in the middle of the network pump.
        menu.SetPlayerCounterData([new CounterData { contestId = "half", playerJoined = 3 }]);
        // Ten frames of 0.05 seconds, more than the three steps needed to climb from 0 to 3.
        bed.Host.StepSeconds(0.5, 0.05);
        Assert.Equal(3, MyNetworkMenuManager_RMG.ShownCount(card));
        MyNetworkMenuManager_RMG.ShowCount(card, 9);
        menu.SetPlayerCounterData([new CounterData { contestId = "half", playerJoined = 12 }]);
        // Read before any frame has passed, yet 10 is expected: the message itself takes the first
        // step up from 9.
        var seen = new List<int?> { MyNetworkMenuManager_RMG.ShownCount(card) };
        // A second message in flight names a lower count: the card stops there instead of climbing twice.
        bed.Host.Step(0.016);
        seen.Add(MyNetworkMenuManager_RMG.ShownCount(card));
        // Repeats the target 12 while the card shows 11. The climb must reach 12 and stay there,
        // neither passing it nor starting over.
        menu.SetPlayerCounterData([new CounterData { contestId = "half", playerJoined = 12 }]);
        for (var i = 0; i < 4; i++)
        {
            bed.Host.Step(0.016);
            seen.Add(MyNetworkMenuManager_RMG.ShownCount(card));
        }
        Assert.Equal([10, 11, 12, 12, 12, 12], seen);
        // Going from 12 to 5 needs no frame. The entry for "nobody" matches no card and must be
        // passed over without an error.
        menu.SetPlayerCounterData([new CounterData { contestId = "half", playerJoined = 5 }, new CounterData { contestId = "nobody", playerJoined = 3 }]);
        Assert.Equal(5, MyNetworkMenuManager_RMG.ShownCount(card));
        // The symbol makes room for the digits: x is 90 beside the one-digit 5 and 60 beside the
        // three-digit 100.
        Assert.Equal(new System.Numerics.Vector2(90, 0), card.ActivePlayerSymb!.AnchoredPosition);
        MyNetworkMenuManager_RMG.ShowCount(card, 100);
        Assert.Equal(new System.Numerics.Vector2(60, 0), card.ActivePlayerSymb!.AnchoredPosition);
    }

    [Fact]
    public void A_chip_filters_its_cards_and_the_tick_selects_All_once_they_all_close()
    {
        bed.ServeListing(_ => PointListing(Now));
        bed.Open();
        var six = bed.Lobby.AllFilter.Single(b => RummyLobbyBed.Text(b) == "6 Players • 1 Winner");
        six.OnClick.Invoke();
        // The filter only hides cards; they remain in use, hence the check for active objects.
        Assert.Equal(["six"], bed.Lobby.CardsInUse.Where(c => c.GameObject.ActiveSelf).Select(c => c.m_Contest!.templateid));
        Assert.Equal("6 Players • 1 Winner", bed.Lobby.SelectedContestName);
        Assert.Equal(GameConfiguration.ColorBlue, six.GetComponent<Image>()!.Color);
        // The joining window ends (50 s left): the chip goes and "All" is chosen again.
        bed.Host.StepSeconds(51, 0.45);
        // "Hello" is the stored name of the "All" choice, not its label; the first chip in the
        // list is the button that shows it.
        Assert.Equal("Hello", bed.Lobby.SelectedContestName);
        Assert.False(six.GameObject.ActiveSelf);
        // "half" was hidden by the filter when its window ended, and its state is still brought up
        // to date.
        Assert.True(bed.Card("half").Loader!.ActiveSelf);
        Assert.Equal(GameConfiguration.ColorBlue, bed.Lobby.AllFilter[0].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_back_key_leaves_through_the_host_unless_a_contest_is_joined()
    {
        bed.ServeListing(_ => PointListing(Now));
        bed.Open();
        bed.Parts!.Lobby.HelpButton.OnClick.Invoke();
        bed.Host.Step();
        Assert.True(bed.Parts.Lobby.Help!.GameObject.ActiveSelf);
        Assert.Equal(0, bed.Parts.Lobby.Help.CurrentPage);
        // Hidden directly, so that the back key meets the lobby with no help panel over it.
        bed.Parts.Lobby.Help.GameObject.SetActive(false);
        bed.Host.PressBack();
        bed.Host.Step();
        // The arguments are the game id 4, as in the listing request, and false for leaving;
        // joining a contest reports true.
        Assert.Equal([4, false], bed.Listing.HostActivity.CallsOf("ShouldOpenGame").Single().Args);
        Assert.Single(bed.Listing.HostActivity.CallsOf("UnloadAppByNative"));

        // The joined state is written straight into the asset, with a start 60 seconds ahead, so
        // no joining server is needed.
        GamesAssistant.Asset.CurrentlyJoinedContest = new MatchContest { templateid = "half" };
        GamesAssistant.Asset.JoinedContestStart = ListingController.LocalText(bed.Listing.Device.Now.AddSeconds(60));
        bed.Host.PressBack();
        bed.Host.Step();
        Assert.True(bed.Lobby.StayHerePanel!.ActiveSelf);
        // Still the one call from the first press: the second opened the stay-here panel and did
        // not leave.
        Assert.Single(bed.Listing.HostActivity.CallsOf("UnloadAppByNative"));
        bed.Lobby.StayHerePanel.SetActive(false);
        // While a contest is joined the help button is held back too and brings up the same panel.
        bed.Parts!.Lobby.HelpButton.OnClick.Invoke();
        Assert.True(bed.Lobby.StayHerePanel.ActiveSelf);
        Assert.False(bed.Lobby.HelpPanel!.ActiveSelf);
    }

    /// <summary>
    /// Only http and https addresses reach the host. Other schemes and an empty address are dropped
    /// without a call.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/promo?id=7", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void The_banner_opens_only_a_web_address(string url, bool opened)
    {
        bed.ServeListing(_ => PointListing(Now));
        bed.Open(untilListed: false);
        PlayerPrefs.SetString("clickUrl", url);
        bed.Menu.OpenWebPageAndSendClickEvent();
        Assert.Equal(opened ? 1 : 0, bed.Listing.HostActivity.CallsOf("openWebPage").Count());
        // The address may carry personal parameters, so its query must stay out of the log even
        // when the page is opened.
        Assert.DoesNotContain(LogCreator.Instance.AllLogs, l => l.LM!.Contains("id=7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lobby_opens_in_portrait_and_a_table_turns_the_window_landscape()
    {
        bed.ServeListing(_ => PointListing(Now));
        bed.Open();
        Assert.Equal(Pelmora.Platform.Device.ScreenOrientation.Portrait, Pelmora.Platform.Device.Screen.orientation);
        // Starts the table directly, without joining or a server; the frames after it let the
        // scene change and the turn of the screen take place.
        bed.Lobby.StartGameEnum(null);
        bed.Host.StepFrames(5);
        Assert.False(bed.Parts!.Lobby.Root.ActiveSelf);
        Assert.True(bed.Lobby.GameScene!.ActiveSelf);
        Assert.Equal(Pelmora.Platform.Device.ScreenOrientation.LandscapeLeft, Pelmora.Platform.Device.Screen.orientation);
        Assert.Equal(1, bed.Lobby.TableStarts);
    }
}
