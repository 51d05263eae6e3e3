/*
 * Checks SoundControl in a test World by hooking its onShot callback, which reports the source,
 * clip and volume of a shot as it plays. A test makes its World before the component, and sets
 * preferences or LevelOutcome first where the result depends on them. The shared Controller helper
 * then builds a SoundControl with the wanted number of sources. The Statics collection keeps these
 * tests from running beside others that use the same static state.
 */
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Core;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Tests.Progression;

[Collection("Statics")]
public class SoundControlTests
{
    private static SoundControl Controller(int sources)
    {
        var go = new GameObject("SoundControl");
        // The object stays inactive until the roster is loaded, so activation finds clips and
        // sources in place.
        go.SetActive(false);
        var s = go.AddComponent<SoundControl>();
        s.LoadRoster(sources);
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Clips_take_the_sources_in_turn_and_the_fourth_of_three_reuses_the_first()
    {
        using var world = new World();
        var s = Controller(3);
        var used = new List<AudioSource>();
        s.onShot = (src, _, _) => used.Add(src);
        // With three sources the shots go to 0, 1, 2 and then 0 again. Four active voices
        // afterwards show that reusing source 0 did not cut off its first clip.
        for (var i = 0; i < 4; i++)
            s.PlayShot(s.fireball, 1f);
        Assert.Equal([s.sound_sources[0], s.sound_sources[1], s.sound_sources[2], s.sound_sources[0]], used);
        Assert.Equal(4, world.audio.activeVoiceCount);
    }

    [Fact]
    public void The_drop_plays_at_its_own_volume()
    {
        using var world = new World();
        var s = Controller(2);
        var volumes = new List<float>();
        s.onShot = (_, _, v) => volumes.Add(v);
        s.PlayShot(s.drop, 0.06f);
        Assert.Equal([0.06f], volumes);
        Assert.Equal(0.06f, s.sound_sources[0].volume, 4);
    }

    [Fact]
    public void Sound_off_plays_nothing_and_mutes_every_source_including_the_footsteps()
    {
        using var world = new World();
        world.prefs.SetInt(ProfileKeys.sound, 0);
        new GameObject("hud").AddComponent<UIController>();
        var s = Controller(3);
        var shots = 0;
        s.onShot = (_, _, _) => shots++;
        s.PlayShot(s.win, 1f);
        Assert.Equal(0, shots);
        // The mute flags follow the stored preference when this is called, so the test calls it
        // again after switching sound back on.
        s.ChangeSoundVolume();
        Assert.All(s.sound_sources, src => Assert.True(src.mute));
        Assert.True(s.walking_source!.mute);
        world.prefs.SetInt(ProfileKeys.sound, 1);
        s.ChangeSoundVolume();
        Assert.All(s.sound_sources, src => Assert.False(src.mute));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_loss_warning_sounds_one_second_after_a_lost_level(bool lastWon, bool warned)
    {
        using var world = new World();
        LevelOutcome.isWin = lastWon;
        var played = new List<string>();
        var s = Controller(3);
        s.onShot = (_, clip, _) => played.Add(clip.name);
        // 50 frames are about 0.83 s, still too early; 20 more make about 1.17 s, just past the
        // one-second delay.
        world.Step(50, 1f / 60f);
        Assert.Empty(played);
        world.Step(20, 1f / 60f);
        Assert.Equal(warned, played.Contains("warning_lose"));
    }

    [Fact]
    public void A_vibration_request_gives_no_pulse_while_the_profile_reads_off()
    {
        using var world = new World();
        new GameObject("hud").AddComponent<UIController>();
        SoundControl.Vibrate(100);
        // The request is counted on SoundControl even though none reaches the app.
        Assert.Equal(1, SoundControl.vibrationRequests);
        Assert.Equal(0, world.app.vibrationRequests);
    }

    [Fact]
    public void Every_roster_clip_is_synthesised_distinct_and_ends_in_silence()
    {
        using var world = new World();
        var s = Controller(1);
        AudioClip?[] roster = [s.click, s.spawn, s.fireball, s.takedamage, s.takedamage_bowing, s.bowing, s.merge, s.drop,
            s.collect_coin, s.lose, s.win, s.coin, s.newlevel, s.reward_click, s.enemy_spawn, s.machine_destroy, s.grab_back,
            s.warning_lose, s.jump, s.jump_down, s.slide, s.join_running, s.dead_running, s.closing_door, s.ground_fall,
            s.minus_calculate, s.ready, s.animal_dies[0], s.human_dies[0]];
        Assert.All(roster, c => Assert.NotNull(c));
        Assert.All(roster, c => Assert.InRange(c!.length, 0.02f, 3f));
        Assert.All(roster, c => Assert.Equal(0, c!.data[^1]));
        // Each clip's fingerprint is its length to four decimals joined to the sample a third of
        // the way in, so two clips may share one of these but not both.
        Assert.Equal(roster.Length, roster.Select(c => c!.length.ToString("0.0000") + c.data[c.samples / 3]).Distinct().Count());
    }
}
