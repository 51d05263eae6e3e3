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
}
