/*
 * Tests Arrow in flight: the shape and duration of its hop, its straight path, whom it hurts and
 * whether its body turns. NewArrow and Unit assemble bare objects with colliders and kinematic
 * bodies, and SetMove launches the arrow. Each test then steps its own World and reads the result
 * from transforms, hit points and the arrow's active flag, which goes off when the flight ends.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Game.Combat;

namespace RallyMerge.Game.Tests.Combat;

[Collection("Statics")]
public class ProjectileTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The rows sit on and around the steps: height changes at 6, 8 and 10, time already at 7. A
    /// distance exactly on a step takes the higher value, so 6 gives 0.7 where 5.9 gives 0.3.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 0.3f, 0.3f)]
    [InlineData(6f, 0.7f, 0.3f)]
    [InlineData(7f, 0.7f, 0.5f)]
    [InlineData(8f, 1.5f, 0.5f)]
    [InlineData(9.99f, 1.5f, 1f)]
    [InlineData(10f, 2f, 1f)]
    [InlineData(14f, 2f, 1f)]
    public void A_hop_is_as_high_and_as_long_as_its_distance_says(float d, float height, float time)
    {
        Assert.Equal(height, Arrow.HopHeight(d));
        Assert.Equal(time, Arrow.HopTime(d));
        using var world = new World();
        var arrow = NewArrow();
        var from = new Vector3(0f, 0.5f, 0f);
        var to = from + new Vector3(0f, 0f, d);
        arrow.SetMove(true, from, to, 1, 15f);
        Assert.Equal(height, arrow.hopHeight);
        Assert.Equal(time, arrow.flightDuration);
        var peak = 0f;
        var frames = 0;
        // frames goes up only while the arrow is active, so it ends as the number of steps flown;
        // the cap of 200 stops a flight that never ends.
        while (arrow.gameObject.activeSelf && frames++ < 200)
        {
            world.Step(Frame);
            peak = MathF.Max(peak, arrow.transform.position.Y - from.Y);
        }
        // Landing is noticed on a whole frame, hence up to one frame of slack.
        Assert.InRange(frames * Frame, time - 1e-3f, time + Frame + 1e-3f);
        // The peak is sampled once a frame and may miss the very top, so 3% less is accepted.
        Assert.InRange(peak, height * 0.97f, height + 1e-4f);
        Assert.Equal(to, arrow.transform.position);
    }

    [Fact]
    public void From_high_up_a_projectile_flies_straight_at_its_speed()
    {
        using var world = new World();
        var arrow = NewArrow();
        var from = new Vector3(0f, 5f, 0f);
        arrow.SetMove(false, from, new Vector3(0f, 5f, 7.5f), 1, 15f);
        // 7.5 m at speed 15 takes 0.5 s; the 15 frames below are half of that, so the arrow is at
        // 3.75.
        Assert.Equal(0.5f, arrow.flightDuration, 4);
        world.Step(15, Frame);
        Assert.Equal(5f, arrow.transform.position.Y, 4);
        Assert.Equal(3.75f, arrow.transform.position.Z, 2);
        Assert.Equal(0f, arrow.transform.eulerAngles.Y, 2);
    }

    /// <summary>
    /// All four units stand on the flight line from z 0 to 9, in the order ally, dead enemy, first
    /// and second living enemy. The last two boxes are only 0.2 apart and the arrow's is 0.6 long,
    /// so it can reach both at once and still may hurt just one.
    /// </summary>
    [Fact]
    public void A_projectile_passes_the_dead_and_its_own_side_and_hurts_only_the_first_living_foe()
    {
        using var world = new World();
        var own = Unit<Ally>("ally", 2f);
        var dead = Unit<Enemy>("enemy", 3.5f);
        var first = Unit<Enemy>("enemy", 5f);
        var second = Unit<Enemy>("enemy", 5.6f);
        world.Step(2, Frame);
        // The ally is not started here, so its current_hp is expected to be 0 throughout.
        foreach (var e in new[] { dead, first, second })
        {
            e.hp = 100;
            e.StartAttack();
        }
        // Marked dead only after StartAttack, so it has 100 points that a wrong hit would lower.
        dead.dead = true;
        var arrow = NewArrow();
        arrow.SetMove(true, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 9f), 30, 15f);
        world.Step(90, Frame);
        Assert.Equal(100, dead.current_hp);
        Assert.Equal(70, first.current_hp);
        Assert.Equal(100, second.current_hp);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(0, own.current_hp);
    }

    /// <summary>
    /// The two arrows differ only in the name of the body object, so that name decides the spin.
    /// After 20 frames, a third of a second, both are still in the air.
    /// </summary>
    [Fact]
    public void A_spinning_body_turns_in_flight_and_a_plain_one_keeps_its_pose()
    {
        using var world = new World();
        var spin = NewArrow("rotate");
        var plain = NewArrow("body");
        spin.SetMove(true, Vector3.Zero, new Vector3(0f, 0f, 9f), 1, 15f);
        plain.SetMove(true, Vector3.Zero, new Vector3(0f, 0f, 9f), 1, 15f);
        world.Step(20, Frame);
        Assert.NotEqual(Quaternion.Identity, spin.body!.localRotation);
        Assert.Equal(Quaternion.Identity, plain.body!.localRotation);
    }

    /// <summary>
    /// The arrow is returned inactive and SetMove activates it. Its body is kinematic and without
    /// gravity, so physics does not disturb the path.
    /// </summary>
    private static Arrow NewArrow(string bodyName = "body")
    {
        var go = new GameObject("arrow");
        go.SetActive(false);
        var arrow = go.AddComponent<Arrow>();
        arrow.body = new GameObject(bodyName, go.transform).transform;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.3f, 0.3f, 0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return arrow;
    }

    private static T Unit<T>(string tag, float z) where T : Behaviour, new()
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        // The box reaches up to y 4, so even a 2 m hop starting at 0.5 cannot pass over a unit.
        box.size = new Vector3(1f, 8f, 0.4f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go.AddComponent<T>();
    }
}
