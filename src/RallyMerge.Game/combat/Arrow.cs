using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Combat;

/// <summary>
/// One reusable projectile: flies to where its target stood at the launch, in a hop or (from high up)
/// straight, and hurts the first living unit of the other side it touches.
/// </summary>
public class Arrow : Behaviour
{
    private int damage;
    private bool allyteam;
    private bool trigger_target;
    public Transform? body;
    public ParticleBurst? smoke;

    private Vector3 _from, _to;
    private float _hop;
    private Timeline _flight, _shrink, _spin;
    private Quaternion _spinFrom, _spinTo;

    /// <summary>Height of the hop for a flight of <paramref name="d"/> units.</summary>
    public static float HopHeight(float d) => d >= 10f ? 2f : d >= 8f ? 1.5f : d >= 6f ? 0.7f : 0.3f;

    /// <summary>Duration of a hop for a flight of <paramref name="d"/> units.</summary>
    public static float HopTime(float d) => d <= 6f ? 0.3f : d <= 8f ? 0.5f : 1f;

    /// <summary>Above this height a projectile flies straight at its speed.</summary>
    public const float StraightAbove = 4.5f;

    public bool flying => _flight.running;
    public float flightDuration => _flight.duration;
    public float hopHeight => _hop;

    protected override void OnEnable()
    {
        if (smoke is not null)
        {
            smoke.Clear();
            smoke.Play();
        }
        if (body is not null && body.gameObject.name == "rotate")
        {
            // Spin over 3 s towards a far-turned orientation, the shortest way there.
            _spinFrom = body.rotation;
            _spinTo = MathX.Euler(World.random.onUnitSphere * 1440f);
            _spin.Start(0f, 1f, 3f, Time.timeAsDouble);
        }
    }

    public void SetMove(bool allyteam, Vector3 startpos, Vector3 target, int damage, float throw_speed)
    {
        this.allyteam = allyteam;
        this.damage = damage;
        trigger_target = false;
        gameObject.SetActive(true);
        transform.position = startpos;
        var y = MathF.Atan2(target.X - startpos.X, target.Z - startpos.Z) * 57.29578f;
        transform.eulerAngles = new Vector3(0f, y, 0f);
        _shrink.running = false;
        transform.localScale = Vector3.One;
        var d = Vector3.Distance(transform.position, target);
        _from = startpos;
        _to = target;
        var now = Time.timeAsDouble;
        if (transform.position.Y > StraightAbove)
        {
            _hop = 0f;
            _flight.Start(0f, 1f, throw_speed > 0f ? d / throw_speed : 0f, now, ease: Ease.Linear);
        }
        else
        {
            _hop = HopHeight(d);
            _flight.Start(0f, 1f, HopTime(d), now, ease: Ease.Linear);
        }
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        if (_spin.running && body is not null)
            body.rotation = Quaternion.Slerp(_spinFrom, _spinTo, _spin.Sample(now));
        if (_flight.running)
        {
            var u = _flight.Sample(now);
            // One parabolic hop above the straight line, peaking halfway.
            transform.position = Vector3.Lerp(_from, _to, u) + new Vector3(0f, _hop * 4f * u * (1f - u), 0f);
            if (!_flight.running)
                gameObject.SetActive(false);
        }
        else if (_shrink.running)
        {
            transform.localScale = new Vector3(_shrink.Sample(now));
            if (!_shrink.running)
                gameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.collider);

    private void Touch(Collider other)
    {
        if (trigger_target)
            return;
        var go = other.attachedRigidbody?.gameObject ?? other.gameObject;
        Ally? ally = null;
        Enemy? enemy = null;
        if (allyteam)
        {
            if (go.tag != "enemy" || (enemy = go.GetComponent<Enemy>()) is null || enemy.dead)
                return;
        }
        else if (go.tag != "ally" || (ally = go.GetComponent<Ally>()) is null || ally.dead)
        {
            return;
        }
        trigger_target = true;
        _flight.running = false;
        _shrink.Start(transform.localScale.X, 0f, 0.2f, Time.timeAsDouble);
        var point = other.ClosestPoint(transform.position);
        if (enemy is not null)
            enemy.TakeDamageByArrow(damage, point);
        else
            ally!.TakeDamageByArrow(damage, point);
    }
}
