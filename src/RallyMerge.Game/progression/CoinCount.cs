namespace RallyMerge.Game.Progression;

/// <summary>The stepped count of the coin panel from the shown number to a new balance.</summary>
public static class CoinCount
{
    /// <summary>Step size for a gap (the gap only picks the step).</summary>
    public static long StepFor(long gap) => gap switch
    {
        >= 10_000_000_000 => 10_000_000_000,
        >= 1_000_000_000 => 1_000_000_000,
        >= 100_000_000 => 100_000_000,
        >= 10_000_000 => 1_000_000,
        >= 1_000_000 => 100_000,
        >= 100_000 => 10_000,
        >= 10_000 => 1_000,
        >= 1_000 => 200,
        >= 100 => 100,
        >= 10 => 10,
        _ => 1,
    };

    /// <summary>The gap through a single-precision float, as the count has always measured it.</summary>
    public static long GapOf(long from, long to) => (long)MathF.Abs((float)(to - from));

    /// <summary>
    /// The values the labels show after each step. The last step stops on the target instead of
    /// passing it, so the panel never shows coins the player does not have; never below 0.
    /// </summary>
    public static IEnumerable<long> Steps(long from, long to)
    {
        var step = StepFor(GapOf(from, to));
        var coin = from;
        if (coin < to)
        {
            while (coin < to)
            {
                coin = to - coin <= step ? to : coin + step;
                yield return coin;
            }
        }
        else if (coin > to)
        {
            while (coin > to)
            {
                coin = coin - to <= step ? to : coin - step;
                yield return Math.Max(coin, 0);
            }
        }
    }
}
