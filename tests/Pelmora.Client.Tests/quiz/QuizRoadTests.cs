/*
 * Plays the quiz through its visible labels against a local platform and checks both the screen
 * and the server's log of what the client sent. Each test starts a platform, posts any game
 * options before the client launches, enters through OpenLobby and usually joins through Confirm.
 * A mark taken from the log before an action limits later counts to what that action caused, so it
 * has to be read first. Timings in the options are chosen so that the moment under test lasts long
 * enough to be observed.
 */
using System.Globalization;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Roads;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// The quiz as a player walks it from the quiz lobby of a host launch (game id 6): joining through the details
/// and the confirmation, subscriptions answered not ready, the notices over the lobby's panels, the cards'
/// countdowns while a leaderboard is reopened, the live counts, the first question loaded once, and a restart
/// mid-question.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class QuizRoadTests
{
    private const string Starting = "Your quiz is starting...";
    private const string JoinNow = "₹10 JOIN NOW";

    /// <summary>
    /// Builds the game settings posted to the lobby's options. The property names are the JSON
    /// keys, so renaming one changes what is sent. Times are in milliseconds. The defaults give a
    /// short game, and a test lengthens only the phase it has to catch.
    /// </summary>
    private static object Game(int questions = 2, int questionTime = 8000, int startAfterMs = 1500, int preStartMs = 300) => new
    {
        bots = 2, totalQuestion = questions, questionTime, gapMs = 800, syncAfter = 1000, startAfterMs, preStartMs, botMs = new[] { 300, 900 }, waitTimeoutMs = 0,
    };

    /// <summary>The host launches the quiz with a session token; the lobby shows its open main contest.</summary>
    internal static PlayerRoad OpenLobby(LocalPlatformFixture platform, int tapWaitMs = 10_000)
    {
        // The token must exist before the launch, because it travels in the launch extras together
        // with the game id.
        var token = platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
        var road = PlayerRoad.Start(platform, new RoadOptions { FirstScene = RealMoneyLobby.StartScene, Extras = { ["token"] = token, ["gameId"] = "6" }, TapWaitMs = tapWaitMs });
        // The scene alone is not enough: "ENDS IN " appears with an open contest's card, so
        // callers can tap JOIN straight away.
        road.WaitForScene(StringConstants.ContestQuiz, 30_000).WaitFor("ENDS IN ");
        return road;
    }

    /// <summary>
    /// Opens the details from the card's JOIN button and stops at the confirmation without
    /// accepting it, so that a test can choose to join or cancel.
    /// </summary>
    private static PlayerRoad Confirm(PlayerRoad road) => road.Tap("JOIN").WaitForLabel("JOIN CONTEST");

    [Fact]
    public void A_subscription_answered_not_ready_hands_over_on_the_checks_200_to_the_first_question()
    {
        using var platform = RoadPlatform.Start();
        // Status 7 is given once, so the subscription is refused as not ready and the check that
        // follows gets its 200.
        platform.Control.Post("/quiz/lobby/options", new { game = Game(), subscriptionStatus = new { status = 7, times = 1 } });
        using var road = OpenLobby(platform);
        var mark = road.Control.Mark;
        Confirm(road).Tap("JOIN CONTEST");
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "checkSubcription", mark, 15_000);
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitFor("Q1");
        // Exactly one of each: the client must recover by checking again, not by subscribing a
        // second time, and must not join twice.
        Assert.Single(road.Control.Emits("subToContest", mark));
        Assert.Single(road.Control.Emits("joinGame", mark));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(500)]
    public void A_subscription_never_ready_fails_after_the_third_check_and_reloads_the_list(int status)
    {
        using var platform = RoadPlatform.Start();
        // With 99 not-ready answers the server never gives in during the test, so the client's own
        // limit has to end the attempt.
        platform.Control.Post("/quiz/lobby/options", new { game = Game(), subscriptionStatus = new { status, times = 99 } });
        using var road = OpenLobby(platform);
        var mark = road.Control.Mark;
        Confirm(road).Tap("JOIN CONTEST").WaitFor(Starting);
        road.WaitFor("Could not join the contest.", 30_000);
        Assert.Equal(3, road.Control.Emits("checkSubcription", mark).Count);
        // The list was already fetched when the lobby opened; only a request after the mark proves
        // the reload.
        road.WaitForServer(e => e.Kind == "request" && e.Path == QuizContestListing.ListPath, mark);
        // A few frames let the starting notice close before the screen is read.
        road.Frames(10);
        Assert.False(road.Sees(Starting), road.Describe());
        Assert.Empty(road.Control.Emits("joinGame", mark));
    }

    [Fact]
    public void A_join_says_so_and_its_starting_notice_lies_over_the_details()
    {
        using var platform = RoadPlatform.Start();
        // Eight seconds before the start keep the notice up while the test looks at it.
        platform.Control.Post("/quiz/lobby/options", new { game = Game(startAfterMs: 8000) });
        // One tap below is meant to fail. With a 300 ms tap wait it throws soon, instead of using
        // up the default 10 s and outlasting the notice.
        using var road = OpenLobby(platform, tapWaitMs: 300);
        Confirm(road).Tap("JOIN CONTEST").WaitFor("Joined Successfully").Tap("OK").WaitUntilGone("Joined Successfully");
        Assert.True(road.Sees(Starting), road.Describe());
        // The details are still there, under the notice: their button cannot be reached.
        var covered = Assert.Throws<RoadException>(() => road.Tap(JoinNow));
        Assert.Contains("covered at its centre by 'GameStartingPanel'", covered.Message, StringComparison.Ordinal);
        // The failed tap must not have disturbed the join: the quiz still opens by itself.
        road.WaitForScene(StringConstants.Quiz, 30_000);
    }

    [Fact]
    public void Join_now_after_a_cancel_opens_the_confirmation_again()
    {
        using var platform = RoadPlatform.Start();
        using var road = OpenLobby(platform);
        // Cancel closes only the confirmation. The details stay open beneath it, and their button
        // is the one tapped next.
        Confirm(road).Tap("Cancel").WaitUntilGone("CONFIRM YOUR ENTRY");
        road.Tap(JoinNow).WaitForLabel("JOIN CONTEST");
        Assert.True(road.Sees("CONFIRM YOUR ENTRY"), road.Describe());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void To_the_first_question_the_question_scene_is_loaded_once(bool brisk)
    {
        using var platform = RoadPlatform.Start(brisk);
        // A long pre-start: the waiting resync reads the game running before its "startGame".
        platform.Control.Post("/quiz/lobby/options", new { game = Game(preStartMs: 2500) });
        using var road = OpenLobby(platform);
        var mark = road.Control.Mark;
        Confirm(road).Tap("JOIN CONTEST");
        // The extra 60 frames after the first question give a second load time to show up in the
        // log.
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitFor("Q1").Frames(60);
        // Guards the test itself: without a resync, only one of the two triggers would have fired
        // and a single load would prove nothing.
        Assert.NotEmpty(road.Control.Emits("gameSync", mark));
        Assert.Single(road.Log, l => l.Text.Contains("scene 'Quiz' loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lobby_asks_for_its_counts_on_connecting_and_shows_the_pushed_ones()
    {
        using var platform = RoadPlatform.Start();
        // Taken from the platform before the client exists, because both requests go out while the
        // lobby is still connecting.
        var mark = platform.Control.Mark;
        using var road = OpenLobby(platform);
        // The path is part of the match, so an emit of the same name on another socket does not
        // count.
        bool Counter(Received e, string name) => e.Kind == "emit" && e.Event == name && e.Path == "/socket.io/";
        var asked = road.WaitForServer(e => Counter(e, "contestCounter"), mark);
        var joined = road.WaitForServer(e => Counter(e, "joinCounter"), mark);
        Assert.True(asked.Seq < joined.Seq, "contestCounter first, then joinCounter");
        Assert.Equal(6, asked.Args[0].GetProperty("gameId").GetInt32());
        // The counts are pushed only after both requests were seen, so the client is already
        // listening for them.
        platform.Control.Post("/quiz/counter/counts", new { rows = new[] { new { contestId = "quiz-main", playerJoined = 322 } }, gameId = 6, timestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000 });
        // The pushed 322 appears as it came, in front of the contest's 1000.
        road.WaitFor("322/1000 entries left");
    }

    [Fact]
    public void The_cards_count_from_their_own_start_while_the_leaderboard_a_quiz_asked_for_is_held_back()
    {
        using var platform = RoadPlatform.Start();
        // A single question of three seconds brings the game to its leaderboard button quickly.
        platform.Control.Post("/quiz/lobby/options", new { game = Game(questions: 1, questionTime: 3000) });
        platform.Control.Put("/quiz/lobby/contests", QuizLobbyEndToEndTests.GiveawayOpenPracticeLater());
        using var road = OpenLobby(platform);
        Confirm(road).Tap("JOIN CONTEST");
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitForLabel("GO TO LEADERBOARD", 40_000);

        // Back in the lobby, the leaderboard the quiz asked for does not come.
        platform.Control.WithholdAck("getLeaderBoard", service: "quiz");
        // The reopen waits up to 15 s for it; the cards do not wait with it.
        road.Tap("GO TO LEADERBOARD").WaitForScene(StringConstants.ContestQuiz).WaitFor("STARTING IN ", 5_000).Frames(30);
        // One snapshot serves all the checks below, so the texts and labels compared belong to the
        // same moment.
        var screen = road.Screen();
        var texts = screen.Texts.Select(t => t.Text ?? "").ToList();
        Assert.Contains(texts, t => t.StartsWith("STARTING IN ", StringComparison.Ordinal));
        Assert.Contains("ENTER NOW", texts);
        Assert.DoesNotContain(texts, t => t.StartsWith("END IN ", StringComparison.Ordinal));
        // "START IN " with its space does not match "STARTING IN ", so this needs a second card,
        // with a countdown of its own.
        Assert.Contains(texts, t => t.StartsWith("START IN ", StringComparison.Ordinal));
        Assert.Contains("JOIN FREE", screen.Labels);
        Assert.DoesNotContain("PLAY FREE", screen.Labels);
    }

    [Fact]
    public void A_restart_mid_question_counts_down_from_the_seconds_the_server_has_left()
    {
        using var platform = RoadPlatform.Start();
        // Fourteen seconds leave enough of the question for the client to restart and load the
        // scene before time runs out.
        platform.Control.Post("/quiz/lobby/options", new { game = Game(questions: 2, questionTime: 14000) });
        using var road = OpenLobby(platform);
        Confirm(road).Tap("JOIN CONTEST");
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitFor("Q1").Frames(30);
        // The server's view of the game is looked up by user and board, so the last join gives the
        // user and the user's subscription gives the board.
        var user = platform.Control.Emits("joinGame")[^1].UserId!;
        var board = platform.Control.Get("/quiz/lobby/subs/" + user).GetProperty("boardId").GetString()!;

        // Marks the log before the restart, so that the sync awaited below is the one the new
        // launch sends.
        var mark = road.Control.Mark;
        road.Restart();
        road.WaitForScene(StringConstants.Quiz, 30_000).WaitFor("Q1");
        road.WaitForServer(e => e.Kind == "emit" && e.Event == "gameSync", mark);
        for (var i = 0; i < 5; i++)
        {
            road.Frames(12);
            // Read after the frames were drawn, so the server's time can only be level with the
            // screen's or slightly ahead. With 9,400 ms left, 9400 / 1000 is 9 and the screen may
            // show 9 or 10.
            var left = platform.Control.Get($"/quiz/games/{board}/wire/{user}").GetProperty("nextQuestionTimeRemain").GetInt32();
            // Counted from the server's time left: never fewer seconds, nor more than the second being counted down.
            // (Among the numbers drawn, the answers' own included, one is the seconds left.)
            var shown = road.Texts.Select(t => int.TryParse(t.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1).ToList();
            Assert.True(shown.Any(n => n >= left / 1000 && n <= left / 1000 + 1), $"shown [{string.Join(", ", shown.Where(n => n >= 0))}] with {left} ms left on the server");
        }
    }
}
