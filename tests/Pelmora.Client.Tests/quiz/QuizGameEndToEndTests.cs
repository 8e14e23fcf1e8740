/*
 * Drives the client and the quiz server together through QuizBed: a test opens a game, plays the
 * hand-over, then taps buttons or calls the socket and waits for what the screen, the stored keys
 * or the server should show. OpenGame must come before HandOver, which uses the board id and
 * address it stores. The server is shared by the tests of the class, so a mark taken from its
 * control separates the traffic after that point from what came before. A forced status is posted
 * before the request it has to answer. Disposing the bed is a check too: it fails if the bed's own
 * engine logged an error.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// Whole live quizzes in the "Quiz" scene against the stand-in's quiz game server: the joining socket's
/// hand-over, waiting, the start, answers right, wrong and none, the language switched, the leaderboard, game
/// over and the way back to "ContestQuiz"; every "joinGame" and "gameSync" status; and the same game through
/// drops, kicks, frozen and restarted servers and a pause (an app restart is walked in the quiz roads, as a real
/// crash and a second launch). The stand-in runs on a manual clock
/// stepped with the client's frames, so a quiz takes as long as its messages.
/// </summary>
[Collection(QuizLane.Quiz)]
public sealed class QuizGameEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    /// <summary>
    /// A missing panel or child throws here. A child without a Button comes back as null, which the
    /// bed's Tap turns into a failed assertion.
    /// </summary>
    private static Button Named(GameObject? panel, string name) => panel!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void A_whole_quiz_from_the_hand_over_to_the_lobbys_leaderboard()
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(questions: 3));
        // Taken before the hand-over, so the joinGame, gameSync, connect, updateScore and
        // gameEntry checks below count this quiz from its first message and nothing from an
        // earlier test.
        var mark = platform.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz && bed.Screen?.QNo?.Value == "Q1", "the first question on screen");
        var screen = bed.Screen!;
        var join = Assert.Single(bed.Emits("joinGame", mark));
        Assert.Equal(bed.BoardId, join.Args[0].GetProperty("gameId").GetString());
        Assert.NotEmpty(bed.Emits("gameSync", mark));
        Assert.Contains(platform.Control.Log(mark, "connect", "quiz"), c => c.UserId == QuizBed.UserId && !c.Query.TryGetProperty("xtoken", out _));

        // Question 1: answered right.
        var q1 = bed.Question(Int(bed.ServerView(), "questionId"));
        Assert.Equal(q1.GetProperty("en").GetString(), screen.Questions!.Value);
        Assert.Equal("Game Id : #" + Int(bed.ServerView(), "roomId"), screen.GameIds[0]!.Value);
        // The bank counts options from 1 and the button list from 0, so a right value of 2 is the
        // button at index 1.
        var right1 = Int(q1, "right");
        bed.Tap(screen.OptionButtons[right1 - 1]);
        // Checks the first button whichever option was tapped: one answer has to lock the others
        // as well.
        Assert.False(screen.OptionButtons[0]!.Interactable, "one answer per question");
        bed.Until(() => screen.RightAnswerEffect!.ActiveSelf, "the right-answer effect");
        Assert.Equal(QuizScene.RightOption, screen.OptionButtons[right1 - 1]!.TargetGraphic!.Color);
        Assert.Single(bed.Emits("updateScore", mark));

        // Question 2: the language switched, answered wrong.
        bed.Until(() => screen.QNo!.Value == "Q2", "the second question");
        var q2 = bed.Question(Int(bed.ServerView(), "questionId"));
        bed.Tap(screen.LanguageObj);
        // The bank also holds the transliterated text in "hn"; the screen has to show the
        // converted form, for the question and for its options.
        Assert.Equal(q2.GetProperty("hnDevanagari").GetString(), screen.Questions!.Value);
        Assert.Equal(q2.GetProperty("options")[0].GetProperty("hnDevanagari").GetString(), screen.Options[0]!.Value);
        var right2 = Int(q2, "right");
        // Picks an option that is certainly wrong: 2 when the right one is 1, otherwise 1.
        var wrong2 = right2 == 1 ? 2 : 1;
        bed.Tap(screen.OptionButtons[wrong2 - 1]);
        bed.Until(() => screen.WrongAnswerEffect!.ActiveSelf, "the wrong-answer effect");
        Assert.Equal(QuizScene.WrongPick, screen.OptionButtons[wrong2 - 1]!.TargetGraphic!.Color);
        Assert.Equal(QuizScene.RightOption, screen.OptionButtons[right2 - 1]!.TargetGraphic!.Color);
        // The language stays locked once the question is answered and must be released again when
        // the third question appears.
        Assert.False(screen.LanguageObj!.Interactable);

        // Question 3: not answered, timed out by the server.
        bed.Until(() => screen.QNo!.Value == "Q3", "the third question");
        Assert.True(screen.LanguageObj!.Interactable);
        bed.Until(() => screen.TimeUpEffect!.ActiveSelf, "the time-up effect", 15000);

        bed.Until(() => screen.GameOverPanel!.ActiveSelf, "game over", 15000);
        // The three marks follow the order of the questions: right, wrong, unanswered. Comparing
        // whole sequences also fails if there are more or fewer than three indicators.
        Assert.Equal([QuizScene.MarkRight, QuizScene.MarkWrong, QuizScene.MarkLate], screen.CircleIndicators.Select(m => m.Color));
        // One reserved seat plus the two bots that QuizBed.Game asks for.
        Assert.Equal(3, screen.LeaderBoardRows.Count);
        // Rank and score are compared with the server's own record of the player, because the
        // bots' results make them differ from run to run.
        var game = bed.ServerGame();
        var own = game.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == QuizBed.UserId);
        Assert.Equal("#" + Int(own, "rank"), screen.UserRank!.Value);
        Assert.Equal(Int(own, "score").ToString(System.Globalization.CultureInfo.InvariantCulture), screen.UserScore!.Value);
        // Leaves time for a late disconnection notice to appear before its absence is asserted.
        bed.For(0.3);
        Assert.False(EngineObject.FindObjectOfType<SocketCommunicationQuiz>()!.DisconnectionPanel!.ActiveSelf, "the result is not covered by the disconnection notice");
        Assert.Single(bed.Emits("gameEntry", mark));

        bed.Tap(Named(screen.GameOverPanel, "GoToLeaderboard"));
        bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "back in the quiz lobby");
        Assert.Equal(QuizBed.ContestId, PlayerPrefs.GetString("OpenLeaderboardQuiz"));
        // The stored contest is not deleted here but overwritten with a -1000 status, while the
        // contest id goes into OpenLeaderboardQuiz for the lobby.
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString(NetworkConstantQuiz.JoinedContest));
        // Neither the session token nor the IsCorrectAns field may turn up in the client's log,
        // searched here over the whole quiz.
        Assert.DoesNotContain(bed.LogLines, l => l.Contains(QuizBed.Session, StringComparison.Ordinal) || l.Contains("IsCorrectAns", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the status forced on joinGame, the panel heading and the button text. The
    /// status is an object because the server answers with numbers and with words. The heading
    /// doubles as the error text sent by the server.
    /// </summary>
    public static TheoryData<object, string, string> JoinAnswers => new()
    {
        { 400, "No Game Found", "OK" },
        { "FINISHED", "Game Finished", "OK" },
        { 8, "Under maintenance", "GO TO LOBBY" },
        { 9, "Match over", "GO TO LOBBY" },
    };

    [Theory]
    [MemberData(nameof(JoinAnswers))]
    public void A_refused_join_shows_its_retry_panel_whose_button_leads_to_the_lobby(object status, string heading, string button)
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(startAfterMs: null));
        // Must be set before the hand-over, which sends joinGame as soon as the socket connects.
        platform.Control.Post("/quiz/status", new { @event = "joinGame", status, error = heading });
        bed.HandOver();
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "the retry panel");
        Assert.Equal(heading, bed.Overlay.RetryTextHeading!.Value);
        Assert.Equal(button, bed.Overlay.RetryButtonText!.Value);
        Assert.False(bed.Socket.IsSocketConnected);
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString(NetworkConstantQuiz.JoinedContest));
        Assert.False(PlayerPrefs.HasKey(NetworkConstantQuiz.BoardID_V1));
        bed.Tap(bed.Overlay.RetryButton);
        // The bed already starts in ContestQuiz, so the scene name alone would prove nothing; the
        // destroyed socket object shows that the button did its work.
        bed.Until(() => !EngineObject.IsAlive(bed.Socket) && bed.ActiveScene == StringConstants.ContestQuiz, "the lobby, without the game socket");
        bed.For(0.3);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
    }

    [Fact]
    public void A_join_not_ready_is_repeated_after_five_seconds_and_the_waiting_game_is_synced_every_whole_second()
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(startAfterMs: null, syncAfter: 900));
        platform.Control.Post("/quiz/status", new { @event = "joinGame", status = 7 });
        var mark = platform.Control.Mark;
        bed.HandOver();
        // The log line marks the moment the client has handled the refusal. Only from then on does
        // the half second below show that the join is not repeated at once.
        bed.Until(() => bed.LogLines.Any(l => l.Contains("Quiz OnJoinGame", StringComparison.Ordinal)), "the first acknowledgement");
        bed.For(0.5);
        Assert.Single(bed.Emits("joinGame", mark));
        // The wait comes from the client's own constant, so the test follows if the retry delay
        // changes.
        bed.Jump(GameSocketQuiz.JoinRetryMs / 1000.0);
        bed.Until(() => bed.Emits("joinGame", mark).Count == 2, "the join repeated");
        var syncs = bed.Emits("gameSync", mark).Count;
        // A syncAfter of 900 ms would be a sync every frame: the period is at least one second.
        bed.For(0.5);
        Assert.Equal(syncs, bed.Emits("gameSync", mark).Count);
        // Together with the half second above this makes 1.6 s, past the one-second period, so
        // another sync has to arrive.
        bed.Jump(1.1);
        bed.Until(() => bed.Emits("gameSync", mark).Count > syncs, "the waiting resync");
        Assert.Equal(StringConstants.ContestQuiz, bed.ActiveScene);
    }

    /// <summary>
    /// Numbers and words are mixed because the sync answer carries either; the switch in the test
    /// below has one case for each value, and a value added here needs its own case or it checks
    /// only the loader.
    /// </summary>
    public static TheoryData<object> SyncAnswers => [8, 400, "missing", "EXIT", "WON"];

    [Theory]
    [MemberData(nameof(SyncAnswers))]
    public void Each_sync_answer_during_a_question_ends_where_it_must(object status)
    {
        using var bed = new QuizBed(platform);
        // A 20-second question keeps the first question open while the forced answer is handled,
        // so what follows comes from the sync and not from the quiz moving on.
        bed.OpenGame(QuizBed.Game(questions: 3, questionTime: 20000, startAfterMs: 300));
        bed.HandOver();
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz && bed.Screen?.QNo?.Value == "Q1", "the first question");
        platform.Control.Post("/quiz/status", new { @event = "gameSync", status, error = "Match over" });
        // Asks for the sync directly, after the forced status is in place, instead of waiting for
        // the client to send one.
        bed.Do(() => bed.Socket.GameSync());
        switch (status)
        {
            case 8:
                bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "the confirmation panel");
                Assert.Equal("Match over", bed.Overlay.NoOpponentInstruction!.Value);
                // Unlike a refused join, which leaves a -1000 status behind, this answer removes
                // the stored contest altogether.
                Assert.False(PlayerPrefs.HasKey(NetworkConstantQuiz.JoinedContest));
                bed.Tap(bed.Overlay.NoConfirm);
                bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "the lobby");
                break;
            // No panel and no tap here: the client goes to the lobby by itself and its socket
            // object is destroyed.
            case 400:
                bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "the lobby");
                Assert.False(EngineObject.IsAlive(bed.Socket));
                break;
            case "missing":
                bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "the confirmation panel");
                Assert.Equal(GameSocketQuiz.OpponentNotFound, bed.Overlay.NoOpponentInstruction!.Value);
                Assert.False(bed.Socket.IsSocketConnected);
                break;
            case "EXIT":
                bed.Until(() => GameObject.Find("TimeOutPanel") is { ActiveSelf: true }, "the time-out notice");
                bed.Tap(Named(GameObject.Find("TimeOutPanel"), "GoToLobby"));
                bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "the lobby");
                break;
            // The result panel comes up on the quiz screen and the connection is closed, although
            // the game had only reached its first question.
            case "WON":
                bed.Until(() => bed.Screen?.GameOverPanel?.ActiveSelf == true, "the result", 10000);
                Assert.False(bed.Socket.IsSocketConnected);
                break;
        }
        // Runs one more second so that a loader raised late, after the expected end was reached,
        // is caught as well.
        bed.For(1);
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf, "no loader left up");
    }

    public static TheoryData<string> Faults => ["drop", "kick", "freeze", "restart", "pause"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_mid_question_ends_on_the_servers_question_and_marks(string fault)
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(questions: 3, questionTime: 9000, startAfterMs: 300));
        bed.HandOver();
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz && bed.Screen?.QNo?.Value == "Q1", "the first question");
        var q1 = bed.Question(Int(bed.ServerView(), "questionId"));
        // The first question is answered right before the fault, so there is a known mark that has
        // to survive the reconnect.
        bed.Tap(bed.Screen!.OptionButtons[Int(q1, "right") - 1]);
        bed.Until(() => bed.Screen!.QNo!.Value == "Q2", "the second question", 20000);
        // Set after the second question appears, so the ordinary syncs of joining do not count as
        // recovery.
        var mark = platform.Control.Mark;
        var lost = 0;
        // The event also fires with false; only true counts as a loss.
        bed.Socket.Disconnection.AddListener(b => { if (b) lost++; });

        switch (fault)
        {
            case "drop": Assert.Equal(1, platform.Control.Drop(QuizBed.UserId, service: "quiz")); break;
            case "kick": Assert.Equal(1, platform.Control.Kick(QuizBed.UserId, service: "quiz")); break;
            // The connection is frozen and not ended, so client time has to move on before the
            // loss is noticed; the 60-second jump gives it that time.
            case "freeze":
                Assert.Equal(1, platform.Control.Freeze(QuizBed.UserId, service: "quiz"));
                bed.Jump(60);
                break;
            case "restart": platform.Control.Restart("quiz", delayMs: 300); break;
            case "pause":
                bed.Statics.Engine.NotifyApplicationPause(true);
                bed.For(0.5);
                bed.Statics.Engine.NotifyApplicationPause(false);
                break;
        }
        // A pause need not cost the connection. It only has to make the client ask for the state
        // again, which the next wait checks for every fault.
        if (fault is not "pause") bed.Until(() => lost > 0, "the drop seen");
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "the state asked for again", 30000);
        // The question number is read from the server on each poll, since the quiz goes on while
        // the client recovers. Comparing with false also demands that the notice panel exists; a
        // missing one keeps the wait going.
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz && bed.Screen?.QNo?.Value == "Q" + Int(bed.ServerView(), "QuestionNo")
            && EngineObject.FindObjectOfType<SocketCommunicationQuiz>()?.DisconnectionPanel?.ActiveSelf == false, "the server's question, the notice gone", 20000);
        var view = bed.ServerView();
        var screen = bed.Screen!;
        Assert.Equal(bed.Question(Int(view, "questionId")).GetProperty("en").GetString(), screen.Questions!.Value);
        Assert.Equal(QuizScene.MarkRight, screen.CircleIndicators[0].Color);
        // The lower bound is the whole seconds elapsed on the server, less one for tolerance. With
        // 3500 ms remaining, 5500 / 1000 is 5 in integer division, so 4 to 9 is accepted; a slider
        // restarted from zero late in the question would fail.
        Assert.InRange(screen.SliderFilledAmount, (9000 - Int(view, "nextQuestionTimeRemain")) / 1000 - 1, 9);
        bed.Until(() => screen.GameOverPanel!.ActiveSelf || bed.Screen!.GameOverPanel!.ActiveSelf, "game over", 40000);
        // Searches the whole log, so it filters by this game's board id to leave out other tests.
        // Reconnecting must not send a second entry.
        Assert.Equal(1, bed.Emits("gameEntry").Count(e => e.Args[0].GetProperty("gameId").GetString() == bed.BoardId));
    }

    [Fact]
    public void A_sync_that_reads_the_game_running_before_its_start_loads_the_question_scene_once()
    {
        using var bed = new QuizBed(platform);
        // A long pre-start: the waiting resync (every second) reads RUNNING before "startGame" comes.
        bed.OpenGame(new
        {
            cid = QuizBed.ContestId, seats = new[] { new { userId = QuizBed.UserId, name = "Demo Player" } }, bots = 2, totalQuestion = 2, questionTime = 6000,
            gapMs = 1200, syncAfter = 1000, startAfterMs = 300, preStartMs = 2500, botMs = new[] { 300, 900 }, waitTimeoutMs = 0,
        });
        // Holds the engine time of each load of the quiz scene; only the number of entries is
        // asserted.
        var loads = new List<double>();
        void Loaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name == StringConstants.Quiz) loads.Add(bed.Statics.Engine.Clock.Now);
        }
        // Added after the bed has loaded its lobby and before the hand-over, so no quiz load is
        // missed. The finally block takes it off even when a wait fails, while the bed is still
        // alive.
        SceneManager.sceneLoaded += Loaded;
        try
        {
            var mark = platform.Control.Mark;
            bed.HandOver();
            bed.Until(() => loads.Count > 0, "the question scene loaded by a sync");
            Assert.NotEmpty(bed.Emits("gameSync", mark));
            bed.Until(() => bed.Screen?.QNo?.Value == "Q1", "the first question", 20000);
            // By now the first question is showing, so the start has been handled too; the extra
            // half second would reveal a second load.
            bed.For(0.5);
            Assert.Single(loads);
        }
        finally
        {
            SceneManager.sceneLoaded -= Loaded;
        }
    }

    [Fact]
    public void Bad_pushes_are_logged_and_a_start_without_the_own_player_says_so_and_leads_to_the_lobby()
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(startAfterMs: null));
        bed.HandOver();
        bed.Until(() => bed.Emits("joinGame").Count > 0 && bed.Socket.CurrentState == global::Quiz.GameState.WAITING, "joined and waiting");
        // Four malformed bodies: nothing at all, a bare string, data that is a string instead of
        // an object, and a state that is a word. They may be logged, but not at error level, or
        // disposing the bed fails.
        foreach (var body in new object?[] { null, "text", new { statusCode = 200, data = "none" }, new { statusCode = 200, data = new { state = "x" } } })
            platform.Control.Push("nextQuestion", body, QuizBed.UserId, service: "quiz", path: "/v1/game/socket.io/");
        bed.For(0.5);
        Assert.Equal(StringConstants.ContestQuiz, bed.ActiveScene);
        Assert.True(bed.Socket.IsSocketConnected);

        // The push is well formed and names this board, but its player list lacks the bed's user,
        // which is what triggers the notice and closes the connection.
        platform.Control.Push("startGame", new { statusCode = 200, data = new { _id = bed.BoardId, state = 2, players = new[] { new { userId = "someone-else" } } } },
            QuizBed.UserId, service: "quiz", path: "/v1/game/socket.io/");
        bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "the notice");
        Assert.Equal(GameSocketQuiz.OpponentNotFound, bed.Overlay.NoOpponentInstruction!.Value);
        Assert.False(bed.Socket.IsSocketConnected);
        bed.Tap(bed.Overlay.NoConfirm);
        bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz && !EngineObject.IsAlive(bed.Socket), "the lobby");
    }

    [Fact]
    public void Leaving_slides_the_strip_down_and_yes_leaves_the_game_for_the_lobby()
    {
        using var bed = new QuizBed(platform);
        bed.OpenGame(QuizBed.Game(questions: 3, questionTime: 20000, startAfterMs: 300));
        bed.HandOver();
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz && bed.Screen?.QNo?.Value == "Q1", "the first question");
        var screen = bed.Screen!;
        bed.Tap(screen.Cancel);
        // The strip is animated, so 0.7 s is run for it to come to rest before its height is
        // compared exactly.
        bed.For(0.7);
        Assert.Equal(QuizGameHandler.ExitOpenHeight, screen.ExitHeight);
        bed.Tap(Named(screen.ExitPanel, "No"));
        bed.For(0.7);
        Assert.Equal(QuizGameHandler.ExitClosedHeight, screen.ExitHeight);
        // Taken after the strip was opened and closed with No, so the single exitGame expected
        // below belongs to the Yes tap.
        var mark = platform.Control.Mark;
        bed.Tap(screen.Cancel);
        bed.For(0.7);
        bed.Tap(Named(screen.ExitPanel, "Yes"));
        bed.Until(() => bed.ActiveScene == StringConstants.ContestQuiz, "the lobby");
        // The exit has to name this board, and the server's record of the player is read next to
        // show that the message took effect there.
        Assert.Equal(bed.BoardId, Assert.Single(bed.Emits("exitGame", mark)).Args[0].GetProperty("gameId").GetString());
        var own = bed.ServerGame().GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == QuizBed.UserId);
        Assert.Equal(5, Int(own, "state"));
        Assert.False(PlayerPrefs.HasKey(NetworkConstantQuiz.BoardID_V1));
    }
}
