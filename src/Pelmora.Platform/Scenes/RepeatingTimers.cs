using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>A registration of the repeating-timer service; cancel it to stop the calls.</summary>
public sealed class RepeatingTimer
{
    private readonly Work work;

    internal RepeatingTimer(EngineObject? owner, double interval, Action action, bool realTime, double next)
    {
        Owner = owner;
        Interval = interval;
        RealTime = realTime;
        work = new Work(this, action, next) { Owner = owner };
    }

    public EngineObject? Owner { get; }
    public double Interval { get; }
    public bool RealTime { get; }

    /// <summary>True until cancelled or until its owner was destroyed.</summary>
    public bool IsActive { get; private set; } = true;

    public void Cancel()
    {
        IsActive = false;
        work.Done = true;
    }

    internal Scheduled Scheduled => work;

    private sealed class Work(RepeatingTimer timer, Action action, double next) : Scheduled
    {
        private double next = next;

        private double Now(EngineTime time) => timer.RealTime ? time.UnscaledTimeSinceStart : time.TimeSinceStart;

        public override bool IsReady(EngineTime time) => Reached(Now(time), next);

        public override void Run(EngineTime time)
        {
            next = Now(time) + timer.Interval;
            action();
        }

        public override void Drop() => timer.Cancel();

        public override string Describe() => "repeating timer";
    }
}

/// <summary>
/// The repeating-timer service: calls an action every N seconds for an owner object, in
/// FramePhase.AfterUpdate. At most one call per frame: when a frame ends at or after the due time the
/// action runs once and the next call is due one interval after that frame (so a 0.01 s timer runs once a
/// frame). It runs on scaled time unless registered for real time, keeps running while the owner is
/// inactive, and stops for good when the owner is destroyed or the registration is cancelled.
/// Stepped by <see cref="ScheduledQueue"/>.
/// </summary>
public sealed class RepeatingTimerService
{
    private readonly Engine engine;
    private readonly ScheduledQueue queue;

    internal RepeatingTimerService(Engine engine)
    {
        this.engine = engine;
        queue = new ScheduledQueue(engine);
    }

    public int Count => queue.Count;

    public RepeatingTimer Register(EngineObject? owner, double intervalSeconds, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(intervalSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(intervalSeconds), "The interval must be above 0.");
        var time = engine.Time;
        var now = realTime ? time.UnscaledTimeSinceStart : time.TimeSinceStart;
        var t = new RepeatingTimer(owner, intervalSeconds, action, realTime, now + intervalSeconds);
        queue.Add(t.Scheduled);
        return t;
    }

    /// <summary>Cancels every timer of <paramref name="owner"/>.</summary>
    public void CancelAll(EngineObject owner)
    {
        foreach (var w in queue.Pending)
            if (ReferenceEquals(w.Owner, owner)) w.Drop();
    }

    internal void Step() => queue.Step();
}

/// <summary>Static view of the current engine's repeating-timer service.</summary>
public static class Timers
{
    /// <summary>Calls <paramref name="action"/> every <paramref name="intervalSeconds"/> for <paramref name="owner"/>.</summary>
    public static RepeatingTimer Register(EngineObject? owner, double intervalSeconds, Action action, bool realTime = false) =>
        Engine.Current.Timers.Register(owner, intervalSeconds, action, realTime);

    public static void CancelAll(EngineObject owner) => Engine.Current.Timers.CancelAll(owner);
}
