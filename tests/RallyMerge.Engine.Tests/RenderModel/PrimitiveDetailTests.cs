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

        // Genus 0 and every vertex behind every face: the mesh is the convex hull of its own vertices,
        // so no face sits further in than those vertices force it to.
        Assert.Equal(2 * ids.Count - 4, g.triangleCount);
        for (var t = 0; t < g.triangleCount; t++)
        {
            var a = g.positions[g.indices[3 * t]];
            var n = Vector3.Normalize(Vector3.Cross(g.positions[g.indices[3 * t + 1]] - a, g.positions[g.indices[3 * t + 2]] - a));
            Assert.All(g.positions, p => Assert.True(Vector3.Dot(n, p - a) <= 1e-4f, $"triangle {t} leaves {p} outside"));
        }

        var halfHeight = kind == PrimitiveMesh.Sphere ? 0.5f : 1f;
        Assert.Equal(halfHeight, g.positions.Max(p => p.Y), 3);
        Assert.Equal(-halfHeight, g.positions.Min(p => p.Y), 3);
        // Every vertex lies on the true surface, with that surface's outward normal.
        for (var i = 0; i < g.positions.Count; i++)
        {
            var (onSurface, normal) = TrueSurface(kind, g.positions[i], g.normals[i]);
            Assert.True(onSurface, $"vertex {g.positions[i]} is off the surface");
            Assert.Equal(1f, g.normals[i].Length(), 3);
            Assert.True(Vector3.Distance(normal, g.normals[i]) < 1e-3f, $"vertex {g.positions[i]}: normal {g.normals[i]}, surface {normal}");
        }
    }

    /// <summary>Whether a point lies on a kind's true shape, and the shape's normal there (a cylinder's rim takes the face the vertex's normal claims).</summary>
    private static (bool, Vector3) TrueSurface(PrimitiveMesh kind, Vector3 p, Vector3 claimed)
    {
        var radial = new Vector2(p.X, p.Z).Length();
        switch (kind)
        {
            case PrimitiveMesh.Sphere:
                return (MathF.Abs(p.Length() - 0.5f) < 1e-4f, Vector3.Normalize(p));
            case PrimitiveMesh.Capsule:
                var core = new Vector3(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f);
                return (MathF.Abs(Vector3.Distance(p, core) - 0.5f) < 1e-4f, Vector3.Normalize(p - core));
            default:
                var onSide = MathF.Abs(radial - 0.5f) < 1e-4f && MathF.Abs(p.Y) <= 1f + 1e-4f;
                var onCap = MathF.Abs(MathF.Abs(p.Y) - 1f) < 1e-4f && radial <= 0.5f + 1e-4f;
                if (MathF.Abs(claimed.Y) > 0.5f)
                    return (onCap, new Vector3(0f, MathF.Sign(p.Y), 0f));
                return (onSide, Vector3.Normalize(new Vector3(p.X, 0f, p.Z)));
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_measured_outline_error_is_what_the_mesh_shows_from_every_side(PrimitiveMesh kind, int level)
    {
        // Brute force over directions: the true shape's reach along a direction against the mesh's
        // furthest vertex along it; the outline there falls short by the difference.
        var g = PrimitiveDetail.Build(kind, level);
        var worst = 0f;
        const int steps = 180;
        for (var i = 0; i <= steps; i++)
        for (var j = 0; j < 2 * steps; j++)
        {
            var (st, ct) = MathF.SinCos(MathF.PI * i / steps);
            var (sp, cp) = MathF.SinCos(MathF.PI * j / steps);
            var u = new Vector3(st * cp, ct, st * sp);
            var radial = new Vector2(u.X, u.Z).Length();
            var reach = kind switch
            {
                PrimitiveMesh.Sphere => 0.5f,
                PrimitiveMesh.Capsule => 0.5f + 0.5f * MathF.Abs(u.Y),
                _ => 0.5f * radial + MathF.Abs(u.Y),
            };
            worst = MathF.Max(worst, reach - g.positions.Max(p => Vector3.Dot(p, u)));
        }
        var measured = PrimitiveDetail.OutlineError(kind, level);
        Assert.True(worst / 0.5f <= measured + 1e-4f, $"seen {worst / 0.5f}, measured {measured}");
        // The sampled directions miss the exact worst one by a little, never by much.
        Assert.True(worst / 0.5f >= measured * 0.95f, $"seen {worst / 0.5f}, measured {measured}");
    }

    [Fact]
    public void The_fewest_triangles_for_a_sphere_outline_beat_rings_of_equal_counts()
    {
        // The same outline as a sphere of 14 segments round and 8 bands with every ring full (the first
        // full mesh: 196 triangles), in under three quarters of the triangles.
        Assert.True(PrimitiveDetail.OutlineError(PrimitiveMesh.Sphere, 0) <= 0.0430f);
        Assert.True(PrimitiveDetail.Build(PrimitiveMesh.Sphere, 0).triangleCount <= 196 * 3 / 4);
        Assert.True(PrimitiveDetail.OutlineError(PrimitiveMesh.Capsule, 0) <= 0.0430f);
        Assert.True(PrimitiveDetail.Build(PrimitiveMesh.Capsule, 0).triangleCount <= 224 * 3 / 4);
    }

    [Fact]
    public void Each_level_costs_fewer_triangles_and_strays_further_than_the_one_before()
    {
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
        {
            var counts = Enumerable.Range(0, PrimitiveDetail.LevelCount).Select(l => PrimitiveDetail.Build(kind, l).triangleCount).ToArray();
            for (var l = 1; l < counts.Length; l++)
            {
                Assert.True(counts[l] < counts[l - 1], $"{kind}: level {l} has {counts[l]} triangles, level {l - 1} {counts[l - 1]}");
                Assert.True(PrimitiveDetail.OutlineError(kind, l) > PrimitiveDetail.OutlineError(kind, l - 1), $"{kind}: level {l} is no rougher than level {l - 1}");
            }
        }
    }

    [Theory]
    // A head filling a good part of the window keeps the full mesh; a far one, a few pixels wide, the roughest.
    [InlineData(PrimitiveMesh.Sphere, 60f, 0)]
    [InlineData(PrimitiveMesh.Sphere, 25f, 0)]
    [InlineData(PrimitiveMesh.Sphere, 12f, 1)]
    [InlineData(PrimitiveMesh.Sphere, 8f, 3)]
    [InlineData(PrimitiveMesh.Capsule, 4f, 5)]
    [InlineData(PrimitiveMesh.Cylinder, 2f, 7)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 7)]
    [InlineData(PrimitiveMesh.Sphere, float.PositiveInfinity, 0)] // at the camera
    [InlineData(PrimitiveMesh.Box, 1f, 0)]
    [InlineData(PrimitiveMesh.Plane, 0.1f, 0)]
    public void The_level_is_the_coarsest_whose_measured_outline_stays_within_the_tolerance(PrimitiveMesh kind, float radiusPixels, int expected)
    {
        var level = PrimitiveDetail.ChooseLevel(kind, radiusPixels);
        Assert.Equal(expected, level);
        if (!PrimitiveDetail.HasLevels(kind) || float.IsInfinity(radiusPixels))
            return;
        if (level > 0)
            Assert.True(radiusPixels * PrimitiveDetail.OutlineError(kind, level) <= PrimitiveDetail.DefaultTolerancePixels);
        if (level < PrimitiveDetail.LevelCount - 1)
            Assert.True(radiusPixels * PrimitiveDetail.OutlineError(kind, level + 1) > PrimitiveDetail.DefaultTolerancePixels);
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
