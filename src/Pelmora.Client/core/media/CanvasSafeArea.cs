/*
 * Awake collects the children once, and Start and Update fit them to the stored safe area.
 * Children added later are not picked up unless the list is refilled.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>Keeps the canvas's "SafeArea" children inside the screen's safe area, fitting again whenever it changes.</summary>
public class CanvasSafeArea : Component
{
    public List<RectTransform> safeAreaTransform = [];
    public Rect lastSafeArea;
    public Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        safeAreaTransform = SafeAreaFitting.CollectSafeAreaChildren(Transform);
    }

    protected override void Start()
    {
        lastSafeArea = Screen.safeArea;
        ApplySafeArea();
    }

    protected override void Update()
    {
        if (Screen.safeArea == lastSafeArea) return;
        // Stored before fitting because ApplySafeArea reads this field, not the screen; it also
        // stops the next frame from fitting again.
        lastSafeArea = Screen.safeArea;
        ApplySafeArea();
    }

    public virtual void ApplySafeArea() => SafeAreaFitting.Apply(safeAreaTransform, canvas, lastSafeArea);
}
