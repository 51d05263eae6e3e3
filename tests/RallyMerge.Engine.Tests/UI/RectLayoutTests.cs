using System.Numerics;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class RectLayoutTests
{
    // Layouts authored against 1080x1920, checked at that screen and at a narrower, taller one, matching
    // the width, the height and halfway: where every rectangle lands in window pixels (origin top left).
    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var layout in new[] { "stretch", "topLeft", "bottomRight", "centre", "barChild" })
            foreach (var (w, h) in new[] { (1080, 1920), (540, 1200) })
                foreach (var m in new[] { 0f, 1f, 0.5f })
                    data.Add(layout, w, h, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_land_where_anchors_pivots_and_scale_put_them(string layout, int w, int h, float match)
    {
        using var f = new UiFixture(w, h, match);
        // Independent of the log blend in the canvas: s = (W/1080)^(1-m) * (H/1920)^m.
        var s = MathF.Pow(w / 1080f, 1f - match) * MathF.Pow(h / 1920f, match);
        Assert.Equal(s, f.canvas.scaleFactor, 4);

        var root = f.canvas.transform;
        RectTransform rt;
        (float x, float y, float width, float height) expected;
        switch (layout)
        {
            case "stretch":
                rt = UiFixture.Element(root, "fill").Stretch(20f);
                expected = (20 * s, 20 * s, w - 40 * s, h - 40 * s);
                break;
            case "topLeft":
                rt = UiFixture.Element(root, "corner").Set(new(0, 1), new(0, 1), new(0, 1), new(200, 100), new(30, -40));
                expected = (30 * s, 40 * s, 200 * s, 100 * s);
                break;
            case "bottomRight":
                rt = UiFixture.Element(root, "corner").Set(new(1, 0), new(1, 0), new(1, 0), new(300, 150), new(-10, 50));
                expected = (w - 310 * s, h - 200 * s, 300 * s, 150 * s);
                break;
            case "centre":
                rt = UiFixture.Element(root, "middle").Place(new(0.5f, 0.5f), new(400, 200), new(0, 100));
                expected = (w / 2f - 200 * s, h / 2f - 200 * s, 400 * s, 200 * s);
                break;
            default:
                // A bar across the top, and a box hung from the bar's bottom-left corner.
                var bar = UiFixture.Element(root, "bar").Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 200), Vector2.Zero);
                rt = UiFixture.Element(bar.transform, "box").Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(10, 10));
                expected = (10 * s, 90 * s, 100 * s, 100 * s);
                var barBounds = bar.GetScreenQuad().bounds;
                AssertBounds((0, 0, w, 200 * s), barBounds);
                break;
        }
        AssertBounds(expected, rt.GetScreenQuad().bounds);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1800, 1f, 0.9375f)]
    [InlineData(2160, 3840, 0.3f, 2f)]
    [InlineData(0, 1920, 0f, 1f)] // a window being minimised: no division by zero, scale 1
    public void Scale_factor_follows_the_screen(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h, match);
        Assert.Equal(expected, f.canvas.scaleFactor, 4);
    }

    [Fact]
    public void A_corner_element_follows_its_corner_when_the_screen_changes()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Element(f.canvas.transform, "coins").Set(new(1, 1), new(1, 1), new(1, 1), new(200, 80), new(-20, -20));
        f.world.Step(UiFixture.Frame);
        AssertBounds((1080 - 220, 20, 200, 80), rt.GetScreenQuad().bounds);

        f.world.app.screenWidth = 1440; // wider window, width matched: scale 4/3, canvas 1080 x 1440
        f.world.app.screenHeight = 1920;
        f.world.Step(UiFixture.Frame);
        var s = 1440f / 1080f;
        AssertBounds((1440 - 220 * s, 20 * s, 200 * s, 80 * s), rt.GetScreenQuad().bounds);
        // World positions of interface objects are screen pixels with y up: the pivot sits at the corner.
        Assert.Equal(1440 - 20 * s, rt.transform.position.X, 2);
        Assert.Equal(1920 - 20 * s, rt.transform.position.Y, 2);
    }

    [Fact]
    public void Local_position_and_anchored_position_are_one_thing()
    {
        using var f = new UiFixture();
        var toast = UiFixture.Element(f.canvas.transform, "toast").Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(600, 100), new(0, -300));

        // A position tween or an animator writes the local position; the anchored position sees it.
        toast.transform.localPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(0, -960), toast.anchoredPosition); // the anchor is 960 units above the centre
        toast.anchoredPosition = new Vector2(0, 100);
        Assert.Equal(new Vector3(0, 1060, 0), toast.transform.localPosition);

        // A copy placed by world position lands there on screen.
        var marker = UiFixture.Element(f.canvas.transform, "marker").Set(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        marker.transform.position = toast.transform.position;
        var a = marker.GetScreenQuad().center;
        var b = toast.GetScreenQuad();
        Assert.Equal(b.center.X, a.X, 2);
        Assert.Equal(b.topLeft.Y, a.Y, 2); // the toast's pivot is its top edge
    }

    [Fact]
    public void Rotation_and_scale_of_the_transform_shape_the_screen_quad()
    {
        using var f = new UiFixture();
        var needle = UiFixture.Element(f.canvas.transform, "needle").Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), new(20, 200), Vector2.Zero);
        needle.transform.localEulerAngles = new Vector3(0, 0, 90); // turned to point left
        needle.transform.localScale = new Vector3(2, 2, 1);
        var q = needle.GetScreenQuad();
        Assert.Equal(40, q.size.X, 3);
        Assert.Equal(400, q.size.Y, 3);
        Assert.Equal(540, q.bottomLeft.X, 2); // the bottom edge now stands upright at the pivot
        Assert.Equal(980, q.bottomLeft.Y, 2);
        var tip = (q.topLeft + q.topRight) / 2;
        Assert.Equal(540 - 400, tip.X, 2);
        Assert.Equal(960, tip.Y, 2);
        Assert.Equal(90f, MathF.Abs(q.rotationDegrees), 2);
    }

    private static void AssertBounds((float x, float y, float width, float height) expected, (float x, float y, float width, float height) actual)
    {
        Assert.Equal(expected.x, actual.x, 1);
        Assert.Equal(expected.y, actual.y, 1);
        Assert.Equal(expected.width, actual.width, 1);
        Assert.Equal(expected.height, actual.height, 1);
    }
}
