using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>One touching point of a contact, seen from the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);

/// <summary>
/// A contact as one of the two colliders sees it: the other collider and its object, and where they
/// touch. The normal points from the other collider towards the receiver.
/// The object handed to a contact callback is reused for the next report of its kind: copy what you keep.
/// </summary>
public sealed class Collision
{
    private ContactPoint _contact;

    internal Collision()
    {
        collider = null!;
    }

    internal Collision Set(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        collider = other;
        _contact = new ContactPoint(point, normal, separation, thisCollider, other);
        this.relativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the receiver's body relative to the other's, world units per second.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Boxes report one representative point per contact.</summary>
    public int contactCount => 1;

    public ContactPoint[] contacts => [_contact];

    public ContactPoint GetContact(int index) =>
        index == 0 ? _contact : throw new ArgumentOutOfRangeException(nameof(index), index, "a box contact has one point");
}
