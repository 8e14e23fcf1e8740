using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.UI;

/// <summary>
/// A horizontal paged view over a scroll view: pages are the content's children, each as wide as the
/// viewport, side by side. After a drag it settles on the nearest page (a quick flick turns one page);
/// dragging is switched off while it settles.
/// </summary>
public sealed class ScrollSnap : Component, IBeginDragHandler, IEndDragHandler
{
    private bool settling;
    private float dragStartX;

    public int CurrentPage { get; private set; }

    /// <summary>Seconds to settle (about).</summary>
    public float SettleTime { get; set; } = 0.25f;

    /// <summary>Content speed (canvas units per second) above which a release turns a page.</summary>
    public float FlickSpeed { get; set; } = 800f;

    public UIEvent<int> OnPageChanged { get; private set; } = new();

    public int PageCount => Content?.Children.Count(IsPage) ?? 0;

    // Pages removed this frame are still children until the frame ends: they no longer count.
    private static bool IsPage(Transform child) => child.GameObject.ActiveSelf && !child.GameObject.IsDestroyRequested;

    private ScrollRect Scroll => GetComponent<ScrollRect>() ?? throw new InvalidOperationException("A snapping view needs a scroll view on its object.");
    private RectTransform? Content => Scroll.Content;
    private float PageWidth => (Scroll.Viewport ?? this.RectTransform()).Rect.Width;

    protected internal override void Awake()
    {
        var s = Scroll;
        s.Horizontal = true;
        s.Vertical = false;
        s.Inertia = false;
        s.MovementType = MovementType.Unrestricted;
    }

    /// <summary>Adds a page at the end (it is re-parented into the content).</summary>
    public void AddChild(GameObject page)
    {
        if (Content is null) return;
        page.Transform.SetParent(Content, false);
        Arrange();
    }

    public void RemoveAllChildren()
    {
        if (Content is null) return;
        foreach (var child in Content.Children.ToArray()) Destroy(child.GameObject);
        CurrentPage = 0;
    }

    public void GoToScreen(int page)
    {
        var n = PageCount;
        if (n == 0) return;
        var target = Math.Clamp(page, 0, n - 1);
        if (target != CurrentPage)
        {
            CurrentPage = target;
            OnPageChanged.Invoke(target);
        }
        settling = true;
    }

    public void NextScreen() => GoToScreen(CurrentPage + 1);
    public void PreviousScreen() => GoToScreen(CurrentPage - 1);

    public void OnBeginDrag(PointerEventData e)
    {
        settling = false;
        dragStartX = Content?.AnchoredPosition.X ?? 0;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Content is null || PageWidth <= 0) return;
        var x = Content.AnchoredPosition.X;
        var nearest = (int)MathF.Round(-x / PageWidth);
        var moved = x - dragStartX;
        if (nearest == CurrentPage && MathF.Abs(Scroll.Velocity.X) > FlickSpeed)
            nearest += Scroll.Velocity.X < 0 ? 1 : -1;
        else if (nearest == CurrentPage && MathF.Abs(moved) > PageWidth * 0.25f)
            nearest += moved < 0 ? 1 : -1;
        Scroll.StopMovement();
        GoToScreen(nearest);
    }

    protected internal override void LateUpdate()
    {
        Arrange();
        if (!settling || Content is null) return;
        Scroll.Enabled = false; // no dragging while settling
        var target = -CurrentPage * PageWidth;
        var pos = Content.AnchoredPosition;
        var k = 1f - MathF.Exp(-Time.unscaledDeltaTime * 4f / MathF.Max(0.01f, SettleTime));
        pos.X += (target - pos.X) * k;
        if (MathF.Abs(target - pos.X) < 0.5f)
        {
            pos.X = target;
            settling = false;
            Scroll.Enabled = true;
        }
        Content.AnchoredPosition = pos;
    }

    // Switched off mid-settle: land on the page now and give dragging back, or the scroll view stays off.
    protected internal override void OnDisable()
    {
        if (!settling) return;
        settling = false;
        if (Content is { } content) content.AnchoredPosition = content.AnchoredPosition with { X = -CurrentPage * PageWidth };
        if (GetComponent<ScrollRect>() is { } scroll) scroll.Enabled = true;
    }

    /// <summary>Lays the pages side by side, each the viewport's size.</summary>
    private void Arrange()
    {
        var content = Content;
        if (content is null) return;
        var w = PageWidth;
        var h = (Scroll.Viewport ?? this.RectTransform()).Rect.Height;
        var i = 0;
        foreach (var child in content.Children)
        {
            if (child is not RectTransform rt || !IsPage(child)) continue;
            var a = new Vector2(0, 0.5f);
            if (rt.AnchorMin != a || rt.AnchorMax != a) rt.SetAnchors(a, a);
            if (rt.Pivot != a) rt.Pivot = a;
            var size = new Vector2(w, h);
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            var p = new Vector2(i * w, 0);
            if (rt.AnchoredPosition != p) rt.AnchoredPosition = p;
            i++;
        }
        var l = new Vector2(0, 0.5f);
        if (content.AnchorMin != l || content.AnchorMax != l) content.SetAnchors(l, l);
        if (content.Pivot != l) content.Pivot = l;
        var cs = new Vector2(Math.Max(1, i) * w, h);
        if (content.SizeDelta != cs) content.SizeDelta = cs;
        if (content.AnchoredPosition.Y != 0) content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
    }

    protected internal override Component CloneShallow()
    {
        var copy = (ScrollSnap)base.CloneShallow();
        copy.OnPageChanged = OnPageChanged.Copy();
        return copy;
    }
}
