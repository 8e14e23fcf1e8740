using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Rendering;

/// <summary>One glyph of a shaped text: the face's glyph id, the char index its cluster starts at, and its advance and offsets (y up) in size units.</summary>
public readonly record struct ShapedGlyph(uint Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);

/// <summary>A text shaped into glyphs; advances and offsets are in size units (multiply by the font size for pixels).</summary>
public sealed record ShapedText(IReadOnlyList<ShapedGlyph> Glyphs, float Advance);

/// <summary>A glyph's coverage bitmap with its origin: <see cref="Left"/> right of the pen, <see cref="Top"/> above the baseline, in pixels.</summary>
public sealed record GlyphBitmap(int Width, int Height, byte[] Coverage, int Left, int Top);

/// <summary>
/// A font file opened in HarfBuzz: shapes texts into glyph ids and positions (cached per text; a text's shape at
/// any size is its shape in size units scaled) and fills glyph outlines by id. Size units follow the window's
/// drawing: a size of 1 spans the face's ascender to its descender.
/// </summary>
public sealed class ShapingFace : IDisposable
{
    /// <summary>Texts shaped and kept; past this the cache starts afresh (screens show far fewer texts).</summary>
    public const int CacheLimit = 4096;

    private readonly HarfBuzzSharp.Blob blob;
    private readonly HarfBuzzSharp.Face face;
    private readonly HarfBuzzSharp.Font font;
    private readonly HarfBuzzSharp.Buffer buffer = new();
    private readonly Dictionary<string, ShapedText> shaped = new(StringComparer.Ordinal);
    private readonly float unitsPerSize;

    private ShapingFace(string path, HarfBuzzSharp.Blob blob)
    {
        Path = path;
        this.blob = blob;
        face = new HarfBuzzSharp.Face(blob, 0);
        font = new HarfBuzzSharp.Font(face);
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        if (!font.TryGetHorizontalFontExtents(out var extents) || extents.Ascender - extents.Descender <= 0)
            extents = new HarfBuzzSharp.FontExtents { Ascender = face.UnitsPerEm * 4 / 5, Descender = -face.UnitsPerEm / 5 };
        unitsPerSize = extents.Ascender - extents.Descender;
        Ascender = extents.Ascender / unitsPerSize;
    }

    public string Path { get; }

    /// <summary>The baseline's distance below the top of a line of size 1.</summary>
    public float Ascender { get; }

    /// <summary>How many texts are shaped and kept.</summary>
    public int CachedCount => shaped.Count;

    /// <summary>How many times a text was shaped rather than found in the cache.</summary>
    public int ShapeCount { get; private set; }

