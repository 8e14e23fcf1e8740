using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>Gives its rectangle a size taken from the screen width when it starts.</summary>
public class ControlSize : Component
{
    public float widthRatio = 1;
    public float heightRatio = 1;
    public bool fitToScreenWidth;

    protected override void Start()
    {
        if (Transform is RectTransform rect)
            rect.SizeDelta = FittingMath.ScreenWidthSize(Screen.width, widthRatio, heightRatio, fitToScreenWidth);
    }
}
