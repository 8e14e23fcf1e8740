using System.Numerics;
using Pelmora.Platform.Geometry;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Holds a frame's draw calls back until its end and passes on only what can be seen: a call wholly under a
/// later opaque, unrotated rectangle (or wholly off the target) is dropped, and when what is left starts with
/// an opaque rectangle over the whole target, that rectangle becomes the frame's clear colour instead of a
/// second fill. Under a software renderer every pixel filled costs CPU, so a screen whose background is a
/// full-screen panel pays for the screen once, not twice. The pixels seen are the same. Calls made outside a
/// frame, and frames that draw into a render target, pass through as they come.
/// </summary>
public sealed class OverdrawFilter(IRenderer inner) : IRenderer
{
    private const float Margin = 1f; // smoothing and rounding may reach a pixel past a call's geometry
    private const int MaxCovers = 8;

    private Call[] calls = new Call[256];
    private int count;
    private Vertex2D[] heldVertices = new Vertex2D[1024];
    private int vertexCount;
    private Rect[] clipStack = new Rect[8];
    private int clipDepth;
    private readonly Rect[] covers = new Rect[MaxCovers];
    private bool holding;
    private bool passThrough;
    private Color clearColor;

    public IRenderer Inner => inner;

    /// <summary>Calls dropped in the last frame (a full-screen fill turned into the clear colour counts as one).</summary>
    public int DroppedLastFrame { get; private set; }

    /// <summary>
    /// Pixels the last frame's calls cover beyond its clear, in screens' worth (the target's area; text not
    /// counted): what the fill of a software renderer costs, for the benchmarks.
    /// </summary>
    public double ScreensFilledLastFrame { get; private set; }

    /// <summary>Draw calls the last frame passed on (clips not counted), for the benchmarks.</summary>
    public int CallsLastFrame { get; private set; }

    public int Width => inner.Width;
    public int Height => inner.Height;

    public void BeginFrame(Color clear)
    {
        clearColor = clear;
        count = 0;
        vertexCount = 0;
        clipDepth = 0;
        holding = true;
        passThrough = false;
    }

