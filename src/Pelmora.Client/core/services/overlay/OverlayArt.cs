using Pelmora.Platform.Rendering;

/// <summary>Pictures the overlay draws for itself (no art is shipped for it): discs and a spinner ring.</summary>
internal static class OverlayArt
{
    public static Sprite Disc(int diameter, Color color, string name) =>
        Draw(diameter, name, (dx, dy, r) => dx * dx + dy * dy <= r * r ? color : Color.Clear);

    /// <summary>A ring with an open quarter, so that its turning reads as a spinner.</summary>
    public static Sprite SpinnerRing(int diameter, Color color) =>
        Draw(diameter, "overlay-spinner", (dx, dy, r) =>
        {
            var d2 = dx * dx + dy * dy;
            var inner = r * 0.72f;
            if (d2 > r * r || d2 < inner * inner) return Color.Clear;
            var angle = MathF.Atan2(dy, dx);
            return angle is > 0f and < MathF.PI / 2f ? Color.Clear : color;
        });

    /// <summary>A square picture shaded per pixel from its offset to the centre and its radius.</summary>
    internal static Sprite Draw(int size, string name, Func<float, float, float, Color> shade)
    {
        var texture = new Texture2D(size, size) { Name = name };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                texture.SetPixel(x, y, shade(x + 0.5f - r, y + 0.5f - r, r));
        texture.Apply();
        return Sprite.FromTexture(texture, 100f, name);
    }
}
