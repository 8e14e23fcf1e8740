using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Timing;

/// <summary>A registration of the repeating-timer service; cancel it to stop the calls.</summary>
public sealed class RepeatingTimer
{
    internal RepeatingTimer(EngineObject? owner, double interval, Action action, bool realTime, double next)
    {
        Owner = owner;
        Interval = interval;
        Action = action;
        RealTime = realTime;
        Next = next;
    }

    public EngineObject? Owner { get; }
    public double Interval { get; }
    public bool RealTime { get; }
    internal Action Action { get; }
    internal double Next;

    /// <summary>True until cancelled or until its owner was destroyed.</summary>
    public bool IsActive { get; private set; } = true;

    public void Cancel() => IsActive = false;
}

/// <summary>
/// The repeating-timer service: calls an action every N seconds for an owner object, in
/// FramePhase.AfterUpdate. At most one call per frame: when a frame ends at or after the due time the
/// action runs once and the next call is due one interval after that frame (so a 0.01 s timer runs once a
/// frame). It runs on scaled time unless registered for real time, keeps running while the owner is
/// inactive, and stops for good when the owner is destroyed or the registration is cancelled.
/// </summary>
public sealed class RepeatingTimerService
{
    private readonly Engine engine;
    private readonly List<RepeatingTimer> timers = [];

    internal RepeatingTimerService(Engine engine) => this.engine = engine;

    public int Count => timers.Count(static t => t.IsActive);

    public RepeatingTimer Register(EngineObject? owner, double intervalSeconds, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(intervalSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(intervalSeconds), "The interval must be above 0.");
        var t = new RepeatingTimer(owner, intervalSeconds, action, realTime, Now(realTime) + intervalSeconds);
        timers.Add(t);
        return t;
    }

    /// <summary>Cancels every timer of <paramref name="owner"/>.</summary>
    public void CancelAll(EngineObject owner)
    {
        foreach (var t in timers)
            if (ReferenceEquals(t.Owner, owner)) t.Cancel();
    }

    private double Now(bool realTime) => realTime ? engine.Time.UnscaledTimeSinceStart : engine.Time.TimeSinceStart;

    internal void Step()
    {
        if (timers.Count == 0) return;
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = timers[i];
            if (!t.IsActive) continue;
            if (t.Owner is not null && t.Owner.IsGoing) { t.Cancel(); continue; }
            var now = Now(t.RealTime);
            if (now < t.Next - 1e-7) continue;
            t.Next = now + t.Interval;
            try { t.Action(); }
            catch (Exception e) { EngineLog.Exception(e, "repeating timer"); }
        }
        timers.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>Static view of the current engine's repeating-timer service.</summary>
public static class Timers
{
    /// <summary>Calls <paramref name="action"/> every <paramref name="intervalSeconds"/> for <paramref name="owner"/>.</summary>
    public static RepeatingTimer Register(EngineObject? owner, double intervalSeconds, Action action, bool realTime = false) =>
        Engine.Current.Timers.Register(owner, intervalSeconds, action, realTime);

    public static void CancelAll(EngineObject owner) => Engine.Current.Timers.CancelAll(owner);
}
