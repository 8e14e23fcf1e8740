/*
 * Starts the desktop client from its command line and runs it until the window closes, or until
 * one screenshot is saved. Main parses the arguments, builds the engine and settings, opens the
 * window, loads the first scene and then hands control to the window's loop. The parser keeps the
 * options used here and only checks the shape of those read by other layers, which receive the
 * same argument array. The exit code is 0 after a normal run, 1 when the window cannot open and 2
 * for a bad command line.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pelmora.App.Showcase;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Raylib;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace Pelmora.App;

public static class Program
{
    /// <summary>The scene the client opens with until the screens are registered.</summary>
    public const string FirstScene = AppScenes.Placeholder;

    public static int Main(string[] args)
    {
        // Parsed before anything is created, so a bad command line ends without an engine or a
        // window. AppScenes.Open parses the same array again without looking at Error, and relies
        // on this check.
        var options = CommandLine.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var startup = ClientStartup.Create(args, new RealClock());
        var engine = startup.Engine;
        var settings = startup.Settings;
        var window = new RaylibWindow(new WindowOptions(
            settings.Get("Window:Title", "Pelmora"),
            settings.GetInt("Window:Width", 540),
            settings.GetInt("Window:Height", 960),
            settings.Get("Window:Font"),
            TextShaping: settings.GetBool("Window:TextShaping", true),
            Msaa: settings.Get("Window:Msaa", "auto"),
            FitScreen: settings.GetBool("Window:FitScreen", true),
            ReservedRows: settings.GetInt("Window:ReservedRows", 64)));
        try
        {
            window.Open(engine);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (window)
        {
            Pelmora.Platform.Device.DeviceServices.For(engine).QuitRequested += () => window.CloseRequested = true;
            AppScenes.Open(engine, settings, args, window: true);

            // With the default of 30 frames and no web request out, frame 30 is saved. If a
            // request was last seen out on frame 40, the shot waits until frame 70.
            var moment = new ScreenshotMoment(options.Frames);
            if (options.ScreenshotPath is { } shot)
            {
                // Saved after the chosen frame was drawn, before it is shown.
                var saved = false;
                FrameRenderer.Of(engine).FrameDrawn += _ =>
                {
                    // IsNow counts its own calls, so it must run exactly once per drawn frame
                    // until the shot is taken. The flag then stops a second save if another frame
                    // is drawn before the loop ends.
                    if (saved || !moment.IsNow()) return;
                    saved = true;
                    Console.WriteLine("screenshot frame drawn"); // the benchmarks time the frame apart from writing its file
                    window.SaveScreenshot(shot);
                    // Probes are written only here, so --probes has no effect without
                    // --screenshot.
                    if (options.ProbesPath is { } probes) ShowcaseProbes.Write(engine, probes);
                    window.CloseRequested = true;
                };
            }
            // The limit is a backstop behind CloseRequested: with 30 frames it is 30 + 1200 + 5 =
            // 1235, just past the last frame on which the shot can be taken.
            window.Run(options.ScreenshotPath is null ? int.MaxValue : moment.LastFrame + 5);
            startup.Shutdown();
        }
        return 0;
    }
}

/// <summary>The command line: --scene NAME, --screenshot FILE.png [--frames N] [--probes FILE.json], --dev (developer test scenes); --data-dir PATH is read by the start-up.</summary>
public sealed record CommandLine(string? Scene, string? ScreenshotPath, int Frames, string? ProbesPath, string? Error, bool DevScenes = false)
{
    public const string Usage = "usage: Pelmora.App [--data-dir PATH] [--scene NAME] [--dev] [--screenshot FILE.png [--frames N] [--probes FILE.json]]"
        + " [--extra NAME=VALUE]… [--launch-record FILE --launch-target OBJECT] [--host-callback OBJECT METHOD ARGUMENT]…";

    public static CommandLine Parse(string[] args)
    {
        string? scene = null, shot = null, probes = null;
        var frames = 30;
        var dev = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option. At the end
            // of the array it gives null and leaves i alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--dev": dev = true; break;
                case "--data-dir": if (Next() is null) return Fail("--data-dir needs a folder"); break;
                case "--scene": scene = Next(); if (scene is null) return Fail("--scene needs a name"); break;
                case "--screenshot": shot = Next(); if (shot is null) return Fail("--screenshot needs a file"); break;
                case "--probes": probes = Next(); if (probes is null) return Fail("--probes needs a file"); break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "-5" and " 5" fail to parse, as
                    // does a missing value. "0" parses but is refused by the second test.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1) return Fail("--frames needs a positive number");
                    break;
                // The host's options, read by the desktop host layer.
                case "--extra" or "--launch-record" or "--launch-target":
                    var option = args[i];
                    if (Next() is null) return Fail($"{option} needs a value");
                    break;
                case "--host-callback":
                    // Three values must follow: with the option at index 0, an array of 4 passes
                    // (3 < 4) and one of 3 fails. All three are skipped unread, so a value may
                    // look like an option.
                    if (i + 3 >= args.Length) return Fail("--host-callback needs OBJECT METHOD ARGUMENT");
                    i += 3;
                    break;
                default: return Fail($"unknown argument '{args[i]}'");
            }
        }
        return new CommandLine(scene, shot, frames, probes, null, dev);

        // Error is the only sign of failure, as the other fields hold placeholders such as 0
        // frames. Callers must test it before using the rest.
        static CommandLine Fail(string why) => new(null, null, 0, null, why);
    }
}
