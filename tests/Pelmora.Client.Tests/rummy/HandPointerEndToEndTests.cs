using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.UI;
using Rummy;
using static Pelmora.Client.Tests.Rummy.HandPointerTests;
using static Pelmora.Client.Tests.Rummy.RummyPlayEndToEndTests;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// A Point Rummy table played with the mouse through the client's own scene against the stand-in: the deal
/// animates to its end, the closed stack and the open deck are drawn by taps, a card is regrouped, discarded
/// and finished by drags, the show declared by its button, to FINISHED.
/// The stand-in runs on a manual clock stepped with the client's frames.
/// </summary>
[Collection("Engine")]
public sealed class HandPointerEndToEndTests(SteppedPlatform stepped) : IClassFixture<SteppedPlatform>
{
    private readonly LocalPlatformFixture platform = stepped.Platform;

    [Fact]
    public void A_table_played_by_pointer_draws_both_ways_regroups_discards_finishes_and_declares()
    {
        using var bed = new RummyBed(platform, realScene: true);
        bed.Open(PointTable(new[] { new { userId = RummyBed.UserId } }, bots: 1));
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        var mark = bed.Control.Mark;
        bed.HandOver();
        bed.Until(() => bed.Client._currentState == GameState.RUNNING && Cards(Seat(bed.Table(), RummyBed.UserId)).Count == 13, "the deal");
        var hand = bed.Client.CardHandler!;
        bed.Until(() => !bed.Client.CD_Instance!.Dealing, "the deal animated to its end");
        Assert.Equal(13, hand.RebuildAllCards().Count);
        Assert.True(hand.EnabledInput);

        // The closed stack by a tap; the drawn card dragged onto the open deck.
        OwnTurn(bed);
        var before = hand.RebuildAllCards().Select(c => c.Id).ToHashSet();
        bed.Until(() => hand.EnabledInput && hand.FlightsRunning == 0, "the hand free");
        Gesture(bed.Host, CentreOf(hand.CardStack!.GameObject), CentreOf(hand.CardStack.GameObject), 1);
        bed.Until(() => bed.Emits("drawCard", mark).Count == 1 && hand.RebuildAllCards().Count == 14, "the closed draw landed");
        Settle(bed);
        var drawn = hand.RebuildAllCards().Single(c => !before.Contains(c.Id));
        Gesture(bed.Host, StripOf(drawn), CentreOf(hand.OpenDeck!.GameObject), 30);
        bed.Until(() => bed.Emits("discardCard", mark).Count == 1 && bed.Called("CardHandler.DiscardCardAcknowledgement"), "the discard by drag");
        Settle(bed);
        Assert.Equal(drawn.Id, hand.DropDeckCards[^1].Id);
        Assert.Equal(13, hand.RebuildAllCards().Count);

        // The open deck's top card by a tap; a card regrouped by a drag.
        OwnTurn(bed);
        bed.Until(() => hand.FlightsRunning == 0 && hand.DropDeckCards.Count > 0, "the bot's discard shown");
        var top = hand.DropDeckCards[^1];
        Gesture(bed.Host, CentreOf(top.GameObject), CentreOf(top.GameObject), 1);
        bed.Until(() => bed.Called("CardHandler.DrawCardAcknowledgement") && hand.RebuildAllCards().Count == 14, "the open draw");
        Settle(bed);
        Assert.Contains(top.Id, Cards(Seat(bed.Table(), RummyBed.UserId)));
        Assert.DoesNotContain("-Deck", top.GameObject.Name);
        hand.SortOnBasisOfCards();   // the suit sort (its button is hidden after the deal): the drawn card's suit makes a group
        bed.For(0.3);
        var groups = hand.GroupsOnScreen().Where(g => g.CardCount > 0).ToList();
        var moved = groups[0].CardsInOrder()[0];
        var synced = bed.Control.Mark;
        Gesture(bed.Host, StripOf(moved), StripOf(groups[^1].CardsInOrder()[0]) + new System.Numerics.Vector2(2, 0), 30);
        Assert.True(groups.Count > 1 && hand.GroupIndexOf(moved) == Array.IndexOf(hand.AllCardsPool, groups[^1]),
            groups.Count + " groups; moved into " + hand.GroupIndexOf(moved) + "; " + hand.EnabledInput + " " + StripOf(moved) + " " + StripOf(groups[^1].CardsInOrder()[0]));
        bed.Until(() => bed.Emits("syncMelds", synced).Count >= 1, "the regrouping synced");

        // The finish slot by a drag, the panel's Finish, then Declare.
        var finishing = hand.RebuildAllCards()[^1];
        Gesture(bed.Host, StripOf(finishing), CentreOf(hand.FinishDeck!.GameObject), 30);
        Assert.True(hand.DeclareUI!.ActiveSelf);
        hand.DeclareUI.GetComponentsInChildren<Button>().Single(b => b.Name == "FinishButton").Press();
        bed.Until(() => bed.Called("CardHandler.ShowFinishCard"), "the finish acknowledged");
        Settle(bed);
        Assert.DoesNotContain(finishing.Id, Cards(Seat(bed.Table(), RummyBed.UserId)));
        Assert.Same(hand.FinishDeck, finishing.Transform.Parent);
        bed.Until(() => bed.Client.TurnState is "finish" or "declare", "the declaration phase");
        hand.DeclareCardButton!.GetComponent<Button>()!.Press();
        bed.Until(() => bed.Emits("declare", mark).Count == 1, "the declaration sent");
        bed.Control.Post($"/rummy/tables/{bed.TableId}/end-turn", new { });
        bed.Until(() => bed.Client._currentState == GameState.FINISHED, "the table finished");
    }

