using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Raylib;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Bench.Rummy;

/// <summary>
/// The busiest Rummy table in the window: six seats, the deal flying and a card dragged across the hand. Prints
/// the main thread's CPU time per frame (the thread's own clock, so the wait for the frame rate is not counted),
/// the median of rounds after a warm-up, and the bytes the main thread allocated per steady frame.
/// Usage: xvfb-run -a dotnet run -c Release --project bench/Pelmora.Bench.Rummy [-- rounds framesPerRound]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) ? r : 5;
        var perRound = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var f) ? f : 240;
        var data = Directory.CreateTempSubdirectory("pelmora-rummy-bench-");
        try
        {
            var startup = ClientStartup.Create(["--data-dir", data.FullName], new RealClock());
            EngineLog.ConsoleEnabled = false;
            var engine = startup.Engine;
            using var window = new RaylibWindow(new WindowOptions("Rummy bench", 960, 540));
            try { window.Open(engine); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message + " (run it under xvfb-run -a)");
                return 1;
            }
            Pelmora.Platform.Host.DesktopPlatform.Install(engine, startup.Settings, [], window: true);
            LoaderManager.CreateOverlay();
            global::Rummy.RummyScene.Register();
            global::Rummy.RummyTableShowcase.Register();
            SceneManager.LoadScene(global::Rummy.RummyTableShowcase.BusiestSceneName);
            window.Run(300); // warm-up: JIT, a whole deal and drag cycle

            var medians = new List<double>();
            var bytes = new List<long>();
            for (var round = 0; round < rounds; round++)
            {
                var samples = new double[perRound];
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < perRound; i++)
                {
                    var before = ThreadCpu.Current().TotalMilliseconds;
                    window.RunFrame();
                    samples[i] = ThreadCpu.Current().TotalMilliseconds - before;
                }
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / perRound);
                Array.Sort(samples);
                medians.Add(samples[perRound / 2]);
            }
            medians.Sort();
            bytes.Sort();
            var median = medians[medians.Count / 2];
            var seats = EngineObject.FindObjectsOfType<global::RummyPlayerData>().Count(p => p.GameObject.ActiveInHierarchy);
            startup.Shutdown();
            Console.WriteLine($"rummy, busiest table in the window: {rounds} rounds of {perRound} frames, {seats} seats, the deal every 4 s, a card dragged");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rummy.busiest.cpu_ms_per_frame value={median:0.000}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rummy.busiest.bytes_per_frame value={bytes[bytes.Count / 2]}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio to the 4 ms goal: {median / 4:0.00}"));
            return 0;
        }
        finally
        {
            data.Delete(true);
        }
    }
}
