/*
 * Follows the coin offer from its formula to its payment. The amount is first taken from the
 * static AddCoinAmount and then from a built HUD, so the label and the stored reward are held to
 * the same number. The later tests use ShopWorld, whose fake ad network lets a test decide whether
 * a video is ready, rewarded or closed.
 */
using RallyMerge.Engine.UI;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The HUD's coins-for-a-video offer: its amount, its label, where it shows and what a video pays.</summary>
[Collection("Statics")]
public class AddCoinOfferTests
{
    /// <summary>
    /// levelUnlock counts from 0, so 4 is level 5. The larger price, 1500, gives 6 x 1500 = 9000;
    /// from 19 on that is multiplied by 48 to 432,000, and from 24 on by 640 to 5,760,000. The
    /// label cuts the rest off instead of rounding, so 5,760,000 reads "+5M".
    /// </summary>
    [Theory]
    [InlineData(1000, 1500, 4, 9_000, "+9K")] // level 5: the larger price itself
    [InlineData(1500, 1000, 18, 9_000, "+9K")] // level 19, either family's price
    [InlineData(1000, 1500, 19, 432_000, "+432K")] // level 20: 48 times
    [InlineData(1000, 1500, 23, 432_000, "+432K")]
    [InlineData(1000, 1500, 24, 5_760_000, "+5M")] // level 25: 640 times
    // 16777217 has no single-precision form: the product is that of 16777216.
    [InlineData(16_777_217, 0, 19, 805_306_368L * 6, "+4B")]
    [InlineData(0, 0, 3, 0, "+0")]
    public void The_offer_is_six_times_the_larger_price_times_its_band(long animal, long human, int levelUnlock, long coins, string label)
    {
        Assert.Equal(coins, UIController.AddCoinAmount(animal, human, levelUnlock));
        using var w = new ArenaWorld(levelUnlock: levelUnlock, team: ArenaWorld.Team((Game.Arena.animal_type.animal, Game.Arena.evolution.e2, 2)), coins: 5);
        w.lc.price_animal = animal;
        w.lc.price_human = human;
        // The refresh works from the two prices just set and stores the exact amount beside the
        // shortened label.
        w.ui.UpdateAddCoinText();
        Assert.Equal(label, w.ui.txt_add_coin!.text);
        Assert.Equal(coins, w.ui.add_coin_video);
    }

    /// <summary>
    /// 2 and 3 lie on either side of the edge: levelUnlock 3 is the fourth level.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(12, true)]
    public void The_offer_stands_on_the_hud_from_the_fourth_level(int levelUnlock, bool shown)
    {
        using var w = new ArenaWorld(levelUnlock: levelUnlock, team: ArenaWorld.Team((Game.Arena.animal_type.animal, Game.Arena.evolution.e2, 2)), coins: 5);
        Assert.Equal(shown, w.ui.btn_add_coin!.activeInHierarchy);
    }

    [Fact]
    public void The_play_mark_sits_inside_the_button_level_with_its_middle_left_of_the_amount()
    {
        using var w = new ArenaWorld(levelUnlock: 3, team: ArenaWorld.Team((Game.Arena.animal_type.animal, Game.Arena.evolution.e2, 2)), coins: 5);
        w.Step();
        var button = w.ui.btn_add_coin!.GetComponent<RectTransform>()!.GetScreenQuad();
        var mark = w.ui.btn_add_coin.transform.Find("play")!.gameObject.GetComponent<RectTransform>()!.GetScreenQuad();
        var amount = w.ui.txt_add_coin!.rectTransform.GetScreenQuad();
        var (lo, hi) = Bounds(button);
        var (mlo, mhi) = Bounds(mark);
        Assert.True(mlo.X > lo.X && mlo.Y > lo.Y && mhi.X < hi.X && mhi.Y < hi.Y, $"mark {mlo}-{mhi} outside the button {lo}-{hi}");
        // One pixel of play is allowed between the two middles.
        Assert.InRange(mark.center.Y - button.center.Y, -1f, 1f);
        Assert.True(mark.center.X < amount.center.X);
    }

    /// <summary>
    /// Takes the least and greatest coordinates over the four corners, so the result does not
    /// depend on which corner is which.
    /// </summary>
    private static (System.Numerics.Vector2 lo, System.Numerics.Vector2 hi) Bounds(ScreenQuad q)
    {
        var c = new[] { q.bottomLeft, q.topLeft, q.topRight, q.bottomRight };
        return (new(c.Min(p => p.X), c.Min(p => p.Y)), new(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    [Fact]
    public void A_price_refresh_refreshes_the_offer()
    {
        using var s = new ShopWorld(4, 10_000, 2, animalSpawns: 2);
        var before = s.ui.txt_add_coin!.text;
        // The 4 is the level given to ShopWorld above; the expected text is built from the shop's
        // current prices, not from a fixed number.
        Assert.Equal("+" + Utils.GetNumberAroundString(UIController.AddCoinAmount(s.lc.price_animal, s.lc.price_human, 4)), before);
        s.Press(s.lc.buy_animal);
        s.Press(s.lc.buy_animal); // the first purchase's spawn shows in the price at this refresh
        // Shows that the price really moved; otherwise the next comparison could pass with a label
        // that was not refreshed.
        Assert.NotEqual(before, s.ui.txt_add_coin.text);
        Assert.Equal("+" + Utils.GetNumberAroundString(UIController.AddCoinAmount(s.lc.price_animal, s.lc.price_human, 4)), s.ui.txt_add_coin.text);
    }

    /// <summary>
    /// Three ways a press can end: reward and close, close without reward, or no video to show.
    /// </summary>
    [Theory]
    [InlineData(ShopAdsTests.Video.Watched)]
    [InlineData(ShopAdsTests.Video.ClosedEarly)]
    [InlineData(ShopAdsTests.Video.NoneReady)]
    public void Only_a_watched_video_pays_the_offer(ShopAdsTests.Video video)
    {
        using var s = new ShopWorld(4, 1, 2, animalSpawns: 2);
        var offer = s.ui.add_coin_video;
        var label = s.ui.txt_add_coin!.text;
        // An offer of 0 would make a paid and an unpaid video look the same.
        Assert.True(offer > 0);
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit, video != ShopAdsTests.Video.NoneReady);
        Assert.False(s.Showing(s.lc.buy_animal)); // too poor for the shop
        s.Press(s.ui.btn_add_coin);
        // The reward is raised before the ad is hidden, and the coins are looked for only after
        // both.
        if (video == ShopAdsTests.Video.Watched)
            s.network.RaiseReward(ShopWorld.VideoUnit);
        // A video that was shown is also closed, whether it was rewarded or not; with none ready
        // there is nothing to hide.
        if (video != ShopAdsTests.Video.NoneReady)
            s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step(3);
        if (video == ShopAdsTests.Video.Watched)
        {
            // The starting single coin plus the amount that was on offer before the press.
            Assert.Equal(1 + offer, s.ui.long_coin);
            Assert.True(s.Showing(s.lc.buy_animal)); // the shop sees the new balance
            return;
        }
        // Both failures end alike: the balance stays at 1, a toast says so, and the offer keeps
        // its label.
        Assert.Equal(1, s.ui.long_coin);
        Assert.Equal(UIController.AddCoinFailed, s.Toast);
        Assert.Equal(label, s.ui.txt_add_coin.text);
    }
}
