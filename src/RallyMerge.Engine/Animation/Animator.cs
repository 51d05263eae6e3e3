using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Engine.Animation;

/// <summary>
/// Plays procedural clips on the parts of its object. States are clips by name on layers; the first
/// state added to a layer is where that layer starts. Each frame, after Update, the animation system
/// advances the states by the game's frame time times <see cref="speed"/> and writes the parts:
/// rest pose plus the blended offsets of the layers. Rest poses are taken the first time a part is
/// animated. The animator owns only the properties its clips move; a disabled animator stops writing,
/// so the parts keep their last pose.
/// </summary>
public sealed class Animator : Behaviour, IStateHashed
{
    [CopiedOnCloned]
    private List<AnimatorLayer> _layers = [new AnimatorLayer("Base Layer", 1f)];
    [CopiedOnCloned]
    private Dictionary<string, PartBinding> _parts = new(StringComparer.Ordinal);
    [CopiedOnCloned]
    private HashSet<string> _warned = new(StringComparer.Ordinal);

    // What a frame walks, worked out once instead of per track and frame: the parts as an array, and for
    // each clip the part each of its tracks moves (null where the object has no such part).
    private PartBinding[]? _partArray;
    private Dictionary<AnimationClip, PartBinding?[]>? _trackParts;

    // Lean: the backend draws the object as one picture, so only the kept part is written each frame;
    // the others keep their values in their bindings until Settle writes them. Never copied.
    private bool _lean;
    private bool _stale;
    private Transform? _kept;
    // What the layers stood at in the last lean frame: the held-back parts are posed from it.
    private AnimationClip?[]? _posedClips;
    private double[]? _posedTimes;
    private float[]? _posedWeights;
    private int _posedLayers;

    /// <summary>Multiplies the frame time; 0 freezes, negative plays back towards the start.</summary>
    public float speed = 1f;

    public int layerCount => _layers.Count;

    public AnimatorLayer GetLayer(int index) => _layers[index];

    /// <summary>Adds a layer (weight 0 unless given) and returns its index.</summary>
    public int AddLayer(string name, float weight = 0f)
    {
        _layers.Add(new AnimatorLayer(name, weight));
        return _layers.Count - 1;
    }

    /// <summary>Adds a clip as the state of its name; the layer is created when missing.</summary>
    public Animator AddState(AnimationClip clip, int layer = 0)
    {
        while (layer >= _layers.Count)
            AddLayer($"Layer {_layers.Count}");
        var l = _layers[Math.Max(layer, 0)];
        l.SetState(clip);
        if (l.current is null)
            Enter(l, clip, 0f);
        foreach (var track in clip.tracks)
            Bind(track);
        return this;
    }

    public Animator AddStates(IEnumerable<AnimationClip?> clips, int layer = 0)
    {
        foreach (var c in clips)
            if (c is not null)
                AddState(c, layer);
        return this;
    }

