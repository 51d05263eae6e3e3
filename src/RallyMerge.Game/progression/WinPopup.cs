using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The level-end screen, opened with true for a win and false for a loss: the level's coins, the video
/// bonus chosen by the needle, and the next button that goes back through the splash to the next level
/// (or the same one after a loss).
/// </summary>
public class WinPopup : Popup
{
    public const int SplashScene = 0;
    public const string BonusPlacement = "bonus_coin_win";
    public const float OpenDelay = 0.7f;
    public const float OpenSeconds = 0.3f;
    public const float NextButtonDelay = 2f;
    public const float NextDelay = 0.6f;
    public const string ContinueCaption = "Continue";

    /// <summary>The toast for a bonus video the player closed before its reward.</summary>
    public const string TryAgain = "Try again";

    /// <summary>Base of the video bonus of the screen shown now.</summary>
    public static long coin;

    /// <summary>One entry per screen shown in this run, true for a win.</summary>
    public static readonly List<bool> win_chains = [];

    /// <summary>Outcome of the screen shown last.</summary>
    public static bool isWin = true;

    static WinPopup() => StaticReset.PerWorld(() =>
    {
        coin = 0;
        win_chains.Clear();
        isWin = true;
    });

    public int start_next_y;
    public int end_next_y;
    public List<GameObject> win_titles = [];
    public BonusRW? bonusrw;
    public Text[] txt_coin_levels = [];
    public Text? txt_continue;
    public GameObject? bonus;
    public GameObject? i_next;
    public RectTransform? btn_bonus_coin;
    public RectTransform? btn_next;
    public RectTransform? btn_next_lose_lv3;
    public GameObject? win_obj;
    public GameObject? lose_obj;
    public Image? endlevel_fade;
    public GameObject? bonus_x10_coin;
    public Sprite? fade_win;
    public Sprite? fade_lose;

    private float x10Coin = 1f;
    private bool getcoin;

    /// <summary>The multiplier from the level's coins to the bonus base, as the last screen set it.</summary>
    public float multiplier => x10Coin;

    /// <summary>Set once the next button was pressed.</summary>
    public bool nextPressed => getcoin;

    /// <summary>Consecutive losses at the end of <see cref="win_chains"/>.</summary>
    public static int LosingStreak()
    {
        var n = 0;
        for (var i = win_chains.Count - 1; i >= 0 && !win_chains[i]; i--)
            n++;
        return n;
    }

    /// <summary>Multiplier after a win of the one-based level <paramref name="level"/>; null keeps the current one.</summary>
    public static float? WinMultiplier(int level) => level switch
    {
        <= 1 => null,
        <= 4 => 1.5f,
        <= 6 => 2f,
        <= 9 => 5f,
        <= 14 => 10f,
        <= 16 => 15f,
        <= 18 => 20f,
        <= 20 => 22f,
        21 => 20f,
        <= 24 => 10f,
        _ => 6f,
    };

    /// <summary>Base multiplier after a loss of the one-based level <paramref name="level"/>; null keeps the current one.</summary>
    public static float? LoseBase(int level) => level switch
    {
        <= 4 => null,
        <= 6 => 2f,
        <= 9 => 4f,
        <= 11 => 7f,
        <= 14 => 13f,
        <= 20 => 15f,
        21 => 18f,
        22 => 10f,
        _ => 6f,
    };

    /// <summary>What a losing streak adds to the loss multiplier; a screen after a loss has a streak of at least 1.</summary>
    public static float StreakAddition(int streak) => streak switch
    {
        <= 0 => 0f,
        1 => 1f,
        2 => 1.5f,
        3 => 3f,
        4 => 4f,
        5 => 7f,
        6 => 10f,
        7 => 15f,
        8 => 20f,
        9 => 25f,
        _ => 30f,
    };

