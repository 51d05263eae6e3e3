using System.Numerics;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

/// <summary>
/// A panel drawn as one quad with its corners rounded per pixel must cover what the image's outline
/// polygons cover: the same cut for every fill, origin and amount, the same rim inset, the same clamp
/// of the radius, with the corners' coordinates carried as the shader reads them.
/// </summary>
public class PanelQuadTests
{
    public static TheoryData<float, float, float, FillMethod, int, float, float> Images => new()
    {
        // width, height, radius, fill, origin, amount, inset
        { 110f, 16f, 5f, FillMethod.None, 0, 1f, 0f }, // a health bar's frame
        { 110f, 16f, 4f, FillMethod.Horizontal, 0, 0.37f, 2f }, // its fill, cut from the left
        { 110f, 16f, 4f, FillMethod.Horizontal, 1, 0.37f, 2f }, // cut from the right
        { 40f, 90f, 12f, FillMethod.Vertical, 0, 0.6f, 0f },
        { 40f, 90f, 12f, FillMethod.Vertical, 1, 0.25f, 3f },
        { 60f, 60f, 80f, FillMethod.None, 0, 1f, 0f }, // radius past half the side: a circle
        { 300f, 120f, 18f, FillMethod.None, 0, 1f, 0.07f * 120f }, // an accent panel's inner body
        { 200f, 50f, 0f, FillMethod.Horizontal, 0, 0.999f, 0f }, // square corners
        { 110f, 16f, 4f, FillMethod.Horizontal, 0, 0.02f, 2f }, // a fill cut inside the rounded end
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Covers_what_the_outline_polygons_cover(float width, float height, float radius, FillMethod fill, int origin, float amount, float inset)
    {
        var size = new Vector2(width, height);
        var outline = new ImageOutline();
        // Fine arcs, so the polygons' chords stay within the band left out near the corners.
        outline.Build(size, radius, 64, fill, origin, clockwise: false, amount, inset);
        Assert.True(PanelQuad.TryBuild(size, radius, fill, origin, amount, inset, out var panel));

        const int N = 200;
        var band = 0.01f * MathF.Min(width, height);
        var checkedPoints = 0;
        for (var y = 0; y < N; y++)
        {
            for (var x = 0; x < N; x++)
            {
                var uv = new Vector2((x + 0.5f) / N, (y + 0.5f) / N);
                var expected = InsideOutline(outline, uv);
                if (NearEdge(outline, uv, size, band))
                    continue;
                checkedPoints++;
                Assert.True(expected == panel.Covers(uv), $"at {uv}: the outline says {expected}, the panel {!expected}");
            }
        }
        Assert.True(checkedPoints > N * N * 0.8, "most of the square was left out near the edges");
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0f, 0f)]
    [InlineData(FillMethod.Vertical, float.NaN, 0f)]
    [InlineData(FillMethod.None, 1f, 50f)] // the inset eats the whole rectangle
    public void Shows_nothing_where_the_outline_has_no_polygon(FillMethod fill, float amount, float inset)
    {
        var size = new Vector2(100f, 40f);
        var outline = new ImageOutline();
        outline.Build(size, 8f, 4, fill, 0, false, amount, inset);
        Assert.Equal(0, outline.polygonCount);
        Assert.False(PanelQuad.TryBuild(size, 8f, fill, 0, amount, inset, out _));
    }

    [Fact]
    public void Leaves_radial_fills_and_empty_sizes_to_the_polygons()
    {
        Assert.False(PanelQuad.Handles(FillMethod.Radial360));
        Assert.False(PanelQuad.TryBuild(new Vector2(50f, 50f), 5f, FillMethod.Radial360, 0, 0.5f, 0f, out _));
        Assert.False(PanelQuad.TryBuild(new Vector2(0f, 50f), 5f, FillMethod.None, 0, 1f, 0f, out _));
        Assert.False(PanelQuad.TryBuild(new Vector2(float.NaN, 50f), 5f, FillMethod.None, 0, 1f, 0f, out _));
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(480f, 12f, 6f)] // a long thin bar: big width over height in the depth
    [InlineData(12f, 480f, 5.999f)] // a tall one: the radius near the whole half width
    [InlineData(96f, 40f, 0.37f)]
    public void Carries_the_radius_and_shape_to_the_shader_exactly_enough(float width, float height, float radius)
    {
        // Along the rounded rectangle's own axes and round a corner, the shader's distance from the
        // carried coordinates equals the distance worked out in canvas units, to a hundredth of a unit.
        Assert.True(PanelQuad.TryBuild(new Vector2(width, height), radius, FillMethod.None, 0, 1f, 0f, out var panel));
        for (var i = 0; i <= 20; i++)
        {
            foreach (var uv in new[] { new Vector2(i / 20f, 0.5f), new Vector2(0.5f, i / 20f), new Vector2(i / 20f, i / 20f) })
            {
                var carried = panel.Carry(uv);
                var inUnits = PanelQuad.Distance(panel.Local(uv), panel.halfSize, panel.radius);
                var fromShader = PanelQuad.ShaderDistance(carried, panel.depth) * panel.halfSize.Y;
                Assert.True(MathF.Abs(inUnits - fromShader) < 0.01f, $"at {uv}: {inUnits} in canvas units, {fromShader} from the carried fields");
            }
        }
    }

    private static bool InsideOutline(ImageOutline o, Vector2 p)
    {
        for (var i = 0; i < o.polygonCount; i++)
        {
            var (start, count) = o.Polygon(i);
            var inside = true;
            for (var k = 0; k < count && inside; k++)
            {
                var a = o.points[start + k];
                var b = o.points[start + (k + 1) % count];
                // Where two arcs meet, rounding leaves an edge of no length pointing anywhere.
                if (Vector2.DistanceSquared(a, b) < 1e-10f)
                    continue;
                inside = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0f;
            }
            if (inside)
                return true;
        }
        return false;
    }

    // Within the band (canvas units) of any polygon edge: where rounding decides, not the cut.
    private static bool NearEdge(ImageOutline o, Vector2 p, Vector2 size, float band)
    {
        for (var i = 0; i < o.polygonCount; i++)
        {
            var (start, count) = o.Polygon(i);
            for (var k = 0; k < count; k++)
            {
                var a = o.points[start + k] * size;
                var b = o.points[start + (k + 1) % count] * size;
                var q = p * size;
                var ab = b - a;
                var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                if (Vector2.Distance(q, a + ab * t) < band)
                    return true;
            }
        }
        return false;
    }
}
