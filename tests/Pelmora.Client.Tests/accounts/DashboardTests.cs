/*
 * Tests the dashboard itself: renewing a refused session, the version gate, the game tiles, the
 * reward counters with their countdowns, and the tabs. A test scripts replies on the AccountsBed,
 * loads the dashboard, calls or taps something, and waits for the visible result before it counts
 * requests. Those counts matter as much as the texts, since they show that a login, a fetch or a
 * retry happened once and did not loop. Clock and reward flag are static, so tests set them before
 * the step that reads them.
 */
using System.Globalization;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts;

[Collection("Engine")]
public sealed class DashboardSessionTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Brings the dashboard to a quiet home. Settling comes before the requests are cleared, so
    /// that late start-up calls do not land in the counts of the test.
    /// </summary>
    private void Home()
    {
        bed.FreshEdition();
        PlayerPrefs.SetString("messageKey", "k1");
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Settle();
        bed.ClearRequests();
    }

    [Fact]
    public void A_refused_session_is_renewed_by_one_device_login_and_the_call_repeated_once()
    {
        Home();
        // The value is tested before it is lowered: the first call sees 1 and gets 401, the second
        // sees 0 and gets the balance.
        var refusals = 1;
        bed.Reply(StringConstants.UserBalanceUrl, () => refusals-- > 0 ? (401, "") : (200, """{"rs":1,"res":{"balance":99}}"""));
        // The renewed session has a token of its own, which lets the test tell the repeated call
        // from the first.
        bed.Reply(StringConstants.DeviceInfoUrl, """{"rs":1,"res":{"tkn":"fresh","token_type":"Bearer","id":"u-dev"}}""");
        using (LoggedErrors.Expect("Error in GetUserBalance !!!!!!!!!!!!!! HTTP/1.1 401"))
        {
            bed.Call(() => bed.Dashboard.GetUserBalance());
            bed.Until(() => bed.Dashboard._totalCoinsText!.Value == "99", "balance after the new session");
        }
        Assert.Equal(1, bed.Count(StringConstants.DeviceInfoUrl));
        // The refused call went out with the old token and its repeat with the new one, so the
        // token must be stored before the call is repeated.
        Assert.Equal(["Bearer dev-token", "Bearer fresh"], bed.To(StringConstants.UserBalanceUrl).Select(r => r.Authorization));
        Assert.Equal("Bearer fresh", bed.Pref("Auth"));
        bed.LoaderGone();
    }

    [Fact]
    public void A_session_refused_again_after_the_new_login_stops_at_the_retry_panel()
    {
        Home();
        // Refuses the repeat as well. Without a limit, login and balance would follow each other
        // for ever.
        bed.Reply(StringConstants.UserBalanceUrl, "", 401);
        using (LoggedErrors.Expect("Error in GetUserBalance !!!!!!!!!!!!!! HTTP/1.1 401"))
        {
            bed.Call(() => bed.Dashboard.GetUserBalance());
            bed.Until(() => bed.RetryShown, "retry panel");
            bed.Settle();
        }
        // Two balance calls and one login: the original, the renewal and a single repeat, then the
        // retry panel.
        Assert.Equal(2, bed.Count(StringConstants.UserBalanceUrl));
        Assert.Equal(1, bed.Count(StringConstants.DeviceInfoUrl));
    }

    /// <summary>
    /// A server error, an empty success and a success that cannot be parsed are handled alike. None
    /// of them is a refusal, so none may lead to a new login.
    /// </summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, "")]
    [InlineData(200, "not json")]
    public void Any_other_failed_balance_keeps_the_session_and_opens_the_retry_panel_that_repeats_it(int status, string body)
    {
        Home();
        bed.Reply(StringConstants.UserBalanceUrl, body, status);
        // Of the three cases, the test expects a logged error for status 500. A using statement
        // accepts null and then disposes nothing.
        using (status == 500 ? LoggedErrors.Expect("Error in GetUserBalance !!!!!!!!!!!!!! HTTP/1.1 500") : null)
        {
            bed.Call(() => bed.Dashboard.GetUserBalance());
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        Assert.Equal("Bearer dev-token", bed.Pref("Auth"));
        Assert.Equal(0, bed.Count(StringConstants.DeviceInfoUrl));

        // The good reply is set before the tap, since the retry sends the same call again.
        bed.Reply(StringConstants.UserBalanceUrl, """{"rs":1,"res":{"balance":7}}""");
        bed.TapRetry();
        bed.Until(() => bed.Dashboard._totalCoinsText!.Value == "7", "balance after retry");
    }

    [Fact]
    public void A_refused_settings_call_renews_the_session_and_fetches_the_settings_again()
    {
        Home();
        var refusals = 1;
        bed.Reply(StringConstants.AppGameSettingUrlv2, () => refusals-- > 0 ? (401, "") : (200, AccountsBed.Settings(games: 2)));
        using (LoggedErrors.Expect("Error in GetAppGameSetting !!!!!!!!!!!!!! HTTP/1.1 401"))
        {
            bed.Call(() => bed.Dashboard.GetAppGameSettings());
            // The second request is the sign that the renewal worked; settling then gives a retry
            // panel the time to appear if the reply was not accepted.
            bed.Until(() => bed.Count(StringConstants.AppGameSettingUrlv2) == 2, "settings fetched again");
            bed.Settle();
        }
        Assert.Equal(1, bed.Count(StringConstants.DeviceInfoUrl));
        Assert.False(bed.RetryShown);
    }

    [Fact]
    public void A_maintenance_balance_leaves_only_the_close_button()
    {
        Home();
        // The reply carries a valid balance beside the maintenance mark. The mark wins, and the 5
        // must not reach the coin text.
        bed.Reply(StringConstants.UserBalanceUrl, """{"rs":1,"maintenancekey":true,"res":{"balance":5}}""");
        bed.Call(() => bed.Dashboard.GetUserBalance());
        bed.Until(() => bed.RetryShown, "maintenance panel");
        Assert.Equal(DashboardManager.MaintenanceHeading, bed.RetryHeading);
        Assert.NotEqual("5", bed.Dashboard._totalCoinsText!.Value);
    }
}

