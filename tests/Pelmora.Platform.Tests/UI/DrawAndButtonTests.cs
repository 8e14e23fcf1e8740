/*
 * Checks the draw commands that canvases send to the renderer, and how buttons, dropdowns and
 * toggles answer presses and new values. The drawing tests build a tree through UiFixture, call
 * Step, and then read Renderer.Commands; after a later change they step again before reading. The
 * widget tests run no frame at all, so tints, listeners and toggle groups must respond within the
 * call itself. Draw rectangles count y down from the top of the window while anchored positions
 * count up from the bottom, hence the subtractions from 960 or 1920 in the expected values.
 */
using UIObjects = Pelmora.Platform.UI.UI;
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

[Collection("Engine")]
public sealed class DrawAndButtonTests
{
    [Fact]
    public void Canvases_draw_in_sorting_order_with_group_alpha_and_screen_coordinates()
    {
        // A 540 × 960 window gives the canvases a scale of 0.5. Top is made before Bottom, so
        // creation order alone would draw them the wrong way round.
        var f = new UiFixture(540, 960);
        var top = f.Canvas("Top", sortingOrder: 5);
        var bottom = f.Canvas("Bottom", sortingOrder: 0);
        var a = UiFixture.Rect("A", top.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100));
        a.GameObject.AddComponent<Image>(i => i.Color = Color.Red);
        var b = UiFixture.Rect("B", bottom.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20));
        b.GameObject.AddComponent<Image>();
        var hidden = UiFixture.Rect("Hidden", bottom.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        hidden.GameObject.AddComponent<Image>();
        // Hidden stretches over the whole canvas; if inactive objects were drawn, it would add a
        // third command and break the count below.
        hidden.GameObject.SetActive(false);
        top.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);

        f.Step();
        var cmds = f.Renderer.Commands;
        Assert.Equal(2, cmds.Count);
        Assert.Equal(new Rect(0, 950, 10, 10), cmds[0].Dest); // bottom canvas first; y down, half scale
        // A is 100 units in and up and 200 × 100 units large, so 50, 50, 100 and 50 pixels. Its
        // top edge is 100 pixels above the bottom, which is 960 - 100 = 860 with y down.
        Assert.Equal(new Rect(50, 960 - 50 - 50, 100, 50), cmds[1].Dest);
        Assert.Equal(0.5f, cmds[1].Color.A, 3);
    }

    [Fact]
    public void Masks_clip_children_and_filled_images_draw_their_part()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var view = UiFixture.Rect("View", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        view.GameObject.AddComponent<RectMask2D>();
        // The bar is wider than its mask, but a quarter fill already brings it down to 100, so
        // Dest shows the fill and Clip shows the mask.
        var bar = UiFixture.Rect("Bar", view, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 50));
        bar.GameObject.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.25f; });
        var ring = UiFixture.Rect("Ring", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100));
        // No FillMethod is set, so the default applies, which the asserts below expect to be
        // radial. Ring hangs from the canvas and not from View, so the mask does not reach it and
        // its Clip stays null.
        ring.GameObject.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillAmount = 0.5f; });

        f.Step();
        var barCmd = f.Renderer.Commands[0];
        Assert.Equal(new Rect(0, 1920 - 50, 100, 50), barCmd.Dest);
        Assert.Equal(new Rect(0, 1820, 100, 100), barCmd.Clip);
        var ringCmd = f.Renderer.Commands[1];
        Assert.Equal(DrawKind.Triangles, ringCmd.Kind);
        Assert.Null(ringCmd.Clip);
        Assert.Equal(50, ringCmd.Dest.Width, 1); // half a radial fill from the bottom, clockwise: the left half
        // The ring is centred on x 540 and spans 490 to 590, so a left edge of 490 rules out the
        // right half.
        Assert.Equal(490, ringCmd.Dest.X, 1);

        // The fan is kept while its fill and rectangle stand still, and made again when either changes.
        var image = ring.GameObject.GetComponent<Image>()!;
        image.FillAmount = 0.25f; // the bottom-left quarter
        f.Step();
        Assert.Equal((50f, 50f), (MathF.Round(f.Renderer.Commands[1].Dest.Width, 1), MathF.Round(f.Renderer.Commands[1].Dest.Height, 1)));
        ring.SizeDelta = new Vector2(200, 200);
        f.Step();
        // A quarter of a 200 × 200 ring is 100 wide; a fan kept from the old rectangle would still
        // report 50.
        Assert.Equal(100, f.Renderer.Commands[1].Dest.Width, 1);
    }

    [Fact]
    public void Preserve_aspect_keeps_a_simple_or_filled_sprite_in_proportion()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var wide = Sprite.FromTexture(Texture2D.Solid(200, 100, Color.White)); // 2:1
        foreach (var type in new[] { ImageType.Simple, ImageType.Filled })
        {
            var rt = UiFixture.Rect(type.ToString(), canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 400));
            // FillAmount is left alone, so the filled image must start out full for both types to
            // give the same rectangle.
            rt.GameObject.AddComponent<Image>(i => { i.Sprite = wide; i.Type = type; i.FillMethod = FillMethod.Horizontal; i.PreserveAspect = true; });
        }
        f.Step();
        // A 400 × 200 picture centred in the 400 × 400 box at the bottom left of the screen.
        Assert.All(f.Renderer.Commands, c => Assert.Equal(new Rect(0, 1920 - 300, 400, 200), c.Dest));
        // Assert.All passes on an empty list, so it is the count that proves both images were
        // drawn.
        Assert.Equal(2, f.Renderer.Commands.Count);
    }

    [Fact]
    public void New_state_colours_show_at_once()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = UIObjects.Create("Tab", canvas.Transform);
        var image = go.AddComponent<Image>();
        // No TargetGraphic is set, yet the first assert expects the tint on the image that already
        // sits on the same object.
        var button = go.AddComponent<Button>();
        var grey = new Color(0.5f, 0.5f, 0.5f);
        button.Colors = ColorBlock.Default with { NormalColor = grey };
        Assert.Equal(grey, image.StateTint);

        var other = UIObjects.Create("Mark", go.Transform).AddComponent<Image>();
        button.TargetGraphic = other; // the old target loses the tint, the new one takes it
        Assert.Equal((Color.White, grey), (image.StateTint, other.StateTint));
        button.Transition = Transition.None;
        Assert.Equal(Color.White, other.StateTint);
    }

    [Fact]
    public void Button_listeners_run_in_order_added_and_only_while_interactable()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = UIObjects.Create("Retry", canvas.Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var log = new List<string>();
        // A named function, because RemoveListener needs an equal delegate: two delegates made
        // from Second compare equal, while two lambdas with the same text need not.
        void Second() => log.Add("second");
        button.OnClick.AddListener(() => log.Add("close"));
        button.OnClick.AddListener(Second);
        // This listener adds another one while the press is still running. The newcomer must not
        // join the current round, so "late" is first heard on the next press.
        button.OnClick.AddListener(() => { log.Add("third"); button.OnClick.AddListener(() => log.Add("late")); });

        button.Press();
        Assert.Equal(["close", "second", "third"], log);

        log.Clear();
        button.OnClick.RemoveListener(Second);
        button.Press();
        Assert.Equal(["close", "third", "late"], log);

        log.Clear();
        // Two locks are tried one at a time: first the group on the parent canvas with the button
        // itself enabled, then the button's own flag with the group open again. Either must stop
        // the press alone.
        var group = canvas.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        button.Press();
        group.Interactable = true;
        button.Interactable = false;
        button.Press();
        Assert.Empty(log);

        // The button is made usable again first, so that an empty log can only come from the
        // removed listeners.
        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        button.Press();
        Assert.Empty(log);
    }

    [Fact]
    public void A_copied_widget_starts_with_its_templates_listeners_and_options_but_keeps_its_own()
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var go = UIObjects.Create("Row", canvas.Transform);
        var button = go.AddComponent<Button>();
        var dropdown = go.AddComponent<Dropdown>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("tap"));
        dropdown.AddOptions(["a", "b"]);
        dropdown.OnValueChanged.AddListener(v => log.Add("pick " + v));

        // Listeners and options are in place before the copy is made, since they must travel with
        // it. From here on the two objects must not share lists, or additions to the copy would
        // show up in the template.
        var copy = Pelmora.Platform.Scenes.GameObject.Instantiate(go, canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        var copyDropdown = copy.GetComponent<Dropdown>()!;
        copyButton.OnClick.AddListener(() => log.Add("copy only"));
        copyDropdown.OnValueChanged.AddListener(_ => log.Add("copy only"));
        copyDropdown.AddOptions(["c"]);
        // Index 2 is "c", which only the copy has. The listener taken from the template runs
        // before the one added to the copy.
        copyDropdown.Value = 2;
        button.Press();
        dropdown.Value = 1;
        Assert.Equal(["pick 2", "copy only", "tap", "pick 1"], log);
        Assert.Equal(["a", "b"], dropdown.Options);
        Assert.Equal(["a", "b", "c"], copyDropdown.Options);

        // A toggle copied from one in a group joins that group, and the one already on stays on.
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var first = UIObjects.Create("Tab", canvas.Transform).AddComponent<Toggle>(t => { t.Group = group; t.IsOn = true; });
        var second = Pelmora.Platform.Scenes.GameObject.Instantiate(first.GameObject, canvas.Transform).GetComponent<Toggle>()!;
        Assert.Equal((true, false), (first.IsOn, second.IsOn));
        // Turning the copy on can turn the first one off only if both belong to the same group.
        second.IsOn = true;
        Assert.Equal((false, true), (first.IsOn, second.IsOn));
    }
}
