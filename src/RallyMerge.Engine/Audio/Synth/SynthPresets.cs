/*
 * Turns fixed parameter records and note lists into audio clips through the synthesizer at its
 * default sample rate. Single effects take pitch and timing from their record, while jingles take
 * both from their notes and only the tone from a shared voice. Nothing is cached, so a repeated
 * call does the synthesis again and yields the same samples.
 */
namespace RallyMerge.Engine.Audio.Synth;

/// <summary>Ready-made effects the game builds its sound roster from. Each call renders a fresh clip.</summary>
public static class SynthPresets
{
    /// <summary>
    /// The pitch steps from 988 Hz to about 1319 Hz at 0.06 s, just after the 0.05 s sustain gives
    /// way to the decay.
    /// </summary>
    public static readonly SynthParams coin = new()
    {
        wave = SynthWave.Square, duty = 0.4f, sustain = 0.05f, punch = 0.5f, decay = 0.25f,
        startFrequency = 988f, arpeggioMultiplier = 1.335f, arpeggioTime = 0.06f, volume = 0.45f,
    };

    /// <summary>
    /// For noise the frequency sets how often a new random value is drawn, so the falling slide
    /// makes the hit duller as it fades.
    /// </summary>
    public static readonly SynthParams hit = new()
    {
        wave = SynthWave.Noise, sustain = 0.02f, punch = 0.6f, decay = 0.14f, startFrequency = 1800f,
        slide = -4f, lowPassCutoff = 5000f, volume = 0.55f, seed = 11,
    };

    public static readonly SynthParams explosion = new()
    {
        wave = SynthWave.Noise, sustain = 0.12f, punch = 0.8f, decay = 0.55f, startFrequency = 900f,
        slide = -2.2f, minFrequency = 60f, lowPassCutoff = 2500f, volume = 0.6f, seed = 23,
    };

    /// <summary>
    /// Over its 0.46 s the slide adds 1.15 octaves, taking 300 Hz to roughly 666 Hz before vibrato,
    /// while the duty widens from 0.3 to about 0.58.
    /// </summary>
    public static readonly SynthParams powerUp = new()
    {
        wave = SynthWave.Square, duty = 0.3f, dutySweep = 0.6f, attack = 0.01f, sustain = 0.25f, decay = 0.2f,
        startFrequency = 300f, slide = 2.5f, vibratoDepth = 0.08f, vibratoSpeed = 14f, volume = 0.4f,
    };

    public static readonly SynthParams jump = new()
    {
        wave = SynthWave.Square, duty = 0.5f, sustain = 0.08f, decay = 0.15f, startFrequency = 330f,
        slide = 3.2f, highPassCutoff = 120f, volume = 0.4f,
    };

    public static readonly SynthParams blip = new()
    {
        wave = SynthWave.Square, duty = 0.5f, sustain = 0.04f, decay = 0.04f, startFrequency = 1320f,
        highPassCutoff = 200f, volume = 0.35f,
    };

    /// <summary>
    /// Frequency, envelope times, slide and arpeggio set here would have no effect, because
    /// RenderJingle overwrites them for each note.
    /// </summary>
    private static readonly SynthParams s_jingleVoice = new() { wave = SynthWave.Square, duty = 0.35f, volume = 0.4f, lowPassCutoff = 6000f };

    // Equal-tempered pitches in hertz.
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, C6 = 1046.5f, A4 = 440f, F4 = 349.23f, D4 = 293.66f, B3 = 246.94f;

    private static readonly SynthNote[] s_win = [new(C5, 0.12f), new(E5, 0.12f), new(G5, 0.12f), new(C6, 0.36f)];
    private static readonly SynthNote[] s_lose = [new(A4, 0.2f), new(F4, 0.2f), new(D4, 0.2f), new(B3, 0.5f)];

    public static AudioClip Coin(string name = "coin") => Synthesizer.Render(name, coin);

    public static AudioClip Hit(string name = "hit") => Synthesizer.Render(name, hit);

    public static AudioClip Explosion(string name = "explosion") => Synthesizer.Render(name, explosion);

    public static AudioClip PowerUp(string name = "powerup") => Synthesizer.Render(name, powerUp);

    public static AudioClip Jump(string name = "jump") => Synthesizer.Render(name, jump);

    public static AudioClip Blip(string name = "blip") => Synthesizer.Render(name, blip);

    public static AudioClip WinJingle(string name = "win") => Synthesizer.RenderJingle(name, s_jingleVoice, s_win);

    /// <summary>
    /// The with expression copies the voice, so the win jingle keeps its square wave.
    /// </summary>
    public static AudioClip LoseJingle(string name = "lose") => Synthesizer.RenderJingle(name, s_jingleVoice with { wave = SynthWave.Saw, lowPassCutoff = 2500f }, s_lose);

    /// <summary>Every preset by its default name, for a roster or a sound test screen.</summary>
    public static IReadOnlyList<AudioClip> All() =>
        [Coin(), Hit(), Explosion(), PowerUp(), Jump(), Blip(), WinJingle(), LoseJingle()];
}
