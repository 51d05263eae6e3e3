using System.Numerics;

namespace RallyMerge.Engine.UI;

/// <summary>
/// The visible part of an image as convex polygons in the rectangle's unit square (u right, v up,
/// (0, 0) bottom left): the plain or rounded outline, cut by a linear or radial fill. A painter maps
/// the points through the screen quad and fans each polygon; a texture samples at (u, 1 − v).
/// Reused from frame to frame, so building allocates nothing once the lists have grown.
/// </summary>
public sealed class ImageOutline
{
    private readonly List<Vector2> _points = [];
    private readonly List<int> _ends = [];
    private readonly List<Vector2> _base = [];
    private readonly List<Vector2> _scratchA = [];
    private readonly List<Vector2> _scratchB = [];

    /// <summary>All polygons' points, one polygon after another.</summary>
    public IReadOnlyList<Vector2> points => _points;

    public int polygonCount => _ends.Count;

    /// <summary>First point and number of points of polygon <paramref name="i"/>.</summary>
    public (int start, int count) Polygon(int i)
    {
        var start = i == 0 ? 0 : _ends[i - 1];
        return (start, _ends[i] - start);
    }

    /// <summary>Summed area of the polygons, in unit-square units (1 for a whole square image).</summary>
    public float Area()
    {
        var area = 0f;
        for (var i = 0; i < polygonCount; i++)
        {
            var (start, count) = Polygon(i);
            for (var k = 0; k < count; k++)
            {
                var a = _points[start + k];
                var b = _points[start + (k + 1) % count];
                area += a.X * b.Y - b.X * a.Y;
            }
        }
        return MathF.Abs(area) * 0.5f;
    }

    /// <summary>The outline of <paramref name="image"/> as laid out now (size in canvas units).</summary>
    /// <param name="cornerRadius">In canvas units; clamped to half the shorter side.</param>
    /// <param name="arcSegments">Segments per rounded corner (at least 1).</param>
    /// <param name="inset">Canvas units taken off every side (the inner part of a rim).</param>
    public void Build(Image image, float cornerRadius, int arcSegments, float inset = 0f) =>
        Build(image.rectTransform.size, cornerRadius, arcSegments, image.fillMethod, image.fillOrigin, image.fillClockwise, image.fillAmount, inset);

    public void Build(Vector2 size, float cornerRadius, int arcSegments, FillMethod fill, int origin, bool clockwise, float amount, float inset = 0f)
    {
        _points.Clear();
        _ends.Clear();
        if (!(size.X > 0f) || !(size.Y > 0f))
            return;
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (fill != FillMethod.None && amount <= 0f)
            return;
        inset = Math.Clamp(inset, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        var min = new Vector2(inset / size.X, inset / size.Y);
        var max = Vector2.One - min;
        if (max.X <= min.X || max.Y <= min.Y)
            return;
        var radius = Math.Clamp(cornerRadius - inset, 0f, MathF.Min(size.X, size.Y) * 0.5f - inset);
        BuildBase(min, max, new Vector2(radius / size.X, radius / size.Y), Math.Max(1, arcSegments));

        switch (fill)
        {
            case FillMethod.Horizontal when amount < 1f:
                if (origin == 1)
                    EmitClipped(new Vector2(1f, 0f), 1f - amount);
                else
                    EmitClipped(new Vector2(-1f, 0f), -amount);
                break;
            case FillMethod.Vertical when amount < 1f:
                if (origin == 1)
                    EmitClipped(new Vector2(0f, 1f), 1f - amount);
                else
                    EmitClipped(new Vector2(0f, -1f), -amount);
                break;
            case FillMethod.Radial360 when amount < 1f:
                EmitPie(origin, clockwise, amount);
                break;
            default:
                Emit(_base);
                break;
        }
    }

    /// <summary>Start angle of a radial fill in the unit square, radians, counter-clockwise from +u.</summary>
    public static float RadialStart(int origin) => (origin & 3) switch
    {
        0 => -MathF.PI / 2f, // bottom
        1 => 0f, // right
        2 => MathF.PI / 2f, // top
        _ => MathF.PI, // left
    };

    private void BuildBase(Vector2 min, Vector2 max, Vector2 r, int segments)
    {
        _base.Clear();
        if (r.X <= 1e-6f || r.Y <= 1e-6f)
        {
            _base.Add(min);
            _base.Add(new Vector2(max.X, min.Y));
            _base.Add(max);
            _base.Add(new Vector2(min.X, max.Y));
            return;
        }
        // Counter-clockwise with v up: bottom right, top right, top left, bottom left corners.
        Corner(new Vector2(max.X - r.X, min.Y + r.Y), r, -MathF.PI / 2f, segments);
        Corner(new Vector2(max.X - r.X, max.Y - r.Y), r, 0f, segments);
        Corner(new Vector2(min.X + r.X, max.Y - r.Y), r, MathF.PI / 2f, segments);
        Corner(new Vector2(min.X + r.X, min.Y + r.Y), r, MathF.PI, segments);
    }

    private void Corner(Vector2 centre, Vector2 r, float from, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var a = from + i * (MathF.PI / 2f) / segments;
            _base.Add(centre + new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y));
        }
    }

    /// <summary>Emits the base cut to the half plane dot(n, p) ≥ d.</summary>
    private void EmitClipped(Vector2 n, float d)
    {
        Clip(_base, _scratchA, n, d);
        Emit(_scratchA);
    }

    private void EmitPie(int origin, bool clockwise, float amount)
    {
        // Pieces of at most a quarter turn are convex wedges: two half planes through the centre each.
        var centre = new Vector2(0.5f, 0.5f);
        var sweep = MathF.Tau * amount * (clockwise ? -1f : 1f);
        var pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) - 1e-4f));
        var start = RadialStart(origin);
        for (var i = 0; i < pieces; i++)
        {
            var a0 = start + sweep * i / pieces;
            var a1 = start + sweep * (i + 1) / pieces;
            if (clockwise)
                (a0, a1) = (a1, a0); // always walk the wedge counter-clockwise
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Left of d0 and right of d1, through the centre.
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(d1.Y, -d1.X);
            Clip(_base, _scratchA, n0, Vector2.Dot(n0, centre));
            Clip(_scratchA, _scratchB, n1, Vector2.Dot(n1, centre));
            Emit(_scratchB);
        }
    }

    /// <summary>Sutherland–Hodgman against one half plane: keeps dot(n, p) ≥ d.</summary>
    private static void Clip(List<Vector2> input, List<Vector2> output, Vector2 n, float d)
    {
        output.Clear();
        var count = input.Count;
        for (var i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            var da = Vector2.Dot(n, a) - d;
            var db = Vector2.Dot(n, b) - d;
            if (da >= 0f)
                output.Add(a);
            if ((da >= 0f) != (db >= 0f))
                output.Add(a + (b - a) * (da / (da - db)));
        }
    }

    private void Emit(List<Vector2> polygon)
    {
        if (polygon.Count < 3)
            return;
        for (var i = 0; i < polygon.Count; i++)
            _points.Add(polygon[i]);
        _ends.Add(_points.Count);
    }
}
