using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.UI;

/// <summary>
/// Turns UI geometry (local rectangle coordinates, y up) into renderer calls (screen pixels, y down).
/// World units of a screen-space canvas are screen pixels.
/// </summary>
public sealed class UIDrawContext
{
    private Vertex2D[] scratch = new Vertex2D[64];

    public UIDrawContext(IRenderer renderer, ITextEngine textEngine, int screenHeight)
    {
        Renderer = renderer;
        TextEngine = textEngine;
        ScreenHeight = screenHeight;
    }

    public IRenderer Renderer { get; private set; }
    public ITextEngine TextEngine { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Points the context at this frame's target (one context serves every frame, with its scratch buffer).</summary>
    internal void Reset(IRenderer renderer, ITextEngine textEngine, int screenHeight)
    {
        Renderer = renderer;
        TextEngine = textEngine;
        ScreenHeight = screenHeight;
        Alpha = 1f;
        clipDepth = 0;
        UseCamera(null);
    }

    private Rect[] clips = new Rect[8];
    private int clipDepth;

    /// <summary>The visible area the clips in force leave (screen pixels, y down), if any clip is.</summary>
    public Rect? Clip => clipDepth == 0 ? null : clips[clipDepth - 1];

    /// <summary>Clips what follows to a transform's rectangle (within the clips already in force).</summary>
    internal void PushClip(RectTransform rt)
    {
        var rect = ScreenRectOf(rt);
        if (clipDepth == clips.Length) Array.Resize(ref clips, clipDepth * 2);
        clips[clipDepth] = clipDepth == 0 ? rect : clips[clipDepth - 1].Intersect(rect);
        clipDepth++;
        Renderer.PushClip(rect);
    }

    internal void PopClip()
    {
        if (clipDepth > 0) clipDepth--;
        Renderer.PopClip();
    }

    /// <summary>Alpha of the canvas groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    private Rendering.Camera? camera;

    /// <summary>Screen pixels per world unit: 1 for screen-space canvases, the camera's scale for world-space ones.</summary>
    public float WorldScale { get; private set; } = 1f;

    /// <summary>Draws the following canvas through a camera (world-space canvas), or in screen space (null).</summary>
    internal void UseCamera(Rendering.Camera? cam)
    {
        camera = cam;
        WorldScale = cam is null || cam.UnitsPerPixel <= 0 ? 1f : 1f / cam.UnitsPerPixel;
    }

    public Vector2 ToScreen(Vector3 world)
    {
        if (camera is null) return new(world.X, ScreenHeight - world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, ScreenHeight - s.Y);
    }

    /// <summary>Scale along the local axes and rotation (degrees counter-clockwise) of a transform's matrix.</summary>
    public static (float sx, float sy, float angle) Decompose(Matrix4x4 m) => WorldDrawContext.Decompose(m);

    /// <summary>Draws a local rectangle of <paramref name="rt"/>, textured from <paramref name="source"/> (top-down pixels) or plain.</summary>
    public void DrawQuad(RectTransform rt, Rect local, Texture2D? texture, Rect source, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A <= 0) return;
        var m = rt.LocalToWorldMatrix;
        var (sx, sy, angle) = Decompose(m);
        sx *= WorldScale;
        sy *= WorldScale;
        var p = ToScreen(m.Translation);
        var dest = new Rect(p.X, p.Y, local.Width * sx, local.Height * sy);
        var origin = new Vector2(-local.XMin * sx, local.YMax * sy);
        if (texture is null) Renderer.DrawRectangle(dest, origin, -angle, color);
        else Renderer.DrawTexture(texture, source, dest, origin, -angle, color);
    }

    /// <summary>A triangle list in local coordinates with texture coordinates (0-1, y up) over the given sprite region.</summary>
    public void DrawTriangles(RectTransform rt, ReadOnlySpan<(Vector2 local, Vector2 uv)> points, Texture2D? texture, Rect sourceTopDown, Color color)
    {
        if (points.Length < 3 || color.A <= 0) return;
        if (scratch.Length < points.Length) scratch = new Vertex2D[points.Length * 2];
        var m = rt.LocalToWorldMatrix;
        for (var i = 0; i < points.Length; i++)
        {
            var (local, uv) = points[i];
            var screen = ToScreen(Vector3.Transform(new Vector3(local, 0), m));
            var u = texture is null ? 0 : (sourceTopDown.X + uv.X * sourceTopDown.Width) / texture.Width;
            var v = texture is null ? 0 : (sourceTopDown.Y + (1 - uv.Y) * sourceTopDown.Height) / texture.Height;
            scratch[i] = new Vertex2D(screen, new Vector2(u, v), color);
        }
        Renderer.DrawTriangles(texture, scratch.AsSpan(0, points.Length), color);
    }

    /// <summary>Screen rectangle (y down) covering a transform's rectangle, for clipping.</summary>
    public Rect ScreenRectOf(RectTransform rt)
    {
        var w = rt.WorldRect;
        var a = ToScreen(new Vector3(w.XMin, w.YMax, 0));
        var b = ToScreen(new Vector3(w.XMax, w.YMin, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
