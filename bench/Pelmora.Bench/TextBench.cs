/*
 * Times two things and prints the results to the console. RunScreens builds two UiBench cases that
 * differ only in their texts, each with its own ShapingMeasure as text engine, then steps them
 * alternately so that drift in the machine's speed reaches both. RunRasterisers shapes a Hindi
 * sample to get glyph ids, times the managed fill on them and passes the same ids and its own
 * figure to FreeType.Compare, which prints the other side and the ratio. Every per-glyph figure is
 * the median of 20 passes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Bench;

/// <summary>
/// The Hindi-heavy screen beside the Latin one (the same 500 elements, Devanagari shaped with HarfBuzz as the
/// window measures it), and the glyph rasterisers compared by glyph id: HarfBuzz's outlines filled by the
/// platform's own scanline fill against FreeType (the system's libfreetype, where present).
/// </summary>
public static class TextBench
{
    /// <summary>
    /// Keeps the markup and number pattern of UiBench.Latin, so the two screens differ in script
    /// and not in structure. Label 3 reads #3 and ₹30 in both.
    /// </summary>
    public static readonly UiBench.Texts Hindi = new(i => $"प्रतियोगिता <b>#{i}</b> ₹{i * 10} जीतें", "जुड़ें");

    /// <summary>Measures as the window does: Devanagari runs by their shaped advance, other text with fixed metrics.</summary>
    private sealed class ShapingMeasure : ITextEngine, IDisposable
    {
        private readonly ScriptRuns runs = new(shaping: true);
        private readonly MonospaceTextEngine fixedWidth = new();

        public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size, FontStyle style)
        {
            // Sums the runs in order. A shaped run's advance is per unit of font size, hence the
            // multiplication by size; a run without a shaper already comes back from the
            // fixed-width engine at the requested size.
            var w = 0f;
            foreach (var run in runs.Split(null, text.ToString()))
                w += run.Shaper is { } shaper ? shaper.Shape(run.Text).Advance * size : fixedWidth.MeasureWidth(font, run.Text, size, style);
            return w;
        }

        /// <summary>
        /// Shaped text takes the fixed line height too, so the script changes the widths of the
        /// text but not the height of a line.
        /// </summary>
        public float LineHeight(Font font, float size) => fixedWidth.LineHeight(font, size);

        public void Dispose() => runs.Dispose();
    }

    public static void RunScreens(int rounds)
    {
        using var latinEngine = new ShapingMeasure();
        using var hindiEngine = new ShapingMeasure();
        var watch = Stopwatch.StartNew();
        // The constructor builds the scene and steps five frames, so the time read on the next
        // line covers all of that.
        var latin = new UiBench.Case(500, UiBench.Latin, latinEngine);
        var latinFirst = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var hindi = new UiBench.Case(500, Hindi, hindiEngine);
        var hindiFirst = watch.Elapsed.TotalMilliseconds;

        // These 300 rounds let the JIT and the shape cache settle. Their samples are dropped by
        // the Reset calls that follow, so only the next loop counts.
        for (var i = 0; i < 300; i++) { latin.Measure(); hindi.Measure(); }
        latin.Reset();
        hindi.Reset();
        for (var i = 0; i < rounds; i++) { latin.Measure(); hindi.Measure(); }
        // Total is computed from the recorded samples, so it must be read before the Reset calls
        // below empty them for the relabelling rounds.
        var (latinSteady, hindiSteady) = (latin.Total, hindi.Total);

        // Every label changes between two texts each frame: layouts are rebuilt, shapes come from the cache.
        latin.Reset();
        hindi.Reset();
        for (var i = 0; i < rounds; i++)
        {
            Relabel(latin, UiBench.Latin, i);
            latin.Measure();
            Relabel(hindi, Hindi, i);
            hindi.Measure();
        }
        Console.WriteLine("Hindi-heavy screen beside the Latin one (500 elements, Devanagari shaped with HarfBuzz), median of " + rounds + " frames:");
        Console.WriteLine($"  first frame (build, shape, layout): Latin {latinFirst:0.0} ms, Hindi {hindiFirst:0.0} ms, ratio {hindiFirst / latinFirst:0.00}");
        Console.WriteLine($"  steady frame: Latin {latinSteady:0.000} ms, Hindi {hindiSteady:0.000} ms, ratio Hindi / Latin {hindiSteady / latinSteady:0.00}");
        Console.WriteLine($"  every label relabelled each frame: Latin {latin.Total:0.000} ms, Hindi {hindi.Total:0.000} ms, ratio Hindi / Latin {hindi.Total / latin.Total:0.00}");
    }

    private static void Relabel(UiBench.Case screen, UiBench.Texts texts, int round)
    {
        // Even rounds use the row index and odd rounds the index plus 1000, so row 7 alternates
        // between #7 and #1007. The two sets repeat, which lets shapes be cached. Measure then
        // overwrites label 0 with its own alternating text.
        for (var i = 0; i < screen.Labels.Count; i++) screen.Labels[i].Value = texts.Label(i + (round % 2) * 1000);
    }

    /// <summary>Start-up, memory and cost per glyph of both rasterisers over the glyphs of a Hindi text, at the atlas size.</summary>
    public static void RunRasterisers()
    {
        // U+0915 is the Devanagari letter ka, used here to find a font that covers the script.
        var path = FontLocator.ForCodepoint(0x0915);
        if (path is null) { Console.WriteLine("No Devanagari font: rasterisers not compared."); return; }
        const string sample = "प्रश्नोत्तरी में आपका स्वागत है। सही उत्तर चुनें और इनाम जीतें: क्षमा, स्थान, कृपया, धर्म, चाँद, हिन्दी, विद्यार्थी, ज्ञान";

        GC.Collect();
        // This counter is cumulative and does not fall when memory is collected, so the later
        // difference is bytes allocated, not bytes still held.
        var allocated = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        using var face = ShapingFace.Open(path)!;
        var atlas = new GlyphAtlas();
        // Shaping yields glyph ids, including conjunct forms that have no codepoint of their own;
        // Distinct keeps a repeated glyph from being counted twice.
        var glyphs = face.Shape(sample).Glyphs.Select(g => g.Glyph).Distinct().ToArray();
        var ownStart = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        foreach (var g in glyphs) atlas.Get(face, g);
        var ownFirst = watch.Elapsed.TotalMilliseconds;
        // Read before the 20 timed passes below, so their bitmaps do not enter the memory figure.
        var ownBytes = GC.GetTotalAllocatedBytes(true) - allocated;
        // Calls Rasterise directly rather than through the atlas, so each pass fills every glyph
        // again instead of finding it stored.
        var ownPerGlyph = Median(Enumerable.Range(0, 20).Select(_ => Time(() => { foreach (var g in glyphs) face.Rasterise(g, GlyphAtlas.PixelSize); }) / glyphs.Length).ToArray());
        Console.WriteLine($"Glyph rasterisers by glyph id, {glyphs.Length} glyphs of a Hindi text at {GlyphAtlas.PixelSize} px:");
        Console.WriteLine($"  HarfBuzz outlines + managed fill: start-up {ownStart:0.00} ms (face open, atlas, first shape), first fill into the atlas {ownFirst:0.00} ms, "
            + $"{ownPerGlyph * 1000:0.0} µs per glyph, managed memory {ownBytes / 1024.0 / 1024.0:0.0} MiB (atlas {atlas.Texture.Width}×{atlas.Texture.Height} RGBA), no other library");

        // The native library is only loaded at the first FT_ call inside Compare, so a system
        // without it is noticed here and the benchmark still finishes.
        try
        {
            FreeType.Compare(path, glyphs, ownPerGlyph, face);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.WriteLine("  FreeType: not installed (" + e.Message + ")");
        }
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// For the 20 samples used here this returns the eleventh smallest, the upper of the two middle
    /// values.
    /// </summary>
    private static double Median(double[] values) => UiBench.Median(values);

    /// <summary>The system's FreeType through its C interface (x86-64 Linux struct layout), for the comparison only.</summary>
    private static class FreeType
    {
        private const string Library = "libfreetype.so.6";
        [DllImport(Library)] private static extern int FT_Init_FreeType(out IntPtr library);
        [DllImport(Library)] private static extern int FT_Done_FreeType(IntPtr library);
        /// <summary>
        /// The face index is a C long, 64 bits wide on this platform, which IntPtr matches.
        /// </summary>
        [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern int FT_New_Face(IntPtr library, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr index, out IntPtr face);
        [DllImport(Library)] private static extern int FT_Done_Face(IntPtr face);
        [DllImport(Library)] private static extern int FT_Set_Pixel_Sizes(IntPtr face, uint width, uint height);
        [DllImport(Library)] private static extern int FT_Load_Glyph(IntPtr face, uint glyph, int flags);

        private const int LoadRender = 4;
        /// <summary>
        /// Byte offsets into two different native structures: the Face values apply to the face
        /// pointer, the Slot values to the glyph slot read from it. The two 152s are unrelated.
        /// </summary>
        private const int FaceGlyphSlot = 152, FaceUnitsPerEm = 136, SlotBitmapRows = 152, SlotBitmapWidth = 156, SlotBitmapPitch = 160, SlotBitmapBuffer = 168;

        public static void Compare(string path, uint[] glyphs, double ownPerGlyph, ShapingFace own)
        {
            GC.Collect();
            var rss = Environment.WorkingSet;
            var watch = Stopwatch.StartNew();
            // Throwing this exception type leads to the catch in RunRasterisers, which prints a
            // line instead of ending the run.
            if (FT_Init_FreeType(out var library) != 0) throw new DllNotFoundException("FT_Init_FreeType failed");
            if (FT_New_Face(library, path, IntPtr.Zero, out var face) != 0) { Console.WriteLine("  FreeType: cannot open " + path); return; }
            // The same pixel scale as the atlas: the ascender-to-descender height is the pixel size.
            var unitsPerEm = (ushort)Marshal.ReadInt16(face, FaceUnitsPerEm);
            // With 1000 units per em and 1250 units from ascender to descender, the em is 0.8 of
            // the atlas pixel size.
            var em = GlyphAtlas.PixelSize * unitsPerEm / UnitsPerSize(path);
            if (FT_Set_Pixel_Sizes(face, 0, (uint)MathF.Round(em)) != 0) { Console.WriteLine("  FreeType: cannot size the face"); return; }
            var start = watch.Elapsed.TotalMilliseconds;
            var inked = 0L;
            void RenderAll()
            {
                foreach (var g in glyphs)
                {
                    if (FT_Load_Glyph(face, g, LoadRender) != 0) continue;
                    var slot = Marshal.ReadIntPtr(face, FaceGlyphSlot);
                    var rows = Marshal.ReadInt32(slot, SlotBitmapRows);
                    var width = Marshal.ReadInt32(slot, SlotBitmapWidth);
                    var pitch = Marshal.ReadInt32(slot, SlotBitmapPitch);
                    var buffer = Marshal.ReadIntPtr(slot, SlotBitmapBuffer);
                    var copy = new byte[rows * width];
                    // FreeType reuses the slot for the next glyph, so the bitmap is copied out
                    // now. Rows lie pitch bytes apart, which can exceed width, so they are copied
                    // one by one into a tightly packed array.
                    for (var y = 0; y < rows; y++) Marshal.Copy(buffer + y * pitch, copy, y * width, width);
                    inked += copy.Length;
                }
            }
            // An untimed first pass, so one-off loading costs stay out of the median.
            RenderAll();
            var perGlyph = Median(Enumerable.Range(0, 20).Select(_ => Time(RenderAll) / glyphs.Length).ToArray());
            var grown = Environment.WorkingSet - rss;
            Console.WriteLine($"  FreeType (system libfreetype): start-up {start:0.00} ms (library, face), {perGlyph * 1000:0.0} µs per glyph, "
                + $"resident memory +{grown / 1024.0 / 1024.0:0.0} MiB, a second native library to install and ship");
            // The division by 21 matches the passes that added to inked: the untimed one and the
            // 20 timed.
            Console.WriteLine($"  ratio per glyph, managed fill / FreeType: {ownPerGlyph / perGlyph:0.00} (bitmap sizes: ours {own.Rasterise(glyphs[0], GlyphAtlas.PixelSize)?.Width}×{own.Rasterise(glyphs[0], GlyphAtlas.PixelSize)?.Height}, {inked / 21 / glyphs.Length} px a glyph in FreeType)");
            _ = FT_Done_Face(face);
            _ = FT_Done_FreeType(library);
        }

        private static float UnitsPerSize(string path)
        {
            using var blob = HarfBuzzSharp.Blob.FromFile(path);
            using var face = new HarfBuzzSharp.Face(blob, 0);
            using var font = new HarfBuzzSharp.Font(face);
            // Scaling to the units per em makes the extents come back in font units, the unit
            // Compare divides by.
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            font.TryGetHorizontalFontExtents(out var e);
            // The descender is normally negative, so subtracting it adds its depth: 1000 and -250
            // give 1250.
            return e.Ascender - e.Descender;
        }
    }
}
