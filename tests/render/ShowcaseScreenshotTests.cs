using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// Starts the client in a window under Xvfb (a child process: a window call without a display would end
/// this process), renders the showcase, and checks pixels where known widgets must be.
/// </summary>
public sealed class ShowcaseScreenshotTests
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

    private static (int exit, string output) Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {limit.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_showcase_renders_its_widgets_in_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "showcase.png");
            var probesFile = Path.Combine(dir.FullName, "probes.json");
            var (exit, output) = Run("xvfb-run",
                ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppDll(), "--data-dir", Path.Combine(dir.FullName, "data"),
                 "--screenshot", png, "--probes", probesFile, "--frames", "20"],
                TimeSpan.FromSeconds(120));
            Assert.True(exit == 0 && File.Exists(png), $"The client failed (exit {exit}):\n{output}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 960), (image.Width, image.Height));
            (int r, int g, int b) At(int x, int y)
            {
                var i = (y * image.Width + x) * 3;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }
            void Near(string what, int x, int y, int r, int g, int b)
            {
                var c = At(x, y);
                Assert.True(Math.Abs(c.r - r) <= 30 && Math.Abs(c.g - g) <= 30 && Math.Abs(c.b - b) <= 30,
                    $"{what} at ({x}, {y}) is {c}, expected about ({r}, {g}, {b})");
            }

            // Fixed points of the portrait layout: the header's band and the background below everything.
            Near("header", 10, 10, 40, 120, 220);
            Near("background", 530, 950, 20, 30, 60);

            using var doc = JsonDocument.Parse(File.ReadAllText(probesFile));
            var probes = doc.RootElement.GetProperty("probes").EnumerateArray().ToList();
            Assert.True(probes.Count >= 7);
            foreach (var p in probes)
                Near(p.GetProperty("name").GetString()!, p.GetProperty("x").GetInt32(), p.GetProperty("y").GetInt32(),
                    p.GetProperty("r").GetInt32(), p.GetProperty("g").GetInt32(), p.GetProperty("b").GetInt32());

            // The title's glyphs: light pixels inside the header band.
            var light = 0;
            for (var y = 30; y < 80; y++)
                for (var x = 100; x < 440; x++)
                {
                    var (r, g, b) = At(x, y);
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
