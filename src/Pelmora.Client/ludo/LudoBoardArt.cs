using Pelmora.Platform.Rendering;

namespace ServerLudo;

/// <summary>The pictures the Ludo board draws for itself: pawns, rings, dice faces and rolling frames, stars.</summary>
internal static class LudoBoardArt
{
    public static readonly Color Red = Color.FromBytes(222, 50, 50);
    public static readonly Color Green = Color.FromBytes(40, 160, 70);
    public static readonly Color Yellow = Color.FromBytes(240, 196, 30);
    public static readonly Color Blue = Color.FromBytes(40, 110, 220);
    /// <summary>The ring and dot that light a dice on its turn.</summary>
    public static readonly Color DiceGlow = Color.FromBytes(255, 230, 90);
    public static readonly Color Outline = Color.FromBytes(30, 30, 36);
    public static readonly Color StarInk = Color.FromBytes(90, 90, 100);

    /// <summary>The colour of seat position <paramref name="pos"/> (red, green, yellow, blue).</summary>
    public static Color OfSeat(int pos) => pos switch { 0 => Red, 1 => Green, 2 => Yellow, _ => Blue };

    public static Color Light(Color c) => Color.Lerp(c, Color.White, 0.55f);

    public static Sprite Disc(Color color, string name) => OverlayArt.Disc(128, color, name);

    /// <summary>A coloured disc with a dark outline.</summary>
    public static Sprite Pawn(Color color, string name) => OverlayArt.Draw(128, name, (dx, dy, r) =>
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r) return Color.Clear;
        if (d > r * 0.8f) return Outline;
        return d < r * 0.32f ? Color.Lerp(color, Color.White, 0.35f) : color;
    });

    /// <summary>A ring of the given thickness (fraction of the radius).</summary>
    public static Sprite Ring(Color color, float thickness, string name) => OverlayArt.Draw(128, name, (dx, dy, r) =>
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        return d <= r && d >= r * (1 - thickness) ? color : Color.Clear;
    });

    /// <summary>A ring whose outer half is <paramref name="outer"/> and inner half <paramref name="inner"/>: one of the two stands out on any square.</summary>
    public static Sprite TwoToneRing(Color inner, Color outer, float thickness, string name) => OverlayArt.Draw(128, name, (dx, dy, r) =>
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r || d < r * (1 - thickness)) return Color.Clear;
        return d >= r * (1 - thickness / 2) ? outer : inner;
    });

    /// <summary>A white triangle whose apex is the middle of one side (a home quarter of the board's centre, apex at the centre).</summary>
    public static Sprite Triangle(string name) => OverlayArt.Draw(128, name, (dx, dy, r) =>
        MathF.Abs(dx) <= (r + dy) / 2f ? Color.White : Color.Clear);

    /// <summary>A five-pointed star, the mark of a safe square.</summary>
    public static Sprite Star(Color color, string name) => OverlayArt.Draw(96, name, (dx, dy, r) =>
    {
        var angle = MathF.Atan2(dx, dy);
        var sector = MathF.Abs(((angle / (MathF.PI * 2f / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        var reach = r * (0.42f + 0.5f * sector);
        return dx * dx + dy * dy <= reach * reach ? color : Color.Clear;
    });

    private static readonly (float x, float y)[][] Pips =
    [
        [(0, 0)],
        [(-0.45f, 0.45f), (0.45f, -0.45f)],
        [(-0.45f, 0.45f), (0, 0), (0.45f, -0.45f)],
        [(-0.45f, 0.45f), (0.45f, 0.45f), (-0.45f, -0.45f), (0.45f, -0.45f)],
        [(-0.45f, 0.45f), (0.45f, 0.45f), (0, 0), (-0.45f, -0.45f), (0.45f, -0.45f)],
        [(-0.45f, 0.5f), (0.45f, 0.5f), (-0.45f, 0), (0.45f, 0), (-0.45f, -0.5f), (0.45f, -0.5f)],
    ];

    /// <summary>A rounded white square with the pips of <paramref name="value"/>, turned by <paramref name="tilt"/> radians.</summary>
    public static Sprite DiceFace(int value, float tilt = 0f, string? name = null) =>
        OverlayArt.Draw(128, name ?? "dice-" + value, (dx, dy, r) =>
        {
            var c = MathF.Cos(tilt);
            var s = MathF.Sin(tilt);
            var x = (dx * c - dy * s) / (r * 0.8f);
            var y = (dx * s + dy * c) / (r * 0.8f);
            var corner = 0.25f;
            var qx = MathF.Max(MathF.Abs(x) - (1 - corner), 0);
            var qy = MathF.Max(MathF.Abs(y) - (1 - corner), 0);
            if (MathF.Abs(x) > 1 || MathF.Abs(y) > 1 || qx * qx + qy * qy > corner * corner) return Color.Clear;
            if (MathF.Abs(x) > 0.9f || MathF.Abs(y) > 0.9f || qx * qx + qy * qy > (corner * 0.6f) * (corner * 0.6f)) return Outline;
            foreach (var (px, py) in Pips[value - 1])
                if ((x - px) * (x - px) + (y - py) * (y - py) < 0.03f) return Outline;
            return Color.White;
        });

    /// <summary>Ten rolling frames: faces in a tumbling order, each tilted a little further.</summary>
    public static Sprite[] RollFrames()
    {
        int[] order = [3, 5, 2, 6, 1, 4, 2, 5, 3, 6];
        return order.Select((v, i) => DiceFace(v, 0.35f * i, "dice-roll-" + i)).ToArray();
    }
}
