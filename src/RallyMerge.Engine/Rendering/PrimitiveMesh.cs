namespace RallyMerge.Engine.Rendering;

/// <summary>
/// The built-in meshes, in local units: box 1×1×1, sphere of diameter 1, cylinder and capsule of
/// diameter 1 and height 2 along y, plane 10×10 on xz facing +y, quad 1×1 on xy facing −z.
/// All are centred on the origin.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
