using System.Diagnostics;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>Renders the media widgets' scene in a window under Xvfb (a child process) and checks known pixels.</summary>
public sealed class MediaShowcaseScreenshotTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Pelmora.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static string AppDll()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var path = Path.Combine(RepoRoot(), "src", "Pelmora.App", "bin", configuration, "net10.0", "Pelmora.App.dll");
        Assert.True(File.Exists(path), "The client is not built: " + path);
        return path;
    }

    [Fact]
    public async Task The_media_widgets_and_effects_render_in_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-media-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "media.png");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppDll(), "--scene", "MediaShowcase", "--screenshot", png, "--frames", "20" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the client did not finish within 120 s");
            }
            p.WaitForExit();
            var log = await output + await errors;
            Assert.True(p.ExitCode == 0 && File.Exists(png), $"The client failed (exit {p.ExitCode}):\n{log}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (image.Width, image.Height));
            void Near(string what, int x, int y, int r, int g, int b)
            {
                var i = (y * image.Width + x) * 3;
                var c = (r: image.Data[i], g: image.Data[i + 1], b: image.Data[i + 2]);
                Assert.True(Math.Abs(c.r - r) <= 30 && Math.Abs(c.g - g) <= 30 && Math.Abs(c.b - b) <= 30,
                    $"{what} at ({x}, {y}) is {c}, expected about ({r}, {g}, {b})");
            }

            Near("header", 10, 10, 90, 40, 160);
            Near("timed fill, full by now", 480, 145, 240, 140, 30);
            Near("scaled-in card", 90, 280, 40, 180, 90);
            Near("result row", 250, 435, 40, 60, 120);
            Near("background", 530, 940, 15, 20, 40);

            // The match clock's digits: light pixels inside the header.
            var light = 0;
            for (var y = 15; y < 65; y++)
                for (var x = 200; x < 340; x++)
                {
                    var i = (y * image.Width + x) * 3;
                    if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200) light++;
                }
            Assert.True(light > 100, $"only {light} clock pixels in the header");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
