/*
 * Checks asset bundles from building to closing: AssetBundleBuilder packs named assets into a zip
 * archive with a manifest, and AssetBundle opens it, decodes assets on request and tracks what is
 * open. Failing input gets equal attention, with hand-made archives, truncated copies and randomly
 * altered bytes that must end in a reported error. The decoder registration, the list of open
 * bundles and the size limit are process-wide, so the tests run in one collection and put back or
 * close what they change.
 */
using System.IO.Compression;
using System.Text;
using Pelmora.Platform.Content;

namespace Pelmora.Platform.Tests.Content;

[Collection("Bundles")]
public sealed class AssetBundleTests
{
    /// <summary>A stand-in for a decoded resource type (the real textures live in the rendering layer).</summary>
    private sealed class FakeTexture(string name, int size) : IDisposable
    {
        public string Name { get; } = name;
        public int Size { get; } = size;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Runs once, before the first test of the class, and registers for the whole process.
    /// Returning null is how a decoder declines an asset, which the typed-load test relies on when
    /// it asks for the sound as a texture.
    /// </summary>
    static AssetBundleTests() =>
        AssetDecoders.Register(static a => a.Kind == AssetKinds.Texture ? new FakeTexture(a.Name, a.Bytes.Length) : null);

    private static byte[] SampleBundle() => new AssetBundleBuilder("ludo")
        .Add("board", AssetKinds.Texture, new byte[100], new Dictionary<string, string> { ["pixelsPerUnit"] = "100" })
        .Add("HindiReplacement", AssetKinds.Text, Encoding.UTF8.GetBytes("{\"rules\":[]}"))
        .Add("click", AssetKinds.Audio, [1, 2, 3])
        .Build();

    [Fact]
    public void The_same_assets_build_the_same_bytes_whenever_they_are_built()
    {
        // A build stamped with the time of day differs across a second boundary, so a cached copy
        // and a fresh download of the same bundle would not compare equal.
        using var zip = new ZipArchive(new MemoryStream(SampleBundle()), ZipArchiveMode.Read);
        Assert.All(zip.Entries, e => Assert.Equal(2000, e.LastWriteTime.Year));
        // One distinct time across the entries means the stamp is a constant rather than the clock
        // read entry by entry.
        Assert.Single(zip.Entries.Select(e => e.LastWriteTime).Distinct());
    }

