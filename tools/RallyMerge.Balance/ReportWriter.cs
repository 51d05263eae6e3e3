/*
 * Builds the text of the balance report as strings; the caller saves them. SummaryCsv and Markdown
 * both lay out the level summaries, with one column per coin source found in the data, while
 * BandSection works from the raw rows through BandCauses and is passed to Markdown as a finished
 * block. Numbers in the level tables and the band section are written with the invariant culture,
 * so those do not change with the machine's language. Missing values become an empty CSV cell or a
 * dash on the page.
 */
using System.Globalization;
using System.Text;

namespace RallyMerge.Balance;

/// <summary>Writes the summary CSV and the Markdown page of a balance report.</summary>
public static class ReportWriter
{
    /// <summary>
    /// Used both for saving the plot and for the link in the page, so the two names cannot drift
    /// apart.
    /// </summary>
    public const string BalancePlot = "balance.png";
    public const string TriesPlot = "tries.png";

    /// <summary>
    /// The order of the header names and the order of the cells are kept by hand in separate
    /// strings: a column added to one must be added at the same place in the other.
    /// </summary>
    public static string SummaryCsv(IReadOnlyList<LevelSummary> levels)
    {
        var sources = Sources(levels);
        var sb = new StringBuilder("level,runs,wins,mean_tries,max_tries,mean_crowd_end,");
        // Puts back the prefix that LevelCsv.Read cut off, so "hits" becomes "coins_hits" again.
        // Those names come from a header split at commas, so they hold none that could break a
        // row.
        foreach (var s in sources)
            sb.Append(LevelCsv.EarnedPrefix).Append(s).Append(',');
        sb.Append("mean_spent,median_balance_start,median_cheapest_price,median_cheapest_bought,mean_strength_ratio\n");
        foreach (var l in levels)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{l.level},{l.runs},{l.wins},{F(l.meanTries)},{l.maxTries},{F(l.meanCrowdEnd)},");
            // Walks the same source list as the header. A level whose rows never had a source
            // writes 0 there, which keeps the later cells under their names.
            foreach (var s in sources)
                sb.Append(F(l.meanEarned.GetValueOrDefault(s))).Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{F(l.meanSpent)},{F(l.medianBalanceStart)},{F(l.medianCheapestPrice)},{F(l.medianCheapestBought)},{F(l.meanStrengthRatio)}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Puts the goals first, then the lines left out, the plots, the optional band section and the
    /// table per level. The image links are bare file names, so the page has to lie in the same
    /// folder as the plots.
    /// </summary>
    public static string Markdown(string title, IReadOnlyList<string> inputs, IReadOnlyList<LevelSummary> levels,
        IReadOnlyList<BalanceGoal> goals, IReadOnlyList<string> problems, string? bandSection = null)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(title).Append("\n\n");
        // Only file names are shown, without the folders they were read from.
        sb.Append("Runs read: ").Append(string.Join(", ", inputs.Select(Path.GetFileName))).Append("\n\n");
        sb.Append("| Goal | Met | Measured |\n|---|---|---|\n");
        foreach (var g in goals)
            sb.Append("| ").Append(g.name).Append(" | ").Append(g.met ? "yes" : "**no**").Append(" | ").Append(g.detail).Append(" |\n");
        if (problems.Count > 0)
        {
            sb.Append("\nLines left out:\n\n");
            foreach (var p in problems)
                sb.Append("- ").Append(p).Append('\n');
        }
        sb.Append("\n![Balance at a level's start against the cheapest unit](").Append(BalancePlot).Append(")\n\n");
        sb.Append("![Tries per level](").Append(TriesPlot).Append(")\n\n");
        // The added line break leaves a blank line after the section, so the text that follows
        // starts its own paragraph.
        if (bandSection is not null)
            sb.Append(bandSection).Append('\n');

        var sources = Sources(levels);
        sb.Append("Per level (means over the runs; balance, price and units bought are medians):\n\n");
        sb.Append("| Level | Tries (mean / most) | Crowd at the end |");
        foreach (var s in sources)
            sb.Append(' ').Append(s).Append(" |");
        sb.Append(" Spent | Balance at start | Cheapest unit | Units it buys | Army / enemies |\n|");
        // Eight fixed columns, three before the sources and five after, plus one per source: three
        // sources make 11 cells. The row's opening bar is already at the end of the string above.
        // A change to the fixed columns must change the 8 too, or the separator no longer fits the
        // header.
        sb.Append(string.Concat(Enumerable.Repeat("---:|", 8 + sources.Count))).Append('\n');
        foreach (var l in levels)
        {
            sb.Append(CultureInfo.InvariantCulture, $"| {l.level} | {l.meanTries:0.##} / {l.maxTries} | {Whole(l.meanCrowdEnd)} |");
            foreach (var s in sources)
                sb.Append(' ').Append(Whole(l.meanEarned.GetValueOrDefault(s))).Append(" |");
            sb.Append(CultureInfo.InvariantCulture,
                $" {Whole(l.meanSpent)} | {Whole(l.medianBalanceStart)} | {Whole(l.medianCheapestPrice)} | {Ratio(l.medianCheapestBought)} | {Ratio(l.meanStrengthRatio)} |\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// BandSection looks causes up by index, which throws for a missing key, so a new BandCause
    /// needs its text here.
    /// </summary>
    static readonly Dictionary<BandCause, string> CauseText = new()
    {
        [BandCause.TooLittle] = "below: the level before paid less than a price",
        [BandCause.PaidPerTry] = "the level before took more than one try, and paid its refunds and hits on each",
        [BandCause.PriceStandsStill] = "won at the first try, but the shown price did not rise although units were bought (a price of 1 to 10 whole steps of the rounding)",
        [BandCause.Refunds] = "won at the first try; runner members refunded on a full grid paid more than the hits",
        [BandCause.Hits] = "won at the first try; the hits of the level before",
    };

    /// <summary>Why starts fall outside the band: causes and figures from the runs, then what the formulas behind them do.</summary>
    public static string BandSection(IReadOnlyList<LevelRecord> rows, IReadOnlyList<LevelSummary> levels, BalanceTargets t)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("## Where the band cannot hold\n\n");
        var misses = BandCauses.Classify(rows, t);
        // The same two conditions that Classify uses to skip a row, so the misses counted above
        // are a part of these starts.
        int starts = rows.Count(r => r.level >= t.shopFromLevel && r.CheapestBought is not null);
        sb.Append(c, $"{misses.Count} of {starts} level starts from level {t.shopFromLevel} buy fewer than {t.cheapestBoughtAtLeast:0.##} or more than {t.cheapestBoughtAtMost:0.##} of the cheapest unit. ");
        sb.Append("Each is put down to the level played before it in the same run (medians; coins in prices at the start):\n\n");
        sb.Append("| Cause | Starts | Levels | Units at start | Hits before | Refunds before | Spent before | Tries before |\n|---|---:|---|---:|---:|---:|---:|---:|\n");
        // Group yields only causes that occurred, in the order of the enum, so a cause without
        // misses has no row. With no misses the table is just its header.
        foreach (var g in BandCauses.Group(misses))
            sb.Append(c, $"| {CauseText[g.cause]} | {g.count} | {g.levels} | {Ratio(g.units)} | {Ratio(g.hits)} | {Ratio(g.refunds)} | {Ratio(g.spent)} | {Ratio(g.triesBefore)} |\n");

        // A shown price of 5,000 is an example of what qualifies: its step is 1,000, a fifth of
        // it, and raw prices up to 5,999 are shown the same. The heading is written only if at
        // least one such stretch of three or more levels exists.
        var flat = BandCauses.FlatPrices(levels, rows, t);
        if (flat.Count > 0)
        {
            sb.Append("\nStretches where the cheapest price (median of the runs) stands still while the rounding hides a tenth of it or more:\n\n");
            foreach (var f in flat)
                sb.Append(c, $"- {f.price:#,0} from level {f.from} to {f.to}: every raw price up to {f.highestCharged:#,0} is charged as {f.price:#,0}; {f.outside} of {f.starts} starts there outside the band.\n");
        }
        // First level of the late part measured below; the sentence prints the constant, so text
        // and figures change together.
        const int Late = 41;
        // ShareOf gives null when the rows from that level on earned no coins, as when no run got
        // that far, and the paragraph is then left out. A median per try can still be missing for
        // want of prices and shows as a dash.
        if (BandCauses.ShareOf(rows, BandMiss.Refunds, Late) is double refundShare && BandCauses.ShareOf(rows, BandMiss.Hits, Late) is double hitShare)
            sb.Append(c, $"\nFrom level {Late} the refunds of runner members without a cell paid {refundShare:P0} of all coins earned and the hits {hitShare:P0}; per try a level's refunds paid a median of {Ratio(BandCauses.PerTryInPrices(rows, BandMiss.Refunds, Late))} prices and its hits {Ratio(BandCauses.PerTryInPrices(rows, BandMiss.Hits, Late))}.\n");
        // Added whatever the runs show, even when no start missed the band.
        sb.Append(BandFormulas);
        return sb.ToString();
    }

    /// <summary>
    /// Fixed text: its figures are not computed from the rows or targets, so a change to the rules
    /// it describes, such as the rounding steps also held in BandCauses.RoundingStep, must be
    /// repeated here by hand. The blank first line separates the heading from the paragraph before
    /// it, and the indentation of the closing quotes is what is stripped from each line.
    /// </summary>
    const string BandFormulas = """

        ### The formulas behind it, and what content can do

        - **The price's rounding.** A family's basic price is 2 to the power of its best tier plus 16 times
          the square of its units ever placed, rounded down by the number format before it is shown and
          charged: whole thousands from 5,000, whole millions from a million, whole billions from a
          thousand million. From 1 to 10 million a step is a tenth to a half of the price, so the shown
          price stands still for several levels while every unit bought raises the raw one (the stretches
          above). The price reads only the player's best tier and units placed; no roster or track reaches
          the rounding. Content can only hurry the player through a stretch (more units placed), and the
          units come from the same crowds whose refunds make the late starts too large.
        - **The hits' income.** From level 5 a hit pays 0.7 times its full damage (not only the hit points
          the enemy had left) times the best human tier times the best animal tier, and that times 3.
          Once the army outclasses a roster, a level's hits are a few strikes of the best units, each worth
          several prices while the price stands still; a roster can lower the number of strikes (fewer
          enemies) but not what each pays.
        - **The level factor.** Levels 2 to 4 pay their hits at 0.125, level 5 on at 0.7: level 4 pays at
          less than a fifth of level 5's rate, so level 5 can start with under a price and level 6 with
          more than ten.
        - **The refunds.** A runner member that finds no free cell pays the animal price. From about level
          25 the grid is full when the crowd arrives, so every member is a price, and a level played k
          times pays its crowd k times; the player spends it only where a merge or a delete frees a cell.
          The runner tracks are drawn from one list for levels 15 to 24 and from level 25 on, so a
          crowd size serves both ends: larger crowds place more units and carry the price through the
          rounded stretches sooner, but refund more late; smaller ones do the opposite. The refunds are
          also the late game's main income, which carries the army through the late newcomers.
        - **What the level list can do.** It sets how long a fight lasts and how many strikes it takes,
          not what a strike pays: fewer enemies in the rounded stretches trim the hits a little, and
          levels that take fewer tries pay their refunds fewer times. What is left above comes from the
          rounding and the per-member refund, which no authored data reaches.

        """;

    /// <summary>
    /// The union over the levels, since a level's own dictionary holds only sources seen there.
    /// Ordinal order keeps the columns in the same place whatever the order of the input or the
    /// machine's culture.
    /// </summary>
    static List<string> Sources(IReadOnlyList<LevelSummary> levels) =>
        levels.SelectMany(l => l.meanEarned.Keys).Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Without thousands separators, because a comma would split the CSV cell: 1234.5678 becomes
    /// "1234.568", null an empty cell.
    /// </summary>
    static string F(double? v) => v is double d ? d.ToString("0.###", CultureInfo.InvariantCulture) : "";
    /// <summary>
    /// For reading only: 1234567.8 becomes "1,234,568". Math.Round takes a half to the even
    /// neighbour, so 2.5 shows as 2.
    /// </summary>
    static string Whole(double? v) => v is double d ? Math.Round(d).ToString("#,0", CultureInfo.InvariantCulture) : "–";
    /// <summary>
    /// Keeps up to two decimals, for counts of units and prices that are often small: 0.333 shows
    /// as "0.33", where Whole would show 0.
    /// </summary>
    static string Ratio(double? v) => v is double d ? d.ToString("0.##", CultureInfo.InvariantCulture) : "–";
}
