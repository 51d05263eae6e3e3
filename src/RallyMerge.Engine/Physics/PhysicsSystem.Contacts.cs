using System.Numerics;
using System.Runtime.InteropServices;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>Pushing bodies out of what they touch, and reporting contacts to behaviours.</summary>
public sealed partial class PhysicsSystem
{
    private List<ContactPair> _prev = [];
    private List<ContactPair> _next = [];
    private readonly List<ContactPair> _exits = [];
    private readonly List<(int index, bool enter)> _events = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly Collision _stayCollision = new();
    private readonly Collision _enterCollision = new();
    private readonly Collision _exitCollision = new();
    private bool _moved;
    private readonly List<int> _soft = [];
    private readonly List<int> _hard = [];

    // A few rounds of two passes: dynamic bodies ease apart, then anything inside a static, kinematic
    // or frozen box goes fully back out, so squeezing never leaves a body inside the ground or a wall,
    // and a queue of bodies pressing on a blocked one shares the push down the line.
    private void Resolve(float dt)
    {
        // Pairs of two dynamic bodies ease apart; pairs with one (or a frozen body) push out hard.
        _soft.Clear();
        _hard.Clear();
        for (var i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (p.trigger)
                continue;
            var da = p.bodyA is { isKinematic: false };
            var db = p.bodyB is { isKinematic: false };
            if (da && db)
            {
                _soft.Add(i);
                if (((p.bodyA!.constraints | p.bodyB!.constraints) & RigidbodyConstraints.FreezePosition) != 0)
                    _hard.Add(i);
            }
            else if (da || db)
                _hard.Add(i);
        }
        if (_soft.Count == 0 && _hard.Count == 0)
            return;
        var rounds = Math.Max(1, separationRounds);
        for (var i = 0; i < rounds; i++)
        {
            _moved = false;
            ResolvePass(_soft, dt / rounds, hard: false);
            ResolvePass(_hard, dt / rounds, hard: true);
            if (!_moved)
                break; // nothing overlaps any more
        }
    }

    private void ResolvePass(List<int> indices, float dt, bool hard)
    {
        var pairs = CollectionsMarshal.AsSpan(_current);
        if (!hard)
        {
            foreach (var index in indices)
                ResolvePair(pairs[index], dt, hard: false, supportsOnly: false);
            return;
        }
        // Floors (and ceilings) first: a body lifted onto the tile under it then no longer catches on
        // the edge of the next tile, which would stop it dead at every seam.
        foreach (var index in indices)
            ResolvePair(pairs[index], dt, hard: true, supportsOnly: true);
        foreach (var index in indices)
            ResolvePair(pairs[index], dt, hard: true, supportsOnly: false);
    }

    private void ResolvePair(in ContactPair p, float dt, bool hard, bool supportsOnly)
    {
        // Earlier pairs of this step may have moved either body: measure again.
        if (!WorldBox.Overlap(p.a.WorldShape, p.b.WorldShape, 0f, out var n, out var depth) || depth <= 0f)
            return;
        if (supportsOnly && MathF.Abs(n.Y) < 0.7f)
            return;
        var ra = p.bodyA;
        var rb = p.bodyB;
        var aMoves = MovesAlong(ra, n);
        var bMoves = MovesAlong(rb, n);
        if (aMoves && bMoves)
        {
            if (!hard)
                EaseApart(ra!, rb!, n, depth, dt);
        }
        else if (hard && aMoves)
            PushOut(ra!, n, depth);
        else if (hard && bMoves)
            PushOut(rb!, -n, depth);
    }

    // A dynamic body that its constraints leave free to move along the normal.
    private static bool MovesAlong(Rigidbody? body, Vector3 n) =>
        body is { isKinematic: false } && body.MaskPosition(n).LengthSquared() > 0.25f;

    // A dynamic body against a static, kinematic or frozen box: all the way out, and no more speed into it.
    private void PushOut(Rigidbody body, Vector3 n, float depth)
    {
        Move(body, n * depth);
        var into = Vector3.Dot(body.velocity, n);
        if (into < 0f)
            body.velocity = body.MaskPosition(body.velocity - n * into);
    }

