using System.Diagnostics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;

namespace Pelmora.Bench;

/// <summary>
/// A casual score event's store with a long queue behind it (2,000 events waiting, a preferences file on disk):
/// the event as the bridge stores it (the disk written with the frame), beside the whole queue serialised and the
/// file rewritten for the event as before; and the frame's write itself.
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- store [queued] [events]
/// </summary>
public static class StoreBench
{
    private sealed class Bridge : CasualScoreBridge
    {
        protected override ICasualMatchManager? Manager => null;
        protected override int CurrentBoardId => 0;
        public override void OnDisconnection(bool status) { }
    }

    public static int Run(string[] args)
    {
        var queued = args.Length > 0 && int.TryParse(args[0], out var q) ? q : 2000;
        var events = args.Length > 1 && int.TryParse(args[1], out var e) ? e : 200;
        EngineLog.ConsoleEnabled = false;
        var folder = Directory.CreateTempSubdirectory("pelmora-store-bench-");
        try
        {
            var prefs = new FilePreferences(Path.Combine(folder.FullName, "prefs.json"));
            var host = new HeadlessHost(540, 960, prefs);
            prefs.AttachTo(host.Engine);
            PlayerPrefs.SetString(StringConstants.Pp_BoardId, "bench-board");
            var bridge = new GameObject("Bridge").AddComponent<Bridge>();
            host.Step();
            for (var i = 0; i < queued; i++) bridge.AddToQueue(1);
            host.Step();

            var ours = new double[events];
            var frames = new double[events];
            var reference = new double[events];
            for (var i = 0; i < events + 20; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bridge.AddToQueue(1);
                var stored = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                host.Step(); // the frame writes the file once
                var frame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The earlier way: the whole list serialised and the file rewritten for this one event.
                start = Stopwatch.GetTimestamp();
                PlayerPrefs.SetString(CasualScoreBridge.QueueData, Json.WriteEveryMember(bridge._eventsQueue));
                PlayerPrefs.Save();
                var before = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bridge.UpdateQueue(bridge._id); // acknowledged: the queue stays as long
                host.Step();
                if (i < 20) continue; // warm-up
                ours[i - 20] = stored;
                frames[i - 20] = frame;
                reference[i - 20] = before;
            }
            Console.WriteLine($"casual score queue: {queued} events queued, {events} events stored, a preferences file on disk");
            Measure.PrintRatio("casual.score_store_ms", Measure.Median(ours), Measure.Median(reference), " (goal under 0.5 ms)");
            Measure.PrintValue("casual.score_store.frame_write_ms", Measure.Median(frames), "F3");
            return 0;
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
