using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Rendering;

/// <summary>A world object that draws itself through the main camera (sprites, lines, particles).</summary>
public abstract class WorldGraphic : Component
{
    public int SortingOrder { get; set; }
    public string SortingLayerName { get; set; } = "Default";

    protected internal abstract void Draw(WorldDrawContext context);

    /// <summary>World-space bounds (for culling and tap areas).</summary>
    public abstract Rect Bounds { get; }
}

/// <summary>Maps world coordinates to screen pixels (y down) for one camera.</summary>
public sealed class WorldDrawContext
{
    internal WorldDrawContext(IRenderer renderer, Camera camera, int screenHeight)
    {
        Renderer = renderer;
        Camera = camera;
        ScreenHeight = screenHeight;
        PixelsPerUnit = camera.UnitsPerPixel <= 0 ? 1 : 1f / camera.UnitsPerPixel;
    }

    public IRenderer Renderer { get; }
    public Camera Camera { get; }
    public int ScreenHeight { get; }
    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, ScreenHeight - s.Y);
    }

    /// <summary>Scale along the local axes and rotation (degrees counter-clockwise) of a transform's matrix.</summary>
    public static (float sx, float sy, float angle) Decompose(Matrix4x4 m)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        return (sx, sy, angle);
    }

    /// <summary>Draws a rectangle given in a transform's local space (world units), textured or plain.</summary>
    public void DrawQuad(Matrix4x4 localToWorld, Rect local, Texture2D? texture, Rect source, Color color)
    {
        var (sx, sy, angle) = Decompose(localToWorld);
        sx *= PixelsPerUnit;
        sy *= PixelsPerUnit;
        var p = ToScreen(localToWorld.Translation);
        var dest = new Rect(p.X, p.Y, MathF.Abs(local.Width * sx), MathF.Abs(local.Height * sy));
        var origin = new Vector2(-local.XMin * sx, local.YMax * sy);
        if (texture is null) Renderer.DrawRectangle(dest, origin, -angle, color);
        else Renderer.DrawTexture(texture, source, dest, origin, -angle, color);
    }
}

/// <summary>Draws the world graphics of one engine through its main camera, back to front by sorting order then depth.</summary>
public sealed class WorldRenderer
{
    private readonly Engine engine;
    private readonly List<WorldGraphic> batch = [];

    public WorldRenderer(Engine engine)
    {
        this.engine = engine;
        FrameRenderer.Of(engine).DrawWorld += Draw;
    }

    public static WorldRenderer Of(Engine engine) => engine.GetService(e => new WorldRenderer(e));

    /// <summary>A screen point (pixels, origin bottom-left) in world units through the main camera (unchanged without one).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = MainCamera();
        if (cam is null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    private Camera? MainCamera()
    {
        Camera? first = null;
        foreach (var c in engine.AllComponents)
        {
            if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
            if (cam.GameObject.CompareTag("MainCamera")) return cam;
            first ??= cam;
        }
        return first;
    }

    private void Draw(IRenderer renderer)
    {
        var cam = MainCamera();
        if (cam is null) return;
        var screen = Device.ScreenDevice.Of(engine);
        if (cam.ClearsScreen) renderer.DrawRectangle(new Rect(0, 0, screen.Width, screen.Height), Vector2.Zero, 0, cam.BackgroundColor);
        batch.Clear();
        foreach (var c in engine.AllComponents)
            if (c is WorldGraphic g && g.IsActiveAndEnabled) batch.Add(g);
        batch.Sort(static (a, b) =>
        {
            var o = a.SortingOrder.CompareTo(b.SortingOrder);
            return o != 0 ? o : b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        });
        var context = new WorldDrawContext(renderer, cam, screen.Height);
        var view = cam.ViewRect;
        foreach (var g in batch)
        {
            if (!g.Bounds.Overlaps(view) && g.Bounds.Width > 0) continue;
            g.Draw(context);
        }
    }
}
