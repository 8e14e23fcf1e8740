/*
 * Checks the tween engine from the easing formulas up to sequences: start values, delays, loops,
 * time scale, kills, awaiting and rotation. A test starts tweens on transforms or on plain
 * variables through getter and setter, then steps a UiFixture, which moves them all. Running
 * tweens sit in one static list behind Tweens, so the totals asserted here hold only if no other
 * test's tweens are alive, and the shared collection keeps tests from overlapping. Linear easing
 * is set wherever a value in the middle has to be easy to work out.
 */
using UIObjects = Pelmora.Platform.UI.UI;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tests.UI;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenTests
{
    /// <summary>
    /// Ten of these frames make one second, so step counts read as tenths of a second.
    /// </summary>
    private const double Frame = 0.1;

    /// <summary>
    /// The values follow from the usual formulas: OutExpo at 0.5 is 1 − 2^−5 = 0.96875, and
    /// InOutSine at 0.25 is (1 − cos 45°) / 2 = 0.14645. InBack dips below zero, so results are not
    /// confined to 0..1. Unset has to match OutQuad, the default.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.Flash, 0.3f, 0.3f)] // default overshoot: one flash, a straight rise
    public void Eases_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Flash_with_a_count_goes_back_and_forth()
    {
        // The count is the number of straight runs between 0 and 1. Two go up and back, peaking at
        // 0.5 and ending at 0; an odd number ends at 1.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 0.5f, 2), 4);
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.Flash, 1f, 2), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f, 3), 4);
    }

    [Fact]
    public void A_move_reads_its_start_when_it_begins_and_eases_out_quad_by_default()
    {
        var f = new UiFixture();
        var t = new GameObject("a").Transform;
        var tw = t.DoLocalMove(new Vector3(100, 0, 0), 1f);
        t.LocalPosition = new Vector3(20, 0, 0); // moved before the first frame: the tween starts from here
        f.Step(5, Frame);
        // Out-quad has covered 75 % at half time: 20 + 80 × 0.75 = 80. Had the start been read
        // when the tween was created, at 0, this would be 75.
        Assert.Equal(20 + 80 * 0.75f, t.LocalPosition.X, 3);
        var completed = 0;
        // Attached to a tween already running, and still honoured when it ends.
        tw.OnComplete(() => completed++);
        f.Step(6, Frame);
        Assert.Equal(100, t.LocalPosition.X, 3);
        Assert.Equal(1, completed);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void From_jumps_to_the_start_at_once_and_delay_holds_it()
    {
        var f = new UiFixture();
        var go = UIObjects.Create("img");
        var image = go.AddComponent<Image>();
        // From swaps the ends: the given 0 becomes the start and the present alpha of 1 the goal.
        // The start is applied right away, before any frame and in spite of the delay.
        image.DoFade(0f, 1f).From().SetDelay(0.5f).SetEase(Ease.Linear);
        Assert.Equal(0f, image.Color.A);
        f.Step(5, Frame);
        Assert.Equal(0f, image.Color.A, 3);
        f.Step(5, Frame);
        // One second has passed, half of it as delay, so the fade itself is at its middle.
        Assert.Equal(0.5f, image.Color.A, 3);

        // Relative adds the 2 to the present scale of 1, so it starts at 3 and runs back to 1.
        var scaled = go.Transform.DoScale(2f, 1f).SetEase(Ease.Linear).From(true); // relative: from current + 2
        Assert.Equal(3f, go.Transform.LocalScale.X);
        f.Step(10, Frame);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        Assert.False(scaled.IsActive);
    }

    [Fact]
    public void Loops_restart_yoyo_and_increment()
    {
        var f = new UiFixture();
        float a = 0, b = 0, c = 0;
        var steps = 0;
        // Three ways to repeat a one-second run to 10. At 1.5 s the yoyo is on its way back at 5,
        // the incremental one has added half a run to its first 10, and the restarting one is at 5
        // again.
        Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        var endless = Tweens.To(() => c, v => c = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        f.Step(15, Frame);
        Assert.Equal(5f, a, 3);  // halfway back
        Assert.Equal(15f, b, 3);
        Assert.Equal(5f, c, 3);
        f.Step(15, Frame);
        Assert.Equal(0f, a, 3);
        // One step per loop, and none after the tween has ended.
        Assert.Equal(2, steps);
        Assert.Equal(30f, b, 3);
        Assert.True(endless.IsActive);
        Assert.Equal(0f, c, 3); // at a loop boundary of the endless restart
    }

    [Fact]
    public void Integer_tweens_report_whole_values_and_unscaled_tweens_ignore_time_scale()
    {
        var f = new UiFixture();
        var seen = new List<int>();
        // Each 0.1 s frame is a quarter of the run, so the whole numbers 1 to 4 come one per
        // frame. SetUpdate(true) puts the tween on unscaled time, which keeps it going at a time
        // scale of 0.
        Tweens.To(v => seen.Add(v), 0, 4, 0.4f).SetEase(Ease.Linear).SetUpdate(true);
        var x = 0f;
        Tweens.To(() => x, v => x = v, 1f, 0.4f);
        f.Engine.Time.TimeScale = 0f;
        f.Step(4, Frame);
        Assert.Equal([1, 2, 3, 4], seen);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void Sequences_place_members_and_callbacks_on_one_timeline()
    {
        var f = new UiFixture();
        var t = new GameObject("a").Transform;
        var log = new List<string>();
        // Timeline in seconds: X move 0–1 with the joined scale 0–0.5, pause 1–1.5, callback at
        // 1.5, Y move 1.5–2.5. The insert at 0.2 ends at 0.3 and does not shift the others, so the
        // total stays 2.5.
        var seq = Tweens.Sequence()
            .Append(t.DoLocalMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x")))
            .Join(t.DoScaleX(3, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(t.DoLocalMoveY(10, 1f).SetEase(Ease.Linear))
            .Insert(0.2f, Tweens.Delay(0.1f).OnComplete(() => log.Add("inserted")));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 3);
        Assert.Equal(1, Tweens.TotalActiveTweens()); // members are run by the sequence

        f.Step(5, Frame);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Assert.Equal(3f, t.LocalScale.X, 3);
        Assert.Equal(["inserted"], log);
        // Now at 1.6 s: the callback has run, and the Y move is a tenth of its way to 10.
        f.Step(11, Frame);
        Assert.Equal(["inserted", "x", "callback"], log);
        Assert.Equal(1f, t.LocalPosition.Y, 3);
        f.Step(10, Frame);
        Assert.Equal(10f, t.LocalPosition.Y, 3);
        Assert.Equal(["inserted", "x", "callback", "done"], log);
    }

    [Fact]
    public void A_looping_sequence_plays_every_loop_to_its_end_though_frames_step_over_the_loop_boundary()
    {
        var f = new UiFixture();
        var t = new GameObject("a").Transform;
        var log = new List<string>();
        // One callback sits on each end of the 0.5 s timeline, the two places where a jump across
        // the loop boundary could skip or repeat one. Three loops take 1.5 s, and the 2 s stepped
        // below leave time to show that nothing follows the end.
        Tweens.Sequence()
            .InsertCallback(0, () => log.Add("begin"))
            .Append(t.DoLocalMoveX(10, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("moved")))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(3)
            .OnComplete(() => log.Add("done"));
        f.Step(120, 1.0 / 60); // 0.5 s is not a whole number of these frames
        Assert.Equal(["begin", "moved", "end", "begin", "moved", "end", "begin", "moved", "end", "done"], log);
        Assert.Equal(10f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Kills_by_target_id_and_all_stop_callbacks_for_good()
    {
        var f = new UiFixture();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var calls = new List<string>();
        a.DoLocalMoveX(1, 1f).OnComplete(() => calls.Add("a complete")).OnKill(() => calls.Add("a killed"));
        a.DoScale(2, 1f).OnUpdate(() => calls.Add("a scale"));
        b.DoLocalMoveX(1, 1f).SetId("b-move").OnComplete(() => calls.Add("b complete"));
        // The scale belongs to the sequence, so KillAll below counts the two as one.
        Tweens.Sequence().Append(b.DoScale(2, 1f).OnUpdate(() => calls.Add("b seq")));

        // Both tweens on this transform count, and the kill callback runs inside the call.
        // Completion is not reported, since a killed tween has not completed.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.Equal(1, Tweens.KillById("b-move"));
        Assert.Equal(["a killed"], calls);
        Assert.Equal(1, Tweens.KillAll());
        // Without these frames the update callbacks would have had no chance to betray a surviving
        // tween.
        f.Step(20, Frame);
        Assert.Equal(["a killed"], calls);
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_dropped_without_calling_back()
    {
        var f = new UiFixture();
        var go = new GameObject("a");
        var completed = false;
        go.Transform.DoLocalMoveX(1, 0.5f).OnComplete(() => completed = true);
        f.Step(2, Frame);
        // Destroyed at 0.2 s of 0.5 s; the ten further frames pass the time at which the tween
        // would have completed.
        EngineObject.Destroy(go);
        f.Step(10, Frame);
        Assert.False(completed);
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void Awaiting_a_tween_ends_however_the_tween_ends()
    {
        var f = new UiFixture();
        var go = new GameObject("a");
        // One task per way to end: reaching the end, losing the target, and being cleared. The
        // third tween has no target object, so destroying the object leaves it running.
        var completes = go.Transform.DoLocalMoveX(1, 0.2f).AsTask();
        var dropped = go.Transform.DoScale(2, 5f).AsTask();
        var cleared = Tweens.To(_ => { }, 0f, 1f, 5f).AsTask();
        f.Step(3, Frame);
        Assert.True(completes.IsCompleted);
        EngineObject.Destroy(go); // its target gone: dropped without callbacks
        f.Step(1, Frame);
        // IsCompleted is true for a finished, cancelled or failed task alike, so this checks only
        // that the awaiting code is released.
        Assert.True(dropped.IsCompleted);
        Assert.False(cleared.IsCompleted);
        Tweens.Clear();
        Assert.True(cleared.IsCompleted);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_fast_rotation_takes_the_short_way()
    {
        var f = new UiFixture();
        var t = new GameObject("a").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        var done = false;
        t.DoLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        f.Step(5, Frame);
        Assert.Equal(0f, t.LocalEulerAngles.Z % 360f, 2); // 350 → 360 on the way to 370, not back through 180
        // Complete returns how many tweens it finished and runs their callbacks before it returns,
        // so no frame is needed before the next check.
        Assert.Equal(1, Tweens.Complete(t));
        Assert.True(done);
        Assert.Equal(10f, t.LocalEulerAngles.Z % 360f, 2);

        var spin = new GameObject("b").Transform;
        // 720° is the same direction as 0°, so the short way would not turn at all. FastBeyond360
        // keeps both full turns, and a quarter of the 2 s gives 180°.
        spin.DoLocalRotate(new Vector3(0, 0, 720), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        f.Step(5, Frame);
        Assert.Equal(180f, spin.LocalEulerAngles.Z, 2);
    }
}
