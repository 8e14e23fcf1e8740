using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// Runs the built client in a hidden window under Xvfb (a child process: a window call without a display
/// would end the test process), lets it draw a scene for some frames and returns the screenshot.
/// </summary>
internal static class WindowShot
{
    /// <summary>A point the scene published, in window pixels from the top left, with the colour it must show.</summary>
    public sealed record Probe(string Name, int X, int Y, (int r, int g, int b) Expected);

    /// <summary>A saved frame and the probe points of the scene that drew it.</summary>
    public sealed record Shot(ImageResult Image, IReadOnlyList<Probe> Probes)
    {
        public Probe this[string name] => Probes.Single(p => p.Name == name);

        /// <summary>Every published point shows its colour (and the scene published some).</summary>
        public void AssertProbes(int tolerance = 30)
        {
            Assert.NotEmpty(Probes);
            foreach (var p in Probes) AssertProbe(p.Name, tolerance);
        }

        /// <summary>The window rectangle between the two corners a scene published around a text (its right and bottom edges left out).</summary>
        public (int x0, int y0, int x1, int y1) Around(string name) =>
            (this[name + "'s top left"].X, this[name + "'s top left"].Y, this[name + "'s bottom right"].X, this[name + "'s bottom right"].Y);

        /// <summary>The near-white pixels of the text between the corners published around it.</summary>
        public int LightPixelsAround(string name)
        {
            var (x0, y0, x1, y1) = Around(name);
            return Image.LightPixels(x0, y0, x1, y1);
        }

        public void AssertProbe(string name, int tolerance = 30)
        {
            var p = this[name];
            Image.AssertNear(p.Name, p.X, p.Y, p.Expected.r, p.Expected.g, p.Expected.b, tolerance);
        }

        /// <summary>Pixels within <paramref name="tolerance"/> of the probe's colour in the window rectangle of the given size centred on its point.</summary>
        public int CountNearAround(string name, int width, int height, int tolerance = 40)
        {
            var p = this[name];
            var n = 0;
            // Clipped to the window.
            for (var y = Math.Max(0, p.Y - height / 2); y < Math.Min(Image.Height, p.Y + (height + 1) / 2); y++)
                for (var x = Math.Max(0, p.X - width / 2); x < Math.Min(Image.Width, p.X + (width + 1) / 2); x++)
                {
                    var c = Image.Pixel(x, y);
                    if (Math.Abs(c.r - p.Expected.r) <= tolerance && Math.Abs(c.g - p.Expected.g) <= tolerance && Math.Abs(c.b - p.Expected.b) <= tolerance) n++;
                }
            return n;
        }

        /// <summary>Near-white pixels (a text) in the window rectangle of the given size whose top left is the probe's point.</summary>
        public int LightPixelsFrom(string name, int width, int height)
        {
            var p = this[name];
            return Image.LightPixels(p.X, p.Y, p.X + width, p.Y + height);
        }
    }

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

    // xvfb-run -a picks the first free display from its start number, and two runs that start at the same
    // number at once can both pick it (the loser's window then fails to open). Each run starts elsewhere.
    private static int serverNumber = 100 + (System.Environment.ProcessId % 500) * 40;

    private static string NextServerNumber() =>
        Interlocked.Increment(ref serverNumber).ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, string?> Environment(string userData, IReadOnlyDictionary<string, string>? extra)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = userData };
        foreach (var (name, value) in extra ?? new Dictionary<string, string>()) env[name] = value;
        return env;
    }

    /// <summary>Runs a command with a time limit and returns its exit code and everything it printed.</summary>
    public static (int exit, string output) Run(string file, IEnumerable<string> args, TimeSpan limit, Dictionary<string, string?>? environment = null)
    {
        using var keyring = new KeyringTripwire();
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        keyring.Arm(psi);
        foreach (var (name, value) in environment ?? []) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {limit.TotalSeconds} s");
        }
        p.WaitForExit();
        keyring.AssertUntouched();
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Opens <paramref name="scene"/> in the window, saves the frame after <paramref name="frames"/> frames and
    /// decodes it with the probe points the scene published. Every run gets its own temporary data folder
    /// (--data-dir), and its per-user folder is pointed into the same temporary folder, which is checked to stay
    /// unused: a test never touches the user's data.
    /// </summary>
    public static Shot Capture(string scene, int frames = 20, params string[] extraArgs) => Capture(scene, frames, null, extraArgs);

    /// <summary>As above, with environment variables for the client (settings as "PELMORA__Section__Key").</summary>
    public static Shot Capture(string scene, int frames, IReadOnlyDictionary<string, string>? environment, params string[] extraArgs)
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            var probes = Path.Combine(dir.FullName, "probes.json");
            var userData = Path.Combine(dir.FullName, "user-data");
            string[] args = ["-a", "-n", NextServerNumber(), "-s", "-screen 0 1280x1024x24", "dotnet", AppDll(), "--data-dir", Path.Combine(dir.FullName, "data"),
                "--scene", scene, "--screenshot", png, "--probes", probes, "--frames", frames.ToString(CultureInfo.InvariantCulture), .. extraArgs];
            var (exit, output) = Run("xvfb-run", args, TimeSpan.FromSeconds(120), Environment(userData, environment));
            Assert.True(exit == 0 && File.Exists(png), $"The client failed (exit {exit}):\n{output}");
            Assert.False(Directory.Exists(userData), "The client wrote into the per-user data folder despite --data-dir");
            // A folder to keep each scene's frame in, to look at after a run.
            if (System.Environment.GetEnvironmentVariable("PELMORA_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(png, Path.Combine(keep, scene + ".png"), true);
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            using var doc = JsonDocument.Parse(File.ReadAllText(probes));
            var points = doc.RootElement.GetProperty("probes").EnumerateArray()
                .Select(p => new Probe(p.GetProperty("name").GetString()!, p.GetProperty("x").GetInt32(), p.GetProperty("y").GetInt32(),
                    (p.GetProperty("r").GetInt32(), p.GetProperty("g").GetInt32(), p.GetProperty("b").GetInt32())))
                .ToList();
            return new Shot(image, points);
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

    /// <summary>Near-white pixels (text, digits) in the window rectangle from (x0, y0) up to but without (x1, y1).</summary>
    public static int LightPixels(this ImageResult image, int x0, int y0, int x1, int y1)
    {
        var light = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200) light++;
            }
        return light;
    }

    public static void AssertNear(this ImageResult image, string what, int x, int y, int r, int g, int b, int tolerance = 30)
    {
        var c = image.Pixel(x, y);
        Assert.True(Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance,
            $"{what} at ({x}, {y}) is {c}, expected about ({r}, {g}, {b})");
    }
}
