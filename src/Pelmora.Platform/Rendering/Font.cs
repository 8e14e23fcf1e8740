namespace Pelmora.Platform.Rendering;

/// <summary>
/// A font by family name, file or bytes. The backend loads the face and the glyphs each text needs;
/// <see cref="Default"/> is resolved from the system's fonts (or the font setting).
/// </summary>
public sealed class Font
{
    private Font(string name, string? path, byte[]? data)
    {
        Name = name;
        Path = path;
        Data = data;
    }

    public static Font Default { get; } = new("Default", null, null);

    public static Font FromFamily(string family) => new(family, null, null);
    public static Font FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), path, null);
    public static Font FromBytes(byte[] ttf, string name) => new(name, null, ttf);

    public string Name { get; }
    public string? Path { get; }
    public byte[]? Data { get; }

    /// <summary>The backend's loaded face.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"Font '{Name}'";
}

/// <summary>
/// Measures text for layout. The window's backend measures with the real faces; the headless twin uses
/// fixed metrics so layouts are predictable in tests. Widths are of shaped text: a cluster (a letter with its
/// marks, a conjunct) is measured whole, and callers cut texts only at <see cref="TextClusters"/> boundaries.
/// </summary>
public interface ITextEngine
{
    /// <summary>Advance width of a run of text without line breaks.</summary>
    float MeasureWidth(Font font, ReadOnlySpan<char> text, float size, FontStyle style);

    /// <summary>Distance between two baselines at line spacing 1.</summary>
    float LineHeight(Font font, float size);
}

/// <summary>
/// Fixed metrics: every cluster (a letter with its marks; a conjunct such as "क्ष", shaped as one) advances half the
/// font size (bold 10% more); lines are 1.2 × size apart.
/// </summary>
public sealed class MonospaceTextEngine : ITextEngine
{
    public const float AdvanceFactor = 0.5f;
    public const float LineFactor = 1.2f;

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size, FontStyle style)
    {
        var w = TextClusters.Count(text) * size * AdvanceFactor;
        return (style & FontStyle.Bold) != 0 ? w * 1.1f : w;
    }

    public float LineHeight(Font font, float size) => size * LineFactor;
}
