using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Audio;

/// <summary>
/// Tracks what every source plays, on the world's unscaled clock, and forwards play, stop and volume
/// changes to the <see cref="backend"/>. Headless it is the whole truth; with a sound device the
/// backend follows it.
/// </summary>
public sealed class AudioSystem : WorldSystem, IDisposable
{
    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _spare = new();
    private int _nextVoice;
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private float _masterVolume = 1f;

    public override int Order => 200;

    // Sound holds with the world: the device is told when the clock holds and lets go.
    protected internal override bool RunsWhileHeld => true;

    private bool _held;

    /// <summary>True while the device holds every voice because the world is held.</summary>
    public bool held => _held;

    private void FollowHold()
    {
        var h = World.time.frameHeld;
        if (h == _held)
            return;
        _held = h;
        _backend.SetPaused(h);
    }

    /// <summary>The sound output; the null backend unless the program sets one.</summary>
    public IAudioBackend backend
    {
        get => _backend;
        set
        {
            foreach (var v in _voices)
                _backend.Stop(v.id);
            _backend = value ?? NullAudioBackend.Instance;
            if (_held)
                _backend.SetPaused(true);
        }
    }

    /// <summary>Multiplies every source, 0 to 1.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            foreach (var v in _voices)
                _backend.SetVolume(v.id, Effective(v));
        }
    }

    /// <summary>Voices playing now, one-shots included.</summary>
    public int activeVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
                if (IsAlive(v))
                    n++;
            return n;
        }
    }

    private double Now => World.time.unscaledTimeAsDouble;

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        // A source has one main clip: playing again restarts it, one-shots keep going.
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].source == source && !_voices[i].oneShot)
                StopAt(i);
        var v = Rent(source, clip, 1f, oneShot: false);
        v.looping = source.loop;
        Start(v);
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Start(Rent(source, clip, volumeScale, oneShot: true));

    // Records of finished voices are reused, so a sound played during a fight costs no garbage.
    private Voice Rent(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Set(NextId(), source, clip, Now, volumeScale, oneShot);
        return v;
    }

    private void Release(int i)
    {
        var v = _voices[i];
        _voices.RemoveAt(i);
        v.source = null!;
        v.clip = null!;
        _spare.Push(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].source == source)
                StopAt(i);
    }

    internal void Refresh(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.source != source)
                continue;
            _backend.SetVolume(v.id, Effective(v));
            if (v.oneShot || v.looping == source.loop)
                continue;
            if (v.looping && v.clip.length > 0f)
            {
                // Turning the loop off lets the current round finish instead of cutting it.
                var into = (Now - v.startedAt) % v.clip.length;
                v.startedAt = Now - into;
            }
            v.looping = source.loop;
            _backend.SetLoop(v.id, v.looping);
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.source == source && IsAlive(v))
                return true;
        return false;
    }

    internal float PlaybackTime(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.source != source || v.oneShot || !IsAlive(v))
                continue;
            var t = (float)(Now - v.startedAt);
            return v.looping && v.clip.length > 0f ? t % v.clip.length : t;
        }
        return 0f;
    }

    private void Start(Voice v)
    {
        FollowHold();
        _voices.Add(v);
        _backend.Play(v.id, v.clip, Effective(v), v.looping);
    }

    private void StopAt(int i)
    {
        var id = _voices[i].id;
        Release(i);
        _backend.Stop(id);
    }

    private int NextId() => ++_nextVoice;

    private bool IsAlive(Voice v) => v.looping || Now < v.startedAt + v.clip.length - 1e-9;

    private float Effective(Voice v) => v.source.mute ? 0f : v.source.volume * v.volumeScale * _masterVolume;

    protected internal override void Update()
    {
        FollowHold();
        // Finished voices leave quietly: the device has already played them out.
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (!IsAlive(_voices[i]) || _voices[i].source.IsDestroyed)
                Release(i);
        _backend.Update();
    }

    protected internal override void HashState(ref StateHash hash) => hash.Add(_voices.Count);

    public void Dispose()
    {
        foreach (var v in _voices)
            _backend.Stop(v.id);
        _voices.Clear();
    }

    private sealed class Voice
    {
        public int id;
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public float volumeScale;
        public bool oneShot;
        public double startedAt;
        public bool looping;

        public void Set(int id, AudioSource source, AudioClip clip, double startedAt, float volumeScale, bool oneShot)
        {
            this.id = id;
            this.source = source;
            this.clip = clip;
            this.startedAt = startedAt;
            this.volumeScale = volumeScale;
            this.oneShot = oneShot;
            looping = false;
        }
    }
}
