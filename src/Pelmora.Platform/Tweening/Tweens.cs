using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tweening;

/// <summary>The tween library's entry points for the current engine: generic tweens, sequences and kills.</summary>
public static class Tweens
{
    private static TweenEngine Engine => TweenEngine.Of(Scenes.Engine.Current);

    public static Sequence Sequence() => Engine.Add(new Sequence());

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Float);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Int);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Color);

    /// <summary>A float from a start to an end value that only reports each update.</summary>
    public static Tweener<float> To(Action<float> onValue, float startValue, float endValue, float duration)
    {
        var current = startValue;
        return Make(() => current, v => { current = v; onValue(v); }, endValue, duration, TweenMath.Float);
    }

    /// <summary>An integer from a start to an end value that reports each update.</summary>
    public static Tweener<int> To(Action<int> onValue, int startValue, int endValue, float duration)
    {
        var current = startValue;
        return Make(() => current, v => { current = v; onValue(v); }, endValue, duration, TweenMath.Int);
    }

    /// <summary>A tween that only waits (useful for a delayed callback).</summary>
    public static Tweener<float> Delay(float seconds)
    {
        var x = 0f;
        return Make(() => x, v => x = v, 1f, seconds, TweenMath.Float).SetEase(Ease.Linear);
    }

    public static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Engine.Add(new Tweener<T>(getter, setter, endValue, duration, math));
    }

    /// <summary>Kills every running tween (without completing it by default); returns how many.</summary>
    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    public static int KillById(object id, bool complete = false) => Engine.KillById(id, complete);

    public static int Complete(object target) => Engine.Complete(target);

    public static int CompleteById(object id) => Engine.CompleteById(id);

    public static int CompleteAll() => Engine.CompleteAll();

    public static int PauseAll() => Engine.PauseAll();

    public static int PlayAll() => Engine.PlayAll();

    public static bool IsTweening(object target) => Engine.IsTweening(target);

    public static int TotalActiveTweens() => Engine.ActiveCount;

    /// <summary>Kills everything and forgets it (the engine stays usable).</summary>
    public static void Clear() => Engine.Clear();
}

/// <summary>Fluent settings, valid before a tween starts (they return the tween for chaining).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease == Ease.Unset ? Ease.OutQuad : ease; t.customEase = null; return t; }

    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        t.SetEase(ease);
        t.EaseOvershootOrAmplitude = overshootOrAmplitude;
        t.EasePeriod = period;
        return t;
    }

    /// <summary>A custom curve from normalised time to normalised change.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.customEase = curve; return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { if (!t.started) t.Delay = Math.Max(0, seconds); return t; }

    /// <summary>Loops: -1 for endless.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.started) return t;
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }

    public static T SetId<T>(this T t, object id) where T : Tween { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.Target = target; return t; }

    /// <summary>Runs on unscaled (real) time when set.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.IsUnscaled = unscaledTime; return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween { t.AutoKill = autoKill; return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart = a; return t; }
    public static T OnPlay<T>(this T t, Action a) where T : Tween { t.onPlay = a; return t; }
    public static T OnPause<T>(this T t, Action a) where T : Tween { t.onPause = a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate = a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete = a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete = a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill = a; return t; }

    /// <summary>
    /// Awaitable completion: finishes when the tween completes or is killed in any way (its target destroyed
    /// or the engine cleared too), so an await never hangs; callbacks set later do not replace it.
    /// </summary>
    public static Task AsTask(this Tween t)
    {
        if (t.killed) return Task.CompletedTask;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.onEnded += () => tcs.TrySetResult();
        return tcs.Task;
    }
}
