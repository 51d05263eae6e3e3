using System.Numerics;

namespace RallyMerge.Engine.Rendering;

/// <summary>Where one mesh lies in a <see cref="MeshPack"/>: its stretch of indices and the vertex they count from.</summary>
public readonly record struct MeshSpan(int firstIndex, int indexCount, int baseVertex)
{
    public int triangleCount => indexCount / 3;
}

/// <summary>
/// Several meshes in one interleaved vertex list and one index list, so a backend keeps them in one
/// vertex array and draws any of them without switching arrays: under software GL each switch of
/// vertex arrays between draws is set up again on the drawing thread. Indices stay local to their mesh
/// (counted from its <see cref="MeshSpan.baseVertex"/>), so 16 bits still do.
/// </summary>
public sealed class MeshPack
{
    /// <summary>Floats a vertex takes: position (3), texture coordinate (2), normal (3).</summary>
    public const int VertexFloats = 8;

    /// <summary>Where in a vertex, in floats, its texture coordinate and its normal start.</summary>
    public const int UvOffset = 3, NormalOffset = 5;

    private readonly List<float> _vertices = [];
    private readonly List<ushort> _indices = [];

    public int vertexCount => _vertices.Count / VertexFloats;

    public int indexCount => _indices.Count;

    /// <summary>Appends a mesh; texture coordinates may be empty (zero then).</summary>
    public MeshSpan Add(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices)
    {
        if (normals.Length != positions.Length || (uvs.Length != 0 && uvs.Length != positions.Length))
            throw new ArgumentException($"{positions.Length} positions, {uvs.Length} texture coordinates, {normals.Length} normals");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices are not whole triangles", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length)
                throw new ArgumentException($"index {i} past the {positions.Length} vertices", nameof(indices));
        var span = new MeshSpan(_indices.Count, indices.Length, vertexCount);
        for (var i = 0; i < positions.Length; i++)
        {
            var uv = uvs.Length == 0 ? Vector2.Zero : uvs[i];
            _vertices.AddRange([positions[i].X, positions[i].Y, positions[i].Z, uv.X, uv.Y, normals[i].X, normals[i].Y, normals[i].Z]);
        }
        foreach (var i in indices)
            _indices.Add(i);
        return span;
    }

    public float[] VertexArray() => [.. _vertices];

    public ushort[] IndexArray() => [.. _indices];

    /// <summary>The position of a triangle's corner as a draw of the span reads it (for checks).</summary>
    public Vector3 Corner(MeshSpan span, int triangle, int corner)
    {
        var v = (span.baseVertex + _indices[span.firstIndex + triangle * 3 + corner]) * VertexFloats;
        return new Vector3(_vertices[v], _vertices[v + 1], _vertices[v + 2]);
    }

    /// <summary>The normal at a triangle's corner as a draw of the span reads it (for checks).</summary>
    public Vector3 CornerNormal(MeshSpan span, int triangle, int corner)
    {
        var v = (span.baseVertex + _indices[span.firstIndex + triangle * 3 + corner]) * VertexFloats;
        return new Vector3(_vertices[v + NormalOffset], _vertices[v + NormalOffset + 1], _vertices[v + NormalOffset + 2]);
    }
}
