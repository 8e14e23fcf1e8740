using Pelmora.Testing.Roads;
using Xunit.Abstractions;

namespace Pelmora.Client.Tests.Roads;

[Collection("Roads")]
public sealed class RoomRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var platform = PaidJoinRoadTests.Brisk();
        using var road = PaidJoinRoadTests.OpenListing(platform, 1);
        road.WaitForLabel("Create Private Room").Tap("Create Private Room").WaitForLabel("Play Online").Tap("Play Online").Frames(90);
        output.WriteLine(road.Describe());
    }
}
