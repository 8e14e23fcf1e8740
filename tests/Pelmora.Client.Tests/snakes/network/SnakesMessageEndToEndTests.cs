/*
 * Pushes single server messages, some well formed and some damaged, into a live match and checks
 * the client's reaction: a warning, a request for a fresh state, a leave with its reason, a panel
 * or the dashboard. A test takes its bed from Running, usually notes a control mark so that later
 * queries see just what follows it, edits a copy of the server's own board and pushes that. It
 * then waits with Until or For before it asserts. The sync flag is static and the platform is
 * shared through the fixture, so the opening sync has to be over before a push means anything.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using NewSnakeAndLadder;
using Pelmora.Client.Tests.LocalPlatform;

namespace Pelmora.Client.Tests.Snakes.Network;

/// <summary>
/// Single pushes into a running Snake and Ladder match, as a server (or a faulty one) sends them: bad
/// messages end on a warning with nothing stuck, and the state messages that end the match for this device.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class SnakesMessageEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    /// <summary>A running match whose own seat does not play, so the pushes under test are the only news.</summary>
    private SnakesMatchBed Running()
    {
        var bed = new SnakesMatchBed(platform);
        bed.Player.Playing = false;
        // With botThinkMs at 20000 the bot stays quiet for longer than the short waits in these
        // tests, so no move of its own mixes with the pushes.
        bed.OpenBoard(new { moves = 40, turnTime = 30000, botThinkMs = 20000 });
        bed.Join();
        // Both signs are needed: a sync still open here would blur the later checks that the flag
        // is down and the counts of gameSync requests.
        bed.Until(() => bed.Player.Initialised > 0 && !GameComSocketSL_New.isGameSyncing, "match running");
        bed.For(0.3);
        return bed;
    }

    /// <summary>
    /// Parses the raw text into a new mutable tree on each call, so edits made by a test do not
    /// reach the server's board.
    /// </summary>
    private static JsonObject State(SnakesMatchBed bed) => JsonNode.Parse(bed.ServerBoard().GetRawText())!.AsObject();

    /// <summary>
    /// Returns the node inside the given tree, not a copy, which is what lets SetOwnState edit in
    /// place. Single throws if the own player is missing or listed twice.
    /// </summary>
    private static JsonObject Own(JsonObject state) =>
        state["players"]!.AsArray().Select(p => p!.AsObject()).Single(p => (string?)p["userId"] == SnakesMatchBed.UserId);

    /// <summary>
    /// Writes the enum as its number, the form the messages carry, and changes the tree it is
    /// given.
    /// </summary>
    private static void SetOwnState(JsonObject state, PlayerState own) => Own(state)["state"] = (int)own;

    /// <summary>
    /// Each name selects a payload and a set of checks in the theory below. A name without an arm
    /// of its own falls into the default of both switches and runs as the status 400 case, so a new
    /// entry needs an arm in each.
    /// </summary>
    public static TheoryData<string> BadStates => ["no data", "no players", "own player absent", "unknown state", "status 9", "status 400"];

    [Theory]
    [MemberData(nameof(BadStates))]
    public void A_bad_state_message_warns_or_leaves_and_never_leaves_the_board_waiting(string kind)
    {
        using var bed = Running();
        // Kept as a reference so that Assert.Same can show that the stored state object itself was
        // left in place, not swapped for an equal one.
        var before = bed.Socket._gameSyncData;
        var mark = platform.Control.Mark;
        var state = State(bed);
        // All but "no data" start from the board's current state, so the named defect is the one
        // thing wrong with the message. The two status cases carry a complete state, which shows
        // that the status alone decides.
        object payload = kind switch
        {
            "no data" => new { statusCode = 200 },
            "no players" => new { statusCode = 200, data = Without(state, "players") },
            "own player absent" => new { statusCode = 200, data = WithoutOwn(state) },
            "unknown state" => new { statusCode = 200, data = With(state, "state", 42) },
            "status 9" => new { statusCode = 9, error = "Round closed", data = state },
            _ => new { statusCode = 400, data = state },
        };
        bed.Push("gameSync", payload);
        bed.For(0.5);

        Assert.False(GameComSocketSL_New.isGameSyncing);
        switch (kind)
        {
            // A message that cannot be used is dropped: the old state stays, a warning names the
            // event, and no disconnect is sent, so the match goes on.
            case "no data" or "unknown state":
                Assert.Same(before, bed.Socket._gameSyncData);
                Assert.Contains(bed.Warnings, w => w.Contains("gameSync", StringComparison.Ordinal));
                Assert.Empty(bed.Emits("appDisconnect", mark));
                break;
            case "no players" or "own player absent":
                // One odd state does not end the match: a fresh one is asked for, and the server's has the player.
                Assert.Empty(bed.Reasons(mark));
                Assert.NotEmpty(bed.Emits("gameSync", mark));
                // The request is answered from the real board, which still seats the player, and
                // that answer takes the loader down. The reasons are read again afterwards because
                // a late leave would show up only then.
                bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "the fresh state");
                Assert.Empty(bed.Reasons(mark));
                Assert.False(bed.Overlay.ConfirmationPanel!.ActiveSelf);
                break;
            case "status 9":
                // The reason text is the same for 8 and 9, while the message's own error text goes
                // to the panel.
                Assert.Equal(["Game Sync - Status 8 or 9"], bed.Reasons(mark));
                Assert.Equal("Round closed", bed.Overlay.NoOpponentInstruction!.Value);
                Assert.Same(before, bed.Socket._gameSyncData);
                break;
            default:
                bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
                Assert.Equal(["Game Sync - 400"], bed.Reasons(mark));
                return; // the dashboard takes the loader down
        }
        Assert.False(bed.Overlay.LoaderObject!.ActiveSelf);
    }

    [Fact]
    public void An_own_exit_in_a_state_leaves_once_and_shows_the_time_out_panel()
    {
        using var bed = Running();
        var timeOut = 0;
        bed.Socket.EnableTimeOutPanelEvent.AddListener(() => timeOut++);
        var mark = platform.Control.Mark;
        var state = State(bed);
        SetOwnState(state, PlayerState.AUTOEXIT);
        bed.Push("gameSync", new { statusCode = 200, data = state });
        bed.Until(() => timeOut == 1, "time-out panel");
        // Until returns at the first time-out event; the extra half second gives a second leave
        // time to appear, and the one-element list of reasons would then fail.
        bed.For(0.5);
        Assert.Equal(["Game Sync - Exit / AutoExit"], bed.Reasons(mark));
    }

    [Fact]
    public void An_own_win_in_a_state_raises_game_over_half_a_second_after_the_board_is_active()
    {
        using var bed = Running();
        var mark = platform.Control.Mark;
        var state = State(bed);
        // Board and own seat are both set, so the message describes a match that has ended with
        // this player as the winner.
        state["state"] = (int)GameState.FINISHED;
        SetOwnState(state, PlayerState.WON);
        bed.Push("gameSync", new { statusCode = 200, data = state });
        // The log line marks the start of the game-over step. GameOver must be null right then and
        // still null 0.2 seconds later, which lies inside the half-second delay.
        bed.Until(() => bed.LogLines.Any(l => l.StartsWith("********************  Active Scene Name - ", StringComparison.Ordinal)), "game over begun");
        Assert.Null(bed.Player.GameOver);
        bed.For(0.2);
        Assert.Null(bed.Player.GameOver);
        bed.Until(() => bed.Player.GameOver is not null, "game over");
        Assert.False(GameComSocketSL_New.isGameSyncing);
        Assert.Equal(["Game Sync - Won / Lost"], bed.Reasons(mark));
        // Skips to "init", then drops it and the one event after it. A "sync" directly after
        // "init" is therefore allowed, but a later one fails, since the finishing state must not
        // also be handed on as an ordinary sync.
        Assert.DoesNotContain("sync", bed.Player.Events.SkipWhile(e => e != "init").Skip(2));
    }

    [Fact]
    public void Turn_pushes_mark_extra_turns_ask_again_on_400_and_the_last_round_names_its_players()
    {
        using var bed = Running();
        var state = State(bed);
        var final = "";
        bed.Socket.OnFinalMoveData.AddListener(t => final = t);
        var moves = new List<bool>();
        bed.Socket.OnPawnMoveEvent.AddListener(r => moves.Add(r.data!.isExtraTurn));

        // The same turns left: the mover keeps the turn; one fewer: it passes. The server's flag is overwritten.
        bed.Push("movePawn", new { statusCode = 200, data = With(state, "isExtraTurn", false) });
        // The second push is measured against the first, so the order matters. Both carry the
        // opposite of the expected flag: a client that passed the flag through would give false,
        // true instead of true, false.
        var fewer = With(state, "gameTurnRemaining", (int)state["gameTurnRemaining"]! - 1);
        bed.Push("movePawn", new { statusCode = 200, data = With(fewer, "isExtraTurn", true) });
        bed.Until(() => moves.Count == 2, "two move pushes");
        Assert.Equal([true, false], moves);

        // Taken after the move pushes, so the request counted below can only come from the refused
        // roll.
        var mark = platform.Control.Mark;
        bed.Push("rollDice", new { statusCode = 400 });
        bed.Until(() => bed.Emits("gameSync", mark).Count == 1, "the state asked for after a refused roll");

        // Three names are the smallest list that shows both separators, the comma between the
        // first two and the ampersand before the last.
        var players = new JsonArray(new[] { "Asha", "Bilal", "Chen" }.Select(n => (JsonNode)new JsonObject { ["name"] = n }).ToArray());
        bed.Push("lastRound", new { statusCode = 200, data = With(state, "remainingPlayers", players) });
        bed.Until(() => final.Length > 0, "last round");
        Assert.Equal("Asha , Bilal & Chen", final);
    }

    [Fact]
    public void An_exit_push_without_the_own_player_marks_only_the_others()
    {
        using var bed = Running();
        var left = new List<string?>();
        bed.Socket.SetLeaveGameStatusEvent.AddListener(p => left.Add(p.userId));
        var over = 0;
        bed.Socket.SetGameOverDataEvent.AddListener(_ => over++);
        var mark = platform.Control.Mark;
        var state = WithoutOwn(State(bed));
        // The own seat has already been removed, so index 0 is sure to be another player.
        state["players"]![0]!["state"] = (int)PlayerState.EXIT;
        bed.Push("exitGame", new { statusCode = 200, data = state });
        bed.Until(() => left.Count == 1, "the other player marked");
        bed.For(0.3);
        Assert.Equal(0, over);
        Assert.Empty(bed.Emits("appDisconnect", mark));
    }

    [Fact]
    public void Leaving_the_match_ends_on_the_dashboard_by_the_exit_push_and_a_leave_never_sent_takes_the_loader_down()
    {
        using var bed = Running();
        // The server's answer to the leave is its push; the acknowledgement is not waited for.
        platform.Control.WithholdAck("exitGame", service: SnakesMatchBed.Service);
        var mark = platform.Control.Mark;
        bed.Do(s => s.ExitGame());
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard after the own exit");
        Assert.Equal(["On Game Exit - Exit State"], bed.Reasons(mark));
        Assert.Null(bed.Socket._boardId);

        // Clears what the first leave may have left on screen, so the last wait concerns the
        // second ExitGame.
        bed.Overlay.DisableLoader();
        bed.For(0.5);
        bed.Do(s => s.ExitGame()); // no connection any more: nothing is sent
        bed.Until(() => !bed.Overlay.LoaderObject!.ActiveSelf, "loader down after the leave that could not be sent");
    }

    private static JsonObject Without(JsonObject state, string key)
    {
        var copy = state.DeepClone().AsObject();
        copy.Remove(key);
        return copy;
    }

    /// <summary>
    /// Copies first, so one state can feed several payloads. The value must not already belong to
    /// another tree, because a JsonNode accepts one parent only.
    /// </summary>
    private static JsonObject With(JsonObject state, string key, JsonNode? value)
    {
        var copy = state.DeepClone().AsObject();
        copy[key] = value;
        return copy;
    }

    private static JsonObject WithoutOwn(JsonObject state)
    {
        var copy = state.DeepClone().AsObject();
        var players = copy["players"]!.AsArray();
        // The node has to come from the copy, since Remove looks for that very node; First throws
        // if the own player is not there.
        players.Remove(players.First(p => (string?)p!["userId"] == SnakesMatchBed.UserId));
        return copy;
    }
}
