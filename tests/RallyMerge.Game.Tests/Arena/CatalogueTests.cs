/*
 * Checks that unit stats are read from the level table by family and tier, first on a small
 * hand-made table, then by comparing an ally with an enemy in an arena.
 */
using RallyMerge.Game.Arena;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Arena;

[Collection("Statics")]
public class CatalogueTests
{
    private static AnimalLevelData Table()
    {
        var t = new AnimalLevelData();
        for (var i = 0; i < AnimalLevelData.TierCount; i++)
        {
            // Values grow with the row and differ by family, so a stat reveals its source: e3 is
            // row 2, giving 102 and 12 here.
            t.animal_levels.Add(new dic_item { hp = 100 + i, damage = 10 + i });
            t.human_levels.Add(new dic_item { hp = 200 + i, damage = 20 + i });
        }
        return t;
    }

    /// <summary>
    /// Family value 7 falls back to the animal rows: e15 is row 14, so 100 + 14 and 10 + 14.
    /// </summary>
    [Theory]
    [InlineData(human, e3, 202, 22)]
    [InlineData(animal, e3, 102, 12)]
    [InlineData((animal_type)7, e15, 114, 24)]
    public void A_row_is_read_by_family_and_tier_with_the_fixed_interval_and_speed(animal_type family, evolution tier, int hp, int damage)
    {
        var s = Table().getData(family, tier);
        Assert.Equal(new UnitStats(hp, damage, 1.3333334f, 3f), s);
    }

    [Fact]
    public void An_ally_and_an_enemy_of_one_family_and_tier_get_the_same_stats()
    {
        var levels = ArenaWorld.Levels([(human, e6)]);
        using var w = new ArenaWorld(levels: levels, team: ArenaWorld.Team((human, e6, 2)), coins: 5);
        var a = w.lc.allies[0];
        var e = w.lc.enemies[0];
        Assert.Equal((a.hp, a.damage, a.attack_dur, a.move_speed), (e.hp, e.damage, e.attack_dur, e.move_speed));
        Assert.Equal(w.lc.animal_level_data!.getData(human, e6).hp, a.hp);
    }
}
