/*
 * Connects the ad network's events to the adapter's ready flags, retry counters and pending
 * rewarded-video request. The three initialisers need `_network` to be set; they subscribe the
 * handlers, and the interstitial and rewarded ones also ask for a first ad. From then on the
 * events drive the cycle: a failed load is retried after a delay, and an ad that was hidden or
 * could not be displayed is followed by a new load. Handlers ignore events for ad units other than
 * the configured one.
 */
namespace RallyMerge.Game.Services.Ads;

/// <summary>The network's events for each ad kind.</summary>
public sealed partial class KorvoMediation_AdapterMAX
{
    /// <summary>
    /// One flag covers the handlers of all three ad kinds, though only the interstitial set-up
    /// raises it.
    /// </summary>
    private bool _adEventsRegistered;

    private void InitializeInterstitialAds()
    {
        _network!.InterstitialLoaded += OnInterstitialLoaded;
        _network.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _network.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        _network.InterstitialHidden += OnInterstitialHidden;
        _adEventsRegistered = true;
        // Loading comes after the subscriptions, so an event raised during the call already finds
        // its handler.
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        _network!.RewardedLoaded += OnRewardedLoaded;
        _network.RewardedLoadFailed += OnRewardedLoadFailed;
        _network.RewardedDisplayFailed += OnRewardedDisplayFailed;
        _network.RewardedHidden += OnRewardedHidden;
        _network.RewardReceived += OnRewardReceived;
        LoadRewardedVideo();
    }

    private void InitializeBannerAds()
    {
        _network!.CreateBanner(BannerAdUnitId, Platform.BannerPosition.BottomCenter);
        // The static colour is read once here, so it has to be set before the banner is created.
        _network.SetBannerBackgroundColor(BannerAdUnitId, bannerBackgroundColor);
        _network.BannerLoaded += OnBannerLoaded;
        _network.BannerLoadFailed += OnBannerLoadFailed;
    }

    private void UnregisterAdEvents()
    {
        // The flag is raised only after `_network` has been used, so passing this check also means
        // `_network` was set.
        if (!_adEventsRegistered)
            return;
        _adEventsRegistered = false;
        var n = _network!;
        n.InterstitialLoaded -= OnInterstitialLoaded;
        n.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        n.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        n.InterstitialHidden -= OnInterstitialHidden;
        n.RewardedLoaded -= OnRewardedLoaded;
        n.RewardedLoadFailed -= OnRewardedLoadFailed;
        n.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        n.RewardedHidden -= OnRewardedHidden;
        n.RewardReceived -= OnRewardReceived;
        n.BannerLoaded -= OnBannerLoaded;
        n.BannerLoadFailed -= OnBannerLoadFailed;
    }

    // ---- interstitial ----

    private void OnInterstitialLoaded(string adUnitId)
    {
        if (adUnitId == InterstitialAdUnitId)
            interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, Platform.AdErrorCode error)
    {
        if (adUnitId != InterstitialAdUnitId)
            return;
        // Counted before the delay is worked out: the first failure passes 1, a second in a row 2,
        // and a successful load starts again from 0.
        interstitialRetryAttempt++;
        RetryLater(RetryDelay(interstitialRetryAttempt), LoadInterstitial);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, Platform.AdErrorCode error)
    {
        if (adUnitId != InterstitialAdUnitId)
            return;
        LoadInterstitial();
        // The stand-in never showed: a later interstitial must not pay this request's reward.
        isApplyInterBackupForVideo = false;
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        if (adUnitId != InterstitialAdUnitId)
            return;
        LoadInterstitial();
        if (!isApplyInterBackupForVideo)
            return;
        isApplyInterBackupForVideo = false;
        AnswerSuccess();
    }

    // ---- rewarded ----

    private void OnRewardedLoaded(string adUnitId)
    {
        if (adUnitId == RewardedAdUnitId)
            rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, Platform.AdErrorCode error)
    {
        if (adUnitId != RewardedAdUnitId)
            return;
        rewardedRetryAttempt++;
        RetryLater(RetryDelay(rewardedRetryAttempt), LoadRewardedVideo);
    }

    private void OnRewardedDisplayFailed(string adUnitId, Platform.AdErrorCode error)
    {
        if (adUnitId == RewardedAdUnitId)
            LoadRewardedVideo();
    }

    private void OnRewardedHidden(string adUnitId)
    {
        if (adUnitId != RewardedAdUnitId)
            return;
        // A reward received before the close has set `rewarded`, so only an unrewarded close is
        // answered as a failure.
        if (!rewarded)
            AnswerFail(RewardedVideoFailure.ClosedEarly);
        LoadRewardedVideo();
    }

    private void OnRewardReceived(string adUnitId, Platform.AdReward reward)
    {
        if (adUnitId != RewardedAdUnitId)
            return;
        rewarded = true;
        OnRewardedVideoCheck();
    }

    // ---- banner ----

    private void OnBannerLoaded(string adUnitId)
    {
        if (adUnitId == BannerAdUnitId)
            bannerReady = true;
    }

    private void OnBannerLoadFailed(string adUnitId, Platform.AdErrorCode error)
    {
        // A failed load withdraws readiness until a later load succeeds; no retry is scheduled
        // here, unlike the other ad kinds.
        if (adUnitId == BannerAdUnitId)
            bannerReady = false;
    }
}
