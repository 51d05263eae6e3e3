using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Services.Ads;

/// <summary>Holds the one active adapter and forwards every call to it.</summary>
public static class KorvoMediation_AdaptSwitcher
{
    static KorvoMediation_AdaptSwitcher() => StaticReset.PerWorld(() =>
    {
        adapter = null;
        settings = MediationSettings.BuiltIn;
    });

    public static KorvoMediation_Adapter? adapter;

    /// <summary>The key and ad units given to the adapter at set-up; the program may replace them first.</summary>
    public static MediationSettings settings = MediationSettings.BuiltIn;

    public static bool IsBannerReady => adapter?.bannerReady ?? false;

    public static bool IsInterstitialReady => adapter?.interstitialReady ?? false;

    public static bool IsRewardedVideoReady => adapter?.rewardedVideoReady ?? false;

    public static void Setup(bool isShowInterBackupForVideoNotAvailable) => SetupMAX(isShowInterBackupForVideoNotAvailable);

    public static void SetupMAX(bool isShowInterBackupForVideoNotAvailable)
    {
        var world = World.Current;
        if (EngineObject.Alive(adapter))
        {
            // A second layer would answer every request twice.
            world.log.Warning("the ad mediation layer is already set up");
            return;
        }
        var go = new GameObject("[KorvoMediation] MAX");
        var max = go.AddComponent<KorvoMediation_AdapterMAX>();
        world.DontDestroyOnLoad(go);
        var ids = settings;
        max.MaxSdkKey = ids.MaxSdkKey;
        max.InterstitialAdUnitId = ids.InterstitialAdUnitId;
        max.RewardedAdUnitId = ids.RewardedAdUnitId;
        max.RewardedInterstitialAdUnitId = ids.RewardedInterstitialAdUnitId;
        max.BannerAdUnitId = ids.BannerAdUnitId;
        max.MRecAdUnitId = ids.MRecAdUnitId;
        adapter = max;
        max.Init(isShowInterBackupForVideoNotAvailable);
    }

    public static void LoadBanner() => adapter?.LoadBanner();

    public static void ShowBanner() => adapter?.ShowBanner();

    public static void HideBanner() => adapter?.HideBanner();

    public static void LoadInterstitial() => adapter?.LoadInterstitial();

    public static void LoadRewardedVideo() => adapter?.LoadRewardedVideo();

    public static void ShowInterstitial(string where, int maxLevel) => adapter?.ShowInterstitial(where, maxLevel);

    /// <summary>
    /// A rewarded-video request: a video if one is ready, else an interstitial in its place when that
    /// is allowed and ready, else <paramref name="onFail"/> at once.
    /// </summary>
    public static void ShowRewardedVideo(Action? onComplete, Action? onFail, string where, int maxLevel)
    {
        var a = adapter;
        if (!EngineObject.Alive(a))
        {
            World.CurrentOrNull?.log.Warning("rewarded video asked for before the ad mediation layer was set up");
            onFail?.Invoke();
            return;
        }
        a!.onRewardedVideoSuccess = onComplete;
        a.onRewardedVideoFail = onFail;
        if (a.rewardedVideoReady)
        {
            a.isApplyInterBackupForVideo = false;
            a.ShowRewardedVideo(where, maxLevel);
        }
        else if (!a.isShowInterBackupForVideoNotAvailable)
        {
            // Nothing to show and no stand-in allowed: the caller hears nothing.
        }
        else if (!a.interstitialReady)
        {
            a.isApplyInterBackupForVideo = false;
            a.AnswerFail();
        }
        else
        {
            a.isApplyInterBackupForVideo = true;
            a.ShowInterstitial(where, maxLevel);
        }
    }
}
