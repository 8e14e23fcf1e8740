/*
 * Checks, on a headless board, which own pawns a roll offers, what a tap on them asks for, and how
 * a full state rebuilds the board. Each test starts a match through SnakeBoardBed. The offer tests
 * then set the dice value by hand through Offer, while the resync tests hand over a changed copy
 * of the first state. Static flags such as isGameSyncing are shared by the whole process, so the
 * class sits in the "Engine" collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using NewSnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.Board.SnakeBoardBed;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>Which own pawns a roll offers, the tap, and a full state rebuilding the board.</summary>
[Collection("Engine")]
public sealed class PawnOfferAndResyncTests
{
    /// <summary>
    /// Writes the roll straight into the own seat's dice and asks the board for its offer, so no
    /// roll push or dice animation has to play first. The seat must already exist, so Start comes
    /// before it.
    /// </summary>
    private static void Offer(SnakeBoardBed bed, int roll)
    {
        bed.Seat(0).m_Dice!.RollOutValue = roll;
        bed.Board.EnablePlayerPawnsNetwork();
    }

    [Theory]
    // 97 + 4 passes 100: the pawn is not offered; 97 + 3 is home exactly and counts as reaching it.
    [InlineData(97, 4, false, 0)]
    [InlineData(97, 3, true, 1)]
    [InlineData(40, 3, true, 0)]
    // A pawn on its start slot moves with any roll and never counts as reaching home.
    [InlineData(0, 1, true, 0)]
    public void A_roll_offers_the_pawns_it_can_move_and_counts_those_it_brings_home(int square, int roll, bool offered, int home)
    {
        using var bed = new SnakeBoardBed();
        bed.Start(Running(0, 0, (0, [square, 100]), (1, [0, 0])));
        // The second pawn stands on 100 and is flagged finished by hand, so the expected values
        // describe the first pawn alone.
        bed.Pawn(0, 1).IsFinished = true;
        Offer(bed, roll);
        Assert.Equal(offered, bed.Pawn(0, 0).IsEnabled);
        Assert.Equal(offered, bed.Pawn(0, 0).Highlight!.ActiveSelf);
        Assert.Equal(home, bed.Board.CheckMoveablePawns());
        // When no pawn can move, the board hands the turn on about a second later; stepping past
        // that lets the delayed work run before the bed is disposed.
        bed.Host.StepSeconds(1.1);
    }

    [Fact]
    public void Two_own_pawns_on_one_square_offer_only_the_last_one_enlarged()
    {
        using var bed = new SnakeBoardBed();
        bed.Start(Running(0, 0, (0, [30, 30]), (1, [30, 0])));
        // 30 + 2 is within the board for both own pawns, so the shared square is what leaves the
        // first one out, not the roll.
        Offer(bed, 2);
        var (first, second, other) = (bed.Pawn(0, 0), bed.Pawn(0, 1), bed.Pawn(1, 0));
        Assert.False(first.IsEnabled);
        Assert.True(second.IsEnabled);
        Assert.Equal(bed.Board.SizeLarge, second.Transform.LocalScale);
        Assert.Equal(bed.Board.SizeSmall, first.Transform.LocalScale);
        Assert.Equal(bed.Board.SizeSmall, other.Transform.LocalScale);
    }

    [Fact]
    public void No_movable_pawn_hands_the_turn_on_after_a_second_and_an_opponents_pawns_are_never_enabled()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 1, (0, [0, 0]), (1, [98, 99]));
        bed.Start(state);
        // 98 + 5 and 99 + 5 both pass 100, so seat 1 has nothing to move.
        bed.Seat(1).m_Dice!.RollOutValue = 5;
        var turns = bed.Board.TurnNumber;
        bed.Board.EnablePlayerPawnsNetwork();
        // 0.95 s and then 0.1 s more bracket the one-second pause: the turn number must hold at
        // the first check and have risen by one at the second.
        bed.Host.StepSeconds(0.95);
        Assert.Equal(turns, bed.Board.TurnNumber);
        bed.Host.StepSeconds(0.1);
        Assert.Equal(turns + 1, bed.Board.TurnNumber);
        // 98 + 1 and 99 + 1 both fit on the board, so only their belonging to an opponent can keep
        // these pawns disabled.
        bed.Seat(1).m_Dice!.RollOutValue = 1;
        bed.Board.EnablePlayerPawnsNetwork();
        Assert.All(bed.Seat(1).m_Pawns, p => Assert.False(p.IsEnabled));
    }

    [Fact]
    public void A_tap_moves_an_enabled_own_pawn_once_and_nothing_else()
    {
        using var bed = new SnakeBoardBed();
        bed.Start(Running(0, 0, (0, [10, 0]), (1, [12, 0])));
        // Before any offer, neither an opponent's pawn nor the own one may ask for a move.
        bed.Pawn(1, 0).MovePawn();
        bed.Pawn(0, 0).MovePawn();
        Assert.Equal(0, bed.Logged("Move Pawn Requested"));
        Offer(bed, 3);
        bed.Pawn(0, 0).MovePawn();
        // The first tap uses up the offer: neither the same pawn again nor the other own pawn may
        // add a second request.
        bed.Pawn(0, 0).MovePawn();
        bed.Pawn(0, 1).MovePawn();
        Assert.Equal(1, bed.Logged("Move Pawn Requested"));
        bed.Host.StepFrames(2);
    }

    [Fact]
    public void A_full_state_in_the_move_phase_shows_the_face_and_offers_the_own_pawns_without_a_new_roll()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [0, 0]), (1, [0, 0]));
        bed.Start(state);
        // The flag is raised by hand before the full state arrives; the board has to lower it once
        // it has rebuilt itself.
        GameComSocketSL_New.isGameSyncing = true;
        var synced = Next(state, s =>
        {
            s.phase = GamePhase.MOVE_PAWN;
            s.rolledValue = 5;
            s.players![0].pawnStack = [12, 100];
            s.players[1].pawnStack = [45, 0];
            s.players[0].skip = 2;
        });
        bed.Sync(synced);
        Assert.False(GameComSocketSL_New.isGameSyncing);
        var dice = bed.Seat(0).m_Dice!;
        // The face pictures are indexed from zero, so a rolled 5 is picture 4.
        Assert.Same(bed.Board.DiceValueImages[4], dice.DiceValueImage!.Sprite);
        Assert.False(dice.diceButton!.Interactable);
        Assert.Equal(12, SquareOf(bed.Pawn(0, 0)));
        Assert.True(bed.Pawn(0, 0).IsEnabled);
        // A pawn on 100 is home and is taken off the board.
        Assert.False(bed.Pawn(0, 1).GameObject.ActiveSelf);
        Assert.Equal(45, SquareOf(bed.Pawn(1, 0)));
        // The own count grew past the last roll push's: the burst and the sound come with it.
        Assert.True(bed.Seat(0).SecondTurnSkipped!.ActiveSelf);
        Assert.Equal(1, bed.Sounds.Count(ServerLudo.ClipsName.TurnSkip));
    }

    [Fact]
    public void A_full_state_re_anchors_the_ring_on_the_servers_time_left()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [0, 0]), (1, [0, 0]));
        state.turnTime = 10500;
        bed.Start(state);
        // 10500 ms becomes 9 s: one second is taken off and the fraction dropped.
        Assert.Equal(9, bed.Board.SecondsPerTurn);
        bed.Sync(Next(state, s => s.timeRemaining = 4500));
        // Keeping the half second would give 4.5 / 9 = 0.5, outside the range below.
        bed.Host.StepFrames(2);
        // 4.5 s left of 9 shows as 4 s: the half second is dropped.
        Assert.InRange(bed.Seat(0).Timer!.FillAmount, 4f / 9 - 0.01f, 4f / 9 + 0.005f);
    }

    [Fact]
    public void A_finished_full_state_stops_the_board_and_shows_the_end_panel()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 0, (0, [0, 0]), (1, [0, 0]));
        bed.Start(state);
        var over = Next(state, s => { s.state = GameState.FINISHED; s.players![0].state = PlayerState.WON; });
        // Only the sync event is raised here, without the initialise event that Sync sends first,
        // so the end panel has to come from the sync handler alone.
        bed.Socket._gameSyncData = over;
        bed.Socket.GameSyncDataEvent.Invoke(new GameSyncResponseData { data = over, statusCode = 200 });
        Assert.True(bed.Board.WinnerScreen!.ActiveSelf);
        Assert.Equal("You won", bed.Board.GameOverText!.Value);
        Assert.All(bed.Board.AllPlayer, s => Assert.False(s.Timer!.GameObject.ActiveSelf));
    }
}
