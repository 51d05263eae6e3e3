/*
 * Checks how LevelControl builds an arena from a stored profile and how it starts the battle. Each
 * test builds an ArenaWorld whose arguments set the unlocked level, formation, coins and roster,
 * then reads the outcome through w.lc and the profile values in w.ui. Loading has finished when
 * the constructor returns, so only the tests about starting call StartBattle and only the camera
 * test steps frames. The unlocked level is zero-based while captions are one-based: levelUnlock 6
 * is played as level 7.
 */
using System.Numerics;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Arena;

/// <summary>
/// xUnit runs classes of one collection one after another, so this class does not overlap with the
/// shop test classes that carry the same collection name.
/// </summary>
[Collection("Statics")]
public class LevelControlTests
{
    [Fact]
    public void A_new_player_gets_one_tier_one_animal_on_cell_2_and_the_record_says_so()
    {
        using var w = new ArenaWorld();
        var ally = Assert.Single(w.lc.allies);
        Assert.Equal(animal, ally.animalType);
        Assert.Equal(e1, ally.evolution);
        Assert.Equal(2, w.lc.grid!.IndexOf(ally.grid));
        Assert.Equal(ArenaLayout.CellPosition(2), ally.transform.position);
        // The record stores enum values as numbers, and both animal and e1 are written as 0. The
        // cell is stored by its index in the grid, not by its position.
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", w.ui.current_team);
        Assert.Equal(1, w.ui.animal_spawn_count);
        // Level 1 of a new player: the shop hidden, only its first child kept, prices not computed.
        Assert.False(w.lc.start_ui!.activeSelf);
        Assert.True(w.lc.start_ui.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(w.lc.start_ui.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(0, w.lc.price_animal);
    }

    [Fact]
    public void A_saved_formation_is_rebuilt_unit_for_unit_and_cell_for_cell_without_touching_the_record()
    {
        // The cells are deliberately out of order (7, 0, 14): a rebuild that sorted or renumbered
        // the units would no longer match the text compared below.
        var team = ArenaWorld.Team((human, e3, 7), (animal, e5, 0), (animal, e1, 14));
        using var w = new ArenaWorld(levelUnlock: 4, team: team, coins: 100);
        var text = w.ui.current_team;
        Assert.Equal(3, w.lc.allies.Count);
        Assert.Equal(e3, w.AllyOn(7).evolution);
        Assert.Equal(human, w.AllyOn(7).animalType);
        Assert.Equal(e5, w.AllyOn(0).evolution);
        Assert.Equal(e1, w.AllyOn(14).evolution);
        Assert.Equal(LevelControl.ToText(team), text);
        // Rebuilding saved units does not count as placing new ones. The counter feeds the price
        // formula, so counting them here would raise prices on every load.
        Assert.Equal(0, w.ui.animal_spawn_count);
        Assert.True(w.lc.price_animal > 0); // prices refreshed for a player past the first unit
    }

    [Fact]
    public void Stored_text_that_does_not_parse_is_kept_aside_and_the_player_starts_afresh()
    {
        // The text breaks off inside its first entry, so parsing fails. The raw text must survive
        // under its own key, and the player then gets the same single animal on cell 2 as a new
        // player.
        using var w = new ArenaWorldWithText("{\"positions\":[{\"type\":0,");
        Assert.Equal("{\"positions\":[{\"type\":0,", w.w.world.prefs.GetString(LevelControl.UnreadableTeamKey, ""));
        Assert.Contains(w.w.log.lines, l => l.message.Contains("current_team does not parse"));
        Assert.Single(w.w.lc.allies);
        Assert.Equal(2, w.w.lc.grid!.IndexOf(w.w.lc.allies[0].grid));
    }

    private sealed class ArenaWorldWithText : IDisposable
    {
        public readonly ArenaWorld w;

        public ArenaWorldWithText(string text)
        {
            // The formation text goes straight into the profile, as a damaged store would hold it.
            var team = new current_team();
            // The text must be in the preferences before the arena loads, because the formation is
            // read while the ArenaWorld is being constructed.
            w = new ArenaWorld(team: team, preload: world => world.prefs.SetString(ProfileKeys.current_team, text));
        }

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// Level 2 is the first with a shop: 0 and 1 cover the two levels without it, and 40 shows that
    /// it stays. The caption adds one, so 2 reads LEVEL 3/100.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1/100", false)]
    [InlineData(1, "LEVEL 2/100", false)]
    [InlineData(2, "LEVEL 3/100", true)]
    [InlineData(40, "LEVEL 41/100", true)]
    public void The_caption_and_its_mirror_and_the_shop_follow_the_level(int level, string caption, bool shop)
    {
        var team = ArenaWorld.Team((animal, e1, 2), (animal, e1, 3));
        // As the level loads: after the run the level-2 lesson brings the shop row back for its purchase.
        using var w = new ArenaWorld(levelUnlock: level, team: team, coins: 50, runDone: false);
        Assert.Equal(caption, w.lc.txt_level!.text);
        Assert.Equal(caption, w.lc.txt_level.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(shop, w.lc.start_ui!.activeSelf);
        Assert.Equal(shop, w.lc.new_map_progress!.activeSelf);
    }

    [Fact]
    public void Level_7_shows_the_strip_between_milestones_6_and_10()
    {
        // Icons are indexed by milestone. Level 7 lies between milestone 6 at index 2 and
        // milestone 10 at index 3, hence pre_enemies[2] and next_enemies[3].
        using var w = new ArenaWorld(levelUnlock: 6, team: ArenaWorld.Team((animal, e2, 2)), coins: 10);
        var lc = w.lc;
        Assert.True(lc.pre_enemies[2].activeSelf);
        Assert.True(lc.next_enemies[3].activeSelf);
        Assert.Single(lc.pre_enemies, g => g.activeSelf);
        // The gap 10 − 6 = 4 selects the offset 89, negative for the previous icon and positive
        // for the next. Only X is under test, so Y is compared with itself.
        Assert.Equal(new Vector2(-89f, lc.rect_pre_enemy!.anchoredPosition.Y), lc.rect_pre_enemy.anchoredPosition);
        Assert.Equal(89f, lc.rect_next_enemy!.anchoredPosition.X);
        // A marker's first child is its tick. The markers stand for levels 6, 7, 8 and 9, so at
        // level 7 the first two are ticked, the second in the colour of the current level.
        bool Tick(int i) => lc.level_checks[i].GetChild(0).gameObject.activeSelf;
        Assert.All(lc.level_checks, m => Assert.True(m.gameObject.activeSelf));
        Assert.True(Tick(0));
        Assert.True(Tick(1));
        Assert.False(Tick(2));
        Assert.False(Tick(3));
        Assert.Equal(LevelControl.CurrentMarker, lc.level_checks[1].GetChild(0).gameObject.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Late_levels_show_no_marker()
    {
        // Level 51 is past the last milestone, so previous and next are both index 14 and no gap
        // is left for markers to fill.
        using var w = new ArenaWorld(levelUnlock: 50, team: ArenaWorld.Team((animal, e2, 2)), coins: 10);
        Assert.All(w.lc.level_checks, m => Assert.False(m.gameObject.activeSelf));
        Assert.True(w.lc.pre_enemies[14].activeSelf);
        Assert.True(w.lc.next_enemies[14].activeSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(31, 10)]
    [InlineData(99, 10)]
    public void The_map_is_chosen_by_the_band_of_three_levels(int level, int map)
    {
        using var w = new ArenaWorld(levelUnlock: level, team: ArenaWorld.Team((animal, e2, 2)), coins: 10);
        // The closing underscore matters: without it the prefix map_1 would also accept map_10.
        // The index is the level divided by 3 in whole numbers, capped at 10, so 5 gives 1 and 99
        // gives 10 instead of 33.
        Assert.StartsWith($"map_{map}_", w.lc.levelobj!.current_map!.name);
    }

    [Fact]
    public void The_roster_fills_the_slots_in_order_with_stats_from_the_table()
    {
        var levels = ArenaWorld.Levels([(animal, e2), (human, e4), (animal, e1)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((animal, e2, 2)), coins: 10);
        var enemies = w.lc.enemies;
        Assert.Equal(3, enemies.Count);
        for (var k = 0; k < 3; k++)
            Assert.Equal(ArenaLayout.SlotPosition(k), enemies[k].transform.position);
        Assert.Equal((human, e4), (enemies[1].animalType, enemies[1].evolution));
        var stats = w.lc.animal_level_data!.getData(human, e4);
        Assert.Equal(stats.hp, enemies[1].hp);
        Assert.Equal(stats.damage, enemies[1].damage);
        // The attack duration is checked against a shared constant, unlike hp and damage, which
        // come from the table row for the unit's family and tier.
        Assert.Equal(AnimalLevelData.AttackDuration, enemies[1].attack_dur);
    }

    [Fact]
    public void Starting_without_an_ally_explains_and_changes_nothing()
    {
        using var w = new ArenaWorld(team: ArenaWorld.Team((animal, e2, 2)), coins: 10);
        var ally = w.lc.allies[0];
        // Emptying the list leaves the unit itself in the arena, so its has_started_attack can
        // still be read after the refused start.
        w.lc.allies.Clear();
        w.lc.StartBattle();
        Assert.Equal("Drop an ally", w.ui.lastToast);
        Assert.False(w.lc.battle_started);
        Assert.False(ally.has_started_attack);
    }

    [Fact]
    public void Starting_arms_every_unit_hides_the_shop_and_the_grid_and_moves_the_camera_to_the_fight_in_1_s()
    {
        var levels = ArenaWorld.Levels([(animal, e1), (human, e2)]);
        using var w = new ArenaWorld(levelUnlock: 0, levels: levels, team: ArenaWorld.Team((animal, e2, 2), (human, e1, 4)), coins: 10);
        w.lc.StartBattle();
        Assert.True(w.lc.battle_started);
        Assert.All(w.lc.allies, a => Assert.Equal(a.hp, a.current_hp));
        Assert.All(w.lc.enemies, e => Assert.Equal(e.hp, e.current_hp));
        Assert.False(w.lc.start_ui!.activeSelf);
        Assert.False(w.lc.grid!.grid_obj!.activeSelf);
        Assert.False(w.lc.btn_delete!.activeSelf);
        var cam = Engine.Rendering.Camera.Main(w.world)!.transform;
        // After 30 steps the camera must still be on its way, and after 61 in total it must have
        // arrived. The two checks bracket the move, so neither a jump nor a slower move passes.
        w.Step(30);
        Assert.NotEqual(LevelControl.BattleCameraPosition, cam.position);
        w.Step(31);
        Assert.True(Vector3.Distance(LevelControl.BattleCameraPosition, cam.position) < 1e-3f);
        Assert.Equal(60f, cam.eulerAngles.X, 2);
    }

    [Fact]
    public void A_second_press_of_start_heals_nobody()
    {
        var levels = ArenaWorld.Levels([(animal, e1)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((animal, e2, 2)), coins: 10);
        w.lc.StartBattle();
        var ally = w.lc.allies[0];
        // Without this damage current_hp would equal hp, and a second start that refilled it would
        // go unnoticed.
        ally.TakeDamage(5, false);
        var hp = ally.current_hp;
        w.lc.StartBattle();
        Assert.Equal(hp, ally.current_hp);
        Assert.False(w.lc.btn_start!.activeSelf);
    }
}
