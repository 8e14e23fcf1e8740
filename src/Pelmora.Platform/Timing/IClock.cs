using System.Diagnostics;

namespace Pelmora.Platform.Timing;

/// <summary>
/// The engine's time source: unscaled, monotonic seconds for everything frame-timed, and the local wall time
/// for stamps and calendar times. The window runs on real time; tests step (and seek) a manual clock.
/// </summary>
public interface IClock
{
    double Now { get; }

    /// <summary>The local date and time now.</summary>
    DateTime LocalNow { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
#pragma warning disable RS0030 // the time source itself: the one place that reads the system's wall time
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>The wall time at which the clock stood at zero seconds; the real time of its making unless a test seeks it.</summary>
#pragma warning disable RS0030 // the time source itself: a manual clock starts at the real time of its making
    public DateTime LocalStart { get; set; } = DateTime.Now;
#pragma warning restore RS0030

    public DateTime LocalNow => LocalStart.AddSeconds(Now);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}

/// <summary>
/// The wall time of the current engine's clock, for code that also runs without an engine (the run log):
/// the system's wall time until an engine exists.
/// </summary>
public static class WallClock
{
    private static readonly RealClock System = new();

    /// <summary>The clock of the current engine, or null; the engine installs the lookup (timing does not depend on scenes).</summary>
    internal static Func<IClock?> Current = static () => null;

    public static DateTime LocalNow => (Current() ?? System).LocalNow;
}
