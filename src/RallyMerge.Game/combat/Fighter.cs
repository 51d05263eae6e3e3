using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Combat;

/// <summary>
/// What both sides share: stats, clips, the particle and projectile sets, and taking a hit.
/// The sides differ in whom they fight (<see cref="Fighter{TFoe}"/>), what a hit on them pays and how
/// they fall.
/// </summary>
public abstract partial class Fighter : Behaviour
{
    public animal_type animalType;
    public evolution evolution;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public bool is_running;
    public int hp = 10;
    protected int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public Transform? body;
    public Image? hp_fill;
    protected float throw_speed = 15f;
    public Transform? throw_position;
    public Arrow[] throw_objects = [];
    protected Queue<Arrow> throw_objects_queue = new();
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory;
    public AnimationClip[] attacks = [];
    public ParticleBurst[] atk_pars = [];
    protected Queue<ParticleBurst> atk_par_queue = new();
    public List<GameObject> combat_fxs = [];
    public bool dead;
    protected bool start_attack;
    protected bool attacking;
    protected bool win;
    protected float anim_speed = 1.5f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    protected int attack_running_sound;

    public int current_hp => curhp;
    public bool is_attacking => attacking;
    public bool has_won => win;

    /// <summary>The health bar's root object, hidden on death.</summary>
    protected abstract GameObject? HealthBarRoot { get; }

    public abstract void Dead();

    /// <summary>What a counted hit does besides the damage (an enemy pays the player).</summary>
    protected virtual void OnHit(int damage)
    {
    }

    protected void ApplyStats(UnitStats data)
    {
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
    }

    protected void FillSets()
    {
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleBurst>(atk_pars);
        _stopAnimator ??= StopAnimator;
    }

    // Made with the sets rather than at the fall: a death in the middle of a fight makes no closure.
    private Action? _stopAnimator;

    /// <summary>Switches the animator off after <paramref name="delay"/> seconds of unscaled time, holding the fall's pose.</summary>
    protected void StopAnimatorAfter(float delay)
    {
        _stopAnimator ??= StopAnimator;
        World.scheduler.DelayedCall(delay, _stopAnimator, unscaled: true);
    }

    private void StopAnimator()
    {
        if (Alive(anim))
            anim!.enabled = false;
    }

    /// <summary>
    /// Makes, before the fight, what the fighter would otherwise make the first time it falls or
    /// cheers in the middle of it: its animator's bindings of every clip.
    /// </summary>
    public void PrepareForFight() => anim?.PrepareClips();

