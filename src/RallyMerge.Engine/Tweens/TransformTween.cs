/*
 * Drives one property of a transform, picked by channel, between two endpoints. Capture reads the
 * current value through Read and fixes both endpoints; Apply interpolates between them and writes
 * the result back, and Distance measures the gap. Capture has to run before the other two, because
 * until then both endpoints are zero.
 */
using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>Which property of a transform a <see cref="TransformTween"/> drives.</summary>
public enum TransformChannel
{
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
}

/// <summary>
/// Position, local position or scale of a transform, whole or one axis. A one-axis tween writes only its
/// own axis, so tweens of two different axes of one transform run side by side.
/// </summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    /// <summary>
    /// An absolute end value, or an offset when the tween is relative; kept apart from _to so that
    /// each Capture can work out the end from the value it finds.
    /// </summary>
    private readonly Vector3 _endOrOffset;
    private Vector3 _from;
    private Vector3 _to;

    internal TransformTween(TweenSystem system, Transform transform, TransformChannel channel, Vector3 to, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _channel = channel;
        _endOrOffset = to;
    }

    public TransformChannel channel => _channel;

    private protected override void Capture()
    {
        _from = Read();
        // A relative scale adds rather than multiplies: from 2 with an offset of 0.5 it ends at
        // 2.5.
        _to = relative ? _from + _endOrOffset : _endOrOffset;
    }

    private protected override void Apply(float eased)
    {
        // Not clamped, so an overshooting ease carries the value past its end: 0 to 10 at 1.1
        // gives 11.
        var v = _from + (_to - _from) * eased;
        var t = _transform;
        switch (_channel)
        {
            case TransformChannel.Position:
                t.position = v;
                break;
            case TransformChannel.LocalPosition:
                t.localPosition = v;
                break;
            case TransformChannel.LocalX:
                t.localPosition = t.localPosition with { X = v.X };
                break;
            case TransformChannel.LocalY:
                // The scalar sits in v.X whatever the axis: from 2 to 6 at 0.25, v.X is 3 and
                // becomes the new Y. X and Z are re-read now, which keeps what other tweens wrote
                // to them.
                t.localPosition = t.localPosition with { Y = v.X };
                break;
            case TransformChannel.LocalZ:
                t.localPosition = t.localPosition with { Z = v.X };
                break;
            case TransformChannel.Scale:
                t.localScale = v;
                break;
            case TransformChannel.ScaleX:
                t.localScale = t.localScale with { X = v.X };
                break;
            case TransformChannel.ScaleY:
                t.localScale = t.localScale with { Y = v.X };
                break;
            case TransformChannel.ScaleZ:
                t.localScale = t.localScale with { Z = v.X };
                break;
        }
    }

    /// <summary>
    /// With one axis the unused components must be zero at both ends, which makes this the absolute
    /// difference: 2 to 6 gives 4.
    /// </summary>
    private protected override float Distance() => Vector3.Distance(_from, _to);

    // One-axis channels keep their value in X.
    private Vector3 Read()
    {
        var t = _transform;
        // The last arm serves ScaleZ and any unlisted value, so a new channel needs an arm here
        // and a case in Apply, which otherwise writes nothing.
        return _channel switch
        {
            TransformChannel.Position => t.position,
            TransformChannel.LocalPosition => t.localPosition,
            TransformChannel.LocalX => new Vector3(t.localPosition.X, 0f, 0f),
            TransformChannel.LocalY => new Vector3(t.localPosition.Y, 0f, 0f),
            TransformChannel.LocalZ => new Vector3(t.localPosition.Z, 0f, 0f),
            TransformChannel.Scale => t.localScale,
            TransformChannel.ScaleX => new Vector3(t.localScale.X, 0f, 0f),
            TransformChannel.ScaleY => new Vector3(t.localScale.Y, 0f, 0f),
            _ => new Vector3(t.localScale.Z, 0f, 0f),
        };
    }
}
