using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tweens;

/// <summary>Any float, read through a getter and written through a setter.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _endOrOffset;
    private float _from;
    private float _to;

    internal FloatTween(TweenSystem system, object? target, Func<float> get, Action<float> set, float to, float duration)
        : base(system, target, duration)
    {
        _get = get;
        _set = set;
        _endOrOffset = to;
    }

    private protected override void Capture()
    {
        _from = _get();
        _to = relative ? _from + _endOrOffset : _endOrOffset;
    }

    private protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);

    private protected override float Distance() => MathF.Abs(_to - _from);
}

/// <summary>Any 2D vector, read through a getter and written through a setter.</summary>
public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _endOrOffset;
    private Vector2 _from;
    private Vector2 _to;

    internal Vector2Tween(TweenSystem system, object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
        : base(system, target, duration)
    {
        _get = get;
        _set = set;
        _endOrOffset = to;
    }

    private protected override void Capture()
    {
        _from = _get();
        _to = relative ? _from + _endOrOffset : _endOrOffset;
    }

    private protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);

    private protected override float Distance() => Vector2.Distance(_from, _to);
}

/// <summary>Any 3D vector, read through a getter and written through a setter.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _endOrOffset;
    private Vector3 _from;
    private Vector3 _to;

    internal Vector3Tween(TweenSystem system, object? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
        : base(system, target, duration)
    {
        _get = get;
        _set = set;
        _endOrOffset = to;
    }

    private protected override void Capture()
    {
        _from = _get();
        _to = relative ? _from + _endOrOffset : _endOrOffset;
    }

    private protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);

    private protected override float Distance() => Vector3.Distance(_from, _to);
}

/// <summary>A colour (all four components), read through a getter and written through a setter.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _endOrOffset;
    private Vector4 _from;
    private Vector4 _to;

    internal ColorTween(TweenSystem system, object? target, Func<Color> get, Action<Color> set, Color to, float duration)
        : base(system, target, duration)
    {
        _get = get;
        _set = set;
        _endOrOffset = to;
    }

    private protected override void Capture()
    {
        _from = ToVector(_get());
        _to = relative ? _from + ToVector(_endOrOffset) : ToVector(_endOrOffset);
    }

    // Unclamped, like the other tweens; an overshooting ease may leave [0, 1] for a moment.
    private protected override void Apply(float eased)
    {
        var v = _from + (_to - _from) * eased;
        _set(new Color(v.X, v.Y, v.Z, v.W));
    }

    private protected override float Distance() => Vector4.Distance(_from, _to);

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
