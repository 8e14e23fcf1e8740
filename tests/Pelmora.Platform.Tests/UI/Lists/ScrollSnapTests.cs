/*
 * Checks that a three-page snapping view comes to rest on a whole page, after a drag as well as
 * when it is switched off halfway. While the view settles the ScrollRect is disabled, and the
 * tests follow that flag together with the content's position. Pages are 900 wide, so page n rests
 * at -900 * n. A Step after adding pages lays them out before anything moves.
 */
using System.Numerics;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI.Lists;

[Collection("Engine")]
public sealed class ScrollSnapTests
{
    /// <summary>Pages are 900 wide; a drag of more than a quarter page (less the drag threshold) turns one.</summary>
    [Theory]
    [InlineData(0, 400f, 0)]   // right at the first page: stays
    [InlineData(2, -400f, 2)]  // left at the last page: stays
    [InlineData(0, -200f, 0)]  // too short: back to where it was
    [InlineData(0, -300f, 1)]
    [InlineData(1, 300f, 0)]
    public void A_drag_settles_on_the_nearest_page_within_the_range(int start, float dx, int expected)
    {
        var host = new HeadlessHost();
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var view = UIObjects.Create("View", canvas.Transform).RectTransform();
        view.SizeDelta = new(900, 400);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view).RectTransform();
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Content = content);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        var pages = new List<int>();
        snap.OnPageChanged.AddListener(pages.Add);
        for (var i = 0; i < 3; i++) { var p = UIObjects.Create("P" + i); p.AddComponent<Image>(); snap.AddChild(p); }
        host.Step();
        // Brings the view to the starting page and lets it settle, then clears the record, so that
        // only page changes caused by the drag are compared.
        snap.GoToScreen(start);
        host.StepFrames(90);
        pages.Clear();
        // Centred on 540, the middle of the 1080 wide screen: a dx of -300 runs from 690 to 390. A
        // quarter page is 225, so 300 turns the page even after the drag threshold, and 200 does
        // not.
        host.Drag(new Vector2(540 - dx / 2, 960), new Vector2(540 + dx / 2, 960), steps: 20);
        host.StepFrames(90);
        Assert.Equal(expected, snap.CurrentPage);
        Assert.Equal(-expected * 900, content.AnchoredPosition.X, 0);
        // Returning to the page it started from must raise no event.
        Assert.Equal(expected == start ? [] : new[] { expected }, pages);
        Assert.True(scroll.Enabled); // dragging comes back once settled
    }

    [Fact]
    public void Switching_the_view_off_while_it_settles_lands_on_the_page_and_gives_dragging_back()
    {
        var host = new HeadlessHost();
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var view = UIObjects.Create("View", canvas.Transform).RectTransform();
        view.SizeDelta = new(900, 400);
        var content = UIObjects.Create("Content", view).RectTransform();
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Content = content);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        for (var i = 0; i < 3; i++) snap.AddChild(UIObjects.Create("P" + i));
        host.Step();

        snap.GoToScreen(2);
        // Two frames are enough to start the move but not to finish it, so the switch-off below
        // hits a view in motion.
        host.StepFrames(2);
        Assert.False(scroll.Enabled); // settling
        // Checked without a Step in between: disabling must itself finish the move and enable the
        // ScrollRect again, as no later update would do it.
        snap.Enabled = false;
        Assert.True(scroll.Enabled);
        Assert.Equal(-1800, content.AnchoredPosition.X, 0);

        snap.Enabled = true;
        snap.GoToScreen(0);
        host.StepFrames(2);
        // The same must hold when the object is deactivated and the component's own flag stays on.
        view.GameObject.SetActive(false); // the whole view hidden mid-settle
        view.GameObject.SetActive(true);
        host.Step();
        Assert.True(scroll.Enabled);
        Assert.Equal(0, content.AnchoredPosition.X, 0);

        // Pages replaced during a frame: the removed ones (still children until it ends) no longer count.
        var counted = -1;
        var placedAt = -1f;
        view.GameObject.AddComponent<DuringUpdate>(u => u.Run = () =>
        {
            snap.RemoveAllChildren();
            snap.AddChild(UIObjects.Create("New"));
            counted = snap.PageCount;
            // The last child is the new page. Were the three removed pages still counted, it would
            // stand at 2700 and not at 0.
            placedAt = ((RectTransform)content.Children[^1]).AnchoredPosition.X;
        });
        host.Step();
        Assert.Equal((1, 0f), (counted, placedAt));
    }

    private sealed class DuringUpdate : Component
    {
        public Action? Run;
        /// <summary>
        /// Clears the action after running it, so the pages are replaced in one frame only.
        /// </summary>
        protected internal override void Update() { Run?.Invoke(); Run = null; }
    }
}
