using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact: where, the normal pointing from the other collider towards this one, and the gap (negative when they overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a collision moment receives about the other side of the contact. The record is lent for the moment only:
/// the engine fills it again for a later contact, so a component that keeps it beyond the call keeps a
/// <see cref="Copy"/> (or what it needs from it).
/// </summary>
public sealed class Collision
{
    public Collision() : this(0) { }

    internal Collision(int contactCapacity) => Contacts = new List<ContactPoint>(contactCapacity);

    /// <summary>A record of its own with the same contents, for keeping after the moment.</summary>
    public Collision Copy()
    {
        var copy = new Collision(Contacts.Count) { Collider = Collider, Rigidbody = Rigidbody, RelativeVelocity = RelativeVelocity };
        copy.Contacts.AddRange(Contacts);
        return copy;
    }

    internal void Reset()
    {
        Collider = null!;
        Rigidbody = null;
        RelativeVelocity = default;
        Contacts.Clear();
    }

    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other side's rigid body, or none when it is static geometry.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Rigidbody is { } rb && rb.IsAlive ? rb.Transform : Collider.Transform;
    /// <summary>The other side's velocity relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public List<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
}
