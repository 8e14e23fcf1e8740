using System.Text;
using System.Text.Json;

namespace Pelmora.Render.Tests;

/// <summary>Ludo's mode selection drawn in the window against a small contest server on loopback: the modes panel, and the entry-amount panel.</summary>
public sealed class ModeSelectionScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server;
    private readonly int port;

    public ModeSelectionScreenshotTests()
    {
        server = new LoopbackReplies(url => url.AbsolutePath == "/api/ludo/contest/getContest" ? List() : null);
        port = server.Port;
    }

    public void Dispose() => server.Dispose();

    private static string List()
    {
        object Mode(int cid, int ja, int wa) => new { cid, cn = "c" + cid, ja, wa, gameId = 1 };
        return JsonSerializer.Serialize(new
        {
            statusCode = 200,
            timestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            data = new { freeMode = new[] { Mode(101, 0, 0) }, coinMode = new[] { Mode(111, 25, 45), Mode(112, 50, 90) }, balance = "500" },
        });
    }

    private StbImageSharp.ImageResult Shot(string scene) => WindowShot.Capture(scene, 150, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{port}",
    }, "--dev").Image;

    /// <summary>The centre of a rectangle placed from the top centre of the 1080×1920 canvas, on the 540×960 window.</summary>
    private static (int x, int y) At(int x, int top) => (270 + x / 2, top / 2);

    private static void Near(StbImageSharp.ImageResult image, string what, (int x, int y) at, int r, int g, int b) => image.AssertNear(what, at.x, at.y, r, g, b);

    [Fact]
    public void The_modes_panel_shows_the_logo_badge_and_both_mode_buttons()
    {
        var image = Shot("DevTest_ModeSelection_Modes");
        Near(image, "logo badge", At(-190, 440), 34, 44, 84);
        Near(image, "ludo logo, red quarter", At(-70, 180), 220, 50, 50);
        Near(image, "free button", At(-300, 745), 40, 160, 90);
        Near(image, "coin button", At(-300, 955), 245, 160, 30);
    }

    [Fact]
    public void The_entry_panel_shows_the_fee_sheet_the_step_buttons_and_start()
    {
        var image = Shot("DevTest_ModeSelection_Amount");
        Near(image, "fee sheet", At(-420, 870), 245, 246, 250);
        Near(image, "plus, enabled at the first entry", At(380, 810), 60, 110, 210);
        // The disabled look: the step-off sprite under the button's disabled tint.
        Near(image, "minus, disabled at the first entry", At(-380, 810), 157, 161, 172);
        Near(image, "start button", At(-250, 1435), 40, 160, 90);
    }
}
