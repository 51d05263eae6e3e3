using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Physics;

/// <summary>Raycasts against the live colliders, with the poses they have right now.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<RaycastHit> _hits = [];
    private readonly List<Collider> _candidates = [];

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(ref ray, maxDistance))
            return false;
        var hitTriggers = HitsTriggers(triggers);
        FindCandidates(ray, maxDistance, layerMask);
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = default(Vector3);
        foreach (var c in _candidates)
        {
            if (!Candidate(c, hitTriggers))
                continue;
            if (!c.WorldShape.Raycast(ray.origin, ray.direction, maxDistance, out var d, out var normal))
                continue;
            if (d < bestDistance || (d == bestDistance && best is not null && c.physicsId < best.physicsId))
            {
                best = c;
                bestDistance = d;
                bestNormal = normal;
            }
        }
        _candidates.Clear();
        if (best is null)
            return false;
        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>Every collider on the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Prepare(ref ray, maxDistance))
            return [];
        var hitTriggers = HitsTriggers(triggers);
        FindCandidates(ray, maxDistance, layerMask);
        _hits.Clear();
        foreach (var c in _candidates)
        {
            if (!Candidate(c, hitTriggers))
                continue;
            if (c.WorldShape.Raycast(ray.origin, ray.direction, maxDistance, out var d, out var normal))
                _hits.Add(new RaycastHit(c, ray.GetPoint(d), normal, d));
        }
        _candidates.Clear();
        _hits.Sort(static (x, y) =>
        {
            var c = x.distance.CompareTo(y.distance);
            return c != 0 ? c : x.collider.physicsId.CompareTo(y.collider.physicsId);
        });
        return [.. _hits];
    }

    private static bool Prepare(ref Ray ray, float maxDistance)
    {
        if (!(maxDistance >= 0f))
            return false; // negative or NaN
        var len = ray.direction.Length();
        if (len < 1e-12f || !float.IsFinite(len))
            return false;
        ray = new Ray(ray.origin, ray.direction / len);
        return true;
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    // The layer is settled by the index the collider was found in.
    private static bool Candidate(Collider c, bool hitTriggers) => c.IsLive && (!c.isTrigger || hitTriggers);

    /// <summary>
    /// Into <see cref="_candidates"/>: the colliders of the masked layers whose boxes the ray's segment
    /// may cross. Each layer keeps its boxes sorted along one axis; the order found does not matter,
    /// since hits are chosen by distance and then collider id.
    /// </summary>
    private void FindCandidates(in Ray ray, float maxDistance, int layerMask)
    {
        var o = ray.origin;
        if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Z))
        {
            // No box can be ruled out for such a ray: hand every masked collider to the exact test.
            for (var bits = (uint)(layerMask & _filledLayers); bits != 0; bits &= bits - 1)
                _candidates.AddRange(_layers[System.Numerics.BitOperations.TrailingZeroCount(bits)].colliders);
            return;
        }
        SegmentBounds(ray, maxDistance, out var lo, out var hi);
        var frame = World.time.frameCount;
        for (var bits = (uint)(layerMask & _filledLayers); bits != 0; bits &= bits - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            var bucket = _layers[layer];
            if (IndexUsable(bucket, layer, frame))
                bucket.Collect(lo, hi, _candidates);
            else
                _candidates.AddRange(bucket.colliders); // moved again this frame: a plain scan
        }
    }

    private static void SegmentBounds(in Ray ray, float maxDistance, out Vector3 lo, out Vector3 hi)
    {
        var o = ray.origin;
        var d = ray.direction;
        var end = new Vector3(End(o.X, d.X, maxDistance), End(o.Y, d.Y, maxDistance), End(o.Z, d.Z, maxDistance));
        lo = Vector3.Min(o, end);
        hi = Vector3.Max(o, end);
    }

    private static float End(float o, float d, float distance) =>
        d == 0f ? o : float.IsPositiveInfinity(distance) ? (d > 0f ? float.PositiveInfinity : float.NegativeInfinity) : o + d * distance;

    // A layer's index is rebuilt when something on it moved, at most once a frame; a layer that keeps
    // moving (the crowd itself) is scanned plainly for the rest of that frame.
    private bool IndexUsable(LayerIndex bucket, int layer, int frame)
    {
        var bit = 1 << layer;
        if ((World.movedLayers & bit) == 0 && bucket.valid)
            return true;
        if (bucket.builtFrame == frame)
            return false;
        World.movedLayers &= ~bit;
        bucket.Rebuild(frame);
        return true;
    }

    // ---- per-layer lists, kept on registration, deactivation and layer changes ----

    private readonly LayerIndex[] _layers = CreateLayers();
    private int _filledLayers;

    private static LayerIndex[] CreateLayers()
    {
        var layers = new LayerIndex[32];
        for (var i = 0; i < layers.Length; i++)
            layers[i] = new LayerIndex();
        return layers;
    }

    private void AddToLayer(Collider c)
    {
        var layer = c.gameObject.layer;
        if (layer is < 0 or > 31)
            return; // no mask reaches it
        var bucket = _layers[layer];
        c.queryLayer = layer;
        c.querySlot = bucket.colliders.Count;
        bucket.colliders.Add(c);
        bucket.valid = false;
        _filledLayers |= 1 << layer;
    }

    private void RemoveFromLayer(Collider c)
    {
        if (c.queryLayer < 0)
            return;
        var bucket = _layers[c.queryLayer];
        RemoveAt(bucket.colliders, c.querySlot, static (x, slot) => x.querySlot = slot);
        bucket.valid = false;
        if (bucket.colliders.Count == 0)
            _filledLayers &= ~(1 << c.queryLayer);
        c.queryLayer = -1;
        c.querySlot = -1;
    }

    protected internal override void OnLayerChanged(GameObject go, int previousLayer)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { registrySlot: >= 0 } c)
            {
                RemoveFromLayer(c);
                AddToLayer(c);
            }
        }
    }

    /// <summary>The registered colliders of one layer, and their boxes sorted along one axis.</summary>
    private sealed class LayerIndex
    {
        public readonly List<Collider> colliders = [];
        public bool valid;
        public int builtFrame = -1;
        private Entry[] _entries = [];
        private float[] _keys = [];
        private int _count;
        private int _axis;
        private float _longest;

        private struct Entry
        {
            public Vector3 min;
            public Vector3 max;
            public Collider collider;
        }

        public void Rebuild(int frame)
        {
            var n = colliders.Count;
            if (_entries.Length < n)
            {
                _entries = new Entry[Math.Max(n, _entries.Length * 2)];
                _keys = new float[_entries.Length];
            }
            else if (_count > n)
                Array.Clear(_entries, n, _count - n); // let go of colliders that left
            var sum = Vector3.Zero;
            var sumSq = Vector3.Zero;
            for (var i = 0; i < n; i++)
            {
                var c = colliders[i];
                ref readonly var s = ref c.WorldShape;
                // Padded, so a hit the exact test finds on a box's very edge is never filtered out.
                var pad = new Vector3(1e-3f) + (Vector3.Abs(s.min) + Vector3.Abs(s.max)) * 1e-5f;
                _entries[i] = new Entry { min = s.min - pad, max = s.max + pad, collider = c };
                sum += s.center;
                sumSq += s.center * s.center;
            }
            // Sorted along the axis on which the boxes spread most (a track runs along z).
            var spread = n == 0 ? Vector3.Zero : sumSq / n - sum / n * (sum / n);
            _axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            _longest = 0f;
            for (var i = 0; i < n; i++)
            {
                _keys[i] = On(_entries[i].min, _axis);
                _longest = MathF.Max(_longest, On(_entries[i].max, _axis) - _keys[i]);
            }
            Array.Sort(_keys, _entries, 0, n);
            _count = n;
            valid = true;
            builtFrame = frame;
        }

        /// <summary>The colliders whose padded boxes overlap the box from <paramref name="lo"/> to <paramref name="hi"/>.</summary>
        public void Collect(Vector3 lo, Vector3 hi, List<Collider> into)
        {
            var from = On(lo, _axis) - _longest;
            var to = On(hi, _axis);
            // First key not below `from`: no box starting earlier reaches the segment.
            int a = 0, b = _count;
            while (a < b)
            {
                var m = (a + b) >>> 1;
                if (_keys[m] < from)
                    a = m + 1;
                else
                    b = m;
            }
            for (var i = a; i < _count && _keys[i] <= to; i++)
            {
                ref readonly var e = ref _entries[i];
                if (e.min.X <= hi.X && e.max.X >= lo.X && e.min.Y <= hi.Y && e.max.Y >= lo.Y && e.min.Z <= hi.Z && e.max.Z >= lo.Z)
                    into.Add(e.collider);
            }
        }
    }
}
