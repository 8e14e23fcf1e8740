using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// The one mechanism for single-instance services ("first copy wins", or with <see cref="Set"/> "newest copy serves"), per engine:
/// <list type="bullet">
/// <item><see cref="Claim"/>, called from the component's Awake: the first live copy becomes the instance
/// (and, if persistent, its root object is kept across scene loads); a later copy destroys its own object
/// and the call returns false, so the caller skips the rest of its Awake. A destroyed-to-be copy gets no
/// OnEnable, Start or Update, only OnDisable/OnDestroy when it goes.</item>
/// <item><see cref="Instance"/>: the stored instance while it is alive; otherwise the first active
/// component of type <typeparamref name="T"/> in the loaded scenes (which then becomes the stored one), or null.</item>
/// </list>
/// Most services derive from <see cref="SingletonBehaviour{T}"/>, which calls <see cref="Claim"/> for them.
/// A class that needs another base class uses this helper directly:
/// <code>
/// public sealed class SoundManager : AudioBehaviour
/// {
///     public static SoundManager? Instance => SingleInstance&lt;SoundManager&gt;.Instance;
///     protected override void Awake() { if (!SingleInstance&lt;SoundManager&gt;.Claim(this)) return; /* own set-up */ }
/// }
/// </code>
/// </summary>
[SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The single-instance pattern: the client's components reach their one instance through the type (Instance).")]
public static class SingleInstance<T> where T : Component
{
    /// <summary>The live instance, found lazily in the loaded scenes when none is stored.</summary>
    public static T? Instance
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var registry = Registry(Engine.Current);
            if (registry.TryGetValue(typeof(T), out var stored) && Alive(stored)) return (T)stored;
            var found = Engine.Current.FindObjectOfType<T>(includeInactive: false);
            if (found is not null) registry[typeof(T)] = found;
            else registry.Remove(typeof(T));
            return found;
        }
    }

    /// <summary>True when a live instance is stored (no lookup).</summary>
    public static bool HasInstance =>
        Engine.HasCurrent && Registry(Engine.Current).TryGetValue(typeof(T), out var c) && Alive(c);

    /// <summary>
    /// Claims the instance slot for <paramref name="candidate"/>. Returns true when it is (or already was)
    /// the instance; false when another live instance exists, in which case the candidate's object is destroyed.
    /// </summary>
    public static bool Claim(T candidate, bool persistent = true)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var engine = candidate.GameObject.Engine;
        var registry = Registry(engine);
        if (registry.TryGetValue(typeof(T), out var stored) && Alive(stored) && !ReferenceEquals(stored, candidate))
        {
            EngineLog.Info($"{typeof(T).Name}: a second copy on '{candidate.GameObject.Name}' destroys itself");
            engine.RequestDestroy(candidate.GameObject, 0);
            return false;
        }
        registry[typeof(T)] = candidate;
        if (persistent) engine.MakePersistent(candidate.GameObject);
        return true;
    }

    /// <summary>The stored instance while it is alive, without looking in the scenes.</summary>
    public static T? Stored =>
        Engine.TryGetCurrent() is { } engine && Registry(engine).TryGetValue(typeof(T), out var c) && Alive(c) ? (T)c : null;

    /// <summary>
    /// Stores <paramref name="instance"/> as the instance, replacing a stored one, neither kept across loads nor
    /// destroying another copy: for a scene's own service whose newest copy serves (null forgets the stored one).
    /// </summary>
    public static void Set(T? instance)
    {
        if (instance is null) { Clear(); return; }
        Registry(instance.GameObject.Engine)[typeof(T)] = instance;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the stored one (its OnDestroy calls this).</summary>
    public static void Release(T instance)
    {
        var registry = Registry(instance.GameObject.Engine);
        if (registry.TryGetValue(typeof(T), out var stored) && ReferenceEquals(stored, instance)) registry.Remove(typeof(T));
    }

    /// <summary>Forgets the stored instance (the next <see cref="Instance"/> looks again).</summary>
    public static void Clear()
    {
        if (Engine.HasCurrent) Registry(Engine.Current).Remove(typeof(T));
    }

    private static bool Alive(Component c) => !c.IsDestroyed && !c.IsDestroyRequested && !c.GameObject.IsDestroyRequested;

    private static Dictionary<Type, Component> Registry(Engine engine) =>
        engine.GetService(static _ => new SingleInstanceRegistry()).Instances;
}

internal sealed class SingleInstanceRegistry
{
    public readonly Dictionary<Type, Component> Instances = [];
}

/// <summary>
/// Base of a single-instance service with a static <see cref="Instance"/> (see <see cref="SingleInstance{T}"/>):
/// the first copy wins and survives scene loads (unless <see cref="Persistent"/> is false), a later copy
/// destroys itself. Put the service's own Awake code in <see cref="OnAwake"/>; it runs for the winner only.
/// <see cref="IsDuplicate"/> tells a copy's OnDestroy that it never was the instance.
/// <code>
/// public sealed class LoaderManager : SingletonBehaviour&lt;LoaderManager&gt;
/// {
///     protected override void OnAwake() { /* set-up of the one instance */ }
/// }
/// // elsewhere: LoaderManager.Instance?.EnableLoader();
/// </code>
/// </summary>
[SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The single-instance pattern: a component type's one instance is reached through the type (Instance).")]
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    /// <summary>The live instance, or the first active one found in the loaded scenes, or null.</summary>
    public static T? Instance => SingleInstance<T>.Instance;

    /// <summary>Whether the winner is kept across scene loads (true); false for per-scene single instances.</summary>
    protected virtual bool Persistent => true;

    /// <summary>True for a later copy that destroyed itself.</summary>
    protected bool IsDuplicate { get; private set; }

    protected internal sealed override void Awake()
    {
        if (!SingleInstance<T>.Claim((T)this, Persistent))
        {
            IsDuplicate = true;
            return;
        }
        OnAwake();
    }

    /// <summary>The Awake of the instance that won.</summary>
    protected virtual void OnAwake() { }
}
