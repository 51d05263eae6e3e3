namespace RallyMerge.Engine.Audio.Synth;

public enum SynthWave
{
    Square,
    Saw,
    Sine,
    Noise,
}

/// <summary>
/// One synthesised effect, in physical units: times in seconds, frequencies in hertz, slides in
/// octaves per second. The sound is attack (rise from silence), sustain (full, with an optional
/// punch), decay (fall back to silence); it always ends in silence.
/// </summary>
public sealed record SynthParams
{
    public SynthWave wave { get; init; } = SynthWave.Square;
    public float attack { get; init; }
    public float sustain { get; init; } = 0.1f;

    /// <summary>Extra loudness at the start of the sustain, fading over it (0 to 1).</summary>
    public float punch { get; init; }

    public float decay { get; init; } = 0.2f;
    public float startFrequency { get; init; } = 440f;

    /// <summary>The pitch never slides below this.</summary>
    public float minFrequency { get; init; } = 20f;

    /// <summary>Octaves per second (negative falls).</summary>
    public float slide { get; init; }

    /// <summary>Change of the slide, octaves per second squared.</summary>
    public float deltaSlide { get; init; }

    /// <summary>Pitch wobble as a fraction of the frequency (0 to 0.5).</summary>
    public float vibratoDepth { get; init; }

    public float vibratoSpeed { get; init; } = 6f;

    /// <summary>After <see cref="arpeggioTime"/> seconds the pitch is multiplied by this (1 = off).</summary>
    public float arpeggioMultiplier { get; init; } = 1f;

    public float arpeggioTime { get; init; }

    /// <summary>High part of a square wave's period, 0.05 to 0.95.</summary>
    public float duty { get; init; } = 0.5f;

    /// <summary>Change of the duty per second.</summary>
    public float dutySweep { get; init; }

    /// <summary>One-pole low-pass cut-off in hertz; 0 leaves it open.</summary>
    public float lowPassCutoff { get; init; }

    /// <summary>One-pole high-pass cut-off in hertz; 0 leaves it open.</summary>
    public float highPassCutoff { get; init; }

    /// <summary>Peak amplitude, 0 to 1 of full scale.</summary>
    public float volume { get; init; } = 0.5f;

    /// <summary>Seed of the noise wave: equal parameters give equal samples.</summary>
    public int seed { get; init; } = 1;

    public float totalSeconds => MathF.Max(0f, attack) + MathF.Max(0f, sustain) + MathF.Max(0f, decay);
}

/// <summary>A note of a jingle: a frequency in hertz (0 for a rest) held for some seconds.</summary>
public readonly record struct SynthNote(float frequency, float seconds);
