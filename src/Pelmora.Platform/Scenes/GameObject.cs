namespace Pelmora.Platform.Scenes;

/// <summary>An object in a scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Creates an active root object in the active scene of the current engine.</summary>
    public GameObject(string name = "GameObject", Func<GameObject, Transform>? transformFactory = null)
        : this(Engine.Current, name, transformFactory) { }

    public GameObject(Engine engine, string name, Func<GameObject, Transform>? transformFactory = null)
        : this(engine, name, transformFactory, asRoot: true) { }

    /// <summary>
    /// Without <paramref name="asRoot"/> the object is not listed among its scene's roots: the caller parents it at once
    /// (a copy's parts), so the roots never take and drop thousands of passing entries.
    /// </summary>
    internal GameObject(Engine engine, string name, Func<GameObject, Transform>? transformFactory, bool asRoot)
    {
        engine.EnsureMainThread("Creating an object", name);
        Engine = engine;
        Name = name;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        Scene = engine.SceneForNewObjects;
        if (asRoot) Scene.AddRoot(this);
        activeInHierarchy = true;
    }

    public Engine Engine { get; }
    public override string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public ListView<Component> Components => new(components);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroys every child object (at the end of the frame).</summary>
    public void DestroyAllChildren() => Transform.DestroyAllChildren();

    public void SetActive(bool value)
    {
        Engine.EnsureMainThread("SetActive", Name);
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        AttachComponent(component, configure is null ? null : c => configure((T)c));
        return component;
    }

    /// <summary>
    /// Attaches a component. <paramref name="configure"/> runs before Awake, the way an editor's
    /// stored field values are in place before a component first runs.
    /// </summary>
    public Component AttachComponent(Component component, Action<Component>? configure = null)
    {
        // An object that is only being destroyed (a self-destroying duplicate) still takes components, which go with it.
        Engine.EnsureMainThread("AddComponent", Name);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.GameObject = this;
        components.Add(component);
        configure?.Invoke(component);
        Engine.Register(component);
        Transform.OnObjectStateChanged();
        return component;
    }

    /// <summary>Room for <paramref name="count"/> components, so a copy's list is made once at its final size.</summary>
    internal void ReserveComponents(int count) => components.EnsureCapacity(count);

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        Transform.OnObjectStateChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyRequested) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        components.Where(c => !c.IsDestroyRequested).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result.ToArray();

        static void Collect(GameObject go, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent!)
        {
            var hit = t.GameObject.GetComponent<T>();
            if (hit is not null) return hit;
            if (t.Parent is null) break;
        }
        return null;
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    /// <summary>Moves a root object into another scene (used for objects kept across loads).</summary>
    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    internal void RefreshActiveInHierarchy()
    {
        // First settle the flags of the whole subtree, then make the calls (parents before children), so
        // an Awake or OnEnable sees its children already active, as they will be.
        var changed = new List<GameObject>();
        CollectActiveChanges(changed);
        if (changed.Count == 0) return;
        foreach (var go in changed)
        {
            if (go.activeInHierarchy != go.ActiveInHierarchyNow()) continue; // changed again by a callback
            var now = go.activeInHierarchy;
            if (now)
            {
                foreach (var c in go.components.ToArray()) Engine.OnActivated(c);
            }
            else
            {
                foreach (var c in go.components.ToArray()) Engine.RefreshEnabled(c);
            }
            Engine.NotifyActiveChanged(go, now);
        }
    }

    private bool ActiveInHierarchyNow()
    {
        var parent = Transform.Parent?.GameObject;
        return activeSelf && (parent is null || parent.activeInHierarchy) && !IsDestroyed;
    }

    private void CollectActiveChanges(List<GameObject> changed)
    {
        var now = ActiveInHierarchyNow();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        changed.Add(this);
        Transform.OnObjectStateChanged();
        foreach (var child in Transform.Children) child.GameObject.CollectActiveChanges(changed);
    }

    internal void ForceInactiveForDestroy() => activeInHierarchy = false;

    public static GameObject? Find(string name) => Engine.Current.FindGameObject(name);
}
