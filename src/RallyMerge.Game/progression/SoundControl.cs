using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Plays every sound effect through a few sources used in turn, so short clips can overlap; mutes them
/// by the profile's sound setting; passes haptic requests on while the profile allows them.
/// </summary>
public class SoundControl : Behaviour
{
    public static SoundControl? instance;

    /// <summary>Haptic requests made this world (given or not), for the HUD and tests.</summary>
    public static int vibrationRequests;

    public AudioSource? walking_source;
    public AudioSource[] sound_sources = [];
    private Queue<AudioSource> queue_sources = new();

    public AudioClip? click, spawn, fireball, takedamage, takedamage_bowing, bowing, merge, drop, collect_coin, lose, win,
        coin, newlevel, reward_click, enemy_spawn, machine_destroy, grab_back, warning_lose, jump, jump_down, slide,
        join_running, dead_running, closing_door, ground_fall, minus_calculate, ready;

    public AudioClip?[] animal_dies = [];
    public AudioClip?[] human_dies = [];

    /// <summary>Called for each clip that plays: source, clip, volume. Null normally.</summary>
    public Action<AudioSource, AudioClip, float>? onShot;

    static SoundControl()
    {
        StaticReset.PerScene(() => instance = null);
        StaticReset.PerWorld(() => vibrationRequests = 0);
    }

    protected override void Awake()
    {
        if (Alive(instance) && !ReferenceEquals(instance, this))
        {
            World.Destroy(gameObject);
            return;
        }
        instance = this;
        queue_sources = new Queue<AudioSource>(sound_sources);
        if (!LevelOutcome.isWin)
            World.scheduler.DelayedCall(1f, () => PlayShot(warning_lose, 1f), unscaled: true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private bool soundOn => UIController.instace is not { } ui || ui.sound != 0;

    public void PlayShot(AudioClip? clip, float volume)
    {
        if (clip is null || !soundOn || queue_sources.Count == 0)
            return;
        var source = queue_sources.Dequeue();
        source.volume = volume;
        source.PlayOneShot(clip);
        queue_sources.Enqueue(source);
        onShot?.Invoke(source, clip, volume);
    }

    public void ChangeSoundVolume()
    {
        var mute = !soundOn;
        foreach (var s in sound_sources)
            s.mute = mute;
        if (walking_source is not null)
            walking_source.mute = mute;
    }

    /// <summary>The music setting reaches no audio.</summary>
    public void ChangeMusicVolume()
    {
    }

    /// <summary>A haptic pulse request; the pulse is given only while the profile's vibrate reads on.</summary>
    public static void Vibrate(int milliseconds = 100)
    {
        vibrationRequests++;
        if (UIController.instace is { } ui && ui.vibrate != 0)
            World.Current.app.Vibrate(milliseconds);
    }

    /// <summary>Fills the roster from the synthesised clips and makes <paramref name="sources"/> one-shot sources.</summary>
    public void LoadRoster(int sources = 6)
    {
        click = SoundRoster.Get("click"); spawn = SoundRoster.Get("spawn"); fireball = SoundRoster.Get("fireball");
        takedamage = SoundRoster.Get("takedamage"); takedamage_bowing = SoundRoster.Get("takedamage_bowing");
        bowing = SoundRoster.Get("bowing"); merge = SoundRoster.Get("merge"); drop = SoundRoster.Get("drop");
        collect_coin = SoundRoster.Get("collect_coin"); lose = SoundRoster.Get("lose"); win = SoundRoster.Get("win");
        coin = SoundRoster.Get("coin"); newlevel = SoundRoster.Get("newlevel"); reward_click = SoundRoster.Get("reward_click");
        enemy_spawn = SoundRoster.Get("enemy_spawn"); machine_destroy = SoundRoster.Get("machine_destroy");
        grab_back = SoundRoster.Get("grab_back"); warning_lose = SoundRoster.Get("warning_lose"); jump = SoundRoster.Get("jump");
        jump_down = SoundRoster.Get("jump_down"); slide = SoundRoster.Get("slide"); join_running = SoundRoster.Get("join_running");
        dead_running = SoundRoster.Get("dead_running"); closing_door = SoundRoster.Get("closing_door");
        ground_fall = SoundRoster.Get("ground_fall"); minus_calculate = SoundRoster.Get("minus_calculate"); ready = SoundRoster.Get("ready");
        animal_dies = [SoundRoster.Get("animal_dies_0")];
        human_dies = [SoundRoster.Get("human_dies_0")];
        var list = new AudioSource[sources];
        for (var i = 0; i < sources; i++)
            list[i] = gameObject.AddComponent<AudioSource>();
        sound_sources = list;
        walking_source = gameObject.AddComponent<AudioSource>();
        walking_source.clip = SoundRoster.Get("walking");
        walking_source.loop = true;
        queue_sources = new Queue<AudioSource>(sound_sources);
    }
}

/// <summary>Short forms for the game's code: nothing happens while no sound controller lives.</summary>
public static class Sounds
{
    public static void Shot(Func<SoundControl, AudioClip?> pick, float volume = 1f)
    {
        if (SoundControl.instance is { } s)
            s.PlayShot(pick(s), volume);
    }
}
