using System.Diagnostics;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// Runs the built client in a hidden window under Xvfb (a child process: a window call without a display
/// would end the test process), lets it draw a scene for some frames and returns the screenshot.
/// </summary>
internal static class WindowShot
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Pelmora.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static string AppDll()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var path = Path.Combine(RepoRoot(), "src", "Pelmora.App", "bin", configuration, "net10.0", "Pelmora.App.dll");
        Assert.True(File.Exists(path), "The client is not built: " + path);
        return path;
    }

    /// <summary>Runs a command with a time limit and returns its exit code and everything it printed.</summary>
    public static (int exit, string output) Run(string file, IEnumerable<string> args, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {limit.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    /// <summary>Opens <paramref name="scene"/> in the window, saves the frame after <paramref name="frames"/> frames and decodes it.</summary>
    public static ImageResult Capture(string scene, int frames = 20, params string[] extraArgs) => Capture(scene, frames, null, extraArgs);

    /// <summary>As above, with environment variables for the client (settings as "PELMORA__Section__Key").</summary>
    public static ImageResult Capture(string scene, int frames, IReadOnlyDictionary<string, string>? environment, params string[] extraArgs)
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            string[] args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppDll(), "--scene", scene, "--screenshot", png, "--frames", frames.ToString(), .. extraArgs];
            var (exit, output) = Run("xvfb-run", args, TimeSpan.FromSeconds(120), environment);
            Assert.True(exit == 0 && File.Exists(png), $"The client failed (exit {exit}):\n{output}");
            return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    public static (int r, int g, int b) Pixel(this ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static void AssertNear(this ImageResult image, string what, int x, int y, int r, int g, int b, int tolerance = 30)
    {
        var c = image.Pixel(x, y);
        Assert.True(Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance,
            $"{what} at ({x}, {y}) is {c}, expected about ({r}, {g}, {b})");
    }
}
