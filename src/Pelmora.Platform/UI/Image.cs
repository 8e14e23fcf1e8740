/*
 * Draws sprites, plain colours and raw textures as UI graphics. Populate works out the tint and
 * target rectangle, then hands Image's drawing to a single quad, a nine-cell grid or a fill that
 * shows part of the picture. Rectangles have y pointing up while texture regions count rows from
 * the top, so code that cuts both has to flip the vertical side. Radial fills build a triangle
 * fan, which each Image keeps between frames and rebuilds only when its shape changes.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Draws a sprite (or a plain colour without one): simple, nine-sliced or filled.</summary>
public class Image : Graphic
{
    /// <summary>
    /// Kept between 0 and 1 by the FillAmount setter; DrawFilled relies on that range.
    /// </summary>
    private float fillAmount = 1f;
    private Sprite? sprite;

    /// <summary>
    /// The preferred size is derived from the sprite, so changes go through LayoutMarks.Set instead
    /// of a plain assignment.
    /// </summary>
    public Sprite? Sprite { get => sprite; set => LayoutMarks.Set(this, ref sprite, value); }
    public ImageType Type { get; set; } = ImageType.Simple;
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    /// <summary>
    /// Only radial fills use this; horizontal and vertical ones take their direction from
    /// FillOrigin alone.
    /// </summary>
    public bool FillClockwise { get; set; } = true;
    public bool FillCenter { get; set; } = true;
    /// <summary>
    /// Divides the border thickness of sliced images: 2 draws borders half as thick. The preferred
    /// size ignores it.
    /// </summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sprite size in UI units (100 sprite pixels per unit map to one UI unit per pixel).</summary>
    public override float PreferredWidth => Sprite is null ? 0 : Sprite.Rect.Width * 100f / Sprite.PixelsPerUnit;
    /// <summary>
    /// A sprite 64 pixels high at 50 pixels per unit gives 64 * 100 / 50 = 128.
    /// </summary>
    public override float PreferredHeight => Sprite is null ? 0 : Sprite.Rect.Height * 100f / Sprite.PixelsPerUnit;

    /// <summary>Resizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        // Size minus SizeDelta is the part that comes from stretched anchors, so it is taken off.
        // With a preferred width of 200, a size of 300 and a delta of 50, the anchors give 250 and
        // the new delta is -50.
        rt.SizeDelta = new Vector2(PreferredWidth, PreferredHeight) - (rt.Size - rt.SizeDelta);
    }

    protected internal override void Populate(UIDrawContext context)
    {
        var color = EffectiveColor(context);
        // The alpha already includes the state tint and the inherited alpha, so a fully faded
        // parent skips the drawing work too.
        if (color.A <= 0) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        var texture = Sprite?.Texture;
        var source = Sprite?.TextureRectTopDown ?? default;
        // Simple and filled images keep the sprite's proportions when asked (a sliced one stretches by design).
        if (PreserveAspect && Sprite is not null && Type is ImageType.Simple or ImageType.Filled) rect = FitAspect(rect, Sprite.Rect.Width / Sprite.Rect.Height);

        switch (Type)
        {
            // The guard sends a sliced image without a sprite or border to the plain quad, and
            // lets DrawSliced assume that a sprite exists.
            case ImageType.Sliced when Sprite is not null && Sprite.HasBorder:
                DrawSliced(context, rt, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, rt, rect, texture, source, color);
                break;
            default:
                context.DrawQuad(rt, rect, texture, source, color);
                break;
        }
    }

    protected internal override bool IsRaycastLocationValid(Vector2 localPoint) => true;

    private static Rect FitAspect(Rect r, float aspect)
    {
        // Avoids dividing by a zero height or aspect; the rectangle is then used unchanged.
        if (r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            // Too wide, so the width shrinks around the centre: a 200 x 100 rectangle with aspect
            // 1 becomes 100 x 100, moved in by 50.
            var w = r.Height * aspect;
            return new Rect(r.Center.X - w / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Center.Y - h / 2, r.Width, h);
    }

    private void DrawSliced(UIDrawContext context, RectTransform rt, Rect rect, Color color)
    {
        var sprite = Sprite!;
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        // Converts sprite pixels to UI units. At 100 pixels per unit and a multiplier of 2, k is
        // 0.5 and a 20 pixel border is 10 units thick. The lower limit keeps a zero or negative
        // multiplier from dividing by zero or turning the borders inside out.
        var k = 100f / sprite.PixelsPerUnit / Math.Max(1e-4f, PixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders larger than the rectangle shrink proportionally.
        if (l + r > rect.Width && l + r > 0) { var s = rect.Width / (l + r); l *= s; r *= s; }
        // Each axis shrinks on its own. Borders of 30 and 10 in a height of 20 are scaled by 0.5
        // to 15 and 5, which leaves the middle row with no height.
        if (bo + t > rect.Height && bo + t > 0) { var s = rect.Height / (bo + t); bo *= s; t *= s; }

        float[] xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax];
        // The source cuts use unscaled sprite pixels, so a shrunken border still shows its whole
        // part of the picture.
        var src = sprite.TextureRectTopDown;
        // Texture columns left to right, rows top-down.
        float[] us = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        // With rows 0 to 64, a bottom border of 8 and a top border of 4, this is 64, 56, 4, 0.
        float[] vs = [src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y]; // matching ys (bottom to top)
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                var local = Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                // The v values fall as iy rises, so the next entry is the minimum: the bottom row
                // in the example above spans 56 to 64.
                var source = Rect.MinMax(us[ix], vs[iy + 1], us[ix + 1], vs[iy]);
                context.DrawQuad(rt, local, sprite.Texture, source, color);
            }
        }
    }

    private void DrawFilled(UIDrawContext context, RectTransform rt, Rect rect, Texture2D? texture, Rect source, Color color)
    {
        if (fillAmount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and source are cut by the same fraction, so the picture is uncovered
                // rather than squeezed. At 0.25, a width of 200 and a 64 pixel source give 50
                // units and 16 pixels.
                var w = rect.Width * fillAmount;
                var sw = source.Width * fillAmount;
                // Any origin other than 1 fills from the left.
                var fromRight = FillOrigin == 1;
                var local = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                var src = fromRight ? new Rect(source.XMax - sw, source.Y, sw, source.Height) : new Rect(source.X, source.Y, sw, source.Height);
                context.DrawQuad(rt, local, texture, src, color);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * fillAmount;
                var sh = source.Height * fillAmount;
                var fromTop = FillOrigin == 1;
                var local = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                // Filling from the top starts at the source's first row, while filling from the
                // bottom takes its last rows: 0.25 of 64 rows is 48 to 64.
                var src = fromTop ? new Rect(source.X, source.Y, source.Width, sh) : new Rect(source.X, source.YMax - sh, source.Width, sh);
                context.DrawQuad(rt, local, texture, src, color);
                return;
            }
        }
        // A complete radial fill covers the whole rectangle, so one quad replaces the fan.
        if (fillAmount >= 1f)
        {
            context.DrawQuad(rt, rect, texture, source, color);
            return;
        }
        // The fan is refilled only when its shape changes (a ring standing still, or one frame's rectangle again),
        // and in place: a running ring changes every frame and must not make garbage.
        var key = (rect, FillMethod, FillOrigin, FillClockwise, fillAmount);
        // A count of zero means that nothing was built yet, since a build yields at least two
        // triangles. Texture, source and colour are not in the key because they are passed on each
        // draw.
        if (fanCount == 0 || fanKey != key)
        {
            fanKey = key;
            fanCount = FillRadialFan(ref fan, rect, FillMethod, FillOrigin, FillClockwise, fillAmount);
        }
        // The buffer can be longer than the current fan, so only the filled part is drawn; the
        // rest may hold old vertices.
        context.DrawTriangles(rt, fan.AsSpan(0, fanCount), texture, source, color);
    }

    /// <summary>
    /// Each entry pairs a position in the rectangle with its 0-1 place in it, counted from the
    /// bottom left. The source region is applied at draw time.
    /// </summary>
    private (Vector2, Vector2)[] fan = [];
    private int fanCount;
    private (Rect, FillMethod, int, bool, float) fanKey;

    /// <summary>Triangles of a radial fill: a fan from the centre (or corner / edge middle) clipped to the rectangle.</summary>
    /// <remarks>Writes the vertices into <paramref name="points"/> (grown only when too small); returns how many.</remarks>
    internal static int FillRadialFan(ref (Vector2, Vector2)[] points, Rect rect, FillMethod method, int origin, bool clockwise, float amount)
    {
        // Gives the hub as a fraction of the rectangle, the first angle and the full arc, with
        // angles in degrees counter-clockwise from the right. Radial90 with origin 1 puts the hub
        // in the top left corner and covers -90 to 0.
        var (centreUv, a0, span) = method switch
        {
            FillMethod.Radial90 => (origin switch { 1 => new Vector2(0, 1), 2 => new Vector2(1, 1), 3 => new Vector2(1, 0), _ => Vector2.Zero },
                origin switch { 1 => -90f, 2 => 180f, 3 => 90f, _ => 0f }, 90f),
            FillMethod.Radial180 => (origin switch { 1 => new Vector2(0, 0.5f), 2 => new Vector2(0.5f, 1), 3 => new Vector2(1, 0.5f), _ => new Vector2(0.5f, 0) },
                origin switch { 1 => -90f, 2 => 180f, 3 => 90f, _ => 0f }, 180f),
            _ => (new Vector2(0.5f, 0.5f), origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f }, 360f),
        };
        // A full ring starts at the same angle in both directions. A partial arc filled clockwise
        // starts at its far end: Radial90, origin 0, amount 0.25 starts at 90 and sweeps -22.5,
        // ending at 67.5.
        float start, sweep;
        if (method == FillMethod.Radial360) { start = a0; sweep = (clockwise ? -1 : 1) * span * amount; }
        else if (clockwise) { start = a0 + span; sweep = -span * amount; }
        else { start = a0; sweep = span * amount; }

        // One triangle per 5 degrees or less, and never fewer than two: a sweep of 22.5 gives 5
        // steps.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        var centre = new Vector2(rect.X + centreUv.X * rect.Width, rect.Y + centreUv.Y * rect.Height);
        var count = steps * 3;
        // A whole turn has at most 72 steps: one buffer of that size serves every amount of the same ring.
        if (points.Length < count) points = new (Vector2, Vector2)[Math.Max(count, 216)];
        // Each triangle starts from the previous one's end point, so neighbours share an edge
        // without gaps.
        var prev = Boundary(rect, centre, start);
        var hubUv = Uv(rect, centre);
        for (var i = 1; i <= steps; i++)
        {
            // The angle is computed from the start each time instead of being added up, so
            // rounding errors do not build up along the fan.
            var next = Boundary(rect, centre, start + sweep * i / steps);
            var k = (i - 1) * 3;
            points[k] = (centre, hubUv);
            points[k + 1] = (prev, Uv(rect, prev));
            points[k + 2] = (next, Uv(rect, next));
            prev = next;
        }
        return count;

        // The lower limit avoids dividing by zero for a rectangle without width or height.
        static Vector2 Uv(Rect r, Vector2 p) => new((p.X - r.X) / Math.Max(1e-6f, r.Width), (p.Y - r.Y) / Math.Max(1e-6f, r.Height));
    }

    /// <summary>
    /// Finds where a ray from c leaves the rectangle by taking the nearest side it heads for. In a
    /// 100 x 100 square with c at (50, 50), 45 degrees reaches both sides at about 70.7 and gives
    /// the corner (100, 100).
    /// </summary>
    private static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.MaxValue;
        // Directions this close to zero are ignored. At 180 degrees the computed sine is about
        // -8.7e-8, not 0; for a hub on the bottom edge that would give a distance of 0 and
        // collapse the point onto the hub.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        // With no side to reach, or one behind the ray, the point stays at the centre and its
        // triangle has no area.
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }
}

/// <summary>Draws a texture with a UV rectangle (0-1, origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? texture;

    /// <summary>
    /// Goes through LayoutMarks.Set because the preferred size is the texture's pixel size.
    /// </summary>
    public Texture2D? Texture { get => texture; set => LayoutMarks.Set(this, ref texture, value); }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override float PreferredWidth => Texture?.Width ?? 0;
    public override float PreferredHeight => Texture?.Height ?? 0;

    protected internal override void Populate(UIDrawContext context)
    {
        var color = EffectiveColor(context);
        var rt = RectTransform;
        // Without a texture there is no size to scale the UV rectangle by, so the whole rectangle
        // is filled with the colour.
        if (Texture is null) { context.DrawQuad(rt, rt.Rect, null, default, color); return; }
        var uv = UvRect;
        // Turns UVs into texture pixels and flips the vertical axis. For a texture 256 high, UVs
        // from 0 to 0.5 give y = 128 and height 128, the lower half. Values outside 0-1 are passed
        // on unclamped.
        var source = new Rect(uv.X * Texture.Width, (1 - uv.YMax) * Texture.Height, uv.Width * Texture.Width, uv.Height * Texture.Height);
        context.DrawQuad(rt, rt.Rect, Texture, source, color);
    }
}
