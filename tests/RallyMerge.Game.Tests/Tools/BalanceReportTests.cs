/*
 * Checks the balance report from CSV text to finished files. LevelCsv.Read turns lines into
 * records, BalanceReport.Check judges them against the targets, BalanceReport.Summarise folds them
 * into one entry per level, and ReportWriter and ReportPlots produce the markdown and the
 * pictures. The fault cases start from a GoodRun that meets the goals and spoil one thing in it,
 * so a single goal has to break.
 */
using RallyMerge.Balance;

namespace RallyMerge.Game.Tests.Tools;

public class BalanceReportTests
{
    const string Header = "seed,level,tries,won,balance_at_start,cheapest_price_at_start,coins_hits,coins_bonus,coins_spent";

    /// <summary>
    /// Without a list from the caller the problems go into one that is thrown away, so a test that
    /// cares about them has to pass its own.
    /// </summary>
    static List<LevelRecord> Read(string csv, List<string>? problems = null) =>
        LevelCsv.Read(csv, "run 1", problems ?? new List<string>());

    /// <summary>A run that wins <paramref name="levels"/> levels at the first try with 5 cheapest units in the bank.</summary>
    static List<LevelRecord> GoodRun(string seed, int levels) =>
        Enumerable.Range(1, levels).Select(l => new LevelRecord
        {
            run = seed, level = l, tries = 1, balanceStart = l * 500, cheapestPrice = l * 100,
        }).ToList();

    [Fact]
    public void Columns_are_found_by_name_and_unknown_ones_are_ignored()
    {
        // The price and balance give 450 / 100 = 4.5 units. There is no won column, and the row
        // then counts as won. The source key comes out as "hits" from coins_Hits, while
        // coins_spent fills spent and must not turn up as a source.
        var rows = Read("tries,extra,level,coins_Hits,cheapest_price_at_start,balance_at_start,coins_spent\n3,x,7,1200,100,450,9\n");

        var r = Assert.Single(rows);
        Assert.Equal((7, 3, "run 1"), (r.level, r.tries, r.run));
        Assert.Null(r.crowdEnd);
        Assert.Equal(1200, r.earned["hits"]);
        Assert.Equal(4.5, r.CheapestBought);
        Assert.True(r.won);
        Assert.Equal(9, r.spent);
        Assert.Equal(new[] { "hits" }, r.earned.Keys);
    }

    [Fact]
    public void Unreadable_lines_are_reported_and_left_out()
    {
        var problems = new List<string>();
        var rows = Read(Header + "\n1,1,1,1,0,2,0,0,0\n1,two,1,1,0,2,0,0,0\n1,3,,1,0,2,0,0,0\n1,4,2,0,10,2,5,0,2\n", problems);

        Assert.Equal(new[] { 1, 4 }, rows.Select(r => r.level));
        Assert.False(rows[1].won);
        Assert.Equal(2, problems.Count);
        Assert.Contains("line 3", problems[0]);
        Assert.Contains("line 4", problems[1]);
    }

    /// <summary>
    /// The empty text has no header at all and the second has no tries column; either way one
    /// problem is expected for the whole file, not one per row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("level,coins\n1,5\n")]
    public void A_file_without_the_needed_columns_gives_no_rows_and_says_why(string csv)
    {
        var problems = new List<string>();
        Assert.Empty(Read(csv, problems));
        Assert.Single(problems);
    }

    [Fact]
    public void Runs_that_meet_every_goal_are_reported_as_met()
    {
        var rows = GoodRun("1", 5).Concat(GoodRun("2", 5)).ToList();
        // The target is cut to five levels because GoodRun wins no more than it is asked for.
        var goals = BalanceReport.Check(rows, new BalanceTargets { levels = 5 });
        Assert.All(goals, g => Assert.True(g.met, $"{g.name}: {g.detail}"));
    }

