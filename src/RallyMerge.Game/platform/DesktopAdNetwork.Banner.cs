/*
 * Simulates banner ads: each ad unit gets one BannerState, and its load is answered through the
 * Later queue that Tick drains. A load that fills ends the loading, while a failed one is retried
 * after bannerRetrySeconds. CreateBanner must come first, because the show, hide and color calls
 * ignore an unknown unit.
 */
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Platform;

/// <summary>A banner of the desktop network: what a painter needs to draw the strip.</summary>
public sealed class BannerState(string adUnitId, BannerPosition position)
{
    public string adUnitId { get; } = adUnitId;

    public BannerPosition position { get; } = position;

    public Color backgroundColor { get; internal set; } = Color.black;

    public bool loaded { get; internal set; }

    /// <summary>The game asked for the banner to be shown.</summary>
    public bool shown { get; internal set; }

    internal bool loading;

    /// <summary>On screen: shown and loaded.</summary>
    public bool visible => shown && loaded;
}

public sealed partial class DesktopAdNetwork
{
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (_banners.ContainsKey(adUnitId))
            return;
        var banner = new BannerState(adUnitId, position);
        _banners[adUnitId] = banner;
        LoadBanner(banner, _options.loadLatency);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
            banner.backgroundColor = color;
    }

    public void ShowBanner(string adUnitId)
    {
        // A repeated show stops here, so it pays no second impression; showing again after a hide
        // does pay.
        if (!_banners.TryGetValue(adUnitId, out var banner) || banner.shown)
            return;
        banner.shown = true;
        PayBannerImpression(banner);
    }

    public void HideBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
            banner.shown = false;
    }

    private void LoadBanner(BannerState banner, float delay)
    {
        if (banner.loading)
            return;
        banner.loading = true;
        Later(delay, () =>
        {
            // Cleared before the retry below, which would otherwise return at the loading guard
            // and end the retries.
            banner.loading = false;
            // Initialization is checked when the answer arrives, not at the request: with the
            // default 0.5 s init and 1.5 s load, a banner created right after InitializeSdk can
            // still fill.
            if (initialized && Fills())
            {
                banner.loaded = true;
                BannerLoaded?.Invoke(banner.adUnitId);
                PayBannerImpression(banner);
                return;
            }
            BannerLoadFailed?.Invoke(banner.adUnitId, initialized ? AdErrorCode.NoFill : AdErrorCode.NotInitialized);
            LoadBanner(banner, _options.bannerRetrySeconds);
        });
    }

    private void PayBannerImpression(BannerState banner)
    {
        // Loading and showing can come in either order; both call here, and only the later one
        // finds the banner visible.
        if (!banner.visible)
            return;
        var impression = new AdImpression(banner.adUnitId, NetworkName, FormatLabel(AdFormat.Banner), BannerRevenue);
        Later(0f, () => BannerRevenuePaid?.Invoke(banner.adUnitId, impression));
    }
}
