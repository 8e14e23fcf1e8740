/*
 * Static shorthand for the current engine's physics world: each call looks the world up through
 * Engine.Current and forwards to it, so no state is held here.
 */
using Pelmora.Platform.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Pelmora.Platform.Physics;

/// <summary>A ray-cast result; empty (no collider) when nothing was hit. Converts to false when empty.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

/// <summary>Queries and settings of the current engine's physics world.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>
    /// Bit 2 cleared, giving ~4 = -5: a collider on layer 2 tests as 4 &amp; -5 = 0 and is skipped.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static PhysicsWorld2D World => PhysicsWorld2D.For(Engine.Current);

    /// <summary>
    /// In transform units: at 100 units per metre, -981 is stored as -9.81 m/s².
    /// </summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction is normalised, so its length does not stretch the distance; a zero direction
    /// or non-positive distance gives an empty hit.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>
    /// Where colliders overlap, the earliest registered wins.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World.OverlapPoint(point, layerMask);
}
