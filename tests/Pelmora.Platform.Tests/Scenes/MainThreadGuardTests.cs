/*
 * Runs scene changes on a worker thread and checks both the exception and the state left behind.
 * Misuses supplies the actions, and the theory runs each against a fresh pair of objects. The last
 * test shows the permitted route, where the worker only posts to the main thread's queue.
 */
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Scenes;

/// <summary>Scene changes from another thread throw, naming the action, and leave the scene as it was.</summary>
[Collection("Engine")]
public sealed class MainThreadGuardTests
{
    private sealed class Marker : Component { }

    /// <summary>
    /// Pairs the text the message must start with and an action on the objects a and b. Only b
    /// carries a Marker, so the "Enabled" case works on b.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>> Misuses() => new()
    {
        { "Creating an object", (_, _) => _ = new GameObject("from a worker") },
        { "AddComponent", (a, _) => a.AddComponent<Marker>() },
        { "Destroy", (a, _) => EngineObject.Destroy(a) },
        { "DestroyImmediate", (a, _) => EngineObject.DestroyImmediate(a) },
        { "SetActive", (a, _) => a.SetActive(false) },
        { "Enabled", (_, b) => b.GetComponent<Marker>()!.Enabled = false },
        { "SetParent", (a, b) => a.Transform.SetParent(b.Transform) },
        { "Instantiate", (a, _) => EngineObject.Instantiate(a) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Scene_changes_off_the_main_thread_throw_naming_the_action(string action, Action<GameObject, GameObject> misuse)
    {
        var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.AddComponent<Marker>();

        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            // Caught here because an exception escaping a thread would end the process; Join makes
            // the stored value visible to the test.
            try { misuse(a, b); }
            catch (Exception e) { thrown = e; }
        });
        worker.Start();
        worker.Join();

        var e = Assert.IsType<InvalidOperationException>(thrown);
        // The " (" closes the name, so "Destroy" cannot be satisfied by a message about
        // "DestroyImmediate".
        Assert.StartsWith(action + " (", e.Message);
        Assert.Contains("must run on the main thread", e.Message);
        // Gives a change that was queued despite the exception the chance to show before the scene
        // is compared.
        host.Step();
        Assert.Equal(["a", "b"], host.Engine.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.True(a.ActiveSelf && EngineObject.IsAlive(a));
        Assert.Single(a.Components.Concat(b.Components).OfType<Marker>());
        Assert.True(b.GetComponent<Marker>()!.Enabled);
    }

    [Fact]
    public void The_same_changes_on_the_main_thread_and_through_its_queue_go_through()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a");
        // The worker only queues the action; AddComponent itself runs during the Step below, on
        // the test's thread.
        var worker = new Thread(() => host.Engine.MainThread.Post(() => a.AddComponent<Marker>()));
        worker.Start();
        worker.Join();
        host.Step();
        Assert.NotNull(a.GetComponent<Marker>());
    }
}
