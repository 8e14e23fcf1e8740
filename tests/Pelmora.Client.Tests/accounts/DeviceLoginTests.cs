/*
 * Drives the start of the dashboard through AccountsBed and checks what each server reply leaves
 * in PlayerPrefs, on the screen and in the list of sent requests. A test prepares the edition
 * first, then seeds PlayerPrefs or replaces replies, and only then calls LoadDashboard, because
 * loading sets the requests off. The start runs in steps: the message table comes first, the
 * device login follows, and the home appears last, so a step that fails holds back those after it.
 * The second class covers the later case where a changed message key makes the table load again.
 */
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts;

[Collection("Engine")]
public sealed class DeviceLoginTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_first_start_loads_the_table_logs_in_by_device_and_shows_home_with_balance_tiles_and_counters()
    {
        bed.FreshEdition();
        bed.LoadDashboard();
        bed.UntilHome();
        // Balance and reward counters are waited for separately from the home, so the plain
        // asserts below do not race their replies.
        bed.Until(() => bed.Dashboard._totalCoinsText!.Value == "250.5", "balance shown");
        bed.Until(() => bed.Dashboard._rewardsAlertObj!.ActiveSelf, "reward counters");

        Assert.Equal("Bearer dev-token", bed.Pref("Auth"));
        Assert.Equal("u-dev", bed.Pref("UserID"));
        Assert.Equal(bed.Device.DeviceUniqueIdentifier, bed.Pref("deviceId"));
        Assert.Contains("\"msgCode\":107", bed.Pref("responsMessage"));
        Assert.Equal(250.5f, PlayerPrefs.GetFloat("balance"));
        // The comparison is by sequence, so the order of the tiles counts as well as their names.
        Assert.Equal(["Ludo", "Fruit Slice", "Knife Hit", "Snake and Ladder"], bed.Dashboard._gamesList.Select(t => t._gameNameText!.Value));
        Assert.StartsWith("1200 Online ", bed.Dashboard._onlinePlayerText!.Value);
        Assert.Equal("2", bed.Dashboard._rewardsAlertText!.Value);
        Assert.False(bed.Dashboard._luckySpinAlertObj!.ActiveSelf);
        Assert.Equal(62, bed.Dashboard._luckySpinCountdownTimer!.TimeInSeconds);
        bed.LoaderGone();
        Assert.False(bed.RetryShown);
        // The device login needs no session; the dashboard's calls carry the new one.
        Assert.Null(bed.To(StringConstants.DeviceInfoUrl).Single().Authorization);
        // First is used because the balance may be asked for more than once, and the earliest call
        // must already carry the new session.
        Assert.Equal("Bearer dev-token", bed.To(StringConstants.UserBalanceUrl).First().Authorization);
        Assert.Contains("Dashboard", bed.Analytics.EventNames);
    }

    [Fact]
    public void With_a_session_and_a_table_stored_the_login_sends_nothing_and_is_saved_at_once()
    {
        bed.FreshEdition();
        // Auth holds the session and responsMessage the table; with both present neither request
        // is needed. The stored key k1 matters too, since a settings reply with a different key
        // fetches the table again.
        PlayerPrefs.SetString("Auth", "Bearer kept");
        PlayerPrefs.SetString("responsMessage", AccountsBed.MessageTable);
        PlayerPrefs.SetString("messageKey", "k1");
        bed.LoadDashboard();
        // Two frames are all the login step gets here, so it has to finish from stored values
        // without waiting for a reply.
        bed.Host.StepFrames(2);
        Assert.True(bed.Login.logindetailsSaved);
        bed.UntilHome();
        Assert.Equal(0, bed.Count(StringConstants.ResponseUrl));
        Assert.Equal(0, bed.Count(StringConstants.DeviceInfoUrl));
        Assert.Equal("Bearer kept", bed.To(StringConstants.UserBalanceUrl).First().Authorization);
    }

    [Fact]
    public void With_a_session_but_no_table_the_login_is_saved_only_after_the_table_arrives()
    {
        bed.FreshEdition();
        // The reply stays open until SetResult is called, which lets the test look at the state
        // between sending the table request and receiving its answer.
        var table = new TaskCompletionSource();
        bed.Reply(StringConstants.ResponseUrl, async () => { await table.Task; return (200, AccountsBed.MessageTable); });
        PlayerPrefs.SetString("Auth", "Bearer kept");
        bed.LoadDashboard();
        // The pause gives a premature save time to show itself; without it the assert could pass
        // merely by looking too early.
        bed.Settle(0.3);
        Assert.False(bed.Login.logindetailsSaved);
        table.SetResult();
        bed.Until(() => bed.Login.logindetailsSaved, "login saved");
        Assert.Equal(0, bed.Count(StringConstants.DeviceInfoUrl));
    }

    /// <summary>
    /// Each case fails at a different point: the status, the missing body, and a body that cannot
    /// be read as a reply. All must end the same way, with nothing stored and no device login sent.
    /// </summary>
    [Theory]
    [InlineData(500, "")]       // an error status
    [InlineData(200, "")]       // an empty body
    [InlineData(200, "<html>")] // text that is no reply
    public void A_failed_table_waits_behind_the_retry_panel_and_stores_nothing(int status, string body)
    {
        bed.FreshEdition().Reply(StringConstants.ResponseUrl, body, status);
        PlayerPrefs.SetString("messageKey", "k1");
        // Only the 500 case expects a logged error. For the other two the expression is null,
        // which a using statement accepts and ignores.
        using (status == 500 ? LoggedErrors.Expect("Error in getResponseMessage !!!!!!!!!!HTTP/1.1 500") : null)
        {
            bed.LoadDashboard();
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        Assert.Equal(LoaderManager.DefaultRetryHeading, bed.RetryHeading);
        Assert.False(PlayerPrefs.HasKey("responsMessage"));
        Assert.Equal(0, bed.Count(StringConstants.DeviceInfoUrl));

        // The good reply must be in place before the tap, because the tap sends the request again.
        // The count of 2 is the failed request plus this one.
        bed.Reply(StringConstants.ResponseUrl, AccountsBed.MessageTable);
        bed.TapRetry();
        bed.UntilHome();
        Assert.Equal(2, bed.Count(StringConstants.ResponseUrl));
    }

    [Fact]
    public void A_device_login_without_an_answer_is_sent_again_only_when_the_player_retries()
    {
        bed.FreshEdition().Reply(StringConstants.DeviceInfoUrl, "", 503);
        using (LoggedErrors.Expect("Error in GetDevicInfo !!!!!!!!!!!!!! HTTP/1.1 503"))
        {
            bed.LoadDashboard();
            bed.Until(() => bed.RetryShown, "retry panel");
            // Settling after the panel is up would reveal an automatic resend, which the count of
            // 1 below rules out.
            bed.Settle();
        }
        Assert.Equal(1, bed.Count(StringConstants.DeviceInfoUrl));
        Assert.False(bed.Login.logindetailsSaved);
        Assert.False(PlayerPrefs.HasKey("Auth"));

        bed.Reply(StringConstants.DeviceInfoUrl, AccountsBed.DeviceLogin);
        bed.TapRetry();
        bed.UntilHome();
        Assert.Equal(2, bed.Count(StringConstants.DeviceInfoUrl));
    }

    [Fact]
    public void A_maintenance_answer_stores_nothing_whatever_its_code_and_only_lets_the_player_quit()
    {
        // The reply has the success code 1 and a complete session on purpose: maintenancekey must
        // win over both, so neither Auth nor UserID may be stored.
        bed.FreshEdition().Reply(StringConstants.DeviceInfoUrl, """{"rs":1,"maintenancekey":true,"res":{"tkn":"t","token_type":"Bearer","id":"u"}}""");
        bed.LoadDashboard();
        bed.Until(() => bed.RetryShown, "maintenance panel");
        Assert.Equal("Server Under maintenance", bed.RetryHeading);
        Assert.Equal("Please close application and try after some time", bed.Overlay.RetryText!.Value);
        Assert.Equal("Close", bed.Overlay.RetryButtonText!.Value);
        Assert.False(PlayerPrefs.HasKey("Auth"));
        Assert.False(PlayerPrefs.HasKey("UserID"));
        Assert.False(bed.Login.logindetailsSaved);

        // The panel's button now reads Close, and the same tap that elsewhere resends a request
        // quits the application once.
        bed.TapRetry();
        Assert.Equal(1, bed.Quits);
    }

    [Fact]
    public void A_device_bound_to_a_number_shows_the_registered_panel_above_everything_and_no_loader()
    {
        // The number arrives here as a bare JSON number, and 9876543210 is larger than a 32-bit
        // integer can hold. RegisteredDeviceTests sends it as a string, so both forms have to be
        // readable.
        bed.FreshEdition().Reply(StringConstants.DeviceInfoUrl, """{"rs":8,"res":{"mn":9876543210}}""");
        bed.LoadDashboard();
        bed.Until(() => bed.Login._alreadyRegisteredPanel!.ActiveSelf, "registered panel");
        Assert.Equal("This device is already registered with \n 9876543210", bed.Login._registeredMobileNumberText!.Value);
        Assert.True(bed.Login.isAlreadyRegistered);
        // The flag is true although no Auth is stored: it says that the login step has ended, not
        // that a session exists.
        Assert.True(bed.Login.logindetailsSaved);
        Assert.True(bed.Dashboard._loginCanvas!.Enabled);
        Assert.False(bed.Dashboard._homeCanvas!.Enabled);
        Assert.False(PlayerPrefs.HasKey("Auth"));
        bed.LoaderGone();
    }

    [Fact]
    public void An_unnamed_code_only_ends_the_step()
    {
        // Code 3 carries no res object, so the step must end without reading one, and without a
        // session, a retry panel or a lasting loader.
        bed.FreshEdition().Reply(StringConstants.DeviceInfoUrl, """{"rs":3}""");
        bed.LoadDashboard();
        bed.Until(() => bed.Login.logindetailsSaved, "login step ended");
        Assert.False(PlayerPrefs.HasKey("Auth"));
        Assert.False(bed.RetryShown);
        bed.LoaderGone();
    }
}