    // Two dynamic bodies: the excess overlap, capped per step, the lighter one moving more.
    // They also stop closing in on each other.
    private void EaseApart(Rigidbody a, Rigidbody b, Vector3 n, float depth, float dt)
    {
        var ma = MathF.Max(a.mass, 1e-4f);
        var mb = MathF.Max(b.mass, 1e-4f);
        var push = MathF.Min(depth - separationSlop, separationSpeed * dt);
        if (push > 0f)
        {
            Move(a, n * (push * mb / (ma + mb)));
            Move(b, -n * (push * ma / (ma + mb)));
        }
        var va = Vector3.Dot(a.velocity, n);
        var vb = Vector3.Dot(b.velocity, n);
        if (va - vb < 0f)
        {
            var common = (ma * va + mb * vb) / (ma + mb);
            a.velocity = a.MaskPosition(a.velocity + n * (common - va));
            b.velocity = b.MaskPosition(b.velocity + n * (common - vb));
        }
    }

    private void Move(Rigidbody body, Vector3 delta)
    {
        delta = body.MaskPosition(delta);
        if (delta == Vector3.Zero)
            return;
        body.transform.position += delta;
        _moved = true;
    }

    /// <summary>
    /// Makes room now in the step's contact lists for <paramref name="pairs"/> touching pairs, so a
    /// crowd that piles up later (a fight's fighters meeting) grows none of them mid-step.
    /// </summary>
    public void ReserveContactPairs(int pairs)
    {
        _found.EnsureCapacity(pairs);
        _current.EnsureCapacity(pairs);
        _prev.EnsureCapacity(pairs);
        _next.EnsureCapacity(pairs);
        _exits.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
        _soft.EnsureCapacity(pairs);
        _hard.EnsureCapacity(pairs);
    }

    private void Dispatch()
    {
        _exits.Clear();
        _events.Clear();
        // Both lists are sorted by key: one merge finds the pairs that ended, began and went on.
        // Callbacks never touch these lists, so they are read in place (a pair record is wide).
        var prev = CollectionsMarshal.AsSpan(_prev);
        var current = CollectionsMarshal.AsSpan(_current);
        int i = 0, j = 0;
        while (i < prev.Length || j < current.Length)
        {
            if (j >= current.Length || (i < prev.Length && prev[i].key < current[j].key))
                _exits.Add(prev[i++]);
            else if (i >= prev.Length || current[j].key < prev[i].key)
                _events.Add((j++, true));
            else
            {
                ref readonly var was = ref prev[i++];
                if (was.trigger != current[j].trigger)
                {
                    _exits.Add(was);
                    _events.Add((j++, true));
                }
                else
                    _events.Add((j++, false));
            }
        }
        _next.Clear();
        foreach (var p in _exits)
            Report(p, Kind.Exit);
        // Every current pair is kept for the next step's exits unless a callback switched one side of a
        // new pair off first; only then is a separate list built, from the first pair dropped on.
        var dropped = false;
        for (var e = 0; e < _events.Count; e++)
        {
            var (index, enter) = _events[e];
            ref readonly var p = ref current[index];
            // A callback earlier in this step may have switched one of them off.
            if (!p.a.IsLive || !p.b.IsLive)
            {
                if (enter && !dropped)
                {
                    dropped = true;
                    _next.AddRange(current[..index]);
                }
                else if (!enter && dropped)
                    _next.Add(p); // reported as an exit next step
                continue;
            }
            Report(p, enter ? Kind.Enter : Kind.Stay);
            if (dropped)
                _next.Add(p);
        }
        // The list left behind is cleared and refilled by the next step's pair finding.
        if (dropped)
            (_prev, _next) = (_next, _prev);
        else
            (_prev, _current) = (_current, _prev);
    }

    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private void Report(in ContactPair p, Kind kind)
    {
        // Bodies found this step, or looked up afresh for a pair that ended.
        var bodyA = kind == Kind.Exit ? p.a.GetBody(bodyGeneration) : p.bodyA;
        var bodyB = kind == Kind.Exit ? p.b.GetBody(bodyGeneration) : p.bodyB;
        var bit = ContactHandlers.Bit(p.trigger, (int)kind);
        // Most resting pairs have no listener of their kind on either side: skip them whole.
        if (!Listens(p.a, bodyA, bit) && !Listens(p.b, bodyB, bit))
            return;
        var vA = bodyA?.velocity ?? Vector3.Zero;
        var vB = bodyB?.velocity ?? Vector3.Zero;
        if (CollectReceivers(p.a, bodyA, bit))
        {
            if (p.trigger)
                CallTrigger(p.b, kind);
            else
                CallCollision(NewCollision(kind).Set(p.a, p.b, p.point, p.normal, -p.depth, vA - vB), kind);
        }
        if (CollectReceivers(p.b, bodyB, bit))
        {
            if (p.trigger)
                CallTrigger(p.a, kind);
            else
                CallCollision(NewCollision(kind).Set(p.b, p.a, p.point, -p.normal, -p.depth, vB - vA), kind);
        }
    }

