/*
 * Checks that BundleManager opens a listed bundle from the data folder or the server and reports
 * through a success or a failure callback. Manager registers one entry, Load sends a request whose
 * callbacks write to outcomes, and the tests step frames until an outcome arrives.
 */
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Content;

[Collection("Engine")]
public sealed class BundleManagerTests : IDisposable
{
    private readonly BundleTestBed bed = new();
    /// <summary>
    /// Comparing the whole list, not just its last entry, catches a callback that is called twice.
    /// </summary>
    private readonly List<string> outcomes = [];

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The file name is used as given: Rummy_3 is already the name on disk, with no version to fill
    /// in.
    /// </summary>
    private (BundleManager manager, BundleData data) Manager(string file, string path)
    {
        var data = new BundleData { BundleGameName = "Rummy", BundleFileName = file, LoadingBundleURL = bed.Server.Url(path) };
        var manager = new GameObject("Bundles").AddComponent<BundleManager>(m => m.AllLoadedBundl.Add(data));
        bed.Engine.Tick();
        return (manager, data);
    }

    private void Load(BundleManager manager, string name) =>
        manager.LoadBundle(name, () => outcomes.Add("ok"), () => outcomes.Add("failed"));

    [Fact]
    public void Downloads_once_keeps_the_file_and_answers_each_request_once()
    {
        bed.Server.Bytes("/rummy", BundleTestBed.Bundle());
        var (manager, data) = Manager("Rummy_3", "/rummy");
        Load(manager, "Rummy");
        Assert.True(bed.StepUntil(() => outcomes.Count > 0));
        Assert.Equal(["ok"], outcomes);
        Assert.Equal("hello", data.DataBundle!.LoadText("greeting"));
        Assert.Equal(BundleTestBed.Bundle(), File.ReadAllBytes(bed.PathOf("Rummy_3")));

        // Neither of these requests calls a callback, so the list stays at one entry; a caller
        // must not wait for an answer in these two cases.
        Load(manager, "Rummy");   // already open
        Load(manager, "Ludo");    // not in the list
        bed.StepUntil(() => false, realSeconds: 0.2);
        Assert.Equal(["ok"], outcomes);
        Assert.Equal(1, bed.Server.Hits("/rummy"));
    }

    [Fact]
    public void A_cached_file_opens_without_a_request()
    {
        // The text differs from the default "hello", so reading it back proves that the content
        // came from disk.
        File.WriteAllBytes(bed.PathOf("Rummy_3"), BundleTestBed.Bundle("cached"));
        var (manager, data) = Manager("Rummy_3", "/rummy");
        Load(manager, "Rummy");
        Assert.True(bed.StepUntil(() => outcomes.Count > 0));
        Assert.Equal(["ok"], outcomes);
        Assert.Equal("cached", data.DataBundle!.LoadText("greeting"));
        Assert.Equal(0, bed.Server.Hits("/rummy"));
    }

    [Fact]
    public void A_cut_off_download_fails_and_leaves_no_cache_file()
    {
        using var cutOff = LoggedErrors.Expect("asset bundle Rummy_3: cannot open (no bytes)");
        // The long text makes the bundle large enough for half of it to be a substantial partial
        // body.
        var bytes = BundleTestBed.Bundle(new string('x', 20000));
        bed.Server.CutOff("/rummy", bytes, bytes.Length / 2);
        var (manager, data) = Manager("Rummy_3", "/rummy");
        Load(manager, "Rummy");
        Assert.True(bed.StepUntil(() => outcomes.Count > 0));
        Assert.Equal(["failed"], outcomes);
        // The entry stays unloaded and nothing is cached, so a later request cannot pick up half a
        // bundle.
        Assert.False(data.BundleIsLoaded);
        Assert.Empty(bed.Files());
    }
}
