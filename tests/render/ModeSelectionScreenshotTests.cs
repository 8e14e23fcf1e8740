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

    private WindowShot.Shot Shot(string scene) => WindowShot.Capture(scene, 150, new Dictionary<string, string>
    {
        ["PELMORA__Client__ContestServer__Production"] = $"http://127.0.0.1:{port}",
    }, "--dev");

    // The scenario publishes each point with the colour the screen's part gives it, once the reply has shown its panel.
    [Fact]
    public void The_modes_panel_shows_the_logo_badge_and_both_mode_buttons()
    {
        var shot = Shot("DevTest_ModeSelection_Modes");
        Assert.Equal(["logo badge", "ludo logo, red quarter", "free button", "coin button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void The_entry_panel_shows_the_fee_sheet_the_step_buttons_and_start()
    {
        var shot = Shot("DevTest_ModeSelection_Amount");
        Assert.Equal(["fee sheet", "plus, enabled at the first entry", "minus, disabled at the first entry", "start button"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }
}
