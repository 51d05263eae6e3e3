using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tests.RenderModel;

/// <summary>The curved primitives' levels of detail: every mesh is a sound closed shape, and the level follows the size on screen.</summary>
public class PrimitiveDetailTests
{
    public static TheoryData<PrimitiveMesh, int> EveryLevel()
    {
        var data = new TheoryData<PrimitiveMesh, int>();
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
            for (var level = 0; level < PrimitiveDetail.LevelCount; level++)
                data.Add(kind, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Each_mesh_is_closed_wound_outwards_without_degenerate_triangles_and_of_unit_size(PrimitiveMesh kind, int level)
    {
        var g = PrimitiveDetail.Build(kind, level);
        Assert.Equal(g.positions.Count, g.normals.Count);
        Assert.Equal(g.positions.Count, g.uvs.Count);
        Assert.True(g.positions.Count <= ushort.MaxValue);
        Assert.All(g.indices, i => Assert.InRange(i, 0, g.positions.Count - 1));

        // Welded by position (seams repeat vertices for their texture coordinates), each directed edge
        // is used once and its reverse once: the surface is closed and every face turns the same way.
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
                ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < g.triangleCount; t++)
        {
            var a = g.positions[g.indices[3 * t]];
            var b = g.positions[g.indices[3 * t + 1]];
            var c = g.positions[g.indices[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Length() > 1e-5f, $"triangle {t} is degenerate");
            // Convex and centred on the origin: a face turned outwards faces away from the centre.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"triangle {t} faces inwards");
            int[] v = [Id(a), Id(b), Id(c)];
            for (var k = 0; k < 3; k++)
            {
                var e = (v[k], v[(k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((from, to), uses) in edges)
        {
            Assert.Equal(1, uses);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }

        var halfHeight = kind == PrimitiveMesh.Sphere ? 0.5f : 1f;
        Assert.Equal(halfHeight, g.positions.Max(p => p.Y), 3);
        Assert.Equal(-halfHeight, g.positions.Min(p => p.Y), 3);
        Assert.Equal(0.5f, g.positions.Max(p => new Vector2(p.X, p.Z).Length()), 3);
        Assert.All(g.normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Seen_from_the_side_no_level_strays_further_than_its_slices_allow()
    {
        // The level is chosen by the slices' error; the bands (a sphere's half turn, a capsule cap's
        // quarter turn) must not make the outline rougher than that.
        for (var level = 0; level < PrimitiveDetail.LevelCount; level++)
        {
            var slices = PrimitiveDetail.OutlineError(PrimitiveDetail.Slices(level));
            Assert.True(PrimitiveDetail.OutlineError(2 * PrimitiveDetail.SphereBands(level)) <= slices + 1e-6f, $"sphere level {level}");
            Assert.True(PrimitiveDetail.OutlineError(4 * PrimitiveDetail.CapRings(level)) <= slices + 1e-6f, $"capsule level {level}");
        }
    }

    [Fact]
    public void Each_level_costs_fewer_triangles_than_the_one_before()
    {
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
        {
            var counts = Enumerable.Range(0, PrimitiveDetail.LevelCount).Select(l => PrimitiveDetail.Build(kind, l).triangleCount).ToArray();
            for (var l = 1; l < counts.Length; l++)
                Assert.True(counts[l] < counts[l - 1], $"{kind}: level {l} has {counts[l]} triangles, level {l - 1} {counts[l - 1]}");
        }
    }

    [Theory]
    // A head filling a good part of the window keeps the full mesh; a far one, a few pixels wide, the roughest.
    [InlineData(PrimitiveMesh.Sphere, 60f, 0)]
    [InlineData(PrimitiveMesh.Sphere, 25f, 0)]
    [InlineData(PrimitiveMesh.Sphere, 12f, 1)]
    [InlineData(PrimitiveMesh.Sphere, 8f, 2)]
    [InlineData(PrimitiveMesh.Capsule, 4f, 4)]
    [InlineData(PrimitiveMesh.Cylinder, 2f, 6)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 7)]
    [InlineData(PrimitiveMesh.Sphere, float.PositiveInfinity, 0)] // at the camera
    [InlineData(PrimitiveMesh.Box, 1f, 0)]
    [InlineData(PrimitiveMesh.Plane, 0.1f, 0)]
    public void The_level_is_the_coarsest_whose_outline_stays_within_half_a_pixel(PrimitiveMesh kind, float radiusPixels, int expected)
    {
        var level = PrimitiveDetail.ChooseLevel(kind, radiusPixels);
        Assert.Equal(expected, level);
        if (!PrimitiveDetail.HasLevels(kind) || float.IsInfinity(radiusPixels))
            return;
        if (level > 0)
            Assert.True(radiusPixels * PrimitiveDetail.OutlineError(PrimitiveDetail.Slices(level)) <= PrimitiveDetail.DefaultTolerancePixels);
        if (level < PrimitiveDetail.LevelCount - 1)
            Assert.True(radiusPixels * PrimitiveDetail.OutlineError(PrimitiveDetail.Slices(level + 1)) > PrimitiveDetail.DefaultTolerancePixels);
    }

    [Fact]
    public void Bigger_on_screen_never_gets_a_coarser_level()
    {
        var previous = PrimitiveDetail.LevelCount;
        for (var r = 0.1f; r < 200f; r *= 1.1f)
        {
            var level = PrimitiveDetail.ChooseLevel(PrimitiveMesh.Capsule, r);
            Assert.True(level <= previous, $"radius {r} px picked level {level} after {previous}");
            previous = level;
        }
        Assert.Equal(0, previous);
    }

    [Fact]
    public void Size_on_screen_follows_scale_and_distance()
    {
        // A capsule part of a unit: 0.2 across, 0.6 long.
        var m = Matrix4x4.CreateScale(0.2f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(0f, 1f, 10f);
        var (round, bound) = PrimitiveDetail.WorldRadii(PrimitiveMesh.Capsule, m);
        Assert.Equal(0.1f, round, 4);
        Assert.Equal(0.3f, bound, 4);
        var (sphere, _) = PrimitiveDetail.WorldRadii(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.1f, 0.4f, 0.2f));
        Assert.Equal(0.2f, sphere, 4);

        var near = PrimitiveDetail.PixelsPerUnit(new Vector3(0f, 0f, 10f), Vector3.Zero, Vector3.UnitZ, 60f, 0.3f, 960f);
        var far = PrimitiveDetail.PixelsPerUnit(new Vector3(3f, 0f, 20f), Vector3.Zero, Vector3.UnitZ, 60f, 0.3f, 960f);
        Assert.Equal(480f / (10f * MathF.Tan(MathF.PI / 6f)), near, 2);
        Assert.Equal(near / 2f, far, 2);
        Assert.Equal(float.PositiveInfinity, PrimitiveDetail.PixelsPerUnit(new Vector3(0f, 0f, -2f), Vector3.Zero, Vector3.UnitZ, 60f, 0.3f, 960f));
        // Twice the window, twice the pixels: the same part gets a finer level in a bigger window.
        var big = PrimitiveDetail.PixelsPerUnit(new Vector3(0f, 0f, 20f), Vector3.Zero, Vector3.UnitZ, 60f, 0.3f, 1920f);
        Assert.True(PrimitiveDetail.ChooseLevel(PrimitiveMesh.Sphere, 0.1f * big) < PrimitiveDetail.ChooseLevel(PrimitiveMesh.Sphere, 0.1f * far));
    }
}
