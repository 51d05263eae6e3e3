using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Platform;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    MRec,
}

/// <summary>Why a load or a display failed.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    NotInitialized,
    NotReady,
    AlreadyShowing,
}

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>One paid impression as the network reports it; revenue in US dollars.</summary>
public sealed record AdImpression(string adUnitIdentifier, string networkName, string placement, double revenue);

/// <summary>The reward a rewarded ad grants, as the network labels it.</summary>
public readonly record struct AdReward(string label, int amount);

/// <summary>
/// An ad network SDK, by role. Every event is raised on the main thread (from the world's frame),
/// never from inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows.</summary>
    void InitializeSdk();

    event Action? SdkInitialized;

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    event Action<string>? InterstitialLoaded;

    event Action<string, AdErrorCode>? InterstitialLoadFailed;

    event Action<string, AdErrorCode>? InterstitialDisplayFailed;

    event Action<string>? InterstitialHidden;

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void ShowRewarded(string adUnitId);

    event Action<string>? RewardedLoaded;

    event Action<string, AdErrorCode>? RewardedLoadFailed;

    event Action<string, AdErrorCode>? RewardedDisplayFailed;

    event Action<string>? RewardedHidden;

    event Action<string, AdReward>? RewardReceived;

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    event Action<string>? BannerLoaded;

    event Action<string, AdErrorCode>? BannerLoadFailed;

    event Action<string, AdImpression>? InterstitialRevenuePaid;

    event Action<string, AdImpression>? RewardedRevenuePaid;

    event Action<string, AdImpression>? BannerRevenuePaid;

    event Action<string, AdImpression>? MRecRevenuePaid;
}
