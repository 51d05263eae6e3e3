/*
 * Tests AudioSource against a fake device that only writes down what it is told. Whether a source
 * is playing is decided by the world's stepped clock and the clip's length, not by the device, so
 * tests step past a length and then look at isPlaying, the active voice count and the recorded
 * calls. Setup builds the world, swaps in the fake before anything plays, and returns a source
 * with a clip ready.
 */
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Records what the audio system asks of the device.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Plays, stops and loop changes in the order they came, so a test can compare the whole
        /// conversation. Volume changes are left out and show only in volumes.
        /// </summary>
        public readonly List<string> calls = [];
        public readonly Dictionary<int, float> volumes = [];
        /// <summary>
        /// A voice leaves this set only through Stop. A clip that runs out sends no Stop, so the
        /// set is meaningful after explicit stops, not after natural ends.
        /// </summary>
        public readonly HashSet<int> playing = [];

        public void Play(int voice, AudioClip clip, float volume, bool loop)
        {
            // Volume is written with at most two decimals, so 0.8 x 0.5 reads "0.4" whatever the
            // float rounding.
            calls.Add($"play {clip.name} {volume:0.##}{(loop ? " loop" : "")}");
            volumes[voice] = volume;
            playing.Add(voice);
        }

        public void Stop(int voice)
        {
            calls.Add("stop");
            playing.Remove(voice);
        }

        public void SetVolume(int voice, float volume) => volumes[voice] = volume;

        public void SetLoop(int voice, bool loop) => calls.Add($"loop {loop}");

        public void Update()
        {
        }
    }

    /// <summary>
    /// At 1000 samples a second the sample count is the length in milliseconds: 0.5 s is 500 silent
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    private static (World world, AudioSource source, RecordingBackend backend) Setup(float clipSeconds = 0.5f, Diagnostics.MemoryLogSink? sink = null)
    {
        var world = new World(new WorldOptions { logger = new Diagnostics.Logger(sink ?? new Diagnostics.MemoryLogSink()) });
        var backend = new RecordingBackend();
        world.audio.backend = backend;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = Clip("music", clipSeconds);
        return (world, source, backend);
    }

    [Fact]
    public void IsPlaying_ends_after_the_clip_length_on_the_stepped_clock()
    {
        var (world, source, backend) = Setup(0.5f);
        source.Play();
        Assert.True(source.isPlaying);
        world.StepSeconds(0.45f, Frame);
        Assert.True(source.isPlaying);
        world.StepSeconds(0.1f, Frame);
        Assert.False(source.isPlaying);
        Assert.Equal(0, world.audio.activeVoiceCount);
        // No "stop" follows, as a clip that reaches its end is simply let go.
        Assert.Equal(["play music 1"], backend.calls);
    }

    [Fact]
    public void Playback_ignores_the_time_scale_like_a_sound_device()
    {
        var (world, source, _) = Setup(0.5f);
        // Game time stands still, yet the 0.5 s clip must still run out within 0.6 s of stepping.
        world.time.timeScale = 0f;
        source.Play();
        world.StepSeconds(0.6f, Frame);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Looping_clip_plays_until_stopped_and_reports_wrapped_time()
    {
        var (world, source, backend) = Setup(0.5f);
        source.loop = true;
        source.Play();
        world.StepSeconds(1.3f, Frame);
        Assert.True(source.isPlaying);
        // 1.3 s is two rounds of 0.5 s plus 0.3 s. The range leaves room for whole frames of 1/60
        // s.
        Assert.InRange(source.time, 0.25f, 0.35f);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(["play music 1 loop", "stop"], backend.calls);
        Assert.Empty(backend.playing);
    }

    [Fact]
    public void Turning_the_loop_off_lets_the_current_round_finish()
    {
        var (world, source, _) = Setup(0.5f);
        source.loop = true;
        source.Play();
        world.StepSeconds(1.1f, Frame); // 0.1 s into the third round
        // The end moves to the close of the round in progress, 1.5 s. Measuring from the first
        // start would end it at once, being already past 0.5 s. So 1.45 s still plays and 1.55 s
        // does not.
        source.loop = false;
        Assert.True(source.isPlaying);
        world.StepSeconds(0.35f, Frame);
        Assert.True(source.isPlaying);
        world.StepSeconds(0.1f, Frame);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_layer_over_the_main_clip_and_each_other()
    {
        var (world, source, backend) = Setup(1f);
        source.volume = 0.8f;
        source.Play();
        var shot = Clip("coin", 0.2f);
        source.PlayOneShot(shot, 0.5f);
        // Only 0.05 s, so the first 0.2 s shot is still sounding when the second begins.
        world.Step(3, Frame);
        source.PlayOneShot(shot, 1f);
        Assert.Equal(3, world.audio.activeVoiceCount);
        // A shot's volume is its own scale times the source's: 0.5 x 0.8 = 0.4. No "stop" appears,
        // so shots cut nothing off.
        Assert.Equal(["play music 0.8", "play coin 0.4", "play coin 0.8"], backend.calls);
        world.StepSeconds(0.3f, Frame);
        Assert.Equal(1, world.audio.activeVoiceCount); // both shots over, music goes on
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_main_clip_but_keeps_one_shots()
    {
        var (world, source, backend) = Setup(0.5f);
        source.Play();
        source.PlayOneShot(Clip("coin", 1f));
        world.StepSeconds(0.3f, Frame);
        // Without the restart the music would end at 0.5 s, before the check at 0.6 s. The single
        // "stop" belongs to the old music voice; the shot is untouched.
        source.Play();
        world.StepSeconds(0.3f, Frame);
        Assert.Equal(2, world.audio.activeVoiceCount); // restarted music still has 0.2 s, the shot 0.4 s
        Assert.Equal(["play music 1", "play coin 1", "stop", "play music 1"], backend.calls);
    }

    [Fact]
    public void Mute_and_volume_reach_every_voice_and_mute_keeps_time_running()
    {
        var (world, source, backend) = Setup(0.5f);
        source.Play();
        source.PlayOneShot(Clip("coin", 0.5f), 0.5f);
        source.mute = true;
        // Muting sends 0 to voices already sounding, instead of stopping them.
        Assert.All(backend.volumes.Values, v => Assert.Equal(0f, v));
        Assert.True(source.isPlaying);
        source.mute = false;
        source.volume = 0.5f;
        // Sorted because voice numbers are not part of the contract. The music gets 0.5, the shot
        // 0.5 x 0.5 = 0.25, and the master volume then halves both.
        Assert.Equal([0.5f, 0.25f], backend.volumes.Values.Order().Reverse());
        world.audio.masterVolume = 0.5f;
        Assert.Equal([0.25f, 0.125f], backend.volumes.Values.Order().Reverse());
        // Passes 0.5 s only if the time spent muted and the volume changes did not restart or
        // pause the clock.
        world.StepSeconds(0.55f, Frame);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Stop_ends_one_shots_too_and_disabling_stops_everything()
    {
        var (world, source, backend) = Setup(2f);
        source.Play();
        source.PlayOneShot(Clip("coin", 2f));
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(backend.playing);

        source.Play();
        source.PlayOneShot(Clip("coin", 2f));
        // Deactivating the object must silence the device at once, before any step.
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Empty(backend.playing);
        source.Play(); // inactive sources stay silent
        Assert.Empty(backend.playing);
        // Stepping with an inactive, stopped source must also go through without an exception.
        world.Step(Frame);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_appears()
    {
        var world = new World();
        var template = GameObject.CreateTemplate("jingle");
        var s = template.AddComponent<AudioSource>();
        s.clip = Clip("win", 0.3f);
        s.playOnAwake = true;
        // A template is not live in the world, so the flag alone does not start it.
        Assert.False(s.isPlaying);
        var copy = world.Instantiate(template).GetComponent<AudioSource>()!;
        // Instantiate itself starts the sound; no step is needed first.
        Assert.True(copy.isPlaying);
    }

    [Fact]
    public void Missing_clip_logs_instead_of_throwing()
    {
        var sink = new Diagnostics.MemoryLogSink();
        var (_, source, backend) = Setup(sink: sink);
        source.clip = null;
        source.Play();
        source.PlayOneShot(null);
        Assert.Empty(backend.calls);
        // One line each from Play and PlayOneShot, and neither reaches the device.
        Assert.Equal(2, sink.lines.Count(l => l.message.Contains("without a clip")));
    }
}
