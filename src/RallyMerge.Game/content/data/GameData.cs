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

    // The shipped files never change while the game runs, but every level build asks for both: each
    // is parsed once and every caller gets its own copy, so a caller that edits its tables changes
    // no later build. Only a clean read is kept; a bad one is read (and logged) again every time.
    private static AnimalLevelData? s_stats;
    private static LevelData? s_levels;

    public static AnimalLevelData LoadStats(Logger log) => LoadKept(ref s_stats, StatsResource, ParseStats, Copy, log);

    public static LevelData LoadLevels(Logger log) => LoadKept(ref s_levels, LevelsResource, ParseLevels, Copy, log);

    private static T LoadKept<T>(ref T? kept, string resource, Func<string?, Logger, T> parse, Func<T, T> copy, Logger log)
        where T : class
    {
        if (Volatile.Read(ref kept) is { } known)
            return copy(known);
        var lines = new MemoryLogSink();
        var heard = new Logger(lines);
        var read = parse(ReadResource(resource, heard), heard);
        if (PassOn(lines, log))
            Volatile.Write(ref kept, copy(read));
        return read;
    }

    /// <summary>Hands the read's log lines to the caller's log; true when there were none.</summary>
    private static bool PassOn(MemoryLogSink lines, Logger log)
    {
        foreach (var (level, message) in lines.lines)
            log.Log(level, message);
        return lines.lines.Count == 0;
    }

    private static AnimalLevelData Copy(AnimalLevelData d) => new()
    {
        human_levels = d.human_levels.ConvertAll(r => new dic_item { damage = r.damage, hp = r.hp }),
        animal_levels = d.animal_levels.ConvertAll(r => new dic_item { damage = r.damage, hp = r.hp }),
    };

    private static LevelData Copy(LevelData d) => new()
    {
        AnimalLevelData = d.AnimalLevelData is { } stats ? Copy(stats) : null,
        levels = d.levels.ConvertAll(l => new level
        {
            name = l.name,
            enemies = l.enemies.ConvertAll(e => new enemy_data { animal_type = e.animal_type, evolution = e.evolution }),
        }),
    };

    /// <summary>The stat table from its JSON text; the built-in table when the text is missing, unreadable or out of range.</summary>
    public static AnimalLevelData ParseStats(string? json, Logger log) =>
        Validate(Parse<AnimalLevelData>(json, StatsResource, log), log) ?? GeneratedStats();

    /// <summary>The level list from its JSON text; the built-in list when the text is missing, unreadable or out of range.</summary>
    public static LevelData ParseLevels(string? json, Logger log) =>
        Validate(Parse<LevelData>(json, LevelsResource, log), log) ?? GeneratedLevels();

    /// <summary>The text of the shipped data files, as the content generator writes them.</summary>
    public static string StatsJson() => JsonUtility.ToJson(GeneratedStats());

    public static string LevelsJson() => JsonUtility.ToJson(GeneratedLevels());

    /// <summary>The shipped text of a data file; null (with a log line) when it is missing.</summary>
    public static string? ReadResource(string name, Logger log)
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
        return reader.ReadToEnd();
    }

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
                // The hit income multiplies damage by both best tiers in 32 bits: keep it from wrapping.
                if ((long)rows[i].damage * AnimalLevelData.TierCount * AnimalLevelData.TierCount > int.MaxValue)
                {
                    log.Error($"{StatsResource}: {name}[{i}] damage {rows[i].damage} is too large for the hit income; using the built-in table");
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

    private static T? Parse<T>(string? json, string name, Logger log) where T : class
    {
        if (json is null)
            return null;
        if (!JsonUtility.TryFromJson<T>(json, out var value, out var error) || value is null)
        {
            log.Error($"{name} does not parse ({error}); using the built-in table");
            return null;
        }
        return value;
    }

    /// <summary>
    /// Damage of a tier-1 unit; every tier doubles it exactly. Hit points are six hits' worth, so this
    /// number changes no fight: it only sets what a hit pays. At 40 a level's hits buy a few of the
    /// cheapest unit (about 4 to 8 from level 3 on for a player who spends as he goes); at 375 they
    /// bought 20 to 70 and the shop was no choice.
    /// </summary>
    public const int BaseDamage = 40;

    /// <summary>
    /// Hit points and damage both double per tier and an equal fight takes six hits, so one unit of the
    /// next tier needs three hits per unit of the tier below and beats two of them with a quarter of its
    /// health left (a sixth for humans, who pay a tenth of their hit points for fighting from range; see
    /// content/data/README.md). The top damage, 655K, keeps the 32-bit product of the hit income
    /// (x 15 x 15) far inside its range.
    /// </summary>
    public static AnimalLevelData GeneratedStats()
    {
        var stats = new AnimalLevelData();
        for (var t = 0; t < AnimalLevelData.TierCount; t++)
        {
            var dmg = BaseDamage << t;
            stats.animal_levels.Add(new dic_item { hp = 6 * dmg, damage = dmg });
            stats.human_levels.Add(new dic_item { hp = 6 * dmg / 10 * 9, damage = dmg });
        }
        return stats;
    }

    /// <summary>
    /// Debut levels of the kinds after the milestones (human e8 ... human e15): ever further apart, as
    /// merges get dearer; 101 is never. Human e10 at 90 is the last newcomer: with the hits paying a
    /// few units a level, a player's army reaches about tier 11 by level 100, and an e11 enemy was a wall.
    /// At 82 it met most armies a tier short of it, and levels 82 to 88 were even fights of up to 11 tries.
    /// </summary>
    private static readonly int[] LateDebuts = [38, 46, 55, 66, 90, 101, 101, 101, 101, 101, 101, 101, 101, 101, 101];

    /// <summary>
    /// The enemy kinds in the order they first appear: the fifteen milestone levels bring animal e1,
    /// human e1, animal e2, human e2 ... animal e8 (one kind each, the new-enemy strip); after them
    /// the kinds up to human e10 arrive ever further apart (the last at level 90). Kinds above that
    /// carry level 101: they stay the player's own, reached by merging.
    /// </summary>
    public static IReadOnlyList<(animal_type family, evolution tier, int level)> EnemyKinds { get; } = BuildKinds();

    private static List<(animal_type, evolution, int)> BuildKinds()
    {
        var kinds = new List<(animal_type, evolution, int)>();
        for (var k = 0; k < 2 * AnimalLevelData.TierCount; k++)
        {
            var level = k < LevelProgress.Milestones.Length ? LevelProgress.Milestones[k] : LateDebuts[k - LevelProgress.Milestones.Length];
            kinds.Add((k % 2 == 0 ? animal_type.animal : animal_type.human, (evolution)(k / 2), level));
        }
        return kinds;
    }

    /// <summary>
    /// After the last newcomer the trail closes as slowly as if another kind came at this level, so
    /// the last levels stop short of the wall a full close-up (0.8 kinds a slot) makes at 99 and 100.
    /// </summary>
    public const int LastTrailEnd = 121;

    /// <summary>
    /// How far the trail closes up before the next newcomer after the milestones (0.8 kinds a slot
    /// before them): the levels before a late debut were where the greedy player lost most tries.
    /// </summary>
    public const double LateCloseUp = 0.9;

    /// <summary>
    /// The roster stays at this many enemies up to <see cref="HeldUntil"/>, then grows by one a level
    /// until it meets the usual count (one every three levels) again at 38. There the army outclasses
    /// the roster, every hit pays the hitter's full damage, and the shown price sits on whole millions
    /// (two and three million from level 30 to 37): with 11 and 12 enemies levels 31 to 33 paid ten
    /// prices and more to the next level's start.
    /// </summary>
    public const int HeldCount = 9, HeldUntil = 33;

    /// <summary>
    /// Levels whose rosters grow in number and tier. The newest kind leads and each further enemy
    /// trails about one kind (half a tier) more, so a roster is top-heavy like a merged army; between
    /// two debuts the trail closes up to 0.8 kinds a slot, so every level is a little harder than the last.
    /// After the milestones a debut starts with a longer trail (1.4 kinds a slot): the newcomer alone
    /// makes the step, not the whole roster moving up at once (1.5 would make a debut level more than a
    /// tenth easier than the one before).
    /// </summary>
    public static LevelData GeneratedLevels()
    {
        var data = new LevelData();
        for (var l = 1; l <= LevelCount; l++)
        {
            var newest = EnemyKinds.Count(k => k.level <= l) - 1;
            var from = EnemyKinds[newest].level;
            var to = newest + 1 < EnemyKinds.Count && EnemyKinds[newest + 1].level <= LevelCount ? EnemyKinds[newest + 1].level : LastTrailEnd;
            var start = newest >= LevelProgress.Milestones.Length ? 1.4 : 1.0;
            var close = newest >= LevelProgress.Milestones.Length ? LateCloseUp : 0.8;
            var spread = start - (start - close) * (l - from) / Math.Max(1, to - from);
            var count = Math.Min(Math.Min(EnemySlots, 1 + (l + 1) / 3), HeldCount + Math.Max(0, l - HeldUntil));
            var lv = new level { name = $"Level {l}" };
            for (var i = 0; i < count; i++)
            {
                var behind = (int)Math.Round(i * spread);
                var kind = EnemyKinds[Math.Max(0, newest - behind)];
                lv.enemies.Add(new enemy_data { animal_type = kind.family, evolution = kind.tier });
            }
            data.levels.Add(lv);
        }
        return data;
    }
}
