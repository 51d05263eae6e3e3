using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>
/// Moves a transform's world position to an end point in hops: the straight line from start to end, raised
/// by a parabola of the given height in each hop. The ease shapes the whole flight; each hop peaks halfway.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _endOrOffset;
    private readonly float _height;
    private readonly int _hops;
    private Vector3 _from;
    private Vector3 _to;

    internal JumpTween(TweenSystem system, Transform transform, Vector3 to, float height, int hops, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _endOrOffset = to;
        _height = height;
        _hops = Math.Max(1, hops);
    }

    private protected override void Capture()
    {
        _from = _transform.position;
        _to = relative ? _from + _endOrOffset : _endOrOffset;
    }

    private protected override void Apply(float eased)
    {
        var p = _from + (_to - _from) * eased;
        if (eased > 0f && eased < 1f)
        {
            var hop = eased * _hops;
            var u = hop - MathF.Floor(hop);
            p.Y += _height * 4f * u * (1f - u);
        }
        _transform.position = p;
    }

    private protected override float Distance() => Vector3.Distance(_from, _to);
}
