using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Testing;

/// <summary>
/// Waits within a bound of real time for work that other threads finish (sockets, web requests, SDK callbacks):
/// either draining a main-thread queue on the test thread, or stepping a headless host's frames, until a
/// condition holds. Game time still moves only by the frames stepped.
/// </summary>
public static class Pump
{
    public static bool Until(MainThreadQueue queue, Func<bool> condition, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            queue.Drain();
            if (condition()) return true;
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Drains for a while (to show that something does NOT happen).</summary>
    public static void For(MainThreadQueue queue, int ms) => Until(queue, () => false, ms);

    /// <summary>Steps frames of <paramref name="frameSeconds"/> on the host until the condition holds (checked before each frame), within <paramref name="timeoutMs"/> of real time.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, double frameSeconds = 0.05, int timeoutMs = 10000) =>
        Until(() => host.Step(frameSeconds), condition, timeoutMs);

    /// <summary>As <see cref="Until(HeadlessHost, Func{bool}, double, int)"/> with a test's own frame step (one that also moves another clock).</summary>
    public static bool Until(Action step, Func<bool> condition, int timeoutMs = 10000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            if (condition()) return true;
            if (DateTime.UtcNow >= deadline) return false;
            step();
            if (!condition()) Thread.Sleep(2);
        }
    }

    /// <summary>Steps frames for a while of real time (to show that something does NOT happen).</summary>
    public static void For(HeadlessHost host, int ms, double frameSeconds = 0.05) => Until(host, () => false, frameSeconds, ms);
}
