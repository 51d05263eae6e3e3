/*
 * Turns autoplay rows into per-level figures and into verdicts on the balance goals. Summarise and
 * Check are independent passes over the same rows: the first groups them by level across runs, the
 * second measures the raw rows, partly grouped by run, against a BalanceTargets. Neither keeps
 * state or changes its input. Optional values a row lacks are left out of means and medians
 * instead of counting as zero, so a null figure means that no row had the value.
 */
namespace RallyMerge.Balance;

/// <summary>One level over every run that reached it.</summary>
public sealed record LevelSummary(
    int level,
    int runs,
    int wins,
    double meanTries,
    int maxTries,
    double? meanCrowdEnd,
    IReadOnlyDictionary<string, double> meanEarned,
    double? meanSpent,
    double? medianBalanceStart,
    double? medianCheapestPrice,
    double? medianCheapestBought,
    double? meanStrengthRatio);

/// <summary>A goal of the game's balance and whether the runs meet it.</summary>
public sealed record BalanceGoal(string name, bool met, string detail);

/// <summary>What the balance goals ask of a set of autoplay runs.</summary>
public sealed record BalanceTargets
{
    /// <summary>
    /// Compared with the number of won rows in each run; Program replaces it when --levels is
    /// given.
    /// </summary>
    public int levels { get; init; } = 100;
    public double meanTriesAtMost { get; init; } = 3;
    public int triesAtMost { get; init; } = 10;
    /// <summary>Levels a new player who follows the tutorial wins at the first try.</summary>
    public int firstTryLevels { get; init; } = 2;
    /// <summary>From this level on, the start balance buys between these many of the cheapest unit.</summary>
    public int shopFromLevel { get; init; } = 3;
    /// <summary>
    /// Both ends of the band belong to it: with the defaults, a balance that buys exactly 1 or
    /// exactly 10 units is inside.
    /// </summary>
    public double cheapestBoughtAtLeast { get; init; } = 1;
    public double cheapestBoughtAtMost { get; init; } = 10;
}

public static class BalanceReport
{
    /// <summary>
    /// Groups come from existing rows, so Average and Max never meet an empty list here, and a
    /// level nobody reached gets no summary.
    /// </summary>
    public static List<LevelSummary> Summarise(IEnumerable<LevelRecord> rows)
    {
        var summaries = new List<LevelSummary>();
        foreach (var group in rows.GroupBy(r => r.level).OrderBy(g => g.Key))
        {
            var r = group.ToList();
            var sources = r.SelectMany(x => x.earned.Keys).Distinct().OrderBy(s => s, StringComparer.Ordinal);
            // A source missing from a row counts as 0 and the row stays in the divisor: 30 coins
            // in one run and no entry in another give a mean of 15.
            var earned = sources.ToDictionary(s => s, s => r.Average(x => (double)x.earned.GetValueOrDefault(s)));
            // The strength ratio is the mean of the rows' own ratios, not the ratio of two means;
            // rows without both strengths, or with an enemy strength of 0 or less, drop out of it.
            summaries.Add(new LevelSummary(
                group.Key,
                r.Count,
                r.Count(x => x.won),
                r.Average(x => (double)x.tries),
                r.Max(x => x.tries),
                Mean(r.Select(x => (double?)x.crowdEnd)),
                earned,
                Mean(r.Select(x => (double?)x.spent)),
                Median(r.Select(x => (double?)x.balanceStart)),
                Median(r.Select(x => (double?)x.cheapestPrice)),
                Median(r.Select(x => x.CheapestBought)),
                Mean(r.Select(x => x.armyStrength is double a && x.enemyStrength is double e && e > 0 ? a / e : (double?)null))));
        }
        return summaries;
    }

