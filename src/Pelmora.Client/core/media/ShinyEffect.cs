using System.Collections;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// Sweeps a shine across a sprite: a number of sweeps (or sweeps without end), each after a pause.
/// The platform draws sprites without custom shaders, so the sweep position lights the sprite up as the
/// shine passes its middle instead of moving a highlight band across it.
/// </summary>
public class ShinyEffect : Component
{
    public float shineSpeed = 1;
    public bool loop;
    public int shineRepeats = 1;
    public float shineWaitTime;

    public SpriteRenderer? spriteRenderer;
    public float shinePositon;
    public Coroutine? shineRoutine;

    /// <summary>Number of sweeps run so far (for screens and checks).</summary>
    public int SweepsDone { get; private set; }

    private Color baseColor = Color.White;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer) baseColor = spriteRenderer!.Color;
    }

    public void StartShine(float delay)
    {
        if (shineRoutine is not null) StopCoroutine(shineRoutine);
        shineRoutine = StartCoroutine(Shine(delay));
    }

    public void StopShine()
    {
        if (shineRoutine is not null) StopCoroutine(shineRoutine);
        shineRoutine = null;
    }

    /// <summary>Smootherstep: 0 at 0, 0.5 at 0.5, 1 at 1, flat at both ends.</summary>
    public float ShineCurve(float t) => t * t * t * ((6 * t - 15) * t + 10);

    private IEnumerator Shine(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (shineSpeed <= 0) yield break;
        var count = loop ? 1 : shineRepeats;
        if (count <= 0) yield break;
        do
        {
            yield return new WaitForSeconds(shineWaitTime);
            count = loop ? 1 : count - 1;
            var start = Time.time;
            while (Time.time - start < 1 / shineSpeed)
            {
                yield return new WaitForEndOfFrame();
                WriteShine(ShineCurve((Time.time - start) * shineSpeed));
            }
            SweepsDone++;
        } while (count > 0);
    }

    private void WriteShine(float position)
    {
        shinePositon = position;
        if (!spriteRenderer) return;
        var glow = Math.Clamp(1 - Math.Abs(2 * position - 1), 0, 1);
        spriteRenderer!.Color = Color.Lerp(baseColor, Color.White, glow * 0.6f) with { A = baseColor.A };
    }
}
