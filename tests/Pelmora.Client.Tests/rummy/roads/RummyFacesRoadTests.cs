namespace Pelmora.Client.Tests.Rummy.Roads;

/// <summary>
/// Every card shows its own card: with the stand-in's skin (no faces) each hand card draws its own rank and suit,
/// with a skin of a few faces the others still do; a paid Deal table's header shows its stake, after a toss
/// whose bubble could be read.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class RummyFacesRoadTests
{
    private static readonly string[] SkinFaces = ["A♥", "K♠", "7♦", "10♣"];

    [Theory]
    [InlineData("ok", null)]
    [InlineData("faces", null)]
    [InlineData("ok", "brisk")] // the deal follows the toss at once, while its cards still fly
    public void Each_hand_card_shows_its_own_rank_and_suit_after_the_deal_and_a_draw(string skin, string? pacing)
    {
        using var platform = RummyRoad.Platform(skin: skin, pacing: pacing);
        using var road = RummyRoad.Start(platform);
        var drawnFaces = skin == "faces" ? SkinFaces : [];
        road.WaitForScene("Rummy", 30_000).WaitForLabel("₹40");
        road.Tap("₹40").Tap("Join");
        road.WaitForLabel("Exit", 60_000);
        var expected = () => RummyTable.OwnFaces(road).Where(f => !drawnFaces.Contains(f)).Order().ToList();
        RummyScreen.WaitForHand(road, expected().Count);
        road.Frames(30);
        Assert.Equal(expected(), RummyScreen.Hand(road).Select(c => c.Text).Order());

        // A draw from the closed stack: the new card shows its own face too (not the back it flew in as).
        RummyTable.OwnTurn(road);
        var finish = RummyScreen.Caption(road, "FINISH");
        var closed = RummyScreen.Caption(road, "CLOSED");
        road.TapAt(closed.X + closed.Width / 2, finish.Y + finish.Height / 2);
        road.WaitForServer(r => r.Event == "drawCard" && r.Kind == "emit");
        road.Frames(150);
        Assert.Equal(expected(), RummyScreen.Hand(road).Select(c => c.Text).Order());
    }

    [Fact]
    public void A_paid_Deal_table_shows_its_stake_in_the_header()
    {
        using var platform = RummyRoad.Platform();
        using var road = RummyRoad.Start(platform);
        road.WaitForScene("Rummy", 30_000).WaitForLabel("Deal Rummy").Tap("Deal Rummy");
        road.WaitForLabel("₹10").Tap("₹10").Tap("Join");
        // The toss's bubble stays to be read (it shows for 5 s) before the deal hides it.
        road.WaitFor("Won the toss", 60_000).Frames(180);
        Assert.True(road.Sees("Won the toss"), road.Describe());
        road.WaitFor("Deal Rummy   |    ₹10", 60_000);
        Assert.False(road.Sees("Practice"), road.Describe());
    }
}
