/*
 * Feeds hand-made push records to the game client and checks its state, its log and the calls
 * noted by the table's widgets. The constructor wires a client to widgets that write into one
 * shared call list and seats the own user at 0 and a bot at 1. Push builds a valid record that
 * each test alters, the client handles it, and Run or Frame lets delayed work proceed before the
 * list is read. xUnit creates the class anew for each test, so the calls and the log start empty.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// The push dispatcher on records handed to it directly (no connection): the order of waiting card moves,
/// the turn changes, the seat and sound effects of an exit, the declaration phase, and bad records.
/// </summary>
[Collection("Engine")]
public sealed class PushDispatcherTests : SteppedEngineTest, IDisposable
{
    /// <summary>
    /// The seat holds this lower-case form while the stored setting and the pushed players use
    /// "U1001", so the tests exercise both spellings of the own id.
    /// </summary>
    private const string Me = "u1001";
    private const string Bot = "bot-7";
    private readonly List<string> calls = [];
    private readonly SocketCommunication client;

    public PushDispatcherTests()
    {
        // A new log for each test, so a warning found in AllLogs was written by this test and not
        // by an earlier one.
        LogCreator.Instance = new LogCreator();
        // The log target is static: it is set before the widgets are created and set back to null
        // in Dispose, so later tests do not write into this list.
        TableCalls.Log = calls;
        PlayerPrefs.SetString(SocketCommunication.UserIdKey, "U1001");
        GamesAssistant.Asset = new GamesAssistant();
        client = new GameObject("Client").AddComponent<SocketCommunication>();
        client.CardHandler = new GameObject("Hand").AddComponent<CardHandler>();
        client._timerBaseDemo = new GameObject("Timers").AddComponent<TimerBaseDemo>();
        client.SoundManagerInstance = new GameObject("Sound").AddComponent<global::Rummy.SoundManager>();
        client._matchmakingInstance = new GameObject("Seats").AddComponent<ShowMatchMaking>();
        client.CD_Instance = new GameObject("Deal").AddComponent<CardDistributor>();
        client.ChanceDistributorIns = new GameObject("Toss").AddComponent<ChanceDistributor>();
        client.gameConfiguration = new GameObject("Configuration").AddComponent<GameConfiguration>();
        foreach (var (index, user) in new[] { (0, Me), (1, Bot) })
        {
            var seat = new GameObject("Seat" + index).AddComponent<RummyPlayerData>();
            seat.Index = index;
            seat.UserId = user;
            client._timerBaseDemo.AllPlayer.Add(seat);
        }
        Frame();
    }

    public void Dispose() => TableCalls.Log = null;

    private static List<Player> Players() =>
        [new Player { index = 0, userId = "U1001", pState = PlayerState.PLAYING }, new Player { index = 1, userId = Bot, pState = PlayerState.PLAYING }];

    /// <summary>
    /// Defaults describe a running game with both seats playing and a turn of 30000 ms. The fill
    /// action runs last, so it can replace any default, even set the players to null.
    /// </summary>
    private static GameSyncResponse Push(string code, Action<GameSyncData>? fill = null, int status = 200)
    {
        var data = new GameSyncData { eventCode = code, players = Players(), gameState = GameState.RUNNING, totalTurnTime = 30000 };
        fill?.Invoke(data);
        return new GameSyncResponse { status = status, data = data };
    }

    /// <summary>
    /// Suit and rank are the same whatever the id says, so assertions on these cards have to go by
    /// the id.
    /// </summary>
    private static CardInfo Card(string id) => new() { id = id, suit = "heart", rank = "5" };

    /// <summary>
    /// Matches the start of the noted call, so a name alone counts calls with whatever arguments,
    /// and "Name(0," pins only the first one.
    /// </summary>
    private int Count(string prefix) => calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Card_moves_waiting_for_a_rebuild_are_applied_in_arrival_order()
    {
        // While this flag is set, card moves wait. Three are queued, and the run after them must
        // produce a warning but no move.
        client.isSyncing = true;
        client.OnCardDataRecived(Push("draw", d => { d.playedBy = Bot; d.from = "open"; }));
        client.OnCardDataRecived(Push("discard", d => { d.playedBy = Bot; d.draw = [Card("1 - heart - 5")]; d.changeTurn = true; d.currentTurnIndex = 0; }));
        client.OnCardDataRecived(Push("draw", d => { d.playedBy = Bot; d.from = "closed"; }));
        Run(0.35);
        Assert.Equal(0, Count("CardHandler.SendCardToPlayer"));
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == SocketCommunication.SyncingWarning);
        // Clearing the flag releases the queue; the next run has to apply all three moves.
        client.isSyncing = false;
        Run(0.25);
        // Other widgets write to the same list, so only the two kinds of move are kept before the
        // order is compared.
        var moves = calls.Where(c => c.StartsWith("CardHandler.SendCardToPlayer", StringComparison.Ordinal) || c.StartsWith("CardHandler.DropCard", StringComparison.Ordinal)).ToList();
        Assert.Equal(["CardHandler.SendCardToPlayer(1, true)", "CardHandler.DropCard(1 - heart - 5, 1)", "CardHandler.SendCardToPlayer(1, false)"], moves);
        Assert.Equal(0, client.CurrentIndex);
    }

    [Fact]
    public void A_push_that_is_not_200_changes_nothing_and_a_gameSync_push_moves_the_turn_marker_twice()
    {
        // Starts at 1 so that a turn change to 0 taken from the refused record would be visible.
        client.CurrentIndex = 1;
        client.OnCardDataRecived(Push("discard", d => { d.changeTurn = true; d.currentTurnIndex = 0; }, status: 400));
        Assert.Equal(1, client.CurrentIndex);
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "Something Went Wrong 400");
        Assert.Empty(calls);

        client.OnCardDataRecived(Push("gameSync", d => { d.changeTurn = true; d.currentTurnIndex = 0; d.turnState = "start"; d.gameState = GameState.WAITING; }));
        // One push leads to two marker calls: the count pins that number, so merging them into one
        // would fail here.
        Assert.Equal(2, Count("TimerBaseDemo.MoveTimer(0,"));
        Assert.Equal(0, client.CurrentIndex);
    }

    [Fact]
    public void An_opponents_exit_leaves_the_own_clock_and_sounds_on_but_the_own_exit_or_a_finished_table_stops_them()
    {
        client.OnCardDataRecived(Push("exitGame", d => d.playedBy = Bot));
        Assert.True(client._timerBaseDemo!.Enabled);
        Assert.False(client.SoundManagerInstance!.GameEnded);
        Assert.Equal(1, Count("TimerBaseDemo.SetUserDeactive"));

        // The same opponent leaves again; only the table's FINISHED state differs, and that is
        // what stops the clock and ends the sounds.
        client.OnCardDataRecived(Push("exitGame", d => { d.playedBy = Bot; d.gameState = GameState.FINISHED; }));
        Assert.False(client._timerBaseDemo.Enabled);
        Assert.True(client.SoundManagerInstance.GameEnded);
        Assert.Equal(GameState.FINISHED, client._currentState);
    }

    /// <summary>
    /// A declare time of 0 falls back to 15000 ms, while 20000 is used as it is. A reason, when
    /// there is one, is put on its own line before the instruction.
    /// </summary>
    [Theory]
    [InlineData(0, "", 15000, SocketCommunication.DeclareInstruction)]
    [InlineData(20000, "Bot has finished.", 20000, "Bot has finished.\n " + SocketCommunication.DeclareInstruction)]
    public void A_finish_starts_the_declaration_phase(int declareTime, string reason, int timer, string message)
    {
        client.OnCardDataRecived(Push("finish", d =>
        {
            d.playedBy = Bot;
            d.declareTurnTime = declareTime;
            d.reasonMessage = reason;
            d.draw = [Card("2 - heart - 5")];
            d.turnState = "finish";
        }));
        Assert.Contains("CardHandler.FinishShowOtherUser(2 - heart - 5)", calls);
        Assert.Contains($"TimerBaseDemo.Reset({timer})", calls);
        Assert.Contains("TimerBaseDemo.SetDeclare(true)", calls);
        Assert.Equal(message, client.CardHandler!.MessageText);
        Assert.Contains("CardHandler.ShowDeclareButton(true)", calls);
        Assert.Equal("finish", client.TurnState);

        // A record that arrives in the phase (an opponent's groups synced) carries the turn's length: the clocks
        // keep the declaration's.
        client.OnCardDataRecived(Push("syncMelds", d => { d.declareTurnTime = declareTime; d.turnState = "declare"; }));
        // Reset takes milliseconds and totalTurnTime holds seconds, so 15 or 20 is expected. The
        // second push also carries the default turn of 30000 ms, and a clock that took it over
        // would read 30.
        Assert.Equal(timer / 1000, client._timerBaseDemo!.totalTurnTime);
    }

    [Fact]
    public void A_deal_rummy_declaration_by_another_player_without_a_result_keeps_the_own_declaration_mode()
    {
        // Game mode 2 with no result: the opponent is shown as declared and the deal score is set,
        // but the own declaration mode must stay on.
        client.OnCardDataRecived(Push("declare", d => { d.playedBy = Bot; d.metaData = new RummyMetaData { gameMode = 2 }; }));
        Assert.DoesNotContain("TimerBaseDemo.SetDeclare(false)", calls);
        Assert.Contains("RummyPlayerData.ShowDeclared(1, true)", calls);
        Assert.Contains("CardHandler.SetDealScore()", calls);
        // This time the own user declares and the record carries a result, which ends the
        // declaration mode and moves the client to ROUND.
        client.OnCardDataRecived(Push("declare", d => { d.playedBy = "U1001"; d.metaData = new RummyMetaData { gameMode = 2 }; d.isResult = true; d.gameState = GameState.ROUND; }));
        Assert.Contains("TimerBaseDemo.SetDeclare(false)", calls);
        Assert.Equal(GameState.ROUND, client._currentState);
    }

    [Fact]
    public void Table_settings_without_a_game_mode_are_point_rummy()
    {
        // Parsed from text because the point is the value gameMode keeps when the JSON lacks it.
        // The state arrives as the number 3, and the client ends up in FINISHED.
        var meta = Pelmora.Platform.Json.Json.Deserialize<GameSyncResponse>("{\"status\":200,\"data\":{\"eventCode\":\"declare\",\"gameState\":3,\"metaData\":{\"round\":2}}}")!;
        Assert.Equal(RummyMetaData.PointRummy, meta.data!.metaData!.gameMode);
        client.OnCardDataRecived(meta);
        Assert.Equal(GameState.FINISHED, client._currentState);
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "AppDisconnect : Declare Event - Game FINISHED Point Rummy");
    }

    [Fact]
    public void A_join_start_listing_the_own_user_twice_takes_the_later_seat_and_a_deal_without_toss_starts_the_game_first()
    {
        // The own user is at positions 0 and 2. The later one wins, so Index is 2, and the doubled
        // entry still counts towards the 3 players.
        var players = new List<Player> { new() { userId = "u1001" }, new() { userId = Bot }, new() { userId = "U1001" } };
        client.OnCardDataRecived(new GameSyncResponse { status = 200, data = new GameSyncData { eventCode = "joinStart", players = players } });
        Assert.Equal(2, client.Index);
        Assert.Equal(3, client.PlayerCount);

        // No toss push came before these cards, so the client has to start the game itself before
        // dealing.
        client.OnCardDataRecived(Push("cards", d => { d.draw = [Card("1 - heart - 5")]; d.wildCard = Card("1 - spade - 3"); }));
        Run(0.25);
        var start = calls.IndexOf("ShowMatchMaking.EnableAndSetPlayerDirect([2], true)");
        var deal = calls.FindIndex(c => c.StartsWith("CardDistributor.StartAnimation", StringComparison.Ordinal));
        // IndexOf and FindIndex give -1 when nothing matches. Testing start for 0 or more, and
        // then deal for more than start, proves both calls exist before deal is used as an index.
        Assert.True(start >= 0 && start < deal, "the game started before the deal");
        Assert.Equal("CardDistributor.StartAnimation([0], 1 - spade - 3, 1 - heart - 5)", calls[deal]);
        Assert.Equal(GameState.RUNNING, client._currentState);
        Assert.Contains("CardHandler.SetCardAccordingToData(true)", calls);
    }

    [Fact]
    public void Bad_records_give_warnings_and_nothing_throws()
    {
        // The records in turn: no data, an empty draw, a null draw, a finish without a card, null
        // players, a join without the own user, then a reply and an acknowledgement without data.
        client.OnCardDataRecived(new GameSyncResponse { status = 200 });
        client.OnCardDataRecived(Push("discard", d => { d.playedBy = Bot; d.draw = []; }));
        client.OnCardDataRecived(Push("skipTurn", d => { d.playedBy = Bot; d.changeTurn = true; d.draw = null; }));
        client.OnCardDataRecived(Push("finish", d => { d.playedBy = Bot; d.draw = []; }));
        client.OnCardDataRecived(Push("toss", d => d.players = null));
        client.OnCardDataRecived(Push("joinStart", d => d.players = [new Player { userId = "someone" }]));
        client.OnGameSyncRecived(new GameSyncResponse { status = 200 });
        client.OnJoinGameAcknowledgement(new GameSyncResponse { status = 201 });
        // Lets delayed card moves run, so that the zero counts below also cover work queued by the
        // bad records.
        Run(0.3);
        Assert.Equal(0, Count("CardHandler.DropCard"));
        Assert.Equal(0, Count("CardHandler.FinishShowOtherUser"));
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "Rummy push without the table record; ignored");
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").Contains("no open-deck card", StringComparison.Ordinal));
        Assert.Equal(1, PlayerPrefs.GetInt(SocketCommunication.JoinGameSent));
    }

    [Fact]
    public void The_fourth_error_opens_the_retry_panel_and_the_eighth_again()
    {
        LoaderManager.CreateOverlay();
        var overlay = LoaderManager.Instance!;
        for (var i = 1; i <= 8; i++)
        {
            client.OnError(null!);
            // Open on errors 4 and 8 only. Closing the panel after every error is what lets the
            // eighth prove that it opens again.
            Assert.Equal(i is 4 or 8, overlay.RetryPanel!.ActiveSelf);
            overlay.CloseRetry();
        }
    }

    [Fact]
    public void A_never_stored_game_server_wait_reads_as_0()
    {
        PlayerPrefs.DeleteKey(SocketCommunication.GameServerTimeOutKey);
        Assert.Equal(0, SocketCommunication.StoredGameServerTimeOut());
        // The fraction is cut off, not rounded: 45000.7 reads as 45000.
        PlayerPrefs.SetFloat(SocketCommunication.GameServerTimeOutKey, 45000.7f);
        Assert.Equal(45000, SocketCommunication.StoredGameServerTimeOut());
    }

    [Fact]
    public void The_hand_labels_its_groups_and_lists_every_group_at_its_on_screen_slot()
    {
        var hand = client.CardHandler!;
        var row = new GameObject("Groups");
        // Builds a container under the shared row, so the order of the Group calls sets the
        // on-screen slots. Each card's values are copied onto a component, because the hand finds
        // cards as children of the container.
        CardGroups Group(params string[] cards)
        {
            var container = new GameObject("Group");
            container.Transform.SetParent(row.Transform);
            foreach (var text in cards)
            {
                var c = MeldTableTests.Card(text);
                var card = new GameObject("card").AddComponent<CardIdentifier>();
                (card.Id, card.Suit, card.Rank, card.IsWildCard) = (c.Id, c.Suit, c.Rank, c.IsWildCard);
                card.Transform.SetParent(container.Transform);
            }
            return new CardGroups { Container = container };
        }
        // Created first, so it takes slot 0, while the pool below lists it last. That difference
        // shows whether a location comes from the screen or from the pool.
        var empty = Group();
        var pure = Group("Ah", "2h", "3h");
        var invalid = Group("Kd", "Qc");
        // An extra child that is not a card; the meld list must still give just the king and the
        // queen for this group.
        new GameObject(CardConstant.MovingObject).Transform.SetParent(invalid.Container!.Transform);
        var set = Group("10h", "10s", "10d");
        var sequence = Group("4s", "*9c", "6s");
        hand.AllCardsPool = [pure, invalid, set, sequence, empty];
        hand.DetectAllGroups(false);
        Assert.Equal([CardConstant.PureSequence, CardConstant.Invalid, CardConstant.Set, CardConstant.ImpureSequence, CardConstant.Invalid], hand.AllCardsPool.Select(g => g.PoolType));
        // The pure sequence is 10 + 2 + 3 = 15 and the wild nine adds nothing to 4 + 6 = 10. The
        // hand score of 20 comes from the king and queen alone, as the valid groups do not count
        // against the hand.
        Assert.Equal([15, 20, 30, 10, 0], hand.AllCardsPool.Select(g => g.Score));
        Assert.Equal(20, hand.HandScore);
        var list = hand.BuildMeldList();
        // In pool order, the slots are 1 to 4 for the filled groups and 0 for the empty one.
        Assert.Equal([1, 2, 3, 4, 0], list.melds.Select(m => m.meldLocation));
        Assert.Equal(["1 - diamond - K", "1 - club - Q"], list.melds[1].cards);
        Assert.Empty(list.melds[4].cards);
    }

    [Fact]
    public void Every_reset_and_teardown_clears_the_syncing_flag_so_no_move_waits_for_ever()
    {
        client.isSyncing = true;
        client.OnCardDataRecived(Push("draw", d => { d.playedBy = Bot; d.from = "open"; }));
        // The reset must free the draw that is already waiting; it is applied within the next 0.15
        // seconds.
        client.ResetData();
        Run(0.15);
        Assert.Contains("CardHandler.SendCardToPlayer(1, true)", calls);
        // The flag is set again before each of the three ways to end, so none can pass on the work
        // of the one before.
        foreach (var end in new Action[] { client.ResetData, client.CloseSocket, () => client.AppDisconnect("Leave Game") })
        {
            client.isSyncing = true;
            end();
            Assert.False(client.isSyncing);
        }
    }

    [Fact]
    public void A_gameSync_reply_in_the_declaration_phase_does_not_rebuild_the_board_but_enters_the_phase_and_sends_gameEntry()
    {
        client.Index = 0;
        // The reply says that seat 1 has finished and the table is in declaration. The client has
        // to show the finishing card and the instruction without clearing or refilling the hand.
        client.OnGameSyncRecived(Push("gameSync", d =>
        {
            d.turnState = "declare";
            d.finishedByIndex = 1;
            d.draw = [Card("1 - club - 9")];
        }));
        Assert.DoesNotContain("CardHandler.ResetData()", calls);
        Assert.Equal(0, Count("CardHandler.SyncGameCards"));
        Assert.Contains("CardHandler.FinishShowOtherUser(1 - club - 9)", calls);
        Assert.Equal(SocketCommunication.DeclareInstruction, client.CardHandler!.MessageText);
        Frame();
        // There is no connection here, so the attempt to send "gameEntry" is recognised by its
        // failure line in the log, after one more frame.
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").StartsWith("\"gameEntry\" request failed", StringComparison.Ordinal));
    }
}
