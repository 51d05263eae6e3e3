/*
 * Checks that MeshPack joins many meshes into one vertex list and one index list without mixing
 * them up. Add appends a mesh and returns a MeshSpan holding its first index, its index count and
 * its first vertex. Corner and CornerNormal read a triangle back through that span, which the
 * tests compare with the source geometry. Malformed input must throw and leave the counts
 * unchanged.
 */
using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>Meshes kept in one vertex list are drawn, each from its own stretch, exactly as they were built.</summary>
public class MeshPackTests
{
    /// <summary>
    /// A unit square of two triangles that share the diagonal from vertex 0 to vertex 2.
    /// </summary>
    private static readonly (Vector3[] p, Vector3[] n, ushort[] i) s_quad =
    (
        [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [0, 1, 2, 0, 2, 3]
    );

    [Fact]
    public void Every_mesh_reads_back_its_own_triangles_in_place_and_in_order()
    {
        var sources = new List<PrimitiveGeometry>
        {
            PrimitiveDetail.Build(PrimitiveMesh.Sphere, 0),
            PrimitiveDetail.BuildSphereCap(3),
            PrimitiveDetail.Build(PrimitiveMesh.Capsule, 7),
            PrimitiveDetail.Build(PrimitiveMesh.Cylinder, 2),
        };
        var pack = new MeshPack();
        // ToList runs the adds here, in order. Left lazy, they would run after the quad's and its
        // span would come first.
        var spans = sources.Select(g => pack.Add([.. g.positions], [.. g.uvs], [.. g.normals], [.. g.indices])).ToList();
        // A mesh without texture coordinates goes in as well, after the others.
        var quad = pack.Add(s_quad.p, [], s_quad.n, s_quad.i);

        var vertices = 0;
        var indices = 0;
        for (var m = 0; m < sources.Count; m++)
        {
            var g = sources[m];
            var span = spans[m];
            // The stretches follow one another: a draw of one never reads another's triangles.
            Assert.Equal(new MeshSpan(indices, g.indices.Count, vertices), span);
            for (var t = 0; t < g.triangleCount; t++)
                for (var c = 0; c < 3; c++)
                {
                    // The stored index counts from the mesh's own first vertex, so Corner has to
                    // add the span's vertex offset. The first mesh would pass without it, as its
                    // offset is 0.
                    Assert.Equal(g.positions[g.indices[t * 3 + c]], pack.Corner(span, t, c));
                    Assert.Equal(g.normals[g.indices[t * 3 + c]], pack.CornerNormal(span, t, c));
                }
            vertices += g.positions.Count;
            indices += g.indices.Count;
        }
        Assert.Equal(new MeshSpan(indices, 6, vertices), quad);
        // Triangle 1 has the indices 0, 2, 3, so its corner 1 is vertex 2 at (1, 1, 0).
        Assert.Equal(new Vector3(1, 1, 0), pack.Corner(quad, 1, 1));
        Assert.Equal(vertices + 4, pack.vertexCount);
        // The quad came without texture coordinates, yet its vertices take the full number of
        // floats, which keeps the stride the same throughout.
        Assert.Equal(pack.vertexCount * MeshPack.VertexFloats, pack.VertexArray().Length);
        Assert.Equal(indices + 6, pack.IndexArray().Length);
    }

    [Fact]
    public void Indices_stay_counted_from_their_own_mesh()
    {
        // Local indices keep every mesh within 16 bits however long the list grows.
        var pack = new MeshPack();
        var g = PrimitiveDetail.Build(PrimitiveMesh.Sphere, 0);
        for (var k = 0; k < 3; k++)
            pack.Add([.. g.positions], [.. g.uvs], [.. g.normals], [.. g.indices]);
        var all = pack.IndexArray();
        // The second and third copies repeat the same numbers, not shifted by the vertices before
        // them.
        Assert.Equal([.. g.indices, .. g.indices, .. g.indices], all);
    }

    /// <summary>
    /// Four vertices allow the indices 0 to 3, so 4 is out of range. Texture coordinates may be
    /// left out entirely, but one for four vertices is refused.
    /// </summary>
    public static TheoryData<string, Vector3[], Vector2[], Vector3[], ushort[]> BadMeshes() => new()
    {
        { "an index past the vertices", s_quad.p, [], s_quad.n, [0, 1, 4] },
        { "fewer normals than positions", s_quad.p, [], s_quad.n[..3], s_quad.i },
        { "texture coordinates for some vertices only", s_quad.p, [Vector2.Zero], s_quad.n, s_quad.i },
        { "a triangle cut short", s_quad.p, [], s_quad.n, [0, 1, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_broken_mesh_is_refused_and_leaves_the_pack_as_it_was(string what, Vector3[] p, Vector2[] uv, Vector3[] n, ushort[] i)
    {
        var pack = new MeshPack();
        pack.Add(s_quad.p, [], s_quad.n, s_quad.i);
        Assert.Throws<ArgumentException>(() => pack.Add(p, uv, n, i));
        // The counts still equal those of the one good quad, so a refused mesh must not leave part
        // of itself behind.
        Assert.True(pack.vertexCount == 4 && pack.indexCount == 6, what);
    }
}
