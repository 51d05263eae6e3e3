namespace RallyMerge.Balance;

/// <summary>Why a level's start fell outside the band of the cheapest unit, judged from the level played before it.</summary>
public enum BandCause
{
    /// <summary>Below the band: the level before paid less than a price.</summary>
    TooLittle,
    /// <summary>The level before took more than one try: its refunds and hits were paid on every try.</summary>
    PaidPerTry,
    /// <summary>
    /// Won at the first try, but the shown price did not rise although units were bought, at a price
    /// where the rounding's step is a tenth of it or more.
    /// </summary>
    PriceStandsStill,
    /// <summary>Won at the first try; runner members refunded on a full grid paid more than the hits.</summary>
    Refunds,
    /// <summary>Won at the first try; the hits of the level before did it.</summary>
    Hits,
}

/// <summary>One level start outside the band, with the level before it in the same run.</summary>
public sealed record BandMiss(LevelRecord start, LevelRecord? before, BandCause cause)
{
    public const string Hits = "hit", Refunds = "refund";

    /// <summary>Coins the level before earned from a source, in prices at this start.</summary>
    public double? BeforeInPrices(string source) =>
        before is null || start.cheapestPrice is not long p || p <= 0 ? null : before.earned.GetValueOrDefault(source) / (double)p;

    public double? SpentBeforeInPrices =>
        before?.spent is not long s || start.cheapestPrice is not long p || p <= 0 ? null : s / (double)p;
}

/// <summary>A stretch of levels whose cheapest price (median of the runs) stands still.</summary>
public sealed record FlatPrice(int from, int to, long price, long highestCharged, int starts, int outside);

public sealed record BandGroup(BandCause cause, int count, string levels, double? units, double? hits, double? refunds, double? spent, double? triesBefore);

public static class BandCauses
{
    /// <summary>Every start outside the band, each with its cause.</summary>
    public static List<BandMiss> Classify(IReadOnlyList<LevelRecord> rows, BalanceTargets t)
    {
        // Two files of the same seed may repeat a level: the later row stands for it.
        var byRun = new Dictionary<(string run, int level), LevelRecord>();
        foreach (var r in rows)
            byRun[(r.run, r.level)] = r;
        var misses = new List<BandMiss>();
        foreach (var r in rows)
        {
            if (r.level < t.shopFromLevel || r.CheapestBought is not double units)
                continue;
            if (units >= t.cheapestBoughtAtLeast && units <= t.cheapestBoughtAtMost)
                continue;
            var before = byRun.GetValueOrDefault((r.run, r.level - 1));
            BandCause cause;
            if (units < t.cheapestBoughtAtLeast)
                cause = BandCause.TooLittle;
            else if (before is { tries: > 1 })
                cause = BandCause.PaidPerTry;
            else if (before is { cheapestPrice: long was, spent: > 0 } && was == r.cheapestPrice && RoundingHides(was))
                cause = BandCause.PriceStandsStill;
            else if (before is not null && before.earned.GetValueOrDefault(BandMiss.Refunds) > before.earned.GetValueOrDefault(BandMiss.Hits))
                cause = BandCause.Refunds;
            else
                cause = BandCause.Hits;
            misses.Add(new BandMiss(r, before, cause));
        }
        return misses;
    }

    public static List<BandGroup> Group(IEnumerable<BandMiss> misses) =>
        misses.GroupBy(m => m.cause).OrderBy(g => g.Key).Select(g => new BandGroup(
            g.Key,
            g.Count(),
            BalanceReport.Ranges(g.Select(m => m.start.level)),
            Median(g.Select(m => m.start.CheapestBought)),
            Median(g.Select(m => m.BeforeInPrices(BandMiss.Hits))),
            Median(g.Select(m => m.BeforeInPrices(BandMiss.Refunds))),
            Median(g.Select(m => m.SpentBeforeInPrices)),
            Median(g.Select(m => (double?)m.before?.tries)))).ToList();

    /// <summary>
    /// Stretches of at least <paramref name="least"/> levels from the shop's first level whose median
    /// cheapest price stays the same at a price the rounding hides a tenth or more of, with the starts
    /// of the runs there and how many fell outside the band.
    /// </summary>
    public static List<FlatPrice> FlatPrices(IReadOnlyList<LevelSummary> levels, IReadOnlyList<LevelRecord> rows, BalanceTargets t, int least = 3)
    {
        var flat = new List<FlatPrice>();
        var priced = levels.Where(l => l.level >= t.shopFromLevel && l.medianCheapestPrice is > 0).ToList();
        for (int i = 0; i < priced.Count;)
        {
            int j = i;
            while (j + 1 < priced.Count && priced[j + 1].level == priced[j].level + 1 && priced[j + 1].medianCheapestPrice == priced[i].medianCheapestPrice)
                j++;
            if (j - i + 1 >= least && RoundingHides((long)priced[i].medianCheapestPrice!.Value))
            {
                int from = priced[i].level, to = priced[j].level;
                var starts = rows.Where(r => r.level >= from && r.level <= to && r.CheapestBought is not null).ToList();
                var price = (long)priced[i].medianCheapestPrice!.Value;
                flat.Add(new FlatPrice(from, to, price, HighestChargedAs(price), starts.Count,
                    starts.Count(r => r.CheapestBought < t.cheapestBoughtAtLeast || r.CheapestBought > t.cheapestBoughtAtMost)));
            }
            i = j + 1;
        }
        return flat;
    }

    /// <summary>
    /// The largest raw price that the game's number format rounds down to <paramref name="shown"/>:
    /// from 5,000 it keeps whole thousands, from a million whole millions, from a billion whole
    /// billions, and from 10^15 every digit again.
    /// </summary>
    public static long HighestChargedAs(long shown) =>
        // Each band ends one below a multiple of its step, so the whole step stays in the band.
        shown % RoundingStep(shown) == 0 ? shown + RoundingStep(shown) - 1 : shown;

    /// <summary>What the number format rounds a price of this size down to a multiple of.</summary>
    public static long RoundingStep(long price) => price switch
    {
        < 5_000 => 1,
        < 1_000_000 => 1_000,
        < 1_000_000_000 => 1_000_000,
        < 1_000_000_000_000_000 => 1_000_000_000,
        _ => 1,
    };

    /// <summary>True where the part of a raw price that the rounding drops can reach a tenth of the shown price.</summary>
    public static bool RoundingHides(long shown) => shown > 0 && RoundingStep(shown) > 1 && shown < 10 * RoundingStep(shown);

    /// <summary>Share of all coins earned from <paramref name="fromLevel"/> on that came from one source.</summary>
    public static double? ShareOf(IReadOnlyList<LevelRecord> rows, string source, int fromLevel)
    {
        var late = rows.Where(r => r.level >= fromLevel).ToList();
        double all = late.Sum(r => (double)r.earned.Values.Sum());
        return all <= 0 ? null : late.Sum(r => (double)r.earned.GetValueOrDefault(source)) / all;
    }

    /// <summary>Median, over the levels from <paramref name="fromLevel"/>, of one source's coins per try in that level's prices.</summary>
    public static double? PerTryInPrices(IReadOnlyList<LevelRecord> rows, string source, int fromLevel) =>
        Median(rows.Where(r => r.level >= fromLevel && r.tries > 0 && r.cheapestPrice is > 0)
            .Select(r => (double?)(r.earned.GetValueOrDefault(source) / (double)r.tries / r.cheapestPrice!.Value)));

    static double? Median(IEnumerable<double?> values)
    {
        var v = values.OfType<double>().Order().ToList();
        if (v.Count == 0)
            return null;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
