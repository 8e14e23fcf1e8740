using Pelmora.Platform.Timing;

namespace Pelmora.Testing;

/// <summary>Drains a main-thread queue on the test thread until a condition holds, within a bound of real time.</summary>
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
}
