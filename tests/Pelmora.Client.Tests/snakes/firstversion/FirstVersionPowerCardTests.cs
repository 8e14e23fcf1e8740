/*
 * Drives the board with hand-built server states and real taps, then reads the board's flags or
 * the payload left in bed.Socket.obj. Holding builds a state with cards for player 0, StartHolding
 * plays it in, and Select taps a card; a tap on a square, pawn or dice then follows. Tests that
 * read the payload empty it just before the action they check, so whatever it holds afterwards
 * comes from that action. In the payload, pawnIndex counts within the pawn owner's pawns and
 * powerIndex within the card stack.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using SnakeAndLadder;
using static Pelmora.Client.Tests.Snakes.FirstVersion.FirstVersionBed;

namespace Pelmora.Client.Tests.Snakes.FirstVersion;

/// <summary>Power cards on the first Snake and Ladder board: stacks, targets, the choose pop-up, playing and cancelling.</summary>
[Collection("Engine")]
public sealed class FirstVersionPowerCardTests
{
    /// <summary>
    /// Only player 0 gets a stack here; a test that needs opponent cards sets them on the result.
    /// </summary>
    private static GameSyncData Holding(int[] own, int[] opponent, params int[] cards) =>
        Next(Running(0, own, opponent), s => s.players![0].powerStack = [.. cards]);

    private static void Select(FirstVersionBed bed, int value)
    {
        // Boxes are named by the card's text without its plus sign: 2 is looked up as \"2\", -2 as
        // \"-2\". Single makes the helper throw if no box, or more than one, has that name.
        var box = bed.Seat(0).PowerCardsBox.Single(b => b.Name == SnakeAndLadderScene.CardText(value).TrimStart('+'));
        bed.Host.Tap(box);
        bed.Host.Step();
    }

    private static GameSyncData StartHolding(FirstVersionBed bed, int[] own, int[] opponent, params int[] cards)
    {
        var state = Holding(own, opponent, cards);
        bed.Start(state);
        bed.Sync(state);
        bed.Host.Step();
        return state;
    }

    /// <summary>
    /// The board runs from 1 to 64. With +3, 1 goes to 4 and 61 to 64, while 62 and 64 would
    /// overshoot. With -2, 3 goes to 1 and 40 to 38, while 2 would land on 0. The opponent's pawn
    /// on 64 is not offered either, although 62 is on the board: a pawn on the last square is no
    /// target.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 62 }, new[] { 61, 64 }, new[] { true, false }, new[] { true, false })]
    [InlineData(-2, new[] { 2, 3 }, new[] { 64, 40 }, new[] { false, true }, new[] { false, true })]
    public void A_selected_card_enables_every_pawn_it_keeps_on_the_board_of_both_players(int value, int[] own, int[] opponent, bool[] ownEnabled, bool[] opponentEnabled)
    {
        using var bed = new FirstVersionBed();
        StartHolding(bed, own, opponent, value);
        Select(bed, value);
        Assert.True(bed.Board.isPowerCardSelected);
        Assert.True(bed.Board.SquaresTakePresses);
        Assert.Equal(ownEnabled, bed.Seat(0).m_Pawns.Select(p => p.IsEnabled));
        Assert.Equal(opponentEnabled, bed.Seat(1).m_Pawns.Select(p => p.IsEnabled));
    }

    [Fact]
    public void A_square_with_pawns_of_both_colours_opens_the_choice_and_a_copy_plays_the_card_on_that_pawn()
    {
        using var bed = new FirstVersionBed();
        StartHolding(bed, [10, 1], [10, 1], 2);
        Select(bed, 2);
        // Own pawn 0 and opponent pawn 0 share square 10, so the tap alone cannot tell which one
        // is meant.
        var square = bed.Board.GameBoard!.SquareOf(10)!;
        bed.Host.Tap(square.GameObject);
        Assert.True(bed.Board.choosePawnPopup!.ActiveSelf);
        var shown = bed.Board.PawnsToScale;
        Assert.Equal(2, shown.Count);
        // The two copies stand half a ChooseSpread apart, at 0.4 and -0.1 of it, in list order.
        Assert.Equal([0.4f * GameManagerSL.ChooseSpread, -0.1f * GameManagerSL.ChooseSpread], shown.Select(c => c.Transform.LocalPosition.X));
        // The opponent's copy is found by its player, not by its place in the list.
        var green = shown.Single(c => c.m_Player == bed.Seat(1));
        bed.Socket.obj = [];
        green.MovePawn();
        Assert.Equal(0, bed.Socket.obj["pawnIndex"]);
        Assert.Equal(0, bed.Socket.obj["powerIndex"]);
        // The key says position; the server reads the pawn owner's user id from it.
        Assert.Equal(Opponent, bed.Socket.obj["playerPos"]);
    }

    [Fact]
    public void While_the_choice_shows_the_board_takes_no_tap_and_a_tap_beside_the_pop_up_closes_it()
    {
        using var bed = new FirstVersionBed();
        // Square 38 lies under the pop-up (clear of its copies), square 5 beside it; each holds one target pawn.
        StartHolding(bed, [10, 38], [10, 5], 2);
        // The +2 card makes each pawn here a target: 10 to 12, 38 to 40 and 5 to 7.
        Select(bed, 2);
        var path = bed.Board.GameBoard!;
        bed.Host.Tap(path.SquareOf(10)!.GameObject);
        bed.Socket.obj = [];
        // Own pawn 1 on square 38 could take the card, but the pop-up lies over it: the tap
        // neither plays nor closes the choice.
        bed.Host.Tap(path.SquareOf(38)!.GameObject);
        Assert.True(bed.Board.choosePawnPopup!.ActiveInHierarchy);
        bed.Host.Tap(path.SquareOf(5)!.GameObject);
        Assert.False(bed.Board.choosePawnPopup.ActiveInHierarchy);
        // Checked after both taps, so it covers the one under the pop-up and the one that closed
        // it.
        Assert.Empty(bed.Socket.obj);
        // With the choice closed, the same tap reaches the square and plays the card.
        bed.Host.Tap(path.SquareOf(5)!.GameObject);
        Assert.Equal(1, bed.Socket.obj["pawnIndex"]);
        Assert.Equal(Opponent, bed.Socket.obj["playerPos"]);
    }

    [Fact]
    public void A_square_with_two_own_pawns_plays_the_card_on_the_first_at_once()
    {
        using var bed = new FirstVersionBed();
        // The opponent's pawns stay on 1, so square 10 holds one colour only and no choice is
        // needed. The stack is [-1, 2], which puts the selected 2 at powerIndex 1.
        StartHolding(bed, [10, 10], [1, 1], -1, 2);
        Select(bed, 2);
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Board.GameBoard!.SquareOf(10)!.GameObject);
        Assert.False(bed.Board.choosePawnPopup!.ActiveSelf);
        Assert.Equal(0, bed.Socket.obj["pawnIndex"]);
        Assert.Equal(1, bed.Socket.obj["powerIndex"]);
        Assert.Equal(Own, bed.Socket.obj["playerPos"]);
    }

    [Fact]
    public void Tapping_the_dice_cancels_the_card_and_rolls()
    {
        using var bed = new FirstVersionBed();
        StartHolding(bed, [10, 1], [1, 1], 2);
        Select(bed, 2);
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Seat(0).m_Dice!.GameObject);
        Assert.False(bed.Board.isPowerCardSelected);
        Assert.False(bed.Board.SquaresTakePresses);
        // The opponent's pawn on square 1 was a target of the +2 card (1 to 3); cancelling has to
        // put it out again.
        Assert.False(bed.Pawn(1, 0).IsEnabled);
        Assert.True(bed.Socket.obj.ContainsKey("userId"));
        // A played card carries a powerIndex. Its absence, with userId present, tells the roll
        // from a card play.
        Assert.False(bed.Socket.obj.ContainsKey("powerIndex"));
    }

    /// <summary>
    /// Own cards are merged by value: [1, 1] gives one box and [2, 3, 2] gives +2 then +3, each
    /// value at its first place. The opponent's [1, 1, 3] is not merged and shows three boxes, so
    /// only the number of cards can be read from it.
    /// </summary>
    [Fact]
    public void The_own_stack_shows_one_box_per_value_in_stack_order_and_the_opponents_cards_face_down_by_count()
    {
        using var bed = new FirstVersionBed();
        var state = Next(Holding([1, 1], [1, 1], 2, -3), s => s.players![1].powerStack = [1, 1, 3]);
        bed.Start(state);
        bed.Board.SetPowerCardOnPowerStack(state);
        // What the player reads, left to right.
        Assert.Equal(["+2", "-3"], ShownCards(bed));
        Assert.Equal(3, bed.Seat(1).PowerCardsBox.Count(b => b.ActiveSelf));
        var twice = Holding([1, 1], [1, 1], 1, 1);
        bed.Board.SetPowerCardOnPowerStack(twice);
        Assert.Equal(["+1"], ShownCards(bed));
        bed.Board.SetPowerCardOnPowerStack(Holding([1, 1], [1, 1], 2, 3, 2));
        Assert.Equal(["+2", "+3"], ShownCards(bed));
    }

    /// <summary>
    /// Sorting by world X gives the order on screen, whatever the order of the PowerCardsBox list.
    /// </summary>
    private static IEnumerable<string> ShownCards(FirstVersionBed bed) => bed.Seat(0).PowerCardsBox
        .Where(b => b.ActiveInHierarchy).OrderBy(b => b.Transform.Position.X)
        .Select(b => b.GetComponentsInChildren<Text>().Single(t => t.Name == "Value").Value);

    [Fact]
    public void A_card_held_twice_plays_the_selected_value_by_its_place_in_the_servers_stack()
    {
        using var bed = new FirstVersionBed();
        // Value 3 stands at place 1 of [2, 3, 2], and that is the powerIndex expected.
        StartHolding(bed, [10, 1], [1, 1], 2, 3, 2);
        Select(bed, 3);
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Board.GameBoard!.SquareOf(10)!.GameObject);
        Assert.Equal(0, bed.Socket.obj["pawnIndex"]);
        Assert.Equal(1, bed.Socket.obj["powerIndex"]);
    }

    [Fact]
    public void A_pawn_on_a_card_square_takes_its_tap_after_every_initialise()
    {
        using var bed = new FirstVersionBed();
        var state = Running(0, [6, 1], [1, 1]);
        bed.Start(state);
        // The second Start on the same bed is the point of the test: the tap must still reach the
        // pawn after the board has been initialised again.
        bed.Start(state);
        bed.Roll(Next(state, s => { s.rolledValues = [3]; s.phase = GamePhase.MOVE_PAWN; }));
        // Leaves the dice time to finish turning; the pawn lights up only after that.
        bed.Host.StepSeconds(1.2);
        Assert.True(bed.Pawn(0, 0).IsEnabled);
        bed.Socket.obj = [];
        bed.Host.Tap(bed.Pawn(0, 0).GameObject);
        Assert.Equal(0, bed.Socket.obj["pawnIndex"]);
    }

    [Fact]
    public void A_card_dealt_after_a_walk_is_revealed_to_its_owner_and_noticed_by_the_other_for_1_5_s()
    {
        using var bed = new FirstVersionBed();
        var state = Running(1, [1, 1], [1, 1]);
        bed.Start(state);
        var dealt = Next(state, s =>
        {
            // The opponent's pawn 0 walks from 1 to 6. The path names the five squares entered,
            // not the one it leaves.
            s.move = new MoveData { isValid = true, playerPos = 1, pawnIndex = 0, diceValue = 5 };
            s.movePath = ["02", "03", "04", "05", "06"];
            s.players![1].pawnStack = [6, 1];
            s.players[1].hasPower = true;
            s.players[1].powerCard = -2;
            s.players[1].powerStack = [-2];
        });
        bed.Move(dealt);
        // The next push (the turn passing) replaces the latest state while the pawn walks: the card still shows.
        bed.Host.Step();
        // This state has neither the move nor the power flag, so the reveal passes only if the
        // walk keeps to the push that began it.
        bed.Socket._gameSyncData = Next(dealt, s => { s.players![1].hasPower = false; s.move = null; });
        // Five squares at 0.25 s each make 1.25 s, and 0.15 s more brings the test just past the
        // end of the walk.
        bed.Host.StepSeconds(1.25 + 0.15);
        Assert.True(bed.Board.OpponentpowerCardPanel!.ActiveSelf);
        // The card joins the seat's stack only once the notice has closed: no box now, one box 1.5
        // s later.
        Assert.Equal(0, bed.Seat(1).PowerCardsBox.Count(b => b.ActiveSelf));
        bed.Host.StepSeconds(1.5);
        Assert.False(bed.Board.OpponentpowerCardPanel.ActiveSelf);
        Assert.Equal(1, bed.Seat(1).PowerCardsBox.Count(b => b.ActiveSelf));

        // The same walk for the own seat. The opponent's power flag is cleared so that only player
        // 0 is dealt a card.
        var mine = Next(dealt, s =>
        {
            s.move = new MoveData { isValid = true, playerPos = 0, pawnIndex = 0, diceValue = 5 };
            s.players![1].hasPower = false;
            s.players[0].pawnStack = [6, 1];
            s.players[0].hasPower = true;
            s.players[0].powerCard = 3;
            s.players[0].powerStack = [3];
        });
        bed.Move(mine);
        bed.Host.StepSeconds(1.25 + 0.15);
        // The owner sees the card's value, through the picture named after it; the opponent's deal
        // above was checked only for its panel.
        var picture = bed.Board.Powers.Single(p => p.Name == "3");
        Assert.True(picture.ActiveSelf);
        Assert.True(bed.Board.MypowerCardPanel!.ActiveSelf);
        bed.Host.StepSeconds(1.6);
        Assert.False(picture.ActiveSelf);
        Assert.False(bed.Board.MypowerCardPanel.ActiveSelf);
        Assert.True(bed.Seat(0).PowerCardsBox.Single(b => b.Name == "3").ActiveSelf);
    }
}
