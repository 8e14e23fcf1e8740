/*
 * Runs the image loader against a local web server and a temporary cache folder. Load returns
 * before the picture arrives, so the tests step the host until the callback reports success or
 * failure, and then look at the image, the folder and the server's hit count. The constructor
 * points the engine's loader at the folder before a test loads something. xUnit makes a new
 * instance for each test, so cached files and hit counts do not carry over.
 */
using Pelmora.Platform.Images;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

[Collection("Engine")]
public sealed class ImageLoaderTests : SteppedEngineTest, IDisposable
{
    private readonly LocalHttpServer http = new();
    private readonly string cache = Directory.CreateTempSubdirectory("pelmora-images-").FullName;
    private readonly string baseUrl;
    /// <summary>
    /// Three by two pixels at four bytes each make the 24 bytes. A width of 3 tells this picture
    /// from the two placeholders, which are 1 × 1.
    /// </summary>
    private readonly byte[] png = ImageCodec.EncodePng(new DecodedImage(3, 2, Enumerable.Repeat((byte)90, 24).ToArray()));
    private readonly Sprite loading = Sprite.FromTexture(Texture2D.Solid(1, 1, Color.Grey), name: "loading");
    private readonly Sprite error = Sprite.FromTexture(Texture2D.Solid(1, 1, Color.Red), name: "error");

    public ImageLoaderTests()
    {
        baseUrl = http.Url("/");
        http.Bytes("/avatar.png", png).Bytes("/page.html", "<html></html>"u8.ToArray());
        ImageLoader.For(engine).CacheFolder = cache;
    }

    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(cache, recursive: true);
    }

    private Image NewImage() => Pelmora.Platform.UI.UI.Create(engine, "Avatar").AddComponent<Image>();

    /// <summary>
    /// Null means that the callback has not run. Should the wait end without it, the null fails
    /// Assert.True and Assert.False alike.
    /// </summary>
    private bool? LoadAndWait(string address, Image image, ImageLoadOptions options)
    {
        bool? result = null;
        ImageLoader.For(engine).Load(address, image, options, ok => result = ok);
        Pump.Until(host, () => result is not null, 0.02);
        return result;
    }

    [Fact]
    public void Cache_names_are_hashes_of_the_address()
    {
        var name = ImageLoader.CacheFileName("https://cdn.example.org/u/42.png?token=abc");
        Assert.Matches("^[0-9a-f]{64}\\.img$", name);
        Assert.DoesNotContain("example", name);
        Assert.Equal(name, ImageLoader.CacheFileName("https://cdn.example.org/u/42.png?token=abc"));
        Assert.NotEqual(name, ImageLoader.CacheFileName("https://cdn.example.org/u/43.png?token=abc"));
    }

    [Fact]
    public void A_picture_shows_the_loading_picture_first_then_arrives_and_is_taken_from_the_cache_later()
    {
        var image = NewImage();
        var options = new ImageLoadOptions { Loading = loading, Error = error, FadeSeconds = 0.2f };
        bool? result = null;
        ImageLoader.For(engine).Load(baseUrl + "avatar.png", image, options, ok => result = ok);
        Assert.Same(loading, image.Sprite);

        Pump.Until(host, () => result is not null, 0.02);
        Assert.True(result);
        Assert.Equal((3, 2), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.True(image.Alpha < 1f);                       // fading in
        // Twelve frames of 0.02 s make 0.24 s, just past the 0.2 s fade.
        host.StepFrames(12, 0.02);
        Assert.Equal(1f, image.Alpha);
        Assert.True(File.Exists(Path.Combine(cache, ImageLoader.CacheFileName(baseUrl + "avatar.png"))));

        var again = NewImage();
        Assert.True(LoadAndWait(baseUrl + "avatar.png", again, options with { FadeSeconds = 0 }));
        Assert.Equal(1, http.Hits("/avatar.png"));          // the second came from the disk
        Assert.Equal(3, again.Sprite!.Texture.Width);
    }

    [Theory]
    [InlineData("missing.png")]
    [InlineData("page.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Failures_show_the_error_picture_and_cache_nothing(string address)
    {
        var image = NewImage();
        // Plain file names go behind the server's address; the empty address and the one with a
        // colon are passed as they are.
        var full = address.Contains(':') || address.Length == 0 ? address : baseUrl + address;
        Assert.False(LoadAndWait(full, image, new ImageLoadOptions { Loading = loading, Error = error }));
        Assert.Same(error, image.Sprite);
        // The server does deliver page.html, so its bytes must be recognised as no picture before
        // they could be stored.
        Assert.Empty(Directory.GetFiles(cache));
    }

    [Fact]
    public void A_newer_load_into_the_same_image_wins_and_a_damaged_cache_file_is_fetched_again()
    {
        // Planted under the name the loader will look up, so the later load meets a cache file it
        // cannot decode.
        File.WriteAllText(Path.Combine(cache, ImageLoader.CacheFileName(baseUrl + "avatar.png")), "garbage");
        var image = NewImage();
        ImageLoader.For(engine).Load(baseUrl + "missing.png", image, new ImageLoadOptions { Error = error });
        Assert.True(LoadAndWait(baseUrl + "avatar.png", image, new ImageLoadOptions { Error = error }));
        // LoadAndWait watched only the newer load; the host runs on to give the older one time to
        // fail.
        Pump.For(host, 100, 0.02);
        Assert.Equal(3, image.Sprite!.Texture.Width);           // the older failure did not overwrite it
        Assert.True(http.Hits("/avatar.png") > 0);
    }
}
