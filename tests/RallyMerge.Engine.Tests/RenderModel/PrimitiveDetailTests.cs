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

        for (var t = 0; t < g.triangleCount; t++)
        {
            var a = g.positions[g.indices[3 * t]];
            var b = g.positions[g.indices[3 * t + 1]];
            var c = g.positions[g.indices[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Length() > 1e-5f, $"triangle {t} is degenerate");
            // Convex and centred on the origin: a face turned outwards faces away from the centre.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"triangle {t} faces inwards");
        }
        // Welded, each directed edge is used once and its reverse once: the surface is closed and every
        // face turns the same way.
        var (edges, vertices) = WeldedEdges(g);
        foreach (var ((from, to), uses) in edges)
        {
            Assert.Equal(1, uses);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }

        // Genus 0 and every vertex behind every face: the mesh is the convex hull of its own vertices,
        // so no face sits further in than those vertices force it to.
        Assert.Equal(2 * vertices.Count - 4, g.triangleCount);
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

    public static TheoryData<int> CapLevels()
    {
        var data = new TheoryData<int>();
        for (var level = 0; level < PrimitiveDetail.LevelCount; level++)
            data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(CapLevels))]
    public void The_facing_cap_is_a_convex_half_sphere_open_only_along_its_rim(int level)
    {
        var g = PrimitiveDetail.BuildSphereCap(level);
        for (var t = 0; t < g.triangleCount; t++)
        {
            var a = g.positions[g.indices[3 * t]];
            var b = g.positions[g.indices[3 * t + 1]];
            var c = g.positions[g.indices[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Length() > 1e-5f, $"triangle {t} is degenerate");
            n = Vector3.Normalize(n);
            Assert.All(g.positions, p => Assert.True(Vector3.Dot(n, p - a) <= 1e-4f, $"triangle {t} leaves {p} outside"));
        }
        // Inner edges are met once each way; the only open edges run round the rim, on y = 0.
        var rim = 0;
        var (edges, byId) = WeldedEdges(g);
        foreach (var ((from, to), uses) in edges)
        {
            Assert.Equal(1, uses);
            if (edges.ContainsKey((to, from)))
                continue;
            rim++;
            Assert.Equal(0f, byId[from].Y, 3);
            Assert.Equal(0f, byId[to].Y, 3);
        }
        Assert.Equal(g.positions.Count(p => MathF.Abs(p.Y) < 1e-4f) - 1, rim); // the seam vertex is repeated
        Assert.All(g.positions, p => Assert.Equal(0.5f, p.Length(), 3));
        Assert.All(g.positions, p => Assert.True(p.Y >= -1e-4f));
        for (var i = 0; i < g.positions.Count; i++)
            Assert.True(Vector3.Distance(Vector3.Normalize(g.positions[i]), g.normals[i]) < 1e-3f);
        Assert.True(PrimitiveDetail.CapOutlineError(level) <= PrimitiveDetail.OutlineError(PrimitiveMesh.Capsule, level) + 1e-6f);
    }

    public static TheoryData<string, Matrix4x4, Vector4> Views() => new()
    {
        { "unit sphere, eye above and in front", Matrix4x4.Identity, new Vector4(0f, 3f, -4f, 1f) },
        { "eye just outside", Matrix4x4.Identity, new Vector4(0.3f, 0.45f, 0f, 1f) },
        { "eye straight below", Matrix4x4.Identity, new Vector4(0f, -2f, 0f, 1f) },
        { "flattened head, turned and moved", Matrix4x4.CreateScale(0.52f, 0.44f, 0.52f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(2f, 1f, 5f), new Vector4(0f, 9f, -6f, 1f) },
        { "long egg, tilted", Matrix4x4.CreateScale(0.2f, 0.9f, 0.3f) * Matrix4x4.CreateRotationZ(1.1f) * Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(-1f, 0f, 3f), new Vector4(0.5f, 4f, -3f, 1f) },
        { "orthographic, looking down the z axis", Matrix4x4.CreateScale(0.3f, 0.5f, 0.4f) * Matrix4x4.CreateRotationY(2f), new Vector4(0f, 0f, -1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Turned_to_the_eye_the_cap_holds_every_point_of_the_sphere_the_eye_can_see(string view, Matrix4x4 part, Vector4 eye)
    {
        Assert.True(Matrix4x4.Invert(part, out var inverse), view);
        Assert.True(PrimitiveDetail.FacingTurn(Vector4.Transform(eye, inverse), out var turn), view);
        Assert.Equal(1f, turn.GetDeterminant(), 3);
        Assert.True(Matrix4x4.Invert(turn, out var unturn));
        // Normals go through the inverse transpose of the part's matrix; a point is seen when its normal faces the eye.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var seen = 0;
        for (var i = 0; i < 40; i++)
        for (var j = 0; j < 80; j++)
        {
            var (st, ct) = MathF.SinCos(MathF.PI * (i + 0.5f) / 40);
            var (sp, cp) = MathF.SinCos(MathF.PI * j / 40);
            var local = 0.5f * new Vector3(st * cp, ct, st * sp);
            var p = Vector3.Transform(local, part);
            var n = Vector3.TransformNormal(local, normalMatrix);
            var towards = eye.W == 0f ? new Vector3(eye.X, eye.Y, eye.Z) : new Vector3(eye.X, eye.Y, eye.Z) - p;
            if (Vector3.Dot(n, towards) <= 0f)
                continue;
            seen++;
            // In the cap's own space the point must lie on its half, y ≥ 0.
            Assert.True(Vector3.Transform(local, unturn).Y >= -1e-4f, $"{view}: {local} is seen but left out");
        }
        Assert.True(seen > 0, view);
    }

    [Fact]
    public void An_eye_inside_the_sphere_keeps_the_whole_sphere()
    {
        Assert.False(PrimitiveDetail.FacingTurn(new Vector4(0.1f, 0.2f, 0f, 1f), out _));
        Assert.False(PrimitiveDetail.FacingTurn(new Vector4(0f, 0.5f, 0f, 1f), out _));
        Assert.False(PrimitiveDetail.FacingTurn(Vector4.Zero, out _));
        Assert.True(PrimitiveDetail.FacingTurn(new Vector4(0f, 0.6f, 0f, 1f), out _));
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
    [InlineData(PrimitiveMesh.Sphere, 12f, 2)]
    [InlineData(PrimitiveMesh.Sphere, 8f, 4)]
    [InlineData(PrimitiveMesh.Capsule, 4f, 6)]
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
    /// <summary>
    /// The mesh welded by position (seams repeat vertices for their texture coordinates): how often each
    /// directed edge is used, and where each welded vertex lies.
    /// </summary>
    private static (Dictionary<(int from, int to), int> edges, Dictionary<int, Vector3> vertices) WeldedEdges(PrimitiveGeometry g)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var vertices = new Dictionary<int, Vector3>();
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
            {
                ids[key] = id = ids.Count;
                vertices[id] = new Vector3(key.Item1, key.Item2, key.Item3) / 1e4f;
            }
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < g.triangleCount; t++)
        {
            int[] v = [Id(g.positions[g.indices[3 * t]]), Id(g.positions[g.indices[3 * t + 1]]), Id(g.positions[g.indices[3 * t + 2]])];
            for (var k = 0; k < 3; k++)
            {
                var e = (v[k], v[(k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        return (edges, vertices);
    }
}