    /// <summary>
    /// Plays a state. With no <paramref name="normalizedTime"/> a state already playing on its layer is
    /// left running (asking for the walk every frame keeps it smooth); with one, the state starts over
    /// from that point (0 is its start). Layer -1 picks the first layer that holds the state.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var l = FindLayer(state, layer);
        if (l is null)
            return;
        var clip = l.states[state];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.current == clip)
                return;
            normalizedTime = 0f;
        }
        if (float.IsNaN(normalizedTime))
            normalizedTime = 0f;
        Enter(l, clip, normalizedTime);
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer <= 0 || layer >= _layers.Count)
        {
            if (layer != 0)
                Warn($"layer {layer}", $"Animator on {gameObject.name}: no layer {layer}");
            return; // the base layer always counts fully
        }
        _layers[layer].weight = weight;
    }

    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layer > 0 && layer < _layers.Count ? _layers[layer].weight : 0f;

    /// <summary>The state playing on a layer, or null.</summary>
    public string? GetCurrentStateName(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer].current?.name : null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Count || _layers[layer].current is not { } clip)
            return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(clip.name, clip.length, NormalizedTime(_layers[layer]), clip.loop);
    }

    /// <summary>Time of the current state in lengths of its clip: 0.5 halfway, 2.25 a quarter into the third loop.</summary>
    public float GetNormalizedTime(int layer = 0) => GetCurrentAnimatorStateInfo(layer).normalizedTime;

    public bool IsPlaying(string state, int layer = 0) => GetCurrentStateName(layer) == state;

    /// <summary>Length in seconds of the clip of a state on any layer; 0 (and a log line) when there is none.</summary>
    public float GetClipLength(string state)
    {
        var clip = GetClip(state);
        if (clip is null)
        {
            Warn("length " + state, $"Animator on {gameObject.name}: no clip named {state}");
            return 0f;
        }
        return clip.length;
    }

    public AnimationClip? GetClip(string state)
    {
        foreach (var l in _layers)
            if (l.states.TryGetValue(state, out var c))
                return c;
        return null;
    }

    public bool HasState(string state) => GetClip(state) is not null;

    /// <summary>True while the parts other than the kept one are not written each frame (see <see cref="Lean"/>).</summary>
    public bool lean => _lean;

    /// <summary>
    /// Stops writing the parts other than <paramref name="kept"/> each frame, for an object the backend
    /// draws as one picture. States, times and the pose each part should show go on exactly as before;
    /// the held-back parts are written by <see cref="Settle"/>, which the world calls before anything reads
    /// them as state (a copy, a state hash) and <see cref="Unlean"/> and disabling call too.
    /// </summary>
    public void Lean(Transform? kept)
    {
        _kept = kept;
        if (_lean || !isActiveAndEnabled)
            return;
        _lean = true;
        World.GetSystem<AnimationSystem>().leanCount++;
    }

    /// <summary>Writes every part every frame again, starting with the pose held back.</summary>
    public void Unlean()
    {
        if (!_lean)
            return;
        _lean = false;
        _kept = null;
        if (gameObjectField?.world?.FindSystem<AnimationSystem>() is { } system)
            system.leanCount--;
        Settle();
    }

    /// <summary>Writes the parts held back while lean with the pose of the last frame, as if they had been written then.</summary>
    public void Settle()
    {
        if (!_stale)
            return;
        _stale = false;
        if (_partArray is { } parts && _posedClips is not null)
            Pose(parts, _posedClips, _posedTimes, _posedWeights);
    }

    /// <summary>Takes the parts' present poses as their rest poses.</summary>
    public void Rebind()
    {
        Settle();
        foreach (var p in _parts.Values)
            p.hasRest = false;
    }

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        // A switched-off animator leaves its parts in the last pose, held back or not.
        Unlean();
        World.FindSystem<AnimationSystem>()?.Remove(this);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _lean = false;
        _stale = false;
        _kept = null;
        _posedClips = null;
        _posedTimes = null;
        _posedWeights = null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // Each copy plays on its own: own layers and timings, own part bindings (rest poses carried over).
        var layers = new List<AnimatorLayer>(_layers.Count);
        foreach (var l in _layers)
            layers.Add(l.Copy());
        _layers = layers;
        var parts = new Dictionary<string, PartBinding>(_parts.Count, StringComparer.Ordinal);
        foreach (var (path, part) in _parts)
            parts.Add(path, part.CopyUnbound());
        _parts = parts;
        _partArray = null;
        _trackParts = null;
        _warned = new HashSet<string>(StringComparer.Ordinal);
    }

    public void HashState(ref StateHash hash)
    {
        hash.Add(speed);
        foreach (var l in _layers)
        {
            hash.Add(l.current?.name);
            hash.Add(l.time);
            hash.Add(l.weight);
        }
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (before speed) and writes the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        var step = (double)deltaTime * speed;
        foreach (var l in _layers)
        {
            if (l.current is null)
                continue;
            if (l.justStarted)
                l.justStarted = false; // a state shows its first pose on the frame it starts
            else
                l.time = Math.Max(0.0, l.time + step);
        }
        var parts = _partArray ??= [.. _parts.Values];
        if (!_lean)
        {
            Pose(parts, null, null, null);
            return;
        }
        // Held back: only what the layers stood at is kept, and only the parts that cannot wait are posed.
        var count = _layers.Count;
        if (_posedClips is null || _posedClips.Length < count)
        {
            _posedClips = new AnimationClip?[count];
            _posedTimes = new double[count];
            _posedWeights = new float[count];
        }
        for (var i = 0; i < count; i++)
        {
            var l = _layers[i];
            _posedClips[i] = l.current;
            _posedTimes![i] = l.time;
            _posedWeights![i] = i == 0 ? 1f : l.weight;
        }
        _posedLayers = count;
        var waiting = 0;
        foreach (var p in parts)
        {
            p.now = !p.CanWait || ReferenceEquals(p.bound, _kept);
            if (!p.now)
                waiting++;
        }
        if (waiting > 0)
            _stale = true;
        PoseNow(parts);
    }

    /// <summary>Poses the parts from the layers as they stand, or as they stood when held back (<paramref name="clips"/> given).</summary>
    private void Pose(PartBinding[] parts, AnimationClip?[]? clips, double[]? times, float[]? weights)
    {
        foreach (var p in parts)
            p.Reset();
        var count = clips is null ? _layers.Count : _posedLayers;
        for (var i = 0; i < count; i++)
        {
            AnimationClip? clip;
            double time;
            float w;
            if (clips is null)
            {
                var l = _layers[i];
                (clip, time, w) = (l.current, l.time, i == 0 ? 1f : l.weight);
            }
            else
                (clip, time, w) = (clips[i], times![i], weights![i]);
            if (clip is null || w <= 0f)
                continue;
            var t = clip.LocalTime(time);
            var tracks = clip.trackList;
            var bound = TrackParts(clip);
            for (var k = 0; k < tracks.Count; k++)
                if (bound[k] is { } p)
                    p.Blend(tracks[k].property, tracks[k].Sample(t), w);
        }
        foreach (var p in parts)
            p.Apply(transform);
    }

    // The lean frame: only the parts marked now are blended and written.
    private void PoseNow(PartBinding[] parts)
    {
        foreach (var p in parts)
            if (p.now)
                p.Reset();
        for (var i = 0; i < _posedLayers; i++)
        {
            var clip = _posedClips![i];
            var w = _posedWeights![i];
            if (clip is null || w <= 0f)
                continue;
            var t = clip.LocalTime(_posedTimes![i]);
            var tracks = clip.trackList;
            var bound = TrackParts(clip);
            for (var k = 0; k < tracks.Count; k++)
                if (bound[k] is { now: true } p)
                    p.Blend(tracks[k].property, tracks[k].Sample(t), w);
        }
        foreach (var p in parts)
            if (p.now)
                p.Apply(transform);
    }

    /// <summary>
    /// Binds every state's clip to the parts now, so that no clip's first play later allocates (a
    /// fighter's fall or cheer in the middle of a fight).
    /// </summary>
    public void PrepareClips()
    {
        foreach (var l in _layers)
            foreach (var clip in l.states.Values)
                if (clip is not null)
                    TrackParts(clip);
    }

    private PartBinding?[] TrackParts(AnimationClip clip)
    {
        _trackParts ??= new Dictionary<AnimationClip, PartBinding?[]>(ReferenceEqualityComparer.Instance);
        if (_trackParts.TryGetValue(clip, out var bound))
            return bound;
        var tracks = clip.trackList;
        bound = new PartBinding?[tracks.Count];
        for (var k = 0; k < tracks.Count; k++)
            bound[k] = _parts.GetValueOrDefault(tracks[k].path);
        _trackParts[clip] = bound;
        return bound;
    }

    private AnimatorLayer? FindLayer(string state, int layer)
    {
        if (layer < 0)
        {
            foreach (var l in _layers)
                if (l.states.ContainsKey(state))
                    return l;
        }
        else if (layer < _layers.Count && _layers[layer].states.ContainsKey(state))
            return _layers[layer];
        Warn("play " + state, $"Animator on {gameObject.name}: no state {state} on layer {layer}");
        return null;
    }

    private static void Enter(AnimatorLayer l, AnimationClip clip, float normalizedTime)
    {
        l.current = clip;
        l.time = Math.Max(0.0, (double)normalizedTime * clip.length);
        l.justStarted = true;
    }

    private static float NormalizedTime(AnimatorLayer l)
    {
        var clip = l.current!;
        return clip.length <= 0f ? 1f : (float)(l.time / clip.length);
    }

    private void Bind(AnimationTrack track)
    {
        if (!_parts.TryGetValue(track.path, out var p))
        {
            Settle(); // a new part is posed from the next frame on, as ever
            _parts[track.path] = p = new PartBinding(track.path);
            _partArray = null;
            _trackParts = null;
        }
        p.Animates(track.property);
    }

    private void Warn(string key, string message)
    {
        // Once per name: a missing state is usually asked for every frame.
        if (_warned.Add(key))
            gameObjectField?.world?.log.Warning(message);
    }

    /// <summary>One animated part: where it rests and what the layers make of it this frame.</summary>
    private sealed class PartBinding
    {
        private readonly string _path;
        private Transform? _transform;
        private bool _position;
        private bool _rotation;
        private bool _scale;
        private Vector3 _restPosition;
        private Quaternion _restRotation = Quaternion.Identity;
        private Vector3 _restScale = Vector3.One;
        private Vector3 _offset;
        private Quaternion _turn = Quaternion.Identity;
        private Vector3 _stretch = Vector3.One;
        private bool _alpha;
        private float _restAlpha = 1f;
        private float _fade = 1f;
        private Graphic? _graphic;
        private RectTransform? _rect;
        private bool _rectChecked;
        private Vector2 _restAnchored;
        public bool hasRest;

        public PartBinding(string path) => _path = path;

        public Transform? bound => _transform;

        /// <summary>Posed in this lean frame.</summary>
        public bool now;

        // Only a bound part with its rest pose taken and nothing but its transform to write may be held
        // back: anything else is looked up or read in Apply, which must then happen as it would have.
        public bool CanWait => _transform is { IsDestroyed: false } && hasRest && _rectChecked && _rect is null && !_alpha;

        public void Animates(AnimatedProperty property)
        {
            switch (property)
            {
                case AnimatedProperty.Position:
                    _position = true;
                    break;
                case AnimatedProperty.Rotation:
                    _rotation = true;
                    break;
                case AnimatedProperty.Scale:
                    _scale = true;
                    break;
                default:
                    _alpha = true;
                    break;
            }
        }

        public void Reset()
        {
            _offset = Vector3.Zero;
            _turn = Quaternion.Identity;
            _stretch = Vector3.One;
            _fade = 1f;
        }

        public void Blend(AnimatedProperty property, Vector3 value, float weight)
        {
            switch (property)
            {
                // A full weight replaces what lies under it: no blend to work out.
                case AnimatedProperty.Position:
                    _offset = weight >= 1f ? value : Vector3.Lerp(_offset, value, weight);
                    break;
                case AnimatedProperty.Rotation:
                    _turn = weight >= 1f ? MathX.Euler(value) : Quaternion.Slerp(_turn, MathX.Euler(value), weight);
                    break;
                case AnimatedProperty.Scale:
                    _stretch = weight >= 1f ? value : Vector3.Lerp(_stretch, value, weight);
                    break;
                default:
                    _fade += (value.X - _fade) * weight;
                    break;
            }
        }

        public void Apply(Transform root)
        {
            if (_transform is null || _transform.IsDestroyed)
            {
                // A part that went away is looked up again: a rebuilt part takes its own rest pose.
                var found = _path.Length == 0 ? root : root.Find(_path);
                if (found is null || found.IsDestroyed)
                {
                    _transform = null;
                    return;
                }
                if (_transform is not null)
                    hasRest = false;
                _transform = found;
                _rectChecked = false;
            }
            var t = _transform;
            if (!_rectChecked)
            {
                _rect = t.gameObject.GetComponent<RectTransform>();
                _rectChecked = true;
            }
            if (!hasRest)
            {
                _restPosition = t.localPosition;
                // Interface parts move in anchored space, so a change of screen size keeps them in place.
                _restAnchored = _rect?.anchoredPosition ?? Vector2.Zero;
                _restRotation = t.localRotation;
                _restScale = t.localScale;
                _graphic = _alpha ? t.gameObject.GetComponent<Graphic>() : null;
                _restAlpha = _graphic?.color.a ?? 1f;
                hasRest = true;
            }
            else if (_alpha && !EngineObject.Alive(_graphic))
                _graphic = t.gameObject.GetComponent<Graphic>(); // a copy carries the rest, not the reference
            if (_position)
            {
                if (_rect is not null && !_rect.IsDestroyed)
                {
                    _rect.anchoredPosition = _restAnchored + new Vector2(_offset.X, _offset.Y);
                    var lp = t.localPosition;
                    t.localPosition = new Vector3(lp.X, lp.Y, _restPosition.Z + _offset.Z);
                }
                else
                {
                    var p = _restPosition + _offset;
                    if (!Same(p, t.localPosition))
                        t.localPosition = p;
                }
            }
            // A part holding still is not written again: rewriting marks its whole subtree moved.
            if (_rotation)
            {
                // The transform keeps the normalised value: compare with that, write the raw one.
                var r = _restRotation * _turn;
                if (!Same(Quaternion.Normalize(r), t.localRotation))
                    t.localRotation = r;
            }
            if (_scale)
            {
                var k = _restScale * _stretch;
                if (!Same(k, t.localScale))
                    t.localScale = k;
            }
            if (_alpha && EngineObject.Alive(_graphic))
                _graphic!.color = _graphic.color.WithAlpha(Math.Clamp(_restAlpha * _fade, 0f, 1f));
        }

        // Bit for bit, so a signed zero or a NaN is still written as before.
        private static bool Same(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
            BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
            BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

        private static bool Same(Quaternion a, Quaternion b) =>
            Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) &&
            BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

        public PartBinding CopyUnbound()
        {
            var c = (PartBinding)MemberwiseClone();
            c._transform = null;
            c._graphic = null;
            c._rect = null;
            c._rectChecked = false;
            return c;
        }
    }
}
