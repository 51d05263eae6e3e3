/*
 * Checks what images and labels hand to the painter: filled rectangles, sweep angles, pixel sizes,
 * alignment fractions, characters, tints and draw order. Each test builds a UiFixture, puts
 * elements under its canvas, sets properties and reads the derived values back without painting
 * anything. Canvas units and window pixels differ when the fixture is given a 540 x 960 window:
 * the canvas stays 1080 x 1920 units, so one unit is half a pixel. The label tests also pin down
 * when a text's version counter moves and that amounts can be shown without allocating.
 */
using System.Numerics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class GraphicTests
{
    // A 400 x 200 bar centred on a 1080 x 1920 screen: x 340..740, y 860..1060 in window pixels.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 340f, 860f, 100f, 200f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 640f, 860f, 100f, 200f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 340f, 960f, 400f, 100f)] // from the bottom up
    [InlineData(FillMethod.Vertical, 1, 0.5f, 340f, 860f, 400f, 100f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 340f, 860f, 400f, 200f)] // out of range: clamped full
    [InlineData(FillMethod.Horizontal, 0, -1f, 340f, 860f, 0f, 200f)]
    [InlineData(FillMethod.None, 0, 0.1f, 340f, 860f, 400f, 200f)]
    public void A_linear_fill_covers_its_share_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var bar = UiFixture.Panel(f.canvas.transform, "hp", new Vector2(400, 200), Vector2.Zero);
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        // The cut is taken in canvas units and read in pixels. Horizontal from origin 1 at 0.25
        // keeps 400 x 0.25 = 100 at the right end, so x starts at 740 - 100 = 640. Rounding hides
        // float noise only, as the expected values are whole.
        var b = bar.GetFilledQuad().bounds;
        Assert.Equal((x, y, w, h), (MathF.Round(b.x), MathF.Round(b.y), MathF.Round(b.width), MathF.Round(b.height)));
    }

    [Fact]
    public void A_radial_fill_sweeps_from_its_origin_in_its_direction()
    {
        using var f = new UiFixture();
        var ring = UiFixture.Panel(f.canvas.transform, "timer", new Vector2(200, 200), Vector2.Zero);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2; // top
        ring.fillAmount = 0.25f;
        // The pair is start angle and signed sweep in degrees, with y running down, so the top is
        // 270. A quarter fill sweeps 0.25 x 360 = 90, and only the sign changes with the
        // direction.
        Assert.Equal((270f, 90f), ring.GetRadialFill());
        ring.fillClockwise = false;
        Assert.Equal((270f, -90f), ring.GetRadialFill());
        // NaN must read back as 0, because it would otherwise spread into every angle and size
        // worked out from the amount.
        ring.fillAmount = float.NaN;
        Assert.Equal(0f, ring.fillAmount);
    }

    [Fact]
    public void Native_size_takes_the_sprites_pixels_even_under_stretching_anchors()
    {
        using var f = new UiFixture(540, 960);
        // Under stretching anchors the size follows the parent, so setting the native size has to
        // make up for the parent's 1080 x 1920 and not just write the sprite's numbers as an
        // offset.
        var icon = UiFixture.Element(f.canvas.transform, "icon").Stretch().gameObject.AddComponent<Image>();
        icon.SetNativeSize(); // no sprite: nothing changes
        Assert.Equal(new Vector2(1080, 1920), icon.rectTransform.size);

        icon.sprite = new Sprite("human_e5", 256, 128, SpriteShape.Circle, Color.red);
        icon.SetNativeSize();
        Assert.Equal(new Vector2(256, 128), icon.rectTransform.size);
        var b = icon.screenQuad.bounds;
        Assert.Equal(128f, b.width, 2); // half-size screen: 0.5 pixels per unit
    }

    [Fact]
    public void Text_gives_the_painter_pixel_sizes_and_its_box_alignment()
    {
        using var f = new UiFixture(540, 960);
        var label = UiFixture.Element(f.canvas.transform, "coins").Stretch().gameObject.AddComponent<Text>();
        label.fontSize = 60;
        label.effect = TextEffect.Shadow;
        label.effectDistance = new Vector2(4, -4);
        label.alignment = TextAnchor.LowerRight;
        label.transform.localScale = new Vector3(1.1f, 1.1f, 1f); // the bonus label's pop

        // 60 units x 0.5 pixels per unit x 1.1 local scale = 33 pixels.
        Assert.Equal(33f, label.screenFontSize, 3);
        // 4 x 0.5 x 1.1 = 2.2 on both axes; y changes sign because -4 means down in canvas units
        // and screen y grows downwards.
        Assert.Equal(new Vector2(2.2f, 2.2f), label.screenEffectDistance);
        // The fractions run from 0 at the left and top to 1 at the right and bottom, so lower
        // right is (1, 1) and upper centre is (0.5, 0).
        Assert.Equal((1f, 1f), (label.alignX, label.alignY));
        label.alignment = TextAnchor.UpperCenter;
        Assert.Equal((0.5f, 0f), (label.alignX, label.alignY));
    }

    [Fact]
    public void Text_set_as_characters_reads_back_as_the_same_text_and_counts_only_real_changes()
    {
        using var f = new UiFixture(540, 960);
        var label = UiFixture.Element(f.canvas.transform, "coins").gameObject.AddComponent<Text>();
        Assert.Equal("", label.text);
        // The version is only compared with this starting value, so the test does not depend on
        // where the counter begins.
        var v = label.version;

        label.SetNumber(-1234567890123);
        Assert.Equal("-1234567890123", label.chars.ToString());
        Assert.Equal("-1234567890123", label.text);
        Assert.Equal(v + 1, label.version);

        // The same characters again, by either door, are no change.
        label.SetChars("-1234567890123");
        label.text = "-1234567890123";
        Assert.Equal(v + 1, label.version);

        // A shorter number after a longer one shows only its own digits; the buffer is reused.
        label.SetNumber(long.MaxValue);
        // One digit after nineteen: a length left over from the longer number would show stale
        // digits behind the 7.
        label.SetNumber(7);
        Assert.Equal("7", label.text);
        label.SetChars("12K");
        Assert.Equal("12K", label.chars.ToString());

        // A string set after characters wins, and characters after a string win.
        label.text = "LEVEL 3";
        Assert.Equal("LEVEL 3", label.chars.ToString());
        // long.MinValue has no positive counterpart in a long, so a formatter that simply negates
        // its input would get this one wrong.
        label.SetNumber(long.MinValue);
        Assert.Equal("-9223372036854775808", label.text);
        label.text = null!;
        Assert.Equal("", label.text);
        Assert.Equal(0, label.chars.Length);
        // Seven real changes: the first number, long.MaxValue, 7, "12K", "LEVEL 3", long.MinValue
        // and the null that empties the text. The two repeats in between add nothing.
        Assert.Equal(v + 7, label.version);
    }

    // Money labels reserve their characters on the unit's template and every unit is a copy: each copy
    // must write into a buffer of its own, and showing an amount later makes nothing.
    [Fact]
    public void Reserved_characters_keep_what_is_shown_are_copied_per_label_and_take_amounts_without_allocating()
    {
        using var f = new UiFixture(540, 960);
        var label = UiFixture.Element(f.canvas.transform, "money").gameObject.AddComponent<Text>();
        label.SetChars("$12");
        var v = label.version;
        // Reserving makes room only: the shown text and the version must stay as they are. 25 is
        // enough for the 22 characters of the long amount below.
        label.ReserveChars(25);
        Assert.Equal("$12", label.chars.ToString());
        Assert.Equal(v, label.version);

        var copy = f.world.Instantiate(label.gameObject, f.canvas.transform).GetComponent<Text>()!;
        Assert.Equal("$12", copy.chars.ToString());
        copy.SetChars("$99.9K"); // once, so nothing below is a first call
        // The counter covers this thread alone, and nothing but the two SetChars calls may stand
        // between the readings; the ToString checks wait until afterwards because they allocate
        // strings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        copy.SetChars("$1,234,567,890,123,456");
        label.SetChars("$7");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("$1,234,567,890,123,456", copy.chars.ToString());
        // Had the two labels shared one buffer, the last write would show in both of them.
        Assert.Equal("$7", label.chars.ToString());
    }

    [Fact]
    public void The_painter_gets_tinted_colours_in_draw_order()
    {
        using var f = new UiFixture();
        var back = UiFixture.Panel(f.canvas.transform, "back", new Vector2(400, 200), Vector2.Zero);
        back.color = new Color(1f, 0.5f, 0.5f, 1f);
        back.cornerRadius = 24f;
        var button = back.gameObject.AddComponent<Button>();
        UiFixture.Element(back.transform, "label").Stretch().gameObject.AddComponent<Text>().text = "BUY";
        // Disabling the button changes the tint of the image on its own object, and drawColor
        // multiplies colour by tint: 1 x 0.78, then 0.5 x 0.78 = 0.39 twice, with alpha 1 x 0.5.
        button.interactable = false;

        var list = f.ui.GetDrawList();
        // A parent is drawn before its child, which is why the label appears over the panel.
        Assert.Equal(["back", "label"], list.Select(h => h.gameObject.name));
        Assert.Equal(new Color(0.78f, 0.39f, 0.39f, 0.5f), back.drawColor);
    }
}
