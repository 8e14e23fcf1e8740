using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Raylib;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Bench.Fruit;

/// <summary>
/// The busiest fruit-slicing scene in the window: the difficulty ramp done, the most fruits and halves on the
/// screen. Prints the main thread's CPU time per frame (the thread's own clock, so the wait for the frame
/// rate is not counted), the median of rounds after a warm-up, and the bytes a frame allocates on the main thread.
/// Usage: xvfb-run -a dotnet run -c Release --project bench/Pelmora.Bench.Fruit [-- rounds framesPerRound]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) ? r : 5;
        var perRound = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var f) ? f : 240;
        var data = Directory.CreateTempSubdirectory("pelmora-fruit-bench-");
        try
        {
            var startup = ClientStartup.Create(["--data-dir", data.FullName], new RealClock());
            EngineLog.ConsoleEnabled = false;
            var engine = startup.Engine;
            using var window = new RaylibWindow(new WindowOptions("Fruit bench", 960, 540));
            try { window.Open(engine); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message + " (run it under xvfb-run -a)");
                return 1;
            }
            Pelmora.Platform.Host.DesktopPlatform.Install(engine, startup.Settings, [], window: true);
            LoaderManager.CreateOverlay();
            FruitSliceScene.Register();
            FruitSliceShowcase.Register();
            SceneManager.LoadScene(FruitSliceShowcase.BusiestSceneName);
            window.Run(360); // warm-up: JIT, the ramp's four steps, the board filled

            var medians = new List<double>();
            var bytes = new List<double>();
            var visible = 0;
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
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)perRound);
                Array.Sort(samples);
                medians.Add(samples[perRound / 2]);
                visible = Math.Max(visible, EngineObject.FindObjectsOfType<FruitController>().Length + EngineObject.FindObjectsOfType<FruitTriggered>().Length);
            }
            medians.Sort();
            var median = medians[medians.Count / 2];
            bytes.Sort();
            startup.Shutdown();
            Console.WriteLine($"fruit slicing, busiest scene in the window: {rounds} rounds of {perRound} frames, up to {visible} fruits and halves on screen");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fruit.busiest.cpu_ms_per_frame value={median:0.000}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio to the 4 ms goal: {median / 4:0.00}"));
            // Fruits, halves, bombs and their shapes come back from pools; what is left is inside the physics library's
            // own step and in the game's component look-ups.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fruit.busiest.alloc_bytes_per_frame value={bytes[bytes.Count / 2]:0} (rounds {bytes[0]:0}-{bytes[^1]:0})"));
            return 0;
        }
        finally
        {
            data.Delete(true);
        }
    }
}
