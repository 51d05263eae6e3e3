using System.Numerics;
using System.Runtime.InteropServices;

namespace RallyMerge.Engine.Physics;

/// <summary>Finding the touching pairs: sweep and prune along the wider horizontal axis, then box against box.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<Collider> _sweep = [];
    private List<ContactPair> _found = [];
    private List<ContactPair> _current = [];
    private Proxy[] _proxies = new Proxy[64];
    private long[] _sortKeys = new long[64];
    private int[] _sortOrder = new int[64];
    private int _sweepAxis = -1;
    // Proxies filled by the last step: only those slots can still hold references.
    private int _proxiesUsed;

    /// <summary>
    /// Set when a collider comes or goes or is switched on or off: only then can the sweep list's members
    /// change, so only then are the registered colliders checked again.
    /// </summary>
    internal bool sweepStale = true;

    /// <summary>What the sweep reads of a collider, packed together for the inner loop.</summary>
    private struct Proxy
    {
        public Vector3 min;
        public Vector3 max;
        public float sweepMin;
        public Collider collider;
        public Rigidbody? body;
        public int layerBit;
        public int ignoredLayers;
        public bool trigger;

        /// <summary>The next proxy in sweep order on another layer: a run of one layer can be passed at once.</summary>
        public int nextOtherLayer;
    }

    private static readonly Comparison<Collider>[] s_byMin =
    [
        (a, b) => Compare(a.shape.min.X, a.physicsId, b.shape.min.X, b.physicsId),
        (a, b) => Compare(a.shape.min.Y, a.physicsId, b.shape.min.Y, b.physicsId),
        (a, b) => Compare(a.shape.min.Z, a.physicsId, b.shape.min.Z, b.physicsId),
    ];

    private static int Compare(float a, int idA, float b, int idB)
    {
        var c = a.CompareTo(b);
        return c != 0 ? c : idA.CompareTo(idB);
    }

    private static float On(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private void FindTouchingPairs()
    {
        RefreshSweepList();
        SortSweepList();
        var n = FillProxies();
        _found.Clear();
        var margin = contactOffset;
        var proxies = _proxies;
        for (var i = 0; i < n; i++)
        {
            ref readonly var pi = ref proxies[i];
            var reach = On(pi.max, _sweepAxis) + margin;
            var loI = pi.min - new Vector3(margin);
            var hiI = pi.max + new Vector3(margin);
            for (var j = i + 1; j < n; j++)
            {
                ref readonly var pj = ref proxies[j];
                if (pj.sweepMin > reach)
                    break;
                // Ignored layer pairs first: a crowd on a layer that ignores itself overlaps everywhere,
                // so a run of members is passed in one jump (the loop's j++ lands on the next layer).
                if ((pi.ignoredLayers & pj.layerBit) != 0)
                {
                    j = pj.nextOtherLayer - 1;
                    continue;
                }
                if (pj.min.X > hiI.X || pj.min.Y > hiI.Y || pj.min.Z > hiI.Z ||
                    loI.X > pj.max.X || loI.Y > pj.max.Y || loI.Z > pj.max.Z)
                    continue;
                if (pi.body is null && pj.body is null ? !pi.trigger && !pj.trigger : ReferenceEquals(pi.body, pj.body))
                    continue; // static against static, or two parts of one body
                TryPair(pi, pj, margin);
            }
        }
        // Resolution and reports walk the pairs in id order, whatever the sweep order was.
        SortFoundPairs();
    }

    // Sorts the pairs by key through a small index sort, then lays them out in that order once;
    // sorting the wide pair records themselves costs far more.
    private void SortFoundPairs()
    {
        var found = CollectionsMarshal.AsSpan(_found);
        var n = found.Length;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[Math.Max(n, _sortKeys.Length * 2)];
            _sortOrder = new int[_sortKeys.Length];
        }
        // Pairs often arrive in key order already (few bodies, or a sweep along ids): then the found
        // list becomes the step's list as it is, with no copy.
        var sorted = true;
        for (var k = 1; sorted && k < n; k++)
            sorted = found[k - 1].key < found[k].key;
        if (sorted)
        {
            (_current, _found) = (_found, _current);
            return;
        }
        var keys = _sortKeys.AsSpan(0, n);
        var order = _sortOrder.AsSpan(0, n);
        for (var k = 0; k < n; k++)
        {
            keys[k] = found[k].key;
            order[k] = k;
        }
        keys.Sort(order); // keys are unique, so the order is too
        _current.Clear();
        foreach (var k in order)
            _current.Add(found[k]);
    }

    private void RefreshSweepList()
    {
        // A member destroyed or dropped outside the usual events is caught here all the same.
        for (var i = 0; !sweepStale && i < _sweep.Count; i++)
            sweepStale = _sweep[i].registrySlot < 0 || _sweep[i].IsDestroyed;
        if (sweepStale)
            RebuildSweepMembers();
        foreach (var c in _sweep)
            _ = c.WorldShape; // refresh moved shapes
    }

    private void RebuildSweepMembers()
    {
        sweepStale = false;
        var w = 0;
        for (var r = 0; r < _sweep.Count; r++)
        {
            var c = _sweep[r];
            if (c.registrySlot >= 0 && c.IsLive)
                _sweep[w++] = c;
            else
                c.inSweep = false;
        }
        _sweep.RemoveRange(w, _sweep.Count - w);
        foreach (var c in _colliders)
        {
            if (!c.inSweep && c.IsLive)
            {
                c.inSweep = true;
                _sweep.Add(c);
            }
        }
    }

    private void SortSweepList()
    {
        // Sweep along the horizontal axis with the wider spread of centres; switch only when the other is clearly wider.
        var n = _sweep.Count;
        var sum = Vector3.Zero;
        var sumSq = Vector3.Zero;
        foreach (var c in _sweep)
        {
            var m = c.shape.center;
            sum += m;
            sumSq += m * m;
        }
        var spread = n == 0 ? Vector3.Zero : sumSq / n - sum / n * (sum / n);
        // The game's worlds are flat: height varies little, and bodies falling far below would make it
        // look wide, so only x and z compete.
        var best = spread.X >= spread.Z ? 0 : 2;
        var current = _sweepAxis < 0 ? 0f : On(spread, _sweepAxis);
        if (_sweepAxis < 0 || On(spread, best) > current * 1.5f + 1e-6f)
        {
            _sweepAxis = best;
            _sweep.Sort(s_byMin[best]);
        }
        else
            InsertionSort(CollectionsMarshal.AsSpan(_sweep), _sweepAxis);
    }

    // Between steps the order barely changes, so insertion sort is close to linear. The same order
    // as the comparisons above, written out for the axis so the inner loop makes no calls.
    private static void InsertionSort(Span<Collider> list, int axis)
    {
        for (var i = 1; i < list.Length; i++)
        {
            var item = list[i];
            var key = On(item.shape.min, axis);
            var id = item.physicsId;
            var j = i - 1;
            while (j >= 0 && After(list[j], key, id, axis))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static bool After(Collider a, float key, int id, int axis)
    {
        var c = On(a.shape.min, axis).CompareTo(key);
        return c > 0 || (c == 0 && a.physicsId > id);
    }

    private int FillProxies()
    {
        var n = _sweep.Count;
        if (_proxies.Length < n)
            _proxies = new Proxy[Math.Max(n, _proxies.Length * 2)];
        var generation = bodyGeneration;
        for (var i = 0; i < n; i++)
        {
            var c = _sweep[i];
            ref readonly var s = ref c.shape;
            var layer = c.gameObject.layer;
            var inRange = layer is >= 0 and <= 31;
            _proxies[i] = new Proxy
            {
                min = s.min,
                max = s.max,
                sweepMin = On(s.min, _sweepAxis),
                collider = c,
                body = c.GetBody(generation),
                layerBit = inRange ? 1 << layer : 0,
                ignoredLayers = inRange ? _ignoredLayers[layer] : 0,
                trigger = c.isTrigger,
            };
        }
        var next = n;
        for (var i = n - 1; i >= 0; i--)
        {
            _proxies[i].nextOtherLayer = next;
            if (i > 0 && _proxies[i - 1].layerBit != _proxies[i].layerBit)
                next = i;
        }
        // Drop references so destroyed colliders are not kept alive by stale slots; slots past the last
        // step's count are clear already, so a list that once grew large costs nothing each step.
        if (_proxiesUsed > n)
            Array.Clear(_proxies, n, _proxiesUsed - n);
        _proxiesUsed = n;
        return n;
    }

    private void TryPair(in Proxy pi, in Proxy pj, float margin)
    {
        var iFirst = pi.collider.physicsId < pj.collider.physicsId;
        ref readonly var a = ref iFirst ? ref pi : ref pj;
        ref readonly var b = ref iFirst ? ref pj : ref pi;
        if (!WorldBox.Overlap(a.collider.shape, b.collider.shape, margin, out var normal, out var depth))
            return;
        _found.Add(new ContactPair
        {
            key = PairKey(a.collider.physicsId, b.collider.physicsId),
            a = a.collider,
            b = b.collider,
            bodyA = a.body,
            bodyB = b.body,
            trigger = a.trigger || b.trigger,
            normal = normal,
            depth = depth,
            point = WorldBox.ContactPoint(a.collider.shape, b.collider.shape),
        });
    }

    private static long PairKey(int idA, int idB) => ((long)idA << 32) | (uint)idB;
}

/// <summary>Two touching colliders, <c>a</c> the one with the lower id; the normal points from b to a.</summary>
internal struct ContactPair
{
    public long key;
    public Collider a;
    public Collider b;
    public Rigidbody? bodyA;
    public Rigidbody? bodyB;
    public bool trigger;
    public Vector3 normal;
    public float depth;
    public Vector3 point;
}
