using System.Runtime.CompilerServices;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// Awaited delays on the main thread, polled once a frame (FramePhase.AfterUpdate) against the engine's
/// real (unscaled) time: <c>await Delay.Ms(this, 500);</c>. Many may be pending at once and none needs
/// cancelling: when the owner is destroyed (or being destroyed) by the time the delay is due, the
/// continuation is dropped and the awaiting method simply never resumes. A delay resumes no earlier than
/// the next frame, even for 0 ms.
/// </summary>
public static class Delay
{
    /// <summary>Waits <paramref name="milliseconds"/> of real time; never resumes if <paramref name="owner"/> is destroyed meanwhile.</summary>
    public static DelayAwaitable Ms(EngineObject? owner, int milliseconds) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.RealTime, milliseconds / 1000.0, null);

    /// <summary>Waits <paramref name="milliseconds"/> of real time with no owner (always resumes).</summary>
    public static DelayAwaitable Ms(int milliseconds) => Ms(null, milliseconds);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public static DelayAwaitable Seconds(EngineObject? owner, double seconds) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.RealTime, seconds, null);

    /// <summary>Waits <paramref name="seconds"/> of scaled (game) time.</summary>
    public static DelayAwaitable ScaledSeconds(EngineObject? owner, double seconds) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.ScaledTime, seconds, null);

    /// <summary>Waits for the next frame.</summary>
    public static DelayAwaitable NextFrame(EngineObject? owner = null) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.RealTime, 0, null);

    /// <summary>Waits, one frame at a time, until <paramref name="condition"/> holds (checked from the next frame on).</summary>
    public static DelayAwaitable Until(EngineObject? owner, Func<bool> condition) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.Condition, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>As <see cref="Ms(EngineObject?, int)"/>; when <paramref name="cancellation"/> is cancelled first, the await throws <see cref="OperationCanceledException"/> (checked once a frame).</summary>
    public static DelayAwaitable Ms(EngineObject? owner, int milliseconds, CancellationToken cancellation) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.RealTime, milliseconds / 1000.0, null, cancellation);

    /// <summary>As <see cref="Until(EngineObject?, Func{bool})"/>, ending with <see cref="OperationCanceledException"/> when cancelled first.</summary>
    public static DelayAwaitable Until(EngineObject? owner, Func<bool> condition, CancellationToken cancellation) =>
        new(Engine.Current.Delays, owner, DelayAwaitable.Mode.Condition, 0, condition ?? throw new ArgumentNullException(nameof(condition)), cancellation);
}

/// <summary>An awaitable delay made by <see cref="Delay"/>; await it once.</summary>
public readonly struct DelayAwaitable
{
    internal enum Mode { RealTime, ScaledTime, Condition }

    private readonly DelayScheduler scheduler;
    private readonly EngineObject? owner;
    private readonly Mode mode;
    private readonly double seconds;
    private readonly Func<bool>? condition;
    private readonly CancelState? cancel;

    internal sealed class CancelState
    {
        public CancellationToken Token;
        public bool Cancelled;
    }

    internal DelayAwaitable(DelayScheduler scheduler, EngineObject? owner, Mode mode, double seconds, Func<bool>? condition,
        CancellationToken cancellation = default)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        this.mode = mode;
        this.seconds = seconds;
        this.condition = condition;
        cancel = cancellation.CanBeCanceled ? new CancelState { Token = cancellation } : null;
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly DelayAwaitable delay;
        internal Awaiter(DelayAwaitable delay) => this.delay = delay;

        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            var d = delay;
            d.scheduler.Add(d.owner, d.mode, d.seconds, d.condition, continuation, d.cancel);
        }

        public void GetResult()
        {
            if (delay.cancel is { Cancelled: true } c) throw new OperationCanceledException(c.Token);
        }
    }
}

/// <summary>The engine's pending awaited delays, stepped by <see cref="ScheduledQueue"/>.</summary>
public sealed class DelayScheduler
{
    private readonly Engine engine;
    private readonly ScheduledQueue queue;

    internal DelayScheduler(Engine engine)
    {
        this.engine = engine;
        queue = new ScheduledQueue(engine);
    }

    private sealed class Pending(DelayAwaitable.Mode mode, double due, Func<bool>? condition, Action continuation,
        DelayAwaitable.CancelState? cancel) : Scheduled
    {
        public override bool IsReady(EngineTime time)
        {
            if (cancel is { } c && c.Token.IsCancellationRequested)
            {
                c.Cancelled = true; // resumes into OperationCanceledException
                return true;
            }
            return mode switch
            {
                DelayAwaitable.Mode.ScaledTime => Reached(time.TimeSinceStart, due),
                DelayAwaitable.Mode.Condition => condition!(),
                _ => Reached(time.UnscaledTimeSinceStart, due),
            };
        }

        public override void Run(EngineTime time)
        {
            Done = true;
            continuation();
        }

        // Dropped (owner going, failing condition): the awaiting method never resumes into a destroyed owner.
        public override string Describe() => "awaited delay";
    }

    /// <summary>Delays not yet resumed or dropped.</summary>
    public int Count => queue.Count;

    internal void Add(EngineObject? owner, DelayAwaitable.Mode mode, double seconds, Func<bool>? condition, Action continuation,
        DelayAwaitable.CancelState? cancel = null)
    {
        if (!engine.MainThread.IsMainThread)
        {
            // Awaited off the main thread: register on the main thread.
            engine.MainThread.Post(() => Add(owner, mode, seconds, condition, continuation, cancel));
            return;
        }
        var time = engine.Time;
        var due = mode == DelayAwaitable.Mode.ScaledTime ? time.TimeSinceStart + seconds : time.UnscaledTimeSinceStart + seconds;
        queue.Add(new Pending(mode, due, condition, continuation, cancel) { Owner = owner });
    }

    internal void Step() => queue.Step();
}
