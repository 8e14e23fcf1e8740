/*
 * Checks the scene bridge between the match socket and the board, mostly from the socket's side.
 * Apart from the dice field and board file tests, each test builds a SnakeBoardBed, starts it with
 * a Running state and then pushes changed states through Roll and Move or raises socket events
 * directly. Results are read from the board's objects and from how often a text was logged. The
 * board file test pushes nothing: it compares the client's board definition with the JSON file and
 * then with the built scene.
 */
using NewSnakeAndLadder;
using Pelmora.Platform.Scenes;
using static Pelmora.Client.Tests.Snakes.Board.SnakeBoardBed;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>The scene bridge: initialise, clocks, the screen's requests, the disconnection panel, test dice and its life.</summary>
[Collection("Engine")]
public sealed class BridgeTests
{
    /// <summary>
    /// Square 0 for both pawns means that each stands locked on its start slot, not on the board.
    /// </summary>
    private static readonly int[] Start = [0, 0];

    /// <summary>
    /// The log counts run over both starts, so two entries beside a single sync show that the
    /// second start repeats only the entry.
    /// </summary>
    [Fact]
    public void A_second_initialise_sends_game_entry_again_but_no_second_game_sync_and_starts_the_coin_clock()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        // One millisecond short of 300 s shows the rounding: 299999 ms becomes 299 whole seconds,
        // and the red flag time is a quarter of that, 299 / 4 = 74.75.
        state.gameTime = 299999;
        bed.Start(state);
        bed.Start(state);
        Assert.Equal(2, bed.Logged("SendGameEntry"));
        Assert.Equal(1, bed.Logged("Game Sync Requested"));
        var clock = bed.Bridge.gameTimerCoinMode!;
        Assert.Equal(299, clock.TotalTime);
        Assert.Equal(74.75, clock.redFlagTime, 3);
        Assert.True(bed.Board.CoinModeTimer!.ActiveSelf);
        Assert.False(bed.Board.FreeModeTimer!.ActiveSelf);
    }

    [Fact]
    public void A_league_board_runs_no_clock_sends_no_entry_and_follows_the_moves_left()
    {
        using var bed = new SnakeBoardBed(league: true);
        var state = Running(0, 0, (0, Start), (1, Start));
        state.isTournament = true;
        bed.Start(state);
        Assert.Equal(0, bed.Logged("SendGameEntry"));
        Assert.Null(bed.Bridge.gameTimerCoinMode);
        Assert.Equal("30", bed.Board.tournamentMatchStats!.MovesLeft!.Value);
        // The counter takes the number the push carries, so it already shows 29 after the roll,
        // before a move is pushed.
        bed.Roll(Next(state, s => { s.gameTurnRemaining = 29; s.rolledValue = 6; s.phase = GamePhase.MOVE_PAWN; }));
        Assert.Equal("29", bed.Board.tournamentMatchStats.MovesLeft.Value);
        // An extra move keeps the moves left; the marker shows once the walk has ended.
        bed.Move(Moved(state, 0, 0, 6, 6, s => { s.gameTurnRemaining = 29; s.isExtraTurn = true; }));
        // Six hops of 150 ms take 0.9 s, so 1.2 s is enough for the walk to end and the marker to
        // show.
        bed.Host.StepSeconds(1.2);
        Assert.True(bed.Board.ExtraMove!.ActiveSelf);
        bed.Roll(Next(state, s => { s.gameTurnRemaining = 29; s.rolledValue = 2; }));
        Assert.False(bed.Board.ExtraMove.ActiveSelf);
        bed.Host.StepSeconds(1.2);
    }

    /// <summary>
    /// Zero, a number above six and a text that is no number all end as 0, and 0 leaves the desired
    /// value switched off.
    /// </summary>
    [Theory]
    [InlineData("4", 4)]
    [InlineData("6", 6)]
    [InlineData("0", 0)]
    [InlineData("9", 0)]
    [InlineData("x", 0)]
    public void The_test_dice_field_takes_a_whole_number_from_one_to_six(string text, int value)
    {
        using var bed = new SnakeBoardBed();
        bed.Bridge.OnEndEditNumber(text);
        Assert.Equal(value, bed.Bridge.DesiredDiceValue);
        Assert.Equal(value != 0, bed.Bridge.UseDesiredDiceValue);
    }

    [Fact]
    public void The_disconnection_panel_follows_the_socket_and_exit_needs_a_connection()
    {
        using var bed = new SnakeBoardBed();
        bed.Start(Running(0, 0, (0, Start), (1, Start)));
        bed.Socket.Disconnection.Invoke(true);
        Assert.True(bed.Bridge.DisconnectionPanel!.ActiveSelf);
        bed.Socket.Disconnection.Invoke(false);
        Assert.False(bed.Bridge.DisconnectionPanel.ActiveSelf);
        bed.Bridge.ExitGame();
        // The text has to match the logged line letter for letter, spelling included, because a
        // count of zero also results when the text matches nothing.
        Assert.Equal(0, bed.Logged("game exit throught online"));
    }

    [Fact]
    public void The_bridges_listeners_go_with_its_scene()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, Start), (1, Start));
        bed.Start(state);
        // The count of one before the scene changes gives the later zero its meaning: a listener
        // was there and has been removed.
        Assert.Equal(1, bed.Socket.OnRollDiceEvent.ListenerCount);
        SceneManager.LoadScene("Elsewhere");
        bed.Host.StepFrames(2);
        Assert.Equal(0, bed.Socket.OnRollDiceEvent.ListenerCount);
        Assert.Equal(0, bed.Socket.GameInitializeEvent.ListenerCount);
        // Nothing is asserted after this push. The test fails here only if handling a roll without
        // the old scene throws.
        bed.Roll(Next(state, s => s.rolledValue = 3));
        bed.Host.StepFrames(2);
    }

    [Fact]
    public void The_board_and_the_stand_ins_referee_read_one_board()
    {
        // The file is read from the repository itself, so a snake or ladder changed there must be
        // changed in SnakeBoardDefinition too. The lists are compared in sequence, so the order of
        // the entries has to agree as well.
        var file = Path.Combine(Repository.Root, "local-platform", "snakes", "board.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;
        var def = SnakeBoardDefinition.Standard;
        Assert.Equal(def.Squares, root.GetProperty("squares").GetInt32());
        Assert.Equal(def.Columns, root.GetProperty("columns").GetInt32());
        Assert.Equal(def.PawnsPerPlayer, root.GetProperty("pawnsPerPlayer").GetInt32());
        Assert.Equal(def.Snakes, root.GetProperty("snakes").EnumerateArray().Select(s => new SnakeMark(s.GetProperty("head").GetInt32(), s.GetProperty("tail").GetInt32())));
        Assert.Equal(def.Ladders, root.GetProperty("ladders").EnumerateArray().Select(l => new LadderMark(l.GetProperty("foot").GetInt32(), l.GetProperty("top").GetInt32())));
        // The scene marks exactly the heads and feet, and every number finds its own square.
        using var bed = new SnakeBoardBed();
        var board = bed.Board.GameBoard!;
        Assert.Equal(def.Squares, board.PathCount);
        for (var n = 1; n <= def.Squares; n++)
        {
            // Squares count from 1 and BoardPath from 0, so square 17 is BoardPath[16].
            var square = board.GetIndexPosition(n)!;
            Assert.Same(board.BoardPath[n - 1], square);
            var marks = square.GetComponent<PathClickHandlerSL_New>()!;
            // Comparing the flags on every square catches a missing mark as well as one on a
            // square that should have none.
            Assert.Equal(def.IsSnakeHead(n), marks.isSnake);
            Assert.Equal(def.IsLadderFoot(n), marks.isLadder);
        }
    }
}
