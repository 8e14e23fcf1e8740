using System.Runtime.CompilerServices;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Timing;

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

/// <summary>The engine's list of pending awaited delays.</summary>
public sealed class DelayScheduler
{
    private readonly Engine engine;
    private readonly List<Pending> pending = [];

    internal DelayScheduler(Engine engine) => this.engine = engine;

    private sealed class Pending
    {
        public EngineObject? Owner;
        public bool HasOwner;
        public DelayAwaitable.Mode Mode;
        public double Due;
        public Func<bool>? Condition;
        public required Action Continuation;
        public int Frame;
        public bool Done;
        public DelayAwaitable.CancelState? Cancel;
    }

    /// <summary>Delays not yet resumed or dropped.</summary>
    public int Count => pending.Count;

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
        pending.Add(new Pending
        {
            Owner = owner,
            HasOwner = owner is not null,
            Mode = mode,
            Due = mode == DelayAwaitable.Mode.ScaledTime ? time.TimeSinceStart + seconds : time.UnscaledTimeSinceStart + seconds,
            Condition = condition,
            Continuation = continuation,
            Frame = time.FrameCount,
            Cancel = cancel,
        });
    }

    internal void Step()
    {
        if (pending.Count == 0) return;
        var time = engine.Time;
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = pending[i];
            if (p.Done || p.Frame >= time.FrameCount) continue;
            if (p.HasOwner && p.Owner!.IsGoing)
            {
                p.Done = true; // dropped: the awaiting method never resumes into a destroyed owner
                continue;
            }
            if (p.Cancel is { } c && c.Token.IsCancellationRequested) c.Cancelled = true; // resumes into OperationCanceledException
            else if (!IsDue(p, time)) continue;
            if (p.Done) continue;
            p.Done = true;
            try { p.Continuation(); }
            catch (Exception e) { EngineLog.Exception(e, "awaited delay continuation"); }
        }
        pending.RemoveAll(static p => p.Done);
    }

    private static bool IsDue(Pending p, EngineTime time)
    {
        try
        {
            return p.Mode switch
            {
                DelayAwaitable.Mode.ScaledTime => time.TimeSinceStart >= p.Due - 1e-7,
                DelayAwaitable.Mode.Condition => p.Condition!(),
                _ => time.UnscaledTimeSinceStart >= p.Due - 1e-7,
            };
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "awaited condition");
            p.Done = true; // a failing condition drops the wait
            return true;
        }
    }
}
