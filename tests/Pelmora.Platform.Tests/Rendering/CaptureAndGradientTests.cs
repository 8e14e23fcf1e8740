using System.Numerics;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Rendering;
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
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((300, 500), (shot.Width, shot.Height));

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
            t.ColorGradient = new VertexGradient(Color.Red, Color.Red, Color.Blue, Color.Blue);
        });
        host.Step();
        var runs = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(["top", "bottom"], runs.Select(r => r.Text));
        Assert.True(runs[0].Color.R > runs[0].Color.B);
        Assert.True(runs[1].Color.B > runs[1].Color.R);
    }
}
