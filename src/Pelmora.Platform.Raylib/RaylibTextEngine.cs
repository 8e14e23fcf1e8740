using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pelmora.Platform.Raylib;

/// <summary>
/// Measures and draws text with TTF faces through Raylib. A face is loaded with Latin, Latin-1, the rupee
/// sign and the other common symbols; when a text brings codepoints the loaded set lacks, the face is
/// loaded again with them added. Devanagari is shaped with HarfBuzz (the main face when it has the script,
/// else the system's Devanagari face) and drawn by glyph id from a glyph atlas; without the shaping library
/// or a face it is drawn code point by code point as Raylib loads it.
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

        /// <summary>The face of <see cref="Font.Default"/>: shapes are drawn from a white corner of its atlas.</summary>
        public bool DrawsShapes;
    }

    private readonly Dictionary<Font, Face> faces = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Font> fontsByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Font, string?> paths = new(ReferenceEqualityComparer.Instance);
    private readonly GlyphAtlas atlas = new();
    private readonly ScriptRuns scripts;
    private readonly string? defaultPath;

    /// <param name="defaultFontPath">The face of <see cref="Font.Default"/>.</param>
    /// <param name="shaping">Off draws complex scripts code point by code point (the fallback without HarfBuzz).</param>
    public RaylibTextEngine(string? defaultFontPath, bool shaping = true)
    {
        defaultPath = defaultFontPath;
        scripts = new ScriptRuns(shaping);
    }

    private string? PathOf(Font font)
    {
        if (paths.TryGetValue(font, out var known)) return known;
        var path = font.Path ?? (ReferenceEquals(font, Font.Default) ? defaultPath : font.Data is null ? FontLocator.Resolve(font.Name) : null);
        paths[font] = path;
        return path;
    }

    private static IEnumerable<int> BaseCodepoints()
    {
        for (var c = 0x20; c <= 0x7E; c++) yield return c;
        for (var c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (var c in new[] { 0x20B9, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2713, 0x00D7 }) yield return c;
    }

    private Face FaceOf(Font font)
    {
        if (faces.TryGetValue(font, out var f)) return f;
        var path = PathOf(font);
        f = new Face { Path = path, Data = font.Data, DrawsShapes = ReferenceEquals(font, Font.Default) };
        f.Codepoints.UnionWith(BaseCodepoints());
        faces[font] = f;
        return f;
    }

    private static void Load(Face f)
    {
        if (f.Loaded)
        {
            // Draws queued with the old atlas go first; shapes fall back to the built-in white until the new one is in.
            Rlgl.DrawRenderBatchActive();
            if (f.DrawsShapes) RL.SetShapesTexture(default, default);
            if (!IsBuiltIn(f.Font)) RL.UnloadFont(f.Font);
        }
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
        // Raylib draws shapes from a white corner of its built-in font's atlas, so every switch between the UI's
        // text and a panel began a new draw call. The atlas of a loaded face has a 3×3 white corner too (its
        // bottom right): shapes drawn from it batch with the text (fewer draw calls, cheaper under a software renderer).
        if (f.DrawsShapes && !IsBuiltIn(f.Font))
        {
            var t = f.Font.Texture;
            RL.SetShapesTexture(t, new Raylib_cs.Rectangle(t.Width - 2, t.Height - 2, 1, 1));
        }
    }

    private static bool IsBuiltIn(Raylib_cs.Font font) => font.Texture.Id == RL.GetFontDefault().Texture.Id;

    /// <summary>Makes sure every codepoint of the text has a glyph in the face's atlas (a new face loads once, with the text's).</summary>
    private Face Prepare(Font font, ReadOnlySpan<char> text)
    {
        var f = FaceOf(font);
        var missing = !f.Loaded;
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
        // Latin (most text) stays one run of its own face, measured straight from the span.
        if (!HasDevanagari(text)) w = MeasureUnshaped(Prepare(font, text), text, size);
        else
            foreach (var (segment, face, shaper) in Segments(font, text.ToString()))
                w += shaper is not null ? shaper.Shape(segment).Advance * size : MeasureUnshaped(Prepare(face, segment), segment, size);
        return (style & FontStyle.Bold) != 0 ? w + size / 24f : w;
    }

    private static bool HasDevanagari(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (ScriptRuns.IsDevanagari(c)) return true;
        return false;
    }

    // One UTF-8 buffer for every call on the main thread: Raylib reads a zero-terminated string.
    private byte[] utf8 = new byte[256];

    private unsafe float MeasureUnshaped(Face f, ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* p = utf8) return RL.MeasureTextEx(f.Font, (sbyte*)p, size, 0).X;
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < max) utf8 = new byte[max * 2];
        var n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }

    /// <summary>Draws a run of one face unshaped, <paramref name="pen"/> from the run's corner; returns its advance.</summary>
    private unsafe float DrawUnshaped(in TextRun run, Face f, ReadOnlySpan<char> segment, Vector2 top, float pen, Raylib_cs.Color color)
    {
        var position = run.Position + Rotate(top + new Vector2(pen, 0), run.Rotation);
        Encode(segment);
        fixed (byte* p = utf8)
        {
            RL.DrawTextPro(f.Font, (sbyte*)p, position, run.Origin, run.Rotation, run.Size, 0, color);
            var bold = (run.Style & FontStyle.Bold) != 0;
            if (bold)
                RL.DrawTextPro(f.Font, (sbyte*)p, position + Rotate(new Vector2(run.Size / 24f, 0), run.Rotation), run.Origin, run.Rotation, run.Size, 0, color);
            var advance = RL.MeasureTextEx(f.Font, (sbyte*)p, run.Size, 0).X;
            PixelsDrawn += (double)advance * run.Size * (bold ? 2 : 1);
            return advance;
        }
    }

    /// <summary>The runs of a text with Devanagari, each with the Raylib face that draws it unshaped and its shaper where it is shaped.</summary>
    private IEnumerable<(string text, Font face, ShapingFace? shaper)> Segments(Font font, string text)
    {
        var own = PathOf(font);
        foreach (var run in scripts.Split(own, text))
            yield return (run.Text, run.FacePath is { } path && path != own ? FontAt(path) : font, run.Shaper);
    }

    private Font FontAt(string path)
    {
        if (!fontsByPath.TryGetValue(path, out var font)) fontsByPath[path] = font = Font.FromFile(path);
        return font;
    }

    /// <summary>
    /// Pixels the glyph cells of every text drawn so far cover (a run's advance times its size): what text costs a
    /// software renderer's fill, for the benchmarks.
    /// </summary>
    public double PixelsDrawn { get; private set; }

    public float LineHeight(Font font, float size) => size * 1.2f;

    public void Draw(in TextRun run, IRenderer renderer)
    {
        if (string.IsNullOrEmpty(run.Text)) return;
        var color = RaylibRenderer.ToRaylib(run.Color);
        // Glyph cells are as tall as the size; centre them in the line.
        var top = new Vector2(0, run.Size * 0.1f);
        if (!HasDevanagari(run.Text))
        {
            DrawUnshaped(run, Prepare(run.Font, run.Text), run.Text, top, 0, color);
            return;
        }
        var pen = 0f;
        foreach (var (segment, face, shaper) in Segments(run.Font, run.Text))
        {
            if (shaper is not null)
            {
                var shaped = shaper.Shape(segment);
                DrawShaped(run, renderer, shaper, shaped, top + new Vector2(pen, 0));
                if ((run.Style & FontStyle.Bold) != 0) DrawShaped(run, renderer, shaper, shaped, top + new Vector2(pen + run.Size / 24f, 0));
                pen += shaped.Advance * run.Size;
                continue;
            }
            pen += DrawUnshaped(run, Prepare(face, segment), segment, top, pen, color);
        }
    }

    /// <summary>Draws shaped glyphs from the atlas, <paramref name="offset"/> from the run's corner before its rotation.</summary>
    private void DrawShaped(in TextRun run, IRenderer renderer, ShapingFace shaper, ShapedText shaped, Vector2 offset)
    {
        // Fill every new glyph first, so the atlas is uploaded once for the run.
        Span<GlyphAtlas.Entry> entries = shaped.Glyphs.Count <= 64 ? stackalloc GlyphAtlas.Entry[shaped.Glyphs.Count] : new GlyphAtlas.Entry[shaped.Glyphs.Count];
        var resets = atlas.Resets;
        for (var i = 0; i < entries.Length; i++) entries[i] = atlas.Get(shaper, shaped.Glyphs[i].Glyph);
        // A full atlas that started afresh meanwhile moved the glyphs fetched before: fetch them again.
        if (atlas.Resets != resets)
            for (var i = 0; i < entries.Length; i++) entries[i] = atlas.Get(shaper, shaped.Glyphs[i].Glyph);
        var k = run.Size / GlyphAtlas.PixelSize;
        var baseline = offset.Y + shaper.Ascender * run.Size;
        var pen = offset.X;
        for (var i = 0; i < entries.Length; i++)
        {
            var g = shaped.Glyphs[i];
            var e = entries[i];
            if (e.Source.Width > 0)
            {
                var local = new Vector2(pen + g.OffsetX * run.Size + e.Left * k, baseline - g.OffsetY * run.Size - e.Top * k);
                var dest = new Rect(run.Position.X, run.Position.Y, e.Source.Width * k, e.Source.Height * k);
                renderer.DrawTexture(atlas.Texture, e.Source, dest, run.Origin - local, run.Rotation, run.Color);
                PixelsDrawn += (double)dest.Width * dest.Height;
            }
            pen += g.Advance * run.Size;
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
        RL.SetShapesTexture(default, default);
        foreach (var f in faces.Values)
            if (f.Loaded && !IsBuiltIn(f.Font)) RL.UnloadFont(f.Font);
        faces.Clear();
        scripts.Dispose();
    }
}
