using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Pelmora.Platform.Images;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tests.UI;

[Collection("Engine")]
public sealed class ImageLoaderTests : SteppedEngineTest, IDisposable
{
    private readonly HttpListener http = new();
    private readonly ConcurrentQueue<string> hits = new();
    private readonly string cache = Directory.CreateTempSubdirectory("pelmora-images-").FullName;
    private readonly string baseUrl;
    private readonly byte[] png = ImageCodec.EncodePng(new DecodedImage(3, 2, Enumerable.Repeat((byte)90, 24).ToArray()));
    private readonly Sprite loading = Sprite.FromTexture(Texture2D.Solid(1, 1, Color.Grey), name: "loading");
    private readonly Sprite error = Sprite.FromTexture(Texture2D.Solid(1, 1, Color.Red), name: "error");

    public ImageLoaderTests()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseUrl = $"http://127.0.0.1:{port}/";
        http.Prefixes.Add(baseUrl);
        http.Start();
        _ = Task.Run(Serve);
        ImageLoader.For(engine).CacheFolder = cache;
    }

    private async Task Serve()
    {
        while (http.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await http.GetContextAsync(); } catch { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            hits.Enqueue(path);
            var (status, body) = path switch
            {
                "/avatar.png" => (200, png),
                "/page.html" => (200, "<html></html>"u8.ToArray()),
                _ => (404, "missing"u8.ToArray()),
            };
            ctx.Response.StatusCode = status;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        http.Close();
        Directory.Delete(cache, recursive: true);
    }

    private Image NewImage() => Pelmora.Platform.UI.UI.Create(engine, "Avatar").AddComponent<Image>();

    private bool? LoadAndWait(string address, Image image, ImageLoadOptions options)
    {
        bool? result = null;
        ImageLoader.For(engine).Load(address, image, options, ok => result = ok);
        for (var i = 0; i < 500 && result is null; i++) { clock.Advance(0.02); engine.Tick(); if (result is null) Thread.Sleep(2); }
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

        for (var i = 0; i < 500 && result is null; i++) { clock.Advance(0.02); engine.Tick(); if (result is null) Thread.Sleep(2); }
        Assert.True(result);
        Assert.Equal((3, 2), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.True(image.Alpha < 1f);                       // fading in
        for (var i = 0; i < 12; i++) { clock.Advance(0.02); engine.Tick(); }
        Assert.Equal(1f, image.Alpha);
        Assert.True(File.Exists(Path.Combine(cache, ImageLoader.CacheFileName(baseUrl + "avatar.png"))));

        var again = NewImage();
        Assert.True(LoadAndWait(baseUrl + "avatar.png", again, options with { FadeSeconds = 0 }));
        Assert.Single(hits, h => h == "/avatar.png");       // the second came from the disk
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
        var full = address.Contains(':') || address.Length == 0 ? address : baseUrl + address;
        Assert.False(LoadAndWait(full, image, new ImageLoadOptions { Loading = loading, Error = error }));
        Assert.Same(error, image.Sprite);
        Assert.Empty(Directory.GetFiles(cache));
    }

    [Fact]
    public void A_newer_load_into_the_same_image_wins_and_a_damaged_cache_file_is_fetched_again()
    {
        File.WriteAllText(Path.Combine(cache, ImageLoader.CacheFileName(baseUrl + "avatar.png")), "garbage");
        var image = NewImage();
        ImageLoader.For(engine).Load(baseUrl + "missing.png", image, new ImageLoadOptions { Error = error });
        Assert.True(LoadAndWait(baseUrl + "avatar.png", image, new ImageLoadOptions { Error = error }));
        for (var i = 0; i < 50; i++) { clock.Advance(0.02); engine.Tick(); Thread.Sleep(1); }
        Assert.Equal(3, image.Sprite!.Texture.Width);           // the older failure did not overwrite it
        Assert.Contains("/avatar.png", hits);
    }
}
