using Pelmora.Platform.Device;

/// <summary>The safe-area fitter that also logs every fit.</summary>
public class CanvasHelper1 : CanvasSafeArea
{
    public override void ApplySafeArea()
    {
        Utility.myLog("ApplySafeArea -- " + Screen.safeArea + "  " + Screen.width + "*" + Screen.height);
        base.ApplySafeArea();
    }
}
