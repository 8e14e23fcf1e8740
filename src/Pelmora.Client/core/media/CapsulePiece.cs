using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>
/// A capsule primitive for the 2D world: one unit wide and two tall (the shape of the usual capsule primitive),
/// drawn by a generated sprite and with a matching collider.
/// </summary>
public static class CapsulePiece
{
    public static readonly Vector2 Size = new(1, 2);

    private const int PixelsPerUnit = 32;
    private static Sprite? sprite;

    public static GameObject Create(Engine engine, string name, Color color)
    {
        var piece = new GameObject(engine, name, null);
        piece.AddComponent<SpriteRenderer>(r => { r.Sprite = Shape(); r.Color = color; });
        piece.AddComponent<CapsuleCollider2D>(c => c.Size = Size);
        return piece;
    }

    /// <summary>A white capsule: every pixel within the radius of the centre line.</summary>
    private static Sprite Shape()
    {
        if (sprite is not null) return sprite;
        const int w = PixelsPerUnit, h = 2 * PixelsPerUnit;
        const float r = w / 2f;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (px, py) = (x + 0.5f, y + 0.5f);
                var dy = py < r ? r - py : py > h - r ? py - (h - r) : 0;
                var inside = (px - r) * (px - r) + dy * dy <= r * r;
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = inside ? (byte)255 : (byte)0;
            }
        return sprite = Sprite.FromTexture(Texture2D.FromRgba(w, h, rgba), PixelsPerUnit, "capsule");
    }
}
