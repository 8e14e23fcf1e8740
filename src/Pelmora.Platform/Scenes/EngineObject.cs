namespace Pelmora.Platform.Scenes;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so a late callback can test "is my owner still there" with a plain null check.
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    /// <summary>True once destruction has run (not merely been requested).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction is requested.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>
    /// Destroyed, or going at the end of this frame: its own destruction was requested, or (for a component)
    /// its object's. Frame-stepped services stop calling an owner in this state.
    /// </summary>
    internal bool IsGoing =>
        IsDestroyed || IsDestroyRequested || (this is Component { GameObject: { IsDestroyRequested: true } });

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = IsAlive(a);
        var bAlive = IsAlive(b);
        if (!aAlive || !bAlive) return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>
    /// Reference equality, so collections and dictionaries keep working with destroyed objects
    /// (two different destroyed objects are not the same entry). Use == for the "destroyed is null" test.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys an object or component at the end of the frame (or after a scaled delay). From the request on
    /// it gets no further calls (no Update, LateUpdate, Start, OnEnable, timed invocation, routine step,
    /// awaited-delay resumption or repeating-timer call) but OnDisable and OnDestroy when it goes; references to it stay non-null until then. Outside a frame it goes at once.
    /// </summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f) =>
        Engine.Current.RequestDestroy(target, delaySeconds);

    public static void DestroyImmediate(EngineObject? target) => Engine.Current.DestroyNow(target);

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => Engine.Current.MakePersistent(target);

    /// <summary>Copies a template object with its subtree and components (see <see cref="Engine.Instantiate"/>).</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        template.Engine.Instantiate(template, parent, worldPositionStays);

    /// <summary>Copies the object of a template component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T templateComponent, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var source = templateComponent.GameObject;
        var copy = source.Engine.Instantiate(source, parent, worldPositionStays);
        var index = 0;
        foreach (var c in source.Components)
        {
            if (ReferenceEquals(c, templateComponent)) break;
            if (!c.IsDestroyRequested) index++;
        }
        return (T)copy.Components[index];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        Engine.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        Engine.Current.FindObjectsOfType<T>(includeInactive);
}
