using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Testing;

/// <summary>
/// A test class's own headless host, advanced in frames of a fixed length. Classes that derive from it belong
/// in the "Engine" collection.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The test classes deriving from it read the host, clock and engine on every line.")]
public abstract class SteppedEngineTest
{
    protected readonly HeadlessHost host;
    protected readonly ManualClock clock;
    protected readonly Engine engine;
    private readonly double frameSeconds;

    /// <param name="frameSeconds">The length of a frame when a test does not give one.</param>
    protected SteppedEngineTest(double frameSeconds = 0.02)
    {
        this.frameSeconds = frameSeconds;
        host = new HeadlessHost();
        clock = host.Clock;
        engine = host.Engine;
    }

    /// <summary>One frame of the class's own length.</summary>
    protected void Frame() => host.Step(frameSeconds);

    protected void Frame(double seconds) => host.Step(seconds);

    /// <summary>Frames of the class's own length until the time has passed.</summary>
    protected void Run(double seconds) => host.StepSeconds(seconds, frameSeconds);

    protected void Run(double seconds, double step) => host.StepSeconds(seconds, step);
}
