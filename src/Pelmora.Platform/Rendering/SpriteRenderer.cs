/*
 * Two world graphics hand their shapes to the drawing context: one draws a textured quad, the
 * other a chain of lines. Both work from the transform and their settable properties at the moment
 * of the call and cache nothing, so a change shows at the next draw or bounds query. The quad
 * leaves the transform to the context as a matrix, while the line converts its points to world
 * space itself before mapping them to the screen.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Rendering;

/// <summary>Draws a sprite at its transform: sorting order, colour and flips.</summary>
public sealed class SpriteRenderer : WorldGraphic
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The sprite's rectangle in local units (pivot at the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            if (Sprite is null) return Rect.Zero;
            var size = Sprite.Bounds;
            // A 200x100 pixel sprite at 100 pixels per unit with pivot (0.5, 0.5) gives (-1, -0.5,
            // 2, 1).
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Rect Bounds => LocalRect.TransformedBounds(Transform.LocalToWorldMatrix);

    protected internal override void Draw(WorldDrawContext context)
    {
        if (Sprite is null || Color.A <= 0) return;
        var src = Sprite.TextureRectTopDown;
        // A negative source size mirrors the picture.
        if (FlipX) src = new Rect(src.XMax, src.Y, -src.Width, src.Height);
        // Only the source is mirrored, so the quad stays put even with an off-centre pivot.
        if (FlipY) src = new Rect(src.X, src.YMax, src.Width, -src.Height);
        context.DrawQuad(Transform.LocalToWorldMatrix, LocalRect, Sprite.Texture, src, Color);
    }
}

/// <summary>Connected line segments through points (world, or local to the transform), with width and colour.</summary>
public sealed class LineRenderer : WorldGraphic
{
    public List<Vector3> Positions { get; } = [];
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => Positions.Count;
        // Shrinking drops points from the end; growing appends zero points, so existing indices
        // keep their values.
        set
        {
            while (Positions.Count > value) Positions.RemoveAt(Positions.Count - 1);
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 p) => Positions[index] = p;
    public void SetPositions(IEnumerable<Vector3> points) { Positions.Clear(); Positions.AddRange(points); }

    private Vector3 World(Vector3 p) => UseWorldSpace ? p : Transform.TransformPoint(p);

    /// <summary>
    /// Encloses the points alone; line width is not added.
    /// </summary>
    public override Rect Bounds
    {
        get
        {
            if (Positions.Count == 0) return Rect.Zero;
            var pts = Positions.Select(World).ToArray();
            return Rect.MinMax(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
        }
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        var n = Positions.Count;
        if (n < 2) return;
        var segments = Loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            // Width and colour are constant within a segment: three segments get t = 0, 0.5 and 1.
            // A lone segment takes the start values, avoiding 0/0.
            var t = segments == 1 ? 0 : i / (float)(segments - 1);
            var width = float.Lerp(StartWidth, EndWidth, t) * context.PixelsPerUnit;
            var color = Color.Lerp(StartColor, EndColor, t);
            // The modulo joins the last point to the first when looping; thin lines are kept at
            // least 1 wide.
            context.Renderer.DrawLine(context.ToScreen(World(Positions[i])), context.ToScreen(World(Positions[(i + 1) % n])), MathF.Max(1f, width), color);
        }
    }
}
