using System.Globalization;

namespace RallyMerge.Balance;

/// <summary>One level as one autoplay run played it: a row of the autoplay's CSV.</summary>
public sealed record LevelRecord
{
    /// <summary>Which run the row came from (its seed, or the file's place when the CSV has none).</summary>
    public required string run { get; init; }
    /// <summary>The level as the player sees it, from 1.</summary>
    public required int level { get; init; }
    public required int tries { get; init; }
    /// <summary>False when the player gave up on the level (the run stops there).</summary>
    public bool won { get; init; } = true;
    public long? crowdEnd { get; init; }
    /// <summary>Coins earned in the level by source ("hits", "bonus", ...), from the columns named coins_* (but coins_spent).</summary>
    public IReadOnlyDictionary<string, long> earned { get; init; } = new Dictionary<string, long>();
    public long? spent { get; init; }
    public long? balanceStart { get; init; }
    public long? cheapestPrice { get; init; }
    public double? armyStrength { get; init; }
    public double? enemyStrength { get; init; }

    /// <summary>How many of the cheapest unit the balance at the level's start buys.</summary>
    public double? CheapestBought =>
        balanceStart is long b && cheapestPrice is long p && p > 0 ? (double)b / p : null;
}

/// <summary>Reads the autoplay's per-level CSV by column name, so added columns never break it.</summary>
public static class LevelCsv
{
    public const string EarnedPrefix = "coins_";
    const string SpentColumn = "coins_spent";

    /// <summary>Rows of one CSV text; a row that cannot be read is reported in <paramref name="problems"/> and left out.</summary>
    public static List<LevelRecord> Read(string text, string fallbackRun, List<string> problems)
    {
        var rows = new List<LevelRecord>();
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
        {
            problems.Add($"{fallbackRun}: empty file");
            return rows;
        }
        var header = lines[0].Split(',', StringSplitOptions.TrimEntries);
        int Column(string name) => Array.FindIndex(header, h => string.Equals(h, name, StringComparison.OrdinalIgnoreCase));
        int levelAt = Column("level"), triesAt = Column("tries");
        if (levelAt < 0 || triesAt < 0)
        {
            problems.Add($"{fallbackRun}: no 'level' or 'tries' column in \"{lines[0]}\"");
            return rows;
        }
        int seedAt = Column("seed"), wonAt = Column("won"), crowdAt = Column("crowd_at_end"), spentAt = Column(SpentColumn);
        int balanceAt = Column("balance_at_start"), priceAt = Column("cheapest_price_at_start");
        int armyAt = Column("army_strength"), enemyAt = Column("enemy_strength");
        var sources = header.Select((h, i) => (h, i))
            .Where(c => c.h.StartsWith(EarnedPrefix, StringComparison.OrdinalIgnoreCase)
                && !c.h.Equals(SpentColumn, StringComparison.OrdinalIgnoreCase))
            .Select(c => (name: c.h[EarnedPrefix.Length..].ToLowerInvariant(), c.i)).ToArray();

        for (int n = 1; n < lines.Length; n++)
        {
            var cells = lines[n].Split(',', StringSplitOptions.TrimEntries);
            string? Cell(int at) => at >= 0 && at < cells.Length && cells[at].Length > 0 ? cells[at] : null;
            if (!TryInt(Cell(levelAt), out int level) || level < 1 || !TryInt(Cell(triesAt), out int tries) || tries < 0)
            {
                problems.Add($"{fallbackRun}: line {n + 1} has no readable level and tries: \"{lines[n]}\"");
                continue;
            }
            var earned = new Dictionary<string, long>();
            foreach (var (name, at) in sources)
                if (TryLong(Cell(at), out long v))
                    earned[name] = v;
            rows.Add(new LevelRecord
            {
                run = Cell(seedAt) ?? fallbackRun,
                level = level,
                tries = tries,
                won = Cell(wonAt) is not string w || w is "1" || w.Equals("true", StringComparison.OrdinalIgnoreCase),
                crowdEnd = Long(Cell(crowdAt)),
                earned = earned,
                spent = Long(Cell(spentAt)),
                balanceStart = Long(Cell(balanceAt)),
                cheapestPrice = Long(Cell(priceAt)),
                armyStrength = Double(Cell(armyAt)),
                enemyStrength = Double(Cell(enemyAt)),
            });
        }
        return rows;
    }

    static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    static bool TryLong(string? s, out long v) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    static long? Long(string? s) => TryLong(s, out long v) ? v : null;
    static double? Double(string? s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : null;
}
