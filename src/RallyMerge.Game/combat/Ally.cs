using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A unit of the player's side. On the arena it stands on a grid cell and, once the fight starts,
/// fights on its own: animals walk to the nearest enemy and fight in contact, humans stand and shoot
/// or strike with long arms. The runner-stage fields are carried for the crowd runner.
/// </summary>
public partial class Ally : Behaviour
{
    public animal_type animalType;
    public evolution evolution;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public int hp = 10;
    private int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public Transform? body;
    public Image? hp_fill;
    private float throw_speed = 15f;
    public Transform? throw_position;
    public Arrow[] throw_objects = [];
    private Queue<Arrow> throw_objects_queue = new();
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory, fly_up, slide, fly_down;
    public AnimationClip[] attacks = [];
    public ParticleBurst[] atk_pars = [];
    private Queue<ParticleBurst> atk_par_queue = new();
    public List<GameObject> combat_fxs = [];
    public static Ally? current;
    public bool dead;
    private bool start_attack;
    private bool attacking;
    private bool win;
    public Transform? grid;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    private float anim_speed = 1.5f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public bool goto_battle;
    public bool is_running;
    public bool join_running;
    public bool attack_running;
    private Rigidbody? rig;
    private static float die_at;
    private Routine? ieAttacking;
    private bool end_move;

    /// <summary>The runner stage sets it when the unit leaves the crowd at the end of the track.</summary>
    internal bool has_left_crowd { get => end_move; set => end_move = value; }
    private int attack_running_sound;

    static Ally()
    {
        StaticReset.PerScene(() => current = null);
        StaticReset.PerWorld(() => die_at = 0f);
    }

    public int current_hp => curhp;
    public bool is_attacking => attacking;
    public bool has_started_attack => start_attack;
    public bool has_won => win;
    public float throwSpeed => throw_speed;

    /// <summary>The health bar's root: the parent of the fill's parent.</summary>
    private GameObject? HealthBarRoot => hp_fill?.transform.parent?.parent?.gameObject;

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
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        SetFill(1f);
    }

    private void SetFill(float v)
    {
        if (hp_fill is null)
            return;
        if (hp_fill.GetComponent<HealthFill>() is { } f)
            f.Set(v);
        else
            hp_fill.fillAmount = v;
    }

    private void AnimateFill(float v)
    {
        if (hp_fill is null)
            return;
        var f = hp_fill.GetComponent<HealthFill>() ?? hp_fill.gameObject.AddComponent<HealthFill>();
        f.fill = hp_fill;
        f.Animate(v);
    }

    /// <summary>Plays a clip on layer 0 from its start.</summary>
    public void PlayAnim(AnimationClip? clip)
    {
        if (anim is not null && clip is not null)
            anim.Play(clip.name, 0, 0f);
    }

    /// <summary>Plays a clip, leaving it running when it already plays.</summary>
    private void Play(AnimationClip? clip)
    {
        if (anim is not null && clip is not null)
            anim.Play(clip.name);
    }

    private void PlayAttackClip()
    {
        if (attacks.Length == 0)
            return;
        // A strike always starts over: one-shot clips hold their end pose.
        PlayAnim(attacks[World.random.Range(0, attacks.Length)]);
    }

    protected override void Start()
    {
        if (is_running)
        {
            gameObject.layer = Layers.Default;
            HealthBarRoot?.SetActive(false);
        }
        var second = Collider(1);
        if (second is not null)
            second.size *= 0.7f;
        if (!is_running)
            StartCoroutine(IEGotoPlaneBattle(false));
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        if (Collider(0) is { } first)
            first.enabled = false;
        if (Collider(1) is { } second)
            second.enabled = true;
        if (animalType == animal_type.human)
            StartCoroutine(IEMeleAttack());
    }

    protected override void Update()
    {
        if (dead || attack_running)
            return;
        if (start_attack && !attacking && goto_battle && animalType == animal_type.animal)
        {
            enemy_move_to = getNearestEnemy();
            if (enemy_move_to is null)
                return;
            Play(walk);
            var target = enemy_move_to.transform.position;
            Face(target);
            transform.position = MathX.MoveTowards(transform.position, target, move_speed * Time.deltaTime);
        }
    }

    /// <summary>Turns the body (never the root) towards a point, seen from above.</summary>
    private void Face(Vector3 p)
    {
        if (body is null)
            return;
        var x = transform.position;
        body.eulerAngles = new Vector3(0f, MathF.Atan2(p.X - x.X, p.Z - x.Z) * 57.29578f, 0f);
    }

    private Enemy? getNearestEnemy()
    {
        if (LevelControl.instance is not { } lc)
            return null;
        Enemy? best = null;
        var bestD = 100000f;
        var me = transform.position;
        var list = lc.enemies;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.dead)
                continue;
            var d = Vector3.Distance(e.transform.position, me);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    protected override void OnCollisionEnter(Collision collision) => Touching(collision);

    protected override void OnCollisionStay(Collision collision) => Touching(collision);

    private void Touching(Collision collision)
    {
        if (animalType != animal_type.animal || dead || attacking || !goto_battle)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (other.tag != "enemy" || other.GetComponent<Enemy>() is not { } enemy)
            return;
        attacking = true;
        enemy_attack_to = enemy;
        ieAttacking = StartCoroutine(IENearAttack(enemy));
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (animalType != animal_type.animal || dead)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (other.tag != "enemy" || other.GetComponent<Enemy>() is not { } enemy || !ReferenceEquals(enemy, enemy_attack_to))
            return;
        enemy_attack_to = null;
        attacking = false;
        if (ieAttacking is not null)
            StopCoroutine(ieAttacking);
        ieAttacking = null;
    }
}
