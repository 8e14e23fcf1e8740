using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Host;
using Pelmora.Platform.Startup;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>
/// A headless host on a stepped clock with the contest server's address on a local HTTP server, a
/// recording host activity, the overlay and a device wall clock that follows the stepped clock from a
/// chosen instant (so a wrong device clock is a different instant, not a different rate).
/// </summary>
internal sealed class ListingBed : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LocalHttpServer Server = new();
    public readonly RecordingHostActivity HostActivity = new();
    public readonly ConcurrentQueue<SeenRequest> Requests = new();
    // The bed's footing: a fresh engine, the contest server's settings, the client's console on.
    private readonly ClientStatics statics;
    private readonly List<string> errors = [];
    private readonly Action<LogLevel, string> sink;

    public sealed record SeenRequest(string PathAndQuery, IReadOnlyDictionary<string, string> Headers);

    public ListingBed(int gameId, DateTime? deviceUtc = null, TimeZoneInfo? zone = null, Action<AppSettings>? settings = null)
    {
        statics = new ClientStatics(
            "{\"Client\":{\"ContestServer\":{\"Production\":\"" + Server.Url("") + "\"},\"StaticContent\":\"" + Server.Url("/static") + "\"}}");
        Host = statics.Host;
        // Every client line reaches the engine log, where an error of this bed's engine fails the test.
        sink = (level, line) => { if (level == LogLevel.Error && OwnLine()) lock (errors) errors.Add(line); };
        EngineLog.AddSink(sink);
        settings?.Invoke(AppSettings.Current);
        GamesAssistant.gameID = gameId;
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.mode = 0;
        GamesAssistant.ServerTime = 0;
        ServerLudo.NetworkConstant.ResetBannerUrl();
        ServerLudo.NetworkConstant.CounterServerIP = null;
        ServerLudo.NetworkConstant.shouldBlockUI = false;
        HostBridge.Activity = HostActivity;
        var start = deviceUtc ?? new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        // Whole milliseconds, as a wall clock reads.
        Device.UtcNow = () => start.AddMilliseconds(Math.Round(Host.Clock.Now * 1000));
        Device.Zone = zone ?? TimeZoneInfo.Utc;
        LoaderManager.CreateOverlay();
    }

    public DeviceClock Device => DeviceClock.Of(Host.Engine);

    public LoaderManager Overlay => LoaderManager.Instance!;

    public ListingController Build()
    {
        var listing = ContestListingScene.Build(initializeOnStart: false);
        Host.Step();
        return listing;
    }

    /// <summary>Answers the listing path with the body the function gives for the request's query, recording every request.</summary>
    public void ServeListing(Func<string, (int status, string body)> reply) => Server.On("/api/v2/contest/getContest", async c =>
    {
        var headers = c.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => c.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
        Requests.Enqueue(new SeenRequest(c.Request.Url!.PathAndQuery, headers));
        var (status, body) = reply(c.Request.Url.Query);
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    });

    /// <summary>Steps 50 ms frames, giving real replies time to arrive, until the condition holds (bounded).</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 10) => Pump.Until(Host, condition, 0.05, (int)(realSeconds * 1000));

    // A line of this bed's engine (its frames, its sockets' threads): beds running side by side log into one process.
    private bool OwnLine() => Pelmora.Platform.Scenes.Engine.TryGetCurrent() is { } e && ReferenceEquals(e, Host.Engine);

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        Server.Dispose();
        GamesAssistant.Asset = new GamesAssistant();
        statics.Dispose();
        lock (errors) Assert.True(errors.Count == 0, "errors logged: " + string.Join("\n", errors));
    }
}
