using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace ServerLudo;

/// <summary>
/// Pictures the contest listing draws for itself (no art is shipped): button shapes, the four game logos,
/// the trophy of a contest without a money prize, the players icon and the mode icons.
/// </summary>
internal static class ListingArt
{
    public static readonly Color LudoRed = Color.FromBytes(220, 50, 50);
    public static readonly Color TrophyGold = Color.FromBytes(245, 190, 30);

    /// <summary>A rounded box that stretches without bending its corners (nine-sliced).</summary>
    public static Sprite RoundedBox(Color color, string name) =>
        Draw(96, 48, name, (x, y, w, h) => InRoundedBox(x, y, w, h, 16) ? color : Color.Clear, border: 18);

    /// <summary>Ludo: four coloured quarters around a white centre.</summary>
    public static Sprite LudoLogo() => Draw(128, 128, "logo-ludo", (x, y, w, h) =>
    {
        if (!InRoundedBox(x, y, w, h, 20)) return Color.Clear;
        if (MathF.Abs(x - w / 2) < 18 && MathF.Abs(y - h / 2) < 18) return Color.White;
        return (x < w / 2, y < h / 2) switch
        {
            (true, true) => LudoRed,
            (false, true) => Color.FromBytes(40, 160, 70),
            (true, false) => Color.FromBytes(40, 90, 210),
            _ => Color.FromBytes(240, 200, 30),
        };
    });

    /// <summary>Fruit slicing: an orange cut by a white slash.</summary>
    public static Sprite FruitSliceLogo() => Draw(128, 128, "logo-fruit", (x, y, w, h) =>
    {
        var dx = x - w / 2; var dy = y - h / 2;
        if (dx * dx + dy * dy > 56 * 56) return Color.Clear;
        return MathF.Abs(dx - dy) < 6 ? Color.White : Color.FromBytes(250, 140, 30);
    });

    /// <summary>Knife hit: a blade on a wooden disc.</summary>
    public static Sprite KnifeHitLogo() => Draw(128, 128, "logo-knife", (x, y, w, h) =>
    {
        var dx = x - w / 2; var dy = y - h / 2;
        if (MathF.Abs(dx) < 8 && y > 20 && y < 110) return y > 80 ? Color.FromBytes(90, 60, 30) : Color.FromBytes(210, 215, 225);
        return dx * dx + dy * dy <= 56 * 56 ? Color.FromBytes(160, 110, 60) : Color.Clear;
    });

    /// <summary>Snake and Ladder: a ladder on a green board.</summary>
    public static Sprite SnakeLadderLogo() => Draw(128, 128, "logo-snake", (x, y, w, h) =>
    {
        if (!InRoundedBox(x, y, w, h, 20)) return Color.Clear;
        var rail = MathF.Abs(x - 42) < 6 || MathF.Abs(x - 86) < 6;
        var rung = x > 42 && x < 86 && (int)y % 24 < 6;
        return rail || rung ? Color.FromBytes(250, 220, 120) : Color.FromBytes(40, 140, 80);
    });

    /// <summary>A gold cup on a stem and base.</summary>
    public static Sprite Trophy() => Draw(64, 64, "trophy", (x, y, w, h) =>
    {
        var gold = TrophyGold;
        var dx = x - w / 2;
        var cup = y > 30 && y < 58 && MathF.Abs(dx) < 8 + (y - 30) * 0.5f;
        var stem = y >= 14 && y <= 30 && MathF.Abs(dx) < 4;
        var foot = y >= 6 && y < 14 && MathF.Abs(dx) < 14;
        return cup || stem || foot ? gold : Color.Clear;
    });

    /// <summary>
    /// Two people, one a step behind the other: two heads over two pairs of shoulders (a single head over a dome
    /// read as a cup at the card's size).
    /// </summary>
    public static Sprite Players() => Draw(48, 48, "players", (x, y, w, h) =>
    {
        static bool Person(float dx, float y, float headY, float r)
        {
            var neck = headY - r - 2;     // a gap under the head
            var shoulders = neck - 2 * r; // the centre of their dome, as wide as two heads
            return dx * dx + (y - headY) * (y - headY) < r * r || (y < neck && dx * dx + (y - shoulders) * (y - shoulders) < 4 * r * r);
        }
        if (Person(x - 30, y, 28, 7)) return Color.FromBytes(70, 80, 100);
        if (Person(x - 16, y, 33, 6)) return Color.FromBytes(130, 140, 160);
        return Color.Clear;
    });

    public static Sprite Clock() => Draw(48, 48, "mode-time", (x, y, w, h) =>
    {
        var dx = x - w / 2; var dy = y - h / 2; var d = dx * dx + dy * dy;
        if (d > 22 * 22) return Color.Clear;
        if (d > 18 * 18 || (MathF.Abs(dx) < 2 && dy > 0 && dy < 14) || (MathF.Abs(dy) < 2 && dx > 0 && dx < 10)) return Color.FromBytes(36, 65, 147);
        return Color.White;
    });

    public static Sprite Turns() => Draw(48, 48, "mode-turn", (x, y, w, h) =>
    {
        var dx = x - w / 2; var dy = y - h / 2; var d = dx * dx + dy * dy;
        return d <= 22 * 22 && d >= 14 * 14 && !(dx > 0 && dy > 0) ? Color.FromBytes(36, 65, 147) : Color.Clear;
    });

    private static bool InRoundedBox(float x, float y, float w, float h, float r)
    {
        var cx = Math.Clamp(x, r, w - r);
        var cy = Math.Clamp(y, r, h - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static Sprite Draw(int width, int height, string name, Func<float, float, float, float, Color> shade, float border = 0)
    {
        var texture = new Texture2D(width, height) { Name = name };
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, shade(x + 0.5f, y + 0.5f, width, height));
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new System.Numerics.Vector2(0.5f), 100f, new System.Numerics.Vector4(border), name);
    }
}
