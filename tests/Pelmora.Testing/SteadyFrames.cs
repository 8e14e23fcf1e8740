using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;

namespace Pelmora.Testing;

/// <summary>
/// What steady frames allocate on the main thread: the host draws through a renderer that keeps nothing (the
/// headless draw list allocates by design), warms up, then counts the bytes of the frames that follow.
/// </summary>
public static class SteadyFrames
{
    /// <summary>Makes the host draw through a renderer that only counts its calls.</summary>
    public static CountingRenderer DrawWithoutRecording(HeadlessHost host)
    {
        var renderer = new CountingRenderer(host.Width, host.Height);
        FrameRenderer.Of(host.Engine).Renderer = renderer;
        return renderer;
    }

    /// <summary>Bytes allocated by <paramref name="frames"/> frames after <paramref name="warmUp"/> frames, each made by <paramref name="frame"/>.</summary>
    public static long BytesAllocated(Action frame, int frames = 200, int warmUp = 30)
    {
        for (var i = 0; i < warmUp; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>A renderer that keeps nothing and counts its calls.</summary>
public sealed class CountingRenderer(int width, int height) : IRenderer
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Calls { get; private set; }
    public int Triangles { get; private set; }

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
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
