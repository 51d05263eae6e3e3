using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>Axes on which the physics step may not move or turn a body. Code may still move it.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object (and the colliders on it and below it) a moving body. Each physics step a dynamic
/// body gains gravity, moves by its velocity and is pushed out of what it touches. A kinematic body is
/// moved by code only; it pushes dynamic bodies and reports contacts.
/// </summary>
public sealed class Rigidbody : Component, IStateHashed
{
    internal int registrySlot = -1;

    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>Shares the separation push and the velocity exchange between two dynamic bodies.</summary>
    public float mass = 1f;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>World axes, radians per second.</summary>
    public Vector3 angularVelocity;

    public RigidbodyConstraints constraints;

    public Rigidbody()
    {
        World.CurrentOrNull?.GetSystem<PhysicsSystem>();
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    internal bool IsDynamic => !isKinematic;

    /// <summary>Zeroes the components of a world displacement or velocity that the constraints freeze.</summary>
    internal Vector3 MaskPosition(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0)
            return v;
        return new Vector3(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);
    }

    internal Vector3 MaskRotation(Vector3 w)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0)
            return w;
        return new Vector3(
            (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
            (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
            (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);
    }

    void IStateHashed.HashState(ref StateHash hash)
    {
        hash.Add(velocity);
        hash.Add(angularVelocity);
        hash.Add(isKinematic);
        hash.Add(useGravity);
        hash.Add((int)constraints);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        registrySlot = -1;
        World.CurrentOrNull?.GetSystem<PhysicsSystem>();
    }
}
