using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>The image cache's bytes: kept under the hash of the whole address, read back, forgotten.</summary>
[Collection("Engine")]
public sealed class ImageCacheBytesTests : SteppedEngineTest, IDisposable
{
    private readonly string cache = Path.Combine(Path.GetTempPath(), "pelmora-cache-bytes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
    }

    [Fact]
    public void Bytes_are_kept_per_whole_address_read_back_and_deleted()
    {
        var loader = ImageLoader.For(engine);
        loader.CacheFolder = cache;                      // not there yet: made on the first write
        const string a = "https://cdn.example.org/a/intro.gif?v=1";
        const string b = "https://cdn.example.org/b/intro.gif?v=1";
        Assert.Null(loader.ReadCachedBytes(a));
        loader.DeleteCached(a);                          // nothing kept: nothing happens

        loader.WriteCachedBytes(a, [1, 2, 3]);
        loader.WriteCachedBytes(b, [4]);
        Assert.Equal([1, 2, 3], loader.ReadCachedBytes(a));
        Assert.Equal([4], loader.ReadCachedBytes(b));
        Assert.Equal(2, Directory.GetFiles(cache).Length);   // no temporary file left, one file an address

        loader.WriteCachedBytes(a, [9]);
        Assert.Equal([9], loader.ReadCachedBytes(a));
        loader.DeleteCached(a);
        Assert.Null(loader.ReadCachedBytes(a));
        Assert.Equal([4], loader.ReadCachedBytes(b));
    }
}