/// <summary>
/// Checks that the message key in the settings decides whether a stored table is still good: the
/// same key sends nothing, a new one fetches the table exactly once.
/// </summary>
[Collection("Engine")]
public sealed class MessageKeyTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_changed_message_key_fetches_the_table_again_and_an_unchanged_one_does_not()
    {
        bed.FreshEdition();
        PlayerPrefs.SetString("Auth", "Bearer kept");
        PlayerPrefs.SetString("responsMessage", AccountsBed.MessageTable);
        PlayerPrefs.SetString("messageKey", "k1");
        bed.LoadDashboard();
        bed.UntilHome();
        // The extra wait catches a table request that would start only after the home is shown.
        bed.Settle();
        Assert.Equal(0, bed.Count(StringConstants.ResponseUrl));

        // The key moves from the stored k1 to k2, and asking for the settings again is what brings
        // the change in.
        bed.Reply(StringConstants.AppGameSettingUrlv2, AccountsBed.Settings(key: "k2"));
        bed.Call(() => bed.Dashboard.GetAppGameSettings());
        bed.Until(() => bed.Count(StringConstants.ResponseUrl) == 1, "table fetched again");
        // Settling again proves that the fetch happens once: with k2 stored, the count stays at 1.
        bed.Settle();
        Assert.Equal("k2", bed.Pref("messageKey"));
        Assert.Equal(1, bed.Count(StringConstants.ResponseUrl));
    }
}
