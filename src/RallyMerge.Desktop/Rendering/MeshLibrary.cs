using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per primitive kind and level of detail, shared by every renderer of that kind,
/// with the local transform that brings the mesh to the engine's unit sizes. Curved kinds have the
/// levels of <see cref="PrimitiveDetail"/>; the others one.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private static readonly int _kinds = Enum.GetValues<PrimitiveMesh>().Length;
    private readonly Mesh[][] _meshes = new Mesh[_kinds][];
    private readonly Matrix4x4[] _base = new Matrix4x4[_kinds];
    private readonly Mesh[] _caps;

    public MeshLibrary()
    {
        Set(PrimitiveMesh.Box, [Raylib.GenMeshCube(1f, 1f, 1f)], Matrix4x4.Identity);
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Capsule })
        {
            var levels = new Mesh[PrimitiveDetail.LevelCount];
            for (var level = 0; level < levels.Length; level++)
                levels[level] = Upload(PrimitiveDetail.Build(kind, level));
            Set(kind, levels, Matrix4x4.Identity);
        }
        _caps = new Mesh[PrimitiveDetail.LevelCount];
        for (var level = 0; level < _caps.Length; level++)
            _caps[level] = Upload(PrimitiveDetail.BuildSphereCap(level));
        Set(PrimitiveMesh.Plane, [Raylib.GenMeshPlane(10f, 10f, 1, 1)], Matrix4x4.Identity);
        // A plane facing +y turned to face −z, the way a quad looks at a camera behind it.
        Set(PrimitiveMesh.Quad, [Raylib.GenMeshPlane(1f, 1f, 1, 1)], Matrix4x4.CreateRotationX(-90f * MathX.Deg2Rad));
    }

    /// <summary>The mesh of a kind at a level (clamped to the levels the kind has).</summary>
    public Mesh Mesh(PrimitiveMesh kind, int level = 0)
    {
        var levels = _meshes[(int)kind];
        return levels[Math.Clamp(level, 0, levels.Length - 1)];
    }

    /// <summary>The sphere's half that faces the eye, at a level (clamped).</summary>
    public Mesh Cap(int level) => _caps[Math.Clamp(level, 0, _caps.Length - 1)];

    /// <summary>Engine-space local transform applied before the object's own.</summary>
    public Matrix4x4 Base(PrimitiveMesh kind) => _base[(int)kind];

    public static int KindCount => _kinds;

    private void Set(PrimitiveMesh kind, Mesh[] levels, Matrix4x4 local)
    {
        _meshes[(int)kind] = levels;
        _base[(int)kind] = local;
    }

    private static unsafe Mesh Upload(PrimitiveGeometry g)
    {
        var mesh = new Mesh(g.positions.Count, g.triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < g.positions.Count; i++)
        {
            verts[i] = g.positions[i];
            normals[i] = g.normals[i];
            uvs[i] = g.uvs[i];
        }
        for (var i = 0; i < g.indices.Count; i++)
            idx[i] = g.indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var levels in _meshes)
            foreach (var m in levels)
                Raylib.UnloadMesh(m);
        foreach (var m in _caps)
            Raylib.UnloadMesh(m);
    }
}
