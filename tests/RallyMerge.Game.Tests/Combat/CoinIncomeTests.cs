using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Tests.Combat;

public class CoinIncomeTests
{
    // damage x human tier x animal tier products against the three level bands.
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(3, 0, 0, 6)]
    [InlineData(8, 6, 3, 15)]
    [InlineData(10, 6, 3, 21)]
    [InlineData(120, 90, 45, 252)]
    public void Income_per_hit_by_level_band(int product, long level0, long levels1to3, long level4up)
    {
        Assert.Equal(level0, CoinIncome.OfHit(product, 1, 1, 0));
        foreach (var l in new[] { 1, 2, 3 })
            Assert.Equal(levels1to3, CoinIncome.OfHit(product, 1, 1, l));
        foreach (var l in new[] { 4, 50, 99 })
            Assert.Equal(level4up, CoinIncome.OfHit(product, 1, 1, l));
    }

    [Fact]
    public void The_tiers_multiply_the_damage()
    {
        // 10 x 3 x 4 = 120 at a late level: 0.7 x 120 = 84 coins, times 3.
        Assert.Equal(252, CoinIncome.OfHit(10, 3, 4, 10));
        Assert.Equal(0, CoinIncome.OfHit(10, 3, 4, -5) - CoinIncome.OfHit(10, 3, 4, 0));
    }

    [Fact]
    public void Single_precision_rounding_shows_only_past_a_million()
    {
        // 33 554 431 is not a float: it becomes 2^25 before the factor is applied.
        var p = 33_554_431;
        var expected = (long)(0.7f * (float)p) * 3;
        Assert.Equal(expected, CoinIncome.OfHit(p, 1, 1, 4));
        Assert.NotEqual((long)(0.7 * p) * 3, expected);
        Assert.Equal(700_000 * 3, CoinIncome.OfHit(1_000_000, 1, 1, 4));
    }

    [Fact]
    public void A_product_that_wraps_negative_pays_nothing()
    {
        // 10 000 000 x 15 x 15 passes 2^31 and wraps.
        Assert.True(unchecked(10_000_000 * 15 * 15) < 0);
        Assert.Equal(0, CoinIncome.OfHit(10_000_000, 15, 15, 20));
        // A wrap that lands positive again pays what the wrapped product says, as it always has.
        var wrappedPositive = unchecked(100_000_000 * 15 * 15);
        Assert.True(wrappedPositive > 0);
        Assert.Equal((long)(0.7f * wrappedPositive) * 3, CoinIncome.OfHit(100_000_000, 15, 15, 20));
    }
}
