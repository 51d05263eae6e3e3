using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Input;

namespace RallyMerge.Engine.Physics;

/// <summary>
/// The world's physics: keeps the live colliders and bodies, and each physics step moves the dynamic
/// bodies, finds what touches (sweep and prune, then box against box), pushes bodies out of what they
/// touch and reports contacts and triggers. Boxes only, no general solver: a body resting on a static
/// box is lifted back onto it each step; two dynamic bodies that overlap are eased apart a little each
/// step, leaving a small overlap so that their contact goes on.
/// Everything is ordered by collider ids given at registration, so equal inputs give equal results.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly int[] _ignoredLayers = new int[32];
    private int _nextId = 1;

    /// <summary>World units per second squared.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether raycasts see trigger colliders when a query does not say.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>Boxes closer than this (world units) still count as touching, so resting contacts hold.</summary>
    public float contactOffset = 0.01f;

    /// <summary>Overlap (world units) left between two dynamic bodies, so pushing apart never ends their contact.</summary>
    public float separationSlop = 0.02f;

    /// <summary>
    /// Fastest rate (world units per second) at which two dynamic bodies are pushed apart. Each gets
    /// its share, so this is well above twice the units' walking speed: a unit walking into a standing
    /// one stays mostly outside it and slides round it when it comes in off-centre.
    /// </summary>
    public float separationSpeed = 10f;

    /// <summary>Rounds of pushing per physics step; more rounds carry pushes further through a crowd.</summary>
    public int separationRounds = 4;

    // Physics runs after the other systems' physics steps, so tweens advanced in physics steps move first.
    public override int Order => 1000;

    /// <summary>Bumped when a body comes or goes, so colliders look their body up again.</summary>
    internal int bodyGeneration { get; private set; }

    public int colliderCount => _colliders.Count;

    public int bodyCount => _bodies.Count;

    /// <summary>Collider pairs touching after the last physics step (contacts and triggers).</summary>
    public int touchingPairCount => _prev.Count;

    protected internal override void Initialize()
    {
        // Objects that went live before the system existed.
        foreach (var root in World.AllRoots().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>())
                OnComponentActivated(c);
        World.GetSystem<ColliderTapSystem>();
    }

    protected internal override void OnComponentActivated(Component component)
    {
        switch (component)
        {
            case Collider c when c.registrySlot < 0:
                if (c.physicsId == 0)
                    c.physicsId = _nextId++;
                c.registrySlot = _colliders.Count;
                _colliders.Add(c);
                AddToLayer(c);
                sweepStale = true;
                break;
            case Rigidbody b when b.registrySlot < 0:
                b.registrySlot = _bodies.Count;
                _bodies.Add(b);
                bodyGeneration++;
                break;
        }
    }

    protected internal override void OnComponentDeactivated(Component component)
    {
        switch (component)
        {
            case Collider c when c.registrySlot >= 0:
                RemoveAt(_colliders, c.registrySlot, static (x, slot) => x.registrySlot = slot);
                c.registrySlot = -1;
                RemoveFromLayer(c);
                sweepStale = true;
                break;
            case Rigidbody b when b.registrySlot >= 0:
                RemoveAt(_bodies, b.registrySlot, static (x, slot) => x.registrySlot = slot);
                b.registrySlot = -1;
                bodyGeneration++;
                break;
        }
    }

    private static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    /// <summary>Colliders on these two layers pass through each other and report nothing.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1 << layer2;
            _ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1 << layer2);
            _ignoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (_ignoredLayers[layer1] & (1 << layer2)) != 0;

    protected internal override void FixedStep()
    {
        var dt = World.time.fixedDeltaTime;
        Integrate(dt);
        FindTouchingPairs();
        Resolve(dt);
        Dispatch();
    }

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.isKinematic || b.IsDestroyed)
                continue;
            if (b.useGravity)
                b.velocity += gravity * dt;
            b.velocity = b.MaskPosition(b.velocity);
            b.angularVelocity = b.MaskRotation(b.angularVelocity);
            if (b.velocity != Vector3.Zero)
                b.transform.position += b.velocity * dt;
            var w = b.angularVelocity;
            var speed = w.Length();
            if (speed > 1e-9f)
                b.transform.rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * b.transform.rotation;
        }
    }

    protected internal override void HashState(ref StateHash hash)
    {
        hash.Add(_prev.Count);
        foreach (var p in _prev)
        {
            hash.Add(p.key);
            hash.Add(p.trigger);
        }
    }
}
