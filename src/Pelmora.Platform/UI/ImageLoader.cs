using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Pelmora.Platform.Device;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Images;
using Pelmora.Platform.Net;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>How one picture is loaded.</summary>
public sealed record ImageLoadOptions
{
    /// <summary>Shown from the start until the picture arrives.</summary>
    public Sprite? Loading { get; init; }

    /// <summary>Shown when the picture cannot be had (bad address, failed download, not a picture).</summary>
    public Sprite? Error { get; init; }

    /// <summary>Seconds over which the arrived picture fades in; 0 shows it at once.</summary>
    public float FadeSeconds { get; init; }

    /// <summary>Keep the picture on disk and take it from there next time.</summary>
    public bool UseCache { get; init; } = true;

    public int TimeoutSeconds { get; init; } = 60;
}

/// <summary>
/// Loads pictures from web addresses into images: the loading picture first, then the downloaded one
/// (optionally fading in), or the error picture. Pictures are kept in a disk cache whose file names are
/// the SHA-256 of the address, never the address itself. A newer load into the same image wins over an
/// older one still running; an image destroyed meanwhile is left alone. Main thread only.
/// </summary>
public sealed class ImageLoader
{
    private readonly Engine engine;
    private readonly ConditionalWeakTable<Image, object> latest = new();

    private ImageLoader(Engine engine) => this.engine = engine;

    public static ImageLoader For(Engine engine) => engine.GetService(static e => new ImageLoader(e));

    public static ImageLoader Current => For(Engine.Current);

    private string? cacheFolder;

    /// <summary>Where cached pictures live (default: "image-cache" in the data folder).</summary>
    public string CacheFolder
    {
        get => cacheFolder ??= Path.Combine(Application.Services.DataFolderPath, "image-cache");
        set => cacheFolder = value;
    }

    /// <summary>The cache file name of an address: its SHA-256 in hex.</summary>
    public static string CacheFileName(string address) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address))) + ".img";

    public string CachePath(string address) => Path.Combine(CacheFolder, CacheFileName(address));

    /// <summary>Starts loading; <paramref name="done"/> gets true when the picture was shown, false when the error picture was.</summary>
    public void Load(string? address, Image target, ImageLoadOptions? options = null, Action<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        options ??= new ImageLoadOptions();
        var token = new object();
        latest.AddOrUpdate(target, token);
        if (options.Loading is not null) Show(target, options.Loading, 0);

        if (!WebAddress.TryParse(address, out var uri))
        {
            EngineLog.Warning("image loader: not an http or https address");
            Finish(target, token, null, options, done);
            return;
        }
        if (options.UseCache && TryReadCache(address!) is { } cached)
        {
            Finish(target, token, cached, options, done);
            return;
        }

        var request = WebRequest.Get(uri.AbsoluteUri);
        request.TimeoutSeconds = options.TimeoutSeconds;
        request.MainThread = engine.MainThread;
        request.Completed += r =>
        {
            var texture = r.Texture;
            if (texture is null)
                EngineLog.Warning($"image loader: {WebAddress.ForLog(uri)} failed ({(r.Success ? "not a picture" : r.Error ?? r.Result.ToString())})");
            else if (options.UseCache) WriteCachedBytes(address!, r.Bytes);
            Finish(target, token, texture, options, done);
        };
        request.Send();
    }

    private void Finish(Image target, object token, Texture2D? texture, ImageLoadOptions options, Action<bool>? done)
    {
        if (!target || !latest.TryGetValue(target, out var current) || !ReferenceEquals(current, token)) return;
        if (texture is not null) Show(target, Sprite.FromTexture(texture), options.FadeSeconds);
        else if (options.Error is not null) Show(target, options.Error, 0);
        done?.Invoke(texture is not null);
    }

    private static void Show(Image target, Sprite sprite, float fadeSeconds)
    {
        target.Sprite = sprite;
        var fader = target.GetComponent<ImageFadeIn>();
        if (fadeSeconds > 0)
        {
            fader ??= target.GameObject.AddComponent<ImageFadeIn>();
            fader.Begin(target, fadeSeconds);
        }
        else
        {
            fader?.Stop();
            target.Alpha = 1f;
        }
    }

    private Texture2D? TryReadCache(string address)
    {
        var bytes = ReadCachedBytes(address);
        if (bytes is null) return null;
        var texture = ImageCodec.DecodeTexture(bytes);
        if (texture is null) DeleteCached(address); // damaged: fetch it again
        return texture;
    }

    /// <summary>The bytes kept for an address (pictures, animations); null when none are kept or they cannot be read.</summary>
    public byte[]? ReadCachedBytes(string address)
    {
        var path = CachePath(address);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"image cache cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps the bytes of an address; written whole or not at all, so a reader never sees half a file.</summary>
    public void WriteCachedBytes(string address, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var path = CachePath(address);
        try
        {
            Directory.CreateDirectory(CacheFolder);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"image cache cannot be written: {e.Message}");
        }
    }

    /// <summary>Forgets what is kept for an address (a file that no longer decodes), so the next load fetches it.</summary>
    public void DeleteCached(string address)
    {
        try
        {
            File.Delete(CachePath(address));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"image cache cannot be cleared: {e.Message}");
        }
    }
}

/// <summary>Fades an image's alpha from 0 to 1 (scaled time).</summary>
public sealed class ImageFadeIn : Component
{
    private Image? target;
    private float seconds;
    private float elapsed;

    public bool Running => target is not null;

    internal void Begin(Image image, float duration)
    {
        target = image;
        seconds = duration;
        elapsed = 0;
        image.Alpha = 0f;
    }

    internal void Stop() => target = null;

    protected internal override void Update()
    {
        if (target is null) return;
        elapsed += GameObject.Engine.Time.DeltaTime;
        target.Alpha = Math.Clamp(elapsed / seconds, 0f, 1f);
        if (elapsed >= seconds) target = null;
    }
}
