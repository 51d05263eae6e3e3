/*
 * Checks the sound synthesizer by looking at the samples it renders, with no device or world.
 * SynthParams go into RenderSamples, or a list of notes into RenderJingle, and tests measure
 * length, peak level and silence in the result. Loudness is judged over stretches of samples with
 * MaxAbs, because a single sample may fall anywhere in the wave.
 */
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Audio.Synth;

namespace RallyMerge.Engine.Tests.Audio;

public class SynthesizerTests
{
    public static TheoryData<string> PresetNames => new() { "coin", "hit", "explosion", "powerup", "jump", "blip", "win", "lose" };

    /// <summary>
    /// Single throws if the name is missing or appears twice, so each preset name must be unique.
    /// </summary>
    private static AudioClip Preset(string name) => SynthPresets.All().Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void Presets_render_identically_every_time(string name)
    {
        var a = Preset(name);
        var b = Preset(name);
        Assert.True(a.data.SequenceEqual(b.data));
        Assert.True(a.length is > 0.05f and < 3f, $"{name} lasts {a.length} s");
    }

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void Presets_end_in_silence_and_stay_inside_sixteen_bits(string name)
    {
        var clip = Preset(name);
        var data = clip.data;
        // The very last sample is exactly 0, since a sound cut off above zero clicks.
        Assert.Equal(0, data[^1]);
        // The last 2 ms are a fade, far below the body of the sound.
        var tail = data[^(clip.frequency / 500)..];
        var bodyPeak = MaxAbs(data);
        Assert.True(MaxAbs(tail) < bodyPeak / 4, $"{name}: tail {MaxAbs(tail)} vs peak {bodyPeak}");
        Assert.True(bodyPeak > 1000, $"{name} is nearly silent");
        // -32768 has no positive counterpart in sixteen bits, so samples keep to the symmetric
        // range of 32767 either way.
        Assert.DoesNotContain(short.MinValue, data.ToArray());
    }

    [Theory]
    [InlineData(SynthWave.Square, 0.1f, 0.2f, 0.3f, 0f)]
    [InlineData(SynthWave.Sine, 0f, 0.05f, 0f, 0.9f)]
    [InlineData(SynthWave.Noise, 0.02f, 0.5f, 0.25f, 0.5f)]
    [InlineData(SynthWave.Saw, 0.3f, 0f, 0.3f, 0f)]
    public void Length_is_attack_plus_sustain_plus_decay(SynthWave wave, float attack, float sustain, float decay, float punch)
    {
        var p = new SynthParams { wave = wave, attack = attack, sustain = sustain, decay = decay, punch = punch, volume = 0.5f };
        var samples = Synthesizer.RenderSamples(p, 22050);
        // The three stages add up even when some are zero: 0.3 + 0 + 0.3 s at 22050 is 13230
        // samples. Punch and wave do not alter the length.
        Assert.Equal((int)MathF.Round((attack + sustain + decay) * 22050), samples.Length);
    }

    [Fact]
    public void Envelope_rises_holds_and_falls()
    {
        var p = new SynthParams { wave = SynthWave.Square, attack = 0.1f, sustain = 0.1f, decay = 0.1f, startFrequency = 1000f, volume = 0.5f };
        // At 10000 samples a second each stage is 1000 samples: attack to 1000, sustain to 2000,
        // decay to 3000.
        var s = Synthesizer.RenderSamples(p, 10000);
        // A 1000 Hz wave repeats every 10 samples, so even a window of 100 holds full cycles and
        // its peak follows the envelope.
        int Peak(int from, int to) => MaxAbs(s.AsSpan(from, to - from));
        Assert.True(Peak(0, 100) < Peak(900, 1000) / 4, "attack starts near silence");
        Assert.InRange(Peak(1000, 2000), 16000, 16384); // sustain sits at the volume: 0.5 of full scale
        Assert.True(Peak(2800, 3000) < Peak(2000, 2200) / 3, "decay falls toward silence");
    }

    [Fact]
    public void Peak_never_exceeds_the_volume_even_with_punch_and_filters()
    {
        // Punch and a high-pass filter can both push the signal past its nominal level, which
        // makes this a hard case for the limit.
        var p = SynthPresets.explosion with { punch = 1f, volume = 1f, highPassCutoff = 3000f };
        var s = Synthesizer.RenderSamples(p);
        Assert.True(MaxAbs(s) <= short.MaxValue);
        var quiet = Synthesizer.RenderSamples(p with { volume = 0.25f });
        // 0.25 x 32767 is cut to 8191, and the 1 added allows for rounding up.
        Assert.True(MaxAbs(quiet) <= (int)(0.25f * short.MaxValue) + 1);
    }

    [Fact]
    public void Noise_seed_changes_the_noise_but_not_the_length()
    {
        var a = Synthesizer.RenderSamples(SynthPresets.hit with { seed = 1 });
        var b = Synthesizer.RenderSamples(SynthPresets.hit with { seed = 2 });
        Assert.Equal(a.Length, b.Length);
        Assert.False(a.SequenceEqual(b));
    }

    [Fact]
    public void Bad_parameters_render_a_safe_clip()
    {
        var p = new SynthParams { attack = float.NaN, sustain = -1f, decay = float.PositiveInfinity, volume = 7f, startFrequency = -50f };
        var s = Synthesizer.RenderSamples(p);
        // NaN, negative and infinite stage lengths each count as zero, leaving no samples at all.
        Assert.Empty(s); // nothing valid to play
        var huge = Synthesizer.RenderSamples(new SynthParams { sustain = 1000f }, 8000);
        Assert.Equal((int)(Synthesizer.MaxSeconds * 8000), huge.Length);
        // A length cut down to MaxSeconds must still close on silence.
        Assert.Equal(0, huge[^1]);
    }

    [Fact]
    public void Jingle_is_its_notes_in_sequence()
    {
        var voice = new SynthParams { wave = SynthWave.Sine, volume = 0.5f };
        var clip = Synthesizer.RenderJingle("j", voice, [new SynthNote(440f, 0.2f), new SynthNote(0f, 0.1f), new SynthNote(660f, 0.2f)], 10000);
        // 0.2 + 0.1 + 0.2 s at 10000 is 5000 samples; the note with frequency 0 is a rest and
        // fills 2000 to 3000.
        Assert.Equal(5000, clip.samples);
        var rest = clip.data[2000..3000];
        // Exactly 0, so the first note does not ring on into the rest.
        Assert.Equal(0, MaxAbs(rest));
        Assert.True(MaxAbs(clip.data[3000..5000]) > 10000);
    }

    private static int MaxAbs(ReadOnlySpan<short> s)
    {
        var m = 0;
        foreach (var v in s)
            m = Math.Max(m, Math.Abs((int)v));
        return m;
    }
}
