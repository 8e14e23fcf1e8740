/*
 * Deals a fixed hand at four window sizes and checks the resulting geometry by world rectangles.
 * The test sets the screen size, shows the table, fills six seats, deals, turns on the hand's
 * buttons and taps one card. It then gathers what is on screen as named rectangles, with all cards
 * merged into one. Inside tests each card and each named rectangle against the window, and Covers
 * tests the named ones pairwise, both with a small pixel tolerance.
 */
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;
using Rummy;
using Rummy.Matchmaking;
using static Pelmora.Client.Tests.Rummy.HandPointerTests;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// The table in landscape windows from 16:10 to 21:9 with a full hand (fourteen cards in six groups, one raised):
/// every card, deck, slot, seat and button lies inside the window, and none covers another.
/// </summary>
[Collection("Engine")]
public sealed class TableFitTests
{
    /// <summary>
    /// 3 + 3 + 2 + 2 + 2 + 2 = 14 cards in six groups; the counts asserted after the deal depend on
    /// this.
    /// </summary>
    private static readonly string[][] SixGroups = [["Ah", "2h", "3h"], ["7s", "7d", "7c"], ["9c", "10c"], ["Ks", "2d*"], ["Ad", "5d"], ["Qs", "Jh"]];

    private static Rect RectOf(GameObject go) => go.RectOrNull()!.WorldRect;

    [Theory]
    [InlineData(1920, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(2960, 1440)]
    public void A_full_hand_and_every_control_lie_inside_the_window_and_uncovered(int width, int height)
    {
        using var bed = new RummyTableBed();
        // The size is set before the table is shown, so that the table is laid out for this
        // window.
        bed.Bed.Headless.SetScreenSize(width, height);
        bed.ShowTable();
        bed.Parts.Seats.EnableAndSetPlayerDirect(Enumerable.Range(0, 6).Select(i => new Player
        {
            index = i, id = "s" + i, userId = i == 0 ? "U1" : "b" + i, name = "Player " + i,
        }).ToList(), false);
        bed.Deal(SixGroups);
        var hand = bed.Hand;
        // Add skips inactive objects, so a button left off here would drop out of the checks
        // unnoticed.
        foreach (var button in new[] { hand.SortCardButton, hand.GroupCardButton, hand.DropCardButton, hand.FinishCardButton, hand.DeclareCardButton })
            button!.SetActive(true);
        bed.Bed.Headless.StepFrames(3);
        var cards = hand.RebuildAllCards();
        Assert.Equal(14, cards.Count);
        Assert.Equal(6, hand.GroupsOnScreen().Count(g => g.CardCount > 0));
        // One card raised, as a selection shows it.
        Gesture(bed.Bed.Headless, StripOf(cards[^1]), StripOf(cards[^1]), 1);
        // 18 frames at 60 a second, so the rectangles are read after the tap has been worked
        // through.
        bed.Bed.Headless.StepSeconds(0.3, 1 / 60.0);
        Assert.Single(hand.MySelectedCards);

        var screen = new Rect(0, 0, width, height);
        // Cards of a group overlap by design, so the hand enters the pairwise check as one
        // rectangle; each card is still tested against the window by itself.
        var handRect = cards.Select(c => RectOf(c.GameObject)).Aggregate(Union);
        var named = new Dictionary<string, Rect> { ["hand"] = handRect };
        // The name is the key: a second object with the same name would replace the first, so
        // names have to differ.
        void Add(string name, GameObject? go)
        {
            if (go is not null && go.ActiveInHierarchy) named[name] = RectOf(go);
        }
        Add("wild", hand.WildCard!.GameObject.GetComponentInParent<CardIdentifier>()!.GameObject);
        Add("closed", hand.CardStack!.GameObject);
        Add("open", hand.OpenDeck!.GameObject);
        Add("finish", hand.FinishDeck!.GameObject);
        foreach (var caption in new[] { hand.WildCaption, hand.StackCaption, hand.OpenCaption }) Add(caption!.GameObject.Name, caption.GameObject);
        foreach (var button in new[] { hand.SortCardButton, hand.GroupCardButton, hand.DropCardButton, hand.FinishCardButton, hand.DeclareCardButton })
            Add(button!.Name, button);
        Add("Discards", hand.SortCardButton!.RectOrNull()!.Parent!.Find("DiscardsButton")!.GameObject);
        Add("points", hand.PlayerScore!.GameObject.RectOrNull()!.Parent!.GameObject);
        Add("exit", bed.Parts.Seats.ExitGame);
        for (var i = 0; i < hand.Seats.Count; i++)
            if (hand.Seats[i].playerPosition is { } avatar) Add("seat" + i, avatar.GameObject);

        Assert.All(cards, c => Assert.True(Inside(screen, RectOf(c.GameObject)), $"{c.Id} at {RectOf(c.GameObject)} outside {screen}"));
        foreach (var (name, rect) in named) Assert.True(Inside(screen, rect), $"{name} at {rect} outside {width}×{height}");
        var list = named.ToList();
        for (var i = 0; i < list.Count; i++)
            for (var j = i + 1; j < list.Count; j++)
                Assert.False(Covers(list[i].Value, list[j].Value), $"{list[i].Key} {list[i].Value} and {list[j].Key} {list[j].Value} overlap at {width}×{height}");
        // The designed card size where it fits, else smaller: never larger.
        Assert.True(hand.SizeToBe.X <= HandLayout.CardSize(width, height).X + 0.01f);
    }

    /// <summary>
    /// The smallest rectangle around both: spans 10 to 30 and 25 to 60 give x = 10 and width 50.
    /// </summary>
    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>
    /// Half a pixel of rounding is allowed on each side: an X of -0.4 passes in a window starting
    /// at 0, and -0.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) => r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>More than a pixel's sliver in common.</summary>
    private static bool Covers(Rect a, Rect b)
    {
        if (!a.Overlaps(b)) return false;
        // Both sides must exceed a pixel: a shared strip of 0.8 by 40 counts as touching, one of 3
        // by 2 as covering.
        var i = a.Intersect(b);
        return i.Width > 1 && i.Height > 1;
    }
}
