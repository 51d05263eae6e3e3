/*
 * Plays the ad network's part in tests without a real SDK. Load and show calls are only written
 * into lists, and the answers come when the test calls a Raise method, which fires the matching
 * event at once on the same thread. Which ads are ready is kept apart from loading: SetReady adds
 * or removes an entry, and showing an ad uses it up. Events raised before anyone has subscribed
 * are dropped, so the ads object must be created first.
 */
using RallyMerge.Engine.Rendering;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Tests.Services;

/// <summary>An ad network whose readiness and events the test scripts; it records what it was asked.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>
    /// Keyed by format and unit together, so an id made ready as a rewarded video does not count as
    /// a ready interstitial.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> _ready = [];

    /// <summary>
    /// Stays null until SetSdkKey is called, so a test can tell a missing call from an empty key.
    /// </summary>
    public string? sdkKey;
    public int initializeCalls;
    public readonly List<(AdFormat format, string unit)> loads = [];
    public readonly List<(AdFormat format, string unit)> shows = [];
    public readonly List<(string unit, BannerPosition position)> bannersCreated = [];
    public readonly Dictionary<string, Color> bannerColors = [];

    /// <summary>
    /// Counts requests for a format over all its units. Tests compare the number before and after
    /// an action to find new loads.
    /// </summary>
    public int LoadCount(AdFormat format) => loads.Count(l => l.format == format);

    public void SetReady(AdFormat format, string unit, bool ready = true)
    {
        // The set ignores a repeated add and the removal of an absent entry, so a test may call
        // this in any state.
        if (ready)
            _ready.Add((format, unit));
        else
            _ready.Remove((format, unit));
    }

    /// <summary>
    /// The parameter hides the field of the same name, so "this." is needed to reach it.
    /// </summary>
    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey;

    public void InitializeSdk() => initializeCalls++;

    /// <summary>
    /// Kept apart from InitializeSdk, which only counts its calls, so that a test can examine the
    /// time before the network has started.
    /// </summary>
    public void FinishInitialization() => SdkInitialized?.Invoke();

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdFormat.Interstitial, adUnitId));

    public bool IsRewardedReady(string adUnitId) => _ready.Contains((AdFormat.Rewarded, adUnitId));

    /// <summary>
    /// Records the request and nothing more: the ad does not become ready and no loaded event
    /// follows unless the test asks for them.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => loads.Add((AdFormat.Interstitial, adUnitId));

    public void LoadRewarded(string adUnitId) => loads.Add((AdFormat.Rewarded, adUnitId));

    public void ShowInterstitial(string adUnitId)
    {
        shows.Add((AdFormat.Interstitial, adUnitId));
        // An ad can be shown once per load, so a test must call SetReady again before a second
        // show. The show is recorded even if the ad was not ready.
        _ready.Remove((AdFormat.Interstitial, adUnitId));
    }

    public void ShowRewarded(string adUnitId)
    {
        shows.Add((AdFormat.Rewarded, adUnitId));
        _ready.Remove((AdFormat.Rewarded, adUnitId));
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => bannersCreated.Add((adUnitId, position));

    /// <summary>
    /// The indexer overwrites, so only the last color set for a unit is kept, and setting it twice
    /// does not throw.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => bannerColors[adUnitId] = color;

    /// <summary>
    /// Showing and hiding a banner leave no trace here, so tests can check only its creation and
    /// color.
    /// </summary>
    public void ShowBanner(string adUnitId)
    {
    }

    public void HideBanner(string adUnitId)
    {
    }

    public void RaiseInterstitialLoaded(string unit) => InterstitialLoaded?.Invoke(unit);

    /// <summary>
    /// Load failures carry NoFill and display failures Unspecified. A test that depends on the
    /// error code would need a parameter here.
    /// </summary>
    public void RaiseInterstitialLoadFailed(string unit) => InterstitialLoadFailed?.Invoke(unit, AdErrorCode.NoFill);

    public void RaiseInterstitialDisplayFailed(string unit) => InterstitialDisplayFailed?.Invoke(unit, AdErrorCode.Unspecified);

    public void RaiseInterstitialHidden(string unit) => InterstitialHidden?.Invoke(unit);

    public void RaiseRewardedLoaded(string unit) => RewardedLoaded?.Invoke(unit);

    public void RaiseRewardedLoadFailed(string unit) => RewardedLoadFailed?.Invoke(unit, AdErrorCode.NoFill);

    public void RaiseRewardedDisplayFailed(string unit) => RewardedDisplayFailed?.Invoke(unit, AdErrorCode.Unspecified);

    public void RaiseRewardedHidden(string unit) => RewardedHidden?.Invoke(unit);

    /// <summary>
    /// The reward is the same each time, one of "coins", so tests can check that a reward arrived
    /// but not how differing amounts are treated.
    /// </summary>
    public void RaiseReward(string unit) => RewardReceived?.Invoke(unit, new AdReward("coins", 1));

    public void RaiseBannerLoaded(string unit) => BannerLoaded?.Invoke(unit);

    public void RaiseBannerLoadFailed(string unit) => BannerLoadFailed?.Invoke(unit, AdErrorCode.NoFill);

    public void RaiseRevenue(AdFormat format, AdImpression impression)
    {
        // Picks the event's current subscribers, or null if there are none. The last arm takes
        // MRec and also any format not named above it.
        var e = format switch
        {
            AdFormat.Interstitial => InterstitialRevenuePaid,
            AdFormat.Rewarded => RewardedRevenuePaid,
            AdFormat.Banner => BannerRevenuePaid,
            _ => MRecRevenuePaid,
        };
        // The unit id is taken from the impression, so the two arguments cannot disagree.
        e?.Invoke(impression.adUnitIdentifier, impression);
    }

    public event Action? SdkInitialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, AdErrorCode>? InterstitialLoadFailed;

    public event Action<string, AdErrorCode>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedLoaded;

    public event Action<string, AdErrorCode>? RewardedLoadFailed;

    public event Action<string, AdErrorCode>? RewardedDisplayFailed;

    public event Action<string>? RewardedHidden;

    public event Action<string, AdReward>? RewardReceived;

    public event Action<string>? BannerLoaded;

    public event Action<string, AdErrorCode>? BannerLoadFailed;

    public event Action<string, AdImpression>? InterstitialRevenuePaid;

    public event Action<string, AdImpression>? RewardedRevenuePaid;

    public event Action<string, AdImpression>? BannerRevenuePaid;

    public event Action<string, AdImpression>? MRecRevenuePaid;
}
