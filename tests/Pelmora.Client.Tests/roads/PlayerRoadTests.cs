/*
 * Checks the harness from both sides, by what a tap changes on screen and by the message of the
 * RoadException a refused tap or an expired wait throws. Each test starts its own client through
 * Checks and disposes it at the end, while the local platform behind them is one class fixture
 * shared by the tests. They wait for the "Count Me" label before tapping or restarting, so that a
 * failure concerns the control and not a scene still loading.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The road harness itself, on the developer scene of tap checks: a tap reaches the one control a player can
/// see by its label; a covered, off-screen, hidden, switched-off or ambiguous one is refused with the visible
/// labels and nothing is tapped; typing reaches the focused field; a restart is a new process that shares no
/// static field with the old one but keeps the data folder.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.AccountRoads.Accounts)]
public sealed class PlayerRoadTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>
{
    private PlayerRoad Checks() => PlayerRoad.Start(platform, new RoadOptions { FirstScene = RoadCheckScene.Name, DevScenes = true, TapWaitMs = 300 });

    [Fact]
    public void A_tap_by_label_reaches_the_control_and_typing_reaches_the_field()
    {
        using var road = Checks();
        road.WaitForLabel("Count Me");
        road.Tap("Count Me").Tap("Count Me").WaitFor("Taps 2");
        road.Tap("Write here").Type("98765").WaitFor("Echo 98765");
        // Two controls carry the label "Twin", so a tap without near is refused, as the "2
        // controls" case below expects.
        road.Tap("Twin", near: "Right Card").WaitFor("right twin tapped");
        road.Tap("Icon Name").WaitFor("icon tapped");
        // Two taps came before and this is the third: a count of 3 also shows that the twin and
        // icon taps did not land on this button.
        road.Tap("Count Me").WaitFor("Taps 3");
        Assert.Equal(RoadCheckScene.Name, road.Scene);
        Assert.Contains("Count Me", road.Labels);
        var count = Assert.Single(road.Texts, t => t.Text == "Taps 3");
        Assert.Equal("#FFFFFFFF", count.Color);
        Assert.True(count.Size > 0);
    }

    [Theory]
    [InlineData("Under Cover", "covered at its centre by 'Cover'")]
    [InlineData("Far Below", "off screen")]
    [InlineData("Not Shown", "hidden")]
    [InlineData("Switched Off", "not interactable")]
    [InlineData("Twin", "2 controls are labelled 'Twin'")]
    [InlineData("Nowhere", "No control labelled 'Nowhere'")]
    public void A_control_a_player_cannot_tap_is_refused_with_the_visible_labels(string label, string why)
    {
        using var road = Checks();
        road.WaitForLabel("Count Me");
        var refused = Assert.Throws<RoadException>(() => road.Tap(label));
        Assert.Contains(why, refused.Message, StringComparison.Ordinal);
        Assert.Contains("'Count Me'", refused.Message, StringComparison.Ordinal);
        // A tap that got through by mistake would need some frames to change the counter, so
        // checking at once could miss it.
        road.Frames(5);
        Assert.True(road.Sees("Taps 0"), road.Describe());
    }

    [Fact]
    public void A_wait_that_times_out_says_what_is_on_screen()
    {
        using var road = Checks();
        var failed = Assert.Throws<RoadException>(() => road.WaitFor("You Won", timeoutMs: 500));
        Assert.Contains("'You Won'", failed.Message, StringComparison.Ordinal);
        Assert.Contains("Count Me", failed.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_restart_is_a_new_process_that_shares_no_static_field_and_keeps_the_data_folder()
    {
        using var road = Checks();
        road.WaitForLabel("Count Me");
        Assert.Equal("7", road.Static(nameof(GamesAssistant), nameof(GamesAssistant.gameID), "7"));
        var marker = Path.Combine(road.DataFolder, "first-life.txt");
        File.WriteAllText(marker, "written before the crash");
        // Read before the restart, since afterwards the property gives the new process's id.
        var first = road.ProcessId;

        road.Restart();

        Assert.NotEqual(first, road.ProcessId);
        Assert.Equal(2, road.Lives);
        // The first life read back the "7" it passed in; this read passes no value, so "0" shows
        // the field started over.
        Assert.Equal("0", road.Static(nameof(GamesAssistant), nameof(GamesAssistant.gameID)));
        Assert.True(File.Exists(marker));
        road.WaitForLabel("Count Me").Tap("Count Me").WaitFor("Taps 1");
    }

    [Fact]
    public void A_restart_can_open_another_first_scene_as_a_second_launch_would()
    {
        using var road = Checks();
        road.WaitForLabel("Count Me");
        road.Restart(new RoadOptions { FirstScene = "Dashboard" });
        road.WaitForScene("Dashboard");
    }
}
