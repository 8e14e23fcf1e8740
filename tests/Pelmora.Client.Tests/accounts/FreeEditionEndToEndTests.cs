using System.Globalization;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>
/// The free edition's road through the local platform: an empty data folder, the device login, the home with
/// balance, tiles and counters, a number sign-in with the code the stand-in issued, and a tile that opens the
/// game's mode selection; then the faults the dashboard must survive.
/// </summary>
[Collection("Engine")]
public sealed class FreeEditionEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    private AccountsBed? bed;

    public void Dispose()
    {
        bed?.Dispose();
        platform.Control.Post("/accounts/maintenance", new { on = false });
        platform.Control.Post("/accounts/force", new { path = "/api/Auth/GetUser", rs = (int?)null });
    }

    private AccountsBed Start()
    {
        bed = new AccountsBed();
        platform.ApplyTo(AppSettings.Current);
        return bed;
    }

    [Fact]
    public void A_player_signs_in_by_device_then_by_number_and_a_tile_opens_its_game()
    {
        var b = Start();
        var mark = platform.Control.Mark;
        b.LoadDashboard();
        b.UntilHome();
        var d = b.Dashboard;
        b.Until(() => d._totalCoinsText!.Value == "500", "balance");
        b.Until(() => d._rewardsAlertObj!.ActiveSelf && d._luckySpinAlertObj!.ActiveSelf, "reward counters");
        Assert.Equal(("1", "2"), (d._rewardsAlertText!.Value, d._luckySpinAlertText!.Value));
        Assert.Equal(["Ludo", "Fruit Slice", "Knife Hit", "Snake and Ladder"], d._gamesList.Select(t => t._gameNameText!.Value));
        Assert.StartsWith("128 Online", d._onlinePlayerText!.Value);
        b.Until(() => d._gamesList.All(t => t._gameLogo!.Sprite is not null), "served tile pictures");

        // Number sign-in from the profile button, with a wrong code first.
        b.Tap(d._profileButton!);
        var login = b.Login;
        b.Type(login._mobileNumberFieldLogin!, "9000000001");
        b.Tap(login._continueButton!);
        b.Until(() => login._otpPanel!.ActiveSelf, "code panel");
        var code = platform.Control.LatestCode("login", "9000000001")!;
        var wrong = ((int.Parse(code, CultureInfo.InvariantCulture) + 1) % 10000).ToString("D4", CultureInfo.InvariantCulture);
        b.Type(login._otpField!, wrong);
        b.Tap(login._verifyOTPButton!);
        b.Until(() => b.Toast == "The code you entered is not valid.", "wrong-code message");
        login._otpField!.Value = "";
        b.Type(login._otpField, code);
        b.Tap(login._verifyOTPButton!);
        b.Until(() => PlayerPrefs.GetInt("isLoggedIn") == 1, "signed in by number");
        Assert.Equal("u1001", b.Pref("UserID"));
        var session = b.Pref("Auth");
        Assert.StartsWith("Bearer ", session);

        b.Until(() => d.GameObject.ActiveSelf && d._homePanel!.ActiveSelf, "home again");
        b.Tap(d._gamesList[0]._playButton!);
        b.Until(() => b.Loaded.LastOrDefault() == StringConstants.ModeSelection, "mode selection");
        Assert.Equal(1, GamesAssistant.gameID);
        var standIn = Pelmora.Platform.Scenes.GameObject.Find("GameId")!.GetComponent<Text>()!;
        Assert.Equal("Game 1 · Ludo", standIn.Value);

        // What the stand-in saw: one device login without a session, the number calls with the device's session.
        var seen = platform.Control.Log(mark, "request", "accounts");
        var device = seen.Single(r => r.Path == StringConstants.DeviceInfoUrl);
        Assert.Null(device.Header("Authorization"));
        Assert.Equal(b.Pref("deviceId"), device.Body.GetProperty("deviceUDID").GetString());
        Assert.Equal(2, seen.Count(r => r.Path == StringConstants.VerifyOtpUrl));
        Assert.All(seen.Where(r => r.Path == StringConstants.VerifyOtpUrl), r => Assert.Equal("u1001", r.Body.GetProperty("tkn").GetString()));
        Assert.True(seen.Last(r => r.Path == StringConstants.UserBalanceUrl).Header("Authorization") is { } last && last.Length > 0);
    }

    [Fact]
    public void A_lost_session_is_renewed_by_the_device_login_and_maintenance_leaves_only_close()
    {
        var b = Start();
        b.LoadDashboard();
        b.UntilHome();
        var before = b.Pref("Auth");

        platform.Control.Post("/state", new { path = "sessions", value = new { } });
        using (LoggedErrors.Expect("Error in GetUserBalance !!!!!!!!!!!!!! HTTP/1.1 401"))
        {
            b.Call(b.Dashboard.GetUserBalance);
            b.Until(() => b.Pref("Auth") != before && b.Pref("Auth").Length > 0, "a new session");
            b.Until(() => b.Dashboard._totalCoinsText!.Value == "500", "balance with the new session");
        }
        Assert.False(b.RetryShown);

        platform.Control.Post("/accounts/force", new { path = "/api/Auth/GetUser", rs = 127 });
        b.Tap(b.Dashboard._profileButton!);
        b.Type(b.Login._mobileNumberFieldLogin!, "9000000001");
        b.Tap(b.Login._continueButton!);
        b.Until(() => b.Alert == "This number cannot sign in. Please contact support.", "refusal alert");

        platform.Control.Post("/accounts/maintenance", new { on = true });
        b.Call(b.Dashboard.GetAppGameSettings);
        b.Until(() => b.RetryShown && b.RetryHeading == DashboardManager.MaintenanceHeading, "maintenance panel");
        b.TapRetry();
        Assert.Equal(1, b.Quits);
    }
}
