/*
 * Pins down how coroutines are started, resumed, nested, stopped and ended by failure. Starting
 * one runs it to its first yield at once; after that the stepped host resumes it when its wait is
 * over. Most tests put Frames on a Runner and compare a log of tags with frame numbers, so an
 * entry such as a1@1 fixes both order and timing. Frame numbers begin at 0 with each new host, so
 * Make has to come first.
 */
using System.Collections;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Timing;

/// <summary>
/// Target component for routines and timed invocations. The engine finds its methods by name, some
/// through plain strings such as "Tick" in InvokeTests, so a rename must be carried through there
/// by hand.
/// </summary>
internal sealed class Runner : Component
{
    public List<string> Log = [];
    public int Calls;
    public int Other;
    private void Tick() => Calls++;
    private void OtherTick() => Other++;
    private void Reschedule() { Calls++; Invoke(nameof(Reschedule), 1f); }
    /// <summary>
    /// Cancels its own repetition from inside the second call.
    /// </summary>
    private void CancelSelf() { Calls++; if (Calls == 2) CancelInvoke(nameof(CancelSelf)); }
    /// <summary>
    /// Never ends by itself, so Calls grows by one at the start and once per frame until something
    /// stops it.
    /// </summary>
    public IEnumerator Named() { while (true) { Calls++; yield return null; } }
}

