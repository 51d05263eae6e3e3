using System.Numerics;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

// The fight, the coins of each hit and the money labels.
public partial class Enemy
{
    /// <summary>Every counted hit pays the player at once and shows the amount over the enemy.</summary>
    protected override void OnHit(int damage)
    {
        var ui = UIController.instace;
        var income = ui is null ? 0L : CoinIncome.OfHit(damage, ui.human_level, ui.animal_level, ui.level_unlock);
        hits_taken++;
        income_paid = UIController.Plus(income_paid, income);
        if (LevelControl.instance is { } lc)
            lc.coin = UIController.Plus(lc.coin, income);
        if (ui is not null)
            ui.PanelMoney?.CountCoin(ui.AddCoins(income, CoinSource.hit));
        ShowText(income);
    }

    public override void Dead()
    {
        dead = true;
        if (!win)
            Play(die);
        Sounds.Shot(static s => s.animal_dies.Length > 0 ? s.animal_dies[0] : null);
        HideHealthBar();
        if (anim is not null)
        {
            // The animator stops 0.6 s before the die clip ends; a shorter clip stops it at once.
            var delay = (die?.length ?? 0f) - 0.6f;
            if (delay <= 0f)
                anim.enabled = false;
            else
                StopAnimatorAfter(delay);
        }
        body?.KillTweens();
        if (!is_running)
            LieDown();
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
    }

    public void Victory()
    {
        win = true;
        Play(victory);
    }

    // Labels waiting for their wave: amount and the game time at which they show.
    private readonly List<(long amount, double at)> _pendingLabels = new(8);

    /// <summary>
    /// Shows a money label now, or, within 0.3 s of the last one shown, together with the other
    /// waiting labels 0.3 s after it: at most one wave per 0.3 s.
    /// </summary>
    private void ShowText(long amount)
    {
        var now = Time.timeAsDouble;
        if (now - text_show_at < 0.3 - 1e-6)
            _pendingLabels.Add((amount, text_show_at + 0.3));
        else
            ShowLabel(amount, now);
    }

    private void UpdateLabels()
    {
        if (_pendingLabels.Count == 0)
            return;
        var now = Time.timeAsDouble;
        for (var i = 0; i < _pendingLabels.Count; i++)
        {
            if (now < _pendingLabels[i].at - 1e-9)
                continue;
            var amount = _pendingLabels[i].amount;
            _pendingLabels.RemoveAt(i--);
            ShowLabel(amount, now);
        }
    }

    private void ShowLabel(long amount, double now)
    {
        text_show_at = (float)now;
        if (txt_moneys_queue.Count == 0)
            return;
        var label = txt_moneys_queue.Dequeue();
        txt_moneys_queue.Enqueue(label);
        var ml = label.GetComponent<MoneyLabel>() ?? label.gameObject.AddComponent<MoneyLabel>();
        ml.text ??= label;
        if (ml.shadow is null && label.transform.childCount > 0)
            ml.shadow = label.transform.GetChild(0).gameObject.GetComponent<Engine.UI.Text>();
        ml.Show(amount);
        labelsShown++;
    }

    /// <summary>How much higher the money labels of every other column float.</summary>
    public const float MoneyLabelLift = 0.6f;

    /// <summary>Raises the canvas the money labels float on.</summary>
    public void LiftMoneyLabels(float by)
    {
        if (txt_moneys.Length > 0 && txt_moneys[0].transform.parent is { } canvas)
            canvas.localPosition += new Vector3(0f, by, 0f);
    }

    /// <summary>Hits that counted, and the coins they paid.</summary>
    public int hits_taken { get; private set; }

    public long income_paid { get; private set; }

    /// <summary>Money labels shown so far.</summary>
    public int labelsShown { get; private set; }
}
