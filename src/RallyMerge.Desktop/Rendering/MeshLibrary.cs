using System.Numerics;
using Raylib_cs;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per primitive kind, shared by every renderer of that kind, with the local
/// transform that brings the generated mesh to the engine's unit sizes.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Matrix4x4[] _base = new Matrix4x4[_kinds];
    private static readonly int _kinds = Enum.GetValues<PrimitiveMesh>().Length;

    public MeshLibrary()
    {
        Set(PrimitiveMesh.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        // Tessellation is kept low: under software GL the triangle count, not the draw count, sets the frame time.
        Set(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 8, 14), Matrix4x4.Identity);
        // The generated cylinder stands on y = 0; the engine's is centred.
        Set(PrimitiveMesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 14), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Set(PrimitiveMesh.Capsule, BuildCapsule(0.5f, 1f, 4, 14), Matrix4x4.Identity);
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
        // A plane facing +y turned to face −z, the way a quad looks at a camera behind it.
        Set(PrimitiveMesh.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-90f * MathX.Deg2Rad));
    }

    public Mesh Mesh(PrimitiveMesh kind) => _meshes[(int)kind];

    /// <summary>Engine-space local transform applied before the object's own.</summary>
    public Matrix4x4 Base(PrimitiveMesh kind) => _base[(int)kind];

    public static int KindCount => _kinds;

    private void Set(PrimitiveMesh kind, Mesh mesh, Matrix4x4 local)
    {
        _meshes[(int)kind] = mesh;
        _base[(int)kind] = local;
    }

    /// <summary>A capsule along y: two hemispheres joined by a tube of <paramref name="tube"/> length.</summary>
    private static unsafe Mesh BuildCapsule(float radius, float tube, int ringsPerCap, int slices)
    {
        var rows = 2 * (ringsPerCap + 1);
        var cols = slices + 1;
        var mesh = new Mesh(rows * cols, (rows - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var verts = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        var half = tube * 0.5f;
        var total = tube + 2f * radius;
        var v = 0;
        for (var row = 0; row < rows; row++)
        {
            var upper = row <= ringsPerCap;
            var k = upper ? row : row - 1;
            var phi = MathF.PI * k / (2 * ringsPerCap); // 0 at the top pole, π at the bottom
            var centreY = upper ? half : -half;
            for (var col = 0; col < cols; col++)
            {
                var theta = 2f * MathF.PI * col / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0f, centreY, 0f);
                verts[v] = p;
                normals[v] = n;
                uvs[v] = new Vector2((float)col / slices, 0.5f - p.Y / total);
                v++;
            }
        }
        var i = 0;
        for (var row = 0; row < rows - 1; row++)
        {
            for (var col = 0; col < slices; col++)
            {
                var a = (ushort)(row * cols + col);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + cols);
                var d = (ushort)(c + 1);
                // Counter-clockwise seen from outside.
                idx[i++] = a;
                idx[i++] = b;
                idx[i++] = d;
                idx[i++] = a;
                idx[i++] = d;
                idx[i++] = c;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
            Raylib.UnloadMesh(m);
    }
}
