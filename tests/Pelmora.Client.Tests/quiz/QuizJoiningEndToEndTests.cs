/*
 * Drives JoiningSocketQuiz against a local quiz server and checks the server's log together with
 * the state the client leaves in GamesAssistant, PlayerPrefs and the overlay panels. Each test
 * builds a Lobby, which resets the server, chooses the main contest, connects the socket and waits
 * until it is up. The test then subscribes, or feeds messages in, and waits for conditions through
 * the QuizBed. Intervals of several seconds are crossed by jumping the clock. The platform is
 * shared by the tests of the class, so the Lobby constructor has to put the server's options,
 * wallet and acknowledgement rules back before anything is asserted.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// The quiz joining socket against the stand-in's quiz server: a subscription handed over to the game socket
/// and played to the end, the presence road, the refusals (maintenance, an error, a short wallet), silence,
/// and the counter messages it passes to the lobby.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection(QuizLane.Quiz)]
public sealed class QuizJoiningEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private const string MainId = "quiz-main";

    /// <summary>
    /// Takes the place of the lobby's contest list and records the calls that reach it. Counts
    /// keeps the counter messages in the order they were passed on, which is how a test sees a
    /// dropped message: it is missing from the list.
    /// </summary>
    private sealed class Listing : IQuizListingScreen
    {
        public int Reloads, Unloads, Hidden;
        public readonly List<global::Quiz.SubContest<List<global::Quiz.CounterData>>> Counts = [];
        public void ReloadContest() => Reloads++;
        public void UnloadIfNotJoined() => Unloads++;
        public void SetPlayerCounterData(global::Quiz.SubContest<List<global::Quiz.CounterData>> counters) => Counts.Add(counters);
        public void HideGamePanels() => Hidden++;
    }

    /// <summary>
    /// Takes the place of the counter socket. It has to be a Component because it is attached with
    /// AddComponent, and it holds no connection, so a close shows up as a count in Closed.
    /// </summary>
    private sealed class Counter : Component, IQuizCounterLink
    {
        public int Closed;
        public bool disconnectingWillingly { get; set; }
        public void CloseSocketStopPing() => Closed++;
    }

    /// <summary>
    /// One lobby ready to subscribe: the bed, the two recording doubles, the joining socket under
    /// test and counts of its success and failure events. Dispose it before building another, since
    /// both would work on the same server and the same GamesAssistant state.
    /// </summary>
    private sealed class Lobby : IDisposable
    {
        public readonly QuizBed Bed;
        public readonly Listing Screen = new();
        public Counter Count = null!;
        public JoiningSocketQuiz Joining = null!;
        public int Joined, Failed;
        /// <summary>
        /// The position in the server's log just before this lobby connects. Log queries that start
        /// here leave out what earlier tests sent, which is what lets a test assert exact counts.
        /// </summary>
        public readonly long Mark;

        public Lobby(LocalPlatformFixture platform, object? options = null, double balance = 100)
        {
            Bed = new QuizBed(platform);
            // Acknowledgement rules set by a test stay on the shared server, so a rule withholding
            // the subscription's answer would otherwise carry over into the next test.
            platform.Control.ClearAckRules();
            platform.Control.Post("/quiz/lobby/reset", new { });
            platform.Control.Post("/quiz/lobby/options", options ?? new { });
            // A second post to the same options path that carries just the game settings. The
            // tests rely on the caller's options from the post before it still holding afterwards.
            // One question, two bots and short delays keep a whole quiz brief enough to play out.
            platform.Control.Post("/quiz/lobby/options", new
            {
                game = new { bots = 2, totalQuestion = 1, questionTime = 3000, gapMs = 800, syncAfter = 1000, startAfterMs = 1000, preStartMs = 200, botMs = new[] { 300, 900 }, waitTimeoutMs = 0 },
            });
            platform.Control.Post("/wallet/balance", new { winning = balance, networkEarned = 0, deoposited = 0, bonus = 0 });
            // Cleared so that a value found here after the hand-over must have been written by it.
            GamesAssistant.Asset.JoinedContestStartQuiz = null;
            // The server's time as the stand-in keeps it (its manual clock when stepped).
            QuizServerClock.Rebase(platform.Control.Clock().Now, ListingController.MonotonicNow);
            // Single makes the setup fail at once if the server lists the main contest not at all
            // or twice. The entry is then read into the client's own contest type with the
            // client's JSON options.
            var main = platform.Control.Get("/quiz/lobby/contests").EnumerateArray().Single(c => c.GetProperty("cid").GetString() == MainId);
            GamesAssistant.Asset.ProcessingQuizContest = main.Deserialize<global::Quiz.MatchContest>(Pelmora.Platform.Json.Json.Options);
            Mark = platform.Control.Mark;
            // The screen, the counter link and both listeners are in place before the connection
            // is opened, so counts or events that arrive with the connection have somewhere to go.
            Bed.Do(() =>
            {
                Count = new GameObject("CounterSocketQuiz").AddComponent<Counter>();
                Joining = new GameObject("JoiningSocketQuiz").AddComponent<JoiningSocketQuiz>();
                Joining.quizContestListing = Screen;
                Joining.counterSocketQuiz = Count;
                Joining.JoinSuccessfully.AddListener(() => Joined++);
                Joining.JoiningFailed.AddListener(() => Failed++);
                Joining.ConnectToJoiningServer();
            });
            Bed.Until(() => Joining.IsSocketConnected, "joining socket connected");
        }

        public void Subscribe() => Bed.Do(() => Joining.SubscribeToContest());

        public IReadOnlyList<Received> Emits(string name) => Bed.Emits(name, Mark);

        public void Dispose()
        {
            // A test that moves on to the question scene may have lost the joining object by now,
            // so the socket is closed only while its object is still alive.
            if (EngineObject.IsAlive(Joining)) Joining.CloseSocket();
            GamesAssistant.Asset.JoinedContestStartQuiz = null;
            Bed.Dispose();
        }
    }

    /// <summary>
    /// Follows the plain road: counts on connecting, a subscription, the hand-over, then a full
    /// quiz. The same board id has to turn up in the server's subscription, the game socket,
    /// PlayerPrefs and the joinGame message, which proves that the client entered the board it was
    /// given.
    /// </summary>
    [Fact]
    public void A_subscription_hands_the_main_contest_to_the_game_socket_and_the_quiz_is_played()
    {
        using var lobby = new Lobby(platform);
        lobby.Bed.Until(() => lobby.Screen.Counts.Count == 1, "the joined counts on connecting");
        Assert.Contains(lobby.Screen.Counts[0].data!, r => r.contestId == MainId && r.playerJoined > 0);
        Assert.DoesNotContain(platform.Control.Log(lobby.Mark, "connect", "quiz"), c => c.Query.TryGetProperty("xtoken", out _));

        lobby.Subscribe();
        Assert.True(lobby.Joining.IsSubscribing);
        lobby.Bed.Until(() => lobby.Joined == 1, "the hand-over");
        var game = GameSocketQuiz.Instance!;
        Assert.True(game.IsSocketConnected);
        Assert.False(lobby.Joining.IsSubscribing);
        // The joining socket is down while the game socket is up, and the counter link was closed
        // once with its willing flag set, so after the hand-over the game socket is the one left
        // in use.
        Assert.False(lobby.Joining.IsConnected, "the joining socket closes itself at the hand-over");
        Assert.True(lobby.Count.disconnectingWillingly);
        Assert.Equal(1, lobby.Count.Closed);
        var sub = platform.Control.Get("/quiz/lobby/subs/" + QuizBed.UserId);
        var board = sub.GetProperty("boardId").GetString();
        Assert.Equal(board, game._boardId);
        Assert.Equal(board, PlayerPrefs.GetString(NetworkConstantQuiz.BoardID_V1));
        Assert.Equal(NetworkConstantQuiz.GameServerIP, PlayerPrefs.GetString(NetworkConstantQuiz.GameServerIp_v1));
        var stored = JsonSerializer.Deserialize<global::Quiz.MatchContest>(PlayerPrefs.GetString(NetworkConstantQuiz.JoinedContest), Pelmora.Platform.Json.Json.Options)!;
        Assert.Equal(MainId, stored.cid);
        Assert.Equal(sub.GetProperty("timeSlot").GetInt64(), stored.timeSlot);
        Assert.False(string.IsNullOrEmpty(GamesAssistant.Asset.JoinedContestStartQuiz));
        Assert.Equal(10, sub.GetProperty("fee").GetDouble());
        // The wallet started at 100 and the fee is 10, so 90 shows that the entry was charged
        // once.
        Assert.Equal(90, platform.Control.Get("/wallet/balance").GetProperty("winning").GetDouble());
        Assert.Single(lobby.Emits("subToContest"));

        var join = Assert.Single(lobby.Emits("joinGame"));
        Assert.Equal(board, join.Args[0].GetProperty("gameId").GetString());
        lobby.Bed.Until(() => lobby.Bed.ActiveScene == StringConstants.Quiz, "the question scene");
        // The quiz has to run through its question to the game-over panel, so this wait is given a
        // limit of its own.
        lobby.Bed.Until(() => lobby.Bed.Screen?.GameOverPanel?.ActiveSelf == true, "game over", 20000);
    }

    /// <summary>
    /// Covers three refusals in turn, each in a Lobby of its own. Maintenance ends on the retry
    /// panel, while a refusal by the server and a short wallet both end on the confirmation panel
    /// with their reason as its text.
    /// </summary>
    [Fact]
    public void Refusals_end_on_their_panels_and_close_the_socket()
    {
        using (var lobby = new Lobby(platform, new { maintenance = true }))
        {
            lobby.Subscribe();
            lobby.Bed.Until(() => lobby.Bed.Overlay.RetryPanel!.ActiveSelf, "the maintenance panel");
            Assert.Equal("We are under maintenance", lobby.Bed.Overlay.RetryTextHeading!.Value);
            Assert.Equal("Please try after sometime", lobby.Bed.Overlay.RetryText!.Value);
            Assert.True(lobby.Joining.IsSubscribing, "a maintenance reply leaves the subscription pending");
            lobby.Bed.Until(() => !lobby.Joining.IsConnected, "the joining socket closed");
            // Checks fall about five seconds apart, so sixteen seconds would have room for three.
            // None may be sent although the subscription still counts as pending.
            lobby.Bed.Jump(16);
            Assert.Empty(lobby.Emits("checkSubcription"));
        }
        // The cast to object gives both tuples one type, since the two anonymous option objects
        // differ. The second case sets no refusal at all: the balance of 0 alone brings it about.
        foreach (var (options, balance, text) in new[] { ((object)new { refuse = "Contest Full" }, 100.0, "Contest Full"), (new { }, 0.0, "Insufficient balance") })
        {
            using var lobby = new Lobby(platform, options, balance);
            lobby.Subscribe();
            lobby.Bed.Until(() => lobby.Bed.Overlay.ConfirmationPanel!.ActiveSelf, "the refusal panel: " + text);
            Assert.Equal(text, lobby.Bed.Overlay.NoOpponentInstruction!.Value);
            Assert.False(lobby.Joining.IsSubscribing);
            lobby.Bed.Until(() => !lobby.Joining.IsConnected, "the joining socket closed");
            Assert.Equal(0, lobby.Joined);
            Assert.Equal("", PlayerPrefs.GetString(NetworkConstantQuiz.BoardID_V1));
        }
    }

    /// <summary>
    /// With both acknowledgements withheld the client hears nothing back. Each jump of 5.01 seconds
    /// passes one five-second interval: the first three send checks 1 to 3, and the fourth, at
    /// about 20 seconds, gives up.
    /// </summary>
    [Fact]
    public void An_unanswered_subscription_is_checked_three_times_then_fails_on_a_panel()
    {
        using var lobby = new Lobby(platform);
        platform.Control.WithholdAck("subToContest", service: "quiz");
        platform.Control.WithholdAck("checkSubcription", service: "quiz");
        lobby.Subscribe();
        for (var i = 1; i <= 3; i++)
        {
            lobby.Bed.Jump(5.01);
            lobby.Bed.Until(() => lobby.Emits("checkSubcription").Count == i, "check " + i);
        }
        // The third check must still get its own interval before the join counts as failed.
        Assert.Equal(0, lobby.Failed);
        lobby.Bed.Jump(5.01);
        lobby.Bed.Until(() => lobby.Failed == 1, "the join given up");
        Assert.True(lobby.Bed.Overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal(1, lobby.Screen.Hidden);
        // Long enough for several more intervals, so a count that stays at 3 shows the checking
        // has stopped.
        lobby.Bed.Jump(20);
        Assert.Equal(3, lobby.Emits("checkSubcription").Count);
    }

    /// <summary>
    /// Differs from the silent case in that answers do arrive: IsSubscribing drops with the first
    /// one, yet the checks must still run. Four answers are needed, one to the subscription and
    /// three to the checks, and 99 repetitions cover them with room to spare.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(500)]
    [InlineData(200)]
    public void A_subscription_answered_not_ready_throughout_is_checked_three_times_then_fails_on_a_panel(int status)
    {
        // Every answer carries the status without data (a 200 without data among them): none hands over, none refuses.
        using var lobby = new Lobby(platform, new { subscriptionStatus = new { status, times = 99 } });
        lobby.Subscribe();
        lobby.Bed.Until(() => !lobby.Joining.IsSubscribing, "the not-ready answer");
        for (var i = 1; i <= 3; i++)
        {
            lobby.Bed.Jump(5.01);
            lobby.Bed.Until(() => lobby.Emits("checkSubcription").Count == i, "check " + i);
        }
        Assert.Equal(0, lobby.Failed);
        lobby.Bed.Jump(5.01);
        lobby.Bed.Until(() => lobby.Failed == 1, "the join given up");
        Assert.True(lobby.Bed.Overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal("Could not join the contest. Please try again.", lobby.Bed.Overlay.NoOpponentInstruction!.Value);
        Assert.Equal(1, lobby.Screen.Hidden);
        Assert.Equal(0, lobby.Joined);
    }

    /// <summary>
    /// With times set to 1 the odd status is used up by the subscription's own answer, so the first
    /// check gets a normal one and must complete the join with no second check.
    /// </summary>
    [Fact]
    public void A_subscription_answered_not_ready_hands_over_on_the_checks_200()
    {
        using var lobby = new Lobby(platform, new { subscriptionStatus = new { status = 7, times = 1 } });
        lobby.Subscribe();
        lobby.Bed.Until(() => !lobby.Joining.IsSubscribing, "the not-ready answer");
        Assert.Equal(0, lobby.Joined);
        lobby.Bed.Jump(5.01);
        lobby.Bed.Until(() => lobby.Joined == 1, "the hand-over on the check's answer");
        Assert.Single(lobby.Emits("checkSubcription"));
        lobby.Bed.Until(() => lobby.Bed.ActiveScene == StringConstants.Quiz && lobby.Bed.Screen?.QNo?.Value == "Q1", "the first question");
        Assert.Equal(0, lobby.Failed);
    }

    /// <summary>
    /// The subscription's acknowledgement is withheld, so the hand-over can come only through a
    /// presence push. The client answers an accepted push with a presence message of its own, and
    /// counting those messages shows which pushes were taken up.
    /// </summary>
    [Fact]
    public void Presence_hands_over_once_per_three_seconds_and_a_refused_one_forgets_the_joined_contest()
    {
        using var lobby = new Lobby(platform);
        platform.Control.WithholdAck("subToContest", service: "quiz");
        lobby.Subscribe();
        // The server must hold the subscription before its time slot can be read, even though the
        // client never hears that it was taken.
        lobby.Bed.Until(() => platform.Control.Get("/quiz/lobby/subs/" + QuizBed.UserId).ValueKind == JsonValueKind.Object, "the subscription taken");
        var sub = platform.Control.Get("/quiz/lobby/subs/" + QuizBed.UserId);

        // A presence for a slot the server does not know is refused: the joined contest is forgotten.
        GamesAssistant.Asset.CurrentlyJoinedContestQuiz = new global::Quiz.MatchContest { cid = MainId };
        // Both stores are filled first, so finding them empty afterwards proves that the refusal
        // cleared them.
        PlayerPrefs.SetString(NetworkConstantQuiz.JoinedContest, "{\"cid\":\"x\"}");
        platform.Control.Push("presence", new { contestId = "other", timeSlot = 1 }, QuizBed.UserId, service: "quiz", path: NetworkConstantQuiz.SocketPath);
        lobby.Bed.Until(() => lobby.Bed.Overlay.ConfirmationPanel!.ActiveSelf, "Opponent Not Found");
        Assert.Equal("Opponent Not Found", lobby.Bed.Overlay.NoOpponentInstruction!.Value);
        Assert.Null(GamesAssistant.Asset.CurrentlyJoinedContestQuiz!.cid);
        Assert.False(PlayerPrefs.HasKey(NetworkConstantQuiz.JoinedContest));

        // Within three seconds of that answer a push is not answered; after them it hands over.
        var presence = new { contestId = MainId, timeSlot = sub.GetProperty("timeSlot").GetInt64() };
        platform.Control.Push("presence", presence, QuizBed.UserId, service: "quiz", path: NetworkConstantQuiz.SocketPath);
        lobby.Bed.For(0.3);
        Assert.Single(lobby.Emits("presence"));
        // Together with the 0.3 seconds already run this passes the three-second limit, so the
        // identical push that was ignored before is now answered, bringing the count to two.
        lobby.Bed.Jump(3.1);
        platform.Control.Push("presence", presence, QuizBed.UserId, service: "quiz", path: NetworkConstantQuiz.SocketPath);
        lobby.Bed.Until(() => lobby.Emits("joinGame").Count > 0, "joinGame after the presence hand-over");
        Assert.Equal(2, lobby.Emits("presence").Count);
        var board = sub.GetProperty("boardId").GetString();
        Assert.Equal(board, GameSocketQuiz.Instance!._boardId);
        Assert.All(lobby.Emits("joinGame"), j => Assert.Equal(board, j.Args[0].GetProperty("gameId").GetString()));
        lobby.Bed.Until(() => lobby.Bed.ActiveScene == StringConstants.Quiz, "the question scene");
        Assert.Equal(30000f, PlayerPrefs.GetFloat("gameServerTimeoutIn"));
        Assert.True(lobby.Count.disconnectingWillingly);
    }

    /// <summary>
    /// Calls OnCounter directly, with playerJoined equal to the seconds in the timestamp, so the
    /// recorded numbers name the messages that got through.
    /// </summary>
    [Fact]
    public void Counter_messages_follow_the_game_id_and_the_last_timestamp()
    {
        using var lobby = new Lobby(platform);
        lobby.Bed.Until(() => lobby.Screen.Counts.Count == 1, "the counts on connecting");
        lobby.Screen.Counts.Clear();
        // A minute ahead of the server's clock, which keeps these timestamps later than the counts
        // already received on connecting.
        var t0 = platform.Control.Clock().Now + 60_000;
        global::Quiz.SubContest<List<global::Quiz.CounterData>> At(long seconds, object? gameId = null) =>
            new() { timestamp = t0 + seconds * 1000, gameId = gameId, data = [new() { contestId = MainId, playerJoined = (int)seconds }] };
        lobby.Bed.Do(() =>
        {
            foreach (var s in new long[] { 10, 30, 20, 25 }) lobby.Joining.OnCounter(At(s));
            lobby.Joining.OnCounter(At(40, 2));
            lobby.Joining.OnCounter(At(41, JsonDocument.Parse("\"6\"").RootElement));
            lobby.Joining.OnCounter(At(42, JsonDocument.Parse("\"six\"").RootElement));
            // Its timestamp is the latest of them all, so age cannot be why it is dropped; it
            // carries no data.
            lobby.Joining.OnCounter(new() { timestamp = t0 + 50_000 });
        });
        // 20 is older than 30 and is dropped, but 25 is then measured against 20 and passes. 40
        // fails on game id 2, while the text "6" and the unreadable text "six" both pass.
        Assert.Equal([10, 30, 25, 41, 42], lobby.Screen.Counts.Select(c => c.data![0].playerJoined));
    }
}
