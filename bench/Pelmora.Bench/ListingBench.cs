using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pelmora.App;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Bench;

/// <summary>
/// The contest listing headless, as the window draws it (items outside the scroll view left out), at 10, 100 and
/// 1,000 contests side by side in one run: the first layout of a reply (laying out the cards and the frame that
/// lays them out) and a steady frame after it, in milliseconds: <c>listing.layout_ms.N</c>, <c>listing.frame_ms.N</c>;
/// and the garbage collector's pauses within that first layout (<c>listing.gc_pause_ms.N</c>: the new cards outgrow
/// the youngest generation at 1,000, so their collection is part of the first layout's cost there, not at 100);
/// and what one more copy of a laid-out card allocates (<c>listing.card_copy_bytes</c>, the bulk of that garbage).
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- listing [rounds]
/// </summary>
public static class ListingBench
{
    private const string Scene = "DevTest_ContestListing_KnifeHit";
    private static readonly int[] Sizes = [10, 100, 1000];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        EngineLog.ConsoleEnabled = false;
        var layout = Sizes.ToDictionary(n => n, _ => new List<double>());
        var frame = Sizes.ToDictionary(n => n, _ => new List<double>());
        var pauses = Sizes.ToDictionary(n => n, _ => new List<double>());
        var cards = Sizes.ToDictionary(n => n, _ => 0);
        var copyBytes = new List<double>();
        for (var i = 0; i < rounds; i++)
            foreach (var n in Sizes)
            {
                var (layoutMs, frameMs, pauseMs, laidOut, cardBytes) = Once(n);
                copyBytes.Add(cardBytes);
                layout[n].Add(layoutMs);
                pauses[n].Add(pauseMs);
                frame[n].Add(frameMs);
                cards[n] = laidOut;
            }
        foreach (var n in Sizes)
        {
            Measure.PrintValue($"listing.layout_ms.{n}", layout[n], "F2");
            Measure.PrintValue($"listing.frame_ms.{n}", frame[n], "F3");
            Measure.PrintValue($"listing.gc_pause_ms.{n}", pauses[n], "F2");
        }
        Measure.PrintValue("listing.card_copy_bytes", copyBytes, "F0");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"listing cards laid out: {string.Join(", ", Sizes.Select(n => $"{n}: {cards[n]}"))}; layout 1000/100 ratio {Measure.Median([.. layout[1000]]) / Measure.Median([.. layout[100]]):F1}, frame 1000/100 ratio {Measure.Median([.. frame[1000]]) / Measure.Median([.. frame[100]]):F1}"));
        return 0;
    }

    private static (double layoutMs, double frameMs, double pauseMs, int cards, double cardCopyBytes) Once(int contests)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        string[] args = ["--dev", "--data-dir", dir, "--scene", Scene];
        try
        {
            var host = new HeadlessHost(540, 960);
            var startup = ClientStartup.On(host.Engine, args, Path.Combine(AppContext.BaseDirectory, "settings.json"));
            FrameRenderer.Of(host.Engine).Renderer = new CountingRenderer(540, 960);
            UISystem.Of(host.Engine).CullsScrolledOutItems = true; // as the window draws
            AppScenes.Open(host.Engine, startup.Settings, args, window: false);
            host.StepFrames(60);
            var controller = EngineObject.FindObjectOfType<ListingController>()
                ?? throw new InvalidOperationException("the listing scene has no listing");
            var reply = Json.ReadPlainFields<SubContest<Listing>>(Reply(contests)) ?? throw new InvalidOperationException("no reply");
            var pausedBefore = GC.GetTotalPauseDuration();
            var watch = Stopwatch.StartNew();
            controller.SetListing(reply);
            host.Step();
            var layoutMs = watch.Elapsed.TotalMilliseconds;
            var pauseMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            host.StepFrames(30);
            var frameMs = Measure.Median(Measure.Frames(() => host.Step(), 300));
            var laidOut = controller.AllContestDetails.Count;
            var card = controller.AllContestDetails[0];
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var extra = EngineObject.Instantiate(card.GameObject, card.Transform.Parent);
            var cardCopyBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            EngineObject.Destroy(extra);
            host.Step();
            startup.Shutdown();
            return (layoutMs, frameMs, pauseMs, laidOut, cardCopyBytes);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A listing reply of <paramref name="count"/> contests in two categories.</summary>
    private static string Reply(int count)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var contests = Enumerable.Range(0, count).Select(i => new
        {
            cid = "c" + i.ToString(CultureInfo.InvariantCulture), cn = i % 2 == 0 ? "Quick Games" : "Mega Contests", catid = i % 2 == 0 ? "1" : "2",
            ja = 10 + i % 7, wa = 20 + i % 11, mp = 2 + i % 3, total_winners = 1, jf = 10 + i % 7, mba = 0, IsStart = true, StartTime = now - 20000,
            WaitingTime = 60000, DelayTime = 30000, Duration = 300, NoOfTurn = 24, GameMode = 0, total_joined = i % 5,
        });
        return JsonSerializer.Serialize(new
        {
            statusCode = 200,
            timestamp = now,
            data = new
            {
                categorisation = new object[]
                {
                    new { catid = "1", cn = "Quick Games", cm = "Short matches", SortOrder = 1 },
                    new { catid = "2", cn = "Mega Contests", cm = "Bigger pools", SortOrder = 2 },
                },
                match_contest = contests,
                socket_url = "",
                isUiBlocked = false,
            },
        });
    }
}
