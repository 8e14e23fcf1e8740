using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>
/// The fruit scene's own small camera shaker, for scene bindings: every 0.005 s the camera is offset from where
/// it is by up to the magnitude on x and y, and put back where it stood when the shake ends. Its randomness is
/// <see cref="random"/>. The bomb's shake goes through the platform's camera-shake service instead.
/// </summary>
public class CameraShake : Component
{
    public const float Step = 0.005f;
    public const float HalfShakeSeconds = 0.5f;
    public const float StopAfterSeconds = 0.1f;

    public static CameraShake? instance { get => SingleInstance<CameraShake>.Stored; set => SingleInstance<CameraShake>.Set(value); }

    public float shakeTime = 1f;
    public float shakeMagnitude = 0.05f;
    public Camera? mainCamera;
    public Vector3 cameraInitialPosition;
    public Random random = new();

    private bool shaking;
    private double? stopAt;
    private double nextStep;

    protected override void Start()
    {
        instance = this;
        mainCamera ??= Camera.main;
    }

    protected override void OnDestroy()
    {
        SingleInstance<CameraShake>.Release(this);
    }

    private double Now => GameObject.Engine.Time.TimeSinceStart;

    public void ShakeIt(float magnitude)
    {
        shakeMagnitude = magnitude;
        Begin(shakeTime);
    }

    public void HalfSecondShake() => Begin(HalfShakeSeconds);

    public void StartShaking() => Begin(null);

    public void StopShaking()
    {
        if (shaking) stopAt = Now + StopAfterSeconds;
    }

    private void Begin(float? seconds)
    {
        if (mainCamera is null) return;
        if (!shaking) cameraInitialPosition = mainCamera.Transform.Position;
        shaking = true;
        nextStep = Now;
        stopAt = seconds is { } s ? Now + s : null;
    }

    protected override void Update()
    {
        if (!shaking || mainCamera is null) return;
        var now = Now;
        if (stopAt is { } end && now >= end)
        {
            shaking = false;
            stopAt = null;
            mainCamera.Transform.Position = cameraInitialPosition;
            return;
        }
        for (; nextStep <= now; nextStep += Step)
        {
            var p = mainCamera.Transform.Position;
            mainCamera.Transform.Position = new Vector3(p.X + Offset(), p.Y + Offset(), p.Z);
        }
    }

    private float Offset() => ((float)random.NextDouble() * 2 - 1) * shakeMagnitude;
}