    /// <summary>
    /// Opens the face for shaping: null (with a logged warning) when the shaping library is missing, or when the
    /// file or the font in it is (that warning left out when <paramref name="quiet"/>: the caller tries another face).
    /// </summary>
    public static ShapingFace? Open(string? path, bool quiet = false)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            if (!quiet) EngineLog.Warning($"No font file for text shaping ('{path}'); complex scripts are drawn unshaped.");
            return null;
        }
        if (libraryMissing) return null;
        try
        {
            var blob = LoadBlob(path);
            if (blob.Length == 0 || blob.FaceCount == 0)
            {
                blob.Dispose();
                if (!quiet) EngineLog.Warning($"'{path}' holds no font HarfBuzz can read; complex scripts are drawn unshaped.");
                return null;
            }
            return new ShapingFace(path, blob);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            EngineLog.Warning("The text shaping library (HarfBuzz) is not available; complex scripts are drawn unshaped: " + e.Message);
            libraryMissing = true;
            return null;
        }
    }

    // Once the library failed to load, every later face is drawn unshaped without another warning.
    private static bool libraryMissing;

    /// <summary>Reads the font file into HarfBuzz (replaceable in tests, e.g. to stand for a missing native library; setting it clears a failed load).</summary>
    internal static Func<string, HarfBuzzSharp.Blob> LoadBlob
    {
        get => loadBlob;
        set
        {
            loadBlob = value;
            libraryMissing = false;
        }
    }

    private static Func<string, HarfBuzzSharp.Blob> loadBlob = HarfBuzzSharp.Blob.FromFile;

    /// <summary>Whether the face has a glyph for the code point.</summary>
    public bool Covers(int codepoint) => NominalGlyph(codepoint) != 0;

    /// <summary>The glyph the face's character map gives the code point, before any shaping (0 when it has none).</summary>
    public uint NominalGlyph(int codepoint) => font.TryGetGlyph(codepoint, out var glyph) ? glyph : 0;

    /// <summary>The text's glyphs in visual order, from the cache after the first call for the same text.</summary>
    public ShapedText Shape(string text)
    {
        if (shaped.TryGetValue(text, out var known)) return known;
        ShapeCount++;
        buffer.ClearContents();
        buffer.ClusterLevel = HarfBuzzSharp.ClusterLevel.MonotoneGraphemes;
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var glyphs = new ShapedGlyph[infos.Length];
        var advance = 0f;
        for (var i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            glyphs[i] = new ShapedGlyph(infos[i].Codepoint, (int)infos[i].Cluster, p.XAdvance / unitsPerSize, p.XOffset / unitsPerSize, p.YOffset / unitsPerSize);
            advance += glyphs[i].Advance;
        }
        if (shaped.Count >= CacheLimit) shaped.Clear();
        var result = new ShapedText(glyphs, advance);
        shaped[text] = result;
        return result;
    }

    /// <summary>The glyph filled at the given size in pixels (null for a glyph without ink, such as a blank).</summary>
    public GlyphBitmap? Rasterise(uint glyph, float pixelSize)
    {
        if (!font.TryGetGlyphExtents(glyph, out var e) || e.Width == 0 || e.Height == 0) return null;
        var scale = pixelSize / unitsPerSize;
        // Extents: bearing from the pen, the top above the baseline, the height downwards (negative).
        var left = (int)MathF.Floor(e.XBearing * scale) - 1;
        var top = (int)MathF.Ceiling(e.YBearing * scale) + 1;
        var right = (int)MathF.Ceiling((e.XBearing + e.Width) * scale) + 1;
        var bottom = (int)MathF.Floor((e.YBearing + e.Height) * scale) - 1;
        var w = right - left + 1;
        var h = top - bottom + 1;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return null;
        var target = new Outline(new GlyphRasteriser(w, h), scale, left, top);
        var handle = GCHandle.Alloc(target);
        try
        {
            DrawInterop.DrawGlyph(font.Handle, glyph, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
            GC.KeepAlive(font); // its handle is all the native call holds
        }
        return new GlyphBitmap(w, h, target.Fill.Coverage(), left, top);
    }

    public void Dispose()
    {
        buffer.Dispose();
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }

    /// <summary>Outline callbacks in font units (y up) turned into bitmap pixels (y down).</summary>
    private sealed class Outline(GlyphRasteriser fill, float scale, int left, int top)
    {
        public GlyphRasteriser Fill { get; } = fill;
        public float X(float x) => x * scale - left;
        public float Y(float y) => top - y * scale;
    }

    /// <summary>HarfBuzz's outline API (the managed binding does not wrap it): one set of draw callbacks for every glyph.</summary>
    private static unsafe class DrawInterop
    {
        private const string Library = "libHarfBuzzSharp";
        private static IntPtr funcs;

        [DllImport(Library)] private static extern IntPtr hb_draw_funcs_create();
        [DllImport(Library)] private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);
        [DllImport(Library)] private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
        [DllImport(Library)] private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
        [DllImport(Library)] private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
        [DllImport(Library)] private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
        [DllImport(Library)] private static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr user, IntPtr destroy);
        [DllImport(Library)] private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);

        public static void DrawGlyph(IntPtr font, uint glyph, IntPtr data)
        {
            if (funcs == IntPtr.Zero)
            {
                var f = hb_draw_funcs_create();
                hb_draw_funcs_set_move_to_func(f, &MoveTo, IntPtr.Zero, IntPtr.Zero);
                hb_draw_funcs_set_line_to_func(f, &LineTo, IntPtr.Zero, IntPtr.Zero);
                hb_draw_funcs_set_quadratic_to_func(f, &QuadraticTo, IntPtr.Zero, IntPtr.Zero);
                hb_draw_funcs_set_cubic_to_func(f, &CubicTo, IntPtr.Zero, IntPtr.Zero);
                hb_draw_funcs_set_close_path_func(f, &ClosePath, IntPtr.Zero, IntPtr.Zero);
                hb_draw_funcs_make_immutable(f);
                funcs = f;
            }
            hb_font_draw_glyph(font, glyph, funcs, data);
        }

        private static Outline Of(IntPtr data) => (Outline)GCHandle.FromIntPtr(data).Target!;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
        {
            var o = Of(data);
            o.Fill.MoveTo(o.X(x), o.Y(y));
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
        {
            var o = Of(data);
            o.Fill.LineTo(o.X(x), o.Y(y));
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void QuadraticTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
        {
            var o = Of(data);
            o.Fill.QuadraticTo(o.X(cx), o.Y(cy), o.X(x), o.Y(y));
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
        {
            var o = Of(data);
            o.Fill.CubicTo(o.X(c1x), o.Y(c1y), o.X(c2x), o.Y(c2y), o.X(x), o.Y(y));
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Of(data).Fill.ClosePath();
    }
}
