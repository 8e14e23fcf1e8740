using System.Net;
using System.Text;

namespace Pelmora.Render.Tests;

/// <summary>
/// The dashboard's home and its number and code panels in a window (DashboardScene, walked to each by its
/// developer scene), against a scripted account service on loopback (the client reads its address from the
/// environment, as every setting can be).
/// </summary>
public sealed class DashboardScreenshotTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string address;

    public DashboardScreenshotTests()
    {
        address = $"http://127.0.0.1:{Pelmora.Testing.LoopbackPort.Start(listener)}";
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }

    /// <summary>The replies of the dashboard's start (the panels' window tests answer with them too).</summary>
    internal static string Answer(string path) => path switch
    {
        "/api/Device/GetResponseMessage" => """{"rs":1,"msgkey":"k","rc":[]}""",
        "/api/Device/GetDeviceInfo" => """{"rs":1,"res":{"tkn":"t","token_type":"Bearer","id":"u1"}}""",
        "/api/Dashboard/GetUserBalance" => """{"rs":1,"res":{"balance":1250}}""",
        "/api/Dashboard/GetAppGameSetting_V2" => """
            {"rs":1,"msgkey":"k","res":{"aavmn":"0","aavmx":"0","totalOnlinePlayer":"3200","appGameSettings":[
              {"appgametypeid":1,"timesPlayed":"40","totalPlaying":"12","isEnable":true},
              {"appgametypeid":2,"timesPlayed":"8","totalPlaying":"5","isEnable":true},
              {"appgametypeid":3,"timesPlayed":"3","totalPlaying":"2","isEnable":true},
              {"appgametypeid":5,"timesPlayed":"19","totalPlaying":"7","isEnable":true}]}}
            """,
        "/api/Dashboard/GetUserDashboardInfo" => """{"rs":1,"res":{"ud":[{"id":1,"totalCount":2,"timeForNext":0},{"id":2,"totalCount":0,"timeForNext":600000}]}}""",
        "/api/Auth/GetUser" => """{"rs":104,"res":{"uk":"u1"}}""",
        _ => "",
    };

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            var body = Encoding.UTF8.GetBytes(Answer(c.Request.Url!.AbsolutePath));
            c.Response.StatusCode = body.Length > 0 ? 200 : 404;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        }
    }

    /// <summary>The scene in the window at frame 200, with the points its scenario published.</summary>
    private WindowShot.Shot Shot(string scene) =>
        WindowShot.Capture(scene, 200, new Dictionary<string, string>
        {
            ["PELMORA__Client__AccountService__Production"] = address,
            ["PELMORA__Ads__Fill"] = "false",
        }, "--dev");

    [Fact]
    public void The_home_shows_header_balance_tiles_counters_and_the_bottom_bar()
    {
        var home = Shot("DevTest_DashboardHome");
        Assert.Equal((540, 960), (home.Image.Width, home.Image.Height));
        Assert.Equal(["header", "coin bank button", "first tile", "second tile", "bottom bar"], home.Probes.Select(p => p.Name));
        home.AssertProbes();
    }

    [Fact]
    public void The_number_panel_shows_the_typed_number_and_an_enabled_continue_button()
    {
        var number = Shot("DevTest_LoginNumber");
        Assert.Equal(["number sheet", "number field", "number button"], number.Probes.Select(p => p.Name));
        number.AssertProbes();
    }

    [Fact]
    public void The_code_panel_shows_the_code_field_and_a_verify_button_still_disabled()
    {
        var code = Shot("DevTest_LoginCode");
        code.AssertProbe("code sheet");
        code.AssertProbe("code field");
        // The button's point carries its enabled colour: with two digits of four it must not show it.
        var button = code["code button"];
        var verify = code.Image.Pixel(button.X, button.Y);
        Assert.False(Math.Abs(verify.r - button.Expected.r) < 20 && Math.Abs(verify.g - button.Expected.g) < 20, $"verify button {verify} looks enabled");
    }
}
