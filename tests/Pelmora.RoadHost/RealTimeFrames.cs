using System.Diagnostics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Startup;

namespace Pelmora.RoadHost;

/// <summary>
/// Frames at the window's pace (60 a second) with the engine clock moved by the real time that passed, as the
/// window's clock moves, so the client keeps up with a stand-in that runs on wall time. A frame that throws is
/// logged, as the window logs it, and the next frame runs.
/// </summary>
public sealed class RealTimeFrames(HeadlessHost host)
{
    private const double FrameSeconds = 1.0 / 60.0;
    // The engine caps a frame's game time itself; this cap only keeps one stall from moving the clock by minutes.
    private const double MaxFrameSeconds = 1.0;
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    /// <summary>Waits for the next frame's time and runs it.</summary>
    public void Next()
    {
        var wait = last + FrameSeconds - watch.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        var now = watch.Elapsed.TotalSeconds;
        var elapsed = Math.Min(now - last, MaxFrameSeconds);
        last = now;
        try { host.Step(elapsed); }
        catch (Exception e) { EngineLog.Exception(e, "frame"); }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked first and after each frame) or <paramref name="timeoutMs"/> of real time passed.</summary>
    public bool Until(Func<bool> condition, int timeoutMs)
    {
        var deadline = watch.Elapsed.TotalMilliseconds + timeoutMs;
        while (!condition())
        {
            if (watch.Elapsed.TotalMilliseconds >= deadline) return false;
            Next();
        }
        return true;
    }
}
