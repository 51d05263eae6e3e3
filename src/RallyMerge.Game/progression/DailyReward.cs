using System.Globalization;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Services.Ads;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The seven-day calendar opened by the day check with the day count of play: marks today, pays today's
/// reward at once or twice over for a rewarded video, and records the claim so it opens no more today.
/// </summary>
public class DailyReward : Popup
{
    public List<ButtonEffectLogic> btns = [];
    public List<Text> txt_coin = [];
    public ButtonEffectLogic? btn_claim;
    public ButtonEffectLogic? btn_claimx2;
    public RectTransform? highlight;

    /// <summary>The video claim's amount label (twice today's reward).</summary>
    public Text? txt_claimx2;

    private bool claimed;
    private readonly List<int> rewards = [.. Rewards];

    public static readonly int[] Rewards = [2000, 3000, 7000, 5000, 6000, 7000, 12000];

    public const string Placement = "claimx2_daily_reward";
    public const string NextDay = "The next day's reward";
    public const string TryAgain = "Try again";

    /// <summary>Unscaled seconds from a claim to the popup closing.</summary>
    public const float HideDelay = 0.2f;

    /// <summary>What the video claim multiplies today's reward by: the button is named for a double claim.</summary>
    public const int VideoMultiplier = 2;

    public int day_count_from_install { get; private set; }

    public int index_day { get; private set; }

    public bool isClaimed => claimed;

    /// <summary>The week's index of a day count: day 1 is index 0, day 8 starts the week again.</summary>
    public static int IndexOf(int dayCount) => ((dayCount - 1) % Rewards.Length + Rewards.Length) % Rewards.Length;

    public override void Show(object? data)
    {
        base.Show(data);
        day_count_from_install = data is int d ? d : 1;
        index_day = IndexOf(day_count_from_install);
        if (highlight is not null && index_day < btns.Count)
        {
            highlight.transform.SetParent(btns[index_day].transform, worldPositionStays: false);
            highlight.transform.SetAsFirstSibling();
            highlight.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        for (var i = 0; i < btns.Count; i++)
        {
            if (i < txt_coin.Count && i < rewards.Count)
            {
                var text = rewards[i].ToString(CultureInfo.InvariantCulture);
                foreach (var label in txt_coin[i].gameObject.GetComponentsInChildren<Text>(includeInactive: true))
                    label.text = text;
            }
            var b = btns[i];
            b.interactable = i >= index_day;
            b.onClick.RemoveAllListeners();
            var day = i;
            b.onClick.AddListener(() => OnDay(day));
        }
        if (txt_claimx2 is not null && index_day < rewards.Count)
            txt_claimx2.text = "+" + Utils.GetNumberAroundString((long)rewards[index_day] * VideoMultiplier);
        if (btn_claim is not null)
        {
            btn_claim.onClick.RemoveAllListeners();
            btn_claim.onClick.AddListener(Claim);
        }
        if (btn_claimx2 is not null)
        {
            btn_claimx2.onClick.RemoveAllListeners();
            btn_claimx2.onClick.AddListener(ClaimX2);
        }
    }

    private void OnDay(int i)
    {
        if (i > index_day)
            UIController.instace?.Toast(NextDay, false);
    }

    public void Claim()
    {
        if (claimed)
            return;
        claimed = true;
        Pay(rewards[index_day]);
    }

    /// <summary>Today's reward twice over after a watched video; a failed one leaves both claims open.</summary>
    public void ClaimX2()
    {
        if (claimed)
            return;
        if (AdsAdapter.instance is not { } ads || !Alive(ads))
        {
            Log.Error("DailyReward: no ads facade for the double claim");
            UIController.instace?.Toast(TryAgain, false);
            return;
        }
        var world = World;
        var day = day_count_from_install;
        var amount = (long)rewards[index_day] * VideoMultiplier;
        ads.ShowRewardedVideo(() => VideoWatched(world, day, amount), () => UIController.instace?.Toast(TryAgain, false), Placement);
    }

    private void VideoWatched(World world, int day, long amount)
    {
        if (Alive(this))
        {
            if (claimed)
                return;
            claimed = true;
            Pay(amount);
            return;
        }
        // The popup or its scene went away while the video played: the player watched it, so today's
        // coins go into the profile all the same, once.
        var prefs = world.prefs;
        if (prefs.GetInt(ProfileKeys.day_claimed, -1) >= day)
            return;
        prefs.SetInt(ProfileKeys.day_claimed, day);
        UIController.PayIntoProfile(world, amount, CoinSource.reward);
    }

    private void Pay(long amount)
    {
        if (UIController.instace is { } ui && Alive(ui))
        {
            ui.day_claimed = day_count_from_install;
            ui.AddCoins(amount, CoinSource.reward);
            if (ui.PanelMoney is { } panel && Alive(panel))
            {
                panel.CountCoin(ui.long_coin);
                panel.Effect((main ?? transform).position);
            }
        }
        else
        {
            var prefs = World.prefs;
            prefs.SetInt(ProfileKeys.day_claimed, day_count_from_install);
            UIController.AddToProfile(World, amount, CoinSource.reward);
        }
        World.scheduler.DelayedCall(HideDelay, () =>
        {
            if (Alive(this) && gameObject.activeSelf)
                Hide();
        }, unscaled: true);
    }
}
