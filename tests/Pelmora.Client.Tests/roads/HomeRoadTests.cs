using System.Globalization;
using System.Text.RegularExpressions;
using Pelmora.Platform.Device;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The free edition's home as a player walks it from the dashboard: the reward videos' Skip, the version gate
/// against the build's own code, the reward countdowns across the home, the coin bank, a game and back, and the
/// settings menu's vibration switch.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed partial class HomeRoadTests
{
    private static PlayerRoad WaitForHome(PlayerRoad road) => SignInRoadTests.WaitForHome(road);

    /// <summary>The stand-in's reward row of a kind (1 the video wheel, 2 the lucky spin): offers left and milliseconds to the refill.</summary>
    private static (int Count, double MsLeft) Row(PlayerRoad road, int id)
    {
        var row = road.Control.Get("/contests/spinWheel").GetProperty("rows").EnumerateArray().Single(r => r.GetProperty("id").GetInt32() == id);
        return (row.GetProperty("totalCount").GetInt32(), row.TryGetProperty("timeForNext", out var t) ? t.GetDouble() : 0);
    }

    [Fact]
    public void A_reward_video_skipped_on_the_home_or_the_coin_bank_opens_no_wheel_and_one_watched_opens_it()
    {
        using var platform = RoadPlatform.Start();
        using var road = PlayerRoad.Start(platform);
        WaitForHome(road);
        var before = Row(road, 1);

        road.Tap("Rewards").WaitFor("TEST AD").Tap("Skip");
        road.WaitUntilGone("TEST AD").Frames(60);
        Assert.Equal("Dashboard", road.Scene);
        Assert.False(road.Sees("Loading"), road.Describe());

        road.Tap("Coin Bank").WaitFor("Watch Video");
        road.Tap(VideoOffer(road)).WaitFor("TEST AD").Tap("Skip");
        road.WaitUntilGone("TEST AD").Frames(60);
        Assert.Equal("Dashboard", road.Scene);
        Assert.Equal(before, Row(road, 1));
        Assert.Empty(road.Control.Requests("contests", "/api/user/rewardedSpinWheel"));

        // Watched to its end, the video opens the video wheel.
        road.Tap(VideoOffer(road)).WaitFor("TEST AD").WaitUntilGone("TEST AD", 10_000);
        road.WaitForScene("SpinWheel");
    }

    /// <summary>The coin bank's video offer as drawn ("Watch Video" and the count).</summary>
    private static string VideoOffer(PlayerRoad road) =>
        road.Labels.FirstOrDefault(l => l.StartsWith("Watch Video", StringComparison.Ordinal)) ?? throw new RoadException("no video offer: " + road.Describe());

    [Fact]
    public void Server_codes_at_one_let_a_fresh_start_home_and_codes_above_the_builds_force_the_update()
    {
        using var platform = RoadPlatform.Start();
        using (var road = PlayerRoad.Start(platform))
        {
            WaitForHome(road);
            Assert.False(road.Sees("Update available"), road.Describe());
        }

        var above = (AppInfo.ThisBuildCode + 1).ToString(CultureInfo.InvariantCulture);
        platform.Control.Post("/accounts/versions", new { aavmn = above, aavmx = above });
        using var again = PlayerRoad.Start(platform);
        again.WaitFor("Update available").Frames(30);
        Assert.Contains("Update", again.Labels);
        Assert.DoesNotContain("Later", again.Labels);
    }

    [Fact]
    public void A_fresh_settings_menu_reads_vibration_off_as_the_game_behaves_and_its_switch_turns_it_on()
    {
        using var platform = RoadPlatform.Start();
        using var road = PlayerRoad.Start(platform, new RoadOptions { FirstScene = "DevTest_MenuSettings", DevScenes = true });
        road.Tap("Menu").Tap("Settings").WaitFor("Vibration: Off");
        road.Tap("Vibration: Off").WaitFor("Vibration: On");
        Assert.Contains(road.Log, l => l.Text == "vibrate");
    }

    [GeneratedRegex("^[0-9]{2}:[0-9]{2}$")]
    private static partial Regex Clock();

    /// <summary>The seconds a countdown drawn as "mm:ss" shows (the only one on screen).</summary>
    private static int CountdownShown(PlayerRoad road)
    {
        var shown = road.Texts.Select(t => t.Text ?? "").Where(t => Clock().IsMatch(t)).Distinct().ToList();
        if (shown.Count != 1) throw new RoadException("one countdown expected: " + road.Describe());
        return int.Parse(shown[0][..2], CultureInfo.InvariantCulture) * 60 + int.Parse(shown[0][3..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The countdown drawn against the stand-in's time left: the client counts to the server's time plus its
    /// 3 s margin (so that the fetch at zero finds the offer back). Whole seconds are dropped where the time is
    /// turned into a length, and a countdown draws its next second at once, so it shows up to 2 s below, never above.
    /// A countdown that started over on a return would show the whole wait again.
    /// </summary>
    private static void AssertCountdownMatches(PlayerRoad road, string where)
    {
        road.Frames(10);
        var shown = CountdownShown(road);
        var left = Row(road, 2).MsLeft / 1000 + 3;
        Assert.True(shown - left is >= -2.25 and <= 0.25, $"{where}: shows {shown} s, the stand-in has {left:0.0} s (with the margin). {road.Describe()}");
    }

    [Fact]
    public void A_lucky_spin_waiting_to_refill_counts_to_one_unlock_on_the_home_the_bank_a_game_and_back_and_shows_the_offer_at_zero()
    {
        using var platform = RoadPlatform.Start();
        platform.Control.Post("/accounts/rewards", new { id = 2, totalCount = 0, timeForNextMs = 30_000 });
        using var road = PlayerRoad.Start(platform, new RoadOptions { Settings = { ["Ads:PlaceholderSeconds"] = "1" } });
        WaitForHome(road);
        var mark = road.Control.Mark;
        AssertCountdownMatches(road, "home");

        road.Tap("Coin Bank").WaitFor("Next spin in");
        AssertCountdownMatches(road, "coin bank");
        road.Back().WaitUntilGone("Next spin in").WaitFor("Coin Bank").Frames(30);
        AssertCountdownMatches(road, "home again");

        road.Tap("Play", near: "Ludo").WaitForScene("ModeSelection", 15_000).Frames(60);
        road.Back().WaitForScene("Dashboard");
        WaitForHome(road);
        AssertCountdownMatches(road, "a new dashboard");
        Assert.Empty(road.Control.Requests("accounts", "/api/Dashboard/GetUserDashboardInfo", mark));

        // At zero the counters are fetched again: the home shows the offer, and so does the bank.
        var giveUp = DateTime.UtcNow.AddSeconds(45);
        while (road.Texts.Any(t => Clock().IsMatch(t.Text ?? "")))
        {
            if (DateTime.UtcNow > giveUp) throw new RoadException("the countdown never ended: " + road.Describe());
            road.Frames(30);
        }
        road.WaitFor("Lucky Spin").Frames(30);
        Assert.True(Row(road, 2).Count > 0);
        Assert.Single(road.Control.Requests("accounts", "/api/Dashboard/GetUserDashboardInfo", mark));
        road.Tap("Coin Bank").WaitFor("Spin the Wheel");
    }
}
