/*
 * Covers the arena's gift from the formula behind its amount to the coins that reach the balance.
 * The first tests call the static calculations directly, with no world. The others use Gifted,
 * which sets up level, tiers, purchases and a losing streak so that the gift stands on the grid
 * and is worth a known amount. They tap it, press the popup's button and raise the ad events by
 * hand, since the coins are paid only once the video reports its reward. The win history and last
 * outcome are static, so these tests share a collection that does not run in parallel.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Tests.Services;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The arena's gift: its amount, the tap that opens it, the video that pays it and the sparkle it leaves.</summary>
[Collection("Statics")]
public sealed class GiftPopupTests
{
    [Theory]
    // First level, one unit of each family, both families at tier 1, no losses.
    [InlineData(0, 0, 1, 1, 1, 1, 128, 384, "384")]
    // Level 11 with 12 archers and 20 animals bought, tiers 5 and 6: U = 15, P1 = 96000, P2 = 32768, F = 6.
    [InlineData(10, 0, 12, 20, 5, 6, 292_608, 877_000, "877K")]
    // The same after three losses in a row: F = 11.
    [InlineData(10, 3, 12, 20, 5, 6, 456_448, 1_000_000, "1M")]
    // No unit bought: the square root is 0 and only the tiers count.
    [InlineData(7, 0, 0, 9, 1, 1, 192, 576, "576")]
    // Past the table of levels the factor falls back to 15, ten losses add 50, and the sum is a float's:
    // 5760000 + 65 x 2^34 is 1116697256960 exactly, 1116697264128 in single precision.
    [InlineData(30, 12, 100, 100, 15, 15, 1_116_697_264_128, 3_350_000_000_000, "3350B")]
    public void The_gift_grows_with_level_units_tiers_and_losses(int level, int losses, int humans, int animals, int humanTier, int animalTier, long gift, long coins, string label)
    {
        // The amount is P1 + F x P2, in the second row 96000 + 6 x 32768 = 292608. U is the whole
        // part of the square root of 12 x 20. The rows fit P1 = 64 x level x level x U and P2 = 2
        // to the power of both tiers plus 4. At level 0 P1 is therefore 0, which leaves 2 x 64 =
        // 128.
        Assert.Equal(gift, GiftPopup.Gift(level, losses, humans, animals, humanTier, animalTier));
        // The offer is three times the gift, cut down and not rounded to the nearest: 877824
        // becomes 877000, and 1369344 drops to a whole million.
        Assert.Equal(coins, Utils.GetNumberAround(gift * 3));
        Assert.Equal(label, Utils.GetNumberAroundString(coins));
    }

    /// <summary>
    /// The rows sit on both sides of two steps, 4 to 5 and 21 to 22. The factor does not only rise:
    /// it peaks at 25 for level 21 and falls back to 15 from 22 on.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 6)]
    [InlineData(15, 12)]
    [InlineData(20, 18)]
    [InlineData(21, 25)]
    [InlineData(22, 15)]
    [InlineData(99, 15)]
    public void The_level_factor_follows_its_bands(int level, int factor) => Assert.Equal(factor, GiftPopup.LevelFactor(level));

    /// <summary>
    /// A single loss adds nothing; the bonus starts at the second and stays at 50 from the tenth
    /// on, so a long streak cannot raise the gift without end.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(6, 18)]
    [InlineData(9, 40)]
    [InlineData(10, 50)]
    [InlineData(40, 50)]
    public void Losses_in_a_row_raise_the_factor(int losses, int bonus) => Assert.Equal(bonus, GiftPopup.StreakBonus(losses));

    /// <summary>
    /// The product 2500000000 wraps to -1794967296 in 32 bits. Its root would not be a number, so
    /// the units count as zero and the result is 6 x 32768 = 196608.
    /// </summary>
    [Fact]
    public void Unit_counts_that_wrap_past_32_bits_are_left_out_with_a_log_line()
    {
        var log = new Engine.Diagnostics.MemoryLogSink();
        // 50000 x 50000 wraps to a negative product: no square root, only the tiers.
        Assert.Equal(GiftPopup.Gift(10, 0, 0, 0, 5, 6), GiftPopup.Gift(10, 0, 50_000, 50_000, 5, 6, new Engine.Diagnostics.Logger(log)));
        Assert.Contains(log.lines, l => l.message.Contains("square root", StringComparison.Ordinal));
    }

    /// <summary>Level 11 after three lost levels, with the gift standing on the arena.</summary>
    private sealed class Gifted : IDisposable
    {
        public readonly ScriptedAdNetwork network = new();
        public readonly ArenaWorld w;

        public Gifted(long coins = 1000)
        {
            // Together with the counts and the streak set below, these are the values of the
            // formula's third row, so the offer is known in advance: 1000000 coins.
            w = new ArenaWorld(levelUnlock: 10, coins: coins, animalLevel: 6, humanLevel: 5,
                team: ArenaWorld.Team((animal_type.animal, evolution.e3, 2), (animal_type.human, evolution.e3, 3)), preload: world =>
                {
                    world.GetSystem<PlatformServices>().adNetwork = network;
                    world.prefs.SetInt(ProfileKeys.human_spawn_count, 12);
                    world.prefs.SetInt(ProfileKeys.animal_spawn_count, 20);
                    // The leading win bounds the streak at exactly three losses, which lifts the
                    // factor from 6 to 11.
                    WinPopup.win_chains.AddRange([true, false, false, false]);
                    LevelOutcome.isWin = false;
                });
            network.FinishInitialization();
            w.Step(2);
        }

        public GiftPopup popup => (GiftPopup)w.ui.GiftPopup!;

        public GameObject gift => w.lc.grid!.reward!;

        /// <summary>
        /// Read from the prefs and not from the HUD, so it still works after the home scene has
        /// been left.
        /// </summary>
        public long balance => UIController.ReadBalance(w.world.prefs);

        public void TapGift()
        {
            // Aims a little above the gift's origin, so the projected point lands on its body and
            // not at its foot.
            var at = GridFixture.Px(w, gift.transform.position + new System.Numerics.Vector3(0f, 0.55f, 0f));
            w.world.pointer.Press(at);
            w.Step();
            w.world.pointer.Release(at);
            w.Step(15); // grown in
        }

        /// <summary>
        /// Plays one whole video: ready, pressed, rewarded if watched, then hidden. The hidden
        /// event comes in both cases, so the reward event alone decides whether coins are paid.
        /// </summary>
        public void PressOpen(bool watched)
        {
            network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
            w.Press(popup.transform.Find("main/inner/btn_claim")!.gameObject);
            if (watched)
                network.RaiseReward(ShopWorld.VideoUnit);
            network.RaiseRewardedHidden(ShopWorld.VideoUnit);
            w.Step(2);
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void A_tap_on_the_arenas_gift_offers_the_computed_gift_and_a_watched_video_pays_it()
    {
        using var t = new Gifted();
        Assert.True(t.gift.activeInHierarchy, "the gift stands after a lost level from the fifth level on");
        Assert.False(t.popup.gameObject.activeSelf);
        t.TapGift();
        Assert.True(t.popup.gameObject.activeSelf);
        // The field holds the final offer, already tripled and cut down, so a watched video pays
        // exactly this number with no further factor.
        Assert.Equal(1_000_000, t.popup.gift_coin);
        Assert.Equal("1M", t.popup.txt_coin!.text);
        // The label has a second text as its child, which must be set along with it or the two
        // would show different amounts.
        Assert.Equal("1M", t.popup.txt_coin.transform.GetChild(0).GetComponent<Engine.UI.Text>()!.text);

        t.PressOpen(watched: true);
        Assert.Equal(1000 + 1_000_000, t.balance);
        Assert.False(t.popup.gameObject.activeSelf);
        // The shop's prices were looked at again for the new balance.
        Assert.True(t.w.lc.buy_animal!.activeSelf);
    }

    [Fact]
    public void A_failed_video_says_try_again_and_leaves_the_gift_on_offer()
    {
        using var t = new Gifted();
        t.TapGift();
        t.PressOpen(watched: false);
        Assert.Equal(1000, t.balance);
        Assert.True(t.popup.gameObject.activeSelf);
        Assert.Equal(GiftPopup.TryAgain, t.w.ui.NotiPopup!.txtNoti!.text);
    }

    [Fact]
    public void A_gift_beyond_the_32_bit_range_is_paid_in_full()
    {
        using var t = new Gifted(coins: 5);
        // The gift itself still fits in 32 bits, but three times it does not: 6000000000 is above
        // 2147483647, so the tripling and the payment must both be done in 64 bits.
        t.popup.Show(2_000_000_000L);
        t.w.Step(15);
        Assert.Equal(6_000_000_000, t.popup.gift_coin);
        Assert.Equal("6B", t.popup.txt_coin!.text);
        t.PressOpen(watched: true);
        Assert.Equal(5 + 6_000_000_000, t.balance);
    }

    [Fact]
    public void A_negative_amount_offers_nothing_and_takes_nothing()
    {
        using var t = new Gifted();
        // A negative gift is turned into an offer of 0, so that even a watched video cannot take
        // coins away.
        t.popup.Show(-500L);
        t.w.Step(15);
        Assert.Equal(0, t.popup.gift_coin);
        t.PressOpen(watched: true);
        Assert.Equal(1000, t.balance);
        Assert.Contains(t.w.log.lines, l => l.message.Contains("cannot be offered", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sparkle_outlives_the_popup_and_comes_home_when_the_popup_opens_again()
    {
        using var t = new Gifted();
        var par = t.popup.par!;
        Assert.Same(t.popup.transform, par.transform.parent);
        t.TapGift();
        t.PressOpen(watched: true);
        Assert.False(t.popup.gameObject.activeSelf);
        // Closed, yet the stars still fly: the sparkle left the popup where it stood.
        Assert.NotSame(t.popup.transform, par.transform.parent);
        Assert.True(par.gameObject.activeInHierarchy);
        // Half a second on, the stars must still fly although the popup is inactive; as its child
        // the sparkle would have been switched off with it.
        t.w.Step(30);
        Assert.True(par.isPlaying);
        Assert.True(par.particleCount > 0);
        // Two seconds after the payment the effect has run out by itself, so nothing is left
        // playing in the scene.
        t.w.Step(90);
        Assert.False(par.isPlaying);

        // Opening the popup again is what brings the sparkle back under it, ready to be released
        // at the next payment.
        t.TapGift();
        Assert.Same(t.popup.transform, par.transform.parent);
    }

    public enum Gone
    {
        PopupClosed,
        SceneLeft,
    }

    [Theory]
    [InlineData(Gone.PopupClosed)]
    [InlineData(Gone.SceneLeft)]
    public void A_video_that_ends_after_the_popup_or_its_scene_is_gone_still_pays_once(Gone gone)
    {
        using var t = new Gifted();
        t.TapGift();
        var popup = t.popup;
        t.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        // The video is open from here on; its events are held back until the popup or the scene
        // has gone.
        t.w.Press(popup.transform.Find("main/inner/btn_claim")!.gameObject);
        if (gone == Gone.PopupClosed)
            t.w.Press(popup.close_button!.gameObject);
        else
        {
            // Leaving the scene destroys the popup, where the other case only hides it, so the
            // payment has to work without the object that asked for it.
            t.w.world.scenes.LoadScene((int)SceneEnum.Splash);
            t.w.Step(3);
            Assert.True(popup.IsDestroyed);
        }
        t.network.RaiseReward(ShopWorld.VideoUnit);
        t.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        t.w.Step(20);
        // Paid to the stored balance once; the duplicate reward raised next must find nothing left
        // to pay.
        Assert.Equal(1000 + 1_000_000, t.balance);
        t.network.RaiseReward(ShopWorld.VideoUnit); // a late duplicate event
        t.w.Step(2);
        Assert.Equal(1000 + 1_000_000, t.balance);
        Assert.DoesNotContain(t.w.log.lines, l => l.message.Contains("Exception", StringComparison.Ordinal));
    }
}
