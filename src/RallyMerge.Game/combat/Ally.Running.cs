using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Routines;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Combat;

// The runner stage: joining the crowd, its animations, falling off the track, the jump check, and
// leaving the crowd for the battle plane.
public partial class Ally
{
    private static readonly WaitForSeconds s_wait01 = new(0.1f);
    private static readonly WaitForSeconds s_wait07 = new(0.7f);

    /// <summary>Small parts left out while the unit runs in a crowd (the unit templates pick them).</summary>
    public List<GameObject> running_details = [];

    /// <summary>Shows or leaves out the small parts: out while the unit runs in a crowd, back on the arena.</summary>
    public void RunningLook(bool running)
    {
        foreach (var part in running_details)
            if (Alive(part))
                part.SetActive(!running);
        if (GetComponent<Impostor>() is { } picture)
            picture.enabled = running;
    }

    /// <summary>The crowd this unit runs in, if any.</summary>
    public PlayerMovement? crowd => parent_movement;

    public bool has_left_crowd => end_move;

    /// <summary>Makes this unit a member of <paramref name="parentM"/>'s crowd. A fallen or killed unit never joins.</summary>
    public void JoinRunning(PlayerMovement parentM)
    {
        if (dead || parentM.child is not { } container)
            return;
        join_running = true;
        transform.SetParent(container, worldPositionStays: true);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, 0f, p.Z);
        transform.localRotation = Quaternion.Identity;
        gameObject.layer = RunnerLayers.Member;
        RunningLook(true);
        parent_movement = parentM;
        parentM.AddedANewChild();
        if (PlayerMovement.instance is not { start_path: true })
            PlayAnim(idle);
        else if (PlayerMovement.jumping)
            PlayAnim(fly_up);
        else if (PlayerMovement.sliding)
            PlayAnim(slide);
        else
            PlayAnim(walk);
        detect_ground ??= GetComponent<DetectGround>();
        if (detect_ground is not null)
        {
            detect_ground.enabled = true;
            detect_ground.onUnGrounding = UnGroundingRunning;
        }
    }

    public void PlayRun() => PlayAnim(walk);

    public void PlayAnimFlyDown() => PlayAnim(fly_down);

    /// <summary>The unit falls off the track and dies.</summary>
    public void UnGroundingRunning()
    {
        if (rig is not null)
        {
            rig.constraints = RigidbodyConstraints.None;
            rig.useGravity = true;
        }
        dead = true;
        // A falling unit tumbles and dies: no longer the look its crowd's pictures show.
        if (GetComponent<Impostor>() is { } picture)
            picture.enabled = false;
        // Its fall is reported here; a detector left on would report it again on the way down.
        if (detect_ground is not null)
            detect_ground.enabled = false;
        if (Collider(0) is { } first)
            first.enabled = false;
        if (Collider(1) is { } second)
            second.enabled = false;
        transform.SetParent(null, worldPositionStays: true);
        parent_movement?.RemovedAChild();
        World.scheduler.DelayedCall(0.3f, () =>
        {
            if (Alive(this))
                PlayAnim(die);
        }, unscaled: true);
        World.Destroy(gameObject, 3f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (parent_movement is not { } crowd || dead || end_move)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        // Only units waiting on the track: an arrival on its way to a cell, or the saved army on the
        // grid, has no crowd either and must never be pulled back into it.
        if (other.tag != "ally" || other.GetComponent<Ally>() is not { parent_movement: null, is_running: true, join_running: false } pick)
            return;
        pick.JoinRunning(crowd);
        if (pick.parent_movement is not null && crowd.count % 3 == 0)
            Sounds.Shot(static s => s.join_running);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.gameObject.tag)
        {
            case "obstacle":
                if (dead)
                    return;
                Dead();
                transform.SetParent(null, worldPositionStays: true);
                if (detect_ground is not null)
                    detect_ground.enabled = false;
                parent_movement?.RemovedAChild();
                World.Destroy(gameObject, 2f);
                break;
            case "start_slide":
                PlayAnim(slide);
                break;
            case "end_slide":
                PlayAnim(walk);
                break;
            case "trigger_jump":
                StopCoroutine(ieneedJump);
                ieneedJump = StartCoroutine(IENeedJump());
                break;
            case "trigger_jump_up" or "trigger_jump_down":
                jumping = true;
                StopCoroutine(ieneedJump);
                ieneedJump = null;
                if (parent_movement is not null)
                    PlayAnim(fly_up);
                break;
            case "trigger_end_jump":
                jumping = false;
                StopCoroutine(ieneedJump);
                ieneedJump = null;
                if (parent_movement is not null)
                {
                    PlayAnim(fly_down);
                    World.scheduler.DelayedCall(fly_down?.length ?? 0f, () =>
                    {
                        if (Alive(this) && !dead)
                            PlayAnim(walk);
                    }, unscaled: true);
                }
                break;
            case "trigger_end_move":
                if (dead || attack_running || end_move)
                    return;
                end_move = true;
                if (parent_movement is not null)
                {
                    parent_movement = null;
                    transform.SetParent(null, worldPositionStays: true);
                    StartCoroutine(IEGotoPlaneBattle(true));
                }
                break;
        }
    }

    private IEnumerator IENeedJump()
    {
        yield return PlayerMovement.jumping ? s_wait01 : s_wait07;
        ieneedJump = null;
        if (!jumping && !dead)
            UnGroundingRunning();
    }
}
