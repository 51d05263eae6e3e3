using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Rendering;

/// <summary>
/// Levels of detail of the curved primitives (sphere, capsule, cylinder), as mesh data a backend
/// uploads, and the choice of level for one drawn instance from its size on screen. Level 0 is the
/// full mesh; each level after it has fewer segments round and along. The level picked is the
/// coarsest whose outline strays from the true round shape by at most a tolerance in pixels, so the
/// picture only changes below what a pixel shows. Boxes, planes and quads have one level.
/// </summary>
public static class PrimitiveDetail
{
    /// <summary>
    /// Segments round the axis per level: 14 is the full mesh, 4 a rough diamond for a few pixels. Close
    /// steps, so a part gets few more triangles than its size on screen needs.
    /// </summary>
    private static readonly int[] s_slices = [14, 12, 10, 8, 7, 6, 5, 4];

    public static int LevelCount => s_slices.Length;

    /// <summary>Default tolerance: the outline may move by half a pixel, which shows as nothing.</summary>
    public const float DefaultTolerancePixels = 0.5f;

    /// <summary>Below this radius on screen (pixels) a whole part is left out: it would cover less than a pixel.</summary>
    public const float DefaultCullPixels = 0.4f;

    public static bool HasLevels(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder;

    public static int Slices(int level) => s_slices[Math.Clamp(level, 0, s_slices.Length - 1)];

    /// <summary>
    /// Bands from pole to pole of a sphere: always even, so a ring lies on the equator at the full radius,
    /// and never so few that the outline from the side strays further than the level's slices let it.
    /// </summary>
    private static readonly int[] s_bands = [8, 6, 6, 4, 4, 4, 4, 2];

    /// <summary>Bands from pole to pole of a sphere (the capsule's caps take half as many each).</summary>
    public static int SphereBands(int level) => s_bands[Math.Clamp(level, 0, s_bands.Length - 1)];

    public static int CapRings(int level) => Math.Max(1, SphereBands(level) / 2);

    /// <summary>How far a polygon of <paramref name="slices"/> sides falls inside its circle, as a share of the radius.</summary>
    public static float OutlineError(int slices) => 1f - MathF.Cos(MathF.PI / slices);

    /// <summary>
    /// The level for a curved part whose round cross-section has <paramref name="radiusPixels"/> on
    /// screen: the coarsest level whose outline error stays within <paramref name="tolerancePixels"/>.
    /// Shapes of other kinds always get level 0.
    /// </summary>
    public static int ChooseLevel(PrimitiveMesh kind, float radiusPixels, float tolerancePixels = DefaultTolerancePixels)
    {
        if (!HasLevels(kind) || !(radiusPixels < float.PositiveInfinity))
            return 0;
        for (var level = s_slices.Length - 1; level > 0; level--)
            if (radiusPixels * OutlineError(s_slices[level]) <= tolerancePixels)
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
    public static PrimitiveGeometry Build(PrimitiveMesh kind, int level) => kind switch
    {
        PrimitiveMesh.Sphere => Lathe(Sphere(SphereBands(level)), Slices(level)),
        PrimitiveMesh.Capsule => Lathe(Capsule(CapRings(level)), Slices(level)),
        PrimitiveMesh.Cylinder => Cylinder(Slices(level)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "only curved primitives have levels"),
    };

    /// <summary>Profile of a sphere of radius 0.5: (radius, height, normal's radial part, normal's y) from the top pole down.</summary>
    private static List<(float r, float y, float nr, float ny)> Sphere(int bands)
    {
        var list = new List<(float, float, float, float)>();
        for (var k = 0; k <= bands; k++)
        {
            var phi = MathF.PI * k / bands;
            list.Add(Ring(phi, 0f));
        }
        return list;
    }

    /// <summary>Profile of a capsule of radius 0.5 and height 2: two hemispheres of <paramref name="rings"/> bands joined by a tube.</summary>
    private static List<(float r, float y, float nr, float ny)> Capsule(int rings)
    {
        var list = new List<(float, float, float, float)>();
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * 0.5f * k / rings;
            list.Add(Ring(phi, 0.5f));
        }
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * 0.5f * (1f + (float)k / rings);
            list.Add(Ring(phi, -0.5f));
        }
        return list;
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
