using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

/// <summary>
/// The glow as this platform draws it: without render textures with custom shaders, a blurred copy of the
/// glowing objects is stood in for by soft rings of the glow colour drawn around each object's screen rectangle.
/// </summary>
public static class GlowHalo
{
    /// <summary>Rings drawn per object, one for each blur pass of the pre-pass.</summary>
    public const int BlurPasses = 4;

    /// <summary>Pixels each ring reaches beyond the last.</summary>
    public const float RingSpread = 5f;

    /// <summary>Size of the pre-pass target and of its blurred half (integer halves).</summary>
    public static (int width, int height, int halfWidth, int halfHeight) TextureSizes(int screenWidth, int screenHeight) =>
        (screenWidth, screenHeight, screenWidth / 2, screenHeight / 2);

    /// <summary>Screen rectangle (top-left origin) of a world renderer as the main camera sees it.</summary>
    public static Rect? ScreenRect(SpriteRenderer renderer, int screenHeight)
    {
        var camera = Camera.main;
        if (camera is null || renderer.Sprite is null) return null;
        var b = renderer.Bounds;
        var a = camera.WorldToScreenPoint(new System.Numerics.Vector3(b.XMin, b.YMin, 0));
        var c = camera.WorldToScreenPoint(new System.Numerics.Vector3(b.XMax, b.YMax, 0));
        return Rect.MinMax(a.X, screenHeight - c.Y, c.X, screenHeight - a.Y);
    }

    /// <summary>Draws the rings of one object; returns the number drawn (none for a black, unlit glow).</summary>
    public static int Draw(IRenderer renderer, Rect around, Color glow, float intensity)
    {
        if (glow.R + glow.G + glow.B <= 0.001f || intensity <= 0) return 0;
        for (var i = BlurPasses; i >= 1; i--)
        {
            var spread = i * RingSpread;
            var ring = Rect.MinMax(around.XMin - spread, around.YMin - spread, around.XMax + spread, around.YMax + spread);
            var alpha = Math.Clamp(glow.A * intensity * 0.12f * (BlurPasses + 1 - i) / BlurPasses, 0f, 1f);
            renderer.DrawRoundedRectangle(ring, spread, glow with { A = alpha });
        }
        return BlurPasses;
    }
}
