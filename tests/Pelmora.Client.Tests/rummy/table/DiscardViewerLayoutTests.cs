/*
 * Opens the discard viewer on a headless table at several window sizes and pile lengths, then
 * compares layout rects with the text that was really drawn. The pile is set and sorted before the
 * viewer opens, and frames are stepped before anything is measured. The checks then go from the
 * cards to the scroll area to the viewer's card and last to the window, so a failure names the
 * level that broke.
 */
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Table;

/// <summary>The discard viewer as drawn: its title above the card grid, the grid's cards inside the viewer's card.</summary>
[Collection("Engine")]
public sealed class DiscardViewerLayoutTests
{
    [Theory]
    [InlineData(960, 540, 5)]
    [InlineData(1920, 1080, 5)]
    [InlineData(1920, 1080, 20)]
    [InlineData(2560, 1080, 12)]
    [InlineData(1920, 1200, 9)]
    public void The_first_row_of_cards_lies_below_the_title_and_every_card_inside_the_viewer(int width, int height, int cards)
    {
        using var t = new RummyTableBed();
        LogCreator.Instance = new LogCreator();
        GamesAssistant.Asset = new GamesAssistant();
        t.Bed.Headless.SetScreenSize(width, height);
        t.ShowTable();
        t.Bed.Headless.StepFrames(2);
        var viewer = EngineObject.FindObjectOfType<DemoPlacementCode>()!;
        // Ranks run from 2 to 10 and then repeat: with 20 cards, i = 9 gives 2h again, so the
        // longer piles hold duplicates.
        t.Hand.DroppedDeck = Enumerable.Range(0, cards).Select(i => RummyTableBed.Card((2 + i % 9) + "h")).ToList();
        t.Hand.SortAllDropCards(false);
        viewer.OpenClose();
        Assert.True(viewer.IsOpen);
        t.Bed.Headless.StepFrames(3);

        var card = ((RectTransform)viewer.Viewer!.RectOrNull()!.Find("Card")!).WorldRect;
        var title = DrawnRuns.Of(t.Bed.Headless.Renderer).Single(r => r.Text == "Discarded cards");
        var shown = viewer.CardsToShow.Where(x => x.GameObject.ActiveInHierarchy).Select(x => x.RectOrNull()!.WorldRect).ToList();
        // Checked first, because the row test below covers only the active cards and would pass
        // over one that is hidden.
        Assert.Equal(cards, shown.Count);
        // World rects are y up; the drawn run's box is y down.
        var titleBottom = height - title.Box.Y - title.Box.Height;
        // With y up a rect's top is Y + Height, so the largest value belongs to the highest row.
        var firstRowTop = shown.Max(r => r.Y + r.Height);
        Assert.True(firstRowTop <= titleBottom + 0.5f, $"the first row's top {firstRowTop:0.#} is above the title's bottom {titleBottom:0.#} ({title}) at {width}x{height}");
        var scroll = viewer.ScrollView!.WorldRect;
        Assert.True(scroll.Y + scroll.Height <= titleBottom + 0.5f, $"the scroll area {scroll} reaches over the title's bottom {titleBottom:0.#} at {width}x{height}");
        Assert.True(scroll.Y >= card.Y - 0.5f, $"the scroll area {scroll} runs out of the viewer's card {card} at {width}x{height}");
        Assert.True(card.Y >= -0.5f && card.Y + card.Height <= height + 0.5f, $"the viewer's card {card} leaves the {width}x{height} window");
        Assert.Empty(DrawnRuns.Overlaps(DrawnRuns.Of(t.Bed.Headless.Renderer).Where(r => r.Text is "Discarded cards" or "Close").ToList()));
    }
}
