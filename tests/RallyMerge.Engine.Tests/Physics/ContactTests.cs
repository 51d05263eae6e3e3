/*
 * Checks when a physics step reports contacts between box colliders, to whom and in what order.
 * Each test builds a world of its own, attaches recorders, moves or switches things, runs a
 * counted number of steps and compares the logs. Log lines have the form kind:other@frame with
 * frames counted from 0, so an expected number follows from how many steps ran before the change.
 * A recorder has to be attached before the step whose events are wanted. Some tests act from
 * inside a contact callback, to pin down what the rest of that same step still reports.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The unit starts 3 away, so the first two steps bring no event. At x 0.9 the two half sizes
    /// add up to 1 and the boxes overlap by 0.1: the enter falls in frame 2, the stays in frames 3
    /// to 5, and the exit in frame 6, the first step after the unit is moved away.
    /// </summary>
    [Fact]
    public void Contact_enters_once_stays_every_step_and_exits_once_on_both_sides()
    {
        using var w = NewWorld();
        var wall = Box("wall", new Vector3(0, 0, 0), Vector3.One);
        var unit = Body("unit", new Vector3(3, 0, 0), Vector3.One);
        unit.constraints = RigidbodyConstraints.FreezePosition; // only code moves it
        var wallLog = wall.Record();
        var unitLog = unit.Record();

        w.PhysicsSteps(2);
        Assert.Empty(unitLog.events);

        unit.transform.position = new Vector3(0.9f, 0, 0);
        w.PhysicsSteps(4);
        unit.transform.position = new Vector3(3, 0, 0);
        w.PhysicsSteps(3);

        Assert.Equal(["CollisionEnter", "CollisionStay", "CollisionStay", "CollisionStay", "CollisionExit"], unitLog.Kinds);
        Assert.Equal(["CollisionEnter", "CollisionStay", "CollisionStay", "CollisionStay", "CollisionExit"], wallLog.Kinds);
        // Cuts the kind off each line and puts the expected partner behind it, so an event of
        // whatever kind must name the wall.
        Assert.All(unitLog.events, e => Assert.StartsWith(e[..e.IndexOf(':')] + ":wall@", e));
        Assert.Equal("CollisionEnter:wall@2", unitLog.events[0]);
        Assert.Equal("CollisionExit:wall@6", unitLog.events[^1]);
    }

    // The contact lists are kept from step to step (and sized ahead for a fight): a row of units
    // pushed into a row of posts must report exactly as in a world that grows its lists on the way,
    // with nothing from the step before, and a step of the full row allocates nothing once reserved.
    [Fact]
    public void Reserved_contact_lists_report_as_grown_ones_and_a_full_step_allocates_nothing()
    {
        (List<string> log, long bytes) Run(bool reserve, bool record = true)
        {
            // A fresh world with the same row for each run leaves the reserve as the only
            // difference between the two logs. Posts are 1 wide and 3 apart, so unit i can touch
            // only post i, and the full row makes 40 pairs.
            using var w = NewWorld();
            var units = new List<Rigidbody>();
            for (var i = 0; i < 40; i++)
            {
                Box($"post{i}", new Vector3(i * 3f, 0, 0), Vector3.One);
                var u = Body($"unit{i}", new Vector3(i * 3f, 0, 3f), Vector3.One);
                u.constraints = RigidbodyConstraints.FreezePosition;
                if (record)
                    u.Record(); // its log lines are strings: not while bytes are counted
                units.Add(u);
            }
            // Room for 64 pairs is more than the 40 that touch at once, and it is asked for before
            // the first step.
            if (reserve)
                w.GetSystem<PhysicsSystem>().ReserveContactPairs(64);
            // The frames from here on: 0 and 1 apart, 2 to 4 with half the row, 5 measured, 6 and
            // 7 with the full row, 8 and 9 after the first half has let go.
            w.PhysicsSteps(2);
            // Half the row touches for a few steps, then all of it, then the first half lets go.
            for (var i = 0; i < 20; i++)
                units[i].transform.position = new Vector3(i * 3f, 0, 0.9f);
            w.PhysicsSteps(3);
            for (var i = 20; i < 40; i++)
                units[i].transform.position = new Vector3(i * 3f, 0, 0.9f);
            // The moves are finished before this reading, so the difference covers just the step
            // that goes from 20 touching pairs to 40. The counter belongs to the calling thread;
            // allocations on another thread would not show.
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.PhysicsSteps(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            w.PhysicsSteps(2);
            for (var i = 0; i < 20; i++)
                units[i].transform.position = new Vector3(i * 3f, 0, 3f);
            w.PhysicsSteps(2);
            // Units 20 to 39 still touch their posts. A pair of the first half that was kept after
            // its exit would raise the count.
            Assert.Equal(20, w.GetSystem<PhysicsSystem>().touchingPairCount);
            // Events are gathered unit by unit in creation order, so two runs can be compared as
            // whole lists. Without recorders the fallback gives an empty log and only the byte
            // count is of use.
            return (units.SelectMany(u => u.GetComponent<Recorder>()?.events.Select(e => $"{u.gameObject.name} {e}") ?? []).ToList(), bytes);
        }
        var (grown, _) = Run(reserve: false);
        var (reserved, _) = Run(reserve: true);
        Assert.Equal(grown, reserved);
        Run(reserve: true, record: false); // so nothing measured below is a first call
        Assert.Equal(0, Run(reserve: true, record: false).bytes);
        Assert.True(Run(reserve: false, record: false).bytes > 0, "without the reserve the full row should grow the lists, or this test shows nothing");
        Assert.Contains("unit0 CollisionEnter:post0@2", grown);
        Assert.Contains("unit0 CollisionExit:post0@8", grown);
        // Frame 9 is the second step after the release, so an event there would mean the ended
        // contact was carried over.
        Assert.DoesNotContain(grown, e => e.StartsWith("unit0 ", StringComparison.Ordinal) && e.EndsWith("@9", StringComparison.Ordinal));
        Assert.Equal(1, grown.Count(e => e == "unit39 CollisionEnter:post39@5"));
    }

    /// <summary>
    /// The ground's top is at y 0 and the unit's underside at 0.45 - 0.5 = -0.05, so they already
    /// overlap by 0.05 and a single step is enough for the enter.
    /// </summary>
    [Fact]
    public void Collision_tells_the_other_object_where_they_touch_and_which_way_it_pushes()
    {
        using var w = NewWorld();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var unit = Body("unit", new Vector3(2, 0.45f, 1), Vector3.One);
        var log = unit.Record();

        w.PhysicsSteps(1);

        var c = Assert.Single(log.collisions);
        Assert.Same(ground, c.collider);
        Assert.Same(ground.gameObject, c.gameObject);
        Assert.Same(ground.transform, c.transform);
        // The ground was given no body, so the collision can name its collider and transform but
        // no rigidbody.
        Assert.Null(c.rigidbody);
        var p = c.GetContact(0);
        Assert.Equal(Vector3.UnitY, p.normal); // the ground pushes the unit up
        // The unit's whole underside lies on the larger ground, so the point is expected below the
        // unit's centre in x and z. The range for y spans the 0.05 overlap with a little slack.
        Assert.Equal(2f, p.point.X, 3);
        Assert.Equal(1f, p.point.Z, 3);
        Assert.InRange(p.point.Y, -0.06f, 0.01f);
        // The contact's thisCollider is the listener's own side, while the collision's collider is
        // the partner.
        Assert.Same(unit.GetComponent<BoxCollider>(), p.thisCollider);
    }

    /// <summary>
    /// Along z the gate reaches 0.25 and the runner 0.5, so they overlap while the runner's centre
    /// is between about -0.75 and 0.75. The way from -3 to 3 therefore crosses the gate once, with
    /// around fifteen steps inside, of which the test asks for only five stays.
    /// </summary>
    [Fact]
    public void Trigger_enters_once_while_a_body_passes_through_and_never_pushes_it()
    {
        using var w = NewWorld();
        var gate = Box("gate", Vector3.Zero, new Vector3(4, 2, 0.5f), trigger: true);
        var runner = Body("runner", new Vector3(0, 0, -3), Vector3.One);
        runner.velocity = new Vector3(0, 0, 5); // 0.1 per step
        var gateLog = gate.Record();
        var runnerLog = runner.Record();

        w.PhysicsSteps(60);

        Assert.Equal(1, runnerLog.Count("TriggerEnter"));
        Assert.Equal(1, runnerLog.Count("TriggerExit"));
        Assert.Equal(1, gateLog.Count("TriggerEnter"));
        Assert.DoesNotContain(runnerLog.events, e => e.StartsWith("Collision", StringComparison.Ordinal));
        // A push from the gate would show as a sideways shift or as a way other than 60 steps of
        // 0.1.
        Assert.Equal(0f, runner.transform.position.X, 5);
        Assert.Equal(-3f + 60 * 0.1f, runner.transform.position.Z, 3);
        Assert.True(runnerLog.Count("TriggerStay") >= 5);
    }

    [Theory]
    [InlineData(false, false, false, 0)] // two static boxes: nothing to tell
    [InlineData(true, false, false, 1)] // a static trigger over a static box still reports
    [InlineData(false, true, false, 1)] // a body against a static box
    [InlineData(false, false, true, 1)] // the other way round
    public void Which_pairs_report(bool trigger, bool bodyOnFirst, bool bodyOnSecond, int enters)
    {
        using var w = NewWorld();
        var first = Box("first", Vector3.Zero, Vector3.One, trigger);
        var second = Box("second", new Vector3(0.5f, 0, 0), Vector3.One);
        // The boxes overlap by half from the start. FreezeAll keeps the body from falling or being
        // pushed out of contact.
        foreach (var (c, on) in new[] { (first, bodyOnFirst), (second, bodyOnSecond) })
            if (on)
                c.gameObject.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
        // Only the first box listens, so the case with the body on the second shows that a box
        // without a body hears of the contact too.
        var log = first.Record();

        w.PhysicsSteps(2);

        Assert.Equal(enters, log.Count(trigger ? "TriggerEnter" : "CollisionEnter"));
    }

    /// <summary>
    /// Takes the partner away in three ways, by disabling its collider, deactivating its object and
    /// destroying it. Each must end the contact with one exit, and coming back must count as a new
    /// enter, not as a stay.
    /// </summary>
    [Fact]
    public void Switching_a_partner_off_ends_the_contact_and_switching_it_on_starts_a_new_one()
    {
        using var w = NewWorld();
        var zone = Box("zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var unit = Body("unit", Vector3.Zero, Vector3.One);
        var log = unit.Record();
        w.PhysicsSteps(2);

        zone.enabled = false;
        // The exit belongs to the first of these two steps; the second must add nothing.
        w.PhysicsSteps(2);
        Assert.Equal(["TriggerEnter", "TriggerStay", "TriggerExit"], log.Kinds);

        zone.enabled = true;
        w.PhysicsSteps(1);
        zone.gameObject.SetActive(false);
        w.PhysicsSteps(1);
        zone.gameObject.SetActive(true);
        w.PhysicsSteps(1);
        w.Destroy(zone.gameObject);
        w.PhysicsSteps(2);

        Assert.Equal(["TriggerEnter", "TriggerStay", "TriggerExit", "TriggerEnter", "TriggerExit", "TriggerEnter", "TriggerExit"], log.Kinds);
        // Checked apart from the log, because a pair left behind by the destroyed zone might raise
        // no further event.
        Assert.Equal(0, w.GetSystem<PhysicsSystem>().touchingPairCount);
    }

    /// <summary>
    /// The crowd is 2 wide and covers x -1 to 1, so it meets both gates, which span -1.1 to -0.1
    /// and 0.1 to 1.1. Whichever enter is reported first disables both colliders, and the other
    /// contact of that step must then stay silent.
    /// </summary>
    [Fact]
    public void A_callback_that_switches_off_a_twin_gate_keeps_the_twin_from_firing_in_the_same_step()
    {
        using var w = NewWorld();
        var pair = new GameObject("couple");
        var left = Box("left", new Vector3(-0.6f, 0, 0), Vector3.One, trigger: true);
        var right = Box("right", new Vector3(0.6f, 0, 0), Vector3.One, trigger: true);
        left.transform.SetParent(pair.transform);
        right.transform.SetParent(pair.transform);
        var crowd = Body("crowd", new Vector3(0, 0, -5), new Vector3(2, 1, 1));
        var log = crowd.Record();
        var fired = 0;
        log.onEvent = (kind, other) =>
        {
            // The gate that did fire still sends other kinds of event once it is off, and those
            // must not be counted.
            if (kind != "TriggerEnter")
                return;
            fired++;
            foreach (var c in other.transform.parent!.GetComponentsInChildren<BoxCollider>())
                c.enabled = false;
        };

        crowd.transform.position = Vector3.Zero; // touches both gates in one step
        w.PhysicsSteps(3);

        Assert.Equal(1, fired);
    }

    // Five units walk into five zones in one step; the second unit's enter switches some zones off.
    // A zone whose new contact had not been reported yet drops out unseen; one already reported exits
    // next step; every other contact, before and after the dropped ones, goes on as a stay and is never
    // entered twice. All zones come back on before the last step. E enter, S stay, X exit, per unit.
    [Theory]
    [InlineData("3", "ESSS,ESSS,ESSS,E,ESSS")]
    [InlineData("2,4", "ESSS,ESSS,E,ESSS,E")]
    [InlineData("0,3", "EXE,ESSS,ESSS,E,ESSS")]
    [InlineData("1", "ESSS,EXE,ESSS,ESSS,ESSS")]
    [InlineData("", "ESSS,ESSS,ESSS,ESSS,ESSS")]
    public void Zones_switched_off_by_an_enter_in_the_same_step_keep_every_other_contact_going(string off, string expected)
    {
        // Frame 0 runs with everyone apart, frame 1 holds the enters, 2 and 3 follow with some
        // zones off, and 4 comes after all are back on. With "0,3", unit 0 has entered before unit
        // 1's callback runs, so it exits in frame 2 and enters again in frame 4: EXE. Unit 3 has
        // not been reported yet, so its only event is the enter in frame 4: E.
        using var w = NewWorld();
        var zones = new List<BoxCollider>();
        var units = new List<Recorder>();
        for (var i = 0; i < 5; i++)
            zones.Add(Box($"zone{i}", new Vector3(i * 5f, 0, 0), new Vector3(2, 2, 2), trigger: true));
        for (var i = 0; i < 5; i++)
            units.Add(Body($"unit{i}", new Vector3(i * 5f, 0, 20f), Vector3.One).Record());
        // Splitting an empty text gives one empty piece, which int.Parse would reject, so that
        // case is answered with no zones.
        var switchedOff = off.Length == 0 ? [] : off.Split(',').Select(int.Parse).ToArray();
        // Unit 1 comes second in the report order, leaving one contact already reported and three
        // still waiting. The frame check limits the switching to the first enter: with "1" the
        // unit enters once more in frame 4.
        units[1].onEvent = (kind, _) =>
        {
            if (kind == "TriggerEnter" && w.time.frameCount == 1)
                foreach (var z in switchedOff)
                    zones[z].enabled = false;
        };
        w.PhysicsSteps(1);

        foreach (var u in units)
            u.transform.position = u.transform.position with { Z = 0f };
        w.PhysicsSteps(3);
        foreach (var z in zones)
            z.enabled = true;
        w.PhysicsSteps(1);

        // Packs each unit's events into letters. A kind that is not expected here, such as a
        // collision, turns into ? and fails the comparison.
        var kinds = units.Select(u => string.Concat(u.Kinds.Select(k => k switch { "TriggerEnter" => 'E', "TriggerStay" => 'S', "TriggerExit" => 'X', _ => '?' })));
        Assert.Equal(expected, string.Join(",", kinds));
    }

    /// <summary>
    /// The unit jumps 10 from a to b between two steps, so frame 1 has to end one contact and begin
    /// another. Comparing the whole log fixes the order of the two.
    /// </summary>
    [Fact]
    public void Exits_come_before_enters_within_a_step()
    {
        using var w = NewWorld();
        var a = Box("a", Vector3.Zero, Vector3.One, trigger: true);
        var b = Box("b", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        var unit = Body("unit", Vector3.Zero, Vector3.One);
        _ = a;
        _ = b;
        var log = unit.Record();
        w.PhysicsSteps(1);

        unit.transform.position = new Vector3(10, 0, 0);
        w.PhysicsSteps(1);

        Assert.Equal(["TriggerEnter:a@0", "TriggerExit:a@1", "TriggerEnter:b@1"], log.events);
    }

    /// <summary>
    /// The box sits on the child and the rigidbody on the parent, so one contact concerns two
    /// objects. Each recorder must get the line exactly once.
    /// </summary>
    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body()
    {
        using var w = NewWorld();
        var unit = new GameObject("unit");
        var body = unit.AddComponent<Rigidbody>();
        body.useGravity = false;
        var part = new GameObject("part", unit.transform);
        part.AddComponent<BoxCollider>();
        var partLog = part.AddComponent<Recorder>();
        var unitLog = unit.AddComponent<Recorder>();
        var coin = Box("coin", Vector3.Zero, Vector3.One * 0.5f, trigger: true);

        w.PhysicsSteps(1);

        Assert.Equal(["TriggerEnter:coin@0"], partLog.events);
        Assert.Equal(["TriggerEnter:coin@0"], unitLog.events);
        // The child has no rigidbody of its own; its collider resolves to the one on the parent.
        Assert.Same(body, part.GetComponent<BoxCollider>()!.attachedRigidbody);
        _ = coin;
    }

    /// <summary>
    /// The second box is 0.7 wide and lies wholly inside the first, so the two would be in contact
    /// at every step if colliders of one body were paired. The position check also catches a push
    /// that goes unreported.
    /// </summary>
    [Fact]
    public void Colliders_of_one_body_do_not_touch_each_other()
    {
        using var w = NewWorld();
        var unit = Body("unit", Vector3.Zero, Vector3.One);
        unit.gameObject.AddComponent<BoxCollider>().size = Vector3.One * 0.7f;
        var log = unit.Record();

        w.PhysicsSteps(3);

        Assert.Empty(log.events);
        Assert.Equal(Vector3.Zero, unit.transform.position);
    }

    /// <summary>
    /// Turned by 45 degrees, the arm has an enclosing box that reaches (2 + 0.25) * 0.707, about
    /// 1.59, along x and z, so it holds the point (1.2, 1.2). The arm itself runs along the other
    /// diagonal: (1.2, -1.2) is about 1.7 from its centre, within its half length of 2.
    /// </summary>
    [Fact]
    public void Rotated_boxes_touch_by_their_true_shape_not_their_enclosing_box()
    {
        using var w = NewWorld();
        var arm = Box("arm", Vector3.Zero, new Vector3(4, 0.5f, 0.5f), trigger: true);
        arm.transform.eulerAngles = new Vector3(0, 45, 0);
        // Inside the arm's enclosing box, but clear of the arm itself.
        var unit = Body("unit", new Vector3(1.2f, 0, 1.2f), Vector3.One * 0.4f);
        var log = unit.Record();

        w.PhysicsSteps(1);
        Assert.Empty(log.events);
        // Confirms the premise: a test on bounds alone would have reported a contact in the step
        // above.
        Assert.True(arm.bounds.Contains(unit.transform.position));

        unit.transform.position = new Vector3(1.2f, 0, -1.2f); // on the arm's diagonal
        w.PhysicsSteps(1);
        Assert.Equal(["TriggerEnter:arm@1"], log.events);
    }

    [Fact]
    public void Ignored_layers_pass_through_without_reports()
    {
        using var w = NewWorld();
        var ghostLayer = Layers.Define("test_ghost");
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        wall.gameObject.layer = ghostLayer;
        var unit = Body("unit", new Vector3(0.5f, 0, 0), Vector3.One);
        var log = unit.Record();
        // The rule is given as ghost and default but read back below the other way round, so it
        // has to hold in both orders.
        w.GetSystem<PhysicsSystem>().IgnoreLayerCollision(ghostLayer, Layers.Default);

        w.PhysicsSteps(3);

        Assert.Empty(log.events);
        // The boxes overlap by half, so a contact that was resolved would have moved the unit.
        Assert.Equal(0.5f, unit.transform.position.X);
        Assert.True(w.GetSystem<PhysicsSystem>().GetIgnoreLayerCollision(Layers.Default, ghostLayer));
    }

    [Fact]
    public void Copies_of_a_template_take_part_like_any_collider()
    {
        using var w = NewWorld();
        var template = GameObject.CreateTemplate("unit");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().useGravity = false;
        template.AddComponent<Recorder>();
        var zone = Box("zone", Vector3.Zero, Vector3.One * 2, trigger: true);
        var zoneLog = zone.Record();

        var first = w.Instantiate(template, new Vector3(-0.6f, 0, 0), Quaternion.Identity);
        var second = w.Instantiate(template, new Vector3(0.6f, 0, 0), Quaternion.Identity);
        // The copies are named before the step because the zone's log tells them apart by name.
        first.name = "first";
        second.name = "second";
        w.PhysicsSteps(1);

        Assert.Equal(["TriggerEnter:first@0", "TriggerEnter:second@0"], zoneLog.events);
        // Each copy needs a recorder with a list of its own: a list shared through the template
        // would hold the second copy's line as well.
        Assert.Equal(["TriggerEnter:zone@0"], first.GetComponent<Recorder>()!.events);
    }

    /// <summary>
    /// The callback asks for a system the world does not have yet while contacts are being
    /// reported, so the world's systems change in the middle of a step. Later events ask again and
    /// must get the same system.
    /// </summary>
    [Fact]
    public void A_system_first_used_inside_a_contact_callback_joins_the_world_safely()
    {
        using var w = NewWorld();
        var zone = Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        Body("unit", Vector3.Zero, Vector3.One).Record().onEvent = (_, _) => w.GetSystem<LateSystem>();
        _ = zone;

        w.PhysicsSteps(3);

        // Asks for at least one update rather than a number, which leaves open whether the step
        // that creates the system already runs it.
        Assert.True(w.GetSystem<LateSystem>().updates > 0);
    }

    private sealed class LateSystem : WorldSystem
    {
        public int updates;

        protected internal override void Update() => updates++;
    }
}
