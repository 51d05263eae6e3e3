using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Time;

namespace RallyMerge.Game.Platform;

public sealed class DesktopAdNetworkOptions
{
    /// <summary>Share of loads that get an ad, 0 to 1; 0 makes every load a no-fill.</summary>
    public float fillRate = 1f;

    /// <summary>Seconds from a load request to its answer.</summary>
    public float loadLatency = 1.5f;

    public float initLatency = 0.5f;
    public float rewardedSeconds = 15f;
    public float interstitialSeconds = 5f;

    /// <summary>Seconds a failed banner waits before it tries again, as a network's banner refresh does.</summary>
    public float bannerRetrySeconds = 30f;

    /// <summary>Closes each ad when its countdown ends, for unattended runs.</summary>
    public bool autoClose;

    public int seed = 1;
}

/// <summary>
/// The desktop's ad network: ads "load" after a latency with a settable fill rate, a showing ad is an
/// <see cref="AdOverlay"/> with a countdown and a close control, a banner is a strip at the bottom
/// centre, and every shown ad pays a small revenue. A showing ad holds the world still (the clock's
/// <see cref="Clock.paused"/>), as a phone's full-screen ad does, so the network counts real time.
/// </summary>
public sealed partial class DesktopAdNetwork : IAdNetwork, IPlatformTicker
{
    public const string NetworkName = "Desktop";

    // Revenue per impression in US dollars, in the range real networks pay.
    private const double InterstitialRevenue = 0.006;
    private const double RewardedRevenue = 0.012;
    private const double BannerRevenue = 0.0004;

    private readonly Clock _clock;
    private readonly DesktopAdNetworkOptions _options;
    private readonly GameRandom _random;
    private readonly List<(double at, Action raise)> _queue = [];
    private readonly List<Action> _dueNow = [];
    private readonly Dictionary<(AdFormat, string), SlotState> _slots = [];
    private readonly Dictionary<string, BannerState> _banners = [];
    private bool _initializing;

    public DesktopAdNetwork(Clock clock, DesktopAdNetworkOptions? options = null)
    {
        _clock = clock;
        _options = options ?? new DesktopAdNetworkOptions();
        _options.fillRate = Math.Clamp(_options.fillRate, 0f, 1f);
        _random = new GameRandom(_options.seed);
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
    }

    internal double now => _clock.realtimeSinceStartupAsDouble;

    public DesktopAdNetworkOptions options => _options;

    public string? sdkKey { get; private set; }

    public bool initialized { get; private set; }

    /// <summary>The ad now on screen, or null.</summary>
    public AdOverlay? overlay { get; private set; }

    public IReadOnlyCollection<BannerState> banners => _banners.Values;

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

    // The desktop creates no MREC ads, so none is ever paid.
    public event Action<string, AdImpression>? MRecRevenuePaid
    {
        add { }
        remove { }
    }

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey;

    public void InitializeSdk()
    {
        if (initialized || _initializing)
            return;
        _initializing = true;
        Later(_options.initLatency, () =>
        {
            _initializing = false;
            initialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewarded(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    public void Tick()
    {
        if (overlay is { closed: false } o && o.finished)
        {
            if (o.kind == AdFormat.Rewarded && !o.rewardEarned)
            {
                o.rewardEarned = true;
                RewardReceived?.Invoke(o.adUnitId, new AdReward("coins", 1));
            }
            if (_options.autoClose)
                o.Close();
        }
        DeliverDue();
    }

    private void DeliverDue()
    {
        if (_queue.Count == 0)
            return;
        var t = now;
        _dueNow.Clear();
        for (var i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].at > t + 1e-9)
                continue;
            _dueNow.Add(_queue[i].raise);
            _queue.RemoveAt(i--);
        }
        // What a handler starts is answered in a later frame, never inside the handler.
        foreach (var raise in _dueNow)
            raise();
        _dueNow.Clear();
    }

    /// <summary>Queues an event for the first frame at least <paramref name="seconds"/> from now.</summary>
    private void Later(float seconds, Action raise) => _queue.Add((now + Math.Max(0f, seconds), raise));

    private bool IsReady(AdFormat format, string adUnitId) =>
        _slots.TryGetValue((format, adUnitId), out var s) && s == SlotState.Ready;

    private void Load(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId);
        if (_slots.TryGetValue(key, out var state) && state != SlotState.Empty)
            return; // already loading or loaded: the network keeps one ad per unit
        _slots[key] = SlotState.Loading;
        var initializedAtRequest = initialized;
        Later(_options.loadLatency, () =>
        {
            var error = !initializedAtRequest ? AdErrorCode.NotInitialized : Fills() ? (AdErrorCode?)null : AdErrorCode.NoFill;
            _slots[key] = error is null ? SlotState.Ready : SlotState.Empty;
            if (format == AdFormat.Interstitial)
            {
                if (error is { } e)
                    InterstitialLoadFailed?.Invoke(adUnitId, e);
                else
                    InterstitialLoaded?.Invoke(adUnitId);
            }
            else if (error is { } e)
                RewardedLoadFailed?.Invoke(adUnitId, e);
            else
                RewardedLoaded?.Invoke(adUnitId);
        });
    }

    private bool Fills() => _options.fillRate >= 1f || _random.NextFloat() < _options.fillRate;

    private void Show(AdFormat format, string adUnitId)
    {
        var failure = overlay is not null ? AdErrorCode.AlreadyShowing : !IsReady(format, adUnitId) ? AdErrorCode.NotReady : (AdErrorCode?)null;
        if (failure is { } code)
        {
            Later(0f, () =>
            {
                if (format == AdFormat.Interstitial)
                    InterstitialDisplayFailed?.Invoke(adUnitId, code);
                else
                    RewardedDisplayFailed?.Invoke(adUnitId, code);
            });
            return;
        }
        _slots[(format, adUnitId)] = SlotState.Empty; // an ad is shown once
        var seconds = format == AdFormat.Rewarded ? _options.rewardedSeconds : _options.interstitialSeconds;
        overlay = new AdOverlay(this, format, adUnitId, seconds, now);
        _clock.paused = true;
        var impression = new AdImpression(adUnitId, NetworkName, FormatLabel(format), format == AdFormat.Rewarded ? RewardedRevenue : InterstitialRevenue);
        Later(0f, () =>
        {
            if (format == AdFormat.Interstitial)
                InterstitialRevenuePaid?.Invoke(adUnitId, impression);
            else
                RewardedRevenuePaid?.Invoke(adUnitId, impression);
        });
    }

    internal void OnOverlayClosed(AdOverlay closedOverlay)
    {
        if (overlay == closedOverlay)
        {
            overlay = null;
            _clock.paused = false;
        }
        // Closed on the frame its countdown ran out, before a tick saw it: the reward was earned.
        if (closedOverlay.kind == AdFormat.Rewarded && !closedOverlay.rewardEarned && closedOverlay.finished)
        {
            closedOverlay.rewardEarned = true;
            Later(0f, () => RewardReceived?.Invoke(closedOverlay.adUnitId, new AdReward("coins", 1)));
        }
        Later(0f, () =>
        {
            if (closedOverlay.kind == AdFormat.Interstitial)
                InterstitialHidden?.Invoke(closedOverlay.adUnitId);
            else
                RewardedHidden?.Invoke(closedOverlay.adUnitId);
        });
    }

    // The show calls carry no placement, so the impression names the format in its place.
    private static string FormatLabel(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.Banner => "banner",
        _ => "mrec",
    };
}
