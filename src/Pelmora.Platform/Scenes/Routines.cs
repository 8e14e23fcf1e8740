using System.Collections;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// A started frame-stepped routine. Yield it from another routine to wait until it has finished
/// (or was stopped). <see cref="IsRunning"/> turns false when it finishes, is stopped, fails, or its
/// owner's object is deactivated or destroyed.
/// </summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal List<Coroutine>? Waiters;
    internal WaitKind Kind;
    internal double Until;
    internal object? WaitingOn;
    internal bool YieldedAtEnd;

    /// <summary>Its place in the scheduler's queue: armed again at every yield, done when it ends.</summary>
    internal readonly Scheduled Work;

    internal Coroutine(RoutineScheduler scheduler, Component? owner, IEnumerator root, string? methodName)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName;
        Stack.Push(root);
        Work = new RoutineWork(scheduler, this) { Owner = owner };
    }

    private sealed class RoutineWork(RoutineScheduler scheduler, Coroutine routine) : Scheduled
    {
        public override bool IsReady(EngineTime time) => RoutineScheduler.IsReady(routine, time);
        public override void Run(EngineTime time) => scheduler.Advance(routine);
        public override void Drop() => scheduler.Finish(routine);
        public override string Describe() => "routine " + RoutineScheduler.Describe(routine);
    }

    /// <summary>The component that runs it (null for engine-level routines).</summary>
    public Component? Owner { get; }

    /// <summary>The enumerator it was started with.</summary>
    public IEnumerator Root { get; }

    /// <summary>The method name it was started by (StartCoroutine(string)), if any.</summary>
    public string? MethodName { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    internal enum WaitKind { Frame, ScaledUntil, RealUntil, EndOfFrame, Instruction, Routine, Task }
}

