using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

// The fight: the two attacks, hits taken, death and victory.
public partial class Ally
{
    private static readonly WaitForSeconds s_wait02 = new(0.2f);
    private static readonly WaitForSeconds s_wait05 = new(0.5f);

    /// <summary>Contact attack: first hit attack_dur − h after the touch, then one every attack_dur.</summary>
    private IEnumerator IENearAttack(Enemy enemy)
    {
        var h = attacks.Length > 0 ? attacks[World.random.Range(0, attacks.Length)].length : 0f;
        var waitH = new WaitForSeconds(h);
        while (true)
        {
            var c = attack_dur - h;
            while (c > 0f && Alive(enemy) && !enemy.dead)
            {
                c -= Time.deltaTime;
                yield return null;
            }
            if (!Alive(enemy) || enemy.dead || dead)
            {
                enemy_attack_to = null;
                attacking = false;
                yield break;
            }
            Face(enemy.transform.position);
            PlayAttackClip();
            enemy.TakeDamage(damage, false);
            if (!is_running || attack_running_sound++ <= 1)
                Sounds.Shot(static s => s.fireball);
            yield return waitH;
        }
    }

    /// <summary>Standing attack: launch a projectile or strike with the long arms, every attack_dur.</summary>
    private IEnumerator IEMeleAttack()
    {
        var w = 0.7f / anim_speed;
        var waitW = new WaitForSeconds(w);
        var target = getNearestEnemy();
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
                    target = getNearestEnemy();
                    retarget = true;
                    break;
                }
                c -= Time.deltaTime;
                Face(target.transform.position);
                yield return null;
            }
            if (retarget)
                continue;
            var enemies = LevelControl.instance?.enemies;
            if (dead || enemies is null || enemies.Count == 0)
            {
                attacking = false;
                yield break;
            }
            if (target is null || !Alive(target) || target.dead)
            {
                // Only reached when attack_dur leaves no countdown: pick again, and give the frame back.
                target = getNearestEnemy();
                if (target is null)
                    yield break;
                yield return null;
                continue;
            }
            PlayAttackClip();
            yield return waitW;
            enemies = LevelControl.instance?.enemies;
            if (dead || enemies is null || enemies.Count == 0)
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
                    arrow.SetMove(true, (throw_position ?? transform).position, target.transform.position, damage, throw_speed);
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
        AnimateFill(hp > 0 ? (float)curhp / hp : 0f);
        if (!is_running)
        {
            if (byArrow)
                Sounds.Shot(static s => s.takedamage_bowing);
            else
                Sounds.Shot(static s => s.takedamage);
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
        if (!win)
            Play(die);
        if (is_running)
        {
            // A burst of running deaths sounds once: the time of the last sound is kept.
            if (Time.time - die_at > 0.5f)
            {
                die_at = Time.time;
                Sounds.Shot(static s => s.dead_running);
            }
        }
        else
        {
            LevelControl.instance?.RemoveAlly(this, true);
            Sounds.Shot(static s => s.animal_dies.Length > 0 ? s.animal_dies[0] : null);
        }
        // The bar goes away at once: its fill ends where the hit took it.
        if (hp_fill?.GetComponent<HealthFill>() is { } fill)
            fill.Set(fill.target);
        HealthBarRoot?.SetActive(false);
        body?.KillTweens();
        if (anim is not null)
        {
            var a = anim;
            World.scheduler.DelayedCall(die?.length ?? 0f, () =>
            {
                if (Alive(a))
                    a.enabled = false;
            }, unscaled: true);
        }
        ondead?.Invoke();
    }

    public void Victory()
    {
        win = true;
        if (victory is not null)
            World.scheduler.DelayedCall(0.5f, () =>
            {
                if (Alive(this))
                    Play(victory);
            }, unscaled: true);
    }
}
