/*
 * Adds tween-starting extension methods to transforms, sliders and sprites. Punches, shakes, jumps
 * and paths each pass a getter and setter pair to a private builder, which creates a linear tween
 * with Tweens.To, ties it to its target and installs a custom delegate that computes the value
 * from the start and t. Paths also use adjustEnd to measure the route once the start is known, and
 * that has to happen before the custom delegate runs. The remaining methods are plain value tweens
 * or relative forms of existing moves. Shakes draw from the shared Random while being built, not
 * while playing.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tweening;

public enum PathType { Linear }

/// <summary>Punches, shakes, jumps, paths and the remaining value tweens (slider, sprite colour).</summary>
public static class EffectTweens
{
    /// <summary>Random numbers for shakes; replace with a seeded one in tests.</summary>
    public static Random Random { get; set; } = new();

    // ---- punch: a spring around the start that dies out ----

    public static Tweener<Vector3> DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>
    /// The punch is added to the scale, not multiplied: 0.2 on a scale of 1 with vibrato 10 peaks
    /// near 1.19, since the swing has already faded to 0.95 at t = 0.05.
    /// </summary>
    public static Tweener<Vector3> DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity);

    public static Tweener<Vector3> DoPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Offset = punch × (1 − t) × sin(π × half-waves × t): the first swing goes the punch's way, each swing
    /// back is scaled by <paramref name="elasticity"/> (0 = never past the start), and it ends at the start.
    /// </summary>
    public static float PunchCurve(float t, int vibrato, float elasticity)
    {
        // Vibrato counts half-waves over the whole tween, whatever its duration. With 10, t = 0.15
        // is the bottom of the second swing: −0.85 at elasticity 1, 0 at elasticity 0.
        var halfWaves = Math.Max(1, vibrato);
        var s = MathF.Sin(MathF.PI * halfWaves * t);
        if (s < 0) s *= Math.Clamp(elasticity, 0f, 1f);
        return s * (1f - t);
    }

    private static Tweener<Vector3> Punch(Transform target, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        // The end passed here only satisfies To, as the custom delegate ignores its third
        // argument. The linear ease leaves the timing of the swings to PunchCurve.
        var tw = Tweens.To(get, set, get(), duration).SetTarget(target).SetEase(Ease.Linear);
        tw.custom = (start, t, _) => start + punch * PunchCurve(t, vibrato, elasticity);
        return tw;
    }

    // ---- shake: random jolts that fade ----

    public static Tweener<Vector3> DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is set per axis, and an axis with strength 0 stays still.
    /// </summary>
    public static Tweener<Vector3> DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener<Vector3> DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalScale, v => t.LocalScale = v, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Only the Z angle shakes, so the jolts come from the third component of the direction built
    /// in Shake.
    /// </summary>
    public static Tweener<Vector3> DoShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    private static Tweener<Vector3> Shake(Transform target, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        // Jolts: one every 1/vibrato of a second (at least two), each turning by up to ±randomness degrees from the last.
        var count = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * Math.Max(duration, 0.0001f)));
        // One extra slot holds the return to the start. The offsets are drawn once here, so
        // replaying the same tween repeats the same jolts.
        var offsets = new Vector3[count + 1];
        var angle = Random.NextSingle() * 360f;
        for (var i = 0; i < count; i++)
        {
            // Every jolt after the first also makes a half turn, so X and Y swing to roughly the
            // opposite side; randomness 0 gives a straight back and forth. The angle must not be
            // wrapped at 360, because Z uses 0.7 of it and would jump.
            angle += (Random.NextSingle() * 2f - 1f) * Math.Clamp(randomness, 0f, 180f) + (i == 0 ? 0 : 180f);
            var rad = angle * MathF.PI / 180f;
            // With 5 jolts the strengths are 1, 0.8, 0.6, 0.4 and 0.2.
            var k = fadeOut ? 1f - i / (float)count : 1f;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), MathF.Sin(rad * 0.7f));
            offsets[i] = dir * strength * k;
        }
        offsets[count] = Vector3.Zero;
        var tw = Tweens.To(get, set, get(), duration).SetTarget(target).SetEase(Ease.Linear);
        tw.custom = (start, t, _) =>
        {
            // count jolts and the way back home: count + 1 straight stretches.
            var x = Math.Clamp(t, 0f, 1f) * (count + 1);
            // With 5 jolts, t = 0.5 gives x = 3, which is exactly the third jolt. At t = 1, x is
            // 6; the cap holds i at 5, and the Lerp lands on the zero offset, so the target ends
            // at its start.
            var i = Math.Min(count, (int)x);
            var from = i == 0 ? Vector3.Zero : offsets[i - 1];
            return start + Vector3.Lerp(from, offsets[i], x - i);
        };
        return tw;
    }

    // ---- jump: moves to the end while hopping ----

    public static Tweener<Vector3> DoJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, () => t.Position, v => t.Position = v, end, jumpPower, numJumps, duration);

    public static Tweener<Vector3> DoLocalJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(t, () => t.LocalPosition, v => t.LocalPosition = v, end, jumpPower, numJumps, duration);

    /// <summary>
    /// Builds both jump forms; the hop is added to Y in whichever space the getter and setter use.
    /// </summary>
    private static Tweener<Vector3> Jump(Transform target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float duration)
    {
        var n = Math.Max(1, jumps);
        var tw = Tweens.To(get, set, end, duration).SetTarget(target).SetEase(Ease.Linear);
        tw.custom = (start, t, _) =>
        {
            // Returns the end itself, since the sine of a multiple of π is not exactly 0 in float
            // and would leave a tiny height.
            if (t >= 1f) return end;
            var p = Vector3.Lerp(start, end, t);
            // The height is measured from the straight line between start and end. With 2 jumps
            // and power 3, t = 0.25 is 3 above that line and t = 0.5 touches it.
            p.Y += power * MathF.Abs(MathF.Sin(MathF.PI * n * t));
            return p;
        };
        return tw;
    }

    // ---- path: through waypoints at an even speed ----

    /// <summary>Moves through the waypoints (world positions) in straight segments; <paramref name="onWaypoint"/> gets each waypoint's index as it is reached.</summary>
    public static Tweener<Vector3> DoPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear, Action<int>? onWaypoint = null) =>
        Path(t, () => t.Position, v => t.Position = v, waypoints, duration, onWaypoint);

    /// <summary>
    /// Here the waypoints are local positions; the index passed to onWaypoint counts from 0 and
    /// leaves out the start.
    /// </summary>
    public static Tweener<Vector3> DoLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear, Action<int>? onWaypoint = null) =>
        Path(t, () => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, onWaypoint);

    private static Tweener<Vector3> Path(Transform target, Func<Vector3> get, Action<Vector3> set, IReadOnlyList<Vector3> waypoints, float duration, Action<int>? onWaypoint)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        // Fails at the call, before the last waypoint is read as the tween's end.
        if (waypoints.Count == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        var points = new Vector3[waypoints.Count + 1];
        // lengths[i] is the distance along the route from the start to points[i], so lengths[0]
        // stays 0. Both arrays hold the start as well, which puts waypoint i at index i + 1.
        var lengths = new float[waypoints.Count + 1];
        var reached = -1;
        var tw = Tweens.To(get, set, waypoints[^1], duration).SetTarget(target).SetEase(Ease.Linear);
        // The list is read here, not copied at the call, so its count must not change before this
        // runs or the arrays no longer fit.
        tw.adjustEnd = (start, end) =>
        {
            points[0] = start;
            for (var i = 0; i < waypoints.Count; i++) points[i + 1] = waypoints[i];
            for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
            return end;
        };
        tw.custom = (start, t, _) =>
        {
            var total = lengths[^1];
            // Progress is measured in distance, which keeps the speed even over segments of
            // different length. For a start at 0 and waypoints at 3 and 4, t = 0.875 gives d =
            // 3.5: halfway through segment 2.
            var d = Math.Clamp(t, 0f, 1f) * total;
            var seg = 1;
            while (seg < points.Length - 1 && lengths[seg] < d) seg++;
            var segLen = lengths[seg] - lengths[seg - 1];
            // A segment of length 0, from two equal points, counts as finished; this avoids
            // dividing by zero.
            var k = segLen <= 0 ? 1f : (d - lengths[seg - 1]) / segLen;
            // Waypoint i of the list is reached when the distance covered passes it.
            if (t <= 0f) reached = -1;
            // The loop reports every waypoint passed since the last call, in order, even when one
            // frame skips several. The small tolerance keeps rounding from losing the last one.
            // Only t ≤ 0 resets the count, so moving back partway reports nothing again.
            while (reached + 1 < waypoints.Count && lengths[reached + 2] <= d + 1e-4f)
            {
                reached++;
                // Runs before the new position is returned, so a callback that reads the target
                // does not see that position yet.
                onWaypoint?.Invoke(reached);
            }
            return Vector3.Lerp(points[seg - 1], points[seg], Math.Clamp(k, 0f, 1f));
        };
        return tw;
    }

    // ---- other values ----

    public static Tweener<float> DoValue(this Slider s, float to, float duration) =>
        Tweens.To(() => s.Value, v => s.Value = v, to, duration).SetTarget(s);

    public static Tweener<Color> DoColor(this SpriteRenderer r, Color to, float duration) =>
        Tweens.To(() => r.Color, v => r.Color = v, to, duration).SetTarget(r);

    /// <summary>
    /// Reads the colour again at each step and replaces only its alpha, so red, green and blue
    /// changes made meanwhile survive.
    /// </summary>
    public static Tweener<float> DoFade(this SpriteRenderer r, float to, float duration) =>
        Tweens.To(() => r.Color.A, v => r.Color = r.Color with { A = v }, to, duration).SetTarget(r);

    /// <summary>Moves a rectangle's anchored position by an offset (relative move).</summary>
    public static Tweener<Vector2> DoAnchorPosBy(this RectTransform t, Vector2 by, float duration) =>
        t.DoAnchorPos(by, duration).SetRelative();

    /// <summary>Moves a transform by a world offset (relative move).</summary>
    public static Tweener<Vector3> DoMoveBy(this Transform t, Vector3 by, float duration) => t.DoMove(by, duration).SetRelative();

    /// <summary>
    /// The offset is passed as the end value; without SetRelative the transform would move to that
    /// local point instead of by that amount.
    /// </summary>
    public static Tweener<Vector3> DoLocalMoveBy(this Transform t, Vector3 by, float duration) => t.DoLocalMove(by, duration).SetRelative();
}
