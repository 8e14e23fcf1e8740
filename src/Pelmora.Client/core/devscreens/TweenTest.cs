/*
 * Starts one endless rotation tween per target in Start and ends them through the tween library
 * when the component is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

/// <summary>Developer test: spins itself and <see cref="stars"/> a full turn backwards every 3 s, for ever.</summary>
public sealed class TweenTest : Component
{
    public Transform? stars;

    protected override void Start()
    {
        EngineLog.Info("Tween Start");
        Spin(Transform);
        if (stars is not null) Spin(stars);
    }

    /// <summary>
    /// A loop count of -1 repeats without end, and linear easing keeps the speed even, so no
    /// slowdown shows where one turn meets the next.
    /// </summary>
    private static void Spin(Transform target) =>
        target.DoRotate(new Vector3(0, 0, -360), 3f, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .OnComplete(() => EngineLog.Info("Completed 1"));

    /// <summary>
    /// KillAll is given no target, so tweens of other components should not be expected to outlive
    /// this one; the value it returns is logged.
    /// </summary>
    protected override void OnDestroy() =>
        EngineLog.Info(Tweens.KillAll().ToString(CultureInfo.InvariantCulture));
}
