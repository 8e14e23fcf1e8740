/*
 * Plays one round trip: a tap on the dashboard's lucky-spin button, the spin, the collect, and the
 * return to a dashboard with new figures. The platform fixture is the server side, steered and
 * read through its Control, while the bed taps and waits on the screens. The constructor points
 * the settings at the platform before the test loads a scene, and Dispose takes down the bed
 * before the server it talks to.
 */
using System.Globalization;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Accounts.SpinWheel;

/// <summary>
/// The dashboard and the wheel together through the local platform: a reward counter opens the wheel on the
/// server's offer, and the claim shows on the dashboard it returns to (balance and counters fetched again).
/// Its own stand-in, so the raised balance and the spent spin reach no other test.
/// </summary>
[Collection("Engine")]
public sealed class DashboardSpinWheelRoadTests : IDisposable
{
    private readonly LocalPlatformFixture platform = new();
    private readonly AccountsBed bed = new();

    public DashboardSpinWheelRoadTests()
    {
        platform.ApplyTo(AppSettings.Current);
    }

    public void Dispose()
    {
        bed.Dispose();
        platform.Dispose();
    }

    [Fact]
    public void The_lucky_spin_opens_the_wheel_whose_claim_raises_the_balance_and_lowers_the_counter()
    {
        SpinWheelScene.Register();
        platform.Control.Post("/contests/spinWheel/result", new { resultCoinId = 5 }); // 100 coins
        // Taken before the dashboard loads, so the later check for a single offer request covers
        // the dashboard's own calls too.
        var start = platform.Control.Mark;
        bed.LoadDashboard();
        bed.UntilHome();
        var d = bed.Dashboard;
        var balance = platform.Control.State("players.u1001.balance").GetSingle();
        bed.Until(() => d._totalCoinsText!.Value == Number(balance) && d._luckySpinAlertObj!.ActiveSelf, "balance and lucky spins");
        Assert.Equal("2", d._luckySpinAlertText!.Value);

        bed.Tap(d._luckySpinButton!);
        bed.Until(() => bed.Loaded.LastOrDefault() == StringConstants.SpinWheel, "the wheel");
        var wheel = EngineObject.FindObjectOfType<VrelFW.WheelController>()!;
        bed.Until(() => !string.IsNullOrEmpty(wheel._spinWheelId) && wheel._spinButtonNew!.Interactable && !bed.LoaderShown, "the wheel filled with the daily offer");
        Assert.Single(platform.Control.Requests("contests", "/api/user/dailySpinWheel", start));
        var offer = platform.Control.Get("/contests/spinWheel").GetProperty("offers").GetProperty(wheel._spinWheelId!);
        Assert.Equal("daily", offer.GetProperty("kind").GetString());

        // A second mark, past the first dashboard load: without it that load's info request would
        // satisfy the check for a refetch.
        var mark = platform.Control.Mark;
        bed.Tap(wheel._spinButtonNew!);
        bed.Until(() => wheel.WinSector is not null, "the wheel stopping");
        Assert.Equal(5, wheel.WinSector!.Id);
        bed.Tap(wheel._collectButton!);
        bed.Until(() => bed.Loaded.LastOrDefault() == StringConstants.Dashboard, "back on the dashboard");

        // The return loads the scene again, so the dashboard is looked up anew; d still held the
        // one from before the wheel.
        d = bed.Dashboard;
        bed.Until(() => d._totalCoinsText!.Value == Number(balance + 100), "the raised balance");
        bed.Until(() => d._luckySpinAlertText!.Value == "1", "the lowered lucky-spin counter");
        var seen = platform.Control.Log(mark, "request");
        Assert.Single(seen, r => r.Path == "/api/user/claimSpinWheel");
        Assert.Contains(seen, r => r.Path == StringConstants.UserDashboardInfoUrl);
        bed.LoaderGone();
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine; 500 gives "500" and 32.5 gives
    /// "32.5".
    /// </summary>
    private static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);
}
