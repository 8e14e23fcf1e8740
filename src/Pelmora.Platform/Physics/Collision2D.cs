using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Physics;

/// <summary>Where two colliders touch: the point and the normal (from the other collider towards this one), in transform units.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// The points of one contact (at most two), held inline so that delivering a collision allocates nothing.
/// </summary>
public readonly struct ContactPoints2D : IReadOnlyList<ContactPoint2D>
{
    private readonly ContactPoint2D first, second;

    internal ContactPoints2D(int count, ContactPoint2D first, ContactPoint2D second)
    {
        Count = Math.Clamp(count, 0, 2);
        this.first = first;
        this.second = second;
    }

    public int Count { get; }

    public ContactPoint2D this[int index] =>
        (uint)index < (uint)Count ? (index == 0 ? first : second) : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ContactPoint2D> IEnumerable<ContactPoint2D>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(ContactPoints2D points) : IEnumerator<ContactPoint2D>
    {
        private int index = -1;
        public readonly ContactPoint2D Current => points[index];
        readonly object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++index < points.Count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}

/// <summary>
/// A collision as one of the two objects sees it: <see cref="Collider"/> and <see cref="GameObject"/> are the
/// other side's, <see cref="OtherCollider"/> is this object's own collider. A value: a handler may keep it.
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoints2D contacts)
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

    public ContactPoints2D Contacts { get; }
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
