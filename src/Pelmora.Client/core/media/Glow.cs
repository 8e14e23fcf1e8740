/*
 * Holds the flags, rectangles and offset of one glow and runs nothing by itself: its caller reads
 * and advances the fields. Both ways of ending it collapse GlowofObj to zero size.
 */
using System.Numerics;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>The state of one pulsing glow, for a caller that drives it.</summary>
public class Glow
{
    public string WorkingName;
    public RectTransform? GlowingObj;
    public RectTransform? GlowofObj;
    public Vector3 Offset;
    public bool Initialized;
    public bool Growing = true;
    public bool Stop;
    public bool StopGlow;
    public float StartTime;

    public Glow(RectTransform? glowingObj, RectTransform? glowofObj, Vector3 offset, string workingName)
    {
        GlowingObj = glowingObj;
        GlowofObj = glowofObj;
        Offset = offset;
        WorkingName = workingName;
    }

    public void Deinitialize()
    {
        HideGlow();
        Initialized = false;
        Growing = true;
        Stop = false;
    }

    public void StopGlowFlow()
    {
        HideGlow();
        Deinitialize();
        // Must come after Deinitialize, which clears Stop and would undo it.
        Stop = true;
        StopGlow = true;
    }

    /// <summary>
    /// Lifts only the stop flags; the size stays zero and Initialized stays false.
    /// </summary>
    public void Restart()
    {
        Stop = false;
        StopGlow = false;
    }

    private void HideGlow()
    {
        if (GlowofObj is not null) GlowofObj.SizeDelta = Vector2.Zero;
    }
}
