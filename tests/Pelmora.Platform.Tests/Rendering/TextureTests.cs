/*
 * Checks textures, the sprites cut from them and the parsing of colour text, all in memory and
 * without a host. Each test builds its own data and shares no state with the others.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void Png_bytes_round_trip_through_a_texture()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);
        // The two pixels sit in opposite corners, so a mirrored or flipped picture would fail.
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        t.Apply();
        var back = Texture2D.FromImageBytes(t.EncodeToPng());
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(Color.Red.ToBytes(), back.GetPixel(0, 0).ToBytes());
        // Half alpha is 127.5 of 255 and rounds up to 128.
        Assert.Equal((byte)128, back.GetPixel(2, 1).ToBytes().a);

        var jpg = Texture2D.FromImageBytes(Texture2D.Solid(8, 8, Color.White).EncodeToJpg(90));
        // JPEG is lossy, so white is only expected to come back nearly white.
        Assert.True(jpg.GetPixel(4, 4).R > 0.95f);
    }

    [Fact]
    public void Bad_image_data_is_refused_and_leaves_the_texture_unchanged()
    {
        var t = Texture2D.Solid(2, 2, Color.Green);
        Assert.False(t.LoadImage([1, 2, 3, 4]));
        Assert.Equal((2, 2), (t.Width, t.Height));
        // The first two bytes of a PNG signature alone are not a picture; this call throws where
        // LoadImage returns false.
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImageBytes([0x89, 0x50]));
    }

    [Fact]
    public void Sprites_are_regions_with_pivot_and_units_and_must_lie_inside_the_texture()
    {
        var t = new Texture2D(200, 100);
        var s = Sprite.Create(t, new Rect(0, 50, 100, 50), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        Assert.Equal(new Vector2(1f, 0.5f), s.Bounds);
        // The rectangle counts y from the bottom: 100 - 50 - 50 = 0 from the top.
        Assert.Equal(new Rect(0, 0, 100, 50), s.TextureRectTopDown); // the upper half, in top-down pixels
        Assert.True(s.HasBorder);
        // 150 + 100 = 250 passes the width of 200.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new Rect(150, 0, 100, 10), Vector2.Zero));
    }

    /// <summary>
    /// Without alpha digits a colour is opaque; three digits are doubled, and hex 80 is 128.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("notacolour")]
    public void Bad_colours_are_refused(string text) => Assert.False(Color.TryParseHtml(text, out _));
}