    /// <summary>The particle bursts this fighter plays in a fight: its hit bursts and its projectiles' smoke.</summary>
    public int ParticleBurstCount
    {
        get
        {
            var n = atk_pars.Length;
            foreach (var t in throw_objects)
                if (t?.smoke is not null)
                    n++;
            return n;
        }
    }

    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0)
            return;
        curhp -= damage;
        OnHit(damage);
        if (!is_running)
        {
            if (byArrow)
                Sounds.Shot(static s => s.takedamage_bowing);
            else
                Sounds.Shot(static s => s.takedamage);
        }
        AnimateFill(hp > 0 ? (float)curhp / hp : 0f);
        if (curhp <= 0)
            Dead();
        PlayNextParticle(transform.position);
        SoundControl.Vibrate(100);
        if (World.random.Range(0, 3) == 0)
            CombatFx.PopOne(combat_fxs, this);
    }

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
        TakeDamage(damage, true);
        PlayNextParticle(pos);
    }

    private void PlayNextParticle(Vector3 at)
    {
        if (atk_par_queue.Count == 0)
            return;
        var p = atk_par_queue.Dequeue();
        atk_par_queue.Enqueue(p);
        p.transform.position = at;
        p.Play();
    }

    protected void SetFill(float v)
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

    /// <summary>The bar goes away at once on death: its fill ends where the hit took it.</summary>
    protected void HideHealthBar()
    {
        if (hp_fill?.GetComponent<HealthFill>() is { } fill)
            fill.Set(fill.target);
        HealthBarRoot?.SetActive(false);
    }

    /// <summary>
    /// A fallen arena unit stays where it fell but no longer blocks anyone: the living walk over it to
    /// the foes behind it.
    /// </summary>
    protected void LieDown()
    {
        var boxes = s_boxes ??= [];
        gameObject.GetComponents(boxes);
        foreach (var c in boxes)
            c.enabled = false;
        boxes.Clear();
    }

    // Scratch for a fall, one per thread: worlds on other threads (tests) fall at the same time.
    [ThreadStatic]
    private static List<BoxCollider>? s_boxes;

    /// <summary>Plays a clip on layer 0 from its start.</summary>
    public void PlayAnim(AnimationClip? clip)
    {
        if (anim is not null && clip is not null)
            anim.Play(clip.name, 0, 0f);
    }

    /// <summary>Plays a clip, leaving it running when it already plays.</summary>
    protected void Play(AnimationClip? clip)
    {
        if (anim is not null && clip is not null)
            anim.Play(clip.name);
    }

    protected void PlayAttackClip()
    {
        if (attacks.Length == 0)
            return;
        // A strike always starts over: one-shot clips hold their end pose.
        PlayAnim(attacks[World.random.Range(0, attacks.Length)]);
    }

    /// <summary>Turns the body (never the root) towards a point, seen from above.</summary>
    protected void Face(Vector3 p)
    {
        if (body is null)
            return;
        var x = transform.position;
        body.eulerAngles = new Vector3(0f, MathF.Atan2(p.X - x.X, p.Z - x.Z) * 57.29578f, 0f);
    }
}

/// <summary>
/// A fighter of one side against <typeparamref name="TFoe"/>: animals walk to the nearest foe and
/// strike while they touch it, humans stand and shoot or reach out with long arms.
/// </summary>
public abstract partial class Fighter<TFoe> : Fighter where TFoe : Fighter
{
    private static readonly WaitForSeconds s_wait02 = new(0.2f);
    private static readonly WaitForSeconds s_wait05 = new(0.5f);

    private TFoe? contact_foe;
    private Routine? contact_routine;

    // Bumped by every touch and every parting: the contact routine starts over when it changes.
    private int contact_touch;

    protected TFoe? move_to;

    /// <summary>The foes still on the arena, or null outside a battle.</summary>
    protected abstract List<TFoe>? Foes { get; }

    protected abstract string FoeTag { get; }

    /// <summary>True for shots of the player's side.</summary>
    protected abstract bool IsPlayerSide { get; }

    /// <summary>Whether a touch may start a contact attack (an ally must have reached the plane).</summary>
    protected virtual bool CanEngage => true;

    /// <summary>The foe struck in contact, if any.</summary>
    protected TFoe? ContactFoe => contact_foe;

