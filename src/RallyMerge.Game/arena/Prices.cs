namespace RallyMerge.Game.Arena;

/// <summary>Unit prices: they rise with every unit of a family placed and with the family's best tier.</summary>
public static class Prices
{
    /// <summary>Multiplier of the tier-4 second purchase.</summary>
    public const float bonus_price4 = 48f;

    /// <summary>Multiplier of the tier-7 second purchase.</summary>
    public const float bonus_price7 = 640f;

    /// <summary>
    /// 2^L (through a float) plus 16 n² (32-bit while it fits, which covers every count up to 11 585),
    /// before rounding to the shown value. The second animal of a new player costs 2. Beyond the
    /// catalogue's range the price stops at the largest 64-bit value instead of wrapping negative.
    /// </summary>
    public static long Raw(animal_type family, int bestTier, int spawnCount)
    {
        if (family == animal_type.animal && spawnCount == 1)
            return 2;
        var pow = bestTier >= 63 ? long.MaxValue : (long)MathF.Pow(2f, bestTier);
        return Sum(pow, Growth(spawnCount));
    }

    private const int LargestCountIn32Bits = 11_585;

    private static long Growth(int n)
    {
        if (n is >= -LargestCountIn32Bits and <= LargestCountIn32Bits)
            return 16 * n * n;
        var square = (long)n * n; // at most 2^62
        return square > long.MaxValue / 16 ? long.MaxValue : 16 * square;
    }

    private static long Sum(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    /// <summary>The second purchase's amount for a basic price (float product, truncated, at most the largest 64-bit value).</summary>
    public static long Second(long basicPrice, float multiplier)
    {
        var x = (float)basicPrice * multiplier;
        // 2^63 is the first float past the range.
        if (x >= 9.223372E18f)
            return long.MaxValue;
        return x <= 0f ? 0 : (long)x;
    }
}
