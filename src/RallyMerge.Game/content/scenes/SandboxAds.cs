/*
 * Drives rewarded, interstitial and banner ads from the sandbox buttons and reports through a
 * status label. Start picks the route: with an AdsAdapter present it subscribes to nothing and
 * leaves _network null, otherwise it hooks the network's events and starts loading. On that second
 * route the events keep both full-screen units stocked, loading after initialisation, again after
 * a failure and again once an ad is closed. OnDestroy undoes the subscriptions.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Platform;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Content;

/// <summary>
/// The sandbox's ad buttons. A rewarded video goes through the ads facade when the game has made one,
/// else straight to the platform's ad network with the sandbox's own ad units, as does the interstitial
/// (the game never shows one of its own accord). The status label says what happened.
/// </summary>
public sealed class SandboxAds : Behaviour
{
    public const string RewardedUnit = "sandbox-rewarded";
    public const string InterstitialUnit = "sandbox-interstitial";
    public const string BannerUnit = "sandbox-banner";

    public Text? status;
    /// <summary>
    /// Set only when Start found no facade, so null also means that no handlers are attached.
    /// </summary>
    private IAdNetwork? _network;
    private bool _bannerMade;
    private bool _bannerShown;

    public IAdNetwork? network => _network;

    protected override void Start()
    {
        if (AdsAdapter.instance is not null)
        {
            Say("Ads through the game's facade");
            return;
        }
        // Handlers go on before InitializeSdk is called, so an event raised during that call is
        // not missed.
        _network = World.GetSystem<PlatformServices>().adNetwork;
        _network.SdkInitialized += LoadBoth;
        _network.RewardedLoaded += OnLoaded;
        _network.InterstitialLoaded += OnLoaded;
        _network.RewardedLoadFailed += OnLoadFailed;
        _network.InterstitialLoadFailed += OnLoadFailed;
        _network.RewardReceived += OnReward;
        _network.RewardedHidden += OnHidden;
        _network.InterstitialHidden += OnHidden;
        Say("Ads loading");
        // A desktop network that is already initialised is loaded from directly instead of waiting
        // for SdkInitialized.
        if (_network is DesktopAdNetwork { initialized: true })
            LoadBoth();
        else
            _network.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        // Null means Start subscribed to nothing, so there is nothing to detach.
        if (_network is null)
            return;
        _network.SdkInitialized -= LoadBoth;
        _network.RewardedLoaded -= OnLoaded;
        _network.InterstitialLoaded -= OnLoaded;
        _network.RewardedLoadFailed -= OnLoadFailed;
        _network.InterstitialLoadFailed -= OnLoadFailed;
        _network.RewardReceived -= OnReward;
        _network.RewardedHidden -= OnHidden;
        _network.InterstitialHidden -= OnHidden;
    }

    public void ShowRewarded()
    {
        // Looked up on each press rather than remembered from Start, so a facade made later takes
        // over rewarded videos.
        if (AdsAdapter.instance is { } ads)
        {
            ads.ShowRewardedVideo(() => Say("Reward paid"), () => Say("Try again"), "sandbox");
            return;
        }
        if (_network is null)
            return;
        if (_network.IsRewardedReady(RewardedUnit))
            _network.ShowRewarded(RewardedUnit);
        else
            Say("Video not ready yet");
    }

    public void ShowInterstitial()
    {
        // Falls back to the platform's network because _network stays null on the facade route.
        // There this component has preloaded nothing, so a press may only request the ad and a
        // later one show it.
        var network = _network ?? World.GetSystem<PlatformServices>().adNetwork;
        if (network.IsInterstitialReady(InterstitialUnit))
            network.ShowInterstitial(InterstitialUnit);
        else
        {
            network.LoadInterstitial(InterstitialUnit);
            Say("Interstitial not ready yet");
        }
    }

    /// <summary>Shows the banner strip, or hides it when it is up.</summary>
    public void ToggleBanner()
    {
        var network = _network ?? World.GetSystem<PlatformServices>().adNetwork;
        // The banner is created on the first press only; later presses show or hide that same one.
        // The flag flips before it is read, so press one shows, press two hides and press three
        // shows again.
        if (!_bannerMade)
        {
            network.CreateBanner(BannerUnit, BannerPosition.BottomCenter);
            _bannerMade = true;
        }
        _bannerShown = !_bannerShown;
        if (_bannerShown)
            network.ShowBanner(BannerUnit);
        else
            network.HideBanner(BannerUnit);
        Say(_bannerShown ? "Banner shown" : "Banner hidden");
    }

    private void LoadBoth()
    {
        _network?.LoadRewarded(RewardedUnit);
        _network?.LoadInterstitial(InterstitialUnit);
    }

    /// <summary>
    /// Either unit is enough for the message, so "Ads ready" does not mean that both have loaded.
    /// </summary>
    private void OnLoaded(string unit)
    {
        if (unit is RewardedUnit or InterstitialUnit)
            Say("Ads ready");
    }

    private void OnLoadFailed(string unit, AdErrorCode code)
    {
        if (unit is not (RewardedUnit or InterstitialUnit))
            return;
        Say("Load failed! Please try again");
        // Try again shortly, as the mediation layer does.
        World.scheduler.DelayedCall(3f, () =>
        {
            // Only the unit that failed is requested again. Another failure returns through this
            // handler, so attempts repeat every 3 seconds with no limit on their number.
            if (unit == RewardedUnit)
                _network?.LoadRewarded(unit);
            else
                _network?.LoadInterstitial(unit);
        });
    }

    private void OnReward(string unit, AdReward reward)
    {
        if (unit == RewardedUnit)
            Say("Reward earned: " + reward.amount + " " + reward.label);
    }

    /// <summary>
    /// A closed ad has been used, so the next one for the same unit is requested at once to be
    /// ready for another press.
    /// </summary>
    private void OnHidden(string unit)
    {
        if (unit == RewardedUnit)
            _network?.LoadRewarded(unit);
        else if (unit == InterstitialUnit)
            _network?.LoadInterstitial(unit);
    }

    private void Say(string text)
    {
        // The label is optional: without one the messages are dropped and the buttons still work.
        if (status is not null)
            status.text = text;
    }
}
