using Pelmora.Platform.Rendering;

namespace Pelmora.Testing;

/// <summary>
/// Measures text with the window's real face (the default font the window resolves, advances read through the
/// shaping library) instead of the headless twin's fixed metrics, so a test sees lines break and texts run wide
/// where the window does. It also tells which code points the face has no glyph for. Falls back to the fixed
/// metrics where the face or the shaping library is missing.
/// </summary>
public sealed class ShapedTextEngine : ITextEngine, IDisposable
{
    private readonly MonospaceTextEngine fallback = new();
    private readonly Dictionary<Font, ShapingFace?> faces = [];
    private readonly string? defaultPath;

    public ShapedTextEngine(string? fontSetting = null) => defaultPath = FontLocator.Resolve(fontSetting);

    /// <summary>Whether a real face measures (false: the fixed metrics do).</summary>
    public bool Real => FaceOf(Font.Default) is not null;

    private ShapingFace? FaceOf(Font font)
    {
        if (faces.TryGetValue(font, out var face)) return face;
        var path = font.Path ?? (ReferenceEquals(font, Font.Default) ? defaultPath : font.Data is null ? FontLocator.Resolve(font.Name) : null);
        face = path is null ? null : ShapingFace.Open(path, quiet: true);
        faces[font] = face;
        return face;
    }

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size, FontStyle style)
    {
        if (text.Length == 0) return 0;
        if (FaceOf(font) is not { } face) return fallback.MeasureWidth(font, text, size, style);
        var w = face.Shape(text.ToString()).Advance * size;
        return (style & FontStyle.Bold) != 0 ? w + size / 24f : w;
    }

    public float LineHeight(Font font, float size) => size * 1.2f;

    /// <summary>The code points of <paramref name="text"/> (spaces and controls aside) the font's face has no glyph for, or that another face would draw for it (the window's fallback).</summary>
    public IReadOnlyList<int> Missing(Font font, string text)
    {
        if (FaceOf(font) is not { } face) return [];
        var missing = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x21 || char.IsControl((char)Math.Min(cp, 0xFFFF)) || cp is 0x200B or 0x200C or 0x200D or 0xFEFF) continue;
            // Devanagari is drawn from a face of its own where the default one lacks it, as the window does.
            if (cp <= 0xFFFF && ScriptRuns.IsDevanagari((char)cp) && FontLocator.ForCodepoint(cp) is not null) continue;
            if (!face.Covers(cp) && !missing.Contains(cp)) missing.Add(cp);
        }
        return missing;
    }

    public void Dispose()
    {
        foreach (var f in faces.Values) f?.Dispose();
        faces.Clear();
    }
}
