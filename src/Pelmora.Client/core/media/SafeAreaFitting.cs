using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>What the two safe-area fitters share: finding their rectangles and anchoring them to the safe area.</summary>
public static class SafeAreaFitting
{
    public const string SafeAreaChildName = "SafeArea";

    /// <summary>The direct children named "SafeArea", in child order.</summary>
    public static List<RectTransform> CollectSafeAreaChildren(Transform parent)
    {
        var found = new List<RectTransform>();
        foreach (var child in parent.Children)
            if (child.GameObject.Name == SafeAreaChildName && child is RectTransform rect)
                found.Add(rect);
        return found;
    }

    public static void Apply(List<RectTransform> targets, Canvas? canvas, Rect safeArea)
    {
        if (targets.Count == 0 || !canvas) return;
        var pixels = canvas!.PixelRect;
        // A minimised window reports an empty canvas; anchors taken from it would be NaN and wreck the layout.
        if (pixels.Width <= 0 || pixels.Height <= 0) return;
        var (min, max) = FittingMath.SafeAreaAnchors(safeArea.X, safeArea.Y, safeArea.Width, safeArea.Height, pixels.Width, pixels.Height);
        foreach (var rect in targets)
            if (EngineObject.IsAlive(rect.GameObject)) rect.SetAnchors(min, max);
    }
}
