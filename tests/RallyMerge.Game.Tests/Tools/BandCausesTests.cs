/*
 * Checks how BandCauses explains level starts whose balance, counted in prices of the cheapest
 * unit, lies outside the target band. Classify names one cause for each such start, judging by the
 * record of the level before it in the same run; TwoLevels builds the smallest such pair, with
 * level 9 as the evidence and level 10 as the start. The other tests cover the price rounding that
 * can make a price stand still, the flat stretches it leaves, the figures per coin source and the
 * report section built from them.
 */
using RallyMerge.Balance;

namespace RallyMerge.Game.Tests.Tools;

public class BandCausesTests
{
    /// <summary>
    /// The cases below lean on the default band: 3, 5 and 10 prices lie inside it, 0.5 and 14
    /// outside. Changing the defaults can therefore break tests that never mention a limit.
    /// </summary>
    static readonly BalanceTargets Targets = new();

    const long M = 1_000_000;

    /// <summary>Level 9 then level 10 of one run; level 10 starts with <paramref name="units"/> prices of a million.</summary>
    static List<LevelRecord> TwoLevels(double units, int triesBefore = 1, long priceBefore = 900_000, long hits = 0, long refunds = 0, long spent = 100) =>
    [
        new LevelRecord
        {
            // Three prices in the bank keep level 9 inside the band, so only level 10 can miss.
            // The usual price of 900,000 differs from level 10's million; a case that wants a
            // price standing still passes M.
            run = "1", level = 9, tries = triesBefore, balanceStart = 3 * priceBefore, cheapestPrice = priceBefore, spent = spent,
            earned = new Dictionary<string, long> { ["hit"] = hits, ["refund"] = refunds },
        },
        new LevelRecord { run = "1", level = 10, tries = 1, balanceStart = (long)(units * M), cheapestPrice = M },
    ];

