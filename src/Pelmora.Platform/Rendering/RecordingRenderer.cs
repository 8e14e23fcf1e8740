using System.Numerics;
using Pelmora.Platform.Geometry;

namespace Pelmora.Platform.Rendering;

public enum DrawKind { Texture, Triangles, Rectangle, RoundedRectangle, Circle, Line, Text }

/// <summary>A recorded draw call; <see cref="Clip"/> is the clipping rectangle in force, if any, and <see cref="Owner"/> the component that drew it (null for the engine's own, the camera's clear).</summary>
public sealed record DrawCommand(DrawKind Kind, Rect Dest, Color Color, Rect? Clip, Texture2D? Texture = null, string? Text = null, float Rotation = 0f, Rect Source = default, int VertexCount = 0)
{
    public object? Owner { get; init; }

    /// <summary>The font of a text run (null for other draws).</summary>
    public Font? Font { get; init; }
}

/// <summary>
/// The headless renderer: keeps the draw list of the last frame so tests and benchmarks can read it, and the
/// account of uploads the window's renderer keeps (a texture counts from its first draw until it was collected).
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly Stack<Rect> clips = new();
    private readonly Stack<(int w, int h)> targets = new();
    private readonly NativeCopies<Texture2D, bool> uploaded = new(static _ => { });

    public RecordingRenderer(int width = 1080, int height = 1920)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int FramesDrawn { get; private set; }
    public List<DrawCommand> Commands { get; } = [];
    public Color ClearColor { get; private set; }

    /// <summary>The textures the window would hold uploaded now: drawn at least once and not yet collected.</summary>
    public int UploadedTextures => uploaded.Count;

    public void Resize(int width, int height) { Width = width; Height = height; }

    public void BeginFrame(Color clear)
    {
        Commands.Clear();
        owner = null;
        clips.Clear();
        uploaded.ReleaseCollected();
        ClearColor = clear;
    }

    public void EndFrame() => FramesDrawn++;

    private Rect? Clip => clips.Count == 0 ? null : clips.Peek();

    private object? owner;

    public void DrawingFor(object? source) => owner = source;

    private void Add(DrawCommand command) => Commands.Add(command with { Owner = owner });

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        Upload(texture);
        Add(new DrawCommand(DrawKind.Texture, Offset(dest, origin, rotation), tint, Clip, texture, Rotation: rotation, Source: source));
    }

    private void Upload(Texture2D? texture)
    {
        if (texture is not null && !uploaded.TryGet(texture, out _)) uploaded.Set(texture, true);
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint)
    {
        if (vertices.Length == 0) return;
        Upload(texture);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        Add(new DrawCommand(DrawKind.Triangles, Rect.MinMax(x0, y0, x1, y1), tint, Clip, texture, VertexCount: vertices.Length));
    }

    public void DrawRectangle(Rect dest, Vector2 origin, float rotation, Color color) =>
        Add(new DrawCommand(DrawKind.Rectangle, Offset(dest, origin, rotation), color, Clip, Rotation: rotation));

    public void DrawRoundedRectangle(Rect dest, float radius, Color color) =>
        Add(new DrawCommand(DrawKind.RoundedRectangle, dest, color, Clip));

    public void DrawCircle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color, Clip));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new DrawCommand(DrawKind.Line, Rect.MinMax(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)), color, Clip));

    public void DrawText(in TextRun run) =>
        Add(new DrawCommand(DrawKind.Text, new Rect(run.Position.X - run.Origin.X, run.Position.Y - run.Origin.Y, 0, run.Size), run.Color, Clip, Text: run.Text, Rotation: run.Rotation) { Font = run.Font });

    public void PushClip(Rect rect) => clips.Push(clips.Count == 0 ? rect : clips.Peek().Intersect(rect));

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
    }

    public void BeginRenderTarget(RenderTexture target)
    {
        targets.Push((Width, Height));
        Width = target.Width;
        Height = target.Height;
    }

    public void EndRenderTarget()
    {
        if (targets.Count == 0) return;
        (Width, Height) = targets.Pop();
    }

    public Texture2D? CaptureScreen() => null;

    /// <summary>The unrotated rectangle on screen (dest moved by its origin), which is what tests assert.</summary>
    private static Rect Offset(Rect dest, Vector2 origin, float rotation) =>
        new(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height);
}
