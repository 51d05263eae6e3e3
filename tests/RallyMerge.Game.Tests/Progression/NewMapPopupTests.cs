using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>
/// The new-arena announcement when the run reaches a map the player has not seen, and the order of the
/// popups the game opens of its own accord.
/// </summary>
[Collection("Statics")]
public sealed class NewMapPopupTests
{
    private static ArenaWorld AtLevel(int levelUnlock, MemoryKeyValueStore store)
    {
        store.SetInt(ProfileKeys.level_unlock, levelUnlock);
        store.SetInt(ProfileKeys.convert_to_long_coin, 1);
        return new ArenaWorld(store: store, runDone: false);
    }

    /// <summary>Ends the run and waits for the HUD to take input again, popups left as they come.</summary>
    private static void ReachArena(ArenaWorld w)
    {
        PlayerMovement.instance!.FinishRun(keepCrowd: false);
        Assert.True(w.StepUntil(() => w.ui.hud_canvas!.raycastEnabled, 120));
        w.Step(15);
    }

    private static NewMapPopup Popup(ArenaWorld w) => (NewMapPopup)w.ui.NewMapPopup!;

    [Fact]
    public void An_unseen_map_is_announced_once_when_the_arena_is_reached_and_never_again()
    {
        var store = new MemoryKeyValueStore();
        using (var w = AtLevel(3, store))
        {
            // Not while the crowd waits at the start of the track.
            w.Step(60);
            Assert.False(Popup(w).gameObject.activeSelf);
            ReachArena(w);
            var popup = Popup(w);
            Assert.True(popup.gameObject.activeSelf);
            Assert.Equal(1, NewMapPopup.map_index);
            Assert.Equal(Level.MapIndexFor(3), w.lc.levelobj!.current_map_index);
            Assert.True(popup.maps[1].activeSelf);
            Assert.False(popup.maps[0].activeSelf);
            Assert.Same(w.lc.levelobj.maps[1], popup.maps[1].GetComponentInChildren<PortraitImage>()!.model);
            Assert.Equal("DESERT", popup.txt_name!.text);
            Assert.True(w.ui.anim!.IsPlaying(UIController.HudBackState));
            w.Press(popup.close_button!.gameObject);
            Assert.False(popup.gameObject.activeSelf);
        }
        // The next build of the same level (a lost run, a lost fight): the map is known.
        using (var w = AtLevel(4, store))
        {
            ReachArena(w);
            Assert.False(Popup(w).gameObject.activeSelf);
            Assert.Equal(0, w.ui.waitingPopups);
        }
        // The next map is news again.
        using (var w = AtLevel(6, store))
        {
            ReachArena(w);
            Assert.True(Popup(w).gameObject.activeSelf);
            Assert.Equal(2, NewMapPopup.map_index);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_first_arena_is_never_news(int levelUnlock)
    {
        using var w = AtLevel(levelUnlock, new MemoryKeyValueStore());
        ReachArena(w);
        Assert.False(Popup(w).gameObject.activeSelf);
    }

    [Fact]
    public void A_run_lost_before_the_arena_announces_nothing_and_the_map_stays_news()
    {
        var store = new MemoryKeyValueStore();
        using var w = AtLevel(3, store);
        w.Step(120);
        Assert.False(Popup(w).gameObject.activeSelf);
        Assert.False(NewMapPopup.Seen(store, 1));
    }

    [Fact]
    public void The_daily_reward_and_a_new_arena_due_together_come_one_after_the_other()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(ProfileKeys.level_unlock, 3);
        store.SetInt(ProfileKeys.convert_to_long_coin, 1);
        using var w = new ArenaWorld(store: store, runDone: false, preload: world =>
        {
            // Yesterday was a day of play: the day check opens the calendar one second after the build.
            world.prefs.SetInt(ProfileKeys.login_day, world.localClock.Now.Day % 28 + 1);
            world.prefs.SetInt(ProfileKeys.day_count_from_install, 1);
            world.prefs.SetInt(ProfileKeys.day_claimed, 1);
        });
        var daily = (DailyReward)w.ui.DailyRewardPopup!;
        var map = Popup(w);
        // The run ends at once, so the HUD comes back within a frame or two of the day check.
        PlayerMovement.instance!.FinishRun(keepCrowd: false);
        var sawDaily = false;
        for (var i = 0; i < 150; i++)
        {
            w.Step();
            Assert.False(daily.gameObject.activeSelf && map.gameObject.activeSelf, "two popups on screen at once");
            sawDaily |= daily.gameObject.activeSelf;
        }
        Assert.True(sawDaily);
        Assert.True(daily.gameObject.activeSelf);
        Assert.Equal(1, w.ui.waitingPopups);
        Assert.False(NewMapPopup.Seen(store, 1)); // not yet shown, not yet known

        w.Press(daily.btn_claim!.gameObject, 20);
        Assert.False(daily.gameObject.activeSelf);
        Assert.True(map.gameObject.activeSelf);
        Assert.True(NewMapPopup.Seen(store, 1));
        Assert.Equal(0, w.ui.waitingPopups);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_damaged_record_of_maps_seen_still_counts_the_first_map_and_breaks_nothing(int stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(ProfileKeys.map_seen, stored);
        Assert.True(NewMapPopup.Seen(store, 0));
        Assert.True(NewMapPopup.Seen(store, 40)); // beyond what can be remembered: never announced
        Assert.True(NewMapPopup.Seen(store, -1));
    }

    [Fact]
    public void The_home_button_restarts_the_level_from_the_splash()
    {
        using var w = new ArenaWorld(levelUnlock: 1);
        w.Press(w.ui.arena_controls!.transform.Find("btn_home")!.gameObject);
        w.Step(2);
        Assert.Equal((int)SceneEnum.Splash, w.world.scenes.activeScene.buildIndex);
    }
}
