using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Platform.Tests.Scenes;

/// <summary>
/// The engine's queue of components waiting for Start and its per-phase lists, under the churn that a
/// listing or a scene change brings: order is kept, and removal (single, in bulk, mid-pass) leaves no gap.
/// </summary>
[Collection("Engine")]
public sealed class ComponentBookkeepingTests
{
    private static Recorder Make(List<string> log, string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<Recorder>(r => r.Log = log);
    }

    private static List<string> Only(List<string> log, string call) =>
        log.Where(l => l.EndsWith("." + call, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Starts_keep_their_order_through_enable_disable_and_destroy_before_the_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Make(log, "a");
        var b = Make(log, "b");
        var c = Make(log, "c");
        var d = Make(log, "d");
        var e = Make(log, "e");
        b.Enabled = false;
        b.Enabled = true;   // queued once, in its first place
        c.Enabled = false;  // waits, unstarted, until enabled again
        EngineObject.Destroy(d.GameObject);
        e.Enabled = false;
        e.Enabled = true;
        e.Enabled = true;
        host.Step();
        Assert.Equal(["a.Start", "b.Start", "e.Start"], Only(log, "Start"));
        Assert.Equal(["a.Update", "b.Update", "e.Update"], Only(log, "Update"));

        log.Clear();
        c.Enabled = true;  // now last in line, and still before its first Update
        var f = Make(log, "f");
        host.Step();
        Assert.Equal(["c.Start", "f.Start"], Only(log, "Start"));
        Assert.Equal(["a.Update", "b.Update", "c.Update", "e.Update", "f.Update"], Only(log, "Update"));
        Assert.False(d.HasStarted);
        Assert.DoesNotContain(d, host.Engine.AllComponents);
    }

    [Fact]
    public void A_Start_that_enables_disables_and_destroys_others_in_the_same_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Recorder? late = null;
        var a = Make(log, "a");
        var b = Make(log, "b");
        var c = Make(log, "c");
        a.OnStartDo = _ =>
        {
            b.Enabled = false;                        // skipped this frame
            EngineObject.DestroyImmediate(c);         // gone before its Start
            late = Make(log, "late");                 // started in the same frame, before any Update
        };
        host.Step();
        Assert.Equal(["a.Start", "late.Start"], Only(log, "Start"));
        Assert.Equal(["a.Update", "late.Update"], Only(log, "Update"));
        log.Clear();
        b.Enabled = true;
        host.Step();
        Assert.Equal(["b.Start"], Only(log, "Start"));
        Assert.Equal(["a.Update", "b.Update", "late.Update"], Only(log, "Update"));
        Assert.NotNull(late);
    }

    [Fact]
    public void Mass_destroys_between_and_within_passes_keep_the_survivors_in_order()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var all = Enumerable.Range(0, 300).Select(i => Make(log, $"r{i}")).ToList();
        var parent = new GameObject("parent");
        var children = Enumerable.Range(0, 200).Select(i => Make(log, $"c{i}", parent.Transform)).ToList();
        host.Step();

        // Within a pass: the first Update destroys every odd object at once, so none of them updates again.
        log.Clear();
        all[0].OnUpdate = _ =>
        {
            for (var i = 1; i < all.Count; i += 2) EngineObject.DestroyImmediate(all[i].GameObject);
            all[0].OnUpdate = null;
        };
        host.Step();
        var survivors = all.Where((_, i) => i % 2 == 0).Select(r => $"{r.GameObject.Name}.Update").ToList();
        var childUpdates = children.Select(r => $"{r.GameObject.Name}.Update").ToList();
        Assert.Equal(survivors.Concat(childUpdates), Only(log, "Update"));

        // A parent with many children goes as a whole: each child is told, in order, and leaves the parent.
        log.Clear();
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(children.Select(r => $"{r.GameObject.Name}.OnDestroy"), Only(log, "OnDestroy"));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, r => Assert.Null(r.Transform.Parent));

        log.Clear();
        var added = Make(log, "added");
        host.Step();
        Assert.Equal(survivors.Append("added.Update"), Only(log, "Update"));
        var roots = host.Engine.ActiveScene.RootObjects;
        Assert.Equal(all.Where((_, i) => i % 2 == 0).Select(r => r.GameObject).Append(added.GameObject), roots);
        Assert.Equal(roots.Count, host.Engine.ActiveScene.rootCount);
        Assert.Equal(roots.Count - 1, added.Transform.GetSiblingIndex());
        Assert.Equal(survivors.Count + 1, host.Engine.AllComponents.Count(c => c is Recorder));
    }
}