    public static List<BalanceGoal> Check(IReadOnlyList<LevelRecord> rows, BalanceTargets t)
    {
        var goals = new List<BalanceGoal>();
        var runs = rows.GroupBy(r => r.run).ToList();

        // Counts won rows per run, so with a target of 100 a run "7" that has 99 of them is listed
        // as "7 won 99".
        var unfinished = runs.Where(g => g.Count(r => r.won) < t.levels)
            .Select(g => $"{g.Key} won {g.Count(r => r.won)}").ToList();
        goals.Add(new BalanceGoal($"every run wins levels 1 to {t.levels}", runs.Count > 0 && unfinished.Count == 0,
            runs.Count == 0 ? "no runs" : unfinished.Count == 0 ? $"{runs.Count} runs" : string.Join("; ", unfinished)));

        // Average throws on an empty list, hence the 0; the row count in the goal keeps that 0
        // from passing as a good mean.
        double meanTries = rows.Count == 0 ? 0 : rows.Average(r => (double)r.tries);
        goals.Add(new BalanceGoal($"at most {t.meanTriesAtMost} tries a level on average",
            rows.Count > 0 && meanTries <= t.meanTriesAtMost, $"{meanTries:0.00}"));

        // The limit itself is allowed: with the default, 10 tries pass and 11 are listed.
        var many = rows.Where(r => r.tries > t.triesAtMost).Select(r => $"level {r.level} ({r.tries}, run {r.run})").ToList();
        goals.Add(new BalanceGoal($"no level needs more than {t.triesAtMost} tries", many.Count == 0,
            many.Count == 0 ? $"most: {(rows.Count == 0 ? 0 : rows.Max(r => r.tries))}" : Join(many)));

        var slow = rows.Where(r => r.level <= t.firstTryLevels && r.tries != 1)
            .Select(r => $"level {r.level} ({r.tries}, run {r.run})").ToList();
        goals.Add(new BalanceGoal($"levels 1 to {t.firstTryLevels} won at the first try", slow.Count == 0,
            slow.Count == 0 ? "yes" : Join(slow)));

        // CheapestBought is null without a balance or a positive price, so such rows cannot be
        // judged and do not count as level starts.
        var shopRows = rows.Where(r => r.level >= t.shopFromLevel && r.CheapestBought is not null).ToList();
        var outside = shopRows.Where(r => r.CheapestBought < t.cheapestBoughtAtLeast || r.CheapestBought > t.cheapestBoughtAtMost).ToList();
        string band = $"{t.cheapestBoughtAtLeast:0.##} to {t.cheapestBoughtAtMost:0.##}";
        goals.Add(new BalanceGoal($"from level {t.shopFromLevel} the start balance buys {band} of the cheapest unit",
            shopRows.Count > 0 && outside.Count == 0,
            shopRows.Count == 0 ? "no balance or price columns"
            : outside.Count == 0 ? $"{shopRows.Count} level starts"
            : $"{outside.Count} of {shopRows.Count} level starts outside; levels {Ranges(outside.Select(r => r.level))}"));
        return goals;
    }

    /// <summary>"3-7, 9, 12-14" for a set of levels.</summary>
    public static string Ranges(IEnumerable<int> levels)
    {
        // The scan below compares neighbours, so it needs ascending order without the repeats that
        // several runs bring.
        var sorted = levels.Distinct().Order().ToList();
        var parts = new List<string>();
        for (int i = 0; i < sorted.Count;)
        {
            // Moves j to the last level of the unbroken stretch that starts at i: 3, 4, 5, 9 gives
            // "3-5", then i jumps to the 9 and gives "9".
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1)
                j++;
            parts.Add(i == j ? $"{sorted[i]}" : $"{sorted[i]}-{sorted[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Caps the detail text at eight entries: 11 items show the first eight and "; and 3 more".
    /// </summary>
    static string Join(List<string> items) =>
        items.Count <= 8 ? string.Join("; ", items) : string.Join("; ", items.Take(8)) + $"; and {items.Count - 8} more";

    static double? Mean(IEnumerable<double?> values)
    {
        var v = values.OfType<double>().ToList();
        return v.Count == 0 ? null : v.Average();
    }

    /// <summary>
    /// OfType drops the nulls, and the order is what makes the middle meaningful: 1, 2, 4, 9 has an
    /// even count and gives (2 + 4) / 2 = 3.
    /// </summary>
    static double? Median(IEnumerable<double?> values)
    {
        var v = values.OfType<double>().Order().ToList();
        if (v.Count == 0)
            return null;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
