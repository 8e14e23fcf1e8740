using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>Screen pixels per unit of the canvas an object lies on: the menus size themselves from the screen, their parts in canvas units.</summary>
public static class CanvasUnits
{
    public static float PixelsPerUnit(Component c)
    {
        var scale = c.GetComponentInParent<CanvasScaler>()?.ComputeScale(Screen.width, Screen.height) ?? 1f;
        return scale > 0 ? scale : 1f;
    }
}
