/*
 * Steps small worlds and compares the order of lifecycle calls with an expected journal. Probe
 * writes its calls into a list shared by the test, and helpers such as Killer, Spawner and Chain
 * change the world from inside a callback to show what is deferred to the end of the frame or to
 * the next one. Objects are made after the World and run when it is stepped. Other tests cover
 * destruction, activity, the update order after switching, the number of physics steps in a frame,
 * and the search by type. Tests clear the journal to leave out calls from setting up.
 */
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> journal = [];
        public string label = "p";

        private void Note(string what) => journal.Add($"{label}.{what}");

        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        // Journal and label are set before the component is added, because on an active object
        // Awake and OnEnable run inside AddComponent and would otherwise write to the default
        // list.
        var p = new Probe { journal = journal, label = label };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void A_live_object_runs_the_whole_lifecycle_in_order()
    {
        using var world = new World();
        var journal = new List<string>();
        var go = new GameObject("unit");
        AddProbe(go, journal, "p");
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        journal.Clear();
        // A frame of 0.02 s owes exactly one physics step, so FixedUpdate shows up once, ahead of
        // Update.
        world.Step(0.02f);
        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);

        journal.Clear();
        go.SetActive(false);
        go.SetActive(true);
        // Called between frames, so the destruction takes effect at once. Going off and on before
        // it brought only OnDisable and OnEnable: Awake and Start do not run again.
        world.Destroy(go);
        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.True(go.IsDestroyed);
    }

    // The frame loop skips behaviours without per-frame work: one overridden only in a base class
    // still runs, and a hiding method of the same name does not confuse the look-up.
    private abstract class Mover : Behaviour
    {
        public List<string> journal = [];

        protected internal override void Update() => journal.Add($"{GetType().Name}.Update");
    }

    private sealed class Runner : Mover
    {
        protected internal override void LateUpdate() => journal.Add("Runner.LateUpdate");
    }

    private class Hider : Behaviour
    {
        public List<string> journal = [];

        /// <summary>
        /// This hides the base method and does not override it, so the frame loop must not call it.
        /// Its entry must be missing from the expected journal.
        /// </summary>
        protected internal new void Update() => journal.Add("Hider.Update");

        protected internal override void FixedUpdate() => journal.Add("Hider.FixedUpdate");
    }

    private sealed class HiderChild : Hider
    {
        protected internal override void LateUpdate() => journal.Add("HiderChild.LateUpdate");
    }

    [Fact]
    public void Per_frame_methods_run_when_overridden_anywhere_in_the_type_chain_and_only_then()
    {
        using var world = new World();
        var journal = new List<string>();
        new GameObject("runner").AddComponent(new Runner { journal = journal });
        new GameObject("hider").AddComponent(new HiderChild { journal = journal });
        world.Step(0.02f);
        // Calls go phase by phase, not object by object: the hider's FixedUpdate comes before the
        // runner's Update although the runner was added first.
        Assert.Equal(["Hider.FixedUpdate", "Runner.Update", "Runner.LateUpdate", "HiderChild.LateUpdate"], journal);
    }

    [Fact]
    public void A_behaviour_switched_off_and_on_between_frames_updates_once_a_frame_in_its_new_place()
    {
        using var world = new World();
        var journal = new List<string>();
        var first = new GameObject("first");
        var last = new GameObject("last");
        AddProbe(first, journal, "a");
        AddProbe(last, journal, "b");
        // Gets Awake, OnEnable and Start out of the way, with the update order at a, b.
        world.Step(0.02f);
        for (var i = 0; i < 3; i++)
        {
            // The last one off and on again takes back the slot it just left; the first one moves behind it.
            last.SetActive(false);
            last.SetActive(true);
            // In the first round the order goes from a, b to b, a. In later rounds it begins as b,
            // a, the switch of b makes it a, b, and this one makes it b, a again, so each round
            // ends the same.
            first.SetActive(false);
            first.SetActive(true);
            journal.Clear();
            world.Step(0.02f);
            Assert.Equal(["b.Update", "a.Update"], journal.Where(e => e.EndsWith(".Update")));
        }
    }

    [Fact]
    public void Destroy_inside_a_frame_waits_for_the_end_of_that_frame()
    {
        using var world = new World();
        var journal = new List<string>();
        var victim = new GameObject("victim");
        AddProbe(victim, journal, "v");
        var killer = new GameObject("killer");
        killer.AddComponent(new Killer { target = victim });
        world.Step(1 / 60f);
        Assert.True(victim.IsDestroyed);
        // The victim still got its Update in the frame it was destroyed: destruction is deferred.
        Assert.Contains("v.Update", journal);
        // OnDestroy is the last entry, after the frame's other calls on the victim.
        Assert.Equal("v.OnDestroy", journal[^1]);
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? target;

        /// <summary>
        /// Runs while the world is in the middle of a frame, which is what makes the destruction
        /// wait.
        /// </summary>
        protected internal override void Update() => World.Destroy(target);
    }

    [Fact]
    public void Delayed_destroy_counts_game_time()
    {
        using var world = new World();
        var go = new GameObject("bullet");
        world.Destroy(go, 0.5f);
        // 29 frames are about 0.483 s, just short of the delay. The two frames after that make
        // 0.517 s; the test does not look at frame 30, where rounding would decide.
        world.Step(29, 1 / 60f);
        Assert.False(go.IsDestroyed);
        world.Step(2, 1 / 60f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void An_object_built_inactive_wakes_when_first_activated()
    {
        using var world = new World();
        var journal = new List<string>();
        var go = new GameObject("popup");
        // Switched off before the probe is added, so AddComponent must not wake it.
        go.SetActive(false);
        AddProbe(go, journal, "p");
        world.Step(3, 0.02f);
        // Not even Awake has run after three frames. Switching the object on then brings the whole
        // sequence from the start.
        Assert.Empty(journal);
        go.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void A_disabled_behaviour_starts_only_once_enabled()
    {
        using var world = new World();
        var journal = new List<string>();
        var go = new GameObject("x");
        var p = new Probe { journal = journal, enabled = false };
        go.AddComponent(p);
        world.Step(2, 0.02f);
        // Unlike an inactive object, an active object with a disabled behaviour does get Awake.
        // OnEnable and Start wait until it is enabled.
        Assert.Equal(["p.Awake"], journal);
        p.enabled = true;
        world.Step(0.02f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Children_follow_the_parent_activity()
    {
        using var world = new World();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        AddProbe(child, journal, "c");
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own switch is untouched by the parent's, which is why it comes back when the
        // parent does.
        Assert.True(child.activeSelf);
        Assert.Equal("c.OnDisable", journal[^1]);
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", journal[^1]);
    }

    [Fact]
    public void Objects_switched_off_and_on_between_frames_update_once_each_in_the_order_they_came_back()
    {
        using var world = new World();
        var journal = new List<string>();
        var a = new GameObject("a");
        AddProbe(a, journal, "a");
        var b = new GameObject("b");
        AddProbe(b, journal, "b");
        // This probe sits on a child of b, so switching b takes two behaviours out of the update
        // list and puts two back.
        AddProbe(new GameObject("c", b.transform), journal, "c");
        world.Step(0.02f);

        // The last ones in the update list, several times over, then one from the middle.
        for (var i = 0; i < 3; i++)
        {
            b.SetActive(false);
            b.SetActive(true);
        }
        // The order is a, b, c after the loop. Moving a to the end gives b, c, a; taking b out
        // leaves only a, and bringing it back gives a, b, c.
        a.SetActive(false);
        a.SetActive(true);
        b.SetActive(false);
        Assert.Equal(1, world.RunningBehaviourCount);
        b.SetActive(true);
        // Three and not more: the repeated switching left no double entries behind.
        Assert.Equal(3, world.RunningBehaviourCount);

        journal.Clear();
        world.Step(2, 0.02f);
        Assert.Equal(["a.Update", "b.Update", "c.Update", "a.Update", "b.Update", "c.Update"],
            journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Physics steps are 0.02 s long, and time short of a full step is carried over, so a 0.01 s
    /// frame gives none. A 1 s frame would owe 50 but is held to 8.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 2, 1)] // 0.05 s owes two steps and carries 0.01 s
    [InlineData(0.01f, 0, 1)]
    [InlineData(1f, 8, 1)] // a long frame is capped and the rest dropped
    public void Physics_steps_follow_game_time(float frame, int expectedSteps, int frames)
    {
        using var world = new World();
        var journal = new List<string>();
        var go = new GameObject("x");
        AddProbe(go, journal, "p");
        // Uses up exactly one physics step, so Start is done and nothing is carried into the
        // measured frames.
        world.Step(0.02f);
        journal.Clear();
        world.Step(frames, frame);
        Assert.Equal(expectedSteps, journal.Count(j => j == "p.FixedUpdate"));
    }

    [Fact]
    public void A_capped_long_frame_leaves_physics_time_on_game_time()
    {
        using var world = new World();
        world.Step(0.02f);
        // Only 8 steps, 0.16 s of physics, are run for this second. The dropped remainder must
        // still be added to physics time, or it would lag behind game time from here on.
        world.Step(1f);
        Assert.Equal(world.time.timeAsDouble, world.time.fixedTimeAsDouble, 6);
        // An ordinary frame afterwards shows that the two clocks stay together and the dropped
        // time is not made up later.
        world.Step(0.02f);
        Assert.Equal(world.time.timeAsDouble, world.time.fixedTimeAsDouble, 6);
    }

    [Fact]
    public void Behaviours_added_during_update_start_next_frame()
    {
        using var world = new World();
        var journal = new List<string>();
        var spawner = new GameObject("spawner");
        spawner.AddComponent(new Spawner { journal = journal });
        world.Step(1 / 60f);
        // Awake and OnEnable ran at once inside the spawner's Update, but Start and Update did not
        // join the frame already running.
        Assert.Equal(["s.Awake", "s.OnEnable"], journal);
        world.Step(1 / 60f);
        Assert.Contains("s.Start", journal);
        Assert.Contains("s.Update", journal);
    }

    // The start queue and the batch being started trade places every frame: what a start switches on
    // waits for the next frame, and nothing starts twice or is left out over many frames.
    [Fact]
    public void Starts_enabled_by_a_start_wait_a_frame_over_many_frames_of_starts()
    {
        using var world = new World();
        var journal = new List<string>();
        // Each link's start switches on the next link: one start a frame, in chain order.
        var links = new List<Chain>();
        for (var i = 0; i < 5; i++)
        {
            // Built switched off (all but the first), so no link waits in the first frame's batch.
            var link = new Chain { journal = journal, label = $"c{i}", enabled = i == 0 };
            new GameObject($"link{i}").AddComponent(link);
            links.Add(link);
        }
        for (var i = 0; i < links.Count - 1; i++)
            links[i].next = links[i + 1];
        var starts = new List<string>();
        for (var frame = 0; frame < 7; frame++)
        {
            // One behaviour enabled between frames on each of the first frames starts on the frame after.
            if (frame < 3)
                AddProbe(new GameObject($"late{frame}"), journal, $"late{frame}");
            journal.Clear();
            // Starts queued before this call run in it; what a link enables during its own Start
            // goes to the next round.
            world.Step(1 / 60f);
            starts.Add(string.Join(" ", journal.Where(j => j.EndsWith(".Start", StringComparison.Ordinal))));
        }
        // In the first frame c0 was queued before late0. In the second, c1 was queued during the
        // previous frame and late1 only after it, hence the order. The late ones end after three
        // frames, the chain after five, and the two empty frames show that nothing starts twice.
        Assert.Equal(["c0.Start late0.Start", "c1.Start late1.Start", "c2.Start late2.Start", "c3.Start", "c4.Start", "", ""], starts);
    }

    private sealed class Chain : Behaviour
    {
        public List<string> journal = [];
        public string label = "c";
        public Chain? next;

        protected internal override void Start()
        {
            journal.Add($"{label}.Start");
            // The last link has no next, which ends the chain.
            if (next is not null)
                next.enabled = true;
        }
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> journal = [];
        private bool _done;

        protected internal override void Update()
        {
            // Spawns once only, so the second frame adds no further entries to the journal.
            if (_done)
                return;
            _done = true;
            var go = new GameObject("spawned");
            go.AddComponent(new Probe { journal = journal, label = "s" });
        }
    }

    [Fact]
    public void Find_object_of_type_returns_the_first_active_one()
    {
        using var world = new World();
        var a = new GameObject("a");
        var pa = a.AddComponent<Marker>();
        var b = new GameObject("b");
        var pb = b.AddComponent<Marker>();
        Assert.Same(pa, world.FindObjectOfType<Marker>());
        // Switching the first one off makes the search pass over it and give the second; with both
        // off it gives null.
        a.SetActive(false);
        Assert.Same(pb, world.FindObjectOfType<Marker>());
        b.SetActive(false);
        Assert.Null(world.FindObjectOfType<Marker>());
    }

    private sealed class Marker : Behaviour
    {
    }
}
