using System.Numerics;
using RallyMerge.Engine.UI;

namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// Signed distances to the outline of each sprite shape in the square [−1, 1]², y up, negative
/// inside. Textures are baked from them, so every shape gets the same soft one-texel edge.
/// </summary>
public static class ShapeMasks
{
    /// <summary>Width of the accent band (rim, outline) inside the edge, in the same units.</summary>
    public const float AccentBand = 0.14f;

    public static float Distance(SpriteShape shape, Vector2 p)
    {
        const float E = 0.96f;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                return Box(p, new Vector2(E), 0f);
            case SpriteShape.RoundedRectangle:
                return Box(p, new Vector2(E), 0.3f);
            case SpriteShape.Circle:
            case SpriteShape.Coin:
                return p.Length() - E;
            case SpriteShape.Triangle:
                return Polygon(p, [new(-E, -0.85f), new(E, -0.85f), new(0f, E)]);
            case SpriteShape.Diamond:
                return (MathF.Abs(p.X) + MathF.Abs(p.Y) - E) / MathF.Sqrt(2f);
            case SpriteShape.Star:
                return Polygon(p, StarPoints);
            case SpriteShape.Heart:
                return Heart(p);
            case SpriteShape.Arrow:
                return MathF.Min(
                    Box(p - new Vector2(0f, -0.42f), new Vector2(0.22f, 0.54f), 0f),
                    Polygon(p, [new(-0.8f, 0.05f), new(0.8f, 0.05f), new(0f, E)]));
            case SpriteShape.Check:
                return MathF.Min(
                    Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.18f, -0.45f)),
                    Segment(p, new Vector2(-0.18f, -0.45f), new Vector2(0.66f, 0.55f))) - 0.16f;
            case SpriteShape.Lock:
            {
                var body = Box(p - new Vector2(0f, -0.35f), new Vector2(0.72f, 0.58f), 0.12f);
                var c = new Vector2(0f, 0.3f);
                var shackle = p.Y > c.Y
                    ? MathF.Abs((p - c).Length() - 0.42f) - 0.12f
                    : MathF.Abs(MathF.Abs(p.X) - 0.42f) - 0.12f;
                return MathF.Min(body, shackle);
            }
            case SpriteShape.Hand:
            {
                var palm = Box(p - new Vector2(0.05f, -0.45f), new Vector2(0.45f, 0.45f), 0.22f);
                var finger = Segment(p, new Vector2(-0.2f, -0.2f), new Vector2(-0.2f, 0.8f)) - 0.15f;
                var thumb = Segment(p, new Vector2(-0.35f, -0.45f), new Vector2(-0.72f, -0.1f)) - 0.13f;
                return MathF.Min(palm, MathF.Min(finger, thumb));
            }
            default:
                return Box(p, new Vector2(E), 0f);
        }
    }

    /// <summary>
    /// Distance to a shape's accent: the band just inside its edge, and for a coin also a raised inner
    /// ring, so a coin reads as a coin and not as a plain disc.
    /// </summary>
    public static float AccentDistance(SpriteShape shape, Vector2 p)
    {
        var d = Distance(shape, p);
        var band = MathF.Max(d, -(d + AccentBand));
        if (shape != SpriteShape.Coin)
            return band;
        var ring = MathF.Abs(p.Length() - 0.56f) - 0.07f;
        return MathF.Min(band, ring);
    }

    private static readonly Vector2[] StarPoints = MakeStar();

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 0.98f : 0.42f;
            var a = MathF.PI / 2f - i * MathF.PI / 5f; // clockwise from the top point
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.08f) * r;
        }
        return pts;
    }

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    /// <summary>Exact distance to a simple polygon; the sign comes from an even-odd crossing test.</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static float Heart(Vector2 p)
    {
        // The classic two-arc heart, tip at the origin, about 1.2 wide and 1.1 high; fitted to the square.
        const float K = 1.7f;
        var q = new Vector2(MathF.Abs(p.X) / K, (p.Y + 0.92f) / K);
        float d;
        if (q.Y + q.X > 1f)
            d = (q - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        else
        {
            var a = (q - new Vector2(0f, 1f)).LengthSquared();
            var b = (q - new Vector2(0.5f * MathF.Max(q.X + q.Y, 0f))).LengthSquared();
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * K;
    }
}
