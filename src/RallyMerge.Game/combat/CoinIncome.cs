namespace RallyMerge.Game.Combat;

/// <summary>Coins paid for one hit on an enemy.</summary>
public static class CoinIncome
{
    public const int Multiplier = 3;

    /// <summary>Level factor by the zero-based level reached.</summary>
    public static float LevelFactor(int levelUnlock) => levelUnlock switch
    {
        <= 0 => 0.25f,
        <= 3 => 0.125f,
        _ => 0.7f,
    };

    /// <summary>
    /// damage x best human tier x best animal tier, as 32-bit integers (wrapping), scaled by the level
    /// factor in single precision, truncated, times 3. A product that wrapped negative pays 0: a hit
    /// never takes coins away.
    /// </summary>
    public static long OfHit(int damage, int humanLevel, int animalLevel, int levelUnlock)
    {
        var p = unchecked(damage * humanLevel * animalLevel);
        var x = LevelFactor(levelUnlock) * (float)p;
        var coins = (long)x;
        if (coins < 0)
            return 0;
        return coins * Multiplier;
    }
}
