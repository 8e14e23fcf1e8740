/*
 * Aims ray and point queries at colliders placed by hand, then checks which one answers and where.
 * xUnit builds the class anew for each test, so each works in a PhysicsTestScene of its own.
 * Expected numbers follow from the shapes' sizes and positions, and the last test also holds a
 * moving body, a query and a step to zero allocated bytes.
 */
using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Physics;

[Collection("Engine")]
public sealed class QueryTests
{
    private readonly PhysicsTestScene scene = new();

    /// <summary>
    /// The box is 20 wide and centred on x, so a ray from the origin meets its face at x - 10: the
    /// box at 100 is hit at 90.
    /// </summary>
    private static GameObject Box(string name, float x, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(20, 20); c.IsTrigger = trigger; });
        return go;
    }

    [Fact]
    public void A_ray_reports_the_closest_hit_within_its_distance_layers_and_trigger_rule()
    {
        Box("far", 300);
        Box("trigger", 100, trigger: true);
        Box("near", 200, layer: 8);

        // The direction is five units long, yet the distance still comes out as 90: it is measured
        // in world units, not in multiples of the direction.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(5, 0));
        Assert.Equal("trigger", hit.Collider!.GameObject.Name);
        Assert.Equal(90, hit.Distance, 1);
        Assert.Equal(new Vector2(90, 0), hit.Point, new Vector2Comparer(0.1f));
        Assert.Equal(-1, hit.Normal.X, 3);

        Physics2D.QueriesHitTriggers = false;
        Assert.Equal("near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.GameObject.Name);
        // The mask clears only bit 8, which takes "near" out and leaves "far" on layer 0.
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: ~(1 << 8)).Collider!.GameObject.Name);
        // The face of "near" is at 190, past the limit of 150, and a hit without a collider
        // converts to false.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance: 150));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        // "far" was created first, so this order shows that the hits are sorted by distance.
        Assert.Equal(["near", "far"], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider!.GameObject.Name));
    }

    [Fact]
    public void A_capsule_works_as_a_tap_area_while_enabled()
    {
        var pawn = new GameObject("Pawn");
        pawn.Transform.Position = new Vector3(100, 100, 0);
        pawn.Transform.LocalScale = new Vector3(2, 2, 1);
        var capsule = pawn.AddComponent<CapsuleCollider2D>(c => { c.Size = new Vector2(20, 60); c.Offset = new Vector2(0, 10); });

        Assert.Same(capsule, Physics2D.OverlapPoint(new Vector2(100, 100)));
        Assert.True(capsule.OverlapPoint(new Vector2(100, 170)));       // in the top cap: 100 + 2·(10 + 30) = 180
        // Scaled by 2, the capsule has radius 20 and its top cap is centred at (100, 160); this
        // point is about 25.5 away.
        Assert.False(capsule.OverlapPoint(new Vector2(118, 178)));      // beside the rounded end
        Assert.True(capsule.OverlapPoint(new Vector2(118, 120)));       // the straight middle is 40 wide
        Assert.Null(Physics2D.OverlapPoint(new Vector2(150, 100)));

        capsule.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(100, 100)));
        capsule.Enabled = true;
        Assert.Same(capsule, Physics2D.OverlapPoint(new Vector2(100, 100)));
    }

    [Fact]
    public void Steps_and_point_queries_over_resting_and_moved_bodies_make_no_garbage()
    {
        Pelmora.Testing.SteadyFrames.DrawWithoutRecording(scene.Host);
        scene.Ground();
        for (var i = 0; i < 5; i++) scene.Ball("ball" + i, new Vector2(i * 60 - 120, 40));
        var (_, kinematic) = scene.Ball("paddle", new Vector2(0, 300), configure: b => b.BodyType = RigidbodyType2D.Kinematic);
        Box("target", 500).Transform.Position = new Vector3(500, 600, 0);
        scene.Steps(100); // the balls have landed and rest

        var x = 0f;
        // Declared outside the measured action so that the closing asserts can prove the query and
        // the moves took effect.
        Collider2D? found = null;
        var bytes = Pelmora.Testing.SteadyFrames.BytesAllocated(() =>
        {
            kinematic.MovePosition(new Vector2(x += 0.5f, 300));
            found = Physics2D.OverlapPoint(new Vector2(505, 605));
            scene.Steps(1);
        });
        Assert.Equal(0, bytes);
        Assert.Equal("target", found!.GameObject.Name);
        Assert.Equal(x, kinematic.Transform.Position.X, 1);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
