using System.Diagnostics;

namespace Pelmora.Platform.Timing;

/// <summary>Unscaled, monotonic seconds. The window runs on real time; tests step a manual clock.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
