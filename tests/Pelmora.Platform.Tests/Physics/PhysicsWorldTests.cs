/*
 * Runs small scenes through the physics world and checks contacts, triggers, body types, forces,
 * transform syncing and repeatability. Each test builds its objects through PhysicsTestScene,
 * advances them by fixed steps of 0.02 s, and then reads positions or the lines a ContactLog
 * gathered. Distances are in pixels and gravity is about 981 px/s², so the step counts are chosen
 * to give each fall time to finish.
 */
using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because calls such as
/// Physics2D.Raycast are static and name no world.
/// </summary>
[Collection("Engine")]
public sealed class PhysicsWorldTests
{
    private readonly PhysicsTestScene scene = new();

    [Fact]
    public void A_falling_body_lands_with_enter_callbacks_on_both_sides_and_leaves_with_exit()
    {
        var ground = scene.Ground(tag: "Wood");
        var groundLog = ground.AddComponent<ContactLog>();
        var (ball, body) = scene.Ball("Knife", new Vector2(0, 200));
        ball.Tag = "Knife";
        var ballLog = ball.AddComponent<ContactLog>();

        // The ball falls 160 px before it touches, which takes about 0.57 s; 60 steps give it 1.2
        // s to land and settle.
        scene.Steps(60);
        Assert.Equal(["enter Ground Wood"], ballLog.Lines);
        Assert.Equal(["enter Knife Knife"], groundLog.Lines);
        Assert.InRange(ball.Transform.Position.Y, 35, 45); // resting on the ground's top (20) by its radius (20)
        var hit = ballLog.Collisions[0];
        Assert.True(hit.CompareTag("Wood"));
        // Seen from the ball's log, OtherRigidbody is the ball's own body and Rigidbody belongs to
        // what it hit, which is null as the ground has none.
        Assert.Same(body, hit.OtherRigidbody);
        Assert.Null(hit.Rigidbody);
        Assert.True(hit.Contacts[0].Normal.Y > 0.9f);      // from the ground towards the ball
        // The velocity is the other side's minus the ball's own: 0 minus a fall of roughly -560
        // px/s gives a positive Y.
        Assert.True(hit.RelativeVelocity.Y > 100);          // the ground approached the ball from below

        // At 800 px/s upwards, the 0.2 s below lift the ball well over 100 px, clear of the
        // ground.
        body.Velocity = new Vector2(0, 800);
        scene.Steps(10);
        Assert.Equal(["enter Ground Wood", "exit Ground"], ballLog.Lines);
        Assert.Equal(["enter Knife Knife", "exit Knife"], groundLog.Lines);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gets_trigger_enter_then_exit()
    {
        var zone = new GameObject("Remover");
        zone.Transform.Position = new Vector3(0, 0, 0);
        zone.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(400, 40); c.IsTrigger = true; });
        var zoneLog = zone.AddComponent<ContactLog>();
        var (ball, _) = scene.Ball("Fruit", new Vector2(0, 100), configure: b => b.Velocity = new Vector2(0, -300));
        var ballLog = ball.AddComponent<ContactLog>();

