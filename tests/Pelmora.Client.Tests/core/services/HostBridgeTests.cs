/*
 * Checks the calls between the client and the app that hosts it. Outgoing calls go through
 * NativeFunction to HostBridge.Activity, which a RecordingHostActivity replaces to record calls,
 * give answers or fail on request; the log lines are read from LogCreator. Incoming calls arrive
 * through HostBridge.SendMessage, which finds an object by name and runs the named method on it.
 * ClientStatics comes first in the tests, so the log starts out empty.
 */
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Core.Services;

[Collection("Engine")]
public sealed class HostBridgeTests
{
    /// <summary>
    /// Each row holds the operation for Run, the host method expected, its arguments and the log
    /// line. ShareImage logs only the path, not the text. The coin amount is formatted with the
    /// current culture, so the expected line reads 20.5 or 20,5 depending on the machine.
    /// </summary>
    public static TheoryData<string, string, object?[], string> Calls => new()
    {
        { "ShareImage", "shareImage", ["/tmp/shot.png", "Join me"], "ShareImage -> /tmp/shot.png" },
        { "UpdateCoins", "updateCoins", [20.5d], "UpdateCoins -> " + 20.5d.ToString(System.Globalization.CultureInfo.CurrentCulture) },
        { "ShowInterstitialAd", "showInterstitialAd", [], "ShowInterstitialAd -> " },
        { "ShowRewardedAd", "showRewardedAd", [], "ShowRewardedAd -> " },
        { "UnloadApp", "UnloadAppByNative", [], "" },
    };

