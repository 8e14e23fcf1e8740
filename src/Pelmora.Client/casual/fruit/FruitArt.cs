using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;

/// <summary>The fruit scene's plain pictures and sounds, drawn and synthesised by the client (no art is shipped).</summary>
internal static class FruitArt
{
    private const int Size = 96;

    /// <summary>The bomb's body inside its red ring.</summary>
    public static readonly Color BombBody = Color.FromBytes(25, 25, 30);

    /// <summary>A disc one world unit across.</summary>
    public static Sprite Disc(Color color, string name) => Draw(name, (dx, dy, r) => dx * dx + dy * dy <= r * r ? color : Color.Clear);

    /// <summary>Half a fruit: skin round the edge, flesh inside, on the left (first) or right side.</summary>
    public static Sprite Half(Color skin, Color flesh, bool left, string name) => Draw(name, (dx, dy, r) =>
    {
        var d2 = dx * dx + dy * dy;
        if (d2 > r * r || (left ? dx > 0 : dx < 0)) return Color.Clear;
        return d2 > r * r * 0.7f ? skin : flesh;
    });

    /// <summary>A bomb: a black disc with a red ring and a light fuse.</summary>
    public static Sprite Bomb() => Draw("fruit-bomb", (dx, dy, r) =>
    {
        var d2 = dx * dx + dy * dy;
        if (MathF.Abs(dx) < r * 0.1f && dy > r * 0.6f) return Color.FromBytes(250, 220, 120);
        if (d2 > r * r * 0.64f) return Color.Clear;
        return d2 > r * r * 0.45f ? Color.FromBytes(220, 30, 30) : BombBody;
    });

    private static Sprite Draw(string name, Func<float, float, float, Color> shade)
    {
        var texture = new Texture2D(Size, Size) { Name = name };
        var r = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                texture.SetPixel(x, y, shade(x + 0.5f - r, y + 0.5f - r, r));
        texture.Apply();
        return Sprite.FromTexture(texture, Size, name);
    }

    public static AudioClip Tone(float seconds, float hz, string name) => AudioClip.Tone(seconds, hz, name: name);

    /// <summary>A short, soft loop of notes for the music.</summary>
    public static AudioClip Music()
    {
        float[] notes = [262f, 330f, 392f, 523f, 392f, 330f, 294f, 349f, 440f, 349f, 294f, 247f];
        const int rate = 22050;
        var perNote = rate / 4;
        var samples = new short[notes.Length * perNote];
        for (var i = 0; i < samples.Length; i++)
        {
            var within = i % perNote;
            var fade = MathF.Min(1f, MathF.Min(within, perNote - within) / 400f);
            samples[i] = (short)(MathF.Sin(i * notes[i / perNote] * 2 * MathF.PI / rate) * 3000 * fade);
        }
        return AudioClip.FromSamples(samples, rate, "fruit-music");
    }
}
