/*
 * Guards the stat and level tables: the shipped files match the generator, each load can be edited
 * without touching the next, broken JSON gives way to the generated tables, and the generated
 * balance keeps its growth rules. Tests that load or parse pass in a logger over a memory sink and
 * read the sink afterwards: no lines means the data was accepted, one line means the fallback was
 * used. Whole tables are compared as JSON text, which checks them by value.
 */
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;

namespace RallyMerge.Game.Tests.Content;

public class GameDataTests
{
    /// <summary>
    /// Makes a new pair on each call, so a test sees only the lines its own loads and parses have
    /// logged.
    /// </summary>
    private static (Logger log, MemoryLogSink sink) Log()
    {
        var sink = new MemoryLogSink();
        return (new Logger(sink), sink);
    }

    [Fact]
    public void Shipped_files_are_what_the_generator_writes()
    {
        var (log, sink) = Log();
        // Run tools/RallyMerge.ContentGen after changing the generator.
        Assert.Equal(GameData.StatsJson(), GameData.ReadResource(GameData.StatsResource, log));
        Assert.Equal(GameData.LevelsJson(), GameData.ReadResource(GameData.LevelsResource, log));
        var stats = GameData.LoadStats(log);
        var levels = GameData.LoadLevels(log);
        // The fallback tables equal the shipped ones, so only the silent log shows that the files
        // themselves were accepted.
        Assert.Empty(sink.lines);
        Assert.Equal(GameData.LevelCount, levels.levels.Count);
        Assert.Equal(GameData.GeneratedStats().animal_levels[14].hp, stats.animal_levels[14].hp);
    }

    [Fact]
    public void A_caller_editing_its_loaded_tables_changes_no_later_load()
    {
        var (log, sink) = Log();
        var levels = GameData.LoadLevels(log);
        var stats = GameData.LoadStats(log);
        // The edits reach different depths: a nested list, a field of a row, and the outer lists
        // themselves. A copy that shared any of these with later loads would be caught.
        levels.levels[0].enemies.Clear();
        levels.levels[1].name = "edited";
        levels.levels.RemoveAt(99);
        stats.animal_levels[0].hp = -1;
        stats.human_levels.Clear();

        var again = GameData.LoadLevels(log);
        var statsAgain = GameData.LoadStats(log);
        Assert.Equal(GameData.LevelsJson(), JsonUtility.ToJson(again));
        Assert.Equal(GameData.StatsJson(), JsonUtility.ToJson(statsAgain));
        Assert.NotSame(again, GameData.LoadLevels(log));
        // The inner lists are checked too, since a new outer object could still share them.
        Assert.NotSame(again.levels[0].enemies, GameData.LoadLevels(log).levels[0].enemies);
        Assert.Empty(sink.lines);
    }

    /// <summary>
    /// Each row pairs a broken text with the start of its log message. The damage of 20,000,000
    /// times 15 x 15 is 4.5 billion, beyond int.MaxValue.
    /// </summary>
    public static TheoryData<string, string> BrokenStats => new()
    {
        { "{\"human_levels\":[", "unit_stats.json does not parse" },
        { "{\"human_levels\":[{\"damage\":1,\"hp\":1}],\"animal_levels\":[]}", "unit_stats.json: human_levels needs 15 rows, has 1" },
        { Rows(hp: 0), "unit_stats.json: human_levels[3] needs positive hp and damage" },
        { Rows(damage: 20_000_000), "unit_stats.json: human_levels[3] damage 20000000 is too large for the hit income" },
    };

    /// <summary>
    /// Spoils only row 3 of an otherwise generated table, so the one complaint must be about
    /// human_levels[3], counted from 0.
    /// </summary>
    private static string Rows(int hp = 10, int damage = 10)
    {
        var stats = GameData.GeneratedStats();
        stats.human_levels[3] = new dic_item { hp = hp, damage = damage };
        return JsonUtility.ToJson(stats);
    }

    [Theory]
    [MemberData(nameof(BrokenStats))]
    public void A_broken_stat_table_falls_back_to_the_built_in_one_with_a_log_line(string json, string message)
    {
        var (log, sink) = Log();
        var stats = GameData.ParseStats(json, log);
        var line = Assert.Single(sink.lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.StartsWith(message, line.message);
        // The whole table is replaced, not just the bad row: valid rows from the broken input are
        // dropped as well.
        Assert.Equal(JsonUtility.ToJson(GameData.GeneratedStats()), JsonUtility.ToJson(stats));
    }

    /// <summary>
    /// Tiers are stored from 0, so evolution 15 is one past e15, the last one. Messages count
    /// levels from 1, unlike the row index in the stat messages.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { "not json", "levels.json does not parse" },
        { "{\"levels\":[]}", "levels.json: no levels" },
        { Level(16), "levels.json: level 2 lists 16 enemies (the arena has 15 slots)" },
        { "{\"levels\":[{\"name\":\"x\",\"enemies\":[{\"animal_type\":0,\"evolution\":15}]}]}", "levels.json: level 1 has an enemy of an unknown family or tier" },
        { "{\"levels\":[{\"name\":\"x\",\"enemies\":[{\"animal_type\":2,\"evolution\":0}]}]}", "levels.json: level 1 has an enemy of an unknown family or tier" },
    };

