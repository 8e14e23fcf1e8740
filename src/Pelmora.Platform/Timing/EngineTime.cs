namespace Pelmora.Platform.Timing;

/// <summary>Frame time as the engine sees it. Scaled values follow <see cref="TimeScale"/>.</summary>
public sealed class EngineTime
{
    private readonly IClock clock;
    private readonly double startClock;

    public EngineTime(IClock clock)
    {
        this.clock = clock;
        startClock = clock.Now;
    }

    /// <summary>Real seconds since the engine was made, read from the clock now (not at the frame's start).</summary>
    public double RealtimeSinceStartup => clock.Now - startClock;

    /// <summary>A long stall (debugger, slow load) advances scaled time by at most this much in one frame.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double UnscaledTimeSinceStart { get; private set; }
    public int FrameCount { get; private set; }
    internal bool InFixedStep { get; set; }

    /// <summary>The thread running this engine's frames, once one ran (read by <see cref="Time"/>).</summary>
    internal int FrameThread = -1;

    internal void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTimeSinceStart += unscaledDelta;
        var scaled = Math.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        DeltaTime = (float)scaled;
        TimeSinceStart += scaled;
    }
}
