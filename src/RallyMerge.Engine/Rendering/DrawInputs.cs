using System.Numerics;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// What a mesh renderer's drawing depends on, as seen when a drawing backend last worked out its
/// answers for it (matrix, level of detail, batch): its transform's version and mesh kind, and its
/// first material with the fields a draw reads. A renderer keeps its answers while these match.
/// </summary>
public struct DrawInputs
{
    private int _version;
    private PrimitiveMesh _mesh;
    private bool _placed;
    private Material? _material;
    private Color _color;
    private ProceduralTexture? _texture;
    private Vector2 _offset, _scale;

    /// <summary>True when the matrix (the transform or any ancestor) and the mesh are as kept.</summary>
    public readonly bool SamePlacement(MeshRenderer r) => _placed && r.mesh == _mesh && r.transform.version == _version;

    public void KeepPlacement(MeshRenderer r)
    {
        _version = r.transform.version;
        _mesh = r.mesh;
        _placed = true;
    }

    /// <summary>True when <paramref name="m"/> is the material kept and none of its drawn fields changed since.</summary>
    public readonly bool SameMaterial(Material m) => ReferenceEquals(m, _material) && m.color == _color
        && ReferenceEquals(m.mainTexture, _texture) && m.mainTextureOffset == _offset && m.mainTextureScale == _scale;

    public void KeepMaterial(Material m)
    {
        _material = m;
        _color = m.color;
        _texture = m.mainTexture;
        _offset = m.mainTextureOffset;
        _scale = m.mainTextureScale;
    }
}
