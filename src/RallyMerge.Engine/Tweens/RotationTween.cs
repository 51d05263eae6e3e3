using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>
/// Rotation or local rotation of a transform. <see cref="RotateMode.Shortest"/> turns the shortest way from
/// the start (a spherical interpolation of quaternions); <see cref="RotateMode.EulerAngles"/> runs each
/// euler angle on its own, for turns of more than 360 degrees. Speed-based timing counts degrees per second.
/// </summary>
public sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly RotateMode _mode;
    private readonly Vector3 _eulerEndOrOffset;
    private readonly Quaternion? _endRotation;
    private Quaternion _fromQ;
    private Quaternion _toQ;
    private Vector3 _fromEuler;
    private Vector3 _toEuler;

    internal RotationTween(TweenSystem system, Transform transform, bool local, Vector3 euler, RotateMode mode, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _local = local;
        _mode = mode;
        _eulerEndOrOffset = euler;
    }

    internal RotationTween(TweenSystem system, Transform transform, bool local, Quaternion to, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _local = local;
        _mode = RotateMode.Shortest;
        _endRotation = Quaternion.Normalize(to);
    }

    private protected override void Capture()
    {
        _fromQ = _local ? _transform.localRotation : _transform.rotation;
        if (_mode == RotateMode.EulerAngles)
        {
            _fromEuler = MathX.ToEuler(_fromQ);
            _toEuler = relative ? _fromEuler + _eulerEndOrOffset : _eulerEndOrOffset;
            return;
        }
        if (_endRotation is { } q)
            _toQ = relative ? _fromQ * q : q;
        else
            _toQ = relative ? _fromQ * MathX.Euler(_eulerEndOrOffset) : MathX.Euler(_eulerEndOrOffset);
        // q and -q are the same orientation; pick the one less than half a turn away.
        if (Quaternion.Dot(_fromQ, _toQ) < 0f)
            _toQ = -_toQ;
    }

    private protected override void Apply(float eased)
    {
        var q = _mode == RotateMode.EulerAngles
            ? MathX.Euler(_fromEuler + (_toEuler - _fromEuler) * eased)
            : Slerp(_fromQ, _toQ, eased);
        if (_local)
            _transform.localRotation = q;
        else
            _transform.rotation = q;
    }

    private protected override float Distance() => _mode == RotateMode.EulerAngles
        ? Vector3.Distance(_fromEuler, _toEuler)
        : AngleBetween(_fromQ, _toQ);

    /// <summary>Angle in degrees of the turn from one orientation to another.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    // Spherical interpolation that keeps going past 0 and 1 for overshooting eases; a and b are on the same side.
    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot > 0.9995f)
            return Quaternion.Normalize(a + (b - a) * t);
        var theta = MathF.Acos(dot);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb,
            a.Y * wa + b.Y * wb,
            a.Z * wa + b.Z * wb,
            a.W * wa + b.W * wb));
    }
}
