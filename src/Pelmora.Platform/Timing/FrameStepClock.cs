namespace Pelmora.Platform.Timing;

/// <summary>
/// A clock that moves by one fixed step each time <see cref="Step"/> is called, once a frame: frame N always
/// shows the same moment of every animation, however long the machine takes to draw it. The window's screenshot
/// runs use it so their frames do not depend on the machine's load.
/// </summary>
public sealed class FrameStepClock(double stepSeconds) : IClock
{
#pragma warning disable RS0030 // the time source itself: the local time starts at the real time of its making
    private readonly DateTime start = DateTime.Now;
#pragma warning restore RS0030

    public double Now { get; private set; }

    public DateTime LocalNow => start.AddSeconds(Now);

    public void Step() => Now += stepSeconds;
}
