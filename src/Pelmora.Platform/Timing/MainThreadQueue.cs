using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Timing;

/// <summary>
/// Actions posted from any thread, run on the main thread at one fixed point of each frame,
/// in arrival order. Sockets, web requests, ads and analytics callbacks all come through here.
/// Bounded both ways: a frame runs at most <see cref="FrameBudget"/> of them (the rest wait for the next
/// frame, in order), and a sender that can shed load (a socket's pushes) posts with <see cref="TryPost"/>,
/// which refuses once <see cref="Capacity"/> actions wait, so a flood cannot grow the queue without end.
/// </summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "It is a queue: the main thread's queue of work posted from other threads.")]
public sealed class MainThreadQueue
{
    /// <summary>Actions one frame runs at most.</summary>
    public const int DefaultFrameBudget = 2000;

    /// <summary>Actions that may wait before <see cref="TryPost"/> refuses.</summary>
    public const int DefaultCapacity = 20_000;

    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId;
    private int pending;

    public MainThreadQueue() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public int Pending => Volatile.Read(ref pending);

    public int Capacity { get; set; } = DefaultCapacity;

    public int FrameBudget { get; set; } = DefaultFrameBudget;

    /// <summary>Claims the calling thread as the main thread.</summary>
    public void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues an action whatever waits already (for one-off callbacks: a reply, a close).</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Interlocked.Increment(ref pending);
        queue.Enqueue(action);
    }

    /// <summary>Queues an action unless <see cref="Capacity"/> actions wait already; false when refused.</summary>
    public bool TryPost(Action action)
    {
        if (Volatile.Read(ref pending) >= Capacity) return false;
        Post(action);
        return true;
    }

    /// <summary>Runs what was queued before the call; actions posted while draining wait for the next drain.</summary>
    public int Drain() => Drain(int.MaxValue);

    /// <summary>As <see cref="Drain()"/>, running at most <paramref name="budget"/> actions.</summary>
    public int Drain(int budget)
    {
        var count = Math.Min(Volatile.Read(ref pending), budget);
        var ran = 0;
        while (ran < count && queue.TryDequeue(out var action))
        {
            ran++;
            Interlocked.Decrement(ref pending);
            try { action(); }
            catch (Exception e) { EngineLog.Exception(e, "main-thread action"); }
        }
        return ran;
    }

    /// <summary>One frame's share: at most <see cref="FrameBudget"/> actions.</summary>
    public int DrainFrame() => Drain(FrameBudget);
}
