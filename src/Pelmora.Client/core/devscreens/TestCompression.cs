using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>Developer test: prints the time's ping-pong value (length 0.5) each frame during the first second.</summary>
public sealed class TestCompression : Component
{
    private float startedAt;

    protected override void Start() => startedAt = Time.time;

    protected override void Update()
    {
        if (Time.time - startedAt > 1f) return;
        EngineLog.Info(PingPong(Time.time, 0.5f).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Goes from 0 up to <paramref name="length"/> and back down, over and over.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        var cycle = t - MathF.Floor(t / (length * 2)) * length * 2;
        return length - MathF.Abs(cycle - length);
    }
}
