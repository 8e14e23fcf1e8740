using System.Numerics;

namespace Pelmora.Platform.NativeUI;

/// <summary>
/// Recognises circles drawn with one pointer: while the pointer is down, the angle the stroke sweeps around
/// its centre (the middle of its bounding box) is added up; each full turn, either way, is one circle (a turn
/// short by up to <see cref="Slack"/> radians still counts, hands are not compasses). Lifting the pointer
/// starts over. Samples nearer the centre than <see cref="MinimumRadius"/> add nothing (a wobble is no circle).
/// </summary>
public sealed class CircleGesture
{
    public const int MaxSamples = 5000;

    private readonly List<Vector2> stroke = [];
    private Vector2 min = new(float.MaxValue), max = new(float.MinValue);

    public float MinimumRadius { get; set; } = 30f;
    public float Slack { get; set; } = 0.25f;

    /// <summary>Full circles drawn in the current stroke.</summary>
    public int Circles { get; private set; }

    /// <summary>Raised with the number of circles so far each time one more is completed.</summary>
    public event Action<int>? CircleCompleted;

    /// <summary>Feeds one pointer sample (screen pixels); <paramref name="pressed"/> false ends the stroke.</summary>
    public void Feed(Vector2 point, bool pressed)
    {
        if (!pressed) { Reset(); return; }
        if (stroke.Count >= MaxSamples) Reset();
        stroke.Add(point);
        min = Vector2.Min(min, point);
        max = Vector2.Max(max, point);
        var total = MathF.Abs(Swept((min + max) / 2));
        var circles = (int)((total + Slack) / (2 * MathF.PI));
        while (Circles < circles && stroke.Count > 0) // a listener may reset the gesture
        {
            Circles++;
            CircleCompleted?.Invoke(Circles);
        }
    }

    private float Swept(Vector2 centre)
    {
        var swept = 0f;
        for (var i = 1; i < stroke.Count; i++)
        {
            var a = stroke[i - 1] - centre;
            var b = stroke[i] - centre;
            if (a.Length() < MinimumRadius || b.Length() < MinimumRadius) continue;
            swept += MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        }
        return swept;
    }

    public void Reset()
    {
        stroke.Clear();
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        Circles = 0;
    }
}
