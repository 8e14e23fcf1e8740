using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// A fading trail behind a moving object: while <see cref="Emitting"/>, the object's world position is recorded
/// each frame it has moved at least <see cref="MinVertexDistance"/>, and each point lives <see cref="Time"/>
/// seconds of game time. The newest end is drawn with the start width and colour, the oldest with the end ones,
/// so the trail thins and fades as it ages. Hiding it (<see cref="Emitting"/> false, or <see cref="Clear"/>) keeps
/// no stale points for the next stroke.
/// </summary>
public sealed class TrailRenderer : WorldGraphic
{
    private readonly List<(Vector3 at, double born)> points = [];

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.25f;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>World distance the object must move before a new point is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Whether new points are recorded; points already laid age out either way.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index].at;

    /// <summary>Forgets every point (a new stroke starts where the object is).</summary>
    public void Clear() => points.Clear();

    private double Now => GameObject.Engine.Time.TimeSinceStart;

    protected internal override void LateUpdate()
    {
        var now = Now;
        var expired = 0;
        while (expired < points.Count && now - points[expired].born > Time) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!Emitting) return;
        var at = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].at, at) >= MinVertexDistance) points.Add((at, now));
    }

    public override Rect Bounds
    {
        get
        {
            if (points.Count == 0) return Rect.Zero;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var (p, _) in points)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        if (points.Count < 2 || Time <= 0) return;
        var now = Now;
        for (var i = 1; i < points.Count; i++)
        {
            // Age 0 is the newest point (start look), age 1 a point about to expire (end look).
            var age = (float)Math.Clamp((now - points[i].born) / Time, 0, 1);
            var width = float.Lerp(StartWidth, EndWidth, age) * context.PixelsPerUnit;
            var color = Color.Lerp(StartColor, EndColor, age);
            context.Renderer.DrawLine(context.ToScreen(points[i - 1].at), context.ToScreen(points[i].at), MathF.Max(1f, width), color);
        }
    }
}
