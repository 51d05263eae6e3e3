/*
 * Tries hammers, sliding items, switches with their bridges, scrolling textures and breaking
 * ground. The first tests build single objects in a bare engine World, set them up while inactive
 * where start values matter, and step it by Frame. The later ones put a drop or a hammer on a
 * straight track and run a crowd into it through RunTo and Drag. Rotations are compared through
 * Normalized and QuaternionClose, because a quaternion and its negative describe the same pose.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;
using RallyMerge.Game.Tests.Combat;
using static RallyMerge.Game.Tests.Runner.RunnerFixture;

namespace RallyMerge.Game.Tests.Runner;

/// <summary>The moving parts of a track, on their own and under a running crowd.</summary>
[Collection("Statics")]
public sealed class TrackPropTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returned inactive, so that the arms, speed and rests are set before the hammer first runs;
    /// the caller switches it on. At 180 degrees a second a quarter-turn swing takes 0.5 s.
    /// </summary>
    private static RunningHammer Hammer(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var h = go.AddComponent<RunningHammer>();
        h.left = new GameObject("left", go.transform).transform;
        h.right = new GameObject("right", go.transform).transform;
        h.left.localEulerAngles = RunningHammer.LeftUp;
        h.speed = 180f;
        h.rest_down_duration = 1f;
        h.rest_up_duration = 1.5f;
        return h;
    }

    /// <summary>Seconds from now until the arm first leaves its up pose.</summary>
    private static float FirstSwing(World world, RunningHammer h, float start)
    {
        // The pose at the time of the call is the reference. A dot product of 0.9999 is the cosine
        // of half the turn, so the swing counts as begun after about 1.6 degrees.
        var up = h.left!.localRotation;
        Assert.True(world.StepUntil(() => Quaternion.Dot(h.left.localRotation, up) < 0.9999f, 200, Frame));
        return world.time.time - start;
    }

    [Fact]
    public void Hammers_switched_on_together_start_a_whole_second_apart_or_together()
    {
        var gaps = new HashSet<int>();
        for (var seed = 0; seed < 24; seed++)
        {
            using var world = new World(new WorldOptions { seed = seed });
            var a = Hammer("a");
            var b = Hammer("b");
            var t0 = world.time.time;
            a.gameObject.SetActive(true);
            b.gameObject.SetActive(true);
            // Both times count from t0. The second call goes on from the moment a first moved, so
            // tb is never smaller than ta.
            var ta = FirstSwing(world, a, t0);
            var tb = FirstSwing(world, b, t0);
            var gap = Math.Abs(ta - tb);
            // Within a physics step of 0 s or 1 s, never in between.
            Assert.True(gap < 0.021f || Math.Abs(gap - 1f) < 0.021f, $"seed {seed}: the hammers started {gap:F3} s apart");
            gaps.Add((int)MathF.Round(gap));
        }
        // Over the 24 seeds both outcomes must appear; a delay that was always equal would
        // otherwise pass the check inside the loop.
        Assert.Equal([0, 1], gaps.Order());
    }

    [Fact]
    public void A_hammer_swings_down_rests_swings_up_and_rests_and_restarts_when_switched_on_again()
    {
        using var world = new World(new WorldOptions { seed = 2 });
        var h = Hammer("h");
        h.gameObject.SetActive(true);
        FirstSwing(world, h, world.time.time);
        var start = world.time.time;
        // Forty frames are about 0.67 s: past the half-second swing, but before the arm starts up
        // again at 1 s.
        world.Step(40, Frame); // half a second of swing at 180 degrees a second, then rest
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, MathF.PI / 2f), Normalized(h.left!.rotation), new QuaternionClose());
        Assert.True(world.StepUntil(() => Quaternion.Dot(h.left.localRotation, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f)) > 0.9999f, 200, Frame));
        // Down for rest_down from the start of the swing down, then half a second back up.
        Assert.InRange(world.time.time - start, 1.38f, 1.56f); // 1.5 s, within a few frames and physics steps
        // Switched off and on, the hammer must begin afresh: its first swing comes after a start
        // delay of at most about a second, not at whatever point the old cycle had reached.
        h.gameObject.SetActive(false);
        world.Step(10, Frame);
        h.gameObject.SetActive(true);
        Assert.InRange(FirstSwing(world, h, world.time.time), 0f, 1.05f);
    }

    /// <summary>
    /// Picks the form with W not negative, so that equal rotations also look alike when a failed
    /// check prints them.
    /// </summary>
    private static Quaternion Normalized(Quaternion q) => q.W < 0f ? -q : q;

    private sealed class QuaternionClose : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// The absolute value accepts q and -q alike; 0.9995 allows a difference of about 3.6
        /// degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9995f;

        /// <summary>
        /// Two poses can be close enough to be equal and still differ in their bits, so only a
        /// constant keeps the hash in step with Equals.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    [Fact]
    public void A_sliding_item_switched_on_again_midway_heads_for_the_same_far_end()
    {
        using var world = new World(new WorldOptions { seed = 1 });
        var go = new GameObject("slider");
        go.SetActive(false);
        // From x = -2 with delta 4 the far end is x = 2. At speed 2 the way takes two seconds, so
        // one second brings it to 0.
        go.transform.position = new Vector3(-2f, 0f, 5f);
        var slide = go.AddComponent<RunningItemHorMove>();
        slide.delta = 4f;
        slide.speed = 2f;
        go.SetActive(true);
        world.Step(60, Frame); // a second: halfway
        Assert.Equal(0f, go.transform.position.X, 1);
        go.SetActive(false);
        world.Step(30, Frame);
        Assert.Equal(0f, go.transform.position.X, 1);
        go.SetActive(true);
        // The end stays at 2. Were it worked out again from the place where the item was switched
        // back on, it would be 0 + 4 = 4.
        var far = new Vector3(2f, 0f, 5f);
        Assert.True(world.StepUntil(() => Vector3.Distance(go.transform.position, far) < 1e-3f, 120, Frame));
        // Then back past the middle towards where it stood when switched on, and out again.
        world.Step(30, Frame);
        Assert.True(go.transform.position.X < 2f);
        Assert.InRange(go.transform.position.X, -0.01f, 2f);
    }

    [Fact]
    public void A_switch_fires_every_time_the_crowd_runs_over_it_and_its_bridge_closes()
    {
        using var world = new World(new WorldOptions { seed = 1 });
        var sw = new GameObject("switch");
        var box = sw.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var s = sw.AddComponent<Switch>();
        var bridgeGo = new GameObject("bridge");
        // Kept inactive until both halves and the switch are assigned, so the bridge finds them
        // when it is switched on.
        bridgeGo.SetActive(false);
        var bridge = bridgeGo.AddComponent<SwitchBridge>();
        bridge.left = new GameObject("l", bridgeGo.transform).transform;
        bridge.right = new GameObject("r", bridgeGo.transform).transform;
        bridge.left.localEulerAngles = new Vector3(0f, 0f, 75f);
        bridge.right.localEulerAngles = new Vector3(0f, 0f, -75f);
        bridge.Switch = s;
        bridgeGo.SetActive(true);
        var fired = 0;
        s.on_switch.AddListener(() => fired++);

        var crowd = new GameObject("crowd") { tag = "movement" };
        crowd.transform.position = new Vector3(0f, 0f, -5f);
        var crowdBox = crowd.AddComponent<BoxCollider>();
        crowdBox.isTrigger = true;
        // This box lies on the switch from the start but carries another tag, so it must not fire
        // it.
        var other = new GameObject("other") { tag = "ally" };
        other.AddComponent<BoxCollider>().isTrigger = true;
        other.transform.position = Vector3.Zero;
        world.Step(3, Frame);
        Assert.Equal(0, fired); // only the crowd's box counts
        for (var pass = 1; pass <= 2; pass++)
        {
            // The crowd is moved off the switch before each pass, so that every pass is a fresh
            // entry. The three steps let the physics notice the change.
            crowd.transform.position = new Vector3(0f, 0f, -5f);
            world.Step(3, Frame);
            crowd.transform.position = Vector3.Zero;
            world.Step(3, Frame);
            Assert.Equal(pass, fired);
        }
        world.Step(40, Frame);
        Assert.Equal(Quaternion.Identity, Normalized(bridge.left.localRotation), new QuaternionClose());
        Assert.Equal(Quaternion.Identity, Normalized(bridge.right.localRotation), new QuaternionClose());
    }

    /// <summary>
    /// The offset is seconds * speed * rate with whole periods removed: 3 * 0.5 = 1.5 gives 0.5,
    /// and -1,000,000.25 gives 0.75, since the result stays positive when the texture runs
    /// backwards. Seconds are a double because a float near a million moves in steps of 0.0625.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.5f, 1f, 0f)]
    [InlineData(3.0, 0.5f, 1f, 0.5f)]
    [InlineData(36_000.3, 0.5f, 1f, 0.15f)] // ten hours in
    [InlineData(1_000_000.25, 1f, -1f, 0.75f)]
    public void A_scrolling_offset_stays_within_one_period(double seconds, float speed, float rate, float expected)
    {
        var v = ScrollTexture.At(seconds, speed, new Vector2(rate, 0f));
        Assert.InRange(v.X, 0f, 1f);
        Assert.Equal(expected, v.X, 3);
    }

    /// <summary>A straight track with breaking ground at z = -40 on the lane's right half.</summary>
    private static RunnerTrack WithDrop(params TrackZone[] zones) => Straight().With(t =>
    {
        // The first piece now ends at z = -42 and the next starts at -38. In the gap the left
        // half, x from -3.5 to 0, has solid ground and the right half, 0 to 3.5, is the drop. Two
        // pick-ups make the crowd three.
        t.pieces[0] = new TrackPiece { from = [0f, -66f], to = [0f, -42f], width = 7f };
        t.pieces.Add(new TrackPiece { from = [-1.75f, -42f], to = [-1.75f, -38f], width = 3.5f });
        t.pieces.Add(new TrackPiece { from = [0f, -38f], to = [0f, -19f], width = 7f });
        t.drops.Add(new TrackDrop { at = [1.75f, -40f], width = 3.5f, length = 4f });
        t.AddPickupsInLine(2);
        t.zones.AddRange(zones);
    });

    [Fact]
    public void Breaking_ground_breaks_once_under_the_crowd_and_drops_the_members_over_it()
    {
        using var w = World(WithDrop());
        var shots = new List<string>();
        // Hooked up before the run starts, so the sound of the break cannot be missed.
        SoundControl.instance!.onShot = (_, c, _) => shots.Add(c.name);
        RunTo(w, -50f);
        Drag(w, 300f); // over the right half
        RunTo(w, -37f);
        w.Step(2);
        var drop = w.world.Find("drop_0")!;
        Assert.False(drop.GetComponent<BoxCollider>()!.enabled);
        Assert.False(drop.GetComponent<GroundDrop>()!.renderer!.activeSelf);
        Assert.All(drop.GetComponent<GroundDrop>()!.break_pieces, p => Assert.True(p.activeSelf));
        // Three members cross the drop, yet the sound may play only once.
        Assert.Single(shots, s => s == "ground_fall");
        Assert.True(Crowd.lose);
    }

    [Fact]
    public void Breaking_ground_spares_a_crowd_that_steers_clear_and_one_in_the_air()
    {
        // Each world is closed before the next is built, because Crowd reads a static instance.
        using (var w = World(WithDrop()))
        {
            RunTo(w, -50f);
            Drag(w, -300f);
            RunTo(w, -30f);
            Assert.Equal(3, Crowd.count);
            Assert.True(w.world.Find("drop_0")!.GetComponent<BoxCollider>()!.enabled);
        }
        // The jump zones at z = -46 and -33 enclose the drop between -42 and -38, so the crowd is
        // in the air over it. The ground still breaks, but all three members must land.
        using (var w = World(WithDrop(
            new TrackZone { tag = "trigger_jump_up", at = [0f, -46f], size = [8f, 3f, 0.6f] },
            new TrackZone { tag = "trigger_end_jump", at = [0f, -33f], size = [8f, 3f, 0.6f] })))
        {
            RunTo(w, -50f);
            Drag(w, 300f);
            RunTo(w, -30f);
            Assert.False(w.world.Find("drop_0")!.GetComponent<BoxCollider>()!.enabled);
            Assert.Equal(3, Crowd.count);
            Assert.False(Crowd.lose);
        }
    }

    [Fact]
    public void A_hammer_on_the_track_kills_the_members_it_comes_down_on()
    {
        var track = Straight().With(t =>
        {
            // A rest of 30 seconds outlasts the run to the hammer: from z = -60 to -40 at speed 8
            // takes 2.5 s.
            t.hammers.Add(new TrackHammer { at = [0f, -40f], rest_down = 30f });
            t.AddPickupsInLine(2);
        });
        using var w = World(track);
        // Held down across the lane: nobody gets through.
        w.Step(120);
        RunTo(w, -36f);
        w.Step(5);
        Assert.True(Crowd.lose);
    }
}
