/*
 * Checks the requests the Ludo game socket sends and what it does with each kind of answer,
 * refusal, silence or malformed push. A test opens a board that usually stays in the waiting
 * state, scripts the server through platform.Control, triggers the client and counts the logged
 * requests after a mark. Two kinds of time step are used: bed.Jump skips to the point where a
 * timer is due, and bed.For lets a short while pass so that an unwanted request could appear.
 * Client state lives partly in static members and PlayerPrefs, so several tests set or inspect
 * those directly. Acknowledgement rules live on the shared platform and are cleared by the tests
 * that set them.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// The game socket's requests and how it reads each acknowledgement, against the stand-in's Ludo server
/// with forced statuses and withheld acknowledgements; and pushes of the wrong shape.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class LudoSocketRequestTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    /// <summary>
    /// Builds a board for two with one seat taken and no bot, so the match stays WAITING unless
    /// extra changes that. The properties of extra are copied by name over the defaults: new {
    /// notReadyFor = 1 } adds a field, while a name already present would replace its value. A null
    /// extra leaves the defaults.
    /// </summary>
    private static object WaitingBoard(object? extra = null)
    {
        var board = new Dictionary<string, object?>
        {
            ["capacity"] = 2,
            ["seats"] = new[] { new { userId = LudoMatchBed.UserId, name = "Demo Player" } },
            ["syncAfter"] = 2500,
            ["contestType"] = 1,
        };
        if (extra is not null)
            foreach (var p in extra.GetType().GetProperties()) board[p.Name] = p.GetValue(extra);
        return board;
    }

    /// <summary>
    /// Needs a request sent with at least one argument. Even getRoom meets this, since it carries
    /// an empty object.
    /// </summary>
    private static JsonElement Payload(Received emit) => emit.Args[0];

    [Fact]
    public void A_join_answered_7_is_sent_again_5_s_later_and_a_waiting_match_syncs_every_syncAfter_whole_seconds()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard(new { notReadyFor = 1 }));
        // The fraction shows where each join gets its value: the first sends the argument 30000,
        // the repeat sends this stored number rounded to 30001. Plain truncation would give 30000
        // both times.
        PlayerPrefs.SetFloat("gameServerTimeoutIn", 30000.6f);
        var mark = platform.Control.Mark;

        bed.Join(30000);
        bed.Until(() => PlayerPrefs.GetInt("JoinGameSent") == 1, "the first acknowledgement");
        bed.For(0.3);
        // Far less than 5 s has passed, so a second join here would mean the client repeats at
        // once instead of waiting.
        Assert.Single(bed.Emits("joinGame", mark));

        bed.Jump(5);
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "the second join answered with the waiting state");
        var joins = bed.Emits("joinGame", mark);
        Assert.Equal(2, joins.Count);
        Assert.All(joins, j => Assert.Equal(bed.BoardId, Payload(j).GetProperty("gameId").GetString()));
        Assert.Equal(30000, Payload(joins[0]).GetProperty("gameServerTimeoutIn").GetInt64());
        Assert.Equal(30001, Payload(joins[1]).GetProperty("gameServerTimeoutIn").GetInt64());
        // The free contest hides the prize pool.
        Assert.False(bed.Matchmaking!._prizePool!.GameObject.ActiveSelf);

        // syncAfter 2500 ms: a sync every 2 whole seconds while the state stays WAITING.
        var syncMark = platform.Control.Mark;
        // 2500 ms counts as 2 whole seconds, so each jump of 2 must bring exactly one more sync.
        // With a true 2.5 s interval the first jump would bring none and the wait for sync 1 would
        // fail.
        for (var i = 1; i <= 2; i++)
        {
            bed.Jump(2);
            bed.Until(() => bed.Emits("gameSync", syncMark).Count == i, $"sync {i}");
        }
        // About 1.3 s after the last sync the next is not yet due, so the count has to stay at 2.
        bed.Jump(1);
        bed.For(0.3);
        Assert.Equal(2, bed.Emits("gameSync", syncMark).Count);
    }

    [Fact]
    public void Teardown_stops_the_join_repeat_and_the_league_request()
    {
        using var bed = new LudoMatchBed(platform);
        // Five refusals outlast the two joins this test allows, so the repeat is still pending
        // when the teardown starts.
        bed.OpenBoard(WaitingBoard(new { notReadyFor = 5 }));
        platform.Control.WithholdAck("tournamentSync", service: "ludo");
        var mark = platform.Control.Mark;
        bed.Join();
        bed.Until(() => PlayerPrefs.GetInt("JoinGameSent") == 1, "answered 7");
        bed.Socket.SetTournamentId("league-1");
        bed.Do(s => s.TournamentSync());
        // One jump makes both repeats due: the join because it was answered 7, the league request
        // because it got no answer.
        bed.Jump(5);
        bed.Until(() => bed.Emits("tournamentSync", mark).Count == 2, "the unanswered league request repeated");
        Assert.Equal(2, bed.Emits("joinGame", mark).Count);

        bed.Do(s => s.ReloadScene());
        // The repeats stop once the leave's acknowledgement has closed the socket. It arrives within the next
        // frames; jumping the clocks before it would let the join due meanwhile go out on the open socket.
        bed.Until(() => !bed.Socket.IsSocketConnected, "the leave acknowledged and the socket closed");
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        // Each 5 s step would let a surviving repeat fire, so four of them would show up clearly
        // in counts that must remain 2.
        for (var i = 0; i < 4; i++) bed.Jump(5);
        bed.For(0.3);
        Assert.Equal(2, bed.Emits("joinGame", mark).Count);
        Assert.Equal(2, bed.Emits("tournamentSync", mark).Count);
        platform.Control.ClearAckRules();
    }

    /// <summary>
    /// The second number is the index into StoredSprite of the picture expected on the retry panel:
    /// status 8 shows entry 2, status 9 shows entry 1.
    /// </summary>
    [Theory]
    [InlineData(8, 2)]
    [InlineData(9, 1)]
    public void A_join_answered_8_or_9_leaves_through_go_to_lobby_after_telling_the_server_which_match(int status, int picture)
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        // The forced answer has to be in place before the join. The @ only escapes the C# keyword;
        // the field is sent as "event".
        platform.Control.Post("/ludo/status", new { @event = "joinGame", status, error = "Match is over" });
        var mark = platform.Control.Mark;

        bed.Join();
        bed.Until(() => bed.Overlay.RetryPanel!.ActiveSelf, "retry panel");
        Assert.Equal("Match is over", bed.Overlay.RetryTextHeading!.Value);
        Assert.Equal("GO TO LOBBY", bed.Overlay.RetryButtonText!.Value);
        Assert.Same(bed.Overlay.StoredSprite[picture], bed.Overlay.RetryImage!.Sprite);
        // The board id is already forgotten here, yet the appDisconnect checked below still names
        // the board, so the client must take the id into the request before clearing it.
        Assert.Null(bed.Socket._boardId);
        Assert.Null(ServerLudo.NetworkConstant.GameServerIP);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "appDisconnect");
        Assert.Equal(bed.BoardId, Payload(bed.Emits("appDisconnect", mark)[0]).GetProperty("gameId").GetString());

        bed.Overlay.RetryButton!.OnClick.Invoke();
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
    }

    [Fact]
    public void A_join_answered_8_in_a_multi_round_contest_asks_for_the_state_and_shows_nothing()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard(new { isMegaContest = true }));
        bed.Join();
        // The first join must succeed before status 8 is forced, so that only the second JoinGame
        // meets the refusal.
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "joined");
        platform.Control.Post("/ludo/status", new { @event = "joinGame", status = 8 });
        var mark = platform.Control.Mark;

        bed.Socket.JoinGame(45000);
        bed.Until(() => bed.Emits("gameSync", mark).Count == 1, "gameSync instead");
        bed.For(0.3);
        Assert.False(bed.Overlay.RetryPanel!.ActiveSelf);
        Assert.Empty(bed.Emits("appDisconnect", mark));
        // Unlike the single-round case, where a join answered 8 clears the id, the match is kept
        // and can go on from the requested state.
        Assert.Equal(bed.BoardId, bed.Socket._boardId);
    }

    [Fact]
    public void A_join_answered_400_forgets_the_match_and_returns_to_the_dashboard_once_closed()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        // Seeded so that the check at the end proves a removal; keys that had never been set would
        // pass it without one.
        PlayerPrefs.SetString(StringConstants.Pp_GameServerIp, "http://old");
        PlayerPrefs.SetString("QueueData", "[]");
        var mark = platform.Control.Mark;
        ServerLudo.NetworkConstant.GameServerIP = bed.ServerIp;
        bed.Socket.ConnectToServer(bed.ServerIp);
        bed.Until(() => bed.Socket.IsSocketConnected, "connected");
        // The connection is made by hand so that an unknown id can be put in before the join; the
        // server itself then answers 400, with no forced status.
        bed.Socket.SetBoardId("no-such-board");
        bed.Socket.JoinGame(45000);

        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        // Checked on arrival at the dashboard, because the scene may change only after the socket
        // has closed.
        Assert.False(bed.Socket.IsSocketConnected);
        Assert.Equal("On Join Game Ack - 400", Payload(Assert.Single(bed.Emits("appDisconnect", mark))).GetProperty("reason").GetString());
        foreach (var key in new[] { "JoinGameSent", "QueueData", StringConstants.Pp_GameServerIp, "joinedcontest" }) Assert.False(PlayerPrefs.HasKey(key), key);
        Assert.Contains("OnJoinGame  ---> ", string.Join("\n", bed.LogLines));
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("kick")]
    public void A_join_whose_acknowledgement_is_lost_with_the_connection_is_sent_again_on_reconnection(string fault)
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        // With count 1 only the first join goes unanswered; the one sent after reconnecting gets
        // its reply.
        platform.Control.WithholdAck("joinGame", count: 1, service: "ludo");
        var mark = platform.Control.Mark;
        bed.Join(30000);
        bed.Until(() => bed.Emits("joinGame", mark).Count == 1, "joinGame sent");
        bed.For(0.3);
        // JoinGameSent is set by the acknowledgement, not by the sending. As long as it is 0, the
        // expected answer to a reconnection is another join.
        Assert.Equal(0, PlayerPrefs.GetInt("JoinGameSent"));

        Assert.Equal(1, fault == "drop" ? platform.Control.Drop(LudoMatchBed.UserId, service: "ludo") : platform.Control.Kick(LudoMatchBed.UserId, service: "ludo"));
        bed.Until(() => !bed.Socket.IsSocketConnected, "the connection lost");
        if (fault == "kick") bed.Jump(3.1); // the client's own reconnection after a kick
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "the join asked again and answered after reconnecting", 30000);
        var joins = bed.Emits("joinGame", mark);
        Assert.Equal(2, joins.Count);
        // The repeated join must carry the caller's 30000 again, not some default.
        Assert.All(joins, j => Assert.Equal(30000, Payload(j).GetProperty("gameServerTimeoutIn").GetInt64()));
        Assert.Equal("Demo Player", bed.Matchmaking!._player1Name!.Value);

        // Once answered, a further drop asks for the state instead of joining again.
        mark = platform.Control.Mark;
        // This time the join has been answered, so the same fault must lead to gameSync and no
        // joinGame.
        platform.Control.Drop(LudoMatchBed.UserId, service: "ludo");
        bed.Until(() => bed.Emits("gameSync", mark).Count == 1, "the state asked for after the second reconnection", 30000);
        bed.For(0.3);
        Assert.Empty(bed.Emits("joinGame", mark));
        platform.Control.ClearAckRules();
    }

    [Fact]
    public void Refused_rolls_ask_for_the_state_and_a_refused_state_leaves_the_match()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(new
        {
            capacity = 2,
            seats = new[] { new { userId = LudoMatchBed.UserId, name = "Demo Player" } },
            bots = 1,
            botThinkMs = 50,
            clientPace = false,
            preStartMs = 200,
        }, [6, 4, 6, 5, 3, 3, 3, 3]);
        // Limited to the own player, so the bot's rolls go through and the match keeps moving.
        platform.Control.Post("/ludo/status", new { @event = "rollDice", status = 400, userId = LudoMatchBed.UserId });
        var mark = platform.Control.Mark;
        bed.Join();

        // The first roll is refused: the client asks for the state, takes it and rolls again.
        bed.Until(() => bed.Player.Moves >= 1, "a move after the refused roll");
        // Lower bounds only: how many rolls and syncs precede the first move depends on the course
        // of play, but one refusal needs at least one sync and a second roll.
        Assert.True(bed.Emits("gameSync", mark).Count >= 1);
        Assert.True(bed.Emits("rollDice", mark).Count >= 2);
        bed.Player.Playing = false;

        platform.Control.Post("/ludo/status", new { @event = "gameSync", status = 400, userId = LudoMatchBed.UserId });
        // A fresh mark keeps the requests of the first half out of the search for the leave
        // reason.
        var before = platform.Control.Mark;
        bed.Socket.GameSync();
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard after a refused state");
        Assert.Contains(bed.Emits("appDisconnect", before), e => Payload(e).GetProperty("reason").GetString() == "Game Sync - 400");
    }

    [Fact]
    public void Requests_carry_exactly_their_fields()
    {
        using var bed = new LudoMatchBed(platform, gameId: 3);
        bed.OpenBoard(WaitingBoard());
        bed.Join();
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "joined");
        bed.Socket.GameSync();
        // rollDice and sendEmoji carry the userId, which the client takes from a received state,
        // so one must have been accepted before they are sent.
        bed.Until(() => bed.Player.Synced == 1, "own player known from a state");
        var mark = platform.Control.Mark;

        // Zero means no chosen value, so the request leaves diceValue out; 4 is sent as
        // diceValue=4.
        bed.Socket.ThrowDice(0);
        bed.Socket.ThrowDice(4);
        // Under game 3 the request carries eventId=7 and fromLocal=true beside the score. After
        // the switch to game 1 the next call sends only board and score, and its 3 and 8 appear
        // nowhere.
        bed.Socket.UpdateScore(12, true, 0, 7);
        GamesAssistant.gameID = 1;
        bed.Socket.UpdateScore(5, false, 3, 8);
        bed.Socket.GetRoom();
        bed.Socket.SendEmojiEvent(2);
        // The emoji is sent last on the same connection, so once it is logged the earlier requests
        // have been logged too.
        bed.Until(() => bed.Emits("sendEmoji", mark).Count == 1, "all sent");

        // Writes a payload as name=value pairs in the order sent. An extra, missing or reordered
        // field therefore fails the comparison, and an empty object gives "". Raw JSON text keeps
        // the quotes, so a number sent as a string would be noticed, and the board id below is
        // quoted to match.
        string Keys(Received e) => string.Join(",", Payload(e).EnumerateObject().Select(p => p.Name + "=" + p.Value.GetRawText()));
        var board = "\"" + bed.BoardId + "\"";
        Assert.Equal([$"gameId={board},userId=\"u1001\"", $"gameId={board},userId=\"u1001\",diceValue=4"], bed.Emits("rollDice", mark).Select(Keys));
        Assert.Equal([$"gameId={board},score=12,eventId=7,fromLocal=true", $"gameId={board},score=5"], bed.Emits("updateScoreV2", mark).Select(Keys));
        Assert.Equal([""], bed.Emits("getRoom", mark).Select(Keys));
        Assert.Equal(["messageId=2,userId=\"u1001\""], bed.Emits("sendEmoji", mark).Select(Keys));
    }

    [Fact]
    public void Pushes_of_the_wrong_shape_are_logged_and_dropped_and_the_open_cases_hold()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        bed.Join();
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "joined");
        var left = new List<string?>();
        // Collects the ids marked as having left, so the final check can show that nobody else was
        // added.
        bed.Socket.SetLeaveGameStatusEvent.AddListener(p => left.Add(p.userId));
        var mark = platform.Control.Mark;
        void Push(string name, object? payload) => platform.Control.Push(name, payload, userId: LudoMatchBed.UserId, service: "ludo");

        // A start without its state asks for the state once.
        Push("startGame", new { statusCode = 200 });
        bed.Until(() => bed.Emits("gameSync", mark).Count == 1, "the state asked for");

        // Payloads of the wrong types: the envelope's payload reads as absent, or the push is not read at all.
        Push("rollDice", new { statusCode = 200, data = new { players = 5 } });
        Push("movePawn", "not an envelope");
        Push("gameEnd", new { statusCode = 200, data = "finished?" });

        // An announcement without an opponent shows nothing.
        var alone = bed.ServerBoard();
        Push("preStartGame", new { statusCode = 200, data = alone });

        // A player left, and the list lacks the own player: only the others are marked.
        Push("exitGame", new { statusCode = 200, data = new { state = 2, players = new[] { new { userId = "b-gone", name = "Gone", state = 5 }, new { userId = "b-here", name = "Here", state = 2 } } } });
        // Of the two players sent, only b-gone has state 5; b-here has state 2 and must not be
        // marked.
        bed.Until(() => left.Count == 1, "the other player marked");
        // A waiting start that names no board keeps the joined one.
        Push("startGame", new { statusCode = 200, data = new { state = 1, players = new[] { new { userId = LudoMatchBed.UserId, name = "Me", state = 1 } } } });
        // This push was sent last, so its log line shows that the client has got through the ones
        // before it; the checks below can then rule out late effects.
        bed.Until(() => bed.LogLines.Any(l => l.Contains("without its board id", StringComparison.Ordinal)), "the start read");
        bed.For(0.5);

        Assert.Equal(["b-gone"], left);
        // Name and search animation are unchanged, so the announcement without an opponent did not
        // touch the screen.
        Assert.Equal("Searching...", bed.Matchmaking!._player2Name!.Value);
        Assert.True(bed.Matchmaking._animatonObjectsContainor!.ActiveSelf);
        Assert.True(bed.Socket.IsSocketConnected);
        Assert.Empty(bed.Emits("appDisconnect", mark));
        Assert.Equal(LudoMatchBed.Lobby, bed.ActiveScene);
        Assert.Equal(bed.BoardId, bed.Socket._boardId);
        var warnings = string.Join("\n", bed.LogLines);
        // Still the one request caused by the start without a state: the later malformed pushes
        // are logged but ask for nothing.
        Assert.Single(bed.Emits("gameSync", mark));
        Assert.Contains("reply without match state (status 200); asking for the state once more", warnings);
        Assert.Contains("\"rollDice\" push without match state", warnings);
        Assert.Contains("\"gameEnd\" push without match state", warnings);
        Assert.Contains("\"preStartGame\" lists no opponent", warnings);
    }

    [Fact]
    public void The_own_player_leaving_tears_the_match_down_and_a_timed_out_one_sees_the_time_out_panel()
    {
        // Each half has its own block, so the first bed is disposed before the second one is
        // created.
        using (var bed = new LudoMatchBed(platform))
        {
            bed.OpenBoard(new { capacity = 2, seats = new[] { new { userId = LudoMatchBed.UserId } }, bots = 1, botThinkMs = 50, clientPace = false, preStartMs = 200 });
            bed.Join();
            bed.Until(() => bed.Player.Initialised > 0, "started");
            var mark = platform.Control.Mark;
            // The leave is made on the server, so the client learns of it only through the push
            // and must tear down by itself.
            platform.Control.Post($"/ludo/boards/{bed.BoardId}/leave", new { userId = LudoMatchBed.UserId });
            bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard after leaving");
            Assert.Equal("On Game Exit - Exit State", Payload(bed.Emits("appDisconnect", mark)[0]).GetProperty("reason").GetString());
            Assert.Contains(bed.Analytics.Events, e => e.Name == "LeaveGame" && Equals(e["GameId"], 1L));
        }
        using (var bed = new LudoMatchBed(platform))
        {
            var timedOut = 0;
            bed.Socket.EnableTimeOutPanelEvent.AddListener(() => timedOut++);
            // Set before the join so that no turn is played: with a turnTime of 400 each own turn
            // runs out, and the third miss raises the panel.
            bed.Player.Playing = false;
            bed.OpenBoard(new { capacity = 2, seats = new[] { new { userId = LudoMatchBed.UserId } }, bots = 1, botThinkMs = 50, clientPace = false, preStartMs = 200, turnTime = 400 }, [3, 3, 3, 3, 3, 3]);
            bed.Join();
            bed.Until(() => timedOut == 1, "time-out panel after three missed turns", 30000);
            Assert.Null(ServerLudo.NetworkConstant.GameServerIP);
        }
    }

    [Fact]
    public void A_client_started_again_with_a_stored_board_asks_for_its_state_when_it_connects()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        bed.Join();
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "joined");

        // The next run knows the board only from the store.
        bed.Socket.CloseSocket();
        // Clears the state held in memory. The board id is stored only afterwards, so the reset
        // cannot affect it.
        bed.Socket.ResetData();
        PlayerPrefs.SetString(StringConstants.Pp_BoardId, bed.BoardId);
        var mark = platform.Control.Mark;
        // No JoinGame follows: connecting alone must read the stored id, put it into gameSync and
        // restore _boardId.
        bed.Socket.ConnectToServer(bed.ServerIp);

        bed.Until(() => bed.Player.Synced == 1, "the stored board's state accepted");
        Assert.Equal(bed.BoardId, Payload(Assert.Single(bed.Emits("gameSync", mark))).GetProperty("gameId").GetString());
        Assert.Equal(bed.BoardId, bed.Socket._boardId);
    }

    [Fact]
    public void Roll_pushes_are_kept_but_not_shown_while_coming_back_and_wait_for_the_synced_turn()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        bed.Join();
        bed.Until(() => bed.Socket.CurrentState == GameState.WAITING, "joined");
        var shown = 0;
        bed.Socket.OnRollDiceEvent.AddListener(_ => shown++);
        // Takes the server's current state and replaces only rolledValues with a single value, so
        // the push is valid in every other respect and each roll can be told apart.
        void PushRoll(int value)
        {
            var state = System.Text.Json.Nodes.JsonNode.Parse(bed.ServerBoard().GetRawText())!.AsObject();
            state["rolledValues"] = new System.Text.Json.Nodes.JsonArray(value);
            platform.Control.Push("rollDice", new { statusCode = 200, data = state }, userId: LudoMatchBed.UserId, service: "ludo");
        }

        // Two flags hold back the display in different ways. While IsComingBack is set, a roll
        // updates the state but raises no event; while isGameSyncing is set, the event waits until
        // the flag falls.
        bed.Socket.IsComingBack = true;
        PushRoll(5);
        // The list pattern matches only a list of exactly one element, 5; a null list or a longer
        // one keeps the wait going.
        bed.Until(() => bed.Socket._gameSyncData?.rolledValues is [5], "the roll kept");
        bed.For(0.3);
        Assert.Equal(0, shown);

        bed.Socket.IsComingBack = false;
        // A static flag, so it must be false again by the end or it would carry over into later
        // matches.
        GameComSocketLudo.isGameSyncing = true;
        PushRoll(3);
        bed.Until(() => bed.Socket._gameSyncData?.rolledValues is [3], "the second roll kept");
        bed.For(0.3);
        Assert.Equal(0, shown);
        GameComSocketLudo.isGameSyncing = false; // the board starts the synced turn
        // Two rolls were pushed but one is shown: the first, received while coming back, is not
        // made up for later.
        bed.Until(() => shown == 1, "the roll shown once the synced turn started");
    }

    [Fact]
    public void A_league_reply_ahead_of_the_stored_round_joins_its_board_otherwise_it_counts_down()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(WaitingBoard());
        var nextBoard = bed.BoardId;
        var waits = new List<long>();
        bed.Socket.OnTournamentSyncEvent.AddListener(waits.Add);
        // The league is in round 3, assigns this player the waiting board in that round, and
        // starts the next round in 60000 ms.
        platform.Control.Post("/ludo/leagues", new { tournamentId = "league-e2e", currentRound = 3, nextRoundStartIn = 60000, boards = new Dictionary<string, object> { ["3"] = new Dictionary<string, string> { [LudoMatchBed.UserId] = nextBoard } } });
        ServerLudo.NetworkConstant.GameServerIP = bed.ServerIp;
        // Only connects, so any joinGame in the log must have come from a league reply.
        bed.Socket.ConnectToServer(bed.ServerIp);
        bed.Until(() => bed.Socket.IsSocketConnected, "connected");
        bed.Socket.SetTournamentId("league-e2e");
        var mark = platform.Control.Mark;

        // Stored round 2, the league is in round 3 with a board for the player: it joins that board.
        PlayerPrefs.SetInt("CurrentTournamentRoundNo", 2);
        bed.Do(s => s.TournamentSync());
        // The league's round 3 is ahead of the stored 2, so the client takes the board from the
        // reply and joins it without a further call from the test.
        bed.Until(() => bed.Emits("joinGame", mark).Count == 1, "the next round's board joined");
        var join = Payload(bed.Emits("joinGame", mark)[0]);
        Assert.Equal(nextBoard, join.GetProperty("gameId").GetString());
        Assert.Equal(45000, join.GetProperty("gameServerTimeoutIn").GetInt64());
        Assert.Equal(2, Payload(bed.Emits("tournamentSync", mark)[0]).GetProperty("currentRound").GetInt32());

        // Stored round 3: the time until the next round is raised instead.
        PlayerPrefs.SetInt("CurrentTournamentRoundNo", 3);
        bed.Do(s => s.TournamentSync());
        bed.Until(() => waits.Count == 1, "the countdown");
        // The league's clock has moved on since it was posted, so the remaining time may be
        // somewhat below 60000, but not above it.
        Assert.InRange(waits[0], 50000, 60000);
        // Counted from the same mark, so the one entry is the earlier join: with stored and
        // current round both 3, the board is not joined again.
        Assert.Single(bed.Emits("joinGame", mark));
    }
}