    /// <summary>
    /// The connection dropped on the own turn after the deal, or the game server restarted mid-deal: the hand comes
    /// back with the server's cards, each once, in the groups and places it had.
    /// </summary>
    [Theory]
    [InlineData("drop")]
    [InlineData("restart mid-deal")]
    public void After_a_drop_or_a_restart_mid_deal_the_hand_resyncs_with_the_servers_cards_in_the_last_synced_groups(string fault)
    {
        using var bed = new RummyBed(platform, realScene: true);
        bed.Open(PointTable(new[] { new { userId = RummyBed.UserId } }, bots: 1));
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        bed.HandOver();
        bed.Until(() => bed.Client._currentState == GameState.RUNNING && Cards(Seat(bed.Table(), RummyBed.UserId)).Count == 13, "the deal");
        var hand = bed.Client.CardHandler!;
        Dictionary<string, int>? before = null;
        var mark = bed.Control.Mark;
        if (fault == "drop")
        {
            bed.Until(() => !bed.Client.CD_Instance!.Dealing && hand.EnabledInput && hand.FlightsRunning == 0, "the deal animated to its end");
            OwnTurn(bed);
            before = hand.RebuildAllCards().ToDictionary(c => c.Id, c => Place(hand, c));
            mark = bed.Control.Mark;
            Assert.True(bed.Control.Drop(RummyBed.UserId, service: "rummy") > 0);
        }
        else
        {
            Assert.True(bed.Client.CD_Instance!.Dealing);
            bed.Control.Restart("rummy");
        }
        bed.Until(() => bed.Emits("gameSync", mark).Count >= 1, "the resync asked for after reconnecting");
        bed.Until(() => !bed.Client.CD_Instance!.Dealing && hand.FlightsRunning == 0 && !bed.Client.isSyncing && bed.Client.IsSocketConnected, "the hand back");
        bed.For(0.5);
        var ids = hand.RebuildAllCards().Select(c => c.Id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(Cards(Seat(bed.Table(), RummyBed.UserId)).Order(), ids.Order());
        if (before is not null)
            Assert.Equal(before.OrderBy(p => p.Key), hand.RebuildAllCards().ToDictionary(c => c.Id, c => Place(hand, c)).OrderBy(p => p.Key));
    }

    /// <summary>
    /// The game server goes away, the player regroups by a drag meanwhile (nothing can be sent), the server comes
    /// back: the rebuild keeps the regroup over the server's older melds and sends it.
    /// </summary>
    [Fact]
    public void A_regroup_made_while_the_connection_is_down_is_kept_and_sent_when_it_returns()
    {
        using var bed = new RummyBed(platform, realScene: true);
        bed.Open(PointTable(new[] { new { userId = RummyBed.UserId } }, bots: 1));
        bed.Control.Post($"/rummy/tables/{bed.TableId}/bots", new { paused = true });
        bed.HandOver();
        var hand = bed.Client.CardHandler!;
        bed.Until(() => bed.Client._currentState == GameState.RUNNING && !bed.Client.CD_Instance!.Dealing && hand.EnabledInput && hand.FlightsRunning == 0, "the deal animated to its end");
        // Two groups, made as a player does: two cards tapped, then "Group".
        var dealt = hand.RebuildAllCards();
        Gesture(bed.Host, StripOf(dealt[0]), StripOf(dealt[0]), 1);
        Gesture(bed.Host, StripOf(dealt[1]), StripOf(dealt[1]), 1);
        hand.GroupCardButton!.GetComponent<Button>()!.Press();
        bed.Until(() => ServerGroups(bed).Count == 2, "the two groups synced");
        bed.For(0.5);
        var mark = bed.Control.Mark;
        bed.Control.Restart("rummy", delayMs: 3000);   // the game server away for 3 s
        bed.Until(() => !bed.Client.IsSocketConnected, "the connection lost");

        var groups = hand.GroupsOnScreen().Where(g => g.CardCount > 0).OrderByDescending(g => g.CardCount).ToList();
        var moved = groups[0].CardsInOrder()[^1];
        Gesture(bed.Host, StripOf(moved), StripOf(groups[1].CardsInOrder()[0]) + new System.Numerics.Vector2(2, 0), 30);
        var regrouped = HandGroups(hand);
        Assert.Equal(Array.IndexOf(hand.AllCardsPool, groups[1]), hand.GroupIndexOf(moved));
        Assert.False(bed.Client.IsSocketConnected);
        Assert.Empty(bed.Emits("syncMelds", mark));

        bed.Until(() => bed.Emits("gameSync", mark).Count >= 1, "the resync after reconnecting");
        bed.Until(() => hand.FlightsRunning == 0 && !bed.Client.isSyncing && bed.Client.IsSocketConnected, "the hand back");
        bed.Until(() => bed.Emits("syncMelds", mark).Count >= 1, "the regroup sent");
        bed.For(0.5);
        // The rebuild lays groups out in the server's meld order, so the groups are compared, not their places.
        Assert.Equal(regrouped.Order(), HandGroups(hand).Order());
        Assert.Equal(regrouped.Order(), ServerGroups(bed).Order());
        Assert.Null(bed.Client.UnsentGrouping);
    }

    /// <summary>The hand's non-empty groups, in on-screen order, as card ids.</summary>
    internal static List<string> HandGroups(CardHandler hand) =>
        hand.GroupsOnScreen().Where(g => g.CardCount > 0).Select(g => string.Join(",", g.CardsInOrder().Select(c => c.Id))).ToList();

    /// <summary>The groups the stand-in holds for the own seat (its last "syncMelds"), non-empty ones.</summary>
    internal static List<string> ServerGroups(RummyBed bed) =>
        Seat(bed.Table(), RummyBed.UserId).GetProperty("melds").EnumerateArray()
            .Select(m => string.Join(",", m.GetProperty("cards").EnumerateArray().Select(c => c.GetString())))
            .Where(g => g.Length > 0).ToList();

    /// <summary>A card's group and its place in it, as one number (group × 100 + index).</summary>
    private static int Place(CardHandler hand, CardIdentifier card) =>
        hand.GroupIndexOf(card) * 100 + hand.AllCardsPool[hand.GroupIndexOf(card)].CardsInOrder().IndexOf(card);
}
