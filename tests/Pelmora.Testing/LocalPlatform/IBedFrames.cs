using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// How an end-to-end test bed moves its clocks on: on the pace of real time against a stand-in on the wall clock,
/// or in lockstep with a stand-in on a manual clock (<see cref="LockstepFrames"/>). The bed's tests read the same
/// either way.
/// </summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Tests only, in C#: Step and For read as the test says them.")]
public interface IBedFrames
{
    /// <summary>One frame.</summary>
    void Step();

    /// <summary>The client's clocks jump on in one frame (a time-out the test does not wait for); the stand-in's do not.</summary>
    void Jump(double seconds);

    /// <summary>Frames until <paramref name="condition"/> holds; past the real-time limit, a time-out naming what was awaited.</summary>
    void Until(Func<bool> condition, string what, int realTimeoutMs = 20000);

    /// <summary>Frames for a while (to show that something does not happen).</summary>
    void For(double seconds);
}
