using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Content;

/// <summary>
/// Decoders for the rendering and audio types. Pictures ("texture" and "sprite" assets) decode to textures; a sprite is
/// the whole texture with the manifest's "pivotX"/"pivotY" (default the centre) and "pixelsPerUnit" (default 100).
/// Fonts are kept as their bytes for the backend to load.
/// </summary>
internal static class RenderingDecoders
{
    public static Texture2D? Texture(AssetData a)
    {
        if (a.Kind is not (AssetKinds.Texture or AssetKinds.Sprite)) return null;
        var t = new Texture2D(1, 1) { Name = a.Name };
        return t.LoadImage(a.Bytes) ? t : null;
    }

    public static Sprite? Sprite(AssetData a)
    {
        var texture = Texture(a);
        if (texture is null) return null;
        var pivot = new Vector2(Number(a, "pivotX", 0.5f), Number(a, "pivotY", 0.5f));
        var ppu = Number(a, "pixelsPerUnit", 100f);
        return Rendering.Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, ppu > 0 ? ppu : 100f, default, a.Name);
    }

    public static Font? Font(AssetData a) =>
        a.Kind == AssetKinds.Font && a.Bytes.Length > 0 ? Rendering.Font.FromBytes(a.Bytes, a.Name) : null;

    /// <summary>WAV or OGG sound assets; anything else is no clip.</summary>
    public static AudioClip? Audio(AssetData a)
    {
        if (a.Kind != AssetKinds.Audio) return null;
        try { return AudioClip.FromBytes(a.Bytes, a.Name); }
        catch (InvalidDataException) { return null; }
    }

    private static float Number(AssetData a, string name, float fallback) =>
        float.TryParse(a.Property(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;
}
