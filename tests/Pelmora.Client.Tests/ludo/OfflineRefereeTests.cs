/*
 * Plays offline rooms on an OfflineBed and checks what the referee leaves in the game state, on
 * the board, in the log file and in the preferences. Red is players[0] on seat 0, yellow is
 * players[1] on seat 2, and turnIndex names the seat. A pawn's position is -1 in the base, 1 on
 * its first square and 100 once home. Tests set up a Room, Roll a chosen value and then Step
 * through game seconds, because showing the dice, moving and passing the turn take time; a
 * different step length can land the checks in another phase.
 */
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using ServerLudo;
using static Pelmora.Client.Tests.Ludo.OfflineBed;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The offline referee on the board: roll set, selection, turns, three sixes, time-outs and the end of the game.</summary>
[Collection("Engine")]
public sealed class OfflineRefereeTests
{
    [Fact]
    public void The_offline_start_hands_the_state_to_the_socket_and_lays_out_both_seats_on_this_device()
    {
        using var bed = new OfflineBed();
        var state = Room();
        bed.Start(state);

        // The check is for the same object, not an equal one: the referee changes the state it was
        // handed, so a caller that needs its room untouched must pass a copy.
        Assert.Same(state, bed.Socket._gameSyncData);
        Assert.Equal(GameState.RUNNING, bed.Socket.CurrentState);
        Assert.Equal(Own, bed.Socket._mPlayer!.userId);
        Assert.True(bed.Board!.isGameRunning);
        Assert.Equal([0, 2], bed.Board.AllPlayer.Select(s => s.indexPos));
        Assert.All(bed.Board.AllPlayer.SelectMany(s => s.m_Pawns), p => Assert.True(p.IsLocked));
        // Green and blue are nobody's: their pawns leave the board.
        Assert.All(bed.Board.GPawn.Concat(bed.Board.BPawn), p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Equal([OfflineGameLog.StartGame], bed.FileEvents());
        // The room is stored at the start already, so a restart before the first roll has
        // something to resume.
        Assert.Equal("4711", JsonAny.ToText(OfflineGameLog.StoredState()!.data!.roomId));
        Assert.Equal("18", bed.Board.PrizePoolText!.Value);
        // Both seats roll on this device: the dice of the seat on turn takes taps.
        Assert.True(bed.Seat(0).m_Dice!.m_Button!.Interactable);
    }

    [Fact]
    public void A_state_without_players_opens_no_board()
    {
        using var bed = new OfflineBed();
        bed.Call(() => bed.Socket.StartOfflineMatch(new GameSyncData { state = GameState.RUNNING }));
        // A few frames give a wrongly opened board time to appear; checked at once, the test could
        // pass too early.
        bed.Host.StepFrames(5);
        Assert.Null(bed.Board);
        Assert.Contains(bed.LogLines, l => l.Contains("without players", StringComparison.Ordinal));
    }

    [Fact]
    public void Ten_values_without_a_six_get_one_at_the_front_and_every_seat_a_shuffle_of_them()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        // ten draws of 1..5, then the shuffles' picks
        bed.Board!.DiceRandom = new ScriptedRandom([1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0]);
        bed.Board.GenerateDiceValues();

        // The draws are 1 2 3 4 5 1 2 3 4 5. The leading 1 is replaced by the 6, not joined by it,
        // so the count stays ten and the sorted values hold one 1, two each of 2 to 5, and one 6.
        Assert.Equal(10, bed.Board.diceValues.Count);
        // The first draw gave way to the six: 6 and the last nine draws, in every seat's order.
        Assert.All(bed.Board.AllPlayer, s => Assert.Equal([1, 2, 2, 3, 3, 4, 4, 5, 5, 6], s.diceArray.Order()));
        // The sorted comparison above hides the order, so this is the check that the seats were
        // shuffled separately.
        Assert.NotEqual(bed.Seat(0).diceArray, bed.Seat(2).diceArray);
        Assert.Contains("6 Added Forcefully", bed.LogLines);
    }

