using System.Numerics;

namespace RallyMerge.Engine.UI;

/// <summary>
/// A rectangle as it lands on the screen, in window pixels with the origin at the top left (like the
/// pointer). Corners run bottom-left, top-left, top-right, bottom-right of the rectangle's own axes,
/// so a rotated or mirrored element keeps its shape.
/// </summary>
public readonly record struct ScreenQuad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
{
    public Vector2 center => (bottomLeft + topRight) * 0.5f;

    /// <summary>Width and height along the rectangle's own axes, in pixels.</summary>
    public Vector2 size => new(Vector2.Distance(bottomLeft, bottomRight), Vector2.Distance(bottomLeft, topLeft));

    /// <summary>Clockwise rotation on screen in degrees (0 when the bottom edge runs left to right).</summary>
    public float rotationDegrees
    {
        get
        {
            var d = bottomRight - bottomLeft;
            return d.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
    }

    /// <summary>The axis-aligned box around the corners: x, y of the top-left, width, height.</summary>
    public (float x, float y, float width, float height) bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(bottomLeft.X, topLeft.X), MathF.Min(topRight.X, bottomRight.X));
            var maxX = MathF.Max(MathF.Max(bottomLeft.X, topLeft.X), MathF.Max(topRight.X, bottomRight.X));
            var minY = MathF.Min(MathF.Min(bottomLeft.Y, topLeft.Y), MathF.Min(topRight.Y, bottomRight.Y));
            var maxY = MathF.Max(MathF.Max(bottomLeft.Y, topLeft.Y), MathF.Max(topRight.Y, bottomRight.Y));
            return (minX, minY, maxX - minX, maxY - minY);
        }
    }

    public Vector2 this[int i] => i switch
    {
        0 => bottomLeft,
        1 => topLeft,
        2 => topRight,
        _ => bottomRight,
    };

    /// <summary>True when the point lies inside or on the edge (any rotation, either winding).</summary>
    public bool Contains(Vector2 p)
    {
        var e1 = topLeft - bottomLeft;
        var e2 = bottomRight - bottomLeft;
        if (MathF.Abs(e1.X * e2.Y - e1.Y * e2.X) < 1e-6f)
            return false; // a collapsed rectangle covers nothing
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = this[i];
            var b = this[(i + 1) & 3];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f)
                continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0)
                sign = s;
            else if (s != sign)
                return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two convex quads; touching edges count as overlap.</summary>
    public bool Overlaps(in ScreenQuad other) => !HasSeparatingAxis(this, other) && !HasSeparatingAxis(other, this);

    private static bool HasSeparatingAxis(in ScreenQuad a, in ScreenQuad b)
    {
        for (var i = 0; i < 2; i++)
        {
            var edge = a[i + 1] - a[i];
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis.LengthSquared() < 1e-12f)
                continue;
            Project(a, axis, out var aMin, out var aMax);
            Project(b, axis, out var bMin, out var bMax);
            if (aMax < bMin - 1e-4f || bMax < aMin - 1e-4f)
                return true;
        }
        return false;
    }

    private static void Project(in ScreenQuad q, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        for (var i = 0; i < 4; i++)
        {
            var d = Vector2.Dot(q[i], axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
}
