using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Tests.Arena;

public class PricesTests
{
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
