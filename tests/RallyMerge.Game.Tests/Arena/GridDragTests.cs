/*
 * Plays touches on the arena grid and checks what picking up, carrying and dropping a unit does to
 * the units, the lit cells, the sounds and the stored formation. Most tests build an ArenaWorld
 * with a known team, drive the pointer through GridFixture and step frames so that the arena
 * reacts. The result is read from the live allies and from the stored text, which must agree. Json
 * builds the expected text and also serves the formation tests.
 */
using System.Numerics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;
using static RallyMerge.Game.Tests.Arena.GridFixture;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because Ally.current,
/// GridSelection.current_grid and the vibration counter of SoundControl are static.
/// </summary>
[Collection("Statics")]
public class GridDragTests
{
    // Near row: e3 animals on 10 and 11, an e3 human on 12, an e4 animal on 13; far corners: e15 animals.
    private static readonly (int type, int tier, int cell)[] Start = [(0, 2, 10), (0, 2, 11), (1, 2, 12), (0, 3, 13), (0, 14, 0), (0, 14, 4)];

    /// <summary>
    /// Start holds plain numbers so that one array feeds both the team and the expected text. Tiers
    /// count from zero: 2 is e3 and 14 is e15.
    /// </summary>
    private static current_team Mixed() => ArenaWorld.Team([.. Start.Select(u => ((animal_type)u.type, (evolution)u.tier, u.cell))]);

    /// <summary>The stored text written out by hand: compact, enumerations as numbers, list order.</summary>
    public static string Json(params (int type, int tier, int cell)[] units) =>
        "{\"positions\":[" + string.Join(",", units.Select(u => $"{{\"type\":{u.type},\"evolution\":{u.tier},\"index_pos\":{u.cell}}}")) + "]}";

