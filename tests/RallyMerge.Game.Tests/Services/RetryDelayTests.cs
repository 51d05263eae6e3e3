/*
 * Measures how long the ad layer waits after a failed load before it asks again, using the real
 * MAX adapter, a scripted network and the world's own clock. Each measurement reports one failure
 * and steps frames until a new load request appears. The failure count lives in the adapter and
 * carries over between measurements, so the order of calls within a test decides the expected
 * delay.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Tests.Services;

[Collection("Statics")]
public sealed class RetryDelayTests : IDisposable
{
    /// <summary>
    /// Reloads can be seen only at frame ends, so a measured wait may run one frame over. The
    /// tolerance of 0.051 is this frame plus a little for float rounding.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly World _world = new();
    private readonly ScriptedAdNetwork _network = new();

    public RetryDelayTests()
    {
        _world.GetSystem<PlatformServices>().adNetwork = _network;
        AdsAdapter.CreateObject();
        // Comes after CreateObject, because raising the event with no subscriber does nothing.
        _network.FinishInitialization();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Failed_loads_wait_2_4_up_to_64_seconds_and_a_success_starts_again_at_2(AdFormat format)
    {
        // The wait doubles with each failure in a row, 2, 4, 8 and so on. The sixth reaches 64,
        // and the repeated values check that it stays there.
        foreach (var expected in new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f })
            Assert.Equal(expected, SecondsUntilReload(format), 0.051);

        Loaded(format);
        Assert.Equal(2f, SecondsUntilReload(format), 0.051);
    }

    [Fact]
    public void The_two_kinds_count_their_failures_apart()
    {
        SecondsUntilReload(AdFormat.Interstitial);
        SecondsUntilReload(AdFormat.Interstitial);
        // With a shared counter this would be the third failure and the wait would be 8 seconds.
        Assert.Equal(2f, SecondsUntilReload(AdFormat.Rewarded), 0.051);
        var adapter = (KorvoMediation_AdapterMAX)KorvoMediation_AdaptSwitcher.adapter!;
        Assert.Equal((2, 1), (adapter.interstitialRetryAttempt, adapter.rewardedRetryAttempt));
    }

    /// <summary>Reports a failed load and steps the clock until the layer asks for the ad again.</summary>
    private float SecondsUntilReload(AdFormat format)
    {
        var before = _network.LoadCount(format);
        var start = _world.time.time;
        if (format == AdFormat.Interstitial)
            _network.RaiseInterstitialLoadFailed(MediationSettings.BuiltIn.InterstitialAdUnitId);
        else
            _network.RaiseRewardedLoadFailed(MediationSettings.BuiltIn.RewardedAdUnitId);
        // 2000 frames of 0.05 make 100 seconds, well beyond the longest wait of 64.
        Assert.True(_world.StepUntil(() => _network.LoadCount(format) > before, 2000, Frame), "no reload within 100 s");
        // Exactly one new request: a failure must not start two reloads.
        Assert.Equal(before + 1, _network.LoadCount(format));
        return _world.time.time - start;
    }

    private void Loaded(AdFormat format)
    {
        if (format == AdFormat.Interstitial)
            _network.RaiseInterstitialLoaded(MediationSettings.BuiltIn.InterstitialAdUnitId);
        else
            _network.RaiseRewardedLoaded(MediationSettings.BuiltIn.RewardedAdUnitId);
    }
}
