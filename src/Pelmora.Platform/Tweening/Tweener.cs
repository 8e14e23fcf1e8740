using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tweening;

/// <summary>How values of one type are blended and added.</summary>
public sealed record TweenMath<T>(Func<T, T, float, T> LerpUnclamped, Func<T, T, T> Add, Func<T, T, T> Subtract);

[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Each blend is named by the value type it blends (Float, Double, Int), as the tween makers are.")]
public static class TweenMath
{
    public static readonly TweenMath<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<double> Double = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<int> Int = new((a, b, t) => (int)MathF.Round(a + (b - a) * t), (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Vector2> Vector2 = new(System.Numerics.Vector2.Lerp, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Vector3> Vector3 = new(System.Numerics.Vector3.Lerp, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Color> Color = new(Rendering.Color.LerpUnclamped, (a, b) => a + b, (a, b) => a - b);
}

/// <summary>A tween of one value from its start to an end value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenMath<T> math;
    private T endValue;
    private T startValue = default!;
    private bool startFixed;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.math = math;
        Duration = Math.Max(0f, duration);
    }

    public bool IsRelative { get; private set; }
    public bool IsFrom { get; private set; }
    public T StartValue => startValue;
    public T EndValue => endValue;

    /// <summary>Called after the start value is known, to adjust the end (shortest rotation).</summary>
    internal Func<T, T, T>? adjustEnd;

    /// <summary>Value from the start value and the eased time, for shapes that are not a straight blend (punch, shake, jump, path).</summary>
    internal Func<T, float, int, T>? custom;

    public Tweener<T> SetRelative(bool relative = true)
    {
        if (!started && !IsFrom) IsRelative = relative;
        return this;
    }

    /// <summary>Starts from the end value (or, <paramref name="relative"/>, from the current value plus the end value) and runs to the current value; jumps to the start at once.</summary>
    public Tweener<T> From(bool relative = false)
    {
        if (started || IsFrom) return this;
        var current = getter();
        var from = relative || IsRelative ? math.Add(current, endValue) : endValue;
        return FromValue(from, current);
    }

    public Tweener<T> From(T from, bool setImmediately = true)
    {
        if (started || IsFrom) return this;
        var current = getter();
        return FromValue(from, IsRelative ? math.Add(current, endValue) : endValue, setImmediately);
    }

    private Tweener<T> FromValue(T from, T to, bool setImmediately = true)
    {
        IsFrom = true;
        IsRelative = false;
        startValue = from;
        endValue = to;
        startFixed = true;
        if (setImmediately) setter(from);
        return this;
    }

    /// <summary>Changes the end value; a running tween continues towards the new end.</summary>
    public Tweener<T> ChangeEndValue(T newEnd)
    {
        endValue = IsRelative && started ? math.Add(startValue, newEnd) : newEnd;
        return this;
    }

    protected override void Startup()
    {
        if (!startFixed) startValue = getter();
        if (IsRelative && !IsFrom) endValue = math.Add(startValue, endValue);
        if (adjustEnd is not null) endValue = adjustEnd(startValue, endValue);
    }

    protected override void Apply(int loop, float loopTime)
    {
        var forward = !(LoopType == LoopType.Yoyo && loop % 2 == 1);
        var e = EaseAt(forward ? loopTime : 1f - loopTime);
        if (custom is not null)
        {
            setter(custom(startValue, e, loop));
            return;
        }
        var value = math.LerpUnclamped(startValue, endValue, e);
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var change = math.Subtract(endValue, startValue);
            for (var i = 0; i < loop; i++) value = math.Add(value, change);
        }
        setter(value);
    }
}
