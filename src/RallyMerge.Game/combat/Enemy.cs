using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A unit of the enemy side. It fights like an ally of its family, and every hit it takes pays the
/// player coins at once, shown by a money label floating over it.
/// </summary>
public partial class Enemy : Behaviour
{
    public animal_type animalType;
    public evolution evolution;
    public bool is_running;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public int hp = 10;
    private int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed = 10f;
    private float throw_speed = 15f;
    public Transform? throw_position;
    public Arrow[] throw_objects = [];
    private Queue<Arrow> throw_objects_queue = new();
    public Transform? body;
    public Image? hp_fill;
    public Text[] txt_moneys = [];
    private Queue<Text> txt_moneys_queue = new();
    public ParticleBurst[] atk_pars = [];
    private Queue<ParticleBurst> atk_par_queue = new();
    public List<GameObject> combat_fxs = [];
    public bool dead;
    private bool start_attack;
    private bool attacking;
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory;
    public AnimationClip[] attacks = [];
    public Ally? ally_attack_to;
    private Ally? ally_move_to;
    private bool win;
    private float anim_speed = 1.5f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    private float text_show_at;
    private Routine? ieAttacking;
    private int attack_running_sound;

    public int current_hp => curhp;
    public bool is_attacking => attacking;
    public bool has_won => win;

    /// <summary>The health bar's root: the fill's parent.</summary>
    private GameObject? HealthBarRoot => hp_fill?.transform.parent?.gameObject;

    public void SetData(UnitStats data)
    {
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        if (hp_fill is not null)
        {
            if (hp_fill.GetComponent<HealthFill>() is { } f)
                f.Set(1f);
            else
                hp_fill.fillAmount = 1f;
        }
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        txt_moneys_queue = new Queue<Text>(txt_moneys);
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleBurst>(atk_pars);
        yield return null;
        if (is_running)
            HealthBarRoot?.SetActive(false);
        else
            LevelControl.instance?.AddEnemy(this);
        if (is_layer_animator2 && anim is not null && anim.layerCount > 1)
            anim.SetLayerWeight(1, 1f);
        if (anim is not null)
            anim.speed = anim_speed;
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        if (animalType == animal_type.human)
            StartCoroutine(IEMeleAttack());
    }

    protected override void Update()
    {
        UpdateLabels();
        if (!start_attack || attacking || dead || animalType != animal_type.animal)
            return;
        ally_move_to = AllyGetAllyNearest();
        if (ally_move_to is null)
            return;
        Play(walk);
        var target = ally_move_to.transform.position;
        Face(target);
        transform.position = MathX.MoveTowards(transform.position, target, move_speed * Time.deltaTime);
    }

    private void Play(AnimationClip? clip)
    {
        if (anim is not null && clip is not null)
            anim.Play(clip.name);
    }

    private void PlayAttackClip()
    {
        if (attacks.Length > 0 && anim is not null)
            anim.Play(attacks[World.random.Range(0, attacks.Length)].name, 0, 0f);
    }

    private void Face(Vector3 p)
    {
        if (body is null)
            return;
        var x = transform.position;
        body.eulerAngles = new Vector3(0f, MathF.Atan2(p.X - x.X, p.Z - x.Z) * 57.29578f, 0f);
    }

    private Ally? AllyGetAllyNearest()
    {
        if (LevelControl.instance is not { } lc)
            return null;
        Ally? best = null;
        var bestD = 100000f;
        var me = transform.position;
        var list = lc.allies;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.dead)
                continue;
            var d = Vector3.Distance(a.transform.position, me);
            if (d < bestD)
            {
                bestD = d;
                best = a;
            }
        }
        return best;
    }

    protected override void OnCollisionEnter(Collision collision) => Touching(collision);

    protected override void OnCollisionStay(Collision collision) => Touching(collision);

    private void Touching(Collision collision)
    {
        if (dead || animalType != animal_type.animal || attacking)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (other.tag != "ally" || other.GetComponent<Ally>() is not { } ally)
            return;
        attacking = true;
        ally_attack_to = ally;
        ieAttacking = StartCoroutine(IEAttack(ally));
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (animalType != animal_type.animal || dead)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (other.tag != "ally" || other.GetComponent<Ally>() is not { } ally || !ReferenceEquals(ally, ally_attack_to))
            return;
        ally_attack_to = null;
        attacking = false;
        if (ieAttacking is not null)
            StopCoroutine(ieAttacking);
        ieAttacking = null;
    }
}
