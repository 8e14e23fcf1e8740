using Pelmora.Client.Tests.Core.Services;
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Host;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>One request the scripted account service received.</summary>
public sealed record SeenRequest(string Method, string Path, string Body, string? Authorization, string? ContentType);

/// <summary>
/// The headless host with the account service scripted on a loopback HTTP server: each path answers with a
/// status and a body (set per test, changeable mid-test), and every request is kept with its body and the
/// two headers the client sets. Scenes "Dashboard", "ModeSelection" and "SpinWheel" are registered, the
/// overlay exists, ads are off unless a test turns them on.
/// </summary>
public sealed class AccountsBed : IDisposable
{
    private readonly ConcurrentDictionary<string, Func<Task<(int status, string body)>>> replies = new();

    // Replies arrive on pool threads; a busy test run must not starve them into time-outs.
    static AccountsBed()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
    private readonly ConcurrentQueue<SeenRequest> seen = new();
    // The bed's footing: a fresh engine, its settings, the client's console on.
    private readonly ClientStatics statics;


    /// <param name="buildCode">A build code for the version gate's own tests; none keeps this build's.</param>
    public AccountsBed(int? buildCode = null)
    {
        statics = new ClientStatics(
            "{\"Client\":{\"AccountService\":{\"Production\":\"" + Server.Url("") + "\",\"Test\":\"" + Server.Url("")
            + "\"},\"StorePageUrl\":\"https://store.example/app\"}}");
        Host = statics.Host;
        StaticUrlScript.isAdsEnabled = false;
        DashboardManager.ResetRun();
        HostBridge.Activity = HostActivity;
        AnalyticsService.Current = Analytics;
        Device.Browser = Browser;
        Device.Quit = () => Quits++;
        if (buildCode is { } code) Device.App = new AppInfo("1.0.0", code);
        Pelmora.Platform.Ads.MobileAds.Current = Ads;
        DashboardScene.Register();
        StandInScenes.Register();
        NextScreenStandIns.Register();
        SceneManager.sceneLoaded += (scene, _) => Loaded.Add(scene.Name);
        Overlay = LoaderManager.CreateOverlay();
        Server.On("/", _ => Task.CompletedTask);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public LocalHttpServer Server { get; } = new();
    public RecordingHostActivity HostActivity { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public Pelmora.Platform.Ads.ScriptedMobileAds Ads { get; } = new();
    public DeviceServices Device => DeviceServices.For(Engine);
    public LoaderManager Overlay { get; }
    public List<string> Loaded { get; } = [];
    public int Quits { get; private set; }

    public IReadOnlyList<SeenRequest> Requests => seen.ToArray();

    public IEnumerable<SeenRequest> To(string path) => seen.Where(r => r.Path == path);

    public int Count(string path) => seen.Count(r => r.Path == path);

    public void ClearRequests() => seen.Clear();

    /// <summary>Scripts a path: every request answers <paramref name="status"/> with <paramref name="body"/>.</summary>
    public AccountsBed Reply(string path, string body, int status = 200) => Reply(path, () => (status, body));

    public AccountsBed Reply(string path, Func<(int status, string body)> answer) => Reply(path, () => Task.FromResult(answer()));

    /// <summary>Scripts a path whose answer may wait (for a gate the test opens).</summary>
    public AccountsBed Reply(string path, Func<Task<(int status, string body)>> answer)
    {
        if (replies.TryAdd(path, answer))
        {
            Server.On(path, async c =>
            {
                using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                seen.Enqueue(new SeenRequest(c.Request.HttpMethod, path, body, c.Request.Headers["Authorization"], c.Request.ContentType));
                var (status, text) = await replies[path]();
                c.Response.StatusCode = status;
                var bytes = Encoding.UTF8.GetBytes(text);
                c.Response.ContentLength64 = bytes.Length;
                await c.Response.OutputStream.WriteAsync(bytes);
                c.Response.Close();
            });
        }
        else replies[path] = answer;
        return this;
    }

    // ---- the usual happy replies of the free edition ----

    public const string MessageTable = """
        {"rs":1,"msgkey":"k1","rc":[
          {"msgCode":2,"msgInEng":"Try again later"},
          {"msgCode":9,"msgInEng":"Number {$mobile_no} is blocked"},
          {"msgCode":107,"msgInEng":"Wrong code"},
          {"msgCode":127,"msgInEng":"Too many attempts"},
          {"msgCode":128,"msgInEng":"Code expired"}]}
        """;

    public const string DeviceLogin = """{"rs":1,"res":{"tkn":"dev-token","token_type":"Bearer","id":"u-dev"}}""";

    public static string Settings(string min = "0", string max = "0", string key = "k1", int games = 4, bool maintenance = false) =>
        "{\"rs\":1,\"msgkey\":\"" + key + "\",\"maintenancekey\":" + (maintenance ? "true" : "false")
        + ",\"res\":{\"aavmn\":\"" + min + "\",\"aavmx\":\"" + max + "\",\"totalOnlinePlayer\":\"1200\",\"appGameSettings\":["
        + string.Join(",", new[] { 1, 2, 3, 5 }.Take(games).Select(id =>
            "{\"appgametypeid\":" + id + ",\"img\":\"\",\"timesPlayed\":\"" + id * 10 + "\",\"totalPlaying\":\"" + id + "\",\"isEnable\":true}"))
        + "]}}";

    public const string Rewards = """{"rs":1,"res":{"ud":[{"id":1,"totalCount":2,"timeForNext":0},{"id":2,"totalCount":0,"timeForNext":59000}]}}""";

    /// <summary>Scripts every route the dashboard's first start needs.</summary>
    public AccountsBed FreshEdition(string balance = "250.5")
    {
        Reply(StringConstants.ResponseUrl, MessageTable);
        Reply(StringConstants.DeviceInfoUrl, DeviceLogin);
        Reply(StringConstants.UserBalanceUrl, "{\"rs\":1,\"res\":{\"balance\":" + balance + "}}");
        Reply(StringConstants.AppGameSettingUrlv2, Settings());
        Reply(StringConstants.UserDashboardInfoUrl, Rewards);
        return this;
    }

    // ---- driving the screen ----

    public void LoadDashboard() => Call(() => SceneManager.LoadScene(StringConstants.Dashboard));

    /// <summary>
    /// Calls client code between frames as the engine would inside one: under the engine's synchronization
    /// context, so the steps it starts resume on this engine's main thread (not on the test runner's threads).
    /// </summary>
    public void Call(Action action)
    {
        var was = SynchronizationContext.Current;
        Engine.InstallSynchronizationContext();
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(was); }
    }

    public LoginManager Login => EngineObject.FindObjectOfType<LoginManager>(includeInactive: true)!;
    public DashboardManager Dashboard => EngineObject.FindObjectOfType<DashboardManager>(includeInactive: true)!;

    /// <summary>Steps frames, giving real replies time to arrive, until the condition holds; false after <paramref name="realSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 10, double frameSeconds = 0.05) =>
        Pump.Until(Host, condition, frameSeconds, (int)(realSeconds * 1000));

    public void Until(Func<bool> condition, string what, double realSeconds = 10) =>
        Assert.True(StepUntil(condition, realSeconds), "never happened: " + what + "\nlast log lines:\n" + string.Join("\n", LogLines.TakeLast(14).Select(l => l.Length > 160 ? l[..160] : l))
            + "\nrequests: " + string.Join(", ", Requests.Select(r => r.Path)));

    /// <summary>Steps a while so that anything still on its way would have arrived.</summary>
    public void Settle(double realSeconds = 0.4) => StepUntil(() => false, realSeconds);

    /// <summary>The dashboard home after a first start: login saved, the gate passed, tiles in.</summary>
    public void UntilHome()
    {
        Until(() => Dashboard.GameObject.ActiveSelf && Dashboard._homePanel!.ActiveSelf && Dashboard._gamesList.Count > 0
            && Login.logindetailsSaved && Dashboard._homeCanvas!.Enabled && Dashboard._profileButton!.OnClick.ListenerCount > 0, "dashboard home");
        LoaderGone();
    }

    /// <summary>Taps as a player does: once the loader that blocks the screen has gone.</summary>
    public void Tap(Button button)
    {
        Until(() => !LoaderShown, "loader hidden before a tap");
        Host.Tap(button.GameObject);
    }

    public void Type(InputField field, string text)
    {
        Until(() => !LoaderShown, "loader hidden before typing");
        Host.Tap(field.GameObject);
        Host.Type(text);
    }

    public bool RetryShown => Overlay.RetryPanel!.ActiveSelf;
    public string RetryHeading => Overlay.RetryTextHeading!.Value;

    public void TapRetry() => Call(() => Overlay.RetryButton!.Press());

    public bool LoaderShown => Overlay.LoaderObject!.ActiveSelf;

    /// <summary>The loader goes within its fade-out and stays gone.</summary>
    public void LoaderGone()
    {
        Until(() => !LoaderShown, "loader hidden");
        Settle(0.2);
        Assert.False(LoaderShown, "loader came back");
    }

    public string? Toast => Pelmora.Platform.NativeUI.NativeDialogs.For(Engine).Toast?.Message;
    public string? Alert => Pelmora.Platform.NativeUI.NativeDialogs.For(Engine).Alert?.Message.Value;

    public string Pref(string key) => PlayerPrefs.GetString(key);

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    public void Dispose()
    {
        Server.Dispose();
        Ads.Dispose();
        StaticUrlScript.isAdsEnabled = true;
        StaticUrlScript.isFromVideo = false;
        DashboardManager.ResetRun();
        DashboardManager.Now = () => DateTime.Now;
        statics.Dispose();
    }
}
