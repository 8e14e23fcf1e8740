namespace Pelmora.Platform.Scenes;

/// <summary>
/// A screen component: behaviour attached to an object. The engine calls the lifecycle
/// methods on the main thread: Awake once when the object first becomes active, OnEnable and
/// OnDisable as the component or its object is switched, Start once before its first update,
/// then Update, LateUpdate and FixedUpdate, and OnDestroy when it goes.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    /// <summary>Whether the component wants its callbacks; it runs only while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            GameObject.Engine.EnsureMainThread("Enabled", Name);
            if (enabled == value) return;
            enabled = value;
            GameObject.Transform.OnObjectStateChanged();
            GameObject.Engine.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and neither it nor its object is being destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !IsDestroyRequested && !GameObject.IsDestroyRequested;

    public bool HasStarted => started;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Makes the copy used by Instantiate; references into the copied subtree are remapped afterwards.</summary>
    protected internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetLifecycleForClone()
    {
        awoken = false;
        started = false;
        enabledCalled = false;
        startQueued = false;
        IsDestroyed = false;
        IsDestroyRequested = false;
    }
}
