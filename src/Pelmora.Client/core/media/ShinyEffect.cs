using System.Collections;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// Sweeps a shine across a sprite: a number of sweeps (or sweeps without end), each after a pause.
/// The highlight is drawn over the sprite as a soft band (<see cref="ShineBand"/>) at the last written position.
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

    /// <summary>True while a sweep moves the band; between sweeps nothing is drawn.</summary>
    public bool IsSweeping { get; private set; }

    protected override void Start() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        // The sprites are drawn first, so the band lies on top of its sprite.
        WorldRenderer.Of(GameObject.Engine);
        FrameRenderer.Of(GameObject.Engine).DrawWorld += DrawBand;
    }

    protected override void OnDisable() => FrameRenderer.Of(GameObject.Engine).DrawWorld -= DrawBand;

    public void StartShine(float delay)
    {
        StopShine();
        shineRoutine = StartCoroutine(Shine(delay));
    }

    public void StopShine()
    {
        if (shineRoutine is not null) StopCoroutine(shineRoutine);
        shineRoutine = null;
        IsSweeping = false;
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
            IsSweeping = true;
            while (Time.time - start < 1 / shineSpeed)
            {
                yield return new WaitForEndOfFrame();
                shinePositon = ShineCurve((Time.time - start) * shineSpeed);
            }
            IsSweeping = false;
            SweepsDone++;
        } while (count > 0);
    }

    private void DrawBand(IRenderer renderer)
    {
        if (!IsSweeping || !spriteRenderer || !spriteRenderer!.IsActiveAndEnabled) return;
        if (GlowHalo.ScreenRect(spriteRenderer, Pelmora.Platform.Device.Screen.height) is { } rect)
            ShineBand.Draw(renderer, rect, shinePositon);
    }
}
