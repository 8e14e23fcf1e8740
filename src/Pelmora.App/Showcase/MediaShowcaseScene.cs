/*
 * Builds one scene that shows many media widgets and effects together, and records the canvas
 * points whose colours a screenshot check can compare. Loading the registered scene runs the
 * builder, which lays out the camera, a 1080 by 1920 canvas with its panels from top to bottom,
 * and then two sprites placed in world space. Probes are declared beside the objects they cover,
 * so a change of position, size or colour has to keep the two in step. Animation times are kept
 * short where a probe depends on the finished state.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.App.Showcase;

/// <summary>
/// A developer scene with the media widgets and effects on one screen (match clock, countdown, timed fill,
/// scale-in, spinner, result row, typewriter, scrolling background, splash logo, shine, glow, rotation); the window
/// screenshot check reads its known points.
/// </summary>
public static class MediaShowcaseScene
{
    public const string Name = "MediaShowcase";

    /// <summary>
    /// Apart from SpinnerColor, each of these colours is used both to paint an object and as the
    /// colour its probe expects, so changing a value here keeps the two equal.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(15, 20, 40);
    public static readonly Color HeaderColor = Color.FromBytes(90, 40, 160);
    public static readonly Color FillColor = Color.FromBytes(240, 140, 30);
    public static readonly Color CardColor = Color.FromBytes(40, 180, 90);
    public static readonly Color SpinnerColor = Color.FromBytes(220, 40, 200);
    public static readonly Color RowColor = Color.FromBytes(40, 60, 120);

    /// <summary>
    /// Only ties the name to the builder; nothing is created until the scene is loaded.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        ShowcaseProbes.Begin();
        // This point is 20 units from the right edge and 40 from the bottom, a corner that no
        // panel below reaches. Anything added there would hide the camera's background and break
        // the probe.
        ShowcaseProbes.AtCanvas("background", new Vector2(1060, 1880), Background);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = Background);
        // 10.8 is the 1080 reference width divided by 100; taken as the visible width, one world
        // unit spans 100 canvas units, which helps when placing the sprites at the end beside the
        // panels.
        camera.AddComponent<CameraScaleMatch>(c => c.screenWidth = 10.8f);
        camera.AddComponent<GlowComposite>();

        var canvasGo = UIObjects.Create("Canvas");
        canvasGo.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080, 1920));
        canvasGo.AddComponent<Canvas>();
        // Anchors from 0 to 1 with zero size make the rect fill the canvas. Panels hang from it
        // and not from the canvas, so they follow it when it is inset.
        var safe = UIObjects.CreateRect("SafeArea", canvasGo.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        canvasGo.AddComponent<CanvasSafeArea>();

        // Header with the match clock.
        var header = UIObjects.CreatePanel("Header", safe, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 160), HeaderColor);
        var clockText = UIObjects.CreateLabel("Clock", header, "", 72, Color.White, TextAnchor.MiddleCenter);
        // The label and threshold are set in the callback, so they are in place before Initialize
        // is called on the returned component.
        header.GameObject.AddComponent<GameTimer>(t => { t.TimerText = clockText; t.redFlagTime = 30; }).Initialize(180000, 125000);
        ShowcaseProbes.At("header", header.GameObject, new Vector2(20, -20), HeaderColor);
        ShowcaseProbes.Around("clock", clockText.GameObject, HeaderColor);

        // Timed fill and a scale-in card.
        var bar = UIObjects.CreatePanel("Fill", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -260), new(960, 60), FillColor);
        var barImage = bar.GameObject.GetComponent<Image>()!;
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        // The probe below lies 900 units along a bar of 960, close to its end, where a partly
        // filled bar may not reach. A longer fill time could leave it uncovered when the
        // screenshot is taken.
        bar.GameObject.AddComponent<FillImage>(f => f._timeToFill = 0.2f);
        ShowcaseProbes.At("timed fill, full by now", bar.GameObject, new Vector2(900, -30), FillColor);

        var card = UIObjects.CreatePanel("Card", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -380), new(300, 300), CardColor);
        card.GameObject.AddComponent<RectScaler>(s => s._duration = 0.1f);
        card.GameObject.AddComponent<Rotater>(r => { r._rotateBy = true; r._loopInfinite = true; r._duration = 30; });
        // The point is 120 units in and 180 down on a 300 unit square, so every edge is at least
        // 120 away. That leaves room for the slow turn, whose duration of 30 is far longer than
        // the 0.1 of the scale-in.
        ShowcaseProbes.At("scaled-in card", card.GameObject, new Vector2(120, -180), CardColor);

        // Loading spinner.
        var spinner = UIObjects.CreatePanel("Spinner", safe, new(0, 1), new(0, 1), new(0.5f), new(570, -530), new(300, 300), SpinnerColor);
        var spinnerImage = spinner.GameObject.GetComponent<Image>()!;
        spinnerImage.Type = ImageType.Filled;
        spinnerImage.FillMethod = FillMethod.Radial360;
        // A quarter of the circle is drawn. No probe is set on it, since the part a spinner covers
        // depends on the frame.
        spinnerImage.FillAmount = 0.25f;
        spinner.GameObject.AddComponent<Loading>();

        // A winner's result row.
        var row = UIObjects.CreatePanel("Row", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -740), new(960, 140), RowColor);
        // Stretched anchors with zero size give the name 60% of the row, 576 of 960 units, and the
        // score the other 384. The long name set below tries that limit.
        var name = UIObjects.CreateLabel("Name", UIObjects.CreateRect("NameBox", row, new(0, 0), new(0.6f, 1), new(0.5f), Vector2.Zero, Vector2.Zero), "", 48, Color.White, TextAnchor.MiddleLeft);
        var score = UIObjects.CreateLabel("Score", UIObjects.CreateRect("ScoreBox", row, new(0.6f, 0), new(1, 1), new(0.5f), Vector2.Zero, Vector2.Zero), "", 56, Color.White, TextAnchor.MiddleCenter);
        var stars = UIObjects.CreatePanel("Stars", row, new(1, 0.5f), new(1, 0.5f), new(0.5f), new(-40, 0), new(50, 50), Color.FromBytes(255, 210, 40));
        // Centred 30 units left of the row with a width of 40, the crown spans 50 to 10 units
        // outside it. The row's own left margin of 60 leaves room for that.
        var crown = UIObjects.CreatePanel("Crown", row, new(0, 0.5f), new(0, 0.5f), new(0.5f), new(-30, 0), new(40, 40), Color.FromBytes(255, 180, 0));
        // SetData runs on the returned component after the callback, so the labels and icons it
        // fills must be assigned there first.
        row.GameObject.AddComponent<PlayerStats>(p =>
        {
            p.m_PlayerName = name;
            p.m_PlayerScore = score;
            p._playerStars = stars.GameObject;
            p._playerCrown = crown.GameObject;
        }).SetData(null, 1, "a player with a very long name", 128, PlayerState.WON, 50);
        // Only 10 units above the bottom of the 140 unit row, the point stays below the vertically
        // centred name and so meets the plain panel.
        ShowcaseProbes.At("result row", row.GameObject, new Vector2(440, -130), RowColor);

        // Lobby countdown and a typed line.
        var countdown = UIObjects.CreateRect("Countdown", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -900), new(400, 80));
        countdown.GameObject.AddComponent<Text>(t => { t.FontSize = 56; t.Color = Color.White; });
        // The timer is given no label, so it shares its object with the Text added just before it.
        // 95 seconds is 1 minute 35.
        countdown.GameObject.AddComponent<CountdownTimer>(c => c.TimeInSeconds = 95);
        var typed = UIObjects.CreateRect("Typed", safe, new(0, 1), new(0, 1), new(0, 1), new(500, -900), new(520, 80));
        typed.GameObject.AddComponent<Text>(t => { t.Value = "Ready to play"; t.FontSize = 48; t.Color = Color.White; });
        // The 13 characters of the text at 0.01 apart take about 0.13 in all, so the line is soon
        // complete.
        typed.GameObject.AddComponent<TypeWriterAnimation>(w => { w.timeBtwChars = 0.01f; w.leadingChar = "_"; });

        // Scrolling stripes.
        var stripes = UIObjects.CreateRect("Stripes", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -1020), new(960, 120));
        // The component is kept because the scroller needs a reference to this same image.
        var raw = stripes.GameObject.AddComponent<RawImage>(r => r.Texture = StripeTexture());
        stripes.GameObject.AddComponent<BackgroundScroller>(s => { s._rawImage = raw; s._x = 0.5f; });

        // Splash logo: two pawns and pulsing circles.
        var logoArea = UIObjects.CreateRect("Logo", safe, new(0, 1), new(0, 1), new(0, 1), new(60, -1200), new(600, 600));
        var circle = UIObjects.CreatePanel("Circle", logoArea, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100), Color.FromBytes(120, 160, 255));
        // The pawns sit 80 either side of the centre and are 60 wide, so their inner edges are at
        // 50, just touching the 100 wide circle. Their moves of 20 and -20 go opposite ways.
        var red = UIObjects.CreatePanel("RedPawn", logoArea, new(0.5f), new(0.5f), new(0.5f), new(-80, 0), new(60, 90), Color.FromBytes(230, 50, 50));
        var blue = UIObjects.CreatePanel("BluePawn", logoArea, new(0.5f), new(0.5f), new(0.5f), new(80, 0), new(60, 90), Color.FromBytes(50, 90, 230));
        logoArea.GameObject.AddComponent<LogoAnimate>(l =>
        {
            l.RedPawn = red.GameObject.GetComponent<Image>();
            l.BluePawn = blue.GameObject.GetComponent<Image>();
            l.moveByRed = new Vector3(0, 20, 0);
            l.moveByBlue = new Vector3(0, -20, 0);
            l.CircleImageList = [circle.GameObject.GetComponent<Image>()];
            l.time = 2;
        });

        // A shining world sprite.
        var badge = new GameObject("Badge");
        badge.Transform.Position = new Vector3(3, -6.5f, 0);
        // The texture is plain white so that the renderer's colour alone decides the tint.
        badge.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.FromTexture(Texture2D.Solid(128, 128, Color.White), 64); r.Color = Color.FromBytes(200, 120, 40); });
        badge.AddComponent<ShinyEffect>(s => { s.shineSpeed = 1; s.loop = true; }).StartShine(0);

        // A glowing world sprite.
        var gem = new GameObject("Gem");
        gem.Transform.Position = new Vector3(3, -3.2f, 0);
        gem.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.FromTexture(Texture2D.Solid(80, 80, Color.White), 100); r.Color = Color.FromBytes(40, 200, 220); });
        gem.AddComponent<GlowObject>(g => { g.GlowColor = Color.FromBytes(80, 255, 255); g.LerpFactor = 20; });
    }

    /// <summary>
    /// Bands are 8 pixels wide: x 0 to 7 is dark, 8 to 15 light, and 56 to 63 light again. An even
    /// number of bands makes the right edge differ from the left, so the pattern repeats without a
    /// double band as it scrolls.
    /// </summary>
    private static Texture2D StripeTexture()
    {
        var t = new Texture2D(64, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, x / 8 % 2 == 0 ? Color.FromBytes(70, 70, 90) : Color.FromBytes(110, 110, 140));
        // Called once after all the pixels are set, so the finished pattern is applied in one go.
        t.Apply();
        return t;
    }
}
