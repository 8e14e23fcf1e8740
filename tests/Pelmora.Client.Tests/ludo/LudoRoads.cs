using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The ways into a Ludo lobby the Ludo roads share.</summary>
internal static class LudoRoads
{
    /// <summary>The Ludo contest listing as a launch's first scene (as scripts/run.sh opens it), after the dashboard signed the device in.</summary>
    public static RoadOptions Listing => new() { FirstScene = "ContestListing", Extras = { ["gameId"] = "1" } };

    /// <summary>Signed in on the dashboard, then launched on the Ludo listing, its buttons ready.</summary>
    public static PlayerRoad OpenListing(LocalPlatformFixture platform)
    {
        var road = PlayerRoad.Start(platform);
        road.WaitFor("Coin Bank").Frames(60);
        road.Restart(Listing);
        road.WaitForLabel("Create Private Room", 30_000).Frames(30);
        return road;
    }
}
