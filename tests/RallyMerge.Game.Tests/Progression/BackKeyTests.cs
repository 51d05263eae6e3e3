/*
 * Presses the back key in an arena world with popups and an ad open, and looks at what is still
 * showing. One press may close one thing at most, and what lies on top decides, even when it
 * cannot be closed. Back and Showing are the shared helpers; the tests differ in what they stack
 * up first.
 */
using RallyMerge.Game.Platform;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Services.Ads;
using RallyMerge.Game.Tests.Combat;

namespace RallyMerge.Game.Tests.Progression;

/// <summary>The back key (Esc on the desktop) closes what lies on top: an ad first, then the top popup.</summary>
[Collection("Statics")]
public class BackKeyTests
{
    private static void Back(ArenaWorld w)
    {
        w.world.backKey.Press();
        w.Step(2);
    }

    /// <summary>
    /// A popup that does not exist counts as not showing.
    /// </summary>
    private static bool Showing(Popup? p) => p is not null && p.gameObject.activeSelf;

    [Fact]
    public void Each_press_closes_the_popup_drawn_on_top_and_then_the_one_under_it()
    {
        using var w = new ArenaWorld();
        var (setting, dictionary) = (w.ui.SettingPopup!, w.ui.DictionaryPopup!);
        // Opened in this order, the dictionary still lies above the settings: it is built after them.
        w.ui.ShowDictionary();
        w.ui.ShowSetting();
        w.Step(20);
        // Both must be open first, or the closing checks below would mean nothing.
        Assert.True(Showing(setting) && Showing(dictionary));

        Back(w);
        Assert.False(Showing(dictionary));
        Assert.True(Showing(setting));
        Back(w);
        Assert.False(Showing(setting));
        Back(w); // nothing left: nothing happens
        Assert.False(Showing(setting) || Showing(dictionary));
    }

    [Fact]
    public void A_popup_without_a_close_control_stays_and_keeps_the_key_from_those_under_it()
    {
        using var w = new ArenaWorld();
        w.ui.ShowSetting();
        w.ui.WinPopup!.Show(true);
        w.Step(20);

        Back(w);
        Assert.True(Showing(w.ui.WinPopup));
        Assert.True(Showing(w.ui.SettingPopup), "the key went past the level end to the popup under it");
    }

    [Fact]
    public void While_an_ad_shows_the_key_closes_the_ad_early_and_leaves_the_popup_under_it()
    {
        using var w = new ArenaWorld();
        w.world.StepSeconds(2.5f, ArenaWorld.Frame); // the video has loaded
        w.ui.ShowSetting();
        w.Step(20);
        // Counters instead of flags, so a callback that fires twice is noticed.
        var (completes, fails) = (0, 0);
        AdsAdapter.instance!.ShowRewardedVideo(() => completes++, () => fails++, "buy_coin_gift");
        w.Step();
        var network = (DesktopAdNetwork)w.world.GetSystem<PlatformServices>().adNetwork;
        Assert.NotNull(network.overlay);

        Back(w);
        Assert.Null(network.overlay);
        w.Step(2);
        // Closing early ends in one failure and no reward.
        Assert.Equal((0, 1), (completes, fails));
        Assert.True(Showing(w.ui.SettingPopup));

        // With the ad gone, the same key now reaches the popup.
        Back(w);
        Assert.False(Showing(w.ui.SettingPopup));
    }
}
