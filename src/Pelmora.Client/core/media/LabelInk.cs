using Pelmora.Platform.Rendering;

/// <summary>
/// The colour a label takes on a filled shape: white where it reads on the fill, a dark ink where white would
/// wash out (gold, yellow, light green), black on the few fills (a pure red) where even the dark ink falls short.
/// The fill keeps its own colour; only the label's changes.
/// </summary>
internal static class LabelInk
{
    /// <summary>The dark ink used on light fills.</summary>
    public static readonly Color Dark = Color.FromBytes(24, 24, 32);

    /// <summary>Contrast a normal-sized label needs against its fill.</summary>
    private const double Needed = 4.5;

    public static Color On(Color fill) =>
        Contrast(Color.White, fill) >= Needed ? Color.White
        : Contrast(Dark, fill) >= Needed ? Dark
        : Contrast(Color.Black, fill) > Contrast(Color.White, fill) ? Color.Black : Color.White;

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v)
        {
            var x = Math.Clamp(v, 0f, 1f);
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}

/// <summary>
/// Keeps a label readable on the shape under it whatever colour that shape is given: each frame the label takes
/// <see cref="LabelInk.On"/> of the shape's fill (its tint times the middle of its picture).
/// </summary>
internal sealed class InkOnFill : Pelmora.Platform.Scenes.Component
{
    public Pelmora.Platform.UI.Image? Fill;

    protected override void LateUpdate()
    {
        var label = GetComponent<Pelmora.Platform.UI.Text>();
        if (label is null || !label || Fill is null || !Fill) return;
        label.Color = LabelInk.On(FillOf(Fill)) with { A = label.Color.A };
    }

    private static Color FillOf(Pelmora.Platform.UI.Image image)
    {
        var fill = image.Color;
        if (image.Sprite is { } sprite && sprite.Texture is { Width: > 0, Height: > 0 } t)
            fill *= t.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2));
        return fill;
    }
}
