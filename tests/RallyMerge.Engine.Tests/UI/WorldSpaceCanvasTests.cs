/*
 * Checks how canvases placed in the world are projected through the main camera, sorted for
 * drawing and passed over by the pointer. Each test starts from UnitWithHealthBar, which puts a
 * camera and a unit with a small bar into a new UiFixture; the test owns that fixture and disposes
 * it at its end. It then moves the unit, switches the camera off or adds more canvases, and reads
 * back screen quads, the draw list or raycast results.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Tests.UI;

public class WorldSpaceCanvasTests
{
    // Camera 10 units behind the origin looking along +z with a 60 degree view: at the origin one world
    // unit spans 1920 / (2 * 10 * tan 30) = 166.28 pixels.
    private const float PixelsPerUnit = 166.277f;

    /// <summary>
    /// The canvas is 100 by 20 units at scale 0.01, so the bar measures 1 by 0.2 world units. With
    /// the unit at the origin that is about 166.28 by 33.26 pixels.
    /// </summary>
    private static (UiFixture f, Canvas bar, Image fill) UnitWithHealthBar()
    {
        var f = new UiFixture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);

        var unit = new GameObject("enemy");
        var barGo = new GameObject("hp_bar", unit.transform);
        var bar = barGo.AddComponent<Canvas>();
        bar.renderMode = RenderMode.WorldSpace;
        bar.rectTransform.sizeDelta = new Vector2(100, 20);
        barGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var fill = UiFixture.Element(barGo.transform, "hp_fill").Stretch().gameObject.AddComponent<Image>();
        fill.fillMethod = FillMethod.Horizontal;
        return (f, bar, fill);
    }

    [Fact]
    public void A_health_bar_over_a_unit_is_seen_through_the_camera()
    {
        var (f, bar, fill) = UnitWithHealthBar();
        using var _ = f;
        // Filling half must not change screenQuad, which keeps the full 166.28 pixels; only
        // GetFilledQuad shrinks, to about 83.14.
        fill.fillAmount = 0.5f;
        var q = fill.screenQuad;
        // The unit stands on the camera's axis, so the bar is centred on a screen of 1080 by 1920
        // pixels.
        Assert.Equal(540f, q.center.X, 1);
        Assert.Equal(960f, q.center.Y, 1);
        Assert.Equal(PixelsPerUnit, q.size.X, 1);
        Assert.Equal(PixelsPerUnit * 0.2f, q.size.Y, 1);
        Assert.Equal(PixelsPerUnit / 2, fill.GetFilledQuad().size.X, 1);
        // One canvas unit is 0.01 world units, hence 166.277 * 0.01 = 1.663 pixels.
        Assert.Equal(PixelsPerUnit * 0.01f, fill.rectTransform.screenScale, 3);

        // The unit walks up: the bar follows on screen (y runs down).
        bar.transform.parent!.position = new Vector3(0, 1, 0);
        // One world unit up is one PixelsPerUnit less in y: 960 - 166.28 = 793.72.
        Assert.Equal(960f - PixelsPerUnit, fill.screenQuad.center.Y, 1);
    }

    [Fact]
    public void World_space_elements_draw_before_the_screen_and_never_take_the_pointer()
    {
        var (f, _, fill) = UnitWithHealthBar();
        using var __ = f;
        UiFixture.Panel(f.canvas.transform, "hud_panel", new Vector2(50, 50), new Vector2(400, 0));
        var list = f.ui.GetDrawList();
        Assert.Equal(["hp_fill", "hud_panel"], list.Select(h => h.gameObject.name));
        Assert.True(list[0].worldSpace);

        // This pixel is the centre of the fill's quad, so the empty raycast comes from the bar
        // being in world space and not from a miss.
        f.world.pointer.MoveTo(new Vector2(540, 960)); // right on the bar
        Assert.Empty(f.ui.RaycastAll(new Vector2(540, 960)));
        Assert.False(f.ui.IsPointerOverUI());
    }

    [Fact]
    public void A_bar_behind_the_camera_or_without_one_covers_nothing()
    {
        var (f, bar, fill) = UnitWithHealthBar();
        using var _ = f;
        // The camera is at z -10 looking along +z, so z -20 is 10 units behind it. The quad must
        // be empty and not a mirrored projection.
        bar.transform.parent!.position = new Vector3(0, 0, -20);
        Assert.Equal(default, fill.screenQuad);

        // The unit returns to where it was visible, which leaves the missing camera as the only
        // reason for an empty quad.
        bar.transform.parent!.position = Vector3.Zero;
        f.world.Find("Main Camera")!.SetActive(false);
        Assert.Equal(default, fill.screenQuad);
        Assert.Equal(0f, fill.rectTransform.screenScale);
    }
    /// <summary>
    /// Two units, one nearer the camera: each has a bar (order 0) and a label canvas (order 1) whose
    /// shadow overrides its sorting to sit under the label's face.
    /// </summary>
    [Fact]
    public void World_canvases_draw_by_sorting_order_then_far_to_near_and_a_nested_override_moves_its_part()
    {
        var (f, _, _) = UnitWithHealthBar(); // the far unit's bar, at z 0
        using var __ = f;
        static Canvas WorldCanvas(string name, Vector3 position, int order)
        {
            var c = new GameObject(name).AddComponent<Canvas>();
            c.renderMode = RenderMode.WorldSpace;
            c.sortingOrder = order;
            c.rectTransform.sizeDelta = new Vector2(100, 20);
            c.transform.position = position;
            c.transform.localScale = new Vector3(0.01f);
            return c;
        }
        var nearBar = WorldCanvas("near_bar", new Vector3(0, 0, -3), 0);
        UiFixture.Element(nearBar.transform, "near_fill").Stretch().gameObject.AddComponent<Image>();
        // The camera is at z -10, so z 0 is 10 units away and z -3 is 7: "far" has to come first.
        foreach (var (name, z) in new[] { ("far", 0f), ("near", -3f) })
        {
            var labels = WorldCanvas(name + "_labels", new Vector3(0, 0.5f, z), 1);
            var face = UiFixture.Element(labels.transform, name + "_face").Stretch().gameObject.AddComponent<Text>();
            face.text = "$1";
            var shadow = UiFixture.Element(face.transform, name + "_shadow").Stretch().gameObject.AddComponent<Text>();
            shadow.text = "$1";
            var under = shadow.gameObject.AddComponent<Canvas>();
            under.overrideSorting = true;
            // The -1 counts only inside the parent canvas: the shadow goes under its own face but
            // stays above the bars of order 0, as the expected list shows.
            under.sortingOrder = -1;
        }
        var names = f.ui.GetDrawList().Where(h => h.worldSpace).Select(h => h.gameObject.name);
        // Bars far to near, then the labels over every bar, far to near, each shadow under its face.
        Assert.Equal(["hp_fill", "near_fill", "far_shadow", "far_face", "near_shadow", "near_face"], names);
    }
}

