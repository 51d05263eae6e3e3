using System.Globalization;
using System.Text;

namespace RallyMerge.Balance;

/// <summary>Writes the summary CSV and the Markdown page of a balance report.</summary>
public static class ReportWriter
{
    public const string BalancePlot = "balance.png";
    public const string TriesPlot = "tries.png";

    public static string SummaryCsv(IReadOnlyList<LevelSummary> levels)
    {
        var sources = Sources(levels);
        var sb = new StringBuilder("level,runs,wins,mean_tries,max_tries,mean_crowd_end,");
        foreach (var s in sources)
            sb.Append(LevelCsv.EarnedPrefix).Append(s).Append(',');
        sb.Append("mean_spent,median_balance_start,median_cheapest_price,median_cheapest_bought,mean_strength_ratio\n");
        foreach (var l in levels)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{l.level},{l.runs},{l.wins},{F(l.meanTries)},{l.maxTries},{F(l.meanCrowdEnd)},");
            foreach (var s in sources)
                sb.Append(F(l.meanEarned.GetValueOrDefault(s))).Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $"{F(l.meanSpent)},{F(l.medianBalanceStart)},{F(l.medianCheapestPrice)},{F(l.medianCheapestBought)},{F(l.meanStrengthRatio)}\n");
        }
        return sb.ToString();
    }

    public static string Markdown(string title, IReadOnlyList<string> inputs, IReadOnlyList<LevelSummary> levels,
        IReadOnlyList<BalanceGoal> goals, IReadOnlyList<string> problems)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(title).Append("\n\n");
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

        var sources = Sources(levels);
        sb.Append("Per level (means over the runs; balance, price and units bought are medians):\n\n");
        sb.Append("| Level | Tries (mean / most) | Crowd at the end |");
        foreach (var s in sources)
            sb.Append(' ').Append(s).Append(" |");
        sb.Append(" Spent | Balance at start | Cheapest unit | Units it buys | Army / enemies |\n|");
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

    static List<string> Sources(IReadOnlyList<LevelSummary> levels) =>
        levels.SelectMany(l => l.meanEarned.Keys).Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();

    static string F(double? v) => v is double d ? d.ToString("0.###", CultureInfo.InvariantCulture) : "";
    static string Whole(double? v) => v is double d ? Math.Round(d).ToString("#,0", CultureInfo.InvariantCulture) : "–";
    static string Ratio(double? v) => v is double d ? d.ToString("0.##", CultureInfo.InvariantCulture) : "–";
}
