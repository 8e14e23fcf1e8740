using System.Text.Json;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// Starts the client in a window under Xvfb (a child process: a window call without a display would end
/// this process), renders the showcase, and checks pixels where known widgets must be.
/// </summary>
public sealed class ShowcaseScreenshotTests
{
    [Fact]
    public void The_showcase_renders_its_widgets_in_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "showcase.png");
            var probesFile = Path.Combine(dir.FullName, "probes.json");
            var (exit, output) = WindowShot.Run("xvfb-run",
                ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", WindowShot.AppDll(), "--data-dir", Path.Combine(dir.FullName, "data"),
                 "--scene", "Showcase", "--screenshot", png, "--probes", probesFile, "--frames", "20"],
                TimeSpan.FromSeconds(120));
            Assert.True(exit == 0 && File.Exists(png), $"The client failed (exit {exit}):\n{output}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (image.Width, image.Height));

            // Fixed points of the portrait layout: the header's band and the background below everything.
            image.AssertNear("header", 10, 10, 40, 120, 220);
            image.AssertNear("background", 530, 950, 20, 30, 60);

            // Points the client computed from its own layout, with the colour each widget must show there.
            using var doc = JsonDocument.Parse(File.ReadAllText(probesFile));
            var probes = doc.RootElement.GetProperty("probes").EnumerateArray().ToList();
            Assert.True(probes.Count >= 7);
            foreach (var p in probes)
                image.AssertNear(p.GetProperty("name").GetString()!, p.GetProperty("x").GetInt32(), p.GetProperty("y").GetInt32(),
                    p.GetProperty("r").GetInt32(), p.GetProperty("g").GetInt32(), p.GetProperty("b").GetInt32());

            // The title's glyphs: light pixels inside the header band.
            var light = 0;
            for (var y = 30; y < 80; y++)
                for (var x = 100; x < 440; x++)
                {
                    var (r, g, b) = image.Pixel(x, y);
                    if (r > 200 && g > 200 && b > 200) light++;
                }
            Assert.True(light > 200, $"only {light} text pixels in the header");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
