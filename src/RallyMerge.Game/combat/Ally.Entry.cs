/*
 * Brings a unit onto the battle plane, from the runner crowd or directly. IEGotoPlaneBattle waits
 * one frame, then splits: a runner asks LevelControl for a cell and either becomes a grid unit or
 * falls and is refunded, while another unit registers itself through AddAlly. Units that stay get
 * the arena animator settings and the Ally layer.
 */
using System.Collections;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Routines;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

// Arrival on the battle plane.
public partial class Ally
{
    private static readonly WaitForSeconds s_wait1 = new(1f), s_wait2 = new(2f);

    private IEnumerator IEGotoPlaneBattle(bool fromRunning)
    {
        goto_battle = true;
        FillSets();
        if (!start_attack)
        {
            if (Collider(0) is { } first)
                first.enabled = true;
            if (Collider(1) is { } second)
            {
                second.enabled = false;
                // The division compounds on each run: a side of 0.7 becomes 1, then about 1.43.
                second.size /= 0.7f;
            }
        }
        yield return null;
        if (fromRunning)
        {
            if (LevelControl.instance?.MoveRunningAllyToBattle(this) == true)
            {
                // Only now that it has a cell: the members that find none fall without ever needing it.
                BuildArenaKit();
                // Needed again because BuildArenaKit may have replaced the particle, effect and
                // projectile lists since the first call.
                FillSets();
                HealthBarRoot?.SetActive(true);
                RunningLook(false);
                // From here Dead() takes its grid branch.
                is_running = false;
                ApplyArenaAnimator();
                gameObject.layer = Layers.Ally;
                if (detect_ground is not null)
                    detect_ground.enabled = false;
                yield break;
            }
            // No cell: the unit falls, and the player keeps what it would have cost.
            yield return s_wait1;
            // This destroys the object after 3 seconds, so the refund must come sooner, hence the
            // 2-second wait.
            UnGroundingRunning();
            yield return s_wait2;
            if (UIController.instace is { } ui && LevelControl.instance is { } lc)
            {
                ui.PanelMoney?.CountCoin(ui.AddCoins(lc.AnimalPrice(), CoinSource.refund));
                ui.PanelMoney?.Effect(transform.position);
            }
            yield break;
        }
        HealthBarRoot?.SetActive(true);
        LevelControl.instance?.AddAlly(this);
        ApplyArenaAnimator();
        if (!is_running)
            Play(fly_down);
        gameObject.layer = Layers.Ally;
    }

    private void ApplyArenaAnimator()
    {
        if (anim is null)
            return;
        if (is_layer_animator2 && anim.layerCount > 1)
            anim.SetLayerWeight(1, 1f);
        anim.speed = anim_speed;
    }
}
