/*
 * Draws the report's two PNG files with ScottPlot, one from the median balance and price per
 * level, the other from the tries. Each method builds its own plot from the level summaries, adds
 * the targets as a band or as lines, and saves to the given path. With nothing to draw, the
 * picture is still saved with its title and axis labels, so the page's image link has a file.
 */
using System.Globalization;
using ScottPlot;

namespace RallyMerge.Balance;

/// <summary>The report's two pictures: the balance against prices, and the tries per level.</summary>
public static class ReportPlots
{
    const int Width = 1000, Height = 520;

    /// <summary>Balance at each level's start and the cheapest unit's price, on a log scale, with the band of 1 to 10 units shaded.</summary>
    public static void Balance(IReadOnlyList<LevelSummary> levels, BalanceTargets t, string path)
    {
        // A logarithm needs a positive number, and the pattern also rejects null, which is what
        // permits the reads of Value below. Levels left out here have no point, and the lines run
        // straight across the gap.
        var rows = levels.Where(l => l.medianBalanceStart is > 0 && l.medianCheapestPrice is > 0).ToList();
        var plot = new Plot();
        plot.Title("Balance at a level's start against the cheapest unit");
        plot.XLabel("Level");
        plot.YLabel("Coins (log scale)");
        if (rows.Count > 0)
        {
            double[] xs = rows.Select(l => (double)l.level).ToArray();
            // The axis itself is linear, so the values are turned into powers of ten before
            // plotting: a price of 1,000 is drawn at height 3.
            double[] price = rows.Select(l => Math.Log10(l.medianCheapestPrice!.Value)).ToArray();
            // The band is the price times the targets, so balances inside it buy an allowed number
            // of units. At a price of 200 and the default targets it runs from log10(200), about
            // 2.3, to log10(2,000), about 3.3.
            double[] low = rows.Select(l => Math.Log10(l.medianCheapestPrice!.Value * t.cheapestBoughtAtLeast)).ToArray();
            double[] high = rows.Select(l => Math.Log10(l.medianCheapestPrice!.Value * t.cheapestBoughtAtMost)).ToArray();
            // A median between 0 and 1 is raised to 1, which keeps the point at or above height 0.
            double[] balance = rows.Select(l => Math.Log10(Math.Max(1, l.medianBalanceStart!.Value))).ToArray();

            var band = plot.Add.FillY(xs, low, high);
            band.FillColor = Colors.Green.WithAlpha(0.15);
            band.LineWidth = 0;
            band.LegendText = $"{t.cheapestBoughtAtLeast:0.##} to {t.cheapestBoughtAtMost:0.##} of the cheapest unit";
            var p = plot.Add.Scatter(xs, price);
            p.LegendText = "cheapest unit";
            p.Color = Colors.DarkGreen;
            p.MarkerSize = 0;
            p.LineWidth = 2;
            var b = plot.Add.Scatter(xs, balance);
            b.LegendText = "balance at the level's start (median of runs)";
            b.Color = Colors.DarkOrange;
            b.MarkerSize = 4;
            b.LineWidth = 2;
            plot.ShowLegend(Alignment.UpperLeft);
        }
        // Undoes the logarithm for the labels: a tick at 3 becomes 10^3 and reads "1K". Whole
        // ticks only, so each label is a full power of ten.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            LabelFormatter = v => Abbreviated(Math.Pow(10, v)),
            IntegerTicksOnly = true,
        };
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Mean and most tries per level, with the goals drawn as lines.</summary>
    public static void Tries(IReadOnlyList<LevelSummary> levels, BalanceTargets t, string path)
    {
        var plot = new Plot();
        plot.Title("Tries to win each level");
        plot.XLabel("Level");
        plot.YLabel("Tries");
        if (levels.Count > 0)
        {
            double[] xs = levels.Select(l => (double)l.level).ToArray();
            var bars = plot.Add.Bars(xs, levels.Select(l => l.meanTries).ToArray());
            bars.LegendText = "mean over the runs";
            bars.Color = Colors.SteelBlue;
            var most = plot.Add.Scatter(xs, levels.Select(l => (double)l.maxTries).ToArray());
            most.LegendText = "most in one run";
            // No line, only markers: the highest count of one level is not joined to the next.
            most.LineWidth = 0;
            most.MarkerSize = 6;
            most.Color = Colors.Crimson;
            var mean = plot.Add.HorizontalLine(t.meanTriesAtMost);
            mean.LegendText = $"goal for the mean ({t.meanTriesAtMost:0.##})";
            mean.Color = Colors.SteelBlue;
            mean.LinePattern = LinePattern.Dashed;
            var cap = plot.Add.HorizontalLine(t.triesAtMost);
            cap.LegendText = $"never more than {t.triesAtMost}";
            cap.Color = Colors.Crimson;
            cap.LinePattern = LinePattern.Dashed;
            // Starts at 0 and leaves one try of room above the higher of cap and data: a cap of 10
            // with a maximum of 4 ends at 11, with a maximum of 14 at 15.
            plot.Axes.SetLimitsY(0, Math.Max(t.triesAtMost + 1, levels.Max(l => l.maxTries) + 1));
            plot.ShowLegend(Alignment.UpperLeft);
        }
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// The arms are tested from the largest down, so the first match is the right unit: 1,500 gives
    /// "1.5K" and 2,000,000 gives "2M".
    /// </summary>
    static string Abbreviated(double v) => v switch
    {
        >= 1e12 => (v / 1e12).ToString("0.#", CultureInfo.InvariantCulture) + "T",
        >= 1e9 => (v / 1e9).ToString("0.#", CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 1e3 => (v / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "K",
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };
}
