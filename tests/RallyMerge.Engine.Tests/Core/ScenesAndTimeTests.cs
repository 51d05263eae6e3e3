/*
 * Checks scene loading, static resets, routines and delayed calls by driving a World by hand. Each
 * test builds its own World and disposes it at the end; objects made with new GameObject join it
 * without being passed it, so the World must come first. Time moves just when a test steps the
 * world, which makes waits and due times predictable. The small Behaviour classes here record what
 * the engine did to them, through statics, a log or captured locals.
 */
using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;

namespace RallyMerge.Engine.Tests.Core;

public class ScenesAndTimeTests
{
    private sealed class Tag : Behaviour
    {
        public static Tag? instance;

        /// <summary>
        /// The static constructor runs before the first Tag is created, so the reset is registered
        /// before Awake can set the field.
        /// </summary>
        static Tag() => StaticReset.PerScene(() => instance = null);

        protected internal override void Awake() => instance = this;
    }

    private sealed class Keeper : Behaviour
    {
        public static int value;

        static Keeper() => StaticReset.PerWorld(() => value = 0);
    }

    /// <summary>
    /// Scene 0 is built in one call, scene 1 by an iterator that reports its progress. With
    /// buildSteps at 0 the loop is skipped, and the iterator makes its root without yielding.
    /// </summary>
    private static World WorldWithTwoScenes(int buildSteps = 0)
    {
        var world = new World();
        world.scenes.Register(0, "Splash", _ => new GameObject("splash root").AddComponent<Tag>());
        world.scenes.Register(1, "Home", BuildHome);
        return world;

        IEnumerable<float> BuildHome(Scenes.Scene s)
        {
            for (var i = 0; i < buildSteps; i++)
            {
                new GameObject($"piece {i}");
                // With four steps this yields 0.25, 0.5, 0.75 and 1.
                yield return (i + 1f) / buildSteps;
            }
            // Comes after the last yield, so the root exists once the iterator has been run to its
            // end, not merely to progress 1.
            new GameObject("home root").AddComponent<Tag>();
        }
    }

