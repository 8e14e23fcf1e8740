using Pelmora.Platform.Geometry;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Glyphs filled once at <see cref="PixelSize"/> and packed in rows into one white texture whose alpha is the
/// coverage; drawing scales them to the text's size. The texture grows taller when a row does not fit, and starts
/// afresh once it is at its largest and full. It stays one texture throughout, so the backend holds one copy.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Glyphs are filled at this size in pixels and scaled when drawn.</summary>
    public const int PixelSize = 64;

    public const int AtlasWidth = 1024;
    public const int MaxHeight = 2048;

    /// <summary>Where a glyph sits in the texture (empty for one without ink) and its origin relative to the pen, at <see cref="PixelSize"/>.</summary>
    public readonly record struct Entry(Rect Source, int Left, int Top);

    private readonly Dictionary<(ShapingFace face, uint glyph), Entry> entries = [];
    private int rowX, rowY, rowHeight;

    // Transparent white, so the bilinear filter's edges blend towards the glyph's colour, not black.
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private readonly int maxHeight;

    public GlyphAtlas() : this(MaxHeight) { }

    /// <summary>An atlas that is full sooner (for tests of its start afresh).</summary>
    internal GlyphAtlas(int maxHeight)
    {
        this.maxHeight = maxHeight;
        Texture = new Texture2D(AtlasWidth, Math.Min(256, maxHeight)) { Name = "glyph atlas", FilterMode = FilterMode.Bilinear };
        Texture.Fill(Clear);
    }

    public Texture2D Texture { get; }

    /// <summary>How many glyphs the texture holds.</summary>
    public int Count => entries.Count;

    /// <summary>How many times the texture was full and started afresh.</summary>
    public int Resets { get; private set; }

    /// <summary>The glyph's place, filling and packing it the first time.</summary>
    public Entry Get(ShapingFace face, uint glyph)
    {
        if (entries.TryGetValue((face, glyph), out var known)) return known;
        var bitmap = face.Rasterise(glyph, PixelSize);
        // A glyph larger than the whole texture (a face with absurd extents) is left out, not written past its edges.
        var entry = bitmap is null || bitmap.Width > AtlasWidth || bitmap.Height > maxHeight ? new Entry(default, 0, 0) : Pack(bitmap);
        entries[(face, glyph)] = entry;
        return entry;
    }

    private Entry Pack(GlyphBitmap b)
    {
        const int gap = 1;
        if (rowX + b.Width + gap > AtlasWidth) { rowY += rowHeight + gap; rowX = 0; rowHeight = 0; }
        if (rowY + b.Height > Texture.Height)
        {
            var height = Texture.Height;
            while (rowY + b.Height > height && height < maxHeight) height *= 2;
            if (rowY + b.Height > height)
            {
                // Full: start afresh (glyphs drawn before are filled again when next needed).
                Resets++;
                entries.Clear();
                rowX = rowY = rowHeight = 0;
                Texture.Fill(Clear);
            }
            else Grow(height);
        }
        for (var y = 0; y < b.Height; y++)
        for (var x = 0; x < b.Width; x++)
        {
            var alpha = b.Coverage[y * b.Width + x];
            if (alpha != 0) Texture.SetPixel(rowX + x, rowY + y, new Color(1f, 1f, 1f, alpha / 255f));
        }
        Texture.Apply();
        var entry = new Entry(new Rect(rowX, rowY, b.Width, b.Height), b.Left, b.Top);
        rowX += b.Width + gap;
        rowHeight = Math.Max(rowHeight, b.Height);
        return entry;
    }

    private void Grow(int height)
    {
        // The rows so far keep their place at the top; the new rows below are clear.
        var pixels = new byte[AtlasWidth * height * 4];
        Texture.Pixels.CopyTo(pixels);
        var (r, g, b, a) = Clear.ToBytes();
        for (var i = Texture.Pixels.Length; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        Texture.Resize(AtlasWidth, height, pixels);
    }
}
