/*
 * Steps a HeadlessHost and reads back what a frame produced: captured pictures, or the draw
 * commands its renderer recorded. Scene objects are set up first and Step is called before the
 * commands are read, since they come from the drawn frame. Taps then go in at screen positions
 * worked out from the same layout.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.Rendering;

[Collection("Engine")]
public sealed class CaptureAndGradientTests
{
    [Fact]
    public void Headless_captures_are_blank_screen_sized_pictures_and_files_are_written_after_drawing()
    {
        var host = new HeadlessHost(300, 500);
        // The texture is returned at once, before any frame has been stepped.
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((300, 500), (shot.Width, shot.Height));

        // The folder has a fresh name and does not exist yet, so writing the capture has to create
        // it too.
        var path = Path.Combine(Path.GetTempPath(), $"pelmora-{Guid.NewGuid():N}", "shot.png");
        try
        {
            ScreenCapture.CaptureScreenshot(path);
            Assert.False(File.Exists(path));
            host.Step();
            Assert.Equal((300, 500), Wh(Texture2D.FromImageBytes(File.ReadAllBytes(path))));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }

        static (int, int) Wh(Texture2D t) => (t.Width, t.Height);
    }

    [Fact]
    public void A_colour_gradient_tints_text_by_its_place_in_the_block()
    {
        var host = new HeadlessHost();
        var canvasGo = UIObjects.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        var rt = UIObjects.Create("Label", canvasGo.Transform).RectTransform();
        rt.SizeDelta = new Vector2(400, 200);
        rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "top<br>bottom";
            // Two corners are red and two blue; the asserts show red at the top. Each line gets a
            // blend for its height in the block, so they compare channels rather than exact
            // colours.
            t.ColorGradient = new VertexGradient(Color.Red, Color.Red, Color.Blue, Color.Blue);
        });
        host.Step();
        var runs = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(["top", "bottom"], runs.Select(r => r.Text));
        Assert.True(runs[0].Color.R > runs[0].Color.B);
        Assert.True(runs[1].Color.B > runs[1].Color.R);
    }
}

[Collection("Engine")]
public sealed class WorldCanvasTests
{
    [Fact]
    public void A_world_space_canvas_draws_and_takes_taps_through_the_camera()
    {
        var host = new HeadlessHost();
        // The size is half the view's height: 1920 px / (2 · 9.6) = 100 px per unit.
        new Pelmora.Platform.Scenes.GameObject("Camera").AddComponent<Camera>(c => c.OrthographicSize = 9.6f); // 100 px per unit
        var canvasGo = UIObjects.Create("Board");
        canvasGo.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        canvasGo.RectTransform().SizeDelta = new Vector2(10, 10);
        var square = UIObjects.Create("Square", canvasGo.Transform).RectTransform();
        square.SizeDelta = new Vector2(2, 1);
        square.AnchoredPosition = new Vector2(1, 1);
        square.GameObject.AddComponent<Image>();
        var taps = 0;
        square.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        host.Step();

        var quad = host.Renderer.Commands.Last();
        // The camera's background is the frame's clear colour, not a second full-screen fill.
        Assert.True(host.Renderer.Commands.Count == 1, string.Join("; ", host.Renderer.Commands));
        Assert.Equal(Camera.main!.BackgroundColor, host.Renderer.ClearColor);
        var d = quad.Dest; // the square's pivot is at world (1, 1): 100 px right of and above the centre
        // The pivot lands at (640, 860) and the square is 200 by 100 px around it, which puts its
        // top left corner at (540, 810).
        Assert.Equal((540f, 810f, 200f, 100f), (MathF.Round(d.X, 2), MathF.Round(d.Y, 2), MathF.Round(d.Width, 2), MathF.Round(d.Height, 2)));
        host.TapAt(new Vector2(640, 860));
        // The square ends at y = 910, so this tap misses; the one before it and the one by object
        // make two.
        host.TapAt(new Vector2(540, 960)); // the board's centre, outside the square
        host.Tap(square.GameObject);
        Assert.Equal(2, taps);
    }
}
