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
/// Where a screen stays above 1.5x, the line also gives the share of its CPU above the bare window's that pixel
/// fill explains (<c>fill_share</c>): the screens' worth of pixels its frames draw beyond the clear
/// (<c>screens_filled</c>) times the cost of one full-screen fill, measured in the same run as a bare window that
/// fills the screen a few times a frame.
/// The screens open offline, as a player without a network sees them (their showcase or developer scene where
/// the screen needs a match or a server). Run under a display, e.g. xvfb-run -a -s "-screen 0 1280x1024x24".
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- screens [frames] [rounds] [msaa: auto|on|off]
/// </summary>
public static class ScreensBench
{
    private static readonly (string name, string scene)[] Screens =
    [
        ("dashboard", "Dashboard"),
        ("listing", "DevTest_ContestListing_LudoTime"),
        ("quiz", "QuizShowcase_Wrong"),
        ("ludo", "LudoBoardShowcase"),
        ("snake_and_ladder", "SnakeBoardShowcase"),
        ("rummy", "RummyTableShowcase"),
        ("fruit", "FruitSliceShowcase"),
        ("knife", "KnifeHitShowcase"),
    ];

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        var msaa = args.Length > 2 ? args[2] : "auto";
        var bare = new List<double>();
        var fill = new List<double>();
        var screens = Screens.ToDictionary(s => s.name, _ => new List<(double cpu, double filled)>());
        for (var i = 0; i < rounds; i++)
        {
            bare.Add(WindowBench.RunChild("bare", frames, msaa).cpu);
            fill.Add(WindowBench.RunChild("fill", frames, msaa).cpu);
            foreach (var (name, scene) in Screens) screens[name].Add(WindowBench.RunChild("screen", frames, msaa, scene));
        }
        var bareMs = Measure.Median([.. bare]);
        var perScreenFill = Math.Max(0, (Measure.Median([.. fill]) - bareMs) / WindowBench.FillsPerFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window.bare.cpu_ms_per_frame value={bareMs:F3} full_screen_fill_ms={perScreenFill:F3} rounds={rounds} msaa={msaa}"));
        foreach (var (name, _) in Screens)
        {
            var runs = screens[name];
            var cpu = Measure.Median([.. runs.Select(x => x.cpu)]);
            var filled = Measure.Median([.. runs.Select(x => x.filled)]);
            var ratio = cpu / bareMs;
            var extra = string.Create(CultureInfo.InvariantCulture, $" ours_min={runs.Min(x => x.cpu):F3} ours_max={runs.Max(x => x.cpu):F3} screens_filled={filled:F2}");
            if (ratio > 1.5 && cpu > bareMs)
                extra += string.Create(CultureInfo.InvariantCulture, $" fill_share={Math.Min(1, filled * perScreenFill / (cpu - bareMs)):F2}");
            Measure.PrintRatio($"window.{name}.cpu_ratio", cpu, bareMs, extra);
        }
        return 0;
    }

    /// <summary>
    /// The client as the window opens it, on the given scene, with a data folder of its own; runs the frames and
    /// returns the mean screens' worth of pixels drawn a frame beyond the clear.
    /// </summary>
    internal static double RunScreen(string scene, WindowOptions options, int warmUp, int frames, Process process, ref TimeSpan cpuStart)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        string[] args = ["--dev", "--data-dir", dir, "--scene", scene];
        var startup = ClientStartup.Create(args, new RealClock());
        var engine = startup.Engine;
        var filled = 0d;
        try
        {
            using var window = new RaylibWindow(options);
            window.Open(engine);
            AppScenes.Open(engine, startup.Settings, args, window: true);
            var filter = FrameRenderer.Of(engine).Renderer as OverdrawFilter;
            for (var i = 0; i < warmUp + frames; i++)
            {
                if (i == warmUp) { process.Refresh(); cpuStart = process.TotalProcessorTime; }
                window.RunFrame();
                if (i >= warmUp) filled += filter?.ScreensFilledLastFrame ?? 0;
            }
            startup.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return filled / frames;
    }
}
