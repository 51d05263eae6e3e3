using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class Trigger2DTests
{
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> events = [];

        protected internal override void OnTriggerEnter2D(Collider2D other) => events.Add("enter " + other.gameObject.name);

        protected internal override void OnTriggerExit2D(Collider2D other) => events.Add("exit " + other.gameObject.name);
    }

    private static BoxCollider2D Box(Transform parent, string name, float x, float width, bool trigger = false, string tag = "reward")
    {
        var rt = UiFixture.Element(parent, name).Place(new(0.5f, 0.5f), new(width, 100), new(x, 0));
        rt.gameObject.tag = tag;
        var box = rt.gameObject.AddComponent<BoxCollider2D>();
        box.isTrigger = trigger;
        rt.gameObject.AddComponent<TriggerLog>();
        return box;
    }

    /// <summary>A thin trigger needle with a body, and three boxes side by side with gaps between.</summary>
    private static (UiFixture f, RectTransform needle, TriggerLog needleLog) Bar(bool needleHasBody = true)
    {
        var f = new UiFixture();
        var bar = f.canvas.transform;
        Box(bar, "x2", -300, 180);
        Box(bar, "x3", 0, 180);
        Box(bar, "x4", 300, 180);
        var needle = Box(bar, "needle", -500, 10, trigger: true, tag: "Untagged");
        if (needleHasBody)
            needle.gameObject.AddComponent<Rigidbody2D>();
        return (f, needle.rectTransform, needle.GetComponent<TriggerLog>()!);
    }

    private static void SweepTo(UiFixture f, RectTransform needle, float toX, float step)
    {
        while (needle.anchoredPosition.X < toX)
        {
            needle.anchoredPosition += new Vector2(step, 0);
            f.world.Step(0.02f); // one physics step per frame
        }
    }

    [Fact]
    public void A_needle_sweeping_over_boxes_enters_and_leaves_each_in_turn_and_both_sides_hear_it()
    {
        var (f, needle, log) = Bar();
        using var _ = f;
        SweepTo(f, needle, 500, 20);

        Assert.Equal(["enter x2", "exit x2", "enter x3", "exit x3", "enter x4", "exit x4"], log.events);
        var box = f.world.Find("x3")!.GetComponent<TriggerLog>()!;
        Assert.Equal(["enter needle", "exit needle"], box.events);
    }

    [Fact]
    public void An_animated_needle_keeps_sweeping_the_same_boxes_after_the_window_is_resized()
    {
        // Matching the height, a wider window widens the canvas; the bar hangs from the left edge.
        using var f = new UiFixture(1080, 1920, match: 1f);
        var left = new Vector2(0f, 0.5f);
        foreach (var (name, x) in new[] { ("x2", 240f), ("x3", 540f), ("x4", 840f) })
        {
            var rt = UiFixture.Element(f.canvas.transform, name).Set(left, left, new(0.5f, 0.5f), new(180, 100), new(x, 0));
            rt.gameObject.AddComponent<BoxCollider2D>();
        }
        var needle = UiFixture.Element(f.canvas.transform, "needle").Set(left, left, new(0.5f, 0.5f), new(10, 100), new(40, 0));
        needle.gameObject.AddComponent<BoxCollider2D>().isTrigger = true;
        needle.gameObject.AddComponent<Rigidbody2D>();
        var log = needle.gameObject.AddComponent<TriggerLog>();
        var anim = needle.gameObject.AddComponent<Engine.Animation.Animator>();
        anim.AddState(Engine.Animation.StockClips.PingPong("sweep", "", Vector3.Zero, new Vector3(1000, 0, 0), length: 2f));
        f.world.StepSeconds(1f, 0.02f); // one pass left to right
        Assert.Equal(["enter x2", "exit x2", "enter x3", "exit x3", "enter x4", "exit x4"], log.events);

        f.world.app.screenWidth = 1440;
        log.events.Clear();
        f.world.StepSeconds(1f, 0.02f); // and back
        Assert.Equal(["enter x4", "exit x4", "enter x3", "exit x3", "enter x2", "exit x2"], log.events);
        // The sweep moves in the bar's own terms: back at its start next to the left edge, not where the
        // old layout had put it.
        Assert.InRange(needle.anchoredPosition.X, 35f, 45f);
        Assert.InRange(needle.GetScreenQuad().center.X, 35f, 45f);
    }

    [Fact]
    public void Boxes_without_any_body_do_not_trigger()
    {
        var (f, needle, log) = Bar(needleHasBody: false);
        using var _ = f;
        SweepTo(f, needle, 500, 20);
        Assert.Empty(log.events);
    }

    [Fact]
    public void A_box_switched_off_while_touching_ends_the_contact_with_an_exit()
    {
        var (f, needle, log) = Bar();
        using var _ = f;
        needle.anchoredPosition = new Vector2(0, 0);
        f.world.Step(0.02f);
        Assert.Equal(["enter x3"], log.events);

        f.world.Find("x3")!.SetActive(false);
        f.world.Step(0.02f);
        Assert.Equal(["enter x3", "exit x3"], log.events);
        Assert.Equal(0, f.world.GetSystem<Trigger2DSystem>().touchingPairCount);
    }

    [Fact]
    public void A_rotating_needle_meets_boxes_by_its_turned_shape()
    {
        using var f = new UiFixture();
        // A pendulum needle pivoted at its foot, 400 long; a box up and to the right of the pivot.
        var pivot = UiFixture.Element(f.canvas.transform, "needle").Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), new(10, 400), Vector2.Zero);
        var needle = pivot.gameObject.AddComponent<BoxCollider2D>();
        needle.isTrigger = true;
        pivot.gameObject.AddComponent<Rigidbody2D>();
        var log = pivot.gameObject.AddComponent<TriggerLog>();
        UiFixture.Element(f.canvas.transform, "box").Place(new(0.5f, 0.5f), new(60, 60), new(250, 250)).gameObject.AddComponent<BoxCollider2D>();

        var seen = new List<(float angle, int events)>();
        for (var angle = 0f; angle >= -90f; angle -= 5f)
        {
            pivot.transform.localEulerAngles = new Vector3(0, 0, angle); // clockwise on screen as it goes negative
            f.world.Step(0.02f);
            seen.Add((angle, log.events.Count));
        }
        Assert.Equal(["enter box", "exit box"], log.events);
        // The box sits on the 45 degree line: the needle touches it only around there.
        var entered = seen.First(s => s.events == 1).angle;
        var left = seen.First(s => s.events == 2).angle;
        Assert.InRange(entered, -45f, -30f);
        Assert.InRange(left, -60f, -45f);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(105f, 0f, false)] // just apart on x
    [InlineData(100f, 0f, true)] // touching edges count
    [InlineData(90f, 90f, true)] // straight squares overlap; the diamond's edge clears the corner
    [InlineData(80f, 80f, true)]
    [InlineData(130f, 130f, false)] // corner to corner, apart along the diagonal
    public void Quads_overlap_by_separating_axes(float dx, float dy, bool expected)
    {
        var a = Square(Vector2.Zero, 100, 0f);
        var b = Square(new Vector2(dx, dy), 100, 45f);
        var straight = Square(new Vector2(dx, dy), 100, 0f);
        Assert.Equal(expected, a.Overlaps(straight));
        // The square's axes and the diamond's: the diamond reaches 70.7 along x and y, the square 70.7
        // along the diagonals, each 50 along its own.
        var diamond = dx <= 50 + 70.72f && dy <= 50 + 70.72f && dx + dy <= 170.72f && MathF.Abs(dx - dy) <= 170.72f;
        Assert.Equal(diamond, a.Overlaps(b));
    }

    private static ScreenQuad Square(Vector2 c, float side, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        Vector2 P(float x, float y) => c + new Vector2(x * cos - y * sin, x * sin + y * cos);
        var h = side / 2;
        return new ScreenQuad(P(-h, -h), P(-h, h), P(h, h), P(h, -h));
    }
}
