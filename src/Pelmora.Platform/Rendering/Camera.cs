using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// An orthographic camera for world objects: <see cref="OrthographicSize"/> is half the visible height in
/// world units; the view is centred on the camera's position. Screen points are pixels, origin bottom-left.
/// The first enabled camera tagged "MainCamera" (or the first camera) draws and takes world taps.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public bool Orthographic { get; set; } = true;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool ClearsScreen { get; set; } = true;
    public int Depth { get; set; }

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style name the client's screen code reads (Camera.main).")]
    public static Camera? main => MainOf(Engine.Current);

    /// <summary>The active camera tagged "MainCamera", else the first active one.</summary>
    internal static Camera? MainOf(Engine engine)
    {
        Camera? first = null;
        foreach (var c in engine.ComponentList)
        {
            if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
            if (cam.GameObject.CompareTag("MainCamera")) return cam;
            first ??= cam;
        }
        return first;
    }

    private ScreenDevice Screen => ScreenDevice.Of(GameObject.Engine);

    public float Aspect => Screen.Height == 0 ? 1 : Screen.Width / (float)Screen.Height;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => Screen.Height == 0 ? 0 : OrthographicSize * 2f / Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var k = 1f / UnitsPerPixel;
        var p = Transform.Position;
        return new Vector3((world.X - p.X) * k + s.Width / 2f, (world.Y - p.Y) * k + s.Height / 2f, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        var u = UnitsPerPixel;
        var p = Transform.Position;
        return new Vector3((screen.X - s.Width / 2f) * u + p.X, (screen.Y - s.Height / 2f) * u + p.Y, p.Z + screen.Z);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect ViewRect
    {
        get
        {
            var h = OrthographicSize * 2f;
            var w = h * Aspect;
            var p = Transform.Position;
            return new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
        }
    }

    protected internal override void OnEnable() => WorldRenderer.Of(GameObject.Engine);
}
