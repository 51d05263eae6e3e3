/*
 * Checks units given for watching a rewarded video, from the shop buttons and during a battle.
 * Each test marks a video ready on the fake ad network, triggers an offer, then raises the reward
 * and hidden events itself, so it decides when and how the video ends. The unit is placed only
 * after those events, and a few steps let it join the allies. ShopWorld takes the zero-based
 * level, the coins and the number of units, which occupy the highest cells of the fifteen.
 */
using RallyMerge.Game.Arena;
using RallyMerge.Game.Platform;
using static RallyMerge.Game.Arena.animal_type;
using static RallyMerge.Game.Arena.evolution;

namespace RallyMerge.Game.Tests.Arena;

[Collection("Statics")]
public class ShopAdsTests
{
    /// <summary>
    /// Watched raises the reward and then the hidden event, ClosedEarly raises only the hidden
    /// event, and NoneReady shows no video and raises neither.
    /// </summary>
    public enum Video
    {
        Watched,
        ClosedEarly,
        NoneReady,
    }

    public enum Offer
    {
        AnimalButton,
        HumanButton,
        InBattle,
    }

    /// <summary>
    /// Crosses the three offers with the three endings, nine cases in all, so an added enum value
    /// is picked up without editing a list.
    /// </summary>
    public static TheoryData<Offer, Video> Cases()
    {
        var d = new TheoryData<Offer, Video>();
        foreach (var o in Enum.GetValues<Offer>())
            foreach (var v in Enum.GetValues<Video>())
                d.Add(o, v);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_watched_video_gives_the_unit_and_it_never_costs_coins(Offer offer, Video video)
    {
        // Too poor for either basic unit: the unaffordable buttons offer the video.
        using var s = new ShopWorld(3, 1, 2, animalSpawns: 2);
        var team = s.ui.current_team;
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit, video != Video.NoneReady);
        var shows = s.network.shows.Count;
        // Only the human button gives a human; the battle offer gives an animal, like the animal
        // button.
        var family = offer == Offer.HumanButton ? human : animal;

        switch (offer)
        {
            case Offer.AnimalButton:
                s.Press(s.lc.notbuy_animal);
                break;
            case Offer.HumanButton:
                s.Press(s.lc.notbuy_human);
                break;
            case Offer.InBattle:
                s.lc.AddAllyInBattle();
                break;
        }
        // A video that is not ready must not count as shown, while one closed early still does.
        Assert.Equal(video == Video.NoneReady ? shows : shows + 1, s.network.shows.Count);
        Assert.Equal(team, s.ui.current_team); // nothing before the video ends
        if (video == Video.Watched)
            s.network.RaiseReward(ShopWorld.VideoUnit);
        if (video != Video.NoneReady)
            s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step(3);

        Assert.Equal(1, s.ui.long_coin);
        if (video == Video.Watched)
        {
            Assert.Equal(3, s.lc.allies.Count);
            // The two starting units hold cells 13 and 14, so a unit on any lower cell is the one
            // just given.
            var got = s.lc.allies.Single(a => s.lc.grid!.IndexOf(a.grid) < 13);
            Assert.Equal((family, e1), (got.animalType, got.evolution));
            // StartBattle is not called here, so a unit from the battle offer has to be armed by
            // the offer itself, not by the start of the fight.
            Assert.Equal(offer == Offer.InBattle, got.has_started_attack);
            Assert.Equal(3, s.lc.currentTeam.positions.Count);
            Assert.Equal(family == human ? 1 : 0, s.ui.human_spawn_count);
            Assert.Equal(66, s.lc.price_animal); // prices are not refreshed by a video unit
            Assert.Null(s.Toast);
        }
        else
        {
            Assert.Equal("Try again", s.Toast);
            Assert.Equal(team, s.ui.current_team);
            Assert.Equal(2, s.lc.allies.Count);
        }
    }

    [Fact]
    public void A_video_that_ends_after_its_cell_was_taken_places_nothing()
    {
        // One free cell when the video starts; a purchase takes it while the video runs.
        using var s = new ShopWorld(3, 1000, 14, animalSpawns: 2);
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        // The free cell is not held while the video runs. The purchase below takes cell 0, so the
        // reward finds the grid full and must leave the record, the allies and the human counter
        // alone.
        s.lc.BuyBowByAds();
        s.lc.BuyAnimal();
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step(3);
        Assert.Equal(15, s.lc.allies.Count);
        Assert.Equal(Enumerable.Range(0, 15), s.SavedCells);
        Assert.DoesNotContain(s.lc.allies, a => a.animalType == human);
        Assert.Equal(0, s.ui.human_spawn_count);
        Assert.Contains(s.w.log.lines, l => l.message.Contains("no cell is free"));
        Assert.True(s.Showing(s.lc.txt_all_positio_filled));
    }

    [Fact]
    public void The_video_unit_that_takes_the_last_cell_puts_up_the_notice()
    {
        using var s = new ShopWorld(3, 1000, 14, animalSpawns: 2);
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        s.lc.BuyAnimalByAds();
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        // Checked before any step: the notice has to appear as soon as the video closes, not once
        // the new unit has joined the allies.
        Assert.True(s.Showing(s.lc.txt_all_positio_filled));
        Assert.False(s.Showing(s.lc.buy_animal));
        s.w.Step(3);
        Assert.Equal(15, s.lc.allies.Count);
        Assert.Equal(1000, s.ui.long_coin);
    }

    [Fact]
    public void The_fight_offers_one_more_animal_for_a_video_while_it_runs_and_a_cell_is_left()
    {
        // Units that can hardly hurt each other keep the fight going.
        using var s = new ShopWorld(3, 1, 13, stats: Combat.ArenaWorld.FlatStats(1_000_000, 1));
        // Thirteen units leave cells 0 and 1 free, enough for exactly two videos before the offer
        // has to disappear.
        var offer = s.w.world.FindObjectOfType<RallyMerge.Game.Content.BattleAllyOffer>()!.button!;
        s.w.Step();
        Assert.False(offer.activeSelf);
        s.lc.StartBattle();
        s.w.Step();
        Assert.True(offer.activeSelf);

        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        s.Press(offer);
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step(3);
        var got = s.lc.allies.Single(a => s.lc.grid!.IndexOf(a.grid) < 2);
        // The fight is already running, so a unit that arrives now was not there when StartBattle
        // armed the others.
        Assert.True(got.has_started_attack);
        Assert.Equal(1, s.ui.long_coin);
        Assert.True(offer.activeSelf); // one cell left

        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        s.Press(offer);
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step(3);
        Assert.Equal(15, s.lc.allies.Count);
        Assert.False(offer.activeSelf);
    }
}