/// <summary>
/// Runs the frame-stepped routines of every component. A routine runs synchronously up to its first
/// yield when started; after that it is resumed in FramePhase.AfterUpdate (EndOfFrame for
/// <see cref="WaitForEndOfFrame"/>), never earlier than the next frame. It can yield:
/// <list type="bullet">
/// <item>null (or any unrecognised value): resume next frame;</item>
/// <item><see cref="WaitForSeconds"/> (scaled time) and <see cref="WaitForSecondsRealtime"/>;</item>
/// <item><see cref="WaitForEndOfFrame"/>;</item>
/// <item>an <see cref="IEnumerator"/>: runs it as a nested routine at once, and continues when it ends;</item>
/// <item>a started <see cref="Coroutine"/>: continues when that one has ended (at once if it already has);</item>
/// <item>any <see cref="IYieldInstruction"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a scene load): polled once a frame;</item>
/// <item>a <see cref="Task"/>: continues on the first frame after it completed.</item>
/// </list>
/// Routines of a component stop when its object is deactivated or when it is destroyed (disabling only the
/// component does not stop them). An exception ends the routine and is logged. Waits are stepped by
/// <see cref="ScheduledQueue"/>; the end-of-frame waits have their own pass.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly ScheduledQueue running;
    private List<Coroutine> endOfFrame = [];
    private List<Coroutine> endOfFrameBatch = []; // the pass walks the waits taken out of the list; swapped, not copied
    private readonly Dictionary<Component, List<Coroutine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private bool inEndOfFramePass;

    internal RoutineScheduler(Engine engine)
    {
        this.engine = engine;
        running = new ScheduledQueue(engine);
        engine.ObjectActiveChanged += OnObjectActiveChanged;
        engine.ComponentDestroyed += StopAll;
    }

    /// <summary>Number of routines currently running.</summary>
    public int Count => running.Count;

    /// <summary>Starts an engine-level routine with no owner (stopped only by <see cref="Stop(Coroutine?)"/>).</summary>
    public Coroutine Start(IEnumerator routine) => Start(null, routine, null);

    internal Coroutine Start(Component? owner, IEnumerator routine, string? methodName)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(this, owner, routine, methodName);
        if (owner is not null)
        {
            if (owner.IsDestroyRequested || owner.GameObject.IsDestroyRequested || !owner.GameObject.ActiveInHierarchy)
            {
                EngineLog.Warning($"routine {methodName ?? routine.GetType().Name} could not be started: '{owner.Name}' is inactive or destroyed");
                c.IsRunning = false;
                return c;
            }
            if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = [];
            list.Add(c);
        }
        running.Add(c.Work);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine? routine)
    {
        if (routine is null || !routine.IsRunning) return;
        Finish(routine);
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var c in list.ToArray())
            if (ReferenceEquals(c.Root, routine)) Finish(c);
    }

    public void Stop(Component owner, string methodName)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var c in list.ToArray())
            if (c.MethodName == methodName) Finish(c);
    }

    public void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var c in list.ToArray()) Finish(c);
    }

    /// <summary>Routines of a component that are still running.</summary>
    public int CountOf(Component owner) =>
        byOwner.TryGetValue(owner, out var list) ? list.Count(static c => c.IsRunning) : 0;

    private void OnObjectActiveChanged(GameObject go, bool active)
    {
        if (active || byOwner.Count == 0) return;
        foreach (var component in go.Components)
            if (byOwner.ContainsKey(component)) StopAll(component);
    }

    internal void Step() => running.Step();

    internal void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0 || inEndOfFramePass) return;
        var frame = engine.Time.FrameCount;
        var batch = endOfFrame;
        endOfFrame = endOfFrameBatch;
        endOfFrameBatch = batch;
        inEndOfFramePass = true;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c.IsRunning || c.Kind != Coroutine.WaitKind.EndOfFrame) continue;
                if (c.Owner is { IsGoing: true }) { Finish(c); continue; }
                // Yielded from this very pass: it waits for the next frame's end.
                if (c.Work.ArmedFrame == frame && c.YieldedAtEnd) { endOfFrame.Add(c); continue; }
                Advance(c);
            }
        }
        finally
        {
            batch.Clear();
            inEndOfFramePass = false;
        }
    }

    /// <summary>Whether the routine's wait is over (end-of-frame waits are over only in their own pass).</summary>
    internal static bool IsReady(Coroutine c, EngineTime time) => c.Kind switch
    {
        Coroutine.WaitKind.Frame => true,
        Coroutine.WaitKind.ScaledUntil => Scheduled.Reached(time.TimeSinceStart, c.Until),
        Coroutine.WaitKind.RealUntil => Scheduled.Reached(time.UnscaledTimeSinceStart, c.Until),
        Coroutine.WaitKind.Instruction => !((IYieldInstruction)c.WaitingOn!).KeepWaiting,
        Coroutine.WaitKind.Routine => !((Coroutine)c.WaitingOn!).IsRunning,
        Coroutine.WaitKind.Task => ((Task)c.WaitingOn!).IsCompleted,
        _ => false,
    };

    internal void Advance(Coroutine c)
    {
        while (c.IsRunning)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"routine {Describe(c)}");
                Finish(c);
                return;
            }
            if (!c.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0) { Finish(c); return; }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other when !other.IsRunning:
                    continue;
                case Coroutine other:
                    (other.Waiters ??= []).Add(c);
                    Wait(c, Coroutine.WaitKind.Routine, 0, other);
                    return;
                case WaitForSeconds w:
                    Wait(c, Coroutine.WaitKind.ScaledUntil, engine.Time.TimeSinceStart + w.Seconds, null);
                    return;
                case WaitForSecondsRealtime w:
                    Wait(c, Coroutine.WaitKind.RealUntil, engine.Time.UnscaledTimeSinceStart + w.Seconds, null);
                    return;
                case WaitForEndOfFrame:
                    Wait(c, Coroutine.WaitKind.EndOfFrame, 0, null);
                    endOfFrame.Add(c);
                    return;
                case IYieldInstruction instruction:
                    Wait(c, Coroutine.WaitKind.Instruction, 0, instruction);
                    return;
                case Task task:
                    Wait(c, Coroutine.WaitKind.Task, 0, task);
                    return;
                default:
                    Wait(c, Coroutine.WaitKind.Frame, 0, null);
                    return;
            }
        }
    }

    private void Wait(Coroutine c, Coroutine.WaitKind kind, double until, object? on)
    {
        c.Kind = kind;
        c.Until = until;
        c.WaitingOn = on;
        running.Arm(c.Work);
        c.YieldedAtEnd = inEndOfFramePass;
    }

    internal void Finish(Coroutine c)
    {
        if (!c.IsRunning) return;
        c.IsRunning = false;
        c.Work.Done = true;
        c.WaitingOn = null;
        c.Stack.Clear();
        if (c.Owner is not null && byOwner.TryGetValue(c.Owner, out var list))
        {
            list.Remove(c);
            if (list.Count == 0) byOwner.Remove(c.Owner);
        }
        // Routines waiting on this one continue at once, as if the finished routine had been nested in them.
        if (c.Waiters is { } waiters)
        {
            c.Waiters = null;
            foreach (var w in waiters)
                if (w.IsRunning && w.Kind == Coroutine.WaitKind.Routine && ReferenceEquals(w.WaitingOn, c)) Advance(w);
        }
    }

    internal static string Describe(Coroutine c) =>
        $"{c.MethodName ?? c.Root.GetType().Name}{(c.Owner is null ? "" : $" of {c.Owner.GetType().Name} on '{c.Owner.GameObject.Name}'")}";
}
