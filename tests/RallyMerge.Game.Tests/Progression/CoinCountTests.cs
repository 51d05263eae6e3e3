/*
 * Tests the running coin counter as plain arithmetic, with no world: GapOf measures the distance,
 * StepFor picks a step for it, and Steps lists the values shown on the way.
 */
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

public class CoinCountTests
{
    /// <summary>
    /// The step is chosen once from the starting gap. From 1000 to 2500 the gap of 1500 gives steps
    /// of 200: seven reach 2400, and the eighth is cut short at 2500. Equal ends give no steps.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 7, 7)]
    [InlineData(5000, 4000, 5, 4000)]
    [InlineData(100, 0, 1, 0)]
    [InlineData(0, 150, 2, 150)] // steps of 100; the last one stops on the balance
    [InlineData(1000, 2500, 8, 2500)] // steps of 200 would pass to 2600
    [InlineData(1000, 3000, 10, 3000)]
    [InlineData(0, 45_000_000, 45, 45_000_000)]
    [InlineData(12345, 12345, 0, 12345)]
    public void A_count_ends_exactly_on_the_balance(long from, long to, int steps, long last)
    {
        var shown = CoinCount.Steps(from, to).ToList();
        Assert.Equal(steps, shown.Count);
        if (steps > 0)
            Assert.Equal(last, shown[^1]);
        // Monotonic toward the target, never past it.
        var prev = from;
        foreach (var v in shown)
        {
            Assert.True(from < to ? v > prev && v <= to : v < prev && v >= to);
            prev = v;
        }
    }

    /// <summary>
    /// At 100,000,000 the step is as large as the gap, so the count is a single jump.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 10)]
    [InlineData(999, 100)]
    [InlineData(1000, 200)]
    [InlineData(9999, 200)]
    [InlineData(10_000, 1000)]
    [InlineData(9_999_999, 100_000)]
    [InlineData(10_000_000, 1_000_000)]
    [InlineData(99_999_999, 1_000_000)]
    [InlineData(100_000_000, 100_000_000)]
    [InlineData(9_999_999_999, 1_000_000_000)]
    [InlineData(10_000_000_000, 10_000_000_000)]
    public void Step_sizes_by_gap(long gap, long step) => Assert.Equal(step, CoinCount.StepFor(gap));

    [Fact]
    public void The_gap_is_measured_in_single_precision()
    {
        // 99 999 999 rounds up to 1e8 as a float, which picks the 1e8 step.
        Assert.Equal(100_000_000, CoinCount.GapOf(0, 99_999_999));
        // The exact gap of 99,999,999 would give a step of 1,000,000, as in the table above.
        Assert.Equal(100_000_000, CoinCount.StepFor(CoinCount.GapOf(0, 99_999_999)));
    }
}
