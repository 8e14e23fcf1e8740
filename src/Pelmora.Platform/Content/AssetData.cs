namespace Pelmora.Platform.Content;

/// <summary>Kinds of asset a bundle's manifest names.</summary>
public static class AssetKinds
{
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Font = "font";
    public const string Text = "text";
    public const string Bytes = "bytes";
}

/// <summary>One asset of a bundle as stored: its name, kind, bytes and the manifest's extra properties (pivot, pixels per unit…).</summary>
public sealed record AssetData(string Name, string Kind, byte[] Bytes, IReadOnlyDictionary<string, string> Properties)
{
    public string? Property(string name) => Properties.GetValueOrDefault(name);
}

/// <summary>A text resource; its raw bytes are kept as stored.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public override string ToString() => Text;
}
