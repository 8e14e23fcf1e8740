using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Pelmora.App;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Startup;

namespace Pelmora.RoadHost;

/// <summary>
/// Starts the client as the window's start-up does (the same settings, data folder, phone stand-ins, scene
/// table and first scene from the same command line), but on the headless host, and runs its frames on real
/// time. Between frames it answers one JSON command a line from standard input with one JSON line on standard
/// output (see <see cref="RoadCommands"/>); everything else the process prints goes to standard error. It ends
/// when its standard input closes, or when it is killed, which is how a road test crashes it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var protocol = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        // Stray console output (the engine's log included) must not break the protocol.
        Console.SetOut(Console.Error);
        var options = CommandLine.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            return 2;
        }

        var log = new ConcurrentQueue<(LogLevel Level, string Text)>();
        EngineLog.AddSink((level, text) => log.Enqueue((level, text)));

        var settingsPath = Path.Combine(AppContext.BaseDirectory, "settings.json");
        var host = new HeadlessHost(1, 1);
        var startup = ClientStartup.On(host.Engine, args, settingsPath);
        host.SetScreenSize(startup.Settings.GetInt("Window:Width", 540), startup.Settings.GetInt("Window:Height", 960));
        var frames = new RealTimeFrames(host);
        var quit = false;
        Pelmora.Platform.Device.DeviceServices.For(host.Engine).QuitRequested += () => quit = true;
        AppScenes.Open(host.Engine, startup.Settings, args, window: false);

        var commands = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            try
            {
                while (Console.In.ReadLine() is { } line) commands.Add(line);
            }
            catch (IOException) { }
            commands.CompleteAdding();
        }) { IsBackground = true, Name = "road commands" };
        reader.Start();

        var handler = new RoadCommands(host, frames, log, () => quit);
        protocol.WriteLine(new JsonObject { ["ready"] = true, ["pid"] = Environment.ProcessId, ["scene"] = host.Engine.ActiveScene.Name }.ToJsonString());
        while (!commands.IsCompleted)
        {
            if (commands.TryTake(out var line)) protocol.WriteLine(handler.Answer(line));
            else frames.Next();
        }
        return 0;
    }
}
