using StbImageSharp;
using StbImageWriteSharp;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// An RGBA8 picture kept in memory (rows top to bottom). Backends upload it on first draw and again
/// whenever <see cref="Version"/> changes after <see cref="Apply"/>.
/// </summary>
public class Texture2D
{
    private byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public static Texture2D FromRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        var t = new Texture2D(width, height);
        Buffer.BlockCopy(rgba, 0, t.pixels, 0, rgba.Length);
        return t;
    }

    /// <summary>Decodes PNG or JPEG (or any format the decoder knows) into a texture.</summary>
    public static Texture2D FromImageBytes(byte[] data, string name = "")
    {
        var t = new Texture2D(1, 1) { Name = name };
        if (!t.LoadImage(data)) throw new InvalidDataException("The data is not an image this decoder reads.");
        return t;
    }

    /// <summary>A single-colour texture (placeholders, plain panels).</summary>
    public static Texture2D Solid(int width, int height, Color color)
    {
        var t = new Texture2D(width, height);
        t.Fill(color);
        return t;
    }

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped on every change the backend must upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object? NativeHandle { get; set; }
    public int NativeVersion { get; set; } = -1;

    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Replaces the texture with decoded image data; false (texture unchanged) when the data is not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Width = img.Width;
            Height = img.Height;
            pixels = img.Data;
            Version++;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Pixel at (x, y) with y counted from the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = c.ToBytes();
    }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
        Version++;
    }

    /// <summary>
    /// Gives the texture a new size and its pixels: the backend replaces its uploaded copy rather than keeping a
    /// second one (as it would for a new texture).
    /// </summary>
    internal void Resize(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Version++;
    }

    /// <summary>Marks pixel edits made with <see cref="SetPixel"/> for upload.</summary>
    public void Apply() => Version++;

    public byte[] EncodeToPng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public byte[] EncodeToJpg(int quality = 75)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x));
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}

public enum FilterMode { Point, Bilinear }