    /// <summary>The multiplier a screen sets, from the one it had before.</summary>
    public static float Multiplier(bool won, int level, int losingStreak, float current) =>
        won ? WinMultiplier(level) ?? current : (LoseBase(level) ?? current) + StreakAddition(losingStreak);

    /// <summary>The bonus base: the multiplier times the level's coins in single precision, the fraction dropped.</summary>
    public static long BonusBase(float multiplier, long levelCoins) => (long)(multiplier * levelCoins);

    protected override void OnEnable() => Sounds.Shot(static s => s.click);

    public override void Show(object? data)
    {
        if (data is not bool won)
        {
            Log.Error("WinPopup: the outcome is not a bool (" + (data?.ToString() ?? "null") + "); shown as a loss");
            won = false;
        }
        // A screen opened again drops the next-button wait of the one before.
        StopAllCoroutines();
        if (main is not null)
        {
            main.KillTweens();
            main.localScale = Vector3.Zero;
            var panel = main;
            World.scheduler.DelayedCall(OpenDelay, () =>
            {
                if (Alive(panel))
                    panel.TweenScale(1f, OpenSeconds).UpdateOn(TweenClock.Unscaled);
            }, unscaled: true);
        }
        gameObject.SetActive(true);
        Sounds.Shot(static s => s.click);

        var lc = LevelControl.instance;
        if (lc is null)
            Log.Error("WinPopup: no level controller; the level's coins count as 0");
        var earned = Utils.GetNumberAround(lc?.coin ?? 0L);
        if (lc is not null)
            lc.coin = earned;

        isWin = won;
        if (endlevel_fade is not null)
        {
            endlevel_fade.sprite = won ? fade_win : fade_lose;
            var c = endlevel_fade.color;
            endlevel_fade.color = new Color(c.r, c.g, c.b, 0f);
            Tween.To(() => endlevel_fade.color.a, a => endlevel_fade.color = new Color(c.r, c.g, c.b, a), c.a, OpenDelay)
                .UpdateOn(TweenClock.Unscaled).WithTarget(endlevel_fade);
        }

        win_chains.Add(won);
        var level = (UIController.instace?.level_unlock ?? 0) + 1;
        x10Coin = Multiplier(won, level, LosingStreak(), x10Coin);
        if (won && WinMultiplier(level) is not null)
            bonus_x10_coin?.SetActive(true);
        else if (!won)
            bonus_x10_coin?.SetActive(false);

        coin = BonusBase(x10Coin, earned);
        var earnedText = "+" + Utils.GetNumberAroundString(earned);
        foreach (var label in txt_coin_levels)
            if (label is not null)
                label.text = earnedText;

        win_obj?.SetActive(won);
        lose_obj?.SetActive(!won);
        var offer = won || level >= 3;
        bonus?.SetActive(offer);
        if (bonusrw is not null)
            ShowReward(bonusrw);
        if (offer)
        {
            btn_next_lose_lv3?.gameObject.SetActive(false);
            StartCoroutine(NextButton());
        }
        else
        {
            btn_next?.gameObject.SetActive(false);
            btn_next_lose_lv3?.gameObject.SetActive(true);
        }

        i_next?.SetActive(false);
        if (btn_next is not null)
            btn_next.anchoredPosition = new Vector2(0f, start_next_y);

        OfferRating(won, level);
    }

    // The box under the needle when the screen opens counts with this screen's base at once.
    private static void ShowReward(BonusRW bar)
    {
        bar.reward = BonusRW.Reward(coin, bar.arrow?.bonus ?? 0);
        var text = Utils.GetNumberAroundString(bar.reward);
        foreach (var label in bar.txtBonus)
            if (label is not null)
                label.text = text;
    }

    private IEnumerator NextButton()
    {
        btn_next?.gameObject.SetActive(false);
        yield return new WaitForSeconds(NextButtonDelay);
        if (btn_next is null)
            yield break;
        btn_next.transform.localScale = new Vector3(0.8f);
        btn_next.gameObject.SetActive(true);
        btn_next.transform.TweenScale(1f, 1f);
    }

