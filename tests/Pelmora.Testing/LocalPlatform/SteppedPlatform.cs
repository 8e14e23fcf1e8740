namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>
/// A stand-in on a manual clock, as an xunit class fixture: its time moves only as the class's beds step their frames
/// (<see cref="LockstepFrames"/>), so a test takes as long as its messages, not the stand-in's clocks.
/// </summary>
public sealed class SteppedPlatform : IDisposable
{
    public LocalPlatformFixture Platform { get; } = LocalPlatformFixture.Start(new LocalPlatformOptions { Clock = "manual" });

    public void Dispose() => Platform.Dispose();
}
