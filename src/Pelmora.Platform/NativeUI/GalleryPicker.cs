using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Images;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.NativeUI;

[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The gallery's permission state, named as the client's picker code names it; not a permission type.")]
public enum GalleryPermission { Denied, Granted }

/// <summary>
/// The gallery picker. On the desktop the "chosen" picture is the path given with <see cref="ChoosePath"/>
/// (the developer console) or the setting "Device:GalleryImage"; with neither, or when the file is missing,
/// the pick counts as cancelled. The permission result comes back at once, the path on the next frame.
/// </summary>
public sealed class GalleryPicker
{
    private readonly Engine engine;
    private string? chosen;

    private GalleryPicker(Engine engine) => this.engine = engine;

    public static GalleryPicker For(Engine engine) => engine.GetService(static e => new GalleryPicker(e));

    public static GalleryPicker Current => For(Engine.Current);

    /// <summary>The file the next pick returns (once).</summary>
    public void ChoosePath(string? path) => chosen = path;

    public GalleryPermission PickImage(string mimeType, string title, Action<string?> onPicked)
    {
        var path = chosen ?? AppSettings.Current.Get("Device:GalleryImage");
        chosen = null;
        engine.MainThread.Post(() =>
        {
            if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
            {
                if (!string.IsNullOrWhiteSpace(path)) EngineLog.Warning($"gallery: no file at {path}");
                onPicked(null);
            }
            else onPicked(Path.GetFullPath(path));
        });
        return GalleryPermission.Granted;
    }

    /// <summary>Loads a picture file into a readable texture whose larger side is at most <paramref name="maxSize"/>; null when it cannot.</summary>
    public static Texture2D? LoadImageAtPath(string path, int maxSize)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning($"gallery: {path} cannot be read ({e.Message})");
            return null;
        }
        var image = ImageCodec.Decode(bytes);
        if (image is null) return null;
        image = ImageCodec.FitWithin(image, Math.Max(1, maxSize));
        var texture = Texture2D.FromRgba(image.Width, image.Height, image.Rgba);
        texture.Name = Path.GetFileNameWithoutExtension(path);
        return texture;
    }
}
