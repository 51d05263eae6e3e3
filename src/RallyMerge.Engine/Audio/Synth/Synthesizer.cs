namespace RallyMerge.Engine.Audio.Synth;

/// <summary>
/// Renders <see cref="SynthParams"/> to 16-bit PCM. Pure and deterministic: no clock, no shared
/// random state, so the same parameters always give the same samples.
/// </summary>
public static class Synthesizer
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Longest effect rendered, in seconds; longer requests are cut (and still end in silence).</summary>
    public const float MaxSeconds = 10f;

    public static AudioClip Render(string name, SynthParams p, int sampleRate = DefaultSampleRate) =>
        new(name, RenderSamples(p, sampleRate), sampleRate);

    public static short[] RenderSamples(SynthParams p, int sampleRate = DefaultSampleRate)
    {
        var buffer = RenderFloat(p, sampleRate);
        return ToPcm(buffer);
    }

    /// <summary>Notes played one after another with the voice of <paramref name="voice"/> (its times are ignored).</summary>
    public static AudioClip RenderJingle(string name, SynthParams voice, IReadOnlyList<SynthNote> notes, int sampleRate = DefaultSampleRate)
    {
        var parts = new List<float[]>();
        foreach (var n in notes)
        {
            var seconds = Math.Clamp(n.seconds, 0f, MaxSeconds);
            if (n.frequency <= 0f)
            {
                parts.Add(new float[(int)MathF.Round(seconds * sampleRate)]);
                continue;
            }
            // Each note keeps a short attack and a release of a third of its length: no clicks between notes.
            var attack = MathF.Min(0.01f, seconds * 0.1f);
            var note = voice with
            {
                startFrequency = n.frequency,
                attack = attack,
                sustain = seconds * 0.7f - attack,
                decay = seconds * 0.3f,
                slide = 0f,
                deltaSlide = 0f,
                arpeggioMultiplier = 1f,
            };
            parts.Add(RenderFloat(note, sampleRate));
        }
        var total = parts.Sum(x => x.Length);
        var all = new float[total];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(all, at);
            at += part.Length;
        }
        return new AudioClip(name, ToPcm(all), sampleRate);
    }

    private static short[] ToPcm(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static float[] RenderFloat(SynthParams p, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var attack = Safe(p.attack);
        var sustain = Safe(p.sustain);
        var decay = Safe(p.decay);
        var total = MathF.Min(attack + sustain + decay, MaxSeconds);
        var count = (int)MathF.Round(total * sampleRate);
        var output = new float[count];
        if (count == 0)
            return output;

        var dt = 1f / sampleRate;
        var volume = Math.Clamp(Safe(p.volume), 0f, 1f);
        var nyquist = sampleRate * 0.45f;
        var phase = 0.0;
        var noise = new NoiseSource(p.seed);
        var noiseValue = noise.Next();
        var lowPass = new OnePole(p.lowPassCutoff, sampleRate);
        var highPass = new OnePole(p.highPassCutoff, sampleRate);
        var slide = p.slide;
        var octaves = 0.0;
        var duty = p.duty;

        for (var i = 0; i < count; i++)
        {
            var t = i * dt;
            slide += p.deltaSlide * dt;
            octaves += slide * dt;
            var freq = p.startFrequency * Math.Pow(2.0, octaves);
            if (p.arpeggioTime > 0f && t >= p.arpeggioTime)
                freq *= p.arpeggioMultiplier;
            if (p.vibratoDepth > 0f)
                freq *= 1.0 + Math.Clamp(p.vibratoDepth, 0f, 0.5f) * Math.Sin(2.0 * Math.PI * p.vibratoSpeed * t);
            freq = Math.Clamp(freq, Math.Max(1f, p.minFrequency), nyquist);
            duty = Math.Clamp(duty + p.dutySweep * dt, 0.05f, 0.95f);

            phase += freq * dt;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                noiseValue = noise.Next(); // new noise value per period keeps noise pitched
            }
            var x = (float)phase;
            var wave = p.wave switch
            {
                SynthWave.Square => x < duty ? 1f : -1f,
                SynthWave.Saw => 2f * x - 1f,
                SynthWave.Sine => MathF.Sin(2f * MathF.PI * x),
                _ => noiseValue,
            };
            var sample = highPass.HighPass(lowPass.LowPass(wave));
            output[i] = sample * Envelope(t, attack, sustain, decay, Math.Clamp(p.punch, 0f, 1f), total) * volume;
        }
        // Filters can ring past the input; hold the peak at the volume asked for.
        var peak = 0f;
        foreach (var s in output)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > volume && peak > 0f)
        {
            var k = volume / peak;
            for (var i = 0; i < count; i++)
                output[i] *= k;
        }
        output[^1] = 0f;
        return output;
    }

    /// <summary>Loudness at <paramref name="t"/>: rises, holds (with punch), falls to exactly 0 at the end.</summary>
    private static float Envelope(float t, float attack, float sustain, float decay, float punch, float end)
    {
        float env;
        if (t < attack)
            env = t / attack * (1f + punch);
        else if (t < attack + sustain)
            env = 1f + punch * (1f - (t - attack) / sustain);
        else if (decay > 0f)
            env = MathF.Max(0f, 1f - (t - attack - sustain) / decay);
        else
            env = 1f;
        // A cut-off sound still fades over its last 5 ms instead of clicking.
        var tail = end - t;
        if (tail < 0.005f)
            env *= MathF.Max(0f, tail / 0.005f);
        return env / (1f + punch);
    }

    private static float Safe(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;

    private struct NoiseSource(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            // xorshift32: small, fast and the same on every machine.
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    private struct OnePole
    {
        private readonly float _alpha;
        private readonly bool _open;
        private float _low;
        private float _prevIn;
        private float _prevOut;

        public OnePole(float cutoff, int sampleRate)
        {
            _open = !(cutoff > 0f) || !float.IsFinite(cutoff);
            var rc = 1f / (2f * MathF.PI * MathF.Max(cutoff, 1f));
            var dt = 1f / sampleRate;
            _alpha = dt / (rc + dt);
            _low = _prevIn = _prevOut = 0f;
        }

        public float LowPass(float x)
        {
            if (_open)
                return x;
            _low += _alpha * (x - _low);
            return _low;
        }

        public float HighPass(float x)
        {
            if (_open)
                return x;
            // y[n] = a·(y[n−1] + x[n] − x[n−1]) with a = RC/(RC+dt) = 1 − alpha.
            var y = (1f - _alpha) * (_prevOut + x - _prevIn);
            _prevIn = x;
            _prevOut = y;
            return y;
        }
    }
}
