/*
 * Turns the elapsed fraction of a tween into the fraction of the change made so far. Evaluate
 * settles both ends first and then picks a formula by ease, so the formulas need not hit 0 and 1
 * exactly. Simple curves are computed in place; elastic and bounce use one Out-shaped helper each,
 * and their In and InOut forms mirror or halve it. The flash eases share a helper that runs up and
 * down. It is pure arithmetic without state, and back and elastic results can leave the range 0-1.
 */
namespace Pelmora.Platform.Tweening;

/// <summary>
/// Unset comes first, so it is the value of a default Ease; Evaluate gives it the OutQuad curve,
/// not a straight line.
/// </summary>
public enum Ease
{
    Unset, Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>Ease curves: map the normalised time 0-1 to the normalised change (0 at the start, 1 at the end).</summary>
public static class EaseFunctions
{
    /// <summary>
    /// Makes the back eases pass their limit by about 10% of the change; its whole part, 1, gives
    /// the flash eases a single rise.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// <paramref name="overshootOrAmplitude"/>: the back eases' overshoot, the elastic eases' amplitude, the
    /// flash eases' number of flashes (whole part, at least one). <paramref name="period"/>: the elastic period (0 = 0.3).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        // Exact ends matter because some formulas miss them: InExpo at 0 would give 2^-10, about
        // 0.001, and leave a small jump.
        if (t <= 0f) return 0f;
        if (t >= 1f) return FlashEnd(ease, overshootOrAmplitude);
        const float pi = MathF.PI;
        var s = overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The InOut curves join two halves at t = 0.5, where both must give 0.5: here 2 × 0.25
            // and 1 − 1 / 2.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * MathF.Pow(t, 4f) : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InQuint: return MathF.Pow(t, 5f);
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc: return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InBack: return (s + 1f) * t * t * t - s * t * t;
            case Ease.OutBack: { var u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the overshoot too. The
                // larger factor makes up for it: 1.70158 becomes about 2.595, whose dip of 0.2 is
                // halved to the same 0.1 as InBack.
                var s2 = s * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((s2 + 1f) * 2f * t - s2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((s2 + 1f) * (t * 2f - 2f) + s2) + 2f) / 2f;
            }
            // Plays the Out curve backwards and upside down, so only one elastic formula has to be
            // kept right.
            case Ease.InElastic: return 1f - Elastic(1f - t, s, period);
            case Ease.OutElastic: return Elastic(t, s, period);
            case Ease.InOutElastic: return t < 0.5f ? (1f - Elastic(1f - 2f * t, s, period)) / 2f : (1f + Elastic(2f * t - 1f, s, period)) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashEase(ease, t, overshootOrAmplitude);
            // Reached only by a number cast to Ease that has no named member; it moves linearly.
            default: return t;
        }
    }


    /// <summary>
    /// An even flash count finishes on a way back, so the end value is 0: 2 flashes give 0, 3 give
    /// 1.
    /// </summary>
    private static float FlashEnd(Ease ease, float flashes) =>
        ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash ? (FlashCount(flashes) % 2 == 1 ? 1f : 0f) : 1f;

    private static int FlashCount(float flashes) => Math.Max(1, (int)MathF.Floor(flashes));

    /// <summary>
    /// The value runs 0 to 1 and back as many times as there are flashes (the whole part of the overshoot,
    /// at least one), ending at 1 for an odd count. With the default overshoot it is one straight rise.
    /// </summary>
    private static float FlashEase(Ease ease, float t, float flashes)
    {
        var n = FlashCount(flashes);
        var x = t * n;
        // Rounding can lift t × n to n just before the end; the cap keeps that in the last stroke
        // instead of starting one in the other direction.
        var step = Math.Min(n - 1, (int)MathF.Floor(x));
        var f = x - step;
        f = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => 1f - (1f - f) * (1f - f),
            Ease.InOutFlash => f < 0.5f ? 2f * f * f : 1f - MathF.Pow(-2f * f + 2f, 2f) / 2f,
            _ => f,
        };
        // Odd strokes run back down. With 3 flashes and t = 0.4, x is 1.2, so step is 1, f is 0.2
        // and Flash returns 0.8.
        return step % 2 == 0 ? f : 1f - f;
    }

    private static float Elastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var p = period <= 0f ? 0.3f : period;
        // Asin needs an argument of at most 1, so an amplitude below 1 would yield NaN.
        var a = amplitude < 1f ? 1f : amplitude;
        // Shifts the sine so that the curve starts at 0: at t = 0 the sine term is −1 / a, and a ×
        // (−1 / a) + 1 = 0. Amplitude 1 and period 0.3 give a shift of 0.075.
        var s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Four parabolas of equal steepness meet at height 1, where t is 1, 2 and 2.5 over 2.75.
        // Each later one is centred on its low point (0.75, 0.9375, 0.984375), so changing one
        // constant opens a gap at a joint.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
