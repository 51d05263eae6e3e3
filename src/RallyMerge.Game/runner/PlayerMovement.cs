using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

/// <summary>
/// The crowd runner: sits on the crowd root, which follows the track's path once the player taps.
/// Its first child is the container the player steers sideways; every child of the container is one
/// crowd member. Gates change the member count, enemy gates pull members out, jump and slide zones
/// change the pace; when the last member is lost before the path ends, the run is lost.
/// </summary>
public partial class PlayerMovement : Behaviour
{
    public static PlayerMovement? instance;

    public List<Vector3> path = [];
    public Transform? san_chay;
    public Transform? allies;
    public float speed = 8f;
    public float jump_speed = 1f;
    public float speed_x = 1f;
    public float max_x = 3f;
    public float min_x;
    public GameObject? tutorial;
    public Transform? child;
    public float spacing = 0.6f;
    public GameObject? fly_fx;
    private Tween? t;
    public float min_child_x, max_child_x;
    public Vector3 local_center;
    public bool lose;
    private BoxCollider? box_col;
    public static bool jumping;
    public static bool sliding;
    public Action? onMoveComplete;
    public bool finished;
    private Vector3 last_pos;
    private Vector2 last_mouse;
    public bool start_path;
    public float countdown_start = 0.1f;
    public int max_child_running;
    private Tween? tween_center;

    /// <summary>The largest crowd a gate can make: the arena takes 15, the rest only costs frames.</summary>
    public const int MaxCrowd = 500;

    /// <summary>Steering reads drags in pixels of a 1080-wide screen, so the feel is the same in any window.</summary>
    public const float ReferenceWidth = 1080f;

    private bool _pressOverInterface;

    static PlayerMovement()
    {
        StaticReset.PerScene(() =>
        {
            instance = null;
            jumping = false;
            sliding = false;
        });
    }

    /// <summary>The member count, counting the members a gate has granted that are still being made.</summary>
    public int count => (child?.childCount ?? 0) + _planned.Count;

    /// <summary>The path motion, for the camera and for tests that finish a run at once.</summary>
    public Tween? path_tween => t;

    protected override void Awake()
    {
        instance = this;
        min_x = -max_x;
        RunnerLayers.Setup(World);
        if (transform.childCount > 0)
        {
            child = transform.GetChild(0);
            child.localPosition = Vector3.Zero;
            if (child.childCount > 0)
            {
                var first = child.GetChild(0);
                var p = first.position;
                first.position = new Vector3(0f, p.Y, p.Z);
            }
        }
        else
            Log.Error("PlayerMovement: the crowd root has no container");
        box_col = GetComponent<BoxCollider>();
        gameObject.layer = RunnerLayers.Member;
    }

    protected override void Start()
    {
        lose = false;
        jumping = false;
        sliding = false;
        last_pos = transform.position;
        last_mouse = World.pointer.position;
        if (path.Count == 0)
        {
            Log.Error("PlayerMovement: the track has no path; the run ends where it starts");
            path.Add(transform.position);
        }
        t = transform.TweenPath(path.ToArray(), speed).SpeedBased().WithEase(Ease.Linear).UpdateOn(TweenClock.Physics)
            .OnComplete(PathEnd).Pause();
    }

    protected override void Update()
    {
        var pointer = World.pointer;
        if (pointer.pressedThisFrame)
            _pressOverInterface = Utils.IsPointerOverUIElement();
        if (!start_path && child is not null)
        {
            child.localPosition = Vector3.Zero;
            countdown_start -= Time.deltaTime;
            if (pointer.pressedThisFrame && countdown_start < 0f && !_pressOverInterface && !lose)
                StartRun();
        }
        if (box_col is not null && child is not null)
        {
            var c = child.localPosition;
            box_col.center = new Vector3(c.X + local_center.X, box_col.center.Y, c.Z + local_center.Z);
        }
        Heading();
        Steer(pointer);
        last_pos = transform.position;
        last_mouse = pointer.position;
    }

    /// <summary>What the first tap after the countdown does: the crowd sets off.</summary>
    public void StartRun()
    {
        if (start_path || lose)
            return;
        start_path = true;
        t?.Play();
        tutorial?.SetActive(false);
        if (child?.GetComponentInChildren<Combat.Ally>() is { } first)
            first.PlayRun();
        SoundControl.instance?.walking_source?.Play();
    }

    private void Heading()
    {
        var p = transform.position;
        var dx = p.X - last_pos.X;
        var dz = p.Z - last_pos.Z;
        var playing = start_path && !finished && !lose;
        // Frames without a physics step do not move the root: keep the heading while the path plays.
        if (dx == 0f && dz == 0f)
        {
            if (!playing)
                transform.rotation = Quaternion.Identity;
            return;
        }
        var yaw = MathF.Atan2(dx, dz) * MathX.Rad2Deg;
        transform.eulerAngles = new Vector3(0f, yaw, 0f);
    }

    private void Steer(Engine.Input.Pointer pointer)
    {
        if (child is null)
            return;
        if (pointer.pressedThisFrame)
            last_mouse = pointer.position;
        // A phone reports a finger only while it touches: hovering the mouse steers nothing, and neither
        // does a drag that began on a popup.
        if (!pointer.held || _pressOverInterface)
            return;
        var width = Math.Max(1, World.app.screenWidth);
        var d = (pointer.position.X - last_mouse.X) * (ReferenceWidth / width) / 100f;
        var local = child.localPosition;
        var x = local.X + d * speed_x;
        x = d < 0f ? Math.Clamp(x, min_x - min_child_x, Math.Max(min_x - min_child_x, max_x))
            : Math.Clamp(x, min_x, Math.Max(min_x, max_x - max_child_x));
        child.localPosition = new Vector3(x, local.Y, local.Z);
    }
}
