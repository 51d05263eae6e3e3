/*
 * Connects the game's ad calls to the platform's ad network through the single `_network`
 * reference, which also marks whether Init has run. Until then the show, hide and load calls do
 * nothing, readiness reads false and a rewarded request goes straight to AnswerFail. Init
 * subscribes to the network's events and starts its SDK; the SdkInitialized event then sets up
 * interstitials, rewarded videos and the banner. Showing a rewarded video clears `rewarded`, and
 * OnRewardedVideoCheck answers success only if it has been set since. OnDestroy undoes the
 * subscriptions and drops the reference.
 */
using System.Collections;
using RallyMerge.Engine.Routines;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Services.Ads;

/// <summary>
/// The adapter that drives the ad network: keeps an interstitial and a rewarded video loaded,
/// retries failed loads after 2, 4, ... 64 s, creates the banner, and reports each paid impression.
/// </summary>
public sealed partial class KorvoMediation_AdapterMAX : KorvoMediation_Adapter
{
    /// <summary>
    /// Init hands this to the network once, so it must be set before that call.
    /// </summary>
    public string MaxSdkKey = "ENTER_MAX_SDK_KEY_HERE";
    public string InterstitialAdUnitId = "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedAdUnitId = "ENTER_REWARD_AD_UNIT_ID_HERE";
    public string RewardedInterstitialAdUnitId = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";
    public string BannerAdUnitId = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string MRecAdUnitId = "ENTER_MREC_AD_UNIT_ID_HERE";
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    private bool _isShowInterBackupForVideoNotAvailable;
    private bool _bannerReady;

    /// <summary>The reward of the rewarded video now showing has been earned.</summary>
    public bool rewarded;

    private IAdNetwork? _network;
    private IAnalytics? _analytics;

    public override bool isShowInterBackupForVideoNotAvailable
    {
        get => _isShowInterBackupForVideoNotAvailable;
        set => _isShowInterBackupForVideoNotAvailable = value;
    }

    public override bool bannerReady
    {
        get => _bannerReady;
        set => _bannerReady = value;
    }

    // Readiness is the network's to tell; writing it changes nothing.
    public override bool interstitialReady
    {
        // Asked afresh on each read, with nothing cached; false before Init and after OnDestroy.
        get => _network?.IsInterstitialReady(InterstitialAdUnitId) ?? false;
        set { }
    }

    public override bool rewardedVideoReady
    {
        get => _network?.IsRewardedReady(RewardedAdUnitId) ?? false;
        set { }
    }

    public override void Init(bool isShowInterBackupForVideoNotAvailable)
    {
        // A second call stops here, before it could subscribe the handlers again and log each paid
        // impression twice.
        if (_network is not null)
            return;
        var platform = World.GetSystem<PlatformServices>();
        _network = platform.adNetwork;
        _analytics = platform.analytics;
        // Subscribed before InitializeSdk, so the event is caught even if the network raises it
        // during that call.
        _network.SdkInitialized += OnSdkInitialized;
        _network.SetSdkKey(MaxSdkKey);
        _network.InitializeSdk();
        this.isShowInterBackupForVideoNotAvailable = isShowInterBackupForVideoNotAvailable;
        _network.InterstitialRevenuePaid += OnAdRevenuePaid;
        _network.RewardedRevenuePaid += OnAdRevenuePaid;
        _network.BannerRevenuePaid += OnAdRevenuePaid;
        _network.MRecRevenuePaid += OnAdRevenuePaid;
    }

    private void OnSdkInitialized()
    {
        // Start-up can finish after this object is gone; no ads may be set up for it then.
        if (_network is null || IsDestroyed)
            return;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    public override void LoadBanner()
    {
    }

    public override void ShowBanner() => _network?.ShowBanner(BannerAdUnitId);

    public override void HideBanner() => _network?.HideBanner(BannerAdUnitId);

    public override void LoadInterstitial() => _network?.LoadInterstitial(InterstitialAdUnitId);

    public override void ShowInterstitial(string where, int maxLevel)
    {
        // When nothing is ready the request is dropped without an answer, unlike
        // ShowRewardedVideo, which reports failure. A true result also proves `_network` is not
        // null, hence the `!`.
        if (interstitialReady)
            _network!.ShowInterstitial(InterstitialAdUnitId);
    }

    protected override void onInterstitialReady()
    {
    }

    protected override void onInterstitialClose()
    {
    }

    public override void LoadRewardedVideo() => _network?.LoadRewarded(RewardedAdUnitId);

    public override void ShowRewardedVideo(string where, int maxLevel)
    {
        if (rewardedVideoReady)
        {
            // Cleared before the show, so a reward earned in an earlier video cannot count for
            // this one.
            rewarded = false;
            _network!.ShowRewarded(RewardedAdUnitId);
        }
        else
            AnswerFail();
    }

    protected override void OnRewardedVideoCheck()
    {
        if (rewarded)
            AnswerSuccess();
    }

    /// <summary>2, 4, 8, 16, 32, then 64 s for every later attempt.</summary>
    internal static float RetryDelay(int attempt) => (int)Math.Pow(2, Math.Min(6, attempt));

    private void RetryLater(float delay, Action load) => StartCoroutine(IERetryLoad(delay, load));

    /// <summary>
    /// Runs `load` once, when the coroutine resumes after the wait; a further try needs a new
    /// RetryLater call.
    /// </summary>
    private static IEnumerator IERetryLoad(float delay, Action load)
    {
        yield return new WaitForSeconds(delay);
        load();
    }

    /// <summary>
    /// Shared by all four revenue events, so formats differ in the log only by what the impression
    /// carries. The revenue is passed on unconverted and labelled USD.
    /// </summary>
    private void OnAdRevenuePaid(string adUnitId, AdImpression impression)
    {
        _analytics?.LogEvent("ad_impression",
            AnalyticsParameter.Text("ad_platform", "AppLovin"),
            AnalyticsParameter.Text("ad_source", impression.networkName),
            AnalyticsParameter.Text("ad_unit_name", impression.adUnitIdentifier),
            AnalyticsParameter.Text("ad_format", impression.placement),
            AnalyticsParameter.Number("value", impression.revenue),
            AnalyticsParameter.Text("currency", "USD"));
    }

    protected override void OnDestroy()
    {
        if (_network is null)
            return;
        // Each subscription made in Init needs its counterpart here, or the network would keep
        // this object reachable and go on calling it.
        _network.SdkInitialized -= OnSdkInitialized;
        _network.InterstitialRevenuePaid -= OnAdRevenuePaid;
        _network.RewardedRevenuePaid -= OnAdRevenuePaid;
        _network.BannerRevenuePaid -= OnAdRevenuePaid;
        _network.MRecRevenuePaid -= OnAdRevenuePaid;
        UnregisterAdEvents();
        // Cleared last, because the lines above still need it.
        _network = null;
    }
}
