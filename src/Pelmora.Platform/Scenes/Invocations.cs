using System.Reflection;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// Timed invocations of a component's parameterless method by name, on scaled time, run in
/// FramePhase.AfterUpdate. A once-invocation is due <c>delay</c> seconds after it was scheduled; a repeating
/// one first after <c>delay</c>, then every <c>period</c>; a frame that covers several periods makes all the
/// calls it covers (in order). Invocations keep running while the component or its object is disabled and end
/// when the component is destroyed. An invocation never runs in the frame that scheduled it (a delay of 0
/// means the next frame), so scheduling from inside a call is safe. Stepped by <see cref="ScheduledQueue"/>.
/// </summary>
public sealed class InvokeScheduler
{
    private readonly Engine engine;
    private readonly ScheduledQueue queue;

    internal InvokeScheduler(Engine engine)
    {
        this.engine = engine;
        queue = new ScheduledQueue(engine);
        engine.ComponentDestroyed += CancelAll;
    }

    private sealed class Invocation(Component owner, string name, MethodInfo method, double due, double period) : Scheduled
    {
        public readonly Component Component = owner;
        public readonly string Name = name;
        private double due = due;

        public override bool IsReady(EngineTime time) => Reached(time.TimeSinceStart, due);

        public override void Run(EngineTime time)
        {
            if (period > 0) due += period;
            else Done = true;
            method.Invoke(Component, null);
        }

        public override string Describe() => $"invoked {Name} of {Component.GetType().Name}";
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
        var method = ParameterlessMethods.Find(owner.GetType(), methodName);
        if (method is null)
        {
            EngineLog.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        queue.Add(new Invocation(owner, methodName, method, engine.Time.TimeSinceStart + Math.Max(0, delay), period) { Owner = owner });
    }

    /// <summary>Cancels every invocation of <paramref name="owner"/> under <paramref name="methodName"/>.</summary>
    public void Cancel(Component owner, string methodName)
    {
        foreach (var i in Of(owner))
            if (i.Name == methodName) i.Done = true;
    }

    /// <summary>Cancels every invocation of <paramref name="owner"/>.</summary>
    public void CancelAll(Component owner)
    {
        foreach (var i in Of(owner)) i.Done = true;
    }

    public bool IsInvoking(Component owner) => Of(owner).Any();

    public bool IsInvoking(Component owner, string methodName) => Of(owner).Any(i => i.Name == methodName);

    private IEnumerable<Invocation> Of(Component owner) =>
        queue.Pending.Cast<Invocation>().Where(i => ReferenceEquals(i.Component, owner));

    internal void Step() => queue.Step();
}