    public void EndFrame()
    {
        if (!holding) { inner.EndFrame(); return; }
        holding = false;
        if (passThrough) { inner.EndFrame(); return; }
        DroppedLastFrame = Cull();
        inner.BeginFrame(clearColor);
        var filled = 0d;
        var passed = 0;
        for (var i = 0; i < count; i++)
        {
            ref var call = ref calls[i];
            if (call.Dropped) continue;
            if (call.Kind is not (DrawKind.Text or ClipPush or ClipPop)) filled += (double)call.Bounds.Width * call.Bounds.Height;
            if (call.Kind is not (ClipPush or ClipPop)) passed++;
            Replay(in call);
        }
        CallsLastFrame = passed;
        ScreensFilledLastFrame = inner.Width * inner.Height == 0 ? 0 : filled / ((double)inner.Width * inner.Height);
        inner.EndFrame();
        Array.Clear(calls, 0, count); // holds no texture or text past its frame
        count = 0;
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        if (!Holding) { inner.DrawTexture(texture, source, dest, origin, rotation, tint); return; }
        Add(new Call { Kind = DrawKind.Texture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Color = tint, Bounds = RotatedBounds(dest, origin, rotation) });
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint)
    {
        var list = vertices;
        if (!Holding) { inner.DrawTriangles(texture, list, tint); return; }
        if (list.Length == 0) return;
        if (heldVertices.Length < vertexCount + list.Length) Array.Resize(ref heldVertices, Math.Max(heldVertices.Length * 2, vertexCount + list.Length));
        list.CopyTo(heldVertices.AsSpan(vertexCount));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in list)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        Add(new Call { Kind = DrawKind.Triangles, Texture = texture, Color = tint, First = vertexCount, Length = list.Length, Bounds = Rect.MinMax(x0, y0, x1, y1) });
        vertexCount += list.Length;
    }

    public void DrawRectangle(Rect dest, Vector2 origin, float rotation, Color color)
    {
        if (!Holding) { inner.DrawRectangle(dest, origin, rotation, color); return; }
        Add(new Call { Kind = DrawKind.Rectangle, Dest = dest, Origin = origin, Rotation = rotation, Color = color, Bounds = RotatedBounds(dest, origin, rotation) });
    }

    public void DrawRoundedRectangle(Rect dest, float radius, Color color)
    {
        if (!Holding) { inner.DrawRoundedRectangle(dest, radius, color); return; }
        Add(new Call { Kind = DrawKind.RoundedRectangle, Dest = dest, Radius = radius, Color = color, Bounds = dest });
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (!Holding) { inner.DrawCircle(center, radius, color); return; }
        Add(new Call { Kind = DrawKind.Circle, From = center, Radius = radius, Color = color, Bounds = new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2) });
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Holding) { inner.DrawLine(from, to, thickness, color); return; }
        var half = MathF.Max(thickness, 1f) / 2f;
        Add(new Call
        {
            Kind = DrawKind.Line, From = from, To = to, Radius = thickness, Color = color,
            Bounds = Rect.MinMax(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half, MathF.Max(from.X, to.X) + half, MathF.Max(from.Y, to.Y) + half),
        });
    }

    public void DrawText(in TextRun run)
    {
        if (!Holding) { inner.DrawText(run); return; }
        // A run's extent is the text engine's business: it is only ever dropped with its whole clip or target.
        Add(new Call { Kind = DrawKind.Text, Text = run, Bounds = new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2) });
    }

    public void PushClip(Rect rect)
    {
        if (!Holding) { inner.PushClip(rect); return; }
        if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipDepth * 2);
        clipStack[clipDepth] = clipDepth == 0 ? rect : clipStack[clipDepth - 1].Intersect(rect);
        clipDepth++;
        Add(new Call { Kind = ClipPush, Dest = rect });
    }

    public void PopClip()
    {
        if (!Holding) { inner.PopClip(); return; }
        if (clipDepth > 0) clipDepth--;
        Add(new Call { Kind = ClipPop });
    }

    public void BeginRenderTarget(RenderTexture target)
    {
        if (holding && !passThrough) StartPassingThrough();
        inner.BeginRenderTarget(target);
    }

    public void EndRenderTarget() => inner.EndRenderTarget();

    public Texture2D? CaptureScreen() => inner.CaptureScreen();

    private bool Holding => holding && !passThrough;

    /// <summary>A render target in the frame: what was held is drawn now and the rest of the frame goes straight through.</summary>
    private void StartPassingThrough()
    {
        passThrough = true;
        DroppedLastFrame = 0;
        inner.BeginFrame(clearColor);
        for (var i = 0; i < count; i++) Replay(in calls[i]);
        Array.Clear(calls, 0, count);
        count = 0;
    }

    private const DrawKind ClipPush = (DrawKind)100;
    private const DrawKind ClipPop = (DrawKind)101;

    private void Add(in Call call)
    {
        if (count == calls.Length) Array.Resize(ref calls, count * 2);
        calls[count] = call;
        if (call.Kind is not (ClipPush or ClipPop))
        {
            // What the call can touch: its geometry, widened by the margin, within the clip and the target.
            var area = Widen(call.Bounds, Margin).Intersect(new Rect(0, 0, inner.Width, inner.Height));
            if (clipDepth > 0) area = area.Intersect(clipStack[clipDepth - 1]);
            calls[count].Bounds = area;
            // What it surely paints over: an opaque unrotated rectangle, within the clip.
            if (call.Kind == DrawKind.Rectangle && call.Rotation == 0 && call.Color.A >= 1f)
            {
                var painted = new Rect(call.Dest.X - call.Origin.X, call.Dest.Y - call.Origin.Y, call.Dest.Width, call.Dest.Height);
                if (clipDepth > 0) painted = painted.Intersect(clipStack[clipDepth - 1]);
                calls[count].Covers = painted;
                calls[count].IsCover = painted.Width > 0 && painted.Height > 0;
            }
        }
        count++;
    }

    /// <summary>Marks what nothing of will be seen, back to front; returns how many calls were dropped.</summary>
    private int Cull()
    {
        var dropped = 0;
        var coverCount = 0;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var call = ref calls[i];
            if (call.Kind is ClipPush or ClipPop) continue;
            if (call.Bounds.Width <= 0 || call.Bounds.Height <= 0 || Covered(call.Bounds, coverCount))
            {
                call.Dropped = true;
                dropped++;
                continue;
            }
            if (!call.IsCover) continue;
            // Keep the largest covers seen so far: a few big panels hide most of what is hidden.
            var area = call.Covers.Width * call.Covers.Height;
            if (coverCount < MaxCovers) covers[coverCount++] = call.Covers;
            else
            {
                var smallest = 0;
                for (var k = 1; k < MaxCovers; k++)
                    if (covers[k].Width * covers[k].Height < covers[smallest].Width * covers[smallest].Height) smallest = k;
                if (covers[smallest].Width * covers[smallest].Height < area) covers[smallest] = call.Covers;
            }
        }
        // The first call left, if it paints the whole target opaquely, is the clear itself.
        for (var i = 0; i < count; i++)
        {
            ref var call = ref calls[i];
            if (call.Dropped || call.Kind is ClipPush or ClipPop) continue;
            if (call.IsCover && Contains(call.Covers, new Rect(0, 0, inner.Width, inner.Height)))
            {
                clearColor = call.Color;
                call.Dropped = true;
                dropped++;
            }
            break;
        }
        return dropped;
    }

    private bool Covered(Rect area, int coverCount)
    {
        for (var k = 0; k < coverCount; k++)
            if (Contains(covers[k], area)) return true;
        return false;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static Rect Widen(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Screen bounds of <paramref name="dest"/> turned <paramref name="rotation"/> degrees about its position, offset by the origin.</summary>
    private static Rect RotatedBounds(Rect dest, Vector2 origin, float rotation)
    {
        if (rotation == 0) return new Rect(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height);
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var c = 0; c < 4; c++)
        {
            var lx = (c & 1) == 0 ? -origin.X : dest.Width - origin.X;
            var ly = (c & 2) == 0 ? -origin.Y : dest.Height - origin.Y;
            var x = dest.X + lx * cos - ly * sin;
            var y = dest.Y + lx * sin + ly * cos;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private void Replay(in Call c)
    {
        switch (c.Kind)
        {
            case DrawKind.Texture: inner.DrawTexture(c.Texture!, c.Source, c.Dest, c.Origin, c.Rotation, c.Color); break;
            case DrawKind.Triangles: inner.DrawTriangles(c.Texture, heldVertices.AsSpan(c.First, c.Length), c.Color); break;
            case DrawKind.Rectangle: inner.DrawRectangle(c.Dest, c.Origin, c.Rotation, c.Color); break;
            case DrawKind.RoundedRectangle: inner.DrawRoundedRectangle(c.Dest, c.Radius, c.Color); break;
            case DrawKind.Circle: inner.DrawCircle(c.From, c.Radius, c.Color); break;
            case DrawKind.Line: inner.DrawLine(c.From, c.To, c.Radius, c.Color); break;
            case DrawKind.Text: inner.DrawText(c.Text); break;
            case ClipPush: inner.PushClip(c.Dest); break;
            case ClipPop: inner.PopClip(); break;
        }
    }

    private struct Call
    {
        public DrawKind Kind;
        public Texture2D? Texture;
        public Rect Source, Dest, Bounds, Covers;
        public Vector2 Origin, From, To;
        public float Rotation, Radius;
        public Color Color;
        public TextRun Text;
        public int First, Length;
        public bool IsCover, Dropped;
    }
}