    // Whether a behaviour on the collider's object or its body's object overrides this callback,
    // enabled or not (the receivers' walk checks that).
    private static bool Listens(Collider collider, Rigidbody? body, int bit)
    {
        var go = collider.gameObjectField;
        if (go is not null && !go.IsDestroyed && (ContactHandlers.KindsOf(go) & bit) != 0)
            return true;
        var bodyObject = body?.gameObjectField;
        return bodyObject is not null && !ReferenceEquals(bodyObject, go) && !bodyObject.IsDestroyed &&
               (ContactHandlers.KindsOf(bodyObject) & bit) != 0;
    }

    // Reports come for every contact that starts, rests or ends (each arrow that lands, each pair of
    // jostling bodies); each kind shares one object so a running fight costs no garbage.
    private Collision NewCollision(Kind kind) => kind switch
    {
        Kind.Stay => _stayCollision,
        Kind.Enter => _enterCollision,
        _ => _exitCollision,
    };

    /// <summary>
    /// Enabled behaviours on the collider's object and its body's object that override this
    /// callback, into <see cref="_receivers"/>.
    /// </summary>
    private bool CollectReceivers(Collider collider, Rigidbody? body, int bit)
    {
        _receivers.Clear();
        AddReceivers(collider.gameObjectField, bit);
        var bodyObject = body?.gameObjectField;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, collider.gameObjectField))
            AddReceivers(bodyObject, bit);
        return _receivers.Count > 0;
    }

    private void AddReceivers(GameObject? go, int bit)
    {
        if (go is null || go.IsDestroyed || (ContactHandlers.KindsOf(go) & bit) == 0)
            return;
        // The object's listeners, in component order, were found when its kinds were.
        foreach (var b in go.contactListeners)
            if ((b.contactHandlerKinds & bit) != 0 && b.isActiveAndEnabled)
                _receivers.Add(b);
    }

    // The receivers were fixed before the first call; one that a callback switches off is skipped.
    // Nothing a callback does reaches back into this list, so it is walked in place.
    private void CallTrigger(Collider other, Kind kind)
    {
        foreach (var b in _receivers)
        {
            if (!b.isActiveAndEnabled)
                continue; // an earlier callback switched it off
            switch (kind)
            {
                case Kind.Enter:
                    b.OnTriggerEnter(other);
                    break;
                case Kind.Stay:
                    b.OnTriggerStay(other);
                    break;
                default:
                    b.OnTriggerExit(other);
                    break;
            }
        }
    }

    private void CallCollision(Collision collision, Kind kind)
    {
        foreach (var b in _receivers)
        {
            if (!b.isActiveAndEnabled)
                continue; // an earlier callback switched it off
            switch (kind)
            {
                case Kind.Enter:
                    b.OnCollisionEnter(collision);
                    break;
                case Kind.Stay:
                    b.OnCollisionStay(collision);
                    break;
                default:
                    b.OnCollisionExit(collision);
                    break;
            }
        }
    }
}
