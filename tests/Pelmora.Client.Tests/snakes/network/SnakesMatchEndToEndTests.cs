using System.Text.Json;
using NewSnakeAndLadder;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Snakes.Network;

/// <summary>
/// Whole Snake and Ladder matches at the socket level against the stand-in's Snake and Ladder server: join,
/// matchmaking, the start loading the board scene, rolls and moves to game over, teardown to "Dashboard";
/// the same match through drops, kicks, frozen and restarted servers and a pause; and every answer of "joinGame".
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class SnakesMatchEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    /// <summary>Small steps with a six now and then, so both sides walk and some moves keep the turn.</summary>
    private static readonly int[] Dice = [3, 2, 6, 1, 4, 5, 2, 3, 6, 2, 1, 4, 3, 5, 2, 1, 4, 3, 2, 5, 1, 2, 3, 4, 2, 3];

    /// <summary>
    /// Runs the default board: two seats, one of them a bot, with the dice queued in advance. The
    /// checks follow the match in order, because each Until proves a stage that the next assertions
    /// depend on.
    /// </summary>
    [Fact]
    public void A_whole_match_from_join_to_the_dashboard()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(dice: Dice);
        // Taken before Join, so the later checks on rolls, moves and leaves cover the whole match.
        var mark = platform.Control.Mark;

        bed.Join();
        var screen = bed.Matchmaking!;
        bed.Until(() => screen._player1Name!.Value == "Demo Player", "own player on the matchmaking screen");
        Assert.True(screen._prizePool!.GameObject.ActiveSelf);
        // The 180 is the "wa" value that OpenBoard puts on the board by default.
        Assert.Equal("180", screen._prizePoolValue!.Value);
        bed.Until(() => !screen._animatonObjectsContainor!.ActiveSelf, "opponent found on the matchmaking screen");
        var bot = bed.ServerBoard().GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() != SnakesMatchBed.UserId);
        Assert.Equal(bot.GetProperty("name").GetString(), screen._player2Name!.Value);

        // The scene name alone is not enough: Initialised rises only when the socket raises its
        // initialise event, which is also when the auto player gets its first state.
        bed.Until(() => bed.ActiveScene == StringConstants.NewSnakeAndLadder && bed.Player.Initialised > 0, "board scene loaded and initialised");
        Assert.Equal(bed.BoardId, bed.Socket._boardId);
        Assert.Equal(SnakesMatchBed.UserId, bed.Socket._mPlayer!.userId);
        bed.Until(() => bed.Player.GameOver is not null, "game over", 40000);

        var result = bed.Player.GameOver!;
        var server = bed.ServerBoard();
        Assert.Equal(GameState.FINISHED, result.state);
        // The server's board was read after the client reported game over, so both sides are
        // compared in their final state.
        AssertSamePawns(server, result);
        Assert.Contains("roll", bed.Player.Events);
        Assert.Contains("move", bed.Player.Events);
        Assert.True(bed.Player.Moves >= 2, $"own moves {bed.Player.Moves}");

        // Every request named the board; rolls name the own player and carry no wished value; the end told the server once.
        Assert.All(bed.Emits("rollDice", mark), e => Assert.Equal(["gameId", "userId"], e.Args[0].EnumerateObject().Select(p => p.Name)));
        // The sequence comparison is strict: an extra, missing or reordered field in the request
        // fails it, and the order differs from that of "rollDice".
        Assert.All(bed.Emits("movePawn", mark), e => Assert.Equal(["pawnIndex", "gameId"], e.Args[0].EnumerateObject().Select(p => p.Name)));
        Assert.All(bed.Emits("movePawn", mark).Concat(bed.Emits("rollDice", mark)), e => Assert.Equal(bed.BoardId, e.Args[0].GetProperty("gameId").GetString()));
        // Waiting for the close first means the leave has been sent and answered before its
        // reasons are read from the log.
        bed.Until(() => !bed.Socket.IsSocketConnected, "socket closed by the appDisconnect acknowledgement");
        Assert.Equal(["On Game End"], bed.Reasons(mark));
        Assert.False(GameComSocketSL_New.isGameSyncing);

        // The result screen's Home button: no second leave for the board already left.
        bed.Do(s => s.ReloadScene());
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        Assert.Null(bed.Socket._boardId);
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
        // Counted from the mark before Join, so the single entry is the "On Game End" leave and
        // ReloadScene added none.
        Assert.Single(bed.Emits("appDisconnect", mark));
        Assert.DoesNotContain(bed.LogLines, l => l.Contains(SnakesMatchBed.Session, StringComparison.Ordinal));
    }

    /// <summary>
    /// The options replace the defaults by name: moves drops from 8 to 4, while the tournament
    /// fields are added. The same Join is used as for a plain match, so the choice of board scene
    /// comes from the board's state and not from the caller.
    /// </summary>
    [Fact]
    public void A_league_match_plays_on_the_league_board_and_keeps_its_league_and_round()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { isTournament = true, tournamentId = "league-7", round = 2, moves = 4 }, Dice);
        bed.Join();
        bed.Until(() => bed.ActiveScene == StringConstants.League_NewSnakeAndLadder && bed.Player.Initialised > 0, "league board loaded");
        Assert.Equal("league-7", PlayerPrefs.GetString(GameComSocketSL_New.TournamentId));
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentTournamentRoundNo"));
        bed.Until(() => bed.Player.GameOver is not null, "game over", 40000);
        Assert.True(bed.Player.GameOver!.isTournament);
    }

    /// <summary>
    /// Pairs players by user id, not by seat order, and Single fails if the client lacks a player
    /// or holds one twice. Pawn positions are compared in order, so the same positions on swapped
    /// pawns do not pass.
    /// </summary>
    private static void AssertSamePawns(JsonElement server, GameSyncData client)
    {
        foreach (var p in server.GetProperty("players").EnumerateArray())
        {
            var mine = client.players!.Single(c => c.userId == p.GetProperty("userId").GetString());
            Assert.Equal(p.GetProperty("pawnStack").EnumerateArray().Select(x => x.GetInt32()), mine.pawnStack!);
        }
    }

    /// <summary>
    /// Each name needs its own case in the switch of the test below. A name without one would cause
    /// no fault, and the test would wait in vain for a disconnection.
    /// </summary>
    public static TheoryData<string> Faults => ["drop", "kick", "freeze", "restart"];

    /// <summary>
    /// The match is lengthened to 12 moves so that there is play left after the first own move,
    /// when the fault strikes. Equal pawns on both sides at the end show that nothing was lost or
    /// played twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_mid_match_ends_on_the_servers_state_with_no_move_lost(string fault)
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { moves = 12 }, Dice);
        bed.Join();
        bed.Until(() => bed.Player.Moves >= 1, "an own move");
        // Placed after the first connect and "joinGame", so the closing checks see only what the
        // reconnection sends.
        var mark = platform.Control.Mark;
        var disconnections = 0;
        // Added after Join has connected; the event also reports false, so only losses are
        // counted.
        bed.Socket.Disconnection.AddListener(lost => { if (lost) disconnections++; });

        switch (fault)
        {
            case "drop": Assert.Equal(1, platform.Control.Drop(SnakesMatchBed.UserId, service: SnakesMatchBed.Service)); break;
            case "kick": Assert.Equal(1, platform.Control.Kick(SnakesMatchBed.UserId, service: SnakesMatchBed.Service)); break;
            case "freeze":
                Assert.Equal(1, platform.Control.Freeze(SnakesMatchBed.UserId, service: SnakesMatchBed.Service));
                // Jump moves the engine's frame time and the network clock together, so the 60
                // seconds need not pass in real time.
                bed.Jump(60); // only the client's ping watchdog can notice a frozen server
                break;
            case "restart": platform.Control.Restart(SnakesMatchBed.Service, delayMs: 300); break;
        }

        bed.Until(() => disconnections > 0, "the drop seen");
        // The contest road stores no board: the reconnection asks about the one in memory, once.
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "the state asked for after reconnecting", 30000);
        bed.Until(() => bed.Player.GameOver is not null, "game over", 60000);

        var result = bed.Player.GameOver!;
        Assert.Equal(GameState.FINISHED, result.state);
        AssertSamePawns(bed.ServerBoard(), result);
        // One connect and no "joinGame" since the fault: the client comes back on a single new
        // connection and picks up the match through "gameSync".
        Assert.Single(platform.Control.Log(mark, "connect", SnakesMatchBed.Service), c => c.UserId == SnakesMatchBed.UserId);
        Assert.Empty(bed.Emits("joinGame", mark));
    }

    /// <summary>
    /// Shows both halves of the rule: the teardown does wait for the acknowledgement, but only up
    /// to AppDisconnectAckTimeoutMs. The 30 moves keep the match from ending by itself, which would
    /// send a leave of its own.
    /// </summary>
    [Fact]
    public void A_withheld_appDisconnect_acknowledgement_does_not_hold_the_teardown()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { moves = 30 }, Dice);
        bed.Join();
        bed.Until(() => bed.Player.Moves >= 1, "an own move");
        bed.Player.Playing = false;
        // The rule has to be in place before ReloadScene sends the leave. It stays on the shared
        // platform until the bed's Dispose clears it.
        platform.Control.WithholdAck("appDisconnect", service: SnakesMatchBed.Service);
        var mark = platform.Control.Mark;

        bed.Do(s => s.ReloadScene());
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "appDisconnect sent");
        // A short wait, well inside the limit, to catch a teardown that closes the socket or
        // changes scene without waiting.
        bed.For(0.3);
        Assert.True(bed.Socket.IsSocketConnected);
        Assert.NotEqual(StringConstants.Dashboard, bed.ActiveScene);

        // The limit is in milliseconds and Jump takes seconds; dividing by 1000.0 keeps the
        // fraction, and the extra half second carries the clock past the limit.
        bed.Jump(GameComSocketSL_New.AppDisconnectAckTimeoutMs / 1000.0 + 0.5);
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard after the bounded wait");
        Assert.False(bed.Socket.IsSocketConnected);
        Assert.Equal(["Reload Scene"], bed.Reasons(mark));
    }

    [Fact]
    public void A_resume_asks_for_the_state_once_even_across_a_drop_and_drops_the_pushes_meanwhile()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { moves = 30 }, Dice);
        bed.Join();
        bed.Until(() => bed.Player.Moves >= 1, "an own move");
        bed.Player.Playing = false;
        // Lets answers to the last roll or move arrive, so that they do not disturb the count of
        // roll events taken next.
        bed.For(0.5);

        // Minimised and restored while connected: one "gameSync"; a roll meanwhile is dropped, not queued.
        var mark = platform.Control.Mark;
        var rolls = bed.Player.Events.Count(e => e == "roll");
        bed.Statics.Engine.NotifyApplicationPause(true);
        Assert.True(bed.Socket.IsComingBack);
        // The payload is the server's current board with status 200, so a roll event that fails to
        // appear is due to the pause and not to a malformed message.
        bed.Push("rollDice", new { statusCode = 200, data = bed.ServerBoard() });
        bed.For(0.3);
        Assert.Equal(rolls, bed.Player.Events.Count(e => e == "roll"));
        bed.Statics.Engine.NotifyApplicationPause(false);
        bed.Until(() => !bed.Socket.IsComingBack, "accepted state after the resume");
        // Single would also pass if checked too early; the extra second gives a second request
        // time to show up.
        bed.For(1);
        Assert.Single(bed.Emits("gameSync", mark));

        // Paused, dropped, restored while reconnecting: the reconnection's request is the only one.
        mark = platform.Control.Mark;
        // The drop falls inside the pause, so both the resume and the reconnection have cause to
        // ask for the state, yet one request must serve both.
        bed.Statics.Engine.NotifyApplicationPause(true);
        platform.Control.Drop(SnakesMatchBed.UserId, service: SnakesMatchBed.Service);
        bed.Until(() => !bed.Socket.IsSocketConnected, "drop seen");
        bed.Statics.Engine.NotifyApplicationPause(false);
        bed.Until(() => !bed.Socket.IsComingBack, "accepted state after the reconnection", 30000);
        bed.For(1.5);
        Assert.Single(bed.Emits("gameSync", mark));
    }

    /// <summary>
    /// With notReadyFor 2, the first two joins are answered 7 and the third is accepted, which
    /// makes three in all. No bot is added, so the board then stays in WAITING and the resync
    /// interval can be measured.
    /// </summary>
    [Fact]
    public void JoinGame_answered_7_is_sent_again_every_5_s_with_the_stored_time_out_until_the_board_is_ready()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { notReadyFor = 2, bots = 0, syncAfter = 4500 });
        var mark = platform.Control.Mark;
        // Differs from the 45000 the bed stores in PlayerPrefs, so the log shows which of the two
        // values each join carried.
        bed.Join(timeoutMs: 30000);
        // The repeat is timed from the answer, so jumping the clock before it arrives would skip
        // no wait.
        bed.Until(() => bed.LogLines.Any(l => l.StartsWith("OnJoinGame  ---> ", StringComparison.Ordinal)), "first answer");
        bed.For(0.3);
        Assert.Single(bed.Emits("joinGame", mark));
        bed.Jump(GameComSocketSL_New.JoinRetryMs / 1000.0);
        bed.Until(() => bed.Emits("joinGame", mark).Count == 2, "second join");
        bed.For(0.3);
        bed.Jump(GameComSocketSL_New.JoinRetryMs / 1000.0);
        bed.Until(() => bed.Socket._gameSyncData?.state == GameState.WAITING, "waiting state", 10000);
        var joins = bed.Emits("joinGame", mark);
        Assert.Equal(3, joins.Count);
        // Raw text is compared so that the number's written form counts too: 45000.0 would fail
        // where 45000 passes.
        Assert.Equal("30000", joins[0].Args[0].GetProperty("gameServerTimeoutIn").GetRawText());
        // The repeats send the stored float whole.
        Assert.All(joins.Skip(1), j => Assert.Equal("45000", j.Args[0].GetProperty("gameServerTimeoutIn").GetRawText()));

        // Waiting: the state is asked for every 4 s (4500 / 1000 whole seconds).
        var waitMark = platform.Control.Mark;
        bed.Jump(4.05);
        bed.Until(() => bed.Emits("gameSync", waitMark).Count == 1, "first waiting resync");
        bed.Jump(4.05);
        bed.Until(() => bed.Emits("gameSync", waitMark).Count == 2, "second waiting resync");
    }

    /// <summary>
    /// A syncAfter of 400 gives 400 / 1000 = 0 whole seconds, so a one-second minimum has to apply.
    /// In 2.5 seconds that allows about two requests; the range 1 to 3 leaves room for where the
    /// timer stood at the mark.
    /// </summary>
    [Fact]
    public void A_waiting_resync_below_one_second_is_asked_at_most_once_a_second()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { bots = 0, syncAfter = 400 });
        bed.Join();
        bed.Until(() => bed.Socket._gameSyncData?.state == GameState.WAITING, "waiting state");
        var mark = platform.Control.Mark;
        bed.For(2.5);
        Assert.InRange(bed.Emits("gameSync", mark).Count, 1, 3);
    }

    public static TheoryData<int, string, int> RefusedJoins => new()
    {
        // status, the server's error, the retry panel's picture
        { 9, "Game Cancelled", 1 },
        { 8, "Under maintenance", 2 },
    };

    /// <summary>
    /// The status is scripted after the board is opened and before Join, so the first "joinGame"
    /// already meets the refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedJoins))]
    public void JoinGame_answered_8_or_9_leaves_the_board_first_and_offers_the_lobby(int status, string error, int picture)
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { bots = 0 });
        platform.Control.Post("/snakes/status", new { @event = "joinGame", status, error });
        var mark = platform.Control.Mark;
        var pictures = bed.Overlay.StoredSprite;
        bed.Join();
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "retry panel");
        Assert.Equal((error, "", LoaderManager.DefaultConfirmationButton), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value, bed.Overlay.RetryButtonText!.Value));
        // The picture is an index into the overlay's stored sprites; it is compared only when the
        // overlay holds that many.
        if (picture < pictures.Length) Assert.Same(pictures[picture], bed.Overlay.RetryImage!.Sprite);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "the leave");
        var leave = bed.Emits("appDisconnect", mark)[0].Args[0];
        // Sent before the board id is forgotten, so the server can tell which match is left.
        Assert.Equal(bed.BoardId, leave.GetProperty("gameId").GetString());
        Assert.Equal("On Join Game - Status 8 or 9", leave.GetProperty("reason").GetString());
        Assert.Null(bed.Socket._boardId);
        Assert.Null(ServerLudo.NetworkConstant.GameServerIP);
        bed.Until(() => !bed.Socket.IsSocketConnected, "closed by the acknowledgement");
        bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "no loader left up");
    }

    [Fact]
    public void JoinGame_answered_400_clears_the_match_and_returns_to_the_dashboard()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { bots = 0 });
        platform.Control.Post("/snakes/status", new { @event = "joinGame", status = 400, error = "Game not found" });
        // Planted so that its removal can be seen at the end; Join itself does not write this key.
        PlayerPrefs.SetString(ServerLudo.NetworkConstant.JoinedContest, "{\"cid\":\"9\"}");
        var mark = platform.Control.Mark;
        bed.Join();
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        Assert.Equal(["On Join Game Ack - 400"], bed.Reasons(mark));
        Assert.False(bed.Socket.IsSocketConnected);
        Assert.Null(bed.Socket._boardId);
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
    }

    [Fact]
    public void JoinGame_of_a_finished_board_shows_game_finished_and_leaves_once()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(dice: Dice);
        bed.Join();
        bed.Until(() => bed.Player.Initialised > 0, "match running");
        bed.Player.Playing = false;
        var bot = bed.ServerBoard().GetProperty("players").EnumerateArray().Select(p => p.GetProperty("userId").GetString()).First(u => u != SnakesMatchBed.UserId);
        // With only two seats, the bot's leaving ends the match at once, without playing out the
        // remaining moves.
        platform.Control.Post("/snakes/boards/" + bed.BoardId + "/leave", new { userId = bot });
        bed.Until(() => bed.Player.GameOver is not null, "the opponent's leaving ends the match");
        // Needed before the second Join, which waits for a connected socket and would otherwise be
        // satisfied by the old connection.
        bed.Until(() => !bed.Socket.IsSocketConnected, "closed after the end");

        // Joined again later (a stored hand-over): the server answers the finished state.
        var mark = platform.Control.Mark;
        bed.Join();
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "retry panel");
        Assert.Equal(("Game Finished", " ", "OK"), (bed.Overlay.RetryTextHeading!.Value, bed.Overlay.RetryText!.Value, bed.Overlay.RetryButtonText!.Value));
        bed.Until(() => !bed.Socket.IsSocketConnected, "closed by the leave");
        Assert.Equal(["On Join Game - Finished State"], bed.Reasons(mark));
        // Run through Do so that the click happens inside an engine frame, as a real button press
        // would.
        bed.Do(_ => bed.Overlay.RetryButton!.OnClick.Invoke());
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
    }

    /// <summary>
    /// The board opens with no bot, so the own player is first seen waiting; botFillMs then lets
    /// the match start and reach game over.
    /// </summary>
    [Fact]
    public void A_multi_round_contest_asks_for_the_state_on_a_refused_join_and_keeps_its_keys_at_the_end()
    {
        using var bed = new SnakesMatchBed(platform);
        bed.OpenBoard(new { isMegaContest = true, moves = 4, botFillMs = 1500, bots = 0 }, Dice);
        bed.Join();
        bed.Until(() => bed.Socket._gameSyncData?.state == GameState.WAITING, "seated and waiting");

        // Joined again and refused with 9: a multi-round contest asks for the state instead of leaving.
        platform.Control.Post("/snakes/status", new { @event = "joinGame", status = 9, error = "Round closed" });
        var mark = platform.Control.Mark;
        // Calls JoinGame directly because the socket is still connected and the board id is set;
        // bed.Join would connect again.
        bed.Do(s => s.JoinGame(45000));
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "the state asked for");
        Assert.Empty(bed.Emits("appDisconnect", mark));
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);

        PlayerPrefs.SetString(ServerLudo.NetworkConstant.JoinedContest, "{\"cid\":\"77\"}");
        bed.Until(() => bed.Player.GameOver is not null, "game over", 40000);
        bed.Until(() => !bed.Socket.IsSocketConnected, "closed by the leave");
        Assert.Contains("On Game End", bed.Reasons(mark));
        // A single-round match ends with this key gone; here it must survive unchanged, since the
        // contest goes on after this board.
        Assert.Equal("{\"cid\":\"77\"}", PlayerPrefs.GetString(ServerLudo.NetworkConstant.JoinedContest));
    }
}
