using System.Diagnostics;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// Frames of a fixed length in lockstep with a stand-in on its manual clock: each frame moves the client's clocks
/// on (<paramref name="advanceClient"/>: its engine, its network clock), lets what the client sent reach the stand-in,
/// moves the stand-in's clock on by the same time (its due timers run, their pushes are written), and gives the
/// client what came back before the next frame. Both sides share one time line that moves as fast as the messages.
/// </summary>
public sealed class LockstepFrames(PlatformControl control, Action<double> advanceClient, Func<string> diagnostics, double frameSeconds = LockstepFrames.DefaultFrameSeconds)
    : IBedFrames
{
    /// <summary>The frame length beds use: as the longest real-time frame, so a timed step is never skipped.</summary>
    public const double DefaultFrameSeconds = 0.05;

    // How long the stand-in must stay quiet (nothing received or sent) for the client's side to count as settled,
    // and the most one settling waits: a reply still in flight past that arrives a frame later, as on a slow network.
    private const int QuietMs = 1;
    private const int SettleLimitMs = 20;

    private readonly Stopwatch real = Stopwatch.StartNew();
    private long frames;
    private long advancedMs;
    private long seq = -1;

    /// <summary>A bed's frames for its stand-in: lockstep on a manual clock, else <paramref name="wallFrames"/>.</summary>
    public static IBedFrames For(LocalPlatformFixture platform, Action<double> advanceClient, Func<string> diagnostics, Func<IBedFrames> wallFrames) =>
        platform.ManualClock ? new LockstepFrames(platform.Control, advanceClient, diagnostics) : wallFrames();

    public void Step()
    {
        advanceClient(frameSeconds);
        Settle();
        // Whole milliseconds for the stand-in, counted from all frames so far: no rounding adds up.
        var due = (long)Math.Round(++frames * frameSeconds * 1000);
        var after = control.AdvanceClock(due - advancedMs);
        advancedMs = due;
        // The stand-in sent or received something in its window: let it reach the client before its next frame.
        if (after.Seq != seq) Thread.Sleep(QuietMs);
        seq = after.Seq;
    }

    /// <summary>The client's clocks jump on in frames no longer than its engine takes whole (it caps a frame's game time);
    /// the stand-in's stay, as they do on wall time.</summary>
    public void Jump(double seconds)
    {
        var cap = Pelmora.Platform.Scenes.Engine.TryGetCurrent()?.Time.MaximumDeltaTime ?? 1.0 / 3.0;
        for (; seconds > 1e-9; seconds -= Math.Min(seconds, cap)) advanceClient(Math.Min(seconds, cap));
    }

    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000)
    {
        var deadline = real.Elapsed + TimeSpan.FromMilliseconds(realTimeoutMs);
        while (!condition())
        {
            if (real.Elapsed > deadline) throw new TimeoutException($"not reached: {what}\n{diagnostics()}");
            Step();
        }
    }

    public void For(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frameSeconds) Step();
    }

    /// <summary>Waits until the stand-in's received log stops growing: what the client's frame sent has been handled.</summary>
    private void Settle()
    {
        var limit = real.Elapsed + TimeSpan.FromMilliseconds(SettleLimitMs);
        var last = control.Clock().Seq;
        while (real.Elapsed < limit)
        {
            Thread.Sleep(QuietMs);
            var now = control.Clock().Seq;
            if (now == last) return;
            last = now;
        }
    }
}