    [Fact]
    public void Loading_a_scene_replaces_objects_but_keeps_the_kept_ones()
    {
        using var world = WorldWithTwoScenes();
        world.scenes.LoadScene(0);
        var splash = world.Find("splash root")!;
        var kept = new GameObject("ads");
        world.DontDestroyOnLoad(kept);
        world.scenes.LoadScene(1);
        Assert.True(splash.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(world.Find("home root"));
        Assert.Equal(1, world.scenes.activeScene.buildIndex);
    }

    [Fact]
    public void A_held_picture_shows_once_every_hold_is_released_and_the_last_release_collects_the_heap_unseen()
    {
        using var world = WorldWithTwoScenes();
        world.scenes.LoadScene(1);
        var scene = world.scenes.activeScene;
        scene.HoldPicture();
        scene.HoldPicture();
        scene.ReleasePicture();
        Assert.True(scene.pictureHeld);
        // The count covers the whole process and grows on its own too, so it is read right before
        // the last release and compared with greater-than.
        var full = GC.CollectionCount(2);
        scene.ReleasePicture();
        Assert.False(scene.pictureHeld);
        Assert.True(GC.CollectionCount(2) > full, "no full collection before the first picture");
        // A release too many neither holds nor collects again.
        scene.ReleasePicture();
        Assert.False(scene.pictureHeld);
        // Shows that the extra release left no debt: had the count gone to -1, this hold would
        // bring it to 0 and the picture would not be held.
        scene.HoldPicture();
        Assert.True(scene.pictureHeld);
    }

    [Fact]
    public void Scene_statics_reset_on_load_and_world_statics_on_a_new_world()
    {
        using (var world = WorldWithTwoScenes())
        {
            world.scenes.LoadScene(0);
            var first = Tag.instance;
            Assert.NotNull(first);
            Keeper.value = 7;
            world.scenes.LoadScene(1);
            Assert.NotSame(first, Tag.instance);
            Assert.Equal("home root", Tag.instance!.gameObject.name);
            Assert.Equal(7, Keeper.value);
        }
        // The first world is disposed by now. Tag's per-scene static is expected to be clear here
        // as well, although this world has loaded no scene.
        using var next = new World();
        Assert.Null(Tag.instance);
        Assert.Equal(0, Keeper.value);
    }

    [Fact]
    public void A_held_background_load_reports_at_most_nine_tenths_until_allowed()
    {
        using var world = WorldWithTwoScenes(buildSteps: 4);
        world.scenes.LoadScene(0);
        var op = world.scenes.LoadSceneAsync(1)!;
        op.allowSceneActivation = false;
        var seen = new List<float> { op.progress };
        // Ten steps are more than the four the build yields, so the load has time to reach its
        // limit and stay there.
        for (var i = 0; i < 10; i++)
        {
            world.Step(1 / 60f);
            seen.Add(op.progress);
        }
        Assert.Equal(seen.OrderBy(p => p), seen); // never goes back
        Assert.True(seen[0] < 0.9f);
        Assert.Equal(0.9f, seen[^1], 5);
        Assert.False(op.isDone);
        Assert.NotNull(world.Find("splash root"));
        Assert.Null(world.Find("home root")); // built but not active

        op.allowSceneActivation = true;
        world.Step(1 / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Null(world.Find("splash root"));
        Assert.NotNull(world.Find("home root"));
    }

    [Fact]
    public void A_load_requested_inside_a_frame_applies_at_its_end()
    {
        using var world = WorldWithTwoScenes();
        world.scenes.LoadScene(0);
        var loader = new GameObject("loader");
        // The ready-made instance is passed in so that index is set before the first Update.
        loader.AddComponent(new LoadOnUpdate { index = 1 });
        // The loader is in the splash scene; it asks for the home scene during Update.
        world.Step(1 / 60f);
        Assert.Equal(1, world.scenes.activeScene.buildIndex);
        Assert.True(loader.IsDestroyed);
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public int index;

        protected internal override void Update()
        {
            World.scenes.LoadScene(index);
            // Inside a frame the request waits: the old scene is still active right after the
            // call. This also fails if Update runs again after the switch, when the index would be
            // 1.
            Assert.Equal(0, World.scenes.activeScene.buildIndex);
        }
    }

    private sealed class Script : Behaviour
    {
        public readonly List<string> log = [];
        /// <summary>
        /// Must be set before the first step, since Start reads it once and starts nothing when it
        /// is null.
        /// </summary>
        public Func<Script, IEnumerator>? body;

        protected internal override void Start()
        {
            if (body is not null)
                StartCoroutine(body(this));
        }

        /// <summary>
        /// Two decimals, so a first frame of 1/60 s reads 0.02; the clock has already moved when
        /// Start runs.
        /// </summary>
        public string Now => $"{Time.time:0.00}";
    }

    [Fact]
    public void Routines_wait_frames_and_game_seconds_and_stop_by_handle()
    {
        using var world = new World();
        var go = new GameObject("s");
        // Filled in by Body when it starts Never, and read by the test afterwards to stop that
        // routine.
        Routine? second = null;
        var s = new Script
        {
            body = self => Body(self),
        };
        go.AddComponent(s);
        world.Step(1 / 60f); // Start runs the routine to its first wait
        Assert.Equal(["start@0.02"], s.log);
        world.Step(1 / 60f);
        Assert.Equal(["start@0.02", "frame"], s.log);
        world.StepSeconds(1.1f, 0.1f);
        Assert.Contains("after 1 s", s.log);
        // Never began its 0.5 s wait in the last frames of the 1.1 s above, so it is still
        // waiting. The 2 s that follow would let it log if the stop had failed.
        s.StopCoroutine(second);
        world.StepSeconds(2f, 0.1f);
        Assert.DoesNotContain("never", s.log);
        // Body has run to its end and Never was stopped, so neither may linger in the list.
        Assert.Equal(0, world.routines.Count);

        IEnumerator Body(Script self)
        {
            self.log.Add($"start@{self.Now}");
            yield return null;
            self.log.Add("frame");
            yield return new WaitForSeconds(1f);
            self.log.Add("after 1 s");
            second = self.StartCoroutine(Never(self));
        }

        static IEnumerator Never(Script self)
        {
            yield return new WaitForSeconds(0.5f);
            self.log.Add("never");
        }
    }

    [Fact]
    public void A_wait_of_three_seconds_resumes_on_the_first_frame_past_it()
    {
        using var world = new World();
        var go = new GameObject("s");
        // Negative means not resumed yet; a measured wait cannot be below zero.
        var resumedAt = -1f;
        go.AddComponent(new Script { body = self => Wait(self) });
        world.StepUntil(() => resumedAt >= 0, 1000, 1 / 60f);
        // No earlier than 3 s and at most one frame late, with 1e-4 for float rounding.
        Assert.InRange(resumedAt, 3f, 3f + 1 / 60f + 1e-4f);

        IEnumerator Wait(Script self)
        {
            var start = self.Time.time;
            yield return new WaitForSeconds(3f);
            resumedAt = self.Time.time - start;
        }
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated()
    {
        using var world = new World();
        var go = new GameObject("s");
        var ticks = 0;
        go.AddComponent(new Script { body = _ => Forever() });
        world.Step(3, 1 / 60f);
        var before = ticks;
        go.SetActive(false);
        // Reactivating must neither revive the old routine nor run Start again; either would raise
        // ticks.
        go.SetActive(true);
        world.Step(3, 1 / 60f);
        Assert.Equal(before, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Delayed_calls_count_unscaled_time_and_can_be_killed()
    {
        using var world = new World();
        // Game time stands still, so just the calls that count unscaled time can come due. The
        // scaled one stays pending through the 1.05 s stepped below.
        world.time.timeScale = 0f;
        var fired = new List<string>();
        world.scheduler.DelayedCall(1f, () => fired.Add("unscaled"));
        world.scheduler.DelayedCall(1f, () => fired.Add("scaled"), unscaled: false);
        var killed = world.scheduler.DelayedCall(0.5f, () => fired.Add("killed"));
        killed.Kill();
        world.StepSeconds(1.05f, 0.05f);
        Assert.Equal(["unscaled"], fired);
        Assert.Equal(0f, world.time.time);
    }

    [Fact]
    public void A_fired_delayed_call_lets_go_of_what_its_action_holds()
    {
        using var world = new World();
        // Many calls due in one frame, then none: the ones that fired must not keep their targets alive.
        var held = ScheduleOnDoomedObjects(world, 50);
        world.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0, world.scheduler.Count);
        // The second collection picks up what finalizers released. The world is still in use here,
        // so anything its scheduler kept would stay alive and fail the check.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(held, w => w.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary of this loop stays on the test's stack and
    /// keeps a payload alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> ScheduleOnDoomedObjects(World world, int n)
    {
        var refs = new List<WeakReference>();
        for (var i = 0; i < n; i++)
        {
            // Declared inside the loop, so each lambda captures its own array. The weak reference
            // does not hold it, which leaves the scheduled action as its owner.
            var payload = new byte[1024];
            refs.Add(new WeakReference(payload));
            world.scheduler.DelayedCall(0.2f, () => payload[0]++);
        }
        return refs;
    }
}
