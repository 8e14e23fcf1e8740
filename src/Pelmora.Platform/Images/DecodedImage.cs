namespace Pelmora.Platform.Images;

/// <summary>Pixels in memory: RGBA, 8 bits a channel, rows from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba)
{
    public static DecodedImage Blank(int width, int height) => new(width, height, new byte[width * height * 4]);

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
