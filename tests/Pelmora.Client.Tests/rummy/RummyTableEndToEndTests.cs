/*
 * Runs the client's table from hand-over to its end, and through faults on the way, against a
 * server whose replies and connections the tests control. Each test opens a table, takes a mark,
 * hands the table over and steps frames until a call, message or field shows the next stage. Jump
 * skips a client delay such as the 5 s join retry, while For lets short stretches pass to show
 * that nothing happens yet. Whether the join was acknowledged, kept in PlayerPrefs under
 * JoinGameSent, decides if a reconnection sends "gameSync" or "joinGame".
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// A Rummy table against the stand-in's game server and a bot: handed over, joined, toss, deal, the bot's turns,
/// the own turn left to time out, the bot's finish, the declarations, FINISHED and "appDisconnect"; the join's
/// faults (7, 8, 400), drops before and after the join, a kick, a freeze and a restart mid-deal, and the
/// game-server wait ending on a finished table.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class RummyTableEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    /// <summary>
    /// Shared by the class's tests, so rules set on the server can outlive a test unless they are
    /// used up or cleared.
    /// </summary>
    private readonly LocalPlatformFixture platform = stepped.Platform;

    /// <summary>
    /// The short defaults let turns and declarations run out within a test. Tests that need a still
    /// board pass a turn time of 60000, and those about joining pass a start delay of 600000 so
    /// that no deal gets in between.
    /// </summary>
    private static object Table(int turnTime = 1500, int declareTime = 1500, int startDelay = 50) => new
    {
        mode = 1,
        seats = new[] { new { userId = RummyBed.UserId } },
        bots = 1,
        betValue = 2,
        commission = 10,
        turnTime,
        declareTime,
        tossTime = 100,
        startDelay,
        botThinkMs = 100,
    };

    private static string Reason(Received r) => r.Args[0].GetProperty("reason").GetString()!;

    [Fact]
    public void A_table_handed_over_plays_from_the_toss_to_its_end()
    {
        using var bed = new RummyBed(platform);
        bed.Open(Table());
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.Called("CardDistributor.StartAnimation"), "the deal");
        var client = bed.Client;
        var server = bed.Table();
        var own = server.GetProperty("seats").EnumerateArray().Single(s => s.GetProperty("userId").GetString() == RummyBed.UserId);
        // The seat number is the server's choice, so it is compared with the server's record and
        // not with a constant.
        Assert.Equal(own.GetProperty("index").GetInt32(), client.Index);
        Assert.Equal(2, client.PlayerCount);
        Assert.True(client.tossReceived);
        Assert.Equal(GameState.RUNNING, client._currentState);
        Assert.Equal(1, PlayerPrefs.GetInt(SocketCommunication.JoinGameSent));
        var join = bed.Emits("joinGame", mark).Single().Args[0];
        // The wait given to HandOver travels in the join; 45000 is what goes out when the test
        // names none.
        Assert.Equal(45000, join.GetProperty("gameServerTimeoutIn").GetInt64());
        Assert.Equal("rummy-point-2", join.GetProperty("contestId").GetString());
        var query = platform.Control.Log(mark, "connect", "rummy").Single(c => c.UserId == RummyBed.UserId).Query;
        Assert.Equal(RummyBed.Session, query.GetProperty("jwt").GetString());
        Assert.Equal(RummyBed.Session, query.GetProperty("token").GetString());
        // Compares the places of the first toss and the first deal in the call list, since both
        // being present would not prove their order.
        Assert.True(bed.Calls.IndexOf(bed.Calls.First(c => c.StartsWith("ChanceDistributor.ShowToss", StringComparison.Ordinal)))
            < bed.Calls.IndexOf(bed.Calls.First(c => c.StartsWith("CardDistributor.StartAnimation", StringComparison.Ordinal))), "toss before the deal");

        // The hand's groups go to the server only when they changed (the deal's own lay-out has sent its groups).
        bed.For(0.3);
        // A new mark, so that groupings sent by the deal are not counted and the later search for
        // "appDisconnect" starts here.
        mark = bed.Control.Mark;
        var melds = new AllMeldsList();
        melds.melds.Add(new CardMelds { meldLocation = 0, meldType = CardConstant.Invalid, cards = ["1 - heart - 5"] });
        client.SyncMelds(melds);
        client.SyncMelds(melds);
        // The same list object grows in place. The client still has to notice the change, so it
        // cannot go by the reference it was given last time.
        melds.melds.Add(new CardMelds { meldLocation = 1, meldType = CardConstant.Invalid });
        client.SyncMelds(melds);
        bed.Until(() => bed.Emits("syncMelds", mark).Count == 2, "two meld lists sent");
        // The second message must hold both groups, which shows that the text was made from the
        // list as it stood at the third call.
        Assert.Equal(melds.ToMeldText(), bed.Emits("syncMelds", mark)[1].Args[0].GetProperty("melds").GetString());

        // The bot draws and discards on its turns; the own turn runs out and the server discards for the player.
        bed.Until(() => bed.Called("CardHandler.DropCard") && bed.Called("CardHandler.SendCardToPlayer"), "a bot's draw and discard", 20000);
        bed.Until(() => bed.Called("CardHandler.DiscardCardSkipTurn"), "the own turn timed out", 20000);
        // One turn that ran out gives a count of 1 for the own seat.
        Assert.Contains($"RummyPlayerData.SetTurnsSkip({client.Index}, 1)", bed.Calls);

        // The bot shows a wrong hand: every player declares; the own groups are taken when its time runs out.
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bot", new { userId = bed.BotId, how = "wrong" });
        // The end of the message is fixed and its beginning is the server's reason, so the check
        // looks at the prefix and the suffix.
        bed.Until(() => bed.Calls.Any(c => c.StartsWith("CardHandler.ShowMessage(", StringComparison.Ordinal) && c.EndsWith("\n " + SocketCommunication.DeclareInstruction + ")", StringComparison.Ordinal)),
            "the declaration phase with the server's reason before the instruction", 20000);
        Assert.Contains("TimerBaseDemo.SetDeclare(true)", bed.Calls);
        // 1500 is the declaration time this table was opened with, so the clock starts again with
        // that value.
        Assert.Contains("TimerBaseDemo.Reset(1500)", bed.Calls);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count > 0, "the table's end told", 20000);
        Assert.Equal("Declare Event - Game FINISHED Point Rummy", Reason(bed.Emits("appDisconnect", mark)[0]));
        Assert.Equal(GameState.FINISHED, client._currentState);
        Assert.Contains("LastDealInfoSetter.DeclareAcknowledgement(declare)", bed.Calls);
        // A finished table stores the NoContest value, whereas a refused join removes the key
        // altogether.
        Assert.Equal(SocketCommunication.NoContest, PlayerPrefs.GetString(SocketCommunication.JoinedContest));
        // The client closes its connection once the server has acknowledged "appDisconnect".
        bed.Until(() => !client.IsSocketConnected, "the socket closed on the acknowledgement");
        // Its own close of a finished table is no weak network.
        Assert.False(client.DisconnectionPanel!.ActiveSelf);
        Assert.DoesNotContain("CardHandler.ShowMessage(" + SocketCommunication.WeakNetwork + ")", bed.Calls);
        var final = bed.Table();
        Assert.Equal(3, final.GetProperty("gameState").GetInt32());
        // The wrong show cost the bot 80 points at 2 a point; the own player won the amount less 10 %.
        var lines = final.GetProperty("result").EnumerateArray().ToDictionary(l => l.GetProperty("userId").GetString()!);
        Assert.Equal(-160, lines[bed.BotId].GetProperty("AmountChange").GetDouble());
        Assert.True(lines[RummyBed.UserId].GetProperty("IsWin").GetBoolean());
    }

    [Fact]
    public void A_join_answered_7_is_sent_again_after_5_s_and_then_8_ends_on_the_lobby_panel()
    {
        using var bed = new RummyBed(platform);
        // A start delay this long keeps the table waiting, so what is seen comes from the join
        // alone.
        bed.Open(Table(startDelay: 600000));
        // Two answers are lined up for "joinGame" and used in this order: the first join gets 7
        // and the repeated one gets 8.
        bed.Control.Post("/rummy/status", new { @event = "joinGame", status = 7, userId = RummyBed.UserId });
        bed.Control.Post("/rummy/status", new { @event = "joinGame", status = 8, errorMessage = "This table is over", userId = RummyBed.UserId });
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.Control.Log(mark, "ack", "rummy").Any(a => a.Event == "joinGame"), "the 7");
        // A retry without its delay would show up as a second "joinGame" in this time.
        bed.For(0.3);
        Assert.Single(bed.Emits("joinGame", mark));
        // Just past the 5 s delay, so the retry falls due without stepping through the whole wait.
        bed.Jump(5.1);
        bed.Until(() => bed.Emits("joinGame", mark).Count == 2, "joinGame again");
        var overlay = LoaderManager.Instance!;
        bed.Until(() => overlay.RetryPanel!.ActiveSelf, "the retry panel");
        Assert.Equal("This table is over", overlay.RetryTextHeading!.Value);
        Assert.Equal("GO TO LOBBY", overlay.RetryButtonText!.Value);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "appDisconnect");
        Assert.Equal("Join Game - Game FINISHED status 8", Reason(bed.Emits("appDisconnect", mark)[0]));
        // The table is over, so neither its contest nor its server address may remain for a later
        // join.
        Assert.False(PlayerPrefs.HasKey(SocketCommunication.JoinedContest));
        Assert.Null(NetworkConstant.GameServerIP);
    }

    [Fact]
    public void The_join_retry_stops_when_its_scene_goes()
    {
        using var bed = new RummyBed(platform);
        bed.Open(Table(startDelay: 600000));
        // Five refusals are more than the test needs: a retry that outlived its scene would find
        // the server still answering and be logged.
        bed.Control.Post("/rummy/tables/" + bed.TableId + "/not-ready", new { times = 5 });
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.Control.Log(mark, "ack", "rummy").Any(a => a.Event == "joinGame"), "the 7");
        // The scene is replaced while the retry is pending. The step after it lets the change take
        // effect before time jumps past the 5 s.
        SceneManager.LoadScene("Elsewhere");
        bed.Step();
        bed.Jump(5.1);
        bed.For(0.5);
        Assert.Single(bed.Emits("joinGame", mark));
        bed.Until(() => bed.Control.Log(mark, "disconnect", "rummy").Any(d => d.UserId == RummyBed.UserId), "the connection ended with its scene");
    }

    [Fact]
    public void A_join_refused_with_400_ends_the_table_and_reloads_the_scene()
    {
        using var bed = new RummyBed(platform);
        bed.Open(Table(startDelay: 600000));
        bed.Control.Post("/rummy/status", new { @event = "joinGame", status = 400, userId = RummyBed.UserId });
        var mark = bed.Control.Mark;
        bed.HandOver();
        // The first build is the test's own start, so a count of 2 means one reload.
        bed.Until(() => bed.SceneBuilds == 2, "the scene reloaded");
        Assert.Equal("Join Game - 400", Reason(bed.Emits("appDisconnect", mark).Single()));
        Assert.False(PlayerPrefs.HasKey(SocketCommunication.JoinedContest));
        // Without an acknowledged join the reloaded scene must not believe that it is already
        // seated.
        Assert.False(PlayerPrefs.HasKey(SocketCommunication.JoinGameSent));
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("kick")]
    [InlineData("freeze")]
    [InlineData("restart")]
    public void A_fault_mid_deal_resyncs_with_gameSync_and_ends_on_the_servers_state(string fault)
    {
        using var bed = new RummyBed(platform);
        // With the bot paused as well, no turn runs out between the fault and the comparison with
        // the server's record.
        bed.Open(Table(turnTime: 60000));
        bed.HandOver();
        bed.Until(() => bed.Called("CardDistributor.StartAnimation"), "the deal");
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        // Both positions are taken before the fault, so what the deal sent and called does not
        // pass for the recovery.
        var mark = bed.Control.Mark;
        var from = bed.Calls.Count;
        switch (fault)
        {
            // The returned 1 tells that exactly one connection was hit; with 0 the test would go
            // on without a fault.
            case "drop": Assert.Equal(1, bed.Control.Drop(RummyBed.UserId, service: "rummy")); break;
            case "kick": Assert.Equal(1, bed.Control.Kick(RummyBed.UserId, service: "rummy")); break;
            case "freeze":
                Assert.Equal(1, bed.Control.Freeze(RummyBed.UserId, service: "rummy"));
                bed.Jump(60); // only the client's ping watchdog notices a frozen server
                break;
            case "restart": bed.Control.Restart("rummy", delayMs: 300); break;
        }
        // The message is matched without its closing bracket and counted from the fault on.
        bed.Until(() => bed.Called("CardHandler.ShowMessage(" + SocketCommunication.WeakNetwork, from), "the drop seen");
        if (fault == "kick")
        {
            // The server ended the session: the client connects again on its own after 3000 ms.
            bed.For(0.3);
            // An attempt to reconnect at once would already have asked for the state here. The
            // jump of 3.1 s then passes the 3000 ms delay.
            Assert.Empty(bed.Emits("gameSync", mark));
            bed.Jump(3.1);
        }
        bed.Until(() => bed.Emits("gameSync", mark).Count > 0, "the state asked for after reconnecting", 30000);
        // The join was acknowledged before the fault, so the client asks for the state and does
        // not join a second time.
        Assert.Empty(bed.Emits("joinGame", mark));
        // The rebuild alone is not enough: fields may still change until the client has stopped
        // syncing.
        bed.Until(() => bed.Called("CardHandler.SyncGameCards", from) && !bed.Client.isSyncing, "the board rebuilt from the server's record");
        var server = bed.Table();
        Assert.Equal(server.GetProperty("currentTurnIndex").GetInt32(), bed.Client.CurrentIndex);
        Assert.Equal(server.GetProperty("turnState").GetString(), bed.Client.TurnState);
        Assert.Equal(GameState.RUNNING, bed.Client._currentState);
    }

    [Fact]
    public void A_drop_before_the_join_was_answered_sends_joinGame_again()
    {
        using var bed = new RummyBed(platform);
        bed.Open(Table(startDelay: 600000));
        // The server receives the first join but its answer is held back once, so the client never
        // learns that it is seated.
        bed.Control.WithholdAck("joinGame", count: 1, service: "rummy", userId: RummyBed.UserId);
        var mark = bed.Control.Mark;
        // Differs from the usual 45000, so that the repeated join can be seen to carry this
        // table's own wait.
        bed.HandOver(30000);
        bed.Until(() => bed.Emits("joinGame", mark).Count == 1, "the first joinGame");
        Assert.Equal(1, bed.Control.Drop(RummyBed.UserId, service: "rummy"));
        bed.Until(() => bed.Emits("joinGame", mark).Count == 2, "joinGame again after the reconnection", 30000);
        Assert.Equal(30000, bed.Emits("joinGame", mark)[1].Args[0].GetProperty("gameServerTimeoutIn").GetInt64());
        bed.Until(() => PlayerPrefs.GetInt(SocketCommunication.JoinGameSent) == 1, "the join acknowledged");
        // A state request would be wrong here, as the client has no acknowledged join to resume.
        Assert.Empty(bed.Emits("gameSync", mark));
    }

    [Fact]
    public void The_game_server_wait_ending_on_a_finished_table_shows_opponent_not_found()
    {
        using var bed = new RummyBed(platform);
        bed.Open(Table(startDelay: 600000));
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => PlayerPrefs.GetInt(SocketCommunication.JoinGameSent) == 1, "joined");
        // Ends the table in the server's record; the client learns of it through the request made
        // below.
        bed.Control.Post($"/rummy/tables/{bed.TableId}/state", new { state = 3 });
        // Given without a count, the rule holds until it is cleared, so the server's answer cannot
        // be what closes the socket.
        bed.Control.WithholdAck("appDisconnect", service: "rummy", userId: RummyBed.UserId);
        // What the joining socket's game-server wait does when it runs out.
        bed.Client.ResyncReason = GameSyncEnums.FromTimeout;
        bed.Client.AskForData();
        var overlay = LoaderManager.Instance!;
        bed.Until(() => overlay.ConfirmationPanel!.ActiveSelf, "the confirmation panel");
        Assert.Equal(SocketCommunication.OpponentNotFound, overlay.NoOpponentInstruction!.Value);
        Assert.Equal("GO TO LOBBY", overlay.NoOpponentButtonText!.Value);
        bed.Until(() => bed.Emits("appDisconnect", mark).Count == 1, "appDisconnect");
        Assert.Equal("Game Sync Timeout", Reason(bed.Emits("appDisconnect", mark)[0]));
        // The reason is used once. If it stayed, a later resync would be treated as a timeout
        // again.
        Assert.Equal(GameSyncEnums.none, bed.Client.ResyncReason);
        Assert.Equal(SocketCommunication.NoContest, PlayerPrefs.GetString(SocketCommunication.JoinedContest));
        // The server never acknowledges the end: the client closes the connection itself after 5 s.
        bed.For(0.3);
        // Still connected after 0.3 s, which shows that the client waits for the acknowledgement
        // before it closes on its own.
        Assert.True(bed.Client.IsSocketConnected);
        bed.Jump(5.1);
        bed.Until(() => !bed.Client.IsSocketConnected, "the socket closed without the acknowledgement");
        // The platform is shared, so the withheld acknowledgement would otherwise reach into the
        // tests that follow.
        bed.Control.ClearAckRules();
    }

    [Fact]
    public void A_client_started_again_joins_the_running_deal_and_lays_the_board_out_from_the_reply()
    {
        using var bed = new RummyBed(platform);
        bed.Open(Table(turnTime: 60000));
        bed.HandOver();
        bed.Until(() => bed.Called("CardDistributor.StartAnimation"), "the deal");
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        // A new scene as after a restart of the app: nothing remembers the join.
        bed.Client.CloseSocket();
        // With this entry left in place the client would take the join as done and ask for the
        // state.
        PlayerPrefs.DeleteKey(SocketCommunication.JoinGameSent);
        SceneManager.LoadScene(RummyBed.SceneName);
        bed.Step();
        // The seats added earlier went with the old scene, so the new one needs its own before the
        // hand-over.
        bed.AddSeats();
        // The first run left a deal and a join of its own; counting starts here so that they do
        // not satisfy the checks.
        var from = bed.Calls.Count;
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.Called("CardHandler.SortAllDropCards(false)", from), "the join catch-up");
        Assert.Single(bed.Emits("joinGame", mark));
        // The hand has 13 cards, or 14 while a drawn card has not been discarded; either is a
        // valid moment to come back.
        Assert.True(bed.Called("CardHandler.SyncGameCards([13])", from) || bed.Called("CardHandler.SyncGameCards([14])", from));
        Assert.True(bed.Called("CardHandler.SortOnBasisOfCards", from));
        var server = bed.Table();
        Assert.Equal(server.GetProperty("currentTurnIndex").GetInt32(), bed.Client.CurrentIndex);
        Assert.Equal(GameState.RUNNING, bed.Client._currentState);
        Assert.False(bed.Client.isSyncing);
        // The entry was deleted above, so a 1 shows that this second join was acknowledged.
        Assert.Equal(1, PlayerPrefs.GetInt(SocketCommunication.JoinGameSent));
    }
}
