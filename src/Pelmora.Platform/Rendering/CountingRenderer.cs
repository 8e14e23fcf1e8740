using System.Numerics;
using Pelmora.Platform.Geometry;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// A renderer that keeps nothing and counts what it is asked to draw: for measuring frames (the benches, the
/// steady-frame tests) without the headless draw list's own allocations.
/// </summary>
public sealed class CountingRenderer(int width = 1080, int height = 1920) : IRenderer
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Calls in the frame being drawn (from its start).</summary>
    public int Calls { get; private set; }

    /// <summary>Calls in the last frame ended.</summary>
    public int CallsLastFrame { get; private set; }

    /// <summary>Triangles drawn since the renderer was made.</summary>
    public int Triangles { get; private set; }

    public void BeginFrame(Color clear) => Calls = 0;
    public void EndFrame() => CallsLastFrame = Calls;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Calls++;
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint) { Calls++; Triangles += vertices.Length / 3; }
    public void DrawRectangle(Rect dest, Vector2 origin, float rotation, Color color) => Calls++;
    public void DrawRoundedRectangle(Rect dest, float radius, Color color) => Calls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => Calls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;
    public void DrawText(in TextRun run) => Calls++;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void BeginRenderTarget(RenderTexture target) { }
    public void EndRenderTarget() { }
    public Texture2D? CaptureScreen() => null;
}