    [Fact]
    public void A_folder_round_trips_through_a_bundle_file()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-bundle-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "art", "sub"));
            File.WriteAllBytes(Path.Combine(dir, "art", "Knife.png"), new byte[40]);
            File.WriteAllText(Path.Combine(dir, "art", "sub", "levels.json"), "[1,2]");
            File.WriteAllBytes(Path.Combine(dir, "art", "apple_hit.wav"), [9, 9]);
            var file = Path.Combine(dir, "Knife_4");
            AssetBundleBuilder.FromFolder(Path.Combine(dir, "art")).Save(file);

            var bundle = AssetBundle.LoadFromFile(file)!;
            Assert.Equal("art", bundle.Name);
            // The bundle takes the folder's name, and assets lose their extension and subfolder,
            // so sub/levels.json becomes "levels". Ordinal order puts the capital K before the
            // small letters.
            Assert.Equal(["Knife", "apple_hit", "levels"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
            Assert.Equal("[1,2]", bundle.LoadText("levels"));
            // Lookup ignores case: the stored name is "apple_hit", and "knife" below likewise
            // finds "Knife".
            Assert.Equal([9, 9], bundle.LoadBytes("APPLE_HIT"));
            Assert.Equal(AssetKinds.Audio, bundle.GetAssetData("apple_hit")!.Kind);
            Assert.Equal(40, bundle.LoadAsset<FakeTexture>("knife")!.Size);
            bundle.Unload(false);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Typed_loads_decode_once_and_closing_keeps_or_releases_what_was_loaded()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        var texture = bundle.LoadAsset<FakeTexture>("board")!;
        // The second load must return the same object, so a caller that disposes it affects
        // everyone who loaded that asset.
        Assert.Same(texture, bundle.LoadAsset<FakeTexture>("board"));
        Assert.Null(bundle.LoadAsset<FakeTexture>("click"));    // the decoder refuses a sound
        Assert.Null(bundle.LoadAsset<FakeTexture>("missing"));
        Assert.Null(bundle.LoadAsset<Uri>("board"));            // no decoder for that type
        Assert.Equal("100", bundle.GetAssetData("board")!.Property("pixelsPerUnit"));
        Assert.Equal("{\"rules\":[]}", bundle.LoadAsset<TextAsset>("HindiReplacement")!.Text);
        Assert.Contains(bundle, AssetBundle.AllLoadedAssetBundles);

        // Closing with false ends the bundle but not its objects: the texture stays usable and its
        // holder now owns its disposal, while further loads return null and the bundle leaves the
        // open list.
        bundle.Unload(unloadAllLoadedObjects: false);
        Assert.False(texture.Disposed);
        Assert.Null(bundle.LoadAsset<FakeTexture>("board"));
        Assert.DoesNotContain(bundle, AssetBundle.AllLoadedAssetBundles);

        var second = AssetBundle.LoadFromMemory(SampleBundle())!;
        var other = second.LoadAsset<FakeTexture>("board")!;
        // Closes every open bundle in the process, including any opened by another test, so this
        // class must not run beside other bundle users.
        AssetBundle.UnloadAllAssetBundles(unloadAllObjects: true);
        Assert.True(other.Disposed);
        Assert.False(second.IsOpen);
    }

    /// <summary>
    /// Pairs a label with bytes that must not open. The label also serves as the bundle name in the
    /// expected error. In the duplicate case the names "a" and "A" differ only in case, which
    /// collides because lookup ignores case.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        var good = SampleBundle();
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not an archive", Encoding.UTF8.GetBytes("<html>404 Not Found</html>") },
            { "no manifest", Zip(("board.png", new byte[3])) },
            { "manifest not json", Zip(("manifest.json", Encoding.UTF8.GetBytes("{nope"))) },
            { "foreign manifest", Zip(("manifest.json", Encoding.UTF8.GetBytes("""{"format":"other","version":1,"assets":[]}"""))) },
            { "missing file", Zip(("manifest.json", Encoding.UTF8.GetBytes("""{"format":"pelmora-bundle","version":1,"name":"x","assets":[{"name":"a","type":"text","file":"a.txt"}]}"""))) },
            { "duplicate name", Zip(("manifest.json", Encoding.UTF8.GetBytes("""{"format":"pelmora-bundle","version":1,"name":"x","assets":[{"name":"a","type":"text","file":"a"},{"name":"A","type":"text","file":"a"}]}""")), ("a", [1])) },
        };
        // A zip archive keeps its directory at the end, closed by a record of at least 22 bytes.
        // Losing a single byte damages that record, and losing 30 removes it entirely, so even the
        // longest cuts must fail.
        foreach (var cut in new[] { 1, 10, good.Length / 3, good.Length / 2, good.Length - 30, good.Length - 1 })
            data.Add($"truncated to {cut}", good[..cut]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bytes_are_reported_as_cannot_open(string what, byte[] bytes)
    {
        // The scope announces the error that loading will log; the load itself returns null
        // instead of throwing.
        using (LoggedErrors.Expect($"asset bundle {what}: cannot open"))
            Assert.Null(AssetBundle.LoadFromMemory(bytes, what));
    }

    [Fact]
    public void Corrupted_bytes_anywhere_never_crash_the_opener()
    {
        var good = SampleBundle();
        // The fixed seed makes the 300 rounds repeat, so a failing round can be reproduced.
        var random = new Random(1234);
        for (var i = 0; i < 300; i++)
        {
            var bad = good.ToArray();
            // XOR with a value from 1 to 255 always changes the chosen byte; zero would leave it
            // as it was.
            for (var flips = 0; flips < 3; flips++) bad[random.Next(bad.Length)] ^= (byte)(1 + random.Next(255));
            var ok = AssetBundle.TryOpen(bad, out var bundle, out var error);
            // Either outcome is allowed, since altered bytes may still open, but a refusal must
            // carry a message. Bundles that do open are closed at once to keep them off the shared
            // list.
            Assert.True(ok || error.Length > 0);
            bundle?.Unload(true);
        }
        using (LoggedErrors.Expect("asset bundle /nonexistent/bundle_1: cannot open"))
            Assert.Null(AssetBundle.LoadFromFile("/nonexistent/bundle_1"));
    }

    [Fact]
    public void An_archive_that_inflates_beyond_the_limit_is_refused()
    {
        // Four MiB of zeros shrink to under 64 KiB, so a check on the archive's own size would let
        // it through; with the limit lowered to 1 MiB, only the inflated size can cause the
        // refusal.
        var bomb = new AssetBundleBuilder("bomb").Add("zeros", AssetKinds.Bytes, new byte[4 << 20]).Build();
        Assert.True(bomb.Length < 64 << 10);
        // The limit is static, so the old value is restored in the finally block; otherwise later
        // tests would inherit 1 MiB.
        var limit = AssetBundle.MaxTotalBytes;
        AssetBundle.MaxTotalBytes = 1 << 20;
        try
        {
            Assert.False(AssetBundle.TryOpen(bomb, out _, out var error));
            Assert.Contains("larger than allowed", error);
        }
        finally { AssetBundle.MaxTotalBytes = limit; }
    }

    private static byte[] Zip(params (string name, byte[] bytes)[] files)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray.
        // leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in files)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        return buffer.ToArray();
    }
}
