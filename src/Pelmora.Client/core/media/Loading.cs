using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>A loading spinner: the image turns and its arc opens and closes, a fixed fill step per frame.</summary>
public class Loading : Component
{
    public const float OpenFill = 0.3f;
    public const float ClosedFill = 0.02f;

    public float rotateSpeed = 200;
    public float openSpeed = 0.005f;
    public float closeSpeed = 0.01f;
    public bool up;
    public RectTransform? rectComponent;
    public Image? imageComp;

    protected override void Start()
    {
        rectComponent = Transform as RectTransform;
        imageComp = GetComponent<Image>();
        up = true;
    }

    protected override void Update()
    {
        if (rectComponent is not null) rectComponent.LocalRotationZ += rotateSpeed * Time.deltaTime;
        changeSize();
    }

    /// <summary>One frame of the arc: grows to 0.3, then shrinks below 0.02, turning round without a step at each end.</summary>
    public void changeSize()
    {
        if (!imageComp) return;
        var fill = imageComp!.FillAmount;
        if (up)
        {
            if (fill < OpenFill) imageComp.FillAmount = fill + openSpeed;
            else up = false;
        }
        else
        {
            if (fill >= ClosedFill) imageComp.FillAmount = fill - closeSpeed;
            else up = true;
        }
    }
}
