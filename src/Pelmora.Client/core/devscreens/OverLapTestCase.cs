using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Developer test: each frame, the area of the box bounding two rectangles (each centred on its position
/// with its size) divided by the first area, by the second, and by their sum minus it.
/// </summary>
public sealed class OverLapTestCase : Component
{
    public RectTransform? OverLapper;
    public RectTransform? OverLappee;

    protected override void Update()
    {
        if (OverLapper is null || OverLappee is null) return;
        var (first, second, union) = Ratios(OverLapper, OverLappee);
        EngineLog.Info(first.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info(second.ToString(CultureInfo.InvariantCulture));
        EngineLog.Info(union.ToString(CultureInfo.InvariantCulture));
    }

    public static (float first, float second, float union) Ratios(RectTransform a, RectTransform b) =>
        Ratios(a.Position.X, a.Position.Y, a.SizeDelta.X, a.SizeDelta.Y, b.Position.X, b.Position.Y, b.SizeDelta.X, b.SizeDelta.Y);

    public static (float first, float second, float union) Ratios(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh)
    {
        var left = MathF.Min(ax - aw / 2, bx - bw / 2);
        var right = MathF.Max(ax + aw / 2, bx + bw / 2);
        var bottom = MathF.Min(ay - ah / 2, by - bh / 2);
        var top = MathF.Max(ay + ah / 2, by + bh / 2);
        var bounding = (right - left) * (top - bottom);
        var areaA = aw * ah;
        var areaB = bw * bh;
        return (bounding / areaA, bounding / areaB, bounding / (areaA + areaB - bounding));
    }
}
