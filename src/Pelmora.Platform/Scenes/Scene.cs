using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Scenes;

/// <summary>A loaded scene: a name and its root objects, in order.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style lower-camel-case names the client's screen code calls; the upper-case members are the platform's own.")]
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The engine-style lower-camel-case names the client's screen code calls; the upper-case members are the platform's own.")]
public sealed class Scene
{
    // The roots in order. A removed root leaves its slot until the list is next read, so removing many roots
    // (a scene unloading, a batch destroyed) costs O(1) each instead of shifting the list every time.
    private readonly List<GameObject> roots = [];
    private readonly HashSet<GameObject> rootSet = new(ReferenceEqualityComparer.Instance);
    private int removedSlots;
    private readonly Predicate<GameObject> isRemoved; // made once: closing the slots runs once per object created under a parent

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
        isRemoved = go => !rootSet.Contains(go);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => Roots;

    // The names screen code uses.
    public string name => Name;
    public int buildIndex => BuildIndex;
    public bool isLoaded => IsLoaded;
    public int rootCount => rootSet.Count;
    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    private List<GameObject> Roots
    {
        get
        {
            DropRemovedRoots();
            return roots;
        }
    }

    /// <summary>Closes the slots removed roots left.</summary>
    internal void DropRemovedRoots()
    {
        if (removedSlots == 0) return;
        roots.RemoveAll(isRemoved);
        removedSlots = 0;
    }

    internal void AddRoot(GameObject go)
    {
        if (rootSet.Add(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (rootSet.Remove(go)) removedSlots++;
    }

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        var list = Roots;
        if (!rootSet.Add(go)) list.Remove(go);
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    public override string ToString() => Name;
}
