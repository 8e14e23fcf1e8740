using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Pelmora.Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pelmora.Platform.Physics;

/// <summary>
/// A 2D collider: its shape follows the object's transform (offset and size scaled by the object's scale).
/// It joins the body of the nearest <see cref="Rigidbody2D"/> on the object or above it, else a static body
/// of its own. Disabling the component or setting <see cref="IsTrigger"/> takes effect before the next step.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 offset;
    private bool isTrigger;
    private float friction = 0.4f;
    private float bounciness;

    internal int Id;
    internal readonly List<Fixture> Fixtures = [];
    internal Body? OwnBody;            // the static body of a collider without a rigidbody
    internal Rigidbody2D? Owner;       // the rigidbody whose body holds the fixtures
    internal bool ShapeDirty = true;
    internal int SeenVersion = -1;
    internal int FilterLayer;           // the object's layer when the shapes were made
    internal (Vector2 pos, float angle, Vector2 scale) Pose;
    internal int GeometryVersion;       // bumped when the collider's own size or shape changes
    internal ShapeKey BuiltKey;         // what the current fixtures were made from
    internal readonly List<Fixture> Spare = []; // taken off a body whole; put back while the key still matches
    internal ShapeKey SpareKey;

    public Vector2 Offset { get => offset; set { offset = value; ShapeDirty = true; } }
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; ShapeDirty = true; } }
    public float Friction { get => friction; set { friction = value; ShapeDirty = true; } }
    public float Bounciness { get => bounciness; set { bounciness = value; ShapeDirty = true; } }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Owner ?? GetComponentInParent<Rigidbody2D>();

    internal PhysicsWorld2D World => PhysicsWorld2D.For(GameObject.Engine);

    /// <summary>Whether a point (in transform units) lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point) => World.OverlapPoint(this, point);

    protected internal override void OnEnable() => World.Add(this);
    protected internal override void OnDisable() => World.Remove(this);
    protected internal override void OnDestroy() => World.Remove(this);

    protected void MarkShapeDirty() { ShapeDirty = true; GeometryVersion++; }

    /// <summary>The shapes in metres, relative to the body, given the collider's centre and angle there and its scale.</summary>
    internal abstract IEnumerable<Shape> BuildShapes(float unitsPerMetre, Vector2 scale, AVector2 centre, float angle);

    internal static float Metres(float units, float unitsPerMetre) => Math.Max(1e-4f, MathF.Abs(units) / unitsPerMetre);
}

/// <summary>Everything a collider's shapes are made from: equal keys make equal shapes.</summary>
internal readonly record struct ShapeKey(int Geometry, float UnitsPerMetre, Vector2 Scale, AVector2 Centre, float Angle);

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size { get => size; set { size = value; MarkShapeDirty(); } }

    internal override IEnumerable<Shape> BuildShapes(float upm, Vector2 scale, AVector2 centre, float angle)
    {
        var hx = Metres(size.X * scale.X, upm) / 2;
        var hy = Metres(size.Y * scale.Y, upm) / 2;
        yield return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, centre, angle), 1f);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }

    internal override IEnumerable<Shape> BuildShapes(float upm, Vector2 scale, AVector2 centre, float angle)
    {
        var r = Metres(radius * Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), upm);
        yield return new CircleShape(r, 1f) { Position = centre };
    }
}

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>A capsule: a box between two half circles, laid along <see cref="Direction"/> within <see cref="Size"/>.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    private CapsuleDirection2D direction;

    public Vector2 Size { get => size; set { size = value; MarkShapeDirty(); } }
    public CapsuleDirection2D Direction { get => direction; set { direction = value; MarkShapeDirty(); } }

    internal override IEnumerable<Shape> BuildShapes(float upm, Vector2 scale, AVector2 centre, float angle)
    {
        var w = Metres(size.X * scale.X, upm);
        var h = Metres(size.Y * scale.Y, upm);
        var (across, along) = direction == CapsuleDirection2D.Vertical ? (w, h) : (h, w);
        var radius = Math.Min(across, along) / 2;
        var straight = Math.Max(0, along - across);
        var axis = direction == CapsuleDirection2D.Vertical ? new AVector2(-MathF.Sin(angle), MathF.Cos(angle)) : new AVector2(MathF.Cos(angle), MathF.Sin(angle));
        var half = straight / 2;
        if (half > 1e-5f)
        {
            var (hx, hy) = direction == CapsuleDirection2D.Vertical ? (radius, half) : (half, radius);
            yield return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, centre, angle), 1f);
        }
        yield return new CircleShape(radius, 1f) { Position = centre + axis * half };
        if (half > 1e-5f) yield return new CircleShape(radius, 1f) { Position = centre - axis * half };
    }
}
