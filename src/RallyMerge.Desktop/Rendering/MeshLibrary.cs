using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per primitive kind and level of detail, shared by every renderer of that kind,
/// with the local transform that brings the mesh to the engine's unit sizes. Curved kinds have the
/// levels of <see cref="PrimitiveDetail"/>; the others one. Every mesh is also kept in one shared vertex
/// array (<see cref="MeshPack"/>), from which instanced draws run one after another with no switch of
/// arrays between them.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private static readonly int _kinds = Enum.GetValues<PrimitiveMesh>().Length;
    private readonly Mesh[][] _meshes = new Mesh[_kinds][];
    private readonly Matrix4x4[] _base = new Matrix4x4[_kinds];
    private readonly Mesh[] _caps;
    private readonly MeshSpan[][] _spans = new MeshSpan[_kinds][];
    private readonly MeshSpan[] _capSpans;
    private readonly uint _sharedVbo, _sharedEbo;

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

        var pack = new MeshPack();
        for (var kind = 0; kind < _kinds; kind++)
            _spans[kind] = Array.ConvertAll(_meshes[kind], m => Pack(pack, m));
        _capSpans = Array.ConvertAll(_caps, m => Pack(pack, m));
        (sharedVao, _sharedVbo, _sharedEbo) = UploadShared(pack);
    }

    /// <summary>The vertex array holding every mesh (see <see cref="Span"/>).</summary>
    public uint sharedVao { get; }

    /// <summary>Where the mesh of a kind at a level (clamped) lies in the shared vertex array.</summary>
    public MeshSpan Span(PrimitiveMesh kind, int level = 0)
    {
        var levels = _spans[(int)kind];
        return levels[Math.Clamp(level, 0, levels.Length - 1)];
    }

    /// <summary>Where the sphere's facing half at a level (clamped) lies in the shared vertex array.</summary>
    public MeshSpan CapSpan(int level) => _capSpans[Math.Clamp(level, 0, _capSpans.Length - 1)];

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

    /// <summary>Adds the CPU arrays the window library keeps beside an uploaded mesh to the pack.</summary>
    private static unsafe MeshSpan Pack(MeshPack pack, Mesh mesh)
    {
        var n = mesh.VertexCount;
        var positions = mesh.VerticesAs<Vector3>()[..n];
        var normals = mesh.NormalsAs<Vector3>()[..n];
        var uvs = mesh.TexCoords == null ? [] : mesh.TexCoordsAs<Vector2>()[..n];
        if (mesh.Indices != null)
            return pack.Add(positions, uvs, normals, mesh.IndicesAs<ushort>()[..(mesh.TriangleCount * 3)]);
        var sequential = new ushort[n];
        for (var i = 0; i < n; i++)
            sequential[i] = (ushort)i;
        return pack.Add(positions, uvs, normals, sequential);
    }

    private static unsafe (uint vao, uint vbo, uint ebo) UploadShared(MeshPack pack)
    {
        const int floatType = 0x1406; // GL_FLOAT
        const int stride = MeshPack.VertexFloats * sizeof(float);
        var vertices = pack.VertexArray();
        var indices = pack.IndexArray();
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (float* v = vertices)
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        // The window library's shaders bind position, texture coordinate and normal to these locations.
        Rlgl.SetVertexAttribute(0, 3, floatType, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, floatType, false, stride, MeshPack.UvOffset * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, floatType, false, stride, MeshPack.NormalOffset * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* i = indices)
            ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return (vao, vbo, ebo);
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
        Rlgl.UnloadVertexArray(sharedVao);
        Rlgl.UnloadVertexBuffer(_sharedVbo);
        Rlgl.UnloadVertexBuffer(_sharedEbo);
    }
}
