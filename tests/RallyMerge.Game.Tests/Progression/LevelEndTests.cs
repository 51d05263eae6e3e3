/*
 * Checks the level-end screen: the coin multiplier, the video bonus picked by a sweeping needle,
 * the next and retry buttons, and the rating prompt. A test builds a scene with Home, shows the
 * popup with Open and then steps the world, because delays, tweens and triggers progress only in
 * steps. Videos are driven by hand through the scripted network: made ready, rewarded, then
 * hidden. Coins, win history and the rating flag are static, so the class sits in the Statics
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Content;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Tests.Arena;

namespace RallyMerge.Game.Tests.Progression;

[Collection("Statics")]
public sealed class LevelEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this holds one world per test. It stays null in
    /// the multiplier cases, which build no scene.
    /// </summary>
    private ShopWorld? _s;

    public void Dispose() => _s?.Dispose();

    /// <summary>A home scene at the zero-based level <paramref name="levelUnlock"/> whose fight earned <paramref name="earned"/> coins.</summary>
    private ShopWorld Home(int levelUnlock, long earned = 0, long coins = 0, Action<World>? preload = null)
    {
        _s = new ShopWorld(levelUnlock, coins, units: 1);
        preload?.Invoke(_s.w.world);
        // Set before the popup opens, because Show works out its coins from this amount.
        _s.lc.coin = earned;
        // The rating offer would lie over the screen and take the presses; its own tests switch it back on.
        UIController.show_rate_in_day = true;
        return _s;
    }

    private WinPopup Popup => Assert.IsType<WinPopup>(_s!.ui.WinPopup);

    private WinPopup Open(bool won)
    {
        Popup.Show(won);
        // The panel grows in after a short wait; buttons take presses once it stands.
        Seconds(WinPopup.OpenDelay + WinPopup.OpenSeconds + 0.05f);
        return Popup;
    }

    /// <summary>
    /// Splits the time into frames of 1/60 s, so half a second is about 30 steps.
    /// </summary>
    private void Seconds(float s) => _s!.w.world.StepSeconds(s, ArenaWorld_Frame);

    private const float ArenaWorld_Frame = 1f / 60f;

    /// <summary>
    /// Many rows sit on both sides of a change, such as a win paying 22 on level 20 and 20 on level
    /// 21. For a loss the streak counts too: level 12 with three losses gives 16, which the next
    /// test reaches through the screen itself. Whole and half values are exact in a float, so no
    /// tolerance is needed.
    /// </summary>
    public static TheoryData<bool, int, int, float> Multipliers => new()
    {
        // won, one-based level, losing streak, multiplier from 1.0
        { true, 1, 0, 1f }, { true, 2, 0, 1.5f }, { true, 4, 0, 1.5f }, { true, 5, 0, 2f }, { true, 6, 0, 2f },
        { true, 7, 0, 5f }, { true, 9, 0, 5f }, { true, 10, 0, 10f }, { true, 14, 0, 10f }, { true, 15, 0, 15f },
        { true, 16, 0, 15f }, { true, 17, 0, 20f }, { true, 18, 0, 20f }, { true, 19, 0, 22f }, { true, 20, 0, 22f },
        { true, 21, 0, 20f }, { true, 22, 0, 10f }, { true, 24, 0, 10f }, { true, 25, 0, 6f }, { true, 90, 0, 6f },
        { false, 1, 1, 2f }, { false, 4, 2, 2.5f }, { false, 5, 1, 3f }, { false, 6, 3, 5f }, { false, 7, 4, 8f },
        { false, 9, 5, 11f }, { false, 10, 6, 17f }, { false, 11, 7, 22f }, { false, 12, 3, 16f }, { false, 14, 8, 33f },
        { false, 15, 9, 40f }, { false, 20, 10, 45f }, { false, 21, 1, 19f }, { false, 22, 14, 40f }, { false, 23, 2, 7.5f },
    };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void The_multiplier_follows_the_level_and_the_losing_streak(bool won, int level, int streak, float expected) =>
        Assert.Equal(expected, WinPopup.Multiplier(won, level, streak, 1f));

    [Fact]
    public void The_losing_streak_counts_the_losses_of_this_run_since_the_last_win()
    {
        var s = Home(levelUnlock: 11, earned: 2000);
        // Opening a loss adds one more false, which makes three since the win. The first loss lies
        // before that win and does not count. Level 12 with a streak of 3 then turns 2000 coins
        // into 2000 x 16 = 32000.
        WinPopup.win_chains.AddRange([false, true, false, false]);
        var p = Open(false);
        Assert.Equal(3, WinPopup.LosingStreak());
        Assert.Equal(16f, p.multiplier);
        Assert.Equal(32000, WinPopup.coin);
        Assert.False(LevelOutcome.isWin);
        Assert.False(Showing(p.bonus_x10_coin));
        Assert.True(Showing(p.lose_obj) && !Showing(p.win_obj));

        // A box of 2 under the needle: 32000 x 2 x 3.
        PutNeedleOn(p, 2);
        Assert.Equal(192000, p.bonusrw!.reward);
        Assert.All(p.bonusrw.txtBonus, t => Assert.Equal("192K", t.text));
        _ = s;
    }

    [Fact]
    public void A_won_tenth_level_rounds_the_coins_and_the_video_pays_the_box_under_the_needle()
    {
        var s = Home(levelUnlock: 9, earned: 12345, coins: 100);
        var p = Open(true);
        // The coins are cut from 12345 to the 12000 their label shows before the multiplier of
        // level 10 is applied, which gives 120000.
        Assert.Equal(12000, s.lc.coin);
        Assert.All(p.txt_coin_levels, t => Assert.Equal("+12K", t.text));
        Assert.Equal(10f, p.multiplier);
        Assert.Equal(120000, WinPopup.coin);
        Assert.True(Showing(p.bonus_x10_coin) && Showing(p.bonus));

        // The box pays 120000 x 4 x 3 = 1440000. The label shortens this to 1M, but the full
        // amount is what gets paid.
        PutNeedleOn(p, 4);
        Assert.Equal(1440000, p.bonusrw!.reward);
        Assert.Equal("1M", p.bonusrw.txtBonus[0].text);

        // The video must be ready before the press, otherwise the press ends in the load-failed
        // message.
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        s.Press(p.btn_bonus_coin!.gameObject);
        // The needle moving on after the press changes nothing: the reward was taken at the press.
        PutNeedleOn(p, 2);
        // Had the new box counted, the payout would be 120000 x 2 x 3 = 720000.
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step();
        Assert.Equal(100 + 1440000, s.ui.long_coin);
        Assert.Equal("+1M coin", s.Toast);
        Assert.False(Showing(p.bonus));
        Assert.True(Showing(p.i_next) && Showing(p.btn_next!.gameObject));
        // With the bonus spent, the next button takes its end position and its label reads
        // Continue.
        Assert.Equal(new Vector2(0f, p.end_next_y), p.btn_next.anchoredPosition);
        Assert.Equal("Continue", p.txt_continue!.text);
    }

    public enum Video { Watched, ClosedEarly, NoneReady }

    [Theory]
    [InlineData(Video.Watched, 36000L, "+36K coin")]
    [InlineData(Video.ClosedEarly, 0L, "Try again")] // the player left it: another go, not a failure to load
    [InlineData(Video.NoneReady, 0L, "Load failed! Please try again")]
    public void Nothing_pays_without_a_completed_video(Video video, long paid, string toast)
    {
        // Level 3 won: 1.5 x 4000 = 6000, a box of 2: 36000.
        var s = Home(levelUnlock: 2, earned: 4000, coins: 50);
        var p = Open(true);
        PutNeedleOn(p, 2);
        if (video != Video.NoneReady)
            s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        s.Press(p.btn_bonus_coin!.gameObject);
        if (video == Video.Watched)
            s.network.RaiseReward(ShopWorld.VideoUnit);
        // A video that never started cannot close, so this event is raised only when one was
        // ready.
        if (video != Video.NoneReady)
            s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step();

        Assert.Equal(50 + paid, s.ui.long_coin);
        Assert.Equal(toast, s.Toast);
        // The offer goes away only once it has paid. After an early close or a failed load it
        // stays for another press.
        Assert.Equal(video != Video.Watched, Showing(p.bonus));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_level_win_leaves_the_multiplier_and_its_badge_alone(bool badgeBefore)
    {
        var s = Home(levelUnlock: 0, earned: 1234);
        // Set before opening and tried in both states, so an unchanged badge shows that opening
        // leaves it alone and does not just happen to write the same value.
        Popup.bonus_x10_coin!.SetActive(badgeBefore);
        var p = Open(true);
        Assert.Equal(1f, p.multiplier);
        // With a multiplier of 1 the 1234 coins stay as they are, without the rounding seen on the
        // won tenth level.
        Assert.Equal(1234, WinPopup.coin);
        Assert.Equal(badgeBefore, p.bonus_x10_coin!.activeSelf);
        Assert.True(Showing(p.bonus));
        _ = s;
    }

    [Fact]
    public void A_video_watched_while_the_scene_reloads_still_pays()
    {
        var s = Home(levelUnlock: 2, earned: 4000, coins: 50);
        var p = Open(true);
        PutNeedleOn(p, 2);
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        // The video is started and left open, so that Next can reload the scene and destroy the
        // popup before the reward arrives.
        p.GetBonus();
        p.Next();
        Seconds(WinPopup.NextDelay + 0.1f);
        Assert.False(EngineObject.Alive(p));
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step();
        // The popup is gone by now, so the balance is read from the saved string: 4000 x 1.5 x 2 x
        // 3 = 36000 on top of the 50.
        Assert.Equal(50 + 36000, long.Parse(s.w.world.prefs.GetString(ProfileKeys.long_coin, ""), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_rating_offer_and_the_toast_lie_over_the_level_end_screen()
    {
        var s = Home(levelUnlock: 0);
        // Later siblings are drawn over earlier ones, so a higher index means lying on top.
        var screen = Popup.transform.GetSiblingIndex();
        Assert.True(s.ui.RatingPopup!.transform.GetSiblingIndex() > screen);
        Assert.True(s.ui.NotiPopup!.transform.GetSiblingIndex() > screen);
    }

    [Fact]
    public void A_needle_that_never_touched_a_box_pays_nothing()
    {
        var s = Home(levelUnlock: 4, earned: 9000, coins: 10);
        // This has to come before opening, or the needle could enter a box during the first frames
        // and set a reward.
        Popup.bonusrw!.arrow!.gameObject.SetActive(false); // switched off, it touches nothing
        var p = Open(true);
        Assert.Equal("0", p.bonusrw!.txtBonus[0].text);
        s.network.SetReady(AdFormat.Rewarded, ShopWorld.VideoUnit);
        p.GetBonus();
        s.network.RaiseReward(ShopWorld.VideoUnit);
        s.network.RaiseRewardedHidden(ShopWorld.VideoUnit);
        s.w.Step();
        // The video still completes and gets its message, but adds 0 to the 10 coins.
        Assert.Equal(10, s.ui.long_coin);
        Assert.Equal("+0 coin", s.Toast);
    }

    [Fact]
    public void The_sweeping_needle_takes_the_box_it_stands_over()
    {
        var s = Home(levelUnlock: 9, earned: 1000);
        var p = Open(true);
        var needle = p.bonusrw!.arrow!;
        var rt = needle.GetComponent<RectTransform>()!;
        var seen = new HashSet<int>();
        var checkedMoments = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            // The trigger sees where the needle stood at the last physics step, up to two frames back.
            var x = rt.anchoredPosition.X + PopupViews.RewardBoxes.Length * PopupViews.BoxWidth / 2f;
            s.w.Step();
            // Half the bar's width was added to x, so it counts from the left edge, and the
            // remainder is the distance into the current box. Moments within 40 units of an edge
            // are skipped, since the trigger may still hold the box just left. At 2.5 box widths,
            // for example, the index is 2 and the remainder is half a width.
            var within = x % PopupViews.BoxWidth;
            if (within < 40f || within > PopupViews.BoxWidth - 40f)
                continue;
            var box = PopupViews.RewardBoxes[(int)(x / PopupViews.BoxWidth)];
            Assert.Equal(box, needle.bonus);
            Assert.Equal(BonusRW.Reward(WinPopup.coin, box), p.bonusrw.reward);
            seen.Add((int)(x / PopupViews.BoxWidth));
            checkedMoments++;
        }
        Assert.True(seen.Count == PopupViews.RewardBoxes.Length, $"the needle crossed only boxes {string.Join(",", seen)}");
        // Guards against an empty proof: the loop skips moments near the edges, so enough must
        // remain that were really compared.
        Assert.True(checkedMoments > 30);
        _ = s;
    }

    [Fact]
    public void Next_pressed_twice_raises_the_level_once_and_reloads_the_splash()
    {
        var s = Home(levelUnlock: 3, earned: 700);
        var p = Open(true);
        Assert.False(Showing(p.btn_next!.gameObject));
        // The next button appears only after its delay and then grows, so the wait covers both
        // before it is pressed.
        Seconds(WinPopup.NextButtonDelay + 1.1f);
        var splashLoads = 0;
        // Loads are counted and not just noted, so a second reload caused by the second press
        // would show.
        s.w.world.scenes.sceneLoaded += scene => { if (scene.buildIndex == WinPopup.SplashScene) splashLoads++; };
        s.Press(p.btn_next.gameObject);
        // The message names the 700 earned, without the 1.5 multiplier of a won level 4.
        Assert.Equal("+700 coin", s.Toast);
        s.Press(p.btn_next.gameObject);
        // Neither press has raised the level yet; that happens once NextDelay has passed.
        Assert.Equal(3, s.ui.level_unlock);
        Seconds(WinPopup.NextDelay);
        Assert.Equal(4, s.w.world.prefs.GetInt(ProfileKeys.level_unlock));
        Assert.Equal(1, splashLoads);
    }

    [Fact]
    public void Winning_the_last_level_keeps_it_the_last()
    {
        var s = Home(levelUnlock: 0);
        // The stored level is zero-based, so this is the highest valid value, and a plain raise by
        // one would point past the last level.
        var last = LevelControl.levelCount - 1;
        Assert.True(last > 0);
        s.w.world.prefs.SetInt(ProfileKeys.level_unlock, last);
        var p = Open(true);
        p.Next();
        Seconds(WinPopup.NextDelay + 0.05f);
        Assert.Equal(last, s.w.world.prefs.GetInt(ProfileKeys.level_unlock));
    }

    [Fact]
    public void A_loss_on_the_second_level_offers_no_bonus_and_retry_replays_the_level()
    {
        var s = Home(levelUnlock: 1, earned: 300);
        var p = Open(false);
        Assert.False(Showing(p.bonus));
        Assert.False(Showing(p.btn_next!.gameObject));
        Assert.True(Showing(p.btn_next_lose_lv3!.gameObject));
        // Long enough for the next button of a won screen to appear, which shows that here it
        // stays hidden and is not merely late.
        Seconds(WinPopup.NextButtonDelay + 1f);
        Assert.False(Showing(p.btn_next.gameObject));

        var splash = false;
        s.w.world.scenes.sceneLoaded += scene => splash |= scene.buildIndex == WinPopup.SplashScene;
        s.Press(p.btn_next_lose_lv3.gameObject);
        Seconds(LosePopup.RetryDelay + 0.05f);
        Assert.True(splash);
        // Retry goes through the splash as Next does, but leaves the stored level at 1.
        Assert.Equal(1, s.w.world.prefs.GetInt(ProfileKeys.level_unlock));
    }

    [Fact]
    public void Next_after_a_loss_keeps_the_level()
    {
        // A loss on level 7 does offer a bonus, unlike the one on level 2. Next is the same call
        // as after a win, yet the stored level stays at 6.
        var s = Home(levelUnlock: 6, earned: 300);
        var p = Open(false);
        Assert.True(Showing(p.bonus));
        p.Next();
        Seconds(WinPopup.NextDelay + 0.05f);
        Assert.Equal(6, s.w.world.prefs.GetInt(ProfileKeys.level_unlock));
    }

    /// <summary>
    /// A win on level 4 brings the prompt and a win on level 3 does not. The other rows are past
    /// that level and each has one reason to refuse: a loss, a prompt already shown in this run, a
    /// rating already given, or a platform other than Android.
    /// </summary>
    [Theory]
    [InlineData(true, 4, false, false, RuntimePlatform.Android, true)]
    [InlineData(true, 3, false, false, RuntimePlatform.Android, false)]
    [InlineData(false, 6, false, false, RuntimePlatform.Android, false)]
    [InlineData(true, 6, true, false, RuntimePlatform.Android, false)]
    [InlineData(true, 6, false, true, RuntimePlatform.Android, false)]
    [InlineData(true, 6, false, false, RuntimePlatform.IPhonePlayer, false)]
    public void The_rating_prompt_follows_its_rule(bool won, int level, bool shownThisRun, bool rated, RuntimePlatform platform, bool offered)
    {
        var s = Home(levelUnlock: level - 1);
        s.w.world.app.platform = platform;
        // Has to follow Home, which switches the flag on to keep the prompt out of the other
        // tests.
        UIController.show_rate_in_day = shownThisRun;
        s.ui.rate_use = rated;
        Open(won);
        Assert.Equal(offered, Showing(s.ui.RatingPopup!.gameObject));
        // Showing the prompt switches the flag on, and opening the screen does not clear a flag
        // that was already set.
        Assert.Equal(offered || shownThisRun, UIController.show_rate_in_day);
    }

    [Fact]
    public void The_rating_prompt_is_offered_once_per_run()
    {
        var s = Home(levelUnlock: 5);
        UIController.show_rate_in_day = false;
        Open(true);
        Assert.True(s.ui.RatingPopup!.gameObject.activeSelf);
        // Hidden by hand, so the prompt could only be visible below if the second opening had
        // shown it again.
        s.ui.RatingPopup!.Hide();
        Open(true);
        Assert.False(Showing(s.ui.RatingPopup.gameObject));
    }

    /// <summary>
    /// Reads the object's own switch, whatever the state of its parents, and counts null as hidden.
    /// </summary>
    private static bool Showing(GameObject? go) => go is not null && go.activeSelf;

    /// <summary>Stops the sweep and moves the needle onto a box given the multiplier <paramref name="rw"/>.</summary>
    private void PutNeedleOn(WinPopup p, int rw)
    {
        var bar = p.bonusrw!;
        var needle = bar.arrow!.GetComponent<RectTransform>()!;
        // A sweep still running would carry the needle away from the positions set below.
        needle.KillTweens();
        var boxes = bar.GetComponentsInChildren<BoxRW>();
        // Off the bar first, so entering the box is a fresh touch.
        needle.anchoredPosition = new Vector2(5000f, 0f);
        _s!.w.Step(2);
        // If no box has the wanted multiplier, the last one is taken and given it, so a test can
        // ask for a value the bar does not hold.
        var target = boxes.First(b => b.RW == rw || b == boxes[^1]);
        target.RW = rw;
        needle.anchoredPosition = target.GetComponent<RectTransform>()!.anchoredPosition;
        // The touch is noticed in a physics step, so time must pass before the needle's bonus can
        // be read.
        _s.w.Step(2);
        Assert.Equal(rw, bar.arrow.bonus);
    }
}