    /// <summary>
    /// Each case holds the fault, the change that makes it, a piece of the broken goal's name and a
    /// piece of its detail. The numbers are picked to leave the other goals standing: six tries on
    /// levels 3 to 5 average (1 + 1 + 6 + 6 + 6) / 5 = 4.00 without any level passing 10, while
    /// eleven tries on level 4 alone average only 3.
    /// </summary>
    public static TheoryData<string, Func<List<LevelRecord>, List<LevelRecord>>, string, string> Faults => new()
    {
        { "a run that stops early", rows => rows.Where(r => r.level < 5).ToList(), "every run wins levels 1 to 5", "won 4" },
        { "a lost last level", rows => rows.Select(r => r.level == 5 ? r with { won = false } : r).ToList(), "every run wins", "won 4" },
        { "too many tries on average", rows => rows.Select(r => r.level >= 3 ? r with { tries = 6 } : r).ToList(), "on average", "4.00" },
        { "one level with eleven tries", rows => rows.Select(r => r.level == 4 ? r with { tries = 11 } : r).ToList(), "more than 10", "level 4 (11" },
        { "level 2 needing a second try", rows => rows.Select(r => r.level == 2 ? r with { tries = 2 } : r).ToList(), "first try", "level 2 (2" },
        { "a bank of fifty units", rows => rows.Select(r => r.level >= 4 ? r with { balanceStart = r.cheapestPrice * 50 } : r).ToList(), "of the cheapest unit", "levels 4-5" },
        { "no money for one unit", rows => rows.Select(r => r.level == 3 ? r with { balanceStart = 10 } : r).ToList(), "of the cheapest unit", "levels 3" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_broken_goal_is_named_with_where_it_broke(string fault, Func<List<LevelRecord>, List<LevelRecord>> spoil, string goal, string detail)
    {
        var goals = BalanceReport.Check(spoil(GoodRun("7", 5)), new BalanceTargets { levels = 5 });

        var broken = goals.Where(g => !g.met).ToList();
        // Single also fails when a fault breaks a second goal, so a changed target can upset a
        // case through a goal it was not about.
        var g = Assert.Single(broken);
        Assert.True(g.name.Contains(goal), $"{fault}: broke \"{g.name}\"");
        Assert.True(g.detail.Contains(detail), $"{fault}: \"{g.detail}\"");
    }

    [Fact]
    public void Levels_are_summarised_over_the_runs_that_reached_them()
    {
        // Level 2 has three rows: tries 3, 1 and 2 average 2, hits 100, 300 and 200 average 200,
        // and the bonus of 60 in one run averages 20. Balances 40, 200 and 120 have the median
        // 120, or 12 prices of 10. Run 3 has no row for level 1.
        var rows = Read(Header + "\n1,1,1,1,0,2,30,0,2\n1,2,3,1,40,10,100,60,30\n2,1,1,1,0,2,10,0,2\n2,2,1,1,200,10,300,0,30\n3,2,2,1,120,10,200,0,30\n");
        var levels = BalanceReport.Summarise(rows);

        Assert.Equal(new[] { 1, 2 }, levels.Select(l => l.level));
        var second = levels[1];
        Assert.Equal((3, 2.0, 3), (second.runs, second.meanTries, second.maxTries));
        Assert.Equal(200, second.meanEarned["hits"]);
        Assert.Equal(20, second.meanEarned["bonus"]);
        Assert.Equal(120, second.medianBalanceStart);
        Assert.Equal(12, second.medianCheapestBought);
    }

    [Fact]
    public void The_report_writes_its_table_and_both_pictures_even_for_a_run_without_prices()
    {
        var dir = Directory.CreateTempSubdirectory("balance-report-").FullName;
        try
        {
            var rows = Read("level,tries\n1,1\n2,4\n");
            var levels = BalanceReport.Summarise(rows);
            var goals = BalanceReport.Check(rows, new BalanceTargets { levels = 2 });
            var markdown = ReportWriter.Markdown("Balance report", new[] { "a.csv" }, levels, goals, new List<string>());
            ReportPlots.Balance(levels, new BalanceTargets(), Path.Combine(dir, ReportWriter.BalancePlot));
            ReportPlots.Tries(levels, new BalanceTargets(), Path.Combine(dir, ReportWriter.TriesPlot));

            Assert.Contains("| 2 | 4 / 4 |", markdown);
            Assert.Contains("no balance or price columns", markdown);
            // A PNG file opens with these four bytes, so this proves that a picture was written
            // even with no balances to draw, without comparing its pixels.
            foreach (var png in new[] { ReportWriter.BalancePlot, ReportWriter.TriesPlot })
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(Path.Combine(dir, png))[..4]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
