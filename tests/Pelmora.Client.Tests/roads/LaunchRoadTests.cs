/*
 * Starts the client directly in the GameLaunch scene from a launch record on disk, with its bundle
 * storage pointed at a local server that stalls, then taps Close and checks what the host was told
 * and what stays on screen.
 */
using Pelmora.Testing;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>The host's launch of one game as a player meets it: the download screen of a game not yet on the device.</summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class LaunchRoadTests
{
    [Fact]
    public void The_download_screens_close_during_a_slow_download_tells_the_host_it_did_not_end_well_and_stays()
    {
        using var platform = RoadPlatform.Start();
        using var bundles = new LocalHttpServer();
        // Held open so that the download is still under way when Close is tapped.
        bundles.Hang("/gameassests/ludo_android");
        var record = Path.GetTempFileName();
        try
        {
            File.WriteAllText(record, """{"Version":3,"GameID":1,"isLoggerEnabled":false,"isProd":false,"isFromVideo":false,"UserID":"u1001"}""");
            // Declared inside the try, so the client is disposed before the finally deletes the
            // record it was given.
            using var road = PlayerRoad.Start(platform, new RoadOptions
            {
                FirstScene = "GameLaunch",
                Arguments = ["--launch-record", record, "--launch-target", RealMoneyScenes.LaunchObject],
                Settings = { ["Client:BundleStorage"] = bundles.Url("").TrimEnd('/') },
            });
            road.WaitFor("Downloading Game Assets").Tap("Close").Frames(30);
            Assert.Contains(road.Log, l => l.Text == "host call SendDataToAndroid(" + StaticUrlScript.ErrorInDownloadingBundleEventCode + ")");
            // Close only reports to the host; the scene and its download text must both remain.
            Assert.Equal("GameLaunch", road.Scene);
            Assert.True(road.Sees("Downloading Game Assets"), road.Describe());
        }
        finally { File.Delete(record); }
    }
}
