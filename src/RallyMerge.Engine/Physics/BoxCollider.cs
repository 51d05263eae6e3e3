using System.Numerics;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// A box in the object's local space. Its world shape follows the transform: position, rotation and
/// scale; the box stays oriented with the object (shear from rotated non-uniform parents is ignored).
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private int _stamp;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            _stamp++;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths of the box in local space (before the object's scale).</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            _stamp++;
            ShapeChanged();
        }
    }

    private protected override int ShapeStamp => _stamp;

    private protected override WorldBox ComputeShape(in Matrix4x4 localToWorld) => WorldBox.From(localToWorld, _center, _size);
}
