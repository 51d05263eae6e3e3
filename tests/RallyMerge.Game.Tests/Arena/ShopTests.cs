/*
 * Checks the shop: prices, which buttons show for a balance, and what a purchase does to coins,
 * counters, allies and the saved formation. ShopWorld sets the zero-based level, the coins and the
 * units, which fill the grid from cell 14 downwards, so 14 units leave only cell 0 free. Tests
 * press a button or call the Buy method directly to get past a hidden one. Coins and record change
 * at once, while the unit joins the allies only after some steps, hence the Step(3) before allies
 * are counted.
 */
using RallyMerge.Game.Arena;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Arena;

[Collection("Statics")]
public class ShopTests
{
    // Animal best tier 1 with two placed: 2 + 16 × 4 = 66; its second offers 3168 and 42240.
    private const long Animal = 66, Animal4 = 66 * 48, Animal7 = 66 * 640;

    /// <summary>
    /// Prices are 2 to the power of the best tier plus 16 times the square of the units placed. The
    /// last human price is 4 + 16 × 9 = 148, and the animal's 32 + 16 × 400 = 6432 is cut to 6000.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, 2L, 2L)] // a new player's second unit; no human placed yet
    [InlineData(1, 1, 1, 1, 2L, 18L)] // the rule of 2 is the animal's alone
    [InlineData(3, 5, 1, 0, 408L, 2L)]
    [InlineData(5, 20, 2, 3, 6000L, 148L)] // 6432 cut to what the label says
    public void Prices_follow_the_best_tier_and_the_units_placed(int animalLevel, int animalSpawns, int humanLevel, int humanSpawns, long animal, long human)
    {
        using var s = new ShopWorld(3, 10, 2, animalSpawns, humanSpawns, animalLevel, humanLevel);
        Assert.Equal((animal, human), (s.lc.price_animal, s.lc.price_human));
        Assert.Equal(Utils.GetNumberAroundString(animal), s.lc.txt_animal!.text);
        Assert.Equal(s.lc.txt_animal.text, s.lc.txt_animal.transform.GetChild(0).gameObject.GetComponent<RallyMerge.Engine.UI.Text>()!.text);
        Assert.Equal(Utils.GetNumberAroundString(human), s.lc.txt_human!.text);
    }

    /// <summary>
    /// Level 5 is the sixth level, where even a huge balance brings no second offer. From level 6
    /// the second button shows the dearest tier the balance can pay: 3168 for the first mark, 42240
    /// for the other. One coin less falls back a step.
    /// </summary>
    [Theory]
    [InlineData(5, 100_000_000L, true, false, false, false, false)] // below the seventh level: never a second offer
    [InlineData(6, Animal - 1, false, true, false, false, false)]
    [InlineData(6, Animal, true, false, false, false, false)]
    [InlineData(6, Animal4, true, false, true, true, false)]
    [InlineData(6, Animal7 - 1, true, false, true, true, false)]
    [InlineData(6, Animal7, true, false, true, false, true)]
    public void Buttons_show_what_the_balance_can_pay(int level, long coins, bool buy, bool notbuy, bool buy2, bool mark4, bool mark7)
    {
        using var s = new ShopWorld(level, coins, 2, animalSpawns: 2);
        Assert.Equal(Animal, s.lc.price_animal);
        Assert.Equal(
            (buy, notbuy, buy2),
            (s.Showing(s.lc.buy_animal), s.Showing(s.lc.notbuy_animal), s.Showing(s.lc.buy_animal2)));
        if (buy2)
        {
            Assert.Equal((mark4, mark7), (s.Showing(s.lc.i_animal4), s.Showing(s.lc.i_animal7)));
            Assert.Equal(Utils.GetNumberAroundString(mark7 ? Animal7 : Animal4), s.lc.txt_animal2!.text);
        }
        Assert.False(s.Showing(s.lc.txt_all_positio_filled));
    }

