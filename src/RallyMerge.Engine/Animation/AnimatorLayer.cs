namespace RallyMerge.Engine.Animation;

/// <summary>
/// A layer of an animator: its states (clips by name), the state playing and how far it is. Layer 0
/// always counts at full weight; each higher layer overrides the layers below by its weight for the
/// properties its clip moves.
/// </summary>
public sealed class AnimatorLayer
{
    internal readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    internal AnimationClip? current;
    internal double time;
    internal bool justStarted;
    private float _weight;

    internal AnimatorLayer(string name, float weight)
    {
        this.name = name;
        this.weight = weight;
    }

    public string name { get; }

    /// <summary>0 to 1.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IEnumerable<string> stateNames => states.Keys;

    public bool HasState(string state) => states.ContainsKey(state);

    internal AnimatorLayer Copy()
    {
        var c = new AnimatorLayer(name, _weight)
        {
            current = current,
            time = time,
            justStarted = justStarted,
        };
        foreach (var kv in states)
            c.states[kv.Key] = kv.Value;
        return c;
    }
}

/// <summary>A snapshot of a layer's state: its name, clip length and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
{
    public bool IsName(string state) => name == state;

    /// <summary>A one-shot that has reached its end (it holds its last pose).</summary>
    public bool isFinished => !loop && normalizedTime >= 1f;
}
