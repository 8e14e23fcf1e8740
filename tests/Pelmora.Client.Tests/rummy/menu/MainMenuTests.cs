/*
 * Drives the real-money menu on a headless host by pressing its buttons, then reads the outcome
 * from the controls, the panel positions and the profile. The constructor builds the scene around
 * one Profile, so what a press stores can be checked on that same object. Panels need several
 * frames to move, so a step test presses, calls Slide and only then compares Xs and Crumbs with
 * the resting layout. RummyGameManager.SliderValues and LogCreator.Instance are static, so they
 * outlive a test's own host, and the fee tests depend on the presets that Build leaves there.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using Rummy;

namespace Pelmora.Client.Tests.Rummy.Menu;

/// <summary>
/// The real-money menu on the headless host, by its own buttons: the configured buttons, the three steps and
/// their slides, the breadcrumbs back, the table size and the entry fee.
/// </summary>
[Collection("Engine")]
public sealed class MainMenuTests
{
    private readonly HeadlessHost host = new();
    private readonly Profile profile = new();
    private readonly RummyMenuScene.Parts parts;

    public MainMenuTests()
    {
        // Must come before Build, which is handed the profile but no engine.
        host.Engine.MakeCurrent();
        // A fresh log per test, so the search in AllLogs cannot match an entry left by an earlier
        // test.
        LogCreator.Instance = new LogCreator();
        parts = RummyMenuScene.Build(profile);
        host.Step();
        host.Step();
    }

    private MainMenuController Menu => parts.Menu;
    private float W => Menu.ScreenWidth;
    /// <summary>
    /// Counts separators too: no breadcrumb gives 0, one gives 1, two give 3.
    /// </summary>
    private int Crumbs => Menu.DirectoryView!.ChildCount;

    /// <summary>
    /// Steps one frame before polling, so a press whose slide has not begun yet is not mistaken for
    /// a finished one, and one more after arrival, before the caller's assertions.
    /// </summary>
    private void Slide()
    {
        host.Step();
        host.RunUntilOrThrow(() => !Menu.Sliding, "the panels arrive");
        host.Step();
    }

    /// <summary>
    /// At rest, panel i of step s lies at (i - s) * W, counting from zero: step 1 gives (-W, 0, W).
    /// </summary>
    private (float first, float second, float third) Xs() =>
        (Menu.gameContainer!.AnchoredPosition.X, Menu.gameTypeContainer!.AnchoredPosition.X, Menu.gameModeContainer!.AnchoredPosition.X);

    [Fact]
    public void Only_cash_games_the_points_variant_and_both_table_sizes_open_with_the_skin_faces_on_the_rest()
    {
        var e = parts.Enabler;
        Assert.Equal([true, false, false, false], e._gameForPlay.Select(b => b.Interactable));
        Assert.Equal([true, false, false, false], e._gameTypes.Select(b => b.Interactable));
        Assert.Equal([true, true], e._tableAvailable.Select(b => b.Interactable));
        // Only the open items keep their highlight.
        Assert.Equal([true, false, false, false], e._gameForPlay.Select(b => b.Transform.Parent!.GameObject.GetComponent<Item>()!.BackImage!.ActiveSelf));
        Assert.Equal("rummy-rummy_tournament_disabled", e._gameForPlay[1].GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("rummy-rummy_dealsrummy", e._gameTypes[2].GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal([10f, 25, 40, 55, 70, 85, 100], RummyGameManager.SliderValues);
    }

    [Fact]
    public void The_configuration_ignores_numbers_beyond_its_buttons_and_a_missing_face_leaves_it_empty()
    {
        var e = parts.Enabler;
        e.SetterInstance = null;
        // Numbers count from 1, so 3 opens the button at index 2, while 0 and 9 match none. In
        // GameType the repeated 2 does no harm and the 3 in fifth place is not read, which leaves
        // 1, 2 and 4 open. An empty list closes its whole row.
        e.SetGame("{\"GameForPlay\":[0,3,9],\"GameType\":[2,2,1,4,3],\"TableAvailable\":[],\"SliderValues\":[5,10]}");
        host.Step();
        Assert.Equal([false, false, true, false], e._gameForPlay.Select(b => b.Interactable));
        // Only the first four entries count, one per button.
        Assert.Equal([true, true, false, true], e._gameTypes.Select(b => b.Interactable));
        Assert.Equal([false, false], e._tableAvailable.Select(b => b.Interactable));
        Assert.Null(e._gameForPlay[0].GetComponent<Image>()!.Sprite);
        Assert.Equal([5f, 10], RummyGameManager.SliderValues);

        // Unreadable text is logged, not thrown, and the configuration applied before it stays in
        // force: the third button is still open.
        e.SetGame("not a configuration");
        Assert.Contains(LogCreator.Instance.AllLogs, l => (l.LM ?? "").Contains("menu configuration does not read", StringComparison.Ordinal));
        Assert.True(e._gameForPlay[2].Interactable);
    }

    [Fact]
    public void The_steps_slide_one_screen_at_a_time_and_the_breadcrumbs_go_back_one_or_two()
    {
        Assert.Equal((0f, W, 2 * W), Xs());
        Assert.Equal(0, Crumbs);

        parts.Enabler._gameForPlay[0].Press();
        // The blocker is up as soon as the press returns, before any frame runs, so no second
        // press can slip in ahead of the slide.
        Assert.True(Menu.Blocker!.ActiveSelf);
        // The profile holds the button's index plus one: index 0 is stored as 1.
        Assert.Equal(1, profile.gameType);
        host.Step();
        // Partway: the first panel has left its place but not yet arrived.
        Assert.InRange(Menu.gameContainer!.AnchoredPosition.X, -W + 1, -1);
        Slide();
        Assert.Equal((-W, 0f, W), Xs());
        Assert.False(Menu.Blocker.ActiveSelf);
        Assert.Equal(1, Crumbs);
        Assert.Equal("Cash Games", Menu.DirectoryView!.GetChild(0).GameObject.GetComponent<Item>()!.myitemName);

        parts.Enabler._gameTypes[0].Press();
        Slide();
        Assert.Equal(1, profile.roomMode);
        Assert.Equal((-2 * W, -W, 0f), Xs());
        Assert.Equal(3, Crumbs); // breadcrumb, separator, breadcrumb
        // Both are hidden on the table step only; going back a single step is enough to show them
        // again.
        Assert.False(Menu.ReferButton!.ActiveSelf);
        Assert.False(Menu.MyWallet!.ActiveSelf);

        // The second breadcrumb: back to the variants.
        host.Tap(Menu.DirectoryView.GetChild(2).GameObject);
        Slide();
        Assert.Equal((-W, 0f, W), Xs());
        // Going back removes the second breadcrumb together with its separator, so the count falls
        // from 3 to 1.
        Assert.Equal(1, Crumbs);
        Assert.True(Menu.ReferButton.ActiveSelf);

        // From the table step the first breadcrumb goes back two steps at once.
        parts.Enabler._gameTypes[0].Press();
        Slide();
        host.Tap(Menu.DirectoryView.GetChild(0).GameObject);
        Slide();
        Assert.Equal((0f, W, 2 * W), Xs());
        Assert.Equal(0, Crumbs);
        Assert.True(Menu.MyWallet.ActiveSelf);
    }

    [Fact]
    public void The_breadcrumbs_take_no_tap_while_the_panels_slide()
    {
        // The first slide is finished so that a breadcrumb exists: Assert.All passes on an empty
        // collection and would prove nothing without one.
        parts.Enabler._gameForPlay[0].Press();
        Slide();
        parts.Enabler._gameTypes[0].Press();
        host.Step();
        Assert.All(Menu.DirectoryView!.GameObject.GetComponentsInChildren<Button>(), b => Assert.False(b.Interactable));
        Slide();
        Assert.All(Menu.DirectoryView.GameObject.GetComponentsInChildren<Button>(), b => Assert.True(b.Interactable));
    }

    [Fact]
    public void A_first_step_item_stores_its_index_and_slides_the_first_panel_one_screen_left()
    {
        var third = parts.Enabler._gameForPlay[2];
        // The default configuration leaves this button closed, so it is opened by hand before the
        // press.
        third.Interactable = true;
        third.Press();
        Slide();
        Assert.Equal(3, profile.gameType);
        Assert.Equal(-W, Menu.gameContainer!.AnchoredPosition.X);
    }

    [Fact]
    public void The_table_size_buttons_store_two_or_six_and_swap_their_faces()
    {
        // Two is stored before any press, so six is pressed first; starting with two would show no
        // change.
        Assert.Equal(2, profile.playerCount);
        var six = Menu.ThreeToSixPlayerBtn!;
        six.GetComponent<Button>()!.Press();
        Assert.Equal(6, profile.playerCount);
        Assert.Same(Menu.enabledSprite, six.GetComponent<Image>()!.Sprite);
        Assert.Same(Menu.disabledSprite, Menu.TwoPlayerBtn!.GetComponent<Image>()!.Sprite);
        Menu.TwoPlayerBtn.GetComponent<Button>()!.Press();
        Assert.Equal(2, profile.playerCount);
    }

    /// <summary>
    /// Presets lie 15 apart. 33 is 7 from 40 and 8 from 25, so it rises; 32.5 is 7.5 from both and
    /// falls to 25; 93 is 7 from 100 and 8 from 85.
    /// </summary>
    [Theory]
    [InlineData(33f, 40f)] // nearest preset
    [InlineData(32.5f, 25f)] // exactly between: the lower one
    [InlineData(11f, 10f)]
    [InlineData(100f, 100f)]
    [InlineData(93f, 100f)]
    public void The_fee_snaps_to_the_nearest_preset(float dragged, float snapped)
    {
        // The assignment alone runs the snap, with no frame in between, and writes the preset back
        // to the slider, the menu's value, the profile and the label.
        Menu.slider!.Value = dragged;
        Assert.Equal(snapped, Menu.value);
        Assert.Equal(snapped, Menu.slider.Value);
        Assert.Equal(snapped, profile.betValue);
        Assert.Equal(MainMenuController.Shown(snapped), Menu.EntryFees!.Value);
    }

    [Fact]
    public void The_fee_starts_in_the_middle_and_plus_and_minus_slide_a_preset_in_a_fifth_of_a_second()
    {
        Assert.Equal(55f, Menu.value);
        Assert.Equal(["10", "25", "40", "55", "70", "85", "100"], Menu.sliderVal.Select(t => t!.Value));

        Menu.slider!.Value = 25;
        Menu.IncreaseSliderValue();
        host.Step(0.05);
        host.Step(0.05);
        // After 0.1 s of the 0.2 s slide the handle must be strictly between 25 and 40; the next
        // 0.15 s carry it past the end.
        Assert.InRange(Menu.slider.Value, 26f, 39f);
        Assert.Equal(25f, Menu.value); // no snap back while sliding
        host.StepSeconds(0.15, 0.05);
        Assert.Equal(40f, Menu.value);
        Assert.Equal(40f, profile.betValue);

        Menu.slider.Value = 100;
        // There is no preset above 100 or below 10, so the value must stay; 0.3 s outlasts a slide
        // and would expose a late move.
        Menu.IncreaseSliderValue();
        host.StepSeconds(0.3, 0.05);
        Assert.Equal(100f, Menu.value);
        Menu.slider.Value = 10;
        Menu.DecreaseSliderValue();
        host.StepSeconds(0.3, 0.05);
        Assert.Equal(10f, Menu.value);
        Menu.DecreaseSliderValue();
        // Assigning Value would snap 12 to 10 at once, so the slider is set without notice and the
        // menu's value by hand.
        Menu.slider.SetValueWithoutNotify(12);
        Menu.value = 12; // not a preset: nothing happens
        Menu.IncreaseSliderValue();
        host.StepSeconds(0.3, 0.05);
        Assert.Equal(12f, Menu.slider.Value);
    }

    [Fact]
    public void Reset_forgets_the_choices_and_keeps_the_game_and_contests()
    {
        var contest = new ServerLudo.MatchContest();
        // Each field starts away from its reset value, so one that reset skips shows up. Note that
        // playerCount drops to 0, not to the 2 the menu starts with.
        var p = new Profile { gameID = 4, gameType = 1, roomMode = 2, playerCount = 6, betValue = 55, Round = 3, NumberOfDecks = 2, CommisionPercent = 12.5f, serverVersion = 7, _playerName = "Priya", ContestId = "c1", SelectedContest = contest };
        p.reset();
        Assert.Equal((4, 0, 0, 0, 0f, 0, 0, 0f, 0, "", ""), (p.gameID, p.gameType, p.roomMode, p.playerCount, p.betValue, p.Round, p.NumberOfDecks, p.CommisionPercent, p.serverVersion, p._playerName, p.ContestId));
        Assert.Same(contest, p.SelectedContest);
    }

    [Fact]
    public void The_table_information_shows_each_value_as_text()
    {
        var go = new GameObject("Info");
        var texts = Enumerable.Range(0, 8).Select(i => new GameObject("T" + i).AddComponent<Pelmora.Platform.UI.Text>()).ToArray();
        // The texts are bound in the order of SetData's arguments and the eight values all differ,
        // so comparing the whole array also catches two values swapped between fields.
        var info = go.AddComponent<GameInfoDataSetter>(g =>
            (g._gameType, g._gameVariant, g._gameTableID, g._pointValue, g._numberOfDecks, g._turnTime, g._bonusTime, g._dropPoints) =
            (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5], texts[6], texts[7]));
        info.SetData("Cash", "Points Rummy", "48213", 2.5f, 2, 30, 15, 20);
        Assert.Equal(["Cash", "Points Rummy", "48213", "2.5", "2", "30", "15", "20"], texts.Select(t => t.Value));
    }
}
