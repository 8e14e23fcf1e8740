/*
 * Runs the whole listing screen on the stepped host against a local HTTP server: the request it
 * sends, the state a reply sets, and how it handles failures, the counter socket, the back button,
 * refresh pushes and banners. Started stores the tokens, serves the listing and builds the screen
 * but doesn't call Initialize, so a test can set modes, stored records or a recording socket
 * first. Replies arrive in real time while the host clock moves by frames, so tests step until a
 * condition holds. Disposing the bed also fails the test if its engine logged an error.
 */
using Pelmora.Platform.Host;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

[Collection("Engine")]
public sealed class ListingScreenTests
{
    /// <summary>
    /// Server time in Unix milliseconds. It differs from the bed's device clock, so finding it in
    /// ServerTime shows that the value came from the reply.
    /// </summary>
    internal const long Stamp = 1_767_000_000_000;

    /// <summary>
    /// Records the calls in order and changes state only when called or when a test sets it. With
    /// Acks false a click is never acknowledged; with ConnectsAtOnce false a connect stays pending
    /// until the test sets IsSocketConnected.
    /// </summary>
    private sealed class CounterSocket : IListingCounterSocket
    {
        public readonly List<string> Seen = [];
        public bool Acks = true;
        public bool ConnectsAtOnce = true;
        public bool IsSocketConnected { get; set; }
        public bool clickEventAckReceived { get; set; }
        public bool disconnectingWillingly { get; set; }
        public void ConnectToServer(string address) { Seen.Add("connect " + address); IsSocketConnected = ConnectsAtOnce; }
        public void SendClickEvent(int eventType) { Seen.Add("click " + eventType); clickEventAckReceived = Acks; }
        /// <summary>
        /// Records the flag as it stands at the moment of closing, so a test can tell whether it
        /// was set before the close.
        /// </summary>
        public void CloseSocketStopPing() { Seen.Add("close " + disconnectingWillingly); IsSocketConnected = false; }
    }

    /// <summary>
    /// The contest started five seconds before the timestamp and is still in its waiting time. The
    /// socket address, banner link and block flag are values that tests later look for in
    /// NetworkConstant and PlayerPrefs.
    /// </summary>
    internal static string ListingJson(long timestamp = Stamp, int status = 200, string counter = "http://127.0.0.1:1/counter") => Json.Serialize(new SubContest<Listing>
    {
        statusCode = status,
        timestamp = timestamp,
        data = new Listing
        {
            categorisation = [new ServerLudo.Categorisation { catid = "1", cn = "Quick", cm = "Fast games" }],
            match_contest = [new MatchContest { cid = "c1", cn = "Quick", catid = "1", ja = 10, wa = 18, mp = 2, total_winners = 50, IsStart = true, StartTime = timestamp - 5000, WaitingTime = 60000, DelayTime = 30000 }],
            socket_url = counter,
            bannerRedirectUrl = "https://example.invalid/promo",
            isUiBlocked = true,
        },
    });

    /// <summary>
    /// The caller owns the bed and must dispose it. Without a reply function, each request gets the
    /// default listing.
    /// </summary>
    private static ListingBed Started(int gameId, out ListingController listing, Func<string, (int, string)>? reply = null)
    {
        var bed = new ListingBed(gameId);
        // Both tokens are stored with the "Bearer " prefix and must be sent without it: "Bearer
        // token-a" goes out as "token-a".
        PlayerPrefs.SetString("Auth", "Bearer token-a");
        PlayerPrefs.SetString("xToken", "Bearer token-x");
        bed.ServeListing(reply ?? (_ => (200, ListingJson())));
        listing = bed.Build();
        return bed;
    }

