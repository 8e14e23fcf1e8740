using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Rummy.Roads;

/// <summary>
/// The Rummy table played from the real-money start as a player plays it, in landscape windows from 16:10 to
/// 21:9: six groups made by taps and "Group" lie on screen beside the buttons and under the decks; a card held by
/// its middle and dropped on the finish slot opens the finish panel (no discard reaches the server); taps leave
/// Sort hidden; Exit asks first and "No" sends nothing.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class RummyTableRoadTests
{
    [Theory]
    [InlineData(1920, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Six_groups_fit_on_screen_and_a_finish_drop_by_the_middle_finishes(int width, int height)
    {
        using var platform = RummyRoad.Platform();
        using var road = RummyRoad.Start(platform, width, height);
        RummyTable.JoinAndDeal(road);
        Assert.Equal((width, height), (road.Screen().Width, road.Screen().Height));
        Assert.DoesNotContain("Sort", road.Labels);

        // Six groups: two cards of the fullest group tapped, then "Group", until six bars show.
        for (var round = 0; round < 6 && RummyScreen.Bars(road).Count < 6; round++)
        {
            var fullest = RummyScreen.Grouped(RummyScreen.Hand(road)).OrderByDescending(g => g.Count).First();
            foreach (var card in fullest.Take(2)) road.TapAt(card.X + card.Size * 0.3f, card.Y + card.Size * 0.5f).Frames(20);
            Assert.DoesNotContain("Sort", road.Labels);
            road.Tap("Group").Frames(40);
        }
        var bars = RummyScreen.Bars(road);
        Assert.True(bars.Count == 6, string.Join(" / ", RummyScreen.Groups(road)) + " :: " + road.Describe());
        var hand = RummyScreen.Hand(road);
        Assert.Equal(RummyTable.OwnFaces(road).Order(), hand.Select(c => c.Text).Order());
        OnScreenAndClear(road, hand, bars, width, height);

        // The own turn: the closed stack drawn by a tap, then the drawn card (last of the right-most group,
        // the only whole card of it) held by its middle and dropped on the finish slot.
        RummyTable.OwnTurn(road);
        var finish = RummyScreen.Caption(road, "FINISH");
        var closed = RummyScreen.Caption(road, "CLOSED");
        var deckMiddle = finish.Y + finish.Height / 2;
        road.TapAt(closed.X + closed.Width / 2, deckMiddle);
        road.WaitForServer(r => r.Event == "drawCard" && r.Kind == "emit");
        road.Frames(150);
        hand = RummyScreen.Hand(road);
        Assert.Equal(14, hand.Count);
        OnScreenAndClear(road, hand, RummyScreen.Bars(road), width, height);
        var inLast = RummyScreen.Grouped(hand)[^1];
        var drawn = inLast[^1];
        var cardWidth = inLast.Count > 1 ? (inLast[^1].X - inLast[^2].X) * 3.8f : drawn.Size * 4;
        var mark = road.Control.Mark;
        var (fromX, fromY) = (drawn.X + cardWidth / 2, drawn.Y + cardWidth * 0.55f);
        road.Drag(fromX, fromY, finish.X + finish.Width / 2 - fromX, deckMiddle - fromY, steps: 30);
        road.WaitFor("Arrange your groups", 5_000);
        road.Frames(60);
        Assert.DoesNotContain(road.Control.Emits("discardCard", mark), _ => true);
        road.Tap("Cancel").Frames(30);

        // Exit asks first; "No" sends nothing.
        mark = road.Control.Mark;
        road.Tap("Exit").WaitFor("dropped by");
        road.Tap("No").Frames(90);
        Assert.Empty(road.Control.Emits("exitGame", mark));
        Assert.Empty(road.Control.Emits("leaveRoom", mark));
        Assert.False(road.Sees("dropped by"), road.Describe());
    }

    /// <summary>Every card's corner and every bar inside the window, and the hand clear of the decks and of every control.</summary>
    private static void OnScreenAndClear(PlayerRoad road, List<SeenCard> hand, List<SeenBar> bars, int width, int height)
    {
        Assert.All(hand, c => Assert.True(c.X > 0 && c.X < width && c.Y > 0 && c.Y < height, $"{c.Text} at {c.X},{c.Y}"));
        Assert.All(bars, b => Assert.True(b.X >= 0 && b.X < width && b.Y + b.Height <= height, $"bar {b.Text} at {b.X},{b.Y}"));
        var left = bars.Min(b => b.X);
        var right = hand.Max(c => c.X) + hand[0].Size * 3;
        var top = hand.Min(c => c.Y) - hand[0].Size;
        var bottom = bars.Max(b => b.Y + b.Height);
        foreach (var caption in new[] { "CLOSED", "OPEN", "JOKER", "FINISH" })
            Assert.True(RummyScreen.Caption(road, caption).Y + RummyScreen.Caption(road, caption).Height < top, caption + " over the hand: " + road.Describe());
        var screen = road.Screen();
        foreach (var control in screen.Controls.Where(c => !c.Hidden))
        {
            Assert.False(control.OffScreen, control.Label + " off screen");
            var inHand = control.X > left && control.X < right && control.Y > top && control.Y < bottom;
            Assert.False(inHand && control.Label is not ("<" or ">"), $"{control.Label} at {control.X},{control.Y} lies on the hand {left}..{right} × {top}..{bottom}");
        }
    }
}