    [Fact]
    public void On_the_first_levels_with_no_tier_raised_the_shop_keeps_every_buy_button_hidden()
    {
        // The balance would pay for everything, so only the level and the untouched tiers can be
        // keeping the buttons hidden.
        using var s = new ShopWorld(1, 100_000_000L, 2, animalSpawns: 2);
        s.lc.UpdateButtonBuy();
        foreach (var b in new[] { s.lc.buy_animal, s.lc.notbuy_animal, s.lc.buy_animal2, s.lc.buy_human, s.lc.notbuy_human, s.lc.buy_human2 })
            Assert.False(s.Showing(b), b!.name);
    }

    [Fact]
    public void A_purchase_charges_the_shown_price_and_the_raise_shows_only_from_the_next_refresh()
    {
        using var s = new ShopWorld(3, 1000, 2, animalSpawns: 2);
        s.Press(s.lc.buy_animal);
        Assert.Equal(1000 - Animal, s.ui.long_coin);
        // The counter is at 3 after this purchase, for which the formula gives 146. The price
        // staying at 66 shows that a purchase does not yet price in its own unit.
        Assert.Equal(Animal, s.lc.price_animal);
        Assert.Equal("66", s.lc.txt_animal!.text);
        Assert.Equal(3, s.ui.animal_spawn_count);
        Assert.Equal(3, s.lc.currentTeam.positions.Count);
        Assert.Equal(LevelControl.ToText(s.lc.currentTeam), s.ui.current_team);
        s.w.Step(3);
        Assert.Equal(3, s.lc.allies.Count);
        // The starting units stand on cells 13 and 14, so the ally on neither of them is the one
        // bought.
        var bought = s.lc.allies.Single(a => a.grid != s.lc.grid!.grids[14] && a.grid != s.lc.grid.grids[13]);
        Assert.Equal((animal, e1), (bought.animalType, bought.evolution));

        // The second purchase still costs 66; its refresh counts the third unit: 2 + 16 × 9.
        s.Press(s.lc.buy_animal);
        Assert.Equal(1000 - 2 * Animal, s.ui.long_coin);
        Assert.Equal(146, s.lc.price_animal);
    }

    [Fact]
    public void A_human_is_bought_through_its_own_button_and_counter()
    {
        using var s = new ShopWorld(3, 100, 2, animalSpawns: 2, humanSpawns: 1);
        Assert.Equal(18, s.lc.price_human);
        s.Press(s.lc.buy_human);
        s.w.Step(3);
        Assert.Equal(100 - 18, s.ui.long_coin);
        Assert.Equal(2, s.ui.human_spawn_count);
        Assert.Equal(2, s.ui.animal_spawn_count);
        Assert.Single(s.lc.allies, a => a.animalType == human && a.evolution == e1);
    }

    /// <summary>
    /// The boundary is inclusive: 66 coins pay a price of 66. With 0 left, the same refresh has to
    /// swap the buy button for the unaffordable one.
    /// </summary>
    [Fact]
    public void A_balance_of_exactly_the_price_buys_and_leaves_the_unaffordable_button()
    {
        using var s = new ShopWorld(3, Animal, 2, animalSpawns: 2);
        s.Press(s.lc.buy_animal);
        Assert.Equal(0, s.ui.long_coin);
        Assert.Equal(3, s.lc.currentTeam.positions.Count);
        Assert.False(s.Showing(s.lc.buy_animal));
        Assert.True(s.Showing(s.lc.notbuy_animal));
    }

    [Theory]
    [InlineData(Animal - 1)] // short of every price
    [InlineData(Animal4 - 1)] // the basic units are affordable, the second offers not
    public void Short_of_the_price_nothing_changes_and_the_toast_says_so(long coins)
    {
        // Sixty humans placed make the human price 2 + 16 × 3600 = 57602 before rounding, beyond
        // both balances. With none placed it would be 2, and the human's second offer would be
        // affordable too.
        using var s = new ShopWorld(6, coins, 2, animalSpawns: 2, humanSpawns: 60);
        var team = s.ui.current_team;
        var buys = coins < Animal
            ? new Action[] { s.lc.BuyAnimal, s.lc.BuyBow, s.lc.BuyAnimal2, s.lc.BuyBow2 }
            : [s.lc.BuyAnimal2, s.lc.BuyBow2];
        foreach (var buy in buys)
        {
            // Cleared before each purchase, so a toast left by the previous one cannot pass for a
            // new one.
            s.ui.lastToast = null;
            buy();
            Assert.Equal("Not enough money", s.Toast);
        }
        s.w.Step(3);
        Assert.Equal(coins, s.ui.long_coin);
        Assert.Equal(team, s.ui.current_team);
        Assert.Equal(2, s.lc.allies.Count);
        Assert.Equal((2, 60), (s.ui.animal_spawn_count, s.ui.human_spawn_count));
    }

