/*
 * Holds the coin balance to the range from 0 to the largest long, first in the bare sum and then
 * in a running game. The table feeds UIController.Plus directly; the other tests reach the same
 * limits through a fight's pay and through AddCoins and TakeCoins, and also look at the saved and
 * displayed text.
 */
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The balance stops at its edges instead of wrapping round.</summary>
[Collection("Statics")]
public sealed class CoinBalanceTests
{
    private const long Max = long.MaxValue;

    /// <summary>
    /// Each row is balance, amount and expected result. Max ends in 807, so 900 added to a number
    /// ending in 000 would be 93 too many and stops at Max. Max plus long.MinValue is -1, which
    /// becomes 0.
    /// </summary>
    public static TheoryData<long, long, long> Sums => new()
    {
        { 10, 5, 15 },
        { Max - 1, 1, Max },
        { Max, 1, Max },
        { Max - 10, 11, Max },
        { Max, Max, Max },
        { 9_223_372_036_854_775_000, 900, Max },
        { 5, -5, 0 },
        { 5, -6, 0 },
        { 0, -1, 0 },
        { Max, -Max, 0 },
        { Max, long.MinValue, 0 },
        { 1, long.MinValue, 0 },
        // A negative stored balance reads as 0, so adding to it starts from 0.
        { -3, 10, 10 },
        { long.MinValue, Max, Max },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void A_balance_plus_an_amount_stays_between_0_and_the_largest_value(long balance, long amount, long expected) =>
        Assert.Equal(expected, UIController.Plus(balance, amount));

    [Fact]
    public void A_fight_at_the_edge_of_the_range_fills_the_balance_and_never_wraps()
    {
        var levels = ArenaWorld.Levels([(animal, e1), (animal, e1)]);
        var team = ArenaWorld.Team((animal, e3, 1), (animal, e3, 2), (animal, e3, 3));
        // This balance is exactly 300 below the largest value, so a pay of more than 300 has to
        // hit the limit.
        using var w = new ArenaWorld(levels: levels, team: team, coins: 9_223_372_036_854_775_507);
        w.lc.StartBattle();
        Assert.True(w.StepUntil(() => w.lc.winstatus != winstatus.none, 60 * 60));
        Assert.True(w.lc.coin > 300, $"the fight paid only {w.lc.coin}");
        Assert.Equal(Max, w.ui.long_coin);
        Assert.Equal("9223372036854775807", w.world.prefs.GetString(ProfileKeys.long_coin));
        w.Step(60 * 3);
        Assert.Equal("9223372036854775807", w.ui.PanelMoney!.txtCoin!.text);
    }

    [Fact]
    public void Taking_more_than_the_balance_leaves_0_and_adding_to_a_full_balance_keeps_it_full()
    {
        using var w = new ArenaWorld(coins: 100);
        Assert.Equal(0, w.ui.TakeCoins(101));
        Assert.Equal("0", w.world.prefs.GetString(ProfileKeys.long_coin));
        w.ui.long_coin = Max;
        Assert.Equal(Max, w.ui.AddCoins(Max, CoinSource.other));
        // Leaves room for one coin, so adding 2 would pass the limit by one.
        Assert.Equal(Max - 1, w.ui.TakeCoins(1));
        Assert.Equal(Max, w.ui.AddCoins(2, CoinSource.other));
    }
}
