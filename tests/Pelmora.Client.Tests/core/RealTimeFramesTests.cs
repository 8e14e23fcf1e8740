/*
 * Checks that a jump moves the host clock and the game time by the same whole span, though the
 * engine caps each frame's game time and 60.01 s needs many frames.
 */
using Pelmora.Platform.Startup;

namespace Pelmora.Client.Tests.Core;

[Collection("Engine")]
public sealed class RealTimeFramesTests
{
    [Theory]
    [InlineData(0.2)]
    [InlineData(2)]
    [InlineData(60.01)]
    public void A_jump_moves_game_time_and_the_clock_by_the_whole_span(double seconds)
    {
        var host = new HeadlessHost();
        var frames = new RealTimeFrames(dt => host.Step(dt), () => "");
        var (clockBefore, gameBefore) = (host.Clock.Now, host.Engine.Time.TimeSinceStart);
        frames.Jump(seconds);
        Assert.Equal(seconds, host.Clock.Now - clockBefore, 6);
        Assert.Equal(seconds, host.Engine.Time.TimeSinceStart - gameBefore, 6);
    }
}
