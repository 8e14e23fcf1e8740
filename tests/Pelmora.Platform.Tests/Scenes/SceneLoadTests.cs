/*
 * Exercises scene loading by registering builders under names, loading them, and checking the
 * active scene, the surviving objects and the order of callbacks. Outside a frame a synchronous
 * load acts at once, and inside a frame it waits for the end. Asynchronous loads advance as the
 * host is stepped and can be held before activation. The tests reuse Recorder to log the lifecycle
 * calls of both the old and the new scene.
 */
using System.Collections;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Scenes;

[Collection("Engine")]
public sealed class SceneLoadTests
{
    /// <summary>
    /// Registers two scenes but loads neither. The order matters: Splash comes first and so has
    /// build index 0, which a test relies on.
    /// </summary>
    private static HeadlessHost MakeHost(List<string> log)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Splash", () => new GameObject("splash").AddComponent<Recorder>(r => r.Log = log));
        host.Engine.Scenes.Register("Dashboard", s =>
        {
            var root = new GameObject("dash");
            new GameObject("child").Transform.SetParent(root.Transform, false);
            root.AddComponent<Recorder>(r => r.Log = log);
        });
        return host;
    }

    [Fact]
    public void Synchronous_load_outside_a_frame_replaces_the_scene_and_keeps_persistent_objects()
    {
        var log = new List<string>();
        var host = MakeHost(log);
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, _) => events.Add($"loaded {s.name}");
        SceneManager.activeSceneChanged += (a, b) => events.Add($"changed {a.name}->{b.name}");
        // Belongs to the initial scene, named Untitled in the events below, and goes with it; the
        // object marked next survives.
        var loose = new GameObject("loose");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Splash");
        Assert.True(loose == null);
        Assert.True(kept != null);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        host.Step();
        log.Clear();
        SceneManager.LoadScene("Dashboard");
        // The old scene is torn down completely before the new builder creates anything. Start is
        // missing because it waits for the next frame.
        Assert.Equal(["splash.OnDisable", "splash.OnDestroy", "dash.Awake", "dash.OnEnable"], log);
        Assert.Equal(["changed Untitled->Splash", "loaded Splash", "changed Splash->Dashboard", "loaded Dashboard"], events);
        Assert.NotNull(GameObject.Find("child"));
        Assert.NotNull(GameObject.Find("kept"));
        host.Step();
        Assert.Contains("dash.Start", log);
    }

    [Fact]
    public void Synchronous_load_inside_a_frame_happens_at_its_end()
    {
        var log = new List<string>();
        var host = MakeHost(log);
        SceneManager.LoadScene("Splash");
        var splash = GameObject.Find("splash")!.GetComponent<Recorder>()!;
        host.Step();
        // The load is requested in Update, yet splash still gets its LateUpdate; teardown and
        // building follow within the same step. The hook clears itself after one use.
        splash.OnUpdate = _ => { SceneManager.LoadScene("Dashboard"); splash.OnUpdate = null; };
        log.Clear();
        host.Step();
        Assert.Equal(["splash.Update", "splash.LateUpdate", "splash.OnDisable", "splash.OnDestroy", "dash.Awake", "dash.OnEnable"], log);
        Assert.Equal("Dashboard", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Async_load_with_held_activation_stops_at_point_nine_until_released()
    {
        var log = new List<string>();
        var host = MakeHost(log);
        // With three frames to load, progress rises by 0.3 a step up to 0.9 and stays there while
        // activation is held.
        host.Engine.Scenes.FramesToLoad = 3;
        SceneManager.LoadScene("Splash");
        var op = SceneManager.LoadSceneAsync("Dashboard");
        op.allowSceneActivation = false;
        var progress = new List<float>();
        var completed = 0;
        op.completed += _ => completed++;
        for (var i = 0; i < 6; i++) { host.Step(); progress.Add(op.progress); }
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 2)));
        Assert.False(op.isDone);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("splash"));
        op.allowSceneActivation = true;
        // One step after the release is enough to activate the scene, and completed must have
        // fired exactly once.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal("Dashboard", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("splash"));
    }

    [Fact]
    public void A_routine_releases_activation_at_point_nine_and_waits_a_frame_at_a_time()
    {
        var log = new List<string>();
        var host = MakeHost(log);
        var keeper = new GameObject("keeper");
        // The routine's owner has to survive the load; otherwise it would go with the old scene
        // and finished would stay false.
        EngineObject.DontDestroyOnLoad(keeper);
        var runner = keeper.AddComponent<Pelmora.Platform.Tests.Timing.Runner>();
        var frames = 0;
        var finished = false;
        runner.StartCoroutine(Load());
        IEnumerator Load()
        {
            var op = SceneManager.LoadSceneAsync("Dashboard");
            op.allowSceneActivation = false;
            // This loop ends only if the held progress is not below 0.9f, so a value just under it
            // would keep the routine waiting.
            while (op.progress < 0.9f) { frames++; yield return null; }
            op.allowSceneActivation = true;
            while (!op.isDone) { frames++; yield return null; }
            finished = true;
        }
        Assert.True(host.RunUntil(() => finished, 20));
        Assert.Equal("Dashboard", SceneManager.GetActiveScene().name);
        // FramesToLoad keeps its default here, so the yields of both loops are checked against a
        // range and not an exact count.
        Assert.InRange(frames, 3, 6);
    }

    [Fact]
    public async Task An_awaited_load_continues_once_the_scene_is_active()
    {
        var log = new List<string>();
        var host = MakeHost(log);
        var op = SceneManager.LoadSceneAsync("Splash");
        // Runs as far as the await and returns an unfinished task, since the host has not been
        // stepped yet.
        var t = AwaitIt();
        async Task<string> AwaitIt() { await op; return SceneManager.GetActiveScene().name; }
        Assert.False(t.IsCompleted);
        host.StepFrames(3);
        // Completion is checked before awaiting, because nothing steps the host during the await
        // and an unfinished task would hang the test.
        Assert.True(t.IsCompleted);
        Assert.Equal("Splash", await t);
    }

    [Fact]
    public void Reload_by_name_and_by_build_index_and_loads_activate_in_order()
    {
        var log = new List<string>();
        var host = MakeHost(log);
        SceneManager.LoadScene("Dashboard");
        var first = GameObject.Find("dash");
        SceneManager.ReloadActiveScene();
        // The reload builds a new object of the same name, so the old reference compares equal to
        // null while Find returns its replacement.
        Assert.True(first == null);
        Assert.NotNull(GameObject.Find("dash"));
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("Dashboard", SceneManager.GetActiveScene().name);
        var a = SceneManager.LoadSceneAsync("Splash");
        a.allowSceneActivation = false;
        // Although free to activate, b has to wait behind the held a. After the release Splash
        // activates first and Dashboard second, so Dashboard ends up active.
        var b = SceneManager.LoadSceneAsync("Dashboard");
        host.StepFrames(10);
        Assert.False(a.isDone);
        Assert.False(b.isDone);
        a.allowSceneActivation = true;
        host.StepFrames(10);
        Assert.True(a.isDone && b.isDone);
        Assert.Equal("Dashboard", SceneManager.GetActiveScene().name);
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Nowhere"));
    }

    private sealed class SpawnsOnDestroy : Component
    {
        /// <summary>
        /// Creates an object in the middle of the teardown, when the old scene is already going.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("spawned-on-destroy");
    }

    [Fact]
    public void Objects_made_while_the_old_scene_goes_belong_to_the_new_scene_and_a_failing_builder_is_logged()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", () => new GameObject("a").AddComponent<SpawnsOnDestroy>());
        host.Engine.Scenes.Register("B", () => throw new InvalidOperationException("broken builder"));
        SceneManager.LoadScene("A");
        // The builder's exception is logged and does not reach the caller, and B becomes the
        // active scene all the same.
        using (LoggedErrors.Expect("builder of scene 'B': System.InvalidOperationException: broken builder"))
            SceneManager.LoadScene("B");
        var spawned = GameObject.Find("spawned-on-destroy");
        Assert.NotNull(spawned);
        Assert.Same(SceneManager.GetActiveScene(), spawned.Scene);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        host.Step();
    }

    [Fact]
    public void Time_scale_can_be_set_per_scene_from_the_change_notification()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Lobby", () => { });
        host.Engine.Scenes.Register("Other", () => { });
        // The handler runs during LoadScene, so the new scale applies from the next step: 0.1 s at
        // scale 2 gives a delta of 0.2, and at scale 1 it is 0.1 again.
        SceneManager.activeSceneChanged += (_, now) => Pelmora.Platform.Timing.Time.timeScale = now.name == "Lobby" ? 2f : 1f;
        SceneManager.LoadScene("Lobby");
        host.Step(0.1);
        Assert.Equal(0.2f, Pelmora.Platform.Timing.Time.deltaTime, 4);
        SceneManager.LoadScene("Other");
        host.Step(0.1);
        Assert.Equal(0.1f, Pelmora.Platform.Timing.Time.deltaTime, 4);
    }
}
