/*
 * Builds the quiz scene without a server and hands it records directly, through the bridge or the
 * screen's own handlers, then reads the texts, colours and objects that result. Time moves only
 * when a test steps the clock, so countdowns, tweens and delayed sounds can be checked at exact
 * moments. The constructor prepares the static state, the socket and the scene for each test, and
 * Dispose resets it. Most tests begin with Start, which opens the question made by Question. Two
 * tests also hold the running screen to zero allocated bytes per frame.
 */
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using Quiz;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>The question screen on the headless host with a stepped clock and no server: what it shows for each record.</summary>
[Collection("Engine")]
public sealed class QuizScreenTests : IDisposable
{
    /// <summary>
    /// Owns the headless engine and its clock; it is created before the constructor body runs,
    /// since everything there relies on it.
    /// </summary>
    private readonly ClientStatics statics = new();
    private readonly GameSocketQuiz socket;
    private readonly QuizGameHandler screen;
    private readonly SocketCommunicationQuiz bridge;

    public QuizScreenTests()
    {
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 6;
        // Differs in case from the "own-1" in the question's player list, so each rank shown also
        // depends on the lookup ignoring case.
        PlayerPrefs.SetString(StringConstants.Pp_UserID, "Own-1");
        // A remembered game entry would suppress the one a first start sends.
        PlayerPrefs.DeleteKey(NetworkConstantQuiz.SendGameEntry);
        socket = GameSocketQuiz.Ensure();
        screen = QuizScene.Build();
        // The bridge is looked up in the built scene, so this has to follow Build.
        bridge = EngineObject.FindObjectOfType<SocketCommunicationQuiz>()!;
        statics.Step(0.02);
    }

    public void Dispose()
    {
        // The game id is static and would otherwise carry over into the next test.
        GamesAssistant.gameID = 0;
        statics.Dispose();
    }

    /// <summary>
    /// A running second question with three options. The own player is listed second with rank 3,
    /// so taking the first entry would show rank 1. The Hindi texts are in Latin letters, as the
    /// records carry them. Each call gives a new record that a test may change freely.
    /// </summary>
    private static GameSyncData Question(int seconds = 12, int total = 4) => new()
    {
        _id = "g1", roomId = 77, cid = "c1", state = global::Quiz.GameState.RUNNING, totalQuestion = total, QuestionNo = 2, questionId = 9,
        En = "Which colour?", Hn = "kaun saa rang?", noOfOption = 3, nextQuestionTime = seconds * 1000,
        ans = [new() { AnswerText_En = "Red", AnswerText_Hn = "laal" }, new() { AnswerText_En = "Blue", AnswerText_Hn = "neelaa" }, new() { AnswerText_En = "Green", AnswerText_Hn = "haraa" }],
        players = [new() { userId = "other", rank = 1 }, new() { userId = "own-1", rank = 3, state = PlayerState.PLAYING }],
    };

    private static GameSyncResponseData Envelope(GameSyncData? data, int status = 200) => new() { statusCode = status, data = data };

    /// <summary>
    /// Takes the same entry point as a starting game, then steps 50 ms so that the screen has taken
    /// the question over.
    /// </summary>
    private void Start(GameSyncData state)
    {
        bridge.GameInitialize(Envelope(state));
        statics.Step(0.05);
    }

    [Fact]
    public void A_question_shows_its_texts_rank_of_the_own_entry_and_switches_language_without_the_server()
    {
        Assert.All(screen.OptionButtons, b => Assert.False(b!.GameObject.ActiveSelf, "no blank option before a question"));
        Start(Question());
        Assert.All(screen.OptionButtons.Take(3), b => Assert.True(b!.GameObject.ActiveSelf));
        Assert.Equal("Which colour?", screen.Questions!.Value);
        // English options are wrapped in bold tags, while the Hindi ones below are plain.
        Assert.Equal("<b>Blue</b>", screen.Options[1]!.Value);
        Assert.False(screen.OptionButtons[3]!.GameObject.ActiveSelf, "a fourth button without an option is hidden");
        Assert.Equal("Q2", screen.QNo!.Value);
        Assert.Equal("3", screen.Rank!.Value);
        // One mark for each question of the game, from totalQuestion.
        Assert.Equal(4, screen.CircleIndicators.Count);
        screen.OnLanguageChnaged();
        // The screen itself turns the record's Latin spelling into Devanagari, which is why the
        // switch needs no server.
        Assert.Equal("कौन सा रंग?", screen.Questions.Value);
        Assert.Equal("नीला", screen.Options[1]!.Value);
        screen.OnLanguageChnaged();
        Assert.Equal("Which colour?", screen.Questions.Value);
    }

