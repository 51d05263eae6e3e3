/*
 * Renders the game's sound effects from synth parameters and hands them out by name. The first
 * call to Get, or the first read of Names, builds the whole table under one lock; later calls only
 * look it up. SoundControl.LoadRoster copies the clips into its fields by these same strings, so a
 * name changed on one side alone leaves a null clip there, which PlayShot skips without a message.
 */
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Audio.Synth;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The game's sound effects, synthesised once per process: each clip shaped for its moment (a dry tick
/// for a tap, a thud for a hit, a twang for a bow, a rising chime for a new tier...).
/// </summary>
public static class SoundRoster
{
    /// <summary>
    /// Null until first use. No StaticReset clears it, so the same clips serve each new scene and
    /// world.
    /// </summary>
    private static Dictionary<string, AudioClip>? s_clips;
    /// <summary>
    /// Covers both the null check and the assignment, so two threads asking first cannot both
    /// render the roster.
    /// </summary>
    private static readonly Lock s_lock = new();

    /// <summary>The clip of a roster name; null for a name the roster does not hold.</summary>
    public static AudioClip? Get(string name)
    {
        lock (s_lock)
        {
            s_clips ??= Build();
            // A missing name gives null instead of throwing, but a null name still throws.
            return s_clips.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Reading this can trigger the full build. The result is a live view of the dictionary's keys,
    /// used after the lock is released, which holds only because nothing writes to the table once
    /// Build has returned.
    /// </summary>
    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (s_lock)
            {
                s_clips ??= Build();
                return s_clips.Keys;
            }
        }
    }

