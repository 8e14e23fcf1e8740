using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// The engine: one main thread, one clock, the loaded scenes and every component in them.
/// <see cref="Tick"/> runs one frame. Order within a frame:
/// time, BeginFrame hooks, main-thread queue, AfterQueue hooks, fixed steps (FixedUpdate, FixedStep hooks),
/// pending Starts, Update, AfterUpdate hooks (timed invocations, routines, awaited delays, repeating timers),
/// Animate hooks, pending Starts, LateUpdate, AfterLateUpdate hooks, Render hooks, EndOfFrame hooks
/// (end-of-frame waits), destruction of what was destroyed this frame, then scene loads requested this frame.
/// Pending Starts also run before the fixed steps, so Start precedes a component's first FixedUpdate.
/// Nothing armed during a frame (a routine's wait, an invocation, a delay) fires in that same frame, except
/// end-of-frame waits. During a frame the main-thread <see cref="SynchronizationContext"/> is installed, so an
/// <c>await</c> started in frame code continues on the main thread at the queue's drain point.
/// </summary>
public sealed partial class Engine
{
    // The current engine: the one made current in the calling flow (its threads and tasks included), else on the
    // calling thread, else the last one made. The flow comes first so that engines run side by side in one process
    // (tests) each see their own, also from a socket's thread or after an await resumed on another thread.
    private static readonly AsyncLocal<Engine?> flowCurrent = new();
    [ThreadStatic] private static Engine? threadCurrent;
    private static Engine? lastCreated;

    // Every component in the order it was added. A destroyed one stays in its slot (marked destroyed) until
    // enough have gone to compact the lists in one pass, so removal costs O(1) and never shifts a running pass.
    private readonly List<Component> components = [];
    private int destroyedInLists;
    // Components waiting for Start, in the order they became enabled; Component.startQueued says one is in it.
    private List<Component> pendingStart = [];
    private List<Component> startBatch = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<(EngineObject target, double at)> delayedDestroys = [];
    private readonly Dictionary<FramePhase, HookList> hooks = [];
    private double lastClock;
    private double fixedAccumulator;
    private bool inFrame;
    // Per phase, the components whose type overrides that phase's method, in the order they were added, kept
    // up to date as components come and go: a pass runs over the entries present when it began, components
    // added during a pass are not called until they have started, and destroyed ones are skipped.
    private readonly List<Component> fixedUpdates = [];
    private readonly List<Component> updates = [];
    private readonly List<Component> lateUpdates = [];
    private int passDepth;
    private readonly MainThreadSynchronizationContext syncContext;

    static Engine()
    {
        Timing.Time.Current = static () => Current.Time;
        WallClock.Current = static () => HasCurrent ? Current.Clock : null;
        Configuration.AppSettings.EngineScope = (
            static () => TryGetCurrent()?.TryGetService<Configuration.AppSettings>(),
            static settings => TryGetCurrent()?.SetService(settings));
    }

    public Engine(IClock clock)
    {
        Clock = clock;
        MainThread = new MainThreadQueue();
        Time = new EngineTime(clock);
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled", -1);
        lastClock = clock.Now;
        syncContext = new MainThreadSynchronizationContext(MainThread);
        MakeCurrent();

        // Frame-stepped services, in this order after every Update: timed invocations, routines,
        // awaited delays, repeating timers. End-of-frame waits run in the EndOfFrame phase.
        Invocations = new InvokeScheduler(this);
        Routines = new RoutineScheduler(this);
        Delays = new DelayScheduler(this);
        Timers = new RepeatingTimerService(this);
        Scenes = new SceneLoader(this);
        AddHook(FramePhase.AfterUpdate, Invocations.Step);
        AddHook(FramePhase.AfterUpdate, Routines.Step);
        AddHook(FramePhase.AfterUpdate, Delays.Step);
        AddHook(FramePhase.AfterUpdate, Timers.Step);
        AddHook(FramePhase.EndOfFrame, Routines.StepEndOfFrame);
    }

    /// <summary>Frame-stepped routines (coroutines) of every component.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Timed invocations by method name (Invoke, InvokeRepeating).</summary>
    public InvokeScheduler Invocations { get; }

    /// <summary>Awaited delays polled once a frame.</summary>
    public DelayScheduler Delays { get; }

    /// <summary>The repeating-timer service: an action every N seconds for an owner object.</summary>
    public RepeatingTimerService Timers { get; }

    /// <summary>Scenes by name: the registry of builders and the loads in progress.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>The synchronization context that posts to <see cref="MainThread"/>; installed during every frame.</summary>
    public SynchronizationContext SynchronizationContext => syncContext;

