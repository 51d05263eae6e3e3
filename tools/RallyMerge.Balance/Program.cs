/*
 * Reads the run CSVs named on the command line and writes a CSV summary, a Markdown page and two
 * plots into the output folder. Input files are all read first; then the summaries and goals are
 * computed once and handed to the writers. The exit code is 2 for bad usage, 1 for an unreadable
 * input and 0 once the report is written, even when goals are not met.
 */
using RallyMerge.Balance;

// Usage: RallyMerge.Balance --out DIR [--levels N] RUN.csv [RUN.csv ...]
string? outDir = null;
var targets = new BalanceTargets();
var inputs = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        // A value that is not a positive whole number fails this guard, and the option then falls
        // through to the inputs.
        case "--levels" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
            targets = targets with { levels = n };
            i++;
            break;
        default:
            inputs.Add(args[i]);
            break;
    }
}
if (outDir is null || inputs.Count == 0)
{
    Console.Error.WriteLine("usage: RallyMerge.Balance --out DIR [--levels N] RUN.csv [RUN.csv ...]");
    return 2;
}

var problems = new List<string>();
var rows = new List<LevelRecord>();
foreach (var file in inputs)
{
    string text;
    try
    {
        text = File.ReadAllText(file);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"balance: cannot read {file}: {e.Message}");
        return 1;
    }
    // The file's name stands in as the run's name for rows without a seed.
    rows.AddRange(LevelCsv.Read(text, Path.GetFileNameWithoutExtension(file), problems));
}

// Comes after the reading, so an unreadable input ends the program before any output exists, and
// before the writes, which need the folder.
Directory.CreateDirectory(outDir);
var levels = BalanceReport.Summarise(rows);
var goals = BalanceReport.Check(rows, targets);
File.WriteAllText(Path.Combine(outDir, "balance.csv"), ReportWriter.SummaryCsv(levels));
File.WriteAllText(Path.Combine(outDir, "README.md"), ReportWriter.Markdown("Balance report", inputs, levels, goals, problems, ReportWriter.BandSection(rows, levels, targets)));
ReportPlots.Balance(levels, targets, Path.Combine(outDir, ReportWriter.BalancePlot));
ReportPlots.Tries(levels, targets, Path.Combine(outDir, ReportWriter.TriesPlot));

foreach (var g in goals)
    Console.WriteLine($"{(g.met ? "met    " : "NOT MET")}  {g.name}: {g.detail}");
foreach (var p in problems)
    Console.Error.WriteLine($"balance: left out: {p}");
Console.WriteLine($"report written to {outDir}");
return 0;
