/*
 * Emits short-lived particles, moves them under gravity and draws them as circles or sprites.
 * Start may call Play, which fires a burst; after that Update passes the frame time to Simulate,
 * which emits first and then ages and moves the particles. Emit, Simulate, Bounds and Draw share
 * one list, whose positions are in world space, so particles already emitted do not follow the
 * transform. Lifetime and size are copied into a particle at emission, while gravity and colours
 * are read live and affect those already flying.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// A simple emitter: bursts and a steady rate, particles with a lifetime, a start speed in a cone,
/// gravity, a size and a colour that runs from a start to an end colour over the particle's life.
/// </summary>
public sealed class ParticleSystem : WorldGraphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
    }

    private readonly List<Particle> particles = [];
    /// <summary>
    /// Fraction of a particle still owed by RateOverTime, carried between steps so that low rates
    /// still emit at short frame times.
    /// </summary>
    private float emitAccumulator;
    private float playTime;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; }
    public float Duration { get; set; } = 1f;
    public float RateOverTime { get; set; }
    public int BurstCount { get; set; } = 20;
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 3f;
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Cone of emission around straight up, degrees (360 = every direction).</summary>
    public float SpreadAngle { get; set; } = 360f;
    public float Gravity { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Sprite? Sprite { get; set; }
    public Random Random { get; set; } = new(1);

    public bool IsPlaying { get; private set; }
    public int ParticleCount => particles.Count;
    /// <summary>
    /// Stays true after emission ends until the last particle has expired.
    /// </summary>
    public bool IsRunning => IsPlaying || particles.Count > 0;

    /// <summary>
    /// Restarts the emission clock but keeps living particles, so a repeated call adds a burst on
    /// top of them.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        playTime = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            // 90 degrees is straight up and the random offset spans half the spread to either
            // side: a SpreadAngle of 60 gives angles from 60 to 120.
            var angle = (90f + (Random.NextSingle() - 0.5f) * SpreadAngle) * MathF.PI / 180f;
            var speed = float.Lerp(StartSpeedMin, StartSpeedMax, Random.NextSingle());
            particles.Add(new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = StartLifetime,
                Size = StartSize,
            });
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances every particle (the frame does this by itself).</summary>
    public void Simulate(float dt)
    {
        if (IsPlaying)
        {
            playTime += dt;
            if (RateOverTime > 0)
            {
                emitAccumulator += RateOverTime * dt;
                // At a rate of 10 and a dt of 0.25 the sum is 2.5: two are emitted now and 0.5 is
                // kept, so the next step reaches 3.
                var n = (int)emitAccumulator;
                emitAccumulator -= n;
                if (n > 0) Emit(n);
            }
            if (playTime >= Duration)
            {
                if (Loop) { playTime = 0; if (BurstCount > 0) Emit(BurstCount); }
                else IsPlaying = false;
            }
        }
        // Runs backwards so that RemoveAt shifts only particles already handled. Those emitted
        // above are also advanced by this dt.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity += new Vector2(0, -Gravity * dt);
            p.Position += p.Velocity * dt;
            // Particle is a struct, so the changed copy must be written back.
            particles[i] = p;
        }
    }

    public override Rect Bounds
    {
        get
        {
            if (particles.Count == 0) return Rect.Zero;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in particles)
            {
                x0 = MathF.Min(x0, p.Position.X - p.Size); y0 = MathF.Min(y0, p.Position.Y - p.Size);
                x1 = MathF.Max(x1, p.Position.X + p.Size); y1 = MathF.Max(y1, p.Position.Y + p.Size);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        foreach (var p in particles)
        {
            var color = Color.Lerp(StartColor, EndColor, p.Age / p.Life);
            var c = context.ToScreen(new Vector3(p.Position, 0));
            // Size is a diameter in world units: 0.1 at 100 pixels per unit gives a radius of 5
            // pixels.
            var r = p.Size * context.PixelsPerUnit / 2f;
            if (Sprite is null) context.Renderer.DrawCircle(c, MathF.Max(1f, r), color);
            else context.Renderer.DrawTexture(Sprite.Texture, Sprite.TextureRectTopDown, new Rect(c.X - r, c.Y - r, r * 2, r * 2), Vector2.Zero, 0, color);
        }
    }
}
