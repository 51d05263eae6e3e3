using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Levels of detail of the curved primitives (sphere, capsule, cylinder), as mesh data a backend
/// uploads, and the choice of level for one drawn instance from its size on screen. Level 0 is the
/// full mesh; each level after it has fewer triangles. Every level's outline error is measured on the
/// mesh itself (<see cref="MeasureOutlineError"/>), and the level picked is the coarsest whose outline
/// strays from the true round shape by at most a tolerance in pixels, so the picture only changes below
/// what a pixel shows. Boxes, planes and quads have one level.
/// </summary>
public static class PrimitiveDetail
{
    /// <summary>
    /// A sphere's levels: vertices round its widest ring and bands from pole to pole. Picked from the
    /// fewest triangles for each outline error, level 0 as true to the round shape as the first full
    /// mesh was (4.3 % of the radius) with 140 triangles instead of 196.
    /// </summary>
    private static readonly (int slices, int bands)[] s_sphere = [(14, 8), (11, 7), (11, 6), (10, 5), (9, 5), (8, 4), (7, 3), (4, 2)];

    /// <summary>A capsule's levels: vertices round and bands in each cap, pole to rim.</summary>
    private static readonly (int slices, int capBands)[] s_capsule = [(14, 4), (12, 3), (10, 3), (8, 3), (8, 2), (7, 2), (6, 2), (4, 1)];

    /// <summary>A cylinder's levels: segments round. Its outline error is that of its rim polygon.</summary>
    private static readonly int[] s_cylinder = [14, 12, 10, 8, 7, 6, 5, 4];

    public static int LevelCount => s_cylinder.Length;

    /// <summary>
    /// Default tolerance: the outline may move by up to one pixel, measured at the worst face. The first
    /// levels were chosen by their rim polygon alone, which understated a sphere's shortfall 1.2 to 1.9
    /// times; measured, the picture they gave strayed by 0.6 to 0.95 px, and nobody could tell. At a whole
    /// pixel a 15 v 15 fight draws 9.8k triangles instead of 12.0k (0.75 px), the same to the eye.
    /// </summary>
    public const float DefaultTolerancePixels = 1f;

    /// <summary>Below this radius on screen (pixels) a whole part is left out: it would cover less than a pixel.</summary>
    public const float DefaultCullPixels = 0.4f;

