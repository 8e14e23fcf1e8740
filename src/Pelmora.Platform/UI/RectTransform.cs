using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>
/// The rectangle of a UI object: anchors (normalised corners in the parent's rectangle), pivot, anchored
/// position (the pivot's offset from the anchor reference point) and size delta (size beyond the anchors'
/// span). The local position is kept in step whenever one of them or the parent's rectangle changes;
/// a local position written directly (tweens, Position) is read back into the anchored position.
/// Every change the layout pass reads marks the rectangle and the path above it, so the pass walks only
/// into what changed since it last ran.
/// </summary>
public sealed class RectTransform : Transform, ICloneableTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 lastReference;
    private Vector2 placedSize; // the size when last placed: a parent's change is seen against it
    private Vector3 appliedLocal;
    private Vector3? cloneLocal;
    private bool layoutSelf = true; // a new rectangle is laid out by the next pass
    private bool layoutBelow = true;

    public RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set => ChangeShape(value, static (rt, v) => rt.anchorMin = v); }
    public Vector2 AnchorMax { get => anchorMax; set => ChangeShape(value, static (rt, v) => rt.anchorMax = v); }
    public Vector2 Pivot { get => pivot; set => ChangeShape(value, static (rt, v) => rt.pivot = v); }
    public Vector2 SizeDelta { get => sizeDelta; set => ChangeShape(value, static (rt, v) => rt.sizeDelta = v); }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set
        {
            Sync();
            var before = anchoredPosition;
            anchoredPosition = value;
            Place();
            if (before != value) MarkMoved();
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => (anchorMax - anchorMin) * ParentSize + sizeDelta;

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : Rect.Zero;

    public void SetAnchors(Vector2 min, Vector2 max) => ChangeShape((min, max), static (rt, a) => { rt.anchorMin = a.min; rt.anchorMax = a.max; });

    /// <summary>Stretches over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        ChangeShape(0, static (rt, _) =>
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
        });
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize;
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - (anchorMax.X - anchorMin.X) * parent.X;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parent.Y;
        SizeDelta = d;
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsurePlaced();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the world corners (screen pixels, y up, for screen-space canvases).</summary>
    public Rect WorldRect
    {
        get
        {
            EnsurePlaced();
            return Rect.TransformedBounds(LocalToWorldMatrix);
        }
    }

    /// <summary>Whether a world point lies inside this rectangle (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        EnsurePlaced();
        var local = InverseTransformPoint(new Vector3(world, 0));
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Brings the local position up to date (after a direct write or a copy).</summary>
    public void EnsurePlaced() => Sync();

    /// <summary>Whether the layout pass must run this rectangle's own fitters and groups again.</summary>
    internal bool NeedsLayout => layoutSelf;

    /// <summary>Whether a rectangle below this one needs the layout pass.</summary>
    internal bool HasLayoutBelow => layoutBelow;

    internal bool NeedsVisit => layoutSelf || layoutBelow;

    internal void ClearLayoutMarks() => layoutSelf = layoutBelow = false;

    /// <summary>
    /// Asks the next layout pass to lay this rectangle out again; its size may have changed, so every rectangle
    /// above it is laid out again too (their preferred sizes may follow it).
    /// </summary>
    public void MarkLayoutDirty()
    {
        layoutSelf = true;
        for (var t = Parent as RectTransform; t is not null; t = t.Parent as RectTransform)
        {
            t.layoutSelf = true;
            t.layoutBelow = true;
        }
    }

    /// <summary>
    /// Only the position moved: the parent's group may put it back; nothing inside it or above the parent
    /// depends on it (and the anchored position is read back whenever it is asked for).
    /// </summary>
    private void MarkMoved()
    {
        if (Parent is not RectTransform parent) return;
        parent.layoutSelf = true;
        for (var t = parent; t is not null; t = t.Parent as RectTransform) t.layoutBelow = true;
    }

    protected override void OnLocalPositionWritten()
    {
        // A write from Place keeps the two in step; anything else is read back by the next pass.
        if (LocalPosition != appliedLocal) MarkMoved();
    }

    protected internal override void OnObjectStateChanged() => MarkLayoutDirty();

    Transform ICloneableTransform.CloneFor(GameObject owner)
    {
        Sync();
        return new RectTransform(owner)
        {
            anchorMin = anchorMin,
            anchorMax = anchorMax,
            pivot = pivot,
            anchoredPosition = anchoredPosition,
            sizeDelta = sizeDelta,
            cloneLocal = LocalPosition,
        };
    }

    protected override void OnParentChanged()
    {
        var local = LocalPosition;
        if (local != appliedLocal && cloneLocal != local)
        {
            // The transform kept its world pose: read the new anchored position from it.
            lastReference = AnchorReference();
            anchoredPosition = new Vector2(local.X, local.Y) - lastReference;
            appliedLocal = local;
        }
        else
        {
            Place();
        }
        ReflowChildren();
        MarkLayoutDirty();
        ShapeChanged?.Invoke();
    }

    protected override void OnChildrenChanged()
    {
        MarkLayoutDirty();
        ChildrenChanged?.Invoke();
    }

    /// <summary>Raised when size, anchors or pivot change (layout groups and fitters listen).</summary>
    internal event Action? ShapeChanged;
    internal event Action? ChildrenChanged;

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        ChangeShape((min, max), static (rt, o) =>
        {
            rt.sizeDelta = o.max - o.min;
            rt.anchoredPosition = o.min + rt.sizeDelta * rt.pivot;
        });
    }

    // The change is a static delegate with its arguments beside it: a shape set every frame makes no garbage.
    private void ChangeShape<TState>(TState state, Action<RectTransform, TState> change)
    {
        Sync();
        var before = Size;
        var beforePivot = pivot;
        var (min, max, delta, position) = (anchorMin, anchorMax, sizeDelta, anchoredPosition);
        change(this, state);
        Place();
        if (Size != before || pivot != beforePivot) ReflowChildren();
        if (Size != before || pivot != beforePivot || anchorMin != min || anchorMax != max || sizeDelta != delta) MarkLayoutDirty();
        else if (anchoredPosition != position) MarkMoved();
        ShapeChanged?.Invoke();
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = pr.Min + anchorMin * pr.Size;
        var b = pr.Min + anchorMax * pr.Size;
        return Vector2.Lerp(a, b, pivot);
    }

    private void Sync()
    {
        var local = LocalPosition;
        if (local == appliedLocal) return;
        if (cloneLocal == local)
        {
            // A copy got its template's local position: keep the copied anchored position instead.
            cloneLocal = null;
            Place();
            return;
        }
        cloneLocal = null;
        anchoredPosition = new Vector2(local.X, local.Y) - lastReference;
        appliedLocal = local;
    }

    private void Place()
    {
        lastReference = AnchorReference();
        placedSize = Size;
        var target = new Vector3(lastReference + anchoredPosition, LocalPosition.Z);
        appliedLocal = target;
        if (LocalPosition != target) LocalPosition = target;
    }

    private void ReflowChildren()
    {
        foreach (var child in Children)
        {
            if (child is not RectTransform rt) continue;
            rt.Sync();
            // The parent has already changed, so the child's size before it is the one it was placed with.
            var before = rt.placedSize;
            rt.Place();
            if (rt.Size != before)
            {
                rt.MarkLayoutDirty();
                rt.ReflowChildren();
                rt.ShapeChanged?.Invoke();
            }
        }
    }
}

public enum Axis { Horizontal, Vertical }
