using System.Numerics;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.Tweens;

/// <summary>How a tweened value type is offset, blended and measured.</summary>
public interface IBlend<T>
{
    static abstract T Add(T a, T b);

    /// <summary>Unclamped: an overshooting ease may pass either end for a moment.</summary>
    static abstract T Lerp(T from, T to, float t);

    static abstract float Distance(T a, T b);
}

/// <summary>A value read through a getter and written through a setter, blended by <typeparamref name="TBlend"/>.</summary>
public abstract class ValueTween<T, TBlend> : Tween where TBlend : IBlend<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _endOrOffset;
    private T _from = default!;
    private T _to = default!;

    private protected ValueTween(TweenSystem system, object? target, Func<T> get, Action<T> set, T to, float duration)
        : base(system, target, duration)
    {
        _get = get;
        _set = set;
        _endOrOffset = to;
    }

    private protected override void Capture()
    {
        _from = _get();
        _to = relative ? TBlend.Add(_from, _endOrOffset) : _endOrOffset;
    }

    private protected override void Apply(float eased) => _set(TBlend.Lerp(_from, _to, eased));

    private protected override float Distance() => TBlend.Distance(_from, _to);
}

public readonly struct FloatBlend : IBlend<float>
{
    public static float Add(float a, float b) => a + b;

    public static float Lerp(float from, float to, float t) => from + (to - from) * t;

    public static float Distance(float a, float b) => MathF.Abs(b - a);
}

public readonly struct Vector2Blend : IBlend<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

public readonly struct Vector3Blend : IBlend<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

/// <summary>All four components alike.</summary>
public readonly struct ColorBlend : IBlend<Color>
{
    public static Color Add(Color a, Color b) => FromVector(ToVector(a) + ToVector(b));

    public static Color Lerp(Color from, Color to, float t)
    {
        var f = ToVector(from);
        return FromVector(f + (ToVector(to) - f) * t);
    }

    public static float Distance(Color a, Color b) => Vector4.Distance(ToVector(a), ToVector(b));

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static Color FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>Any float, read through a getter and written through a setter.</summary>
public sealed class FloatTween : ValueTween<float, FloatBlend>
{
    internal FloatTween(TweenSystem system, object? target, Func<float> get, Action<float> set, float to, float duration)
        : base(system, target, get, set, to, duration)
    {
    }
}

/// <summary>Any 2D vector, read through a getter and written through a setter.</summary>
public sealed class Vector2Tween : ValueTween<Vector2, Vector2Blend>
{
    internal Vector2Tween(TweenSystem system, object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
        : base(system, target, get, set, to, duration)
    {
    }
}

/// <summary>Any 3D vector, read through a getter and written through a setter.</summary>
public sealed class Vector3Tween : ValueTween<Vector3, Vector3Blend>
{
    internal Vector3Tween(TweenSystem system, object? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
        : base(system, target, get, set, to, duration)
    {
    }
}

/// <summary>A colour (all four components), read through a getter and written through a setter.</summary>
public sealed class ColorTween : ValueTween<Color, ColorBlend>
{
    internal ColorTween(TweenSystem system, object? target, Func<Color> get, Action<Color> set, Color to, float duration)
        : base(system, target, get, set, to, duration)
    {
    }
}
