/*
 * Spawns units straight onto grid cells and steps the world frame by frame to pin down how they
 * enter: when they join the allies, which collider is on, how they grow and how their deaths
 * sound. Each test builds its own ArenaWorld and spawns through LevelControl. A spawned unit has
 * not joined when SpawnAlly returns, so the number of steps before an assertion is part of what is
 * tested.
 */
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Combat;

[Collection("Statics")]
public class ArenaEntryTests
{
    [Fact]
    public void A_unit_spawned_on_a_cell_shows_its_bar_joins_the_allies_and_lands_a_frame_after_its_first()
    {
        using var w = new ArenaWorld(team: ArenaWorld.Team((animal, e2, 2)), coins: 5);
        var ally = w.lc.SpawnAlly(w.lc.grid!.grids[9], e4, human, true, false, false)!;
        // The bar's root lies two levels above the fill image.
        var bar = ally.hp_fill!.transform.parent!.parent!.gameObject;
        Assert.False(bar.activeSelf);
        w.Step(); // first frame: the entry starts
        Assert.True(ally.goto_battle);
        Assert.DoesNotContain(ally, w.lc.allies);
        w.Step();
        Assert.Contains(ally, w.lc.allies);
        Assert.True(bar.activeSelf);
        Assert.Equal("fly_down", ally.anim!.GetCurrentStateName());
        Assert.Equal(Layers.Ally, ally.gameObject.layer);
        var boxes = ally.gameObject.GetComponents<BoxCollider>();
        Assert.True(boxes[0].enabled);
        Assert.False(boxes[1].enabled);
        // The record gained its entry and the family's counter went up.
        Assert.EndsWith("{\"type\":1,\"evolution\":3,\"index_pos\":9}]}", w.ui.current_team);
        // The entry above reads type 1, evolution 3, index 9 for a human e4 on cell 9: enum values
        // are written as numbers, evolutions counting from zero.
        Assert.Equal(1, w.ui.human_spawn_count);
    }

    [Fact]
    public void A_spawn_grows_in_from_a_fifth_of_its_size_and_a_merge_result_starts_full_size()
    {
        using var w = new ArenaWorld(team: ArenaWorld.Team((animal, e2, 2)), coins: 5);
        var grown = w.lc.SpawnAlly(w.lc.grid!.grids[5], e1, animal, false, false, false)!;
        var merged = w.lc.SpawnAlly(w.lc.grid.grids[6], e1, animal, false, false, true)!;
        // The merge result is already full size, so it serves as the yardstick for the other unit;
        // both are read before any frame passes.
        var full = merged.body!.localScale;
        Assert.Equal(full * 0.2f, grown.body!.localScale);
        w.Step(40);
        Assert.Equal(full, grown.body.localScale);
    }

    [Fact]
    public void A_unit_spawned_into_a_running_fight_keeps_its_fighting_collider()
    {
        using var w = new ArenaWorld(levels: ArenaWorld.Levels([(animal, e1)]), team: ArenaWorld.Team((animal, e2, 2)), coins: 5);
        // The fight must begin before the spawn, as the unit is to enter with box 1 on and box 0
        // off, the reverse of a unit landing at the shop.
        w.lc.StartBattle();
        var ally = w.lc.SpawnAlly(w.lc.grid!.grids[12], e1, animal, true, true, false)!;
        w.Step(3);
        var boxes = ally.gameObject.GetComponents<BoxCollider>();
        Assert.False(boxes[0].enabled);
        Assert.True(boxes[1].enabled);
        Assert.True(ally.has_started_attack);
    }

    [Fact]
    public void A_burst_of_running_deaths_sounds_once()
    {
        using var w = new ArenaWorld(team: ArenaWorld.Team((animal, e2, 2)), coins: 5);
        var runners = Enumerable.Range(0, 3).Select(i => w.lc.SpawnAlly(w.lc.grid!.grids[5 + i], e1, animal, false, false, false)!).ToList();
        w.Step(60);
        var sounds = 0;
        // Counts only the running death clip, so other sounds cannot disturb the total.
        Game.Progression.SoundControl.instance!.onShot = (_, clip, _) => sounds += clip.name == "dead_running" ? 1 : 0;
        foreach (var r in runners)
        {
            // All three die with no step between them, so the burst falls within a single frame.
            r.is_running = true;
            r.Dead();
        }
        Assert.Equal(1, sounds);
        // Forty frames later the next running death is heard again, taking the total from 1 to 2.
        w.Step(40);
        var late = w.lc.SpawnAlly(w.lc.grid!.grids[11], e1, animal, false, false, false)!;
        late.is_running = true;
        late.Dead();
        Assert.Equal(2, sounds);
    }
}