    /// <summary>Real seconds since the engine was made, read from the clock now (not at the frame's start).</summary>
    public double RealtimeSinceStartup => Time.RealtimeSinceStartup;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame => inFrame;

    /// <summary>
    /// Installs the main-thread synchronization context on the calling thread for good (the window's
    /// main loop does this), so awaits started outside a frame also come back to the main thread.
    /// During a frame it is always installed.
    /// </summary>
    public void InstallSynchronizationContext()
    {
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(syncContext);
    }

    /// <summary>The engine of the calling flow or thread (or the last one made current). Client code reaches the engine through it.</summary>
    public static Engine Current => TryGetCurrent() ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => TryGetCurrent() is not null;

    /// <summary>The engine <see cref="Current"/> names, or null when none was made yet.</summary>
    public static Engine? TryGetCurrent() => flowCurrent.Value ?? threadCurrent ?? lastCreated;

    public IClock Clock { get; }
    public MainThreadQueue MainThread { get; }
    public EngineTime Time { get; }
    public Scene ActiveScene { get; internal set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised when an object's active-in-hierarchy state changes.</summary>
    public event Action<GameObject, bool>? ObjectActiveChanged;

    /// <summary>
    /// The one guard of the scene's entry points (creating, adding a component, destroying, activating,
    /// re-parenting): from another thread they would corrupt the scene silently, so they throw, naming the action.
    /// </summary>
    internal void EnsureMainThread(string action, string? objectName)
    {
        if (!MainThread.IsMainThread)
            throw new InvalidOperationException(
                $"{action} ('{objectName}') must run on the main thread, not thread {Environment.CurrentManagedThreadId}: post it with Engine.MainThread.Post.");
    }

    public void MakeCurrent()
    {
        flowCurrent.Value = this;
        threadCurrent = this;
        lastCreated = this;
        Timing.Time.ClearFrame();
        MainThread.BindToCurrentThread();
    }

    public void AddHook(FramePhase phase, Action hook)
    {
        if (!hooks.TryGetValue(phase, out var list)) hooks[phase] = list = new HookList();
        list.Add(hook);
    }

    public void RemoveHook(FramePhase phase, Action hook)
    {
        if (hooks.TryGetValue(phase, out var list)) list.Remove(hook);
    }

    /// <summary>Services owned by the engine (tween engine, routine scheduler, physics world…), one per type.</summary>
    private readonly Dictionary<Type, object> services = [];

    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        if (inFrame) throw new InvalidOperationException("Tick called from inside a frame.");
        inFrame = true;
        var previousContext = SynchronizationContext.Current;
        if (!ReferenceEquals(previousContext, syncContext)) SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            var now = Clock.Now;
            var unscaled = Math.Max(0, now - lastClock);
            lastClock = now;
            Time.BeginFrame(unscaled);
            if (ReferenceEquals(threadCurrent, this)) Timing.Time.SetFrame(Time);

            RunHooks(FramePhase.BeginFrame);
            MainThread.DrainFrame();
            RunHooks(FramePhase.AfterQueue);

            RunPendingStarts();
            fixedAccumulator += Time.DeltaTime;
            var steps = 0;
            while (fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && Time.FixedDeltaTime > 0 && steps < Time.MaxFixedStepsPerFrame)
            {
                fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.InFixedStep = true;
                RunPhase(UpdatePhase.Fixed);
                RunHooks(FramePhase.FixedStep);
                Time.InFixedStep = false;
            }
            if (steps == Time.MaxFixedStepsPerFrame) fixedAccumulator = 0;

            RunPendingStarts();
            RunPhase(UpdatePhase.Normal);
            RunHooks(FramePhase.AfterUpdate);
            RunHooks(FramePhase.Animate);
            RunPendingStarts();
            RunPhase(UpdatePhase.Late);
            RunHooks(FramePhase.AfterLateUpdate);
            RunHooks(FramePhase.Render);
            RunHooks(FramePhase.EndOfFrame);

            ProcessDelayedDestroys();
            FlushDestroyQueue();
            Scenes.ProcessAtEndOfFrame();
            FlushDestroyQueue();
            DropDestroyed();
        }
        finally
        {
            inFrame = false;
            if (!ReferenceEquals(previousContext, syncContext)) SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunHooks(FramePhase phase)
    {
        if (!hooks.TryGetValue(phase, out var hookList)) return;
        // The array is rebuilt only when a hook is added or removed; a change during the pass takes effect next time.
        var list = hookList.Snapshot;
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { EngineLog.Exception(e, $"engine hook {phase}"); }
        }
    }