    /// <summary>
    /// The cases also fix which cause wins when several fit. Three tries give PaidPerTry although
    /// refunds exceed hits, and a still price with units bought gives PriceStandsStill although
    /// hits paid 12 prices. Only after those does the larger of hits and refunds decide. A null
    /// cause means that no miss is expected.
    /// </summary>
    public static TheoryData<string, List<LevelRecord>, BandCause?> Starts => new()
    {
        { "inside the band", TwoLevels(5, hits: 9 * M), null },
        { "ten prices is still inside", TwoLevels(10, hits: 9 * M), null },
        { "half a price", TwoLevels(0.5, hits: 400), BandCause.TooLittle },
        { "after three tries", TwoLevels(14, triesBefore: 3, hits: 6 * M, refunds: 9 * M), BandCause.PaidPerTry },
        { "price stood still at a million though units were bought", TwoLevels(14, priceBefore: M, hits: 12 * M), BandCause.PriceStandsStill },
        { "price stood still but nothing was bought", TwoLevels(14, priceBefore: M, hits: 12 * M, spent: 0), BandCause.Hits },
        { "refunds above hits", TwoLevels(14, hits: 3 * M, refunds: 11 * M), BandCause.Refunds },
        { "hits above refunds", TwoLevels(14, hits: 11 * M, refunds: 3 * M), BandCause.Hits },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Each_start_outside_the_band_is_put_down_to_the_level_before(string why, List<LevelRecord> rows, BandCause? expected)
    {
        var misses = BandCauses.Classify(rows, Targets);
        // Single runs before misses[0] is read, so an empty list fails as an assertion and not as
        // an index error.
        if (expected is null)
            Assert.True(misses.Count == 0, why);
        else
            Assert.Equal((10, expected.Value), (Assert.Single(misses).start.level, misses[0].cause));
    }

    [Fact]
    public void A_price_that_stands_still_far_above_its_rounding_step_is_not_blamed_on_the_rounding()
    {
        // 40 million rounds to whole millions: the step is a fortieth of the price, so refunds are the cause.
        var rows = new List<LevelRecord>
        {
            new() { run = "1", level = 80, tries = 1, cheapestPrice = 40_000_000, spent = 1, earned = new Dictionary<string, long> { ["hit"] = 1, ["refund"] = 2 } },
            new() { run = "1", level = 81, tries = 1, cheapestPrice = 40_000_000, balanceStart = 600_000_000 },
        };
        // Level 81 starts with 600 / 40 = 15 prices, outside the band. The price did not move and
        // something was bought, so only the small rounding step keeps PriceStandsStill away;
        // refunds of 2 against hits of 1 then decide.
        Assert.Equal(BandCause.Refunds, Assert.Single(BandCauses.Classify(rows, Targets)).cause);
    }

    [Fact]
    public void Levels_before_the_shop_and_other_runs_are_not_mixed_in()
    {
        // Level 2 of run 1 holds 315 prices and still must not be reported. Level 3 holds 2,000 /
        // 100 = 20 and is the one miss; with no coins recorded for the level before, the cause
        // falls to Hits.
        var rows = new List<LevelRecord>
        {
            new() { run = "1", level = 2, tries = 1, cheapestPrice = 2, balanceStart = 630 },
            new() { run = "1", level = 3, tries = 1, cheapestPrice = 100, balanceStart = 2_000 },
            new() { run = "2", level = 2, tries = 4, cheapestPrice = 2, balanceStart = 2 },
        };
        var miss = Assert.Single(BandCauses.Classify(rows, Targets));
        Assert.Equal((3, BandCause.Hits), (miss.start.level, miss.cause));
        // One try shows that the record before came from run 1; run 2's level 2 with its four
        // tries would have led to PaidPerTry.
        Assert.Equal(1, miss.before!.tries);
    }

    [Fact]
    public void A_level_repeated_in_one_run_is_judged_without_failing()
    {
        // The rows run 9, 10, 9, 10 within one run, so a lookup keyed by run and level must put up
        // with duplicates. Both level 10 starts are judged, in row order.
        var rows = TwoLevels(14, hits: 11 * M).Concat(TwoLevels(0.5, hits: 400)).ToList();
        var misses = BandCauses.Classify(rows, Targets);
        Assert.Equal(new[] { BandCause.Hits, BandCause.TooLittle }, misses.Select(m => m.cause));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(4_999L)]
    [InlineData(5_000L)]
    [InlineData(999_000L)]
    [InlineData(1_000_000L)]
    [InlineData(7_000_000L)]
    [InlineData(999_000_000L)]
    [InlineData(1_000_000_000L)]
    [InlineData(999_999_000_000_000L)]
    [InlineData(1_000_000_000_000_000L)]
    public void The_highest_raw_price_charged_as_a_shown_one_agrees_with_the_number_format(long shown)
    {
        // A shown price stands for a range of raw ones, and this is the top of that range:
        // 1,000,000 covers everything up to 1,999,999. One more must show as a different number,
        // which pins the limit exactly.
        var top = BandCauses.HighestChargedAs(shown);
        Assert.Equal(shown, Utils.GetNumberAround(shown));
        Assert.Equal(shown, Utils.GetNumberAround(top));
        Assert.NotEqual(shown, Utils.GetNumberAround(top + 1));
    }

    /// <summary>
    /// In whole millions, 9,000,000 hides up to 999,999 more, about a ninth of the price, and
    /// counts; for 10,000,000 the same amount is just under a tenth and does not.
    /// </summary>
    [Theory]
    [InlineData(4_000L, false)]
    [InlineData(9_000L, true)]
    [InlineData(10_000L, false)]
    [InlineData(1_000_000L, true)]
    [InlineData(9_000_000L, true)]
    [InlineData(10_000_000L, false)]
    [InlineData(3_000_000_000L, true)]
    public void The_rounding_counts_as_a_cause_only_where_its_step_is_a_tenth_of_the_price_or_more(long price, bool hides) =>
        Assert.Equal(hides, BandCauses.RoundingHides(price));

    [Fact]
    public void Flat_stretches_of_a_rounded_price_are_found_with_their_starts_outside()
    {
        // Medians per level: 1,000,000 at levels 24 to 27 (four levels), then 2,000,000 at 28 and 29 (too short),
        // and 40,000,000 at 30 to 33 (flat, but the rounding hides a fortieth at most).
        long[] prices = [500_000, 1_000_000, 1_000_000, 1_000_000, 1_000_000, 2_000_000, 2_000_000, 40_000_000, 40_000_000, 40_000_000, 40_000_000];
        // Both runs get the same price on a level, so the median is that price. Balances are 5
        // prices, except 14 for run 1 at index 2, which is level 25: hence 4 levels times 2 runs =
        // 8 starts, 1 of them outside.
        var rows = new List<LevelRecord>();
        for (var i = 0; i < prices.Length; i++)
            foreach (var run in new[] { "1", "2" })
                rows.Add(new LevelRecord { run = run, level = 23 + i, tries = 1, cheapestPrice = prices[i], balanceStart = prices[i] * (run == "1" && i == 2 ? 14 : 5) });

        var flat = BandCauses.FlatPrices(BalanceReport.Summarise(rows), rows, Targets);

        var f = Assert.Single(flat);
        Assert.Equal((24, 27, 1_000_000L, 1_999_999L, 8, 1), (f.from, f.to, f.price, f.highestCharged, f.starts, f.outside));
    }

    [Fact]
    public void The_share_and_per_try_figures_of_a_source_count_only_the_late_levels()
    {
        // Level 40 is the bait: its 1,000 coins of hits would swamp the share if the starting
        // level 41 were ignored. From 41 on, refunds make 120 of 200 coins, or 0.6.
        var rows = new List<LevelRecord>
        {
            new() { run = "1", level = 40, tries = 1, cheapestPrice = 10, earned = new Dictionary<string, long> { ["hit"] = 1_000, ["refund"] = 0 } },
            new() { run = "1", level = 41, tries = 2, cheapestPrice = 10, earned = new Dictionary<string, long> { ["hit"] = 40, ["refund"] = 120 } },
            new() { run = "1", level = 42, tries = 1, cheapestPrice = 10, earned = new Dictionary<string, long> { ["hit"] = 40, ["refund"] = 0 } },
        };
        Assert.Equal(0.6, BandCauses.ShareOf(rows, "refund", 41)!.Value, 3);
        // Per try: level 41 paid 60 a try (6 prices), level 42 nothing: the median is 3 prices.
        Assert.Equal(3, BandCauses.PerTryInPrices(rows, "refund", 41));
        // No record reaches level 50, and the answer is then null, not a share of zero.
        Assert.Null(BandCauses.ShareOf(rows, "refund", 50));
    }

    [Fact]
    public void The_report_gains_the_band_section_with_its_causes()
    {
        var rows = TwoLevels(14, triesBefore: 3, hits: 6 * M, refunds: 9 * M, spent: 2 * M);
        var levels = BalanceReport.Summarise(rows);
        var section = ReportWriter.BandSection(rows, levels, Targets);
        var markdown = ReportWriter.Markdown("Balance report", ["a.csv"], levels, BalanceReport.Check(rows, Targets), [], section);

        Assert.Contains("## Where the band cannot hold", markdown);
        Assert.Contains("1 of 2 level starts", section);
        // After the count, the level and its 14 prices come hits, refunds and spending of the
        // level before, then its tries. The coins are counted in level 10's price of a million, so
        // 6 million reads 6; level 9's own price would give 6.67.
        Assert.Contains("took more than one try, and paid its refunds and hits on each | 1 | 10 | 14 | 6 | 9 | 2 | 3 |", section);
        // IndexOf gives -1 for a missing heading, which would pass here; the check for the heading
        // above rules that out.
        Assert.True(markdown.IndexOf("## Where the band", StringComparison.Ordinal) < markdown.IndexOf("Per level", StringComparison.Ordinal));
    }
}
