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
        var unitsPerPixel = camera.UnitsPerPixel;
        PixelsPerUnit = unitsPerPixel <= 0 ? 1 : 1f / unitsPerPixel;
        // The camera's mapping, read once a frame rather than once a graphic (as Camera.WorldToScreenPoint does it).
        cameraScale = 1f / unitsPerPixel;
        cameraPosition = camera.Transform.Position;
        var screen = Device.ScreenDevice.Of(camera.GameObject.Engine);
        screenCentre = new Vector2(screen.Width / 2f, screen.Height / 2f);
    }

    private float cameraScale;
    private Vector3 cameraPosition;
    private Vector2 screenCentre;

    public IRenderer Renderer { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public int ScreenHeight { get; private set; }
    public float PixelsPerUnit { get; private set; }

    public Vector2 ToScreen(Vector3 world) =>
        new((world.X - cameraPosition.X) * cameraScale + screenCentre.X, ScreenHeight - ((world.Y - cameraPosition.Y) * cameraScale + screenCentre.Y));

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
    private WorldGraphic[] batch = [];
    private SortKey[] keys = [];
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
        // The sort keys are read once a graphic, not once a comparison.
        var count = 0;
        foreach (var c in engine.ComponentList)
        {
            if (c is not WorldGraphic g || !g.IsActiveAndEnabled) continue;
            if (count == batch.Length)
            {
                Array.Resize(ref batch, Math.Max(16, count * 2));
                Array.Resize(ref keys, batch.Length);
            }
            batch[count] = g;
            keys[count] = new SortKey(g.SortingOrder, g.Transform.Position.Z);
            count++;
        }
        Array.Sort(keys, batch, 0, count);
        context ??= new WorldDrawContext(renderer, cam, screen.Height);
        context.Reset(renderer, cam, screen.Height);
        var view = cam.ViewRect;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var g = batch[i];
                var bounds = g.Bounds;
                if (!bounds.Overlaps(view) && bounds.Width > 0) continue;
                renderer.DrawingFor(g);
                g.Draw(context);
            }
        }
        finally
        {
            renderer.DrawingFor(null);
            Array.Clear(batch, 0, count); // holds no graphic past its frame
        }
    }

    /// <summary>Back to front: by sorting order, then farther (larger z) first.</summary>
    private readonly record struct SortKey(int Order, float Z) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            var o = Order.CompareTo(other.Order);
            return o != 0 ? o : other.Z.CompareTo(Z);
        }
    }
}
