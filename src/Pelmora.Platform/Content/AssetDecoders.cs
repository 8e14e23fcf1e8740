using System.Collections.Concurrent;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Content;

/// <summary>
/// How stored assets become typed objects: one decoder per type (textures, sprites, audio clips and fonts are
/// registered by the rendering and audio layers). A decoder gets the stored asset and returns null when it
/// cannot make that type from it. Decoders only read data; nothing in a bundle is ever executed.
/// </summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<Type, Func<AssetData, object?>> decoders = new()
    {
        [typeof(TextAsset)] = static a => new TextAsset(a.Name, a.Bytes),
        [typeof(string)] = static a => System.Text.Encoding.UTF8.GetString(a.Bytes),
        [typeof(byte[])] = static a => a.Bytes.ToArray(),
        [typeof(Texture2D)] = static a => RenderingDecoders.Texture(a),
        [typeof(Sprite)] = static a => RenderingDecoders.Sprite(a),
        [typeof(Font)] = static a => RenderingDecoders.Font(a),
        [typeof(AudioClip)] = static a => RenderingDecoders.Audio(a),
    };

    public static void Register<T>(Func<AssetData, T?> decode) where T : class =>
        decoders[typeof(T)] = a => decode(a);

    public static bool IsRegistered(Type type) => decoders.ContainsKey(type);

    public static bool Unregister<T>() where T : class => decoders.TryRemove(typeof(T), out _);

    internal static Func<AssetData, object?>? For(Type type) =>
        decoders.TryGetValue(type, out var d) ? d : null;
}
