/*
 * Drives the Rummy joining socket from subscription through presence to the game-server hand-over,
 * and through the faults on that road. Each test builds its own RummyJoiningBed over the platform
 * shared by the class, sets server options or queued replies, then calls Subscribe. From there
 * Until waits for a network result and Advance moves the client's timers, so faults and replies
 * must be in place before the step that meets them. Results are read on three sides: the server's
 * log and state, the client's sockets and static or stored values, and the overlay panels.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Storage;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Joining;

/// <summary>
/// Joining a Rummy table through the stand-in's Rummy server, the test playing the lobby: the subscription and
/// its stored contest, presence and its three-second rule, the hand-over to the game-server client, the resume
/// after a restart, and the faults: no subscription answer, no opponent (push and 400), a presence answer with
/// data and another status, and the game-server wait ending on a finished table.
/// </summary>
[Collection("Engine")]
public sealed class RummyJoiningEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    /// <summary>
    /// Table option for the tests that keep working with a table after it was handed over. It is
    /// held as text, so each of them parses it into a JSON element that can sit inside the
    /// anonymous options object.
    /// </summary>
    private const string LongTable = "{\"startDelay\":600000}";

    /// <summary>
    /// Walks the whole road without a fault, checking at each stage that the server's record and
    /// the client's own state name the same contest, slot and table.
    /// </summary>
    [Fact]
    public void A_subscription_stores_the_contest_and_presence_hands_the_table_to_the_game_client()
    {
        using var j = new RummyJoiningBed(platform);
        // The platform outlives a single test, so log and emit queries start from this mark.
        // Without it, Single and the counts below would also see the messages of tests that ran
        // earlier.
        var mark = j.Control.Mark;
        j.Subscribe();
        j.Bed.Until(() => j.Successes == 1, "JoinSuccessfully");

        // The joining socket's address and query: the Rummy server's joining path, the session token, no host token.
        var connect = platform.Control.Log(mark, "connect", "rummy").Single(c => c.Path == RummyJoiningSocket.JoiningRoute.Path);
        Assert.Equal(RummyBed.Session, connect.Query.GetProperty("token").GetString());
        Assert.False(connect.Query.TryGetProperty("xtoken", out _));
        foreach (var key in new[] { "appVersion", "deviceType", "serverVersion" }) Assert.True(connect.Query.TryGetProperty(key, out _), key);
        var sub = j.Emits("subToContest", mark).Single().Args[0];
        Assert.Equal("rp-2", sub.GetProperty("contestId").GetString());
        Assert.Equal(4, sub.GetProperty("gameId").GetInt32());
        Assert.Equal(1, sub.GetProperty("gameMode").GetInt32());

        // The joined contest: its slot and start, stored once and read back the same.
        var slot = j.Subscription.GetProperty("timeSlot").GetInt64();
        // Read back from the store and not from memory, because the resume test below depends on
        // this copy alone.
        var stored = JoinedContestStore.Load()!;
        Assert.Equal("rp-2", stored.templateid);
        Assert.Equal(slot, stored.timeSlot);
        Assert.Equal(GamesAssistant.Asset.JoinedContestStart, stored.JoinedContestStart);
        Assert.True(JoinedContestStore.TryReadStart(stored.JoinedContestStart, out var start));
        // The start is kept as text, so it is parsed before it is compared. It must lie about 600
        // s ahead of the server's running time: 597 s left passes, while 585 s or 602 s fails.
        Assert.InRange((start - ServerLudo.ListingController.ServerRunningTime).TotalSeconds, 590, 601);
        Assert.Same(j.Contest, GamesAssistant.Asset.CurrentlyJoinedContest);
        // Joining costs 40: the balance is 460 here, against the 500 read in the no-opponent test
        // once the contest has been dropped.
        Assert.Equal(460, j.Control.State("players.u1001.balance").GetDouble());

        // The counter socket is open in the lobby; the hand-over closes it on purpose.
        j.Counter.ConnectToServer(platform.Address("rummy"));
        // The connection has to be seen open first. Otherwise the later check that the counter
        // socket is closed would hold even if the hand-over had closed nothing.
        j.Bed.Until(() => j.Counter.IsSocketConnected, "the counter socket connected");

        // Presence from the slot's end, answered with the contest and slot; the table goes to the game client.
        j.Bed.Until(() => j.Emits("presence", mark).Count > 0, "the presence answer");
        var answer = j.Emits("presence", mark)[0].Args[0];
        Assert.Equal("rp-2", answer.GetProperty("contestId").GetString());
        Assert.Equal(slot, answer.GetProperty("timeSlot").GetInt64());
        j.Bed.Until(() => j.Bed.Emits("joinGame", mark).Count == 1, "joinGame on the game server");
        // The expected table id comes from the server's own record of the subscription, so the
        // client cannot satisfy the check by echoing a wrong id back.
        var tableId = j.Subscription.GetProperty("match").GetProperty("tableId").GetString();
        var join = j.Bed.Emits("joinGame", mark)[0].Args[0];
        Assert.Equal(tableId, join.GetProperty("gameId").GetString());
        Assert.Equal(30000, join.GetProperty("gameServerTimeoutIn").GetInt64());
        // The timeout is stored in milliseconds as it came, as a float; the conversion to seconds
        // shows only when the wait is armed.
        Assert.Equal(30000f, PlayerPrefs.GetFloat(SocketCommunication.GameServerTimeOutKey));
        Assert.Equal(tableId, j.Bed.Client._tableId);
        Assert.True(j.Joining.isPresenceResponseReceived);
        Assert.False(j.Joining.IsSocketConnected);
        // This flag marks the close as intended, which goes together with the absence of a
        // disconnection banner checked below.
        Assert.True(j.Counter.disconnectingWillingly);
        Assert.False(j.Counter.IsSocketConnected);
        Assert.Equal(platform.Address("rummy"), NetworkConstant.GameServerIP);
        // Its own closes raise no banner and no connecting panel.
        Assert.False(j.Bed.Client.DisconnectionPanel!.ActiveSelf);
        Assert.False(LoaderManager.Instance!.ConnectingPanel!.ActiveSelf);
        Assert.DoesNotContain(LogCreator.Instance.AllLogs, l => l.LM?.Contains(RummyBed.Session, StringComparison.Ordinal) == true);
    }

    /// <summary>
    /// Both rows end with a closed socket and no success, but they differ in how the player leaves:
    /// maintenance shows a panel with a Close button and counts no failure, while the refusal
    /// counts one failure and shows no panel.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Maintenance_offers_to_leave_and_any_other_refusal_fails_the_join(bool maintenance)
    {
        using var j = new RummyJoiningBed(platform, options: new { maintenance });
        // Queued before Subscribe so that it answers the first subscription. The maintenance row
        // needs no queued reply, as the server option alone produces its refusal.
        if (!maintenance) j.Control.Post("/rummy/joining/replies", new { queue = "subscription", replies = new[] { new { status = 501, error = "Insufficient balance" } } });
        var mark = j.Control.Mark;
        j.Subscribe();
        var overlay = LoaderManager.Instance!;
        // Closing the socket is common to both refusals, so one wait serves both rows.
        j.Bed.Until(() => !j.Joining.IsSocketConnected, "the socket closed");
        Assert.Equal(0, j.Successes);
        Assert.Empty(j.Host.CallsOf("ShouldOpenGame"));
        if (!maintenance)
        {
            Assert.Equal(1, j.Failures);
            Assert.False(overlay.RetryPanel!.ActiveSelf);
            return;
        }
        Assert.Equal(0, j.Failures);
        Assert.True(overlay.RetryPanel!.ActiveSelf);
        Assert.Equal(RummyJoiningSocket.MaintenanceHeading, overlay.RetryTextHeading!.Value);
        Assert.Equal(RummyJoiningSocket.MaintenanceText, overlay.RetryText!.Value);
        Assert.Equal("Close", overlay.RetryButtonText!.Value);
        overlay.RetryButton!.OnClick.Invoke();
        Assert.Equal(1, j.LobbyCalls("Quit"));
        // The checks stop with the refusal.
        j.Advance(5.1);
        j.Bed.For(0.2);
        Assert.Empty(j.Emits("checkSubcription", mark));
    }

    /// <summary>
    /// Withholds the answers to the subscription and to its checks, so only the client's timers can
    /// end the join. Counting the Advance calls alone, the rounds look at 4.7 and 5.1 s, 9.8 and
    /// 10.2 s, then 14.9 and 15.3 s, just before and just after each mark.
    /// </summary>
    [Fact]
    public void An_unanswered_subscription_is_checked_at_5_10_and_15_s_then_the_join_fails()
    {
        // A slot this long does not end during the test, so no presence from the slot's end can
        // mix with the checks.
        using var j = new RummyJoiningBed(platform, options: new { slotEndsInMs = 600000 });
        j.Control.WithholdAck("subToContest", service: "rummy");
        j.Control.WithholdAck("checkSubcription", service: "rummy");
        var mark = j.Control.Mark;
        j.Subscribe();
        j.Bed.Until(() => j.Emits("subToContest", mark).Count == 1, "the subscription");
        for (var check = 1; check <= 3; check++)
        {
            j.Advance(4.7);
            // One check fewer than the round's number proves that the check is not sent early; the
            // next 0.4 s carries the clock over the mark.
            Assert.Equal(check - 1, j.Emits("checkSubcription", mark).Count);
            j.Advance(0.4);
            j.Bed.Until(() => j.Emits("checkSubcription", mark).Count == check, "check " + check);
            Assert.Equal(4, j.Emits("checkSubcription", mark)[check - 1].Args[0].GetProperty("gameId").GetInt32());
        }
        // The third check does not fail the join by itself. It gets its own 5 s to be answered, so
        // the failure comes only after the next advance, at about 20 s.
        Assert.Equal(0, j.Failures);
        j.Advance(5.1);
        j.Bed.Until(() => j.Failures == 1, "JoiningFailed after the third check went unanswered");
        Assert.Equal(3, j.Emits("checkSubcription", mark).Count);
        Assert.False(j.Joining.IsSocketConnected);
        // Holds when the store is empty as well as when it names another contest; only a stored
        // rp-2 would show that the failed join was saved.
        Assert.NotEqual("rp-2", JoinedContestStore.Load()?.templateid);
    }

    /// <summary>
    /// Lets the check overtake the subscription's own answer, so two positive answers arrive for
    /// one join. The second must not open the game, store the contest or report success again.
    /// </summary>
    [Fact]
    public void A_check_answered_200_joins_as_the_subscription_would_and_ends_the_checks()
    {
        using var j = new RummyJoiningBed(platform, options: new { slotEndsInMs = 600000 });
        // The subscription's own answer comes late, after the check's.
        j.Control.DelayAck("subToContest", 1500, count: 1, service: "rummy");
        var mark = j.Control.Mark;
        j.Subscribe();
        j.Advance(5.1);
        j.Bed.Until(() => j.Successes == 1, "joined by the check's answer");
        // The late answer has to be logged by the server and then given a moment to reach the
        // client. Without both waits the counts below could pass before it had any chance to do
        // harm.
        j.Bed.Until(() => platform.Control.Log(mark, "ack", "rummy").Any(a => a.Event == "subToContest"), "the late answer");
        j.Bed.For(0.3);
        Assert.Equal(1, j.Successes);
        Assert.Single(j.Host.CallsOf("ShouldOpenGame"));
        Assert.Equal("rp-2", JoinedContestStore.Load()!.templateid);
        Assert.Equal(j.Subscription.GetProperty("timeSlot").GetInt64(), JoinedContestStore.Load()!.timeSlot);
        // Passes two more 5 s marks. The count must stay at the one check that was answered, which
        // shows that the answer stopped the timer.
        j.Advance(5.1);
        j.Advance(5.1);
        j.Bed.For(0.3);
        Assert.Single(j.Emits("checkSubcription", mark));
        Assert.True(j.Joining.IsSocketConnected);
    }

    /// <summary>
    /// Pushes presences by hand to find the edges of the three-second rule. The interval runs from
    /// the last answered presence and not from the last push: the ignored push at 2.7 s does not
    /// keep the later one from being answered.
    /// </summary>
    [Fact]
    public void A_second_presence_within_3_s_is_not_answered_and_a_bad_one_only_warns()
    {
        using var j = new RummyJoiningBed(platform, options: new { slotEndsInMs = 600000, holdPresence = true });
        var mark = j.Control.Mark;
        j.Subscribe();
        j.Bed.Until(() => j.Successes == 1, "joined");
        void Push() => j.Control.Post("/rummy/joining/presence", new { userId = RummyBed.UserId });
        Push();
        j.Bed.Until(() => j.Emits("presence", mark).Count == 1, "the first presence answered");
        // The first exchange must be complete, answer included, before the next push; otherwise an
        // answer still under way could be taken for the reason of the silence.
        j.Bed.Until(() => platform.Control.Log(mark, "ack", "rummy").Any(a => a.Event == "presence"), "answered 7");
        Push();
        j.Advance(2.7);
        Push();
        j.Bed.For(0.4);
        Assert.Single(j.Emits("presence", mark));
        // With the 0.4 s run, the steps add up to 2.7 + 0.4 + 0.2 = 3.3 s, just over the limit.
        j.Advance(0.2);
        Push();
        j.Bed.Until(() => j.Emits("presence", mark).Count == 2, "a presence after more than 3 s answered");
        // 7 changed nothing: still joined, the socket open, nothing handed over.
        Assert.True(j.Joining.IsSocketConnected);
        Assert.False(j.Joining.isPresenceResponseReceived);
        Assert.Empty(j.Bed.Emits("joinGame", mark));
        // Leaves the three-second interval first, so that the missing answer to the next push can
        // only come from its payload, which names no contest.
        j.Advance(3.1);
        j.Control.Push("presence", new { roomCode = "no contest" }, RummyBed.UserId, service: "rummy", path: RummyJoiningSocket.JoiningRoute.Path);
        j.Bed.For(0.3);
        Assert.Equal(2, j.Emits("presence", mark).Count);
    }

    /// <summary>
    /// Two different causes must end in the same place: a server that finds no opponent, and an
    /// answer that carries data under a status the client does not accept.
    /// </summary>
    [Theory]
    [InlineData("botsOff")]
    [InlineData("data with status 9")]
    public void A_presence_refused_or_answered_with_another_status_ends_on_Opponent_Not_Found(string fault)
    {
        // Both branches need the same property names, types and order to share one anonymous type,
        // which is why botsOff is spelled out even where it is false.
        using var j = new RummyJoiningBed(platform, options: fault == "botsOff"
            ? new { slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 0, botsOff = true }
            : new { slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 0, botsOff = false });
        if (fault != "botsOff") j.Control.Post("/rummy/joining/replies", new { queue = "presence", replies = new[] { new { status = 9, data = true } } });
        var mark = j.Control.Mark;
        j.Subscribe();
        var overlay = LoaderManager.Instance!;
        j.Bed.Until(() => overlay.ConfirmationPanel!.ActiveSelf, "the confirmation panel");
        Assert.Equal("Opponent Not Found", overlay.NoOpponentInstruction!.Value);
        Assert.Equal("GO TO LOBBY", overlay.NoOpponentButtonText!.Value);
        // This road overwrites the stored contest with the NoContest text and leaves a null
        // templateid. The pushed no-opponent below instead removes the key and leaves an empty
        // templateid, so code reading either must accept both forms.
        Assert.Equal(SocketCommunication.NoContest, PlayerPrefs.GetString(SocketCommunication.JoinedContest));
        Assert.Null(GamesAssistant.Asset.CurrentlyJoinedContest!.templateid);
        Assert.True(j.Joining.isPresenceResponseReceived);
        Assert.False(j.Joining.IsSocketConnected);
        Assert.Equal(1, j.LobbyCalls("HideGameStartingPanel"));
        Assert.Equal(1, j.LobbyCalls("HideGameSyncingPanel"));
        // Nothing is handed over, whatever table the answer named.
        Assert.Empty(j.Bed.Emits("joinGame", mark));
        Assert.Null(NetworkConstant.GameServerIP);
        overlay.YesConfirm!.OnClick.Invoke();
        // A second scene build is the sign that the confirming button reloaded the scene.
        j.Bed.Until(() => j.Bed.SceneBuilds == 2, "the scene reloaded");
    }

    /// <summary>
    /// The presence is accepted with status 200 in both rows, so what fails is the table itself. A
    /// missing id is caught before any connection is made, whereas a dead address is noticed only
    /// by the 10 s connection wait.
    /// </summary>
    [Theory]
    [InlineData("no game server")]
    [InlineData("no table id")]
    public void A_table_that_cannot_be_reached_never_leaves_the_player_waiting(string fault)
    {
        using var j = new RummyJoiningBed(platform);
        var table = fault == "no table id"
            ? new { gameId = "", serverIp = platform.Address("rummy"), gameServerTimeoutIn = 30000 }
            : new { gameId = "rt-nowhere", serverIp = "http://127.0.0.1:9", gameServerTimeoutIn = 30000 };
        j.Control.Post("/rummy/joining/replies", new { queue = "presence", replies = new[] { new { status = 200, data = (object)table } } });
        var overlay = LoaderManager.Instance!;
        j.Subscribe();
        if (fault == "no table id")
        {
            j.Bed.Until(() => overlay.ConfirmationPanel!.ActiveSelf, "Opponent Not Found");
            Assert.Equal("Opponent Not Found", overlay.NoOpponentInstruction!.Value);
            Assert.False(j.Bed.Client.IsConnected);
            return;
        }
        j.Bed.Until(() => NetworkConstant.GameServerIP == "http://127.0.0.1:9", "handed over");
        // 9.6 s must still be quiet and 9.6 + 0.5 = 10.1 s must show the panel, which pins the
        // wait to about 10 s.
        j.Advance(9.6);
        Assert.False(overlay.RetryPanel!.ActiveSelf);
        j.Advance(0.5);
        j.Bed.Until(() => overlay.RetryPanel!.ActiveSelf, "the retry panel after 10 s");
        Assert.Equal(LoaderManager.DefaultRetryHeading, overlay.RetryTextHeading!.Value);
        // Its button tries the same game server again (never a second subscription).
        overlay.RetryButton!.OnClick.Invoke();
        // The retry arms a full new wait, so the panel returns only after another 10 s. The table
        // id stays null because no server ever accepted the player.
        j.Advance(10.1);
        j.Bed.Until(() => overlay.RetryPanel!.ActiveSelf, "the retry panel again");
        Assert.Null(j.Bed.Client._tableId);
    }

    /// <summary>
    /// The server withdraws the contest after a successful join. All that the join set up has to be
    /// undone: stored contest, start time, server address, both sockets and the money taken.
    /// </summary>
    [Fact]
    public void No_opponent_pushed_forgets_the_joined_contest_and_the_panel_leads_to_the_listing()
    {
        using var j = new RummyJoiningBed(platform, options: new { slotEndsInMs = 600000 });
        j.Subscribe();
        j.Bed.Until(() => j.Successes == 1, "joined");
        j.Counter.ConnectToServer(platform.Address("rummy"));
        j.Bed.Until(() => j.Counter.IsSocketConnected, "the counter socket connected");
        // Planted on purpose: the address would be null here anyway, so without this value the
        // later null check would prove nothing.
        NetworkConstant.GameServerIP = "http://stale";
        j.Control.Post("/rummy/joining/no-opponent", new { userId = RummyBed.UserId });
        var overlay = LoaderManager.Instance!;
        j.Bed.Until(() => overlay.ConfirmationPanel!.ActiveSelf, "the confirmation panel");
        Assert.Equal("Opponent Not Found", overlay.NoOpponentInstruction!.Value);
        Assert.False(PlayerPrefs.HasKey(SocketCommunication.JoinedContest));
        Assert.Equal("", GamesAssistant.Asset.CurrentlyJoinedContest!.templateid);
        Assert.Null(GamesAssistant.Asset.JoinedContestStart);
        Assert.Null(NetworkConstant.GameServerIP);
        Assert.False(j.Joining.IsSocketConnected);
        Assert.False(j.Counter.IsSocketConnected);
        Assert.False(overlay.ConnectingPanel!.ActiveSelf);
        Assert.Equal(1, j.LobbyCalls("HideGameStartingPanel"));
        // The second argument tells the host whether a game is open: true at the join, then false
        // when the contest is withdrawn. The order matters, as the last call is the one that
        // stands.
        Assert.Equal([true, false], j.Host.CallsOf("ShouldOpenGame").Select(c => (bool)c.Args[1]!));
        Assert.Equal(500, j.Control.State("players.u1001.balance").GetDouble());
        // Presses the declining button, which reports the join as failed; the confirming button is
        // pressed in the refused-presence test above.
        overlay.NoConfirm!.OnClick.Invoke();
        Assert.Equal(1, j.Failures);
    }

    /// <summary>
    /// Takes a timeout that is not a whole number of seconds, to show that the fraction is dropped.
    /// The look at 1.2 s finds the wait running and the one at 1.2 + 0.9 = 2.1 s finds it over; a
    /// wait of 2.95 s would still be running then.
    /// </summary>
    [Fact]
    public void The_game_server_wait_runs_whole_seconds_and_a_finished_table_ends_on_Opponent_Not_Found()
    {
        using var j = new RummyJoiningBed(platform, options: new
        {
            slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 0, gameServerTimeoutIn = 2950,
            table = System.Text.Json.JsonDocument.Parse(LongTable).RootElement,
        });
        var mark = j.Control.Mark;
        j.Subscribe();
        j.Bed.Until(() => j.Bed.Emits("joinGame", mark).Count == 1, "joinGame");
        var client = j.Bed.Client;
        // Changed on the server while the client is still waiting, so the client can learn of it
        // only through the gameSync sent when the wait ends.
        j.Control.Post($"/rummy/tables/{client._tableId}/state", new { state = 3 });
        // 2950 ms arms a wait of 2 whole seconds (the wait was armed just before "joinGame" left).
        j.Advance(1.2);
        Assert.NotEqual(GameSyncEnums.FromTimeout, client.ResyncReason);
        // Shows that the wait is really armed; the check before it would also pass if no timer had
        // been started.
        Assert.True(j.Joining.IsInvoking(nameof(RummyJoiningSocket.OnWaitingTimeOutNoNetwork)));
        j.Advance(0.9);
        Assert.Equal(GameSyncEnums.FromTimeout, client.ResyncReason);
        j.Bed.Until(() => j.Bed.Emits("gameSync", mark).Count == 1, "gameSync after the wait");
        var overlay = LoaderManager.Instance!;
        j.Bed.Until(() => overlay.ConfirmationPanel!.ActiveSelf, "the panel");
        Assert.Equal(SocketCommunication.OpponentNotFound, overlay.NoOpponentInstruction!.Value);
        j.Bed.Until(() => j.Bed.Emits("appDisconnect", mark).Count == 1, "appDisconnect");
        Assert.Equal("Game Sync Timeout", j.Bed.Emits("appDisconnect", mark)[0].Args[0].GetProperty("reason").GetString());
    }

    /// <summary>
    /// Puts the client and the server out of step: the server has seated the player, but the client
    /// never heard of it. The stored contest and slot must be enough to get back to that same
    /// table.
    /// </summary>
    [Fact]
    public void A_resume_after_a_restart_finds_the_same_table_and_never_logs_its_jwt()
    {
        using var j = new RummyJoiningBed(platform, options: new { slotEndsInMs = 200, presenceEveryMs = 400, matchAfterMs = 0, table = System.Text.Json.JsonDocument.Parse(LongTable).RootElement });
        // The server seats the player but its answer is lost; then the server restarts.
        j.Control.WithholdAck("presence", count: 1, service: "rummy");
        var mark = j.Control.Mark;
        j.Subscribe();
        // The server's record is the only place to see the seating, because the answer to the
        // client was withheld.
        j.Bed.Until(() => j.Subscription.TryGetProperty("match", out var m) && m.ValueKind == System.Text.Json.JsonValueKind.Object, "seated on the server");
        var tableId = j.Subscription.GetProperty("match").GetProperty("tableId").GetString();
        // Stops the server from pushing presences after the restart, so the next one can come only
        // from the local call below.
        j.Control.Post("/rummy/joining/options", new { pushPresence = false });
        j.Control.Restart("rummy");
        j.Bed.Until(() => !j.Joining.IsSocketConnected, "the joining socket dropped");
        // A lost joining socket shows the game client's banner until it is connected again.
        Assert.True(j.Bed.Client.DisconnectionPanel!.ActiveSelf);

        // The lobby's resume: connect again and send the presence itself.
        j.Advance(3.1);
        j.Connect();
        Assert.False(j.Bed.Client.DisconnectionPanel!.ActiveSelf);
        var stored = JoinedContestStore.Load()!;
        // Built from the stored contest alone, as nothing else of the join is used by a resume.
        j.Joining.OnPresenceLocal(new ServerLudo.Data { contestId = stored.templateid, timeSlot = stored.timeSlot });
        j.Bed.Until(() => j.Bed.Emits("joinGame", mark).Count == 1, "joinGame for the resumed table");
        Assert.Equal(tableId, j.Bed.Emits("joinGame", mark)[0].Args[0].GetProperty("gameId").GetString());
        // The last presence since the mark, because the one whose answer was lost is in the log as
        // well.
        var resume = j.Emits("presence", mark)[^1].Args[0];
        Assert.Equal(["jwt", "eventName", "contestId", "timeSlot", "gameId", "gameMode"], resume.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Bearer " + RummyBed.Session, resume.GetProperty("jwt").GetString());
        Assert.DoesNotContain(LogCreator.Instance.AllLogs, l => l.LM?.Contains(RummyBed.Session, StringComparison.Ordinal) == true);
        Assert.False(j.Bed.Client.DisconnectionPanel!.ActiveSelf);
    }
}
