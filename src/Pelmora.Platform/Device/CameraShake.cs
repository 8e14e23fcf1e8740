using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Device;

/// <summary>
/// One running shake: smooth noise scaled by magnitude, its speed set by roughness, faded in and out.
/// A one-off shake fades out by itself once faded in; a sustained one runs until <see cref="StartFadeOut"/>.
/// </summary>
public sealed class CameraShakeInstance
{
    private readonly Vector3 seed;
    private float tick;
    private float fade;
    private float fadeInSpeed;
    private float fadeOutSpeed;
    private bool sustain;

    internal CameraShakeInstance(float magnitude, float roughness, float fadeIn, float fadeOut, bool sustain, Random random)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        this.sustain = sustain;
        fadeInSpeed = fadeIn > 0 ? 1f / fadeIn : float.PositiveInfinity;
        fadeOutSpeed = fadeOut > 0 ? 1f / fadeOut : float.PositiveInfinity;
        seed = new Vector3(random.NextSingle() * 1000f, random.NextSingle() * 1000f, random.NextSingle() * 1000f);
        tick = random.NextSingle() * 1000f;
    }

    public float Magnitude { get; set; }
    public float Roughness { get; set; }
    public Vector3 PositionInfluence { get; set; }
    public Vector3 RotationInfluence { get; set; }

    /// <summary>0 to 1: how far the shake has faded in.</summary>
    public float Fade => fade;

    public bool IsFadingOut { get; private set; }

    public bool IsDone => IsFadingOut && fade <= 0f;

    public void StartFadeOut(float seconds)
    {
        sustain = false;
        IsFadingOut = true;
        fadeOutSpeed = seconds > 0 ? 1f / seconds : float.PositiveInfinity;
    }

    /// <summary>Advances the shake and returns its noise in -magnitude … +magnitude per axis.</summary>
    internal Vector3 Step(float deltaTime)
    {
        if (!IsFadingOut)
        {
            fade = float.IsPositiveInfinity(fadeInSpeed) ? 1f : Math.Min(1f, fade + deltaTime * fadeInSpeed);
            if (fade >= 1f && !sustain) IsFadingOut = true;
        }
        else
        {
            fade = float.IsPositiveInfinity(fadeOutSpeed) ? 0f : Math.Max(0f, fade - deltaTime * fadeOutSpeed);
        }
        tick += deltaTime * Roughness;
        var amount = Magnitude * fade;
        return new Vector3(Noise(tick + seed.X), Noise(tick + seed.Y), Noise(tick + seed.Z)) * amount;
    }

    /// <summary>Smooth 1D value noise in -1 … 1.</summary>
    private static float Noise(float x)
    {
        var i = MathF.Floor(x);
        var f = x - i;
        var u = f * f * (3f - 2f * f);
        return Lerp(Hash((int)i), Hash((int)i + 1), u);

        static float Lerp(float a, float b, float t) => a + (b - a) * t;
        static float Hash(int n)
        {
            var h = (uint)n * 0x9E3779B1u;
            h ^= h >> 15;
            h *= 0x85EBCA77u;
            h ^= h >> 13;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}

/// <summary>
/// Shakes its object (a camera) about a rest pose: each running shake adds noise to the local position
/// (scaled by its position influence) and the local rotation in degrees (rotation influence).
/// <see cref="Instance"/> is the first active shaker in the loaded scenes. Randomness comes from <see cref="Seed"/>, so a run repeats.
/// </summary>
public sealed class CameraShaker : Component
{
    private readonly List<CameraShakeInstance> shakes = [];
    private Random random = new(0);

    /// <summary>The shaker in use: the first active one in the loaded scenes (the engine's single-instance lookup).</summary>
    public static CameraShaker? Instance => SingleInstance<CameraShaker>.Instance;

    public Vector3 DefaultPositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Vector3 DefaultRotationInfluence { get; set; } = new(1f, 1f, 1f);
    public Vector3 RestPositionOffset { get; set; }
    public Vector3 RestRotationOffset { get; set; }

    public int Seed { set => random = new Random(value); }

    public IReadOnlyList<CameraShakeInstance> Shakes => shakes;

    /// <summary>A shake that fades in, then fades out by itself.</summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInSeconds, float fadeOutSeconds) =>
        Add(new CameraShakeInstance(magnitude, roughness, fadeInSeconds, fadeOutSeconds, sustain: false, random));

    /// <summary>A shake that lasts until its <see cref="CameraShakeInstance.StartFadeOut"/>.</summary>
    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInSeconds) =>
        Add(new CameraShakeInstance(magnitude, roughness, fadeInSeconds, 0f, sustain: true, random));

    private CameraShakeInstance Add(CameraShakeInstance shake)
    {
        shake.PositionInfluence = DefaultPositionInfluence;
        shake.RotationInfluence = DefaultRotationInfluence;
        shakes.Add(shake);
        return shake;
    }

    protected internal override void LateUpdate()
    {
        if (shakes.Count == 0) return;
        var dt = GameObject.Engine.Time.DeltaTime;
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        foreach (var shake in shakes.ToArray())
        {
            var noise = shake.Step(dt);
            position += noise * shake.PositionInfluence;
            rotation += noise * shake.RotationInfluence;
            if (shake.IsDone) shakes.Remove(shake);
        }
        Transform.LocalPosition = RestPositionOffset + position;
        Transform.LocalEulerAngles = RestRotationOffset + rotation;
    }
}
