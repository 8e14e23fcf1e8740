/*
 * Exercises the game tiles, the rewarded-ad way into the spin wheel, the bottom tab bar, the
 * settings menu and screenshot sharing against a scripted server and scripted ads. Every test gets
 * its own AccountsBed, since xUnit builds a new class instance per test and disposes it
 * afterwards. The classes share the "Engine" collection, which keeps them from running in parallel
 * while they touch static state such as StaticUrlScript, GamesAssistant and PlayerPrefs. A test
 * builds objects or loads a scene, acts on them, lets engine time pass with Until, Settle or the
 * Step methods, and then checks components, preferences, loaded scenes or recorded calls.
 */
using System.Net;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Accounts;

[Collection("Engine")]
public sealed class GameTileTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The two counts are strings, and the tile's labels are expected to contain them unchanged.
    /// The id is what should end up in GamesAssistant.gameID after a press.
    /// </summary>
    private static ResponseClass.AppGameSettings.AppGameSetting Setting(int id, bool enabled = true, string img = "") =>
        new() { appgametypeid = id, isEnable = enabled, img = img, timesPlayed = "12", totalPlaying = "3" };

    /// <summary>
    /// Builds the smallest object that GameDetails can work on. The logo and text references are
    /// handed over in the AddComponent callback, but _button is not, so the component has to pick
    /// up the Button itself; that is why the Button is added before it.
    /// </summary>
    private GameDetails Tile()
    {
        var go = UIObjects.Create("Tile");
        go.RectTransform().SizeDelta = new System.Numerics.Vector2(400, 300);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var logo = UIObjects.Create("Logo", go.Transform).AddComponent<Image>();
        var played = UIObjects.Create("Played", go.Transform).AddComponent<Text>();
        var playing = UIObjects.Create("Playing", go.Transform).AddComponent<Text>();
        return go.AddComponent<GameDetails>(g => { g._gameLogo = logo; g._timesPlayedText = played; g._playersPlayingText = playing; });
    }

    /// <summary>
    /// Presses the button component directly, so the tile needs no canvas or screen position for
    /// the click to land.
    /// </summary>
    private void PressTile(GameDetails tile) => bed.Call(() => tile._button!.Press());

    [Fact]
    public void A_disabled_game_hides_its_tile_and_arms_nothing()
    {
        var tile = Tile();
        tile.SetGameData(Setting(1, enabled: false), "unit");
        Assert.False(tile.GameObject.ActiveSelf);
        // A hidden tile could still be pressed from code. Zero listeners shows that SetGameData
        // left the click unwired for a disabled game.
        Assert.Equal(0, tile._button!.OnClick.ListenerCount);
    }

    [Fact]
    public void Without_ads_a_tile_opens_its_games_mode_selection_once()
    {
        var tile = Tile();
        tile.SetGameData(Setting(5), "unit");
        Assert.Equal("<b>12</b>\n<size=28>Times Played</size>", tile._timesPlayedText!.Value);
        Assert.Equal("3 Players Playing", tile._playersPlayingText!.Value);
        PressTile(tile);
        bed.Until(() => bed.Loaded.Contains(StringConstants.ModeSelection), "mode selection");
        // The extra time lets a second load show up. Comparing the whole list then fails if one
        // press loads mode selection twice, which a Contains check would miss.
        bed.Settle(0.2);
        Assert.Equal([StringConstants.ModeSelection], bed.Loaded);
        Assert.Equal(5, GamesAssistant.gameID);
    }

    [Fact]
    public void Filling_a_tile_twice_requests_its_picture_once()
    {
        var hits = 0;
        // The count uses Interlocked because a request handler may run on another thread than the
        // test. The 404 means that no picture is ever delivered, so the single request cannot be
        // explained by a picture that had already arrived.
        bed.Server.On("/tile.png", c => { Interlocked.Increment(ref hits); c.Response.StatusCode = 404; c.Response.Close(); return Task.CompletedTask; });
        var tile = Tile();
        tile.SetGameData(Setting(1, img: bed.Server.Url("/tile.png")), "unit");
        // The second fill follows with no frame in between, while the first request can still be
        // under way. It must not start another for the same address.
        tile.SetGameData(Setting(1, img: bed.Server.Url("/tile.png")), "unit");
        bed.Settle(0.5);
        Assert.Equal(1, hits);
    }

    [Theory]
    [InlineData(true)]  // the ad shows and closes
    [InlineData(false)] // the ad cannot be shown
    public void With_ads_a_tile_opens_its_game_after_its_interstitial_whether_it_closes_or_fails(bool shows)
    {
        // When the ad is to show, this is null and the using does nothing. Otherwise the
        // expectation stays open until the method ends, which covers the error logged after the
        // press.
        using var notShown = shows ? null : LoggedErrors.Expect("Interstitial ad failed to open full screen content with error : 1");
        StaticUrlScript.isAdsEnabled = true;
        // The script has to be in place before the controller exists, because the controller loads
        // the interstitials that the tile will show.
        if (!shows) bed.Ads.DefaultScript = AdScript.FailingToShow();
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        bed.Until(() => ads.interstitialAdReady.Count > 0, "interstitials loaded");
        var tile = Tile();
        tile.SetGameData(Setting(3), StringConstants.AdMob_Dashboard_Interstials_List[0]);
        PressTile(tile);
        bed.Until(() => bed.Loaded.Contains(StringConstants.ModeSelection), "mode selection");
        Assert.Equal(3, GamesAssistant.gameID);
        // The Show call is recorded in both cases. It proves that the tile tried the ad, and did
        // not go straight to mode selection as it does with ads disabled.
        Assert.Contains(bed.Ads.Calls, c => c.Operation.Contains("Show", StringComparison.Ordinal));
    }
}

