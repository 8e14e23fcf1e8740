using System.Diagnostics;

namespace Pelmora.Client.Tests.Core;

/// <summary>
/// Frames at the pace of real time, for beds whose peer keeps its own clock (a game server's turn clock,
/// its bots): each frame moves the bed's clocks on by the real time since the last one, kept between 1
/// and 50 ms so that a slow frame does not skip a whole timed step.
/// </summary>
internal sealed class RealTimeFrames(Action<double> advance, Func<string> diagnostics)
{
    private readonly Stopwatch real = Stopwatch.StartNew();
    private TimeSpan last;

    /// <summary>One frame: the clocks move on by the real time since the last frame.</summary>
    public void Step()
    {
        var now = real.Elapsed;
        var dt = Math.Clamp((now - last).TotalSeconds, 0.001, 0.05);
        last = now;
        advance(dt);
        Thread.Sleep(1);
    }

    /// <summary>
    /// The clocks jump on (a time-out the test does not wait for in real time) in as few frames as the engine
    /// takes whole: it caps a frame's game time (<see cref="Pelmora.Platform.Timing.EngineTime.MaximumDeltaTime"/>),
    /// so a jump in one frame would leave the game-time waits short of it.
    /// </summary>
    public void Jump(double seconds)
    {
        JumpFrames.Run(advance, seconds);
        last = real.Elapsed;
    }

    /// <summary>Frames until <paramref name="condition"/> holds; past the real-time limit, a time-out naming what was awaited.</summary>
    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000)
    {
        var deadline = real.Elapsed + TimeSpan.FromMilliseconds(realTimeoutMs);
        while (!condition())
        {
            if (real.Elapsed > deadline) throw new TimeoutException($"not reached: {what}\n{diagnostics()}");
            Step();
        }
    }

    /// <summary>Frames for a while of real time (to show that something does not happen).</summary>
    public void For(double seconds)
    {
        var end = real.Elapsed + TimeSpan.FromSeconds(seconds);
        while (real.Elapsed < end) Step();
    }
}

/// <summary>Moves clocks on by a span in frames no longer than the current engine takes whole.</summary>
internal static class JumpFrames
{
    public static void Run(Action<double> advance, double seconds)
    {
        var cap = Pelmora.Platform.Scenes.Engine.TryGetCurrent()?.Time.MaximumDeltaTime ?? 1.0 / 3.0;
        while (seconds > 1e-9)
        {
            var frame = Math.Min(seconds, cap);
            advance(frame);
            seconds -= frame;
        }
    }
}
