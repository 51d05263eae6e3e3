namespace RallyMerge.Engine.Audio;

/// <summary>Mono 16-bit PCM sound. Clips are immutable assets shared by every source that plays them.</summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        this.name = name;
        _samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels => 1;

    public int samples => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => (float)_samples.Length / frequency;

    public ReadOnlySpan<short> data => _samples;

    public override string ToString() => $"{name} ({length:0.###} s)";
}
