/*
 * Runs the quiz lobby scene against a local server and checks what its counter socket shows: live
 * entry counts, leaderboards, the join button and the connection panels. Most tests call Open,
 * which resets the server, loads the scene and returns the listing once the list and the counter
 * socket are ready; the test then taps buttons or makes the server push, and waits through the
 * QuizBed. Marks taken from the server's log bound the requests that a step may cause. The server
 * is shared by the tests of the class, so options changed by a test have to be put back, and the
 * sockets are closed at the end of each.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// The quiz lobby's counter socket against the stand-in's counter server at the list's <c>socket_url</c>:
/// live counts and their rule, a refresh, the leaderboard views, the Join action a leaderboard adds, the
/// leaderboard reopened after a whole quiz, and a restart mid-game resumed from the lobby.
/// </summary>
[Collection(QuizLane.Quiz)]
public sealed class QuizLeaderboardEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private const string MainId = "quiz-main";

    /// <summary>
    /// Gives a lobby with its list loaded and the counter socket connected. Leaderboards fixed by
    /// an earlier test are cleared for both contests, and refusal is switched off, before the scene
    /// loads. It cannot serve a test that refuses the counter connection, since its wait would
    /// never be met.
    /// </summary>
    private QuizContestListing Open(QuizBed bed)
    {
        platform.Control.ClearAckRules();
        platform.Control.Post("/quiz/lobby/reset", new { });
        platform.Control.Post("/quiz/counter/options", new { refuse = false });
        foreach (var cid in new[] { MainId, "quiz-giveaway" }) platform.Control.Post($"/quiz/leaderboards/{cid}/clear", new { });
        bed.Statics.Engine.Scenes.Register(StringConstants.ContestQuiz, () => QuizLobbyScene.Build());
        bed.Do(() => SceneManager.LoadScene(StringConstants.ContestQuiz));
        var listing = EngineObject.FindObjectOfType<QuizContestListing>()!;
        bed.Until(() => listing.CounterSocket is { IsSocketConnected: true } && listing.m_Contest is not null, "the list and the counter socket");
        return listing;
    }

    /// <summary>
    /// Looks among inactive buttons as well, and fails if the name is missing or shared by two
    /// buttons.
    /// </summary>
    private static Button Find(string name) => EngineObject.FindObjectsOfType<Button>(true).Single(b => b.GameObject.Name == name);

    /// <summary>
    /// The number shown is the joined count itself, so 110 joined gives "110/1000 entries left".
    /// The invariant culture keeps the digits the same on any machine.
    /// </summary>
    private static string Entries(int joined) => joined.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/1000 entries left";

    /// <summary>
    /// Pushes counts with chosen timestamps and game ids through the server and reads the result
    /// from the entries text. A dropped message changes nothing on screen, so the client's log
    /// lines are counted as well, to tell a message that was received from one still on its way.
    /// </summary>
    [Fact]
    public void Counts_come_from_the_counter_socket_by_game_id_and_timestamp_and_a_refresh_reloads_the_list()
    {
        using var bed = new QuizBed(platform);
        var listing = Open(bed);
        var counter = listing.CounterSocket!;
        Assert.Equal(NetworkConstantQuiz.CounterServerIP, platform.Services["quiz"]);
        var mark = platform.Control.Mark;
        bed.Until(() => listing.joiningSocket!.IsSocketConnected, "the joining socket");
        bed.For(1);
        // The path picks out the counter socket's connections. The log is read from its start and
        // may hold those of earlier tests, which is why the session token is compared on the last
        // one.
        var connects = platform.Control.Log(0, "connect", "quiz").Where(c => c.Path == "/socket.io/").ToList();
        Assert.NotEmpty(connects);
        Assert.All(connects, c => Assert.False(c.Query.TryGetProperty("xtoken", out _)));
        Assert.Equal(QuizBed.Session, connects[^1].Query.GetProperty("token").GetString());

        // A minute ahead, so that the pushed counts are later than the ones the lobby got when it
        // connected.
        var t0 = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000;
        // Counts the messages that got as far as the log line. One dropped for its timestamp is
        // included, one dropped for its game id is not.
        int Received() => bed.LogLines.Count(l => l.StartsWith("OnContestCounterReceived : ", StringComparison.Ordinal));
        // Adds 100 to the seconds, so each push has a text of its own: 25 shows as 125 entries.
        void Push(int seconds, object? gameId = null, bool withoutGameId = false) =>
            platform.Control.Post("/quiz/counter/counts", new { rows = new[] { new { contestId = MainId, playerJoined = 100 + seconds } }, timestamp = t0 + seconds * 1000, gameId, withoutGameId });

        // 10 and 30 apply; 20 is older and dropped, but becomes the reference, so 25 applies.
        Push(10);
        bed.Until(() => listing.EntriesLeft!.Value == Entries(110), "the count at 10");
        Push(30);
        bed.Until(() => listing.EntriesLeft!.Value == Entries(130), "the count at 30");
        // Taken before the push at 20, because waiting on the text would prove nothing: it reads
        // 130 both before and after.
        var before = Received();
        Push(20);
        bed.Until(() => Received() == before + 1, "the count at 20 received");
        Assert.Equal(Entries(130), listing.EntriesLeft!.Value);
        Push(25);
        bed.Until(() => listing.EntriesLeft!.Value == Entries(125), "the count at 25");

        // Another game's message is dropped before it counts; game id 6 as text, and none, apply.
        before = Received();
        Push(40, gameId: 1);
        Push(41, gameId: "6");
        bed.Until(() => listing.EntriesLeft!.Value == Entries(141), "the count for game id \"6\"");
        // Two messages were pushed since the count was taken, but it rose by one, so the message
        // for game id 1 never reached the log line.
        Assert.Equal(before + 1, Received());
        Push(42, withoutGameId: true);
        bed.Until(() => listing.EntriesLeft!.Value == Entries(142), "the count without a game id");

        // A refresh with nothing joined reloads the list at once.
        var lists = platform.Control.Requests("quiz", QuizContestListing.ListPath, mark).Count;
        platform.Control.Post("/quiz/counter/refresh", new { });
        bed.Until(() => platform.Control.Requests("quiz", QuizContestListing.ListPath, mark).Count == lists + 1, "the list asked for again");
        bed.Until(() => !listing.shouldRefreshContest && !bed.Overlay.LoaderObject!.ActiveSelf, "the reload done");
        Assert.True(counter.IsSocketConnected);
        bed.Do(() => { listing.joiningSocket!.CloseSocket(); counter.CloseSocket(); });
    }

    /// <summary>
    /// Goes through the seeded leaderboard, a fixed one with short and missing names, the two ways
    /// to the empty views, a leaderboard pushed by the server and a request with the socket down.
    /// The board is closed before each new request, so its becoming active again belongs to the new
    /// reply.
    /// </summary>
    [Fact]
    public void The_leaderboard_shows_its_podium_and_rows_or_its_empty_views()
    {
        using var bed = new QuizBed(platform);
        var listing = Open(bed);
        var board = listing.CounterSocket!.leaderBoard!;
        bed.Until(() => listing.MainContestLeaderBoard!.Interactable, "the leaderboard button");

        // The seeded entries of the main contest: two of them the player's own.
        bed.Tap(listing.MainContestLeaderBoard);
        bed.Until(() => board.GameObject.ActiveSelf, "the leaderboard");
        bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "the loader gone");
        Assert.Equal(("Asha", "#1", "₹500", "A"), (board.FirstRankName!.Value, board.FirstRank!.Value, board.FirstPrize!.Value, board.FirstRankNameFirstChar!.Value));
        Assert.Equal(("Demo Player", "#2", "D"), (board.SecondRankName!.Value, board.SecondRank!.Value, board.SecondRankNameFirstChar!.Value));
        Assert.True(board.LeaderboardListMain!.ActiveSelf && board.LeaderBoardRankDetails!.ActiveSelf);
        Assert.False(board.EmptyLeaderboardListMain!.ActiveSelf || board.EmptyLeaderBoardRankDetails!.ActiveSelf);
        Assert.Equal(6, board.recyclableDataSource!.GetItemCount());
        // The rows are drawn by a recycling list, which needs a few frames before its visible
        // cells can be read.
        bed.For(0.2);
        var cells = board.LeaderboardListMain.GetComponent<RecyclingList>()!.VisibleCells.Select(c => c.cell.GetComponent<LeaderBoardQuizData>()!).ToList();
        Assert.Equal(6, cells.Count);
        // The third name is cut to its first twelve characters, the twelfth being a space, and
        // then gets three dots.
        Assert.Equal(["Asha", "Demo Player", "Rohit Kumar ...", "meera", "Demo Player", "Kabir"], cells.Select(c => c.Name!.Value));
        // The player's entries are numbered among themselves and not by rank: the second and fifth
        // rows read Entry 1 and Entry 2.
        Assert.Equal(["Entry 1", "Entry 2"], cells.Where(c => c.leaderboardPlayer!.isMyRank).Select(c => c.Entry!.Value));
        Assert.All(cells, c => Assert.Equal(
            c.leaderboardPlayer!.isMyRank ? (LeaderBoardQuizData.colourIsMyBackImage, LeaderBoardQuizData.colourMyEntry) : (LeaderBoardQuizData.colourBackImage, LeaderBoardQuizData.colourEntry),
            (c.BackImage!.Color, c.Entry!.Color)));
        // The initial is put in upper case although the name "meera" is not.
        Assert.Equal(("M", "180", "₹2"), (cells[3].NameFirstChar!.Value, cells[3].Score!.Value, cells[3].Prize!.Value));
        bed.Tap(Find("LeaderboardBack"));
        Assert.False(board.GameObject.ActiveSelf);

        // Two podium rows leave the third place empty; 12 characters show in full, 13 are cut; no name, no initial.
        platform.Control.Post($"/quiz/leaderboards/{MainId}/fixed", new
        {
            isUserJoined = true,
            top = new object[] { new { rank = 1, name = "", winningAmount = 50.5, score = "9" }, new { rank = 2, name = "twelve chars", winningAmount = "7" } },
            leaderboard = new object[] { new { rank = 1, name = "", score = 9 }, new { rank = 2, name = "twelve chars", score = 8 }, new { rank = 3, name = "thirteen char", score = 7 } },
        });
        bed.Tap(listing.MainContestLeaderBoard);
        bed.Until(() => board.GameObject.ActiveSelf, "the fixed leaderboard");
        // The prize arrives as the number 50.5 here and as the text "7" for the second place; both
        // must come out with the currency sign in front.
        Assert.Equal(("", "#1", "₹50.5", ""), (board.FirstRankName!.Value, board.FirstRank!.Value, board.FirstPrize!.Value, board.FirstRankNameFirstChar!.Value));
        Assert.Equal(("twelve chars", "₹7", "T"), (board.SecondRankName!.Value, board.SecondPrize!.Value, board.SecondRankNameFirstChar!.Value));
        // Third place must be blanked, since the board showed three podium places from the seeded
        // data a moment ago.
        Assert.Equal(["", "", "", ""], new[] { board.ThirdRankName!.Value, board.ThirdRank!.Value, board.ThirdPrize!.Value, board.ThirdRankNameFirstChar!.Value });
        bed.For(0.2);
        cells = board.LeaderboardListMain.GetComponent<RecyclingList>()!.VisibleCells.Select(c => c.cell.GetComponent<LeaderBoardQuizData>()!).ToList();
        Assert.Equal(["", "twelve chars", "thirteen cha..."], cells.Select(c => c.Name!.Value));
        Assert.Equal("", cells[0].NameFirstChar!.Value);
        bed.Tap(Find("LeaderboardBack"));

        // A contest without the player's entry, and a reply without podium rows: the empty views (the logging switch off).
        StaticUrlScript.isLoggerEnabled = false;
        // The logging switch is static and would stay off for later tests, so it is restored even
        // when an assertion fails.
        try
        {
            bed.Tap(listing.FreeContestLeaderBoard);
            bed.Until(() => board.GameObject.ActiveSelf, "the giveaway's leaderboard");
            Assert.True(board.EmptyLeaderboardListMain!.ActiveSelf && board.EmptyLeaderBoardRankDetails!.ActiveSelf);
            Assert.False(board.LeaderboardListMain!.ActiveSelf || board.LeaderBoardRankDetails!.ActiveSelf);
            bed.Tap(Find("LeaderboardBack"));
            // Here the player has joined, so the missing podium rows alone must lead to the empty
            // view.
            platform.Control.Post($"/quiz/leaderboards/{MainId}/fixed", new { isUserJoined = true, leaderboard = Array.Empty<object>() });
            bed.Tap(listing.MainContestLeaderBoard);
            bed.Until(() => board.GameObject.ActiveSelf, "the leaderboard without a podium");
            Assert.True(board.EmptyLeaderboardListMain!.ActiveSelf);
        }
        finally
        {
            StaticUrlScript.isLoggerEnabled = true;
        }

        // A leaderboard the server pushes is shown the same way.
        bed.Tap(Find("LeaderboardBack"));
        // Removes the fixed reply, so that the push carries the seeded entries again and "Asha"
        // can be told from what was shown before.
        platform.Control.Post($"/quiz/leaderboards/{MainId}/clear", new { });
        platform.Control.Post($"/quiz/leaderboards/{MainId}/push", new { });
        bed.Until(() => board.GameObject.ActiveSelf && board.FirstRankName!.Value == "Asha", "the pushed leaderboard");
        bed.Tap(Find("LeaderboardBack"));

        // A request that cannot be answered ends on the retry panel, not under the loader.
        bed.Do(() => { listing.CounterSocket!.disconnectingWillingly = true; listing.CounterSocket.CloseSocket(); });
        bed.Tap(listing.MainContestLeaderBoard);
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf && !bed.Overlay.LoaderObject!.ActiveSelf, "the retry panel");
        Assert.False(board.GameObject.ActiveSelf);
        bed.Do(() => listing.joiningSocket!.CloseSocket());
    }

    /// <summary>
    /// Guards the join button against gathering actions. The number of click listeners is compared
    /// with its value before any leaderboard was opened, and the wallet requests are counted,
    /// because each confirmation asks for the balance once and a doubled action would ask twice.
    /// </summary>
    [Fact]
    public void A_leaderboard_adds_one_join_action_until_the_main_card_is_filled_again_and_each_tap_confirms_once()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/wallet/balance", new { winning = 50, networkEarned = 0, deoposited = 0, bonus = 0 });
        var listing = Open(bed);
        var board = listing.CounterSocket!.leaderBoard!;
        var join = listing.JoinButton!;
        var confirmation = EngineObject.FindObjectOfType<ConfirmationDetailsQuiz>(true)!;
        bed.Until(() => listing.MainContestLeaderBoard!.Interactable && join.Interactable, "the open main contest");
        // The press animation bound in the scene and the main card's own action.
        var own = join.OnClick.ListenerCount;
        // Three replies in a row would leave three extra actions if each one added its own; one is
        // allowed.
        for (var k = 0; k < 3; k++)
        {
            bed.Tap(listing.MainContestLeaderBoard);
            bed.Until(() => board.GameObject.ActiveSelf, "leaderboard reply " + k);
            bed.Tap(Find("LeaderboardBack"));
        }
        Assert.Equal(own + 1, join.OnClick.ListenerCount);

        int Wallets(long since) => platform.Control.Requests("wallet", "/api/Payment/getWalletBalance", since).Count;
        int Details(long since) => platform.Control.Requests("quiz", "/server/contest/getContestPrizeBreakUp", since).Count;
        // Taps the button, waits for the confirmation, checks that it is for the given contest and
        // cancels it. The mark must be taken just before the call, since the wallet count starts
        // there.
        void TapAndConfirm(Button button, string cid, long since)
        {
            bed.Tap(button);
            bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf && !bed.Overlay.LoaderObject!.ActiveSelf, "the confirmation of " + cid);
            // Leaves time for a second confirmation to send its own wallet request, which would
            // otherwise come after the count was read.
            bed.For(0.6);
            Assert.Equal(1, Wallets(since));
            Assert.Equal(cid, GamesAssistant.Asset.SelectedQuizContest!.cid);
            bed.Tap(Find("ConfirmCancel"));
        }

        // Nothing selected yet: the details, then one confirmation.
        var mark = platform.Control.Mark;
        TapAndConfirm(join, MainId, mark);
        Assert.Equal(1, Details(mark));
        // The main contest selected: straight to one confirmation, no second details request.
        mark = platform.Control.Mark;
        TapAndConfirm(join, MainId, mark);
        Assert.Equal(0, Details(mark));
        // Another contest selected: the main Join still confirms the main contest, once.
        mark = platform.Control.Mark;
        TapAndConfirm(listing.JoinFreeContest!, "quiz-giveaway", mark);
        // A fresh mark keeps the giveaway's requests out of the count. The details are asked for
        // again because the giveaway has replaced the main contest as the selected one.
        mark = platform.Control.Mark;
        TapAndConfirm(join, MainId, mark);
        Assert.Equal(1, Details(mark));

        // A refresh while the confirmation is open waits for it to close; the reload then fills the main card
        // again, which leaves the button with its own action only.
        bed.Tap(join);
        bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf, "the confirmation again");
        mark = platform.Control.Mark;
        platform.Control.Post("/quiz/counter/refresh", new { });
        bed.Until(() => listing.shouldRefreshContest, "the refresh noted");
        // The refresh is already noted, so half a second without a list request shows it being
        // held back by the open panel.
        bed.For(0.5);
        Assert.Empty(platform.Control.Requests("quiz", QuizContestListing.ListPath, mark));
        Assert.Equal(own + 1, join.OnClick.ListenerCount);
        bed.Tap(Find("ConfirmCancel"));
        // Back to the starting number: filling the main card removes the action the leaderboards
        // had added and keeps the button's own.
        bed.Until(() => join.OnClick.ListenerCount == own, "the reloaded main card");
        Assert.Single(platform.Control.Requests("quiz", QuizContestListing.ListPath, mark));
        bed.Do(() => { listing.joiningSocket!.CloseSocket(); listing.CounterSocket!.CloseSocket(); });
    }

    /// <summary>
    /// Covers a short break, from which the client recovers by itself, and a longer one that takes
    /// it as far as the retry panel. In both, the connecting panel must be gone once the socket is
    /// up again.
    /// </summary>
    [Fact]
    public void A_drop_shows_the_connecting_panel_until_the_counts_are_asked_again_and_a_server_away_opens_the_retry_panel()
    {
        using var bed = new QuizBed(platform);
        var listing = Open(bed);
        var counter = listing.CounterSocket!;
        // The latest connection on the counter's path is the live one, so the id must be read anew
        // after a reconnect.
        string CounterSocketId() => platform.Control.Log(0, "connect", "quiz").Last(c => c.Path == "/socket.io/").Json.GetProperty("socketId").GetString()!;

        var mark = platform.Control.Mark;
        // The result is the number of connections dropped; 1 shows that the id matched the counter
        // socket.
        Assert.Equal(1, platform.Control.Drop(socketId: CounterSocketId()));
        bed.Until(() => bed.Overlay.ConnectingPanel!.ActiveSelf, "the connecting panel");
        bed.Until(() => counter.IsSocketConnected && !bed.Overlay.ConnectingPanel!.ActiveSelf, "connected again, the panel closed");
        bed.Until(() => platform.Control.Emits("joinCounter", mark).Any(e => e.Path == "/socket.io/"), "the counts asked for again");
        // The counts are asked for once after the reconnect, so the handlers have not been doubled
        // by it.
        Assert.Single(platform.Control.Emits("contestCounter", mark), e => e.Path == "/socket.io/");

        // The server away for a while: every fourth failed try opens the retry panel, whose button shows the
        // connecting panel. The joining socket is closed first, so the panel is the counter socket's.
        bed.Do(() => listing.joiningSocket!.CloseSocket());
        // The restart runs on another thread because this one must go on stepping frames, or the
        // client would make no further tries while the server is away.
        var restart = Task.Run(() => platform.Control.Restart("quiz", 8000));
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "the retry panel", 30000);
        // The count of failed tries starts again from zero once the panel is open, which is what
        // lets a later run of failures open it again.
        Assert.Equal(0, counter.errorCounter);
        bed.Do(() => bed.Overlay.RetryButton!.OnClick.Invoke());
        Assert.True(bed.Overlay.ConnectingPanel!.ActiveSelf);
        // Polls the task and does not block on it, so the client keeps trying until the server is
        // back.
        bed.Until(() => restart.IsCompleted, "the server back", 30000);
        bed.Until(() => counter.IsSocketConnected && !bed.Overlay.ConnectingPanel!.ActiveSelf, "connected again once the server is back", 30000);
        bed.Do(() => { listing.joiningSocket!.CloseSocket(); counter.CloseSocket(); });
    }

    /// <summary>
    /// Loads the scene by itself, without Open, because the counter server refuses connections
    /// here. The key naming the leaderboard must be set before the load, so that the listing finds
    /// it when it starts.
    /// </summary>
    [Fact]
    public void A_leaderboard_to_reopen_without_a_counter_socket_is_given_up_after_a_bounded_wait()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        platform.Control.Post("/quiz/counter/options", new { refuse = true });
        PlayerPrefs.SetString(QuizContestListing.OpenLeaderboardKey, MainId);
        try
        {
            bed.Statics.Engine.Scenes.Register(StringConstants.ContestQuiz, () => QuizLobbyScene.Build());
            bed.Do(() => SceneManager.LoadScene(StringConstants.ContestQuiz));
            var listing = EngineObject.FindObjectOfType<QuizContestListing>()!;
            bed.Until(() => listing.m_Contest is not null, "the list");
            bed.For(1);
            Assert.False(listing.CounterSocket!.IsSocketConnected);
            // One second is well inside the allowed wait, so the request to reopen must still be
            // kept.
            Assert.True(PlayerPrefs.HasKey(QuizContestListing.OpenLeaderboardKey));
            // One second past the limit, taken from the listing's own constant so that the test
            // follows if it changes.
            bed.Jump(QuizContestListing.ReopenLeaderboardWaitSeconds + 1);
            // The two go together: giving up must also let the lobby carry on with its countdown,
            // not just remove the key.
            bed.Until(() => !PlayerPrefs.HasKey(QuizContestListing.OpenLeaderboardKey) && listing.StartInTimeTextValue!.Value.Contains("ENDS IN ", StringComparison.Ordinal),
                "the key given up and the countdown running");
            Assert.Contains(bed.LogLines, l => l.Contains("leaderboard was not reopened", StringComparison.Ordinal));
            bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "no loader left up");
            bed.Do(() => { listing.joiningSocket!.CloseSocket(); listing.CounterSocket.CloseSocket(); });
        }
        finally
        {
            // The server is shared, so a refusal left on would keep the counter socket of a later
            // test from connecting.
            platform.Control.Post("/quiz/counter/options", new { refuse = false });
        }
    }
}