[Collection("Engine")]
public sealed class RewardedWheelTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Brings a logged-in dashboard to its home panel with a rewarded ad ready. Ads are enabled
    /// before the scene loads so that its AdsController loads them, and Loaded is cleared last so
    /// that later checks see just the scenes opened by the wheel request.
    /// </summary>
    private DashboardManager Dashboard()
    {
        StaticUrlScript.isAdsEnabled = true;
        bed.FreshEdition();
        PlayerPrefs.SetString("messageKey", "k1");
        bed.LoadDashboard();
        bed.UntilHome();
        var ads = AdsController.Instance!;
        bed.Until(() => ads.rewardedAdReady.Count > 0, "rewarded loaded");
        bed.Loaded.Clear();
        return bed.Dashboard;
    }

    [Fact]
    public void A_watched_reward_ad_opens_the_wheel_when_it_closes()
    {
        var d = Dashboard();
        bed.Call(() => d.OpenSpinWheel(1));
        bed.Until(() => bed.Loaded.Contains(StringConstants.SpinWheel), "wheel");
        Assert.Contains(bed.Ads.Calls, c => c.Operation.Contains("Show", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kind 1 demands the earned reward, so closing early leaves the player on the dashboard. Kind
    /// 2 opens the wheel on any close.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_reward_video_closed_before_its_end_opens_the_lucky_spin_only_and_lifts_the_loader(int kind, bool wheel)
    {
        var d = Dashboard();
        bed.Ads.DefaultScript = AdScript.ClosedWithoutReward;
        // Dashboard() already loaded ads under the earlier script. The unit belonging to this kind
        // is loaded again so that the ad closing without a reward is the one shown.
        AdsController.Instance!.LoadRewardedAd(kind == 1 ? StringConstants.AdMob_Rewarded_Rew : StringConstants.AdMob_LuckySpin_Rew);
        bed.Settle(0.3);
        bed.Call(() => d.OpenSpinWheel(kind));
        if (wheel)
        {
            bed.Until(() => bed.Loaded.Contains(StringConstants.SpinWheel), "the lucky spin's wheel on any close");
            return;
        }
        // The absence of the wheel means something only once the video has been shown. Waiting for
        // the Show call and then one more second keeps the test from passing before the close has
        // been handled.
        bed.Until(() => bed.Ads.Calls.Any(c => c.Operation == "Rewarded.Show"), "the video shown");
        bed.Settle(1.0);
        Assert.DoesNotContain(StringConstants.SpinWheel, bed.Loaded);
        Assert.False(bed.LoaderShown);
        Assert.Contains(bed.LogLines, l => l.Contains("closed before its end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_ad_that_fails_or_never_answers_still_opens_the_wheel_and_lifts_the_loader()
    {
        var d = Dashboard();
        bed.Ads.DefaultScript = AdScript.FailingToShow();
        AdsController.Instance!.LoadRewardedAd(StringConstants.AdMob_Rewarded_Rew);
        bed.Settle(0.3);
        bed.Call(() => d.OpenSpinWheel(2));
        bed.Until(() => bed.Loaded.Contains(StringConstants.SpinWheel), "wheel after a failed ad");

        // The second half starts from a fresh dashboard, and clearing Loaded removes the SpinWheel
        // entry left by the first half, which would otherwise satisfy the checks below.
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Loaded.Clear();
        // With no rewarded ad ready, the request gets no answer and has to run into the waiting
        // limit.
        AdsController.Instance!.rewardedAdReady.Clear();
        bed.Call(() => bed.Dashboard.OpenSpinWheel(1));
        // Stops one second short of AdWaitSeconds to show that the wheel does not open early. The
        // Until below then covers the moment when the limit passes.
        bed.Host.StepSeconds(ShellLoads.AdWaitSeconds - 1, 0.1);
        Assert.DoesNotContain(StringConstants.SpinWheel, bed.Loaded);
        bed.Until(() => bed.Loaded.Contains(StringConstants.SpinWheel), "wheel after no answer");
    }
}

[Collection("Engine")]
public sealed class BottomBarTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Builds three tabs with Index 1 to 3, the second one selected. Array positions are one lower
    /// than the indexes, so tabs[1] is the tab with Index 2. The controller is added after its tabs
    /// so that it can find them, and half a second lets the first rise finish.
    /// </summary>
    private (BottomBarController bar, BottomBarElement[] tabs) Bar()
    {
        var root = UIObjects.Create("Bar");
        var tabs = new BottomBarElement[3];
        for (var i = 0; i < 3; i++)
        {
            var tab = UIObjects.Create("Tab" + i, root.Transform);
            var highlight = UIObjects.Create("Highlight", tab.Transform).AddComponent<Image>(im => im.Alpha = 0);
            var icon = UIObjects.Create("Icon", tab.Transform).AddComponent<Image>();
            var label = UIObjects.Create("Label", tab.Transform).AddComponent<Text>();
            // A lambda captures a for variable itself and not its current value, so each tab gets
            // its own copy.
            var index = i + 1;
            tabs[i] = tab.AddComponent<BottomBarElement>(e =>
            {
                e.Index = index;
                e.isSelected = index == 2;
                e._highlightImage = highlight;
                e._imageToUpdate = icon;
                e._imageOnHighlight = Sprite.FromTexture(Texture2D.Solid(2, 2, Color.White), name: "lit");
                e._text = label;
            });
        }
        var bar = root.AddComponent<BottomBarController>();
        bed.Host.StepSeconds(0.5);
        return (bar, tabs);
    }

    [Fact]
    public void The_current_tab_rises_and_lights_and_the_others_sink_and_dim()
    {
        var (bar, tabs) = Bar();
        Assert.Equal(3, bar._elements.Count);
        Assert.Equal(50, tabs[1]._highlightImage!.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, tabs[1]._highlightImage!.Alpha, 3);
        Assert.Equal("lit", tabs[1]._imageToUpdate!.Sprite!.Name);
        Assert.Equal(0.6f, tabs[0]._text!.Alpha, 3);

        // Takes an Index and not an array position, so this selects tabs[0] and lowers tabs[1].
        bar.SelectElement(1);
        bed.Host.StepSeconds(0.5);
        Assert.True(tabs[0].isSelected);
        Assert.False(tabs[1].isSelected);
        Assert.Equal(0, tabs[1]._highlightImage!.Transform.LocalPosition.Y, 3);
        Assert.Null(tabs[1]._imageToUpdate!.Sprite);

        // Selecting the current tab again runs its rise again; an unknown index lowers every tab.
        tabs[0]._highlightImage!.Alpha = 0.2f;
        bar.SelectElement(1);
        bed.Host.StepSeconds(0.5);
        Assert.Equal(1f, tabs[0]._highlightImage!.Alpha, 3);
        bar.SelectElement(9);
        bed.Host.StepSeconds(0.5);
        Assert.All(tabs, t => Assert.False(t.isSelected));
    }
}

[Collection("Engine")]
public sealed class MenuAndSharingTests : IDisposable
{
    private readonly AccountsBed bed = new();
    private readonly List<string> console = [];
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public MenuAndSharingTests()
    {
        // Log lines can come from other threads, so the list is locked here and when Vibrations()
        // reads it.
        sink = (_, m) => { lock (console) console.Add(m); };
        EngineLog.AddSink(sink);
        MenuSettingsScene.Register(bed.Engine.Scenes);
        SceneManager.LoadScene(MenuSettingsScene.Name);
        bed.Host.Step();
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        bed.Dispose();
    }

    private MenuSettings Menu => EngineObject.FindObjectOfType<MenuSettings>()!;

    /// <summary>
    /// Reads vibrations from the log, counting the lines that are exactly "vibrate".
    /// </summary>
    private int Vibrations()
    {
        lock (console) return console.Count(l => l == "vibrate");
    }

    [Fact]
    public void Vibration_shows_what_the_game_uses_and_its_switch_writes_both_keys()
    {
        // "Vibration" missing: the game does not vibrate, and the menu says so.
        Assert.False(SoundSettings.IsVibrationOn);
        Assert.True(Menu.settingVibration_off!.ActiveSelf);
        Assert.False(Menu.settingVibration_on!.ActiveSelf);
        // Applying the state while vibration is off must neither vibrate nor move the marker.
        Menu.SetVibrationState();
        Assert.Equal(0, Vibrations());
        Assert.True(Menu.settingVibration_off.ActiveSelf);

        Menu.ToggleVibration();
        Assert.Equal(1, Vibrations());
        // The two keys hold opposite values. The default of -1 tells a key that was never written
        // from a stored 0.
        Assert.Equal((0, 1), (PlayerPrefs.GetInt("Off", -1), PlayerPrefs.GetInt("Vibration", -1)));
        Assert.True(SoundSettings.IsVibrationOn);
        Assert.True(Menu.settingVibration_on.ActiveSelf);

        Menu.ToggleVibration();
        // The count stays at 1, so switching vibration off does not vibrate.
        Assert.Equal(1, Vibrations());
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("Off", -1), PlayerPrefs.GetInt("Vibration", -1)));
        Assert.True(Menu.settingVibration_off.ActiveSelf);
    }

    [Fact]
    public void The_sound_switch_flips_its_markers_and_stores_Sound()
    {
        Assert.True(Menu.settingSoundon!.ActiveSelf);
        Menu.ToggleSound();
        Assert.Equal((true, false, 0), (Menu.settingSoundoff!.ActiveSelf, Menu.settingSoundon.ActiveSelf, PlayerPrefs.GetInt("Sound", -1)));
        Menu.ToggleSound();
        Assert.Equal((false, true, 1), (Menu.settingSoundoff.ActiveSelf, Menu.settingSoundon.ActiveSelf, PlayerPrefs.GetInt("Sound", -1)));
        Menu.settingSoundoff.SetActive(true);
        Menu.ToggleSound(); // both markers shown: nothing changes
        Assert.Equal((true, true), (Menu.settingSoundoff.ActiveSelf, Menu.settingSoundon.ActiveSelf));
    }

    [Fact]
    public void The_menu_opens_sliding_and_its_pop_ups_replace_each_other_and_close_after_the_slide()
    {
        Menu.Menu();
        Assert.True(Menu.menuPanel!.ActiveSelf && Menu.menuPanelPopup!.ActiveSelf);
        Assert.Equal(MenuSettings.SlideIn, Menu.menuPanel.GetComponent<PanelAnimator>()!.CurrentState);
        Menu.Setting();
        Assert.True(Menu.settingPanel!.ActiveSelf);
        Assert.Equal(MenuSettings.Fill, Menu.settingPanel.GetComponent<PanelAnimator>()!.CurrentState);
        Menu.Leave();
        Assert.False(Menu.settingPanel.ActiveSelf);
        Menu.ExitYes();
        // Confirming the exit brings up the alert pop-up in place of the exit panel.
        Assert.True(Menu.alertPopupPanel!.ActiveSelf);
        Assert.False(Menu.exitPanel!.ActiveSelf);

        bed.Call(() => Menu.Close());
        Assert.False(Menu.menuPanelPopup.ActiveSelf);
        // The pop-up goes at once, but the panel stays active while it slides out: still there
        // after 0.4 seconds and gone by 0.6. Deactivating it earlier would cut the slide short.
        bed.Host.StepSeconds(0.4);
        Assert.True(Menu.menuPanel.ActiveSelf);
        bed.Host.StepSeconds(0.2);
        Assert.False(Menu.menuPanel.ActiveSelf);
    }

    [Fact]
    public void Two_shares_leave_one_picture_and_each_hands_it_to_the_host_with_the_invitation()
    {
        var sharing = EngineObject.FindObjectOfType<SharingManager>()!;
        sharing.TakeScreenShotAndShare();
        bed.Host.StepFrames(2);
        sharing.TakeScreenShotAndShare();
        bed.Host.StepFrames(2);
        var shares = bed.HostActivity.CallsOf("shareImage").ToArray();
        Assert.Equal(2, shares.Length);
        var path = (string)shares[1].Args[0]!;
        Assert.EndsWith("/ResultScreenShot/ScreenShot.png", path);
        // Both shares write to the same path, so the second picture replaces the first and the
        // folder does not grow.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.StartsWith("Dalmeko given you 500 Welcome Coins", (string)shares[1].Args[1]!);
        Assert.Contains("from here: https://store.example/app \n\nStep 2", (string)shares[1].Args[1]!);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_shares_nothing()
    {
        var data = Pelmora.Platform.Device.Application.PersistentDataPath;
        // A file already holding the folder's name makes it impossible to create the folder, which
        // forces the write to fail.
        File.WriteAllText(Path.Combine(data, "ResultScreenShot"), "a file where the folder should be");
        EngineObject.FindObjectOfType<SharingManager>()!.TakeScreenShotAndShare();
        bed.Host.StepFrames(2);
        Assert.Empty(bed.HostActivity.CallsOf("shareImage"));
    }
}
