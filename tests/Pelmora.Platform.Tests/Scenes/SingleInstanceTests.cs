/*
 * Checks the rule of one live instance per component type, both through the SingletonBehaviour
 * base and through the SingleInstance helper called from an ordinary Component. The small services
 * at the top record their callbacks or the outcome of their claim, and the tests read those
 * records back. A HeadlessHost has to be built before any game object, because objects and
 * instance lookups belong to the engine it brings up. Objects are then made directly or by
 * registered scene builders, and stepping the host runs the frame callbacks.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Platform.Tests.Scenes;

internal sealed class PersistentService : SingletonBehaviour<PersistentService>
{
    /// <summary>
    /// Static, so it outlives a test; a test that reads it must first assign a new list.
    /// </summary>
    public static List<string> Log = [];
    protected override void OnAwake() => Log.Add($"{GameObject.Name}.OnAwake");
    protected internal override void OnEnable() => Log.Add($"{GameObject.Name}.OnEnable");
    protected internal override void Start() => Log.Add($"{GameObject.Name}.Start");
    protected internal override void Update() => Log.Add($"{GameObject.Name}.Update");
    /// <summary>
    /// The suffix tells a rejected copy from a winner that is being destroyed.
    /// </summary>
    protected internal override void OnDestroy() => Log.Add($"{GameObject.Name}.OnDestroy{(IsDuplicate ? "(duplicate)" : "")}");
}

internal sealed class SceneService : SingletonBehaviour<SceneService>
{
    protected override bool Persistent => false;
}

internal sealed class HelperService : Component
{
    public static HelperService? Instance => SingleInstance<HelperService>.Instance;
    /// <summary>
    /// Stays readable after the component is destroyed, which is how a losing copy can still be
    /// asked.
    /// </summary>
    public bool Claimed;
    protected internal override void Awake() => Claimed = SingleInstance<HelperService>.Claim(this);
}

/// <summary>
/// xUnit never runs tests of one collection in parallel, which the static log and the current
/// engine depend on.
/// </summary>
[Collection("Engine")]
public sealed class SingleInstanceTests
{
    [Fact]
    public void First_copy_wins_a_later_copy_destroys_itself_and_the_winner_survives_loads()
    {
        var host = new HeadlessHost();
        PersistentService.Log = [];
        host.Engine.Scenes.Register("One", () => new GameObject("first").AddComponent<PersistentService>());
        host.Engine.Scenes.Register("Two", () =>
        {
            var go = new GameObject("second");
            go.AddComponent<PersistentService>();
            go.AddComponent<HelperService>(); // the builder goes on with a doomed object
            new GameObject("rest-of-scene");
        });
        host.Engine.Scenes.Load("One");
        var first = PersistentService.Instance;
        Assert.NotNull(first);
        Assert.Same(host.Engine.PersistentScene, first.GameObject.Scene);
        host.Step();
        host.Engine.Scenes.Load("Two");
        host.Step();
        Assert.Same(first, PersistentService.Instance);
        Assert.Null(GameObject.Find("second"));
        Assert.NotNull(GameObject.Find("rest-of-scene"));
        // Load "One" gives OnAwake and OnEnable, and the first step gives Start and Update. The
        // second copy logs its destruction and none of the other callbacks, and the last step
        // updates the winner alone.
        Assert.Equal(["first.OnAwake", "first.OnEnable", "first.Start", "first.Update", "second.OnDestroy(duplicate)", "first.Update"],
            PersistentService.Log);
    }

    [Fact]
    public void Instance_is_found_lazily_and_looked_up_again_after_the_instance_is_destroyed()
    {
        var host = new HeadlessHost();
        Assert.Null(SceneService.Instance);
        var a = new GameObject("a").AddComponent<SceneService>();
        Assert.Same(a, SceneService.Instance);
        EngineObject.Destroy(a.GameObject);
        Assert.Null(SceneService.Instance);
        // An object whose Awake has not claimed (it was made inactive) is not found until active.
        var b = new GameObject("b");
        // Deactivated before the component is added, so that Awake, and with it the claim, waits
        // for SetActive(true).
        b.SetActive(false);
        var bs = b.AddComponent<SceneService>();
        Assert.Null(SceneService.Instance);
        b.SetActive(true);
        Assert.Same(bs, SceneService.Instance);
        host.Step();
    }

    [Fact]
    public void Scene_scoped_instances_go_with_their_scene()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("S", () => new GameObject("svc").AddComponent<SceneService>());
        host.Engine.Scenes.Load("S");
        var first = SceneService.Instance;
        // Loading the same scene again destroys the old service and runs the builder anew, so the
        // instance must be a different object.
        host.Engine.Scenes.Load("S");
        Assert.NotNull(SceneService.Instance);
        Assert.NotSame(first, SceneService.Instance);
        Assert.True(first! == null);
    }

    [Fact]
    public void The_helper_serves_classes_with_another_base()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<HelperService>();
        var b = new GameObject("b").AddComponent<HelperService>();
        Assert.True(a.Claimed);
        Assert.False(b.Claimed);
        // The reference itself is not null, as b.Claimed was just read; the engine's equality
        // operator reports a destroyed object as null.
        Assert.True(b == null);
        Assert.Same(a, HelperService.Instance);
        host.Step();
    }

    [Fact]
    public void Instances_belong_to_their_engine()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a").AddComponent<HelperService>();
        Assert.Same(a, HelperService.Instance);
        // The second host becomes the current engine, and the first engine's instance is not
        // visible from it.
        _ = new HeadlessHost();
        Assert.Null(HelperService.Instance);
    }
}