    /// <summary>
    /// Each row gives the unlocked level, the cell dragged from, the cell dropped on, the expected
    /// stored text and the cell where the unit ends.
    /// </summary>
    public static TheoryData<int, int, int, string, int> Drops => new()
    {
        // Equal units merge into the next tier on the target's cell, appended last.
        { 1, 10, 11, Json((1, 2, 12), (0, 3, 13), (0, 14, 0), (0, 14, 4), (0, 3, 11)), 11 },
        // Another family, another tier, two top-tier units, the own cell: back home, record untouched.
        { 1, 10, 12, Json(Start), 10 },
        { 1, 10, 13, Json(Start), 10 },
        { 1, 0, 4, Json(Start), 0 },
        { 1, 10, 10, Json(Start), 10 },
        // An empty cell: a move from the second level on (the entry keeps its place), never on the first.
        { 1, 10, 7, Json((0, 2, 7), (0, 2, 11), (1, 2, 12), (0, 3, 13), (0, 14, 0), (0, 14, 4)), 7 },
        { 0, 10, 7, Json(Start), 10 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_merges_moves_or_returns_and_the_record_follows(int levelUnlock, int from, int to, string json, int endCell)
    {
        // Both best tiers are already 15, so the merge into e4 sets no new best.
        using var w = new ArenaWorld(levelUnlock: levelUnlock, team: Mixed(), coins: 10, animalLevel: 15, humanLevel: 15);
        Assert.Equal(Json(Start), w.ui.current_team);
        var dragged = w.AllyOn(from);
        var tier = dragged.evolution;
        // Positions are noted before the drag, to compare with those after it.
        var others = w.lc.allies.Where(a => a != dragged).Select(a => (a, a.transform.position)).ToList();
        // Worked out before the drag, while the target still has its unit. A merge needs a changed
        // text, an end on the target cell and another unit standing there: the move to empty cell
        // 7 fails the last condition, and the drop on its own cell 10 fails the first.
        var merged = json != Json(Start) && endCell == to && w.lc.allies.Any(a => a != dragged && a.grid == w.lc.grid!.grids[to]);

        DragTo(w, dragged, to);

        Assert.Equal(json, w.ui.current_team);
        Assert.Null(Ally.current);
        Assert.Empty(Lit(w));
        var cell = w.lc.grid!.grids[endCell];
        if (merged)
        {
            Assert.Equal(Start.Length - 1, w.lc.allies.Count);
            var unit = w.AllyOn(to);
            Assert.Equal(tier + 1, unit.evolution);
            Assert.Equal(cell.position, unit.transform.position);
            Assert.False(EngineObjectAlive(dragged));
            // The unit on the target cell may be destroyed by the merge too, and then has no
            // position left to compare.
            others.RemoveAll(o => !EngineObjectAlive(o.a));
        }
        else
        {
            Assert.Equal(Start.Length, w.lc.allies.Count);
            Assert.Same(cell, dragged.grid);
            Assert.Equal(cell.position, dragged.transform.position);
        }
        // Nobody was shoved off a cell by the unit carried over them.
        Assert.All(others, o => Assert.Equal(o.position, o.a.transform.position));
    }

    /// <summary>
    /// The variable keeps its reference after the unit is destroyed, so the engine is asked whether
    /// the object still lives.
    /// </summary>
    private static bool EngineObjectAlive(Ally a) => RallyMerge.Engine.Core.EngineObject.Alive(a);

    [Fact]
    public void The_dragged_unit_follows_the_finger_and_the_cell_under_it_lights_with_one_vibration_per_change()
    {
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((animal, e1, 2), (animal, e2, 7)), coins: 10);
        var a = w.AllyOn(2);
        var p = w.world.pointer;
        p.Press(UnitPx(w, a));
        w.Step();
        Assert.Same(a, Ally.current);
        // Counted from after the pick-up, so a vibration made by picking up would not disturb the
        // numbers below.
        var start = SoundControl.vibrationRequests;

        // Two positions inside cell 6, then cell 8, then off the grid, then cell 8 again.
        var c6 = w.lc.grid!.grids[6].position;
        // The vibration counts are running totals: entering cell 6 makes 1, moving within it adds
        // none, cell 8 makes 2, leaving the grid adds none, and coming back to cell 8 makes 3.
        var visits = new (Vector3 at, int[] lit, int vibrations)[]
        {
            (c6 + new Vector3(-0.3f, 0f, 0.2f), [6], 1),
            (c6 + new Vector3(0.3f, 0f, -0.2f), [6], 1),
            (w.lc.grid.grids[8].position, [8], 2),
            (new Vector3(0f, 0f, 0.5f), [], 2),
            (w.lc.grid.grids[8].position, [8], 3),
        };
        foreach (var (at, lit, vibrations) in visits)
        {
            p.MoveTo(Px(w, at with { Y = 0f })); // the finger over the point on the ground
            w.Step();
            Assert.Equal(lit, Lit(w));
            Assert.Equal(lit.Length == 0 ? null : w.lc.grid.grids[lit[0]], GridSelection.current_grid);
            Assert.Equal(vibrations, SoundControl.vibrationRequests - start);
            // Only X and Z have to match the finger; the height of the carried unit is left open.
            Assert.Equal(at.X, a.transform.position.X, 2);
            Assert.Equal(at.Z, a.transform.position.Z, 2);
        }
        var drops = new List<float>();
        SoundControl.instance!.onShot = (_, clip, volume) => { if (clip.name == "drop") drops.Add(volume); };
        // The last visit ended over cell 8, which is empty, so letting go here is a move.
        p.Release();
        w.Step(2);
        Assert.Equal([0.06f], drops);
        Assert.Same(w.lc.grid.grids[8], a.grid);
        Assert.Equal(w.lc.grid.grids[8].position, a.transform.position);
        Assert.Empty(Lit(w));
        Assert.Null(GridSelection.current_grid);
    }

    [Fact]
    public void A_merge_into_a_new_top_tier_raises_the_best_tier_and_opens_the_new_tier_popup_once()
    {
        // Four e2 humans allow two separate merges into e3. The best human tier starts at 2, so
        // only the first merge raises it, to 3.
        var team = ArenaWorld.Team((human, e2, 0), (human, e2, 1), (human, e2, 5), (human, e2, 6));
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 10, animalLevel: 1, humanLevel: 2);
        var popup = RecordingPopup.Create("NewLevelPopup");
        w.ui.NewLevelPopup = popup;
        var shots = new List<(string clip, float volume)>();
        SoundControl.instance!.onShot = (_, clip, volume) => shots.Add((clip.name, volume));

        DragTo(w, w.AllyOn(0), 1);
        Assert.Equal(3, w.ui.human_level);
        Assert.Equal(1, w.ui.animal_level);
        var data = Assert.IsType<List<int>>(Assert.Single(popup.shown));
        // The popup receives two numbers, equal to those of human (1) and e3 (2).
        Assert.Equal([1, 2], data);

        DragTo(w, w.AllyOn(5), 6);
        Assert.Single(popup.shown);
        Assert.Equal(3, w.ui.human_level);
        Assert.Equal(e3, w.AllyOn(1).evolution);
        Assert.Equal(e3, w.AllyOn(6).evolution);
        // Each merge with its sound, the new tier with its fanfare once; a click per pick-up and one as the popup opens.
        Assert.Equal(1, shots.Count(s => s.clip == "newlevel"));
        Assert.Equal(2, shots.Count(s => s.clip == "merge"));
        Assert.Equal(3, shots.Count(s => s.clip == "click" && s.volume == 1f));
    }

