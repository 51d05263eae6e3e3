using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>
/// Moves a transform's world position from where it is through waypoints, along straight segments, at an
/// even pace over the whole length. Speed-based timing counts world units per second along the path.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;

    // The start followed by the waypoints, and the path length up to each of them.
    private Vector3[] _points = [];
    private float[] _lengths = [];
    private int _segment;

    internal PathTween(TweenSystem system, Transform transform, ReadOnlySpan<Vector3> waypoints, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _waypoints = waypoints.ToArray();
    }

    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    private protected override void Capture()
    {
        var start = _transform.position;
        _points = new Vector3[_waypoints.Length + 1];
        _lengths = new float[_points.Length];
        _points[0] = start;
        for (var i = 0; i < _waypoints.Length; i++)
        {
            _points[i + 1] = relative ? start + _waypoints[i] : _waypoints[i];
            _lengths[i + 1] = _lengths[i] + Vector3.Distance(_points[i], _points[i + 1]);
        }
        _segment = 0;
    }

    private protected override void Apply(float eased)
    {
        if (_points.Length == 1)
        {
            _transform.position = _points[0];
            return;
        }
        if (eased >= 1f)
        {
            _transform.position = _points[^1];
            return;
        }
        var d = eased * Length;
        // Steps go forwards (or backwards on a yoyo) a little at a time: walk from the last segment.
        var last = _points.Length - 2;
        while (_segment < last && d > _lengths[_segment + 1])
            _segment++;
        while (_segment > 0 && d < _lengths[_segment])
            _segment--;
        var a = _lengths[_segment];
        var span = _lengths[_segment + 1] - a;
        var u = span > 1e-9f ? (d - a) / span : 1f;
        _transform.position = _points[_segment] + (_points[_segment + 1] - _points[_segment]) * u;
    }

    private protected override float Distance() => Length;
}
