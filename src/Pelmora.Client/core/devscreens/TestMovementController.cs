using System.Collections;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using ServerLudo;

/// <summary>One test move: <see cref="Moving"/> goes to <see cref="Destination"/>'s position.</summary>
public sealed class TestMovement
{
    public RectTransform? Moving;
    public RectTransform? Destination;
}

/// <summary>
/// Developer test of the table's glow. <see cref="MakeGlow"/> pulses a glow: the glow rectangle follows
/// the glowing object while its size moves linearly, within 1 s, from 2 to 2.5 times the object's size and
/// back, reversing every second; a stop request takes effect after a shrink. When it starts it hands one
/// overshooting move per entry of <see cref="Moves"/> to <see cref="Mover"/>.
/// </summary>
public sealed class TestMovementController : Component
{
    public const float GlowSmall = 2f;
    public const float GlowLarge = 2.5f;
    public const float GlowSeconds = 1f;

    public MovementController? Mover;
    public List<TestMovement> Moves = [];

    protected override void Start()
    {
        if (Mover is null) return;
        foreach (var m in Moves)
            if (m.Moving is not null && m.Destination is not null)
                Mover.Add(new ObjectMove(m.Moving, m.Destination.Position, false));
    }

    public Coroutine MakeGlow(Glow glow) => StartCoroutine(Pulse(glow));

    /// <summary>Asks a pulsing glow to stop once its current or next shrink has ended.</summary>
    public static void RequestStop(Glow glow) => glow.Stop = true;

    private static IEnumerator Pulse(Glow glow)
    {
        glow.Initialized = true;
        glow.Growing = true;
        glow.StartTime = Time.time;
        while (glow.Initialized)
        {
            var t = Math.Clamp((Time.time - glow.StartTime) / GlowSeconds, 0f, 1f);
            Follow(glow, glow.Growing ? Lerp(GlowSmall, GlowLarge, t) : Lerp(GlowLarge, GlowSmall, t));
            if (t >= 1f)
            {
                if (!glow.Growing && glow.Stop)
                {
                    glow.Deinitialize();
                    yield break;
                }
                glow.Growing = !glow.Growing;
                glow.StartTime = Time.time;
            }
            yield return null;
        }
    }

    private static void Follow(Glow glow, float factor)
    {
        if (glow.GlowingObj is null || glow.GlowofObj is null) return;
        glow.GlowofObj.Position = glow.GlowingObj.Position + glow.Offset;
        glow.GlowofObj.SizeDelta = glow.GlowingObj.SizeDelta * factor;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
