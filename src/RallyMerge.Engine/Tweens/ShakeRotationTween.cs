using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>
/// Shakes a transform's local rotation about where it started and comes back to it. The shake passes through
/// <c>vibrato</c> turning points per second; each swings roughly opposite to the last, off by up to
/// <c>randomness</c> degrees, with an euler offset of up to <c>strength</c> on each axis, shrinking towards
/// the end when it fades out. The turning points are drawn from the world's random numbers when the shake starts.
/// </summary>
public sealed class ShakeRotationTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Quaternion _from;

    // Euler offsets in degrees at evenly spaced turning points; the first and the last are zero.
    private Vector3[] _points = [];

    internal ShakeRotationTween(TweenSystem system, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(system, transform, duration)
    {
        _transform = transform;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
    }

    private protected override void Capture()
    {
        _from = _transform.localRotation;
        var random = system.World.random;
        var segments = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _points = new Vector3[segments + 1];
        var dir = random.onUnitSphere;
        for (var i = 1; i < segments; i++)
        {
            if (i > 1)
            {
                // Swing back the other way, turned off line by a random angle about a random axis.
                var angle = random.Range(-_randomness, _randomness) * MathX.Deg2Rad;
                dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(random.onUnitSphere, angle));
            }
            var amplitude = _fadeOut ? (float)(segments - i) / segments : 1f;
            _points[i] = dir * _strength * amplitude;
        }
    }

    private protected override void Apply(float eased)
    {
        var f = Math.Clamp(eased, 0f, 1f) * (_points.Length - 1);
        var i = Math.Min((int)f, _points.Length - 2);
        var offset = Vector3.Lerp(_points[i], _points[i + 1], f - i);
        _transform.localRotation = _from * MathX.Euler(offset);
    }
}
