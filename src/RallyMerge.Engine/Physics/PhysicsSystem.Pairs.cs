using System.Numerics;

namespace RallyMerge.Engine.Physics;

/// <summary>Finding the touching pairs: sweep and prune along the most spread-out axis, then box against box.</summary>
public sealed partial class PhysicsSystem
{
    private readonly List<Collider> _sweep = [];
    private readonly List<ContactPair> _current = [];
    private int _sweepAxis = -1;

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
        _current.Clear();
        var margin = contactOffset;
        var axis = _sweepAxis;
        var generation = bodyGeneration;
        var n = _sweep.Count;
        for (var i = 0; i < n; i++)
        {
            var ci = _sweep[i];
            ref readonly var bi = ref ci.shape;
            var reach = On(bi.max, axis) + margin;
            for (var j = i + 1; j < n; j++)
            {
                var cj = _sweep[j];
                ref readonly var bj = ref cj.shape;
                if (On(bj.min, axis) > reach)
                    break;
                if (bi.min.X > bj.max.X + margin || bj.min.X > bi.max.X + margin ||
                    bi.min.Y > bj.max.Y + margin || bj.min.Y > bi.max.Y + margin ||
                    bi.min.Z > bj.max.Z + margin || bj.min.Z > bi.max.Z + margin)
                    continue;
                TryPair(ci, cj, generation, margin);
            }
        }
        // Resolution and reports walk the pairs in id order, whatever the sweep order was.
        _current.Sort(static (x, y) => x.key.CompareTo(y.key));
    }

    private void RefreshSweepList()
    {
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
        foreach (var c in _sweep)
            _ = c.WorldShape; // refresh moved shapes
    }

    private void SortSweepList()
    {
        // Sweep along the axis with the widest spread of centres; switch only when another is clearly wider.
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
        var best = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var current = _sweepAxis < 0 ? 0f : On(spread, _sweepAxis);
        if (_sweepAxis < 0 || On(spread, best) > current * 1.5f + 1e-6f)
        {
            _sweepAxis = best;
            _sweep.Sort(s_byMin[best]);
        }
        else
            InsertionSort(_sweep, s_byMin[_sweepAxis]);
    }

    // Between steps the order barely changes, so insertion sort is close to linear.
    private static void InsertionSort(List<Collider> list, Comparison<Collider> compare)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void TryPair(Collider ci, Collider cj, int generation, float margin)
    {
        var bodyI = ci.GetBody(generation);
        var bodyJ = cj.GetBody(generation);
        if (bodyI is not null && ReferenceEquals(bodyI, bodyJ))
            return; // parts of one body
        var trigger = ci.isTrigger || cj.isTrigger;
        if (!trigger && bodyI is null && bodyJ is null)
            return; // static against static
        if (GetIgnoreLayerCollision(ci.gameObject.layer, cj.gameObject.layer))
            return;
        var (a, b) = ci.physicsId < cj.physicsId ? (ci, cj) : (cj, ci);
        if (!WorldBox.Overlap(a.shape, b.shape, margin, out var normal, out var depth))
            return;
        _current.Add(new ContactPair
        {
            key = PairKey(a.physicsId, b.physicsId),
            a = a,
            b = b,
            trigger = trigger,
            normal = normal,
            depth = depth,
            point = WorldBox.ContactPoint(a.shape, b.shape),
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
    public bool trigger;
    public Vector3 normal;
    public float depth;
    public Vector3 point;
}