    /// <summary>
    /// Columns: game id, shared mode, stored joined contest, offline room present, and the expected
    /// request, where null means that none may be sent. Only game 1 puts a gameMode in its query;
    /// its shared mode 0 is sent as 1.
    /// </summary>
    public static TheoryData<int, int, string?, bool, string?> Starts => new()
    {
        { 2, 0, null, false, "/api/v2/contest/getContest?gameId=2" },
        { 3, 0, null, false, "/api/v2/contest/getContest?gameId=3" },
        { 5, 0, null, false, "/api/v2/contest/getContest?gameId=5" },
        { 1, 0, null, false, "/api/v2/contest/getContest?gameMode=1&gameId=1" },
        { 1, 2, null, false, "/api/v2/contest/getContest?gameMode=2&gameId=1" },
        // A joined turn-mode contest lists turn mode whatever the shared mode.
        { 1, 1, "{\"cid\":\"c9\",\"GameMode\":2}", false, "/api/v2/contest/getContest?gameMode=2&gameId=1" },
        // An offline room in progress: nothing is listed.
        { 1, 0, null, true, null },
        // A joined record without an id asks for nothing.
        { 2, 0, "{\"Status\":3}", false, null },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Initialize_lists_the_game_by_mode_joined_contest_and_offline_room(int gameId, int mode, string? joined, bool offline, string? expected)
    {
        using var bed = Started(gameId, out var listing);
        GamesAssistant.mode = mode;
        if (joined is not null) PlayerPrefs.SetString("joinedcontest", joined);
        if (offline) PlayerPrefs.SetString("GameLogsOffline", "{}");
        // Initialize is called by name through the host callbacks, and the following step gives
        // the message a frame to be handled in.
        HostCallbacks.For(bed.Host.Engine).Post("ListingController", "Initialize", "");
        bed.Host.Step();
        // The contest timer has to run even in the cases where nothing is listed.
        Assert.True(listing.IsInvoking(nameof(ListingController.UpdateContestTimer)));
        if (expected is null)
        {
            // There is no event to wait for when no request is expected, so half a second of
            // frames gives a wrong one the chance to show.
            bed.Host.StepSeconds(0.5);
            Assert.Empty(bed.Requests);
            return;
        }
        // The cards alone don't mark the end of a load; the loader going down does, and the shared
        // state is read after that.
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count == 1 && !bed.Overlay.LoaderObject!.ActiveSelf));
        var seen = Assert.Single(bed.Requests);
        Assert.Equal(expected, seen.PathAndQuery);
        Assert.Equal(("application/json", "token-a", "token-x"), (seen.Headers["Content-Type"], seen.Headers["x-access-token"], seen.Headers["x-token"]));
        Assert.Equal(Stamp, GamesAssistant.ServerTime);
        // Checks the order of these two calls and leaves out whatever else the host activity
        // recorded.
        Assert.Equal(["dataLoaded", "showNativeUI"], bed.HostActivity.Calls.Select(c => c.Method).Where(m => m is "dataLoaded" or "showNativeUI"));
        Assert.Equal("http://127.0.0.1:1/counter", ServerLudo.NetworkConstant.CounterServerIP);
        Assert.True(ServerLudo.NetworkConstant.shouldBlockUI);
        Assert.Equal("https://example.invalid/promo", PlayerPrefs.GetString("bannerRedirectUrl"));
        Assert.False(listing.LoadingPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("DevTest_ContestListing_LudoTurn", "LudoPelmora", "/api/v2/contest/getContest?gameMode=2&gameId=1")]
    [InlineData("DevTest_ContestListing_KnifeHit", "Knife Hit", "/api/v2/contest/getContest?gameId=3")]
    public void A_developer_listing_scene_picks_its_game_and_lists_it(string scene, string header, string expected)
    {
        // The bed starts with game 0 and its own listing is ignored, so the game id in the request
        // must come from the developer scene. The scenes have to be registered before one is
        // loaded.
        using var bed = Started(0, out _);
        ContestListingScene.RegisterDevScenes(bed.Host.Engine.Scenes);
        SceneManager.LoadScene(scene);
        Assert.True(bed.StepUntil(() => !bed.Requests.IsEmpty && !bed.Overlay.LoaderObject!.ActiveSelf));
        Assert.Equal(expected, Assert.Single(bed.Requests).PathAndQuery);
        Assert.Equal(header, GameObject.Find("HeaderGameName")!.GetComponent<Pelmora.Platform.UI.Text>()!.Value);
    }

