/*
 * Checks the popup that opens when a merge reaches a tier for the first time, and the dictionary
 * that pictures the units of both families. The nested fixture builds an arena with two archers
 * ready to merge and a scripted ad network. A test merges them by a drag or calls Show itself,
 * then steps time past the half second after which the bonus appears. Videos are played by raising
 * the network's events by hand, and payment is checked on the saved balance, which outlives the
 * popup and its scene.
 */
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Tests.Services;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The popup a merge into a tier never reached before opens: the unit, its statistics and its bonus.</summary>
[Collection("Statics")]
public sealed class NewTierPopupTests
{
    private sealed class Merged : IDisposable
    {
        public readonly ScriptedAdNetwork network = new();
        public readonly ArenaWorld w;

        /// <summary>Two archers of tier 4 side by side, the best archer tier 4: their merge is a first tier 5.</summary>
        public Merged(long coins = 100)
        {
            // The preload step puts the scripted network in place of the platform's own, so the
            // videos in these tests are controlled by the events raised on it.
            w = new ArenaWorld(levelUnlock: 6, coins: coins, humanLevel: 4, animalLevel: 2,
                team: ArenaWorld.Team((animal_type.human, evolution.e4, 2), (animal_type.human, evolution.e4, 3)),
                preload: world => world.GetSystem<PlatformServices>().adNetwork = network);
            // Initialization is finished by hand, and the two steps let the game react to it
            // before a test asks for a video.
            network.FinishInitialization();
            w.Step(2);
        }

        public NewLevelPopup popup => (NewLevelPopup)w.ui.NewLevelPopup!;

        /// <summary>
        /// Read from the saved preferences and not from the UI, so it still works after the scene
        /// has been left.
        /// </summary>
        public long balance => UIController.ReadBalance(w.world.prefs);

        /// <summary>
        /// Drags the archer on cell 3 onto its twin on cell 2, the two cells the team was placed
        /// on.
        /// </summary>
        public void MergeTheArchers() => GridFixture.DragTo(w, w.AllyOn(3), 2);

        /// <summary>
        /// Plays one video from press to close. The reward event comes before the close, so a false
        /// value stands for a video left early, which pays nothing.
        /// </summary>
        public void PressBonus(bool watched)
        {
            network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
            w.Press(popup.btn_add_coin!.gameObject);
            if (watched)
                network.RaiseReward(ShopWorld.VideoUnit);
            network.RaiseRewardedHidden(ShopWorld.VideoUnit);
            w.Step(2);
        }

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// Each statistics label has a child text that must show the same value as the label itself.
    /// </summary>
    private static string Second(Text label) => label.transform.GetChild(0).GetComponent<Text>()!.text;

    [Fact]
    public void A_first_archer_of_tier_5_shows_that_unit_its_statistics_and_half_a_second_later_its_bonus()
    {
        using var t = new Merged();
        t.MergeTheArchers();
        var popup = t.popup;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(5, t.w.ui.human_level);
        // The saved level counts tiers from one, while the popup and its lists count from zero, so
        // tier 5 is index 4 here and below.
        Assert.Equal((animal_type.human, 4), popup.showing);

        // Only the fifth archer's showcase is out, and its portrait pictures that very template.
        for (var i = 0; i < popup.humans.Count; i++)
            Assert.Equal(i == 4, popup.humans[i].activeSelf);
        Assert.All(popup.animals, a => Assert.False(a.activeSelf));
        var portrait = popup.humans[4].GetComponentInChildren<PortraitImage>()!;
        Assert.Same(UnitTemplates.For(t.w.world).human_evolutions[4], portrait.model);
        var fighter = portrait.model!.GetComponent<Ally>()!;
        Assert.Equal((animal_type.human, evolution.e5), (fighter.animalType, fighter.evolution));

        var row = t.w.lc.animal_level_data!.human_levels[4];
        Assert.Equal(Utils.GetNumberAroundString(row.damage), popup.txt_damage!.text);
        Assert.Equal(Utils.GetNumberAroundString(row.damage), Second(popup.txt_damage));
        Assert.Equal(Utils.GetNumberAroundString(row.hp), popup.txt_hp!.text);
        Assert.Equal(Utils.GetNumberAroundString(row.hp), Second(popup.txt_hp));

        // The drag took about a tenth of a second of the half second: the bonus is not there yet.
        Assert.Equal("", popup.txt_add_coin!.text);
        Assert.False(popup.btn_add_coin!.interactable);
        // Together with the frames the drag took, these 30 carry the popup past its half second.
        t.w.Step(30);
        var bonus = NewLevelPopup.Bonus(t.w.lc.price_animal, t.w.lc.price_human);
        Assert.True(bonus > 0);
        Assert.Equal(bonus, popup.add_coin_video);
        Assert.Equal(Utils.GetNumberFormat(bonus), popup.txt_add_coin.text);
        Assert.True(popup.btn_add_coin.interactable);

        t.w.Press(popup.close_button!.gameObject);
        Assert.False(popup.gameObject.activeSelf);
    }

