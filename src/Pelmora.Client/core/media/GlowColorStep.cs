using Pelmora.Platform.Rendering;
using Pelmora.Platform.Timing;

/// <summary>The colour step both pointer glows share: the current glow colour eases toward its target, then rests.</summary>
public sealed class GlowColorStep
{
    public Color Current;
    public Color Target;
    public bool Running;

    public void Aim(Color target)
    {
        Target = target;
        Running = true;
    }

    private static bool Close(Color a, Color b)
    {
        var d = a - b;
        return d.R * d.R + d.G * d.G + d.B * d.B + d.A * d.A < 1e-10f;
    }

    /// <summary>One frame; switches itself off when the current colour reaches the target exactly.</summary>
    public void Step(float lerpFactor)
    {
        if (!Running) return;
        Current = Color.Lerp(Current, Target, Math.Clamp(Time.deltaTime * lerpFactor, 0f, 1f));
        // Colours this close count as equal; an exact match may never come from repeated easing.
        if (Close(Current, Target))
        {
            Current = Target;
            Running = false;
        }
    }
}
