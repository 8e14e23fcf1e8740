/*
 * Gives the physics tests a headless engine, ready-made ground and ball objects, and a component
 * that records contacts as text. A test builds its objects, adds a ContactLog where it wants to
 * listen, and calls Steps; the callbacks then fill Lines in the order they arrive.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Physics;

/// <summary>A headless host stepped one frame per fixed step (0.02 s), transforms in pixels (100 per metre).</summary>
[SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The tests build their objects through the scene they step (scene.Ground(), scene.Ball(...)).")]
internal sealed class PhysicsTestScene
{
    public readonly HeadlessHost Host = new();

    public ManualClock Clock => Host.Clock;
    public Engine Engine => Host.Engine;
    public PhysicsWorld2D World => PhysicsWorld2D.For(Engine);

    /// <summary>
    /// Fifty steps make one second of simulated time.
    /// </summary>
    public void Steps(int n) => Host.StepFrames(n, 0.02);

    public GameObject Ground(string tag = "Ground")
    {
        // Without a Rigidbody2D the ground stays put. It is centred on the origin and 40 high, so
        // its top is at y = 20 and a ball of radius 20 rests at y = 40.
        var go = new GameObject("Ground") { Tag = tag };
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2000, 40));
        return go;
    }

    public (GameObject go, Rigidbody2D body) Ball(string name, Vector2 at, float radius = 20, Action<Rigidbody2D>? configure = null)
    {
        var go = new GameObject(name);
        // Placed before the body is added, so the body starts out at this position.
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>(configure);
        go.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return (go, body);
    }
}

/// <summary>Writes every contact callback it gets as a line.</summary>
internal sealed class ContactLog : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public readonly List<string> Lines = [];
    public readonly List<Collision2D> Collisions = [];
    /// <summary>
    /// Run for collision enters only, not for triggers or exits.
    /// </summary>
    public Action<Collision2D>? OnEnter;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Written before OnEnter runs, so the line is kept even if the handler disables or
        // destroys objects.
        Lines.Add($"enter {collision.GameObject.Name} {collision.GameObject.Tag}");
        Collisions.Add(collision);
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit2D(Collision2D collision) => Lines.Add($"exit {collision.GameObject.Name}");
    public void OnTriggerEnter2D(Collider2D other) => Lines.Add($"trigger-enter {other.GameObject.Name}");
    public void OnTriggerExit2D(Collider2D other) => Lines.Add($"trigger-exit {other.GameObject.Name}");
}
