namespace Pelmora.Platform.Timing;

/// <summary>
/// Posts <c>await</c> continuations to the <see cref="MainThreadQueue"/>, so code that awaits on the main
/// thread continues on the main thread (at the queue's drain point of a later frame). The engine installs it
/// for the duration of every frame; the window installs it for good.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue queue;

    public MainThreadSynchronizationContext(MainThreadQueue queue) => this.queue = queue;

    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    /// <summary>Runs at once on the main thread; from another thread, posts and waits until the main thread ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (queue.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim(false);
        Exception? failure = null;
        queue.Post(() =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
#pragma warning disable RS0030 // Send is synchronous by contract; only a worker thread waits here (the main thread runs it at once)
        done.Wait();
#pragma warning restore RS0030
        if (failure is not null) throw new InvalidOperationException("The posted action failed on the main thread.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;
}
