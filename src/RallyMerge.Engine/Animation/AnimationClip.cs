using System.Numerics;

namespace RallyMerge.Engine.Animation;

/// <summary>What a track moves on its part, always as an offset from the part's rest pose.</summary>
public enum AnimatedProperty
{
    /// <summary>Added to the rest local position.</summary>
    Position,

    /// <summary>Euler angles in degrees (order Z, X, Y) turned on top of the rest local rotation.</summary>
    Rotation,

    /// <summary>Multiplies the rest local scale axis by axis; (1, 1, 1) is the rest.</summary>
    Scale,

    /// <summary>Multiplies the rest opacity of the part's interface graphic (x only); 1 is the rest.</summary>
    Alpha,
}

public enum CurveInterpolation
{
    Linear,

    /// <summary>Eases in and out of every key (zero slope at the keys).</summary>
    Smooth,

    /// <summary>Holds each key until the next.</summary>
    Constant,
}

/// <summary>One key of a track: a time in seconds from the clip's start and a value.</summary>
public readonly record struct Keyframe(float time, Vector3 value);

/// <summary>The keys of one property of one part, named by its path under the animator ("body/head").</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, CurveInterpolation interpolation, IEnumerable<Keyframe> keys)
    {
        this.path = path;
        this.property = property;
        this.interpolation = interpolation;
        _keys = keys.Where(k => float.IsFinite(k.time) && float.IsFinite(k.value.X) && float.IsFinite(k.value.Y) && float.IsFinite(k.value.Z))
            .OrderBy(k => k.time)
            .ToArray();
    }

    public string path { get; }

    public AnimatedProperty property { get; }

    public CurveInterpolation interpolation { get; }

    public IReadOnlyList<Keyframe> keys => _keys;

    /// <summary>The neutral value of the property (what a part shows when no key moves it).</summary>
    public Vector3 neutral => property is AnimatedProperty.Scale or AnimatedProperty.Alpha ? Vector3.One : Vector3.Zero;

    /// <summary>The value at <paramref name="t"/> seconds; before the first key and after the last, those keys hold.</summary>
    public Vector3 Sample(float t)
    {
        var n = _keys.Length;
        if (n == 0)
            return neutral;
        if (t <= _keys[0].time)
            return _keys[0].value;
        if (t >= _keys[n - 1].time)
            return _keys[n - 1].value;
        // Clips hold a handful of keys: a linear scan beats a search here.
        var i = 1;
        while (_keys[i].time < t)
            i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.time - a.time;
        var u = span <= 0f ? 1f : (t - a.time) / span;
        u = interpolation switch
        {
            CurveInterpolation.Smooth => u * u * (3f - 2f * u),
            CurveInterpolation.Constant => u >= 1f ? 1f : 0f,
            _ => u,
        };
        return Vector3.Lerp(a.value, b.value, u);
    }
}

/// <summary>
/// A procedural clip: keyframed offsets of named parts over <see cref="length"/> seconds. A looping
/// clip wraps; a one-shot clip holds its last pose once it has run out. Clips are shared, read-only
/// assets once built.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        // A clip without a length is a pose: it samples its start and counts as finished at once.
        this.length = float.IsFinite(length) && length > 0f ? length : 0f;
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public bool loop { get; }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    internal List<AnimationTrack> trackList => _tracks;

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Position(string path, CurveInterpolation interpolation, params (float time, Vector3 value)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Position, interpolation, keys.Select(k => new Keyframe(k.time, k.value))));

    public AnimationClip Rotation(string path, CurveInterpolation interpolation, params (float time, Vector3 euler)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Rotation, interpolation, keys.Select(k => new Keyframe(k.time, k.euler))));

    public AnimationClip Scale(string path, CurveInterpolation interpolation, params (float time, Vector3 value)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Scale, interpolation, keys.Select(k => new Keyframe(k.time, k.value))));

    public AnimationClip Alpha(string path, CurveInterpolation interpolation, params (float time, float alpha)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.Alpha, interpolation, keys.Select(k => new Keyframe(k.time, new Vector3(k.alpha, 0f, 0f)))));

    /// <summary>The clip-local time to sample after <paramref name="seconds"/> of play.</summary>
    public float LocalTime(double seconds)
    {
        if (length <= 0f || seconds <= 0)
            return 0f;
        if (!loop)
            return seconds >= length ? length : (float)seconds;
        return (float)(seconds % length);
    }

    public override string ToString() => $"AnimationClip({name} {length}s{(loop ? " loop" : "")})";
}
