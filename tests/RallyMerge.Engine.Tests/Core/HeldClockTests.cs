/*
 * Starts one kind of motion at a time, measures it, pauses the clock, keeps stepping and measures
 * again. Start turns a mover's name into running work plus a function that reads its progress, and
 * the theory compares readings from before, during and after the pause, so the names in Movers and
 * the cases in Start must match. Pauser covers a pause set from inside a frame, and HoldingBackend
 * records what the audio side asks of a sound device while the world is held. Step goes on being
 * called during a pause; the clock's paused flag is what holds things still.
 */
using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Audio;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Engine.Tests.Core;

/// <summary>
/// A paused clock holds the whole world: whatever moves on game, unscaled or physics time, or once a
/// frame, stands while it is paused and goes on from the same point afterwards.
/// </summary>
public class HeldClockTests
{
    private const float Frame = 1f / 60f;

    private sealed class Counter : Behaviour
    {
        public int updates, lateUpdates, fixedUpdates, frames, seconds, realSeconds;

        protected internal override void Update() => updates++;

        protected internal override void LateUpdate() => lateUpdates++;

        protected internal override void FixedUpdate() => fixedUpdates++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }

        public IEnumerator EveryTenth()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                seconds++;
            }
        }

        public IEnumerator EveryRealTenth()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.1f);
                realSeconds++;
            }
        }
    }

    /// <summary>Each case starts something moving and reads how far it has got.</summary>
    public static TheoryData<string> Movers() =>
    [
        "game time", "unscaled time", "physics time", "update", "late update", "fixed update",
        "routine by frames", "routine by game seconds", "routine by real seconds", "delayed call",
        "game-time tween", "unscaled tween", "falling body", "animator", "sound",
    ];

    /// <summary>
    /// Returns a reader, not a value: the closure looks at live state each time it is called, so
    /// the same function serves before, during and after the pause. The world must already exist,
    /// because the counter object is made here.
    /// </summary>
    private static Func<double> Start(World world, string mover)
    {
        var counter = new GameObject("counter").AddComponent<Counter>();
        switch (mover)
        {
            case "game time":
                return () => world.time.timeAsDouble;
            case "unscaled time":
                return () => world.time.unscaledTimeAsDouble;
            case "physics time":
                return () => world.time.fixedTimeAsDouble;
            case "update":
                return () => counter.updates;
            case "late update":
                return () => counter.lateUpdates;
            case "fixed update":
                return () => counter.fixedUpdates;
            case "routine by frames":
                counter.StartCoroutine(counter.EveryFrame());
                return () => counter.frames;
            case "routine by game seconds":
                counter.StartCoroutine(counter.EveryTenth());
                return () => counter.seconds;
            case "routine by real seconds":
                counter.StartCoroutine(counter.EveryRealTenth());
                return () => counter.realSeconds;
            case "delayed call":
                var calls = 0;
                // Forty calls, 0.1 s apart, reach to 4 s. The test steps through 3 s in all, so
                // calls are still due at every stage, and about 20 would wrongly fire if the 2 s
                // pause counted.
                for (var i = 1; i <= 40; i++)
                    world.scheduler.DelayedCall(i * 0.1f, () => calls++);
                return () => calls;
            case "game-time tween":
                // 100 units in 10 s at constant speed, so half a second is worth 5 units and the
                // tween cannot finish during the test.
                counter.transform.TweenMove(new Vector3(100f, 0f, 0f), 10f).WithEase(Ease.Linear);
                return () => counter.transform.position.X;
            case "unscaled tween":
                var v = 0f;
                Tween.To(() => v, x => v = x, 100f, 10f).WithEase(Ease.Linear).UpdateOn(TweenClock.Unscaled);
                return () => v;
            case "falling body":
                counter.gameObject.AddComponent<BoxCollider>();
                counter.gameObject.AddComponent<Rigidbody>();
                // Falling lowers Y, so the sign is turned to make progress a growing number like
                // the others.
                return () => -counter.transform.position.Y;
            case "animator":
                var body = new GameObject("body", counter.transform).transform;
                var anim = counter.gameObject.AddComponent<Animator>();
                // The clip moves the child one unit a second for 10 s, so its local X reads as
                // seconds played and does not loop back during the test.
                anim.AddState(new AnimationClip("sway", 10f, loop: true)
                    .Position("body", CurveInterpolation.Linear, (0f, Vector3.Zero), (10f, new Vector3(10f, 0f, 0f))));
                return () => body.localPosition.X;
            case "sound":
                var source = counter.gameObject.AddComponent<AudioSource>();
                // 10,000 samples at 1000 a second last 10 s, longer than the test, so the source
                // cannot run out.
                source.clip = new AudioClip("long", new short[10_000], 1000);
                source.Play();
                return () => source.time;
            default:
                // A name added to Movers without a case here fails loudly.
                throw new ArgumentOutOfRangeException(nameof(mover), mover, null);
        }
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void What_moves_stands_while_the_clock_is_paused_and_goes_on_after(string mover)
    {
        using var world = new World();
        var progress = Start(world, mover);
        world.StepSeconds(0.5f, Frame);
        var before = progress();
        // Without this, a mover that never started would pass the standstill check below.
        Assert.True(before > 0, $"{mover} did not move before the pause");

        world.time.paused = true;
        var real = world.time.realtimeSinceStartupAsDouble;
        world.Step(120, Frame);
        // Two seconds of frames must leave the reading exactly equal, with no tolerance for even
        // one leaked frame.
        Assert.Equal(before, progress());
        // Real time is the exception: it gains the full 120 frames, 2 s, which also proves that
        // the steps were really taken.
        Assert.Equal(real + 120 * Frame, world.time.realtimeSinceStartupAsDouble, 4);

        world.time.paused = false;
        // Thirty frames are the same 0.5 s as before the pause. Game time, for example, stood at
        // 0.5 and may gain between 0.40 and 0.60; catching up on the 2 s pause would overshoot
        // that by far.
        world.Step(30, Frame);
        var after = progress();
        Assert.True(after > before, $"{mover} did not go on after the pause");
        // It goes on from where it stood: half a second of running again moves it about as far as before.
        if (mover is "game time" or "unscaled time" or "physics time" or "game-time tween" or "unscaled tween" or "animator" or "sound")
            Assert.InRange(after - before, before * 0.9 - 0.05, before * 1.1 + 0.05);
    }

    private sealed class Pauser : Behaviour
    {
        public int updates, lateUpdates;

        protected internal override void Update()
        {
            // Pauses in the middle of the third frame, before that frame's LateUpdate has run.
            if (++updates == 3)
                World.time.paused = true;
        }

        protected internal override void LateUpdate() => lateUpdates++;
    }

    [Fact]
    public void A_pause_asked_for_inside_a_frame_lets_that_frame_finish_and_holds_the_next()
    {
        using var world = new World();
        var pauser = new GameObject("pauser").AddComponent<Pauser>();
        // Of the six frames three run and three are held. LateUpdate also reaches 3, so the frame
        // that asked for the pause was completed.
        world.Step(6, Frame);
        Assert.Equal((3, 3), (pauser.updates, pauser.lateUpdates));
        Assert.True(world.time.frameHeld);

        world.time.paused = false;
        world.Step(1, Frame);
        Assert.Equal((4, 4), (pauser.updates, pauser.lateUpdates));
        Assert.False(world.time.frameHeld);
    }

    /// <summary>
    /// Keeps a journal of plays, stops and holds. Volume, loop and update calls are left out so
    /// that the test can compare the whole list exactly.
    /// </summary>
    private sealed class HoldingBackend : IAudioBackend
    {
        public readonly List<string> calls = [];

        public void Play(int voice, AudioClip clip, float volume, bool loop) => calls.Add($"play {clip.name}");

        public void Stop(int voice) => calls.Add("stop");

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetLoop(int voice, bool loop)
        {
        }

        public void Update()
        {
        }

        public void SetPaused(bool paused) => calls.Add(paused ? "hold" : "go on");
    }

    [Fact]
    public void The_sound_device_is_held_with_the_world_and_a_sound_played_meanwhile_waits_for_it()
    {
        using var world = new World();
        var backend = new HoldingBackend();
        world.audio.backend = backend;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("blip", new short[500], 1000);
        // Only 0.05 s of this 0.5 s clip is played before the pause, so it has not ended by the
        // last check and no stop is expected.
        source.PlayOneShot(clip, 1f);
        world.Step(3, Frame);

        world.time.paused = true;
        world.Step(2, Frame);
        source.PlayOneShot(clip, 1f); // a callback that runs while the world is held
        world.Step(60, Frame);
        Assert.True(source.isPlaying); // 0.5 s long, played 1 s of real time ago: it waits
        world.time.paused = false;
        world.Step(1, Frame);

        // The second play reaches the device between the hold and the release. There is a single
        // hold for 62 paused frames, so the device is told of changes, not told again each frame.
        Assert.Equal(["play blip", "hold", "play blip", "go on"], backend.calls);
    }
}
