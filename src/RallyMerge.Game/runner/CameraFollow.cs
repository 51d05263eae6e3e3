using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

/// <summary>
/// The runner camera: follows the crowd from behind and above during the run; when the path ends it
/// glides onto the arena camera mount and hands the interface back to the HUD a second later.
/// </summary>
public class CameraFollow : Behaviour
{
    public Transform? cam_battle;
    public float speed = 2f;
    public Vector3 offset = new(0f, 9.5f, 13f);
    public PlayerMovement? target;
    public bool complete;

    /// <summary>Seconds from the path's end to the HUD taking input again, and of the glide.</summary>
    public const float HandBackDelay = 1f, GlideSeconds = 1f;

    public void Setup()
    {
        target = PlayerMovement.instance ?? World.FindObjectOfType<PlayerMovement>();
        if (UIController.instace is { } hud)
        {
            if (hud.hud_canvas is { } canvas)
                canvas.raycastEnabled = false;
            hud.arena_controls?.SetActive(false);
        }
        if (target is null)
        {
            Log.Error("CameraFollow: no crowd runner to follow");
            return;
        }
        target.onMoveComplete += PathEnd;
        Follow(); // the first frame already shows the crowd
    }

    private void PathEnd()
    {
        var cam = GetComponent<Camera>();
        World.scheduler.DelayedCall(HandBackDelay, () =>
        {
            if (UIController.instace is not { } ui)
                return;
            if (ui.hud_canvas is { } canvas)
            {
                canvas.worldCamera = cam;
                canvas.raycastEnabled = true;
            }
            ui.arena_controls?.SetActive(true);
            ui.OnArenaReached();
        }, unscaled: true);
        complete = true;
        if (cam_battle is null)
            return;
        transform.SetParent(cam_battle, worldPositionStays: true);
        transform.TweenLocalMove(Vector3.Zero, GlideSeconds);
        transform.TweenLocalRotate(Quaternion.Identity, GlideSeconds);
    }

    protected override void FixedUpdate()
    {
        if (target is null || !Alive(target) || target.lose || complete)
            return;
        var k = Math.Clamp(speed * Time.fixedTime, 0f, 1f);
        Follow(k);
    }

    private void Follow(float k = 1f)
    {
        if (target is null)
            return;
        var t = target.transform;
        var focus = t.position + target.local_center;
        var desired = focus - t.forward * offset.Z + new Vector3(0f, offset.Y, 0f);
        var p = transform.position;
        p += (desired - p) * k;
        transform.position = p;
        var e = transform.eulerAngles;
        var yaw = MathF.Atan2(focus.X - p.X, focus.Z - p.Z) * MathX.Rad2Deg;
        transform.eulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
