/*
 * Makes tweens that move, scale, rotate and resize transforms. Whole-vector makers pass a getter
 * and a setter straight to Tweens.To, while the single-axis ones for position and scale go through
 * OneAxis. Rotations go through Rotate, which chooses how the end angles are worked out once the
 * start is known. The transform is recorded as the tween's target, and DoKill and DoComplete look
 * tweens up by it.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tweening;

/// <summary>
/// From a start of 30, an end of 390 gives no turn with Fast, one full turn with FastBeyond360 and
/// a turn of 390 degrees with LocalAxisAdd.
/// </summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end angle (never more than 180° per axis).</summary>
    Fast,
    /// <summary>Turns by the full difference (an end of 720 turns twice).</summary>
    FastBeyond360,
    /// <summary>Adds the angle to the current rotation.</summary>
    LocalAxisAdd,
}

/// <summary>Tweens of transforms and UI rectangles; the tween's target is the transform.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes all three components at each step, so a single-axis position tween on the same
    /// transform would compete with it; combine DoMoveX, DoMoveY and DoMoveZ instead when axes need
    /// their own timing.
    /// </summary>
    public static Tweener<Vector3> DoMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    /// <summary>
    /// Axis numbers 0, 1 and 2 are X, Y and Z, the index order of Vector3.
    /// </summary>
    public static Tweener<float> DoMoveX(this Transform t, float to, float duration) => World(t, 0, to, duration);

    public static Tweener<float> DoMoveY(this Transform t, float to, float duration) => World(t, 1, to, duration);

    public static Tweener<float> DoMoveZ(this Transform t, float to, float duration) => World(t, 2, to, duration);

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tweener<float> DoLocalMoveX(this Transform t, float to, float duration) => Local(t, 0, to, duration);

    public static Tweener<float> DoLocalMoveY(this Transform t, float to, float duration) => Local(t, 1, to, duration);

    public static Tweener<float> DoLocalMoveZ(this Transform t, float to, float duration) => Local(t, 2, to, duration);

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>
    /// The one number becomes the end for all three axes, so an unevenly scaled transform ends up
    /// even.
    /// </summary>
    public static Tweener<Vector3> DoScale(this Transform t, float to, float duration) => t.DoScale(new Vector3(to), duration);

    /// <summary>
    /// Only X is replaced at each step, so this can run beside DoScaleY.
    /// </summary>
    public static Tweener<float> DoScaleX(this Transform t, float to, float duration) =>
        OneAxis(t, () => t.LocalScale, v => t.LocalScale = v, 0, to, duration);

    public static Tweener<float> DoScaleY(this Transform t, float to, float duration) =>
        OneAxis(t, () => t.LocalScale, v => t.LocalScale = v, 1, to, duration);

    private static Tweener<float> World(Transform t, int axis, float to, float duration) =>
        OneAxis(t, () => t.Position, v => t.Position = v, axis, to, duration);

    private static Tweener<float> Local(Transform t, int axis, float to, float duration) =>
        OneAxis(t, () => t.LocalPosition, v => t.LocalPosition = v, axis, to, duration);

    /// <summary>Tweens one component of a vector, leaving the others as they are at each step.</summary>
    private static Tweener<float> OneAxis(Transform t, Func<Vector3> get, Action<Vector3> set, int axis, float to, float duration) =>
        Tweens.To(() => get()[axis], v => { var p = get(); p[axis] = v; set(p); }, to, duration).SetTarget(t);

    /// <summary>Rotates to world Euler angles (degrees).</summary>
    public static Tweener<Vector3> DoRotate(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, () => t.EulerAngles, v => t.EulerAngles = v, to, duration, mode);

    /// <summary>Rotates to local Euler angles (degrees).</summary>
    public static Tweener<Vector3> DoLocalRotate(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, to, duration, mode);

    private static Tweener<Vector3> Rotate(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, RotateMode mode)
    {
        // FastBeyond360 needs no case below: the plain blend from start to end already covers the
        // full difference.
        var tw = Tweens.To(get, set, to, duration).SetTarget(t);
        switch (mode)
        {
            case RotateMode.Fast:
                // Called from Startup, because the start angles are not known before then. Each
                // axis is treated by itself, and the end moves to the equivalent angle nearest the
                // start.
                tw.adjustEnd = static (start, end) => new Vector3(Shortest(start.X, end.X), Shortest(start.Y, end.Y), Shortest(start.Z, end.Z));
                break;
            case RotateMode.LocalAxisAdd:
                // Startup then adds the start angles to the end, component by component: a start
                // of 30 and an end of 90 run to 120.
                tw.SetRelative();
                break;
        }
        return tw;
    }

    private static float Shortest(float from, float to)
    {
        // The remainder keeps the sign of the difference and lies strictly between -360 and 360,
        // so a single correction by 360 is enough.
        var d = (to - from) % 360f;
        // Exactly 180 either way is left alone, so the sign of the difference decides the
        // direction of a half turn.
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        // From 350 to 10, -340 becomes 20 and the result is 370. It may lie outside 0-360, which
        // makes the blend go forward 20 degrees instead of back 340.
        return from + d;
    }

    public static Tweener<Vector2> DoAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    /// <summary>
    /// Re-reads the position at each step and replaces X alone, so it can run together with
    /// DoAnchorPosY.
    /// </summary>
    public static Tweener<float> DoAnchorPosX(this RectTransform t, float to, float duration) =>
        Tweens.To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, to, duration).SetTarget(t);

    public static Tweener<float> DoAnchorPosY(this RectTransform t, float to, float duration) =>
        Tweens.To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, to, duration).SetTarget(t);

    public static Tweener<Vector2> DoSizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, to, duration).SetTarget(t);

    /// <summary>Kills the tweens whose target is this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>
    /// Tweens not yet started are started first, so their start callback runs too before they jump
    /// to the end.
    /// </summary>
    public static int DoComplete(this Transform t) => Tweens.Complete(t);
}
