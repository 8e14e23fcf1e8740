/*
 * Drives the first Snake and Ladder board with server states and checks what it shows and asks
 * for. Most tests start a match through FirstVersionBed, push a changed copy of its state and step
 * the host's clock past the animation in question. Pawns here are home on square 64, and squares
 * have two-digit names such as "07". A second class checks which client and scene the setting
 * picks, and that the scene's bridge lets go of the socket's events. Both classes change static
 * state, so they share the "Engine" collection.
 */
using System.Numerics;
using Pelmora.Client.Tests.Ludo;
using Pelmora.Platform.Scenes;
using ServerLudo;
using SnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.FirstVersion.FirstVersionBed;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>The first Snake and Ladder board driven by pushed states: seating, turns, rolls, walks, resyncs and the result.</summary>
[Collection("Engine")]
public sealed class FirstVersionBoardTests
{
    [Fact]
    public void Two_players_take_seats_0_and_2_again_at_every_initialise_and_the_board_lists_are_replaced()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [1, 1], [1, 1]);
        bed.Start(state);
        // The second initialise is the point of the test: lists that were added to would hold four
        // players and ten snake heads.
        bed.Start(state);
        var board = bed.Board;
        Assert.Equal(2, board.AllPlayer.Count);
        Assert.Same(board.AllSeats[0], board.AllPlayer[0]);
        Assert.Same(board.AllSeats[2], board.AllPlayer[1]);
        Assert.False(board.AllSeats[1].GameObject.ActiveSelf);
        Assert.Equal(Own, board.AllPlayer[0].PlayerId);
        Assert.Equal(Opponent, board.AllPlayer[1].PlayerId);
        Assert.Equal([17, 33, 47, 54, 62], board.SnakeHead);
        Assert.Equal([4, 9, 20, 28, 40], board.LadderTail);
        // One marker on each card square, however often the match is initialised.
        Assert.Equal(5, board.GameBoard!.BoardPath.Sum(s => s.Children.Count(c => c.Name.StartsWith("PowerCardMarker", StringComparison.Ordinal) && c.GameObject.ActiveSelf)));
        // The path names this square "06", while the lookup takes the number 6.
        Assert.Contains(board.GameBoard.SquareOf(6)!.Children, c => c.Name.StartsWith("PowerCardMarker", StringComparison.Ordinal));
        Assert.Equal("01", SquareOf(bed.Pawn(0, 0)));
        Assert.Equal("Game Id : #100001", board.GameIds[0].Value);
        // 11000 ms gives 10 s: one second is taken off.
        Assert.Equal(10, board.SecondsPerTurn);
        Assert.Same(board.AllPlayer[0], board.CurrentPlayer);
        Assert.True(board.CurrentPlayer!.m_Dice!.GameObject.ActiveSelf);
        // Only the seat whose turn it is shows its dice.
        Assert.False(board.AllPlayer[1].m_Dice!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_roll_in_the_roll_phase_enables_nothing_and_changes_the_turn_1500_ms_later()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [1, 1], [1, 1]);
        bed.Start(state);
        var raised = 0;
        bed.Board.DiceThrowEvent.AddListener(() => raised++);
        // The copy keeps the roll phase from the first state; with that phase the roll only passes
        // the turn and offers no pawn.
        bed.Roll(Next(state, s => { s.rolledValues = [2]; s.changeTurn = true; s.turnIndex = 1; }));
        // 1.4 s and then 0.2 s more bracket the 1500 ms wait.
        bed.Host.StepSeconds(1.4);
        Assert.Equal(0, raised);
        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
        bed.Host.StepSeconds(0.2);
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        Assert.False(bed.Pawn(0, 0).IsEnabled);
    }

    [Fact]
    public void A_roll_to_move_enables_the_own_pawns_it_can_move_and_only_the_last_of_a_shared_square_at_full_size()
    {
        using var bed = new FirstVersionBed();
        // 60 + 4 lands exactly on 64, so both pawns could move and only the shared square decides
        // between them.
        var state = Running(0, [60, 60], [1, 1]);
        bed.Start(state);
        bed.Roll(Next(state, s => { s.rolledValues = [4]; s.phase = GamePhase.MOVE_PAWN; }));
        bed.Host.StepSeconds(1.2);
        var (first, last) = (bed.Pawn(0, 0), bed.Pawn(0, 1));
        Assert.False(first.IsEnabled);
        Assert.True(last.IsEnabled);
        Assert.Equal(last.pawnSize, last.Transform.LocalScale);
        // The pawn that is not offered is drawn at its own size times the medium factor.
        Assert.Equal(bed.Board.sizeMedium * first.pawnSize, first.Transform.LocalScale);

        // A value no pawn can take: nothing is enabled, and the turn is set again 1000 ms after the dice
        // settles (nine frames, then 500 ms more as no pawn gets home).
        var stuck = Running(0, [62, 63], [1, 1]);
        // 62 + 5 and 63 + 5 both pass 64. The log lines are counted after this Start, because
        // starting a match sets the turn as well.
        bed.Start(stuck);
        var turns = bed.LogLines.Count(l => l.StartsWith("SetPlayerTurn", StringComparison.Ordinal));
        bed.Roll(Next(stuck, s => { s.rolledValues = [5]; s.phase = GamePhase.MOVE_PAWN; }));
        bed.Host.StepSeconds(0.9);
        Assert.DoesNotContain(bed.Seat(0).m_Pawns, p => p.IsEnabled);
        Assert.Equal(turns, bed.LogLines.Count(l => l.StartsWith("SetPlayerTurn", StringComparison.Ordinal)));
        bed.Host.StepSeconds(1.3);
        Assert.True(bed.LogLines.Count(l => l.StartsWith("SetPlayerTurn", StringComparison.Ordinal)) > turns);
    }

    [Fact]
    public void A_tap_on_an_enabled_own_pawn_asks_to_move_it_and_an_opponent_pawn_never_does()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [1, 10], [1, 1]);
        bed.Start(state);
        // 1 + 3 and 10 + 3 both stay on the board, so both own pawns are open to a tap.
        bed.Roll(Next(state, s => { s.rolledValues = [3]; s.phase = GamePhase.MOVE_PAWN; }));
        bed.Host.StepSeconds(1.2);
        // Emptied so that whatever appears in it afterwards comes from the taps below.
        bed.Socket.obj = [];
        bed.Pawn(1, 0).MovePawn();
        Assert.Empty(bed.Socket.obj);
        bed.Host.Tap(bed.Pawn(0, 1).GameObject);
        // The request carries the pawn's index in its seat, here 1 for the second pawn.
        Assert.Equal(1, bed.Socket.obj["pawnIndex"]);
    }

    [Fact]
    public void A_walk_follows_the_servers_path_a_quarter_second_a_square_with_sounds_at_each_waypoint()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [14, 1], [1, 1]);
        bed.Start(state);
        var move = Next(state, s =>
        {
            s.move = new MoveData { isValid = true, playerPos = 0, pawnIndex = 0, diceValue = 3 };
            // A roll of 3 from 14 reaches 17, a snake's head, and the path then goes down to "07".
            // The four squares take a second at a quarter second each, so the walk is unfinished
            // at 0.9 s and over at 1.1 s.
            s.movePath = ["15", "16", "17", "07"];
            s.kill = new KillData();
            s.players![0].pawnStack = [7, 1];
            s.changeTurn = true;
            s.turnIndex = 1;
        });
        // Counted beforehand, so the check below measures the sounds of this walk alone.
        var steps = bed.Sounds.Count(ServerLudo.ClipsName.PawnMove);
        bed.Move(move);
        bed.Host.StepSeconds(0.9);
        Assert.False(bed.Pawn(0, 0).pawnMovementFinished);
        bed.Host.StepSeconds(0.2);
        Assert.True(bed.Pawn(0, 0).pawnMovementFinished);
        // Off and at "15", "16", "17": not at the last square.
        Assert.Equal(steps + 4, bed.Sounds.Count(ServerLudo.ClipsName.PawnMove));
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.SnakeBite));
        // The pawn is checked on its last square, and the turn on the other seat, only after this
        // further wait.
        bed.Host.StepSeconds(0.2);
        Assert.Equal("07", SquareOf(bed.Pawn(0, 0)));
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        Assert.Equal(new Vector3(6), bed.Pawn(0, 0).Transform.LocalScale);
    }

    [Fact]
    public void A_move_for_an_unknown_seat_or_pawn_or_naming_no_square_moves_nothing()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [1, 1], [1, 1]);
        bed.Start(state);
        (int pos, int pawn, string square)[] cases = [(3, 0, "02"), (0, 5, "02"), (0, 0, "99")];
        // One thing is wrong in each case: position 3 has no seat, a seat has no pawn 5, and no
        // square is named "99".
        foreach (var (pos, pawn, square) in cases)
        {
            bed.Move(Next(state, s => { s.move = new MoveData { playerPos = pos, pawnIndex = pawn, diceValue = 1 }; s.movePath = [square]; }));
            bed.Host.StepSeconds(0.5);
            Assert.Equal("01", SquareOf(bed.Pawn(0, 0)));
            // A refused move must not leave the pawn marked as still walking.
            Assert.True(bed.Pawn(0, 0).pawnMovementFinished);
        }
    }

    [Fact]
    public void A_resync_in_the_move_phase_enables_pawns_by_the_servers_roll_and_resumes_the_ring()
    {
        using var bed = new FirstVersionBed();
        // The first pawn can go from 30 to 34; the second is already home on 64.
        var state = Next(Running(0, [30, 64], [12, 1]), s =>
        {
            s.phase = GamePhase.MOVE_PAWN;
            s.rolledValues = [4];
            s.timeRemaining = 7000;
        });
        bed.Start(state);
        // Start alone raises only the initialise event, so the same state is sent again as a sync.
        bed.Sync(state);
        bed.Host.Step();
        // The value comes straight from the state; no roll was pushed.
        Assert.Equal(4, bed.Seat(0).m_Dice!.RollOutValue);
        Assert.True(bed.Pawn(0, 0).IsEnabled);
        Assert.True(bed.Pawn(0, 1).IsFinished);
        Assert.Contains(bed.Pawn(0, 1).Transform.Parent!, bed.Board.RPawnHome);
        Assert.Equal("12", SquareOf(bed.Pawn(1, 0)));
        // Despite its name, the value fits the share of the turn already used: 7 of 10 s left
        // gives 0.3, and the frame stepped since adds a little.
        Assert.InRange(bed.Board.RemainingSecondsInTurnForTimer, 0.29f, 0.33f);
        // A later state leaves the finished pawn in its slot.
        var slot = bed.Pawn(0, 1).Transform.Parent;
        // Rebuilding from a second state must not move the finished pawn to another home slot.
        bed.Sync(state);
        Assert.Same(slot, bed.Pawn(0, 1).Transform.Parent);
    }

    [Fact]
    public void The_result_lists_players_by_rank_with_their_ranks_names_and_exit_reasons()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [1, 1], [1, 1]);
        bed.Start(state);
        var over = Next(state, s =>
        {
            s.state = GameState.FINISHED;
            // The result page has to find the own player even when the id comes back in another
            // case.
            s.players![0].userId = Own.ToUpperInvariant();
            s.players[0].rank = 1;
            s.players[0].state = PlayerState.WON;
            s.players[0].prize = 90;
            s.players[1].rank = 2;
            s.players[1].state = PlayerState.AUTOEXIT;
            s.players[1].name = "A very long player name";
        });
        bed.Socket.SetGameOverDataEvent.Invoke(over);
        var page = bed.Board.finalPageDetails!;
        Assert.True(bed.Board.WinnerScreen!.ActiveSelf);
        Assert.Equal("Congratulations!", page.InstructionText!.Value);
        Assert.Equal(["#1", "#2"], page.PlayerDetails.Take(2).Select(r => r.m_PlayerRank!.Value));
        Assert.Equal("₹90", page.PlayerDetails[0].m_PlayerPrize!.Value);
        // The name is cut after 16 characters, spaces included, and three dots are added.
        Assert.Equal("A very long play...", page.PlayerDetails[1].m_PlayerName!.Value);
        // A player put out for skipping gets the reason in the score column, and with no prize set
        // the prize column shows a dash.
        Assert.Equal("3 Skips", page.PlayerDetails[1].m_PlayerScore!.Value);
        Assert.Equal("-", page.PlayerDetails[1].m_PlayerPrize!.Value);
        // Rows beyond the number of players are hidden.
        Assert.False(page.PlayerDetails[2].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Exit", "-", "")]
    [InlineData(1, "", "-", "")]
    public void Result_rows_keep_the_scenes_rank_for_rank_0_and_mark_leavers(int kind, string score, string prize, string rank)
    {
        using var bed = new FirstVersionBed();
        var row = bed.Board.finalPageDetails!.PlayerDetails[0];
        // The row is filled directly, without a match. Both numbers passed as 0 leave the rank
        // text empty and the prize a dash, and the 40 shows in none of the three columns.
        row.SetData(0, "Sana", 40, kind == 0 ? PlayerState.EXIT : PlayerState.LOST, 0);
        Assert.Equal(rank, row.m_PlayerRank!.Value);
        Assert.Equal(score, row.m_PlayerScore!.Value);
        Assert.Equal(prize, row.m_PlayerPrize!.Value);
    }

    [Fact]
    public void Home_closes_the_ludo_client_without_destroying_it_and_opens_the_mode_selection()
    {
        using var bed = new FirstVersionBed();
        bed.Start(Running(0, [1, 1], [1, 1]));
        // Gives the socket a board id, so that finding it null later proves the client was closed.
        bed.Socket.SetBoardId("board-1");
        bed.Bridge.ReloadScene();
        bed.Host.StepFrames(3);
        // The socket lives on after the board's scene; closing it only clears its match data.
        Assert.True(EngineObject.IsAlive(bed.Socket));
        Assert.Null(bed.Socket._boardId);
        Assert.Null(bed.Socket._gameSyncData);
        Assert.Equal(StringConstants.ModeSelection, SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// "9" is cut down to 5, "3" is kept, and a word that is not a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("9", 5)]
    [InlineData("3", 3)]
    [InlineData("six", 0)]
    public void The_test_dice_field_keeps_whole_numbers_up_to_5(string typed, int kept)
    {
        using var bed = new FirstVersionBed();
        bed.Bridge.OnEndEditNumber(typed);
        Assert.Equal(kept, bed.Bridge.DesiredDiceValue);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(3, 0)]
    public void Pawns_that_get_home_are_counted_by_square_number(int roll, int counted)
    {
        using var bed = new FirstVersionBed();
        // 60 + 4 is exactly 64 and counts as home, while 60 + 3 stops at 63. The pawn on 12 is too
        // far away to count in either row.
        bed.Start(Running(0, [60, 12], [1, 1]));
        bed.Seat(0).m_Dice!.RollOutValue = roll;
        Assert.Equal(counted, bed.Board.CheckMoveablePawns());
    }

    /// <summary>
    /// The expected columns fit the square root of the pawn count rounded up, with as many rows as
    /// that needs: 5 pawns take 3 columns and 2 rows, 7 take 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 2)]
    [InlineData(5, 2, 3)]
    [InlineData(7, 3, 3)]
    [InlineData(9, 3, 3)]
    public void Four_or_more_pawns_on_a_square_form_a_grid(int pawns, int rows, int columns) =>
        Assert.Equal((rows, columns), GameManagerSL.GridShape(pawns));
}

/// <summary>The way in: the one setting hands game id 5 to the Ludo client, which then opens "SnakeAndLadder".</summary>
[Collection("Engine")]
public sealed class FirstVersionRouteTests
{
    /// <summary>
    /// The third row shows that the setting alone does not choose the scene: game 1 still opens the
    /// Ludo board with the setting on.
    /// </summary>
    [Theory]
    [InlineData("true", 5, true, StringConstants.SnakeAndLadder)]
    [InlineData("false", 5, false, StringConstants.NewSnakeAndLadder)]
    [InlineData("true", 1, true, StringConstants.LudoPelmora_LudoBoard)]
    public void The_setting_gives_game_5_to_the_ludo_client_and_its_scene(string setting, int gameId, bool ludoOn, string scene)
    {
        // Builds its own bare engine and settings, as no board scene is needed to see which client
        // is switched on.
        var host = new Pelmora.Platform.Startup.HeadlessHost();
        host.Engine.MakeCurrent();
        Pelmora.Platform.Configuration.AppSettings.Current = Pelmora.Platform.Configuration.AppSettings.FromJson("{}", new Dictionary<string, string?>());
        Pelmora.Platform.Configuration.AppSettings.Current.Set("Client:" + FirstVersionRoute.SettingKey, setting);
        try
        {
            GamesAssistant.gameID = gameId;
            var ludo = new GameObject("Ludo").AddComponent<GameComSocketLudo>();
            var other = new GameObject("Other").AddComponent<GameComSocketLudo>();
            var selector = new GameObject("Selector").AddComponent<GameSocketController>(c => { c.GameSocketLudo = ludo; c.GamesocketSL_New = other; });
            selector.UpdateGameSocketState();
            Assert.Equal(ludoOn, ludo.GameObject.ActiveSelf);
            Assert.Equal(scene, GameComSocketLudo.MatchSceneOf(new GameSyncData()));
        }
        finally
        {
            // The game id and the settings are static and outlive the test, so they are put back
            // even when a check fails.
            GamesAssistant.gameID = 0;
            Pelmora.Platform.Configuration.AppSettings.Current = new Pelmora.Platform.Configuration.AppSettings();
        }
    }

    [Fact]
    public void The_bridge_leaves_the_socket_events_with_its_scene()
    {
        using var bed = new FirstVersionBed();
        // Read while the bridge is subscribed. The check below expects one listener fewer and not
        // zero, as others may stay on this event after the scene has gone.
        var listening = bed.Socket.OnPawnMoveEvent.ListenerCount;
        SceneManager.LoadScene(StringConstants.ModeSelection);
        // The old scene is given two frames to go before the listeners are counted again.
        bed.Host.StepFrames(2);
        Assert.Equal(listening - 1, bed.Socket.OnPawnMoveEvent.ListenerCount);
        Assert.Equal(0, bed.Socket.GameInitializeEvent.ListenerCount);
    }
}
