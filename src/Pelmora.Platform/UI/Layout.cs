/*
 * Measures and places UI rectangles in rows, columns and grids, and sizes a rectangle to its
 * content. Property setters go through LayoutMarks, which only flags the rectangle; positions
 * change later, when SetLayout runs. Measuring is recursive: a group's PreferredSize asks
 * LayoutUtility for the sizes of children it controls, and LayoutUtility in turn asks the groups,
 * graphics and LayoutElements on those children. Placing goes one level at a time, from the
 * group's current rectangle through Place, so a parent should have its size before its children
 * are laid out.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    /// <summary>
    /// The space taken from the width: Left 5 and Right 10 leave a 100-wide group 85 for its
    /// children.
    /// </summary>
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Marks a component's rectangle for the next layout pass when a value the pass reads changes.</summary>
internal static class LayoutMarks
{
    /// <summary>
    /// Stores the value before marking, and does nothing for an equal one, so code that assigns the
    /// same setting again and again causes no new layout. Equality is by value: a new RectOffset
    /// with the same four numbers counts as unchanged. A layout setting that bypasses this method
    /// would change without its rectangle being marked.
    /// </summary>
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Mark(owner);
    }

    public static void Mark(Component owner)
    {
        // Before it is attached a component has no object; attaching marks the rectangle.
        if (owner.GameObject?.Transform is RectTransform rt) rt.MarkLayoutDirty();
    }
}

/// <summary>Overrides the sizes a layout group reads from an object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private bool ignoreLayout;
    /// <summary>
    /// Negative means "not set", which is why the defaults are -1 and not 0: a preferred size of 0
    /// is a real override that makes the object measure as nothing.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set => LayoutMarks.Set(this, ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => LayoutMarks.Set(this, ref minWidth, value); }
    public float MinHeight { get => minHeight; set => LayoutMarks.Set(this, ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => LayoutMarks.Set(this, ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => LayoutMarks.Set(this, ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => LayoutMarks.Set(this, ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => LayoutMarks.Set(this, ref flexibleHeight, value); }
}

/// <summary>Sizes as layout groups and fitters see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Takes the largest size reported by the enabled components, unless a LayoutElement sets a
    /// preferred size. That one replaces what was measured: with text 120 wide, PreferredWidth 50
    /// gives 50. With no component that reports a size the result is 0.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis)
    {
        var go = rt.GameObject;
        var best = 0f;
        var overridden = false;
        foreach (var c in go.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Once overridden is set, the guards below skip groups and graphics, so the override
            // holds whether the LayoutElement comes before or after them in the component list.
            switch (c)
            {
                case LayoutElement le:
                    var p = axis == Axis.Horizontal ? le.PreferredWidth : le.PreferredHeight;
                    var m = axis == Axis.Horizontal ? le.MinWidth : le.MinHeight;
                    // The minimum still wins over a smaller preferred size: preferred 50 with
                    // minimum 80 gives 80. An unset minimum of -1 can't win, since p is at least 0
                    // here.
                    if (p >= 0) { best = MathF.Max(p, m); overridden = true; }
                    else if (m >= 0) best = MathF.Max(best, m);
                    break;
                case LayoutGroup g when !overridden:
                    // Recursion into nested groups happens here, as PreferredSize measures the
                    // controlled children through this same method.
                    best = MathF.Max(best, g.PreferredSize(axis));
                    break;
                case Graphic gr when !overridden:
                    best = MathF.Max(best, axis == Axis.Horizontal ? gr.PreferredWidth : gr.PreferredHeight);
                    break;
            }
        }
        return best;
    }

    /// <summary>
    /// The weight with which a child shares spare space. It is a ratio, not a length; an unset -1,
    /// a missing element and a disabled one count as 0, so the child doesn't grow.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, Axis axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is null || !le.IsActiveAndEnabled) return 0;
        return Math.Max(0, axis == Axis.Horizontal ? le.FlexibleWidth : le.FlexibleHeight);
    }

    internal static bool IgnoresLayout(Transform t)
    {
        var le = t.GameObject.GetComponent<LayoutElement>();
        // A disabled LayoutElement has no say, so its object takes part in the layout again even
        // with IgnoreLayout set.
        return le is not null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }
}

/// <summary>Arranges the active children of its rectangle.</summary>
public abstract class LayoutGroup : Component
{
    private RectOffset padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private bool reverseArrangement;

    public RectOffset Padding { get => padding; set => LayoutMarks.Set(this, ref padding, value); }
    public TextAnchor ChildAlignment { get => childAlignment; set => LayoutMarks.Set(this, ref childAlignment, value); }
    public bool ReverseArrangement { get => reverseArrangement; set => LayoutMarks.Set(this, ref reverseArrangement, value); }

    public RectTransform RectTransform => this.RectTransform();

    /// <summary>
    /// Reused between calls to avoid a new list per measurement. A caller must not keep the result
    /// across another LayoutChildren or ActiveChildCount call on the same group, nor change it.
    /// Measuring children meanwhile is fine, as nested groups fill their own lists.
    /// </summary>
    private readonly List<RectTransform> layoutChildren = [];

    /// <summary>Active children that take part in the layout (one list per group, refilled by the next call).</summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = layoutChildren;
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && rt.GameObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rt)) list.Add(rt);
        // Reversing the list here, after filtering, turns the order round for measuring and
        // placing alike, without touching the order in the hierarchy.
        if (ReverseArrangement) list.Reverse();
        return list;
    }

    /// <summary>How many children are active and laid out.</summary>
    public int ActiveChildCount => LayoutChildren().Count;

    /// <summary>
    /// Must include the padding, since parent groups and fitters use the result as the whole outer
    /// size.
    /// </summary>
    public abstract float PreferredSize(Axis axis);

    /// <summary>Places the children (run by the layout pass).</summary>
    public abstract void SetLayout();

    /// <summary>Places a child by its top-left corner relative to the parent's top-left, y growing down.</summary>
    protected static void Place(RectTransform parent, RectTransform child, float x, float y, float w, float h)
    {
        // Both anchors go to the parent's top-left corner, so SizeDelta stands for the full size
        // and the position no longer depends on the parent's size. The comparisons below skip
        // writes that would change nothing.
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft) child.SetAnchors(topLeft, topLeft);
        var size = new Vector2(w, h);
        if (child.SizeDelta != size) child.SizeDelta = size;
        // The anchored position is that of the pivot, and its y grows upward, hence the added
        // pivot share and the minus sign. For x 10, y 20, size 100 by 40 and a centred pivot it is
        // (60, -40).
        var pos = new Vector2(x + child.Pivot.X * w, -(y + (1 - child.Pivot.Y) * h));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>
    /// Relies on TextAnchor values running in rows of three: the remainder gives left, centre,
    /// right and the quotient top, middle, bottom. Value 4 gives 1 on both axes, so 60 free units
    /// become an offset of 30. Negative free space yields a negative offset, letting centred
    /// content overflow on both sides.
    /// </summary>
    protected float AlignmentOffset(Axis axis, float free)
    {
        var a = (int)ChildAlignment;
        var k = axis == Axis.Horizontal ? a % 3 : a / 3;
        return free * k / 2f;
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical) with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childControlWidth, childControlHeight, childForceExpandWidth, childForceExpandHeight;

    public float Spacing { get => spacing; set => LayoutMarks.Set(this, ref spacing, value); }
    public bool ChildControlWidth { get => childControlWidth; set => LayoutMarks.Set(this, ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => LayoutMarks.Set(this, ref childControlHeight, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => LayoutMarks.Set(this, ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => LayoutMarks.Set(this, ref childForceExpandHeight, value); }

    protected abstract Axis MainAxis { get; }

    /// <summary>
    /// A scratch buffer that only grows. Entries past the current child count are left over from
    /// earlier passes, so loops must stop at children.Count, not at its length.
    /// </summary>
    private float[] sizes = [];

    /// <summary>
    /// A controlled child is asked what it wants; an uncontrolled one keeps the size its rectangle
    /// has now.
    /// </summary>
    private static float ChildSize(RectTransform c, Axis axis, bool control) =>
        control ? LayoutUtility.GetPreferredSize(c, axis) : (axis == Axis.Horizontal ? c.Rect.Width : c.Rect.Height);

    private bool Controls(Axis axis) => axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
    private bool Expands(Axis axis) => axis == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;

    public override float PreferredSize(Axis axis)
    {
        var children = LayoutChildren();
        var pad = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        if (axis == MainAxis)
        {
            var sum = 0f;
            foreach (var c in children) sum += ChildSize(c, axis, Controls(axis));
            // Widths 50 and 70 with spacing 10 and padding 5 on both sides give 10 + 120 + 10 =
            // 140. The clamp keeps an empty group from subtracting a spacing.
            return pad + sum + Spacing * Math.Max(0, children.Count - 1);
        }
        // Across the main axis children lie side by side, so the largest one decides and spacing
        // plays no part.
        var max = 0f;
        foreach (var c in children) max = MathF.Max(max, ChildSize(c, axis, Controls(axis)));
        return pad + max;
    }

    public override void SetLayout()
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var main = MainAxis;
        var cross = main == Axis.Horizontal ? Axis.Vertical : Axis.Horizontal;
        float Inner(Axis a) => (a == Axis.Horizontal ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical);

        if (sizes.Length < children.Count) sizes = new float[children.Count];
        var total = 0f;
        var flexTotal = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], main, Controls(main));
            total += sizes[i];
            // Force-expand gives a weight of at least 1. Uncontrolled children add no weight, so
            // flexTotal stays 0 and the spare space goes to alignment instead.
            flexTotal += Controls(main) ? Math.Max(LayoutUtility.GetFlexibleSize(children[i], main), Expands(main) ? 1 : 0) : 0;
        }
        total += Spacing * (children.Count - 1);
        var free = Inner(main) - total;
        if (free > 0 && flexTotal > 0)
        {
            for (var i = 0; i < children.Count; i++)
            {
                var flex = Math.Max(LayoutUtility.GetFlexibleSize(children[i], main), Expands(main) ? 1 : 0);
                // Spare space is shared by weight on top of the measured size. With 300 inside,
                // children of 50 and 100 and spacing 10, 140 is free; weights 1 and 3 add 35 and
                // 105, giving 85 and 205.
                sizes[i] += free * flex / flexTotal;
            }
            // The space is used up, so alignment along the main axis must not shift the children
            // as well.
            free = 0;
        }
        // When the children are too large, free is negative: they are not shrunk but start at the
        // padding and run past the far edge.
        var pos = (main == Axis.Horizontal ? Padding.Left : Padding.Top) + (free > 0 ? AlignmentOffset(main, free) : 0);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var crossAvailable = Inner(cross);
            // Controlled children fill the inner space when expanding, otherwise take their
            // preferred size capped to it. Uncontrolled ones keep their own size, which may exceed
            // it.
            var crossSize = Controls(cross)
                ? (Expands(cross) ? crossAvailable : Math.Min(crossAvailable, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == Axis.Horizontal ? c.Rect.Width : c.Rect.Height);
            var crossPos = (cross == Axis.Horizontal ? Padding.Left : Padding.Top) + AlignmentOffset(cross, crossAvailable - crossSize);
            if (main == Axis.Horizontal) Place(rt, c, pos, crossPos, sizes[i], crossSize);
            else Place(rt, c, crossPos, pos, crossSize, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override Axis MainAxis => Axis.Horizontal;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => LayoutMarks.Set(this, ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => LayoutMarks.Set(this, ref spacing, value); }
    public GridConstraint Constraint { get => constraint; set => LayoutMarks.Set(this, ref constraint, value); }
    public int ConstraintCount { get => constraintCount; set => LayoutMarks.Set(this, ref constraintCount, value); }

    /// <summary>
    /// At least 1 in every mode, because callers divide by the result. Seven children in three
    /// fixed rows need 3 columns. In flexible mode one spacing is added because the last column has
    /// none after it: width 320, cells of 100 and spacing 10 give 330 / 110 = 3, and the 0.001
    /// keeps rounding from making that 2.
    /// </summary>
    public int Columns(int count)
    {
        var rect = RectTransform.Rect;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount))),
            _ => Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    /// <summary>
    /// In flexible mode the column count comes from the current width, so the preferred height is
    /// only right once the width is set. With no children the height is just the padding, yet the
    /// width still covers the columns.
    /// </summary>
    public override float PreferredSize(Axis axis)
    {
        var n = ActiveChildCount;
        var cols = Columns(n);
        var rows = (int)Math.Ceiling(n / (double)cols);
        return axis == Axis.Horizontal
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public override void SetLayout()
    {
        var rt = RectTransform;
        var children = LayoutChildren();
        var cols = Columns(children.Count);
        var rows = (int)Math.Ceiling(children.Count / (double)cols);
        // The block is aligned as full columns even when children don't fill them: two children in
        // four fixed columns, centred, start where the first of four would.
        var usedW = cols * CellSize.X + (cols - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var x0 = Padding.Left + AlignmentOffset(Axis.Horizontal, rt.Rect.Width - Padding.Horizontal - usedW);
        var y0 = Padding.Top + AlignmentOffset(Axis.Vertical, rt.Rect.Height - Padding.Vertical - usedH);
        for (var i = 0; i < children.Count; i++)
        {
            // With 3 columns, index 4 lands in column 1, row 1.
            var col = i % cols;
            var row = i / cols;
            Place(rt, children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its rectangle to the preferred size of its content (text, layout group, image).</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => LayoutMarks.Set(this, ref horizontalFit, value); }
    public FitMode VerticalFit { get => verticalFit; set => LayoutMarks.Set(this, ref verticalFit, value); }

    public void Fit()
    {
        var rt = this.RectTransform();
        // Width comes before height, because a preferred height may depend on the width just set,
        // as with a flexible grid.
        if (HorizontalFit != FitMode.Unconstrained) Set(rt, Axis.Horizontal, LayoutUtility.GetPreferredSize(rt, Axis.Horizontal));
        if (VerticalFit != FitMode.Unconstrained) Set(rt, Axis.Vertical, LayoutUtility.GetPreferredSize(rt, Axis.Vertical));

        static void Set(RectTransform rt, Axis axis, float size)
        {
            var current = axis == Axis.Horizontal ? rt.Rect.Width : rt.Rect.Height;
            // The tolerance stops rounding differences from resizing the rectangle again on
            // repeated fits.
            if (MathF.Abs(current - size) > 0.001f) rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}

/// <summary>Forces layout of a subtree now (after changing its children by code).</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Use this when sizes are read right after a change; the method below only marks the
    /// rectangle, so its old sizes remain until a layout pass runs.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => LayoutPass.Run(root, full: true);

    public static void MarkLayoutForRebuild(RectTransform root) => root.MarkLayoutDirty();
}
