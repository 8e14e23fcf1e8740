/*
 * Plays online Ludo matches through the client's own socket and compares the outcome with the
 * board the server holds. Each test opens a LudoMatchBed, posts a board, joins, and then waits on
 * conditions with bed.Until, because replies and pushes arrive only as time passes.
 * platform.Control plays the server operator: it injects faults, withholds acknowledgements and
 * keeps a log. A Mark taken before an action limits later log queries to what followed it, so
 * where a mark is placed decides what each count means. The fixture is shared by the tests of the
 * class, so rules set on it must be cleared again.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Match;

/// <summary>
/// Whole online Ludo matches at the socket level against the stand-in's Ludo server: join, matchmaking,
/// the start loading the board scene, rolls and moves to game over, teardown to "Dashboard"; and the same
/// match through drops, kicks, frozen and restarted servers.
/// </summary>
[Collection(MatchLane.Matches)]
public sealed class LudoMatchEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    /// <summary>Each seat opens with a six and a small step, so both sides move pawns every turn.</summary>
    private static readonly int[] Dice = [6, 4, 6, 5, 6, 3, 6, 2, 6, 1, 6, 4, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2, 3, 2];

    /// <summary>
    /// Describes a two-seat board where the bot takes the seat the player leaves free. Only the
    /// match length varies: 6 is enough for a full game, while tests that interrupt a match pass 10
    /// or 20 so that it is still running when they step in. The stake field wa = 180 is what the
    /// first test reads back as the prize pool text "180".
    /// </summary>
    private static object Board(int moves = 6) => new
    {
        capacity = 2,
        seats = new[] { new { userId = LudoMatchBed.UserId, name = "Demo Player" } },
        bots = 1,
        moves,
        botThinkMs = 50,
        clientPace = false,
        preStartMs = 300,
        syncAfter = 1000,
        contestType = 2,
        wa = 180,
    };

    [Fact]
    public void A_whole_match_from_join_to_the_dashboard()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(Board(), Dice);
        // Taken before the join, so the request checks at the end cover the whole match.
        var mark = platform.Control.Mark;

        bed.Join();
        var screen = bed.Matchmaking!;
        bed.Until(() => screen._player1Name!.Value == "Demo Player", "own player on the matchmaking screen");
        Assert.True(screen._prizePool!.GameObject.ActiveSelf);
        Assert.Equal("180", screen._prizePoolValue!.Value);
        bed.Until(() => screen._player2Name!.Value.EndsWith("(bot)", StringComparison.Ordinal), "opponent on the matchmaking screen");
        // The counterpart is the waiting case, where this container stays active as long as the
        // opponent's name reads "Searching...".
        Assert.False(screen._animatonObjectsContainor!.ActiveSelf);

        bed.Until(() => bed.ActiveScene == StringConstants.LudoPelmora_LudoBoard && bed.Player.Initialised > 0, "board scene loaded and initialised");
        Assert.True(GameComSocketLudo.isGameStarted);
        bed.Until(() => bed.Player.GameOver is not null, "game over", 40000);

        var result = bed.Player.GameOver!;
        var server = bed.ServerBoard();
        Assert.Equal(GameState.FINISHED, result.state);
        Assert.Equal(server.GetProperty("state").GetInt32(), (int)result.state);
        AssertSamePawns(server, result);
        Assert.All(result.players!, p => Assert.InRange(p.rank, 1, 2));
        // Guards against a match that ends without the client really playing, for example one
        // carried by the bot alone.
        Assert.True(bed.Player.Moves >= 3, $"own moves {bed.Player.Moves}");
        Assert.False(GameComSocketLudo.isGameStarted);

        // Every request named the board; rolls name the own player; the end told the server once.
        Assert.All(bed.Emits("rollDice", mark), e => Assert.Equal(LudoMatchBed.UserId, e.Args[0].GetProperty("userId").GetString()));
        Assert.All(bed.Emits("movePawn", mark).Concat(bed.Emits("rollDice", mark)), e => Assert.Equal(bed.BoardId, e.Args[0].GetProperty("gameId").GetString()));
        // The close is awaited first, so the count below sees the finished leave; Assert.Single
        // then fails on a missing request as well as on a second one.
        bed.Until(() => !bed.Socket.IsSocketConnected, "socket closed by the appDisconnect acknowledgement");
        var leave = Assert.Single(bed.Emits("appDisconnect", mark));
        Assert.Equal("On Game End", leave.Args[0].GetProperty("reason").GetString());
        Assert.Equal(bed.BoardId, leave.Args[0].GetProperty("gameId").GetString());

        // The result screen's Home button.
        bed.Do(s => s.ReloadScene());
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard");
        Assert.Null(bed.Socket._boardId);
        Assert.False(PlayerPrefs.HasKey(ServerLudo.NetworkConstant.JoinedContest));
        // Counted again from the same mark: the leave was already sent at game end, so going home
        // must not send another.
        Assert.Single(bed.Emits("appDisconnect", mark));
        // Equals compares boxed values here, so an int 1 would not match; the event has to carry a
        // long.
        Assert.Contains(bed.Analytics.Events, e => e.Name == "MatchMaking" && Equals(e["GameId"], 1L));
        Assert.DoesNotContain(bed.LogLines, l => l.Contains(LudoMatchBed.Session, StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through the server's players and looks each one up by userId, so the order of the two
    /// lists does not matter. Single fails if the client lacks a player or holds it twice. The pawn
    /// positions themselves must agree element by element, in order.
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
    /// Each name must have a case in the test's switch. There is no default, so an unknown name
    /// would inject nothing and the test would time out waiting for the drop.
    /// </summary>
    public static TheoryData<string> Faults => ["drop", "kick", "freeze", "restart"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_mid_match_ends_on_the_servers_state_with_no_move_lost(string fault)
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(Board(moves: 10), Dice);
        bed.Join();
        // The fault must hit a match with progress to lose; two own moves out of a board set to 10
        // leave play on both sides of it.
        bed.Until(() => bed.Player.Moves >= 2, "two own moves");
        var mark = platform.Control.Mark;
        var disconnections = 0;
        // The event also fires with false, so only the true calls count as a lost connection.
        bed.Socket.Disconnection.AddListener(lost => { if (lost) disconnections++; });

        switch (fault)
        {
            // The expected 1 proves that the fault reached a connection; with 0 the rest would
            // test an undisturbed match.
            case "drop": Assert.Equal(1, platform.Control.Drop(LudoMatchBed.UserId, service: "ludo")); break;
            case "kick": Assert.Equal(1, platform.Control.Kick(LudoMatchBed.UserId, service: "ludo")); break;
            case "freeze":
                Assert.Equal(1, platform.Control.Freeze(LudoMatchBed.UserId, service: "ludo"));
                bed.Jump(60); // only the client's ping watchdog can notice a frozen server
                break;
            case "restart": platform.Control.Restart("ludo", delayMs: 300); break;
        }

        // The three waits follow the recovery in order: loss noticed, state requested, match
        // finished. Waiting for game over alone would also pass if the client never saw the fault.
        bed.Until(() => disconnections > 0, "the drop seen");
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "the state asked for after reconnecting", 30000);
        bed.Until(() => bed.Player.GameOver is not null, "game over", 60000);

        var result = bed.Player.GameOver!;
        Assert.Equal(GameState.FINISHED, result.state);
        AssertSamePawns(bed.ServerBoard(), result);
        // The mark lies after the first connection, so the single entry is the reconnection; a
        // second would mean the client connected twice for one fault.
        Assert.Single(platform.Control.Log(mark, "connect", "ludo"), c => c.UserId == LudoMatchBed.UserId);
    }

    [Fact]
    public void A_withheld_appDisconnect_acknowledgement_does_not_hold_the_teardown()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(Board(moves: 20), Dice);
        bed.Join();
        bed.Until(() => bed.Player.Moves >= 1, "an own move");
        // The player stops taking turns, so the match does not run on to its own end, which would
        // send an appDisconnect with another reason.
        bed.Player.Playing = false;
        platform.Control.WithholdAck("appDisconnect", service: "ludo");
        var mark = platform.Control.Mark;

        bed.Do(s => s.ReloadScene());
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "appDisconnect sent");
        bed.For(0.3);
        // With the acknowledgement missing, the teardown must still be waiting: the request is
        // out, but neither the socket nor the scene has changed.
        Assert.True(bed.Socket.IsSocketConnected);
        Assert.NotEqual(StringConstants.Dashboard, bed.ActiveScene);

        // Jumps half a second past the client's limit. Dividing by 1000.0 keeps the fraction that
        // an integer division would cut off.
        bed.Jump(GameComSocketLudo.AppDisconnectAckTimeoutMs / 1000.0 + 0.5);
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "dashboard after the bounded wait");
        Assert.False(bed.Socket.IsSocketConnected);
        Assert.Equal("Reload Scene", bed.Emits("appDisconnect", mark)[0].Args[0].GetProperty("reason").GetString());
        // The platform outlives this test, and a rule left behind would withhold acknowledgements
        // from the next one.
        platform.Control.ClearAckRules();
    }

    [Fact]
    public void A_resume_asks_for_the_state_once_even_across_a_drop()
    {
        using var bed = new LudoMatchBed(platform);
        bed.OpenBoard(Board(moves: 20), Dice);
        bed.Join();
        bed.Until(() => bed.Player.Moves >= 1, "an own move");
        bed.Player.Playing = false;
        bed.For(0.5);

        // Back from the background while connected: one "gameSync", and the accepted state clears the flag.
        var mark = platform.Control.Mark;
        bed.Statics.Engine.NotifyApplicationPause(true);
        Assert.True(bed.Socket.IsComingBack);
        bed.Statics.Engine.NotifyApplicationPause(false);
        bed.Until(() => !bed.Socket.IsComingBack, "accepted state after the resume");
        // An extra second gives a duplicate request time to show up before the count.
        bed.For(1);
        Assert.Single(bed.Emits("gameSync", mark));

        // Paused, dropped, resumed while reconnecting: the reconnection's request is the only one.
        mark = platform.Control.Mark;
        bed.Statics.Engine.NotifyApplicationPause(true);
        platform.Control.Drop(LudoMatchBed.UserId, service: "ludo");
        // The resume must come after the loss is seen, otherwise it would repeat the connected
        // case above.
        bed.Until(() => !bed.Socket.IsSocketConnected, "drop seen");
        bed.Statics.Engine.NotifyApplicationPause(false);
        bed.Until(() => !bed.Socket.IsComingBack, "accepted state after the reconnection", 30000);
        bed.For(1.5);
        Assert.Single(bed.Emits("gameSync", mark));
        Assert.Contains("manager State : ", string.Join("\n", bed.LogLines));
    }
    [Fact]
    public void A_teardown_during_a_drop_closes_the_socket_for_good_and_the_next_match_reaches_another_game_server()
    {
        using var bed = new LudoMatchBed(platform);
        bed.Statics.Engine.Scenes.Register(StringConstants.Dashboard, () => { });
        bed.OpenBoard(Board(moves: 20), Dice);
        bed.Join();
        bed.Until(() => bed.Player.Moves >= 1, "an own move");
        bed.Player.Playing = false;

        // The connection drops; while it is reconnecting by itself the match is torn down.
        var mark = platform.Control.Mark;
        platform.Control.Drop(LudoMatchBed.UserId, service: "ludo");
        bed.Until(() => !bed.Socket.IsSocketConnected, "drop seen");
        bed.Socket.ReloadScene();
        bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "back on the dashboard");
        // Leaves the interrupted automatic reconnection time to fire, so the missing connect entry
        // below means it was cancelled and not merely late.
        bed.For(5);
        Assert.DoesNotContain(platform.Control.Log(mark), e => e is { Kind: "connect", Service: "ludo" } && e.UserId == LudoMatchBed.UserId);
        Assert.False(bed.Socket.IsConnected);

        // The next match is on the casual game server: the socket connects there, not back to the old one.
        var casual = platform.Control.Post("/casual/boards", new { gameId = 3, seats = new[] { new { userId = LudoMatchBed.UserId, name = "Demo Player" } }, gameTime = 60000 });
        // Order matters: the board id is set first, the connection must be up, and only then does
        // JoinGame send the request.
        bed.Socket.SetBoardId(casual.GetProperty("boardId").GetString()!);
        bed.Socket.ConnectToServer(casual.GetProperty("serverIp").GetString()!);
        bed.Until(() => bed.Socket.IsSocketConnected, "connected to the casual game server");
        bed.Socket.JoinGame(45000);
        bed.Until(() => bed.Emits("joinGame", mark).Any(e => e.Service == "casual"), "joinGame on the casual server");
        // The mark predates the drop, so this also rules out a late return to the Ludo server
        // while the casual match is being joined.
        Assert.All(platform.Control.Log(mark).Where(e => e.Kind == "connect" && e.UserId == LudoMatchBed.UserId), e => Assert.Equal("casual", e.Service));
    }
}
