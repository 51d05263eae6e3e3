using RallyMerge.Autoplay;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Autoplay;

/// <summary>Whole games played headless through the pointer by the autoplay's players.</summary>
[Collection("Statics")]
public sealed class AutoplayTests
{
    private static (int hash, long frames, List<LevelRecord> records, long balance, int abandoned) Play(string policy, int seed, int levels, bool soak = false, string? csv = null)
    {
        using var run = new AutoplayRun(new AutoplayOptions { policy = policy, seed = seed, levels = levels, soak = soak, csv = csv });
        run.Play();
        return (run.StateHash(), run.frame, run.records, run.view.balance, run.triesAbandoned);
    }

    [Fact]
    public void One_seed_plays_the_same_game_frame_for_frame_and_another_seed_does_not()
    {
        var a = Play("random", 5, 2);
        var b = Play("random", 5, 2);
        var c = Play("random", 6, 2);
        Assert.Equal(a.frames, b.frames);
        Assert.Equal(a.hash, b.hash);
        Assert.NotEqual(a.hash, c.hash);
    }

    [Fact]
    public void The_greedy_player_wins_the_first_levels_and_its_report_adds_up()
    {
        var csv = Path.Combine(Path.GetTempPath(), $"autoplay-{Guid.NewGuid():N}.csv");
        var (_, _, records, balance, _) = Play("greedy", 3, 4, csv: csv);
        var lines = File.ReadAllLines(csv);
        File.Delete(csv);
        Assert.Equal(LevelRecord.CsvHeader, lines[0]);
        Assert.Equal(records.Select(r => r.ToCsv()), lines.Skip(1));
        Assert.StartsWith("1,1,1,", lines[1]);
        Assert.Equal([1, 2, 3, 4], records.Select(r => r.level));
        Assert.All(records, r => Assert.True(r.won && r.tries >= 1 && r.crowdAtEnd > 0 && r.armyStrength > 0 && r.enemyStrength > 0, r.ToCsv()));
        Assert.True(records.Sum(r => r.earned[(int)CoinSource.hit]) > 0);
        // Each level starts on the balance the one before ended on.
        for (var i = 1; i < records.Count; i++)
        {
            var p = records[i - 1];
            Assert.Equal(p.balanceAtStart + p.earned.Sum() - p.spent, records[i].balanceAtStart);
        }
        var last = records[^1];
        Assert.Equal(last.balanceAtStart + last.earned.Sum() - last.spent, balance);
    }

    [Fact]
    public void A_short_random_soak_breaks_no_rule()
    {
        // Every frame checks the formation, the balance against the coins counted, the crowd and the log.
        var (_, frames, records, _, abandoned) = Play("random", 11, 6, soak: true);
        Assert.True(frames > 6 * 300, $"{frames} frames for six tries");
        // Random presses may hit the home button, which starts the level again before its end.
        Assert.Equal(6 + abandoned, records.Sum(r => r.tries));
    }

    [Fact]
    public void A_greedy_player_watching_every_video_is_paid_its_bonuses_and_breaks_no_rule()
    {
        using var run = new AutoplayRun(new AutoplayOptions { policy = "greedy", seed = 2, levels = 3, soak = true, videos = VideoChoice.Watch });
        run.Play();
        Assert.Equal(3, run.records.Count(r => r.won));
        Assert.True(run.records.Sum(r => r.earned[(int)CoinSource.bonus]) > 0, "no level-end bonus was paid");
    }

    [Fact]
    public void A_broken_rule_stops_the_soak_with_what_broke()
    {
        using var run = new AutoplayRun(new AutoplayOptions { policy = "random", seed = 2, levels = 1, soak = true });
        while (run.view.level is null)
            run.Step();
        // Coins that move without being counted, as a payment written straight to the profile would.
        UIController.instace!.long_coin += 40;
        var broken = Assert.Throws<InvariantBroken>(run.Step);
        Assert.Contains("the balance moved by 40", broken.Message);
    }
}
