using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Physics;

/// <summary>Where two colliders touch: the point and the normal (from the other collider towards this one), in transform units.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// A collision as one of the two objects sees it: <see cref="Collider"/> and <see cref="GameObject"/> are the
/// other side's, <see cref="OtherCollider"/> is this object's own collider.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, IReadOnlyList<ContactPoint2D> contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the contact began, in units per second.</summary>
    public Vector2 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint2D> Contacts { get; }
    public int ContactCount => Contacts.Count;

    public ContactPoint2D GetContact(int index) => Contacts[index];
    public bool CompareTag(string tag) => Collider.GameObject.CompareTag(tag);
}

/// <summary>
/// Receives the collisions of the object's colliders (and of colliders attached to its body). Implement the
/// methods wanted; they run on the main thread after the physics step in which the contact began or ended.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>Receives trigger contacts (either collider is a trigger); the argument is the other collider.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
