using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pelmora.Platform.Raylib;

/// <summary>
/// Measures and draws text with TTF faces through Raylib. A face is loaded with Latin, Latin-1, the rupee
/// sign and the other common symbols; when a text brings codepoints the loaded set lacks, the face is
/// loaded again with them added.
/// </summary>
public sealed class RaylibTextEngine : ITextEngine, IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled when drawn.</summary>
    public const int AtlasSize = 64;

    private sealed class Face
    {
        public required string? Path { get; init; }
        public required byte[]? Data { get; init; }
        public Raylib_cs.Font Font;
        public readonly HashSet<int> Codepoints = [];
        public bool Loaded;
    }

    private readonly Dictionary<Font, Face> faces = new(ReferenceEqualityComparer.Instance);
    private readonly string? defaultPath;
    private Font? devanagari;
    private bool devanagariLooked;

    public RaylibTextEngine(string? defaultFontPath) => defaultPath = defaultFontPath;

    private static IEnumerable<int> BaseCodepoints()
    {
        for (var c = 0x20; c <= 0x7E; c++) yield return c;
        for (var c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (var c in new[] { 0x20B9, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2713, 0x00D7 }) yield return c;
    }

    private Face FaceOf(Font font)
    {
        if (faces.TryGetValue(font, out var f)) return f;
        var path = font.Path ?? (ReferenceEquals(font, Font.Default) ? defaultPath : FontLocator.Resolve(font.Name));
        f = new Face { Path = path, Data = font.Data };
        f.Codepoints.UnionWith(BaseCodepoints());
        faces[font] = f;
        Load(f);
        return f;
    }

    private static void Load(Face f)
    {
        if (f.Loaded) RL.UnloadFont(f.Font);
        var cps = f.Codepoints.ToArray();
        if (f.Data is not null) f.Font = RL.LoadFontFromMemory(".ttf", f.Data, AtlasSize, cps, cps.Length);
        else if (f.Path is not null) f.Font = RL.LoadFontEx(f.Path, AtlasSize, cps, cps.Length);
        else f.Font = RL.GetFontDefault();
        if (f.Font.GlyphCount == 0)
        {
            EngineLog.Warning($"Font '{f.Path}' could not be loaded; using the built-in font.");
            f.Font = RL.GetFontDefault();
        }
        RL.SetTextureFilter(f.Font.Texture, Raylib_cs.TextureFilter.Bilinear);
        f.Loaded = true;
    }

    /// <summary>Makes sure every codepoint of the text has a glyph in the face's atlas.</summary>
    private Face Prepare(Font font, ReadOnlySpan<char> text)
    {
        var f = FaceOf(font);
        var missing = false;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (f.Codepoints.Add(cp)) missing = true;
        }
        if (missing) Load(f);
        return f;
    }

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size, FontStyle style)
    {
        if (text.Length == 0) return 0;
        var w = 0f;
        foreach (var (segment, face) in Segments(font, text.ToString()))
            w += RL.MeasureTextEx(Prepare(face, segment).Font, segment, size, 0).X;
        return (style & FontStyle.Bold) != 0 ? w + size / 24f : w;
    }

    private static bool IsDevanagari(char c) => c is >= '\u0900' and <= '\u097F' or >= '\uA8E0' and <= '\uA8FF';

    /// <summary>
    /// Splits a run into stretches for the face and for the system's Devanagari face (the main faces lack
    /// those glyphs). Letters are not shaped: conjuncts show as their parts until a shaping engine is added.
    /// </summary>
    private IEnumerable<(string text, Font face)> Segments(Font font, string text)
    {
        var fallback = DevanagariFace();
        if (fallback is null || !text.Any(IsDevanagari))
        {
            yield return (text, font);
            yield break;
        }
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && IsDevanagari(text[i]) == IsDevanagari(text[start])) continue;
            var piece = text[start..i];
            yield return (piece, IsDevanagari(text[start]) ? fallback : font);
            start = i;
        }
    }

    private Font? DevanagariFace()
    {
        if (devanagariLooked) return devanagari;
        devanagariLooked = true;
        var path = FontLocator.ForCodepoint(0x0915);
        devanagari = path is null ? null : Font.FromFile(path);
        return devanagari;
    }

    public float LineHeight(Font font, float size) => size * 1.2f;

    public void Draw(in TextRun run)
    {
        if (string.IsNullOrEmpty(run.Text)) return;
        var color = RaylibRenderer.ToRaylib(run.Color);
        // Glyph cells are as tall as the size; centre them in the line.
        var position = run.Position + Rotate(new Vector2(0, run.Size * 0.1f), run.Rotation);
        foreach (var (segment, face) in Segments(run.Font, run.Text))
        {
            var f = Prepare(face, segment);
            RL.DrawTextPro(f.Font, segment, position, run.Origin, run.Rotation, run.Size, 0, color);
            if ((run.Style & FontStyle.Bold) != 0)
                RL.DrawTextPro(f.Font, segment, position + Rotate(new Vector2(run.Size / 24f, 0), run.Rotation), run.Origin, run.Rotation, run.Size, 0, color);
            position += Rotate(new Vector2(RL.MeasureTextEx(f.Font, segment, run.Size, 0).X, 0), run.Rotation);
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var r = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }

    public void Dispose()
    {
        foreach (var f in faces.Values)
            if (f.Loaded && f.Font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(f.Font);
        faces.Clear();
    }
}
