using System.Text.Json;
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Net;

namespace Pelmora.Client.Tests.LocalPlatform;

/// <summary>The client's settings pointed at the stand-in: a device login, then the balance with its session,
/// through the platform's web requests; the stand-in saw what the client sent.</summary>
[Collection("Engine")]
public sealed class AccountServiceEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    [Fact]
    public void DeviceLoginGivesASessionTheBalanceAccepts()
    {
        using var statics = new ClientStatics();
        platform.ApplyTo(Pelmora.Platform.Configuration.AppSettings.Current);
        // Taken before the first request, so the log read below starts here and leaves out account
        // requests another test made on the shared fixture.
        var mark = platform.Control.Mark;

        var login = Send(statics, WebRequest.Post(StringConstants.BaseUrl + StringConstants.DeviceInfoUrl,
            """{"deviceTypeId":1,"deviceUDID":"e2e-device","deviceNotificationID":"","deviceName":"desk"}""")
            .SetRequestHeader("Content-Type", "application/json"));
        Assert.Equal(200, login.ResponseCode);
        using var loginReply = JsonDocument.Parse(login.Text);
        Assert.Equal(1, loginReply.RootElement.GetProperty("rs").GetInt32());
        var res = loginReply.RootElement.GetProperty("res");
        var auth = res.GetProperty("token_type").GetString() + " " + res.GetProperty("tkn").GetString();
        Assert.Equal("u1001", res.GetProperty("id").GetString());

        var balance = Send(statics, WebRequest.Get(StringConstants.BaseUrl + StringConstants.UserBalanceUrl)
            .SetRequestHeader("Content-Type", "application/json").SetRequestHeader("Authorization", auth));
        Assert.Equal(200, balance.ResponseCode);
        using var balanceReply = JsonDocument.Parse(balance.Text);
        Assert.False(balanceReply.RootElement.GetProperty("maintenancekey").GetBoolean());
        Assert.Equal(500.0, balanceReply.RootElement.GetProperty("res").GetProperty("balance").GetDouble());

        var seen = platform.Control.Log(mark, "request", "accounts");
        // Compares the whole list in order: a repeated, extra or swapped account request fails
        // here.
        Assert.Equal([StringConstants.DeviceInfoUrl, StringConstants.UserBalanceUrl], seen.Select(r => r.Path));
        Assert.Equal("e2e-device", seen[0].Body.GetProperty("deviceUDID").GetString());
        Assert.Equal(auth, seen[1].Header("Authorization"));
    }

    [Fact]
    public void AnUnknownSessionIsRefusedAndMaintenanceShowsOnTheBalance()
    {
        using var statics = new ClientStatics();
        platform.ApplyTo(Pelmora.Platform.Configuration.AppSettings.Current);
        var url = StringConstants.BaseUrl + StringConstants.UserBalanceUrl;

        var refused = Send(statics, WebRequest.Get(url).SetRequestHeader("Authorization", "Bearer not-a-session"));
        Assert.Equal(401, refused.ResponseCode);

        var login = Send(statics, WebRequest.Post(StringConstants.BaseUrl + StringConstants.DeviceInfoUrl, """{"deviceTypeId":1,"deviceUDID":"e2e-2","deviceNotificationID":"","deviceName":"d"}"""));
        using var reply = JsonDocument.Parse(login.Text);
        var auth = "Bearer " + reply.RootElement.GetProperty("res").GetProperty("tkn").GetString();
        // Switched on only after the login, so the session already exists when the balance is
        // asked for. The finally block switches it off even when an assertion throws; left on, it
        // would break the other test's check that maintenancekey is false.
        platform.Control.Post("/accounts/maintenance", new { on = true });
        try
        {
            var balance = Send(statics, WebRequest.Get(url).SetRequestHeader("Authorization", auth));
            using var b = JsonDocument.Parse(balance.Text);
            Assert.True(b.RootElement.GetProperty("maintenancekey").GetBoolean());
        }
        finally
        {
            platform.Control.Post("/accounts/maintenance", new { on = false });
        }
    }

    /// <summary>
    /// Checks only that the request finished, not its status, so a 401 comes back to the caller as
    /// an ordinary result.
    /// </summary>
    private static WebRequest Send(ClientStatics statics, WebRequest request)
    {
        // Shorter than the 15-second wait below, so a stalled request can time out by itself
        // before the pump gives up.
        request.TimeoutSeconds = 10;
        request.MainThread = statics.Engine.MainThread;
        request.Send();
        Assert.True(Pump.Until(statics.Engine.MainThread, () => request.IsDone, 15000), "no reply from the stand-in");
        return request;
    }
}
