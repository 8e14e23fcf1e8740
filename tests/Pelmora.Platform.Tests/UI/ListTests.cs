/*
 * Runs scrolling lists and a paged view in a headless engine, checking which cells exist, where
 * they sit and what they were told. Each test creates the host, builds a canvas and a masked
 * scroll view, adds the list or snap component, and calls Step so that layout and cell filling
 * happen before anything is asserted. Scrolling is done by writing the content's position or by
 * simulated drags, and again needs a Step before it shows. Rows supplies the data, and Visibility
 * counts what a cell hears.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection side by side. UI objects here are made by static
/// calls that are given no host, so two hosts at work at once could get in each other's way.
/// </summary>
[Collection("Engine")]
public sealed class ListTests
{
    private sealed class Rows(int count) : IRecyclingDataSource
    {
        public List<(string cell, int index)> Calls { get; } = [];
        public int Count { get; set; } = count;
        public int GetItemCount() => Count;
        /// <summary>
        /// Finds its label by searching the cell's children, so a prototype needs a Text below it
        /// or this throws. The written text names the row, which lets a test see that a reused cell
        /// was filled afresh.
        /// </summary>
        public void SetCell(GameObject cell, int index)
        {
            Calls.Add((cell.Name, index));
            cell.GetComponentInChildren<Text>()!.Value = "row " + index;
        }
    }

    /// <summary>
    /// Shown minus Hidden is 1 while the cell holds a row and 0 once it has left; the reload test
    /// relies on that difference.
    /// </summary>
    private sealed class Visibility : Component, IRecyclingCell
    {
        public int Shown, Hidden;
        public void OnBecomeVisible() => Shown++;
        public void OnBecomeInvisible() => Hidden++;
    }

    private static (RectTransform view, RectTransform content, ScrollRect scroll) ScrollView(Transform parent, Vector2 size)
    {
        var view = UIObjects.Create("View", parent).RectTransform();
        view.SizeDelta = size;
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view).RectTransform();
        // Anchored along the view's top edge with the pivot at its own top, the content moves up
        // as its Y grows, so Y is the distance scrolled. A width delta of 0 makes it as wide as
        // the view.
        content.SetAnchors(new(0, 1), new(1, 1));
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, size.Y);
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Content = content);
        return (view, content, scroll);
    }

    private static Canvas MakeCanvas()
    {
        var go = UIObjects.Create("Canvas");
        go.AddComponent<CanvasScaler>();
        return go.AddComponent<Canvas>();
    }

    [Fact]
    public void A_recycling_list_keeps_only_visible_cells_and_reuses_them_while_scrolling()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var (view, content, scroll) = ScrollView(canvas.Transform, new(600, 500));
        scroll.Horizontal = false;
        var prototype = UIObjects.Create("Cell", canvas.Transform);
        prototype.AddComponent<Visibility>();
        UIObjects.Create("Label", prototype.Transform).AddComponent<Text>();
        // Switched off so that the prototype itself is not on show; it sits under the canvas,
        // outside the content, and so is not counted among its children.
        prototype.SetActive(false);
        var data = new Rows(1000);
        var list = view.GameObject.AddComponent<RecyclingList>(l => { l.Prototype = prototype; l.DataSource = data; l.ItemHeight = 100; });
        host.Step();

        Assert.Equal(1000 * 100, content.Rect.Height, 0);
        var cellCount = content.ChildCount;
        // Five rows of 100 fill the 500 high view; the upper bound allows a few spare cells but
        // rules out one per row.
        Assert.InRange(cellCount, 5, 9);
        Assert.Equal(Enumerable.Range(0, cellCount), list.VisibleCells.Select(c => c.index));

        // 50,000 / 100 puts row 500 at the top edge, so its cell belongs at -500 * 100 = -50,000.
        content.AnchoredPosition = new Vector2(0, 50_000); // scrolled half way
        host.Step();
        Assert.Equal(cellCount, content.ChildCount); // no new cells
        var rows = list.VisibleCells.Select(c => c.index).ToList();
        Assert.Contains(500, rows);
        Assert.DoesNotContain(0, rows);
        var cell500 = list.VisibleCells.First(c => c.index == 500).cell;
        Assert.Equal("row 500", cell500.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(-50_000, cell500.RectTransform().AnchoredPosition.Y, 0);
        Assert.True(cell500.GetComponent<Visibility>()!.Hidden >= 1); // it showed another row before

        // The scroll position goes back to zero along with the smaller count, as three rows make
        // only 300 units of content, less than the view's height.
        data.Count = 3;
        content.AnchoredPosition = Vector2.Zero;
        list.ReloadData();
        host.Step();
        Assert.Equal([0, 1, 2], list.VisibleCells.Select(c => c.index));
        Assert.Equal(300, content.Rect.Height, 0);
    }

    [Fact]
    public void A_recycling_list_standing_still_or_scrolling_within_its_rows_makes_no_garbage()
    {
        var host = new HeadlessHost();
        Pelmora.Testing.SteadyFrames.DrawWithoutRecording(host);
        var canvas = MakeCanvas();
        var (_, content, scroll) = ScrollView(canvas.Transform, new(600, 500));
        scroll.Horizontal = false;
        var prototype = UIObjects.Create("Cell", canvas.Transform);
        UIObjects.Create("Label", prototype.Transform).AddComponent<Text>();
        prototype.SetActive(false);
        var list = scroll.GameObject.AddComponent<RecyclingList>(l => { l.Prototype = prototype; l.DataSource = new Rows(1000); l.ItemHeight = 100; });
        content.AnchoredPosition = new Vector2(0, 20_000);
        host.Step();
        var rows = list.VisibleCells.Select(c => c.index).ToList();

        Assert.Equal(0, Pelmora.Testing.SteadyFrames.BytesAllocated(() => host.Step()));
        // Moves 0.2 a frame: even with the warm-up on top, 210 frames add up to 42 units, under
        // one row of 100. No cell has to change its row, so the allocations measured are those of
        // the per-frame work alone.
        var y = 20_000f;
        // Less than a row in all: the same rows stay, each frame works out the view again.
        Assert.Equal(0, Pelmora.Testing.SteadyFrames.BytesAllocated(() => { content.AnchoredPosition = new Vector2(0, y += 0.2f); host.Step(); }, frames: 200, warmUp: 10));
        Assert.Equal(rows, list.VisibleCells.Select(c => c.index));
    }

    [Fact]
    public void Reloading_tells_each_shown_cell_it_left_before_it_shows_a_row_again()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var (view, _, scroll) = ScrollView(canvas.Transform, new(600, 500));
        scroll.Horizontal = false;
        var prototype = UIObjects.Create("Cell", canvas.Transform);
        prototype.AddComponent<Visibility>();
        UIObjects.Create("Label", prototype.Transform).AddComponent<Text>();
        prototype.SetActive(false);
        var data = new Rows(50);
        var list = view.GameObject.AddComponent<RecyclingList>(l => { l.Prototype = prototype; l.DataSource = data; l.ItemHeight = 100; });
        host.Step();
        // Taken before any reload and kept, so that cells which later lose their row can still be
        // checked.
        var cells = list.VisibleCells.Select(c => c.cell.GetComponent<Visibility>()!).ToList();

        list.ReloadData(); // same count: each cell leaves once and shows its row again
        host.Step();
        // One showing from the first fill, then one leaving and one more showing from the reload,
        // hence 2 and 1.
        Assert.All(cells, v => Assert.Equal((2, 1), (v.Shown, v.Hidden)));

        data.Count = 2; // fewer rows: the cells without one have left and stay left
        list.ReloadData();
        host.Step();
        var shown = list.VisibleCells.Select(c => c.cell.GetComponent<Visibility>()!).ToList();
        Assert.Equal(2, shown.Count);
        Assert.All(cells, v => Assert.Equal(shown.Contains(v) ? 1 : 0, v.Shown - v.Hidden));
    }

    [Fact]
    public void A_snapping_view_settles_on_the_nearest_page_and_a_long_drag_turns_one()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var (view, content, _) = ScrollView(canvas.Transform, new(900, 400));
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        var pages = new List<int>();
        snap.OnPageChanged.AddListener(pages.Add);
        // The listener is already attached while pages are added, yet the final list holds no 0:
        // arriving at the first page is not reported as a change.
        for (var i = 0; i < 3; i++)
        {
            var page = UIObjects.Create("Page" + i);
            page.AddComponent<Image>();
            snap.AddChild(page);
        }
        host.Step();
        Assert.Equal(3, snap.PageCount);
        Assert.Equal(2700, content.Rect.Width, 0);

        // Canvas units equal pixels at 1080 wide; drag left by 400 (more than a quarter page).
        host.Drag(new Vector2(700, 960), new Vector2(300, 960), steps: 20);
        host.StepFrames(90);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-900, content.AnchoredPosition.X, 0);

        host.Drag(new Vector2(500, 960), new Vector2(560, 960), steps: 20); // a small nudge back: stays
        host.StepFrames(90);
        Assert.Equal(-900, content.AnchoredPosition.X, 0);

        // Both calls come before the next frame, so the second one arrives while the first turn is
        // still under way. Page 2 is the last, and the listener hears of it once.
        snap.NextScreen();
        snap.NextScreen(); // past the last page: stays on it
        host.StepFrames(90);
        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal(-1800, content.AnchoredPosition.X, 0);
        Assert.Equal([1, 2], pages);
    }
}
