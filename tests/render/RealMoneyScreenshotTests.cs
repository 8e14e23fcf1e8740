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
    private readonly TcpListener silent = new(IPAddress.Loopback, 0);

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

    /// <summary>The centre of a rectangle placed from the top centre of the 1080×1920 canvas, on the 540×960 window.</summary>
    private static (int x, int y) At(int x, int top) => (270 + x / 2, top / 2);

    private static void Near(StbImageSharp.ImageResult image, string what, (int x, int y) at, int r, int g, int b) => image.AssertNear(what, at.x, at.y, r, g, b);

    [Fact]
    public void The_number_panel_shows_its_sheet_field_and_continue_button()
    {
        var image = WindowShot.Capture("Login", 30, Environment()).Image;
        Near(image, "logo", At(0, 250), 104, 58, 226);
        Assert.True(image.LightPixels(222, 200, 250, 230) > 20, "the name under the logo is not drawn");
        Near(image, "sheet", At(-460, 560), 245, 246, 250);
        Near(image, "number field", At(350, 845), 255, 255, 255);
        Near(image, "continue button", At(-400, 1130), 40, 160, 90);
    }

    [Fact]
    public void The_code_panel_shows_four_digit_boxes_verify_and_the_resend_countdown()
    {
        var image = WindowShot.Capture("DevTest_RealMoneyCode", 150, Environment(), "--dev").Image;
        Near(image, "first digit box", At(-285 - 60, 935), 255, 255, 255);
        Near(image, "fourth digit box", At(285 + 60, 935), 255, 255, 255);
        Near(image, "digit box edge", At(-285, 1011), 104, 58, 226);
        Near(image, "verify button", At(-400, 1210), 40, 160, 90);
        // The resend button waits for the countdown: the sheet shows where it will be.
        Near(image, "no resend button yet", At(-200, 1495), 245, 246, 250);
    }

    [Fact]
    public void The_launch_of_an_uncached_game_shows_the_download_screen()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-launch-record-");
        try
        {
            var record = Path.Combine(dir.FullName, "record.json");
            File.WriteAllText(record, """{"GameID":1,"Version":2,"Auth":"Bearer t","UserID":"u1"}""");
            var image = WindowShot.Capture("GameLaunch", 60, Environment(), "--launch-record", record, "--launch-target", "GameSelection").Image;
            Near(image, "company logo", At(0, 240), 104, 58, 226);
            Near(image, "ludo logo", At(0, 740), 220, 50, 50);
            // The bar is not interactive, so it shows in its disabled tint over the screen.
            Near(image, "empty progress bar", At(-300, 1198), 52, 59, 83);
            Assert.True(image.LightPixels(120, 530, 420, 555) > 40, "the header 'Downloading Game Assets' is not drawn");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
