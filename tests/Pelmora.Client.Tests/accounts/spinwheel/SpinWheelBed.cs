using Pelmora.Client.Tests.Core.Services;
using System.Collections.Concurrent;
using System.Text;
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using VrelFW;

namespace Pelmora.Client.Tests.Accounts.SpinWheel;

/// <summary>One request the contest server stand-in saw.</summary>
internal sealed record Seen(string Path, string Method, string? AccessToken, string? XToken, string? ContentType, string Body);

/// <summary>
/// The spin-wheel screen on the headless host against a contest server on loopback: its replies per path,
/// every request recorded, a stand-in "Dashboard", recorded analytics and host calls. Frames are stepped with
/// a short real pause so that replies from the loopback server can arrive.
/// </summary>
internal sealed class SpinWheelBed : IDisposable
{
    public const string Dashboard = "Dashboard";

    public readonly LocalHttpServer Server = new();
    // The bed's footing: a fresh engine, its settings, the client's console on.
    public readonly ClientStatics Statics = new();
    public HeadlessHost Host => Statics.Host;
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingHostActivity HostActivity = new();
    public readonly ConcurrentQueue<Seen> Requests = new();
    public readonly LoaderManager Overlay;
    public WheelController? Wheel;

    public SpinWheelBed(int gameId = WheelController.SpinGameId)
    {
        AppSettings.Current.Set("Client:ContestServer:Production", Server.Url(""));
        StaticUrlScript.isProd = true;
        StaticUrlScript.isFromVideo = false;
        StaticUrlScript.isRewardUpdated = true;
        GamesAssistant.gameID = gameId;
        ApiManager_Kestrune.walletRetryCount = 0;
        ApiManager_Kestrune.TimeoutSeconds = 10;

        AnalyticsService.Current = Analytics;
        HostBridge.Activity = HostActivity;
        Overlay = LoaderManager.CreateOverlay();
        SceneManager.Register(Dashboard, () => new GameObject("DashboardStandIn"));
        SceneManager.Register(StringConstants.SpinWheel, () => Wheel = SpinWheelScene.Build());
        Balance(100);
    }

    public static IPreferencesStore Prefs => PlayerPrefs.Store;

    public bool OnDashboard => SceneManager.GetActiveScene().Name == Dashboard;

    public bool LoaderShown => Overlay.LoaderObject!.ActiveSelf;

    public Seen[] Seen(string path) => Requests.Where(r => r.Path == path).ToArray();

    /// <summary>Answers <paramref name="path"/> with a body and a status, recording each request.</summary>
    public SpinWheelBed Reply(string path, string body, int status = 200) => Reply(path, () => (body, status));

    public SpinWheelBed Reply(string path, Func<(string body, int status)> answer)
    {
        Server.On(path, async c =>
        {
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            var text = await reader.ReadToEndAsync();
            Requests.Enqueue(new Seen(path, c.Request.HttpMethod, c.Request.Headers["x-access-token"], c.Request.Headers["x-token"], c.Request.ContentType, text));
            var (body, status) = answer();
            var bytes = Encoding.UTF8.GetBytes(body);
            c.Response.StatusCode = status;
            c.Response.ContentType = "application/json";
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        return this;
    }

    public SpinWheelBed Balance(float balance) =>
        Reply(StringConstants.BalanceInfo, $$"""{"data":{"balance":{{balance}}},"statusCode":200}""");

    public SpinWheelBed Offer(string path, string offerJson, int statusCode = 200, string? error = null) =>
        Reply(path, $$"""{"data":{{offerJson}},"statusCode":{{statusCode}},"error":{{(error is null ? "null" : "\"" + error + "\"")}}}""");

    public SpinWheelBed Claim(int statusCode = 200, string? error = null) =>
        Reply(StringConstants.ClaimSpinWheel, $$"""{"data":null,"statusCode":{{statusCode}},"error":{{(error is null ? "null" : "\"" + error + "\"")}}}""");

    /// <summary>An offer of the given coins, sector ids 101, 102… in order.</summary>
    public static string OfferJson(int[] coins, int resultCoinId, string? spinWheelId = "offer-1", string icon = "")
    {
        var values = string.Join(",", coins.Select((c, i) => $$"""{"Id":{{101 + i}},"Coins":{{c}},"Icon":"{{icon}}"}"""));
        var id = spinWheelId is null ? "null" : "\"" + spinWheelId + "\"";
        return $$"""{"spinWheelType":1,"spinWheelValues":[{{values}}],"resultCoinId":{{resultCoinId}},"spinWheelId":{{id}},"remainingCount":1}""";
    }

    public WheelController Open()
    {
        SceneManager.LoadScene(StringConstants.SpinWheel);
        Host.Step();
        return Wheel!;
    }

    /// <summary>Steps frames (a short real pause each) until the condition holds; false after the real-time bound.</summary>
    public bool Until(Func<bool> condition, double realSeconds = 10) =>
        Pump.Until(Host, condition, HeadlessHost.DefaultFrameSeconds, (int)(realSeconds * 1000));

    public void Require(Func<bool> condition, string what)
    {
        if (!Until(condition)) throw new TimeoutException(what + " did not happen");
    }

    /// <summary>The wheel filled and ready to spin.</summary>
    public WheelController OpenReady()
    {
        var wheel = Open();
        Require(() => wheel._spinButtonNew!.Interactable && !LoaderShown, "the wheel filling");
        return wheel;
    }

    /// <summary>Spins and steps until the wheel has stopped.</summary>
    public void Spin(WheelController wheel)
    {
        Host.Tap(wheel._spinButtonNew!.GameObject);
        Require(() => wheel.WinSector is not null, "the wheel stopping");
    }

    public void Dispose()
    {
        Server.Dispose();
        Statics.Dispose();
        GamesAssistant.gameID = 0;
        StaticUrlScript.isFromVideo = false;
        ApiManager_Kestrune.walletRetryCount = 0;
        ApiManager_Kestrune.TimeoutSeconds = 10;
    }
}