    /// <summary>
    /// The colour index is 14 less the whole seconds left. With 15 s and 8 s elapsed, 7 are left
    /// and the index is 7; with 0.5 s left the whole seconds are 0 and the index is 14. Above 15 s
    /// there is no colour to take.
    /// </summary>
    [Theory]
    // seconds of the question, seconds elapsed, the colour index expected (-1: unchanged), seconds shown ("" unchanged)
    [InlineData(20, 4.5, -1, "")]   // 15.5 s left: neither changes
    [InlineData(15, 0.5, 0, "14")]  // 14.5 s left
    [InlineData(15, 14.5, 14, "0")] // 0.5 s left
    [InlineData(15, 8, 7, "7")]
    public void The_bar_takes_the_colour_and_seconds_of_the_whole_seconds_left(int seconds, float elapsed, int index, string shown)
    {
        Start(Question(seconds));
        // The text and the colour are set to known values first, so that a row expecting no change
        // can tell that nothing was written.
        screen.SecondsLeft!.Value = "";
        screen.fillImage!.Color = Pelmora.Platform.Rendering.Color.White;
        screen.SliderFilledAmount = elapsed;
        screen.UpdateSlider();
        // The colour is reached by a tween whose id is the image; completing it makes the final
        // colour readable at once.
        Tweens.CompleteById(screen.fillImage);
        Assert.Equal(shown, screen.SecondsLeft.Value);
        Assert.Equal(Bytes(index < 0 ? Pelmora.Platform.Rendering.Color.White : QuizGameHandler.colorList[index]), Bytes(screen.fillImage.Color));
        // The slider holds the time elapsed, not the time left.
        Assert.Equal(elapsed, screen.slider!.Value, 3);
    }

    [Fact]
    public void The_running_clock_turns_the_bar_once_a_second_and_its_frames_make_no_garbage()
    {
        Start(Question(15));
        statics.Step(0.6);                                  // 14 s left, the first colour under way
        Assert.Equal("14", screen.SecondsLeft!.Value);
        // The rest of that second, frame by frame: the bar's clock, its colour tween and the seconds shown move on,
        // nothing new is made.
        var tweening = TweenEngine.Of(statics.Engine);
        Assert.Equal(0, Pelmora.Testing.SteadyFrames.BytesAllocated(() =>
        {
            // The 205 runs, warm-up included, add 0.205 s. On top of the 0.65 s stepped at most so
            // far that stays below one second, so the text and colour target do not change while
            // bytes are counted.
            screen.SliderFilledAmount += 0.001f;
            screen.UpdateSlider();
            tweening.Update();
        }, frames: 200, warmUp: 5));
        Assert.Equal("14", screen.SecondsLeft.Value);
        statics.Step(1);
        Assert.Equal("13", screen.SecondsLeft.Value);
        Tweens.CompleteById(screen.fillImage!);
        // 13 s left gives index 14 - 13 = 1.
        Assert.Equal(Bytes(QuizGameHandler.colorList[1]), Bytes(screen.fillImage!.Color));
    }

    [Fact]
    public void Whole_frames_of_the_running_question_with_its_socket_make_no_garbage_between_seconds()
    {
        Start(Question(15));
        Pelmora.Testing.SteadyFrames.DrawWithoutRecording(statics.Host);
        // Starts the measured frames well inside a second, so that no new seconds text falls among
        // them.
        statics.Step(0.3);
        // Half a second of frames drawn, laid out and with the socket's work done: the clock waits for each frame's end.
        Assert.Equal(0, Pelmora.Testing.SteadyFrames.BytesAllocated(() => statics.Host.Step(), frames: 30, warmUp: 2));
    }

    /// <summary>
    /// Rounds the channels to 0-255, so tiny float differences left by a tween do not fail a
    /// comparison. Alpha is left out.
    /// </summary>
    private static (int, int, int) Bytes(Pelmora.Platform.Rendering.Color c) => ((int)Math.Round(c.R * 255), (int)Math.Round(c.G * 255), (int)Math.Round(c.B * 255));

