using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Game.Services.Ads;

/// <summary>Why the latest rewarded-video request failed.</summary>
public enum RewardedVideoFailure
{
    /// <summary>No video and no stand-in could be shown.</summary>
    NotAvailable,

    /// <summary>The player closed the video before its reward.</summary>
    ClosedEarly,
}

/// <summary>The one interface of the mediation layer in front of an ad network.</summary>
public abstract class KorvoMediation_Adapter : Behaviour
{
    static KorvoMediation_Adapter() => StaticReset.PerWorld(() => bannerBackgroundColor = Color.clear);

    /// <summary>Background of the banner area; set by the facade before set-up.</summary>
    public static Color bannerBackgroundColor = Color.clear;

    /// <summary>The interstitial now showing stands in for a rewarded video.</summary>
    public bool isApplyInterBackupForVideo;

    /// <summary>Callbacks of the latest rewarded-video request; a new request replaces them.</summary>
    public Action? onRewardedVideoSuccess { get; set; }

    public Action? onRewardedVideoFail { get; set; }

    public abstract void Init(bool isShowInterBackupForVideoNotAvailable);

    public abstract bool isShowInterBackupForVideoNotAvailable { get; set; }

    public abstract bool bannerReady { get; set; }

    public abstract void LoadBanner();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract bool interstitialReady { get; set; }

    public abstract void LoadInterstitial();

    public abstract void ShowInterstitial(string where, int maxLevel);

    protected abstract void onInterstitialReady();

    protected abstract void onInterstitialClose();

    public abstract bool rewardedVideoReady { get; set; }

    public abstract void LoadRewardedVideo();

    public abstract void ShowRewardedVideo(string where, int maxLevel);

    protected abstract void OnRewardedVideoCheck();

    /// <summary>
    /// Answers the current request with success. A request is answered at most once: the pair is
    /// dropped before the call, so a late or repeated network event finds nothing to call.
    /// </summary>
    internal void AnswerSuccess()
    {
        var call = onRewardedVideoSuccess;
        ForgetRequest();
        call?.Invoke();
    }

    /// <summary>Why the request answered last with failure failed; read it inside the failure callback.</summary>
    public RewardedVideoFailure lastFailure { get; private set; }

    /// <summary>Answers the current request with failure, at most once (see <see cref="AnswerSuccess"/>).</summary>
    internal void AnswerFail(RewardedVideoFailure why = RewardedVideoFailure.NotAvailable)
    {
        lastFailure = why;
        var call = onRewardedVideoFail;
        ForgetRequest();
        call?.Invoke();
    }

    private void ForgetRequest()
    {
        onRewardedVideoSuccess = null;
        onRewardedVideoFail = null;
    }
}
