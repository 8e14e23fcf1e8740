using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>Supplies a recycling list: how many rows there are and how a cell shows row <c>index</c>.</summary>
public interface IRecyclingDataSource
{
    int GetItemCount();
    void SetCell(GameObject cell, int index);
}

/// <summary>Components of a cell that want to know when it enters or leaves the view.</summary>
public interface IRecyclingCell
{
    void OnBecomeVisible();
    void OnBecomeInvisible();
}

/// <summary>
/// A vertical list of many rows through a scroll view: only the cells on screen (plus one on each side)
/// exist; a cell scrolled out of view is reused for the row scrolling in and configured again by the
/// data source. Rows are <see cref="ItemHeight"/> tall with <see cref="Spacing"/> between them.
/// </summary>
public sealed class RecyclingList : Component
{
    private readonly List<(GameObject cell, int index)> cells = [];
    private bool[] held = [];
    private int count;
    private bool dirty = true;

    public GameObject? Prototype { get; set; }
    public IRecyclingDataSource? DataSource { get; set; }
    public float ItemHeight { get; set; } = 100f;
    public float Spacing { get; set; }
    public float TopPadding { get; set; }

    /// <summary>Rows that currently have a cell, in order.</summary>
    public IEnumerable<(GameObject cell, int index)> VisibleCells => cells.Where(c => c.index >= 0).OrderBy(c => c.index);

    public int ItemCount => count;

    private ScrollRect Scroll => GetComponent<ScrollRect>() ?? throw new InvalidOperationException("A recycling list needs a scroll view on its object.");

    /// <summary>Reads the count again and configures every visible cell again.</summary>
    public void ReloadData()
    {
        dirty = true;
        // Every shown row leaves before the cells are handed rows again (the count may have shrunk).
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].index >= 0) Notify(cells[i].cell, false);
            cells[i] = (cells[i].cell, -1 - i);
        }
        Refresh();
    }

    protected internal override void Start() => Refresh();

    protected internal override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var scroll = Scroll;
        var content = scroll.Content;
        if (content is null || Prototype is null || DataSource is null) return;
        if (dirty)
        {
            count = Math.Max(0, DataSource.GetItemCount());
            var height = TopPadding + count * ItemHeight + Math.Max(0, count - 1) * Spacing;
            if (content.AnchorMin.Y != content.AnchorMax.Y) content.SetAnchors(new Vector2(content.AnchorMin.X, 1), new Vector2(content.AnchorMax.X, 1));
            content.SizeDelta = content.SizeDelta with { Y = height };
            dirty = false;
        }

        var view = (scroll.Viewport ?? this.RectTransform()).Rect.Height;
        var stride = ItemHeight + Spacing;
        // Distance scrolled from the top: how far the content's top edge is above the view's top.
        var scrolled = MathF.Max(0, ScrolledFromTop(scroll, content));
        var first = Math.Max(0, (int)MathF.Floor((scrolled - TopPadding) / stride) - 1);
        var visible = Math.Min(count - first, (int)MathF.Ceiling(view / stride) + 3);
        visible = Math.Max(0, visible);

        while (cells.Count < visible)
        {
            var cell = GameObject.Instantiate(Prototype, content);
            cell.SetActive(true);
            cells.Add((cell, -1 - cells.Count));
        }

        // Rows [first, first + visible) are wanted; a row already held by a cell keeps it. No garbage per frame:
        // a scrolling list refreshes every frame.
        if (held.Length < visible) held = new bool[Math.Max(visible, held.Length * 2)];
        Array.Clear(held, 0, visible);
        // Cells whose row left the view are freed first, then given the rows that came in.
        for (var i = 0; i < cells.Count; i++)
        {
            var (cell, index) = cells[i];
            if (index < 0) continue;
            if (index >= first && index < first + visible) { held[index - first] = true; continue; }
            Notify(cell, false);
            cells[i] = (cell, -1 - i);
        }
        var next = 0; // the next wanted row without a cell, in ascending order
        for (var i = 0; i < cells.Count; i++)
        {
            var (cell, index) = cells[i];
            if (index >= 0) continue;
            while (next < visible && held[next]) next++;
            if (next >= visible) { if (cell.ActiveSelf) cell.SetActive(false); continue; }
            var row = first + next++;
            if (!cell.ActiveSelf) cell.SetActive(true);
            Place(cell, row);
            cells[i] = (cell, row);
            DataSource.SetCell(cell, row);
            Notify(cell, true);
        }
    }

    private static float ScrolledFromTop(ScrollRect scroll, RectTransform content)
    {
        var view = scroll.Viewport ?? scroll.RectTransform();
        var contentTop = view.InverseTransformPoint(content.TransformPoint(new Vector3(0, content.Rect.YMax, 0))).Y;
        return contentTop - view.Rect.YMax;
    }

    private void Place(GameObject cell, int row)
    {
        var rt = cell.RectTransform();
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, ItemHeight);
        rt.AnchoredPosition = new Vector2(0, -(TopPadding + row * (ItemHeight + Spacing)));
    }

    private static void Notify(GameObject cell, bool visible)
    {
        foreach (var c in cell.GetComponents<IRecyclingCell>())
        {
            try { if (visible) c.OnBecomeVisible(); else c.OnBecomeInvisible(); }
            catch (Exception e) { Diagnostics.EngineLog.Exception(e, "recycling list cell"); }
        }
    }
}