    /// <summary>
    /// Elapsed is the full time less the time remaining: 15 - 7.999 = 7.001, and with nothing
    /// remaining 13 - 0 = 13.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 13, 13f)]           // a sync without answering time gives 13 s
    [InlineData(15000, 7999, 15, 7.001f)] // 7.999 s left: the server's milliseconds are kept
    public void A_sync_restarts_the_clock_from_the_servers_time_left(int time, int remain, int max, float elapsed)
    {
        var state = Question();
        state.nextQuestionTime = time;
        state.nextQuestionTimeRemain = remain;
        // One entry for each question, in order: 1 is right, 2 wrong, 3 late and 0 still open.
        state.lastQuesArr = [1, 2, 3, 0];
        // No clock step follows, so the values read are exactly those the sync set.
        screen.SetDataOnGameSync(Envelope(state));
        Assert.Equal(max, screen.slider!.MaxValue);
        Assert.Equal(elapsed, screen.SliderFilledAmount, 3);
        Assert.Equal([QuizScene.MarkRight, QuizScene.MarkWrong, QuizScene.MarkLate, QuizScene.MarkOpen], screen.CircleIndicators.Select(m => m.Color));
    }

    /// <summary>
    /// The delay before the screen gets the reply must not lengthen the countdown. With 8,000 ms
    /// left and a reading 1.2 s after arrival, 6.8 s remain and 6 is shown, whether or not 0.5 s of
    /// that passed before the screen had the reply.
    /// </summary>
    [Theory]
    // the server's milliseconds left, seconds between the reply's arrival and the screen getting it (a scene
    // load, a long frame), seconds after the arrival when the countdown is read, the seconds shown
    [InlineData(7999, 0, 0.7, "7")]
    [InlineData(7999, 0.4, 0.7, "7")]
    [InlineData(8000, 0.5, 1.2, "6")]
    [InlineData(8000, 0, 1.2, "6")]
    public void A_resumed_question_counts_down_from_the_servers_time_left_since_the_reply_arrived(int remain, double beforeScreen, double readAfter, string shown)
    {
        var state = Question(15);
        state.nextQuestionTime = 15000;
        state.nextQuestionTimeRemain = remain;
        var reply = Envelope(state);
        // Stamped before the delay is stepped; the screen can subtract the waiting time only from
        // this.
        reply.ReceivedAt = statics.Engine.Clock.Now;
        // The small tolerance keeps rounding in the sum of 0.1 steps from adding one step too
        // many.
        for (var t = 0.0; t < beforeScreen - 1e-9; t += 0.1) statics.Step(0.1);
        screen.SetDataOnGameSync(reply);
        var left = readAfter - beforeScreen;
        // Runs at 60 frames a second with a shortened last step, so the reading falls exactly at
        // readAfter.
        for (; left > 1e-9; left -= 1 / 60.0) statics.Step(Math.Min(1 / 60.0, left));
        Assert.Equal(shown, screen.SecondsLeft!.Value);
    }

    [Theory]
    [InlineData(5, 300, 100)]
    [InlineData(6, 80, 100)]
    [InlineData(11, 15, 100)]
    [InlineData(16, 15, 70)]
    public void The_marks_are_spaced_by_the_number_of_questions(int questions, float spacing, float cell)
    {
        screen.SetQuestionIndicators(questions);
        Assert.Equal(spacing, screen.gridLayout!.Spacing.X);
        Assert.Equal(cell, screen.gridLayout.CellSize.X);
        var before = (screen.gridLayout.Spacing, screen.gridLayout.CellSize);
        // At 21 questions the layout keeps whatever the previous call set.
        screen.SetQuestionIndicators(21);
        Assert.Equal(before, (screen.gridLayout.Spacing, screen.gridLayout.CellSize));
    }