    private void OfferRating(bool won, int level)
    {
        if (!won || World.app.platform == RuntimePlatform.IPhonePlayer || UIController.show_rate_in_day || level < 4)
            return;
        if (UIController.instace is not { } ui || ui.rate_use)
            return;
        UIController.show_rate_in_day = true;
        if (ui.RatingPopup is { } rating && Alive(rating))
            rating.Show(null);
        else
            Log.Error("WinPopup: no rating popup to offer");
    }

    /// <summary>The video bonus: pays the reward under the needle at the press once the video was watched.</summary>
    public void GetBonus()
    {
        var amount = bonusrw?.reward ?? 0L;
        var world = World;
        if (AdsAdapter.instance is not { } ads || !Alive(ads))
        {
            Log.Error("WinPopup: no ads facade for the bonus video");
            UIController.instace?.NotiPopup?.ShowAdsNotAvailable();
            return;
        }
        ads.ShowRewardedVideo(() => PayBonus(world, amount), BonusFailed, BonusPlacement);
    }

    /// <summary>A video closed early asks for another go; one that could not be had says so.</summary>
    private static void BonusFailed()
    {
        if (UIController.instace?.NotiPopup is not { } toast)
            return;
        if (AdsAdapter.lastFailure == RewardedVideoFailure.ClosedEarly)
            toast.ShowNoti(TryAgain, false);
        else
            toast.ShowAdsNotAvailable();
    }

    private void PayBonus(World world, long amount)
    {
        if (UIController.instace is not { } ui || !Alive(ui))
        {
            // The scene was left while the video played, but it was watched: the coins still belong to the player.
            UIController.AddToProfile(world, amount, CoinSource.bonus);
            return;
        }
        ui.AddCoins(amount, CoinSource.bonus);
        if (!Alive(this))
            return;
        StopAllCoroutines();
        bonus?.SetActive(false);
        i_next?.SetActive(true);
        if (btn_next is not null)
        {
            btn_next.transform.KillTweens();
            btn_next.anchoredPosition = new Vector2(0f, end_next_y);
            btn_next.transform.localScale = Vector3.One;
            btn_next.gameObject.SetActive(true);
        }
        if (txt_continue is not null)
            txt_continue.text = ContinueCaption;
        if (ui.PanelMoney is { } panel && Alive(panel))
        {
            panel.CountCoin(ui.long_coin);
            if (btn_bonus_coin is not null)
                panel.Effect(btn_bonus_coin.transform.position);
        }
        ui.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(amount) + " coin", true);
        Sounds.Shot(static s => s.collect_coin);
    }

    /// <summary>Leaves the screen once: after a win the next level, after a loss the same one, through the splash.</summary>
    public void Next()
    {
        if (getcoin)
            return;
        getcoin = true;
        var earned = LevelControl.instance?.coin ?? 0L;
        var ui = UIController.instace;
        ui?.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(earned) + " coin", true);
        if (ui?.PanelMoney is { } panel && Alive(panel) && btn_next is not null)
            panel.Effect(btn_next.transform.position);
        Sounds.Shot(static s => s.click);

        var won = isWin;
        var world = World;
        world.scheduler.DelayedCall(NextDelay, () =>
        {
            if (won)
                RaiseLevel(world);
            world.scenes.LoadScene(SplashScene);
        }, unscaled: true);
    }

    /// <summary>One level up, never past the last level.</summary>
    private static void RaiseLevel(World world)
    {
        var count = LevelControl.levelCount;
        var level = UIController.ReadLevel(world.prefs) + 1;
        if (count <= 0)
        {
            world.log.Error("WinPopup: the level count is unknown; the level stays");
            return;
        }
        if (level >= count)
            level = count - 1;
        world.prefs.SetInt(ProfileKeys.level_unlock, level);
    }
}
