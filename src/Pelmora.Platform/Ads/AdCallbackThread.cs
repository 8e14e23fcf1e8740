using System.Collections.Concurrent;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Ads;

/// <summary>
/// The thread an ads SDK calls back on: one background thread that runs posted callbacks in order.
/// A callback that throws is logged and does not stop the thread.
/// </summary>
public sealed class AdCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly ManualResetEventSlim running = new(initialState: true);
    private int pending;

    public AdCallbackThread(string name = "ads-sdk")
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    public int Pending => Volatile.Read(ref pending);

    /// <summary>Holds callbacks back until <see cref="Resume"/> (tests use it to act between a request and its answer).</summary>
    public void Pause() => running.Reset();

    public void Resume() => running.Set();

    public void Post(Action callback)
    {
        Interlocked.Increment(ref pending);
        try { queue.Add(callback); }
        catch (InvalidOperationException) { Interlocked.Decrement(ref pending); } // disposed: the SDK is gone
    }

    /// <summary>Waits (bounded) until every posted callback has run; for tests and shutdown.</summary>
    public bool WaitIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => Pending == 0, timeout);

    private void Run()
    {
        foreach (var callback in queue.GetConsumingEnumerable())
        {
#pragma warning disable RS0030 // the SDK's own thread, held while a test pauses it; Resume and Dispose release it
            running.Wait();
#pragma warning restore RS0030
            try { callback(); }
            catch (Exception e) { EngineLog.Exception(e, "ads callback"); }
            finally { Interlocked.Decrement(ref pending); }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        running.Set();
    }
}
