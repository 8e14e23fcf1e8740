/*
 * Steps a headless engine and compares the exact sequence of component callbacks with an expected
 * list. Recorder and the small probe components append to a list shared by a test, and clearing it
 * between phases limits an assertion to the calls made since then. Hooks such as OnUpdate let a
 * test create, destroy or throw in the middle of a pass. The host has to exist before the first
 * object, and the shared test collection keeps these classes from running in parallel with each
 * other.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Platform.Tests.Scenes;

/// <summary>Records every lifecycle call, with the name of its object, into a shared log.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// The default list lets a Recorder work without configuration; Make swaps in the shared one
    /// through the AddComponent callback, which runs before Awake writes its first entry.
    /// </summary>
    public List<string> Log = [];
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnAwakeDo { get; set; }

    private void Add(string what) => Log.Add($"{GameObject.Name}.{what}");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes appears after it in
    /// the log. Start and Update keep the same order.
    /// </summary>
    protected internal override void Awake() { Add("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() { Add("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    /// <summary>
    /// While this is false, fixed steps leave no entry, so exact sequences do not depend on how
    /// many fall due in a frame.
    /// </summary>
    public bool RecordFixed;
    protected internal override void FixedUpdate() { if (RecordFixed) Add("FixedUpdate"); }
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
    protected internal override void OnApplicationQuit() => Add("Quit");
}

[Collection("Engine")]
public sealed class LifecycleTests
{
    /// <summary>
    /// The parent is set before the component is added, so Awake and OnEnable already follow the
    /// parent's active state: under an inactive parent nothing is logged yet.
    /// </summary>
    private static Recorder Make(List<string> log, string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<Recorder>(r => r.Log = log);
    }

    [Fact]
    public void Calls_come_in_the_defined_order_within_and_across_frames()
    {
        var host = new HeadlessHost();
        host.Engine.Time.FixedDeltaTime = 0.02f;
        var log = new List<string>();
        // Setting the flag after AddComponent is early enough, because only Awake and OnEnable run
        // inside that call.
        Make(log, "a").RecordFixed = true;
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        log.Clear();
        host.Step(0.02);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
        log.Clear();
        host.Step(0.01); // no fixed step due
        Assert.Equal(["a.Update", "a.LateUpdate"], log);
    }

    /// <summary>
    /// Does nothing but log until its second Update, where it arms an invoke, a coroutine, an
    /// awaited delay, a timer and a destroy together. Their relative order in the log then shows
    /// the phases of a frame.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public List<string> Log = [];
        private int frame;
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update()
        {
            Log.Add("Update");
            // The counter equals 2 only once, so later updates do not arm the calls again.
            if (++frame != 2) return;
            // A delay of zero still does not run within this Update; the entry comes in the next
            // frame.
            Invoke(nameof(Invoked), 0f);
            StartCoroutine(Routine());
            // The async method runs up to its first await during this call, so the delay is
            // registered in this frame although nobody awaits the task.
            _ = Awaiting();
            // The interval of 0.001 s is shorter than a 0.02 s frame, so the timer is due in the
            // next one. The registration repeats, which is why it is still counted after firing.
            Timers.Register(this, 0.001, () => Log.Add("timer"));
            EngineObject.Destroy(GameObject.Find("victim"));
        }
        private void Invoked() => Log.Add("invoke");
        /// <summary>
        /// The null yield puts "routine" after the next frame's Update, and the second yield holds
        /// "endOfFrame" back until that same frame's LateUpdate is over.
        /// </summary>
        private System.Collections.IEnumerator Routine()
        {
            yield return null;
            Log.Add("routine");
            yield return new Pelmora.Platform.Timing.WaitForEndOfFrame();
            Log.Add("endOfFrame");
        }
        private async Task Awaiting()
        {
            await Delay.NextFrame(this);
            Log.Add("delay");
        }
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }

    private sealed class Victim : Component
    {
        public List<string> Log = [];
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void The_whole_frame_runs_in_the_documented_order()
    {
        var host = new HeadlessHost();
        host.Engine.Time.FixedDeltaTime = 0.02f;
        var log = new List<string>();
        var probe = new GameObject("probe").AddComponent<FrameProbe>(p => p.Log = log);
        // Uses up the probe's first Update, so the next step is the one that arms the calls. The
        // victim has to exist by then for Find to return it.
        host.Step(0.02);
        log.Clear();
        new GameObject("victim").AddComponent<Victim>(v => v.Log = log);
        // Posted work is run at the head of the next frame, ahead of FixedUpdate.
        host.Engine.MainThread.Post(() => log.Add("queue"));
        host.Step(0.02); // frame 2 arms everything; its calls come next frame
        Assert.Equal(["queue", "FixedUpdate", "Update", "LateUpdate", "destroyed"], log);
        log.Clear();
        host.Step(0.02);
        Assert.Equal(["FixedUpdate", "Update", "invoke", "routine", "delay", "timer", "LateUpdate", "endOfFrame"], log);
        // The victim's end took nothing of the probe's with it: its repeating timer goes on.
        Assert.True(EngineObject.IsAlive(probe));
        Assert.Equal(1, host.Engine.Timers.Count);
    }

    [Fact]
    public void Objects_created_mid_frame_start_before_their_first_update_and_destroyed_ones_go_at_frame_end()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Recorder? child = null;
        var a = Make(log, "a");
        a.OnUpdate = r =>
        {
            // Frame 1 creates b, frame 2 takes neither branch, and frame 3 destroys it. The "is
            // null" pattern tests the bare reference, not the overloaded ==, so a destroyed child
            // would not count as missing.
            if (child is null) child = Make(log, "b");
            else if (host.Engine.Time.FrameCount == 3) { EngineObject.Destroy(child.GameObject); r.OnUpdate = null; }
        };
        log.Clear();
        host.Step();
        // b was created in a's Update: awakened at once, started before LateUpdate, updated from the next frame.
        Assert.Equal(["a.Start", "a.Update", "b.Awake", "b.OnEnable", "b.Start", "a.LateUpdate", "b.LateUpdate"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], log);
        log.Clear();
        host.Step();
        // Destroyed in a's Update: a live reference until the end of the frame, but no further calls;
        // then disabled and destroyed.
        Assert.Equal(["a.Update", "a.LateUpdate", "b.OnDisable", "b.OnDestroy"], log);
        // The variable still holds the reference; it is the overloaded == that reports a destroyed
        // object as null.
        Assert.True(child! == null);
        log.Clear();
        host.Step();
        Assert.Equal(["a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void Component_destroyed_immediately_during_the_update_pass_does_not_shift_the_pass()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Make(log, "a");
        var b = Make(log, "b");
        Make(log, "c");
        host.Step();
        log.Clear();
        // DestroyImmediate runs OnDisable and OnDestroy inside a's Update, so both entries fall
        // between a.Update and c.Update, and c still updates exactly once.
        a.OnUpdate = _ => { EngineObject.DestroyImmediate(b.GameObject); a.OnUpdate = null; };
        host.Step();
        Assert.Equal(["a.Update", "b.OnDisable", "b.OnDestroy", "c.Update", "a.LateUpdate", "c.LateUpdate"], log);
    }

    [Fact]
    public void Activation_runs_awake_once_and_enable_disable_each_time_parents_first()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("p");
        // Deactivated before the Recorder is added, so that neither component awakens until the
        // parent is switched on.
        parent.SetActive(false);
        var p = parent.AddComponent<Recorder>(r => r.Log = log);
        Make(log, "c", parent.Transform);
        Assert.Empty(log);
        parent.SetActive(true);
        // Activation finishes one object before the next: p gets both Awake and OnEnable before c
        // gets Awake. Later activations bring only OnEnable.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], log);
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], log);
        log.Clear();
        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], log);
        log.Clear();
        // Disabling the component leaves its object active, so c is not affected. As p has not
        // started yet and is now disabled, the step below starts c alone.
        p.Enabled = false;
        Assert.Equal(["p.OnDisable"], log);
        host.Step();
        Assert.DoesNotContain("p.Start", log);
        Assert.Contains("c.Start", log);
    }

    [Fact]
    public void Components_added_or_removed_during_an_update_take_effect_at_the_next_safe_point()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Make(log, "a");
        var b = Make(log, "b");
        host.Step();
        log.Clear();
        Recorder? added = null;
        a.OnUpdate = _ =>
        {
            added = a.GameObject.AddComponent<Recorder>(r => r.Log = log);
            EngineObject.Destroy(b); // the component only; its object stays
            a.OnUpdate = null;
        };
        host.Step();
        // The added component sits on the same object, so its entries also read "a." and
        // LateUpdate appears twice. It awakens inside AddComponent and starts before LateUpdate,
        // but has no Update in this frame. Once marked for destruction, b gets neither Update nor
        // LateUpdate.
        Assert.Equal(["a.Update", "a.Awake", "a.OnEnable", "a.Start", "a.LateUpdate", "a.LateUpdate", "b.OnDisable", "b.OnDestroy"], log);
        Assert.True(b.IsDestroyed);
        Assert.True(EngineObject.IsAlive(b.GameObject));
        Assert.Null(b.GameObject.GetComponent<Recorder>());
        Assert.True(b.GameObject != null);
        Assert.Same(added, a.GameObject.GetComponents<Recorder>()[1]);
    }

    [Fact]
    public void Routines_resume_after_every_update_and_before_late_update()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Make(log, "a");
        Make(log, "b");
        host.Step();
        // Started between frames, the routine resumes in the next step, after b's Update and not
        // straight after that of its owner a. Clearing the log afterwards loses nothing, since the
        // entry is written only after the yield.
        a.StartCoroutine(Routine());
        System.Collections.IEnumerator Routine()
        {
            yield return null;
            log.Add("routine");
        }
        log.Clear();
        host.Step();
        Assert.Equal(["a.Update", "b.Update", "routine", "a.LateUpdate", "b.LateUpdate"], log);
    }

    [Fact]
    public void Destroy_all_children_removes_them_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("list");
        for (var i = 0; i < 3; i++) new GameObject($"row{i}").Transform.SetParent(parent.Transform, false);
        var keeper = new GameObject("k").AddComponent<Recorder>();
        // The destroys wait for the end of the frame, so the count is still 3 right after the call
        // and reaches 0 only once the step is over.
        keeper.OnUpdate = _ => { parent.DestroyAllChildren(); Assert.Equal(3, parent.Transform.ChildCount); keeper.OnUpdate = null; };
        host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(parent != null);
    }

    [Fact]
    public void Minimising_the_window_pauses_once_and_restoring_it_resumes()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Make(log, "a");
        log.Clear();
        var watch = new WindowPauseWatch(host.Engine);
        // Only changes count: the first false matches the starting state, the first true pauses,
        // the second true is ignored, the next false resumes and the last one is ignored.
        foreach (var minimized in new[] { false, true, true, false, false }) watch.Observe(minimized);
        Assert.Equal(["a.Pause(True)", "a.Pause(False)"], log);
    }

    [Fact]
    public void Application_pause_and_quit_reach_active_components()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Make(log, "a");
        var off = Make(log, "off");
        // Deactivation logs an OnDisable, which the Clear below removes; after that this object
        // must receive neither pause nor quit.
        off.GameObject.SetActive(false);
        log.Clear();
        host.Engine.NotifyApplicationPause(true);
        host.Engine.NotifyApplicationQuit();
        // The repeated notification must add nothing, as the expected log holds a single a.Quit.
        host.Engine.NotifyApplicationQuit();
        Assert.Equal(["a.Pause(True)", "a.Quit"], log);
    }

    private class LateOnly : Component
    {
        public int Late;
        protected internal override void LateUpdate() => Late++;
    }

    /// <summary>
    /// Declares no LateUpdate of its own, so an engine that looked only at methods declared on the
    /// exact type would leave its counter at 0, not 2.
    /// </summary>
    private sealed class InheritsLate : LateOnly { }

    [Fact]
    public void Update_methods_are_called_by_what_a_type_overrides_itself_or_through_a_base()
    {
        var host = new HeadlessHost();
        var own = new GameObject("own").AddComponent<LateOnly>();
        var inherited = new GameObject("inherited").AddComponent<InheritsLate>();
        host.StepFrames(2);
        Assert.Equal((2, 2), (own.Late, inherited.Late));
    }

    [Fact]
    public void Exceptions_in_a_component_are_logged_and_do_not_stop_the_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Make(log, "a");
        Make(log, "b");
        // The hook throws after a.Update is logged. The exception must cost neither b its Update
        // nor a its own LateUpdate in the same frame.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        using (LoggedErrors.Expect("Update of Recorder on 'a': System.InvalidOperationException: boom"))
            host.Step();
        Assert.Contains("b.Update", log);
        Assert.Contains("a.LateUpdate", log);
    }
}

/// <summary>
/// Covers the two notions of equality: the overloaded == follows the destroyed state, while Equals
/// and hashing follow identity.
/// </summary>
[Collection("Engine")]
public sealed class EngineObjectTests
{
    [Fact]
    public void A_destroyed_object_compares_equal_to_null_but_stays_its_own_entry_in_collections()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var set = new HashSet<GameObject> { a, b };
        // No frame is running and none is stepped later, so Destroy has to take effect at once
        // here, not at a frame's end.
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        Assert.True(a == null);
        Assert.False(a);
        Assert.True(a == b); // both "null"
        Assert.False(a.Equals(b));
        Assert.Equal(2, set.Count);
        // Removal finds the entry because destruction changes neither the hash code nor Equals; if
        // these followed ==, a and b would be mixed up.
        Assert.True(set.Remove(a));
        Assert.Single(set);
        Assert.True(a.IsDestroyed);
    }
}