    [Fact]
    public void All_pawns_in_the_base_and_no_six_pass_the_turn_after_a_second()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        bed.Roll(3);
        // Showing the roll uses up part of this second, so the one-second wait is still running at
        // its end and runs out during the next.
        bed.Step(1.0);
        Assert.Same(bed.Seat(0), bed.Board!.CurrentPlayer);
        bed.Step(1.0);
        Assert.Same(bed.Seat(2), bed.Board.CurrentPlayer);
        Assert.Equal(2, bed.State.turnIndex);
        Assert.Equal([OfflineGameLog.StartGame, OfflineGameLog.OnRollDice], bed.FileEvents());
        // The new turn must be stored as well as made, or a restart would resume on the wrong
        // seat.
        Assert.Equal(2, OfflineGameLog.StoredState()!.data!.turnIndex);
    }

    [Fact]
    public void A_time_out_during_the_wait_before_an_automatic_move_moves_nothing_and_passes_the_turn_once()
    {
        using var bed = new OfflineBed();
        // The three pawns on 100 are home, so the one on 10 is the only movable pawn and would go
        // to 13 without a tap.
        bed.Start(Room(own: [10, 100, 100, 100]));
        bed.Roll(3);
        // The roll has been shown and the one movable pawn waits its 400 ms; the clock runs out then.
        bed.Step(0.5);
        var turns = bed.Board!.TurnNumber;
        // The time runs out while the move is still waiting. Were that move not dropped, the pawn
        // would reach 13 and the turn could pass twice, once for the time-out and once for the
        // move.
        bed.Board.turntimeOffline = 0;
        bed.Step(4.0);
        Assert.Equal(10, bed.State.players![0].pawnStack![0]);
        Assert.Equal(1, bed.State.players[0].skip);
        Assert.Same(bed.Seat(2), bed.Board.CurrentPlayer);
        Assert.Equal(turns + 1, bed.Board.TurnNumber);
    }

    [Fact]
    public void A_six_enables_all_four_base_pawns_and_the_tapped_one_leaves_and_plays_again()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        bed.Roll(6);
        bed.Step(1.2);
        Assert.All(bed.Seat(0).m_Pawns, p => Assert.True(p.IsEnabled));
        bed.Pawn(0, 2).MovePawn();
        bed.Step(1.0);

        // Leaving the base uses up the whole six: the pawn goes from -1 to 1, not six squares on.
        Assert.Equal([-1, -1, 1, -1], bed.State.players![0].pawnStack);
        Assert.Same(bed.Pawn(0, 2).m_Path[1], bed.Pawn(0, 2).Transform.Parent);
        Assert.False(bed.Pawn(0, 2).IsLocked);
        Assert.Same(bed.Seat(0), bed.Board!.CurrentPlayer);
        Assert.Equal(GamePhase.ROLL_DICE, bed.State.phase);
        Assert.Equal([OfflineGameLog.StartGame, OfflineGameLog.OnRollDice, OfflineGameLog.OnMovePawn], bed.FileEvents());
        Assert.True(PlayerPrefs.HasKey(OfflineGameLog.TimeOfKillAppKey));
    }

    /// <summary>
    /// 10 + 3 = 13, and the turn passes; the base pawn needs a six, so pawn 0 moves without a tap.
    /// 10 + 6 = 16, and the six keeps the turn. 51 + 6 = 57 is the end of the path and is stored as
    /// 100.
    /// </summary>
    [Theory]
    // pawns, roll, pawn 0's new position, turn passes
    [InlineData(new[] { 10, 100, 100, -1 }, 3, 13, true)]
    [InlineData(new[] { 10, 100, -1, -1 }, 6, 16, false)]
    [InlineData(new[] { 51, -1, -1, -1 }, 6, 100, false)]
    public void A_move_follows_the_offline_rule_and_one_movable_pawn_moves_by_itself(int[] pawns, int roll, int to, bool passes)
    {
        using var bed = new OfflineBed();
        bed.Start(Room(own: pawns));
        bed.Roll(roll);
        bed.Step(1.2);
        // With a six the base pawns may leave too: the player taps pawn 0.
        if (bed.State.players![0].pawnStack![0] == pawns[0]) bed.Pawn(0, 0).MovePawn();
        // The time has to cover the walk over the squares and, after a roll of 3, the passing of
        // the turn.
        bed.Step(3.0);

        Assert.Equal(to, bed.State.players![0].pawnStack![0]);
        Assert.Same(passes ? bed.Seat(2) : bed.Seat(0), bed.Board!.CurrentPlayer);
    }

    [Fact]
    public void A_pawn_on_52_cannot_move_with_a_six_and_the_turn_passes()
    {
        using var bed = new OfflineBed();
        // 52 + 6 = 58 is one more than the 57 that brings a pawn home, and the others are home
        // already. With no move left, the six earns no further roll.
        bed.Start(Room(own: [52, 100, 100, 100]));
        bed.Roll(6);
        bed.Step(1.2);
        Assert.False(bed.Pawn(0, 0).IsEnabled);
        bed.Step(1.5);
        Assert.Same(bed.Seat(2), bed.Board!.CurrentPlayer);
        Assert.Equal(52, bed.State.players![0].pawnStack![0]);
    }

    [Fact]
    public void Landing_on_a_lone_pawn_off_a_safe_square_captures_it_and_the_mover_rolls_again()
    {
        using var bed = new OfflineBed();
        // Red's square 30 is yellow's square 4 (two quarters on); red stands on 28 and rolls 2.
        bed.Start(Room(own: [28, -1, -1, -1], other: [4, -1, -1, -1]));
        // Yellow's 4 is 4 + 26 = 30 in red's counting, where 28 + 2 also lands. A roll of 2 gives
        // no extra turn by itself, so seat 0 still being on turn at the end is due to the capture.
        bed.Roll(2);
        bed.Step(4.0);

        Assert.Equal(30, bed.State.players![0].pawnStack![0]);
        Assert.Equal(-1, bed.State.players[1].pawnStack![0]);
        // The capture has to reach the board as well as the state: the pawn is locked again and
        // back at the start of its path.
        Assert.True(bed.Pawn(2, 0).IsLocked);
        Assert.Same(bed.Pawn(2, 0).m_Path[0], bed.Pawn(2, 0).Transform.Parent);
        Assert.Same(bed.Seat(0), bed.Board!.CurrentPlayer);
    }

    [Fact]
    public void A_third_six_in_a_row_skips_with_reason_two_and_passes_the_turn()
    {
        using var bed = new OfflineBed();
        bed.Start(Room(own: [5, -1, -1, -1]));
        var board = bed.Board!;
        // The two sixes take the pawn from 5 to 11 and then to 17. Base pawns could leave on a six
        // as well, so the pawn does not move by itself and has to be told to.
        for (var i = 0; i < 2; i++)
        {
            bed.Roll(6);
            bed.Step(1.0);
            bed.Pawn(0, 0).MovePawn();
            bed.Step(3.0);
            Assert.Same(bed.Seat(0), board.CurrentPlayer);
        }
        bed.Roll(6);
        // No time is stepped after the roll, so the third six is judged the moment it is rolled.
        // Reason 2 marks it, where a time-out has reason 1.
        Assert.Equal(2, bed.State.skip!.reason);
        Assert.Equal(0, bed.State.skip.turnIndex);
        Assert.True(bed.State.changeTurn);
        // The count must return to zero, or this seat's next six would be added to the old run.
        Assert.Equal(0, bed.Seat(0).m_Dice!.SixCount);
        Assert.True(board.tripleSixSkip!.ActiveSelf);
        bed.Step(2.0);
        Assert.Same(bed.Seat(2), board.CurrentPlayer);
        // The third six moved nothing; played, it would have put the pawn on 23.
        Assert.Equal(17, bed.State.players![0].pawnStack![0]);
    }

    [Fact]
    public void A_timed_out_turn_is_skipped_logged_twice_and_the_third_ends_the_room()
    {
        using var bed = new OfflineBed();
        bed.Replies[ApiManager_ServerLudo.DeclareResultPath] = _ => 200;
        bed.Start(Room());
        var board = bed.Board!;

        // This is just past the 10 s of a turn, and short of the hand-over to the next seat.
        bed.Step(10.6);
        Assert.Equal(1, bed.State.players![0].skip);
        Assert.Equal(1, bed.State.skip!.reason);
        // Records in the preferences are parted by line breaks, those in the file by commas. One
        // time-out leaves the same record here twice.
        var stored = PlayerPrefs.GetString(OfflineGameLog.LogsDataKey).Split('\n');
        Assert.Equal(2, stored.Length);
        Assert.Equal(stored[0], stored[1]);
        Assert.Equal(OfflineGameLog.OnRollingTimeout, Json.Deserialize<LogData>(stored[0])!.evName);
        bed.Step(1.6);
        // The file also gains two records, but the second is an OnRollDice, although the test
        // rolls nothing.
        Assert.Equal([OfflineGameLog.StartGame, OfflineGameLog.OnRollingTimeout, OfflineGameLog.OnRollDice], bed.FileEvents());
        Assert.Same(bed.Seat(2), board.CurrentPlayer);

        // Both players let their turns run out; red's third ends the room with red auto-exited.
        for (var i = 0; i < 4; i++) bed.Step(12.0);
        // Red had one skip before the loop. Its four turns go yellow 1, red 2, yellow 2, red 3,
        // each 12 s step covering one 10 s turn and the hand-over.
        Assert.Equal(3, bed.State.players[0].skip);
        Assert.Equal(PlayerState.AUTOEXIT, bed.State.players[0].state);
        // The player who ran out of time gets rank 1 and -2 points; the winner has rank 0, 456
        // points and the full prize of 18.
        Assert.Equal((1, -2, 0f), (bed.State.players[0].rank, bed.State.players[0].score, bed.State.players[0].prize));
        Assert.Equal(PlayerState.WON, bed.State.players[1].state);
        Assert.Equal((0, 456, 18f), (bed.State.players[1].rank, bed.State.players[1].score, bed.State.players[1].prize));
        Assert.True(Pump.Until(bed.Host, () => bed.Bodies[ApiManager_ServerLudo.DeclareResultPath].Count == 1, timeoutMs: 30000));
        var declared = Json.Deserialize<DeclarationData>(bed.Bodies[ApiManager_ServerLudo.DeclareResultPath].Single())!;
        Assert.Equal(("AB12CD34", 4711), (declared.RoomCode, declared.RoomId));
        Assert.Equal(["r1:-2", "r2:456"], declared.participantScores!.Select(w => w.UserId + ":" + w.Score));
        Assert.Null(declared.logs);
        var uploaded = Json.Deserialize<DeclarationData>(bed.Bodies[ApiManager_ServerLudo.SaveLogPath].Single())!;
        // The two requests share out the result: the upload carries the log without scores, the
        // declaration the scores without a log.
        Assert.Null(uploaded.participantScores);
        Assert.Equal(OfflineGameLog.EndGame, uploaded.logs![^1].evName);
        // More time passes to show that a finished room does not declare itself again.
        bed.Step(5.0);
        Assert.Single(bed.Bodies[ApiManager_ServerLudo.DeclareResultPath]);
    }

    [Fact]
    public void Each_seat_chooses_its_own_pawn_with_a_tap_where_it_is_drawn()
    {
        using var bed = new OfflineBed();
        bed.Start(Room(turnIndex: 2, own: [3, 8, 100, 100], other: [5, 10, 100, 100]));
        // The guest's turn: two of its pawns may move; it taps the second one.
        bed.Roll(2);
        // Two pawns can move, so neither goes by itself and the turn waits for the tap.
        bed.Step(1.2);
        Assert.True(bed.Pawn(2, 0).IsEnabled && bed.Pawn(2, 1).IsEnabled);
        // Host.Tap goes in through the pawn's object on the screen, so the tap handling is tested
        // too, which a direct MovePawn would bypass. The pawn then goes from 10 to 12.
        bed.Host.Tap(bed.Pawn(2, 1).GameObject);
        bed.Step(2.0);
        Assert.Equal([5, 12, 100, 100], bed.State.players![1].pawnStack);

        // Then the owner's: it taps its first pawn.
        Assert.Same(bed.Seat(0), bed.Board!.CurrentPlayer);
        bed.Roll(4);
        bed.Step(1.2);
        bed.Host.Tap(bed.Pawn(0, 0).GameObject);
        bed.Step(2.0);
        // Red's tapped pawn goes 3 + 4 = 7 and its other pawn stays on 8, so the tap and not the
        // order of the pawns made the choice for yellow above.
        Assert.Equal([7, 8, 100, 100], bed.State.players[0].pawnStack);
        Assert.Same(bed.Seat(2), bed.Board.CurrentPlayer);
    }

    [Fact]
    public void The_room_is_left_with_Leave_and_Yes_cancelled_with_the_server_and_the_lobby_opens()
    {
        using var bed = new OfflineBed();
        bed.Start(Room());
        var board = bed.Board!;
        // An offline room has no match clock, but "Leave" is there while it runs.
        Assert.All(new[] { board.gameTimer!, board.gameTimerFree!, board.gameTimerCoin! }, c => Assert.False(c.GameObject.ActiveInHierarchy, c.GameObject.Name));
        Assert.True(board.BackButton!.ActiveInHierarchy);

        bed.Host.Tap(board.BackButton);
        // A frame passes between the taps so that the panel can open before its button is used.
        bed.Host.Step();
        // Single throws unless exactly one button in the panel has this name, so renaming or
        // doubling it breaks the test here.
        bed.Host.Tap(board.LeaveGamePanel!.GetComponentsInChildren<Pelmora.Platform.UI.Button>().Single(b => b.GameObject.Name == "YesButton").GameObject);
        Assert.True(Pump.Until(bed.Host, () => Pelmora.Platform.Scenes.SceneManager.GetActiveScene().Name == StringConstants.ModeSelection, timeoutMs: 20000));
        var cancel = Json.Deserialize<DeclarationData>(bed.Bodies[ApiManager_ServerLudo.CancelPath].Single())!;
        Assert.Equal(4711, cancel.RoomId);
        // The room must be cleared once the cancel is confirmed, or a later start could resume a
        // match that was given up.
        Assert.False(PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey));
        Assert.False(File.Exists(bed.LogPath));
    }
}
