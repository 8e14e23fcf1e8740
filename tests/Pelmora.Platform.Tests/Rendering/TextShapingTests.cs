using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Rendering;

/// <summary>Devanagari shaped with HarfBuzz on the system's Devanagari face (the set-up installs one), headless.</summary>
[Collection("Engine")] // swaps the static font loader and fontconfig query in some tests
public sealed class TextShapingTests
{
    private static ShapingFace OpenDevanagari()
    {
        var path = FontLocator.ForCodepoint(0x0915);
        Assert.True(path is not null, "no Devanagari font through fontconfig (the set-up installs fonts-noto-core)");
        return ShapingFace.Open(path) ?? throw new InvalidOperationException("HarfBuzz did not open " + path);
    }

    private static uint Nominal(ShapingFace face, char c) => face.NominalGlyph(c);

    // Cluster starts: a letter with its vowel signs and marks, conjuncts (क्ष, प्र, श्न, स्थ, न्द, र्म) whole.
    public static TheoryData<string, int[]> Words => new()
    {
        { "हिन्दी", [0, 2] },
        { "क्षमा", [0, 3] },
        { "प्रश्न", [0, 3] },
        { "स्थान", [0, 4] },
        { "कृपया", [0, 2, 3] },
        { "धर्म", [0, 1] },      // reph: र् above म
        { "चाँद", [0, 3] },      // candrabindu over चा
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Words_shape_into_clusters_that_the_platform_never_cuts_through(string word, int[] clusters)
    {
        using var face = OpenDevanagari();
        var shaped = face.Shape(word);
        Assert.Equal(clusters, TextClusters.Starts(word));
        // Every place the platform may cut is a cluster boundary of the shaped glyphs too (HarfBuzz keeps a
        // half form such as the न् of न्दी as a cluster of its own, inside what a reader sees as one letter).
        Assert.Subset(shaped.Glyphs.Select(g => g.Cluster).ToHashSet(), clusters.ToHashSet());
        // A virama inside a conjunct or a reph never shows as its own sign.
        Assert.DoesNotContain(Nominal(face, '\u094D'), shaped.Glyphs.Select(g => g.Glyph));
        // The fixed-metrics engine of the tests measures the same clusters, one cell each.
        Assert.Equal(clusters.Length * 20 * MonospaceTextEngine.AdvanceFactor, new MonospaceTextEngine().MeasureWidth(Font.Default, word, 20, FontStyle.Normal));
    }

    [Fact]
    public void The_short_i_sign_stands_before_its_consonant_and_conjuncts_become_single_glyphs()
    {
        using var face = OpenDevanagari();
        var hindi = face.Shape("हिन्दी").Glyphs;
        // Typed after ह, the i sign is drawn first, in ह's cluster.
        Assert.Equal(Nominal(face, 'ह'), hindi[1].Glyph);
        Assert.NotEqual(Nominal(face, 'ह'), hindi[0].Glyph);
        Assert.Equal(0, hindi[0].Cluster);
        Assert.True(hindi[0].Advance > 0);

        // क्ष is one glyph, not क, a virama and ष.
        var kssa = face.Shape("क्ष").Glyphs;
        Assert.Single(kssa);
        Assert.NotEqual(Nominal(face, 'क'), kssa[0].Glyph);
        Assert.NotEqual(Nominal(face, 'ष'), kssa[0].Glyph);

        // The reph and the candrabindu are marks: they take no room of their own.
        var dharma = face.Shape("धर्म").Glyphs;
        Assert.DoesNotContain(Nominal(face, 'र'), dharma.Select(g => g.Glyph));
        Assert.Contains(dharma, g => g.Cluster == 1 && g.Advance == 0);
        var chand = face.Shape("चाँद").Glyphs;
        Assert.Contains(chand, g => g.Cluster == 0 && g.Advance == 0);
    }

    [Fact]
    public void A_text_is_shaped_once_and_every_size_is_its_shape_scaled()
    {
        using var face = OpenDevanagari();
        var first = face.Shape("प्रश्न");
        for (var frame = 0; frame < 100; frame++) Assert.Same(first, face.Shape("प्रश्न"));
        Assert.Equal(1, face.ShapeCount);
        Assert.Equal(1, face.CachedCount);
    }

    [Fact]
    public void Glyphs_fill_by_id_into_the_atlas_once()
    {
        using var face = OpenDevanagari();
        var atlas = new GlyphAtlas();
        var glyph = face.Shape("क्ष").Glyphs[0].Glyph;
        var entry = atlas.Get(face, glyph);
        Assert.True(entry.Source.Width > 20 && entry.Source.Height > 20, $"glyph box {entry.Source}");
        Assert.True(entry.Top > 0, "the glyph stands above the baseline");
        var version = atlas.Texture.Version;
        Assert.Equal(entry, atlas.Get(face, glyph));
        Assert.Equal(version, atlas.Texture.Version);
        // Ink inside the box, none outside it.
        var ink = 0;
        for (var y = 0; y < (int)entry.Source.Height; y++)
        for (var x = 0; x < (int)entry.Source.Width; x++)
            if (atlas.Texture.GetPixel((int)entry.Source.X + x, (int)entry.Source.Y + y).A > 0.5f) ink++;
        Assert.True(ink > 100, $"only {ink} inked pixels");
        Assert.Equal(0f, atlas.Texture.GetPixel((int)entry.Source.XMax + 2, (int)entry.Source.Y + 2).A);
        // A blank has no ink and takes no room.
        Assert.Equal(0f, atlas.Get(face, face.Shape(" ").Glyphs[0].Glyph).Source.Width);
    }

    [Fact]
    public void Outlines_reaching_past_the_bitmap_or_broken_fill_without_throwing()
    {
        // The fill runs inside HarfBuzz's outline callbacks, where an exception ends the process: a face whose
        // extents understate its outline (any Window:Font) or a broken point must never index outside the bitmap.
        float[] hostile = [0f, -1e-7f, 1e-7f, -0.5f, 0.3f, 0.999999f, 7.999f, 8f, -1000f, 1e30f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var random = new Random(2);
        float Point() => random.Next(3) == 0 ? hostile[random.Next(hostile.Length)] : (float)(random.NextDouble() * 14 - 2);
        for (var n = 0; n < 20_000; n++)
        {
            var fill = new GlyphRasteriser(random.Next(1, 12), random.Next(1, 12));
            fill.MoveTo(Point(), Point());
            fill.QuadraticTo(Point(), Point(), Point(), Point());
            fill.CubicTo(Point(), Point(), Point(), Point(), Point(), Point());
            fill.LineTo(Point(), Point());
            fill.MoveTo(Point(), Point());
            fill.LineTo(Point(), Point());
            _ = fill.Coverage();
        }
        // Found by the loop above before the edges were clamped: a contour crossing the top row left of the bitmap.
        var once = new GlyphRasteriser(8, 8);
        once.MoveTo(7.2520604f, 0.21199535f);
        once.LineTo(5.9401226f, -0.45809853f);
        once.LineTo(-0.5f, 0.793103f);
        Assert.Equal(64, once.Coverage().Length);
    }

    [Fact]
    public void The_atlas_grows_taller_and_keeps_the_glyphs_packed_before()
    {
        using var face = OpenDevanagari();
        var atlas = new GlyphAtlas();
        var first = atlas.Get(face, face.Shape("क्ष").Glyphs[0].Glyph);
        Color Sample(GlyphAtlas.Entry e) => atlas.Texture.GetPixel((int)(e.Source.X + e.Source.Width / 2), (int)(e.Source.Y + e.Source.Height / 2));
        var before = Enumerable.Range(0, (int)first.Source.Width).Select(x => atlas.Texture.GetPixel((int)first.Source.X + x, (int)(first.Source.Y + first.Source.Height / 2)).A).ToArray();
        for (uint glyph = 1; glyph < 200; glyph++) atlas.Get(face, glyph);
        Assert.True(atlas.Texture.Height > 256, $"the atlas stayed {atlas.Texture.Height} px tall for {atlas.Count} glyphs");
        Assert.Equal(0, atlas.Resets);
        var after = Enumerable.Range(0, (int)first.Source.Width).Select(x => atlas.Texture.GetPixel((int)first.Source.X + x, (int)(first.Source.Y + first.Source.Height / 2)).A).ToArray();
        Assert.Equal(before, after);
        Assert.Equal(Color.White with { A = Sample(first).A }, Sample(first));

    }

    [Fact]
    public void The_atlas_grows_and_starts_afresh_in_one_texture()
    {
        // One texture throughout: the window then holds one copy of it, not one more for every growth or reset.
        using var face = OpenDevanagari();
        var atlas = new GlyphAtlas(maxHeight: 512);
        var texture = atlas.Texture;
        uint glyph = 1;
        for (; glyph < 900 && atlas.Resets == 0; glyph++) atlas.Get(face, glyph);
        Assert.Equal(1, atlas.Resets);
        Assert.Same(texture, atlas.Texture);
        Assert.Equal((GlyphAtlas.AtlasWidth, 512), (texture.Width, texture.Height));
        // Only the glyph that did not fit is left, at the top; the glyphs before it are filled again when next drawn.
        Assert.Equal(1, atlas.Count);
        var inkBelow = 0;
        for (var y = 100; y < texture.Height; y++)
        for (var x = 0; x < texture.Width; x++)
            if (texture.GetPixel(x, y).A > 0) inkBelow++;
        Assert.Equal(0, inkBelow);
        Assert.True(atlas.Get(face, face.Shape("क्ष").Glyphs[0].Glyph).Source.Width > 0);
        Assert.Equal(2, atlas.Count);

        // A glyph taller than the atlas can ever be is drawn as nothing rather than failing the frame.
        var tiny = new GlyphAtlas(maxHeight: 16);
        Assert.Equal(0f, tiny.Get(face, face.Shape("क्ष").Glyphs[0].Glyph).Source.Width);
        Assert.Equal(0, tiny.Resets);
    }

    [Fact]
    public void A_missing_shaping_library_or_font_logs_a_warning_and_leaves_the_text_unshaped()
    {
        var originalLoad = ShapingFace.LoadBlob;
        var originalQuery = FontLocator.Query;
        try
        {
            using (var log = new LogCapture())
            {
                ShapingFace.LoadBlob = _ => throw new DllNotFoundException("libHarfBuzzSharp");
                using var runs = new ScriptRuns(shaping: true);
                var split = runs.Split(null, "नमस्ते 5 दोस्त").ToList();
                Assert.Equal(["नमस्ते", " 5 ", "दोस्त"], split.Select(r => r.Text));
                Assert.All(split, r => Assert.Null(r.Shaper));
                Assert.NotNull(split[0].FacePath); // still drawn with the Devanagari face, unshaped
                Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("HarfBuzz", StringComparison.Ordinal));
            }
            using (var log = new LogCapture())
            {
                ShapingFace.LoadBlob = originalLoad;
                FontLocator.Query = _ => null;
                using var runs = new ScriptRuns(shaping: true);
                var split = runs.Split(null, "हिन्दी").ToList();
                Assert.Null(split.Single().Shaper);
                Assert.Null(split.Single().FacePath);
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("No Devanagari font", StringComparison.Ordinal));
            }
            // No Devanagari face installed: fontconfig still answers its closest one, a face without the script.
            FontLocator.Query = originalQuery;
            var latin = FontLocator.Resolve(null);
            using (var latinFace = ShapingFace.Open(latin)) Assert.False(latinFace!.Covers(0x0915), latin + " has Devanagari");
            using (var log = new LogCapture())
            {
                FontLocator.Query = _ => latin;
                using var runs = new ScriptRuns(shaping: true);
                var split = runs.Split(null, "हिन्दी").Single();
                Assert.Equal((null, null), (split.Shaper, split.FacePath));
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("No Devanagari font", StringComparison.Ordinal));
            }
            using (new LogCapture())
                Assert.Null(ShapingFace.Open("/no/such/font.ttf"));
        }
        finally
        {
            ShapingFace.LoadBlob = originalLoad;
            FontLocator.Query = originalQuery;
        }
    }

    [Fact]
    public void Runs_split_at_the_script_and_shaping_can_be_switched_off()
    {
        using var shaped = new ScriptRuns(shaping: true);
        var runs = shaped.Split(null, "₹50 जीतें!").ToList();
        Assert.Equal(["₹50 ", "जीतें", "!"], runs.Select(r => r.Text));
        Assert.Null(runs[0].Shaper);
        Assert.NotNull(runs[1].Shaper);
        Assert.Equal("Latin only", shaped.Split(null, "Latin only").Single().Text);

        using var plain = new ScriptRuns(shaping: false);
        Assert.Null(plain.Split(null, "जीतें").Single().Shaper);
        // A zero-width joiner stays inside its word.
        Assert.Single(shaped.Split(null, "क्\u200Dष"));
    }
}
