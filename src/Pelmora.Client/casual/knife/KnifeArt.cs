using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;

/// <summary>The knife scene's plain pictures and sounds, drawn and synthesised by the client (no art is shipped).</summary>
internal static class KnifeArt
{
    public static readonly Color Wood = Color.FromBytes(170, 112, 60);
    public static readonly Color WoodRing = Color.FromBytes(120, 74, 36);

    /// <summary>A wooden disc one unit across, its rings and a mark so its turning shows.</summary>
    public static Sprite Target(string name) => Target(name, Wood, WoodRing);

    /// <summary>The same disc in another wood.</summary>
    public static Sprite Target(string name, Color wood, Color rings) => Draw(name, 96, 96, (u, v) =>
    {
        var d = MathF.Sqrt(u * u + v * v);
        if (d > 1) return Color.Clear;
        if (MathF.Abs(u) < 0.06f && v > 0.55f) return rings;
        var ring = (int)(d * 5) % 2 == 0;
        return d > 0.92f ? rings : ring ? wood : Color.Lerp(wood, rings, 0.35f);
    });

    /// <summary>A knife one unit tall: the steel blade's point at the top, the dark handle below.</summary>
    public static Sprite Knife(string name) => Draw(name, 24, 96, (u, v) =>
    {
        if (v > 0.1f) return MathF.Abs(u) <= (1 - v) / 0.9f * 0.8f + 0.05f ? Color.FromBytes(220, 225, 235) : Color.Clear;
        if (v > 0) return MathF.Abs(u) < 0.95f ? Color.FromBytes(90, 90, 100) : Color.Clear;
        return MathF.Abs(u) < 0.55f ? Color.FromBytes(60, 36, 24) : Color.Clear;
    });

    public static Sprite Apple(string name) => Draw(name, 64, 64, (u, v) =>
    {
        if (MathF.Abs(u) < 0.08f && v > 0.75f) return Color.FromBytes(90, 60, 30);
        return u * u + v * v <= 0.72f ? Color.FromBytes(220, 40, 50) : Color.Clear;
    });

    public static Sprite Disc(Color color, string name) => Draw(name, 64, 64, (u, v) => u * u + v * v <= 1 ? color : Color.Clear);

    public static Sprite Ring(Color color, string name) => Draw(name, 96, 96, (u, v) =>
    {
        var d = u * u + v * v;
        return d <= 1 && d >= 0.7f ? color : Color.Clear;
    });

    public static AudioClip Tone(float seconds, float hz, string name) => AudioClip.Tone(seconds, hz, name: name);

    /// <summary>
    /// A picture <paramref name="w"/> by <paramref name="h"/> pixels, one unit tall; u runs from -1 (left) to 1, v from
    /// -1 (bottom) to 1 (top). A texture's first row is its top, so v counts down the rows.
    /// </summary>
    private static Sprite Draw(string name, int w, int h, Func<float, float, Color> shade)
    {
        var texture = new Texture2D(w, h) { Name = name };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                texture.SetPixel(x, y, shade((x + 0.5f) / w * 2 - 1, 1 - (y + 0.5f) / h * 2));
        texture.Apply();
        return Sprite.FromTexture(texture, h, name);
    }
}