[Collection("Engine")]
public sealed class VersionGateTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the tests replace it with a bed of another build code. Dispose then
    /// releases the one in use last.
    /// </summary>
    private AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// A build equal to a bound satisfies it: 12 meets the minimum of 12 and is merely behind 15,
    /// and 15 meets the latest.
    /// </summary>
    [Theory]
    [InlineData(10, "12", "15", true, false)] // below the minimum: forced, no close button
    [InlineData(12, "12", "15", true, true)]  // below the latest: optional
    [InlineData(15, "12", "15", false, false)] // up to date: home
    public void The_build_code_against_the_server_versions_decides_the_update_panel(int build, string min, string max, bool panel, bool closable)
    {
        // The bed made with the instance has the default build code. It is disposed before the
        // next is created, so that two are not alive together.
        bed.Dispose();
        bed = new AccountsBed(buildCode: build);
        bed.FreshEdition().Reply(StringConstants.AppGameSettingUrlv2, AccountsBed.Settings(min, max));
        bed.LoadDashboard();
        // This wait suits all three cases. An up-to-date build opens no panel, so the panel cannot
        // be the sign that the gate is done.
        bed.Until(() => bed.Dashboard._isVersionAssigned && bed.Dashboard._profileButton!.OnClick.ListenerCount > 0, "versions read");
        bed.Settle(1.5);
        Assert.Equal(panel, bed.Dashboard._updatePanel!.ActiveSelf);
        Assert.Equal(!panel, bed.Dashboard._homePanel!.ActiveSelf);
        if (panel)
        {
            Assert.Equal(closable, bed.Dashboard._forceUpdateCloseButton!.GameObject.ActiveSelf);
            // The overlay canvas is off while the update panel is up.
            Assert.False(bed.Dashboard._overlayCanvas!.Enabled);
            bed.Tap(bed.Dashboard._updateButton!);
            Assert.Equal("https://store.example/app", bed.Browser.Opened.Single().ToString());
        }
    }

    [Fact]
    public void The_gate_runs_once_a_run_and_a_stored_marker_of_an_ended_run_does_not_skip_it()
    {
        bed.Dispose();
        bed = new AccountsBed(buildCode: 10);
        // Set before the first load. If the gate trusted the stored value, the panel awaited below
        // would not open.
        PlayerPrefs.SetInt("isLaunchedFirstTime", 1); // left by a run that crashed
        // Build 10 lies between the minimum 0 and the latest 15, so the update is optional and can
        // be closed.
        bed.FreshEdition().Reply(StringConstants.AppGameSettingUrlv2, AccountsBed.Settings("0", "15"));
        bed.LoadDashboard();
        bed.Until(() => bed.Dashboard._updatePanel!.ActiveSelf, "optional update");
        bed.Tap(bed.Dashboard._forceUpdateCloseButton!);
        Assert.True(bed.Dashboard._homePanel!.ActiveSelf);

        // Back on the dashboard in the same run: no gate.
        bed.LoadDashboard();
        bed.UntilHome();
        // Long enough for the gate to open the panel again if it ran a second time.
        bed.Settle(1.5);
        Assert.False(bed.Dashboard._updatePanel!.ActiveSelf);
    }

    [Fact]
    public void A_maintenance_settings_reply_still_runs_the_gate_behind_the_panel_and_asks_for_no_rewards()
    {
        bed.Dispose();
        // Build 1 is below the minimum of 5, so the update is forced even though the same reply
        // announces maintenance.
        bed = new AccountsBed(buildCode: 1);
        bed.FreshEdition().Reply(StringConstants.AppGameSettingUrlv2, AccountsBed.Settings("5", "5", maintenance: true));
        bed.LoadDashboard();
        bed.Until(() => bed.Dashboard._updatePanel!.ActiveSelf, "forced update");
        // Both panels are up together: maintenance does not stop the gate, but it does stop the
        // request for the rewards.
        Assert.True(bed.RetryShown);
        Assert.Equal(DashboardManager.MaintenanceHeading, bed.RetryHeading);
        Assert.Equal(0, bed.Count(StringConstants.UserDashboardInfoUrl));
    }
}

