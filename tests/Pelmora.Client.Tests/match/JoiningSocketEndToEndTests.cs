using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// The joining road against the stand-in's contest server: subscription, re-checks, the presence hand-shake
/// handing the match to the game socket, and its faults (unanswered subscriptions, held or refused
/// presence, a dropped joining socket). An app restart mid-match is walked as a real crash in the paid join's road.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class JoiningSocketEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    private const string ContestId = "g1m1-free";

    /// <summary>Each seat opens with a six and a small step, so both sides move pawns every turn.</summary>
    private static readonly int[] Dice = [6, 4, 6, 5, 6, 3, 6, 2, 6, 1, 6, 4, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2];

    /// <summary>
    /// Owns the bed and the joining socket of one test. Disposing it also runs the bed's check that
    /// no error was logged, so a test can pass its own assertions and still fail at the end of its
    /// using scope.
    /// </summary>
    private sealed class Lobby : IDisposable
    {
        public readonly LudoMatchBed Bed;
        public JoiningSocketLudo Joining;
        /// <summary>
        /// Filled from the game socket's event, not the joining socket's: the drop test relies on
        /// that to see where a lost joining connection is reported.
        /// </summary>
        public readonly List<bool> Disconnections = [];
        public int Joined, Failed;

        private readonly LocalPlatformFixture Platform;

        public Lobby(LocalPlatformFixture platform, object? options = null, int gameId = 1)
        {
            Platform = platform;
            // The class fixture shares the platform between tests, so subscriptions, withheld acks
            // and fixtures of an earlier test go before the client starts. The options follow the
            // reset.
            platform.Control.Post("/contests/joining/reset", new { });
            platform.Control.Post("/contests/joining/options", options ?? new { slotDelayMs = 200, presenceEveryMs = 250, matchAfterMs = 300 });
            platform.Control.ClearAckRules();
            platform.Control.ClearFixtures();
            // The bed's constructor replaces GamesAssistant.Asset and creates the game socket, so
            // the contest data and the Disconnection listener below can only be set after it.
            Bed = new LudoMatchBed(platform, gameId);
            // The server's time as the stand-in keeps it (its manual clock when stepped).
            var serverNow = platform.Control.Clock().Now;
            ListingController.RebaseServerClock(serverNow, ListingController.MonotonicNow);
            var data = GamesAssistant.Asset;
            data.version = 7;
            // The contest began 10,000 ago and has a WaitingTime of 60,000, so start plus waiting
            // time still lies 50,000 ahead of the server's now.
            data.ProcessingContest = new MatchContest
            {
                cid = ContestId, cn = "Quick Games", GameID = gameId, mp = 2, wa = 10,
                StartTime = serverNow - 10_000, WaitingTime = 60_000, DelayTime = 30_000,
            };
            Bed.Socket.Disconnection.AddListener(Disconnections.Add);
            Joining = NewJoining();
        }

        /// <summary>
        /// The counters are hooked up before the socket is returned, and so before it connects.
        /// Tests can therefore assert exact counts, such as one join and no second one.
        /// </summary>
        public JoiningSocketLudo NewJoining()
        {
            var joining = new GameObject("JoiningSocket").AddComponent<JoiningSocketLudo>();
            joining.JoinSuccessfully.AddListener(() => Joined++);
            joining.JoiningFailed.AddListener(() => Failed++);
            return joining;
        }

        public void Connect()
        {
            Joining.ConnectToJoiningServer();
            Bed.Until(() => Joining.IsConnected, "joining socket connected");
        }

        /// <summary>
        /// Returns once the subscription is asked for, without waiting for its answer. Callers wait
        /// for JoinedContestStart, Joined or Failed themselves, which lets them also test an answer
        /// that never comes.
        /// </summary>
        public void Subscribe()
        {
            Connect();
            Joining.SubscribeToContest();
        }

        public void Dispose()
        {
            // The joining socket closes first so that it can't take up a match while the board is
            // being left. The bed goes last because its Dispose asserts, and a throw there would
            // skip steps placed after it.
            Joining.CloseSocket();
            LeaveBoard();
            Bed.Dispose();
        }

        /// <summary>A board still running on the stand-in would push to the next test's game socket: the player leaves it.</summary>
        private void LeaveBoard()
        {
            // A user without a subscription, or with one that has not been matched yet, has no
            // board to leave, so both cases return early.
            var sub = Platform.Control.Get("/contests/joining/subs/" + LudoMatchBed.UserId);
            if (sub.ValueKind != JsonValueKind.Object || !sub.TryGetProperty("match", out var match) || match.ValueKind != JsonValueKind.Object) return;
            try
            {
                Platform.Control.Post($"/ludo/boards/{match.GetProperty("boardId").GetString()}/leave", new { userId = LudoMatchBed.UserId });
            }
            catch (InvalidOperationException)
            {
                // A board that has ended already refuses the leave.
            }
        }
    }

    private static readonly object FastBoard = new { botThinkMs = 50, clientPace = false, preStartMs = 300, moves = 6, syncAfter = 1000, contestType = 2, wa = 180 };

    /// <summary>
    /// Walks the whole road: subscribe, answer presence, hand over, play to the end. matchAfterMs
    /// of 3800 outlasts the 3 s gap between presence answers, so at least two answers fall before
    /// the match.
    /// </summary>
    [Fact]
    public void Subscription_presence_and_joinGame_hand_the_match_to_the_game_socket_played_to_the_end()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 200, presenceEveryMs = 250, matchAfterMs = 3800, gameServerTimeoutIn = 45500, board = FastBoard });
        var bed = lobby.Bed;
        // Queued without a board id, unlike in OpenBoard, because the board does not exist until
        // the server makes the match.
        platform.Control.Queue("dice", Dice.Cast<object>());
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.Until(() => GamesAssistant.Asset.JoinedContestStart is not null, "subscribed");
        Assert.Equal(1, lobby.Joined);

        // What the subscription sent, and the joined contest stored by the engine writer and read back whole.
        var sub = Assert.Single(bed.Emits("subToContest", mark)).Args[0];
        Assert.Equal(ContestId, sub.GetProperty("contestId").GetString());
        Assert.Equal(JsonValueKind.Number, sub.GetProperty("clientAppVersion").ValueKind);
        Assert.Equal(1, sub.GetProperty("gameId").GetInt32());
        var stored = ListingController.ReadJoinedContest();
        var joined = GamesAssistant.Asset.CurrentlyJoinedContest!;
        // Comparing the written text of both contests checks their plain fields at once, so a
        // field lost in storage fails here without an assertion of its own.
        Assert.Equal(Json.WritePlainFields(joined), Json.WritePlainFields(stored));
        Assert.NotEqual(0, stored.timeSlot);
        Assert.Equal(GamesAssistant.Asset.JoinedContestStart, stored.JoinedContestStart);
        Assert.DoesNotContain("contestStart", PlayerPrefs.GetString(ServerLudo.NetworkConstant.JoinedContest), StringComparison.Ordinal);
        bed.Until(() => bed.Socket.IsConnected, "game socket connected to the subscription's server");

        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame sent", 15000);
        var pushes = platform.Control.Log(mark, "push", "contests").Count(p => p.Event == "presence");
        var answers = bed.Emits("presence", mark);
        Assert.InRange(answers.Count, 2, 3); // about four seconds of pushes every 250 ms: one answer per 3 s
        // With pushes every 250 ms, 3.8 s gives about fifteen. Two answers need more than four
        // pushes and three need more than six, so a client answering each push fails.
        Assert.True(pushes > 2 * answers.Count, $"{pushes} pushes, {answers.Count} answers");
        var presence = answers[0].Args[0];
        // The same member goes out as a number in subToContest and as a string here; both forms
        // are pinned.
        Assert.Equal(JsonValueKind.String, presence.GetProperty("clientAppVersion").ValueKind);
        Assert.Equal(stored.timeSlot, presence.GetProperty("timeSlot").GetInt64());
        // By the time joinGame is logged the hand-over is complete: the joining socket has closed
        // and only the game socket carries on.
        Assert.False(lobby.Joining.IsConnected);
        Assert.True(lobby.Joining.isPresenceResponseReceived);
        var join = bed.Emits("joinGame", mark)[0].Args[0];
        Assert.Equal(45500, join.GetProperty("gameServerTimeoutIn").GetInt64());
        Assert.Equal(45500f, PlayerPrefs.GetFloat(JoiningSocketLudo.GameServerTimeoutKey));
        // In joinGame the member gameId carries the board's id, not the numeric game id 1 sent
        // with the subscription.
        Assert.Equal(bed.Socket._boardId, join.GetProperty("gameId").GetString());

        bed.Until(() => bed.Player.Initialised > 0, "match started on the board");
        // The start of the match must cancel the watchdog, or it would ask for a sync in the
        // middle of play.
        Assert.False(lobby.Joining.IsInvoking(nameof(JoiningSocketLudo.OnWaitingTimeOutNoNetwork)));
        bed.Until(() => bed.Player.GameOver is not null, "game over", 40000);
        Assert.Equal(GameState.FINISHED, bed.Player.GameOver!.state);
    }

    [Fact]
    public void A_match_that_does_not_start_is_synced_after_the_whole_seconds_of_its_time_out()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 100, presenceEveryMs = 300, matchAfterMs = 0, gameServerTimeoutIn = 2500 });
        var bed = lobby.Bed;
        platform.Control.WithholdAck("joinGame", service: "ludo"); // the match never starts
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "joinGame sent", 15000);
        // Eight jumps of 0.2 s make 1.6 s, short of the two-second wait, so the watchdog must be
        // scheduled but not yet fired.
        for (var i = 0; i < 8; i++) bed.Jump(0.2);
        Assert.False(lobby.Joining.isSyncingAfterTimeout);
        Assert.True(lobby.Joining.IsInvoking(nameof(JoiningSocketLudo.OnWaitingTimeOutNoNetwork)));
        for (var i = 0; i < 3; i++) bed.Jump(0.2); // 2.2 s: 2500 ms waits two whole seconds, not two and a half
        Assert.True(lobby.Joining.isSyncingAfterTimeout);
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "gameSync asked by the watchdog");
    }

    [Fact]
    public void An_unanswered_subscription_is_checked_at_5_s_and_twice_at_10_s_never_more()
    {
        using var lobby = new Lobby(platform);
        var bed = lobby.Bed;
        platform.Control.WithholdAck("subToContest", service: "contests");
        platform.Control.WithholdAck("checkSubcription", service: "contests");
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.For(0.3);

        int Checks() => bed.Emits("checkSubcription", mark).Count;
        // Starts at the 0.3 s already run above and is shared by the calls of At, so each call
        // goes on from where the last one stopped.
        var t = 0.3;
        // Frames of a quarter second: the scheduled checks run on the frame clock, which takes a third of a second per frame at most.
        int At(double second)
        {
            // At(4) takes fifteen jumps from 0.3 to 4.05, then 0.2 s of real frames that let a
            // sent check reach the server's log, so it counts at about 4.25.
            for (; t < second; t += 0.25) bed.Jump(0.25);
            bed.For(0.2);
            t += 0.2;
            return Checks();
        }
        // Array elements are evaluated left to right, and the times must rise because t only
        // grows. The counts are really taken near 4.25, 5.7, 9.65, 10.85, 15.8 and 21.25 s.
        Assert.Equal([0, 1, 1, 3, 3, 3], new[] { At(4), At(5.3), At(9.4), At(10.6), At(15.5), At(21) });
        Assert.Null(GamesAssistant.Asset.JoinedContestStart);
    }

    [Fact]
    public void A_recheck_answers_for_a_lost_subscription_ack_and_ends_the_checks()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 60_000, presenceEveryMs = 1000, matchAfterMs = 1000 });
        var bed = lobby.Bed;
        // Only the ack is withheld: the server still records the subscription, so the later check
        // finds it and can answer in its place.
        platform.Control.WithholdAck("subToContest", service: "contests");
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.For(0.3);
        // Twenty jumps of 0.25 s add 5 s to the 0.3 s already run, just past the first check.
        for (var i = 0; i < 20; i++) bed.Jump(0.25);
        bed.Until(() => GamesAssistant.Asset.JoinedContestStart is not null, "subscribed through the re-check");
        Assert.Equal(1, lobby.Joined);
        // Six more seconds pass the 10 s mark, where two further checks would show if the answered
        // one had not ended them.
        for (var i = 0; i < 24; i++) bed.Jump(0.25);
        bed.For(0.3);
        Assert.Single(bed.Emits("checkSubcription", mark));
        Assert.True(lobby.Joining.IsConnected);
    }

    [Fact]
    public void A_league_subscription_stores_the_league_and_connects_the_game_socket()
    {
        using var lobby = new Lobby(platform);
        var bed = lobby.Bed;
        StaticUrlScript.fcmtoken = "push-token-not-for-the-log";
        var league = new MatchTournament { cid = "lg1-weekend", cn = "Weekend Cup", ja = 10, wa = 500, mp = 4, GameStartTime = 1_798_400_000_000 };
        // SubscribeToTournament takes no argument; the league reaches it through the asset, and
        // the same object must come back as the joined one.
        GamesAssistant.Asset.SelectedTournament = league;
        var mark = platform.Control.Mark;
        lobby.Connect();
        lobby.Joining.SubscribeToTournament();
        bed.Until(() => lobby.Joined == 1, "league joined");
        var sent = Assert.Single(bed.Emits("subToTournament", mark)).Args[0];
        Assert.Equal(["contestId", "clientAppVersion", "fcm"], sent.EnumerateObject().Select(p => p.Name));
        var stored = Json.ReadPlainFields<MatchTournament>(PlayerPrefs.GetString(ServerLudo.NetworkConstant.JoinedTournament))!;
        Assert.Equal(Json.WritePlainFields(league), Json.WritePlainFields(stored));
        Assert.Same(league, GamesAssistant.Asset.CurrentlyJoinedTournament);
        Assert.True(ListingController.TryParseLocalText(GamesAssistant.Asset.joinedTournamentStart, out var start));
        // Compared in whole seconds, so a local text that drops the milliseconds still matches.
        Assert.Equal(league.GameStartTime / 1000, start.ToUnixTimeMilliseconds() / 1000);
        bed.Until(() => bed.Socket.IsConnected, "game socket connected to the league's server");
        // Unlike the contest hand-over, joining a league leaves the joining socket open beside the
        // game socket.
        Assert.True(lobby.Joining.IsConnected);
        Assert.DoesNotContain(bed.LogLines, l => l.Contains("push-token-not-for-the-log", StringComparison.Ordinal));
        StaticUrlScript.fcmtoken = null;
    }

    [Fact]
    public void A_refused_recheck_fails_the_join_and_closes_the_socket()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 60_000, presenceEveryMs = 1000, matchAfterMs = 1000 });
        var bed = lobby.Bed;
        platform.Control.WithholdAck("subToContest", service: "contests");
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.For(0.3);
        platform.Control.Post("/contests/joining/reset", new { }); // the server has lost the subscription
        for (var i = 0; i < 20; i++) bed.Jump(0.25);
        bed.Until(() => lobby.Failed == 1, "join failed");
        Assert.False(lobby.Joining.IsConnected);
        Assert.Null(GamesAssistant.Asset.JoinedContestStart);

        // The socket opened again for something else (a private room) carries no check of the failed join.
        lobby.Connect();
        // Seven more seconds bring the total to over 12 s since subscribing, past the 10 s checks
        // that a leftover schedule would still send.
        for (var i = 0; i < 28; i++) bed.Jump(0.25);
        bed.For(0.3);
        Assert.Single(bed.Emits("checkSubcription", mark));
        Assert.Equal(1, lobby.Failed);
    }

    [Fact]
    public void No_opponent_forgets_the_joined_contest_behind_its_panel()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 60_000, presenceEveryMs = 1000, matchAfterMs = 1000 });
        var bed = lobby.Bed;
        lobby.Subscribe();
        bed.Until(() => GamesAssistant.Asset.JoinedContestStart is not null, "subscribed");
        // Sent only after the subscription is stored, so the assertions below show a joined
        // contest being forgotten rather than one that was never there.
        platform.Control.Post("/contests/joining/no-opponent", new { userId = LudoMatchBed.UserId });
        bed.Until(() => !lobby.Joining.IsConnected, "joining socket closed");
        Assert.Equal(-1000, ListingController.ReadJoinedContest().Status);
        Assert.Equal("", GamesAssistant.Asset.CurrentlyJoinedContest!.cid);
        Assert.Null(ServerLudo.NetworkConstant.GameServerIP);
        Assert.Equal("Opponent Not Found", bed.Overlay.NoOpponentInstruction!.Value);
    }

    [Fact]
    public void Maintenance_closes_the_socket_behind_its_panel()
    {
        using var lobby = new Lobby(platform, new { maintenance = true });
        var bed = lobby.Bed;
        lobby.Subscribe();
        bed.Until(() => !lobby.Joining.IsConnected, "socket closed");
        Assert.True(bed.Overlay.RetryPanel!.ActiveSelf);
        Assert.Equal("We are under maintenance", bed.Overlay.RetryTextHeading!.Value);
        // Maintenance is neither a join nor a failure: neither event may fire, and a zero sum of
        // two counters that only grow proves both.
        Assert.Equal(0, lobby.Joined + lobby.Failed);
    }

    [Fact]
    public void Held_presence_changes_nothing_then_a_refusal_forgets_the_joined_contest()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 100, presenceEveryMs = 200, matchAfterMs = 100, holdPresence = true });
        var bed = lobby.Bed;
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        // Two answers show that the client keeps replying while held; the stored contest and open
        // socket must survive both.
        bed.Until(() => bed.Emits("presence", mark).Count >= 2, "presence answered twice while held", 15000);
        Assert.True(lobby.Joining.IsConnected);
        Assert.False(lobby.Joining.isPresenceResponseReceived);
        Assert.Equal(ContestId, ListingController.ReadJoinedContest().cid);

        platform.Control.Post("/contests/joining/options", new { holdPresence = false, botsOff = true });
        bed.Until(() => lobby.Joining.isPresenceResponseReceived, "refusal handled", 15000);
        Assert.False(lobby.Joining.IsConnected);
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
        Assert.True(string.IsNullOrEmpty(GamesAssistant.Asset.CurrentlyJoinedContest!.cid));
        Assert.True(bed.Overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal("No opponent found for this slot", bed.Overlay.NoOpponentInstruction!.Value);
        Assert.Empty(bed.Emits("joinGame", mark));
    }

    [Fact]
    public void A_joining_socket_drop_while_waiting_is_shown_as_a_game_socket_drop_and_the_match_still_comes()
    {
        using var lobby = new Lobby(platform, new { slotDelayMs = 100, presenceEveryMs = 300, matchAfterMs = 3000 });
        var bed = lobby.Bed;
        var mark = platform.Control.Mark;
        lobby.Subscribe();
        bed.Until(() => bed.Emits("presence", mark).Count >= 1, "first presence answered");
        // The result is the number of connections dropped. Naming the service leaves the game
        // socket's own connection alone, so the disconnection seen next comes from the joining
        // side.
        Assert.Equal(1, platform.Control.Drop(LudoMatchBed.UserId, service: "contests"));
        bed.Until(() => lobby.Disconnections.Contains(true), "drop raised on the game socket");
        bed.Until(() => bed.Emits("joinGame", mark).Count > 0, "match handed over after the reconnection", 20000);
        // The mark precedes the first connection, so two connects mean the original one and at
        // least one reconnection.
        Assert.True(platform.Control.Log(mark, "connect", "contests").Count(c => c.UserId == LudoMatchBed.UserId) >= 2);
    }
}