    /// <summary>
    /// The rows carry a name instead of a delegate. A name without a case here does nothing, so a
    /// new row in Calls needs a new case as well.
    /// </summary>
    private static void Run(string operation)
    {
        switch (operation)
        {
            case "ShareImage": NativeFunction.ShareImage("/tmp/shot.png", "Join me"); break;
            case "UpdateCoins": NativeFunction.UpdateCoins(20.5); break;
            case "ShowInterstitialAd": NativeFunction.ShowInterstitialAd(); break;
            case "ShowRewardedAd": NativeFunction.ShowRewardedAd(); break;
            case "UnloadApp": NativeFunction.UnloadApp(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_names_its_host_method_with_its_arguments_and_logs(string operation, string method, object?[] args, string logged)
    {
        using var statics = new ClientStatics();
        var host = new RecordingHostActivity();
        HostBridge.Activity = host;

        Run(operation);

        var call = Assert.Single(host.Calls);
        Assert.Equal(method, call.Method);
        Assert.Equal(args, call.Args);
        // An empty text in the row stands for no log line at all, not for an empty line.
        Assert.Equal(logged.Length == 0 ? [] : [logged], LogCreator.Instance.AllLogs.Select(l => l.LM));
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_failed_report_is_logged_and_the_caller_carries_on(string operation, string method, object?[] args, string logged)
    {
        // The rows are shared with the test above, so the signature has to take all four values
        // although two are not needed here.
        _ = args;
        _ = logged;
        using var statics = new ClientStatics();
        HostBridge.Activity = new RecordingHostActivity().Fails(method, () => new InvalidOperationException("no such method"));

        // Client error lines normally fail a test, so the expected one has to be announced around
        // the call that causes it.
        using (LoggedErrors.Expect("no such method Exception caught.")) Run(operation); // does not throw

        // Only the last line is compared, so an ordinary line logged before the failure does not
        // matter.
        Assert.Equal("no such method Exception caught.", LogCreator.Instance.AllLogs[^1].LM);
    }

    [Fact]
    public void Unload_writes_its_line_to_the_console_only()
    {
        using var statics = new ClientStatics();
        HostBridge.Activity = new RecordingHostActivity();
        // Opened just before the call, so it holds the lines written from here on.
        using var console = new LogCapture();
        NativeFunction.UnloadApp();
        Assert.Contains((LogLevel.Info, "NativeFunction --> Unload App"), console.Lines);
        Assert.Empty(LogCreator.Instance.AllLogs);
    }

    [Fact]
    public void Text_calls_return_the_host_answer_without_logging_it_and_let_a_failure_through()
    {
        using var statics = new ClientStatics();
        var host = new RecordingHostActivity().Returns("getXToken", "Bearer x-secret").Returns("getDeviceId", "device-7");
        HostBridge.Activity = host;

        Assert.Equal("Bearer x-secret", NativeFunction.GetXToken());
        Assert.Equal("device-7", NativeFunction.GetDeviceId());
        // Each line ends after the arrow: the call is logged, but the token and device id it
        // returned must not appear.
        Assert.Equal(["GetXToken -> ", "GetDeviceId -> "], LogCreator.Instance.AllLogs.Select(l => l.LM));

        // Unlike the calls that only report something, this one owes its caller an answer, so the
        // failure is passed on.
        host.Fails("getXToken");
        Assert.Throws<InvalidOperationException>(() => NativeFunction.GetXToken());
    }

    [Fact]
    public void SendNativeData_is_only_logged()
    {
        using var statics = new ClientStatics();
        var host = new RecordingHostActivity();
        HostBridge.Activity = host;
        NativeFunction.SendNativeData(6, true);
        NativeFunction.SendNativeData(6, false);
        // The flag shows up only in the log text, as "True" or "False"; the host receives nothing.
        Assert.Empty(host.Calls);
        Assert.Equal(["SendNativeData-->6  True", "SendNativeData-->6  False"], LogCreator.Instance.AllLogs.Select(l => l.LM));
    }

    /// <summary>
    /// A result being prepared takes precedence: with both panels on, the third row expects neither
    /// the leave panel nor the main menu.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false)] // plain match screen: leave-game panel
    [InlineData(false, true, false, true)]  // result screen: back to the main menu
    [InlineData(true, true, false, false)]  // result being prepared: nothing
    [InlineData(true, false, false, false)]
    public void Back_key_on_a_match_screen(bool preparing, bool winner, bool leavePanelShown, bool mainMenu)
    {
        using var statics = new ClientStatics();
        var screen = new GameObject("match").AddComponent<BackButtonBehaviourScript>();
        screen.LeaveGamePanel = Panel("leave", false);
        screen.WinnerScreen = Panel("winner", winner);
        screen.PerparingResult = Panel("preparing", preparing);
        var menus = 0;
        screen.LoadMainMenu.AddListener(() => menus++);

        // Pressed twice on purpose. The leave panel must stay shown rather than toggle off, and
        // the main menu event must fire on each press, hence the count of 2.
        HostBridge.SendMessage("match", "OnBackButtonPressed", "");
        HostBridge.SendMessage("match", "OnBackButtonPressed", "");

        Assert.Equal(leavePanelShown, screen.LeaveGamePanel.ActiveSelf);
        Assert.Equal(mainMenu ? 2 : 0, menus);
    }

    [Fact]
    public void Back_key_without_wired_panels_does_nothing_harmful()
    {
        using var statics = new ClientStatics();
        var screen = new GameObject("match").AddComponent<BackButtonBehaviourScript>();
        // The panels are unset and the argument is null; the test passes if no exception is
        // thrown.
        screen.OnBackButtonPressed(null);
    }

    private static GameObject Panel(string name, bool active)
    {
        var panel = new GameObject(name);
        panel.SetActive(active);
        return panel;
    }

    [Fact]
    public void Orientation_changes_go_to_the_screen()
    {
        using var statics = new ClientStatics();
        NativeFunction.EnableLandscape();
        // One frame runs before each check, so the test does not require the change to show within
        // the same frame.
        statics.Step(1.0 / 60);
        Assert.Equal(Pelmora.Platform.Device.ScreenOrientation.LandscapeLeft, Pelmora.Platform.Device.Screen.orientation);
        Assert.True(Pelmora.Platform.Device.Screen.width > Pelmora.Platform.Device.Screen.height);
        NativeFunction.EnablePortrait();
        statics.Step(1.0 / 60);
        Assert.Equal(Pelmora.Platform.Device.ScreenOrientation.Portrait, Pelmora.Platform.Device.Screen.orientation);
    }
}