    public static bool HasLevels(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder;

    private static readonly float[][] s_errors = MeasureLevels();

    private static float[][] MeasureLevels()
    {
        var errors = new float[3][];
        PrimitiveMesh[] kinds = [PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder];
        for (var k = 0; k < kinds.Length; k++)
        {
            errors[k] = new float[LevelCount];
            for (var level = 0; level < LevelCount; level++)
                errors[k][level] = MeasureOutlineError(kinds[k], Build(kinds[k], level));
        }
        return errors;
    }

    /// <summary>
    /// How far the outline of a kind's mesh at a level can fall inside the true shape, as a share of its
    /// round radius (measured on the mesh); 0 for kinds without levels.
    /// </summary>
    public static float OutlineError(PrimitiveMesh kind, int level)
    {
        var row = kind switch
        {
            PrimitiveMesh.Sphere => 0,
            PrimitiveMesh.Capsule => 1,
            PrimitiveMesh.Cylinder => 2,
            _ => -1,
        };
        return row < 0 ? 0f : s_errors[row][Math.Clamp(level, 0, LevelCount - 1)];
    }

    private static readonly float[] s_capErrors = MeasureCaps();

    private static float[] MeasureCaps()
    {
        var errors = new float[LevelCount];
        for (var level = 0; level < LevelCount; level++)
            errors[level] = MeasureOutlineError(PrimitiveMesh.Sphere, BuildSphereCap(level));
        return errors;
    }

    /// <summary>How far the outline of the sphere's facing cap (<see cref="BuildSphereCap"/>) at a level can fall inside the sphere, as a share of its radius.</summary>
    public static float CapOutlineError(int level) => s_capErrors[Math.Clamp(level, 0, LevelCount - 1)];

    /// <summary>The level of the sphere's facing cap for a sphere of <paramref name="radiusPixels"/> on screen, as <see cref="ChooseLevel"/>.</summary>
    public static int ChooseCapLevel(float radiusPixels, float tolerancePixels = DefaultTolerancePixels)
    {
        if (!(radiusPixels < float.PositiveInfinity))
            return 0;
        for (var level = LevelCount - 1; level > 0; level--)
            if (radiusPixels * CapOutlineError(level) <= tolerancePixels)
                return level;
        return 0;
    }

    /// <summary>
    /// The half of a sphere of radius 0.5 round +y, open at its rim on y = 0: all of a sphere that an eye
    /// outside it can see, once turned to face that eye (<see cref="FacingTurn"/>). The far half would
    /// be culled as back faces after its vertices were transformed; this way it is never sent.
    /// </summary>
    public static PrimitiveGeometry BuildSphereCap(int level)
    {
        var (slices, bands) = s_capsule[Math.Clamp(level, 0, LevelCount - 1)];
        var rings = new List<(float, float, float, float, int, float)>();
        for (var k = 0; k <= bands; k++)
            rings.Add(Ring(MathF.PI * 0.5f * k / bands, 0f, slices, bands - k));
        return Rings(rings);
    }

    /// <summary>
    /// The turn (row-vector rotation, applied before the part's own matrix) that points the cap's +y at
    /// an eye, given the eye's place in the part's mesh space (<paramref name="eyeLocal"/>, w = 1), or for
    /// an orthographic view the direction towards the eye (w = 0). False when the eye is at or inside
    /// the sphere, where only the whole sphere will do.
    /// </summary>
    public static bool FacingTurn(Vector4 eyeLocal, out Matrix4x4 turn)
    {
        turn = Matrix4x4.Identity;
        var towards = new Vector3(eyeLocal.X, eyeLocal.Y, eyeLocal.Z);
        var length = towards.Length();
        if (!(length > (eyeLocal.W == 0f ? 1e-6f : 0.5f * 1.0001f)))
            return false;
        var y = towards / length;
        var reference = MathF.Abs(y.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var x = Vector3.Normalize(Vector3.Cross(y, reference));
        var z = Vector3.Cross(x, y);
        turn = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return true;
    }

    /// <summary>
    /// The level for a curved part whose round cross-section has <paramref name="radiusPixels"/> on
    /// screen: the coarsest level whose outline error stays within <paramref name="tolerancePixels"/>.
    /// Shapes of other kinds always get level 0.
    /// </summary>
    public static int ChooseLevel(PrimitiveMesh kind, float radiusPixels, float tolerancePixels = DefaultTolerancePixels)
    {
        if (!HasLevels(kind) || !(radiusPixels < float.PositiveInfinity))
            return 0;
        for (var level = LevelCount - 1; level > 0; level--)
            if (radiusPixels * OutlineError(kind, level) <= tolerancePixels)
                return level;
        return 0;
    }

    /// <summary>
    /// Radii in world units of a primitive drawn with <paramref name="world"/> (its engine-space
    /// matrix, the mesh's own offset included): <c>round</c> is the radius of its round cross-section
    /// (what the segments approximate), <c>bound</c> of a sphere holding the whole part.
    /// </summary>
    public static (float round, float bound) WorldRadii(PrimitiveMesh kind, in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).Length();
        var y = new Vector3(world.M21, world.M22, world.M23).Length();
        var z = new Vector3(world.M31, world.M32, world.M33).Length();
        return kind switch
        {
            PrimitiveMesh.Sphere => (0.5f * MathF.Max(x, MathF.Max(y, z)), 0.5f * MathF.Max(x, MathF.Max(y, z))),
            // Along y the capsule and the cylinder are two units long.
            PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => (0.5f * MathF.Max(x, z), MathF.Max(0.5f * MathF.Max(x, z), y)),
            PrimitiveMesh.Plane => (0f, 5f * MathF.Max(x, z)),
            _ => (0f, 0.5f * new Vector3(x, y, z).Length()),
        };
    }

    /// <summary>
    /// Pixels per world unit at <paramref name="centre"/> for a camera at <paramref name="eye"/> looking
    /// along <paramref name="forward"/> (unit length) with a vertical field of view in degrees; infinity
    /// at or behind the near plane, where the part must keep its full shape.
    /// </summary>
    public static float PixelsPerUnit(Vector3 centre, Vector3 eye, Vector3 forward, float fieldOfView, float near, float screenHeight)
    {
        var depth = Vector3.Dot(centre - eye, forward);
        if (depth <= near)
            return float.PositiveInfinity;
        return screenHeight * 0.5f / (depth * MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad));
    }

