using Pelmora.Platform.Diagnostics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Pelmora.Platform.Media;

/// <summary>PNG and JPEG (and the other formats the decoder knows) to pixels and back.</summary>
public static class ImageCodec
{
    /// <summary>Decodes an image; null (logged) when the bytes are not one.</summary>
    public static DecodedImage? Decode(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"image cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a picture straight into a texture; null when the bytes are not one.</summary>
    public static Rendering.Texture2D? DecodeTexture(byte[]? bytes, string name = "")
    {
        if (bytes is null || bytes.Length == 0) return null;
        var texture = new Rendering.Texture2D(1, 1) { Name = name };
        return texture.LoadImage(bytes) ? texture : null;
    }

    public static byte[] EncodePng(DecodedImage image)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>JPEG at a quality of 1 to 100 (alpha is dropped).</summary>
    public static byte[] EncodeJpeg(DecodedImage image, int quality = 90)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    /// <summary>The image shrunk (box filter, aspect kept) so neither side exceeds <paramref name="maxSize"/>; unchanged when it fits.</summary>
    public static DecodedImage FitWithin(DecodedImage image, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        var longest = Math.Max(image.Width, image.Height);
        if (longest <= maxSize) return image;
        var scale = (double)maxSize / longest;
        var w = Math.Max(1, (int)Math.Round(image.Width * scale));
        var h = Math.Max(1, (int)Math.Round(image.Height * scale));
        var output = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var y0 = y * image.Height / h;
            var y1 = Math.Max(y0 + 1, (y + 1) * image.Height / h);
            for (var x = 0; x < w; x++)
            {
                var x0 = x * image.Width / w;
                var x1 = Math.Max(x0 + 1, (x + 1) * image.Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (sy * image.Width + sx) * 4;
                        r += image.Rgba[i]; g += image.Rgba[i + 1]; b += image.Rgba[i + 2]; a += image.Rgba[i + 3];
                    }
                var n = (x1 - x0) * (y1 - y0);
                var o = (y * w + x) * 4;
                output[o] = (byte)(r / n); output[o + 1] = (byte)(g / n); output[o + 2] = (byte)(b / n); output[o + 3] = (byte)(a / n);
            }
        }
        return new DecodedImage(w, h, output);
    }
}
