using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A decoration that pops up beside a unit that is hit: it shakes for 1 s while it grows to its size in
/// 0.3 s, then from 1 s shrinks away over 1 s and switches itself off.
/// </summary>
public class CombatFx : Behaviour
{
    private Timeline _grow, _shrink;
    private double _shakeFrom;
    private Vector3 _shakeAxis;
    private float _size;

    /// <summary>Shows the decoration at a local point with a final size.</summary>
    public void Pop(Vector3 localPosition, float size)
    {
        var now = Time.timeAsDouble;
        gameObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        transform.localPosition = localPosition;
        _size = size;
        _grow.Start(0f, size, 0.3f, now);
        _shrink.Start(size, 0f, 1f, now, delay: 1f);
        _shakeFrom = now;
        _shakeAxis = Vector3.Normalize(World.random.onUnitSphere + new Vector3(0f, 0f, 0.01f));
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        var t = (float)(now - _shakeFrom);
        if (t < 1f)
        {
            // 20 swings of up to 30 degrees about a drawn axis, fading out.
            var angle = 30f * (1f - t) * MathF.Sin(t * 20f * MathF.Tau);
            transform.localRotation = Quaternion.CreateFromAxisAngle(_shakeAxis, angle * MathF.PI / 180f);
        }
        else
        {
            transform.localRotation = Quaternion.Identity;
        }
        float s;
        if (_shrink.Begun(now))
        {
            s = _shrink.Sample(now);
            if (!_shrink.running)
            {
                transform.localScale = Vector3.Zero;
                gameObject.SetActive(false);
                return;
            }
        }
        else
        {
            s = _grow.running ? _grow.Sample(now) : _size;
        }
        transform.localScale = new Vector3(s);
    }

    /// <summary>Draws an inactive decoration (at most 101 draws) and pops it; false when all were busy.</summary>
    public static bool PopOne(List<GameObject> fxs, Behaviour owner)
    {
        if (fxs.Count == 0)
            return false;
        var random = owner.World.random;
        GameObject pick = fxs[random.Range(0, fxs.Count)];
        for (var i = 1; i < 101 && pick.activeSelf; i++)
            pick = fxs[random.Range(0, fxs.Count)];
        if (pick.activeSelf)
            return false;
        var fx = pick.GetComponent<CombatFx>() ?? pick.AddComponent<CombatFx>();
        fx.Pop(random.onUnitSphere, random.Range(1.2f, 1.5f));
        return true;
    }
}
