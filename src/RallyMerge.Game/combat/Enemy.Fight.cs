using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

// The fight, the coins of each hit and the money labels.
public partial class Enemy
{
    private static readonly WaitForSeconds s_wait02 = new(0.2f);
    private static readonly WaitForSeconds s_wait05 = new(0.5f);

    private IEnumerator IEAttack(Ally ally)
    {
        var h = attacks.Length > 0 ? attacks[World.random.Range(0, attacks.Length)].length : 0f;
        var waitH = new WaitForSeconds(h);
        while (true)
        {
            var c = attack_dur - h;
            while (c > 0f && Alive(ally) && !ally.dead)
            {
                c -= Time.deltaTime;
                yield return null;
            }
            if (!Alive(ally) || ally.dead || dead)
            {
                ally_attack_to = null;
                attacking = false;
                yield break;
            }
            Face(ally.transform.position);
            PlayAttackClip();
            ally.TakeDamage(damage, false);
            if (!is_running || attack_running_sound++ <= 1)
                Sounds.Shot(static s => s.fireball);
            yield return waitH;
        }
    }

    private IEnumerator IEMeleAttack()
    {
        var w = 0.7f / anim_speed;
        var waitW = new WaitForSeconds(w);
        var target = AllyGetAllyNearest();
        while (true)
        {
            var c = attack_dur - w - (is_long_hand ? 0.5f : 0f);
            var retarget = false;
            while (c > 0f)
            {
                if (target is null || !Alive(target))
                    yield break;
                if (target.dead)
                {
                    target = AllyGetAllyNearest();
                    retarget = true;
                    break;
                }
                c -= Time.deltaTime;
                Face(target.transform.position);
                yield return null;
            }
            if (retarget)
                continue;
            var allies = LevelControl.instance?.allies;
            if (dead || allies is null || allies.Count == 0)
            {
                attacking = false;
                yield break;
            }
            if (target is null || !Alive(target) || target.dead)
            {
                target = AllyGetAllyNearest();
                if (target is null)
                    yield break;
                yield return null;
                continue;
            }
            PlayAttackClip();
            yield return waitW;
            allies = LevelControl.instance?.allies;
            if (dead || allies is null || allies.Count == 0)
            {
                attacking = false;
                yield break;
            }
            if (is_long_hand)
            {
                Sounds.Shot(static s => s.grab_back);
                on_mele_attack_target?.Invoke(target.transform);
                var held = target;
                yield return s_wait02;
                if (Alive(held))
                    held.TakeDamage(damage, false);
                yield return s_wait05;
                if (Alive(target))
                    Face(target.transform.position);
            }
            else
            {
                Sounds.Shot(static s => s.bowing);
                if (throw_objects_queue.Count > 0)
                {
                    var arrow = throw_objects_queue.Dequeue();
                    throw_objects_queue.Enqueue(arrow);
                    arrow.SetMove(false, (throw_position ?? transform).position, target.transform.position, damage, throw_speed);
                }
                Face(target.transform.position);
            }
        }
    }

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0)
            return;
        curhp -= damage;
        var ui = UIController.instace;
        var income = ui is null ? 0L : CoinIncome.OfHit(damage, ui.human_level, ui.animal_level, ui.level_unlock);
        hits_taken++;
        income_paid += income;
        if (LevelControl.instance is { } lc)
            lc.coin += income;
        if (ui is not null)
        {
            var balance = ui.long_coin + income;
            ui.long_coin = balance;
            ui.PanelMoney?.CountCoin(balance);
        }
        if (!is_running)
        {
            if (byArrow)
                Sounds.Shot(static s => s.takedamage_bowing);
            else
                Sounds.Shot(static s => s.takedamage);
        }
        ShowText(income);
        if (hp_fill is not null)
        {
            var f = hp_fill.GetComponent<HealthFill>() ?? hp_fill.gameObject.AddComponent<HealthFill>();
            f.fill = hp_fill;
            f.Animate(hp > 0 ? (float)curhp / hp : 0f);
        }
        if (curhp <= 0)
            Dead();
        PlayNextParticle(transform.position);
        SoundControl.Vibrate(100);
        if (World.random.Range(0, 3) == 0)
            CombatFx.PopOne(combat_fxs, this);
    }

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
        TakeDamage(damage, true);
        PlayNextParticle(pos);
    }

    private void PlayNextParticle(Vector3 at)
    {
        if (atk_par_queue.Count == 0)
            return;
        var p = atk_par_queue.Dequeue();
        atk_par_queue.Enqueue(p);
        p.transform.position = at;
        p.Play();
    }

    public void Dead()
    {
        dead = true;
        if (!win && anim is not null && die is not null)
            anim.Play(die.name);
        Sounds.Shot(static s => s.animal_dies.Length > 0 ? s.animal_dies[0] : null);
        // The bar goes away at once: its fill ends where the hit took it.
        if (hp_fill?.GetComponent<HealthFill>() is { } fill)
            fill.Set(fill.target);
        HealthBarRoot?.SetActive(false);
        if (anim is not null)
        {
            // The animator stops 0.6 s before the die clip ends; a shorter clip stops it at once.
            var delay = (die?.length ?? 0f) - 0.6f;
            if (delay <= 0f)
                anim.enabled = false;
            else
            {
                var a = anim;
                World.scheduler.DelayedCall(delay, () =>
                {
                    if (Alive(a))
                        a.enabled = false;
                }, unscaled: true);
            }
        }
        body?.KillTweens();
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
    }

    public void Victory()
    {
        win = true;
        if (victory is not null && anim is not null)
            anim.Play(victory.name);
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

    /// <summary>Hits that counted, and the coins they paid.</summary>
    public int hits_taken { get; private set; }

    public long income_paid { get; private set; }

    /// <summary>Money labels shown so far.</summary>
    public int labelsShown { get; private set; }
}