[Collection("Engine")]
public sealed class RoutineTests
{
    private static (HeadlessHost host, Runner runner) Make()
    {
        var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Logs one entry per step and a last one when it finishes. With n = 2 started in frame 0 it
    /// gives a0@0, a1@1 and aend@2: n yields mean the end comes n frames after the start.
    /// </summary>
    private static IEnumerator Frames(List<string> log, string tag, int n)
    {
        for (var i = 0; i < n; i++)
        {
            log.Add($"{tag}{i}@{Time.frameCount}");
            yield return null;
        }
        log.Add($"{tag}end@{Time.frameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_a_frame()
    {
        var (host, r) = Make();
        var log = new List<string>();
        var c = r.StartCoroutine(Frames(log, "a", 2));
        Assert.Equal(["a0@0"], log);
        host.Step();
        host.Step();
        Assert.Equal(["a0@0", "a1@1", "aend@2"], log);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Scaled_and_real_time_waits_follow_their_clocks()
    {
        var (host, r) = Make();
        // At double speed a scaled second is over after 0.5 s of real time, while the real-time
        // wait still takes 1.0 s. Both are measured on the unscaled clock to make them comparable.
        host.Engine.Time.TimeScale = 2f;
        double scaledAt = -1, realAt = -1;
        r.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            scaledAt = host.Engine.Time.UnscaledTimeSinceStart;
        }
        r.StartCoroutine(WaitReal());
        IEnumerator WaitReal()
        {
            yield return new WaitForSecondsRealtime(1f);
            realAt = host.Engine.Time.UnscaledTimeSinceStart;
        }
        host.StepFrames(12, 0.1);
        Assert.Equal(0.5, scaledAt, 3);
        Assert.Equal(1.0, realAt, 3);
    }

    [Fact]
    public void Wait_until_while_nested_and_started_routines()
    {
        var (host, r) = Make();
        var flag = false;
        var log = new List<string>();
        r.StartCoroutine(Outer());
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add($"until@{Time.frameCount}");
            yield return new WaitWhile(() => flag);
            log.Add($"while@{Time.frameCount}");
            yield return Frames(log, "n", 1); // nested: runs at once
            log.Add($"afterNested@{Time.frameCount}");
            // Yielding a started routine waits for its end: s0 is logged in frame 5 at the start
            // itself, send in frame 7, and the outer routine goes on in that same frame.
            yield return r.StartCoroutine(Frames(log, "s", 2));
            log.Add($"afterStarted@{Time.frameCount}");
        }
        host.StepFrames(2);
        flag = true;
        host.Step(); // frame 3
        // Cleared after frame 3, in which WaitUntil has passed. WaitWhile therefore ends in frame
        // 4, not in the frame in which it was yielded.
        flag = false;
        host.StepFrames(6);
        Assert.Equal(["until@3", "while@4", "n0@4", "nend@5", "afterNested@5", "s0@5", "s1@6", "send@7", "afterStarted@7"], log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var order = new GameObject("o").AddComponent<OrderProbe>(p => p.Log = log);
        // Frame 1 gets the component going and its entries are thrown away, so the log holds frame
        // 2 alone.
        host.Step();
        log.Clear();
        order.Arm = true;
        host.Step();
        Assert.Equal(["Update", "LateUpdate", "EndOfFrame@2"], log);
    }

    private sealed class OrderProbe : Component
    {
        public List<string> Log = [];
        public bool Arm;
        protected internal override void Update()
        {
            Log.Add("Update");
            // Cleared before the routine starts, so only one routine is started per arming.
            if (Arm) { Arm = false; StartCoroutine(End()); }
        }
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        private IEnumerator End()
        {
            yield return new WaitForEndOfFrame();
            Log.Add($"EndOfFrame@{Time.frameCount}");
            // A second wait taken at the end of a frame must not end in that same frame. If it
            // did, the log would hold EndOfFrame@2 twice.
            yield return new WaitForEndOfFrame();
            Log.Add($"EndOfFrame@{Time.frameCount}");
        }
    }

    [Fact]
    public void Stop_one_stop_all_and_stop_by_name()
    {
        var (host, r) = Make();
        var log = new List<string>();
        var a = r.StartCoroutine(Frames(log, "a", 10));
        r.StartCoroutine(Frames(log, "b", 10));
        // Started by name so that it can be stopped by name below.
        var named = r.StartCoroutine(nameof(Runner.Named));
        host.Step();
        r.StopCoroutine(a);
        host.Step();
        r.StopCoroutine(nameof(Runner.Named));
        Assert.False(named.IsRunning);
        host.Step();
        r.StopAllCoroutines();
        host.Step();
        // a is stopped after frame 1 and b, with the rest, after frame 3. The fourth step adds
        // nothing.
        Assert.Equal(["a0@0", "b0@0", "a1@1", "b1@1", "b2@2", "b3@3"], log);
        Assert.Equal(3, r.Calls); // frames 0, 1 and 2
        Assert.Equal(0, host.Engine.Routines.CountOf(r));
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_or_destroyed_but_not_when_the_component_is_disabled()
    {
        var (host, r) = Make();
        var log = new List<string>();
        var parent = new GameObject("p");
        // The Runner hangs below a parent to show that deactivating an ancestor stops its routines
        // as well.
        r.Transform.SetParent(parent.Transform);
        var a = r.StartCoroutine(Frames(log, "a", 100));
        r.Enabled = false;
        host.Step();
        Assert.True(a.IsRunning);
        parent.SetActive(false);
        // No frame is stepped in between: the handle reports the stop at once.
        Assert.False(a.IsRunning);
        parent.SetActive(true);
        // Reactivating the parent does not revive the first routine, so a new one is started for
        // the destroy check.
        var b = r.StartCoroutine(Frames(log, "b", 100));
        EngineObject.Destroy(r);
        Assert.False(b.IsRunning);
        // Starting on an inactive object gives a handle that is not running.
        var off = new GameObject("off");
        off.SetActive(false);
        var c = off.AddComponent<Runner>().StartCoroutine(Frames(log, "c", 1));
        Assert.False(c.IsRunning);
        // One frame has passed by now, so c0@1 is what the routine would have logged had it run to
        // its first yield.
        Assert.DoesNotContain("c0@1", log);
    }

    [Fact]
    public void A_failing_routine_ends_and_others_go_on()
    {
        var (host, r) = Make();
        var log = new List<string>();
        var bad = r.StartCoroutine(Bad());
        var good = r.StartCoroutine(Frames(log, "g", 3));
        // The routine throws when it is resumed in frame 1, so the frames are stepped within the
        // scope that expects the logged error.
        using (LoggedErrors.Expect("of Runner on 'r': System.InvalidOperationException: broken routine"))
            host.StepFrames(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("gend@3", log);
        static IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        Assert.False(good.IsRunning);
    }

    [Fact]
    public void A_routine_waits_for_a_scene_load_it_started()
    {
        var (host, r) = Make();
        host.Engine.Scenes.Register("Next", () => new GameObject("n"));
        var done = false;
        var keeper = new GameObject("keeper");
        // The load replaces the active scene. The waiting routine has to sit on an object that
        // outlives it, or it would be stopped along with that object.
        EngineObject.DontDestroyOnLoad(keeper);
        var k = keeper.AddComponent<Runner>();
        k.StartCoroutine(Load());
        IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("Next");
            done = true;
        }
        Assert.True(host.RunUntil(() => done, 10));
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }
}
