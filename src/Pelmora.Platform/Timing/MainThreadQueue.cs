using System.Collections.Concurrent;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Timing;

/// <summary>
/// Actions posted from any thread, run on the main thread at one fixed point of each frame,
/// in arrival order. Sockets, web requests, ads and analytics callbacks all come through here.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId;

    public MainThreadQueue() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public int Pending => queue.Count;

    /// <summary>Claims the calling thread as the main thread.</summary>
    public void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before the call; actions posted while draining wait for the next drain.</summary>
    public int Drain()
    {
        var count = queue.Count;
        var ran = 0;
        while (ran < count && queue.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { EngineLog.Exception(e, "main-thread action"); }
        }
        return ran;
    }
}
