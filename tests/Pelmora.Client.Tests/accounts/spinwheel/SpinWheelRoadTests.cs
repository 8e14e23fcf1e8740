/*
 * Drives the wheel against the local platform by its two entrances, the lucky spin and an offer
 * stored with a finished match, and through two refusals by the server. The constructor builds the
 * bed, points the settings at the platform, logs a device in and stores the session that the
 * client's calls will carry. Tests prepare offers and counters through platform.Control, play the
 * screen through the bed, and read balance and counters back from the server. Those whose claim
 * succeeds end by searching the collected log lines for the session values.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts.SpinWheel;

/// <summary>
/// The wheel's roads end to end through the local platform: the stored session signs the calls, the
/// stand-in chooses the sector, counts the offers and credits the claim.
/// </summary>
[Collection("Engine")]
public sealed class SpinWheelRoadTests : IDisposable
{
    private readonly LocalPlatformFixture platform = new();
    private readonly SpinWheelBed bed;
    private readonly string token;
    /// <summary>
    /// A concurrent queue, so that lines may be added from any thread.
    /// </summary>
    private readonly ConcurrentQueue<string> logged = new();

    public SpinWheelRoadTests()
    {
        // The bed must come before ApplyTo: its constructor writes its own loopback address as the
        // contest server, and in the reverse order the calls would go there instead of to the
        // platform.
        bed = new SpinWheelBed(gameId: 1);
        platform.ApplyTo(AppSettings.Current);
        // The session as the login stores it, with its "Bearer ".
        token = DeviceLogin();
        PlayerPrefs.SetString("Auth", "Bearer " + token);
        PlayerPrefs.SetString("xToken", "host-second-token");
        PlayerPrefs.SetString("UserID", "u1001");
        // Logging is switched on so that the search for session values has real output to go
        // through.
        StaticUrlScript.isLoggerEnabled = true;
        EngineLog.AddSink(Keep);
    }

    private void Keep(LogLevel level, string line) => logged.Enqueue(line);

    public void Dispose()
    {
        // The sink and the flag are static and the bed resets neither, so they would carry over
        // into later tests. Passing Keep again removes the same sink, as delegates to the same
        // method and instance are equal.
        EngineLog.RemoveSink(Keep);
        StaticUrlScript.isLoggerEnabled = false;
        bed.Dispose();
        platform.Dispose();
    }

    /// <summary>Neither session value shows in the console or the run log, whatever the road logged.</summary>
    private void AssertNoSessionLogged()
    {
        var lines = logged.Concat(LogCreator.Instance.AllLogs.Select(l => l.LM ?? "")).ToList();
        // Proves first that lines were captured at all; on an empty list the next check would pass
        // without testing anything.
        Assert.Contains(lines, l => l.Contains("Spin Wheel Claimed", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains("host-second-token", StringComparison.Ordinal));
    }

    /// <summary>
    /// Logs in over plain HTTP, outside the client, and blocks until the reply is there. The token
    /// comes back bare, so the constructor adds "Bearer " before storing it, while
    /// ClaimFromAnotherDevice sends it as it is.
    /// </summary>
    private string DeviceLogin()
    {
        using var http = new HttpClient();
        var reply = http.PostAsJsonAsync(platform.Address("accounts") + "/api/Device/GetDeviceInfo",
            new { deviceTypeId = 1, deviceUDID = "spin-road", deviceNotificationID = "", deviceName = "test" }).GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return doc.RootElement.GetProperty("res").GetProperty("tkn").GetString()!;
    }

    /// <summary>
    /// Asked of the server at each read, so a value taken before the spin can be compared with one
    /// taken after the claim.
    /// </summary>
    private float Balance => platform.Control.State("players.u1001.balance").GetSingle();

    /// <summary>
    /// Looks for the row with id 2 among the server's offers; Single throws if it is missing or
    /// doubled.
    /// </summary>
    private int DailyLeft => platform.Control.Get("/contests/spinWheel").GetProperty("rows").EnumerateArray()
        .Single(r => r.GetProperty("id").GetInt32() == 2).GetProperty("totalCount").GetInt32();

    /// <summary>
    /// Game id 7 makes the wheel fetch the daily offer, where the constructor's 1 lets it use the
    /// one in playerData. Sector 5 is worth 100 coins, so the server's balance must rise by exactly
    /// that, with one daily spin left.
    /// </summary>
    [Fact]
    public void The_lucky_spin_stops_on_the_servers_sector_and_its_claim_raises_the_balance()
    {
        GamesAssistant.gameID = 7;
        platform.Control.Post("/contests/spinWheel/result", new { resultCoinId = 5 }); // 100 coins
        var before = Balance;
        var wheel = bed.OpenReady();
        Assert.Equal("500", BalanceShownAfterCount(wheel));

        bed.Spin(wheel);
        Assert.Equal(5, wheel.WinSector!.Id);
        Assert.Equal("100 Coins", wheel._wonCoinsText!.Value);
        bed.Host.Tap(wheel._collectButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");

        Assert.Equal(before + 100, Balance);
        Assert.Equal(1, DailyLeft);
        var claim = Assert.Single(platform.Control.Requests("contests", "/api/user/claimSpinWheel"));
        Assert.Equal(wheel._spinWheelId, claim.Body.GetProperty("spinWheelId").GetString());
        Assert.False(claim.Body.GetProperty("isWatchAd").GetBoolean());
        Assert.Equal("host-second-token", claim.Header("x-token"));
        // A missing header is replaced by "Bearer", so it fails the check instead of slipping
        // through as a value without the prefix.
        Assert.DoesNotContain("Bearer", claim.Header("x-access-token") ?? "Bearer");
        AssertNoSessionLogged();
    }

    /// <summary>
    /// The shown balance counts up to its value, so 1.2 seconds of frames pass before it is read;
    /// an earlier read could catch a number on the way.
    /// </summary>
    private string BalanceShownAfterCount(VrelFW.WheelController wheel)
    {
        bed.Host.StepSeconds(1.2);
        return wheel._walletBalanceText!.Value;
    }

    [Fact]
    public void A_post_match_offer_leads_through_the_claim_to_the_result_page_and_home()
    {
        var offer = platform.Control.Post("/contests/spinWheel/offer", new
        {
            userId = "u1001",
            values = new[] { new { Id = 11, Coins = 0 }, new { Id = 12, Coins = 40 }, new { Id = 13, Coins = 15 } },
            resultCoinId = 12,
        });
        // The server's offer is pasted in whole, because the claim must name the spinWheelId that
        // the server issued.
        PlayerPrefs.SetString("playerData", $$"""{"userId":"u1001","name":"Demo Player","state":3,"prize":20,"spinWheelData":{{offer.GetRawText()}}}""");
        PlayerPrefs.SetString("gameData", """{"players":[{"userId":"U1001","name":"Demo Player","score":48,"state":3,"prize":20},{"userId":"b2001","name":"Asha (bot)","score":30,"state":4,"prize":0}],"ja":10,"contestType":2,"roomId":9001}""");
        var before = Balance;

        var wheel = bed.OpenReady();
        bed.Spin(wheel);
        Assert.Equal(12, wheel.WinSector!.Id);
        bed.Host.Tap(wheel._collectButton!.GameObject);
        bed.Require(() => wheel._ResultDetailsPanel!.ActiveSelf, "the result page");
        // One more frame after the panel becomes active, so that the page has filled before its
        // texts are read.
        bed.Host.Step();

        var page = wheel._ResultDetailsPanel!.GetComponent<SpinWheelResultDetails>()!;
        // Two amounts that must not be mixed up: 20 is the match prize from gameData, 40 the coins
        // of sector 12. Only the 40 are credited by the claim, as the balance check below shows.
        Assert.Equal(("YOU WON 20 COINS", "+40", "Asha (bot)"), (page.WonLostText!.Value, page.SpinWheelCoin!.Value, page.OpponentName!.Value));
        Assert.Equal(before + 40, Balance);
        Assert.False(PlayerPrefs.HasKey("gameData") || PlayerPrefs.HasKey("playerData") || PlayerPrefs.HasKey("spinWinCoins"));

        bed.Host.Tap(page.HomeButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");
        AssertNoSessionLogged();
    }

    [Fact]
    public void An_offer_claimed_elsewhere_ends_on_the_servers_error_and_nothing_is_stored()
    {
        var offer = platform.Control.Post("/contests/spinWheel/offer", new { values = new[] { new { Id = 1, Coins = 30 } }, resultCoinId = 1 });
        PlayerPrefs.SetString("playerData", $$"""{"userId":"u1001","spinWheelData":{{offer.GetRawText()}}}""");
        var wheel = bed.OpenReady();
        // Comes after the wheel has filled and before the collect, so the screen holds an offer
        // that was open when loaded and is spent when claimed.
        ClaimFromAnotherDevice(offer.GetProperty("spinWheelId").GetString()!);

        bed.Spin(wheel);
        bed.Host.Tap(wheel._collectButton!.GameObject);
        bed.Require(() => wheel._messagePanel!.ActiveSelf && !bed.LoaderShown, "the message panel");
        Assert.Contains("already claimed", wheel._messageInstructionText!.Value);
        // Without this key no winnings are recorded for a result page, which must stay hidden too.
        Assert.False(PlayerPrefs.HasKey("spinWinCoins"));
        Assert.False(wheel._ResultDetailsPanel!.ActiveSelf);
    }

    private void ClaimFromAnotherDevice(string spinWheelId)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, platform.Address("contests") + "/api/user/claimSpinWheel")
        {
            Content = JsonContent.Create(new { spinWheelId, isWatchAd = false }),
        };
        request.Headers.Add("x-access-token", DeviceLogin());
        // A failed set-up claim stops the test here; otherwise it would show up only later, as a
        // message that never came.
        http.Send(request).EnsureSuccessStatusCode();
    }

    [Fact]
    public void Spent_lucky_spins_show_the_servers_message_and_return_to_the_dashboard()
    {
        GamesAssistant.gameID = 7;
        platform.Control.Post("/contests/spinWheel/counters", new { daily = 0 });
        // Open and not OpenReady, which waits for a spin button that can be pressed; with no spins
        // left the message panel is what appears.
        var wheel = bed.Open();
        bed.Require(() => wheel._messagePanel!.ActiveSelf && !bed.LoaderShown, "the message panel");
        Assert.StartsWith("No spins left", wheel._messageInstructionText!.Value);
        bed.Host.Tap(wheel._messagePanelOkButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");
    }
}
