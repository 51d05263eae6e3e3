/*
 * Pins down what a caller of ShowRewardedVideo may rely on: which ad is shown, which callback
 * runs, and when. The constructor puts a scripted network and in-memory analytics into the
 * platform services, creates the ads object and lets the network report that it has started. A
 * test then sets which ads are ready, makes a request and raises network events as a player's
 * actions would. Callbacks are tallied in two counters, and the network's own lists show what was
 * loaded and shown.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Tests.Services;

/// <summary>
/// AdsAdapter.instance, its lastFailure and the adapter held by the switcher are static, so these
/// tests must not run beside others that create an ads object.
/// </summary>
[Collection("Statics")]
public sealed class RewardedVideoContractTests : IDisposable
{
    private readonly World _world = new();
    private readonly ScriptedAdNetwork _network = new();
    private readonly MemoryAnalytics _analytics = new();
    private int _completes;
    private int _fails;

    private static string VideoUnit => MediationSettings.BuiltIn.RewardedAdUnitId;

    private static string InterUnit => MediationSettings.BuiltIn.InterstitialAdUnitId;

    public RewardedVideoContractTests()
    {
        var platform = _world.GetSystem<PlatformServices>();
        // The scripted services go in before CreateObject, so that the layer it builds talks to
        // them from the start.
        platform.adNetwork = _network;
        platform.analytics = _analytics;
        AdsAdapter.CreateObject();
        _network.FinishInitialization();
    }

    public void Dispose() => _world.Dispose();

    public enum Step
    {
        Reward,
        VideoHidden,
        VideoDisplayFailed,
        InterHidden,
        InterDisplayFailed,
    }

    /// <summary>
    /// Columns are label, video ready, interstitial ready, events, expected completes and expected
    /// fails. The reward decides the outcome and the close delivers it: Reward then VideoHidden
    /// gives 1 and 0, VideoHidden alone gives 0 and 1, and a reward after the close changes
    /// nothing. An interstitial standing in counts as complete on close. An ad that fails to
    /// display calls neither callback.
    /// </summary>
    public static TheoryData<string, bool, bool, Step[], int, int> Cases => new()
    {
        { "nothing ready", false, false, [], 0, 1 },
        { "video closed early", true, false, [Step.VideoHidden], 0, 1 },
        { "video watched", true, false, [Step.Reward, Step.VideoHidden], 1, 0 },
        { "video preferred to a ready interstitial", true, true, [Step.Reward, Step.VideoHidden], 1, 0 },
        { "reward reported twice", true, false, [Step.Reward, Step.Reward, Step.VideoHidden], 1, 0 },
        { "reward reported after the close", true, false, [Step.VideoHidden, Step.Reward], 0, 1 },
        { "interstitial stands in", false, true, [Step.InterHidden], 1, 0 },
        { "video fails to display", true, false, [Step.VideoDisplayFailed], 0, 0 },
        { "stand-in fails to display, a later interstitial pays nothing", false, true, [Step.InterDisplayFailed, Step.InterHidden], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_request_is_answered_at_most_once_as_the_network_events_say(string name, bool videoReady, bool interReady, Step[] steps, int completes, int fails)
    {
        _network.SetReady(AdFormat.Rewarded, VideoUnit, videoReady);
        _network.SetReady(AdFormat.Interstitial, InterUnit, interReady);

        Request();
        foreach (var step in steps)
            Play(step);

        Assert.True(completes == _completes && fails == _fails, $"{name}: complete {_completes}, fail {_fails}");
    }

    [Fact]
    public void The_failure_callback_can_tell_a_video_closed_early_from_none_to_show()
    {
        var seen = new List<RewardedVideoFailure>();
        // The reason is read inside the callback, the moment at which a caller would look at it.
        void Ask() => AdsAdapter.instance!.ShowRewardedVideo(null, () => seen.Add(AdsAdapter.lastFailure), "bonus_coin_win");

        _network.SetReady(AdFormat.Rewarded, VideoUnit);
        Ask();
        _network.RaiseRewardedHidden(VideoUnit);
        // Next, with neither a video nor a stand-in: the reason must not be the one left from before.
        _network.SetReady(AdFormat.Rewarded, VideoUnit, false);
        _network.SetReady(AdFormat.Interstitial, InterUnit, false);
        Ask();
        // Showing used up the first video's readiness, and it was also cleared for the second
        // request, so it has to be set again. This third round checks that NotAvailable does not
        // stick either.
        _network.SetReady(AdFormat.Rewarded, VideoUnit);
        Ask();
        _network.RaiseRewardedHidden(VideoUnit);

        Assert.Equal([RewardedVideoFailure.ClosedEarly, RewardedVideoFailure.NotAvailable, RewardedVideoFailure.ClosedEarly], seen);
    }

    [Fact]
    public void With_nothing_ready_onFail_runs_before_the_request_returns_and_the_request_still_counts()
    {
        var failedInside = false;
        AdsAdapter.instance!.ShowRewardedVideo(null, () => failedInside = true, "buy_coin_gift");
        // No frame is stepped before this check, so the callback must have run inside the call
        // itself.
        Assert.True(failedInside);
        AdsAdapter.instance.ShowRewardedVideo(null, null, "buy_coin_gift"); // null callbacks are skipped
        // Both requests are counted in the preferences although neither led to an ad being shown.
        Assert.Equal(2, _world.prefs.GetInt("ads_count"));
        Assert.Empty(_network.shows);
    }

    [Fact]
    public void The_stand_in_interstitial_is_shown_only_when_no_video_is_ready()
    {
        _network.SetReady(AdFormat.Interstitial, InterUnit);
        Request();
        Assert.Equal([(AdFormat.Interstitial, InterUnit)], _network.shows);

        _network.SetReady(AdFormat.Rewarded, VideoUnit);
        _network.SetReady(AdFormat.Interstitial, InterUnit);
        Request();
        Assert.Equal((AdFormat.Rewarded, VideoUnit), _network.shows[^1]);
    }

    [Theory]
    [InlineData(Step.VideoHidden, AdFormat.Rewarded)]
    [InlineData(Step.VideoDisplayFailed, AdFormat.Rewarded)]
    [InlineData(Step.InterHidden, AdFormat.Interstitial)]
    [InlineData(Step.InterDisplayFailed, AdFormat.Interstitial)]
    public void A_closed_or_failed_ad_is_reloaded_at_once(Step step, AdFormat reloaded)
    {
        var before = _network.LoadCount(reloaded);
        // No request is pending and no time passes here, so the reload depends neither on
        // callbacks nor on the delay used after failed loads.
        Play(step);
        Assert.Equal(before + 1, _network.LoadCount(reloaded));
    }

    [Fact]
    public void A_second_request_replaces_the_callbacks_of_the_first()
    {
        _network.SetReady(AdFormat.Rewarded, VideoUnit);
        var first = 0;
        // Both callbacks raise the same counter, so a call to either one of them would be noticed.
        AdsAdapter.instance!.ShowRewardedVideo(() => first++, () => first++, "bonus_coin_win");
        _network.SetReady(AdFormat.Rewarded, VideoUnit);
        Request();
        Play(Step.Reward);
        Play(Step.VideoHidden);
        Assert.Equal(0, first);
        // One reward and one close belong to the latest request alone, which is completed once and
        // not failed.
        Assert.Equal((1, 0), (_completes, _fails));
    }

    [Fact]
    public void Set_up_gives_the_network_the_key_and_units_then_loads_both_kinds_and_a_bottom_banner()
    {
        Assert.Equal(MediationSettings.BuiltIn.MaxSdkKey, _network.sdkKey);
        Assert.Equal(1, _network.initializeCalls);
        // One load of each kind, interstitial first, with no retry or duplicate.
        Assert.Equal([(AdFormat.Interstitial, InterUnit), (AdFormat.Rewarded, VideoUnit)], _network.loads);
        Assert.Equal([(MediationSettings.BuiltIn.BannerAdUnitId, BannerPosition.BottomCenter)], _network.bannersCreated);
        // An alpha of zero leaves the banner's background transparent.
        Assert.Equal(0f, _network.bannerColors[MediationSettings.BuiltIn.BannerAdUnitId].a);
        var adapter = (KorvoMediation_AdapterMAX)KorvoMediation_AdaptSwitcher.adapter!;
        _network.RaiseBannerLoaded(MediationSettings.BuiltIn.BannerAdUnitId);
        // The loaded event turns the flag on, seen here through the switcher, and a failed load
        // turns it off again, seen on the adapter.
        Assert.True(KorvoMediation_AdaptSwitcher.IsBannerReady);
        _network.RaiseBannerLoadFailed(MediationSettings.BuiltIn.BannerAdUnitId);
        Assert.False(adapter.bannerReady);
    }

    [Fact]
    public void Before_the_network_has_started_nothing_loads_and_a_request_fails_at_once()
    {
        // The constructor's network has already reported its start, so a second world is built
        // around a network on which FinishInitialization is not called.
        using var world = new World();
        var network = new ScriptedAdNetwork();
        world.GetSystem<PlatformServices>().adNetwork = network;
        AdsAdapter.CreateObject();
        var failed = 0;
        AdsAdapter.instance!.ShowRewardedVideo(null, () => failed++, "buy_ally_in_battle");
        Assert.Empty(network.loads);
        Assert.Equal(1, failed);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.MRec)]
    public void Every_paid_impression_logs_ad_impression_with_its_six_parameters(AdFormat format)
    {
        // The impression is the same in all four cases and says "rewarded" itself. The expected
        // ad_format therefore comes from the impression and not from the kind of event that
        // carried it.
        _network.RaiseRevenue(format, new AdImpression("unit-1", "NetA", "rewarded", 0.0125));
        var (name, p) = Assert.Single(_analytics.events);
        Assert.Equal("ad_impression", name);
        // The order of the parameters is checked too. The invariant culture keeps the decimal
        // point in 0.0125 on machines that would write a comma.
        Assert.Equal(
            ["ad_platform=AppLovin", "ad_source=NetA", "ad_unit_name=unit-1", "ad_format=rewarded", "value=0.0125", "currency=USD"],
            p.Select(x => x.name + "=" + (x.isText ? x.text : x.number.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // The joined text above looks the same for a number and a string, so this checks
        // separately that the value is sent as a number.
        Assert.False(p[4].isText);
    }

    /// <summary>
    /// Wires both callbacks to the counters, which are never reset within a test, so they add up
    /// over several requests.
    /// </summary>
    private void Request() => AdsAdapter.instance!.ShowRewardedVideo(() => _completes++, () => _fails++, "buy_animal_start");

    /// <summary>
    /// Raises the network event for a step, on the unit id the adapter was set up with.
    /// </summary>
    private void Play(Step step)
    {
        switch (step)
        {
            case Step.Reward:
                _network.RaiseReward(VideoUnit);
                break;
            case Step.VideoHidden:
                _network.RaiseRewardedHidden(VideoUnit);
                break;
            case Step.VideoDisplayFailed:
                _network.RaiseRewardedDisplayFailed(VideoUnit);
                break;
            case Step.InterHidden:
                _network.RaiseInterstitialHidden(InterUnit);
                break;
            case Step.InterDisplayFailed:
                _network.RaiseInterstitialDisplayFailed(InterUnit);
                break;
        }
    }
}
