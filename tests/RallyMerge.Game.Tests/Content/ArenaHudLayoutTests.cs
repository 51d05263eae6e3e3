using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Content;

/// <summary>The arena's pre-battle controls against the grid, on the window shapes the game runs in.</summary>
[Collection("Statics")]
public class ArenaHudLayoutTests
{
    private readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        public bool Overlaps(Box o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

        public bool Inside(float w, float h) => x0 >= 0f && y0 >= 0f && x1 <= w && y1 <= h;

        public override string ToString() => $"({x0:0},{y0:0})-({x1:0},{y1:0})";
    }

    // Phones and the portrait window at three sizes, a wide window, the two sides of the 1.7 fit
    // threshold (the squattest screen that still matches the width is the tightest), and a tall phone.
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 360, 640 }, { 720, 1280 }, { 960, 720 }, { 1000, 1700 }, { 1080, 1800 }, { 1080, 2400 },
    };

    private static ArenaWorld Arena(int width, int height, bool fullGrid)
    {
        // Level 10 with a rich purse: the delete button, both buy buttons and both second offers show.
        var units = fullGrid
            ? Enumerable.Range(0, 15).Select(i => (i % 2 == 0 ? animal : human, e1, i)).ToArray()
            : [(animal, e3, 2), (human, e2, 10), (animal, e1, 14)];
        return new ArenaWorld(levelUnlock: 9, team: ArenaWorld.Team(units), coins: 100_000_000_000, preload: world =>
        {
            world.app.screenWidth = width;
            world.app.screenHeight = height;
        });
    }

    private static Box Bounds(ScreenQuad q)
    {
        var (x, y, w, h) = q.bounds;
        return new Box(x, y, x + w, y + h);
    }

    /// <summary>The screen box of a cell's drop collider, the area a drag lights the cell from.</summary>
    private static Box CellBox(ArenaWorld w, int cell)
    {
        var t = w.lc.grid!.grids[cell];
        var box = t.gameObject.GetComponent<BoxCollider>()!;
        var cam = GridFixture.Cam(w);
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = box.center + new Vector3(
                (corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f) * box.size;
            var p = cam.WorldToScreenPoint(Vector3.Transform(local, t.localToWorldMatrix));
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return new Box(x0, y0, x1, y1);
    }

    /// <summary>Every showing graphic of the pre-battle controls: the shop, the start button, the delete button.</summary>
    private static List<(string name, Box box)> Controls(ArenaWorld w)
    {
        var roots = new[] { w.lc.start_ui!, w.lc.btn_start!, w.ui.btn_delete_hud! };
        return [.. roots.SelectMany(r => r.GetComponentsInChildren<Graphic>())
            .Where(g => g.isActiveAndEnabled && g.color.a > 0f)
            .Select(g => (g.gameObject.name, Bounds(g.screenQuad)))];
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_pre_battle_control_covers_a_cell_and_all_of_them_stay_on_screen(int width, int height)
    {
        foreach (var full in new[] { false, true })
        {
            using var w = Arena(width, height, full);
            w.Step(30);
            var controls = Controls(w);
            // The controls this layout is about are all there: a layout test over hidden buttons proves nothing.
            var names = controls.Select(c => c.name).ToHashSet();
            Assert.Contains("btn_start", names);
            Assert.Contains("btn_delete", names);
            Assert.Contains(full ? "txt_all_positio_filled" : "buy_animal2", names);
            if (!full)
                Assert.Contains("i_animal7", names);

            for (var cell = 0; cell < w.lc.grid!.grids.Length; cell++)
            {
                var box = CellBox(w, cell);
                Assert.True(box.Inside(width, height), $"{width}x{height}: cell {cell} {box} runs off the screen");
                foreach (var (name, control) in controls)
                    Assert.False(control.Overlaps(box), $"{width}x{height}: {name} {control} covers cell {cell} {box}");
            }
            foreach (var (name, control) in controls)
                Assert.True(control.Inside(width, height), $"{width}x{height}: {name} {control} runs off the screen");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_drag_over_the_nearest_row_lights_its_cells_rather_than_stopping_under_a_button(int width, int height)
    {
        using var w = Arena(width, height, fullGrid: false);
        w.Step(30);
        // Down the middle of each back-row cell's lower half, where the start and delete buttons used to sit.
        foreach (var cell in new[] { 10, 12, 14 })
        {
            var box = CellBox(w, cell);
            var at = new Vector2((box.x0 + box.x1) / 2f, box.y0 + (box.y1 - box.y0) * 0.85f);
            w.world.pointer.Press(at);
            w.Step(2);
            Assert.Equal([cell], GridFixture.Lit(w));
            w.world.pointer.Release(at);
            w.Step();
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_full_enemy_roster_stands_below_the_level_caption(int width, int height)
    {
        using var w = Arena(width, height, fullGrid: false);
        w.Step(2);
        var caption = Bounds(w.lc.txt_level!.screenQuad);
        var cam = GridFixture.Cam(w);
        // The head of a tall unit on each back-row slot (a tier-11 enemy stands about 1.5 m).
        for (var k = 10; k < 15; k++)
        {
            var head = cam.WorldToScreenPoint(w.lc.levelobj!.slots[k].position + new Vector3(0f, 1.5f, 0f));
            Assert.True(head.Y > caption.y1, $"slot {k}: head at y {head.Y:0} over the caption {caption} at {width}x{height}");
        }
    }

    public static TheoryData<int, int, float> Fits() => new()
    {
        { 1080, 1920, 0f }, // 1.78: the width
        { 1080, 1800, 1f }, // 1.67: the height
        { 1000, 1700, 0f }, // exactly 1.7: the width
        { 960, 720, 1f },
        { 1080, 2400, 0f },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_interface_matches_the_width_from_a_ratio_of_one_point_seven_and_the_height_below(int width, int height, float match)
    {
        Assert.Equal(match, UIController.ScreenMatch(width, height));
        using var w = Arena(width, height, fullGrid: false);
        var hud = w.world.Find("HudCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal(match, hud.matchWidthOrHeight);
        Assert.Equal(match, w.world.Find("PopupCanvas")!.GetComponent<Canvas>()!.matchWidthOrHeight);
    }

    [Fact]
    public void Resizing_the_window_refits_the_interface_on_the_next_frame()
    {
        using var w = Arena(540, 960, fullGrid: false);
        var hud = w.world.Find("HudCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal(0f, hud.matchWidthOrHeight);
        w.world.app.screenWidth = 960;
        w.world.app.screenHeight = 720;
        w.Step();
        Assert.Equal(1f, hud.matchWidthOrHeight);
        var start = Bounds(w.lc.btn_start!.GetComponent<Image>()!.screenQuad);
        Assert.True(start.Inside(960, 720), $"the start button {start} left the wide window");
        w.world.app.screenWidth = 540;
        w.world.app.screenHeight = 960;
        w.Step();
        Assert.Equal(0f, hud.matchWidthOrHeight);
    }
}