        scene.Steps(60);
        Assert.Equal(["trigger-enter Fruit", "trigger-exit Fruit"], zoneLog.Lines);
        Assert.Equal(["trigger-enter Remover", "trigger-exit Remover"], ballLog.Lines);
        Assert.True(ball.Transform.Position.Y < -100); // passed through
    }

    [Fact]
    public void Handlers_may_disable_destroy_and_retype_inside_a_callback_and_exits_follow_in_the_same_pass()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var (ball, body) = scene.Ball("Apple", new Vector2(0, 100));
        var (other, _) = scene.Ball("Pear", new Vector2(300, 100));
        var ballLog = ball.AddComponent<ContactLog>();
        // Both balls start at the same height and so land together, which means that Pear is
        // destroyed while its own contact with the ground is being dealt with.
        ballLog.OnEnter = c =>
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
            ball.GetComponent<CircleCollider2D>()!.Enabled = false;
            EngineObject.DestroyImmediate(other);
        };

        // Opened before the steps, so that messages logged during the callbacks are caught.
        using var log = new LogCapture();
        scene.Steps(40);
        Assert.Contains("exit Apple", groundLog.Lines);
        Assert.Contains("exit Pear", groundLog.Lines);
        Assert.DoesNotContain(log.Messages, m => m.Contains("collision Enter of") || m.Contains("engine hook"));
        var y = ball.Transform.Position.Y;
        scene.Steps(20);
        Assert.Equal(y, ball.Transform.Position.Y); // kinematic without velocity stays put
        // The reference is not null, but a destroyed engine object converts to false.
        Assert.False(other);
    }

    [Fact]
    public void Switching_to_kinematic_stops_gravity_and_back_to_dynamic_restores_it()
    {
        var (ball, body) = scene.Ball("Knife", new Vector2(0, 0));
        scene.Steps(10);
        Assert.True(ball.Transform.Position.Y < 0);

        body.IsKinematic = true;
        body.Velocity = new Vector2(100, 0);
        var before = ball.Transform.Position;
        scene.Steps(50);                         // one second
        Assert.Equal(before.Y, ball.Transform.Position.Y, 3);
        // Velocity is in pixels per second, so 100 for one second moves the body by 100. It keeps
        // moving while kinematic; only gravity stops acting on it.
        Assert.Equal(before.X + 100, ball.Transform.Position.X, 1);

        // Setting BodyType undoes what IsKinematic set above, as both control the same state.
        body.BodyType = RigidbodyType2D.Dynamic;
        scene.Steps(10);
        Assert.True(ball.Transform.Position.Y < before.Y - 1);
    }

    [Fact]
    public void Gravity_scale_mass_impulses_and_frozen_rotation_act_in_transform_units()
    {
        // The bodies stand 500 px apart with a radius of 20 and there is no ground, so nothing but
        // gravity affects them.
        var (_, still) = scene.Ball("still", new Vector2(-500, 0), configure: b => b.GravityScale = 0);
        var (_, normal) = scene.Ball("normal", new Vector2(0, 0));
        var (_, heavy) = scene.Ball("heavy", new Vector2(500, 0), configure: b => b.GravityScale = 2);
        scene.Steps(25);                         // half a second
        Assert.Equal(0, still.Position.Y, 3);
        // Fixed steps only approximate the formula, hence a range. If the velocity is updated
        // before the position, 25 steps give 981 × 0.0004 × (1 + 2 + … + 25) ≈ 127.5 px.
        Assert.InRange(normal.Position.Y, -135, -110);   // ½ g t² = 122.6 px
        Assert.InRange(heavy.Position.Y / normal.Position.Y, 1.9f, 2.1f);

        var (_, light) = scene.Ball("light", new Vector2(0, 1000), configure: b => { b.GravityScale = 0; b.Mass = 1; b.FreezeRotation = true; });
        var (_, massive) = scene.Ball("massive", new Vector2(300, 1000), configure: b => { b.GravityScale = 0; b.Mass = 2; });
        light.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        massive.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        // A very large twist, so that the zero angular velocity checked below can only come from
        // FreezeRotation.
        light.AddTorque(1e6f, ForceMode2D.Impulse);
        scene.Steps(1);
        // An impulse changes the velocity by impulse / mass: 100 / 1 = 100 px/s here and 100 / 2 =
        // 50 px/s for the heavier body.
        Assert.Equal(100, light.Velocity.X, 1);
        Assert.Equal(50, massive.Velocity.X, 1);
        Assert.Equal(0, light.AngularVelocity);
    }

    [Fact]
    public void Bodies_follow_their_transform_when_moved_or_carried_by_a_rotating_parent()
    {
        var target = new GameObject("Target");
        var knife = new GameObject("Knife");
        knife.Transform.SetParent(target.Transform, worldPositionStays: false);
        knife.Transform.LocalPosition = new Vector3(0, 100, 0);
        var body = knife.AddComponent<Rigidbody2D>(b => b.IsKinematic = true);
        knife.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(10, 40));
        scene.Steps(1);
        Assert.Equal(100, body.Position.Y, 2);

        // Turning (0, 100) by 90 degrees anticlockwise about the parent gives (-100, 0). Only the
        // parent is touched, so the body has to follow the knife's world position.
        target.Transform.LocalRotationZ = 90;     // the stuck knife swings round to the left
        scene.Steps(1);
        Assert.Equal(-100, body.Position.X, 2);
        Assert.Equal(0, body.Position.Y, 2);
        Assert.Equal(-100, knife.Transform.Position.X, 2); // the step did not drag the object back

        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(20, 20));
        wall.Transform.Position = new Vector3(400, 0, 0);
        // No step runs between placing the wall and casting the ray, so the query itself has to
        // pick up the moved transform.
        Assert.Equal("Wall", Physics2D.Raycast(new Vector2(200, 0), Vector2.UnitX).Collider!.GameObject.Name);
        wall.Transform.Position = new Vector3(400, 500, 0);
        // With the wall 500 px above the ray nothing is hit, and a result without a hit converts
        // to false.
        Assert.False(Physics2D.Raycast(new Vector2(200, 0), Vector2.UnitX));
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_moves_nor_touches_until_it_is_again()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var (ball, body) = scene.Ball("Bomb", new Vector2(0, 100));
        scene.Steps(40);
        Assert.Equal(["enter Bomb Untagged"], groundLog.Lines);

        body.Simulated = false;
        scene.Steps(1);
        Assert.Equal(["enter Bomb Untagged", "exit Bomb"], groundLog.Lines);
        // Moved while the body is out of the simulation; the 20 steps below must leave it at
        // exactly 300, without gravity.
        ball.Transform.Position = new Vector3(0, 300, 0);
        scene.Steps(20);
        Assert.Equal(300, ball.Transform.Position.Y);

        body.Simulated = true;
        // From 300 the ball needs about 0.73 s to reach the ground, and 60 steps give it 1.2 s.
        scene.Steps(60);
        Assert.Equal("enter Bomb Untagged", groundLog.Lines[^1]);
        Assert.InRange(ball.Transform.Position.Y, 35, 45);
    }

    [Fact]
    public void Physics_steps_once_per_fixed_step()
    {
        var (_, _) = scene.Ball("b", Vector2.Zero);
        // One frame of 0.1 s holds five fixed steps of 0.02 s, so physics follows the fixed step
        // and not the frame.
        scene.Host.Step(0.1);
        Assert.Equal(5, scene.World.StepCount);
    }

    /// <summary>
    /// Builds a pile of mixed shapes, lets it fall for 3 s and returns the final poses as text. The
    /// local scene hides the field, so each call starts from a new host.
    /// </summary>
    private static string Run()
    {
        var scene = new PhysicsTestScene();
        scene.Ground();
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 12; i++)
        {
            var (go, body) = scene.Ball($"b{i}", new Vector2(i * 13 - 80, 100 + i * 45), radius: 15 + i % 3 * 5);
            // Every second body swaps its circle for a box before the first step, so circles and
            // boxes meet in the pile.
            if (i % 2 == 0) { go.RemoveComponentForTest<CircleCollider2D>(); go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(30, 30)); }
            body.AngularVelocity = i * 30;
            balls.Add(body);
        }
        scene.Steps(150);
        // The R format writes floats so that they read back exactly, so even a difference in the
        // last bit makes the texts unequal.
        return string.Join(";", balls.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Rotation:R}"));
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_every_time() => Assert.Equal(Run(), Run());
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Destroyed at once, so the circle is already gone when the caller adds the box on the same
    /// object.
    /// </summary>
    public static void RemoveComponentForTest<T>(this GameObject go) where T : Component =>
        EngineObject.DestroyImmediate(go.GetComponent<T>());
}
