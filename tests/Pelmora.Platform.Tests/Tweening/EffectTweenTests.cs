/*
 * Covers the tweens that do not simply run from one value to another: punch, shake, jump and path.
 * Each test starts one on a bare transform, steps the UiFixture by fixed frames and checks both
 * the way there and the exact resting place, since an effect that stops slightly off would move
 * its object a little further each time it plays.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tests.UI;
using Pelmora.Platform.Tweening;

namespace Pelmora.Platform.Tests.Tweening;

[Collection("Engine")]
public sealed class EffectTweenTests
{
    [Fact]
    public void Punch_swings_the_punch_way_first_dies_out_and_ends_at_the_start()
    {
        var f = new UiFixture();
        var t = new GameObject("a").Transform;
        t.DoPunchScale(new Vector3(0.3f, 0.3f, 0), 1f, vibrato: 4, elasticity: 1f);
        var seen = new List<float>();
        // Ten frames of 0.1 s span the whole second, so the last sample is the resting value.
        for (var i = 0; i < 10; i++) { f.Step(1, 0.1); seen.Add(t.LocalScale.X); }
        Assert.True(seen[0] > 1f);           // first swing outwards
        Assert.Contains(seen, v => v < 1f);  // elastic: swings back past the start
        Assert.Equal(1f, seen[^1], 4);
        Assert.Equal(1f, t.LocalScale.Y, 4);

        // Elasticity 0 never goes past the start.
        Assert.All(Enumerable.Range(0, 101), i => Assert.True(EffectTweens.PunchCurve(i / 100f, 4, 0f) >= 0f));
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns_home()
    {
        var f = new UiFixture();
        // A fixed seed makes the shake the same in each run. The generator is static and has to be
        // set before the tween starts.
        EffectTweens.Random = new Random(7);
        var t = new GameObject("a").Transform;
        t.LocalPosition = new Vector3(5, 5, 0);
        t.DoShakePosition(0.5f, strength: 0.2f, vibrato: 10);
        var moved = false;
        // Thirty frames at 1/60 s are exactly the half second of the shake, so the position
        // afterwards must be home again.
        for (var i = 0; i < 30; i++)
        {
            f.Step(1, 1.0 / 60);
            var d = t.LocalPosition - new Vector3(5, 5, 0);
            // The bound holds per axis, with 0.0001 of room for float rounding.
            Assert.True(MathF.Abs(d.X) <= 0.2001f && MathF.Abs(d.Y) <= 0.2001f);
            moved |= d != Vector3.Zero;
        }
        Assert.True(moved);
        Assert.Equal(new Vector3(5, 5, 0), t.LocalPosition);
    }

    [Fact]
    public void Jumps_hop_to_the_end_and_paths_report_each_waypoint()
    {
        var f = new UiFixture();
        var t = new GameObject("a").Transform;
        t.DoLocalJump(new Vector3(4, 0, 0), 2f, 1, 1f);
        f.Step(5, 0.1);
        // Halfway through a single hop: half of the 4 units along X and the full height of 2 on Y.
        Assert.Equal(new Vector3(2, 2, 0), t.LocalPosition);
        f.Step(5, 0.1);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);

        var p = new GameObject("p").Transform;
        var reached = new List<int>();
        // The segments measure 1, 1 and 2, so the path is 4 long and takes 2 s. After 0.5 s a
        // quarter is covered, which is the first point. Indices count the given points, not the
        // start.
        p.DoPath([new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 3, 0)], 2f, onWaypoint: reached.Add);
        f.Step(5, 0.1); // a quarter of the length: the end of the first segment
        Assert.Equal(new Vector3(1, 0, 0), p.Position);
        Assert.Equal([0], reached);
        f.Step(15, 0.1);
        Assert.Equal(new Vector3(1, 3, 0), p.Position);
        Assert.Equal([0, 1, 2], reached);
    }
}
