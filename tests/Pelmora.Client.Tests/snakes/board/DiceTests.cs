/*
 * Follows a dice from the tap or the pushed roll to the face it shows and the step after it. Own
 * rolls begin with ThrowDice, which logs one request and starts the spin; an opponent's roll
 * begins only when the server's push arrives. SetPlayerTurn ties the two to the turn, and it also
 * ends a spin that got no answer. Time moves only when a test steps the host, so delays are
 * checked by looking just before and just after the moment they end.
 */
using NewSnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.Board.SnakeBoardBed;

namespace Pelmora.Client.Tests.Snakes.Board;

/// <summary>The dice: one roll asked per own turn, the spin, the server's face and the move-phase event.</summary>
[Collection("Engine")]
public sealed class DiceTests
{
    /// <summary>
    /// Both pawns are on their start slots, so no test here depends on a square of the board.
    /// </summary>
    private static readonly int[] Start = [0, 0];

    [Fact]
    public void Quick_taps_ask_once_per_turn_and_never_off_turn_or_in_the_move_phase()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 1, (0, Start), (1, Start));
        bed.Start(state);
        var dice = bed.Seat(0).m_Dice!;
        // The turn is seat 1's, so the throw by seat 0 has to be dropped without a request or a
        // spin.
        dice.ThrowDice();
        Assert.Equal(0, bed.Logged("ThrowDice"));
        Assert.False(dice.IsSpinning);

        bed.Board.SetPlayerTurn(0);
        // Three taps within one turn must leave one request. The first starts the spin and the
        // other two add nothing.
        dice.ThrowDice();
        dice.ThrowDice();
        dice.ThrowDice();
        Assert.Equal(1, bed.Logged("ThrowDice"));
        Assert.True(dice.IsSpinning);

        // Seat 0 keeps the turn and only the phase changes, so the count staying at 1 shows that a
        // throw is refused while a pawn has to be moved.
        state.phase = GamePhase.MOVE_PAWN;
        bed.Board.SetPlayerTurn(0);
        dice.ThrowDice();
        Assert.Equal(1, bed.Logged("ThrowDice"));
        bed.Host.StepFrames(3);
        Assert.False(dice.IsSpinning);
    }

    [Fact]
    public void An_own_spin_whose_push_never_comes_stops_when_the_turn_is_set_again()
    {
        using var bed = new SnakeBoardBed();
        bed.Start(Running(0, 0, (0, Start), (1, Start)));
        var dice = bed.Seat(0).m_Dice!;
        dice.ThrowDice();
        // Holds each frame once, however many steps it stays on show. The check skips the first
        // entry, which is the frame seen at the start of the recording, and 40 steps have to yield
        // at least eleven more.
        var frames = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            bed.Host.Step();
            if (frames.Count == 0 || frames[^1] != dice.Frame) frames.Add(dice.Frame);
        }
        // The frames run 1 … 10, then 0 again.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0], frames.Skip(1).Take(11));
        bed.Board.SetPlayerTurn(0);
        Assert.False(dice.IsSpinning);
        Assert.Same(bed.Board.InitialDiceImage, dice.DiceValueImage!.Sprite);
        // Further frames show that no late step of the stopped spin replaces the resting image.
        bed.Host.StepFrames(3);
        Assert.Same(bed.Board.InitialDiceImage, dice.DiceValueImage.Sprite);
    }

    /// <summary>
    /// The second value is how often DiceThrowEvent must fire: once when the push opens the move
    /// phase, and not at all when the phase is still ROLL_DICE.
    /// </summary>
    [Theory]
    [InlineData(GamePhase.MOVE_PAWN, 1)]
    [InlineData(GamePhase.ROLL_DICE, 0)]
    public void An_opponents_roll_spins_from_the_push_and_shows_its_face_about_half_a_second_later(GamePhase phase, int events)
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 1, (0, Start), (1, [0, 0]));
        bed.Start(state);
        var raised = 0;
        bed.Board.DiceThrowEvent.AddListener(() => raised++);
        var dice = bed.Seat(1).m_Dice!;
        bed.Roll(Next(state, s => { s.rolledValue = 4; s.phase = phase; }));
        bed.Host.Step();
        Assert.True(dice.IsSpinning);
        // The face is due half a second after the push: it is still missing at 0.48 s and present
        // at 0.58 s. Faces are indexed from 0, so a 4 is image 3.
        bed.Host.StepSeconds(0.48);
        Assert.NotSame(bed.Board.DiceValueImages[3], dice.DiceValueImage!.Sprite);
        bed.Host.StepSeconds(0.1);
        Assert.Same(bed.Board.DiceValueImages[3], dice.DiceValueImage!.Sprite);
        Assert.Equal(4, dice.RollOutValue);
        // No pawn comes home with this roll: the move phase follows 500 ms later.
        bed.Host.StepSeconds(0.38);
        // About 0.96 s have passed, just short of the 500 ms spin plus the 500 ms wait. The next
        // 0.1 s crosses that second.
        Assert.Equal(0, raised);
        bed.Host.StepSeconds(0.1);
        Assert.Equal(events, raised);
    }

    [Fact]
    public void A_roll_of_nothing_or_off_the_dice_leaves_the_face_as_it_is()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 1, (0, Start), (1, Start));
        bed.Start(state);
        var dice = bed.Seat(1).m_Dice!;
        var face = dice.DiceValueImage!.Sprite;
        // The dice is called directly, so only its own check of the value is at work. A 0 stands
        // for no roll, and a 9 is refused with a log line.
        dice.OnDiceDataReceived(Next(state, s => s.rolledValue = 0));
        dice.OnDiceDataReceived(Next(state, s => s.rolledValue = 9));
        // Longer than the spin and the wait after it together, so a roll accepted by mistake would
        // have changed the face by now.
        bed.Host.StepSeconds(1.2);
        Assert.Same(face, dice.DiceValueImage.Sprite);
        Assert.False(dice.IsSpinning);
        Assert.Equal(1, bed.Logged("A roll of 9 is no dice face"));
    }

    [Fact]
    public void A_turn_changing_roll_hands_the_turn_on_after_a_second_and_a_half_and_counts_a_missed_turn()
    {
        using var bed = new SnakeBoardBed();
        var state = Running(0, 1, (0, Start), (1, Start));
        bed.Start(state);
        // A missed turn arrives as a roll push with value 0: skip names the seat that missed, the
        // player's own skip count picks the mark, and turnIndex already names the next seat.
        var timeOut = Next(state, s =>
        {
            s.rolledValue = 0;
            s.changeTurn = true;
            s.turnIndex = 0;
            s.skip = new SkipTurn { turnIndex = 1, reason = 1 };
            s.players![1].skip = 1;
        });
        bed.Roll(timeOut);
        // The mark shows and the timer stops with the push itself; only the change of turn is
        // delayed.
        Assert.True(bed.Seat(1).FirstTurnSkipped!.ActiveSelf);
        Assert.False(bed.Seat(1).Timer!.GameObject.ActiveSelf);
        // The turn is still seat 1's at 1.45 s and seat 0's at 1.55 s, which brackets the second
        // and a half.
        bed.Host.StepSeconds(1.45);
        Assert.Same(bed.Seat(1), bed.Board.CurrentPlayer);
        bed.Host.StepSeconds(0.1);
        Assert.Same(bed.Seat(0), bed.Board.CurrentPlayer);
        Assert.True(bed.Seat(0).m_Dice!.diceButton!.Interactable);
    }
}
