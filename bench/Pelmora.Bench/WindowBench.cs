using System.Diagnostics;
using System.Globalization;
using Pelmora.App.Showcase;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Raylib;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using RL = Raylib_cs.Raylib;

namespace Pelmora.Bench;

/// <summary>
/// Process CPU per frame of the widget showcase in the window beside a bare Raylib window with the same settings
/// (each in a child process of its own, rounds interleaved), and the time from process start to the client's first
/// frame drawn (and, apart, to its file written). Run under a display, e.g. xvfb-run -a -s "-screen 0 1280x1024x24".
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- window [frames] [rounds] [msaa: auto|on|off]
/// </summary>
public static class WindowBench
{
    public static int Run(string[] args)
    {
        if (args[0] == "window-child") return Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args[3], args.Length > 4 ? args[4] : null, args.Length > 5 ? args[5..] : []);
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        var rounds = args.Length > 2 && int.TryParse(args[2], out var r) ? r : 3;
        var msaa = args.Length > 3 ? args[3] : "auto";
        var showcase = new List<double>();
        var bare = new List<double>();
        var firstFrame = new List<double>();
        var firstFile = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            showcase.Add(RunChild("showcase", frames, msaa).Cpu);
            bare.Add(RunChild("bare", frames, msaa).Cpu);
            var (drawn, written) = FirstFrameMs();
            firstFrame.Add(drawn);
            firstFile.Add(written);
        }
        Measure.PrintRatio("window.cpu_ms_per_frame", Measure.Median([.. showcase]), Measure.Median([.. bare]),
            string.Create(CultureInfo.InvariantCulture, $" ours_min={showcase.Min():F3} ours_max={showcase.Max():F3} reference_min={bare.Min():F3} reference_max={bare.Max():F3} rounds={rounds} msaa={msaa}"));
        Measure.PrintValue("startup.first_frame_ms", firstFrame, "F0");
        Measure.PrintValue("startup.first_frame_file_ms", firstFile, "F0");
        return 0;
    }

    /// <summary>Full-screen rectangles the "fill" and "fill_atlas" children draw a frame over the bare window's clear.</summary>
    internal const int FillsPerFrame = 4;

    /// <summary>What a child measured a frame: process CPU, and for a screen its main thread's share and what it drew.</summary>
    internal readonly record struct ChildFigures(double Cpu, double ScreensFilled, double TextScreens, double MainThreadCpu, double EngineMs, double Calls);

    /// <summary>
    /// Runs a child window and reads its figures. <paramref name="environment"/> reaches the child as it is (the
    /// services' settings); <paramref name="clientArgs"/> go to the client after the scene (launch extras).
    /// </summary>
    internal static ChildFigures RunChild(string mode, int frames, string msaa, string? scene = null,
        IReadOnlyDictionary<string, string>? environment = null, IReadOnlyList<string>? clientArgs = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowBench).Assembly.Location, "window-child", mode, frames.ToString(CultureInfo.InvariantCulture), msaa })
            psi.ArgumentList.Add(a);
        if (scene is not null) psi.ArgumentList.Add(scene);
        foreach (var a in clientArgs ?? []) psi.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var lines = output.Split('\n');
        double? Figure(string name)
        {
            var line = lines.LastOrDefault(l => l.StartsWith(name + "=", StringComparison.Ordinal));
            return line is null ? null : double.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture);
        }
        var cpu = Figure("cpu_ms_per_frame") ?? throw new InvalidOperationException($"the {mode} window printed no figure: {output}");
        return new ChildFigures(cpu, Figure("screens_filled") ?? 0, Figure("text_screens") ?? 0, Figure("main_thread_cpu_ms") ?? 0, Figure("engine_ms") ?? 0, Figure("calls") ?? 0);
    }

    /// <summary>Runs the frames in a window and prints the process CPU per frame after a warm-up of 120 frames.</summary>
    private static int Child(string mode, int frames, string msaa, string? scene, string[] clientArgs)
    {
        EngineLog.ConsoleEnabled = false;
        var options = new WindowOptions("Pelmora bench", Msaa: msaa);
        const int WarmUp = 120;
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        var screen = default(ScreensBench.ScreenFigures);
        var mainStart = ThreadCpu.Current();
        if (mode is "bare" or "fill" or "fill_atlas")
        {
            var multisampling = msaa switch { "on" => true, "off" => false, _ => !RaylibWindow.LikelySoftwareRenderer() };
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.SetConfigFlags(RaylibWindow.ConfigFlags(options, multisampling, hidden: false));
            RL.InitWindow(options.Width, options.Height, options.Title);
            RL.SetTargetFPS(options.TargetFps);
            var clear = RaylibRenderer.ToRaylib(ShowcaseScene.Background);
            if (mode == "fill_atlas")
            {
                // Shapes drawn from a white corner of a smoothly sampled atlas, as the client's text engine has them.
                var image = RL.GenImageColor(256, 256, Raylib_cs.Color.White);
                var atlas = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
                RL.SetTextureFilter(atlas, Raylib_cs.TextureFilter.Bilinear);
                RL.SetShapesTexture(atlas, new Raylib_cs.Rectangle(254, 254, 1, 1));
            }
            for (var i = 0; i < WarmUp + frames; i++)
            {
                if (i == WarmUp) { process.Refresh(); cpuStart = process.TotalProcessorTime; mainStart = ThreadCpu.Current(); }
                RL.BeginDrawing();
                RL.ClearBackground(clear);
                if (mode != "bare")
                    for (var k = 0; k < FillsPerFrame; k++)
                        RL.DrawRectangle(0, 0, options.Width, options.Height, new Raylib_cs.Color(20 + k * 10, 30, 40, 255));
                RL.EndDrawing();
            }
            RL.CloseWindow();
        }
        else if (mode == "screen")
        {
            screen = ScreensBench.RunScreen(scene ?? throw new InvalidOperationException("no scene named"), clientArgs, options, WarmUp, frames, process, ref cpuStart);
        }
        else
        {
            var engine = new Engine(new RealClock());
            using var window = new RaylibWindow(options);
            window.Open(engine);
            ShowcaseScene.Register();
            SceneManager.LoadScene(ShowcaseScene.Name);
            for (var i = 0; i < WarmUp + frames; i++)
            {
                if (i == WarmUp) { process.Refresh(); cpuStart = process.TotalProcessorTime; mainStart = ThreadCpu.Current(); }
                window.RunFrame();
            }
        }
        process.Refresh();
        var perFrame = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        var mainPerFrame = mode == "screen" ? screen.MainThreadCpuMs : (ThreadCpu.Current() - mainStart).TotalMilliseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu_ms_per_frame={perFrame:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screens_filled={screen.ScreensFilled:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"text_screens={screen.TextScreens:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main_thread_cpu_ms={mainPerFrame:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine_ms={screen.EngineMs:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"calls={screen.Calls:F1}"));
        return 0;
    }

    /// <summary>
    /// Milliseconds from starting the client to its first frame drawn (the line it prints once the screenshot's
    /// frame is drawn), and to that frame written out as a file.
    /// </summary>
    private static (double drawn, double written) FirstFrameMs()
    {
        var app = FindApp();
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "first.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--data-dir", dir, "--scene", ShowcaseScene.Name, "--screenshot", shot, "--frames", "1" }) psi.ArgumentList.Add(a);
        var drawnAt = double.NaN;
        var watch = Stopwatch.StartNew();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "screenshot frame drawn" && double.IsNaN(drawnAt)) drawnAt = watch.Elapsed.TotalMilliseconds;
        };
        if (!child.Start()) throw new InvalidOperationException("the client did not start");
        child.BeginOutputReadLine();
        _ = child.StandardError.ReadToEndAsync();
        while (!File.Exists(shot) && !child.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
        var written = watch.Elapsed.TotalMilliseconds;
        var exists = File.Exists(shot);
        if (child.WaitForExit(30000)) child.WaitForExit(); // and its output read to the end
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        if (!exists || double.IsNaN(drawnAt)) throw new InvalidOperationException("the client drew no frame");
        return (drawnAt, written);
    }

    private static string FindApp()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Pelmora.App", "bin", "Release", "net10.0", "Pelmora.App.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("src/Pelmora.App/bin/Release/net10.0/Pelmora.App.dll not found: build the client in Release");
    }
}
