/*
 * Plays tables through the real scene and compares two records of the same game: the client's
 * fields and recorded calls, and the table as the server holds it. A test opens a table, hands it
 * over and then steps frames with Until, because requests and replies need frames to travel.
 * Control.Mark and Calls.Count are taken before an action so that later searches see just what
 * followed it. A move goes through the helpers in a fixed order: OwnTurn, a draw, Settle until the
 * card has landed, then Discard.
 */
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Device;
using Rummy;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// The client's own "Rummy" scene against the stand-in: a handed-over table fills the seats and the header
/// in landscape with the platform's skin, and a Point Rummy table is played at the socket level through the
/// client's own requests (both stacks, discards, synced groups, finish, a valid show) to FINISHED; an exit
/// while the table waits leaves it with "leaveRoom"; a refused discard gives input back after 5 s.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class RummyPlayEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    /// <summary>
    /// The class's tests share this platform, so each one opens a table of its own and keeps its
    /// state in its own bed.
    /// </summary>
    private readonly LocalPlatformFixture platform = stepped.Platform;

    /// <summary>
    /// Turn and declaration times are long so that neither runs out while a test acts, and the
    /// toss, start and bot delays are short to save steps. The sorted deck makes the deal
    /// predictable; the valid show relies on it.
    /// </summary>
    internal static object PointTable(object seats, int bots) => new
    {
        mode = 1, seats, bots, betValue = 2, commission = 10, deckOrder = "sorted", turnTime = 60000, declareTime = 60000,
        tossTime = 100, startDelay = 50, botThinkMs = 100,
    };

    /// <summary>
    /// Single throws when no seat or more than one has this id, so a wrong table fails here and not
    /// in a later comparison.
    /// </summary>
    internal static JsonElement Seat(JsonElement table, string userId) =>
        table.GetProperty("seats").EnumerateArray().Single(s => s.GetProperty("userId").GetString() == userId);

    internal static List<string> Cards(JsonElement seat) =>
        seat.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("id").GetString()!).ToList();

    /// <summary>Ends the bot's turns (its moves are paused) until the own turn starts.</summary>
    internal static void OwnTurn(RummyBed bed)
    {
        // The condition also acts: each poll that finds another player on turn posts end-turn.
        // When the own seat is on turn but its state is not yet "start", it just waits, since
        // another end-turn would end the player's own turn.
        bed.Until(() =>
        {
            var t = bed.Table();
            if (t.GetProperty("currentTurnIndex").GetInt32() == bed.Client.Index) return t.GetProperty("turnState").GetString() == "start";
            bed.Control.Post($"/rummy/tables/{bed.TableId}/end-turn", new { });
            return false;
        }, "the own turn");
        // The server's record runs ahead of the client. Without this second wait a draw could be
        // asked for before the client knows it is on turn.
        bed.Until(() => bed.Client.CurrentIndex == bed.Client.Index, "the client on turn");
    }

    /// <summary>The id of the card the closed stack's draw handed to the hand (the landing the play code flies).</summary>
    private static string DrawClosed(RummyBed bed)
    {
        // Remembers where the call list ends, so a card handed over by an earlier draw is not
        // taken for this one.
        var from = bed.Calls.Count;
        bed.Client.CardDrawClose();
        bed.Until(() => bed.Called("CardHandler.NewCardToGroup(", from), "the drawn card handed to the hand");
        // The card is still in flight here and the client counts as syncing until it lands; Settle
        // waits for that, so the caller may discard at once.
        Assert.True(bed.Client.isSyncing);
        Settle(bed);
        var call = bed.Calls.Skip(from).First(c => c.StartsWith("CardHandler.NewCardToGroup(", StringComparison.Ordinal));
        // Cuts the prefix and the closing bracket: "CardHandler.NewCardToGroup(1 - heart - 5)"
        // gives "1 - heart - 5".
        return call["CardHandler.NewCardToGroup(".Length..^1];
    }

    /// <summary>Waits until every card flight has landed (a drawn card's landing ends the client's sync wait).</summary>
    internal static void Settle(RummyBed bed) =>
        bed.Until(() => bed.Client.CardHandler!.FlightsRunning == 0 && !bed.Client.isSyncing, "the card flights landed");

    private static void Discard(RummyBed bed, string id)
    {
        var from = bed.Calls.Count;
        bed.Client.CardDiscard(id);
        bed.Until(() => bed.Called("CardHandler.DiscardCardAcknowledgement", from), "the discard acknowledged");
        Assert.True(bed.Client.CardHandler!.EnabledInput);
    }

    /// <summary>
    /// Each group gets its position as location and is marked a pure sequence without a look at its
    /// cards. An empty group keeps its place, so a third, empty one has location 2.
    /// </summary>
    private static AllMeldsList Melds(params IEnumerable<string>[] groups) => new()
    {
        melds = groups.Select((g, i) => new CardMelds { meldLocation = i, meldType = CardConstant.PureSequence, cards = g.ToList() }).ToList(),
    };

    [Fact]
    public void A_handed_over_table_shows_its_seats_and_header_and_plays_through_the_clients_requests_to_a_valid_show()
    {
        using var bed = new RummyBed(platform, realScene: true);
        var scene = bed.Scene!;
        bed.Until(() => scene.Skin.Applied, "the platform's skin applied");
        Assert.Equal(16, scene.Skin.GetImage("card_background")!.Rect.Width); // the skin's, not the drawn one
        bed.Open(PointTable(new[] { new { userId = RummyBed.UserId } }, bots: 1));
        // Paused before the hand-over, so the bot cannot make a move of its own before the test
        // takes control of the turns.
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        // Taken before the hand-over because the counts at the end of the test cover the whole
        // game.
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => scene.Seats.m_FirstPlayer.m_PlayerName!.Value.Length > 0, "the seats filled");
        bed.Until(() => GameConfiguration.IsLandscapeReady && scene.Configuration.TableStarts > 0, "the table in landscape");
        Assert.False(scene.Data.Lobby!.ActiveSelf);
        Assert.True(scene.Data.Game!.ActiveSelf);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.Equal(("Demo P...", "D"), (scene.Seats.m_FirstPlayer.m_PlayerName!.Value, scene.Seats.m_FirstPlayer.m_PlayerFirstCharacter!.Value));
        Assert.Equal("Asha (bot)", scene.Seats.ListItems[0].m_PlayerName!.Value);
        // One bot means one opponent, so the second opponent's place stays hidden.
        Assert.False(scene.Seats.ListItems[1].PlayerData!.GameObject.ActiveSelf);
        var room = bed.Table().GetProperty("roomId").GetInt64();
        bed.Until(() => scene.Seats.headerText!.Value.Length > 0, "the header");
        Assert.Equal($"Game id: {room}   |   Point Rummy   |    ₹2", scene.Seats.headerText!.Value);
        // Both sides are awaited: the client must have seen the game start and the server must
        // hold the full hand of 13.
        bed.Until(() => bed.Client._currentState == GameState.RUNNING && Cards(Seat(bed.Table(), RummyBed.UserId)).Count == 13, "the deal");

        // A draw from the closed stack, its card discarded. (The paused bot's turns run out: at most two, a third would
        // put it out of the table.)
        OwnTurn(bed);
        Discard(bed, DrawClosed(bed));
        // The open card the bot's timed-out turn leaves is drawn and put on the finish slot.
        OwnTurn(bed);
        // The first entry of "open" is the card on top; the check after the draw confirms it by
        // finding that id in the player's hand.
        var top = bed.Table().GetProperty("open").EnumerateArray().First().GetProperty("id").GetString()!;
        var drew = bed.Calls.Count;
        bed.Client.CardDrawOpen();
        bed.Until(() => bed.Called("CardHandler.DrawCardAcknowledgement", drew), "the open draw acknowledged");
        Assert.Contains(top, Cards(Seat(bed.Table(), RummyBed.UserId)));

        // Regroupings go to the server once per change and are kept as the player's groups.
        var hand = Cards(Seat(bed.Table(), RummyBed.UserId)).Where(id => id != top).OrderBy(id => CardIdentifier.RankToInt(id.Split(" - ")[2])).ToList();
        // The landing and the lay-out may send groupings of their own. They get time to go out
        // before the mark, or they would be counted below.
        Settle(bed);
        bed.For(0.3);
        var synced = bed.Control.Mark;
        bed.Client.SyncMelds(Melds(hand));
        // The same grouping a second time must send nothing, so the three SyncMelds calls make two
        // messages.
        bed.Client.SyncMelds(Melds(hand));
        // The hand is back at 13 dealt cards plus the open one; without that card 13 remain.
        // Sorted by rank they fall into a run of 6 and a run of 7, and the empty third group tests
        // what a declaration does with it.
        var split = Melds(hand.Take(6), hand.Skip(6), []);
        bed.Client.SyncMelds(split);
        bed.Until(() => bed.Emits("syncMelds", synced).Count == 2, "two groupings synced");
        // Until stops as soon as the second message is there, so a late third one needs this extra
        // time to show itself.
        bed.For(0.3);
        Assert.Equal(2, bed.Emits("syncMelds", synced).Count);
        // The server keeps the empty group as well; it is dropped from the declaration, not from
        // the synced groups.
        bed.Until(() => Seat(bed.Table(), RummyBed.UserId).GetProperty("melds").GetArrayLength() == 3, "the groups kept");

        // The show: the two runs declared, the empty group left out.
        var finished = bed.Calls.Count;
        bed.Client.Finish(top);
        bed.Until(() => bed.Called("CardHandler.ShowFinishCard", finished), "the finish acknowledged");
        var declared = bed.Control.Mark;
        bed.Client.Declare(split);
        bed.Until(() => bed.Emits("declare", declared).Count == 1, "the declaration sent");
        // The melds travel as JSON text inside the argument, hence the second parse.
        var sent = JsonDocument.Parse(bed.Emits("declare", declared)[0].Args[0].GetProperty("melds").GetString()!).RootElement;
        Assert.Equal(2, sent.GetArrayLength());
        bed.Until(() => bed.Called("CardHandler.DeclareAcknowledgement", finished), "the declaration acknowledged");
        Assert.Equal(SocketCommunication.WaitForOpponent, bed.Client.CardHandler!.MessageText);
        Assert.False(bed.Client.CardHandler.EnabledInput);
        // The paused bot has not declared and the declaration time is 60000, so the phase is ended
        // by request.
        bed.Control.Post($"/rummy/tables/{bed.TableId}/end-turn", new { });
        bed.Until(() => bed.Client._currentState == GameState.FINISHED, "the table finished");
        var final = bed.Table();
        Assert.Equal(3, final.GetProperty("gameState").GetInt32());
        Assert.True(Seat(final, RummyBed.UserId).GetProperty("result").GetProperty("valid").GetBoolean());
        Assert.Equal(5, Seat(final, RummyBed.UserId).GetProperty("pState").GetInt32());
        // Since the hand-over: one draw from each stack makes two, the first drawn card was
        // discarded and the open one finished.
        Assert.True(bed.Emits("drawCard", mark).Count == 2 && bed.Emits("discardCard", mark).Count == 1 && bed.Emits("finish", mark).Count == 1);
    }

    [Fact]
    public void An_exit_while_the_table_waits_leaves_it_with_leaveRoom_and_ends_the_connection()
    {
        using var bed = new RummyBed(platform, realScene: true);
        // The second seat belongs to a player who never joins and there are no bots, so the table
        // stays waiting.
        bed.Open(new { mode = 1, seats = new[] { new { userId = RummyBed.UserId }, new { userId = "u1002" } }, bots = 0 });
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.Called("ShowMatchMaking.") || bed.Emits("joinGame", mark).Count == 1, "joined");
        bed.Until(() => Pelmora.Platform.Storage.PlayerPrefs.GetInt(SocketCommunication.JoinGameSent) == 1, "the join acknowledged");
        Assert.Equal(GameState.WAITING, bed.Client._currentState);
        // InitiateMatch builds its request from this shared record, so the values set here must
        // come back in "tableInit". A bet of 0.5 is exact as a float and compares equal to the
        // double read from the JSON.
        var record = GamesAssistant.Asset;
        (record.gameType, record.roomMode, record.playerCount, record.betValue) = (1, 2, 2, 0.5f);
        bed.Client.InitiateMatch();
        bed.Until(() => bed.Emits("tableInit", mark).Count == 1, "the table-init request");
        var init = bed.Emits("tableInit", mark)[0].Args[0];
        Assert.Equal((1, 2, 2, 0.5, "rummy-point-2"), (init.GetProperty("gameType").GetInt32(), init.GetProperty("roomMode").GetInt32(),
            init.GetProperty("playerCount").GetInt32(), init.GetProperty("betValue").GetDouble(), init.GetProperty("contestId").GetString()));
        Assert.True(bed.Called("DataCommunication.EnableGame"));
        ExitButton(bed).Press();   // a waiting table is left at once, without a prompt
        Assert.False(bed.Client.LeaveGamePanel!.ActiveSelf);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "the table left");
        var leave = bed.Emits("leaveRoom", mark).Single().Args[0];
        Assert.Equal(bed.TableId, leave.GetProperty("tableId").GetString());
        // A waiting table is left with "leaveRoom" alone; "exitGame" belongs to a running one.
        Assert.Empty(bed.Emits("exitGame", mark));
        Assert.Equal("Leave Game", bed.Emits("appDisconnect", mark)[0].Args[0].GetProperty("reason").GetString());
        Assert.True(bed.Called("UIFlowhandler.LeaveGame"));
        Assert.False(bed.Client.letLeaveGame);
        Assert.Equal(3, Seat(bed.Table(), RummyBed.UserId).GetProperty("pState").GetInt32());
    }

    private static Pelmora.Platform.UI.Button ExitButton(RummyBed bed) =>
        bed.Client._matchmakingInstance!.ExitGame!.GetComponent<Pelmora.Platform.UI.Button>()!;

    /// <summary>
    /// Finds the button by its object name, which equals the label; Single fails if the prompt has
    /// none or two of them.
    /// </summary>
    private static Pelmora.Platform.UI.Button PromptButton(RummyBed bed, string label) =>
        bed.Client.LeaveGamePanel!.GetComponentsInChildren<Pelmora.Platform.UI.Button>().Single(b => b.Name == label);

    /// <summary>Exit on a running table drops the player: it asks first; "No" sends nothing, "Yes" exits.</summary>
    [Fact]
    public void Exit_on_a_running_table_asks_first_and_No_sends_nothing()
    {
        using var bed = new RummyBed(platform, realScene: true);
        bed.Open(PointTable(new[] { new { userId = RummyBed.UserId } }, bots: 1));
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        bed.HandOver();
        bed.Until(() => bed.Client._currentState == GameState.RUNNING, "the deal");
        var mark = bed.Control.Mark;
        ExitButton(bed).Press();
        Assert.True(bed.Client.LeaveGamePanel!.ActiveSelf);
        Assert.Equal(SocketCommunication.Drop20, bed.Client.LeaveInstructionText!.Value);
        PromptButton(bed, "No").Press();
        // A second of frames, so that a request sent by mistake would have reached the server's
        // log before the checks.
        bed.For(1);
        Assert.False(bed.Client.LeaveGamePanel.ActiveSelf);
        Assert.Empty(bed.Emits("exitGame", mark));
        Assert.Empty(bed.Emits("leaveRoom", mark));
        Assert.Equal(GameState.RUNNING, bed.Client._currentState);

        // The second press shows that "No" leaves the button and the prompt usable. The mark still
        // holds, as nothing was sent before.
        ExitButton(bed).Press();
        PromptButton(bed, "Yes").Press();
        bed.Until(() => bed.Emits("exitGame", mark).Count == 1, "the exit sent");
    }

    [Fact]
    public void A_refused_discard_changes_nothing_and_input_comes_back_five_seconds_later()
    {
        using var bed = new RummyBed(platform, realScene: true);
        bed.Open(PointTable(new[] { new { userId = RummyBed.UserId } }, bots: 1));
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        bed.HandOver();
        bed.Until(() => bed.Client._currentState == GameState.RUNNING && Cards(Seat(bed.Table(), RummyBed.UserId)).Count == 13, "the deal");
        // The server has dealt long before the cards stop moving; waiting here keeps the deal's
        // own steps away from the input checks.
        bed.Until(() => !bed.Client.CD_Instance!.Dealing, "the deal animated to its end");
        OwnTurn(bed);
        var drawn = DrawClosed(bed);
        // Tells the server to refuse the discard, although the card is really in the player's
        // hand.
        bed.Control.Post("/rummy/status", new { @event = "discardCard", status = 400, errorMessage = "Not your card" });
        var hand = bed.Client.CardHandler!;
        // Input is switched off by hand, so when it comes back the client's delayed step must have
        // done it.
        hand.DisableInput();
        var from = bed.Calls.Count;
        bed.Client.CardDiscard(drawn);
        bed.Until(() => LogCreator.Instance.AllLogs.Any(l => l.LM == "Something Went Wrong 400"), "the refusal logged");
        Assert.False(bed.Called("CardHandler.DiscardCardAcknowledgement", from));
        Assert.Contains(drawn, Cards(Seat(bed.Table(), RummyBed.UserId)));
        Assert.False(hand.EnabledInput);
        // 16 jumps of 0.3 s make 4.8 s, just short of the five. Input that returned earlier would
        // end the loop and fail the check after it.
        for (var i = 0; i < 16 && !hand.EnabledInput; i++) bed.Jump(0.3);
        Assert.False(hand.EnabledInput);
        // Up to four more jumps reach 6.0 s, so input has to return between 4.8 s and 6.0 s.
        for (var i = 0; i < 4 && !hand.EnabledInput; i++) bed.Jump(0.3);
        Assert.True(hand.EnabledInput);
    }
}
