namespace RallyMerge.Game.Arena;

/// <summary>Unit prices: they rise with every unit of a family placed and with the family's best tier.</summary>
public static class Prices
{
    /// <summary>Multiplier of the tier-4 second purchase.</summary>
    public const float bonus_price4 = 48f;

    /// <summary>Multiplier of the tier-7 second purchase.</summary>
    public const float bonus_price7 = 640f;

    /// <summary>
    /// 2^L (through a float) plus 16 n² (32-bit), before rounding to the shown value. The second animal
    /// of a new player costs 2.
    /// </summary>
    public static long Raw(animal_type family, int bestTier, int spawnCount)
    {
        if (family == animal_type.animal && spawnCount == 1)
            return 2;
        var pow = (long)MathF.Pow(2f, bestTier);
        var growth = unchecked(16 * spawnCount * spawnCount);
        return pow + growth;
    }

    /// <summary>The second purchase's amount for a basic price (float product, truncated).</summary>
    public static long Second(long basicPrice, float multiplier) => (long)((float)basicPrice * multiplier);
}
