/*
 * Exercises awaited delays, the main-thread queue, the frame's synchronization context and the
 * repeating timers, all driven by a HeadlessHost whose frames are stepped by hand. Nothing falls
 * due between steps, so a test arms its work, steps a known number of frames and compares what was
 * recorded. The discarded async local functions run synchronously up to their first pending await,
 * which registers the wait before the first step. GameObject, Timers and Time are reached without
 * naming a host, so the shared collection matters: xUnit runs its tests one after another.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Timing;

[Collection("Engine")]
public sealed class DelayAndQueueTests
{
    [Fact]
    public void Awaited_delays_resume_on_the_main_thread_when_due_several_at_once()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o");
        var log = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        // Started out of due order on purpose: the log has to follow the due times. A delay
        // resumes in the first frame at or past its time, so with 0.1 s frames the 25 ms one lands
        // at 0.10.
        _ = Run(500, "a");
        _ = Run(25, "b");
        _ = Run(2000, "c");
        async Task Run(int ms, string tag)
        {
            await Delay.Ms(owner, ms);
            log.Add($"{tag}@{host.Engine.Time.UnscaledTimeSinceStart:0.00}:{Environment.CurrentManagedThreadId == mainThread}");
        }
        host.StepFrames(25, 0.1);
        Assert.Equal(["b@0.10:True", "a@0.50:True", "c@2.00:True"], log);
        // Finished delays must leave the engine's list, not merely stop firing.
        Assert.Equal(0, host.Engine.Delays.Count);
    }

    [Fact]
    public void Millisecond_delays_run_on_real_time_and_scaled_ones_on_game_time()
    {
        var host = new HeadlessHost();
        // At half speed one scaled second takes two seconds of the clock, so the same nominal wait
        // ends at 1.0 and at 2.0. Thirty frames make 3 s and cover both.
        host.Engine.Time.TimeScale = 0.5f;
        double real = -1, scaled = -1;
        _ = Real();
        _ = Scaled();
        async Task Real() { await Delay.Ms(null, 1000); real = host.Clock.Now; }
        async Task Scaled() { await Delay.ScaledSeconds(null, 1.0); scaled = host.Clock.Now; }
        host.StepFrames(30, 0.1);
        Assert.Equal(1.0, real, 3);
        Assert.Equal(2.0, scaled, 3);
    }

    [Fact]
    public void A_cancelled_polling_wait_ends_with_operation_cancelled()
    {
        var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var outcome = "";
        _ = Run();
        async Task Run()
        {
            try
            {
                // The condition never holds, so only the token can end this wait.
                await Delay.Until(null, () => false, cts.Token);
                outcome = "done";
            }
            catch (OperationCanceledException) { outcome = "cancelled"; }
        }
        host.StepFrames(3);
        Assert.Equal("", outcome);
        cts.Cancel();
        // The outcome is read after one more frame, which gives the polling wait its chance to
        // notice the cancellation.
        host.Step();
        Assert.Equal("cancelled", outcome);
        var ok = false;
        _ = Ok();
        // An uncancellable token must leave an ordinary delay working; seven default steps have to
        // cover its 100 ms.
        async Task Ok() { await Delay.Ms(null, 100, CancellationToken.None); ok = true; }
        host.StepFrames(7);
        Assert.True(ok);
    }

    [Fact]
    public void A_frame_cannot_be_run_from_inside_a_frame()
    {
        var host = new HeadlessHost();
        Exception? error = null;
        host.Engine.AddHook(Pelmora.Platform.Scenes.FramePhase.AfterUpdate, () =>
        {
            // Caught inside the hook, so the exception of the nested Tick is recorded here and
            // does not travel out through the outer frame.
            try { host.Engine.Tick(); } catch (InvalidOperationException e) { error = e; }
        });
        host.Step();
        Assert.NotNull(error);
    }

    [Fact]
    public void A_delay_never_resumes_into_a_destroyed_owner()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o");
        var resumed = false;
        _ = Run();
        async Task Run()
        {
            await Delay.Ms(owner, 1000);
            resumed = true;
        }
        host.StepFrames(5, 0.1);
        // Destroyed at 0.5 s, halfway through the wait. The next twenty frames carry the clock to
        // 2.5 s, well past the due time, so a surviving delay would have shown itself.
        EngineObject.Destroy(owner);
        host.StepFrames(20, 0.1);
        Assert.False(resumed);
        Assert.Equal(0, host.Engine.Delays.Count);
    }

    /// <summary>
    /// Records a tag for each kind of deferred call, so a single list tells which of them still
    /// reached the component.
    /// </summary>
    private sealed class Board : Component
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Arms four pieces of work due one second later, plus a routine that logs at the end of
        /// each frame and so shows whether routines are still served.
        /// </summary>
        public void Arm()
        {
            _ = Wait();
            Invoke(nameof(Tick), 1f);
            Timers.Register(this, 1.0, () => Calls.Add("timer"));
            StartCoroutine(AfterASecond());
            StartCoroutine(AtEveryFrameEnd());
        }
        private System.Collections.IEnumerator AfterASecond() { yield return new WaitForSeconds(1f); Calls.Add("routine"); }
        private System.Collections.IEnumerator AtEveryFrameEnd() { while (true) { yield return new WaitForEndOfFrame(); Calls.Add("end"); } }
        private async Task Wait() { await Delay.Ms(this, 1000); Calls.Add("delay"); }
        /// <summary>
        /// Reached by name through Invoke, so no direct call to it exists.
        /// </summary>
        private void Tick() => Calls.Add("invoke");
    }

    /// <summary>
    /// Destroys its target from within Update, that is, in the middle of a frame and not between
    /// two steps. The field is cleared afterwards, so one assignment destroys once.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public GameObject? Target;
        protected internal override void Update()
        {
            if (Target is null) return;
            EngineObject.Destroy(Target);
            Target = null;
        }
    }

    [Fact]
    public void A_component_whose_object_goes_this_frame_gets_no_delay_invocation_timer_or_routine_call()
    {
        var host = new HeadlessHost();
        var board = new GameObject("board").AddComponent<Board>();
        var destroyer = new GameObject("destroyer").AddComponent<Destroyer>();
        // Lets both components go through a first frame before anything is armed; the one-second
        // waits then count from 0.1 s.
        host.Step(0.1);
        board.Arm();
        host.StepFrames(9, 0.1);   // 0.9 s: nothing due yet but the end-of-frame routine
        Assert.DoesNotContain(board.Calls, c => c != "end");
        // Drops the end-of-frame entries logged so far. The final empty list therefore also proves
        // that this routine was not resumed in the frame that destroyed its object.
        board.Calls.Clear();
        destroyer.Target = board.GameObject; // destroyed in the Update of the frame where all three fall due
        host.Step(0.1);
        host.StepFrames(15, 0.1);
        Assert.Empty(board.Calls);
        Assert.Equal(0, host.Engine.Delays.Count);
    }

    [Fact]
    public void Zero_delay_and_until_wait_for_a_later_frame()
    {
        var host = new HeadlessHost();
        var frames = new List<int>();
        var flag = false;
        _ = Run();
        async Task Run()
        {
            // A zero delay still yields: it resumes in frame 1, not inline. The flag is set after
            // frame 3, so the polling wait sees it in frame 4, which gives [1, 4].
            await Delay.Ms(0);
            frames.Add(Time.frameCount);
            await Delay.Until(null, () => flag);
            frames.Add(Time.frameCount);
        }
        Assert.Empty(frames);
        host.StepFrames(3);
        flag = true;
        host.Step();
        Assert.Equal([1, 4], frames);
    }

    [Fact]
    public void Await_of_a_task_inside_a_frame_continues_on_the_main_thread_queue()
    {
        var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var continuedOnMain = false;
        var continuedInFrame = false;
        var done = false;
        // Body is assigned in the configuring callback because Start needs it; the await below
        // therefore begins inside a frame.
        new GameObject("p").AddComponent<AsyncProbe>(p => p.Body = async () =>
        {
            // The sleep keeps the task unfinished when it is awaited. An already completed task
            // would continue inline and prove nothing about the queue.
            await Task.Run(() => Thread.Sleep(10));
            continuedOnMain = Environment.CurrentManagedThreadId == mainThread;
            continuedInFrame = host.Engine.InFrame;
            done = true;
        });
        Pump.Until(host, () => done, 0.001);
        Assert.True(done);
        Assert.True(continuedOnMain);
        Assert.True(continuedInFrame); // at the queue's drain point, not inline on the worker's completion
    }

    private sealed class AsyncProbe : Component
    {
        public Func<Task>? Body;
        protected internal override void Start() => _ = Body!();
    }

    [Fact]
    public void Main_thread_queue_fed_from_worker_threads_runs_each_action_once_in_arrival_order_per_thread()
    {
        var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int worker, int n, bool onMain)>();
        // 8 × 500 makes 4000 actions in total.
        const int Workers = 8, PerWorker = 500;
        var threads = Enumerable.Range(0, Workers).Select(w => new Thread(() =>
        {
            for (var n = 0; n < PerWorker; n++)
            {
                // The for loop has a single n shared by all closures made in it, so each posted
                // action needs its own copy; otherwise one that runs late would report a later
                // number.
                var (ww, nn) = (w, n);
                // The list has no lock. That works because the actions run while the main thread
                // steps the host, and the workers only post.
                host.Engine.MainThread.Post(() => seen.Add((ww, nn, Environment.CurrentManagedThreadId == mainThread)));
            }
        })).ToList();
        // Frames are stepped while the workers are still posting, so adding to the queue and
        // draining it overlap.
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) host.Step();
        threads.ForEach(t => t.Join());
        // A frame runs at most its budget: the rest follow, in order, in the next frames.
        while (host.Engine.MainThread.Pending > 0)
        {
            // Each step has to make progress and stay within the budget. The lower bound of one
            // also keeps this loop from spinning forever on a stuck queue.
            var before = seen.Count;
            host.Step();
            Assert.InRange(seen.Count - before, 1, MainThreadQueue.DefaultFrameBudget);
        }
        Assert.Equal(Workers * PerWorker, seen.Count);
        Assert.All(seen, s => Assert.True(s.onMain));
        // Order is checked per worker only, since the interleaving between threads is up to the
        // scheduler.
        foreach (var g in seen.GroupBy(s => s.worker))
            Assert.Equal(Enumerable.Range(0, PerWorker), g.Select(s => s.n));
    }

    [Fact]
    public void Actions_posted_while_draining_wait_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var log = new List<int>();
        // The inner post happens during the drain. Running it in the same frame would let an
        // action that reposts itself hold that frame forever.
        host.Engine.MainThread.Post(() => { log.Add(1); host.Engine.MainThread.Post(() => log.Add(2)); });
        host.Step();
        Assert.Equal([1], log);
        host.Step();
        Assert.Equal([1, 2], log);
    }

    [Fact]
    public void The_synchronization_context_is_installed_only_during_frames()
    {
        var host = new HeadlessHost();
        SynchronizationContext? during = null;
        host.Engine.AddHook(Pelmora.Platform.Scenes.FramePhase.AfterUpdate, () => during = SynchronizationContext.Current);
        // Whatever context the test runner had is remembered, because the frame must put back that
        // one and not simply clear it.
        var before = SynchronizationContext.Current;
        host.Step();
        Assert.Same(host.Engine.SynchronizationContext, during);
        Assert.Same(before, SynchronizationContext.Current);
    }

    [Fact]
    public void Repeating_timer_service_calls_once_a_frame_at_most_and_stops_with_its_owner()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o");
        var calls = 0;
        var fast = 0;
        Timers.Register(owner, 0.5, () => calls++);
        // Ten periods fit into each 0.1 s frame, yet missed ones are not made up: ten frames give
        // ten calls.
        Timers.Register(owner, 0.01, () => fast++);
        host.StepFrames(10, 0.1); // 0.5 and 1.0
        Assert.Equal(2, calls);
        Assert.Equal(10, fast);
        // Deactivating the owner does not stop its timer: the third call comes at 1.5 s. Only
        // destroying the owner ends it.
        owner.SetActive(false);
        host.StepFrames(5, 0.1);
        Assert.Equal(3, calls);
        EngineObject.Destroy(owner);
        host.StepFrames(10, 0.1);
        Assert.Equal(3, calls);
        Assert.Equal(0, host.Engine.Timers.Count);
        // Without an owner only Cancel ends the timer. Its one call before that raises the shared
        // counter from 3 to 4.
        var t = Timers.Register(null, 0.1, () => calls++);
        host.Step(0.1);
        t.Cancel();
        host.StepFrames(3, 0.1);
        Assert.Equal(4, calls);
    }
}
