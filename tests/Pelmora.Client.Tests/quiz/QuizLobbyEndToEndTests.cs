/*
 * Runs the lobby scene in a QuizBed against the local platform, whose control calls set the
 * contests, the wallet and the game's timing before the scene loads. Each test resets the lobby,
 * opens it, waits for a visible state with Until and then reads the screen or the requests and
 * socket messages the platform recorded. The platform is shared by the tests and the player prefs
 * and GamesAssistant.Asset outlive a scene, so a test clears what it depends on and takes a mark
 * to count only later traffic. The joins go on from the list through the details and the
 * confirmation to the question scene, or to a failure.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>The quiz lobby scene against the stand-in's quiz server: the list with its cards, countdowns and live counts, and a failed list.</summary>
[Collection(QuizLane.Quiz)]
public sealed class QuizLobbyEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    /// <summary>
    /// The builder must be registered before LoadScene asks for the scene by name. The listing
    /// comes back as soon as the scene is up, before its list has arrived, so callers wait for
    /// m_Contest or for the empty state.
    /// </summary>
    private static QuizContestListing Open(QuizBed bed)
    {
        bed.Statics.Engine.Scenes.Register(StringConstants.ContestQuiz, () => QuizLobbyScene.Build());
        bed.Do(() => SceneManager.LoadScene(StringConstants.ContestQuiz));
        var listing = EngineObject.FindObjectOfType<QuizContestListing>()!;
        Assert.NotNull(listing);
        return listing;
    }

    [Fact]
    public void The_lobby_shows_the_main_contest_with_its_countdown_cards_and_live_counts()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        // Taken before the scene loads, so that the Single below counts this lobby's list request
        // and none from an earlier test.
        var mark = platform.Control.Mark;
        var listing = Open(bed);
        bed.Until(() => listing.m_Contest is not null, "the main contest");
        Assert.Equal("quiz-main", GamesAssistant.Asset.ProcessingQuizContest!.cid);
        Assert.Equal("WITH ₹<s>5</s><b>  ₹10</b>", listing.JoiningAmountTMP!.Value);
        Assert.Equal("₹500", listing.FirstPrizeText!.Value);
        Assert.Equal("40 % winning", listing.winningPercentText!.Value);
        bed.Until(() => listing.StartInTimeTextValue!.Value.StartsWith("<color=#FFFFFF>ENDS IN </color><b>", StringComparison.Ordinal), "the open countdown");
        Assert.True(listing.JoinButton!.Interactable);
        Assert.Equal(2, listing.CurrentQuizParent!.ChildCount);
        Assert.True(listing.freeContestObj!.ActiveSelf);
        // The list is asked for just once while the lobby opens, and the request carries the
        // session in its header.
        var request = Assert.Single(platform.Control.Requests("quiz", QuizContestListing.ListPath, mark));
        Assert.Equal(QuizBed.Session, request.Header("x-access-token"));

        // The joining socket connects from the list and its counts reach the main card.
        platform.Control.Post("/quiz/lobby/counts", new { cid = "quiz-main", playerJoined = 321 });
        // A push reaches only a connected socket, so the test waits for the connection first. The
        // pushed 322 differs from the 321 set just before, so the text can only have come from the
        // push.
        bed.Until(() => listing.joiningSocket!.IsSocketConnected, "the joining socket");
        platform.Control.Push("contestCounter", new { data = new[] { new { contestId = "quiz-main", playerJoined = 322 } }, statusCode = 200, gameId = 6, timestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000 },
            QuizBed.UserId, service: "quiz", path: NetworkConstantQuiz.SocketPath);
        bed.Until(() => listing.EntriesLeft!.Value == "322/1000 entries left", "the pushed count");
        // Closed by the test itself, so the socket is not still open when the bed is disposed.
        bed.Do(() => listing.joiningSocket!.CloseSocket());
    }

    /// <summary>The seed's contests, with the practice one starting a quarter of an hour after its slot.</summary>
    internal static object[] GiveawayOpenPracticeLater()
    {
        // Fields common to the four contests. C# cannot spread one anonymous object into another,
        // so each contest below copies them by name. The offsets are in milliseconds: 3600000
        // starts the upcoming quiz an hour on, 900000 the practice one 15 minutes on, and 0 leaves
        // the giveaway open at once.
        var b = new { GameID = 6, Status = 1, MaxUsers = 1000, mate = 1, wp = 40, total_winners = 400, WaitingTime = 60000, DelayTime = 2000, GameMode = 2, rolling = true };
        return
        [
            new { b.GameID, b.Status, b.MaxUsers, b.mate, b.wp, b.WaitingTime, b.DelayTime, b.GameMode, b.rolling, cid = "quiz-main", kind = "main", cn = "Daily General Knowledge", ja = 10, jf = 15, fw = "500", wa = 2000, total_joined = 120 },
            new { b.GameID, b.Status, b.MaxUsers, b.mate, b.wp, b.WaitingTime, b.DelayTime, b.GameMode, b.rolling, cid = "quiz-next-1", kind = "upcoming", offsetMs = 3600000, cn = "Cricket Trivia", ja = 20, jf = 20, fw = "1000", wa = 5000, total_joined = 0 },
            new { b.GameID, b.Status, b.MaxUsers, b.mate, b.wp, b.WaitingTime, b.DelayTime, b.GameMode, b.rolling, cid = "quiz-giveaway", kind = "giveaway", offsetMs = 0, cn = "Giveaway", ja = 0, jf = 0, fw = "100", wa = 300, total_joined = 0 },
            new { b.GameID, b.Status, b.MaxUsers, b.mate, b.wp, b.WaitingTime, b.DelayTime, b.GameMode, b.rolling, cid = "quiz-practice", kind = "practice", offsetMs = 900000, cn = "Practice", ja = 0, jf = 0, fw = "0", wa = 0, total_joined = 0 },
        ];
    }

    [Fact]
    public void The_cards_count_from_their_own_start_while_a_leaderboard_is_reopened()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        platform.Control.Put("/quiz/lobby/contests", GiveawayOpenPracticeLater());
        // A finished quiz asked for its leaderboard; the counter socket's answer is held back.
        PlayerPrefs.SetString(QuizContestListing.OpenLeaderboardKey, "quiz-main");
        platform.Control.WithholdAck("getLeaderBoard", service: "quiz");
        try
        {
            var listing = Open(bed);
            bed.Until(() => listing.m_Contest is not null, "the list");
            // Longer than a second, so that the cards' countdowns have had time to move from their
            // starting texts.
            bed.For(1.2);
            // Proves that the checks below run during the wait; had the reopening finished, the
            // key would be gone and the test would say nothing about counting meanwhile.
            Assert.True(PlayerPrefs.HasKey(QuizContestListing.OpenLeaderboardKey), "the reopen is still waiting");
            // The contests put above hold one upcoming quiz, so Single also checks that neither
            // the giveaway nor the practice contest was given an upcoming card.
            var upcoming = EngineObject.FindObjectsOfType<PrefabController>().Single();
            Assert.StartsWith("STARTING IN <b>", upcoming.StartingInTime!.Value, StringComparison.Ordinal);
            Assert.Equal("₹5000", upcoming.WinningUptoText!.Value);
            var giveaway = listing.GiveawayContest!;
            Assert.True(giveaway.EnterNow!.ActiveSelf);
            Assert.False(giveaway.StartingInTime!.GameObject.ActiveSelf, "no countdown while the giveaway is open");
            Assert.True(listing.JoinFreeContest!.Enabled);
            var practice = listing.PracticeContest!;
            Assert.StartsWith("START IN <b>", practice.StartingInTime!.Value, StringComparison.Ordinal);
            Assert.False(practice.EnterNow!.ActiveSelf);
            Assert.False(listing.JoinPracticeContest!.Enabled, "the practice join is off before its start");
        }
        finally
        {
            // The ack rule and the contests live on the shared platform and the key in the player
            // prefs. Left behind after a failed check, they would hold up the leaderboard of the
            // next test.
            platform.Control.ClearAckRules();
            platform.Control.Post("/quiz/lobby/reset", new { });
            PlayerPrefs.DeleteKey(QuizContestListing.OpenLeaderboardKey);
        }
    }

    [Fact]
    public void A_failed_list_shows_the_empty_state_and_keeps_a_joined_games_keys()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        platform.Control.Post("/quiz/lobby/options", new { listStatus = 500 });
        // Stands for a game joined earlier. It is set before the lobby opens, so that the failed
        // list has the chance to wipe it, and it must still be there afterwards.
        PlayerPrefs.SetString(NetworkConstantQuiz.BoardID_V1, "quiz-77");
        var listing = Open(bed);
        bed.Until(() => listing.EmptyState!.ActiveSelf, "the empty state");
        Assert.False(listing.JoinButtonSection!.ActiveSelf);
        Assert.Equal("quiz-77", PlayerPrefs.GetString(NetworkConstantQuiz.BoardID_V1));
        bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "no loader left up");
        PlayerPrefs.DeleteKey(NetworkConstantQuiz.BoardID_V1);
    }

    /// <summary>
    /// Takes in inactive buttons too, since the panels start hidden. Single throws when no button,
    /// or more than one, has the name, so these object names must stay unique in the scene.
    /// </summary>
    private static Button Find(string name) => EngineObject.FindObjectsOfType<Button>(true).Single(b => b.GameObject.Name == name);

    [Fact]
    public void Join_opens_the_details_and_the_confirmation_and_hands_the_quiz_to_the_game()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        // A short game of one 3 s question against two bots, so that it can reach game over within
        // the 20 s limit of the last wait.
        platform.Control.Post("/quiz/lobby/options", new
        {
            game = new { bots = 2, totalQuestion = 1, questionTime = 3000, gapMs = 800, syncAfter = 1000, startAfterMs = 1000, preStartMs = 200, botMs = new[] { 300, 900 }, waitTimeoutMs = 0 },
        });
        platform.Control.Post("/wallet/balance", new { winning = 50, networkEarned = 0, deoposited = 0, bonus = 3 });
        // The asset outlives the scene, so a contest joined in an earlier test has to be cleared
        // before this lobby starts.
        GamesAssistant.Asset.JoinedContestStartQuiz = null;
        var listing = Open(bed);
        bed.Until(() => listing.m_Contest is not null && listing.JoinButton!.Interactable, "the open main contest");
        bed.Tap(listing.JoinButton);
        var confirmation = EngineObject.FindObjectOfType<ConfirmationDetailsQuiz>(true)!;
        bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf, "the confirmation");
        var details = EngineObject.FindObjectOfType<ContestDetailsQuiz>(true)!;
        Assert.Equal("Rank #1 ", details.prizeElementList[0].RankNumber.Value);
        // One row can stand for a range of ranks: the third covers 3 to 10, while the first has a
        // single rank and no range after it.
        Assert.Equal("Rank #3 -10", details.prizeElementList[2].RankNumber.Value);
        Assert.Equal(ContestDetailsQuiz.firstRankPrizeColor, details.prizeElementList[0].WinningAmountRank.Color);
        Assert.Equal("₹10 JOIN NOW", details.JoininAmountText!.Value);
        // The balance is the 50 of winnings alone; the bonus of 3 is not added. The full fee of 15
        // less the discount of 5 gives the 10 on the join button.
        Assert.Equal("₹50.00", confirmation.CurrentBalance!.Value);
        Assert.Equal("₹5.00", confirmation.Discount!.Value);
        Assert.Equal("₹15.00", confirmation.JoiningFees!.Value);

        var mark = platform.Control.Mark;
        bed.Tap(Find("ConfirmJoin"));
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz, "the question scene after the hand-over", 20000);
        Assert.False(bed.Overlay.NotifyPanel!.ActiveSelf, "the join notice left with the lobby");
        // The join has taken the entry of 10 from the winnings of 50.
        Assert.Equal(40, platform.Control.Get("/wallet/balance").GetProperty("winning").GetDouble());
        Assert.Single(bed.Emits("subToContest", mark));
        // Playing on to the end shows that the lobby handed over enough for the question scene to
        // run a whole game, not just to open.
        bed.Until(() => bed.Screen?.GameOverPanel?.ActiveSelf == true, "game over", 20000);
    }

    [Fact]
    public void Join_now_confirms_the_contest_shown_again_and_a_join_says_so_under_the_starting_notice_over_every_panel()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        // The game starts 4 s after the join here, against 1 s in the plain join test. This leaves
        // time to close the notice and look at the panels before the question scene replaces the
        // lobby.
        platform.Control.Post("/quiz/lobby/options", new
        {
            game = new { bots = 2, totalQuestion = 1, questionTime = 3000, gapMs = 800, syncAfter = 1000, startAfterMs = 4000, preStartMs = 200, botMs = new[] { 300, 900 }, waitTimeoutMs = 0 },
        });
        platform.Control.Post("/wallet/balance", new { winning = 50, networkEarned = 0, deoposited = 0, bonus = 0 });
        GamesAssistant.Asset.JoinedContestStartQuiz = null;
        var listing = Open(bed);
        bed.Until(() => listing.m_Contest is not null && listing.JoinButton!.Interactable, "the open main contest");
        bed.Tap(listing.JoinButton);
        var confirmation = EngineObject.FindObjectOfType<ConfirmationDetailsQuiz>(true)!;
        var details = EngineObject.FindObjectOfType<ContestDetailsQuiz>(true)!;
        bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf, "the confirmation");

        bed.Tap(Find("ConfirmCancel"));
        Assert.False(confirmation.ConfirmationPanel!.ActiveSelf);
        Assert.True(details.Panel!.ActiveSelf, "the details stay under the cancelled confirmation");
        // The details' own button must bring up the confirmation for the contest still selected,
        // without going back to the list.
        bed.Tap(Find("DetailsJoin"));
        bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf, "the confirmation again from JOIN NOW");
        Assert.Equal("quiz-main", GamesAssistant.Asset.SelectedQuizContest!.cid);

        var mark = platform.Control.Mark;
        bed.Tap(Find("ConfirmJoin"));
        bed.Until(() => bed.Overlay.NotifyPanel!.ActiveSelf, "Joined Successfully");
        // The joined notice lies over the lobby, so it is tapped away first; otherwise the tap
        // test below would meet the notice.
        bed.Tap(bed.Overlay.NotifyPanel!.GetComponentInChildren<Button>());
        Assert.True(listing.GameStartingPanel!.ActiveSelf && details.Panel!.ActiveSelf);
        // What a tap at the middle of the screen meets first is the starting notice, not the details under it.
        var top = Pelmora.Platform.UI.EventSystem.Of(bed.Statics.Engine).RaycastAll(new System.Numerics.Vector2(Pelmora.Platform.Device.Screen.width / 2f, Pelmora.Platform.Device.Screen.height / 2f))[0];
        // The first raycast hit is the topmost one. Any child of the starting panel will do, since
        // the middle of the screen may fall on a label or a picture inside it.
        Assert.True(top.GameObject!.Transform.IsChildOf(listing.GameStartingPanel.Transform), "topmost: " + top.GameObject.Name);
        bed.Until(() => bed.ActiveScene == StringConstants.Quiz, "the question scene", 20000);
        Assert.Single(bed.Emits("subToContest", mark));
        bed.Until(() => bed.Screen?.GameOverPanel?.ActiveSelf == true, "game over", 20000);
    }

    [Fact]
    public void A_join_never_ready_fails_after_the_third_check_hides_the_joining_socket_and_reloads_the_list()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        // The not-ready status is repeated 99 times, far more than the first answer and the three
        // checks use up, so the join cannot become ready during the test.
        platform.Control.Post("/quiz/lobby/options", new { subscriptionStatus = new { status = 7, times = 99 } });
        platform.Control.Post("/wallet/balance", new { winning = 50, networkEarned = 0, deoposited = 0, bonus = 0 });
        GamesAssistant.Asset.JoinedContestStartQuiz = null;
        var listing = Open(bed);
        bed.Until(() => listing.m_Contest is not null && listing.JoinButton!.Interactable, "the open main contest");
        bed.Tap(listing.JoinButton);
        var confirmation = EngineObject.FindObjectOfType<ConfirmationDetailsQuiz>(true)!;
        bed.Until(() => confirmation.ConfirmationPanel!.ActiveSelf, "the confirmation");
        var mark = platform.Control.Mark;
        bed.Tap(Find("ConfirmJoin"));
        // Waits for the answer as well as the request: while IsSubscribing is still set, the wait
        // before the first check may not have begun, and a jump in time would be lost.
        bed.Until(() => bed.Emits("subToContest", mark).Count == 1 && !listing.joiningSocket!.IsSubscribing, "the not-ready answer");
        Assert.True(listing.GameStartingPanel!.ActiveSelf);
        for (var i = 1; i <= 3; i++)
        {
            // Each jump goes just past a 5 s wait, and the next one is made only after check i has
            // been sent, so that the checks are counted one at a time.
            bed.Jump(5.01);
            bed.Until(() => bed.Emits("checkSubcription", mark).Count == i, "check " + i);
        }
        // The fourth wait brings no ready answer either, and the join is given up with the failure
        // panel.
        bed.Jump(5.01);
        bed.Until(() => bed.Overlay.ConfirmationPanel!.ActiveSelf, "the failure panel");
        Assert.Equal("Could not join the contest. Please try again.", bed.Overlay.NoOpponentInstruction!.Value);
        Assert.False(listing.GameStartingPanel.ActiveSelf);
        Assert.False(listing.joiningSocket!.GameObject.ActiveSelf, "the joining socket's object is hidden");
        // The mark was taken after the lobby had loaded its list, so the one request counted here
        // is the reload.
        bed.Until(() => platform.Control.Requests("quiz", QuizContestListing.ListPath, mark).Count == 1, "the list reloaded");
        bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "the reload done");
        // A join that never became ready must not go on to ask for a game.
        Assert.Empty(bed.Emits("joinGame", mark));
    }

    [Fact]
    public void A_balance_short_of_the_fee_calls_add_money_with_the_fee()
    {
        using var bed = new QuizBed(platform);
        platform.Control.Post("/quiz/lobby/reset", new { });
        platform.Control.Post("/wallet/balance", new { winning = 2, networkEarned = 0, deoposited = 0, bonus = 0 });
        var listing = Open(bed);
        bed.Until(() => listing.m_Contest is not null && listing.JoinButton!.Interactable, "the open main contest");
        bed.Tap(listing.JoinButton);
        // Add money shows here only as a log line. It names the whole fee of 10, not the 8 missing
        // from a balance of 2, and the confirmation must stay closed.
        bed.Until(() => bed.LogLines.Any(l => l.Contains("AddMoney :  10", StringComparison.Ordinal)), "add money with the fee");
        Assert.False(EngineObject.FindObjectOfType<ConfirmationDetailsQuiz>(true)!.ConfirmationPanel!.ActiveSelf);
    }

    [Fact]
    public void Slot_remainders_run_on_a_fixed_62_second_period_whatever_the_delay()
    {
        using var bed = new QuizBed(platform);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Sets the server clock to the same moment the start times below are reckoned from, so the
        // remainders do not depend on an earlier sync.
        QuizServerClock.Rebase(now, ServerLudo.ListingController.MonotonicNow);
        foreach (var delay in new[] { 0, 30, 999 })
        {
            // 130 s after the start, two periods of 62 s have gone and 6 s of the third, which
            // leaves 60 - 6 = 54. For a start still 10 s ahead it is the wait plus the whole slot,
            // 10 + 60 = 70.
            Assert.Equal(54, QuizServerClock.GetRemainingSeconds(now - 130_000, 60, delay, "x"));
            Assert.Equal(70, QuizServerClock.GetRemainingSeconds(now + 10_000, 60, delay, null));
        }
    }
}
