using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The toast: a short message that rises a little and goes away by itself. A new message replaces the
/// one on screen and restarts its rise and its time.
/// </summary>
public class NotiPopup : Behaviour
{
    public const float RiseTo = 100f;
    public const float RiseSeconds = 1.2f;

    /// <summary>Unscaled seconds a message stays on screen.</summary>
    public const float HideSeconds = 1.5f;

    public const string AdsNotAvailable = "Load failed! Please try again";

    public Text? txtNoti;
    public RectTransform? main;
    public Color successColor = Color.FromHex("#7CF29A");
    public Color failColor = Color.FromHex("#FF6B6B");

    private Tween? tweenDelay;

    /// <summary>The hide waiting to run, for tests; null once it ran or was cancelled.</summary>
    internal Tween? pendingHide => tweenDelay is { IsActive: true } t ? t : null;

    public void ShowNoti(string noti, bool success)
    {
        Sounds.Shot(static s => s.click);
        noti ??= "";
        // Off Android the game's units are called characters, not outfits.
        if (World.app.platform != RuntimePlatform.Android && noti.Contains("outfit", StringComparison.Ordinal))
            noti = noti.Replace("outfit", "character", StringComparison.Ordinal);

        gameObject.SetActive(true);
        if (main is not null)
        {
            main.KillTweens();
            main.transform.KillTweens();
            main.transform.localPosition = Vector3.Zero;
            main.TweenAnchorPosY(RiseTo, RiseSeconds);
        }
        if (txtNoti is not null)
        {
            txtNoti.text = noti;
            txtNoti.color = success ? successColor : failColor;
        }

        tweenDelay?.Kill();
        tweenDelay = Tween.DelayedCall(HideSeconds, HideNow).WithTarget(this);
    }

    public void ShowAdsNotAvailable() => ShowNoti(AdsNotAvailable, false);

    private void HideNow()
    {
        tweenDelay = null;
        if (Alive(this))
            gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        tweenDelay?.Kill();
        tweenDelay = null;
    }
}
