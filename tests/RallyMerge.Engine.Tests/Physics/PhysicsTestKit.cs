/*
 * Builds small physics scenes and logs what happens in them. A test makes a world first, because
 * the objects are created without being handed one, then adds boxes or bodies and attaches a
 * recorder to those it watches. Stepping the world fires the callbacks, which the recorder turns
 * into text that tests compare as lists.
 */
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;

namespace RallyMerge.Engine.Tests.Physics;

/// <summary>Builders and a recording behaviour shared by the physics tests.</summary>
internal static class PhysicsTestKit
{
    public const float Dt = 0.02f;

    /// <summary>A world in which every <see cref="World.Step(float)"/> with <see cref="Dt"/> is one physics step.</summary>
    public static World NewWorld()
    {
        var w = new World();
        w.time.fixedDeltaTime = Dt;
        return w;
    }

    public static void PhysicsSteps(this World w, int steps) => w.Step(steps, Dt);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The collider goes on before the rigidbody, and gravity is off unless asked for, so a body
    /// stays put by default.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, Vector3 size, bool gravity = false)
    {
        var box = Box(name, position, size);
        var body = box.gameObject.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        return body;
    }

    /// <summary>
    /// An object that already has a recorder keeps it, so asking twice gives the same log.
    /// </summary>
    public static Recorder Record(this Component c) => c.gameObject.GetComponent<Recorder>() ?? c.gameObject.AddComponent<Recorder>();
}

/// <summary>Writes every contact, trigger and pointer callback as "Kind:other@frame".</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> events = [];
    public readonly List<Collision> collisions = [];
    public Action<string, Collider>? onEvent;

    /// <summary>
    /// The entry is stored before onEvent runs, so a handler that changes the scene finds the event
    /// already logged.
    /// </summary>
    private void Add(string kind, Collider other)
    {
        events.Add($"{kind}:{other.gameObject.name}@{World.time.frameCount}");
        onEvent?.Invoke(kind, other);
    }

    /// <summary>
    /// The colon is part of the prefix, so a kind counts only when its whole name matches.
    /// </summary>
    public int Count(string kind) => events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    public IEnumerable<string> Kinds => events.Select(e => e[..e.IndexOf(':')]);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // Stored before Add, so an onEvent handler can already read the contact's details here.
        collisions.Add(collision);
        Add("CollisionEnter", collision.collider);
    }

    protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.collider);

    protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider);

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);

    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);

    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    /// <summary>
    /// Pointer callbacks bring no other collider, so the bare kind is logged, without name or
    /// frame, and onEvent is not called.
    /// </summary>
    protected internal override void OnMouseDown() => events.Add("MouseDown");

    protected internal override void OnMouseUp() => events.Add("MouseUp");

    protected internal override void OnMouseUpAsButton() => events.Add("Tap");
}
