using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

/// <summary>
/// The shine as this platform draws it: sprites have no custom shaders here, so the highlight is a slanted
/// white band with soft edges, drawn over the sprite and clipped to its screen rectangle. Position 0 puts the
/// band just left of the sprite and 1 just right of it, so a sweep enters and leaves unseen.
/// </summary>
public static class ShineBand
{
    /// <summary>Band width as a share of the sprite's width.</summary>
    public const float WidthShare = 0.3f;

    /// <summary>How far the top of the band leans right of its bottom, as a share of the sprite's height.</summary>
    public const float Lean = 0.4f;

    public const float PeakAlpha = 0.6f;

    /// <summary>Centre of the band at mid-height for a sweep position.</summary>
    public static float CentreX(Rect sprite, float position)
    {
        var reach = sprite.Width * WidthShare / 2 + sprite.Height * Lean / 2;
        return sprite.XMin - reach + position * (sprite.Width + 2 * reach);
    }

    public static void Draw(IRenderer renderer, Rect sprite, float position)
    {
        if (sprite.Width <= 0 || sprite.Height <= 0) return;
        var centre = CentreX(sprite, position);
        var half = sprite.Width * WidthShare / 2;
        var lean = sprite.Height * Lean / 2;
        var (top, bottom) = (sprite.YMin, sprite.YMax);
        var clear = Color.White with { A = 0 };
        var peak = Color.White with { A = PeakAlpha };

        Vertex2D V(float x, float y, Color c) => new(new Vector2(x, y), Vector2.Zero, c);
        var topLeft = V(centre - half + lean, top, clear);
        var topMid = V(centre + lean, top, peak);
        var topRight = V(centre + half + lean, top, clear);
        var bottomLeft = V(centre - half - lean, bottom, clear);
        var bottomMid = V(centre - lean, bottom, peak);
        var bottomRight = V(centre + half - lean, bottom, clear);
        ReadOnlySpan<Vertex2D> band =
        [
            topLeft, topMid, bottomMid, topLeft, bottomMid, bottomLeft,
            topMid, topRight, bottomRight, topMid, bottomRight, bottomMid,
        ];

        renderer.PushClip(sprite);
        renderer.DrawTriangles(null, band, Color.White);
        renderer.PopClip();
    }
}
