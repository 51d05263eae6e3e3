using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using static RallyMerge.Engine.Tests.Physics.PhysicsTestKit;

namespace RallyMerge.Engine.Tests.Physics;

/// <summary>
/// Reports reach exactly the behaviours that override the callback of their kind, also when those
/// behaviours come, go or switch off while the contact lasts.
/// </summary>
public class ContactListenerTests
{
    private sealed class EnterOnly : Behaviour
    {
        public int calls;

        protected internal override void OnCollisionEnter(Collision collision) => calls++;
    }

    private sealed class StayOnly : Behaviour
    {
        public int calls;

        protected internal override void OnCollisionStay(Collision collision) => calls++;
    }

    private sealed class ExitOnly : Behaviour
    {
        public int calls;

        protected internal override void OnCollisionExit(Collision collision) => calls++;
    }

    private sealed class TriggerStayOnly : Behaviour
    {
        public int calls;

        protected internal override void OnTriggerStay(Collider other) => calls++;
    }

    // A unit held against a wall for six steps, then pulled away; the body's object starts with no
    // listener at all, so whatever the physics kept about it must change as listeners arrive.
    [Fact]
    public void Listeners_added_and_removed_mid_contact_get_only_their_own_kind()
    {
        using var w = NewWorld();
        Box("wall", Vector3.Zero, Vector3.One);
        var unit = Body("unit", new Vector3(3, 0, 0), Vector3.One);
        unit.constraints = RigidbodyConstraints.FreezePosition;
        var go = unit.gameObject;
        var enter = go.AddComponent<EnterOnly>();
        w.PhysicsSteps(1);

        unit.transform.position = new Vector3(0.9f, 0, 0); // enter on the next step, then stays
        w.PhysicsSteps(2);
        var stay = go.AddComponent<StayOnly>();
        var exit = go.AddComponent<ExitOnly>();
        var leaving = go.AddComponent<StayOnly>();
        w.PhysicsSteps(2);
        w.Destroy(leaving);
        var off = go.AddComponent<StayOnly>();
        off.enabled = false;
        w.PhysicsSteps(2);
        unit.transform.position = new Vector3(3, 0, 0);
        w.PhysicsSteps(2);

        Assert.Equal(1, enter.calls);
        Assert.Equal(4, stay.calls);
        Assert.Equal(2, leaving.calls);
        Assert.Equal(0, off.calls);
        Assert.Equal(1, exit.calls);
    }

    public static TheoryData<bool, int, int> Kinds => new()
    {
        // trigger wall, collision stays, trigger stays over four touching steps (one enter, three stays)
        { false, 3, 0 },
        { true, 0, 3 },
    };

    // A listener of one family hears nothing of the other.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Stay_listeners_hear_their_own_family_only(bool trigger, int collisionStays, int triggerStays)
    {
        using var w = NewWorld();
        Box("wall", Vector3.Zero, Vector3.One, trigger);
        var unit = Body("unit", new Vector3(0.9f, 0, 0), Vector3.One);
        unit.constraints = RigidbodyConstraints.FreezePosition;
        var solid = unit.gameObject.AddComponent<StayOnly>();
        var through = unit.gameObject.AddComponent<TriggerStayOnly>();
        w.PhysicsSteps(4);

        Assert.Equal(collisionStays, solid.calls);
        Assert.Equal(triggerStays, through.calls);
    }

    // The body's listener hears a child collider's contact, and stops once it is switched off by a
    // callback of the same step on the child's own object.
    [Fact]
    public void A_body_listener_switched_off_by_an_earlier_callback_of_the_step_hears_nothing_more()
    {
        using var w = NewWorld();
        Box("wall", Vector3.Zero, Vector3.One);
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(0.9f, 0, 0);
        var body = unit.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePosition;
        var child = Box("part", new Vector3(0.9f, 0, 0), Vector3.One);
        child.transform.SetParent(unit.transform, worldPositionStays: true);
        var bodyStay = unit.AddComponent<StayOnly>();
        var childLog = child.Record();
        childLog.onEvent = (kind, _) =>
        {
            if (kind == "CollisionStay" && childLog.Count("CollisionStay") == 2)
                bodyStay.enabled = false;
        };
        w.PhysicsSteps(5);

        Assert.Equal(4, childLog.Count("CollisionStay"));
        Assert.Equal(1, bodyStay.calls);
    }

    // Three units rest on one wall; the first one's callback switches the second's collider off and
    // destroys the third's. Neither is reported again in that step, and both pairs end on the next.
    [Fact]
    public void Colliders_switched_off_or_destroyed_by_a_callback_end_their_contacts_on_the_next_step()
    {
        using var w = NewWorld();
        var wall = Box("wall", Vector3.Zero, new Vector3(10, 1, 1));
        var units = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var u = Body($"u{i}", new Vector3(i * 3f - 3f, 0.9f, 0), Vector3.One);
            u.constraints = RigidbodyConstraints.FreezePosition;
            units.Add(u);
        }
        var wallLog = wall.Record();
        var logs = units.Select(u => u.Record()).ToList();
        var second = units[1].GetComponent<BoxCollider>()!;
        var third = units[2].GetComponent<BoxCollider>()!;
        logs[0].onEvent = (kind, _) =>
        {
            if (kind == "CollisionStay" && logs[0].Count("CollisionStay") == 1)
            {
                second.enabled = false;
                w.Destroy(third);
            }
        };
        w.PhysicsSteps(4);

        Assert.Equal(["CollisionEnter:wall@0", "CollisionStay:wall@1", "CollisionStay:wall@2", "CollisionStay:wall@3"], logs[0].events);
        Assert.Equal(["CollisionEnter:wall@0", "CollisionExit:wall@2"], logs[1].events);
        Assert.Equal(["CollisionEnter:wall@0", "CollisionExit:wall@2"], logs[2].events);
        Assert.Equal(
            ["CollisionEnter:u0@0", "CollisionEnter:u1@0", "CollisionEnter:u2@0", "CollisionStay:u0@1",
             "CollisionExit:u1@2", "CollisionExit:u2@2", "CollisionStay:u0@2", "CollisionStay:u0@3"],
            wallLog.events);
    }
}
