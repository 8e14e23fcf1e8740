/*
 * Sends a card to the finish slot by either route, the player's own selected card or another
 * player's card, lets the flight end, and compares world rectangles. The landed card must share
 * the slot's centre and must not overlap the wild card shown beforehand. xUnit builds a new
 * instance for each case, so the two cases do not share a table.
 */
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;
using Rummy;
using Rummy.Matchmaking;
using static Pelmora.Client.Tests.Rummy.RummyTableBed;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>A finished card, the player's own or another's, comes to rest on the finish slot and leaves the wild card beside it uncovered.</summary>
[Collection("Engine")]
public sealed class FinishSlotLandingTests : IDisposable
{
    private readonly RummyTableBed t = new();

    public void Dispose() => t.Dispose();

    private static Rect RectOf(GameObject go) => go.RectOrNull()!.WorldRect;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finished_card_rests_centred_on_the_finish_slot_clear_of_the_wild_card(bool own)
    {
        t.Bed.Headless.SetScreenSize(1920, 1080);
        t.ShowTable();
        t.Deal(["10h", "Jh", "Qh"], ["5c", "5d", "5s"]);
        t.Hand.ShowWildFinishCard(Card("7h*"));
        t.Bed.Headless.StepFrames(3);
        CardIdentifier card;
        if (own)
        {
            // ShowFinishCard gets an empty response here, so the card to fly comes from
            // MySelectedCards, which has to be filled first.
            card = t.Hand.RebuildAllCards()[0];
            t.Hand.MySelectedCards.Add(card);
            t.Hand.ShowFinishCard(new GameSyncResponse());
        }
        else
        {
            t.Hand.FinishShowOtherUser(Card("9c"));
            card = t.Hand.OpponentSelectedCards!;
        }
        t.Bed.Headless.StepSeconds(2, 1 / 60.0);
        Assert.Equal(0, t.Hand.FlightsRunning);
        Assert.True(card.GameObject.ActiveInHierarchy);

        var landed = RectOf(card.GameObject);
        var slot = RectOf(t.Hand.FinishDeck!.GameObject);
        // Measures the whole card that holds WildFinishCard, not just that inner object.
        var wild = RectOf(t.Hand.WildFinishCard!.GameObject.GetComponentInParent<CardIdentifier>()!.GameObject);
        Assert.True(Vector2Near(landed.Center, slot.Center), $"the card at {landed} is not on the finish slot {slot}");
        // An overlap counts when it exceeds 1 unit both ways: 0.5 by 80 is a touching edge, 5 by
        // 80 is a cover.
        var cut = landed.Intersect(wild);
        Assert.False(cut.Width > 1 && cut.Height > 1, $"the card at {landed} covers the wild card at {wild}");
    }

    private static bool Vector2Near(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 2f;
}
