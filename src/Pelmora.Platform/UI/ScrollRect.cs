/*
 * Moves Content by writing its anchored position, from drags, the scroll wheel, inertia and the
 * elastic return. The pointer handlers place the content directly, while LateUpdate eases or
 * coasts it when it is not held, estimates the velocity while it is, and raises OnValueChanged.
 * Limits come from CalculateOffset, which compares content and viewport in the viewport's local
 * space and returns the correction to add. The field previousContent holds the position last
 * accounted for, and both the velocity estimate and the change event depend on it.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.UI;

/// <summary>
/// Unrestricted gets no correction at the edges, Elastic may be dragged past them and eases back,
/// and Clamped is corrected in full at once.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging, with inertia after release and an elastic
/// pull back when the content is dragged past its edges. Positions are read and set normalised (0-1).
/// </summary>
public sealed class ScrollRect : Scenes.Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The pointer start is in the viewport's local space, the content start is an anchored
    /// position; OnBeginDrag sets both together.
    /// </summary>
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 previousContent;
    private bool dragging;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Roughly the seconds an elastic return takes: after this long about 5% of the overshoot is
    /// left (e^-3).
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the velocity left after one second of coasting: at 0.135, a speed of 1000 drops to
    /// 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 20f;
    public Vector2 Velocity { get; set; }
    public bool IsDragging => dragging;
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    private RectTransform ViewRect => Viewport ?? this.RectTransform();

    /// <summary>0 = left / bottom, 1 = right / top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Stops coasting content here, without waiting for OnBeginDrag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        dragging = true;
        dragStartPointer = ToViewLocal(e.Position);
        dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null || !IsActiveAndEnabled) return;
        // The target is worked out from the start of the drag, not from the last event, so
        // corrections at an edge do not build up and the content stays under the pointer.
        var delta = ToViewLocal(e.Position) - dragStartPointer;
        var target = dragStartContent + delta;
        // CalculateOffset measures from where the content is now, so it is given the step from
        // there to the target, not the whole drag.
        var offset = CalculateOffset(target - Content.AnchoredPosition);
        // This puts the target exactly on the edge; the elastic branch then lets part of the
        // overshoot back in.
        target += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Past an edge the content follows with a rubber-band resistance.
            var view = ViewBounds().Size;
            if (offset.X != 0) target.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(target);
    }

    /// <summary>
    /// Velocity is left as it is, so LateUpdate can carry on with the speed of the release.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    // Switched off mid-drag it hears no end of the drag: it must not come back believing it is still held.
    protected internal override void OnDisable()
    {
        dragging = false;
        StopMovement();
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var amount = InputScroll() * ScrollSensitivity;
        var pos = Content.AnchoredPosition;
        // Vertical wins when both axes are on; the wheel moves the content sideways only in a
        // purely horizontal view.
        if (Vertical) pos.Y -= amount; else if (Horizontal) pos.X += amount;
        // The correction is added in full, so the wheel stops at the edge even in Elastic mode.
        SetContentPosition(pos + CalculateOffset(pos - Content.AnchoredPosition));
    }

    private float InputScroll() => Input.InputState.Of(GameObject.Engine).ScrollDelta;

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // While the content is held, OnDrag alone decides its position; at rest within its edges
        // there is nothing to do.
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var pos = Content.AnchoredPosition;
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                // Ref locals let one loop body write to the X or Y of both vectors.
                ref float p = ref axis == 0 ? ref pos.X : ref pos.Y;
                ref float vel = ref axis == 0 ? ref v.X : ref v.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // Ease back to the edge within about the elasticity time.
                    var k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 3f);
                    p += off * k;
                    // An exponential approach does not arrive by itself, so the last half unit is
                    // covered in one step. With elasticity 0.1 and a step of 1/60 s, k is about
                    // 0.39: an offset of 100 shrinks to about 61 and goes on.
                    if (MathF.Abs(off * (1 - k)) < 0.5f) p += off * (1 - k);
                    vel = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the slowdown independent of the
                    // frame rate; speeds under one unit per second are cut to zero so that
                    // coasting ends.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
            }
            Velocity = v;
            // Inertia may have carried the position past an edge; it is corrected before being
            // written, so the overshoot is not drawn.
            if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (dragging && Inertia && dt > 0)
        {
            // The speed is the distance covered since the last LateUpdate over dt, blended in with
            // weight dt * 10 (one sixth at 60 frames per second), so one jerky frame does not
            // decide the release speed.
            var newVelocity = (Content.AnchoredPosition - previousContent) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // Comparing here reports moves from drag, wheel and inertia at most once per frame. The
        // position is stored after the listeners run, so a move made by a listener is not reported
        // next time.
        if (Content.AnchoredPosition != previousContent) OnValueChanged.Invoke(NormalizedPosition);
        previousContent = Content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        // An axis that is switched off keeps its current coordinate, whatever the caller worked
        // out.
        if (!Horizontal) p.X = current.X;
        if (!Vertical) p.Y = current.Y;
        if (p != current) Content.AnchoredPosition = p;
    }

    private Vector2 ToViewLocal(Vector2 screen)
    {
        var l = ViewRect.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(l.X, l.Y);
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below the view size: 200 past the edge
    /// of a 1000 view gives (1 - 1 / 1.11) * 1000, about 99. The sign follows the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private Rect ViewBounds() => ViewRect.Rect;

    /// <summary>Content bounds in the viewport's local space.</summary>
    private Rect ContentBounds(Vector2 delta)
    {
        if (Content is null) return Rect.Zero;
        var r = Content.Rect;
        var view = ViewRect;
        // System.Numerics multiplies row vectors, so the left matrix applies first: content to
        // world, then world to viewport.
        var m = Content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        // Min and max put the corners back in order when a negative scale has swapped them.
        return Rect.MinMax(MathF.Min(a.X, b.X) + delta.X, MathF.Min(a.Y, b.Y) + delta.Y, MathF.Max(a.X, b.X) + delta.X, MathF.Max(a.Y, b.Y) + delta.Y);
    }

    /// <summary>How far the content (moved by delta) must move back to sit within the viewport's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var view = ViewBounds();
        var c = ContentBounds(delta);
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(c.XMin, c.XMax, view.XMin, view.XMax);
        if (Vertical) offset.Y = AxisOffset(c.YMin, c.YMax, view.YMin, view.YMax);
        return offset;

        static float AxisOffset(float cMin, float cMax, float vMin, float vMax)
        {
            // Content at least as large as the view must cover it; smaller content must lie within
            // it. The two cases test opposite sides.
            if (cMax - cMin < vMax - vMin)
            {
                // Content smaller than the view stays inside it.
                return Small(cMin, cMax, vMin, vMax);
            }
            // With a view of 0 to 100 and content at 20 to 320, a gap shows at the low edge and
            // the result is -20.
            if (cMin > vMin) return vMin - cMin;
            if (cMax < vMax) return vMax - cMax;
            return 0;
        }

        static float Small(float cMin, float cMax, float vMin, float vMax)
        {
            if (cMin < vMin) return vMin - cMin;
            if (cMax > vMax) return vMax - cMax;
            return 0;
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0;
        var view = ViewBounds();
        var c = ContentBounds(Vector2.Zero);
        var (cMin, cSize, vMin, vSize) = axis == 0 ? (c.XMin, c.Width, view.XMin, view.Width) : (c.YMin, c.Height, view.YMin, view.Height);
        // Content that fits has no scroll range, so the division is skipped and the answer is 0 or
        // 1 by which side its low edge lies.
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        // Content 300 long in a view of 100, with its low edge 50 below the view's, gives 50 / 200
        // = 0.25.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var view = ViewBounds();
        var c = ContentBounds(Vector2.Zero);
        var (cMin, cSize, vMin, vSize) = axis == 0 ? (c.XMin, c.Width, view.XMin, view.Width) : (c.YMin, c.Height, view.YMin, view.Height);
        var range = cSize - vSize;
        if (range <= 0) return;
        // The reverse of GetNormalized: 0.25 with a range of 200 puts the low edge 50 below the
        // view's. Values outside 0 to 1 land on the nearer edge.
        var targetMin = vMin - Math.Clamp(value, 0f, 1f) * range;
        var shift = targetMin - cMin;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += shift; else pos.Y += shift;
        // Written directly, not through SetContentPosition, so code can also place an axis that
        // users cannot scroll.
        Content.AnchoredPosition = pos;
        // Marks the jump as already seen: LateUpdate neither raises OnValueChanged for it nor
        // takes it for drag speed.
        previousContent = pos;
    }

    protected internal override Scenes.Component CloneShallow()
    {
        var copy = (ScrollRect)base.CloneShallow();
        // The copy gets its own event, so listeners added to it later do not end up on the
        // template.
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}
