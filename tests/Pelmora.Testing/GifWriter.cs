namespace Pelmora.Testing;

/// <summary>
/// Writes small GIFs for tests: a 4-colour palette, frames given as palette indices over a rectangle, with a
/// delay in hundredths. The image data is LZW with a clear code every two pixels, so codes stay 3 bits wide.
/// </summary>
public static class GifWriter
{
    public sealed record Frame(int X, int Y, int Width, int Height, byte[] Indices, int DelayHundredths);

    public static byte[] Write(int width, int height, (byte r, byte g, byte b)[] palette, params Frame[] frames)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        Short(o, width); Short(o, height);
        o.Add(0x81); o.Add(0); o.Add(0);                 // global table of 4 colours
        for (var i = 0; i < 4; i++) { var c = palette[i]; o.Add(c.r); o.Add(c.g); o.Add(c.b); }
        foreach (var f in frames)
        {
            o.AddRange([0x21, 0xF9, 0x04, 0x04]);          // graphic control: keep the frame (disposal 1)
            Short(o, f.DelayHundredths);
            o.AddRange([0x00, 0x00]);
            o.Add(0x2C); Short(o, f.X); Short(o, f.Y); Short(o, f.Width); Short(o, f.Height); o.Add(0);
            o.Add(2);                                    // minimum code size
            var data = Lzw(f.Indices);
            for (var i = 0; i < data.Count; i += 255)
            {
                var n = Math.Min(255, data.Count - i);
                o.Add((byte)n);
                o.AddRange(data.Skip(i).Take(n));
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    private static List<byte> Lzw(byte[] indices)
    {
        const int clear = 4, end = 5;
        var codes = new List<int>();
        for (var i = 0; i < indices.Length; i++)
        {
            if (i % 2 == 0) codes.Add(clear);
            codes.Add(indices[i]);
        }
        codes.Add(end);
        var bytes = new List<byte>();
        int acc = 0, bits = 0;
        foreach (var c in codes)
        {
            acc |= c << bits;
            bits += 3;
            while (bits >= 8) { bytes.Add((byte)(acc & 0xFF)); acc >>= 8; bits -= 8; }
        }
        if (bits > 0) bytes.Add((byte)acc);
        return bytes;
    }

    private static void Short(List<byte> o, int v) { o.Add((byte)(v & 0xFF)); o.Add((byte)(v >> 8)); }
}