    /// <summary>
    /// With 42239 coins the e7 unit is one coin short, so the button sells e4 for 3168. Whatever
    /// the tier, the counter rises by just one.
    /// </summary>
    [Theory]
    [InlineData(Animal7, e7)]
    [InlineData(Animal7 - 1, e4)]
    [InlineData(Animal4, e4)]
    public void The_second_button_sells_the_tier_its_mark_shows(long coins, evolution tier)
    {
        using var s = new ShopWorld(6, coins, 2, animalSpawns: 2);
        s.Press(s.lc.buy_animal2);
        s.w.Step(3);
        Assert.Equal(coins - (tier == e7 ? Animal7 : Animal4), s.ui.long_coin);
        Assert.Single(s.lc.allies, a => a.animalType == animal && a.evolution == tier);
        Assert.Equal(3, s.ui.animal_spawn_count);
    }

    [Fact]
    public void The_last_free_cell_is_sold_once_then_the_notice_stands_and_no_coin_is_taken()
    {
        using var s = new ShopWorld(3, 1000, 14, animalSpawns: 2);
        s.Press(s.lc.buy_animal);
        Assert.True(s.Showing(s.lc.txt_all_positio_filled));
        foreach (var b in new[] { s.lc.buy_animal, s.lc.notbuy_animal, s.lc.buy_animal2, s.lc.buy_human, s.lc.notbuy_human, s.lc.buy_human2 })
            Assert.False(s.Showing(b), b!.name);
        s.w.Step(3);
        Assert.Equal(15, s.lc.allies.Count);
        // The newest ally is last in the list, and cell 0 was the only one left.
        Assert.Equal(0, s.lc.grid!.IndexOf(s.lc.allies[^1].grid));

        // Past the hidden buttons: a full grid takes no coins and places nothing.
        s.lc.BuyAnimal();
        s.lc.BuyBow2();
        s.lc.UpdateButtonBuy();
        s.w.Step(3);
        Assert.Equal(1000 - Animal, s.ui.long_coin);
        Assert.Equal(15, s.lc.allies.Count);
        Assert.Equal(15, s.lc.currentTeam.positions.Count);
        Assert.Contains(s.w.log.lines, l => l.message.Contains("no free cell"));
        Assert.True(s.Showing(s.lc.txt_all_positio_filled));
    }

    [Fact]
    public void Purchases_in_one_frame_take_different_cells()
    {
        // Cells 0 and 1 free: the first new unit has not registered with the plane yet when the second is bought.
        using var s = new ShopWorld(3, 1000, 13, animalSpawns: 2);
        s.lc.BuyAnimal();
        s.lc.BuyBow();
        // No cell is left for this third purchase, so it costs nothing: only the animal at 66 and
        // the human at 2 are charged, leaving 932.
        s.lc.BuyAnimal();
        s.w.Step(3);
        Assert.Equal(Enumerable.Range(0, 15), s.SavedCells);
        Assert.Equal(15, s.lc.allies.Select(a => a.grid).Distinct().Count());
        Assert.Equal(1000 - Animal - 2, s.ui.long_coin);
        Assert.True(s.Showing(s.lc.txt_all_positio_filled));
    }

    [Fact]
    public void On_the_second_level_the_third_animal_goes_to_cell_11_and_a_human_to_the_first_free_cell()
    {
        using var s = new ShopWorld(1, 1000, 2, animalSpawns: 2);
        s.lc.BuyAnimal();
        s.lc.BuyBow();
        // Read without stepping, so the record already holds the cells when the purchases return.
        // The animal skips the free cells 0 to 10 for its fixed cell 11, and the human takes cell
        // 0.
        Assert.Equal([0, 11, 13, 14], s.SavedCells);
    }
}
