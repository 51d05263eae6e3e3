/*
 * Checks how rigid bodies move, collide and come to rest by stepping a small world a fixed number
 * of times and comparing positions, velocities and contact counts with values worked out by hand.
 * Tests create their world first, because the helpers that add bodies and boxes are not handed
 * one, then place objects, set velocities or constraints, and step. Recorders are attached before
 * stepping so that the first contact is counted. Some tests move a body by writing its transform
 * between steps and rely on the next step to resolve the overlap. With Dt at 0.02, fifty steps
 * make one second.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

// Inside RallyMerge.Engine the name Physics is the namespace; this alias wins inside this namespace.
using Physics = RallyMerge.Engine.Physics.Physics;

public class BodyTests
{
    [Fact]
    public void A_free_body_gains_gravity_every_physics_step()
    {
        using var w = NewWorld();
        var body = Body("stone", new Vector3(0, 100, 0), Vector3.One, gravity: true);

        w.PhysicsSteps(50);

        // Semi-implicit Euler: v_n = g n dt, y_n = y0 + g dt^2 n(n+1)/2.
        Assert.Equal(-9.81f * 50 * Dt, body.velocity.Y, 3);
        // With Dt 0.02 the drop is 9.81 * 0.0004 * 1275, about 5.003, so y ends near 94.997. Exact
        // free fall would give 95.095, so this also fails if position is advanced before velocity.
        Assert.Equal(100f - 9.81f * Dt * Dt * 50 * 51 / 2, body.transform.position.Y, 3);
        Assert.Equal(0f, body.transform.position.X);
    }

    /// <summary>
    /// The ground's top face is at y = 0, so a unit cube rests with its centre at 0.5. The fall of
    /// 2.5 takes about 36 steps; the remaining ones show that resting contact neither sinks nor
    /// breaks, hence one enter and no exit.
    /// </summary>
    [Fact]
    public void A_falling_body_lands_on_a_static_box_and_stays_on_top()
    {
        using var w = NewWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var body = Body("stone", new Vector3(0, 3, 0), Vector3.One, gravity: true);
        var log = body.Record();

        w.PhysicsSteps(200);

        Assert.Equal(0.5f, body.transform.position.Y, 2);
        Assert.InRange(body.transform.position.Y, 0.49f, 0.51f);
        Assert.InRange(body.velocity.Y, -0.2f, 0f); // one step of gravity at most
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    [Fact]
    public void A_unit_walking_along_the_track_never_sinks_and_falls_past_its_end()
    {
        using var w = NewWorld();
        // Two track pieces end to end, then a gap.
        Box("piece0", new Vector3(0, -0.5f, 5), new Vector3(4, 1, 10)).gameObject.layer = Layers.Ground;
        Box("piece1", new Vector3(0, -0.5f, 15), new Vector3(4, 1, 10)).gameObject.layer = Layers.Ground;
        var unit = Body("unit", new Vector3(0, 0.5f, 1), Vector3.One, gravity: true);
        var lowest = float.PositiveInfinity;
        var step = 0;

        // Code walks the unit forward 0.1 per step (5 units per second), as a crowd member is carried.
        while (unit.transform.position.Z < 19.4f)
        {
            // Only the transform is written, so gravity and the ground contact still act on the
            // unit in the step that follows, including where it crosses the joint at z = 10.
            unit.transform.position += new Vector3(0, 0, 0.1f);
            w.PhysicsSteps(1);
            lowest = MathF.Min(lowest, unit.transform.position.Y);
            step++;
        }
        Assert.InRange(lowest, 0.49f, 0.51f);
        // The ray starts above the unit and points down through it, so the mask restricts it to
        // the layer given to the two pieces.
        Assert.True(Physics.Raycast(w, new Ray(unit.transform.position + Vector3.UnitY * 2, -Vector3.UnitY), out _, 20, LayerMask.GetMask("ground")));

        // The track ends at z = 20 and the unit's rear face leaves it once its centre passes 20.5.
        // That takes about 11 of these steps, leaving nearly 40 to fall.
        for (var i = 0; i < 50; i++)
        {
            unit.transform.position += new Vector3(0, 0, 0.1f);
            w.PhysicsSteps(1);
        }
        Assert.True(unit.transform.position.Y < -0.5f, $"still at {unit.transform.position.Y}");
        Assert.False(Physics.Raycast(w, new Ray(unit.transform.position + Vector3.UnitY * 2, -Vector3.UnitY), out _, 20, LayerMask.GetMask("ground")));
    }

    /// <summary>
    /// The ledge ends at x = 1, so the stone keeps some support until its centre passes 1.5. At
    /// 0.04 per step that is about step 38: after 20 steps it is still carried, after 80 it has
    /// fallen for some 40.
    /// </summary>
    [Fact]
    public void A_body_sliding_off_a_ledge_falls()
    {
        using var w = NewWorld();
        Box("ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var body = Body("stone", new Vector3(0, 0.5f, 0), Vector3.One, gravity: true);
        body.velocity = new Vector3(2, 0, 0);
        var log = body.Record();

        w.PhysicsSteps(20);
        Assert.InRange(body.transform.position.Y, 0.49f, 0.51f); // still on the ledge at x = 0.8

        w.PhysicsSteps(60);
        Assert.True(body.transform.position.Y < -1f);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.Equal(2f, body.velocity.X, 4); // nothing slowed it sideways
    }

    /// <summary>
    /// In the second case the front edge starts at 1.552 and after five steps of 0.04 is at 1.752,
    /// just past the seam at 1.75. One step of gravity sinks the crate about 0.004, so choosing the
    /// push direction by the smallest overlap alone would pick sideways and stop it.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(2f, 1.152f)] // its front edge passes a seam by 0.002, less than it sinks in a step
    [InlineData(3.3f, 1.001f)]
    public void A_body_sliding_over_the_seams_of_a_tiled_floor_keeps_its_speed(float speed, float start)
    {
        using var w = NewWorld();
        // Laid far end first, so the tile ahead of the crate comes before the one under it in id order.
        for (var i = 39; i >= 0; i--)
            Box($"tile{i}", new Vector3(i * 0.5f, -0.5f, 0), new Vector3(0.5f, 1, 4));
        var body = Body("crate", new Vector3(start, 0.4f, 0), Vector3.One * 0.8f, gravity: true);
        body.velocity = new Vector3(speed, 0, 0);

        w.PhysicsSteps(100);

        Assert.Equal(speed, body.velocity.X, 4);
        Assert.Equal(start + speed * 100 * Dt, body.transform.position.X, 2);
        Assert.InRange(body.transform.position.Y, 0.39f, 0.41f);
    }

    /// <summary>
    /// At x = 1.2 the unit's right face is at 1.7, which is 0.2 inside the wall. A single step must
    /// remove that whole overlap, unlike the gradual separation of two dynamic bodies.
    /// </summary>
    [Fact]
    public void A_body_moved_into_a_wall_is_pushed_back_out()
    {
        using var w = NewWorld();
        Box("wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4));
        var body = Body("unit", Vector3.Zero, Vector3.One);

        body.transform.position = new Vector3(1.2f, 0, 0);
        w.PhysicsSteps(1);

        Assert.Equal(1f, body.transform.position.X, 4); // its right face against the wall's left face
    }

    /// <summary>
    /// The last vector is a set of flags: a nonzero component means that axis must move. In the
    /// unconstrained row Y moves through gravity alone, as its starting velocity is zero there.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3, Vector3> FrozenAxes => new()
    {
        { RigidbodyConstraints.FreezePositionY, new Vector3(1, 0, 1), new Vector3(1, 0, 1) },
        { RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, new Vector3(1, 0, 1), new Vector3(0, 1, 0) },
        { RigidbodyConstraints.FreezePosition, new Vector3(1, 0, 1), Vector3.Zero },
        { RigidbodyConstraints.None, new Vector3(1, 0, 1), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(FrozenAxes))]
    public void Frozen_axes_keep_their_position_under_gravity_and_velocity(RigidbodyConstraints constraints, Vector3 velocity, Vector3 moves)
    {
        using var w = NewWorld();
        var body = Body("unit", new Vector3(0, 10, 0), Vector3.One, gravity: true);
        body.constraints = constraints;
        body.velocity = velocity;

        w.PhysicsSteps(10);

        var d = body.transform.position - new Vector3(0, 10, 0);
        Assert.Equal(moves.X != 0, d.X != 0);
        Assert.Equal(moves.Y != 0, d.Y != 0);
        Assert.Equal(moves.Z != 0, d.Z != 0);
        // A frozen Y must also hold no velocity, or gravity would build up speed behind a position
        // that stands still.
        Assert.Equal(moves.Y != 0, body.velocity.Y != 0);
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn()
    {
        using var w = NewWorld();
        var body = Body("top", Vector3.Zero, Vector3.One);
        body.angularVelocity = new Vector3(1, 2, 0);
        body.constraints = RigidbodyConstraints.FreezeRotationX;

        w.PhysicsSteps(10);

        Assert.Equal(0f, body.angularVelocity.X);
        var e = body.transform.eulerAngles;
        Assert.Equal(0f, e.X, 3);
        // 2 radians per second over 0.2 s is 0.4 radians, about 22.9 degrees.
        Assert.Equal(2f * 10 * Dt * MathX.Rad2Deg, e.Y, 2);
    }

    /// <summary>
    /// The pusher's right face ends at 1.3 and the crate's left face is at 1, so the crate takes
    /// the full 0.3 and moves from 1.5 to 1.8. The pusher has gravity switched on, so its unchanged
    /// Y shows that being kinematic overrides it.
    /// </summary>
    [Fact]
    public void A_kinematic_body_ignores_gravity_but_pushes_dynamic_bodies()
    {
        using var w = NewWorld();
        var pusher = Body("pusher", Vector3.Zero, Vector3.One, gravity: true);
        pusher.isKinematic = true;
        var crate = Body("crate", new Vector3(1.5f, 0, 0), Vector3.One);

        pusher.transform.position = new Vector3(0.8f, 0, 0);
        w.PhysicsSteps(1);

        Assert.Equal(new Vector3(0.8f, 0, 0), pusher.transform.position);
        Assert.Equal(1.8f, crate.transform.position.X, 4);
    }

    [Fact]
    public void Two_overlapping_bodies_ease_apart_over_a_few_steps_and_keep_touching()
    {
        using var w = NewWorld();
        var a = Body("a", Vector3.Zero, Vector3.One);
        var b = Body("b", new Vector3(0.2f, 0, 0), Vector3.One);
        var log = a.Record();
        var physics = w.GetSystem<PhysicsSystem>();

        w.PhysicsSteps(1);
        var afterOne = b.transform.position.X - a.transform.position.X;
        Assert.InRange(afterOne, 0.2f + 0.01f, 0.2f + physics.separationSpeed * Dt + 1e-4f); // a little, not all at once
        Assert.True(afterOne < 0.9f);

        w.PhysicsSteps(40);
        var gap = b.transform.position.X - a.transform.position.X;
        // The slop is overlap left in place on purpose: the pair stays in contact, which is why no
        // exit is logged below.
        Assert.Equal(1f - physics.separationSlop, gap, 4);
        Assert.Equal(-a.transform.position.X + 0.2f, b.transform.position.X, 4); // shared equally
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    [Fact]
    public void Units_that_walk_onto_one_target_crowd_around_it_instead_of_merging()
    {
        using var w = NewWorld();
        var target = Body("enemy", Vector3.Zero, Vector3.One);
        // Pinned, so the crowd cannot shove the target away and must spread around it.
        target.constraints = RigidbodyConstraints.FreezePosition;
        var units = new List<Walker>();
        // A block of units on one side, as allies stand on their grid facing the enemy.
        for (var i = 0; i < 9; i++)
        {
            // Integer division puts three units in each row: x is -1.5, 0 or 1.5, and z is -6,
            // -7.5 or -9.
            var body = Body($"ally{i}", new Vector3((i % 3 - 1) * 1.5f, 0, -6 - i / 3 * 1.5f), Vector3.One);
            var walker = body.gameObject.AddComponent<Walker>();
            walker.target = target.transform;
            units.Add(walker);
        }

        w.PhysicsSteps(400);

        for (var i = 0; i < units.Count; i++)
        {
            for (var j = i + 1; j < units.Count; j++)
            {
                var d = units[i].transform.position - units[j].transform.position;
                // Two upright unit cubes overlap only when both differences are under 1, so the
                // larger one decides. The 0.8 limit tolerates some squeezing while units keep
                // pressing forward.
                Assert.True(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)) > 0.8f, $"ally{i} and ally{j} merged: {d}");
            }
        }
        Assert.True(units.Count(u => u.touching) >= 4, "the first ones reach the target");
        Assert.All(units, u => Assert.True(u.transform.position.Length() > 0.9f, $"{u.name} went into the target: {u.transform.position}"));
    }

    /// <summary>Walks at 3 units per second towards a target until it touches it, as melee units do.</summary>
    private sealed class Walker : Behaviour
    {
        public Transform? target;
        public bool touching;

        protected internal override void FixedUpdate()
        {
            if (!touching && target is not null)
                transform.position = MathX.MoveTowards(transform.position, target.position, 3f * Time.deltaTime);
        }

        /// <summary>
        /// Or-ing keeps the flag set when the same step also reports contact with a neighbouring
        /// unit.
        /// </summary>
        protected internal override void OnCollisionStay(Collision collision) => touching |= collision.transform == target;

        protected internal override void OnCollisionExit(Collision collision)
        {
            // Parting from another unit must not restart the walk; only losing the target does.
            if (collision.transform == target)
                touching = false;
        }
    }

    [Fact]
    public void The_same_inputs_give_the_same_world_twice()
    {
        // Compares two runs with each other, not with a stored hash, so changed physics still
        // passes as long as it is repeatable.
        Assert.Equal(RunPile(), RunPile());
    }

    private static int RunPile()
    {
        using var w = NewWorld();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        for (var i = 0; i < 40; i++)
        {
            // Positions come from the world's own generator, so the runs match only if each new
            // world starts it in the same state.
            var x = w.random.Range(-3f, 3f);
            var z = w.random.Range(-3f, 3f);
            var body = Body($"b{i}", new Vector3(x, 1 + i * 0.3f, z), Vector3.One * 0.8f, gravity: true);
            body.mass = 1 + i % 3;
            body.Record();
        }
        w.PhysicsSteps(150);
        return w.ComputeStateHash();
    }
}
