using Pelmora.Client.Tests.LocalPlatform;

namespace Pelmora.Client.Tests.Roads;

/// <summary>The stand-in of one road test, started afresh so no road sees another's players, rooms or balances.</summary>
internal static class RoadPlatform
{
    /// <summary>A fresh stand-in; <paramref name="brisk"/> asks for the pacing whose bots and referees act on server time, not waiting for the client's animations.</summary>
    public static LocalPlatformFixture Start(bool brisk = false) =>
        LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = brisk ? "brisk" : null });
}
