using Raylib_cs;
using RallyMerge.Engine.Audio;

namespace RallyMerge.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices on the sound device. Each clip becomes one in-memory sound with a
/// few aliases, so the same clip can overlap itself. Without a device every call does nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip can sound at once; the oldest is cut for a new one.</summary>
    public const int AliasesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds sounds, int slot)> _voices = [];
    private readonly List<int> _finished = [];
    private long _playCounter;
    private bool _paused;

    // Voices played while held: they start when the hold ends.
    private readonly HashSet<int> _pending = [];

    private RaylibAudioBackend(bool ready) => isReady = ready;

    /// <summary>Opens the sound device once; on failure reports one line and runs silent.</summary>
    public static RaylibAudioBackend Open()
    {
        // Without a sound card the library's own warning would repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        StderrSilencer.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
            Console.Error.WriteLine("info: no sound device; running silent");
        return new RaylibAudioBackend(ready);
    }

    public bool isReady { get; private set; }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!isReady || clip.samples == 0)
            return;
        var sounds = SoundsOf(clip);
        var slot = sounds.PickSlot();
        // A voice cut to make room loses its slot; it simply stops sounding.
        if (sounds.owner[slot] != 0)
        {
            _voices.Remove(sounds.owner[slot]);
            _pending.Remove(sounds.owner[slot]);
        }
        sounds.owner[slot] = voice;
        sounds.startedAt[slot] = ++_playCounter;
        sounds.looping[slot] = loop;
        _voices[voice] = (sounds, slot);
        var s = sounds.slots[slot];
        Raylib.SetSoundVolume(s, volume);
        if (_paused)
            _pending.Add(voice);
        else
            Raylib.PlaySound(s);
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused)
            return;
        _paused = paused;
        if (!isReady)
            return;
        foreach (var (voice, (sounds, slot)) in _voices)
        {
            var s = sounds.slots[slot];
            if (paused)
                Raylib.PauseSound(s);
            else if (_pending.Contains(voice))
                Raylib.PlaySound(s);
            else
                Raylib.ResumeSound(s);
        }
        _pending.Clear();
    }

    public void Stop(int voice)
    {
        _pending.Remove(voice);
        if (!_voices.Remove(voice, out var v))
            return;
        Raylib.StopSound(v.sounds.slots[v.slot]);
        v.sounds.owner[v.slot] = 0;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
            Raylib.SetSoundVolume(v.sounds.slots[v.slot], volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.sounds.looping[v.slot] = loop;
    }

    public void Update()
    {
        // A held sound is not playing, yet it has not finished.
        if (!isReady || _paused)
            return;
        _finished.Clear();
        foreach (var (voice, (sounds, slot)) in _voices)
        {
            var s = sounds.slots[slot];
            if (Raylib.IsSoundPlaying(s))
                continue;
            if (sounds.looping[slot])
                Raylib.PlaySound(s); // sounds do not loop by themselves
            else
                _finished.Add(voice);
        }
        foreach (var voice in _finished)
        {
            var (sounds, slot) = _voices[voice];
            sounds.owner[slot] = 0;
            _voices.Remove(voice);
        }
    }

    private unsafe ClipSounds SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs))
            return cs;
        var data = clip.data.ToArray();
        Sound sound;
        fixed (short* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)data.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var slots = new Sound[AliasesPerClip];
        slots[0] = sound;
        for (var i = 1; i < slots.Length; i++)
            slots[i] = Raylib.LoadSoundAlias(sound);
        cs = new ClipSounds(slots);
        _clips[clip] = cs;
        return cs;
    }

    public void Dispose()
    {
        if (!isReady)
            return;
        foreach (var cs in _clips.Values)
        {
            for (var i = cs.slots.Length - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(cs.slots[i]);
            Raylib.UnloadSound(cs.slots[0]);
        }
        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
        isReady = false;
    }

    private sealed class ClipSounds(Sound[] slots)
    {
        public readonly Sound[] slots = slots;
        public readonly int[] owner = new int[slots.Length];
        public readonly long[] startedAt = new long[slots.Length];
        public readonly bool[] looping = new bool[slots.Length];

        /// <summary>A free slot, else the one started longest ago.</summary>
        public int PickSlot()
        {
            var oldest = 0;
            for (var i = 0; i < slots.Length; i++)
            {
                if (owner[i] == 0 || !Raylib.IsSoundPlaying(slots[i]))
                    return i;
                if (startedAt[i] < startedAt[oldest])
                    oldest = i;
            }
            return oldest;
        }
    }
}
