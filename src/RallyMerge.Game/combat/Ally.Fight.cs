/*
 * Ends a unit's fight. Dead() branches on is_running: a runner only sounds its death, while a grid
 * unit also lies down and is handed to RemoveAlly; both then reach ondead.
 */
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

// Death and victory.
public partial class Ally
{
    public override void Dead()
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
            LieDown();
            LevelControl.instance?.RemoveAlly(this, true);
            Sounds.Shot(static s => s.animal_dies.Length > 0 ? s.animal_dies[0] : null);
        }
        HideHealthBar();
        body?.KillTweens();
        // Without a death clip the delay is zero.
        if (anim is not null)
            StopAnimatorAfter(die?.length ?? 0f);
        ondead?.Invoke();
    }

    public void Victory()
    {
        // Set at once, so a Dead() call during the delay already skips the death clip.
        win = true;
        if (victory is not null)
            World.scheduler.DelayedCall(0.5f, () =>
            {
                if (Alive(this))
                    Play(victory);
            }, unscaled: true);
    }
}
