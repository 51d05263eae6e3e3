/*
 * Checks the polygons that ImageOutline builds for an image by measuring them rather than
 * comparing point lists. Points lie in a unit square with v up, whatever the size in canvas units,
 * so a whole image has an area of 1 and a fill's area is its share. Build is called with a size,
 * corner radius, arc steps, fill and inset, or with an image; Centroid then tells which side was
 * kept and IsConvex whether each piece can be drawn as a fan. The last two tests tie the outline
 * to the Image component's own rectangle, fill and start angles.
 */
using System.Numerics;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class ImageOutlineTests
{
    private static readonly Vector2 Square = new(100f, 100f);

    /// <summary>
    /// Needs convex polygons, since a fan from the first point would cover ground outside a concave
    /// one. An outline with no area gives zero instead of dividing by it.
    /// </summary>
    private static Vector2 Centroid(ImageOutline o)
    {
        // Area-weighted centre of all polygons (each fanned into triangles).
        var sum = Vector2.Zero;
        var total = 0f;
        for (var i = 0; i < o.polygonCount; i++)
        {
            var (start, count) = o.Polygon(i);
            var a = o.points[start];
            for (var k = 1; k < count - 1; k++)
            {
                var b = o.points[start + k];
                var c = o.points[start + k + 1];
                // Half the cross product of two edges is the triangle's area; the absolute value
                // makes the winding irrelevant.
                var area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
                sum += (a + b + c) / 3f * area;
                total += area;
            }
        }
        return total > 0f ? sum / total : Vector2.Zero;
    }

    /// <summary>
    /// Walks the corners and compares the turn direction at each: a convex polygon always turns the
    /// same way, whichever way it is wound.
    /// </summary>
    private static bool IsConvex(ImageOutline o, int polygon)
    {
        var (start, count) = o.Polygon(polygon);
        var sign = 0;
        for (var k = 0; k < count; k++)
        {
            var a = o.points[start + k];
            // The remainder wraps the last corners round to the first, so the closing edges are
            // tested too.
            var b = o.points[start + (k + 1) % count];
            var c = o.points[start + (k + 2) % count];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Straight runs and edges of almost no length have no reliable turn direction, so they
            // are passed over.
            if (MathF.Abs(cross) < 1e-6f)
                continue;
            var s = Math.Sign(cross);
            if (sign != 0 && s != sign)
                return false;
            sign = s;
        }
        return true;
    }

    /// <summary>
    /// The expected centre is the middle of the strip that is kept. Horizontal from origin 1 at
    /// 0.25 keeps u from 0.75 to 1, so 0.875; vertical from origin 0 at 0.4 keeps v from 0 to 0.4,
    /// so 0.2.
    /// </summary>
    public static TheoryData<FillMethod, int, float, float, float> LinearFills => new()
    {
        // method, origin, amount, expected centroid u, v
        { FillMethod.Horizontal, 0, 0.25f, 0.125f, 0.5f },
        { FillMethod.Horizontal, 1, 0.25f, 0.875f, 0.5f },
        { FillMethod.Vertical, 0, 0.4f, 0.5f, 0.2f },
        { FillMethod.Vertical, 1, 0.4f, 0.5f, 0.8f },
        { FillMethod.None, 0, 0.1f, 0.5f, 0.5f }, // no fill: the amount is ignored
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void A_linear_fill_keeps_the_share_on_the_origin_side(FillMethod method, int origin, float amount, float u, float v)
    {
        var o = new ImageOutline();
        o.Build(Square, 0f, 1, method, origin, clockwise: true, amount);
        var share = method == FillMethod.None ? 1f : amount;
        Assert.Equal(share, o.Area(), 4);
        var c = Centroid(o);
        Assert.Equal(u, c.X, 3);
        Assert.Equal(v, c.Y, 3);
    }

    /// <summary>
    /// A quarter starting at the middle of a side fills one quadrant, whose centre lies at 0.25 or
    /// 0.75 on each axis. Origin 2 is the top, and clockwise from there leads into the upper right,
    /// (0.75, 0.75).
    /// </summary>
    public static TheoryData<int, bool, float, float> RadialQuarters => new()
    {
        // origin, clockwise, expected centroid of a quarter fill (u, v). Clockwise is as seen: from the
        // bottom it turns to the left, as a clock hand at six does.
        { 0, true, 0.25f, 0.25f },
        { 0, false, 0.75f, 0.25f },
        { 2, true, 0.75f, 0.75f },
        { 1, true, 0.75f, 0.25f },
        { 3, true, 0.25f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(RadialQuarters))]
    public void A_radial_quarter_covers_the_quadrant_its_origin_and_direction_name(int origin, bool clockwise, float u, float v)
    {
        var o = new ImageOutline();
        o.Build(Square, 0f, 1, FillMethod.Radial360, origin, clockwise, 0.25f);
        Assert.Equal(0.25f, o.Area(), 3);
        var c = Centroid(o);
        Assert.Equal(u, c.X, 2);
        Assert.Equal(v, c.Y, 2);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.999f)]
    public void A_radial_fill_over_half_a_turn_is_still_drawn_as_convex_pieces_of_the_right_area(float amount)
    {
        var o = new ImageOutline();
        o.Build(Square, 0f, 1, FillMethod.Radial360, 2, clockwise: true, amount);
        // On a square the swept area is not linear in the angle, but it grows with it and ends at the whole.
        Assert.InRange(o.Area(), amount * 0.6f, amount * 1.4f + 0.001f);
        // A sweep beyond 180 degrees, such as 0.8 x 360 = 288, makes a wedge with a concave
        // centre, so it has to be split into several polygons that are convex one by one.
        for (var i = 0; i < o.polygonCount; i++)
            Assert.True(IsConvex(o, i));
    }

    [Fact]
    public void Half_a_radial_fill_is_half_the_square_on_the_swept_side()
    {
        var o = new ImageOutline();
        o.Build(Square, 0f, 1, FillMethod.Radial360, 2, clockwise: true, 0.5f);
        Assert.Equal(0.5f, o.Area(), 3);
        Assert.Equal(0.75f, Centroid(o).X, 2); // from the top, clockwise: the right half
    }

    [Fact]
    public void Rounded_corners_take_off_the_corner_area_and_are_clamped_to_half_the_short_side()
    {
        var o = new ImageOutline();
        o.Build(new Vector2(200f, 100f), 20f, 16, FillMethod.None, 0, true, 1f);
        // Each rounded corner loses a square of r x r less a quarter circle, which makes (4 - pi)
        // x r x r for four. With r = 20 that is about 343 of 20000, leaving about 0.983.
        var expected = (200f * 100f - (4f - MathF.PI) * 20f * 20f) / (200f * 100f);
        Assert.Equal(expected, o.Area(), 3);
        Assert.True(IsConvex(o, 0));

        // A radius past half the short side makes a capsule, never a folded outline.
        o.Build(new Vector2(200f, 100f), 500f, 32, FillMethod.None, 0, true, 1f);
        // The radius is held at 50, half the short side, which leaves a 100 x 100 middle and two
        // half circles: (10000 + 7854) / 20000, about 0.893. The arcs are chords, hence the looser
        // precision.
        var capsule = (100f * 100f + MathF.PI * 50f * 50f) / (200f * 100f);
        Assert.Equal(capsule, o.Area(), 2);
        Assert.True(IsConvex(o, 0));
    }

    [Fact]
    public void An_inset_outline_is_the_inner_part_of_a_rim()
    {
        var o = new ImageOutline();
        o.Build(new Vector2(100f, 50f), 0f, 1, FillMethod.None, 0, true, 1f, inset: 5f);
        // The inset comes off both sides: 100 - 10 = 90 and 50 - 10 = 40, so 3600 / 5000 = 0.72.
        Assert.Equal(90f * 40f / (100f * 50f), o.Area(), 4);
        // The same 5 units are 5 / 100 = 0.05 across but 5 / 50 = 0.1 up, because points are
        // fractions of each side.
        Assert.Equal(0.05f, o.points.Min(p => p.X), 4);
        Assert.Equal(0.1f, o.points.Min(p => p.Y), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Out_of_range_amounts_and_empty_rectangles_draw_nothing_or_everything(float amount, float area)
    {
        var o = new ImageOutline();
        o.Build(Square, 0f, 1, FillMethod.Horizontal, 0, true, amount);
        Assert.Equal(area, o.Area(), 2);

        // The same object is built again on purpose: polygons from the previous build must not
        // survive a size that is zero or NaN.
        o.Build(Vector2.Zero, 0f, 1, FillMethod.None, 0, true, 1f);
        Assert.Equal(0, o.polygonCount);
        o.Build(new Vector2(float.NaN, 10f), 0f, 1, FillMethod.None, 0, true, 1f);
        Assert.Equal(0, o.polygonCount);
    }

    [Fact]
    public void The_outline_of_an_image_follows_its_rectangle_and_fill()
    {
        using var f = new UiFixture();
        var image = UiFixture.Element(f.canvas.transform, "bar").gameObject.AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(400f, 40f);
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.3f;
        var o = new ImageOutline();
        o.Build(image, 20f, 8);
        Assert.Equal(1, o.polygonCount);
        // The right edge of the fill is at 0.3, which is 120 of the 400 units and well clear of
        // the rounded left end.
        Assert.Equal(0.3f, o.points.Max(p => p.X), 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_radial_start_agrees_with_the_images_screen_angle(int origin)
    {
        // The image reports screen degrees (y down); the outline works with v up: one is the other mirrored.
        using var f = new UiFixture();
        var image = UiFixture.Element(f.canvas.transform, "pie").gameObject.AddComponent<Image>();
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = origin;
        var (start, _) = image.GetRadialFill();
        var unitDegrees = ImageOutline.RadialStart(origin) * 180f / MathF.PI;
        // Mirrored angles are each other's negative, so their sum must be a whole number of turns:
        // 270 for the top on screen and 90 in the outline add up to 360. The second remainder
        // brings a negative sum into range, as % keeps the sign in C#.
        Assert.Equal(0f, ((start + unitDegrees) % 360f + 360f) % 360f, 3);
    }
}
