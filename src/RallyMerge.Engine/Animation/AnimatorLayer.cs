namespace RallyMerge.Engine.Animation;

/// <summary>
/// A layer of an animator: its states (clips by name), the state playing and how far it is. Layer 0
/// always counts at full weight; each higher layer overrides the layers below by its weight for the
/// properties its clip moves.
/// </summary>
public sealed class AnimatorLayer
{
    // Shared between a layer and its copies until one of them adds a state: clips are assets, and
    // every copy of a unit plays the same ones.
    private Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private bool _statesShared;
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

    /// <summary>The clips by state name; read only (add through <see cref="SetState"/>).</summary>
    internal Dictionary<string, AnimationClip> states => _states;

    public IEnumerable<string> stateNames => _states.Keys;

    public bool HasState(string state) => _states.ContainsKey(state);

    internal void SetState(AnimationClip clip)
    {
        if (_statesShared)
        {
            _states = new Dictionary<string, AnimationClip>(_states, StringComparer.Ordinal);
            _statesShared = false;
        }
        _states[clip.name] = clip;
    }

    internal AnimatorLayer Copy()
    {
        _statesShared = true;
        return new AnimatorLayer(name, _weight)
        {
            current = current,
            time = time,
            justStarted = justStarted,
            _states = _states,
            _statesShared = true,
        };
    }
}

/// <summary>A snapshot of a layer's state: its name, clip length and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
{
    public bool IsName(string state) => name == state;

    /// <summary>A one-shot that has reached its end (it holds its last pose).</summary>
    public bool isFinished => !loop && normalizedTime >= 1f;
}
