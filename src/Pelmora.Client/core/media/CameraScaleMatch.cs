using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>Sets its camera's orthographic size so that exactly <see cref="screenWidth"/> world units fit across the screen.</summary>
public class CameraScaleMatch : Component
{
    public float screenWidth = 5;

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera) camera!.OrthographicSize = FittingMath.OrthographicSizeForWidth(screenWidth, Screen.width, Screen.height);
    }
}
