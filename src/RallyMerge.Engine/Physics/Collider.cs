using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, triggers and raycasts while its object is active and it is
/// enabled. It belongs to the rigid body on its own object or the nearest one above it; without one
/// it is static.
/// </summary>
public abstract class Collider : Component
{
    // Bookkeeping of the world's physics system; reset on every copy.
    internal int physicsId;
    internal int registrySlot = -1;
    internal bool inSweep;
    internal int queryLayer = -1;
    internal int querySlot = -1;
    internal WorldBox shape;
    private bool _shapeValid;
    private int _shapeTransformVersion;
    private int _shapeStamp;
    private Rigidbody? _body;
    private int _bodyHierarchyVersion = -1;
    private int _bodyGeneration = -1;

    protected Collider()
    {
        // The world being built or stepped needs its physics system before this collider goes live.
        World.CurrentOrNull?.GetSystem<PhysicsSystem>();
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (registrySlot >= 0 && gameObjectField?.world?.FindSystem<PhysicsSystem>() is { } physics)
                physics.sweepStale = true;
        }
    }

    private bool _enabled = true;

    /// <summary>A trigger reports overlaps (OnTrigger...) and never pushes or is pushed.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody =>
        gameObject.world?.FindSystem<PhysicsSystem>() is { } physics ? GetBody(physics.bodyGeneration) : gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>
    /// The body, cached until an object of the world changes parent or bodies come or go
    /// (<paramref name="generation"/>); moving does not change it, and a crowd moves every step.
    /// </summary>
    internal Rigidbody? GetBody(int generation)
    {
        var go = gameObject;
        var hierarchy = go.world?.hierarchyVersion ?? -2;
        if (_bodyHierarchyVersion != hierarchy || _bodyGeneration != generation || (_body is not null && _body.IsDestroyed))
        {
            _body = go.GetComponentInParent<Rigidbody>();
            _bodyHierarchyVersion = hierarchy;
            _bodyGeneration = generation;
        }
        return _body;
    }

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds bounds => WorldShape.Bounds;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => WorldShape.ClosestPoint(position);

    /// <summary>Ray against this collider alone, whatever its layer or trigger switch.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!WorldShape.Raycast(ray.origin, ray.direction, maxDistance, out var distance, out var normal))
            return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    internal bool IsLive => enabled && !IsDestroyed && gameObjectField is { IsRunning: true };

    internal ref readonly WorldBox WorldShape
    {
        get
        {
            var t = transform;
            if (!_shapeValid || _shapeTransformVersion != t.version || _shapeStamp != ShapeStamp)
            {
                shape = ComputeShape(t.localToWorldMatrix);
                _shapeValid = true;
                _shapeTransformVersion = t.version;
                _shapeStamp = ShapeStamp;
            }
            return ref shape;
        }
    }

    /// <summary>Tells the world's query index that this layer's boxes are out of date.</summary>
    private protected void ShapeChanged()
    {
        if (gameObjectField?.world is { } w)
            w.movedLayers |= World.LayerBit(gameObjectField.layer);
    }

    /// <summary>Changes whenever the local shape changes.</summary>
    private protected abstract int ShapeStamp { get; }

    private protected abstract WorldBox ComputeShape(in Matrix4x4 localToWorld);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        physicsId = 0;
        registrySlot = -1;
        inSweep = false;
        queryLayer = -1;
        querySlot = -1;
        _shapeValid = false;
        _body = null;
        _bodyHierarchyVersion = -1;
        _bodyGeneration = -1;
        World.CurrentOrNull?.GetSystem<PhysicsSystem>();
    }
}
