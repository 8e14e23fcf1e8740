using System.Diagnostics;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// The platform's own screens in a real window under Xvfb: the toast, the alert dialog and the placeholder
/// banner in one scene, the full-screen placeholder ad in another; known points are checked for their colour.
/// </summary>
public sealed class NativeUIScreenshotTests
{
    // Reference-canvas points (1080 × 1920, from the top) and their colours; the 540 × 960 window halves them.
    public static TheoryData<string, string, int, int, int, int, int> Probes() => new()
    {
        { "PlatformDialogs", "alert shade", 40, 1000, 9, 13, 26 },
        { "PlatformDialogs", "banner under the shade", 140, 20, 22, 50, 83 },
        { "PlatformDialogs", "alert panel", 130, 960, 247, 247, 247 },
        { "PlatformDialogs", "toast", 100, 1690, 31, 31, 33 },
        { "PlatformPlaceholderAd", "ad background", 40, 40, 20, 26, 41 },
        { "PlatformPlaceholderAd", "ad frame", 540, 700, 51, 115, 191 },
    };

    private static readonly Dictionary<string, ImageResult> Shots = [];

    private static ImageResult Shot(string scene)
    {
        lock (Shots)
        {
            if (Shots.TryGetValue(scene, out var cached)) return cached;
            var dir = Directory.CreateTempSubdirectory("pelmora-native-shot-");
            try
            {
                var png = Path.Combine(dir.FullName, "shot.png");
                var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppDll(), "--scene", scene, "--screenshot", png, "--frames", "20" })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(entireProcessTree: true); throw new TimeoutException("the client did not finish"); }
                p.WaitForExit();
                Assert.True(p.ExitCode == 0 && File.Exists(png), $"The client failed (exit {p.ExitCode}):\n{output.Result}{errors.Result}");
                var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
                Shots[scene] = image;
                return image;
            }
            finally { dir.Delete(true); }
        }
    }

    private static string AppDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) continue;
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(dir.FullName, "src", "Pelmora.App", "bin", configuration, "net10.0", "Pelmora.App.dll");
        }
        throw new DirectoryNotFoundException("The repository root was not found.");
    }

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_platform_screens_draw_where_expected(string scene, string what, int x, int y, int r, int g, int b)
    {
        var image = Shot(scene);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var i = (y / 2 * image.Width + x / 2) * 3;
        var (pr, pg, pb) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        Assert.True(Math.Abs(pr - r) <= 30 && Math.Abs(pg - g) <= 30 && Math.Abs(pb - b) <= 30,
            $"{what} in {scene} at ({x / 2}, {y / 2}) is ({pr}, {pg}, {pb}), expected about ({r}, {g}, {b})");
    }
}
