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
    internal WorldDrawContext(IRenderer renderer, Camera camera, int screenHeight) => Reset(renderer, camera, screenHeight);

    /// <summary>Points the context at this frame's target and camera (one context serves every frame).</summary>
    internal void Reset(IRenderer renderer, Camera camera, int screenHeight)
    {
        Renderer = renderer;
        Camera = camera;
        ScreenHeight = screenHeight;
        PixelsPerUnit = camera.UnitsPerPixel <= 0 ? 1 : 1f / camera.UnitsPerPixel;
    }

    public IRenderer Renderer { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public int ScreenHeight { get; private set; }
    public float PixelsPerUnit { get; private set; }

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
    private WorldDrawContext? context;
    private Camera? frameCamera;

    public WorldRenderer(Engine engine)
    {
        this.engine = engine;
        var frame = FrameRenderer.Of(engine);
        frame.DrawWorld += Draw;
        frame.ClearColorSource = BackgroundOfFrame;
    }

    /// <summary>
    /// The main camera's background when it clears the screen opaquely: the frame is cleared with it rather
    /// than filled a second time (a full-screen fill costs a frame's worth of pixels under software rendering).
    /// </summary>
    private Color? BackgroundOfFrame()
    {
        frameCamera = MainCamera();
        return frameCamera is { ClearsScreen: true, BackgroundColor.A: >= 1f } cam ? cam.BackgroundColor : null;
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

    private Camera? MainCamera() => Camera.MainOf(engine);

    private void Draw(IRenderer renderer)
    {
        // The camera the frame was cleared for (found once a frame), else looked up now.
        var cam = frameCamera ?? MainCamera();
        var clearedWithIt = frameCamera is not null && ReferenceEquals(cam, frameCamera);
        frameCamera = null;
        if (cam is null) return;
        var screen = Device.ScreenDevice.Of(engine);
        if (cam.ClearsScreen && !(clearedWithIt && cam.BackgroundColor.A >= 1f))
            renderer.DrawRectangle(new Rect(0, 0, screen.Width, screen.Height), Vector2.Zero, 0, cam.BackgroundColor);
        batch.Clear();
        foreach (var c in engine.ComponentList)
            if (c is WorldGraphic g && g.IsActiveAndEnabled) batch.Add(g);
        batch.Sort(BackToFront.Instance);
        context ??= new WorldDrawContext(renderer, cam, screen.Height);
        context.Reset(renderer, cam, screen.Height);
        var view = cam.ViewRect;
        foreach (var g in batch)
        {
            if (!g.Bounds.Overlaps(view) && g.Bounds.Width > 0) continue;
            g.Draw(context);
        }
    }

    /// <summary>By sorting order, then farther (larger z) first; one instance, so sorting allocates nothing.</summary>
    private sealed class BackToFront : IComparer<WorldGraphic>
    {
        public static readonly BackToFront Instance = new();

        public int Compare(WorldGraphic? a, WorldGraphic? b)
        {
            var o = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return o != 0 ? o : b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        }
    }
}