    [Fact]
    public void A_touch_over_the_interface_picks_nothing_and_lights_nothing()
    {
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((animal, e1, 2), (animal, e1, 3)), coins: 10);
        var cover = Cover();
        // A frame passes with the cover in place before the touch begins.
        w.Step();
        var text = w.ui.current_team;
        DragTo(w, w.AllyOn(2), 3);
        Assert.Null(Ally.current);
        Assert.Equal(text, w.ui.current_team);
        Assert.Equal(2, w.lc.allies.Count);

        // With the cover gone the same gesture merges.
        cover.SetActive(false);
        w.Step();
        DragTo(w, w.AllyOn(2), 3);
        Assert.Equal(e2, Assert.Single(w.lc.allies).evolution);
    }

    [Fact]
    public void A_unit_let_go_over_the_interface_goes_back_to_its_cell()
    {
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((animal, e1, 2)), coins: 10);
        var a = w.AllyOn(2);
        w.world.pointer.Press(UnitPx(w, a));
        w.Step();
        w.world.pointer.MoveTo(CellPx(w, 13));
        w.Step();
        // Makes sure the unit really left its cell; otherwise finding it there at the end would
        // prove nothing.
        Assert.NotEqual(w.lc.grid!.grids[2].position, a.transform.position);
        // The cover appears only once the unit is in the air, so the press reached the unit and
        // only the release meets the interface.
        var cover = Cover();
        w.world.pointer.Release();
        w.Step(2);
        Assert.Null(Ally.current);
        Assert.Equal(w.lc.grid.grids[2].position, a.transform.position);
        Assert.Same(w.lc.grid.grids[2], a.grid);
        cover.SetActive(false);
    }

    [Fact]
    public void Picking_a_second_unit_sends_the_first_home_and_fighting_units_ignore_touches()
    {
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((animal, e1, 2), (animal, e2, 4)), coins: 10);
        var (a, b) = (w.AllyOn(2), w.AllyOn(4));
        w.world.pointer.Press(UnitPx(w, a));
        w.Step();
        w.world.pointer.MoveTo(CellPx(w, 12));
        w.Step();
        // Called directly because the single pointer is still holding the first unit. The first
        // unit must be home at once, with no frame in between.
        b.PickUp();
        Assert.Same(b, Ally.current);
        Assert.Equal(w.lc.grid!.grids[2].position, a.transform.position);
        w.world.pointer.Release();
        w.Step(2);
        Assert.Null(Ally.current);

        w.lc.StartBattle();
        w.Step();
        // Read after the battle's first frame, so vibrations from the start itself are not
        // counted.
        var vibrations = SoundControl.vibrationRequests;
        w.world.pointer.Press(UnitPx(w, b));
        w.Step();
        Assert.Null(Ally.current);
        w.world.pointer.MoveTo(CellPx(w, 7));
        w.Step();
        Assert.Empty(Lit(w));
        Assert.Equal(vibrations, SoundControl.vibrationRequests);
        w.world.pointer.Release();
        w.Step();
    }

    [Fact]
    public void A_merge_waits_for_the_runner_stage_and_the_unit_goes_home()
    {
        // Two equal units side by side would merge at this level, so the unfinished runner stage
        // is what holds the merge back.
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((animal, e1, 2), (animal, e1, 3)), coins: 10, runDone: false);
        var text = w.ui.current_team;
        var a = w.AllyOn(2);
        DragTo(w, a, 3);
        Assert.Equal(text, w.ui.current_team);
        Assert.Equal(2, w.lc.allies.Count);
        Assert.Equal(w.lc.grid!.grids[2].position, a.transform.position);

        // Once the stage is over, the same drag gives one e2 on cell 3.
        w.SkipRun();
        DragTo(w, a, 3);
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":3}]}", w.ui.current_team);
    }

    [Fact]
    public void In_delete_mode_a_touch_opens_the_delete_confirmation_for_that_unit()
    {
        using var w = new ArenaWorld(levelUnlock: 12, team: ArenaWorld.Team((animal, e1, 2), (human, e1, 3)), coins: 10);
        var popup = RecordingPopup.Create("DeletePopup");
        popup.gameObject.SetActive(false);
        w.ui.DeletePopup = popup;
        // Delete mode is on while this object is active; switching it off below ends the mode.
        w.ui.deleting = new RallyMerge.Engine.Core.GameObject("deleting");
        var h = w.AllyOn(3);
        w.world.pointer.Press(UnitPx(w, h));
        w.Step();
        // The popup is handed the touched unit itself, so the confirmation knows which one to
        // delete.
        Assert.Same(h, Assert.Single(popup.shown));
        w.world.pointer.Release();
        w.Step();

        w.ui.deleting.SetActive(false);
        w.world.pointer.Press(UnitPx(w, w.AllyOn(2)));
        w.Step();
        // Still the one call from before: with the mode off, touching the other unit opens
        // nothing.
        Assert.Single(popup.shown);
        w.world.pointer.Release();
        w.Step();
    }
}
