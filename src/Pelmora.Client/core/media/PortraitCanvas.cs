using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>The camera and safe-area canvas of a portrait lobby scene, on the 1080×1920 reference.</summary>
public static class PortraitCanvas
{
    /// <summary>A camera clearing to <paramref name="background"/> and a canvas whose safe area is the root of the screen's views.</summary>
    public static (GameObject canvas, RectTransform root) CameraAndCanvas(Color background)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = background);

        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        var root = UIObjects.CreateRect("SafeArea", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        canvas.AddComponent<CanvasSafeArea>();
        return (canvas, root);
    }
}