[Collection("Engine")]
public sealed class DashboardHomeTests : IDisposable
{
    private readonly AccountsBed bed = new();

    /// <summary>
    /// Runs before each test. The last wait makes sure that the start-up counters have been
    /// applied, so they cannot overwrite the ones a test sets.
    /// </summary>
    public DashboardHomeTests()
    {
        bed.FreshEdition();
        PlayerPrefs.SetString("messageKey", "k1");
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Until(() => bed.Dashboard._rewardsAlertObj!.ActiveSelf, "counters");
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Read from the bed at each use and not kept in a field.
    /// </summary>
    private DashboardManager D => bed.Dashboard;

    [Fact]
    public void More_games_rebuild_the_tiles_and_fewer_update_the_first_ones_only()
    {
        var first = D._gamesList.ToArray();
        // Two games against four tiles. The quoted "10" is a whole value, so other numbers that
        // contain 10 stay as they are. The first tile then shows 77, while the third, which the
        // reply does not reach, keeps its 30.
        D.SetGamesData(Json<ResponseClass.AppGameSettings.Root>(AccountsBed.Settings(games: 2).Replace("\"10\"", "\"77\"")));
        Assert.Equal(first, D._gamesList);
        Assert.StartsWith("<b>77</b>", first[0]._timesPlayedText!.Value);
        Assert.StartsWith("<b>30</b>", first[2]._timesPlayedText!.Value);

        // Three tiles against four games is the case of more games than tiles, which replaces them
        // all.
        D._gamesList.RemoveAt(3);
        D.SetGamesData(Json<ResponseClass.AppGameSettings.Root>(AccountsBed.Settings()));
        // The old tiles are checked as destroyed after this step.
        bed.Host.Step();
        Assert.Equal(4, D._gamesList.Count);
        Assert.DoesNotContain(first[0], D._gamesList);
        Assert.True(first[0].IsDestroyed);
    }

    /// <summary>
    /// The time is in milliseconds and is cut to whole seconds before three are added: 1 and 998
    /// both give 0 + 3 = 3, and 59000 gives 59 + 3 = 62.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(998, 3)]
    [InlineData(59000, 62)]
    public void A_counter_waiting_counts_down_from_its_time_plus_three_seconds_and_stores_the_unlock_time(int timeForNext, int seconds)
    {
        var now = new DateTime(2026, 3, 4, 21, 5, 6, DateTimeKind.Local);
        DashboardManager.Now = () => now;
        // Id 1 has no claims and so counts down. Id 9 belongs to neither counter and must be
        // passed over without an error.
        D.SetUserRewardsDetails(Json<ResponseClass.UserDashboardInfo.Root>(
            "{\"res\":{\"ud\":[{\"id\":1,\"totalCount\":0,\"timeForNext\":" + timeForNext + "},{\"id\":9,\"totalCount\":4}]}}"));
        Assert.False(D._rewardsAlertObj!.ActiveSelf);
        Assert.True(D._rewardsCountdownTimer!.Enabled);
        Assert.Equal(seconds, D._rewardsCountdownTimer.TimeInSeconds);
        // The stored unlock is the fixed clock plus the same seconds as the countdown, so a later
        // dashboard can work out the rest from it.
        Assert.True(RewardUnlockTime.TryParse(bed.Pref("timeForNextReward"), out var unlock));
        Assert.Equal(now.AddSeconds(seconds), unlock);
    }

    [Fact]
    public void Unlock_times_read_back_in_any_culture_and_old_device_format_texts_still_read()
    {
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        var stored = RewardUnlockTime.Format(at);
        // The culture outlives the test on its thread, so it is put back in the finally block even
        // when a check fails.
        var was = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Written under one culture and read under another.
            Assert.True(RewardUnlockTime.TryParse(stored, out var back));
            Assert.Equal(at, back);
            // The form a German device would have stored, 02.01.2026 03:04:05, in which day and
            // month must not be swapped.
            Assert.True(RewardUnlockTime.TryParse(at.ToString(CultureInfo.CurrentCulture), out var old));
            Assert.Equal(at, old);
            Assert.False(RewardUnlockTime.TryParse("", out _));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Theory]
    [InlineData(1, true, "Reward")]
    [InlineData(2, false, "SpinWheel")]
    public void A_counter_with_claims_shows_its_count_and_opens_the_wheel_at_once_without_ads(int id, bool video, string analytics)
    {
        // Claims come before waiting: with a count of 2 the 5000 ms are ignored, and the plain
        // caption is shown in place of a countdown.
        D.SetUserRewardsDetails(Json<ResponseClass.UserDashboardInfo.Root>(
            "{\"res\":{\"ud\":[{\"id\":" + id + ",\"totalCount\":2,\"timeForNext\":5000}]}}"));
        var button = id == 1 ? D._rewardsButton! : D._luckySpinButton!;
        Assert.Equal("2", (id == 1 ? D._rewardsAlertText : D._luckySpinAlertText)!.Value);
        Assert.Equal(id == 1 ? "Rewards" : "Lucky Spin", (id == 1 ? D._rewardsTimerText : D._luckySpinTimerText)!.Value);
        bed.Tap(button);
        bed.Until(() => bed.Loaded.LastOrDefault() == StringConstants.SpinWheel, "spin wheel");
        Assert.Equal(7, GamesAssistant.gameID);
        Assert.Equal(video, StaticUrlScript.isFromVideo);
        Assert.Contains(analytics, bed.Analytics.EventNames);
    }

    [Fact]
    public void A_blank_rewards_reply_opens_the_retry_panel_that_fetches_them_again()
    {
        // The fetch at start-up has already set this flag. It is cleared so that the wait at the
        // end can be met by the retry alone.
        StaticUrlScript.isRewardUpdated = false;
        bed.Reply(StringConstants.UserDashboardInfoUrl, "", 500);
        using (LoggedErrors.Expect("Error in GetUserDashboardInfo !!!!!!!!!!!!!! HTTP/1.1 500"))
        {
            bed.Call(() => D.GetUserDashboardInfo());
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        bed.Reply(StringConstants.UserDashboardInfoUrl, AccountsBed.Rewards);
        // Counted after the failed call, so the retry must add exactly one request.
        var before = bed.Count(StringConstants.UserDashboardInfoUrl);
        bed.TapRetry();
        bed.Until(() => StaticUrlScript.isRewardUpdated, "rewards fetched");
        Assert.Equal(before + 1, bed.Count(StringConstants.UserDashboardInfoUrl));
    }

    [Fact]
    public void Tabs_switch_panels_and_the_back_key_quits_only_from_home()
    {
        bed.Reply(StringConstants.MyGameHistoryUrl, """{"rs":1,"rc":[]}""");
        bed.Tap(D._myMatchesButton!);
        Assert.True(D._myMatchesPanel!.ActiveSelf);
        // The dashboard's own object is switched off while a tab is open, and home switches it on
        // again.
        Assert.False(D.GameObject.ActiveSelf);
        Assert.True(D.bottomBarController!._elements[0].isSelected);
        Assert.False(D.bottomBarController._elements[1].isSelected);
        Assert.Contains("MyMatches", bed.Analytics.EventNames);

        bed.Tap(D._homeButton!);
        Assert.True(D._homePanel!.ActiveSelf && D.GameObject.ActiveSelf);
        bed.Tap(D._coinBankButton!);
        Assert.True(D._coinBankPanel!.ActiveSelf);
        Assert.False(D._overlayCanvas!.Enabled);

        bed.Call(() => D.OnProfileButtonClicked());
        // Away from home the back key must not quit, so the number of quits is still zero.
        bed.Host.PressBack();
        Assert.Equal(0, bed.Quits);
        bed.Call(() => D.OnHomeButtonClicked());
        // Lets home become current before the back key is pressed a second time.
        bed.Host.Step();
        bed.Host.PressBack();
        Assert.Equal(1, bed.Quits);
    }

    private static T Json<T>(string text) => Pelmora.Platform.Json.Json.Deserialize<T>(text)!;
}

/// <summary>The reward countdowns across returns home, the coin bank and new dashboards, on a fixed clock.</summary>
[Collection("Engine")]
public sealed class RewardCountdownTests : IDisposable
{
    private readonly AccountsBed bed = new();
    /// <summary>
    /// Not readonly: the tests move it forward to let time pass without stepping the host.
    /// </summary>
    private DateTime now = new(2026, 3, 4, 21, 5, 6, DateTimeKind.Local);

    public RewardCountdownTests()
    {
        // The lambda reads the field on each call, so a later change of it moves the dashboard's
        // clock too. It is set before the load, when the first unlock time is worked out.
        DashboardManager.Now = () => now;
        bed.FreshEdition(); // the lucky spin waits 59 s: 62 s with the margin
        PlayerPrefs.SetString("messageKey", "k1");
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Until(() => bed.Dashboard._luckySpinCountdownTimer!.Enabled, "the lucky spin's countdown");
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Searched for at each use, inactive objects included, because the panel is hidden until it is
    /// opened.
    /// </summary>
    private CoinsBank Bank => Pelmora.Platform.Scenes.EngineObject.FindObjectOfType<CoinsBank>(includeInactive: true)!;

    [Fact]
    public void Returns_home_the_coin_bank_and_a_new_dashboard_count_to_the_unlock_of_the_one_fetch()
    {
        var d = bed.Dashboard;
        Assert.Equal(62, d._luckySpinCountdownTimer!.TimeInSeconds);
        var unlock = bed.Pref("timeForNextSpinWheel");

        // Twenty of the 62 seconds have passed, so the coin bank must start at 42.
        now = now.AddSeconds(20);
        bed.Tap(d._coinBankButton!);
        bed.Until(() => Bank.GameObject.ActiveInHierarchy, "the coin bank");
        Assert.Equal(42, Bank._luckySpinCountdownTimer!.TimeInSeconds);
        // Going home fetches the settings again. The count before the tap lets the wait below
        // recognise that refresh.
        var settings = bed.Count(StringConstants.AppGameSettingUrlv2);
        bed.Tap(Bank._backButton!);
        bed.Until(() => bed.Count(StringConstants.AppGameSettingUrlv2) > settings && !bed.LoaderShown, "home refreshed");
        bed.Settle(0.3);
        // The refresh must not write a new unlock time. Worked out again from the stored counters,
        // it would move 20 s later and the wait would start over.
        Assert.Equal(unlock, bed.Pref("timeForNextSpinWheel"));

        // Thirty seconds in all: the new dashboard starts at 62 - 30 = 32.
        now = now.AddSeconds(10);
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Until(() => bed.Dashboard._luckySpinCountdownTimer!.Enabled, "the new dashboard's countdown");
        Assert.Equal(32, bed.Dashboard._luckySpinCountdownTimer!.TimeInSeconds);
        Assert.Equal(unlock, bed.Pref("timeForNextSpinWheel"));
        // The one fetch of the constructor serves both dashboards and the coin bank.
        Assert.Equal(1, bed.Count(StringConstants.UserDashboardInfoUrl));
    }

    [Fact]
    public void An_unlock_already_past_fetches_the_counters_once()
    {
        // 90 s is past the 62 s unlock, so the stored time has run out before the new dashboard
        // reads it.
        now = now.AddSeconds(90);
        bed.Reply(StringConstants.UserDashboardInfoUrl, """{"rs":1,"res":{"ud":[{"id":1,"totalCount":2,"timeForNext":0},{"id":2,"totalCount":2,"timeForNext":0}]}}""");
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Until(() => bed.Dashboard._luckySpinAlertObj!.ActiveSelf && bed.Dashboard._luckySpinAlertText!.Value == "2", "the offer back");
        // Time for more requests to go out if the past unlock kept asking.
        bed.Settle(1.5);
        // One fetch from the constructor and one for the unlock that has passed.
        Assert.Equal(2, bed.Count(StringConstants.UserDashboardInfoUrl));
    }
}
