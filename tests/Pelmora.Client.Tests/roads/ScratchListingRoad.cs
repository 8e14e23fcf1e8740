/*
 * Walks one player from the home through the contest listing into a ₹10 contest's board, asserting
 * nothing itself: a wait that throws fails it, and the screen descriptions go to the test output.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;
using Xunit.Abstractions;

namespace Pelmora.Client.Tests.Roads;

[Collection("Roads")]
public sealed class ScratchListingRoad(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        using var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        road.Restart(new RoadOptions { FirstScene = "ContestListing", Extras = { ["gameId"] = "1" } });
        road.WaitFor("Quick Games");
        road.Drag(270, 800, 0, -500, 20).Frames(60);
        output.WriteLine(road.Describe());
        road.Tap("₹10").WaitForLabel("Join Contest");
        output.WriteLine(road.Describe());
        var mark = road.Control.Mark;
        road.Tap("Join Contest");
        // The finally writes the screen and last 60 log lines even when the wait throws, so a
        // timeout still shows where the join stopped.
        try { road.WaitForScene("LudoPelmora_LudoBoard", 60_000); } finally { output.WriteLine(road.Describe()); output.WriteLine(string.Join("\n", road.Log.TakeLast(60).Select(l => l.Text))); }
    }
}