    /// <summary>
    /// Four kinds of failure: an HTTP error with a good body, an error status inside an HTTP 200, a
    /// reply without data, and a body that isn't JSON.
    /// </summary>
    public static TheoryData<int, string> Failures => new()
    {
        { 500, ListingJson() },
        { 200, ListingJson(status: 400) },
        { 200, "{\"statusCode\":200,\"timestamp\":5,\"error\":\"no data\"}" },
        { 200, "<html>gateway</html>" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_listing_opens_the_retry_panel_keeps_the_clock_and_retry_repeats_the_same_request(int status, string body)
    {
        // The reply function captures this variable, so changing it switches the server's later
        // answers without serving the path again.
        var failing = false;
        using var bed = Started(2, out var listing, _ => failing ? (status, body) : (200, ListingJson()));
        // The first load succeeds so that there is a layout and a server time for the failure to
        // leave alone.
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count == 1));
        var before = ListingController.ServerNowMilliseconds;

        failing = true;
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => bed.Overlay.RetryPanel!.ActiveSelf && !bed.Overlay.LoaderObject!.ActiveSelf));
        // One of the failing bodies carries the timestamp 5; it must not replace the time from the
        // good reply.
        Assert.Equal(Stamp, GamesAssistant.ServerTime);
        Assert.InRange(ListingController.ServerNowMilliseconds - before, 0, 5000); // the clock ran on; it did not jump back
        Assert.True(listing.AllContestDetails[0].GameObject.ActiveSelf); // the previous layout stays

        failing = false;
        bed.Overlay.RetryButton!.OnClick.Invoke();
        // The three requests are the first load, the failed reload and the retry. The last two are
        // compared below.
        Assert.True(bed.StepUntil(() => bed.Requests.Count == 3 && !bed.Overlay.LoaderObject!.ActiveSelf));
        var requests = bed.Requests.ToArray();
        Assert.Equal(requests[1].PathAndQuery, requests[2].PathAndQuery);
        Assert.Equal(requests[1].Headers["x-access-token"], requests[2].Headers["x-access-token"]);
        Assert.Equal(requests[1].Headers["x-token"], requests[2].Headers["x-token"]);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_screen_while_a_listing_is_on_its_way_leaves_no_loader_up()
    {
        using var bed = new ListingBed(2);
        // The path never gets its answer during the test, so the loader is certain to be up when
        // the screen is left.
        bed.Server.Hang("/api/v2/contest/getContest");
        // The target scene makes one named object, and finding that object shows that the change
        // of scene is done.
        SceneManager.Register(StringConstants.SpinWheel, () => new GameObject("Wheel"));
        var listing = bed.Build();
        listing.Initialize();
        bed.Host.Step();
        Assert.True(bed.Overlay.LoaderObject!.ActiveSelf);
        listing.Bt_LoadSpinWheel();
        Assert.True(bed.StepUntil(() => GameObject.Find("Wheel") is not null));
        // Runs on for a second after the change, so a loader raised again or left behind would be
        // seen.
        bed.Host.StepSeconds(1);
        Assert.False(bed.Overlay.LoaderObject.ActiveSelf);
    }

    [Fact]
    public void The_counter_socket_connects_once_and_not_while_a_contest_is_joined()
    {
        using var bed = Started(2, out var listing);
        var counter = new CounterSocket();
        listing.counterSocket = counter;
        // This value is what the click event carries: 2 here gives "click 2", and 1 in the next
        // test gives "click 1".
        GamesAssistant.Asset.gameMode = 2;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => counter.Seen.Count == 2));
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => bed.Requests.Count == 2 && !bed.Overlay.LoaderObject!.ActiveSelf));
        // A few more frames, so that an unwanted second connect or click would be recorded before
        // the check.
        bed.Host.StepSeconds(0.2);
        Assert.Equal(["connect http://127.0.0.1:1/counter", "click 2"], counter.Seen);

        // The plain listing with a joined contest leaves the counter socket alone; the mode listing only minds a joined league.
        counter.IsSocketConnected = false;
        // The socket was just marked as disconnected, so a reply would normally connect it again;
        // the joined contest is what holds that back.
        PlayerPrefs.SetString("joinedcontest", "{\"cid\":\"c1\"}");
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => bed.Requests.Count == 3 && !bed.Overlay.LoaderObject!.ActiveSelf));
        bed.Host.StepSeconds(0.2);
        Assert.Equal(2, counter.Seen.Count);
        ListingController.gameId = 1;
        listing.GetContestmode(1, 2);
        // The mode listing connects and clicks although a contest is joined, taking the recorded
        // calls from 2 to 4.
        Assert.True(bed.StepUntil(() => counter.Seen.Count == 4));
    }

    [Fact]
    public void Replies_while_the_counter_socket_connects_send_one_click_and_the_wait_for_it_is_bounded()
    {
        using var bed = Started(2, out var listing);
        // Connecting stays pending, which keeps the first reply waiting with its click unsent.
        var counter = new CounterSocket { ConnectsAtOnce = false };
        listing.counterSocket = counter;
        GamesAssistant.Asset.gameMode = 1;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => counter.Seen.Count == 1));
        // Two more replies while it is still connecting: no second connect, no second click.
        listing.ReloadContest();
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => bed.Requests.Count == 3 && !bed.Overlay.LoaderObject!.ActiveSelf));
        bed.Host.StepSeconds(1);
        // The connection comes up only now, after three replies, and must release a single click.
        counter.IsSocketConnected = true;
        bed.Host.StepSeconds(0.2);
        Assert.Equal(["connect http://127.0.0.1:1/counter", "click 1"], counter.Seen);

        // A socket that never connects holds the reply only so long; the next reply connects afresh.
        counter.Seen.Clear();
        counter.IsSocketConnected = false;
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => counter.Seen.Count == 1));
        // Goes one second past the limit, by which time the waiting reply must have given up
        // without a click.
        bed.Host.StepSeconds(ListingController.CounterConnectWaitSeconds + 1);
        Assert.Equal(["connect http://127.0.0.1:1/counter"], counter.Seen);
        // A new connect shows that the abandoned wait doesn't block later replies.
        listing.ReloadContest();
        Assert.True(bed.StepUntil(() => counter.Seen.Count == 2));
        Assert.Equal("connect http://127.0.0.1:1/counter", counter.Seen[1]);
    }

    /// <summary>
    /// Game 1 shows the create and join row and hides the filters; game 3 does the reverse. The
    /// strip is laid out without Initialize, and neither league card is active at this point.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void The_banner_strip_lays_the_header_out_by_game(int gameId, bool privateRooms)
    {
        using var bed = Started(gameId, out var listing);
        bed.Host.Step();
        Assert.Equal(privateRooms, listing.CreateJoinContestParent!.ActiveSelf);
        Assert.False(listing.LudoLeagueCard!.ActiveSelf);
        Assert.False(listing.SnakeLeagueCard!.ActiveSelf);
        Assert.Equal(!privateRooms, listing.FilterParent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_league_amount_that_is_not_whole_is_read_truncated_with_a_warning()
    {
        // Depends on the empty league list being written exactly like this. If the text didn't
        // match, nothing would be replaced and the wait for a league card would fail.
        var body = ListingJson().Replace("\"league\":[]", "\"league\":[{\"cid\":\"L\",\"catid\":\"4\",\"ja\":10.5,\"MaxUsers\":10}]");
        using var bed = Started(2, out var listing, _ => (200, body));
        listing.Initialize();
        Assert.True(bed.StepUntil(() => listing.AllTournamentDetails.Count == 1));
        Assert.Equal(10, listing.AllTournamentDetails[0].m_Tournament!.ja);
        // The message has to be below error level, since a logged error would fail the test when
        // the bed is disposed.
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "League amount ja 10.5 is not a whole number; read as 10");
    }

    [Fact]
    public void A_reply_with_holes_and_nulls_is_laid_out_without_them()
    {
        // Mixes null list entries with null fields. The null contest must get no card, and the
        // reply must not count as a failure.
        const string body = """
            {"statusCode":200,"timestamp":5,"data":{"categorisation":[null,{"catid":"1","cn":null}],
             "match_contest":[null,{"cid":"a","cn":null,"catid":"1","ja":null,"StartTime":null}],
             "league":[null,{"cid":"L","catid":null}],"socket_url":null,"bannerRedirectUrl":null}}
            """;
        using var bed = Started(2, out var listing, _ => (200, body));
        listing.Initialize();
        Assert.True(bed.StepUntil(() => !bed.Overlay.LoaderObject!.ActiveSelf && listing.AllContestDetails.Count == 1));
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
        // The null fee and the missing pool both count as 0, which makes it a practice contest.
        Assert.Equal("PRACTICE", listing.AllContestDetails[0].Prize!.Value);
        // The bed sets this address to null, so the empty string shows that the null in the reply
        // was turned into one.
        Assert.Equal("", ServerLudo.NetworkConstant.CounterServerIP);
    }

    [Fact]
    public void Back_leaves_to_the_host_unless_a_contest_is_joined()
    {
        using var bed = Started(3, out var listing);
        // The press is handled during the next frame, hence the step after it.
        bed.Host.PressBack();
        bed.Host.Step();
        Assert.Single(bed.HostActivity.CallsOf("UnloadAppByNative"));
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "SendNativeData-->3  False");

        GamesAssistant.Asset.CurrentlyJoinedContest = new MatchContest { cid = "c1" };
        bed.Host.PressBack();
        bed.Host.Step();
        // Still a single call, the one from the first press: with a contest joined, back opens the
        // leave panel instead.
        Assert.Single(bed.HostActivity.CallsOf("UnloadAppByNative"));
        Assert.True(listing.LeaveGamePanelOnListing!.ActiveSelf);
        listing.OnClickStayHereButton();
        Assert.False(listing.LeaveGamePanelOnListing.ActiveSelf);
    }

    /// <summary>
    /// The second value is the expected wait in seconds: almost none when the click is
    /// acknowledged, the full limit when it never is.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1)]
    [InlineData(false, ListingController.ClickAckWaitSeconds)]
    public void Opening_the_leagues_waits_for_the_click_acknowledgement_a_few_seconds_at_most(bool acks, double waited)
    {
        using var bed = Started(1, out var listing);
        SceneManager.Register(StringConstants.LudoLeague, () => new GameObject("LeagueScreen"));
        // The socket is already connected, so no connect comes before the click in the recorded
        // calls.
        var counter = new CounterSocket { IsSocketConnected = true, Acks = acks };
        listing.counterSocket = counter;
        // Mode 3 makes Initialize open the leagues instead of listing contests, and the mode is
        // back at 0 afterwards.
        GamesAssistant.mode = 3;
        var started = bed.Host.Clock.Now;
        listing.Initialize();
        Assert.True(bed.StepUntil(() => GameObject.Find("LeagueScreen") is not null));
        // Measured on the host clock, so real delays don't count. The margins leave room for the
        // 50 ms frames.
        Assert.InRange(bed.Host.Clock.Now - started, waited - 0.1, waited + 0.2);
        // "close True" means that the disconnect was marked as willing before the socket was
        // closed.
        Assert.Equal(["click 18", "close True"], counter.Seen);
        Assert.Equal(0, GamesAssistant.mode);
        Assert.Empty(bed.Requests);
    }

    [Fact]
    public void A_refresh_push_waits_while_the_confirmation_is_open()
    {
        using var bed = Started(5, out var listing);
        // The panel counts as open while its game object is active, so a small component on a new
        // object is enough.
        var confirmation = new GameObject("Confirmation").AddComponent<ViewAllMark>();
        listing.ConfirmationPanel = confirmation;
        listing.OnContestRefresh(new SubContest<ContestRefresh> { data = new ContestRefresh { time = 1 } });
        bed.Host.StepSeconds(0.3);
        // The push is remembered in this flag and not dropped, but no request goes out while the
        // panel is open.
        Assert.True(listing.shouldRefreshContest);
        Assert.Empty(bed.Requests);

        confirmation.GameObject.SetActive(false);
        // With the panel closed, a push clears the flag and reloads, even though this one carries
        // no data.
        listing.OnContestRefresh(new SubContest<ContestRefresh>());
        Assert.False(listing.shouldRefreshContest);
        Assert.True(bed.StepUntil(() => bed.Requests.Count == 1));
    }

    [Fact]
    public void The_league_banner_is_tried_five_times_then_given_up_and_shown_once_it_arrives()
    {
        using var bed = new ListingBed(1);
        // The answer must be in place before Build, because the banner is fetched without any call
        // to Initialize.
        bed.Server.Status("/static/ludobranding/images/card.png", 404);
        var listing = bed.Build();
        Assert.True(bed.StepUntil(() => listing.errorCounter == 5));
        // Three more seconds allow for a sixth try; the hit count then shows that none was made.
        bed.Host.StepSeconds(3);
        Assert.Equal(5, bed.Server.Hits("/static/ludobranding/images/card.png"));
        Assert.False(listing.LudoLeagueButton!.GameObject.ActiveSelf);

        using var second = new ListingBed(5);
        // The picture is 40 by 20, so the sprite width of 40 checked below shows that the button
        // has the served image.
        second.Server.Bytes("/static/ludobranding/images/SnakeLadderCard.png", Pelmora.Platform.Rendering.Texture2D.Solid(40, 20, Pelmora.Platform.Rendering.Color.Red).EncodeToPng());
        var snake = second.Build();
        Assert.True(second.StepUntil(() => snake.SnakeLeagueButton!.GameObject.ActiveSelf));
        Assert.Equal(40, snake.SnakeLeagueButton!.GetComponent<Pelmora.Platform.UI.Image>()!.Sprite!.Rect.Width);
        Assert.Equal("Snake & Ladder", snake.HeaderGameName!.Value);
        Assert.True(snake.HowToPlay!.ActiveSelf);
    }
}
