using System.Collections;
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Combat;

// Arrival on the battle plane.
public partial class Ally
{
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
                second.size /= 0.7f;
            }
        }
        yield return null;
        if (fromRunning)
        {
            // The runner stage hands its arrivals a cell itself; until it exists nothing arrives this way.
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
