/*
 * Checks merges, moves, deletions and runner arrivals by calling LevelControl directly, without
 * the pointer. Each test builds an ArenaWorld with a known team, applies one or two changes and
 * compares the stored text with one built by Json, where the order of the entries counts as well.
 * Some tests first take an entry out of the record in memory, to see how a change copes when unit
 * and record disagree. The stored text is up to date when the call returns, while units may need
 * some frames to appear or arrive.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;
using static RallyMerge.Game.Tests.Arena.GridDragTests;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>The rules that change the saved formation, each checked against the stored text.</summary>
[Collection("Statics")]
public class GridFormationTests
{
    [Fact]
    public void A_merge_removes_both_entries_appends_the_result_and_counts_a_spawn()
    {
        var team = ArenaWorld.Team((human, e2, 9), (animal, e1, 0), (human, e2, 4));
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 10, humanLevel: 5);
        var spawned = w.ui.human_spawn_count;
        // The first unit is the target and gives the cell, the second is the one dragged. Two e2
        // humans from cells 4 and 9 become one e3 on cell 4, written after the animal that stays.
        Assert.True(w.lc.Merge(w.AllyOn(4), w.AllyOn(9), human));
        Assert.Equal(Json((0, 0, 0), (1, 2, 4)), w.ui.current_team);
        Assert.Equal(spawned + 1, w.ui.human_spawn_count);
        // The record is already right above, but the new unit needs some frames to join the list.
        w.Step(4);
        Assert.Equal(2, w.lc.allies.Count);
        Assert.Equal(e3, w.AllyOn(4).evolution);
    }

    [Fact]
    public void A_merge_whose_entries_are_missing_removes_what_it_finds_and_still_adds()
    {
        var team = ArenaWorld.Team((animal, e2, 9), (animal, e2, 4), (human, e1, 1));
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 10, animalLevel: 5);
        // Only the entry goes; the unit on cell 4 still stands there and can be merged.
        w.lc.currentTeam.positions.RemoveAt(1); // as after a damaged record: the target has no entry
        Assert.True(w.lc.Merge(w.AllyOn(4), w.AllyOn(9), animal));
        Assert.Equal(Json((1, 0, 1), (0, 2, 4)), w.ui.current_team);
        Assert.Contains(w.log.lines, l => l.message.Contains("had no entry"));
    }

    [Fact]
    public void A_move_rewrites_the_cell_of_the_entry_in_its_place()
    {
        var team = ArenaWorld.Team((animal, e1, 0), (human, e4, 3), (animal, e2, 5));
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 10);
        // Takes the old cell, then the new one. The entry stays second in the list and only its
        // cell changes, from 3 to 12.
        w.lc.MoveAllyToNewGrid(w.lc.grid!.grids[3], w.lc.grid.grids[12]);
        Assert.Equal(Json((0, 0, 0), (1, 3, 12), (0, 1, 5)), w.ui.current_team);
    }

    [Fact]
    public void A_delete_removes_the_entry_and_the_unit_vibrates_and_gives_the_shop_back()
    {
        // A full grid: the shop gives way to the all-taken notice until a unit goes.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 15).Select(i => (i % 2 == 0 ? animal : human, (evolution)(i % 3), i))]);
        using var w = new ArenaWorld(levelUnlock: 10, team: team, coins: 1000);
        Assert.True(w.lc.txt_all_positio_filled!.activeSelf);
        var victim = w.AllyOn(7);
        var vibrations = SoundControl.vibrationRequests;

        w.lc.RemoveAlly(victim);
        w.Step();

        // The formula that built the team, without cell 7: deleting one entry must not reorder the
        // rest.
        var left = Enumerable.Range(0, 15).Where(i => i != 7).Select(i => (i % 2 == 0 ? 0 : 1, i % 3, i)).ToArray();
        Assert.Equal(Json(left), w.ui.current_team);
        Assert.Equal(14, w.lc.allies.Count);
        Assert.False(EngineObject.Alive(victim));
        Assert.Equal(vibrations + 1, SoundControl.vibrationRequests);
        Assert.False(w.lc.txt_all_positio_filled.activeSelf);
        // Either button will do: the test asks only that the shop is back, not whether the coins
        // suffice.
        Assert.True(w.lc.buy_animal!.activeSelf || w.lc.notbuy_animal!.activeSelf);
    }

    [Fact]
    public void A_move_or_delete_whose_cell_has_no_entry_leaves_the_record_as_it_is_with_a_log_line()
    {
        var team = ArenaWorld.Team((animal, e1, 0), (human, e4, 3), (animal, e2, 5));
        using var w = new ArenaWorld(levelUnlock: 3, team: team, coins: 10);
        var stray = w.AllyOn(3);
        // Removed in memory without saving, so the stored text still lists cell 3. The two texts
        // now differ, and an unwanted save would show up as a change in the stored one.
        w.lc.currentTeam.positions.RemoveAt(1);
        var stored = w.ui.current_team;
        var inMemory = LevelControl.ToText(w.lc.currentTeam);

        w.lc.MoveAllyToNewGrid(w.lc.grid!.grids[3], w.lc.grid.grids[12]);
        Assert.Equal(stored, w.ui.current_team);
        Assert.Equal(inMemory, LevelControl.ToText(w.lc.currentTeam));
        Assert.Contains(w.log.lines, l => l.message.Contains("no formation entry on cell 3 to move to cell 12"));

        w.lc.RemoveAlly(stray);
        w.Step();
        Assert.Equal(stored, w.ui.current_team);
        Assert.Equal(inMemory, LevelControl.ToText(w.lc.currentTeam));
        Assert.Contains(w.log.lines, l => l.message.Contains("no formation entry on cell 3 to delete"));
        // The unit leaves the arena even though there was no entry to delete.
        Assert.DoesNotContain(stray, w.lc.allies);
    }

    private static Ally Runner(ArenaWorld w, evolution tier = e2)
    {
        // The tier's number is the index of its prefab, so e2 takes the second one.
        var go = w.world.Instantiate(w.lc.animal_evolutions[(int)tier], new Vector3(0f, 0f, -12f), Quaternion.Identity);
        var a = go.GetComponent<Ally>()!;
        a.is_running = true; // still the runner's: no arena entry of its own
        return a;
    }

    /// <summary>
    /// Cell 2 is taken, which leaves 0, 1, 3 and so on. Level 0 takes the second of these, cell 1,
    /// and level 1 the third, cell 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] // the second free cell
    [InlineData(1, 3)] // the third
    public void A_runner_arrival_takes_its_cell_by_level_and_is_recorded_without_a_spawn(int levelUnlock, int cell)
    {
        using var w = new ArenaWorld(levelUnlock: levelUnlock, team: ArenaWorld.Team((animal, e1, 2)), coins: 10);
        var (animals, humans) = (w.ui.animal_spawn_count, w.ui.human_spawn_count);
        var a = Runner(w);

        Assert.True(w.lc.MoveRunningAllyToBattle(a));

        // The entry is written before the walk starts, so the cell is claimed while the unit is
        // still on its way.
        Assert.Equal(Json((0, 0, 2), (0, 1, cell)), w.ui.current_team);
        Assert.Equal((animals, humans), (w.ui.animal_spawn_count, w.ui.human_spawn_count));
        Assert.Contains(a, w.lc.allies);
        var home = w.lc.grid!.grids[cell];
        Assert.Same(home, a.grid);
        // 5 units a second: the walk from z = -12 takes well under 3 s.
        var seconds = Vector3.Distance(new Vector3(0f, 0f, -12f), home.position) / LevelControl.ArrivalSpeed;
        // Stops about six frames short of the computed arrival; the 12 frames below end about six
        // past it. A walk that is too fast fails the first check, one that is too slow the second.
        w.world.Step((int)(seconds * 60f) - 6, ArenaWorld.Frame);
        Assert.NotEqual(home.position, a.transform.position);
        w.Step(12);
        Assert.True(Vector3.Distance(home.position, a.transform.position) < 1e-4f);
    }

    [Fact]
    public void The_last_free_cell_hides_the_shop_and_a_full_grid_turns_the_runner_away()
    {
        // Cells 0 to 13 are taken, so cell 14 is the only one left for the first runner.
        var team = ArenaWorld.Team([.. Enumerable.Range(0, 14).Select(i => (animal, e1, i))]);
        using var w = new ArenaWorld(levelUnlock: 5, team: team, coins: 10);
        Assert.False(w.lc.txt_all_positio_filled!.activeSelf);
        Assert.True(w.lc.MoveRunningAllyToBattle(Runner(w)));
        Assert.True(w.lc.txt_all_positio_filled.activeSelf);
        Assert.Contains("\"index_pos\":14}]}", w.ui.current_team);
        var text = w.ui.current_team;

        // A refusal returns false and leaves both the record and the list of allies unchanged.
        Assert.False(w.lc.MoveRunningAllyToBattle(Runner(w)));
        Assert.Equal(text, w.ui.current_team);
        Assert.Equal(15, w.lc.allies.Count);
    }
}