    [Fact]
    public void One_answer_goes_out_per_question_and_a_refused_one_frees_the_options()
    {
        Start(Question());
        // Options are numbered from 1, so option 2 is the button at index 1.
        screen.OnClickOnOption(2);
        Assert.All(screen.OptionButtons.Take(3), b => Assert.False(b!.Interactable));
        Assert.Equal(QuizScene.Picked, screen.OptionButtons[1]!.TargetGraphic!.Color);
        // A reply with a status other than 200 undoes the lock, or the player could not answer
        // again.
        screen.OnUpdateScore(new GameSyncResponseData { statusCode = 7, error = "Already answered" });
        Assert.All(screen.OptionButtons.Take(3), b => Assert.True(b!.Interactable));
    }

    /// <summary>
    /// Look 2 is an untouched option, 3 the wrong pick and 4 the right option. A skip outranks
    /// isTrue: the first row has both and shows the time-up effect.
    /// </summary>
    [Theory]
    // isTrue, isSkip, the looks of options 1-3 (picked 2, right 3), the effect
    [InlineData(true, true, new[] { 2, 4, 2 }, "TimeUpEffect")]
    [InlineData(false, false, new[] { 2, 3, 4 }, "WrongAnswerEffect")]
    [InlineData(true, false, new[] { 2, 4, 2 }, "BackgroundEffect")]
    public void A_result_marks_the_options_and_shows_its_effect(bool isTrue, bool isSkip, int[] looks, string effect)
    {
        Start(Question());
        // The right option is set to the picked 2 when isTrue holds, otherwise to 3.
        var result = Question();
        (result.isTrue, result.isSkip, result.optionNo, result.rightOption) = (isTrue, isSkip, 2, isTrue ? 2 : 3);
        screen.OnUpdateScore(Envelope(result));
        statics.Step(0.05);
        Assert.Equal(looks.Select(l => screen.ButtonStateSprite[l]), screen.OptionButtons.Take(3).Select(b => b!.TargetGraphic!.Color));
        Assert.True(GameObject.Find(effect)!.ActiveSelf);
        Assert.False(screen.LanguageObj!.Interactable);
        if (isTrue && !isSkip)
        {
            // Together with the 0.05 s above this makes 0.65 s, past the 500 ms delay.
            statics.Step(0.6, 0.05);
            Assert.True(screen.RightAnswerEffect!.ActiveSelf, "the right-answer effect follows 500 ms later");
            // Question 2 owns the mark at index 1.
            Assert.Equal(QuizScene.MarkRight, screen.CircleIndicators[1].Color);
        }
    }

    [Fact]
    public void The_game_over_rows_cut_names_and_pick_the_notice_by_rank_and_leaderboard_pushes_replace_their_rows()
    {
        var over = Question();
        over.state = global::Quiz.GameState.FINISHED;
        over.firstPlayer = new() { rank = 1, name = "abcdefghijklmno", score = 90, prize = 500 };
        over.currentPlayer = new() { rank = 1, name = "me", score = 90, prize = 500.5 };
        screen.SetGameOverData(Envelope(over));
        Assert.True(screen.GameOverPanel!.ActiveSelf);
        // The 15-letter name is cut to 12 here; the leaderboard rows further down show it whole.
        Assert.Equal("abcdefghijkl", screen.FirstPersonName!.Value);
        Assert.Equal("A", screen.FirstPersonNameLetter!.Value);
        // The record has no second player, so that row is hidden instead of showing blanks.
        Assert.False(screen.SecondRankHolder!.ActiveSelf);
        Assert.Equal(QuizGameHandler.PlayAgainFirst, screen.PlayAgainTextInfo!.Value);
        Assert.Equal("₹500.5", screen.UserPrize!.Value);
        over.currentPlayer.rank = 2;
        screen.SetGameOverData(Envelope(over));
        Assert.Equal(QuizGameHandler.PlayAgainOther, screen.PlayAgainTextInfo.Value);
        // The end of the game stores the not-joined marker, so the finished contest no longer
        // counts as joined.
        Assert.Equal("{\"Status\":-1000}", PlayerPrefs.GetString(NetworkConstantQuiz.JoinedContest));

        var board = new GameSyncData { leaderboard = [new() { rank = 1, name = "abcdefghijklmno", score = 90, entryNo = "1", winningAmount = 500 }, new() { rank = 2, name = "" }] };
        screen.OnLeaderBoard(Envelope(board));
        // The same push twice must still leave two rows, not four.
        screen.OnLeaderBoard(Envelope(board));
        statics.Step(0.02);
        Assert.Equal(2, screen.LeaderBoardRows.Count);
        Assert.Equal("A", QuizGameHandler.Child(screen.LeaderBoardRows[0], "NameFirstChar")!.Value);
        Assert.Equal("abcdefghijklmno", QuizGameHandler.Child(screen.LeaderBoardRows[0], "Name")!.Value);
        Assert.Equal("", QuizGameHandler.Child(screen.LeaderBoardRows[1], "NameFirstChar")!.Value);
    }

