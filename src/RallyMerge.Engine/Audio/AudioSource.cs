using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Audio;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> plays <see cref="clip"/> (restarting it);
/// <see cref="PlayOneShot"/> layers a clip over whatever plays. Playback runs on unscaled time, like a
/// real sound device, and ends after the clip's length unless <see cref="loop"/> is set. Disabling the
/// source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;

    public AudioClip? clip;
    public bool playOnAwake;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            System?.Refresh(this);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            System?.Refresh(this);
        }
    }

    /// <summary>Applies to the main clip; one-shots never loop.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            System?.Refresh(this);
        }
    }

    /// <summary>True while the main clip or any one-shot of this source plays.</summary>
    public bool isPlaying => System?.IsPlaying(this) ?? false;

    /// <summary>Seconds into the main clip (wrapped when looping), 0 when it does not play.</summary>
    public float time => System?.PlaybackTime(this) ?? 0f;

    private AudioSystem? System => gameObjectField?.world?.GetSystem<AudioSystem>();

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    protected internal override void OnDisable() => System?.StopAll(this);

    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"{gameObject.name}: Play without a clip");
            return;
        }
        if (!isActiveAndEnabled)
            return;
        System!.PlayMain(this, clip);
    }

    /// <summary>Plays <paramref name="shot"/> once at <paramref name="volumeScale"/> of the source volume, over what plays.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null)
        {
            Log.Warning($"{gameObject.name}: PlayOneShot without a clip");
            return;
        }
        if (!isActiveAndEnabled)
            return;
        System!.PlayOneShot(this, shot, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => System?.StopAll(this);
}
