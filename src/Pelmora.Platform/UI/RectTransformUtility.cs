using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>Screen points (pixels, origin bottom-left) against UI rectangles of screen-space canvases.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        rect.EnsurePlaced();
        var l = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
        localPoint = new Vector2(l.X, l.Y);
        return float.IsFinite(l.X) && float.IsFinite(l.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsWorldPoint(screenPoint);

    /// <summary>A world point of a screen-space canvas as a screen point (the same numbers).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);

    /// <summary>The screen's size in pixels, for offsets computed from it.</summary>
    public static Vector2 ScreenSize => new(ScreenDevice.Of(Engine.Current).Width, ScreenDevice.Of(Engine.Current).Height);
}
