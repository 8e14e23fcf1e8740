using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pelmora.Platform.Geometry;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// What the platform draws through. Coordinates are target pixels with the origin at the top-left and
/// y growing down; rotations are degrees clockwise about <c>dest.Position</c>, offset by <c>origin</c>.
/// The window's backend and the recording headless twin implement it.
/// </summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Renderers are implemented in C# only; from and to name a line's ends.")]
public interface IRenderer
{
    /// <summary>Size of the current target (the window, or a render texture while one is bound).</summary>
    int Width { get; }
    int Height { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>Draws <paramref name="source"/> (texture pixels, top-down) into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint);

    /// <summary>A triangle list (three vertices per triangle), textured when a texture is given.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint);

    void DrawRectangle(Rect dest, Vector2 origin, float rotation, Color color);
    void DrawRoundedRectangle(Rect dest, float radius, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawText(in TextRun run);

    /// <summary>Clipping rectangles nest: the visible area is the overlap of every pushed rectangle.</summary>
    void PushClip(Rect rect);
    void PopClip();

    void BeginRenderTarget(RenderTexture target);
    void EndRenderTarget();

    /// <summary>What was drawn last, read back into a texture (null where the backend cannot).</summary>
    Texture2D? CaptureScreen();

    /// <summary>Names the component whose draws follow (a UI graphic, a world graphic; null for none), for renderers that keep a draw list.</summary>
    void DrawingFor(object? source) { }
}

/// <summary>A vertex of <see cref="IRenderer.DrawTriangles"/>: target position, texture coordinate (0-1, top-down) and colour.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>One line of text in one style, drawn with its top-left corner at <see cref="Position"/>.</summary>
public readonly record struct TextRun(Font Font, string Text, Vector2 Position, float Size, Color Color, FontStyle Style = FontStyle.Normal, float Rotation = 0f, Vector2 Origin = default);

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, Strikethrough = 4, Underline = 8 }

/// <summary>A texture a renderer can draw into (screenshots of parts of the screen, effects).</summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height) : base(width, height) { }
}
