using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>How a scene was loaded. Loads replace the active scene (Single); Additive is reserved and not used.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The engine's load mode the client's screens name (LoadSceneMode.Single).")]
public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Scenes by name. A scene is code: a builder registered under the scene's name creates its objects and
/// wires their references; its build index is its place in the registry (from 0).
/// <para>Loading replaces the active scene: every object of the old scene is destroyed (OnDisable, OnDestroy),
/// objects kept with DontDestroyOnLoad (and single instances) survive, then the builder runs in the new
/// scene (Awake, OnEnable as objects are made; Start before their first update), then
/// <see cref="Engine.ActiveSceneChanged"/> (old, new) and <see cref="SceneLoaded"/> are raised.</para>
/// <para>A synchronous load asked for during a frame happens at the end of that frame (after end-of-frame
/// work and destruction); outside a frame it happens at once. An asynchronous load advances at the end of
/// each frame: its progress climbs to 0.9 over <see cref="FramesToLoad"/> frames, stops there while
/// <see cref="SceneLoadOperation.allowSceneActivation"/> is false, and once allowed the scene is activated
/// at the end of that frame (progress 1, isDone true, completed raised). Loads activate one at a time, in
/// the order asked for.</para>
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine engine;
    private readonly List<(string name, Action<Scene> build)> registry = [];
    private readonly List<SceneLoadOperation> queue = [];
    private readonly List<string> pendingSync = [];

    internal SceneLoader(Engine engine) => this.engine = engine;

    /// <summary>Frames an asynchronous load takes to reach 0.9 (at least 1).</summary>
    public int FramesToLoad { get; set; } = 2;

    /// <summary>Raised after a scene was built and made active.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after the objects of a replaced scene were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the scene's name on every registration, a replacing one too (the scene tables' check counts them).</summary>
    public event Action<string>? Registered;

    public IReadOnlyList<string> Names => registry.Select(static r => r.name).ToArray();

    public int Count => registry.Count;

    /// <summary>True while a load is waiting or in progress.</summary>
    public bool IsLoading => queue.Count > 0 || pendingSync.Count > 0;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        var i = IndexOf(name);
        if (i >= 0) registry[i] = (name, builder);
        else registry.Add((name, builder));
        Registered?.Invoke(name);
    }

    public void Register(string name, Action builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Register(name, _ => builder());
    }

    public bool Has(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name) => registry.FindIndex(r => r.name == name);

    public string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < registry.Count ? registry[buildIndex].name
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");

    /// <summary>Loads a scene synchronously: at once outside a frame, at the end of the frame inside one.</summary>
    public void Load(string name)
    {
        Require(name);
        if (!engine.InFrame) { Activate(name); return; }
        pendingSync.Add(name);
    }

    public void Load(int buildIndex) => Load(NameOf(buildIndex));

    /// <summary>Starts an asynchronous load; the operation can be yielded by a routine or awaited.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        Require(name);
        var op = new SceneLoadOperation(this, name);
        queue.Add(op);
        return op;
    }

    public SceneLoadOperation LoadAsync(int buildIndex) => LoadAsync(NameOf(buildIndex));

    /// <summary>Loads the active scene again (synchronously).</summary>
    public void ReloadActive() => Load(engine.ActiveScene.Name);

    private void Require(string name)
    {
        if (!Has(name)) throw new InvalidOperationException($"Scene '{name}' is not registered (registered: {string.Join(", ", Names)}).");
    }

    /// <summary>Runs at the end of each frame: advances the first waiting load and activates it when it may.</summary>
    internal void ProcessAtEndOfFrame()
    {
        // Synchronous loads asked for this frame go first, in order.
        while (pendingSync.Count > 0)
        {
            var name = pendingSync[0];
            pendingSync.RemoveAt(0);
            Activate(name);
        }
        var guard = 0;
        while (queue.Count > 0 && guard++ < 16)
        {
            var op = queue[0];
            if (op.framesLoaded < Math.Max(1, FramesToLoad))
            {
                op.framesLoaded++;
                op.progress = 0.9f * op.framesLoaded / Math.Max(1, FramesToLoad);
            }
            if (op.framesLoaded < Math.Max(1, FramesToLoad) || !op.allowSceneActivation) return;
            queue.RemoveAt(0);
            Activate(op.SceneName);
            op.Complete();
        }
    }

    private void Activate(string name)
    {
        var index = IndexOf(name);
        var builder = registry[index].build;
        var old = engine.ActiveScene;
        var next = new Scene(name, index);

        // Everything of the old scene goes, persistent objects stay. Objects made meanwhile (in an OnDestroy,
        // in the builder, in an Awake) belong to the new scene.
        engine.buildingScene = next;
        engine.deferDestroys++;
        try
        {
            foreach (var scene in engine.additionalScenes.Prepend(old).ToArray())
            {
                foreach (var root in scene.RootObjects.ToArray()) engine.DestroyNow(root);
                scene.DropRemovedRoots();
                scene.IsLoaded = false;
            }
            engine.additionalScenes.Clear();
            engine.ActiveScene = next;
            SafeRaise(() => SceneUnloaded?.Invoke(old), "sceneUnloaded");
            try { builder(next); }
            catch (Exception e) { EngineLog.Exception(e, $"builder of scene '{name}'"); }
        }
        finally
        {
            engine.deferDestroys--;
            engine.buildingScene = null;
        }
        engine.FlushDestroyQueue();
        EngineLog.Info($"scene '{name}' loaded");
        SafeRaise(() => engine.RaiseActiveSceneChanged(old, next), "activeSceneChanged");
        SafeRaise(() => SceneLoaded?.Invoke(next, LoadSceneMode.Single), "sceneLoaded");
    }

    private static void SafeRaise(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { EngineLog.Exception(e, $"{what} listener"); }
    }
}

/// <summary>
/// An asynchronous scene load. Yield it from a routine (resumes once <see cref="isDone"/>), poll it a frame
/// at a time, or await it. <see cref="progress"/> climbs to 0.9 while loading and stays there until
/// <see cref="allowSceneActivation"/> is true; it is 1 once the scene is active.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style names the client's loading screens read (progress, isDone, allowSceneActivation).")]
public sealed class SceneLoadOperation : IYieldInstruction
{
    private List<Action>? continuations;
    internal int framesLoaded;

    internal SceneLoadOperation(SceneLoader loader, string sceneName)
    {
        Loader = loader;
        SceneName = sceneName;
    }

    internal SceneLoader Loader { get; }
    public string SceneName { get; }

    public float progress { get; internal set; }
    public bool isDone { get; private set; }

    /// <summary>When false, the load stops at 0.9 until it is set to true. True by default.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Unused; kept for callers that set it.</summary>
    public int priority { get; set; }

    /// <summary>Raised on the main thread when the scene is active.</summary>
    public event Action<SceneLoadOperation>? completed;

    bool IYieldInstruction.KeepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { EngineLog.Exception(e, "scene load completed listener"); }
        if (continuations is { } list)
        {
            continuations = null;
            foreach (var c in list)
            {
                try { c(); }
                catch (Exception e) { EngineLog.Exception(e, "scene load continuation"); }
            }
        }
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly SceneLoadOperation op;
        internal Awaiter(SceneLoadOperation op) => this.op = op;
        public bool IsCompleted => op.isDone;
        public void OnCompleted(Action continuation) => (op.continuations ??= []).Add(continuation);
        public void GetResult() { }
    }

    public override string ToString() => $"load '{SceneName}' {progress:0.00}{(isDone ? " done" : "")}";
}
