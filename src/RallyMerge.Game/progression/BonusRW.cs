using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>The bonus bar: the reward shown follows the box under the needle.</summary>
public class BonusRW : Behaviour
{
    /// <summary>The coin-income multiplier shared by every coin reward.</summary>
    public const int IncomeMultiplier = 3;

    public Text[] txtBonus = [];
    public ArrowBonus? arrow;

    /// <summary>The bonus the needle points at now, in coins.</summary>
    public long reward;

    // Bound on every activation: the scene may hand the needle over after the bar was made.
    protected override void OnEnable()
    {
        if (arrow is not null)
            arrow.onChangeBonus = Change;
    }

    /// <summary>The video bonus for a box of multiplier <paramref name="rw"/> over the base <paramref name="baseCoin"/>.</summary>
    public static long Reward(long baseCoin, int rw) => baseCoin * rw * IncomeMultiplier;

    private void Change()
    {
        Sounds.Shot(static s => s.reward_click, 1f);
        if (txtBonus.Length > 0 && txtBonus[0] is { } first)
        {
            var t = first.transform;
            t.KillTweens();
            t.TweenScale(1.1f, 0.1f).OnComplete(() => t.TweenScale(1f, 0.1f));
        }
        reward = Reward(WinPopup.coin, arrow?.bonus ?? 0);
        var text = Utils.GetNumberAroundString(reward);
        foreach (var label in txtBonus)
            if (label is not null)
                label.text = text;
    }
}
