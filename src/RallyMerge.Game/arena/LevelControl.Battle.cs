using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Arena;

// The fight: its start, and the win or loss decided by the first side emptied.
public partial class LevelControl
{
    /// <summary>Where the camera watches the fight from.</summary>
    public static readonly Vector3 BattleCameraPosition = new(0f, 16.76f, -11.09f);

    public static readonly Vector3 BattleCameraAngles = new(60f, 0f, 0f);

    /// <summary>Seconds of real time from the decision to the level-end screen.</summary>
    public const float EndDelay = 2.5f;

    /// <summary>
    /// Where fighters may stand while the fight lasts: the battle plane (x -8 to 8, z -6 to 14) less a
    /// margin, and no deeper than the battle camera shows below the HUD. A crowd of allies shoves the foe it
    /// runs into; without a wall the last enemy was pushed off the far edge, out of sight and out of reach.
    /// </summary>
    public const float FieldMinX = -7.4f, FieldMaxX = 7.4f, FieldMinZ = -5.4f, FieldMaxZ = 11f;

    // After the physics step and every move of the frame, so what is drawn stands on the field.
    protected override void LateUpdate()
    {
        if (battle_started && winstatus == winstatus.none)
        {
            KeepOnField(allies);
            KeepOnField(enemies);
        }
        // Once everything has moved: the money labels of neighbours must not run together.
        MoneyLabelLayout.Layout(enemies, enemies_dead, Camera.Main(World));
    }

    private static void KeepOnField<T>(List<T> fighters) where T : Fighter
    {
        foreach (var f in fighters)
        {
            if (f.dead)
                continue;
            var t = f.transform;
            var p = t.position;
            var x = Math.Clamp(p.X, FieldMinX, FieldMaxX);
            var z = Math.Clamp(p.Z, FieldMinZ, FieldMaxZ);
            if (x != p.X || z != p.Z)
                t.position = new Vector3(x, p.Y, z);
        }
    }

    /// <summary>Set once the fight has started.</summary>
    public bool battle_started { get; private set; }

    public void StartBattle()
    {
        // The runner stage must be over first. A second press would give every fighter its full health
        // back: the fight starts once.
        if (battle_started || !RunnerFinished)
            return;
        if (tutorial is not null && !tutorial.CompleteTutorial())
        {
            UIController.instace?.Toast(FollowTheHand, false);
            return;
        }
        if (allies.Count == 0)
        {
            UIController.instace?.Toast("Drop an ally", false);
            return;
        }
        battle_started = true;
        foreach (var a in allies)
            a.StartAttack();
        foreach (var e in enemies)
            e.StartAttack();
        start_ui?.SetActive(false);
        btn_start?.SetActive(false);
        grid?.StartFight();
        if (Camera.Main(World) is { } cam)
        {
            cam.transform.TweenMove(BattleCameraPosition, 1f);
            cam.transform.TweenRotate(BattleCameraAngles, 1f);
        }
        UIController.instace?.HideBtnDelete();
        btn_delete?.SetActive(false);
        MakeFightStorage();
    }

    // What the fight would otherwise make in its middle is made here, at the press: every fighter's
    // hit bursts and projectile smoke start playing within the first seconds (each array holds two
    // bursts' worth, as a unit hit again before its last sparks die plays over them), every fighter
    // may fall or cheer, the fallen are listed, and the contacts pile up.
    private void MakeFightStorage()
    {
        var bursts = 0;
        foreach (var a in allies)
        {
            bursts += a.ParticleBurstCount;
            a.PrepareForFight();
        }
        foreach (var e in enemies)
        {
            bursts += e.ParticleBurstCount;
            e.PrepareForFight();
        }
        World.GetSystem<RenderSystem>().ReserveParticleArrays(bursts, 2 * ParticleBurst.SmallestArray);
        // Room for four contacts a collider: the press finds under one, and the fighters meeting and
        // falling took a fight of 126 colliders past 256 pairs in a step.
        var physics = World.GetSystem<PhysicsSystem>();
        physics.ReserveContactPairs(4 * physics.colliderCount);
        allies_dead.Capacity = Math.Max(allies_dead.Capacity, allies_dead.Count + allies.Count);
        enemies_dead.Capacity = Math.Max(enemies_dead.Capacity, enemies_dead.Count + enemies.Count);
    }

    public void RemoveAlly(Ally ally, bool isDead)
    {
        allies.Remove(ally);
        if (winstatus == winstatus.none && allies.Count == 0)
        {
            winstatus = winstatus.lose;
            foreach (var e in enemies)
                e.Victory();
            World.scheduler.DelayedCall(EndDelay, () => EndLevel(false), unscaled: true);
        }
        if (isDead)
            allies_dead.Add(ally);
    }

    public void RemoveEnemy(Enemy enemy, bool isDead)
    {
        enemies.Remove(enemy);
        if (winstatus == winstatus.none && enemies.Count == 0)
        {
            winstatus = winstatus.win;
            foreach (var a in allies)
                a.Victory();
            World.scheduler.DelayedCall(0.5f, () =>
            {
                if (Alive(win_par))
                    win_par!.Play();
            }, unscaled: true);
            World.scheduler.DelayedCall(EndDelay, () => EndLevel(true), unscaled: true);
        }
        if (isDead)
            enemies_dead.Add(enemy);
    }

    /// <summary>Set when the level-end moment has come (the screen opens, the jingle plays).</summary>
    public bool level_ended { get; private set; }

    private void EndLevel(bool won)
    {
        if (!Alive(this))
            return;
        level_ended = true;
        UIController.instace?.WinPopup?.Show(won);
        if (won)
            Sounds.Shot(static s => s.win);
        else
            Sounds.Shot(static s => s.lose);
    }
}
