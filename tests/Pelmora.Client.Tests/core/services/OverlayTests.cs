/*
 * Checks the LoaderManager overlay: its loaders and panels, and how they draw and take taps above
 * a scene. Most tests call Start, which builds the overlay and steps one frame, then open a panel
 * or loader, advance time and read ActiveSelf, texts or alpha. The tests that tap use a
 * HeadlessHost, so a press has to find its target through the screen instead of being raised on
 * the button. Hiding a loader takes time, so the fade tests depend on the seconds stepped since
 * the Disable call.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>
/// LoaderManager.Instance, the scene registrations and the tweens are reached through static
/// members, so these tests must not overlap with others in the collection.
/// </summary>
[Collection("Engine")]
public sealed class OverlayTests
{
    /// <summary>
    /// The caller owns the returned statics and disposes it through "using var _ = statics";
    /// disposing it in here would end the setup before the test began. The step of 0 runs a frame
    /// without advancing time.
    /// </summary>
    private static (ClientStatics statics, LoaderManager overlay) Start()
    {
        var statics = new ClientStatics();
        var overlay = LoaderManager.CreateOverlay();
        statics.Host.Step(0);
        return (statics, overlay);
    }

    [Fact]
    public void The_first_overlay_persists_above_every_scene_and_a_later_copy_removes_itself()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        Assert.Same(overlay, LoaderManager.Instance);
        Assert.False(overlay.LoaderObject!.ActiveSelf);
        Assert.False(overlay.RetryPanel!.ActiveSelf);
        Assert.False(overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal(LoaderManager.OverlaySortingOrder, overlay.GetComponent<Canvas>()!.SortingOrder);

        // Loading this scene builds a second overlay, so one load tests both that the first
        // survives and that the copy goes away.
        SceneManager.Register("Dashboard", () => LoaderManager.CreateOverlay());
        SceneManager.LoadScene("Dashboard");
        statics.Step(0.1);

        Assert.True(overlay.GameObject.ActiveInHierarchy);
        Assert.Same(overlay, LoaderManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<LoaderManager>());
    }

    [Fact]
    public void The_open_retry_panel_is_drawn_over_the_scene_canvas()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        var renderer = new RecordingRenderer();
        // The recorder keeps the draw commands in the order they were issued, so a higher index
        // means drawn later and therefore on top.
        FrameRenderer.Of(statics.Engine).Renderer = renderer;
        var sceneCanvas = UI.Create("SceneCanvas");
        sceneCanvas.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var backdrop = UI.Create<Image>("Backdrop", sceneCanvas.Transform, Vector2.Zero, new Vector2(1080, 1920), i => i.Color = Color.Green);

        overlay.OpenRetryPanel(null);
        statics.Step(1.0 / 60);

        var commands = renderer.Commands;
        var scene = commands.FindIndex(c => c.Color == Color.Green);
        // Trim is needed because the default heading ends with a space.
        var heading = commands.FindIndex(c => c.Kind == DrawKind.Text && c.Text?.Trim() == "Weak or No Internet");
        // FindIndex gives -1 when nothing matches. Requiring scene >= 0 stops a missing backdrop
        // from passing, and heading > scene then also proves that the heading was drawn.
        Assert.True(scene >= 0 && heading > scene, "the overlay draws after the scene");
        Assert.Contains(commands, c => c.Kind == DrawKind.Text && c.Text == "Retry");
        Assert.DoesNotContain(commands, c => c.Kind == DrawKind.Text && c.Text == "GO TO LOBBY"); // confirmation closed
    }

    [Fact]
    public void Taps_reach_the_panel_buttons_through_the_screen()
    {
        using var statics = new ClientStatics();
        var host = new HeadlessHost();
        var overlay = LoaderManager.CreateOverlay();
        var runs = 0;
        overlay.OpenRetryPanel(() => runs++);
        host.Step();

        host.TapAt(new Vector2(20, 20)); // the dimmed area around the card
        Assert.True(overlay.RetryPanel!.ActiveSelf);
        host.Tap(overlay.RetryButton!.GameObject);
        host.Step();
        Assert.Equal(1, runs);
        Assert.False(overlay.RetryPanel.ActiveSelf);

        overlay.NotifyPanel!.SetActive(true);
        host.Step();
        // The button is looked up by name, first Card and then OkButton, so renaming either object
        // in the overlay breaks this line.
        host.Tap(overlay.NotifyPanel.Child("Card").Child("OkButton"));
        host.Step();
        Assert.False(overlay.NotifyPanel.ActiveSelf);
    }

    [Fact]
    public void Retry_panel_defaults_and_pictures()
    {
        var (statics, overlay) = Start();
        using var _ = statics;

        // Arguments left out fall back to the default texts and to RetrySprite.
        overlay.OpenRetryPanel(null);
        Assert.True(overlay.RetryPanel!.ActiveSelf);
        Assert.Equal("Weak or No Internet ", overlay.RetryTextHeading!.Value);
        Assert.Equal("Please move to a strong \n network area.", overlay.RetryText!.Value);
        Assert.Equal("Retry", overlay.RetryButtonText!.Value);
        Assert.Same(overlay.RetrySprite, overlay.RetryImage!.Sprite);
        // Nothing follows the arrow here: the default texts are shown on the panel but do not
        // appear in the log line.
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "OpenRetryPanel-->>");

        overlay.OpenRetryPanel(null, "Game Finished", " ", "OK", 1);
        Assert.Equal(("Game Finished", " ", "OK"), (overlay.RetryTextHeading.Value, overlay.RetryText.Value, overlay.RetryButtonText.Value));
        Assert.Same(overlay.StoredSprite[1], overlay.RetryImage.Sprite);
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "OpenRetryPanel-->>Game Finished OK");

        // Empty strings are shown as given; the defaults replace omitted arguments, not empty
        // ones.
        overlay.OpenRetryPanel(null, "", "", "", 2);
        Assert.Equal(("", "", ""), (overlay.RetryTextHeading.Value, overlay.RetryText.Value, overlay.RetryButtonText.Value));

        // An index outside the stored pictures falls back to RetrySprite and does not throw.
        overlay.OpenRetryPanel(null, pictureIndex: 9); // a picture the scene does not hold
        Assert.Same(overlay.RetrySprite, overlay.RetryImage.Sprite);
    }

    [Fact]
    public void A_retry_tap_closes_the_panels_before_the_action_and_only_the_last_action_runs()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        var runs = new List<string>();

        overlay.OpenRetryPanel(() => runs.Add("first"));
        // Opening again replaces the earlier action. This one reopens the panel from inside its
        // own tap, which works only if the closing has already happened; closing afterwards would
        // hide the new panel.
        overlay.OpenRetryPanel(() =>
        {
            runs.Add("second");
            overlay.OpenRetryPanel(() => runs.Add("third"), "again");
        });
        // Opened as well, so that the retry tap can be seen to close a panel other than its own.
        overlay.OpenConfirmationPanel(null, null);
        overlay.RetryButton!.Press();

        // "first" was replaced and "third" is registered but not yet tapped, so a single action
        // has run.
        Assert.Equal(["second"], runs);
        Assert.True(overlay.RetryPanel!.ActiveSelf); // reopened by the action, after CloseRetry ran
        Assert.False(overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal("again", overlay.RetryTextHeading!.Value);
        // Three opens still leave two listeners, so each open has to remove the earlier ones;
        // otherwise old actions would pile up and run again.
        Assert.Equal(2, overlay.RetryButton.OnClick.ListenerCount);
    }

    [Fact]
    public void Either_confirmation_button_closes_both_panels_then_runs_its_action()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        var runs = new List<string>();

        // The second pass reuses the same overlay, so it also shows that nothing from the first
        // pass is left on the buttons.
        foreach (var (button, expected) in new[] { (overlay.YesConfirm!, "yes"), (overlay.NoConfirm!, "no") })
        {
            overlay.OpenRetryPanel(null);
            overlay.OpenConfirmationPanel(() => runs.Add("yes"), () => runs.Add("no"));
            Assert.Equal("Opponent Not Found", overlay.NoOpponentInstruction!.Value);
            Assert.Equal("GO TO LOBBY", overlay.NoOpponentButtonText!.Value);
            Assert.Equal(2, button.OnClick.ListenerCount);
            button.Press();
            Assert.Equal(expected, runs[^1]);
            Assert.False(overlay.RetryPanel!.ActiveSelf);
            Assert.False(overlay.ConfirmationPanel!.ActiveSelf);
        }
        // One entry per tap, which shows that neither button also ran the other's action.
        Assert.Equal(["yes", "no"], runs);

        overlay.OpenConfirmationPanel(null, null, "Room expired", "Go To Lobby");
        Assert.Equal(("Room expired", "Go To Lobby"), (overlay.NoOpponentInstruction!.Value, overlay.NoOpponentButtonText!.Value));
        // The instruction and the button text are joined without a separator, so the missing space
        // is expected.
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "OpenConfirmationPanel-->>Room expiredGo To Lobby");
    }

    [Fact]
    public void Small_loader_stays_hidden_under_the_full_screen_loader()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        overlay.EnableLoader("x");
        Assert.True(overlay.LoaderObject!.ActiveSelf);
        overlay.EnableMainLoader();
        Assert.False(overlay.LoaderObject.ActiveSelf);
        Assert.True(overlay.LoaderObjectMain!.ActiveSelf);
        // With the main loader up, this request must not bring the small loader back.
        overlay.EnableLoader("y");
        Assert.False(overlay.LoaderObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_a_loader_fades_it_out_then_restores_its_alpha()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        var image = overlay.LoaderObject!.GetComponent<Image>()!;
        overlay.EnableLoader("");
        overlay.DisableLoader("done");
        // The argument of DisableLoader is a note for the log, written after a row of dashes.
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "---------------  done");

        statics.Step(0.35);
        Assert.True(overlay.LoaderObject.ActiveSelf);
        // The loader rests at alpha 0.75, so half way is 0.375. Reaching that at 0.35 s puts the
        // whole fade at about 0.7 s.
        Assert.InRange(image.Alpha, 0.3f, 0.45f); // linear: half way
        // 0.75 s have now passed, just beyond the end of the fade.
        statics.Step(0.4);
        Assert.False(overlay.LoaderObject.ActiveSelf);
        statics.Step(0.15);
        // At 0.9 s the hidden loader has its resting alpha again; without that the next showing
        // would be invisible.
        Assert.Equal(0.75f, image.Alpha, 3);

        var main = overlay.LoaderObjectMain!.GetComponent<Image>()!;
        overlay.EnableMainLoader();
        overlay.DisableMainLoader();
        statics.Step(0.8);
        Assert.False(overlay.LoaderObjectMain.ActiveSelf);
        statics.Step(0.15);
        Assert.Equal(0.75f, main.Alpha, 3);
    }

    [Fact]
    public void A_loader_shown_again_during_its_fade_stays_up()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        overlay.EnableLoader("");
        overlay.DisableLoader("");
        statics.Step(0.3);
        overlay.EnableLoader(""); // the next request starts before the fade ended
        // Steps well past the point where the old fade would have ended, so a hide left over from
        // it would show up here.
        statics.Step(1);
        Assert.True(overlay.LoaderObject!.ActiveSelf);
        Assert.Equal(0.75f, overlay.LoaderObject.GetComponent<Image>()!.Alpha, 3);
    }

    [Fact]
    public void A_fading_loader_lets_taps_through_and_a_shown_one_blocks_them()
    {
        using var statics = new ClientStatics();
        var host = new HeadlessHost();
        var overlay = LoaderManager.CreateOverlay();
        var sceneCanvas = UI.Create("SceneCanvas");
        // The order of 100 places this canvas under the overlay, so a tap on the button meets the
        // loader first.
        sceneCanvas.AddComponent<Canvas>(c => c.SortingOrder = 100);
        var under = UI.Create<Image>("Under", sceneCanvas.Transform, Vector2.Zero, new Vector2(400, 400)).GameObject;
        var taps = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => taps++);
        host.Step();

        overlay.EnableLoader("");
        host.Step();
        host.Tap(under);
        Assert.Equal(0, taps); // a loader that is up takes the tap

        overlay.DisableLoader("");
        host.Step();
        Assert.True(overlay.LoaderObject!.ActiveSelf); // still fading
        // The loader is still active at this point, so the tap can pass only if fading has already
        // stopped it from taking input.
        host.Tap(under);
        host.Step();
        Assert.Equal(1, taps);

        overlay.EnableLoader(""); // shown again mid-fade: it blocks again
        host.Step();
        host.Tap(under);
        host.Step();
        // The count stays at 1, so the blocking that the fade switched off has been switched on
        // again.
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Killing_every_tween_mid_fade_still_hides_the_loader()
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        overlay.EnableLoader("");
        overlay.DisableLoader("");
        statics.Step(0.2);
        Tweens.KillAll();
        statics.Step(0.2);
        // Only 0.4 s have passed, less than a full fade, and the tween is gone. Hiding and
        // restoring the alpha therefore cannot depend on the tween reaching its end.
        Assert.False(overlay.LoaderObject!.ActiveSelf);
        Assert.Equal(0.75f, overlay.LoaderObject.GetComponent<Image>()!.Alpha, 3);
    }

    /// <summary>
    /// Three rows set one flag alone, to show that the other two panels stay open; the last sets
    /// all three together.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void ClosePanels_hides_the_flagged_panels(bool retry, bool confirmation, bool connecting)
    {
        var (statics, overlay) = Start();
        using var _ = statics;
        overlay.OpenRetryPanel(null);
        overlay.OpenConfirmationPanel(null, null);
        overlay.ConnectingPanel!.SetActive(true);

        overlay.ClosePanels(retry, confirmation, connecting);

        // All three panels were opened above, so a panel must now be active exactly when its flag
        // was false.
        Assert.Equal(!retry, overlay.RetryPanel!.ActiveSelf);
        Assert.Equal(!confirmation, overlay.ConfirmationPanel!.ActiveSelf);
        Assert.Equal(!connecting, overlay.ConnectingPanel.ActiveSelf);
    }

    /// <summary>
    /// The component sits on a bare object with none of the overlay's panels or loaders. There is
    /// no assertion: the test passes if no call throws.
    /// </summary>
    [Fact]
    public void An_overlay_without_its_parts_skips_them()
    {
        using var statics = new ClientStatics();
        var overlay = new GameObject("bare").AddComponent<LoaderManager>();
        overlay.EnableLoader("");
        overlay.EnableMainLoader();
        overlay.OpenRetryPanel(() => { }, pictureIndex: 2);
        overlay.OpenConfirmationPanel(() => { }, () => { });
        overlay.DisableLoader("");
        overlay.DisableMainLoader();
        overlay.ClosePanels(true, true, true);
        // Gives work that the Disable calls may have put off the time to run, so that a late
        // failure also counts.
        statics.Step(1);
    }
}

/// <summary>
/// Finds overlay parts by object name for tests that have no field to reach them.
/// </summary>
internal static class OverlayTestObjects
{
    /// <summary>
    /// Looks at direct children only, so deeper parts need chained calls. Single throws when no
    /// child or more than one has the name, so a changed layout fails at once.
    /// </summary>
    public static GameObject Child(this GameObject parent, string name) =>
        parent.Transform.Children.Single(c => c.GameObject.Name == name).GameObject;
}
