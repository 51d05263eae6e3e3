using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.Routines;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A unit of the player's side. On the arena it stands on a grid cell and, once the fight starts,
/// fights on its own: animals walk to the nearest enemy and fight in contact, humans stand and shoot
/// or strike with long arms. The runner-stage fields are carried for the crowd runner.
/// </summary>
public sealed partial class Ally : Fighter<Enemy>
{
    public AnimationClip? fly_up, slide, fly_down;
    public static Ally? current;
    public Transform? grid;
    public bool goto_battle;
    public bool join_running;
    public bool attack_running;
    private Rigidbody? rig;
    private static float die_at;
    private PlayerMovement? parent_movement;
    private DetectGround? detect_ground;
    private bool jumping;
    private Routine? ieneedJump;
    private bool end_move;

    static Ally()
    {
        StaticReset.PerScene(() => current = null);
        StaticReset.PerWorld(() => die_at = 0f);
    }

    /// <summary>The enemy this animal strikes in contact.</summary>
    public Enemy? enemy_attack_to => ContactFoe;

    /// <summary>The enemy this animal walks to.</summary>
    public Enemy? enemy_move_to => move_to;

    public bool has_started_attack => start_attack;
    public float throwSpeed => throw_speed;

    protected override List<Enemy>? Foes => LevelControl.instance?.enemies;

    protected override IReadOnlyList<Fighter>? Mates => LevelControl.instance?.allies;

    protected override string FoeTag => "enemy";

    protected override bool IsPlayerSide => true;

    protected override bool CanEngage => goto_battle;

    /// <summary>The health bar's root: the parent of the fill's parent.</summary>
    protected override GameObject? HealthBarRoot => hp_fill?.transform.parent?.parent?.gameObject;

    private BoxCollider? Collider(int index)
    {
        var n = 0;
        foreach (var c in gameObject.GetComponents<BoxCollider>())
            if (n++ == index)
                return c;
        return null;
    }

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        goto_battle = false;
    }

    public void SetData(UnitStats data, bool is_merge)
    {
        if (!is_merge && body is not null)
        {
            var s = body.localScale;
            body.localScale = s * 0.2f;
            body.TweenScale(s, 0.5f);
        }
        ApplyStats(data);
        SetFill(1f);
    }

    protected override void Start()
    {
        if (is_running)
        {
            gameObject.layer = Layers.Default;
            HealthBarRoot?.SetActive(false);
        }
        parent_movement = transform.parent?.parent?.GetComponent<PlayerMovement>();
        var second = Collider(1);
        if (second is not null)
            second.size *= 0.7f;
        if (parent_movement is not null)
            JoinRunning(parent_movement);
        else if (!is_running)
            StartCoroutine(IEGotoPlaneBattle(false));
    }

    public void StartAttack()
    {
        if (Collider(0) is { } first)
            first.enabled = false;
        if (Collider(1) is { } second)
            second.enabled = true;
        BeginFight();
    }

    protected override void Update()
    {
        if (dead || attack_running)
            return;
        if (is_running && join_running && !end_move && PlayerMovement.instance is { finished: true })
            transform.position += transform.forward * (move_speed * Time.deltaTime);
        if (start_attack && !attacking && goto_battle && animalType == animal_type.animal)
            WalkToNearestFoe();
    }
}
