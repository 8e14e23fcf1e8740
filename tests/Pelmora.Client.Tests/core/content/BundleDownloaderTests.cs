/*
 * Drives BundleDownloader from a request to the moment the mode selection scene opens, with a
 * local server in place of the real address. Downloader builds the component with its widgets and
 * game table, and the tests step frames until SceneOpened sees the scene name recorded by the
 * constructor's handler. The scene opens after success and after the last failed attempt alike, so
 * the tests tell these apart by Output, the cache files, the stored version and the calls recorded
 * on the host.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Core.Content;

[Collection("Engine")]
public sealed class BundleDownloaderTests : IDisposable
{
    private readonly BundleTestBed bed = new();
    /// <summary>
    /// Keeps scene names in order and with repeats, so a scene opened twice shows up as two
    /// entries.
    /// </summary>
    private readonly List<string> loaded = [];
    private readonly Sprite fruitLogo = Sprite.FromTexture(Texture2D.Solid(4, 4, Color.White), name: "fruit");

    public BundleDownloaderTests()
    {
        // The scene needs no content; registering its name gives the downloader's closing scene
        // change a target.
        SceneManager.Register(StringConstants.ModeSelection, () => { });
        SceneManager.sceneLoaded += (scene, _) => loaded.Add(scene.Name);
    }

    public void Dispose() => bed.Dispose();

    private BundleDownloader Downloader()
    {
        var d = new GameObject("Downloader").AddComponent<BundleDownloader>(d =>
        {
            d.progressBar = UIObjects.Create("Progress").AddComponent<Slider>();
            d.HeaderBox = UIObjects.Create("Header").AddComponent<Text>();
            d.ExtraMessage = UIObjects.Create("Extra").AddComponent<Text>();
            d.MessageBox = UIObjects.Create("Message").AddComponent<Text>();
            d.GameLogo = UIObjects.Create("Logo").AddComponent<Image>();
            // Ids start at 1 and list positions at 0, so position 1, replaced below, is the game
            // with id 2. The other games keep no address, which the last test relies on.
            for (var id = 1; id <= 7; id++)
                d.AllAsset.Add(new DownAssetBundleInfo { GameID = id, GameName = "Game" + id, FileName = $"Game{id}_-1" });
            d.AllAsset[1] = new DownAssetBundleInfo
            {
                GameID = 2, GameName = "Fruit", FileName = "Fruit_-1", bundleUrl_Android = bed.Server.Url("/fruit"), GameImage = fruitLogo,
            };
        });
        // Lets one frame pass before the component is handed out, so a test does not call it in
        // the frame that created it.
        bed.Headless.Step(0);
        return d;
    }

    private bool SceneOpened() => loaded.Contains(StringConstants.ModeSelection);

    [Fact]
    public void A_good_download_is_cached_under_its_version_and_opens_the_game()
    {
        bed.Server.Bytes("/fruit", BundleTestBed.Bundle());
        var d = Downloader();
        d.LoadBundle(2, 12);
        Assert.True(bed.StepUntil(SceneOpened));
        Assert.True(d.IsDone);
        Assert.True(d.Output);
        Assert.Equal(["Fruit_12"], bed.Files());
        Assert.Equal(BundleTestBed.Bundle(), File.ReadAllBytes(bed.PathOf("Fruit_12")));
        // The key is the part before the underscore, Fruit, and not the file name Fruit_12; the
        // version is the value.
        Assert.Equal(12f, PlayerPrefs.GetFloat("Fruit"));
        Assert.Equal(1, bed.Server.Hits("/fruit"));
        Assert.Empty(bed.Host.CallsOf("UnloadAppByNative"));

        d.UnloadApp();
        // UnloadApp passes the outcome of the download to the host: 1 here, and -3 after the
        // failed attempts further down.
        Assert.Equal([1], bed.Host.CallsOf("SendDataToAndroid").Single().Args);
    }

    [Fact]
    public void A_bundle_that_opens_but_cannot_be_cached_is_still_reported_as_downloaded()
    {
        bed.Server.Bytes("/fruit", BundleTestBed.Bundle());
        // A folder of that name blocks the write while the downloaded bytes still open, which
        // separates a caching failure from a download failure.
        Directory.CreateDirectory(bed.PathOf("Fruit_12")); // nothing can be written under the cache name
        var d = Downloader();
        // A fresh log makes sure that the entry found below was written during this test.
        LogCreator.Instance = new LogCreator();
        d.LoadBundle(2, 12);
        using (LoggedErrors.Expect("bundle cache file cannot be written")) Assert.True(bed.StepUntil(SceneOpened));
        Assert.True(d.Output);
        // A failed write does not count as a failed attempt: the single hit shows that the
        // download is not repeated.
        Assert.Equal(1, bed.Server.Hits("/fruit"));
        Assert.Equal(["Fruit_12"], Directory.GetFileSystemEntries(bed.Folder).Select(Path.GetFileName));
        // No version is stored, since a stored 12 would claim a cache file that does not exist.
        Assert.False(PlayerPrefs.HasKey("Fruit"));
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM!.StartsWith("bundle cache file cannot be written", StringComparison.Ordinal));
        Assert.Empty(bed.Host.CallsOf("UnloadAppByNative"));

        d.UnloadApp();
        Assert.Equal([1], bed.Host.CallsOf("SendDataToAndroid").Single().Args);
    }

    /// <summary>
    /// Bytes that arrive but do not open use up an attempt like a broken transfer. The sixth
    /// failure ends the series, asks the host to unload the client and still opens the scene.
    /// </summary>
    [Fact]
    public void Six_failed_attempts_unload_the_client_once_and_open_the_scene_once()
    {
        using var garbage = LoggedErrors.Expect("asset bundle Fruit_3: cannot open");
        bed.Server.Bytes("/fruit", "not a bundle"u8.ToArray());
        var d = Downloader();
        d.LoadBundle(2, 3);
        Assert.True(bed.StepUntil(SceneOpened));
        // Frames after the scene change give a seventh request or a second opening the time to
        // show itself.
        bed.StepUntil(() => false, realSeconds: 0.3);
        Assert.Equal(6, bed.Server.Hits("/fruit"));
        Assert.Single(bed.Host.CallsOf("UnloadAppByNative"));
        Assert.Equal([StringConstants.ModeSelection], loaded);
        Assert.False(d.Output);
        Assert.Empty(bed.Files());
        Assert.False(PlayerPrefs.HasKey("Fruit"));

        d.UnloadApp();
        Assert.Equal([-3], bed.Host.CallsOf("SendDataToAndroid").Single().Args);
    }

    [Fact]
    public void A_cut_off_download_is_repeated_and_never_becomes_the_cache_file()
    {
        using var cutOff = LoggedErrors.Expect("asset bundle Fruit_4: cannot open (no bytes)");
        var good = BundleTestBed.Bundle(new string('g', 5000));
        var attempts = 0;
        bed.Server.On("/fruit", async c =>
        {
            // The handler runs apart from the frame loop, so the count is raised atomically; the
            // first request gets the broken reply and later ones the whole bundle.
            if (Interlocked.Increment(ref attempts) == 1)
            {
                // Announcing the full length but sending half lets the client notice that the body
                // is incomplete.
                c.Response.ContentLength64 = good.Length;
                await c.Response.OutputStream.WriteAsync(good.AsMemory(0, good.Length / 2));
                c.Response.Abort();
                return;
            }
            c.Response.ContentLength64 = good.Length;
            await c.Response.OutputStream.WriteAsync(good);
            c.Response.Close();
        });
        var d = Downloader();
        d.LoadBundle(2, 4);
        using (LoggedErrors.Expect("bundle download failed")) Assert.True(bed.StepUntil(SceneOpened));
        // The counter holds the failed attempts, so one broken reply followed by a good one leaves
        // 1.
        Assert.Equal(1, d.counter);
        Assert.True(d.Output);
        Assert.Equal(good, File.ReadAllBytes(bed.PathOf("Fruit_4")));
    }

    [Fact]
    public void A_cached_version_or_a_game_without_address_opens_without_a_request()
    {
        File.WriteAllBytes(bed.PathOf("Fruit_5"), BundleTestBed.Bundle());
        var d = Downloader();
        d.CheckForBundles(2, 5);
        Assert.True(bed.StepUntil(SceneOpened));
        Assert.Same(fruitLogo, d.GameLogo!.Sprite);
        Assert.Equal(0, bed.Server.Hits("/fruit"));

        // Emptied so that the check below sees what the second downloader opens, not the scene
        // from the first half.
        loaded.Clear();
        var other = Downloader();
        other.CheckForBundles(5, 1);   // no address: nothing at all
        bed.StepUntil(() => false, realSeconds: 0.2);
        Assert.Empty(loaded);
        other.LoadBundle(5, 1);        // asked to download it anyway: opens the game without a request
        Assert.True(bed.StepUntil(SceneOpened));
        other.LoadBundle(99, 1);       // an id outside the table changes nothing
        Assert.Equal(0, bed.Server.Hits("/fruit"));
    }
}
