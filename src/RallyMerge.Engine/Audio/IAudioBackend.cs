namespace RallyMerge.Engine.Audio;

/// <summary>
/// Where the audio system sends its playback requests. A voice is one playing clip, numbered by the
/// audio system; volumes arrive already multiplied by the source volume, mute and the master volume.
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Called once per frame after the audio system's own bookkeeping.</summary>
    void Update();

    /// <summary>
    /// Holds every voice where it is (true) or lets them go on (false). A voice played while held
    /// starts sounding when they go on.
    /// </summary>
    void SetPaused(bool paused)
    {
    }
}

/// <summary>Plays nothing: the headless default and the silent mode of a machine without a sound card.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void Update()
    {
    }
}
