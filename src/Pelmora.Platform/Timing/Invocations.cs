using System.Collections.Concurrent;
using System.Reflection;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Timing;

/// <summary>
/// Timed invocations of a component's parameterless method by name, on scaled time, run in
/// FramePhase.AfterUpdate. A once-invocation is due <c>delay</c> seconds after it was scheduled; a repeating
/// one first after <c>delay</c>, then every <c>period</c>; a frame that covers several periods makes all the
/// calls it covers (in order). Invocations keep running while the component or its object is disabled and end
/// when the component is destroyed. An invocation never runs in the frame that scheduled it (a delay of 0
/// means the next frame), so scheduling from inside a call is safe.
/// </summary>
public sealed class InvokeScheduler
{
    private const int MaxCallsPerFrame = 10_000;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Engine engine;
    private readonly List<Entry> entries = [];

    internal InvokeScheduler(Engine engine)
    {
        this.engine = engine;
        engine.ComponentDestroyed += CancelAll;
    }

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public double Period; // 0 or less: once
        public bool Cancelled;
        public int Frame;
    }

    public void Invoke(Component owner, string methodName, float delay) => Schedule(owner, methodName, delay, -1);

    public void InvokeRepeating(Component owner, string methodName, float delay, float period)
    {
        if (!(period > 0))
        {
            EngineLog.Error($"InvokeRepeating {methodName}: the period must be above 0 (was {period})");
            return;
        }
        Schedule(owner, methodName, delay, period);
    }

    private void Schedule(Component owner, string methodName, float delay, double period)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed) return;
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static k => Find(k.Item1, k.Item2));
        if (method is null)
        {
            EngineLog.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Method = method,
            Due = engine.Time.TimeSinceStart + Math.Max(0, delay),
            Period = period,
            Frame = engine.Time.FrameCount,
        });
    }

    /// <summary>Cancels every invocation of <paramref name="owner"/> under <paramref name="methodName"/>.</summary>
    public void Cancel(Component owner, string methodName)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName) e.Cancelled = true;
    }

    /// <summary>Cancels every invocation of <paramref name="owner"/>.</summary>
    public void CancelAll(Component owner)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner)) e.Cancelled = true;
    }

    public bool IsInvoking(Component owner)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner)) return true;
        return false;
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == methodName) return true;
        return false;
    }

    internal void Step()
    {
        if (entries.Count == 0) return;
        var now = engine.Time.TimeSinceStart;
        var count = entries.Count;
        var calls = 0;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Frame >= engine.Time.FrameCount) continue; // armed this frame: from the next frame on
            while (!e.Cancelled && now >= e.Due - 1e-7 && calls < MaxCallsPerFrame)
            {
                if (e.Owner.IsGoing) { e.Cancelled = true; break; }
                if (e.Period > 0) e.Due += e.Period;
                else e.Cancelled = true;
                calls++;
                try { e.Method.Invoke(e.Owner, null); }
                catch (TargetInvocationException ex) { EngineLog.Exception(ex.InnerException ?? ex, $"invoked {e.Name} of {e.Owner.GetType().Name}"); }
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }
}
