/*
 * Checks the opening deal animation on the headless table by running time forward and reading the
 * scene after each stretch. Dealt builds the table, sets the game state and starts the deal, and
 * For then advances the clock. The elapsed times add up within a test, so a changed wait moves the
 * checks after it. The first test follows a running deal until the hand takes over input; the
 * second holds it in WAITING and starts again after a reset.
 */
using Rummy;
using Rummy.Matchmaking;
using static Pelmora.Client.Tests.Rummy.RummyTableBed;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>The deal on the headless table: its timings, its one table-card sequence, its end, and a reset mid-way.</summary>
[Collection("Engine")]
public sealed class DealAnimationTests
{
    private static readonly string[] Hand13 = ["Ah", "2h", "3h", "4h", "5h", "6h", "7s*", "8s", "9s", "10s", "Jc", "Qc", "Kc"];

    /// <summary>
    /// The caller owns the returned bed and must dispose it. The state is set before StartAnimation
    /// because the deal does not run to its end while the game is WAITING.
    /// </summary>
    private static (RummyTableBed Bed, CardDistributor Deal) Dealt(GameState state)
    {
        var bed = new RummyTableBed();
        bed.ShowTable();
        bed.Deal(Hand13);
        bed.Parts.Client._currentState = state;
        var deal = bed.Parts.Client.CD_Instance!;
        // StartAnimation is ignored on a deal already started, so a reset comes first.
        deal.ResetData();
        deal.StartAnimation(Hand13.Select(Card).ToList(), Card("5d*"), Card("9h"));
        return (bed, deal);
    }

    /// <summary>
    /// Steps at 100 frames a second; 0.6 s is 60 frames. Start times slip by a frame per card, so
    /// another rate would shift the checks.
    /// </summary>
    private static void For(RummyTableBed bed, double seconds) => bed.Bed.Headless.StepSeconds(seconds, 1 / 100.0);

    [Fact]
    public void The_deal_flips_thirteen_faces_starts_the_table_cards_once_and_hands_over_to_the_hand()
    {
        var (bed, deal) = Dealt(GameState.RUNNING);
        using var _ = bed;
        var hand = bed.Hand;
        Assert.False(hand.EnabledInput);
        Assert.Single(bed.Calls, c => c.StartsWith("SoundManager.PlaySound(DeckDistribution", StringComparison.Ordinal));
        deal.StartAnimation([], null, null);   // a second start without a reset changes nothing
        For(bed, 0.6);
        Assert.True(deal.StartinPosition!.GameObject.ActiveSelf);
        For(bed, 0.2);   // placeholder 12 starts about 0.63 s in (a frame later per card at 100 frames a second): the pile is gone
        Assert.False(deal.StartinPosition.GameObject.ActiveSelf);
        Assert.True(deal.isAnimationPlayed && deal.ClosedDeckCard!.GameObject.ActiveSelf);
        Assert.Equal(RummyArt.Back().Name, deal.ClosedDeckCard.GameObject.GetComponent<CardIdentifier>()!._Image!.Sprite?.Name);   // it flies as a back
        For(bed, 0.5);
        Assert.Equal(13, deal.CardCounter);
        // Turned face up, each placeholder shows its own dealt card (drawn: the skin has no faces), not a back.
        var faces = deal.AllMyCards.Select(p => p.GameObject.GetComponent<CardIdentifier>()!).ToList();
        Assert.Equal(Hand13.Select(t => Card(t).id), faces.Select(c => c.Id));
        Assert.All(faces, c => Assert.Null(c._Image!.Sprite));
        Assert.Equal(["7s"], deal.AllMyCards.Select(p => p.GameObject.GetComponent<CardIdentifier>()!).Where(c => c._JokerImage!.GameObject.ActiveSelf && c.IsWildCard).Select(c => c.Rank + c.Suit[0]));
        // Brings the clock to 4.6 s (0.6 + 0.2 + 0.5 + 3.3), when the open and finish cards are in
        // place but the hand-over is still to come.
        For(bed, 3.3);
        Assert.Equal(Card("9h").id, deal.OpenDeckCard!.GameObject.GetComponent<CardIdentifier>()!.Id);
        Assert.Equal(Card("5d").id, deal.FinishedDeckCard!.GameObject.GetComponent<CardIdentifier>()!.Id);
        Assert.Equal(hand.OpenDeck!.Position, deal.OpenDeckCard.Position);
        For(bed, 2.0);
        Assert.False(deal.GameObject.ActiveSelf);
        Assert.True(hand.EnabledInput);
        Assert.True(hand.CardDeck!.GameObject.ActiveSelf);
        Assert.All(hand.RebuildAllCards(), c => Assert.True(c._Image!.Enabled));
        Assert.Contains("CardHandler.SortAllPool(false)", bed.Calls);
    }

    [Fact]
    public void A_deal_waits_for_the_running_table_and_a_reset_replaces_it()
    {
        var (bed, deal) = Dealt(GameState.WAITING);
        using var _ = bed;
        // Longer than the 6.6 s in which the other test sees a whole deal finish, so a deal still
        // active here is waiting, not slow.
        For(bed, 8);
        Assert.True(deal.GameObject.ActiveSelf);
        Assert.False(bed.Hand.EnabledInput);
        deal.ResetData();
        bed.Parts.Client._currentState = GameState.RUNNING;
        deal.StartAnimation(Hand13.Select(Card).ToList(), Card("5d*"), Card("9h"));
        For(bed, 8);
        Assert.False(deal.GameObject.ActiveSelf);
        Assert.True(bed.Hand.EnabledInput);
    }
}
