/*
 * Checks decoding of animated GIFs, PNG and JPEG round trips, and shrinking of large pictures. The
 * GIFs are built in memory by GifWriter from a four-colour palette, so each expected pixel follows
 * from the frames given. Bytes that cannot be decoded give null, not an exception.
 */
using Pelmora.Platform.Images;


namespace Pelmora.Platform.Tests.Images;

public sealed class ImageTests
{
    private static readonly (byte, byte, byte)[] Palette = [(0, 0, 0), (255, 0, 0), (0, 255, 0), (0, 0, 255)];

    [Fact]
    public void Gif_frames_are_full_size_copies_with_their_delays_and_short_delays_clamped()
    {
        // A red frame fills the 2 by 2 picture, green then covers the lower right pixel and blue
        // the upper left. Delays are in hundredths: 0 and 1 both become 0.1 seconds, and 50
        // becomes 0.5.
        var gif = GifWriter.Write(2, 2, Palette,
            new GifWriter.Frame(0, 0, 2, 2, [1, 1, 1, 1], DelayHundredths: 0),
            new GifWriter.Frame(1, 1, 1, 1, [2], DelayHundredths: 50),
            new GifWriter.Frame(0, 0, 1, 1, [3], DelayHundredths: 1));

        var frames = GifDecoder.Decode(gif)!;
        Assert.Equal([0.1f, 0.5f, 0.1f], frames.Select(f => f.DelaySeconds));
        Assert.All(frames, f => Assert.Equal((2, 2), (f.Image.Width, f.Image.Height)));
        // The first frame keeps its own pixels although the decoder drew the later frames into its buffer.
        Assert.Equal((255, 0, 0, 255), ToInts(frames[0].Image.Pixel(1, 1)));
        Assert.Equal((0, 255, 0, 255), ToInts(frames[1].Image.Pixel(1, 1)));
        Assert.Equal((255, 0, 0, 255), ToInts(frames[1].Image.Pixel(0, 0)));  // a partial frame shows over the last
        Assert.Equal((0, 0, 255, 255), ToInts(frames[2].Image.Pixel(0, 0)));
        // Green from the second frame is still there, as the third drew only the upper left pixel.
        Assert.Equal((0, 255, 0, 255), ToInts(frames[2].Image.Pixel(1, 1)));
    }

    /// <summary>
    /// Input is in milliseconds: 10 is one hundredth and is raised to 0.1 seconds, while 20 is the
    /// smallest delay above zero that is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(10, 0.1f)]
    [InlineData(20, 0.02f)]
    [InlineData(1500, 1.5f)]
    public void Delays_below_two_hundredths_become_a_tenth_of_a_second(int ms, float seconds) =>
        Assert.Equal(seconds, GifDecoder.DelayOf(ms));

    [Fact]
    public void Png_round_trips_exactly_and_jpeg_closely()
    {
        var image = DecodedImage.Blank(8, 4);
        // Red differs from pixel to pixel, wrapping past 255, so swapped or shifted pixels would
        // show in the comparison.
        for (var i = 0; i < image.Rgba.Length; i += 4) { image.Rgba[i] = (byte)(i * 7); image.Rgba[i + 1] = 128; image.Rgba[i + 2] = 30; image.Rgba[i + 3] = 255; }

        var png = ImageCodec.Decode(ImageCodec.EncodePng(image))!;
        Assert.Equal(image.Rgba, png.Rgba);

        var flat = DecodedImage.Blank(16, 16);
        for (var i = 0; i < flat.Rgba.Length; i += 4) { flat.Rgba[i] = 200; flat.Rgba[i + 1] = 100; flat.Rgba[i + 2] = 50; flat.Rgba[i + 3] = 255; }
        var jpeg = ImageCodec.EncodeJpeg(flat, 90);
        // A JPEG stream starts with these two bytes. The format is lossy, so the colour is only
        // held to within 10 of 200.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        var back = ImageCodec.Decode(jpeg)!;
        Assert.InRange(back.Pixel(8, 8).r, 190, 210);
    }

    [Fact]
    public void Bytes_that_are_no_picture_give_nothing_and_large_pictures_shrink_to_fit()
    {
        Assert.Null(ImageCodec.Decode("not a picture"u8.ToArray()));
        Assert.Null(GifDecoder.Decode("GIF89a\x01"u8.ToArray()));
        Assert.Null(GifDecoder.Decode([]));

        var wide = ImageCodec.FitWithin(DecodedImage.Blank(3000, 1000), 1024);
        // The longer side becomes 1024 and the other follows: 1000 * 1024 / 3000 = 341.3, cut to
        // 341.
        Assert.Equal((1024, 341), (wide.Width, wide.Height));
        var small = DecodedImage.Blank(10, 10);
        // A picture that already fits comes back as the same object, not a copy.
        Assert.Same(small, ImageCodec.FitWithin(small, 1024));
    }

    private static (int, int, int, int) ToInts((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);
}
