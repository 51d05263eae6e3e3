/*
 * Keeps the set of touching pairs between steps, so each FixedStep can compare the overlaps it
 * finds now with those it found before. Boxes join through Add and leave through Remove, which
 * ends their pairs at once rather than at the next step. FixedStep works in phases: it measures
 * the boxes, tests each pair, updates the set, then sends exits before enters. Both paths report
 * through Notify, which runs the handlers of both sides.
 */
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.UI;

/// <summary>
/// Finds which 2D boxes overlap at each physics step and tells both sides when a pair starts or stops
/// touching. A box that is switched off or destroyed ends its pairs with an exit.
/// </summary>
public sealed class Trigger2DSystem : WorldSystem
{
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Holds pairs in Key order, so look-ups must go through Key as well.
    /// </summary>
    private readonly HashSet<(Collider2D a, Collider2D b)> _touching = [];
    private readonly List<(Collider2D a, Collider2D b)> _ended = [];
    private readonly List<(Collider2D a, Collider2D b)> _started = [];
    private ScreenQuad[] _quads = [];

    public override int Order => 50;

    /// <summary>Pairs touching after the last physics step.</summary>
    public int touchingPairCount => _touching.Count;

    public bool AreTouching(Collider2D x, Collider2D y) => _touching.Contains(Key(x, y));

    internal void Add(Collider2D c)
    {
        if (!_colliders.Contains(c))
            _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        _colliders.Remove(c);
        // Collected first, because the exit handlers run below may edit the set.
        var gone = new List<(Collider2D a, Collider2D b)>();
        foreach (var pair in _touching)
            if (pair.a == c || pair.b == c)
                gone.Add(pair);
        foreach (var pair in gone)
        {
            _touching.Remove(pair);
            Notify(pair, enter: false);
        }
    }

    protected internal override void FixedStep()
    {
        var n = _colliders.Count;
        // Grows to at least double and never shrinks, so entries from n on may be stale and are
        // not read.
        if (_quads.Length < n)
            _quads = new ScreenQuad[Math.Max(n, _quads.Length * 2)];
        // Quad i belongs to collider i; the indices stay matched because trigger handlers run only
        // after the pair loops.
        for (var i = 0; i < n; i++)
            _quads[i] = _colliders[i].GetScreenQuad();
        _started.Clear();
        _ended.Clear();
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                var key = Key(a, b);
                var now = Eligible(a, b) && _quads[i].Overlaps(_quads[j]);
                var was = _touching.Contains(key);
                if (now && !was)
                    _started.Add(key);
                else if (!now && was)
                    _ended.Add(key);
            }
        }
        // Apply before calling out: handlers may switch boxes off, which edits the set.
        foreach (var p in _ended)
            _touching.Remove(p);
        foreach (var p in _started)
            _touching.Add(p);
        foreach (var p in _ended.ToArray())
            Notify(p, enter: false);
        // A handler run earlier in this step may have removed a box and its pairs; the enter is
        // then skipped.
        foreach (var p in _started.ToArray())
            if (_touching.Contains(p))
                Notify(p, enter: true);
    }

    private static bool Eligible(Collider2D a, Collider2D b)
    {
        if (!a.isTrigger && !b.isTrigger)
            return false;
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        if (ra is { simulated: false } || rb is { simulated: false })
            return false;
        if (ra is null && rb is null)
            return false;
        // A null ra means rb is set, since two null bodies returned above: one body is enough.
        return ra is null || ra != rb; // parts of one body do not trigger each other
    }

    /// <summary>
    /// Lower id first: ids 7 and 3 give the pair (3, 7) whichever way round they come.
    /// </summary>
    private static (Collider2D, Collider2D) Key(Collider2D x, Collider2D y) => x.InstanceId < y.InstanceId ? (x, y) : (y, x);

    private void Notify((Collider2D a, Collider2D b) pair, bool enter)
    {
        Deliver(pair.a, pair.b, enter);
        Deliver(pair.b, pair.a, enter);
    }

    private void Deliver(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.gameObjectField;
        if (go is null || go.IsDestroyed)
            return;
        foreach (var b in go.GetComponents<Behaviour>())
        {
            // Tested just before each call, so a behaviour that an earlier handler disabled is
            // passed over.
            if (!b.isActiveAndEnabled)
                continue;
            // Caught per behaviour, so one failing handler stops neither the rest nor the other
            // side's notice.
            try
            {
                if (enter)
                    b.OnTriggerEnter2D(other);
                else
                    b.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                World.log.Error($"{b} 2D trigger handler failed: {e.Message}");
            }
        }
    }

    protected internal override void HashState(ref StateHash hash) => hash.Add(_touching.Count);
}