    [Fact]
    public void Replies_without_a_state_are_logged_and_change_nothing()
    {
        Start(Question());
        var question = screen.Questions!.Value;
        bridge.OnNextQuestion(Envelope(null));
        screen.OnUpdateScore(Envelope(null));
        screen.SetDataOnGameSync(Envelope(null));
        screen.OnLeaderBoard(Envelope(null));
        screen.SetGameOverData(Envelope(null));
        Assert.Equal(question, screen.Questions.Value);
    }

    [Fact]
    public void A_second_start_of_the_same_game_sends_no_second_game_entry()
    {
        Start(Question());
        Assert.Equal("g1", PlayerPrefs.GetString(NetworkConstantQuiz.SendGameEntry));
        // With no server a sent game entry fails and is logged, so counting these log lines counts
        // the attempts to send.
        var sent = LogCreator.Instance.AllLogs.Count(l => l.LM?.Contains("\"gameEntry\" request failed", StringComparison.Ordinal) == true);
        Start(Question());
        statics.Step(0.05);
        Assert.Equal(sent, LogCreator.Instance.AllLogs.Count(l => l.LM?.Contains("\"gameEntry\" request failed", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void The_log_form_of_a_question_leaves_out_which_option_is_right()
    {
        var state = Question();
        // Sets the flag on an option, so its absence from the text is due to the log form and not
        // to an unset value.
        state.ans![1].IsCorrectAns = true;
        var text = Envelope(state).ToString();
        Assert.DoesNotContain("IsCorrectAns", text, StringComparison.Ordinal);
        Assert.Contains("\"AnswerText_En\":\"Blue\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_ended_question_animation_kills_only_its_own_tweens()
    {
        var other = new GameObject("Other");
        // Runs for five seconds under its own id, far longer than the test, so only a kill could
        // end it.
        other.Transform.DoLocalMoveX(100, 5).SetId("other");
        screen.uIAnimation!.QuestionAnimation();
        Assert.True(Tweens.TotalActiveTweens() > 1);
        EngineObject.Destroy(screen.uIAnimation.GameObject);
        // Two short steps let the destruction take effect before the tweens are checked.
        statics.Step(0.02);
        statics.Step(0.02);
        Assert.True(Tweens.IsTweening(other.Transform), "another object's tween runs on");
    }

    [Fact]
    public void Sounds_are_silent_when_switched_off_delayed_by_their_time_and_pooled()
    {
        Start(Question());
        var sound = SoundManagerQuiz.instance!;
        PlayerPrefs.SetInt("Sound", 0);
        sound.PlaySound(SoundName.RightSound);
        statics.Step(0.05);
        Assert.Empty(sound.CurrentPlayingList);
        PlayerPrefs.SetInt("Sound", 1);
        socket._gameSyncData = Envelope(Question());
        sound.PlaySound(SoundName.WrongSound, 500);
        // At 0.45 s the sound delayed by 500 ms has not begun. The 0.1 s stepped further down
        // brings it to 0.55 s, when it plays together with the undelayed one.
        statics.Step(0.45, 0.05);
        Assert.Empty(sound.CurrentPlayingList);
        sound.PlaySound(SoundName.TimeUpSound);
        statics.Step(0.1, 0.05);
        Assert.Equal(2, sound.CurrentPlayingList.Count);
        statics.Step(1, 0.05);
        Assert.Empty(sound.CurrentPlayingList);
        // Finished sources move to the stopped list, from which the next sound takes one; the
        // component count therefore stays at two after a third sound.
        Assert.Equal(2, sound.StoppedAudioList.Count);
        sound.PlaySound(SoundName.ButtonClickSound);
        statics.Step(0.05);
        Assert.Equal(2, sound.GameObject.GetComponents<AudioSource>().Length);
    }
}
