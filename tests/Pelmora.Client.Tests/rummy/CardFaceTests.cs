using Pelmora.Platform.Rendering;
using Rummy;
using static Pelmora.Client.Tests.Rummy.HandPointerTests;
using static Pelmora.Client.Tests.Rummy.RummyTableBed;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// Every card object shows its own card: the skin's face where the skin has one, else its drawn rank and suit,
/// never the picture (or back) it showed before; the drag proxy shows the held card too.
/// </summary>
[Collection("Engine")]
public sealed class CardFaceTests
{
    private static readonly Sprite AceOfHearts = Sprite.FromTexture(Texture2D.Solid(4, 6, Color.White), 100f, "heart1");

    /// <summary>What a card object shows: the skin face's name, or the drawn rank and suit sign.</summary>
    internal static string Shown(CardIdentifier card)
    {
        var look = card.GameObject.GetComponent<CardFaceLook>()!;
        look.Refresh();
        if (card._Image!.Sprite is { } sprite) return "sprite:" + sprite.Name;
        return look.Rank!.GameObject.ActiveSelf ? look.Rank.Value + look.Suit!.Value : "blank";
    }

    private static RummyTableBed Table(int current = 1, string state = "start")
    {
        var bed = new RummyTableBed();
        bed.Parts.Faces.AllCards[(int)AllCardTypes.heart].Cards[0] = AceOfHearts;   // a skin with one face only
        bed.ShowTable();
        bed.Deal(["Ah", "2h", "3h"], ["5s", "9c"]);
        var client = bed.Parts.Client;
        (client.Index, client.CurrentIndex, client.TurnState) = (0, current, state);
        return bed;
    }

    private static void Land(RummyTableBed bed) => bed.Bed.Headless.StepSeconds(1.5, 1 / 60.0);

    [Fact]
    public void A_card_object_reused_from_a_back_or_another_face_shows_its_own_card()
    {
        using var bed = Table();
        var hand = bed.Hand;
        var ace = hand.RebuildAllCards().Single(c => c.Id == Card("Ah").id);
        Assert.Equal("sprite:heart1", Shown(ace));
        Assert.Equal("2♥", Shown(hand.RebuildAllCards().Single(c => c.Id == Card("2h").id)));

        // The ace object takes a card the skin lacks: it draws that card instead of keeping the ace's picture.
        ace.SetCard(Card("Kd"), bed.Parts.Faces);
        Assert.Equal("K♦", Shown(ace));

        // An opponent's closed-stack draw shows a back; the same object comes back as the own drawn card.
        hand.SendCardToPlayer(1, false);
        Land(bed);
        var back = Assert.Single(hand.FreeCards);
        hand.NewCardToGroup(Card("7c"));
        Land(bed);
        var drawn = hand.RebuildAllCards().Single(c => c.Id == Card("7c").id);
        Assert.Same(back, drawn);
        Assert.Equal("7♣", Shown(drawn));

        // ... and as another player's discard on the open deck.
        hand.SendCardToPlayer(2, false);
        Land(bed);
        hand.DropCard(Card("Ah/2"), 2);
        Land(bed);
        Assert.Equal("sprite:heart1", Shown(hand.DropDeckCards[^1]));
    }

    [Fact]
    public void The_drag_proxy_shows_the_held_card_and_its_joker_mark()
    {
        using var bed = Table();
        var hand = bed.Hand;
        RummyScene.NewCard(bed.Parts, Card("9s*"), hand.AllCardsPool[1]);
        bed.Bed.Headless.Step(0);
        hand.Initlize(false);
        hand.SortAllPool(false);
        bed.Bed.Headless.StepFrames(2);
        var host = bed.Bed.Headless;
        var wild = hand.RebuildAllCards().Single(c => c.Id == Card("9s").id);
        host.Input.PointerPosition = StripOf(wild);
        host.Input.PointerHeld = true;
        host.Step(1 / 60.0);
        host.Step(1 / 60.0);
        var proxy = hand.Moveable!.GameObject.GetComponent<CardIdentifier>()!;
        Assert.True(proxy.GameObject.ActiveSelf);
        Assert.Equal("9♠", Shown(proxy));
        Assert.True(proxy._JokerImage!.Enabled && proxy._JokerImage.GameObject.ActiveInHierarchy);
        Assert.NotNull(proxy._JokerImage.Sprite);
        host.Input.PointerHeld = false;
        host.StepFrames(2);

        var ace = hand.RebuildAllCards().Single(c => c.Id == Card("Ah").id);
        host.Input.PointerPosition = StripOf(ace);
        host.Input.PointerHeld = true;
        host.Step(1 / 60.0);
        Assert.Equal("sprite:heart1", Shown(proxy));
        Assert.False(proxy._JokerImage.Enabled);
        host.Input.PointerHeld = false;
        host.StepFrames(2);
    }
}
