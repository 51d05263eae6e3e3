/*
 * Checks the two price formulas. Raw gives 2 to the power of the tier plus 16 times the square of
 * the units placed, and Second multiplies a basic price for the higher-tier offers.
 * PriceRangeTests covers the limits, where results stay between 0 and long.MaxValue.
 */
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Tests.Arena;

public class PricesTests
{
    /// <summary>
    /// Tier 3 with 5 placed gives 8 + 16 × 25 = 408. The first row is the exception: the formula
    /// alone would give 18, as it does for the human.
    /// </summary>
    [Theory]
    [InlineData(animal_type.animal, 1, 1, 2)] // the second animal of a new player
    [InlineData(animal_type.animal, 1, 2, 66)]
    [InlineData(animal_type.human, 1, 0, 2)]
    [InlineData(animal_type.human, 1, 1, 18)] // no special rule for humans
    [InlineData(animal_type.animal, 3, 5, 408)]
    [InlineData(animal_type.animal, 5, 20, 6432)]
    [InlineData(animal_type.human, 15, 0, 32768)]
    public void Basic_price_before_rounding(animal_type family, int tier, int count, long price) =>
        Assert.Equal(price, Prices.Raw(family, tier, count));

    [Fact]
    public void Second_purchases_are_48_and_640_times_the_basic_price()
    {
        Assert.Equal(408 * 48, Prices.Second(408, Prices.bonus_price4));
        Assert.Equal(408 * 640, Prices.Second(408, Prices.bonus_price7));
    }
}

/// <summary>The price formulas over the whole range of what a profile can hold.</summary>
public class PriceRangeTests
{
    /// <summary>
    /// Squaring makes a count of −20 cost the same as 20. A negative tier adds nothing, so
    /// int.MinValue with 2 placed leaves 16 × 4 = 64, and tier 63 no longer fits in a long.
    /// </summary>
    [Theory]
    [InlineData(animal_type.human, 1, 11_585, 2 + 16L * 11_585 * 11_585)]
    [InlineData(animal_type.human, 1, 11_586, 2 + 16L * 11_586 * 11_586)] // 32-bit arithmetic wraps here
    [InlineData(animal_type.human, 1, 100_000, 2 + 16L * 100_000 * 100_000)]
    [InlineData(animal_type.animal, 15, -20, 32768 + 6400)]
    [InlineData(animal_type.human, 1, int.MaxValue, long.MaxValue)]
    [InlineData(animal_type.human, 1, int.MinValue, long.MaxValue)]
    [InlineData(animal_type.human, 62, 0, 1L << 62)]
    [InlineData(animal_type.human, 62, int.MaxValue, long.MaxValue)]
    [InlineData(animal_type.human, 63, 0, long.MaxValue)]
    [InlineData(animal_type.human, 99, 5, long.MaxValue)]
    [InlineData(animal_type.human, int.MaxValue, 0, long.MaxValue)]
    [InlineData(animal_type.human, 0, 0, 1)]
    [InlineData(animal_type.human, -3, 0, 0)]
    [InlineData(animal_type.human, int.MinValue, 2, 64)]
    public void A_basic_price_is_never_negative_and_stops_at_the_largest_value(animal_type family, int tier, int count, long price) =>
        Assert.Equal(price, Prices.Raw(family, tier, count));

    /// <summary>
    /// In whole numbers the second row's product ends 31 short of long.MaxValue, yet the largest
    /// value is expected. A basic price below zero yields 0.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, Prices.bonus_price7, long.MaxValue)]
    [InlineData(long.MaxValue / 48, Prices.bonus_price4, long.MaxValue)]
    [InlineData(1L << 50, Prices.bonus_price4, 48L << 50)]
    [InlineData(0, Prices.bonus_price7, 0)]
    [InlineData(-5, Prices.bonus_price7, 0)]
    public void A_second_price_is_never_negative_and_stops_at_the_largest_value(long basic, float multiplier, long amount) =>
        Assert.Equal(amount, Prices.Second(basic, multiplier));
}
