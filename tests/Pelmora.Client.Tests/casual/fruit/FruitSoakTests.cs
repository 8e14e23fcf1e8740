using System.Diagnostics;
using System.Numerics;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Xunit.Abstractions;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>
/// Fruit-slicing matches back to back in one life of the client, against the stand-in at brisk pacing: each
/// match from mode selection (every fifth from the dashboard's tile) through a real cut, the clock's end and the
/// result, then "Play Again" (every fifth Home). After a warm-up, what a match leaves behind must not add up: the
/// managed heap after a full collection, the textures the window would hold uploaded, and the live objects.
/// </summary>
[Collection("Engine")]
public sealed class FruitSoakTests(ITestOutputHelper output)
{
    private const int WarmUp = 4;
    private const int Compared = 10;
    private const int Matches = WarmUp + 2 * Compared;

    /// <summary>Growth allowed between the mean of the last ten matches and that of the ten before, beyond the
    /// run log (bounded on its own): far below the 1.8 MiB a match the leak cost.</summary>
    private const long HeapSlackBytes = 96 * 1024;

    /// <summary>Textures the last ten may hold beyond the ten before (a spinner drawn or not at the moment of
    /// measuring); a match's leak was a dozen more each match.</summary>
    private const int TextureSlack = 2;

    private sealed record Figures(int Match, long Heap, long RunLog, int Textures, int Components, int Objects)
    {
        public long HeapBeyondRunLog => Heap - RunLog;
    }

    private sealed class Road : CasualRoad
    {
        public Road(LocalPlatformFixture platform) : base(platform, 2, "fruit", 500)
        {
            FruitSliceScene.Seed = 11;
            FruitSliceScene.Register();
        }

        public void FromTheTile() => StartFromTheTile("Fruit Slice", StringConstants.FruitSlice, coin: false, Started(null));

        public Func<bool> Started(GameManager? before) =>
            () => Bed.ActiveScene == StringConstants.FruitSlice && GameManager.Instance is { } m && !ReferenceEquals(m, before) && m.AllPlayers[0].UserId.Length > 0;

        public override void Dispose()
        {
            base.Dispose();
            FruitSliceScene.Seed = null;
        }
    }

    [Fact]
    public void Matches_back_to_back_leave_the_heap_the_uploaded_textures_and_the_objects_level()
    {
        using var platform = LocalPlatformFixture.Start(new LocalPlatformOptions { Pacing = "brisk" });
        using var road = new Road(platform);
        var clock = Stopwatch.StartNew();
        var figures = new List<Figures>();
        road.FromTheTile();
        for (var match = 1; match <= Matches; match++)
        {
            var home = match % 5 == 0;
            PlayOne(road, home);
            UntilModes(road, home);
            figures.Add(Measure(road, match));
            output.WriteLine(figures[^1].ToString());
            if (match < Matches) NextMatch(road);
        }
        output.WriteLine($"{Matches} matches in {clock.Elapsed.TotalSeconds:F1} s");

        var before = figures.Skip(WarmUp).Take(Compared).ToList();
        var last = figures.Skip(WarmUp + Compared).ToList();
        var growth = last.Average(f => f.HeapBeyondRunLog) - before.Average(f => f.HeapBeyondRunLog);
        Assert.True(growth < HeapSlackBytes, $"the heap beyond the run log grew {growth / 1024:F0} KiB over ten matches");
        Assert.True(last.Max(f => f.Textures) <= before.Max(f => f.Textures) + TextureSlack, $"uploaded textures still growing: {string.Join(", ", figures.Select(f => f.Textures))}");
        Assert.Equal(before.Max(f => f.Components), last.Max(f => f.Components));
        Assert.Equal(before.Max(f => f.Objects), last.Max(f => f.Objects));
        Assert.True(LogCreator.Instance.AllLogs.Count <= LogCreator.MaxLines);
    }

    /// <summary>A cut of a fruit the scene's pool throws, the clock's end, the result; its objects are reached only
    /// inside this call, so nothing of this test keeps the match's scene alive.</summary>
    private static void PlayOne(Road road, bool home)
    {
        var bed = road.Bed;
        var manager = GameManager.Instance!;
        bed.Shell.Call(manager.StopFruitSpawning);
        bed.Step();
        bed.Shell.Call(() => manager.spawner!.TakeFruit(0, Vector3.Zero).GetComponent<Rigidbody2D>()!.GravityScale = 0);
        bed.Step();
        var (w, h) = (bed.Shell.Host.Width, bed.Shell.Host.Height);
        bed.Shell.Host.Drag(new Vector2(w * 0.2f, h / 2f), new Vector2(w * 0.8f, h / 2f), steps: 12);
        road.Control("game-time", new { remainingMs = 0 });
        bed.Until(() => manager._resultDetails is { } r && r.GameObject.ActiveInHierarchy, "the result", 20000);
        if (home)
        {
            bed.Tap(manager._resultDetails!.GotoHome!);
            bed.Until(() => bed.ActiveScene == StringConstants.Dashboard, "the dashboard", 20000);
        }
        else bed.Tap(GameObject.Find("PlayAgainButton")!.GetComponent<Button>()!);
    }

    /// <summary>Mode selection with its modes listed (from the dashboard's tile after Home).</summary>
    private static void UntilModes(Road road, bool fromHome)
    {
        var bed = road.Bed;
        if (fromHome)
        {
            bed.Shell.UntilHome();
            var tile = bed.Shell.Dashboard._gamesList.Single(t => t._gameNameText!.Value == "Fruit Slice");
            bed.Shell.Tap(tile._playButton!);
        }
        bed.Until(() => bed.ActiveScene == StringConstants.ModeSelection && bed.Modes is { } m && m._freemode!.GameObject.ActiveSelf && !bed.LoaderShown, "the modes listed");
    }

    private static void NextMatch(Road road)
    {
        var bed = road.Bed;
        bed.Tap(bed.Modes._freemode!);
        bed.Until(road.Started(null), "the next match started", 30000);
    }

    /// <summary>The figures on mode selection after a full collection and a frame (in which the renderer lets go of collected textures).</summary>
    private static Figures Measure(Road road, int match)
    {
        var host = road.Bed.Shell.Host;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.Step(0.02);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var engine = host.Engine;
        return new Figures(match, heap, RunLogBytes(), host.Renderer.UploadedTextures, engine.AllComponents.Count(),
            engine.LoadedScenes.SelectMany(s => s.RootObjects).Sum(CountObjects));
    }

    private static int CountObjects(GameObject go) => 1 + go.Transform.Children.Sum(c => CountObjects(c.GameObject));

    /// <summary>About what the run log's lines take on the heap (a line and its two texts).</summary>
    private static long RunLogBytes() =>
        LogCreator.Instance.AllLogs.Sum(l => 32L + TextBytes(l.DT) + TextBytes(l.LM));

    private static long TextBytes(string? text) => text is null ? 0 : (22 + 2L * text.Length + 7) / 8 * 8;
}
