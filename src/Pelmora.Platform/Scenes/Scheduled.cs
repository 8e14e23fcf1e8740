using System.Collections.Concurrent;
using System.Reflection;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// One piece of work that runs later on the main thread for a scene object (or for none): a timed invocation,
/// a routine's wait, an awaited delay or a repeating timer. Each kind says when it is ready and what running it
/// does; the rules they share live in <see cref="ScheduledQueue"/>.
/// </summary>
internal abstract class Scheduled
{
    /// <summary>The object whose end drops the work; null for work that no object owns.</summary>
    public EngineObject? Owner;

    /// <summary>The frame the work was armed in; it never runs in that frame.</summary>
    public int ArmedFrame;

    /// <summary>Ran for good, cancelled or dropped: it leaves the queue at the end of the next step.</summary>
    public bool Done;

    public abstract bool IsReady(EngineTime time);

    /// <summary>Runs the work. Sets its next due time, or <see cref="Done"/>, before calling into user code.</summary>
    public abstract void Run(EngineTime time);

    /// <summary>The owner is going or the readiness check failed: the work ends without running.</summary>
    public virtual void Drop() => Done = true;

    /// <summary>How the log names the work when it fails.</summary>
    public abstract string Describe();

    /// <summary>The one due rule: the time is reached, give or take the rounding of summed frame times.</summary>
    public static bool Reached(double now, double due) => now >= due - 1e-7;
}

/// <summary>
/// The one step rule of everything that runs later, for the engine's frame-stepped services. Nothing runs in
/// the frame that armed it (so scheduling from inside a call is safe); work whose owner is going (destroyed or
/// being destroyed) is dropped, never run; ready work runs, and runs again while it stays ready (a repeating
/// invocation that one long frame made due several times), with at most <see cref="MaxRepeatsPerStep"/> such
/// repeats in a step; a failure is logged and the rest goes on. Work added during a step waits for the next one.
/// Main thread only.
/// </summary>
internal sealed class ScheduledQueue(Engine engine)
{
    /// <summary>Bounds the repeats of one step, so work that keeps itself due cannot hang a frame.</summary>
    public const int MaxRepeatsPerStep = 10_000;

    private readonly List<Scheduled> entries = [];

    /// <summary>Work that has not run for good, been cancelled or been dropped.</summary>
    public int Count => entries.Count(static w => !w.Done);

    public IEnumerable<Scheduled> Pending => entries.Where(static w => !w.Done);

    /// <summary>Arms the work now: it can run from the next frame on.</summary>
    public void Add(Scheduled work)
    {
        Arm(work);
        entries.Add(work);
    }

    /// <summary>Arms work already in the queue again (a routine that yielded).</summary>
    public void Arm(Scheduled work) => work.ArmedFrame = engine.Time.FrameCount;

    public void Step()
    {
        if (entries.Count == 0) return;
        var time = engine.Time;
        var frame = time.FrameCount;
        var count = entries.Count;
        var repeats = 0;
        for (var i = 0; i < count; i++)
        {
            var work = entries[i];
            var first = true;
            while (!work.Done && work.ArmedFrame < frame && (first || repeats < MaxRepeatsPerStep))
            {
                if (work.Owner is { IsGoing: true })
                {
                    work.Drop();
                    break;
                }
                bool ready;
                try { ready = work.IsReady(time); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"wait condition of {work.Describe()}");
                    work.Drop();
                    break;
                }
                if (!ready) break;
                if (!first) repeats++;
                first = false;
                try { work.Run(time); }
                catch (TargetInvocationException e) when (e.InnerException is not null) { EngineLog.Exception(e.InnerException, work.Describe()); }
                catch (Exception e) { EngineLog.Exception(e, work.Describe()); }
            }
        }
        entries.RemoveAll(static w => w.Done);
    }
}

/// <summary>The lookup of a component's parameterless method by name, for invocations and routines started by name.</summary>
internal static class ParameterlessMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Found = new();

    /// <summary>The instance method <paramref name="name"/> without parameters, of any access, on the type or a base type.</summary>
    public static MethodInfo? Find(Type type, string name) => Found.GetOrAdd((type, name), static k => Search(k.Item1, k.Item2));

    private static MethodInfo? Search(Type type, string name)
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