    private void RunPhase(UpdatePhase phase)
    {
        CompactIfWorthIt();
        var list = phase switch { UpdatePhase.Fixed => fixedUpdates, UpdatePhase.Normal => updates, _ => lateUpdates };
        // Entries appended during the pass are not visited (they cannot have started yet).
        var end = list.Count;
        passDepth++;
        try
        {
            RunPass(list, end, phase);
        }
        finally { passDepth--; }
    }

    private static void RunPass(List<Component> list, int end, UpdatePhase phase)
    {
        // One guarded loop: a faulting component is logged and the pass goes on with the next one.
        var i = 0;
        while (i < end)
        {
            try
            {
                for (; i < end; i++)
                {
                    var c = list[i];
                    if (!c.started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                    if (phase == UpdatePhase.Normal) c.Update();
                    else if (phase == UpdatePhase.Late) c.LateUpdate();
                    else c.FixedUpdate();
                }
            }
            catch (Exception e)
            {
                var c = list[i];
                var what = phase switch { UpdatePhase.Fixed => "FixedUpdate", UpdatePhase.Normal => "Update", _ => "LateUpdate" };
                EngineLog.Exception(e, $"{what} of {c.GetType().Name} on '{c.GameObject.Name}'");
                i++;
            }
        }
    }

    internal static void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { EngineLog.Exception(e, $"{what} of {c.GetType().Name} on '{c.GameObject.Name}'"); }
    }

