/*
 * Checks that colliders changed while their GameObject is inactive use the new values once it is
 * active again, for the shape as well as the trigger flag. Each test first proves the old state in
 * play, then deactivates the object, steps, makes the change, reactivates and steps again before
 * it looks.
 */
using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests.Physics;

/// <summary>Objects taken out of play and brought back (as pools do): their shapes and contacts come back as they now are.</summary>
[Collection("Engine")]
public sealed class ColliderReturnTests
{
    private readonly PhysicsTestScene scene = new();

    /// <summary>
    /// The names are matched by the switch in the test; "none" matches no case and keeps the first
    /// probes.
    /// </summary>
    public static TheoryData<string> ChangesWhileAway => ["none", "box size", "circle radius", "offset", "scale"];

    [Theory]
    [MemberData(nameof(ChangesWhileAway))]
    public void A_collider_back_in_play_has_the_shape_it_was_given_while_away(string change)
    {
        var go = new GameObject("Piece");
        go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var box = go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(20, 20));
        var circle = go.AddComponent<CircleCollider2D>(c => { c.Radius = 10; c.Offset = new Vector2(200, 0); });
        scene.Steps(2);
        Assert.True(box.OverlapPoint(new Vector2(8, 0)));
        Assert.True(circle.OverlapPoint(new Vector2(208, 0)));

        go.SetActive(false);
        scene.Steps(1);
        var (boxProbe, circleProbe) = (new Vector2(8, 0), new Vector2(208, 0));
        // Box probes: a size of 60 reaches x = 30, so 25 is inside, where the old edge was 10.
        // Circle probes: radius 30 around x = 200 reaches 230, past the old 210. Scaling by 3
        // multiplies the offset too, so the circle's centre moves from 200 to 600.
        switch (change)
        {
            case "box size": box.Size = new Vector2(60, 60); boxProbe = new Vector2(25, 0); break;
            case "circle radius": circle.Radius = 30; circleProbe = new Vector2(225, 0); break;
            case "offset": box.Offset = new Vector2(0, 100); boxProbe = new Vector2(0, 105); break;
            case "scale": go.Transform.LocalScale = new Vector3(3, 3, 1); boxProbe = new Vector2(25, 0); circleProbe = new Vector2(600, 0); break;
        }
        go.SetActive(true);
        scene.Steps(1);

        // Each probe of a change lies outside the shape the collider had before it went away.
        Assert.True(box.OverlapPoint(boxProbe), $"box at {boxProbe}");
        Assert.True(circle.OverlapPoint(circleProbe), $"circle at {circleProbe}");
    }

    [Fact]
    public void A_collider_made_a_trigger_while_away_comes_back_as_a_trigger()
    {
        scene.Ground();
        var (ball, _) = scene.Ball("Ball", new Vector2(0, 60));
        var log = ball.AddComponent<ContactLog>();
        scene.Steps(30);
        Assert.Equal(["enter Ground Ground"], log.Lines);

        ball.SetActive(false);
        scene.Steps(1);
        ball.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        ball.SetActive(true);
        scene.Steps(30);

        // The exit is logged although the log sits on the very object that was deactivated.
        Assert.Equal(["enter Ground Ground", "exit Ground", "trigger-enter Ground", "trigger-exit Ground"], log.Lines);
        Assert.True(ball.Transform.Position.Y < 0, "a trigger falls through the ground");
    }
}
