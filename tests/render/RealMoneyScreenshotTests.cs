/*
 * Captures the real-money login panels and the launch scene, and compares the published points by
 * name, order and colour. Two loopback endpoints stand behind the client: one replies to the user
 * lookup, the other listens but is never read. The constructor starts the listener, Environment
 * turns both ports into client settings, and Dispose closes both after each test.
 */
using System.Net;
using System.Net.Sockets;

namespace Pelmora.Render.Tests;

/// <summary>
/// The real-money login's number and code panels and the launch scene's download screen in a window: the auth
/// service answers on loopback, and the bundle storage accepts the download but never answers, so it stays on screen.
/// </summary>
public sealed class RealMoneyScreenshotTests : IDisposable
{
    private readonly LoopbackReplies auth = new(url => url.AbsolutePath == "/api/auth/GetUser" ? """{"rs":104,"res":{"uk":"u1"}}""" : null);
    /// <summary>
    /// Port 0 lets the system choose a free port. The system completes connections to a started
    /// listener by itself, so a download connects and then waits, as no code here accepts it.
    /// </summary>
    private readonly TcpListener silent = new(IPAddress.Loopback, 0);

    /// <summary>
    /// The listener must be started before Environment reads LocalEndpoint, which until then still
    /// reports port 0.
    /// </summary>
    public RealMoneyScreenshotTests() => silent.Start();

    public void Dispose()
    {
        auth.Dispose();
        silent.Stop();
        silent.Dispose();
    }

    private Dictionary<string, string> Environment() => new()
    {
        ["PELMORA__Client__AuthService__Production"] = $"http://127.0.0.1:{auth.Port}",
        ["PELMORA__Client__BundleStorage"] = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}",
    };

    // The login (RealMoneyScenes.BuildLogin) and the launch scene, each walked by its developer scene.
    [Fact]
    public void The_number_panel_shows_its_sheet_field_and_continue_button()
    {
        var shot = WindowShot.Capture("DevTest_RealMoneyNumber", 30, Environment(), "--dev");
        // The text has no single point in this list, only its two corners; the light pixel count
        // below shows that it is really drawn.
        Assert.Equal(["logo", "name's top left", "name's bottom right", "sheet", "number field", "continue button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        Assert.True(shot.LightPixelsAround("name") > 20, "the name under the logo is not drawn");
    }

    [Fact]
    public void The_code_panel_shows_four_digit_boxes_verify_and_the_resend_countdown()
    {
        var shot = WindowShot.Capture("DevTest_RealMoneyCode", 150, Environment(), "--dev");
        Assert.Equal(["first digit box", "fourth digit box", "digit box edge", "verify button", "no resend button yet"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void The_launch_of_an_uncached_game_shows_the_download_screen()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-launch-record-");
        try
        {
            var record = Path.Combine(dir.FullName, "record.json");
            // The record must be on disk before the capture, because the client receives only its
            // path. The finally block removes the folder even when an assertion fails.
            File.WriteAllText(record, """{"GameID":1,"Version":2,"Auth":"Bearer t","UserID":"u1"}""");
            var shot = WindowShot.Capture("DevTest_RealMoneyLaunch", 60, Environment(), "--dev", "--launch-record", record, "--launch-target", "GameSelection");
            Assert.Equal(["company logo", "ludo logo", "empty progress bar", "header's top left", "header's bottom right"], shot.Probes.Select(p => p.Name));
            shot.AssertProbes();
            Assert.True(shot.LightPixelsAround("header") > 40, "the header 'Downloading Game Assets' is not drawn");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