    private void RunPendingStarts()
    {
        // A Start may create objects whose Start must also run before their first update: they queue up in the
        // other list, which the next round of the loop takes.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart;
            (pendingStart, startBatch) = (startBatch, pendingStart);
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    var c = batch[i];
                    c.startQueued = false;
                    if (c.started || c.IsDestroyRequested) continue;
                    if (!c.IsActiveAndEnabled) continue; // stays unstarted until enabled again
                    c.started = true;
                    Invoke(c, static x => x.Start(), "Start");
                }
            }
            finally { batch.Clear(); }
        }
    }

    internal void Register(Component component)
    {
        components.Add(component);
        var overrides = UpdateOverrides.Of(component.GetType());
        if ((overrides & UpdatePhase.Fixed) != 0) fixedUpdates.Add(component);
        if ((overrides & UpdatePhase.Normal) != 0) updates.Add(component);
        if ((overrides & UpdatePhase.Late) != 0) lateUpdates.Add(component);
        if (component.GameObject.ActiveInHierarchy) OnActivated(component);
    }

    /// <summary>
    /// Drops destroyed components from the lists once they make up half of them (never during a pass),
    /// so each removal costs O(1) amortised.
    /// </summary>
    private void CompactIfWorthIt()
    {
        if (passDepth > 0 || destroyedInLists < 64 || destroyedInLists * 2 < components.Count) return;
        Compact();
    }

    /// <summary>
    /// At the end of a frame, lets go of everything destroyed in it (one pass over the lists however many went),
    /// so nothing destroyed stays reachable from the engine.
    /// </summary>
    private void DropDestroyed()
    {
        if (destroyedInLists > 0) Compact();
        ActiveScene.DropRemovedRoots();
        for (var i = 0; i < additionalScenes.Count; i++) additionalScenes[i].DropRemovedRoots();
        PersistentScene.DropRemovedRoots();
    }

    private void Compact()
    {
        components.RemoveAll(static c => c.IsDestroyed);
        fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        updates.RemoveAll(static c => c.IsDestroyed);
        lateUpdates.RemoveAll(static c => c.IsDestroyed);
        destroyedInLists = 0;
    }

    internal void OnActivated(Component c)
    {
        if (c.IsDestroyRequested) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        var shouldRun = c.IsActiveAndEnabled && c.awoken;
        if (!c.awoken && c.GameObject.ActiveInHierarchy && !c.IsDestroyRequested)
        {
            OnActivated(c);
            return;
        }
        if (shouldRun == c.enabledCalled) return;
        c.enabledCalled = shouldRun;
        if (shouldRun)
        {
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void NotifyActiveChanged(GameObject go, bool active) => ObjectActiveChanged?.Invoke(go, active);

    internal void RequestDestroy(EngineObject? target, float delaySeconds)
    {
        EnsureMainThread("Destroy", target?.Name);
        if (target is null || target.IsDestroyRequested) return;
        if (delaySeconds > 0)
        {
            delayedDestroys.Add((target, Time.TimeSinceStart + delaySeconds));
            return;
        }
        MarkDestroyRequested(target);
        destroyQueue.Add(target);
        if (!inFrame && deferDestroys == 0) FlushDestroyQueue();
    }

    private static void MarkDestroyRequested(EngineObject target)
    {
        target.IsDestroyRequested = true;
        switch (target)
        {
            case GameObject go:
                go.Transform.OnObjectStateChanged();
                foreach (var child in go.Transform.Children) MarkDestroyRequested(child.GameObject);
                break;
            case Component c:
                c.GameObject?.Transform.OnObjectStateChanged();
                break;
        }
    }

    internal void DestroyNow(EngineObject? target)
    {
        EnsureMainThread("DestroyImmediate", target?.Name);
        if (target is null || target.IsDestroyed) return;
        MarkDestroyRequested(target);
        DestroyOne(target);
    }

    private void ProcessDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        var now = Time.TimeSinceStart;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at > now) continue;
            var target = delayedDestroys[i].target;
            delayedDestroys.RemoveAt(i);
            if (target.IsDestroyRequested) continue;
            MarkDestroyRequested(target);
            destroyQueue.Add(target);
        }
    }

    /// <summary>While above zero (a scene being built, a copy being made), destruction waits for the end of that work.</summary>
    internal int deferDestroys;

    internal void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch) DestroyOne(target);
        }
    }

    private void DestroyOne(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go, bool parentGoing = false)
    {
        var children = go.Transform.Children;
        if (children.Count > 0)
        {
            foreach (var child in children.ToArray()) DestroyGameObject(child.GameObject, parentGoing: true);
            // The children leave together: one by one, each would shift the list of those still to go.
            go.Transform.DetachChildrenForDestroy();
        }
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        go.ForceInactiveForDestroy();
        go.IsDestroyed = true;
        if (go.Transform.Parent is null) go.Scene.RemoveRoot(go);
        else if (!parentGoing) go.Transform.DetachFromParentForDestroy();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyRequested = true;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c.awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        destroyedInLists++; // its slots are dropped by the next compaction; a queued Start is skipped
        CompactIfWorthIt();
        ComponentDestroyed?.Invoke(c);
    }

    /// <summary>Raised after a component's OnDestroy (routines, invocations and tweens owned by it are dropped).</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>The host tells every active component that the application was paused (true) or resumed (false).</summary>
    public void NotifyApplicationPause(bool paused) =>
        ForEachAwake(c => c.OnApplicationPause(paused), "OnApplicationPause");

    /// <summary>The host tells every active component that the application gained (true) or lost (false) focus.</summary>
    public void NotifyApplicationFocus(bool focused) =>
        ForEachAwake(c => c.OnApplicationFocus(focused), "OnApplicationFocus");

    /// <summary>The host tells every active component that the application is quitting. Runs once.</summary>
    public void NotifyApplicationQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        ForEachAwake(static c => c.OnApplicationQuit(), "OnApplicationQuit");
    }

    public bool IsQuitting { get; private set; }

    private void ForEachAwake(Action<Component> call, string what)
    {
        foreach (var c in components.ToArray())
            if (c.awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Invoke(c, call, what);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (ReferenceEquals(root.Scene, PersistentScene)) return;
        root.MoveRootToScene(PersistentScene);
    }

    internal void RaiseActiveSceneChanged(Scene old, Scene now) => ActiveSceneChanged?.Invoke(old, now);

    /// <summary>The scene that new root objects are created in (the active scene, or the scene being built).</summary>
    internal Scene SceneForNewObjects => buildingScene ?? ActiveScene;

    internal Scene? buildingScene;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            foreach (var s in additionalScenes) yield return s;
            yield return PersistentScene;
        }
    }

    internal readonly List<Scene> additionalScenes = [];

    public IEnumerable<Component> AllComponents => components.Where(static c => !c.IsDestroyed);

    /// <summary>
    /// Every component, as the list itself: iterating it allocates no enumerator (the platform's per-frame searches).
    /// It may still hold destroyed components (skip them: they are neither active nor enabled).
    /// </summary>
    internal List<Component> ComponentList => components;

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var c in components)
            if (c is T t && Findable(c, includeInactive)) return t;
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : Component =>
        components.OfType<T>().Where(c => Findable(c, includeInactive)).ToArray();

    /// <summary>Found by type: not being destroyed, and on an active object unless inactive ones are asked for.</summary>
    private static bool Findable(Component c, bool includeInactive) =>
        !c.IsDestroyRequested && !c.GameObject.IsDestroyRequested && (includeInactive || c.GameObject.ActiveInHierarchy);

    internal GameObject? FindGameObject(string name)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy) continue;
                if (root.Name == name) return root;
                var hit = FindActive(root.Transform, name);
                if (hit is not null) return hit;
            }
        return null;

        static GameObject? FindActive(Transform t, string name)
        {
            foreach (var child in t.Children)
            {
                if (!child.GameObject.ActiveInHierarchy) continue;
                if (child.GameObject.Name == name) return child.GameObject;
                var hit = FindActive(child, name);
                if (hit is not null) return hit;
            }
            return null;
        }
    }
}
