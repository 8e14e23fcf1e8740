/*
 * Tests timed calls that a component schedules by method name: single, repeating, cancelled,
 * rescheduled from within and left behind by a destroyed object. Make gives each test a fresh host
 * and a Runner, whose private methods raise its counters. A test schedules, steps the clock by
 * fixed frames and compares the counters, so each expected number follows from the frame length
 * and the time scale.
 */
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Timing;

/// <summary>Timed invocations against a stepped clock: seek time, count calls.</summary>
[Collection("Engine")]
public sealed class InvokeTests
{
    private static (HeadlessHost host, Runner runner) Make()
    {
        var host = new HeadlessHost();
        return (host, new GameObject("r").AddComponent<Runner>());
    }

    [Fact]
    public void Once_after_the_delay()
    {
        var (host, r) = Make();
        r.Invoke("Tick", 1f);
        Assert.True(r.IsInvoking("Tick"));
        // Nine frames reach 0.9 s, just short of the due time; the tenth makes the call.
        host.StepFrames(9, 0.1);
        Assert.Equal(0, r.Calls);
        host.StepFrames(1, 0.1);
        Assert.Equal(1, r.Calls);
        host.StepFrames(20, 0.1);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Repeating_with_first_delay_and_period_catches_up_over_long_frames()
    {
        var (host, r) = Make();
        host.Engine.Time.MaximumDeltaTime = 10; // seek: long frames advance scaled time fully
        r.InvokeRepeating("Tick", 1f, 0.5f);
        host.Step(0.99);
        Assert.Equal(0, r.Calls);
        host.Step(0.01); // t = 1.0
        Assert.Equal(1, r.Calls);
        // A two-second frame makes up all four missed periods, unlike the repeating timers, which
        // call once a frame at most.
        host.Step(2.0);  // t = 3.0: 1.5, 2.0, 2.5, 3.0
        Assert.Equal(5, r.Calls);
    }

    [Fact]
    public void Cancel_before_and_during_a_run_by_name_from_another_component_and_all()
    {
        var (host, r) = Make();
        var other = new GameObject("other").AddComponent<Runner>();
        r.Invoke("Tick", 1f);
        r.CancelInvoke("Tick"); // before it ran
        r.InvokeRepeating("OtherTick", 0.1f, 0.1f);
        host.StepFrames(5, 0.1);
        Assert.Equal(0, r.Calls);
        Assert.Equal(5, r.Other);
        // "Another component" cancels by name.
        other.Invoke("Tick", 0f);
        host.Step(0.1);
        r.CancelInvoke("OtherTick");
        host.StepFrames(5, 0.1);
        // Five calls up to 0.5 s and a sixth in the frame before the cancel. The Tick scheduled on
        // the other Runner raises only that one's own counter.
        Assert.Equal(6, r.Other);
        r.InvokeRepeating("Tick", 0f, 1f);
        r.InvokeRepeating("OtherTick", 0f, 1f);
        // A first delay of zero runs in the next frame, so each method is called once here before
        // everything is cancelled.
        host.Step(0.1);
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
        host.StepFrames(30, 0.1);
        Assert.Equal(1, r.Calls);
        Assert.Equal(7, r.Other);
    }

    [Fact]
    public void Scheduling_and_cancelling_from_inside_a_callback()
    {
        var (host, r) = Make();
        r.Invoke("Reschedule", 1f);
        // Each call schedules the next one a second later. At 3.5 s three have run and the fourth,
        // due at 4 s, is still pending.
        host.StepFrames(35, 0.1); // 1, 2, 3
        Assert.Equal(3, r.Calls);
        Assert.True(r.IsInvoking("Reschedule"));

        var (host2, r2) = Make();
        r2.InvokeRepeating("CancelSelf", 0.1f, 0.1f);
        host2.StepFrames(10, 0.1);
        // The second call cancels the repetition from inside itself, and the eight frames left add
        // nothing.
        Assert.Equal(2, r2.Calls);
        Assert.False(r2.IsInvoking());
    }

    [Fact]
    public void Invocations_go_on_while_disabled_follow_the_time_scale_and_end_with_the_component()
    {
        var (host, r) = Make();
        host.Engine.Time.TimeScale = 2f;
        r.InvokeRepeating("Tick", 1f, 1f);
        // Inactive objects keep their invocations, whereas their routines stop. Ten frames at
        // double speed make 2 s and so two calls.
        r.GameObject.SetActive(false);
        host.StepFrames(10, 0.1); // 2 s of scaled time
        Assert.Equal(2, r.Calls);
        EngineObject.Destroy(r.GameObject);
        host.StepFrames(10, 0.1);
        Assert.Equal(2, r.Calls);
    }

    [Fact]
    public void Unknown_method_is_logged_not_scheduled()
    {
        var (_, r) = Make();
        using (LoggedErrors.Expect("Invoke: Runner has no parameterless method 'NoSuchMethod'"))
            r.Invoke("NoSuchMethod", 0f);
        Assert.False(r.IsInvoking());
    }
}
