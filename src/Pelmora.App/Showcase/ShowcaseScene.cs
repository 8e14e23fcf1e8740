/*
 * Builds a single scene in code and, beside the widgets the check looks at, records a point with
 * the colour expected there. Register hands Build to the scene manager under Name; the overlay
 * showcase also calls Build directly and then adds its own probes. Build works from back to front:
 * camera, world sprite, then the canvas, where a parent is created before its children because the
 * helpers take the parent as an argument. The colour fields feed both the widgets and the probes,
 * and Disc paints the textures of the world sprite and the inline coin.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.App.Showcase;

/// <summary>
/// A scene that shows every widget once: panels, text with rich tags and an inline sprite, a button,
/// a toggle, a slider, an input field, a drop-down caption, a scroll view with a layout, a radial fill,
/// a tween and a world sprite. The screenshot check reads its probe points.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// These colours are used for drawing and for the probes alike, so a change here moves the
    /// drawn and the expected colour together. A colour written out at a widget instead has no
    /// probe that depends on it.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(20, 30, 60);
    public static readonly Color HeaderColor = Color.FromBytes(40, 120, 220);
    public static readonly Color ButtonColor = Color.FromBytes(40, 180, 90);
    public static readonly Color FillColor = Color.FromBytes(240, 140, 30);
    public static readonly Color TrackColor = Color.FromBytes(90, 90, 90);
    public static readonly Color RingColor = Color.FromBytes(220, 40, 200);
    public static readonly Color SpriteColor = Color.FromBytes(230, 50, 50);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Public because the overlay showcase runs it before opening its panel. That scene then finds
    /// "PlayButton" by name and expects ButtonColor there, so renaming or recolouring the button
    /// affects it too.
    /// </summary>
    public static void Build()
    {
        ShowcaseProbes.Begin();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        // An orthographic size is half the visible height: 9.6 shows 19.2 world units, so on the
        // 1920-high canvas one world unit matches 100 canvas units.
        camGo.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Background; });
        // Below everything, in the bottom right corner.
        ShowcaseProbes.AtCanvas("background", new Vector2(1060, 1900), Background);

        var disc = new GameObject("WorldSprite");
        disc.Transform.Position = new Vector3(-3, -7.2f, 0);
        // 128 pixels at 64 per unit make a disc 2 units wide. The texture is white, so the
        // renderer's tint alone decides the colour the probe expects.
        disc.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.FromTexture(Disc(128, Color.White), 64); r.Color = SpriteColor; });
        ShowcaseProbes.At("world sprite", disc, Vector2.Zero, SpriteColor);
        // FastBeyond360 makes the tween run through the full turn, where 0 and 360 would otherwise
        // be the same angle. Linear easing hides the seam between loops, and turning about the
        // centre leaves the probed point unchanged.
        disc.Transform.DoLocalRotate(new Vector3(0, 0, 360), 4f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        var coin = Sprite.FromTexture(Disc(64, Color.FromBytes(255, 200, 0)), 100, "coin");
        // The rich text below refers to this sprite by name in its sprite tag, so the name here
        // and the one in the tag must match.
        TextSpriteAsset.Default.Add("coin", coin);

        var canvasGo = UIObjects.Create("Canvas");
        // With this reference size, positions and sizes below read as units on a 1080 x 1920
        // canvas.
        canvasGo.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080, 1920));
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        // The anchors run from the left to the right edge at the top, so a width of 0 means no
        // difference from the parent's width, while 220 is the real height.
        var header = UIObjects.CreatePanel("Header", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 220), HeaderColor);
        ShowcaseProbes.At("header", header.GameObject, new Vector2(40, -40), HeaderColor);
        var title = UIObjects.CreateLabel("Title", header, "Pelmora ₹ <b>showcase</b>", 64, Color.White, TextAnchor.MiddleCenter);
        ShowcaseProbes.Around("title", title.GameObject, HeaderColor);

        var rich = UIObjects.CreateRect("Rich", root, new(0, 1), new(0, 1), new(0, 1), new(60, -260), new(960, 90));
        rich.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "<b>Bold</b> <color=#FFCC00>gold</color> <size=30>small</size> <sprite name=\"coin\"> <s>₹500</s>";
            t.FontSize = 56;
            t.Color = Color.White;
        });

        var play = UIObjects.CreatePanel("PlayButton", root, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -400), new(600, 140), ButtonColor);
        // Two yoyo loops go up to 1.05 and back again, 0.1 s each way, so the button ends at the
        // size it started from.
        play.GameObject.AddComponent<Button>().OnClick.AddListener(() => play.DoScale(1.05f, 0.1f).SetLoops(2, LoopType.Yoyo));
        // White washes out on this light green; a dark label reads on it.
        UIObjects.CreateLabel("Label", play, "PLAY", 60, Color.FromBytes(24, 24, 32), TextAnchor.MiddleCenter);
        // The point lies near the top left corner, away from the centred label, so no letter can
        // cover it.
        ShowcaseProbes.At("button", play.GameObject, new Vector2(40, -20), ButtonColor);

        // Toggle with its check mark.
        var toggle = UIObjects.CreatePanel("Toggle", root, new(0, 1), new(0, 1), new(0, 1), new(60, -600), new(100, 100), Color.White);
        var check = UIObjects.CreatePanel("Check", toggle, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(60, 60), ButtonColor);
        // The check mark is assigned before the state is set, and the state is set without raising
        // the change event.
        toggle.GameObject.AddComponent<Toggle>(t => { t.Graphic = check.GameObject.GetComponent<Image>(); t.SetIsOnWithoutNotify(true); });
        UIObjects.CreateLabel("ToggleLabel", UIObjects.CreateRect("ToggleText", root, new(0, 1), new(0, 1), new(0, 1), new(190, -600), new(400, 100)), "Sound", 48, Color.White, TextAnchor.MiddleLeft);

        // Slider used as a progress bar.
        var sliderRect = UIObjects.CreatePanel("Slider", root, new(0, 1), new(0, 1), new(0, 1), new(60, -760), new(960, 60), TrackColor);
        var fillArea = UIObjects.CreateRect("Fill Area", sliderRect, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UIObjects.CreatePanel("Fill", fillArea, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, FillColor);
        // A value of 0.7 fills 672 of the 960 units. The probe at 200 therefore lands on the fill
        // and the one at 930 on the bare track; a new value must stay between those two points.
        sliderRect.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.SetValueWithoutNotify(0.7f); });
        ShowcaseProbes.At("slider fill", sliderRect.GameObject, new Vector2(200, -30), FillColor);
        ShowcaseProbes.At("slider track", sliderRect.GameObject, new Vector2(930, -30), TrackColor);

        // Input field and drop-down caption.
        var field = UIObjects.CreatePanel("Input", root, new(0, 1), new(0, 1), new(0, 1), new(60, -860), new(460, 100), Color.FromBytes(240, 240, 240));
        var fieldText = UIObjects.CreateLabel("Text", field, "", 48, Color.Black, TextAnchor.MiddleLeft);
        field.GameObject.AddComponent<InputField>(f => { f.TextComponent = fieldText; f.ContentType = ContentType.IntegerNumber; f.CharacterLimit = 10; }).SetTextWithoutNotify("98765");
        var drop = UIObjects.CreatePanel("Dropdown", root, new(0, 1), new(0, 1), new(0, 1), new(560, -860), new(460, 100), Color.FromBytes(70, 70, 110));
        var caption = UIObjects.CreateLabel("Caption", drop, "", 44, Color.White, TextAnchor.MiddleCenter);
        var dropdown = drop.GameObject.AddComponent<Dropdown>(d => d.CaptionText = caption);
        dropdown.AddOptions(["English", "हिन्दी"]);
        // Options are numbered from 0, so 1 selects the Hindi entry and the caption shows
        // Devanagari text.
        dropdown.SetValueWithoutNotify(1);

        // Scroll view with a vertical layout of rows.
        var view = UIObjects.CreatePanel("Scroll View", root, new(0, 1), new(0, 1), new(0, 1), new(60, -1000), new(600, 520), Color.FromBytes(35, 45, 80));
        // Ten rows of 90, nine gaps of 12 and 24 of padding come to 1032, about twice the view's
        // 520. The mask cuts off the rows that reach past the view.
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.CreateRect("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 12; g.Padding = new RectOffset(12, 12, 12, 12); g.ChildControlWidth = true; g.ChildForceExpandWidth = true; });
        // The content starts with a height of 0; the fitter takes the height from the layout
        // group, which gives the scroll view its range.
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        for (var i = 0; i < 10; i++)
        {
            // The width of 100 is only a starting value: the layout group controls it and
            // stretches the row to 576, the view's 600 less 12 of padding on both sides.
            var row = UIObjects.CreatePanel("Row" + i, content, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(100, 90), i % 2 == 0 ? Color.FromBytes(60, 80, 140) : Color.FromBytes(50, 65, 115));
            UIObjects.CreateLabel("Text", row, $"Contest #{i + 1}  ₹{(i + 1) * 10}", 40, Color.White, TextAnchor.MiddleLeft);
        }

        // Radial fill (a timer ring) and a pulsing tween.
        var ring = UIObjects.CreatePanel("Ring", root, new(0, 1), new(0, 1), new(0, 1), new(720, -1000), new(300, 300), RingColor);
        var ringImage = ring.GameObject.GetComponent<Image>()!;
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        // Three quarters are filled, leaving the lower right quarter open. In the 300-unit square,
        // (70, -70) is in the filled upper left and (230, -230) in the gap, where the camera's
        // background shows.
        ringImage.FillAmount = 0.75f;
        ShowcaseProbes.At("ring filled", ring.GameObject, new Vector2(70, -70), RingColor);
        ShowcaseProbes.At("ring empty", ring.GameObject, new Vector2(230, -230), Background);

        var pulse = UIObjects.CreatePanel("Pulse", root, new(0, 1), new(0, 1), new(0, 1), new(780, -1400), new(180, 180), Color.FromBytes(255, 220, 60));
        pulse.DoScale(1.15f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>A white disc with soft edges on a clear square.</summary>
    private static Texture2D Disc(int size, Color color)
    {
        var t = new Texture2D(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Adding 0.5 measures from the pixel's centre, which keeps the disc symmetric
                // about the middle of the square.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // The edge fades over one pixel. With size 64 the radius is 32: pixel (63, 32) is
                // about 31.5 away and gets an alpha near 0.5, while the corner at about 44.5 is
                // clamped to 0.
                var a = Math.Clamp(r - d, 0f, 1f);
                // Clear pixels keep the disc's own red, green and blue, so filtering at the edge
                // does not mix in another colour.
                t.SetPixel(x, y, color with { A = color.A * a });
            }
        t.Apply();
        return t;
    }
}
