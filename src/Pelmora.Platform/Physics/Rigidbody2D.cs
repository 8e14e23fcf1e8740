using Pelmora.Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Pelmora.Platform.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A body simulated by the physics world. Positions, velocities and forces are in transform units (see
/// <see cref="PhysicsWorld2D.UnitsPerMetre"/>), angles in degrees. The body follows its object when the
/// transform is moved or re-parented, and the object follows the body after each step. Values set before the
/// first step are kept and applied when the body is made.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType;
    private bool simulated = true;
    private float mass = 1f;
    private float gravityScale = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private Vector2 velocity;
    private float angularVelocity;

    internal Body? Body;
    internal int SeenVersion = -1;
    internal Vector2? PendingMove;
    internal float? PendingRotation;
    internal (Vector2 pos, float angle) Written;

    internal PhysicsWorld2D World => PhysicsWorld2D.For(GameObject.Engine);
    private float Upm => World.UnitsPerMetre;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set { bodyType = value; if (Body is not null) World.Apply(this); }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body takes no part in the simulation (no contacts, no motion) but keeps its state.</summary>
    public bool Simulated
    {
        get => simulated;
        set { simulated = value; if (Body is not null) World.Apply(this); }
    }

    public float Mass
    {
        get => mass;
        set { mass = Math.Max(1e-4f, value); if (Body is not null) World.ApplyMass(this); }
    }

    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (Body is not null) World.Apply(this); }
    }

    public float Drag { get => drag; set { drag = Math.Max(0, value); if (Body is not null) Body.LinearDamping = drag; } }

    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0, value); if (Body is not null) Body.AngularDamping = angularDrag; } }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body is not null) World.Apply(this); }
    }

    public Vector2 Velocity
    {
        get => Body is null ? velocity : ToUnits(Body.LinearVelocity);
        set { velocity = value; if (Body is not null) { Body.LinearVelocity = ToMetres(value); if (value != Vector2.Zero) Body.Awake = true; } }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity * (180f / MathF.PI);
        set { angularVelocity = value; if (Body is not null) { Body.AngularVelocity = value * (MathF.PI / 180f); if (value != 0) Body.Awake = true; } }
    }

    /// <summary>Position of the body in transform units (the object's position until the first step).</summary>
    public Vector2 Position => Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToUnits(Body.Position);

    /// <summary>Rotation of the body in degrees.</summary>
    public float Rotation => Body is null ? Transform.EulerAngles.Z : Body.Rotation * (180f / MathF.PI);

    public bool IsAwake => Body?.Awake ?? false;

    public void WakeUp() { if (Body is not null) Body.Awake = true; }
    public void Sleep() { if (Body is not null) Body.Awake = false; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = World.BodyOf(this);
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ToMetres(force));
        else body.ApplyForce(ToMetres(force));
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = World.BodyOf(this);
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ToMetres(force), ToMetres(position));
        else body.ApplyForce(ToMetres(force), ToMetres(position));
    }

    /// <summary>Torque in mass · units² / s² (force times lever arm, both in transform units).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = World.BodyOf(this);
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        var t = torque / (Upm * Upm);
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(t);
        else body.ApplyTorque(t);
    }

    /// <summary>Moves the body to a position during the next step, sweeping (and colliding) on the way.</summary>
    public void MovePosition(Vector2 position) => PendingMove = position;

    /// <summary>Turns the body to an angle (degrees) during the next step.</summary>
    public void MoveRotation(float degrees) => PendingRotation = degrees;

    protected internal override void OnEnable() => World.Add(this);
    protected internal override void OnDisable() => World.Disable(this);
    protected internal override void OnDestroy() => World.Remove(this);

    internal (RigidbodyType2D type, bool simulated, float gravityScale, bool freeze, float drag, float angularDrag) Settings =>
        (bodyType, simulated && IsActiveAndEnabled, gravityScale, freezeRotation, drag, angularDrag);

    internal (Vector2 velocity, float angularVelocity) InitialMotion => (velocity, angularVelocity);

    internal float DesiredMass => mass;

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    private AVector2 ToMetres(Vector2 v) => new(v.X / Upm, v.Y / Upm);
    private Vector2 ToUnits(AVector2 v) => new(v.X * Upm, v.Y * Upm);
}
