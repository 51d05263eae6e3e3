/*
 * Drives the desktop ad network through load, show, reward, close and failure. Most tests go the
 * way the game does: Start plugs the network into the platform services and creates the ads
 * adapter, stepping the world advances the latencies and countdowns, and the result is read from
 * the callbacks, the overlay and the recorded analytics. Two tests leave the adapter out and call
 * Tick on a network of their own, to watch its events directly.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Tests.Services;

/// <summary>
/// The adapter and the switcher are reached through static members, so these tests must not run
/// beside others that use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Statics")]
public sealed class DesktopAdNetworkTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new();
    private readonly MemoryAnalytics _analytics = new();
    /// <summary>
    /// Stays null until Start has run; the tests that build a local network leave it alone.
    /// </summary>
    private DesktopAdNetwork _network = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Must come before any use of the adapter. The network and the analytics go into the platform
    /// services before CreateObject, so the adapter finds them when it starts.
    /// </summary>
    private void Start(DesktopAdNetworkOptions options)
    {
        _network = new DesktopAdNetwork(_world.time, options);
        var platform = _world.GetSystem<PlatformServices>();
        platform.adNetwork = _network;
        platform.analytics = _analytics;
        AdsAdapter.CreateObject();
    }

    [Fact]
    public void Ads_load_after_the_latency_on_the_world_clock()
    {
        // The two latencies add up: 0.5 s to initialize and 1.5 s to load make 2.0 s. At 1.9 s
        // nothing may be ready, at 2.1 s all three formats are.
        Start(new DesktopAdNetworkOptions { initLatency = 0.5f, loadLatency = 1.5f });
        _world.StepSeconds(1.9f, Frame);
        Assert.False(KorvoMediation_AdaptSwitcher.IsRewardedVideoReady);
        _world.StepSeconds(0.2f, Frame);
        Assert.True(KorvoMediation_AdaptSwitcher.IsRewardedVideoReady);
        Assert.True(KorvoMediation_AdaptSwitcher.IsInterstitialReady);
        Assert.True(KorvoMediation_AdaptSwitcher.IsBannerReady);
    }

    [Fact]
    public void A_watched_video_counts_down_earns_at_its_end_and_pays_on_close()
    {
        Start(new DesktopAdNetworkOptions { rewardedSeconds = 10f });
        _world.StepSeconds(3f, Frame);
        var (completes, fails) = (0, 0);
        AdsAdapter.instance!.ShowRewardedVideo(() => completes++, () => fails++, "bonus_coin_win");

        var overlay = _network.overlay!;
        Assert.Equal(AdFormat.Rewarded, overlay.kind);
        Assert.Equal(10f, overlay.secondsLeft, 0.02);
        _world.StepSeconds(4f, Frame);
        Assert.Equal(6f, overlay.secondsLeft, 0.05);
        Assert.False(overlay.rewardEarned);

        // 4 s and 6.1 s make 10.1 s, just past the 10 s countdown, which stops at exactly zero
        // instead of going negative.
        _world.StepSeconds(6.1f, Frame);
        Assert.True(overlay.rewardEarned);
        Assert.Equal(0f, overlay.secondsLeft);
        Assert.Equal(1, completes); // paid at the reward, before the close
        Assert.Same(overlay, _network.overlay); // stays up until the player closes it

        overlay.Close();
        _world.Step(1, Frame);
        Assert.Null(_network.overlay);
        // Closing after the reward must neither pay a second time nor count as a failure.
        Assert.Equal((1, 0), (completes, fails));
        Assert.Contains(_analytics.events, e => e.name == "ad_impression" && e.parameters[3].text == "rewarded");
    }

    [Fact]
    public void Closing_early_earns_nothing_and_the_video_is_loaded_again()
    {
        Start(new DesktopAdNetworkOptions { rewardedSeconds = 10f, loadLatency = 1f });
        _world.StepSeconds(2f, Frame);
        var (completes, fails) = (0, 0);
        AdsAdapter.instance!.ShowRewardedVideo(() => completes++, () => fails++, "buy_coin_gift");
        _world.StepSeconds(3f, Frame);

        // Only 3 of the 10 seconds have been watched, so the close reports a failure in place of
        // the reward.
        _network.overlay!.Close();
        // Far longer than the 1 s load latency, so the replacement video has time to arrive.
        _world.StepSeconds(20f, Frame);

        Assert.Equal((0, 1), (completes, fails));
        Assert.True(KorvoMediation_AdaptSwitcher.IsRewardedVideoReady);
    }

    [Fact]
    public void Without_a_video_the_interstitial_stands_in_and_pays_when_closed_at_any_time()
    {
        Start(new DesktopAdNetworkOptions());
        _world.StepSeconds(3f, Frame);
        var (completes, fails) = (0, 0);
        AdsAdapter.instance!.ShowRewardedVideo(null, null, "x"); // takes the video
        _network.overlay!.Close();
        // A single frame handles the close yet is too short for a new video to load; a longer step
        // here could bring the video back and the interstitial would not be chosen.
        _world.Step(1, Frame);
        // the video is reloading; the interstitial is ready
        AdsAdapter.instance.ShowRewardedVideo(() => completes++, () => fails++, "buy_human_start");
        Assert.Equal(AdFormat.Interstitial, _network.overlay!.kind);
        _network.overlay.Close();
        _world.Step(1, Frame);
        Assert.Equal((1, 0), (completes, fails));
    }

    [Fact]
    public void With_no_fill_nothing_loads_and_a_request_fails_at_once()
    {
        Start(new DesktopAdNetworkOptions { fillRate = 0f });
        // Long enough for the adapter to see a failed load, wait and try again, which the retry
        // count at the end relies on.
        _world.StepSeconds(10f, Frame);
        var fails = 0;
        AdsAdapter.instance!.ShowRewardedVideo(null, () => fails++, "buy_animal_start");
        // Checked with no step in between: the failure callback runs inside the call itself.
        Assert.Equal(1, fails);
        Assert.Null(_network.overlay);
        Assert.False(KorvoMediation_AdaptSwitcher.IsBannerReady);
        var adapter = (KorvoMediation_AdapterMAX)KorvoMediation_AdaptSwitcher.adapter!;
        Assert.True(adapter.rewardedRetryAttempt >= 2);
    }

    [Fact]
    public void A_fill_rate_fills_about_that_share_of_loads()
    {
        // With both latencies at zero, one Tick settles each pending request, and the fixed seed
        // makes the outcome repeatable.
        var network = new DesktopAdNetwork(_world.time, new DesktopAdNetworkOptions { fillRate = 0.3f, initLatency = 0f, loadLatency = 0f, seed = 7 });
        var (filled, failed) = (0, 0);
        network.RewardedLoaded += _ => filled++;
        network.RewardedLoadFailed += (_, e) =>
        {
            Assert.Equal(AdErrorCode.NoFill, e);
            failed++;
        };
        network.InitializeSdk();
        network.Tick();
        for (var i = 0; i < 1000; i++)
        {
            network.LoadRewarded("u" + i);
            network.Tick();
        }
        Assert.Equal(1000, filled + failed);
        // A rate of 0.3 over 1000 loads gives 300 expected fills. The standard deviation is about
        // 14.5, so the band of 50 either way is over three deviations wide.
        Assert.InRange(filled, 250, 350);
    }

    [Fact]
    public void Showing_what_is_not_ready_fails_to_display_in_a_later_frame_not_inside_the_call()
    {
        var network = new DesktopAdNetwork(_world.time);
        AdErrorCode? failure = null;
        network.RewardedDisplayFailed += (_, e) => failure = e;
        network.ShowRewarded("none");
        // The request has been made but the handler has not run; callers may rely on no event
        // arriving before ShowRewarded returns.
        Assert.Null(failure);
        network.Tick();
        Assert.Equal(AdErrorCode.NotReady, failure);
        Assert.Null(network.overlay);
    }

    [Fact]
    public void Auto_close_ends_each_ad_with_its_countdown()
    {
        Start(new DesktopAdNetworkOptions { autoClose = true, rewardedSeconds = 5f });
        _world.StepSeconds(3f, Frame);
        var completes = 0;
        AdsAdapter.instance!.ShowRewardedVideo(() => completes++, null, "claimx2_daily_reward");
        // Just past the 5 s countdown, with no call to Close: the overlay must go by itself and
        // the reward still be paid once.
        _world.StepSeconds(5.1f, Frame);
        Assert.Null(_network.overlay);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void The_banner_sits_bottom_centre_on_a_clear_background_and_pays_once_shown()
    {
        Start(new DesktopAdNetworkOptions());
        _world.StepSeconds(3f, Frame);
        var banner = Assert.Single(_network.banners);
        Assert.Equal(BannerPosition.BottomCenter, banner.position);
        Assert.Equal(0f, banner.backgroundColor.a);
        // A loaded banner stays hidden until it is asked for, and its impression is looked for
        // only after that.
        Assert.False(banner.visible);

        KorvoMediation_AdaptSwitcher.ShowBanner();
        _world.Step(1, Frame);
        Assert.True(banner.visible);
        // The ad format is read by position, as the fourth parameter, so reordering the parameters
        // of the event breaks this check.
        Assert.Contains(_analytics.events, e => e.parameters[3].text == "banner");

        AdsAdapter.instance!.HideBanner();
        Assert.False(banner.visible);
    }
}
