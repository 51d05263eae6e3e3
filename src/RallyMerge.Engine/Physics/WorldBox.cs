using System.Numerics;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// A collider's box in world space: a centre, three unit axes and half extents, with its enclosing
/// axis-aligned box. A box whose axes lie along the world axes is stored axis-aligned, which keeps the
/// common case (unrotated or quarter-turned boxes) on the cheap path.
/// </summary>
internal struct WorldBox
{
    private const float AlignedEpsilon = 1e-5f;

    public Vector3 center;
    public Vector3 axisX;
    public Vector3 axisY;
    public Vector3 axisZ;
    public Vector3 half;
    public Vector3 min;
    public Vector3 max;
    public bool aligned;

    /// <summary>The box of <paramref name="localCenter"/> and <paramref name="localSize"/> under a transform matrix.</summary>
    public static WorldBox From(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        var c = Vector3.Transform(localCenter, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var lx = ax.Length();
        var ly = ay.Length();
        var lz = az.Length();
        ax = lx > 1e-12f ? ax / lx : Vector3.UnitX;
        ay = ly > 1e-12f ? ay / ly : Vector3.UnitY;
        az = lz > 1e-12f ? az / lz : Vector3.UnitZ;
        var h = Vector3.Abs(localSize) * 0.5f * new Vector3(lx, ly, lz);
        var e = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        var box = new WorldBox { center = c, min = c - e, max = c + e };
        if (OnWorldAxis(ax) && OnWorldAxis(ay) && OnWorldAxis(az))
        {
            box.aligned = true;
            box.axisX = Vector3.UnitX;
            box.axisY = Vector3.UnitY;
            box.axisZ = Vector3.UnitZ;
            box.half = e;
        }
        else
        {
            box.axisX = ax;
            box.axisY = ay;
            box.axisZ = az;
            box.half = h;
        }
        return box;
    }

    private static bool OnWorldAxis(Vector3 a)
    {
        var v = Vector3.Abs(a);
        return v.X > 1f - AlignedEpsilon || v.Y > 1f - AlignedEpsilon || v.Z > 1f - AlignedEpsilon;
    }

    public readonly Bounds Bounds => Bounds.FromMinMax(min, max);

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - center;
        var x = Math.Clamp(Vector3.Dot(d, axisX), -half.X, half.X);
        var y = Math.Clamp(Vector3.Dot(d, axisY), -half.Y, half.Y);
        var z = Math.Clamp(Vector3.Dot(d, axisZ), -half.Z, half.Z);
        return center + axisX * x + axisY * y + axisZ * z;
    }

    private readonly float Radius(Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(axisX, axis)) + half.Y * MathF.Abs(Vector3.Dot(axisY, axis)) + half.Z * MathF.Abs(Vector3.Dot(axisZ, axis));

    /// <summary>
    /// Separating-axis test of two boxes. True when they overlap or lie within <paramref name="margin"/>
    /// of each other; then <paramref name="normal"/> is the axis of least overlap, pointing from
    /// <paramref name="b"/> to <paramref name="a"/> (the way to push a out), and <paramref name="depth"/>
    /// the overlap along it (negative inside the margin).
    /// </summary>
    public static bool Overlap(in WorldBox a, in WorldBox b, float margin, out Vector3 normal, out float depth)
    {
        var d = a.center - b.center;
        if (a.aligned && b.aligned)
            return OverlapAligned(a, b, d, margin, out normal, out depth);
        normal = Vector3.UnitX;
        depth = float.PositiveInfinity;
        Span<Vector3> faces = [a.axisX, a.axisY, a.axisZ, b.axisX, b.axisY, b.axisZ];
        foreach (var axis in faces)
        {
            if (!TestAxis(a, b, d, axis, margin, ref normal, ref depth, 1f))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 3; j < 6; j++)
            {
                var cross = Vector3.Cross(faces[i], faces[j]);
                var len = cross.Length();
                if (len < 1e-5f)
                    continue; // parallel edges: the face axes already cover this direction
                // Edge axes win only when clearly shallower, so resting faces do not flicker to an edge.
                if (!TestAxis(a, b, d, cross / len, margin, ref normal, ref depth, 0.95f))
                    return false;
            }
        }
        return true;
    }

    private static bool TestAxis(in WorldBox a, in WorldBox b, Vector3 d, Vector3 axis, float margin, ref Vector3 normal, ref float depth, float bias)
    {
        var dist = Vector3.Dot(d, axis);
        var overlap = a.Radius(axis) + b.Radius(axis) - MathF.Abs(dist);
        if (overlap < -margin)
            return false;
        if (overlap < depth * bias - (bias < 1f ? 1e-4f : 0f))
        {
            depth = overlap;
            normal = dist < 0f ? -axis : axis;
        }
        return true;
    }

    private static bool OverlapAligned(in WorldBox a, in WorldBox b, Vector3 d, float margin, out Vector3 normal, out float depth)
    {
        var o = a.half + b.half - Vector3.Abs(d);
        normal = default;
        depth = 0f;
        if (o.X < -margin || o.Y < -margin || o.Z < -margin)
            return false;
        if (o.X <= o.Y && o.X <= o.Z)
        {
            depth = o.X;
            normal = d.X < 0f ? -Vector3.UnitX : Vector3.UnitX;
        }
        else if (o.Y <= o.Z)
        {
            depth = o.Y;
            normal = d.Y < 0f ? -Vector3.UnitY : Vector3.UnitY;
        }
        else
        {
            depth = o.Z;
            normal = d.Z < 0f ? -Vector3.UnitZ : Vector3.UnitZ;
        }
        return true;
    }

    /// <summary>A representative touching point: the middle of the boxes' shared region.</summary>
    public static Vector3 ContactPoint(in WorldBox a, in WorldBox b)
    {
        var lo = Vector3.Max(a.min, b.min);
        var hi = Vector3.Min(a.max, b.max);
        var mid = (lo + hi) * 0.5f;
        return a.aligned && b.aligned ? mid : b.ClosestPoint(a.ClosestPoint(mid));
    }

    /// <summary>
    /// Ray against the box. A ray that starts inside hits at distance 0 with the normal facing back
    /// along the ray.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 hitNormal)
    {
        distance = 0f;
        hitNormal = -direction;
        var rel = origin - center;
        Span<float> o = [Vector3.Dot(rel, axisX), Vector3.Dot(rel, axisY), Vector3.Dot(rel, axisZ)];
        Span<float> dir = [Vector3.Dot(direction, axisX), Vector3.Dot(direction, axisY), Vector3.Dot(direction, axisZ)];
        Span<float> h = [half.X, half.Y, half.Z];
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var entryAxis = -1;
        var entrySign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(dir[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i])
                    return false;
                continue;
            }
            var inv = 1f / dir[i];
            var t1 = (-h[i] - o[i]) * inv;
            var t2 = (h[i] - o[i]) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                entryAxis = i;
                entrySign = dir[i] > 0f ? -1f : 1f;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax || tMax < 0f)
                return false;
        }
        if (tMin <= 0f)
            return true; // origin inside
        if (tMin > maxDistance)
            return false;
        distance = tMin;
        var axis = entryAxis switch { 0 => axisX, 1 => axisY, _ => axisZ };
        hitNormal = axis * entrySign;
        return true;
    }
}