    protected TFoe? NearestFoe()
    {
        var list = Foes;
        if (list is null)
            return null;
        TFoe? best = null;
        var bestD = 100000f;
        var me = transform.position;
        for (var i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.dead)
                continue;
            var d = Vector3.Distance(f.transform.position, me);
            if (d < bestD)
            {
                bestD = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>Starts the fight: full health, and a human starts its standing attack.</summary>
    protected void BeginFight()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        KeepFootprint();
        if (animalType == animal_type.human)
        {
            // A shooter stays where it stands: a crowd striking it no longer shoves it to the field's edge,
            // where it had room round it for fewer of them.
            if (GetComponent<Rigidbody>() is { } rb)
                rb.constraints |= RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            StartCoroutine(IEMeleAttack());
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touching(collision);

    protected override void OnCollisionStay(Collision collision) => Touching(collision);

    private void Touching(Collision collision)
    {
        if (animalType != animal_type.animal || dead || attacking || !CanEngage)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        // A fallen foe's body stays and keeps touching: it must not take the contact from a living one.
        if (other.tag != FoeTag || other.GetComponent<TFoe>() is not { } foe || foe.dead)
            return;
        attacking = true;
        has_spot = false;
        given_up_round = null;
        contact_foe = foe;
        contact_touch++;
        // One routine for the whole battle: touching again costs nothing.
        if (contact_routine is not { IsRunning: true })
            contact_routine = StartCoroutine(IEContact());
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (animalType != animal_type.animal || dead)
            return;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (other.tag != FoeTag || other.GetComponent<TFoe>() is not { } foe || !ReferenceEquals(foe, contact_foe))
            return;
        StopContact();
    }

    private void StopContact()
    {
        contact_foe = null;
        attacking = false;
        contact_touch++;
    }

    /// <summary>
    /// Contact attack: first hit attack_dur − h after the touch, then one every attack_dur, h being the
    /// length of an attack clip drawn at the touch. Waits idle between touches.
    /// </summary>
    private IEnumerator IEContact()
    {
        while (true)
        {
            while (contact_foe is null)
                yield return null;
            var foe = contact_foe;
            var touch = contact_touch;
            var h = attacks.Length > 0 ? attacks[World.random.Range(0, attacks.Length)].length : 0f;
            while (touch == contact_touch)
            {
                var c = attack_dur - h;
                while (c > 0f && Alive(foe) && !foe.dead && touch == contact_touch)
                {
                    c -= Time.deltaTime;
                    yield return null;
                }
                if (touch != contact_touch)
                    break;
                if (!Alive(foe) || foe.dead || dead)
                {
                    StopContact();
                    break;
                }
                Face(foe.transform.position);
                PlayAttackClip();
                foe.TakeDamage(damage, false);
                if (!is_running || attack_running_sound++ <= 1)
                    Sounds.Shot(static s => s.fireball);
                // The clip plays out; a parting or the foe's fall meanwhile ends the attack at once.
                var until = Time.timeAsDouble + h;
                do
                    yield return null;
                while (Time.timeAsDouble < until - 1e-9 && touch == contact_touch && Alive(foe) && !foe.dead);
            }
        }
    }

    /// <summary>Standing attack: launch a projectile or strike with the long arms, every attack_dur.</summary>
    private IEnumerator IEMeleAttack()
    {
        var w = 0.7f / anim_speed;
        var waitW = new WaitForSeconds(w);
        var target = NearestFoe();
        while (true)
        {
            var c = attack_dur - w - (is_long_hand ? 0.5f : 0f);
            var retarget = false;
            while (c > 0f)
            {
                if (target is null || !Alive(target))
                    yield break;
                if (target.dead)
                {
                    target = NearestFoe();
                    retarget = true;
                    break;
                }
                c -= Time.deltaTime;
                Face(target.transform.position);
                yield return null;
            }
            if (retarget)
                continue;
            if (dead || Foes is not { Count: > 0 })
            {
                attacking = false;
                yield break;
            }
            if (target is null || !Alive(target) || target.dead)
            {
                // Only reached when attack_dur leaves no countdown: pick again, and give the frame back.
                target = NearestFoe();
                if (target is null)
                    yield break;
                yield return null;
                continue;
            }
            PlayAttackClip();
            yield return waitW;
            if (dead || Foes is not { Count: > 0 })
            {
                attacking = false;
                yield break;
            }
            if (is_long_hand)
            {
                Sounds.Shot(static s => s.grab_back);
                on_mele_attack_target?.Invoke(target.transform);
                var held = target;
                yield return s_wait02;
                if (Alive(held))
                    held.TakeDamage(damage, false);
                yield return s_wait05;
                if (Alive(target))
                    Face(target.transform.position);
            }
            else
            {
                Sounds.Shot(static s => s.bowing);
                if (throw_objects_queue.Count > 0)
                {
                    var arrow = throw_objects_queue.Dequeue();
                    throw_objects_queue.Enqueue(arrow);
                    arrow.SetMove(IsPlayerSide, (throw_position ?? transform).position, target.transform.position, damage, throw_speed);
                }
                Face(target.transform.position);
            }
        }
    }
}
