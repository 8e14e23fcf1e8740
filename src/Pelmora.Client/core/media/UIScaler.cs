using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>One entry of <see cref="UIScaler"/>: a size on the 2960 by 1440 reference screen and the rectangles that take it.</summary>
public class UIElementToScale
{
    public bool IsWidthBased;
    public float Width;
    public float Height;
    public List<RectTransform?> ElementRect = [];
}

/// <summary>Sizes listed rectangles from their reference size; called once their screen is arranged.</summary>
public class UIScaler : Component
{
    public List<UIElementToScale> m_UIElementToScales = [];
    public GameObject? ONOff;

    public void SetSize()
    {
        foreach (var entry in m_UIElementToScales)
        {
            var size = FittingMath.ScaledSize(entry.IsWidthBased, entry.Width, entry.Height, Screen.width, Screen.height);
            foreach (var rect in entry.ElementRect)
                if (rect is not null && EngineObject.IsAlive(rect.GameObject)) rect.SizeDelta = size;
        }
    }

    /// <summary>Shows <see cref="ONOff"/> when it is hidden in the scene, hides it otherwise.</summary>
    public void Toggle()
    {
        if (ONOff) ONOff!.SetActive(!ONOff.ActiveInHierarchy);
    }
}