    /// <summary>
    /// The larger price wins whichever family it belongs to: 3500 x 60 = 210000 in both of the
    /// first rows. The amount paid is the rounded one, so the label and the payout agree.
    /// </summary>
    [Theory]
    [InlineData(2000, 3500, 210_000, "210,000")]
    [InlineData(3500, 2000, 210_000, "210,000")]
    [InlineData(1234, 0, 74_000, "74,000")] // 74040 rounded down to its label
    [InlineData(0, 0, 0, "0")]
    public void The_bonus_is_sixty_times_the_larger_price_in_full_digits(long animal, long human, long bonus, string label)
    {
        using var t = new Merged();
        t.w.lc.price_animal = animal;
        t.w.lc.price_human = human;
        t.popup.Show(new List<int> { 0, 3 });
        // At 60 frames a second, 31 frames are just over the half second.
        t.w.Step(31);
        Assert.Equal(bonus, t.popup.add_coin_video);
        Assert.Equal(label, t.popup.txt_add_coin!.text);
    }

    [Fact]
    public void Opened_again_within_the_half_second_the_bonus_waits_its_own_half_second()
    {
        using var t = new Merged();
        t.popup.Show(new List<int> { 0, 3 });
        // After the next wait, 35 frames have passed since the first opening but only 15 since the
        // second. The last 16 bring the second to 31, when its bonus is due.
        t.w.Step(20);
        t.popup.Show(new List<int> { 1, 4 });
        t.w.Step(15); // the first opening's half second is over, not the second's
        Assert.Equal("", t.popup.txt_add_coin!.text);
        Assert.False(t.popup.btn_add_coin!.interactable);
        t.w.Step(16);
        Assert.NotEqual("", t.popup.txt_add_coin.text);
    }

    [Fact]
    public void Each_watched_video_pays_the_bonus_again_a_failed_one_says_so_and_closing_hints_at_the_dictionary()
    {
        using var t = new Merged();
        t.MergeTheArchers();
        t.w.Step(30);
        // Taken once before any video, so the payouts are measured from the same start: one bonus,
        // then two, and still two after the abandoned video.
        var bonus = t.popup.add_coin_video;
        var before = t.balance;
        t.PressBonus(watched: true);
        Assert.Equal(before + bonus, t.balance);
        Assert.True(t.popup.gameObject.activeSelf);
        t.PressBonus(watched: true);
        Assert.Equal(before + 2 * bonus, t.balance);
        t.PressBonus(watched: false);
        Assert.Equal(before + 2 * bonus, t.balance);
        Assert.Equal(NewLevelPopup.TryAgain, t.w.ui.NotiPopup!.txtNoti!.text);

        var hint = t.w.ui.btn_dictionary!;
        // Checked before the close as well, to show that closing is what starts the hint.
        Assert.False(hint.IsPlaying(UIController.DictionaryHint));
        t.w.Press(t.popup.close_button!.gameObject);
        Assert.True(hint.IsPlaying(UIController.DictionaryHint));
    }

    /// <summary>
    /// Two ways the popup can be out of reach when its video ends: hidden but still alive, or
    /// destroyed along with its scene.
    /// </summary>
    public enum Gone
    {
        PopupClosed,
        SceneLeft,
    }

    [Theory]
    [InlineData(Gone.PopupClosed)]
    [InlineData(Gone.SceneLeft)]
    public void A_bonus_video_that_ends_after_the_popup_or_its_scene_is_gone_still_pays_once(Gone gone)
    {
        using var t = new Merged();
        t.MergeTheArchers();
        t.w.Step(30);
        var popup = t.popup;
        var bonus = popup.add_coin_video;
        var before = t.balance;
        t.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        t.w.Press(popup.btn_add_coin!.gameObject);
        if (gone == Gone.PopupClosed)
            t.w.Press(popup.close_button!.gameObject);
        else
        {
            // The load needs a few steps to take effect, after which the popup is destroyed while
            // its video is still open.
            t.w.world.scenes.LoadScene((int)SceneEnum.Splash);
            t.w.Step(3);
            Assert.True(popup.IsDestroyed);
        }
        t.network.RaiseReward(ShopWorld.VideoUnit);
        t.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        t.w.Step(20);
        Assert.Equal(before + bonus, t.balance);
        // A second reward event for the same video must not pay again.
        t.network.RaiseReward(ShopWorld.VideoUnit);
        t.w.Step(2);
        Assert.Equal(before + bonus, t.balance);
        // An exception that was only logged would not fail the balance checks, so the log is
        // searched too.
        Assert.DoesNotContain(t.w.log.lines, l => l.message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dictionary_pictures_every_tier_of_both_families_with_its_own_unit()
    {
        using var w = new ArenaWorld(levelUnlock: 3);
        var templates = UnitTemplates.For(w.world);
        var dictionary = (DictionaryPopup)w.ui.DictionaryPopup!;
        foreach (var (page, units) in new[] { (dictionary.animal!, templates.animal_evolutions), (dictionary.human!, templates.human_evolutions) })
        {
            // The dictionary is never opened here, so portraits on inactive objects have to be
            // included in the search.
            var portraits = page.GetComponentsInChildren<PortraitImage>(includeInactive: true);
            Assert.Equal(AnimalLevelData.TierCount, portraits.Count);
            for (var i = 0; i < portraits.Count; i++)
            {
                Assert.Same(units[i], portraits[i].model);
                // The evolution's number equals its place in the list, so a picture in the wrong
                // order fails even if the template list were shuffled the same way.
                Assert.Equal((int)portraits[i].model!.GetComponent<Ally>()!.evolution, i);
            }
        }
    }
}
