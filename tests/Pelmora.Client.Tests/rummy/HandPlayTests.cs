/*
 * Calls the hand's methods directly, as server pushes and acknowledgements would, and checks where
 * the cards end up. Table sets up two groups of four and three cards with the player at seat 0; a
 * test then makes a call, lets the flight finish with Land and reads the groups, the open deck and
 * the pool of free cards. The order matters: several results, such as a cleared sync flag or a
 * returned card back, hold only after landing. The last two tests rebuild the hand from server
 * data instead and need no flight.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Rummy;
using Rummy.Matchmaking;
using static Pelmora.Client.Tests.Rummy.RummyTableBed;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>The hand's moves on the real table scene, headless: the open deck, acknowledgements, others' moves, resync.</summary>
[Collection("Engine")]
public sealed class HandPlayTests
{
    private static readonly string[] Run = ["Ah", "2h", "3h", "4h"];
    private static readonly string[] Mixed = ["5s", "9c", "Kd"];

    /// <summary>
    /// The own seat is 0, so current: 0 makes it the player's turn and current: 1 another's. The
    /// state "cardPickedUp" means that a card has been drawn and a discard may follow.
    /// </summary>
    private static RummyTableBed Table(int current = 0, string state = "start")
    {
        var bed = new RummyTableBed();
        bed.ShowTable();
        bed.Deal(Run, Mixed);
        var client = bed.Parts.Client;
        (client.Index, client.CurrentIndex, client.TurnState) = (0, current, state);
        return bed;
    }

    /// <summary>
    /// Runs 90 frames, enough for a single card's flight to finish; asserting sooner would catch
    /// cards on their way.
    /// </summary>
    private static void Land(RummyTableBed bed) => bed.Bed.Headless.StepSeconds(1.5, 1 / 60.0);

    private static string[] OpenIds(CardHandler hand) => hand.DropDeckCards.Select(c => c.Id).ToArray();

    [Fact]
    public void The_open_deck_keeps_the_three_latest_discards_and_reuses_older_card_objects()
    {
        using var bed = Table(current: 1);
        var hand = bed.Hand;
        string[] discards = ["6c", "7c", "8c", "9s", "10s"];
        foreach (var text in discards)
        {
            hand.DropCard(Card(text), 1);
            Land(bed);
        }
        // DropDeckCards runs from oldest to newest, so 8c, 9s, 10s is expected and [^1] is the top
        // card.
        Assert.Equal(discards[^3..].Select(t => Card(t).id!), OpenIds(hand));
        // Five discards leave four card objects under the deck, the three listed and one more,
        // which shows that an older object was used again.
        Assert.Equal(4, hand.OpenDeck!.Children.Count(c => c.GameObject.GetComponent<CardIdentifier>() is not null));
        Assert.All(hand.DropDeckCards, c => Assert.EndsWith("-Deck", c.GameObject.Name));
        Assert.All(hand.DropDeckCards, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(7, hand.RebuildAllCards().Count);
    }

    [Fact]
    public void Pushes_and_acks_naming_what_the_hand_lacks_move_nothing()
    {
        using var bed = Table(current: 0, state: "cardPickedUp");
        var hand = bed.Hand;
        // Qs is in neither group, 9, -1 and 7 are not seats at this table, and the draw
        // acknowledgement arrives with no card picked in MoveFromHell. The hand must come through
        // all five calls unchanged and with input still enabled.
        hand.DiscardCardAcknowledgement(new GameSyncResponse { status = 200, data = new GameSyncData { eventCode = "discard", card = Card("Qs") } });
        hand.SendCardToPlayer(9, false);
        hand.DropCard(Card("Qs"), -1);
        hand.DiscardCardSkipTurn(Card("Qs"), 7);
        hand.DrawCardAcknowledgement(new GameSyncResponse { status = 200 });
        Land(bed);
        Assert.Empty(hand.DropDeckCards);
        Assert.Equal(Run.Select(t => Card(t).id!), bed.Group(0));
        Assert.Equal(Mixed.Select(t => Card(t).id!), bed.Group(1));
        Assert.True(hand.EnabledInput);
    }

    [Fact]
    public void A_discard_acknowledged_with_two_raised_cards_flies_only_the_acknowledged_one()
    {
        using var bed = Table(current: 0, state: "cardPickedUp");
        var hand = bed.Hand;
        // The list follows the groups in order, so index 0 is Ah and index 5 is 9c, the second
        // card of the second group.
        var cards = hand.RebuildAllCards();
        hand.SetSelectCard(cards[0]);
        hand.SetSelectCard(cards[5]);
        bed.Bed.Headless.StepFrames(10);
        hand.DiscardCardAcknowledgement(new GameSyncResponse { status = 200, data = new GameSyncData { eventCode = "discard", card = Card("9c") } });
        Assert.False(hand.EnabledInput);
        Land(bed);
        Assert.True(hand.EnabledInput);
        Assert.Equal([Card("9c").id!], OpenIds(hand));
        Assert.Empty(hand.MySelectedCards);
        Assert.Equal(hand.OpenDeck!.Position, hand.DropDeckCards[0].RectOrNull()!.Position);
        Assert.DoesNotContain(Card("9c").id!, hand.RebuildAllCards().Select(c => c.Id));
        // Ah is still at the raised height although the selection list is now empty: the
        // acknowledgement clears the list without lowering the other card.
        Assert.Equal(hand.UpperPositon, cards[0].RectOrNull()!.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Draws_move_the_card_into_the_right_most_group_and_others_draws_shrink_to_their_seat()
    {
        using var bed = Table(current: 0);
        var hand = bed.Hand;
        var client = bed.Parts.Client;
        hand.DropCard(Card("6d"), 1);
        Land(bed);
        // A tap on the open deck records its top card here. The acknowledgement below carries no
        // card, so this is what tells the hand which one to take.
        hand.MoveFromHell = hand.DropDeckCards[^1].GameObject;
        hand.DrawCardAcknowledgement(new GameSyncResponse { status = 200 });
        Land(bed);
        Assert.Equal(Card("6d").id, bed.Group(1)[^1]);
        Assert.Equal("diamond-6", hand.RebuildAllCards().Single(c => c.Id == Card("6d").id).GameObject.Name);
        Assert.Empty(hand.DropDeckCards);

        // The flag has to survive the call and drop once the card lands, so it is read both before
        // and after the flight.
        client.isSyncing = true;
        hand.NewCardToGroup(Card("Jc"));
        Assert.True(client.isSyncing);
        Land(bed);
        Assert.False(client.isSyncing);
        Assert.Equal(Card("Jc").id, bed.Group(1)[^1]);

        hand.SendCardToPlayer(1, false);
        // The last child carrying a CardIdentifier is the back just sent; it must be caught now,
        // before it lands and goes to FreeCards.
        var back = hand.Seats[1].playerPosition!.Children.Select(c => c.GameObject.GetComponent<CardIdentifier>()).Last(c => c is not null)!;
        Assert.Equal("CardBack", back.GameObject.Name);
        Land(bed);
        Assert.False(back.GameObject.ActiveSelf);
        Assert.Contains(back, hand.FreeCards);
        Assert.Equal(Vector2.Zero, back.RectOrNull()!.SizeDelta);
    }

    [Fact]
    public void Skipped_turns_fly_the_own_card_out_and_never_show_a_card_twice()
    {
        using var bed = Table(current: 0);
        var hand = bed.Hand;
        hand.DiscardCardSkipTurn(Card("Kd"), 0);
        Land(bed);
        Assert.Equal([Card("Kd").id!], OpenIds(hand));
        Assert.DoesNotContain(Card("Kd").id!, hand.RebuildAllCards().Select(c => c.Id));
        // Kd already lies on the open deck, so a second report of it, even from another seat, must
        // not add a second copy.
        hand.DiscardCardSkipTurn(Card("Kd"), 1);
        Land(bed);
        Assert.Single(hand.DropDeckCards);
        hand.DiscardCardSkipTurn(Card("8h"), 1);
        Land(bed);
        Assert.Equal([Card("Kd").id!, Card("8h").id!], OpenIds(hand));
    }

    [Fact]
    public void Resync_keeps_matched_cards_in_their_groups_drops_the_rest_and_adds_the_servers_into_the_first_group()
    {
        using var bed = Table();
        var hand = bed.Hand;
        // Against the dealt hand this list lacks Kd and adds Qd and Jd, so one card has to go and
        // two have to come in.
        var server = new[] { "Ah", "2h", "3h", "4h", "5s", "9c", "Qd", "Jd" }.Select(Card).ToList();
        hand.SyncGameCards(server);
        Assert.Equal(new[] { "Ah", "2h", "3h", "4h", "Qd", "Jd" }.Select(t => Card(t).id!), bed.Group(0));
        Assert.Equal(new[] { "5s", "9c" }.Select(t => Card(t).id!), bed.Group(1));

        // A meld's position picks the group: the first fills group 0, the empty one is passed over
        // and the third fills group 2. Its last id matches no card in the hand and is skipped.
        hand.SetCardsBasedonMelds([
            new Meld { cards = [Card("Qd").id, Card("Jd").id] },
            new Meld { cards = [] },
            new Meld { cards = [Card("9c").id, Card("Ah").id, "1 - spade - 2"] },
        ]);
        hand.SortAllPool(false);
        // 2h, 3h and 4h are named in no meld, so they stay in group 0 behind the meld's own cards.
        Assert.Equal(new[] { "Qd", "Jd", "2h", "3h", "4h" }.Select(t => Card(t).id!), bed.Group(0));
        Assert.Equal(new[] { Card("9c").id!, Card("Ah").id! }, bed.Group(2));
        Assert.Equal(8, hand.RebuildAllCards().Count);
    }

    [Fact]
    public void A_new_deal_from_a_state_returns_the_cards_beyond_the_servers_list()
    {
        using var bed = Table();
        var hand = bed.Hand;
        var client = bed.Parts.Client;
        // The response below holds no hand cards, so the three cards must be set on the player
        // before SetCardAccordingToData runs.
        client._mPlayer = new Player { cards = new[] { "7s", "8s", "9s" }.Select(Card).ToList() };
        hand.ResetData();
        hand.SetCardAccordingToData(new GameSyncResponse
        {
            status = 200,
            data = new GameSyncData { wildCard = Card("5d*"), draw = [Card("Qc*"), Card("2c")] },
        }, false);
        Assert.Equal(new[] { "7s", "8s", "9s" }.Select(t => Card(t).id!), hand.RebuildAllCards().Select(c => c.Id));
        // The server's draw list starts with the top card, while DropDeckCards ends with it, so
        // Qc, 2c comes out as 2c, Qc.
        Assert.Equal([Card("2c").id!, Card("Qc").id!], OpenIds(hand));
        Assert.Equal(CardHandler.GlowCardPickDisabled, hand.GlowingObject[0].WorkingName);
        Assert.Equal(2, hand.FreeCards.Count);   // four returned, two of them reused for the open deck
    }
}
