using System.Reflection;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Content;

/// <summary>
/// The two data assets, read from the JSON files shipped in content/data. A file that is missing, does
/// not parse or breaks a limit is logged and replaced by the tables generated in code, so a bad edit
/// never stops the game.
/// </summary>
public static class GameData
{
    public const string StatsResource = "unit_stats.json";
    public const string LevelsResource = "levels.json";

    /// <summary>Enemy slots of the arena: no level may list more enemies.</summary>
    public const int EnemySlots = 15;

    public const int LevelCount = 100;

    public static AnimalLevelData LoadStats(Logger log) =>
        Validate(ReadResource<AnimalLevelData>(StatsResource, log), log) ?? GeneratedStats();

    public static LevelData LoadLevels(Logger log) =>
        Validate(ReadResource<LevelData>(LevelsResource, log), log) ?? GeneratedLevels();

    public static AnimalLevelData? Validate(AnimalLevelData? stats, Logger log)
    {
        if (stats is null)
            return null;
        foreach (var (name, rows) in new[] { ("human_levels", stats.human_levels), ("animal_levels", stats.animal_levels) })
        {
            if (rows is null || rows.Count < AnimalLevelData.TierCount)
            {
                log.Error($"{StatsResource}: {name} needs {AnimalLevelData.TierCount} rows, has {rows?.Count ?? 0}; using the built-in table");
                return null;
            }
            for (var i = 0; i < rows.Count; i++)
            {
                if (rows[i] is null || rows[i].hp <= 0 || rows[i].damage <= 0)
                {
                    log.Error($"{StatsResource}: {name}[{i}] needs positive hp and damage; using the built-in table");
                    return null;
                }
            }
        }
        return stats;
    }

    public static LevelData? Validate(LevelData? data, Logger log)
    {
        if (data?.levels is null || data.levels.Count == 0)
        {
            if (data is not null)
                log.Error($"{LevelsResource}: no levels; using the built-in list");
            return null;
        }
        for (var i = 0; i < data.levels.Count; i++)
        {
            var enemies = data.levels[i]?.enemies;
            if (enemies is null || enemies.Count > EnemySlots)
            {
                log.Error($"{LevelsResource}: level {i + 1} lists {enemies?.Count.ToString() ?? "no"} enemies (the arena has {EnemySlots} slots); using the built-in list");
                return null;
            }
            foreach (var e in enemies)
            {
                if (e is null || !Enum.IsDefined(e.animal_type) || !Enum.IsDefined(e.evolution))
                {
                    log.Error($"{LevelsResource}: level {i + 1} has an enemy of an unknown family or tier; using the built-in list");
                    return null;
                }
            }
        }
        return data;
    }

    private static T? ReadResource<T>(string name, Logger log) where T : class
    {
        var asm = Assembly.GetExecutingAssembly();
        var resource = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("." + name, StringComparison.Ordinal));
        if (resource is null)
        {
            log.Error($"{name} is missing from the game data; using the built-in table");
            return null;
        }
        using var stream = asm.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        if (!JsonUtility.TryFromJson<T>(reader.ReadToEnd(), out var value) || value is null)
        {
            log.Error($"{name} does not parse; using the built-in table");
            return null;
        }
        return value;
    }

    /// <summary>
    /// Hit points and damage both grow 2.4x per tier and an equal fight takes six hits, so one unit of the
    /// next tier beats two of its own with a third of its health left (see content/data/README.md).
    /// Humans trade a fifth of the hit points for a quarter more damage. The top damage stays far below
    /// the 32-bit limit of the hit income (3.2M x 15 x 15 = 7.2e8).
    /// </summary>
    public static AnimalLevelData GeneratedStats()
    {
        var stats = new AnimalLevelData();
        for (var t = 0; t < AnimalLevelData.TierCount; t++)
        {
            var hp = 72.0 * Math.Pow(2.4, t);
            var dmg = 12.0 * Math.Pow(2.4, t);
            stats.animal_levels.Add(new dic_item { hp = Round(hp), damage = Round(dmg) });
            stats.human_levels.Add(new dic_item { hp = Round(hp * 0.8), damage = Round(dmg * 1.25) });
        }
        return stats;
    }

    /// <summary>Levels whose rosters grow in number and tier; the newest tier opens at its milestone level.</summary>
    public static LevelData GeneratedLevels()
    {
        var data = new LevelData();
        for (var l = 1; l <= LevelCount; l++)
        {
            var top = LevelProgress.Milestones.Count(m => m <= l); // tiers open so far, 1..15
            var count = Math.Min(EnemySlots, 1 + (l + 1) / 3);
            var lv = new level { name = $"Level {l}" };
            for (var i = 0; i < count; i++)
            {
                // The front of the roster carries the newest tier; the rest trail one to three tiers behind.
                var tier = Math.Clamp(top - 1 - (i == 0 ? 0 : 1 + (i + l) % 3), 0, 14);
                var family = (i + l) % 3 == 2 ? animal_type.human : animal_type.animal;
                lv.enemies.Add(new enemy_data { animal_type = family, evolution = (evolution)tier });
            }
            data.levels.Add(lv);
        }
        return data;
    }

    private static int Round(double v)
    {
        // Round to two significant figures so the dictionary shows tidy numbers.
        if (v < 100)
            return (int)Math.Round(v);
        var mag = Math.Pow(10, Math.Floor(Math.Log10(v)) - 1);
        return (int)(Math.Round(v / mag) * mag);
    }
}
