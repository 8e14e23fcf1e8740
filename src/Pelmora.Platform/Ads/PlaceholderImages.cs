using StbImageWriteSharp;

namespace Pelmora.Platform.Ads;

/// <summary>Pictures for placeholder ads, made at run time (no network, no stored art).</summary>
public static class PlaceholderImages
{
    public static NativeAdImage Solid(int width, int height, byte r, byte g, byte b)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return new NativeAdImage(png.ToArray(), width, height);
    }
}
