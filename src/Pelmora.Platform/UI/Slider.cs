/*
 * Keeps a number inside a range and turns it into anchors for a fill and a handle. Every value
 * change, from a property, a press or a drag, ends in Set, which clamps, rounds, stores, redraws
 * and then may tell listeners. Pointer input first becomes a fraction of the track in
 * SetFromPointer, then a value through NormalizedValue. UpdateVisuals goes the other way, from
 * value to fraction to anchors.
 */
using System.Numerics;

namespace Pelmora.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle and a handle; taps and drags set it.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;

    // A new range or rounding re-clamps the value (telling listeners if that changes it) and redraws the fill.
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal ends would divide by zero, so they read as 0. A reversed range works too: with
        // minimum 10 and maximum 0, a value of 4 gives (4 - 10) / (0 - 10) = 0.6.
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are put in order
        // first.
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        // Runs last, so a listener reads the new value and sees anchors already moved.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (FillRect is not null)
        {
            // At 0.25, LeftToRight fills 0 to 0.25 and RightToLeft fills 0.75 to 1.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { if (reverse) min.X = 1 - n; else max.X = n; }
            else { if (reverse) min.Y = 1 - n; else max.Y = n; }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect is not null)
        {
            var a = reverse ? 1 - n : n;
            var min = horizontal ? new Vector2(a, 0) : new Vector2(0, a);
            var max = horizontal ? new Vector2(a, 1) : new Vector2(1, a);
            HandleRect.SetAnchors(min, max);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var area = (FillRect?.Parent as RectTransform) ?? this.RectTransform();
        var local = area.InverseTransformPoint(new Vector3(e.Position, 0));
        var r = area.Rect;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // The floor on the size avoids dividing by zero in a collapsed area. With XMin -100 and
        // width 200, a local X of 50 gives 0.75, or 0.25 for RightToLeft; results outside 0 to 1
        // are clamped by NormalizedValue.
        var t = horizontal ? (local.X - r.XMin) / Math.Max(1e-4f, r.Width) : (local.Y - r.YMin) / Math.Max(1e-4f, r.Height);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = t;
    }

    protected internal override Scenes.Component CloneShallow()
    {
        var copy = (Slider)base.CloneShallow();
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}
