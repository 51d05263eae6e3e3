using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Combat;

/// <summary>
/// The long-arm rig: stretches two arms (long part scaled on local y and shifted on local z, hand shifted
/// on local z) towards a target and pulls them back. It only animates; the unit deals the damage.
/// </summary>
public class LongHand : Behaviour
{
    public Transform? left_hand, right_hand;
    public Transform? left_long, right_long;
    public float left_duration = 0.25f, right_duration = 0.25f;
    private Vector3 left_hand_pos, right_hand_pos;
    private Vector3 left_long_pos, right_long_pos;
    private Vector3 left_long_size, right_long_size;

    // A punch: fast out and settling on the target; the pull-back holds a moment on the hit, then zips home.
    private const Ease StretchEase = Ease.OutCubic;
    private const Ease RetractEase = Ease.InOutQuad;

    // Channels: left long scale y, left long z, left hand z, then the same on the right.
    private readonly Timeline[] _ch = new Timeline[6];
    private double _retractAt = double.MaxValue;
    private float _leftDelay, _rightDelay;

    /// <summary>Strikes made, and how many the left arm led: for the tests of the lead's draw.</summary>
    public int strikes, leftLeads;

    protected override void Awake()
    {
        if (left_long is not null)
            left_long_size = left_long.localScale;
        if (right_long is not null)
            right_long_size = right_long.localScale;
        var ally = GetComponentInParent<Ally>();
        if (ally is not null)
        {
            ally.on_mele_attack_target = DoLongHand;
            ally.ondead = OnDead;
        }
        else if (GetComponentInParent<Enemy>() is { } enemy)
        {
            enemy.on_mele_attack_target = DoLongHand;
            enemy.ondead = OnDead;
        }
        left_hand_pos = left_hand?.localPosition ?? Vector3.Zero;
        right_hand_pos = right_hand?.localPosition ?? Vector3.Zero;
        left_long_pos = left_long?.localPosition ?? Vector3.Zero;
        right_long_pos = right_long?.localPosition ?? Vector3.Zero;
    }

    private void DoLongHand(Transform target)
    {
        var d = Vector3.Distance(target.position, transform.position) + 4f;
        float left = 0.1f, right = 0f;
        if (World.random.Range(0, 2) == 0)
            (left, right) = (0f, 0.1f);
        strikes++;
        if (left < right)
            leftLeads++;
        var now = Time.timeAsDouble;
        // Each new stretch starts from the present pose and replaces what was running.
        Go(0, Cur(0), d * left_long_size.Y, left_duration, left, now, StretchEase);
        Go(1, Cur(1), left_long_pos.Z - d * 0.5f, left_duration, left, now, StretchEase);
        Go(2, Cur(2), left_hand_pos.Z - d + 0.5f, left_duration, left, now, StretchEase);
        Go(3, Cur(3), d * right_long_size.Y, right_duration, right, now, StretchEase);
        Go(4, Cur(4), right_long_pos.Z - d * 0.5f, right_duration, right, now, StretchEase);
        Go(5, Cur(5), right_hand_pos.Z - d + 0.5f, right_duration, right, now, StretchEase);
        _leftDelay = left * 0.5f;
        _rightDelay = right * 0.5f;
        _retractAt = now + left_duration + 0.1f;
    }

    private void Retract(float leftDelay, float rightDelay, double now)
    {
        Go(0, Cur(0), left_long_size.Y, left_duration, leftDelay, now, RetractEase);
        Go(1, Cur(1), left_long_pos.Z, left_duration, leftDelay, now, RetractEase);
        Go(2, Cur(2), left_hand_pos.Z, left_duration, leftDelay, now, RetractEase);
        Go(3, Cur(3), right_long_size.Y, right_duration, rightDelay, now, RetractEase);
        Go(4, Cur(4), right_long_pos.Z, right_duration, rightDelay, now, RetractEase);
        Go(5, Cur(5), right_hand_pos.Z, right_duration, rightDelay, now, RetractEase);
    }

    private void OnDead()
    {
        _retractAt = double.MaxValue;
        Retract(0f, 0f, Time.timeAsDouble);
    }

    private void Go(int i, float from, float to, float duration, float delay, double now, Ease ease)
    {
        _ch[i].Start(from, to, duration, now, delay, ease);
        _started[i] = false;
    }

    private Transform? Part(int i) => i switch { 0 or 1 => left_long, 2 => left_hand, 3 or 4 => right_long, _ => right_hand };

    private float Cur(int i)
    {
        var p = Part(i);
        if (p is null)
            return 0f;
        return i is 0 or 3 ? p.localScale.Y : p.localPosition.Z;
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        if (now >= _retractAt - 1e-9)
        {
            _retractAt = double.MaxValue;
            Retract(_leftDelay, _rightDelay, now);
        }
        for (var i = 0; i < _ch.Length; i++)
        {
            if (!_ch[i].running || !_ch[i].Begun(now) || Part(i) is not { } p)
                continue;
            // A delayed channel starts from the pose it finds when its delay ends.
            if (!_started[i])
            {
                _started[i] = true;
                _ch[i].from = Cur(i);
            }
            var v = _ch[i].Sample(now);
            if (!_ch[i].running)
                _started[i] = false;
            if (i is 0 or 3)
                p.localScale = new Vector3(p.localScale.X, v, p.localScale.Z);
            else
                p.localPosition = new Vector3(p.localPosition.X, p.localPosition.Y, v);
        }
    }

    private readonly bool[] _started = new bool[6];
}
