using Pelmora.Platform.Rendering;

/// <summary>
/// Pictures the spin-wheel screens draw for themselves (no art is shipped): a white disc to tint, coins,
/// faces, the pointer, the winner's star burst and crown.
/// </summary>
internal static class WheelArt
{
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color DarkGold = Color.FromBytes(190, 120, 20);
    private static readonly Color FaceYellow = Color.FromBytes(255, 214, 60);
    private static readonly Color Ink = Color.FromBytes(60, 35, 20);

    public static Sprite WhiteDisc { get; } = OverlayArt.Disc(256, Color.White, "wheel-disc");

    public static Sprite Coin { get; } = OverlayArt.Draw(96, "wheel-coin", (dx, dy, r) =>
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r) return Color.Clear;
        if (d > r * 0.8f) return DarkGold;
        return d > r * 0.55f && d < r * 0.62f ? DarkGold : Gold;
    });

    public enum Mood { Happy, Sad, Crying }

    private static readonly Dictionary<Mood, Sprite> Faces = [];

    public static Sprite Face(Mood mood)
    {
        if (!Faces.TryGetValue(mood, out var face)) Faces[mood] = face = DrawFace(mood);
        return face;
    }

    private static Sprite DrawFace(Mood mood) => OverlayArt.Draw(128, "wheel-face-" + mood, (dx, dy, r) =>
    {
        var up = -dy; // texture rows run top to bottom
        if (dx * dx + dy * dy > r * r) return Color.Clear;
        // Eyes.
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = dx - side * r * 0.35f;
            var ey = up - r * 0.25f;
            if (ex * ex + ey * ey < r * r * 0.014f) return Ink;
            if (mood == Mood.Crying && MathF.Abs(ex) < r * 0.07f && ey < -r * 0.1f && ey > -r * 0.55f) return Color.FromBytes(80, 170, 255);
        }
        // Mouth: an arc below the centre, bent up for a smile and down for a frown.
        var bend = mood == Mood.Happy ? 1f : -1f;
        var mouthY = -r * 0.4f + bend * (dx * dx) / (r * 1.4f);
        if (MathF.Abs(dx) < r * 0.45f && MathF.Abs(up - mouthY) < r * 0.06f) return Ink;
        return FaceYellow;
    });

    /// <summary>A triangle pointing down, its tip at the bottom middle.</summary>
    public static Sprite Pointer(Color color, string name) => OverlayArt.Draw(96, name, (dx, dy, r) =>
    {
        var fromTop = dy + r; // 0 at the top row, 2r at the bottom
        var halfWidth = r * (1 - fromTop / (2 * r));
        return MathF.Abs(dx) <= halfWidth ? color : Color.Clear;
    });

    /// <summary>Twelve rays round a disc: the winner's stars, turning behind the picture.</summary>
    public static Sprite StarBurst { get; } = OverlayArt.Draw(256, "wheel-stars", (dx, dy, r) =>
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r) return Color.Clear;
        var a = MathF.Atan2(dy, dx);
        var ray = MathF.Abs(MathF.Sin(a * 6)) > 0.8f;
        return ray || d < r * 0.55f ? new Color(1f, 0.85f, 0.2f, 0.85f) : Color.Clear;
    });

    /// <summary>A crown: a band with three points.</summary>
    public static Sprite Crown { get; } = OverlayArt.Draw(128, "wheel-crown", (dx, dy, r) =>
    {
        var up = -dy;
        if (MathF.Abs(dx) > r * 0.9f || up < -r * 0.6f) return Color.Clear;
        if (up < -r * 0.1f) return Gold;
        // Points at the left, middle and right.
        var nearest = MathF.Min(MathF.Abs(dx), MathF.Min(MathF.Abs(dx - r * 0.75f), MathF.Abs(dx + r * 0.75f)));
        return up - (-r * 0.1f) < (r * 0.35f - nearest) * 2.2f ? Gold : Color.Clear;
    });

    /// <summary>One slice of a disc of <paramref name="count"/> slices, centred on the up direction, white to tint.</summary>
    public static Sprite Wedge(int count) => OverlayArt.Draw(512, "wheel-wedge-" + count, (dx, dy, r) =>
    {
        if (dx * dx + dy * dy > r * r) return Color.Clear;
        var fromUp = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
        return MathF.Abs(fromUp) <= 180f / count ? Color.White : Color.Clear;
    });

    /// <summary>A rounded badge to tint.</summary>
    public static Sprite Pill { get; } = OverlayArt.Draw(128, "wheel-pill", (dx, dy, r) =>
        MathF.Abs(dy) < r * 0.5f ? Color.White : Color.Clear);
}
