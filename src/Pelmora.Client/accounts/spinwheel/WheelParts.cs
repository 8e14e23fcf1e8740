using System.Collections;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

namespace VrelFW;

/// <summary>Turn of the wheel: <see cref="Counter"/> (counter-clockwise) or <see cref="ClockWise"/>.</summary>
public enum SpinDirection
{
    Counter = 0,
    ClockWise = 1,
}

/// <summary>How the lamps around the wheel light.</summary>
public enum LampsFlashMode
{
    Random = 0,
    All = 1,
    Sequence = 2,
    NoneEnabled = 3,
    NoneDisabled = 4,
}

/// <summary>The lamps around the rim: random twinkling, all blinking together, a running light, all on or all off.</summary>
public class LampsController : Component
{
    public List<Image> lamps = [];
    public Color onColor = Color.FromBytes(255, 236, 120);
    public Color offColor = Color.FromBytes(120, 80, 40);
    public float stepSeconds = 0.2f;

    private LampsFlashMode mode = LampsFlashMode.NoneDisabled;
    private float elapsed;
    private int step;

    /// <summary>Random numbers for the twinkling; replaceable so a screen can be replayed.</summary>
    public Random random = new();

    public LampsFlashMode Mode => mode;

    public void SetMode(LampsFlashMode newMode)
    {
        mode = newMode;
        elapsed = 0;
        step = 0;
        Light();
    }

    protected override void Update()
    {
        if (mode is LampsFlashMode.NoneEnabled or LampsFlashMode.NoneDisabled) return;
        elapsed += Time.deltaTime;
        if (elapsed < stepSeconds) return;
        elapsed = 0;
        step++;
        Light();
    }

    private void Light()
    {
        for (var i = 0; i < lamps.Count; i++)
        {
            var on = mode switch
            {
                LampsFlashMode.Random => random.Next(2) == 0,
                LampsFlashMode.All => step % 2 == 0,
                LampsFlashMode.Sequence => (i + step) % 3 == 0,
                LampsFlashMode.NoneEnabled => true,
                _ => false,
            };
            if (lamps[i]) lamps[i].Color = on ? onColor : offColor;
        }
    }
}

/// <summary>The pointer's tick against the pegs: it swings with the reel's speed and rests when the speed is 0.</summary>
public class PointerAnimator : Component
{
    /// <summary>Degrees the reel turned in the last update; 0 switches the swing off.</summary>
    public float speed;

    /// <summary>Degrees of reel turn per full swing (one sector).</summary>
    public float degreesPerSwing = 36;
    public float swingDegrees = 18;

    private float phase;

    public void Off()
    {
        speed = 0;
        phase = 0;
        Transform.LocalRotationZ = 0;
    }

    protected override void Update()
    {
        if (speed == 0) return;
        phase += MathF.Abs(speed) / Math.Max(1f, degreesPerSwing);
        Transform.LocalRotationZ = swingDegrees * MathF.Abs(MathF.Sin(phase * MathF.PI));
    }
}

/// <summary>Blinks the pointer's highlight a number of times after a delay; stopping it puts the highlight out.</summary>
public class ArrowBeviour : Component
{
    public GameObject? highlight;
    public float blinkSeconds = 0.25f;

    private Coroutine? blinking;

    public void Blink(int times, float delay)
    {
        Stop();
        blinking = StartCoroutine(Blinking(times, delay));
    }

    public void Stop()
    {
        if (blinking is not null) StopCoroutine(blinking);
        blinking = null;
        if (highlight) highlight!.SetActive(false);
    }

    private IEnumerator Blinking(int times, float delay)
    {
        yield return new WaitForSeconds(delay);
        for (var i = 0; i < times; i++)
        {
            if (highlight) highlight!.SetActive(true);
            yield return new WaitForSeconds(blinkSeconds);
            if (highlight) highlight!.SetActive(false);
            yield return new WaitForSeconds(blinkSeconds);
        }
        blinking = null;
    }
}
