using System.Net;
using System.Net.Sockets;
using System.Text;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// The dashboard's home and its number and code panels in a window, against a scripted account service on
/// loopback (the client reads its address from the environment, as every setting can be).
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

    private ImageResult Shot(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-dashboard-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            var (exit, output) = WindowShot.Run("env",
                ["PELMORA__Client__AccountService__Production=" + address, "PELMORA__Ads__Fill=false",
                 "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "dotnet", WindowShot.AppDll(), "--dev",
                 "--data-dir", Path.Combine(dir.FullName, "data"), "--scene", scene, "--screenshot", png, "--frames", "200"],
                TimeSpan.FromSeconds(120));
            Assert.True(exit == 0 && File.Exists(png), $"The client failed (exit {exit}):\n{output}");
            var keep = Environment.GetEnvironmentVariable("PELMORA_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep)) File.Copy(png, Path.Combine(keep, scene + ".png"), true);
            return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_home_shows_header_balance_tiles_counters_and_the_bottom_bar()
    {
        var home = Shot("Dashboard");
        Assert.Equal((540, 960), (home.Width, home.Height));
        home.AssertNear("header", 20, 20, 34, 44, 84);
        home.AssertNear("coin bank button", 420, 190, 40, 160, 90);
        home.AssertNear("first tile", 40, 300, 52, 66, 120);
        home.AssertNear("second tile", 500, 300, 52, 66, 120);
        home.AssertNear("bottom bar", 10, 950, 34, 44, 84);
    }

    [Fact]
    public void The_number_panel_shows_the_typed_number_and_an_enabled_continue_button()
    {
        var number = Shot("DevTest_LoginNumber");
        number.AssertNear("login sheet", 20, 480, 245, 246, 250);
        number.AssertNear("number field", 80, 280, 255, 255, 255);
        number.AssertNear("continue button", 100, 385, 40, 160, 90);
    }

    [Fact]
    public void The_code_panel_shows_the_code_field_and_a_verify_button_still_disabled()
    {
        var code = Shot("DevTest_LoginCode");
        code.AssertNear("code sheet", 20, 480, 245, 246, 250);
        code.AssertNear("code field", 180, 280, 255, 255, 255);
        var verify = code.Pixel(100, 385);
        Assert.False(Math.Abs(verify.r - 40) < 20 && Math.Abs(verify.g - 160) < 20, $"verify button {verify} looks enabled");
    }
}