    /// <summary>
    /// Changes the second level only, hence "level 2" in the message. The default enemies are valid
    /// ones, as the test with 15 of them shows, so their number alone decides the outcome.
    /// </summary>
    private static string Level(int enemies)
    {
        var data = GameData.GeneratedLevels();
        data.levels[1].enemies = Enumerable.Range(0, enemies).Select(_ => new enemy_data()).ToList();
        return JsonUtility.ToJson(data);
    }

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_list_falls_back_to_the_built_in_one_with_a_log_line(string json, string message)
    {
        var (log, sink) = Log();
        var levels = GameData.ParseLevels(json, log);
        var line = Assert.Single(sink.lines);
        Assert.StartsWith(message, line.message);
        Assert.Equal(GameData.LevelsJson(), JsonUtility.ToJson(levels));
    }

    /// <summary>
    /// Together with the 16-enemy row above, this pins the limit from both sides.
    /// </summary>
    [Fact]
    public void Fifteen_enemies_is_still_a_valid_level()
    {
        var (log, sink) = Log();
        var levels = GameData.ParseLevels(Level(15), log);
        Assert.Empty(sink.lines);
        Assert.Equal(15, levels.levels[1].enemies.Count);
    }

    [Fact]
    public void Rosters_grow_in_number_and_tier_and_never_overfill_the_arena()
    {
        var levels = GameData.GeneratedLevels().levels;
        Assert.Equal(100, levels.Count);
        // An e1 weighs 1 and an e4 weighs 8, so two units of one tier weigh as much as the unit
        // they merge into.
        var strength = levels.Select(l => l.enemies.Sum(e => Math.Pow(2, (int)e.evolution))).ToList();
        for (var i = 0; i < levels.Count; i++)
        {
            Assert.InRange(levels[i].enemies.Count, 1, GameData.EnemySlots);
            if (i == 0)
                continue;
            Assert.True(levels[i].enemies.Count >= levels[i - 1].enemies.Count, $"level {i + 1} has fewer enemies than the one before");
            Assert.True(levels[i].enemies.Max(e => e.evolution) >= levels[i - 1].enemies.Max(e => e.evolution), $"level {i + 1} tops out lower than the one before");
            // Strength in tier-1 units (a tier doubles hp and damage): never a step back of more than a tenth.
            Assert.True(strength[i] >= 0.9 * strength[i - 1], $"level {i + 1} is much easier than level {i}");
        }
        // Compares level 100 with level 10, so that growth which satisfies each single step cannot
        // stay almost flat overall.
        Assert.True(strength[99] > 100 * strength[9]);
    }

    [Fact]
    public void Each_milestone_level_brings_its_new_enemy_kind()
    {
        var levels = GameData.GeneratedLevels().levels;
        for (var k = 0; k < LevelProgress.Milestones.Length; k++)
        {
            // EnemyKinds and Milestones are matched by index, so they must stay in the same order.
            var (family, tier, level) = GameData.EnemyKinds[k];
            Assert.Equal(LevelProgress.Milestones[k], level);
            bool Has(int l) => levels[l - 1].enemies.Any(e => e.animal_type == family && e.evolution == tier);
            Assert.True(Has(level), $"milestone level {level} lacks {family} {tier}");
            // Range yields levels 1 to level - 1: for a milestone at 5 it checks 1 to 4, and for
            // one at 1 it checks nothing.
            Assert.DoesNotContain(Enumerable.Range(1, level - 1), Has);
            // The newcomer leads the roster, so it stands on the first slot.
            Assert.Equal((family, tier), (levels[level - 1].enemies[0].animal_type, levels[level - 1].enemies[0].evolution));
        }
    }

    [Fact]
    public void A_merge_always_doubles_the_stats_and_the_income_never_wraps()
    {
        var stats = GameData.GeneratedStats();
        foreach (var rows in new[] { stats.animal_levels, stats.human_levels })
        {
            Assert.Equal(AnimalLevelData.TierCount, rows.Count);
            for (var t = 1; t < rows.Count; t++)
            {
                // The cast avoids integer division, and the band leaves room for whole-number
                // rounding: 10 to 21 passes, 10 to 18 does not.
                Assert.InRange(rows[t].hp / (double)rows[t - 1].hp, 1.9, 2.1);
                Assert.InRange(rows[t].damage / (double)rows[t - 1].damage, 1.9, 2.1);
            }
            // The last row is the largest, as every step above grows. Widening to long first keeps
            // the check itself from wrapping; damage must stay below about 9.5 million.
            Assert.True((long)rows[^1].damage * 15 * 15 < int.MaxValue);
        }
    }
}
