using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Testing;

/// <summary>
/// A test class's own engine on a stepped clock, advanced in frames of a fixed length.
/// Classes that derive from it belong in the "Engine" collection.
/// </summary>
public abstract class SteppedEngineTest
{
    protected readonly ManualClock clock = new();
    protected readonly Engine engine;
    private readonly double frameSeconds;

    /// <param name="frameSeconds">The length of a frame when a test does not give one.</param>
    protected SteppedEngineTest(double frameSeconds = 0.02)
    {
        this.frameSeconds = frameSeconds;
        engine = new Engine(clock);
    }

    /// <summary>One frame of the class's own length.</summary>
    protected void Frame() => Frame(frameSeconds);

    protected void Frame(double seconds)
    {
        clock.Advance(seconds);
        engine.Tick();
    }

    /// <summary>Frames of the class's own length until the time has passed.</summary>
    protected void Run(double seconds) => Run(seconds, frameSeconds);

    protected void Run(double seconds, double step)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += step) Frame(step);
    }
}