    /// <summary>
    /// Runs with the lock held and renders everything up front, so the first caller pays for the
    /// whole roster while others wait. The field is set only when this returns; if it throws, the
    /// next request builds again.
    /// </summary>
    private static Dictionary<string, AudioClip> Build()
    {
        // Ordinal keys are case-sensitive: "Click" does not find "click".
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // The indexer replaces an earlier clip of the same name silently, where Dictionary.Add
        // would throw.
        void Add(string name, SynthParams p) => d[name] = Synthesizer.Render(name, p);
        void Jingle(string name, SynthParams voice, params SynthNote[] notes) => d[name] = Synthesizer.RenderJingle(name, voice, notes);

        // Interface: short and bright.
        Add("click", SynthPresets.blip with { sustain = 0.02f, decay = 0.03f, startFrequency = 1800f, volume = 0.3f });
        // "with" copies the preset and changes only the listed values; the rest follows the preset
        // if that is retuned.
        Add("drop", SynthPresets.blip with { wave = SynthWave.Sine, sustain = 0.03f, decay = 0.08f, startFrequency = 520f, slide = -3f, volume = 0.5f });
        // Built from scratch, so values not listed are the defaults of SynthParams and no preset
        // affects them.
        Add("spawn", new SynthParams { wave = SynthWave.Square, duty = 0.25f, sustain = 0.06f, decay = 0.12f, startFrequency = 420f, slide = 4f, volume = 0.35f });
        Add("merge", SynthPresets.powerUp with { sustain = 0.18f, decay = 0.25f, startFrequency = 380f, slide = 3f, arpeggioMultiplier = 1.5f, arpeggioTime = 0.12f });
        Add("newlevel", SynthPresets.powerUp with { sustain = 0.35f, decay = 0.35f, startFrequency = 520f, slide = 1.5f, arpeggioMultiplier = 1.26f, arpeggioTime = 0.1f, vibratoDepth = 0.04f });
        Add("coin", SynthPresets.coin);
        Add("collect_coin", SynthPresets.coin with { sustain = 0.1f, decay = 0.4f, startFrequency = 1175f, arpeggioMultiplier = 1.5f, arpeggioTime = 0.08f });
        Add("reward_click", SynthPresets.blip with { sustain = 0.01f, decay = 0.02f, startFrequency = 2400f, volume = 0.25f });

        // Fight: thuds, twangs and whooshes.
        Add("fireball", SynthPresets.hit with { sustain = 0.03f, decay = 0.18f, startFrequency = 900f, slide = -3f, lowPassCutoff = 2200f, seed = 31 });
        Add("takedamage", new SynthParams { wave = SynthWave.Square, duty = 0.3f, sustain = 0.02f, punch = 0.6f, decay = 0.1f, startFrequency = 220f, slide = -5f, lowPassCutoff = 3000f, volume = 0.4f });
        Add("takedamage_bowing", SynthPresets.hit with { sustain = 0.01f, decay = 0.08f, startFrequency = 3200f, highPassCutoff = 800f, volume = 0.35f, seed = 5 });
        Add("bowing", new SynthParams { wave = SynthWave.Saw, sustain = 0.04f, decay = 0.16f, startFrequency = 180f, slide = 1.2f, vibratoDepth = 0.2f, vibratoSpeed = 40f, lowPassCutoff = 2500f, volume = 0.35f });
        Add("grab_back", new SynthParams { wave = SynthWave.Noise, attack = 0.05f, sustain = 0.08f, decay = 0.12f, startFrequency = 500f, slide = 3f, lowPassCutoff = 1800f, volume = 0.4f, seed = 7 });
        Add("dead_running", SynthPresets.jump with { slide = -3.5f, startFrequency = 600f, volume = 0.35f });
        Add("enemy_spawn", SynthPresets.blip with { startFrequency = 300f, slide = -1f });
        Add("machine_destroy", SynthPresets.explosion);
        // LoadRoster makes this the only entry of animal_dies; a further variant needs a clip here
        // and an entry there.
        d["animal_dies_0"] = Synthesizer.Render("animal_dies_0", new SynthParams { wave = SynthWave.Saw, sustain = 0.1f, decay = 0.35f, startFrequency = 330f, slide = -2.5f, vibratoDepth = 0.1f, vibratoSpeed = 10f, lowPassCutoff = 1800f, volume = 0.4f });
        d["human_dies_0"] = Synthesizer.Render("human_dies_0", new SynthParams { wave = SynthWave.Square, duty = 0.4f, sustain = 0.12f, decay = 0.3f, startFrequency = 260f, slide = -2f, volume = 0.35f });

        // Runner moments.
        Add("jump", SynthPresets.jump);
        // Shares its preset with "jump" and "dead_running", so retuning that preset changes all
        // three.
        Add("jump_down", SynthPresets.jump with { slide = -2.5f, startFrequency = 520f });
        Add("slide", new SynthParams { wave = SynthWave.Noise, attack = 0.02f, sustain = 0.2f, decay = 0.15f, startFrequency = 1200f, lowPassCutoff = 2500f, highPassCutoff = 300f, volume = 0.3f, seed = 13 });
        Add("join_running", SynthPresets.coin with { startFrequency = 660f, arpeggioMultiplier = 1.5f, volume = 0.35f });
        Add("minus_calculate", new SynthParams { wave = SynthWave.Square, duty = 0.5f, sustain = 0.1f, decay = 0.15f, startFrequency = 300f, slide = -2f, volume = 0.35f });
        Add("closing_door", SynthPresets.explosion with { sustain = 0.05f, decay = 0.3f, startFrequency = 300f, lowPassCutoff = 900f, seed = 41 });
        Add("ground_fall", SynthPresets.explosion with { sustain = 0.2f, decay = 0.6f, startFrequency = 200f, slide = -1.5f, seed = 43 });
        Add("ready", SynthPresets.powerUp with { sustain = 0.15f, startFrequency = 440f, arpeggioMultiplier = 1.335f, arpeggioTime = 0.08f });
        // Looped on walking_source rather than played through PlayShot, so the clip's rendered
        // length sets how often the step repeats.
        d["walking"] = Synthesizer.Render("walking", new SynthParams { wave = SynthWave.Noise, sustain = 0.02f, decay = 0.06f, startFrequency = 600f, lowPassCutoff = 900f, volume = 0.25f, seed = 3 });

        // Level ends.
        d["win"] = SynthPresets.WinJingle();
        d["lose"] = SynthPresets.LoseJingle();
        // One voice for all four notes, which alternate 880 and 660. SoundControl plays the result
        // one unscaled second after it wakes, unless the last outcome was a win.
        var alarm = new SynthParams { wave = SynthWave.Square, duty = 0.5f, volume = 0.35f, lowPassCutoff = 4000f };
        Jingle("warning_lose", alarm, new SynthNote(880f, 0.14f), new SynthNote(660f, 0.14f), new SynthNote(880f, 0.14f), new SynthNote(660f, 0.22f));
        return d;
    }
}
