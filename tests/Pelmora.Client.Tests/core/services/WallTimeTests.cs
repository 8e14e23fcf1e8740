/*
 * Checks that moving the engine's clock moves the time written by Utility.myLog, both in the
 * stored run log and on the console line.
 */
using System.Globalization;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>Stamps read the wall time of the engine's clock, so a test can seek them.</summary>
[Collection("Engine")]
public sealed class WallTimeTests
{
    [Fact]
    public void Run_log_and_console_stamps_follow_the_engine_clock()
    {
        using var statics = new ClientStatics();
        StaticUrlScript.isLoggerEnabled = true;
        using var console = new ConsoleCapture();
        statics.Clock.LocalStart = new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Local);
        // An hour and half a second takes 05:06:07 to 06:06:07.5; the "G" and "T" formats drop the
        // fraction, so whole seconds compare equal.
        statics.Clock.Advance(3600.5);

        Utility.myLog("hello");

        var stamp = new DateTime(2031, 3, 4, 6, 6, 7, DateTimeKind.Local);
        Assert.Equal(stamp.ToString("G", CultureInfo.CurrentCulture), LogCreator.Instance.AllLogs.Single().DT);
        Assert.Equal((LogLevel.Info, stamp.ToString("T", CultureInfo.CurrentCulture) + "  hello"), console.Lines.Single());
    }
}
