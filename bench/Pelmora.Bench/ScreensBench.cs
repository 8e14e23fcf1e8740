using System.Diagnostics;
using System.Globalization;
using Pelmora.App;
using Pelmora.Platform.Raylib;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Bench;

/// <summary>
/// Process CPU per frame of each production screen in the window beside a bare window with the same settings
/// (each in a child process of its own, rounds interleaved), one line a screen: <c>window.NAME.cpu_ratio</c>.
/// Each line also says where a frame's CPU goes: the main thread's CPU (<c>main_ms</c>; the rest is the
/// renderer's own threads), the engine's frame on it (<c>engine_ms</c>: its phases and the draw calls issued; the
/// rest of the main thread is the driver's swap and flush) and the draw calls passed on a frame (<c>calls</c>).
/// Where a screen stays above 1.5x, the line also gives the share of its CPU above the bare window's that pixel
/// fill explains (<c>fill_share</c>): the screens' worth of pixels its frames draw beyond the clear
/// (<c>screens_filled</c>) and its texts' glyph cells cover (<c>text_screens</c>) times the cost of one full-screen
/// fill drawn as the client draws shapes (from a smoothly sampled atlas: <c>atlas_fill_ms</c>; a plain fill is
/// <c>full_screen_fill_ms</c>), measured in the same run as a bare window that fills the screen a few times a frame.
/// The dashboard and the contest listing open signed in against the local platform (started here, as
/// scripts/run.sh starts it), as a player sees them; the game screens open on their showcase scenes, which
/// need no match. Run under a display, e.g. xvfb-run -a -s "-screen 0 1280x1024x24".
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- screens [frames] [rounds] [msaa: auto|on|off]
/// </summary>
public static class ScreensBench
{
    private sealed record Screen(string Name, string Scene, bool Online = false, bool Lobby = false);

    private static readonly Screen[] Screens =
    [
        new("dashboard", "Dashboard", Online: true),
        new("listing", "ContestListing", Online: true, Lobby: true),
        new("quiz", "QuizShowcase_Wrong"),
        new("ludo", "LudoBoardShowcase"),
        new("snake_and_ladder", "SnakeBoardShowcase"),
        new("rummy", "RummyTableShowcase"),
        new("fruit", "FruitSliceShowcase"),
        new("knife", "KnifeHitShowcase"),
    ];

