/*
 * Plays the hand through simulated mouse input, so presses, drags and drops pass through the real
 * pointer handling. Table fixes whose turn it is and the turn's state, StripOf and CentreOf turn
 * objects into screen points, and Gesture presses, moves and releases over a number of frames.
 * That number matters, because a quick gesture counts as a tap however far it goes, while the
 * drags here take 30 frames. The checks then read the selection, groups, buttons, finish panel and
 * hint that result.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Rummy;
using static Pelmora.Client.Tests.Rummy.RummyTableBed;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>The hand played with the mouse on the headless table: taps, drags, drops and the draw hints.</summary>
[Collection("Engine")]
public sealed class HandPointerTests
{
    private static readonly string[] Run = ["Ah", "2h", "3h", "4h"];
    private static readonly string[] Mixed = ["5s", "9c", "Kd"];

    /// <summary>
    /// Seat 0 is the player. The two frames at the end run before any test reads card rectangles to
    /// aim the pointer.
    /// </summary>
    private static RummyTableBed Table(int current, string state)
    {
        var bed = new RummyTableBed();
        bed.ShowTable();
        bed.Deal(Run, Mixed);
        var client = bed.Parts.Client;
        (client.Index, client.CurrentIndex, client.TurnState) = (0, current, state);
        bed.Bed.Headless.StepFrames(2);
        return bed;
    }

    /// <summary>The visible left strip of a card (cards overlap to the right).</summary>
    internal static Vector2 StripOf(CardIdentifier card)
    {
        // A tenth of the width in from the left: a card at x = 100 and 80 wide gives 108. The
        // middle could lie under the next card, and the press would go to that one.
        var box = card.RectOrNull()!.WorldRect;
        return new Vector2(box.X + box.Width * 0.1f, box.Center.Y);
    }

    internal static Vector2 CentreOf(GameObject go) => go.RectOrNull()!.WorldRect.Center;

    /// <summary>Presses at a point, moves to another over the frames given (1/60 s each) and releases.</summary>
    private static void Gesture(RummyTableBed bed, Vector2 from, Vector2 to, int frames) => Gesture(bed.Bed.Headless, from, to, frames);

    /// <summary>
    /// The press takes one frame, the move the given number and the release two. With 30 frames the
    /// button is held for about 0.52 s, with 3 for about 0.07 s. Pass at least 1, or the pointer
    /// never leaves the start point; exactly 1 jumps straight to the end.
    /// </summary>
    internal static void Gesture(Pelmora.Platform.Startup.HeadlessHost host, Vector2 from, Vector2 to, int frames)
    {
        host.Input.PointerPosition = from;
        host.Input.PointerHeld = true;
        host.Step(1 / 60.0);
        for (var i = 1; i <= frames; i++)
        {
            host.Input.PointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            host.Step(1 / 60.0);
        }
        host.Input.PointerHeld = false;
        host.Step(1 / 60.0);
        host.Step(1 / 60.0);
    }

    /// <summary>
    /// Looks the card up by id in the current hand and throws if it is missing or there twice, so
    /// call it while the card is still held.
    /// </summary>
    private static CardIdentifier CardOf(RummyTableBed bed, string text) => bed.Hand.RebuildAllCards().Single(c => c.Id == Card(text).id);

    /// <summary>
    /// Gives null while the panel is hidden, whatever text it still holds, so a test can tell no
    /// hint from an old one.
    /// </summary>
    private static string? Hint(CardHandler hand) => hand.SuggestionUI!.ActiveSelf ? hand.SuggestionMessage!.Value : null;

    [Fact]
    public void Taps_select_and_set_the_buttons_and_a_fast_slide_is_still_a_tap()
    {
        using var bed = Table(current: 0, state: "cardPickedUp");
        var hand = bed.Hand;
        var ace = CardOf(bed, "Ah");
        Gesture(bed, StripOf(ace), StripOf(ace), 2);
        Assert.Equal([ace], hand.MySelectedCards);
        // One selected card offers Drop and Finish but not Group; a second one turns this round.
        Assert.True(hand.DropCardButton!.ActiveSelf && hand.FinishCardButton!.ActiveSelf);
        Assert.False(hand.GroupCardButton!.ActiveSelf);
        var king = CardOf(bed, "Kd");
        Gesture(bed, StripOf(king), StripOf(king) + new Vector2(300, 0), 3);   // far, but within 0.15 s
        Assert.Equal(2, hand.MySelectedCards.Count);
        Assert.True(hand.GroupCardButton.ActiveSelf);
        Assert.False(hand.DropCardButton.ActiveSelf || hand.FinishCardButton.ActiveSelf);
        Assert.False(hand.Moveable!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_drag_onto_another_groups_strip_regroups_and_a_drop_over_empty_space_keeps_the_group()
    {
        using var bed = Table(current: 1, state: "start");
        var ace = CardOf(bed, "Ah");
        var nine = CardOf(bed, "9c");
        // Aims just inside the visible strip of 9c, so the drop falls on the second group.
        // Regrouping works although it is seat 1's turn.
        Gesture(bed, StripOf(ace), StripOf(nine) + new Vector2(2, 0), 30);
        Assert.Contains(Card("Ah").id!, bed.Group(1));
        Assert.Equal(3, bed.Group(0).Length);
        Assert.True(ace.GameObject.ActiveSelf);

        var two = CardOf(bed, "2h");
        // A point 300 units away from the Sort button, where no group or deck takes the drop.
        var empty = CentreOf(bed.Hand.SortCardButton!) + new Vector2(0, 300);
        Gesture(bed, StripOf(two), empty, 30);
        Assert.Contains(Card("2h").id!, bed.Group(0));
        Assert.True(two.GameObject.ActiveSelf);
    }

    [Fact]
    public void Drops_on_the_decks_out_of_turn_give_hints_and_put_the_card_back()
    {
        using var bed = Table(current: 1, state: "start");
        var hand = bed.Hand;
        var five = CardOf(bed, "5s");
        Gesture(bed, StripOf(five), CentreOf(hand.OpenDeck!.GameObject), 30);
        Assert.Equal(CardHandler.HintWaitTurn, Hint(hand));
        Assert.Equal(7, hand.RebuildAllCards().Count);
        Assert.Empty(hand.DropDeckCards);

        // Own turn, before drawing: back into the hand without a word.
        hand.HideSuggestion();
        // The player is now on turn with the state still "start", so no card has been drawn and a
        // finish is not yet possible. The earlier hint was hidden first, or the null check below
        // would meet the old text.
        bed.Parts.Client.CurrentIndex = 0;
        Gesture(bed, StripOf(five), CentreOf(hand.FinishDeck!.GameObject), 30);
        Assert.Null(Hint(hand));
        Assert.False(hand.DeclareUI!.ActiveSelf);
        Assert.Contains(Card("5s").id!, hand.RebuildAllCards().Select(c => c.Id));
    }

    [Fact]
    public void A_drop_on_the_finish_slot_after_drawing_opens_the_finish_panel_with_the_card_selected()
    {
        using var bed = Table(current: 0, state: "cardPickedUp");
        var hand = bed.Hand;
        var king = CardOf(bed, "Kd");
        Gesture(bed, StripOf(king), CentreOf(hand.FinishDeck!.GameObject), 30);
        Assert.True(hand.DeclareUI!.ActiveSelf);
        Assert.Equal([king], hand.MySelectedCards);
        Assert.False(hand.Moveable!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_card_held_by_its_middle_and_released_on_the_finish_slot_opens_the_finish_panel_not_a_discard()
    {
        using var bed = Table(current: 0, state: "cardPickedUp");
        var hand = bed.Hand;
        var king = CardOf(bed, "Kd");
        // Kd is the last card of its group, so no neighbour covers its middle and the press lands
        // on it.
        var middle = king.RectOrNull()!.WorldRect.Center;
        Gesture(bed, middle, CentreOf(hand.FinishDeck!.GameObject), 30);
        Assert.True(hand.DeclareUI!.ActiveSelf);
        Assert.Equal([king], hand.MySelectedCards);
        Assert.Empty(hand.DropDeckCards);
        Assert.DoesNotContain(bed.Calls, c => c.StartsWith("SoundManager.PlaySound(CardDrop", StringComparison.Ordinal));   // the discard's cue
        Assert.Contains(Card("Kd").id!, hand.RebuildAllCards().Select(c => c.Id));
    }

    [Fact]
    public void Sort_stays_hidden_after_taps_and_drags()
    {
        using var bed = Table(current: 1, state: "start");
        var hand = bed.Hand;
        hand.SortCardButton!.SetActive(true);   // as before the first deal
        var ace = CardOf(bed, "Ah");
        Gesture(bed, StripOf(ace), StripOf(ace), 2);
        Assert.False(hand.SortCardButton.ActiveSelf);
        Gesture(bed, StripOf(ace), StripOf(CardOf(bed, "9c")) + new Vector2(2, 0), 30);
        Assert.False(hand.SortCardButton.ActiveSelf);
    }

    /// <summary>
    /// The rows cover another seat's turn, a card already drawn, and a wild card on top of the open
    /// deck. The last row repeats the first with Declare set, which silences the hint altogether.
    /// </summary>
    [Theory]
    [InlineData(1, "start", false, 0, false, CardHandler.HintWaitTurn)]
    [InlineData(0, "cardPickedUp", false, 0, false, CardHandler.HintPicked)]
    [InlineData(0, "start", true, 3, false, CardHandler.HintJoker)]
    [InlineData(1, "start", false, 0, true, null)]
    public void Deck_taps_that_cannot_draw_give_the_right_hint(int current, string state, bool wildTop, int turnCount, bool declaring, string? hint)
    {
        using var bed = Table(current, state);
        var hand = bed.Hand;
        var client = bed.Parts.Client;
        client.turnCountfromServer = turnCount;
        client._timerBaseDemo!.Declare = declaring;
        // Seat 1 discards so that the open deck has a top card to tap; the star makes it wild.
        hand.DropCard(Card(wildTop ? "7d*" : "7d"), 1);
        bed.Bed.Headless.StepSeconds(1.5, 1 / 60.0);
        var top = hand.DropDeckCards[^1].GameObject;
        Gesture(bed, CentreOf(top), CentreOf(top), 1);
        Assert.Equal(hint, Hint(hand));
        // The tapped card is recorded even though the draw is refused.
        Assert.Same(top, hand.MoveFromHell);
        // The joker hint concerns the open card, so the closed stack is tried in the other cases,
        // where both decks must answer alike.
        if (!wildTop)
        {
            // Clears the first hint, so that what is read next comes from the tap on the closed
            // stack.
            hand.HideSuggestion();
            Gesture(bed, CentreOf(hand.CardStack!.GameObject), CentreOf(hand.CardStack.GameObject), 1);
            Assert.Equal(hint, Hint(hand));
        }
    }
}
