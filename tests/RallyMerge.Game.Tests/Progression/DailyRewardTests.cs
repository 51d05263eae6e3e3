/*
 * Checks the daily reward calendar from its opening to the stored result of a claim, with and
 * without a rewarded video. The nested Calendar seeds the stored days before the scene is built,
 * installs a scripted ad network and steps until the day check has opened the popup, so a test
 * starts on the day it asked for. Video tests mark the ad unit ready, press the button, then raise
 * the reward and hidden events by hand. Balance and claimed day are read from the world's prefs,
 * which outlive the popup and its scene.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Arena;
using RallyMerge.Game.Tests.Combat;
using RallyMerge.Game.Tests.Services;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>
/// The daily calendar as the day check opens it on a home scene whose crowd still waits at the start
/// of the track, pressed through the pointer.
/// </summary>
[Collection("Statics")]
public sealed class DailyRewardTests
{
    private static string VideoUnit => ShopWorld.VideoUnit;

    private sealed class Calendar : IDisposable
    {
        /// <summary>
        /// Created by a field initializer, so it exists before the constructor body runs and the
        /// preload callback can hand it to the platform services.
        /// </summary>
        public readonly ScriptedAdNetwork _network = new();
        public readonly ArenaWorld _w;

        public Calendar(int dayCount, long coins)
        {
            // Yesterday was the last day of play: today's check counts day dayCount and opens the popup.
            _w = new ArenaWorld(levelUnlock: 3, coins: coins, runDone: false, preload: world =>
            {
                world.GetSystem<PlatformServices>().adNetwork = _network;
                // Gives a day of the month that never equals today's, so the check sees a new day:
                // the 5th stores 6, the 28th stores 1 and the 31st stores 4.
                world.prefs.SetInt(ProfileKeys.login_day, world.localClock.Now.Day % 28 + 1);
                // The check adds one to this count and so arrives at dayCount; the claimed day
                // stored below stays behind it, which leaves today open to claim.
                world.prefs.SetInt(ProfileKeys.day_count_from_install, dayCount - 1);
                world.prefs.SetInt(ProfileKeys.day_claimed, dayCount - 2);
            });
            _network.FinishInitialization();
            // The check waits one second, about 60 steps, so 90 steps leave a margin before the
            // wait is given up.
            Assert.True(_w.StepUntil(() => Popup?.gameObject.activeSelf == true, 90), "the day check did not open the calendar");
            _w.Step(15); // grown in
        }

        public void Dispose() => _w.Dispose();

        public DailyReward? Popup => _w.ui.DailyRewardPopup as DailyReward;

        /// <summary>
        /// Null while the notice is hidden, so text left over from an earlier notice is not taken
        /// for a new one.
        /// </summary>
        public string? Toast => _w.ui.NotiPopup is { } p && p.gameObject.activeSelf ? p.txtNoti?.text : null;

        public long Balance => UIController.ReadBalance(_w.world.prefs);

        public int DayClaimed => _w.world.prefs.GetInt(ProfileKeys.day_claimed, -1);
    }

    /// <summary>
    /// The calendar repeats after seven days: day 8 pays the 2000 of day 1 again, and day 10 the
    /// 7000 of day 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2000)]
    [InlineData(2, 3000)]
    [InlineData(7, 12000)]
    [InlineData(8, 2000)]
    [InlineData(10, 7000)]
    public void A_claim_pays_today_once_records_the_day_and_closes_without_starting_the_run(int day, long reward)
    {
        using var t = new Calendar(day, 1000);
        var popup = t.Popup!;
        var index = DailyReward.IndexOf(day);
        Assert.Same(popup.btns[index].transform, popup.highlight!.transform.parent);
        Assert.Equal(0, popup.highlight.transform.GetSiblingIndex());
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(DailyReward.Rewards[i].ToString(System.Globalization.CultureInfo.InvariantCulture), popup.txt_coin[i].text);
            // Only past days are locked. On day 10 the index is 2, so buttons 0 and 1 are off
            // while today's and the later ones, 2 to 6, stay on.
            Assert.Equal(i >= index, popup.btns[i].interactable);
        }

        t._w.Press(popup.btn_claim!.gameObject, 1);
        Assert.Equal(1000 + reward, t.Balance);
        Assert.Equal(day, t.DayClaimed);
        // The popup stays up for some steps after the claim, which is what makes a second press
        // possible at all.
        Assert.True(popup.gameObject.activeSelf);
        t._w.Press(popup.btn_claim.gameObject, 1); // a second press pays nothing
        Assert.Equal(1000 + reward, t.Balance);
        t._w.Step(12);
        Assert.False(popup.gameObject.activeSelf);
        // Every press landed on the popup: the crowd still waits for its tap.
        Assert.False(PlayerMovement.instance!.start_path);
    }

    [Fact]
    public void On_day_3_past_days_are_closed_a_later_day_says_so_and_today_does_nothing()
    {
        using var t = new Calendar(3, 0);
        var popup = t.Popup!;
        Assert.False(popup.btns[0].interactable);
        Assert.False(popup.btns[1].interactable);
        // Day 3 sits at index 2, so this is today's own button: it is enabled, but payment comes
        // only through the claim buttons.
        t._w.Press(popup.btns[2].gameObject);
        Assert.Null(t.Toast);
        t._w.Press(popup.btns[4].gameObject);
        Assert.Equal(DailyReward.NextDay, t.Toast);
        Assert.Equal(0, t.Balance);
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(PlayerMovement.instance!.start_path);
    }

    public enum Video
    {
        Watched,
        ClosedEarly,
        NoneReady,
    }

    [Theory]
    [InlineData(Video.Watched)]
    [InlineData(Video.ClosedEarly)]
    [InlineData(Video.NoneReady)]
    public void The_video_claim_pays_twice_today_and_a_failed_one_leaves_the_plain_claim(Video video)
    {
        using var t = new Calendar(3, 1000);
        var popup = t.Popup!;
        // The button says what it pays: twice the 7000 of day 3.
        Assert.Equal("+14K", popup.txt_claimx2!.text);
        // Readiness is set before the press, because the press is what asks for the video.
        t._network.SetReady(AdFormat.Rewarded, VideoUnit, video != Video.NoneReady);
        t._w.Press(popup.btn_claimx2!.gameObject);
        Assert.Equal(1000, t.Balance); // nothing before the video ends
        if (video == Video.Watched)
            t._network.RaiseReward(VideoUnit);
        // A video closed early raises only the hidden event; with none ready no video was shown,
        // so neither event comes.
        if (video != Video.NoneReady)
            t._network.RaiseRewardedHidden(VideoUnit);
        t._w.Step(2);
        if (video == Video.Watched)
        {
            Assert.Equal(1000 + 14000, t.Balance);
            Assert.Equal(3, t.DayClaimed);
            t._w.Step(12);
            Assert.False(popup.gameObject.activeSelf);
            return;
        }
        Assert.Equal(DailyReward.TryAgain, t.Toast);
        Assert.Equal(1000, t.Balance);
        Assert.True(popup.gameObject.activeSelf);
        // The failed video left day 3 unclaimed, so the plain claim still pays the single 7000.
        t._w.Press(popup.btn_claim!.gameObject);
        Assert.Equal(1000 + 7000, t.Balance);
        Assert.Equal(3, t.DayClaimed);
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
        using var t = new Calendar(2, 500);
        var popup = t.Popup!;
        t._network.SetReady(AdFormat.Rewarded, VideoUnit);
        t._w.Press(popup.btn_claimx2!.gameObject);
        if (gone == Gone.PopupClosed)
            popup.Hide();
        else
        {
            // Loading another scene destroys the popup while its video is still open, so the
            // payment must not depend on the popup being alive.
            t._w.world.scenes.LoadScene((int)SceneEnum.Splash);
            t._w.Step(3);
            Assert.True(popup.IsDestroyed);
        }
        t._network.RaiseReward(VideoUnit);
        t._network.RaiseRewardedHidden(VideoUnit);
        t._w.Step(20);
        // Twice the 3000 of day 2, on top of the 500 held at the start.
        Assert.Equal(500 + 6000, t.Balance);
        Assert.Equal(2, t.DayClaimed);
        // A second completion (a late duplicate event) pays nothing more.
        t._network.RaiseReward(VideoUnit);
        t._w.Step(2);
        Assert.Equal(500 + 6000, t.Balance);
        // An exception that is only logged would not fail the test by itself, so the log is
        // searched as well.
        Assert.DoesNotContain(t._w.log.lines, l => l.message.Contains("Exception", StringComparison.Ordinal));
    }
}
