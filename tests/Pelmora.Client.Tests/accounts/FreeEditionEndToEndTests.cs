/*
 * Runs the dashboard against a running local platform, whose state is changed from outside through
 * its Control posts while the client is in use. The single test goes through its faults in order
 * on one dashboard: the session is lost and renewed, a number is refused, then maintenance leaves
 * only the way out. The platform is shared through the class fixture, so Dispose has to undo the
 * forced reply and the maintenance switch.
 */
using System.Globalization;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>
/// The faults the free edition's dashboard must survive against the local platform: a lost session renewed by
/// the device login, a refused number and maintenance. The sign-in itself is walked as a player does in the
/// roads (<c>SignInRoadTests</c>).
/// </summary>
[Collection("Engine")]
public sealed class FreeEditionEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    private AccountsBed? bed;

    public void Dispose()
    {
        // The bed is null if a test ended before Start.
        bed?.Dispose();
        platform.Control.Post("/accounts/maintenance", new { on = false });
        // The cast gives the anonymous object's property a type, which a bare null cannot.
        platform.Control.Post("/accounts/force", new { path = "/api/Auth/GetUser", rs = (int?)null });
    }

    private AccountsBed Start()
    {
        bed = new AccountsBed();
        platform.ApplyTo(AppSettings.Current);
        return bed;
    }

    [Fact]
    public void A_lost_session_is_renewed_by_the_device_login_and_maintenance_leaves_only_close()
    {
        var b = Start();
        b.LoadDashboard();
        b.UntilHome();
        var before = b.Pref("Auth");

        // Emptying the server's sessions leaves the client's stored token in place, so its next
        // balance call gets a 401.
        platform.Control.Post("/state", new { path = "sessions", value = new { } });
        using (LoggedErrors.Expect("Error in GetUserBalance !!!!!!!!!!!!!! HTTP/1.1 401"))
        {
            b.Call(b.Dashboard.GetUserBalance);
            // An empty Auth also differs from the old one, so the length check keeps that from
            // passing as a new session.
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