    /// <summary>Mesh data of a primitive at a level; the same unit sizes as <see cref="PrimitiveMesh"/>.</summary>
    public static PrimitiveGeometry Build(PrimitiveMesh kind, int level)
    {
        level = Math.Clamp(level, 0, LevelCount - 1);
        return kind switch
        {
            PrimitiveMesh.Sphere => RingedSphere(s_sphere[level].slices, s_sphere[level].bands),
            PrimitiveMesh.Capsule => RingedCapsule(s_capsule[level].slices, s_capsule[level].capBands),
            PrimitiveMesh.Cylinder => Cylinder(s_cylinder[level]),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "only curved primitives have levels"),
        };
    }

    /// <summary>A ring of a sphere of radius 0.5 centred at <paramref name="centreY"/>, at angle phi from its top; poles exactly on the axis.</summary>
    private static (float r, float y, float nr, float ny) Ring(float phi, float centreY)
    {
        var (s, c) = MathF.SinCos(phi);
        if (MathF.Abs(s) < 1e-5f)
            s = 0f;
        return (0.5f * s, centreY + 0.5f * c, s, c);
    }

    /// <summary>
    /// Turns a profile (pole to pole) round the y axis. Poles get one triangle per slice, so no
    /// triangle is degenerate: under software GL every triangle sent costs, drawn or not.
    /// </summary>
    private static PrimitiveGeometry Lathe(List<(float r, float y, float nr, float ny)> profile, int slices)
    {
        var g = new PrimitiveGeometry();
        var cols = slices + 1; // the seam column is repeated for its texture coordinate
        var top = profile[0].y;
        var height = top - profile[^1].y;
        var rowStart = new int[profile.Count];
        for (var row = 0; row < profile.Count; row++)
        {
            rowStart[row] = g.positions.Count;
            var (r, y, nr, ny) = profile[row];
            for (var col = 0; col < cols; col++)
            {
                var theta = 2f * MathF.PI * col / slices;
                var (s, c) = MathF.SinCos(theta);
                // A pole's vertex sits under the middle of the one triangle that uses it.
                var shift = r > 0f ? 0f : row == 0 ? 0.5f : -0.5f;
                var u = (col + shift) / slices;
                g.positions.Add(new Vector3(r * c, y, r * s));
                g.normals.Add(Vector3.Normalize(new Vector3(nr * c, ny, nr * s)));
                g.uvs.Add(new Vector2(u, (top - y) / height));
            }
        }
        for (var row = 0; row < profile.Count - 1; row++)
        {
            var topPole = row == 0 && profile[row].r == 0f;
            var bottomPole = row + 1 == profile.Count - 1 && profile[row + 1].r == 0f;
            for (var col = 0; col < slices; col++)
            {
                var a = rowStart[row] + col;
                var b = a + 1;
                var c = rowStart[row + 1] + col;
                var d = c + 1;
                // Counter-clockwise seen from outside in the window library's right-handed space.
                if (!topPole)
                    g.Triangle(a, b, d);
                if (!bottomPole)
                    g.Triangle(a, d, c);
            }
        }
        return g;
    }

    /// <summary>
    /// How far the outline of a built primitive can fall inside the true shape, seen from any side, as a
    /// share of its round radius (0.5). Each face's plane is compared with the true surface's furthest
    /// point along the face's normal: the worst face sets the error, because the outline's shortfall in
    /// a direction is at its smallest where no vertex lies, over the middle of a face.
    /// </summary>
    public static float MeasureOutlineError(PrimitiveMesh kind, PrimitiveGeometry g)
    {
        var worst = 0f;
        for (var t = 0; t < g.triangleCount; t++)
        {
            var a = g.positions[g.indices[3 * t]];
            var b = g.positions[g.indices[3 * t + 1]];
            var c = g.positions[g.indices[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f)
                continue;
            n = Vector3.Normalize(n);
            var radial = new Vector2(n.X, n.Z).Length();
            var reach = kind switch
            {
                PrimitiveMesh.Sphere => 0.5f,
                PrimitiveMesh.Capsule => 0.5f + 0.5f * MathF.Abs(n.Y),
                PrimitiveMesh.Cylinder => 0.5f * radial + MathF.Abs(n.Y),
                _ => Vector3.Dot(n, a),
            };
            worst = MathF.Max(worst, reach - Vector3.Dot(n, a));
        }
        return worst / 0.5f;
    }

    /// <summary>
    /// Turns rings of vertices round the y axis, each with its own count, and zips each ring to the next
    /// by angle. Counts shrink towards the poles in step with the ring's circumference and every other
    /// ring is turned half a step, so the faces are near-equilateral everywhere: no band of thin
    /// triangles round a pole spends triangles that the outline never shows.
    /// </summary>
    private static PrimitiveGeometry Rings(List<(float r, float y, float nr, float ny, int count, float turn)> rings)
    {
        var g = new PrimitiveGeometry();
        var top = rings[0].y;
        var height = top - rings[^1].y;
        var start = new int[rings.Count];
        for (var k = 0; k < rings.Count; k++)
        {
            start[k] = g.positions.Count;
            var (r, y, nr, ny, count, turn) = rings[k];
            var v = (top - y) / height;
            if (count == 1)
            {
                g.positions.Add(new Vector3(0f, y, 0f));
                g.normals.Add(new Vector3(0f, MathF.Sign(ny), 0f));
                g.uvs.Add(new Vector2(0.5f, v));
                continue;
            }
            // The seam vertex is repeated a full turn on for its texture coordinate.
            for (var j = 0; j <= count; j++)
            {
                var theta = 2f * MathF.PI * (j + turn) / count;
                var (s, c) = MathF.SinCos(theta);
                g.positions.Add(new Vector3(r * c, y, r * s));
                g.normals.Add(Vector3.Normalize(new Vector3(nr * c, ny, nr * s)));
                g.uvs.Add(new Vector2((j + turn) / count, v));
            }
        }
        for (var k = 0; k + 1 < rings.Count; k++)
        {
            var na = rings[k].count;
            var nb = rings[k + 1].count;
            var a0 = start[k];
            var b0 = start[k + 1];
            // Counter-clockwise seen from outside in the window library's right-handed space.
            if (na == 1)
            {
                for (var j = 0; j < nb; j++)
                    g.Triangle(a0, b0 + j + 1, b0 + j);
                continue;
            }
            if (nb == 1)
            {
                for (var i = 0; i < na; i++)
                    g.Triangle(a0 + i, a0 + i + 1, b0);
                continue;
            }
            int ia = 0, ib = 0;
            while (ia < na || ib < nb)
            {
                // Of the two faces that can come next, take the one with the other's far corner behind
                // it: the band stays convex, each face as far out as these vertices let it be.
                var takeA = ib == nb;
                if (!takeA && ia < na)
                {
                    var p = g.positions[a0 + ia];
                    var n = Vector3.Cross(g.positions[a0 + ia + 1] - p, g.positions[b0 + ib] - p);
                    takeA = Vector3.Dot(n, g.positions[b0 + ib + 1] - p) <= 0f;
                }
                if (takeA)
                {
                    g.Triangle(a0 + ia, a0 + ia + 1, b0 + ib);
                    ia++;
                }
                else
                {
                    g.Triangle(a0 + ia, b0 + ib + 1, b0 + ib);
                    ib++;
                }
            }
        }
        return g;
    }

    /// <summary>A ring of a sphere of radius 0.5 centred at <paramref name="centreY"/>, at angle phi from its top, with its share of the vertices round.</summary>
    private static (float r, float y, float nr, float ny, int count, float turn) Ring(float phi, float centreY, int slices, int index)
    {
        var (r, y, nr, ny) = Ring(phi, centreY);
        var count = r == 0f ? 1 : Math.Max(3, (int)MathF.Round(slices * nr));
        return (r, y, nr, ny, count, index % 2 == 0 ? 0f : 0.5f);
    }

    /// <summary>A sphere of radius 0.5 in rings: <paramref name="bands"/> from pole to pole, <paramref name="slices"/> round the widest.</summary>
    public static PrimitiveGeometry RingedSphere(int slices, int bands)
    {
        var rings = new List<(float, float, float, float, int, float)>();
        for (var k = 0; k <= bands; k++)
            rings.Add(Ring(MathF.PI * k / bands, 0f, slices, k));
        return Rings(rings);
    }

    /// <summary>
    /// A capsule of radius 0.5 and height 2 in rings: each cap <paramref name="capBands"/> from its pole to
    /// the rim, the two rims of <paramref name="slices"/> joined straight by the tube.
    /// </summary>
    public static PrimitiveGeometry RingedCapsule(int slices, int capBands)
    {
        var rings = new List<(float, float, float, float, int, float)>();
        // Counted from the rim, so both rims sit unturned and the tube's faces stand straight.
        for (var k = 0; k <= capBands; k++)
            rings.Add(Ring(MathF.PI * 0.5f * k / capBands, 0.5f, slices, capBands - k));
        for (var k = 0; k <= capBands; k++)
            rings.Add(Ring(MathF.PI * 0.5f * (1f + (float)k / capBands), -0.5f, slices, k));
        return Rings(rings);
    }

    /// <summary>A cylinder of radius 0.5 and height 2, centred: its side, and each cap as a fan of its rim.</summary>
    private static PrimitiveGeometry Cylinder(int slices)
    {
        var g = Lathe([(0.5f, 1f, 1f, 0f), (0.5f, -1f, 1f, 0f)], slices);
        foreach (var (y, ny) in new[] { (1f, 1f), (-1f, -1f) })
        {
            var start = g.positions.Count;
            for (var col = 0; col < slices; col++)
            {
                var (s, c) = MathF.SinCos(2f * MathF.PI * col / slices);
                g.positions.Add(new Vector3(0.5f * c, y, 0.5f * s));
                g.normals.Add(new Vector3(0f, ny, 0f));
                g.uvs.Add(new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (var k = 1; k < slices - 1; k++)
            {
                if (ny > 0f)
                    g.Triangle(start, start + k + 1, start + k);
                else
                    g.Triangle(start, start + k, start + k + 1);
            }
        }
        return g;
    }
}

/// <summary>Indexed triangles with a normal and a texture coordinate per vertex.</summary>
public sealed class PrimitiveGeometry
{
    public readonly List<Vector3> positions = [];
    public readonly List<Vector3> normals = [];
    public readonly List<Vector2> uvs = [];
    public readonly List<ushort> indices = [];

    public int triangleCount => indices.Count / 3;

    internal void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