    /// <summary>The contest listing opened for Ludo.</summary>
    private const string LobbyGameId = "1";

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        var msaa = args.Length > 2 ? args[2] : "auto";
        var bare = new List<WindowBench.ChildFigures>();
        var fill = new List<double>();
        var atlasFill = new List<double>();
        var screens = Screens.ToDictionary(s => s.Name, _ => new List<WindowBench.ChildFigures>());
        using (var platform = LocalPlatform.Start())
        {
            for (var i = 0; i < rounds; i++)
            {
                bare.Add(WindowBench.RunChild("bare", frames, msaa));
                fill.Add(WindowBench.RunChild("fill", frames, msaa).Cpu);
                atlasFill.Add(WindowBench.RunChild("fill_atlas", frames, msaa).Cpu);
                foreach (var screen in Screens)
                {
                    // A fresh token a run: each child signs in anew with its own data folder.
                    string[] extras = screen.Lobby ? ["--extra", "token=" + platform.MintToken(), "--extra", "gameId=" + LobbyGameId] : [];
                    screens[screen.Name].Add(WindowBench.RunChild("screen", frames, msaa, screen.Scene,
                        screen.Online ? platform.Environment : null, extras));
                }
            }
        }
        var bareMs = Measure.Median([.. bare.Select(x => x.Cpu)]);
        var bareMain = Measure.Median([.. bare.Select(x => x.MainThreadCpu)]);
        var plainFill = Math.Max(0, (Measure.Median([.. fill]) - bareMs) / WindowBench.FillsPerFrame);
        // The client draws its shapes from the text atlas's white corner, smoothly sampled: that is a pixel's cost.
        var perScreenFill = Math.Max(0, (Measure.Median([.. atlasFill]) - bareMs) / WindowBench.FillsPerFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window.bare.cpu_ms_per_frame value={bareMs:F3} main_ms={bareMain:F3} bare_min={bare.Min(x => x.Cpu):F3} bare_max={bare.Max(x => x.Cpu):F3} full_screen_fill_ms={plainFill:F3} atlas_fill_ms={perScreenFill:F3} rounds={rounds} msaa={msaa}"));
                foreach (var screen in Screens)
        {
            var runs = screens[screen.Name];
            var cpu = Measure.Median([.. runs.Select(x => x.Cpu)]);
            var filled = Measure.Median([.. runs.Select(x => x.ScreensFilled)]);
            var text = Measure.Median([.. runs.Select(x => x.TextScreens)]);
            var ratio = cpu / bareMs;
            var extra = string.Create(CultureInfo.InvariantCulture,
                $" ours_min={runs.Min(x => x.Cpu):F3} ours_max={runs.Max(x => x.Cpu):F3} main_ms={Measure.Median([.. runs.Select(x => x.MainThreadCpu)]):F3} engine_ms={Measure.Median([.. runs.Select(x => x.EngineMs)]):F3} calls={Measure.Median([.. runs.Select(x => x.Calls)]):F0} screens_filled={filled:F2} text_screens={text:F2}");
            if (ratio > 1.5 && cpu > bareMs)
                extra += string.Create(CultureInfo.InvariantCulture, $" fill_share={Math.Min(1, (filled + text) * perScreenFill / (cpu - bareMs)):F2}");
            Measure.PrintRatio($"window.{screen.Name}.cpu_ratio", cpu, bareMs, extra);
        }
        return 0;
    }

    /// <summary>A screen child's figures a frame, beside the process CPU the child measures itself.</summary>
    internal readonly record struct ScreenFigures(double ScreensFilled, double TextScreens, double MainThreadCpuMs, double EngineMs, double Calls);

    /// <summary>
    /// The client as the window opens it, on the given scene (and launch arguments), with a data folder of its own;
    /// runs the frames and returns what a frame drew and cost on the main thread.
    /// </summary>
    internal static ScreenFigures RunScreen(string scene, string[] clientArgs, WindowOptions options, int warmUp, int frames, Process process, ref TimeSpan cpuStart)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        string[] args = ["--dev", "--data-dir", dir, "--scene", scene, .. clientArgs];
        var startup = ClientStartup.Create(args, new RealClock());
        var engine = startup.Engine;
        double filled = 0, engineMs = 0, calls = 0, textStart = 0;
        var mainStart = TimeSpan.Zero;
        try
        {
            using var window = new RaylibWindow(options);
            window.Open(engine);
            AppScenes.Open(engine, startup.Settings, args, window: true);
            var filter = FrameRenderer.Of(engine).Renderer as OverdrawFilter;
            for (var i = 0; i < warmUp + frames; i++)
            {
                if (i == warmUp) { process.Refresh(); cpuStart = process.TotalProcessorTime; mainStart = ThreadCpu.Current(); textStart = window.Renderer.Text.PixelsDrawn; }
                window.RunFrame();
                if (i < warmUp) continue;
                filled += filter?.ScreensFilledLastFrame ?? 0;
                calls += filter?.CallsLastFrame ?? 0;
                engineMs += window.LastTickTime.TotalMilliseconds;
            }
            var main = (ThreadCpu.Current() - mainStart).TotalMilliseconds;
            var text = (window.Renderer.Text.PixelsDrawn - textStart) / Math.Max(1, (double)window.Width * window.Height);
            startup.Shutdown();
            return new ScreenFigures(filled / frames, text / frames, main / frames, engineMs / frames, calls / frames);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
